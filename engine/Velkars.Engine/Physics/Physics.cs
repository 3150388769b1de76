using System.Numerics;

namespace Velkars.Engine.Physics;

/// <summary>
/// Scene queries and global settings of the running engine world's physics. Every query first copies moved
/// transforms in, so it sees objects where they are now. Masks are layer masks (bit i = layer i).
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int AllLayers = PhysicsWorld.AllLayers;

    private static PhysicsWorld Scene
    {
        get
        {
            var system = PhysicsSystem.Current;
            system.SyncTransforms();
            return system.World;
        }
    }

    public static Vector3 Gravity
    {
        get => PhysicsSystem.Current.World.Gravity;
        set => PhysicsSystem.Current.World.Gravity = value;
    }

    /// <summary>Constraint solver iterations per substep of the running world.</summary>
    public static int DefaultSolverIterations
    {
        get => PhysicsSystem.Current.World.SolverIterations;
        set => PhysicsSystem.Current.World.SolverIterations = value;
    }

    /// <summary>Whether queries report triggers unless they say otherwise (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsSystem.Current.World.QueriesHitTriggers;
        set => PhysicsSystem.Current.World.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Linecast(start, end, out _, layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Linecast(start, end, out hit, layerMask, triggers);

    /// <summary>Every collider along the ray, once each, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>Every collider on the segment, once each, nearest first.</summary>
    public static RaycastHit[] LinecastAll(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.LinecastAll(start, end, layerMask, triggers);

    /// <summary>
    /// <see cref="LinecastAll"/> against the world as it was last copied in (at the frame's start, by the fixed step
    /// or by an earlier query), without copying in first what moved since: for the many checks of a frame that skip whatever moves every
    /// frame (a plane's ground check ignores every vehicle), so that each one does not copy the last plane's move.
    /// </summary>
    public static RaycastHit[] LinecastAllAsCopied(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsSystem.Current.World.LinecastAll(start, end, layerMask, triggers);

    /// <summary>
    /// The nearest hit on the segment among the collider components <paramref name="accept"/> takes, against the
    /// world as last copied in (see <see cref="LinecastAllAsCopied"/>): what that does with every hit, without
    /// gathering and sorting them.
    /// </summary>
    public static bool LinecastAsCopied(Vector3 start, Vector3 end, Predicate<Collider> accept, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _accept = accept;
        try
        {
            return PhysicsSystem.Current.World.Linecast(start, end, AcceptOwner, out hit, layerMask, triggers);
        }
        finally
        {
            _accept = null;
        }
    }

    // One adapter for every call (queries do not nest), so a check a frame allocates nothing; each thread its own filter.
    [ThreadStatic] private static Predicate<Collider>? _accept;
    private static readonly Predicate<PhysicsCollider> AcceptOwner = static e => e.Owner is Collider c && _accept!(c);

    /// <summary>A swept sphere's first hit; colliders it overlaps at the start are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>A swept box's first hit (half extents, orientation); colliders it overlaps at the start are not reported.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit,
        Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, layerMask, triggers);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.BoxCast(center, halfExtents, direction, out _, orientation, maxDistance, layerMask, triggers);

    /// <summary>The collider components touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Components(Scene.OverlapSphere(position, radius, layerMask, triggers));

    /// <summary>The collider components touching or inside the box (half extents, orientation).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Components(Scene.OverlapBox(center, halfExtents, orientation, layerMask, triggers));

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.CheckSphere(position, radius, layerMask, triggers);

    /// <summary>Makes two colliders ignore each other (no contacts, no trigger callbacks) while both stay enabled.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) =>
        PhysicsSystem.Current.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => PhysicsSystem.Current.GetIgnoreCollision(a, b);

    /// <summary>Sets whether colliders on two layers collide and trigger each other (the layer collision matrix).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsSystem.Current.World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsSystem.Current.World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Copies moved transforms into the physics world now (queries do this by themselves).</summary>
    public static void SyncTransforms() => PhysicsSystem.Current.SyncTransforms();

    private static Collider[] Components(PhysicsCollider[] entries)
    {
        if (entries.Length == 0)
            return Array.Empty<Collider>();
        var result = new List<Collider>(entries.Length);
        foreach (var entry in entries)
            if (entry.Owner is Collider c)
                result.Add(c);
        return result.ToArray();
    }
}

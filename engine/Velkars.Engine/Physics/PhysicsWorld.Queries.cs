/*
 * Answers rays, segments, sweeps and overlap tests against the library's bounding-box tree. A
 * query first stores its layer mask and trigger choice in fields and settles the bounds of posed
 * bodies; rays and sweeps do this in BeginRay, overlaps in Overlap. The tree then calls back into
 * filters that read those fields to decide which colliders count, so one query has to finish
 * before the next begins. Library results become RaycastHit values or collider arrays in a fixed
 * order. Unusable input, such as a zero direction or a NaN radius, gives false or an empty array,
 * and so does a disposed world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkars.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The layers queries use by default: all but layer 2 ("Ignore Raycast").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// The filters are built once in the constructor, so a query creates no delegate. They cannot
    /// capture a query's arguments and read them from the _query fields instead.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    /// <summary>
    /// Takes a hit only when its lambda is above zero, which keeps a collider the ray starts inside
    /// out of the answer.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPost _rayPostNearest;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// Scratch list for Overlap, emptied before and after use so that it holds no proxies between
    /// queries.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _queryCandidates = new();
    /// <summary>
    /// The nearest hit so far per collider during RaycastAll; a collider made of several shapes has
    /// one entry.
    /// </summary>
    private readonly Dictionary<PhysicsCollider, RaycastHit> _allHits = new(ReferenceEqualityComparer.Instance);
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// The ray RaycastAll is casting, kept because the post filter is given a lambda and a normal
    /// but no origin or direction.
    /// </summary>
    private Vector3 _queryOrigin, _queryDirection;
    /// <summary>
    /// Set only while the Linecast overload with a predicate runs; null means no further condition.
    /// </summary>
    private Predicate<PhysicsCollider>? _queryAccept;

    /// <summary>The nearest hit of a ray (direction need not be normalised). A ray starting inside a collider does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var dir))
            return false;
        var o = origin.ToJ();
        var d = dir.ToJ();
        // BeginRay has already refused NaN, zero and negative distances, so a distance that is not
        // finite here is positive infinity and takes the overload without a limit.
        bool found = float.IsFinite(maxDistance)
            ? Jitter.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPostNearest, out var proxy, out var normal, out float lambda)
            : Jitter.DynamicTree.RayCast(o, d, _rayPre, _rayPostNearest, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
            return false;
        // The direction has length 1, so lambda is a distance in world units: with direction (0,
        // 0, 10) and lambda 3 the point lies 3 units from the origin, not 30.
        hit = new RaycastHit(origin + dir * lambda, normal.ToV(), lambda, shape.Collider);
        return true;
    }

    /// <summary>
    /// The nearest hit on the segment among the colliders <paramref name="accept"/> takes (asked before a collider's
    /// shape is tested, so nothing is gathered or sorted for the ones it turns down). Heightfields are answered
    /// from their heights, and the broad phase is searched only when another collider is near the segment.
    /// </summary>
    public bool Linecast(Vector3 start, Vector3 end, Predicate<PhysicsCollider> accept, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Accepts asks the predicate through this field. The finally block clears it even when the
        // predicate throws, or later queries would go on filtering by it.
        _queryAccept = accept;
        try
        {
            return LinecastOverGround(start, end, out hit, layerMask, triggers);
        }
        finally
        {
            _queryAccept = null;
        }
    }

    /// <summary>Whether the ray hits anything.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Whether anything lies on the segment.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The segment's length serves as the ray's limit. When start equals end the length is 0,
        // BeginRay refuses it and nothing is hit.
        var delta = end - start;
        return Raycast(start, delta, out hit, delta.Length(), layerMask, triggers);
    }

    /// <summary>Every collider the ray hits, once each at its nearest point, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var dir))
            return Array.Empty<RaycastHit>();
        _queryOrigin = origin;
        _queryDirection = dir;
        _allHits.Clear();
        var o = origin.ToJ();
        var d = dir.ToJ();
        // The post filter records each hit and rejects it, so the search goes on through every candidate.
        if (float.IsFinite(maxDistance))
            Jitter.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPostAll, out _, out _, out _);
        else
            Jitter.DynamicTree.RayCast(o, d, _rayPre, _rayPostAll, out _, out _, out _);
        // Copied out before the dictionary is cleared, so the result does not share storage with
        // the next query.
        var hits = _allHits.Values.ToArray();
        _allHits.Clear();
        // Array.Sort is not stable, so equal distances are settled by id: hits at distance 5 with
        // ids 7 and 3 come out as 3, then 7, whatever order the tree found them in.
        Array.Sort(hits, (x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Entry!.Id.CompareTo(y.Entry!.Id));
        return hits;
    }

    /// <summary>Every collider on the segment, once each, nearest first.</summary>
    public RaycastHit[] LinecastAll(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        return RaycastAll(start, delta, delta.Length(), layerMask, triggers);
    }

    /// <summary>
    /// Sweeps a sphere and reports the first collider it meets. Colliders the sphere overlaps at its start are
    /// not reported. The hit's distance is how far the sphere travelled, its point lies on the collider.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones.
        if (!(radius > 0f) || !BeginRay(origin, direction, maxDistance, layerMask, triggers, out var dir))
            return false;
        var o = origin.ToJ();
        var d = dir.ToJ();
        bool found = float.IsFinite(maxDistance)
            ? Jitter.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)
            : Jitter.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost,
                out proxy, out _, out pointB, out normal, out lambda);
        // On a miss the conversion is skipped and hit keeps its default value.
        return found && MakeSweepHit(proxy, pointB, normal, lambda, dir, out hit);
    }

    /// <summary>Sweeps a box (half extents, orientation) like <see cref="SphereCast"/>.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidExtents(halfExtents) || !BeginRay(center, direction, maxDistance, layerMask, triggers, out var dir))
            return false;
        var o = center.ToJ();
        var d = dir.ToJ();
        var h = halfExtents.ToJ();
        var q = JitterMath.Safe(orientation).ToJ();
        bool found = float.IsFinite(maxDistance)
            ? Jitter.DynamicTree.SweepCastBox(h, q, o, d, maxDistance, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)
            : Jitter.DynamicTree.SweepCastBox(h, q, o, d, _sweepPre, _sweepPost,
                out proxy, out _, out pointB, out normal, out lambda);
        return found && MakeSweepHit(proxy, pointB, normal, lambda, dir, out hit);
    }

    /// <summary>Every collider touching or inside the sphere, ordered by creation.</summary>
    public PhysicsCollider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0f) || !JitterMath.IsFinite(position))
            return Array.Empty<PhysicsCollider>();
        var support = SupportPrimitives.CreateSphere(radius);
        // The sphere's bounds only pick candidates from the tree; a shape in a corner of this box
        // can still be clear of the sphere, which the narrow phase in Overlap decides.
        var box = new JBoundingBox((position - new Vector3(radius)).ToJ(), (position + new Vector3(radius)).ToJ());
        return Overlap(ref support, JQuaternion.Identity, position.ToJ(), box, layerMask, triggers);
    }

    /// <summary>Every collider touching or inside the box, ordered by creation.</summary>
    public PhysicsCollider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidExtents(halfExtents) || !JitterMath.IsFinite(center))
            return Array.Empty<PhysicsCollider>();
        var q = JitterMath.Safe(orientation);
        var support = SupportPrimitives.CreateBox(halfExtents.ToJ());
        // World bounds of the turned box: each axis reaches as far as the absolute rotated extents.
        var m = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics multiplies row vectors, so each world axis sums a column of the matrix.
        // Half extents (2, 1, 1) turned 90 degrees about Y reach (1, 1, 2). A smaller box would
        // make the tree miss colliders at the turned corners.
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var box = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
        return Overlap(ref support, q.ToJ(), center.ToJ(), box, layerMask, triggers);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, triggers).Length > 0;

    /// <summary>
    /// Shared by the sphere and box overlaps: the tree gives candidates by bounds, then the exact
    /// test runs against each accepted shape.
    /// </summary>
    private PhysicsCollider[] Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box,
        int layerMask, QueryTriggerInteraction triggers) where T : ISupportMappable
    {
        // Overlaps do not pass through BeginRay, so disposal is checked here before the tree is
        // touched.
        if (IsDisposed)
            return Array.Empty<PhysicsCollider>();
        SetFilter(layerMask, triggers);
        // Has to come before the tree query, or kinematic bodies posed since the last step would
        // be looked up at their old bounds.
        SettlePoses();
        _queryCandidates.Clear();
        Jitter.DynamicTree.Query(_queryCandidates, box);
        List<PhysicsCollider>? found = null;
        foreach (var proxy in _queryCandidates)
        {
            // A collider already found is skipped, which keeps it single in the result when
            // several of its shapes touch and spares the exact test for the rest.
            if (proxy is not IColliderShape { Collider: var collider } || proxy is not RigidBodyShape shape ||
                !Accepts(collider) || found != null && found.Contains(collider))
                continue;
            var body = shape.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(support, shape, orientation, bodyOrientation, position, bodyPosition))
                (found ??= new List<PhysicsCollider>()).Add(collider);
        }
        _queryCandidates.Clear();
        if (found == null)
            return Array.Empty<PhysicsCollider>();
        // Ids are handed out in rising order, so sorting by id gives creation order regardless of
        // how the tree is arranged.
        found.Sort((x, y) => x.Id.CompareTo(y.Id));
        return found.ToArray();
    }

    /// <summary>
    /// The common gate of rays and sweeps: checks the input, normalises the direction and prepares
    /// the filter fields. When it returns false, the filter and poses are left untouched.
    /// </summary>
    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, out Vector3 dir)
    {
        dir = default;
        float length = direction.Length();
        // The negated comparisons also catch NaN. A component of 1e20 squares past the float
        // range, so its length is infinite and the ray is refused.
        if (!(length > 1e-12f) || !float.IsFinite(length) || !JitterMath.IsFinite(origin) || !(maxDistance > 0f) || IsDisposed)
            return false;
        dir = direction / length;
        SetFilter(layerMask, triggers);
        SettlePoses();
        return true;
    }

    /// <summary>
    /// UseGlobal, like any value not named here, falls back to the world's QueriesHitTriggers as it
    /// stands when the query starts.
    /// </summary>
    private void SetFilter(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>
    /// A layer passes when its bit is set: layer 2 tests bit value 4, which DefaultRaycastLayers
    /// clears. Heightfields are left out while LinecastOverGround makes its broad-phase cast,
    /// having answered them from their heights. The caller's predicate comes last, so it is asked
    /// only about colliders that pass the other tests.
    /// </summary>
    private bool Accepts(PhysicsCollider collider) =>
        (_queryMask & (1 << collider.Layer)) != 0 && (_queryTriggers || !collider.IsTrigger) &&
        !(_skipHeightfields && collider.Geometry is HeightfieldGeometry) && (_queryAccept == null || _queryAccept(collider));

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Collider);

    /// <summary>
    /// Keeps the smaller lambda per collider: shapes of one collider hit at 6 and then 4 leave 4,
    /// and in the other order 6 is ignored.
    /// </summary>
    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0f && result.Entity is IColliderShape { Collider: var collider } &&
            (!_allHits.TryGetValue(collider, out var known) || result.Lambda < known.Distance))
        {
            _allHits[collider] = new RaycastHit(_queryOrigin + _queryDirection * result.Lambda, result.Normal.ToV(),
                result.Lambda, collider);
        }
        // Accepting a hit would let the tree shorten the ray to it and pass over colliders farther
        // along.
        return false;
    }

    private static bool MakeSweepHit(IDynamicTreeProxy? proxy, JVector point, JVector normal, float lambda, Vector3 dir,
        out RaycastHit hit)
    {
        hit = default;
        if (proxy is not IColliderShape shape)
            return false;
        var n = normal.ToV();
        // Turns the normal against the sweep: for direction (1, 0, 0), a normal of (0.6, 0.8, 0)
        // has dot product 0.6 and becomes (-0.6, -0.8, 0). A normal at right angles to the sweep
        // is kept.
        if (Vector3.Dot(n, dir) > 0f)
            n = -n;
        hit = new RaycastHit(point.ToV(), n, lambda, shape.Collider);
        return true;
    }

    /// <summary>
    /// Each half extent must be above zero, so a flat box such as (1, 0, 1) is refused; NaN fails
    /// the comparisons and infinity the finite check.
    /// </summary>
    private static bool ValidExtents(Vector3 h) => h.X > 0f && h.Y > 0f && h.Z > 0f && JitterMath.IsFinite(h);
}

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkars.Engine.Physics;

/// <summary>A simulation shape that knows the collider it belongs to.</summary>
internal interface IColliderShape
{
    PhysicsCollider Collider { get; }
}

/// <summary>A box, sphere or capsule placed at the collider's pose relative to its body.</summary>
internal sealed class ConvexColliderShape : TransformedShape, IColliderShape, IDynamicTreeProxy
{
    /// <summary>
    /// How fast the broad phase expects the shape to move, for the margin of its box there: a kinematic body whose pose
    /// is written each frame has no velocity of its own, so its last move stands in (and it is not re-sorted every step).
    /// </summary>
    JVector IDynamicTreeProxy.Velocity => Collider.Body.MarginVelocity;

    public ConvexColliderShape(PhysicsCollider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = collider;
    }

    public PhysicsCollider Collider { get; }
}

/// <summary>
/// One triangle of a mesh or terrain collider, one-sided like the simulation's own (a two-sided collider adds
/// a reversed copy). Ray casts are our own: edges count as inside, so a ray exactly on an edge shared by two
/// triangles still hits.
/// </summary>
internal sealed class MeshColliderShape : TriangleShape, IColliderShape
{
    private const float EdgeTolerance = 1e-5f;

    public MeshColliderShape(PhysicsCollider collider, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Collider = collider;
    }

    public PhysicsCollider Collider { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        return RayTriangle(vertices[tri.IndexA], vertices[tri.IndexB], vertices[tri.IndexC], origin, direction, out normal, out lambda);
    }

    /// <summary>
    /// Where a ray meets the front face of triangle (a, b, c), the face along (b − a) × (c − a); edges count as
    /// inside. Heightfield queries walk the same triangles with it, so they answer as a cast does.
    /// </summary>
    internal static bool RayTriangle(in JVector a, in JVector b, in JVector c, in JVector origin, in JVector direction,
        out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        JVector e1 = b - a, e2 = c - a;
        JVector p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        // det > 0 means the ray meets the front face (the side the triangle's normal points to).
        if (det < 1e-12f)
            return false;
        float inv = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance)
            return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance)
            return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f)
            return false;
        JVector n = JVector.Cross(e1, e2);
        normal = JVector.Normalize(n);
        lambda = t;
        return true;
    }
}

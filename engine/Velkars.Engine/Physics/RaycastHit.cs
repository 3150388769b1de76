using System.Numerics;

namespace Velkars.Engine.Physics;

/// <summary>What a ray or shape cast hit: the point, the surface normal, the distance travelled and the collider.</summary>
public partial struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, PhysicsCollider entry)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        Entry = entry;
    }

    /// <summary>The hit point in world space.</summary>
    public Vector3 point { get; set; }

    /// <summary>The surface normal at the hit point, facing the caster.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance from the cast's origin to the hit (for shape casts: how far the shape travelled).</summary>
    public float distance { get; set; }

    /// <summary>The physics collider that was hit.</summary>
    public PhysicsCollider? Entry { get; }
}

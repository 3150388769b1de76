using System.Numerics;

namespace Velkars.Engine.Physics;

/// <summary>What a ray or shape cast hit: the point, the surface normal, the distance travelled and the collider.</summary>
public struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, PhysicsCollider entry)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Entry = entry;
    }

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The surface normal at the hit point, facing the caster.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Distance from the cast's origin to the hit (for shape casts: how far the shape travelled).</summary>
    public float Distance { get; set; }

    /// <summary>The physics collider that was hit.</summary>
    public PhysicsCollider? Entry { get; }

    /// <summary>The collider component that was hit (null for colliders made without one).</summary>
    public readonly Collider? Collider => Entry?.Owner as Collider;

    public readonly Core.Transform? Transform => Collider?.Transform;

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

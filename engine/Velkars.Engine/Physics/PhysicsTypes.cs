using System.Numerics;

namespace Velkars.Engine.Physics;

/// <summary>How a force or torque given to a rigid body changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force: velocity changes by F / m · Δt each step it is added.</summary>
    Force = 0,
    /// <summary>An instant impulse: velocity changes by J / m.</summary>
    Impulse = 1,
    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration, mass ignored: velocity changes by a · Δt.</summary>
    Acceleration = 5,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow the world's <c>QueriesHitTriggers</c> setting.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Axes along or about which a rigid body may not move (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyKind
{
    /// <summary>Never moves by itself; colliders without a rigid body live on one of these.</summary>
    Static,
    /// <summary>Moved only by its owner (pose or MovePosition/MoveRotation); pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
}

/// <summary>Surface properties of a collider: friction and bounciness, both 0–1.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial() { }

    public PhysicsMaterial(string name, float friction, float bounciness)
    {
        Name = name;
        DynamicFriction = friction;
        StaticFriction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "";
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
}

/// <summary>One point where two colliders touch: the normal points from the other collider towards the
/// receiving one; a negative separation is a penetration depth.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>Phase of a contact or trigger overlap between two colliders.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// One contact event of a physics step, between colliders <see cref="A"/> and <see cref="B"/>
/// (A has the lower id). Contact normals point from B towards A; <see cref="RelativeVelocity"/> is
/// B's velocity minus A's at the start of the step.
/// </summary>
public sealed class ContactEvent
{
    internal ContactEvent(ContactPhase phase, bool isTrigger, PhysicsCollider a, PhysicsCollider b,
        ContactPoint[] points, Vector3 relativeVelocity, Vector3 impulse)
    {
        Phase = phase;
        IsTrigger = isTrigger;
        A = a;
        B = b;
        Points = points;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    public ContactPhase Phase { get; }
    public bool IsTrigger { get; }
    public PhysicsCollider A { get; }
    public PhysicsCollider B { get; }
    public ContactPoint[] Points { get; }
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total normal impulse applied to A in the step (zero for triggers).</summary>
    public Vector3 Impulse { get; }

    /// <summary>The contact points seen from <paramref name="receiver"/> (normals towards it).</summary>
    public ContactPoint[] PointsFor(PhysicsCollider receiver)
    {
        if (receiver == A || Points.Length == 0)
            return Points;
        var flipped = new ContactPoint[Points.Length];
        for (int i = 0; i < Points.Length; i++)
            flipped[i] = Points[i] with { Normal = -Points[i].Normal };
        return flipped;
    }
}

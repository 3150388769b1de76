using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Effects;

/// <summary>
/// One particle as <see cref="ParticleSystem.GetParticles"/> hands it out and <see cref="ParticleSystem.SetParticles"/>
/// takes it back. Positions and velocities are in the system's simulation space (world or the object's local
/// space). A remaining lifetime of zero or less ends the particle.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Euler angles in degrees; a billboard turns by Z about the view axis.</summary>
    public Vector3 Rotation3D;
    /// <summary>Degrees per second about the view axis.</summary>
    public float AngularVelocity;
    public float StartSize;
    public Color32 StartColor;
    public float StartLifetime;
    public float RemainingLifetime;
    /// <summary>Fixed per particle: picks its place between the two ends of random settings.</summary>
    public uint RandomSeed;

    /// <summary>The rotation about the view axis (same as Rotation3D.Z).</summary>
    public float Rotation
    {
        readonly get => Rotation3D.Z;
        set => Rotation3D.Z = value;
    }

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => StartLifetime > 0 ? Mathf.Clamp01(1 - RemainingLifetime / StartLifetime) : 1;
}

/// <summary>Overrides for one <see cref="ParticleSystem.Emit(EmitParams, int)"/> call; unset fields use the system's settings.</summary>
public struct EmitParams
{
    public Vector3? Position;
    public Vector3? Velocity;
    public float? StartSize;
    public float? StartLifetime;
    public Color32? StartColor;
    public Vector3? Rotation3D;
    /// <summary>With a position given: still offset it by a point of the emitter's shape.</summary>
    public bool ApplyShapeToPosition;
}

/// <summary>A small deterministic generator (xorshift32) owned by one particle system.</summary>
internal struct EffectRandom
{
    private uint _state;

    public EffectRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>[0, 1].</summary>
    public float Value() => (NextUInt() & 0xFFFFFF) / (float)0xFFFFFF;

    public float Range(float min, float max) => min + (max - min) * Value();

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
            if (p.LengthSquared() <= 1)
                return p;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            float l = p.LengthSquared();
            if (l > 1e-6f)
                return p / MathF.Sqrt(l);
        }
    }

    /// <summary>A fixed value in [0, 1] from a particle's seed and a channel number.</summary>
    public static float FromSeed(uint seed, uint channel)
    {
        uint x = seed * 0x9E3779B1u + channel * 0x85EBCA77u;
        x ^= x >> 15;
        x *= 0x2C1B3C6Du;
        x ^= x >> 12;
        return (x & 0xFFFFFF) / (float)0xFFFFFF;
    }
}

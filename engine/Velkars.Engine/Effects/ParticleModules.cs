using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Effects;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local = 0,
    /// <summary>Particles stay where they were emitted (smoke, trails of sparks).</summary>
    World = 1,
}

/// <summary>What a system does once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
    /// <summary>Sends "OnParticleSystemStopped" to the object's components.</summary>
    Callback = 3,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemShapeType
{
    Point = 0,
    Sphere = 1,
    Hemisphere = 2,
    /// <summary>Directions within <see cref="ShapeModule.Angle"/> of the object's forward axis, from a disc of <see cref="ShapeModule.Radius"/>.</summary>
    Cone = 3,
    Box = 4,
}

public enum ParticleSystemRenderMode
{
    /// <summary>Faces the camera.</summary>
    Billboard = 0,
    /// <summary>Faces the camera, stretched along the velocity (sparks, tracers).</summary>
    Stretch = 1,
    /// <summary>Lies flat, facing up (splashes on water, shockwaves).</summary>
    HorizontalBillboard = 2,
    /// <summary>Stands upright, turned about the vertical axis towards the camera.</summary>
    VerticalBillboard = 3,
}

/// <summary>The settings every particle starts with and the system's timing.</summary>
[Serializable]
public sealed class MainModule
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5;
    public bool Loop { get; set; } = true;
    public MinMaxCurve StartDelay { get; set; } = 0;
    public MinMaxCurve StartLifetime { get; set; } = 5;
    public MinMaxCurve StartSpeed { get; set; } = 5;
    public MinMaxCurve StartSize { get; set; } = 1;
    /// <summary>Degrees about the view axis.</summary>
    public MinMaxCurve StartRotation { get; set; } = 0;
    public MinMaxGradient StartColor { get; set; } = Color.White;
    /// <summary>Multiplies <see cref="ParticleSystem.Gravity"/>.</summary>
    public MinMaxCurve GravityModifier { get; set; } = 0;
    /// <summary>Loss of speed per second (velocity × max(0, 1 − drag·Δt) each step).</summary>
    public float Drag { get; set; }
    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    public float SimulationSpeed { get; set; } = 1;
    public bool UseUnscaledTime { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public bool PlayOnAwake { get; set; } = true;
    public ParticleSystemStopAction StopAction { get; set; }
}

/// <summary>A number of particles emitted at a time of the cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
[Serializable]
public sealed record Burst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0.01f)
{
    public Burst(float time, int count) : this(time, count, count) { }
}

/// <summary>How many particles are born: a rate over time and over distance moved, plus bursts.</summary>
[Serializable]
public sealed class EmissionModule
{
    public bool Enabled { get; set; } = true;
    /// <summary>Particles per second (a curve runs over the cycle).</summary>
    public MinMaxCurve RateOverTime { get; set; } = 10;
    /// <summary>Particles per metre the object moves (world space).</summary>
    public MinMaxCurve RateOverDistance { get; set; } = 0;
    public List<Burst> Bursts { get; set; } = new();

    public EmissionModule SetBursts(params Burst[] bursts)
    {
        Bursts = bursts.ToList();
        return this;
    }
}

/// <summary>Where particles are born and which way they start moving (the object's forward is +Z).</summary>
[Serializable]
public sealed class ShapeModule
{
    public bool Enabled { get; set; } = true;
    public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;
    public float Radius { get; set; } = 1;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Points are taken on the surface only (sphere, hemisphere).</summary>
    public bool OnSurface { get; set; }
}

[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    /// <summary>Multiplies the start colour over the particle's life.</summary>
    public MinMaxGradient Color { get; set; } = new(new Gradient());
}

[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool Enabled { get; set; }
    /// <summary>Multiplies the start size over the particle's life.</summary>
    public MinMaxCurve Size { get; set; } = new(1f, AnimationCurve.Linear(0, 1, 1, 1));
}

[Serializable]
public sealed class RotationOverLifetimeModule
{
    public bool Enabled { get; set; }
    /// <summary>Degrees per second.</summary>
    public MinMaxCurve AngularVelocity { get; set; } = 45;
}

[Serializable]
public sealed class RendererModule
{
    public ParticleSystemRenderMode RenderMode { get; set; } = ParticleSystemRenderMode.Billboard;
    /// <summary>For stretched particles: length = size × this + speed × <see cref="VelocityScale"/>.</summary>
    public float LengthScale { get; set; } = 2;
    public float VelocityScale { get; set; }
    /// <summary>Particles closer to the camera (in depth) than this start to fade, and are gone at
    /// <see cref="CameraFadeNear"/>: a trail the camera flies through does not fill the view. 0: no fade.</summary>
    public float CameraFadeFar { get; set; }
    public float CameraFadeNear { get; set; }

    /// <summary>How much of a particle at <paramref name="depth"/> in front of the camera is drawn (0 to 1).</summary>
    public float CameraFade(float depth)
    {
        if (CameraFadeFar <= 0 || depth >= CameraFadeFar)
            return 1f;
        float span = CameraFadeFar - CameraFadeNear;
        return span <= 0 ? (depth >= CameraFadeFar ? 1f : 0f) : Math.Clamp((depth - CameraFadeNear) / span, 0f, 1f);
    }
}

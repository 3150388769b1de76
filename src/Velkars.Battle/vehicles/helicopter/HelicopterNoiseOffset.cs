using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>A slow sway of the hovering helicopter: a force that swings forward and sideways at two rates.</summary>
public class HelicopterNoiseOffset : Behaviour
{
    public float NoiseAmplitude = 100f;
    public float NoiseRateForward = 1f;
    public float NoiseRateSideways = 1.5f;
    public Rigidbody? _rigidbody;

    protected override void Awake() => _rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>The sway force at game time <paramref name="t"/>, world axes.</summary>
    public Vector3 Force(float t)
    {
        float f = NoiseAmplitude * MathF.Sin(t * NoiseRateForward);
        float s = NoiseAmplitude * MathF.Sin(t * NoiseRateSideways);
        return new Vector3(s, (f + s) * 0.5f, f);
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody != null && !_rigidbody.IsKinematic)
            _rigidbody.AddForce(Force(Time.Now));
    }
}

using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>
/// Tilts the helicopter with the stick: a spring pulls the pitch toward forward × the largest pitch and the
/// roll toward −sideways × the largest roll, damped by the turn rate, with a faint wobble on top. The drive
/// itself comes from the flight model; this only gives the body the lean that the input asks for.
/// </summary>
public class HelicopterHorizontalMovement : Behaviour
{
    public float NoiseAmplitude = 0.1f;
    public float NoiseRateForward = 0.1f;
    public float NoiseRateSideways = 0.133f;
    public float _spring = 100f;
    public float _damping = 1f;
    public Vector2 _input;
    /// <summary>The largest roll (x) and pitch (y), degrees.</summary>
    public Vector2 _maxAngles = new(35f, 35f);
    public Rigidbody? _rigidbody;
    public HelicopterInput? _helicopterInput;

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _helicopterInput ??= GetComponent<HelicopterInput>();
    }

    /// <summary>The angular acceleration in own axes for this input, attitude (local Euler angles) and own-axis turn rate.</summary>
    public Vector3 TiltAcceleration(Vector2 input, Vector3 euler, Vector3 angularVelocity, float time)
    {
        float rollError = Mathf.DeltaAngle(euler.Z, -input.X * _maxAngles.X);
        float pitchError = Mathf.DeltaAngle(euler.X, input.Y * _maxAngles.Y);
        return new Vector3(
            pitchError / _maxAngles.Y * _spring - angularVelocity.X * _damping + NoiseAmplitude * MathF.Sin(time * NoiseRateSideways),
            0f,
            rollError / _maxAngles.X * _spring - angularVelocity.Z * _damping + NoiseAmplitude * MathF.Sin(time * NoiseRateForward));
    }

    protected override void FixedUpdate()
    {
        var body = _rigidbody;
        if (body == null || body.IsKinematic || _helicopterInput == null)
            return;
        _input = new Vector2(_helicopterInput.Sideways, _helicopterInput.Forward);
        Vector3 w = body.LocalAngularVelocity;
        body.AddRelativeTorque(TiltAcceleration(_input, Transform.LocalEulerAngles, w, Time.Now), ForceMode.Acceleration);
    }
}

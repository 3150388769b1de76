using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;

namespace Velkars.Vehicles;

/// <summary>
/// The aiming rig of a turret-like mount: an azimuth node turning about its vertical axis and an elevation node
/// tilting about its horizontal axis. Each frame it turns the HUD's aiming stick (<see cref="InputHandler.Aiming"/>)
/// into target angles, with an acceleration curve, the elevation range and the auto-aim pull, and eases the
/// nodes towards them. Pushing the stick up lowers the elevation angle, which tilts the mount up.
/// </summary>
public class AimingControl : Behaviour
{
    public Transform? _azimuthNode, _elevationNode;
    public float _elevetaionMinimumDegress = -60f, _elevetaionMaximumDegress = 10f;
    public float _smoothSpeed = 1f;
    public float _accelerationBase = 30f;
    /// <summary>Auto-aim reach as a share of the screen width.</summary>
    public float _autoAimingRadius = 0.15f;
    public float _autoAimingSpeed = 1f;
    public float _horizontAngleDegrees = 5f;
    public float _horizontTimeSeconds = 5f;
    [NonSerialized] public Vector2 _targetRotationEuler, _currentRotationEuler;
    [NonSerialized] public InputHandler? _input;
    [NonSerialized] public AimingHelper? _autoAiming;
    [NonSerialized] public float _lastInputTime;

    public float AimingSpeedFactor { get; set; } = 1f;

    public Vector2 TargetAngles => _targetRotationEuler;
    public Vector2 CurrentAngles => _currentRotationEuler;

    protected override void Awake() => Reset();

    protected override void Start()
    {
        _autoAiming = new AimingHelper(_autoAimingRadius * Screen.Width);
        _input ??= FindObjectOfType<InputHandler>();
        AimingSpeedFactor = 1f;
    }

    /// <summary>Target and current angles: the azimuth node's world yaw and level, applied at once.</summary>
    public void Reset()
    {
        float yaw = _azimuthNode != null ? _azimuthNode.Rotation.EulerAngles().Y : 0f;
        _targetRotationEuler = _currentRotationEuler = new Vector2(yaw, 0f);
        Apply();
    }

    /// <summary>More than the idle time has passed since the last stick input and the mount is off level.</summary>
    public bool NeedToHorizont() =>
        Time.Now - _lastInputTime > _horizontTimeSeconds && MathF.Abs(_targetRotationEuler.Y) > _horizontAngleDegrees;

    /// <summary>Which way the mount levels: (0, −1) below the band, (0, 1) above it, zero inside it.</summary>
    public Vector2 GetHorizontDirection() =>
        _targetRotationEuler.Y < -_horizontAngleDegrees ? new Vector2(0, -1)
        : _targetRotationEuler.Y > _horizontAngleDegrees ? new Vector2(0, 1) : Vector2.Zero;

    /// <summary>The stick input with its acceleration: a × ((|a| / base)² + 1).</summary>
    public static Vector2 Accelerate(Vector2 a, float accelerationBase)
    {
        float k = accelerationBase > 0 ? a.Length() / accelerationBase : 0f;
        return a * (k * k + 1f);
    }

    /// <summary>New target angles from a stick step: the azimuth accumulates, the elevation is clamped to its range.</summary>
    public static Vector2 Step(Vector2 target, Vector2 d, float minimum, float maximum)
    {
        if (d.LengthSquared() < 1e-10f)
            return target;
        return new Vector2(target.X + d.X, Math.Clamp(target.Y - d.Y, minimum, maximum));
    }

    protected override void Update()
    {
        Vector2 raw = _input != null ? _input.Aiming : Vector2.Zero;
        var a = Accelerate(raw * AimingSpeedFactor, _accelerationBase);
        var pull = _autoAiming?.CalculateAutoaim() ?? Vector2.Zero;
        var d = a + pull * _autoAimingSpeed;
        _targetRotationEuler = Step(_targetRotationEuler, d, _elevetaionMinimumDegress, _elevetaionMaximumDegress);
        if (raw.LengthSquared() >= 1e-10f)
            _lastInputTime = Time.Now;
        var difference = _targetRotationEuler - _currentRotationEuler;
        if (difference.Length() > 0.01f)
        {
            _currentRotationEuler += difference * Math.Clamp(_smoothSpeed, 0f, 1f);
            Apply();
        }
    }

    private void Apply()
    {
        if (_azimuthNode != null)
            _azimuthNode.LocalRotation = Quat.AngleAxis(_currentRotationEuler.X, Vec3.Up);
        if (_elevationNode != null)
            _elevationNode.LocalRotation = Quat.AngleAxis(_currentRotationEuler.Y, Vec3.Right);
    }
}

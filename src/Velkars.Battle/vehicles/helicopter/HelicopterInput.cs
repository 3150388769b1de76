using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Shared.App;
using Velkars.Vehicles.Cameras;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles;

/// <summary>
/// The input the helicopter's flight model reads: forward and sideways commands from the on-screen joystick
/// (the virtual axes "Vertical" and "Horizontal", which the keyboard drives too) or from the device tilt, a yaw
/// command that turns the helicopter toward the battle camera's heading, and the target altitude of the HUD's
/// altitude control. Bots derive their own input from it. While the pause screen holds the pilot's input, the
/// helicopter is left to hover.
/// </summary>
public class HelicopterInput : Behaviour
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>Tilt input reads 0 while set (the helicopter tutorial sets and clears it).</summary>
    private static readonly WorldLocal<bool> InputBlockedSlot = new(static () => default, heldByHost: true);
    public static bool InputBlocked { get => InputBlockedSlot.Value; set => InputBlockedSlot.Value = value; }

    public Vector3 lastAcc, relativeAcc;
    public Vector2 _inputRotation;
    public float _sensitivity = 10f;
    public float _snappingAttractionForce = 0.1f;
    public float _snappingZoneStart = 0.8f;
    public float _lowSensitivityZone = 0.2f;
    public float _lowSensitivityCoeff = 0.5f;
    public float _zeroAttractionForce = 0.05f;
    /// <summary>Yaw command per degree of heading error, before scaling.</summary>
    public float _horizontalInputSpringCoeff = 50f;
    /// <summary>Yaw command per radian per second of yaw rate.</summary>
    public float tailReactionDamping = 15f;
    /// <summary>Heading error in degrees that gives a full yaw command at spring coefficient 1.</summary>
    public float _angleToMaxRotationSpeed = 30f;
    public CopterAltitude? _copterAltitude;
    public Rigidbody? _rigidbody;

    /// <summary>The device tilt; the desktop has none and reads zero (tests set their own).</summary>
    private static readonly WorldLocal<Func<Vector3>> DeviceAccelerationSlot = new(static () => () => EngineInput.Acceleration, heldByHost: true);
    public static Func<Vector3> DeviceAcceleration { get => DeviceAccelerationSlot.Value; set => DeviceAccelerationSlot.Value = value; }

    protected override void Start() => StartRoutine(StartHook());

    /// <summary>Takes the body, then looks for the altitude control once a frame until there is one.</summary>
    public virtual IEnumerator StartHook()
    {
        _rigidbody = GetComponent<Rigidbody>();
        bool reported = false;
        while (_copterAltitude == null)
        {
            _copterAltitude = ResolveAltitude(ref reported);
            if (_copterAltitude == null)
                yield return null;
        }
    }

    /// <summary>
    /// The registered altitude control, or none. Only the first failed lookup is reported; later ones ask the
    /// container quietly, so a scene without the control does not fill the log a line per frame.
    /// </summary>
    public static CopterAltitude? ResolveAltitude(ref bool reported)
    {
        var container = ContainerHolder.Container;
        if (reported && !container.IsRegistred<CopterAltitude>())
            return null;
        reported = true;
        var found = container.Resolve<CopterAltitude>();
        return IsValid(found) ? found : null;
    }

    /// <summary>Joystick mode reads the stick; gyro mode the tilt (nothing while blocked, neutral without a tilt sensor).</summary>
    public virtual float Forward
    {
        get
        {
            if (Player.InputSuspended)
                return 0f;
            if (CopterInputMode.IsJoystick)
                return VirtualInput.GetAxis(VerticalAxis);
            if (InputBlocked)
                return 0f;
            Vector3 acc = DeviceAcceleration();
            return acc == Vector3.Zero ? 0f : TiltForward(acc.Y);
        }
    }

    public virtual float Sideways
    {
        get
        {
            if (Player.InputSuspended)
                return 0f;
            if (CopterInputMode.IsJoystick)
                return VirtualInput.GetAxis(HorizontalAxis);
            if (InputBlocked)
                return 0f;
            Vector3 acc = DeviceAcceleration();
            return acc == Vector3.Zero ? 0f : TiltSideways(acc.X);
        }
    }

    /// <summary>Forward from the tilt's y: 1 at −0.425 or more, −1 at −0.675 or less, linear between.</summary>
    public static float TiltForward(float accelerationY) =>
        -Mathf.Lerp(-1f, 1f, Mathf.InverseLerp(-0.425f, -0.675f, accelerationY));

    /// <summary>Sideways from the tilt's x: −1 at −0.125 or less, 1 at 0.125 or more.</summary>
    public static float TiltSideways(float accelerationX) =>
        Mathf.Lerp(-1f, 1f, Mathf.InverseLerp(-0.125f, 0.125f, accelerationX));

    /// <summary>The yaw command that turns the helicopter toward the camera's heading, damped by the yaw rate.</summary>
    public virtual float VerticalRotationInput
    {
        get
        {
            float yawRate = _rigidbody != null ? _rigidbody.AngularVelocity.Y : 0f;
            return YawCommand(DesiredVerticalRotationAngle, Transform.EulerAngles.Y, yawRate,
                _horizontalInputSpringCoeff, _angleToMaxRotationSpeed, tailReactionDamping);
        }
    }

    /// <summary>clamp(−(d × spring) / angle − yaw rate × damping, −1, 1) with d the shortest angle from the wanted heading to the yaw.</summary>
    public static float YawCommand(float desiredYaw, float yaw, float yawRate, float spring, float angleToMax, float damping)
    {
        float d = Mathf.DeltaAngle(desiredYaw, yaw);
        return Math.Clamp(-(d * spring) / angleToMax - yawRate * damping, -1f, 1f);
    }

    /// <summary>The battle camera's heading (the helicopter's own when there is no camera rig).</summary>
    public virtual float DesiredVerticalRotationAngle =>
        CameraControl.instance is { } rig && IsValid(rig) ? rig.Body.EulerAngles.Y : Transform.EulerAngles.Y;

    /// <summary>The altitude control's target, or 0 (which the flight model ignores) while there is none.</summary>
    public virtual float Altitude => IsValid(_copterAltitude) ? _copterAltitude!.TargetAltitude : 0f;

    /// <summary>Hands the helicopter to a bot's input: the flight model and the tilt follow it, this input goes.</summary>
    public void SwitchToDebug()
    {
        var ai = GameObject.AddComponent<HelicopterInputAI>();
        if (GetComponent<HelicopterControllerNew>() is { } controller)
            controller._helicopterInput = ai;
        if (GetComponent<HelicopterHorizontalMovement>() is { } tilt)
            tilt._helicopterInput = ai;
        Destroy(this);
    }
}

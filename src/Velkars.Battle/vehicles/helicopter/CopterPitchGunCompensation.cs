using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Vehicles.Cameras;

namespace Velkars.Vehicles;

/// <summary>
/// Points the helicopter's gun at what the battle camera looks at, within a small pitch and yaw range of the
/// airframe; the owner streams the fire points' rotations so every copy fires the same way.
/// </summary>
public class CopterPitchGunCompensation : NetworkBehaviour, IStreamObserver
{
    /// <summary>Metres ahead of the camera of the point the gun aims at.</summary>
    public const float AimDistance = 5000f;

    public List<Transform>? _firePoints;
    public Transform? _cameraTransform;
    public float _limitPitch = 15f;
    public float _limitYaw = 3f;
    public VehShip? vehShip;
    [NonSerialized] private NetworkView? _vehicleView;
    [NonSerialized] private bool _bound;
    [NonSerialized] private VehShip? _subscribed;

    protected override void Awake()
    {
        vehShip ??= GetComponent<VehShip>();
        if (vehShip != null)
        {
            _subscribed = vehShip;
            vehShip.OnInitialize += Bind;
        }
    }

    protected override void Start()
    {
        if (!_bound && vehShip is { _ship: not null })
            Bind(vehShip);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnInitialize -= Bind;
    }

    private void Bind(VehShip vehicle)
    {
        _bound = true;
        _cameraTransform = (CameraControl.instance is { } rig && IsValid(rig)) ? rig.Transform : null;
        _firePoints = vehicle._ship?.MainGun?.FirePoints;
        _vehicleView = vehicle.View;
    }

    private bool Owned => _vehicleView == null || _vehicleView.IsMine;

    protected override void Update()
    {
        if (!_bound || !Owned || _firePoints is not { Count: > 0 } points || _cameraTransform == null || !IsValid(_cameraTransform))
            return;
        Vector3 aim = _cameraTransform.Position + _cameraTransform.Forward * AimDistance;
        Vector3 direction = Vector3.Normalize(aim - points[0].Position);
        foreach (var point in points)
        {
            point.Rotation = Quat.LookRotation(direction);
            Vector3 local = point.LocalEulerAngles;
            point.LocalEulerAngles = new Vector3(ClampAngle(local.X, -_limitPitch, _limitPitch), ClampAngle(local.Y, -_limitYaw, _limitYaw), 0f);
        }
    }

    public void OnStreamSerialize(StreamBuffer stream, NetworkMessageInfo info)
    {
        if (_firePoints == null)
            return;
        foreach (var point in _firePoints)
        {
            if (stream.IsWriting)
                stream.SendNext(point.Rotation);
            else if (stream.ReceiveNext() is Quaternion rotation)
                point.Rotation = rotation;
        }
    }

    /// <summary>
    /// Keeps an angle near 0 inside [min, max], expressed in 0 … 360 (−3 comes back as 357): angle and limits are
    /// wrapped into 0 … 360 and compared by half turn, so an angle just below 0 is not taken for one near 360.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float a = Wrap(angle), lo = Wrap(min), hi = Wrap(max);
        bool Upper(float v) => v > 180f;
        float Reduced(float v) => v > 180f ? v - 180f : v;
        bool keepLow = Upper(a) == Upper(lo) ? Reduced(a) > Reduced(lo) : Reduced(a) < Reduced(lo);
        if (!keepLow)
            a = lo;
        bool keepHigh = Upper(a) == Upper(hi) ? Reduced(a) < Reduced(hi) : Reduced(a) > Reduced(hi);
        return keepHigh ? a : hi;
    }

    private static float Wrap(float v)
    {
        v %= 360f;
        return v < 0f ? v + 360f : v;
    }
}

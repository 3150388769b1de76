using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;

namespace Velkars.Vehicles;

/// <summary>
/// The helicopter HUD's altitude control: the climb and descend throttle (the virtual axis "Power") sets the
/// target altitude that the local helicopter holds, never below a safety floor over the ground or obstacle under
/// it; its gauges show the current and the target altitude and the danger zone under the floor.
/// </summary>
public class CopterAltitude : Behaviour
{
    public const string PowerAxis = "Power";

    public Image[] _dangerZone = [];
    public Text? _currentText;
    public Slider? _current;
    public Slider? _target;
    public float _min = 20f, _max = 200f;
    public float _acceleration = 1f, _maxSpeed = 1f, _gravity = 1f;
    /// <summary>Display factor of the altitude text.</summary>
    public float _scaleCoeff = 1f;
    public float _safetyOffset = 15f;
    public float _dangerZoneNotUsedSpace = 0.09f;
    public float _dangerZoneScale = 0.82f;
    public float _currentValue, _currentSpeed;
    public HelicopterControllerNew? _copter;
    public VehShip? _vehShip;
    public int TargetAltitudeBoost = 200;
    public float DiffInTargetAltitudeToApplyBoost = 1f;
    public float _lastFixedAltitude;

    public float TargetAltitude { get; set; }

    public int SafetyOffset { set => _safetyOffset = value; }

    public float Min => _min;
    public float Max => _max;

    /// <summary>The throttle reading (tests replace it).</summary>
    public Func<float> Power = () => Player.InputSuspended ? 0f : VirtualInput.GetAxis(PowerAxis);

    protected override void Awake() => ContainerHolder.Container.RegisterInstance(this);

    protected override void Start()
    {
        if (FindObjectOfType<CopterAltitudeSettings>() is { } settings)
        {
            _min = settings.Min;
            _max = settings.Max;
            _safetyOffset = settings.SafetyOffset;
        }
        Bind(VehShip.GlobalPlayer);
    }

    /// <summary>Follows this helicopter: its height events, its respawns, and at once its present height.</summary>
    public void Bind(VehShip? vehicle)
    {
        Unbind();
        _vehShip = IsValid(vehicle) ? vehicle : null;
        if (_vehShip == null)
            return;
        _copter = _vehShip.GetComponent<HelicopterControllerNew>();
        _vehShip.onHeightChanged += OnHeightChanged;
        _vehShip.OnRespawn += OnRespawn;
        OnRespawn(_vehShip);
        OnHeightChanged((int)MathF.Truncate(_vehShip.GetVehicleHeight()));
    }

    private void Unbind()
    {
        if (!IsValid(_vehShip))
            return;
        _vehShip!.onHeightChanged -= OnHeightChanged;
        _vehShip.OnRespawn -= OnRespawn;
    }

    protected override void OnDestroy()
    {
        Unbind();
        if (ContainerHolder.Container.IsRegistred<CopterAltitude>() && ContainerHolder.Container.Resolve<CopterAltitude>() == this)
            ContainerHolder.Container.Unregister<CopterAltitude>();
    }

    private void OnRespawn(VehShip vehicle)
    {
        float y = vehicle.Transform.Position.Y;
        _currentValue = Mathf.InverseLerp(_min, _max, y);
        if (_target != null)
            _target.Value = _currentValue;
        TargetAltitude = y;
        FixTargetAltitude();
    }

    /// <summary>The height at this moment becomes the one held once the throttle is released.</summary>
    public void FixTargetAltitude()
    {
        if (_vehShip != null)
            _lastFixedAltitude = _vehShip.Transform.Position.Y;
    }

    private void OnHeightChanged(int height)
    {
        if (_current != null)
            _current.Value = Mathf.InverseLerp(_min, _max, height);
        if (_currentText != null)
            _currentText.Value = AltitudeText(height, _scaleCoeff);
    }

    /// <summary>The altitude text: round(scale × height), halves to even, as a whole number.</summary>
    public static string AltitudeText(int height, float scale) =>
        ((int)MathF.Round(scale * height, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The lowest target: the ground or obstacle under the helicopter plus the safety offset (none without a limiter).</summary>
    public float Floor()
    {
        if (_vehShip == null)
            return float.MinValue;
        float distance = _copter?.AltitudeLimiter is { } limiter ? limiter.DistanceToObstacle : float.MaxValue;
        return _vehShip.Transform.Position.Y - distance + _safetyOffset;
    }

    protected override void Update()
    {
        if (!IsValid(_vehShip))
            return;
        Step(Time.DeltaTime);
    }

    /// <summary>One frame of the control.</summary>
    public void Step(float dt)
    {
        var vehicle = _vehShip!;
        if (_current != null)
            _current.Value = Mathf.InverseLerp(_min, _max, vehicle.GetVehicleHeight());
        float power = Power();
        float floor = Floor();
        float danger = Mathf.InverseLerp(_min, _max, floor);
        float dangerFill = danger > 0.01f ? danger * _dangerZoneScale + _dangerZoneNotUsedSpace : 0f;
        foreach (var image in _dangerZone)
            if (image != null)
                image.FillAmount = Mathf.MoveTowards(image.FillAmount, dangerFill, dt);
        if (power != 0f)
        {
            TargetAltitude = power > 0f ? _max : _min;
            FixTargetAltitude();
        }
        else
        {
            TargetAltitude = _lastFixedAltitude;
        }
        if (_target != null)
            _target.Value = Mathf.MoveTowards(_target.Value, Mathf.InverseLerp(_min, _max, _lastFixedAltitude), dt);
        TargetAltitude = MathF.Max(TargetAltitude, floor);
        _lastFixedAltitude = MathF.Max(_lastFixedAltitude, floor);
    }
}

/// <summary>A scene's altitude range for the helicopter's altitude control.</summary>
public class CopterAltitudeSettings : Behaviour
{
    public float Min = 20f;
    public float Max = 200f;
    public int SafetyOffset = 15;
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Hud.Instruments;

/// <summary>
/// The local plane's instrument panel on the battle canvas: once the battle has a local vehicle it shows every
/// frame the gun crosshair with its spread and overheat, the special-weapon crosshair, the hit flash and the
/// missile and flare counters and the missile warning; the altitude and speed readouts follow the vehicle's change
/// events, and the vehicle switches the special-weapon crosshair and the out-of-map and laser warnings.
/// </summary>
public class UiPlayerAcircrafthud : Behaviour
{
    public HudHeightWidget? _heightWidget;
    public HudSpeedWidget? _speedWidget;
    public UiReloadingWidget? AbilityReloading;
    public UiReloadingWidget? MissilesReloading;
    /// <summary>The airframe's ability (key G) and the repair consumable (key R); hidden for a vehicle without them.</summary>
    public UiReloadingWidget? ShipAbilityReloading, ConsumableReloading;
    [NonSerialized] private int shipAbilityCount = -1, consumableCount = -1;
    public MissileWarning? _missileWarning;
    public OutOfMapWarning? _outWarning;
    public GameObject? _laserWarning;
    public Text? OverheatText;
    public GameObject? SpecialWeaponCrosshair;
    public Image? SpecialWeaponReadyStatus;
    public Image? HitEffect;
    public Image? Overheat;
    public Image? Crosshair;
    public Text? Block;
    public GameObject? _taskList;
    public float _crosshailSmooth = 15f;
    public int _dangerDistance = 500;
    public List<GameObject> _dangerAlerts = new();
    public Sprite? _laserWeaponSprite;
    /// <summary>The laser's notice that its target is out of range.</summary>
    public UiNotifciator? _outOfRangeDialog;
    public UILaserCharger? _laserChargerUI;
    public Color _redColor = new(0.97f, 0.227f, 0.282f, 1f);

    [NonSerialized] private VehShip? _vehicle;
    [NonSerialized] private IAircraftHudReader? _reader;
    [NonSerialized] private Color _defaultCrosshairColor = Color.White;
    [NonSerialized] private Color _currentCrosshairColor = Color.White;
    [NonSerialized] private float _crosshairSpeed, _crosshairRef;
    [NonSerialized] private float _hitLightning;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private bool _outOfMapWarning;
    // The counts last written to the counters; −1 so that the first frame always writes them, also a count of 0.
    [NonSerialized] private int ammoCount = -1;
    [NonSerialized] private int heatTrapCount = -1;

    /// <summary>The debug log line written when the panel binds the local vehicle, followed by its name.</summary>
    public const string BoundLogPrefix = "HUD: instruments bound to ";

    public int AmmoCount => ammoCount;
    public int HeatTrapCount => heatTrapCount;
    public float HitLightning => _hitLightning;
    public float CrosshairSpeed => _crosshairSpeed;
    public Color CurrentCrosshairColor => _currentCrosshairColor;
    public IAircraftHudReader? Reader => _reader;

    protected override void Awake() => ContainerHolder.Container.RegisterInstance(this);

    protected override void OnDestroy()
    {
        if (ContainerHolder.Container.Resolve<UiPlayerAcircrafthud>() == this)
            ContainerHolder.Container.Unregister<UiPlayerAcircrafthud>();
    }

    protected override void Start()
    {
        if (Crosshair != null)
            _defaultCrosshairColor = Crosshair.Color;
        StartRoutine(Binding());
        EnableSpecCrosshair(false);
        OutOfMapWarning = false;
        _taskList?.SetActiveFast(Utilities.GetRounType() == RoundType.KR_MISSION);
    }

    /// <summary>Waits, a frame at a time, for the battle's local player, then binds its vehicle for good.</summary>
    private IEnumerator Binding()
    {
        while (GameMode.instance == null || GameMode.instance.GlobalPlayer == null)
            yield return null;
        vehicle = GameMode.instance.GlobalPlayer.Vehicle;
        if (_vehicle != null)
        {
            DevLog.Log(BoundLogPrefix + _vehicle.Name);
            _vehicle.OnDeath += _ => EnableSpecCrosshair(false);
            _vehicle.OnRespawn += _ => EnableSpecCrosshair(false);
        }
        // The task panel hides itself when it first wakes (which showing it at start does): in a mission it is shown
        // again once the player is up, a frame later.
        yield return null;
        _taskList?.SetActiveFast(Utilities.GetRounType() == RoundType.KR_MISSION);
    }

    /// <summary>The bound vehicle; binding subscribes the altitude and speed readouts and shows them at once.</summary>
    public VehShip? vehicle
    {
        get => _vehicle;
        set
        {
            if (_vehicle != null)
            {
                _vehicle.onHeightChanged -= UpdateHeight;
                _vehicle.onMetricsSpeedChanged -= UpdateSpeed;
            }
            _vehicle = value;
            _reader = value != null ? new VehShipHudReader(value) : null;
            if (value == null)
                return;
            UpdateHeight(value.vehHeight);
            value.onHeightChanged += UpdateHeight;
            value.onMetricsSpeedChanged += UpdateSpeed;
            UpdateSpeed(value.speedInMetrics);
            TryShowLaserInfo();
        }
    }

    /// <summary>Binds a reader without a vehicle (instruments driven by other sources, and tests).</summary>
    public void Bind(IAircraftHudReader reader) => _reader = reader;

    protected override void Update()
    {
        if (_reader == null)
            return;
        UpdateCrosshair(_reader);
        // The weapons may be fitted after the vehicle was bound: the laser gauge shows once a laser is there.
        if (_laserChargerUI != null && !_laserChargerUI.GameObject.ActiveSelf && _reader.LaserCharge != null)
            TryShowLaserInfo();
        UpdateSpecialWeaponCrosshair();
        UpdateHitEffect();
        UpdateWeapons();
        Block?.GameObject.SetActiveFast(false);
    }

    protected override void LateUpdate()
    {
        if (_reader == null)
            return;
        // The vehicle's missile warning, read after its frame.
        var (alert, distance) = _reader.MissileAlert;
        UpdateMissileWarning(alert, distance);
    }

    public void UpdateHeight(int vehY) => _heightWidget?.Execute(vehY);

    public void UpdateSpeed(int speed) => _speedWidget?.Execute(_vehicle, speed);

    public void UpdateMissileWarning(bool isEnable, int distance)
    {
        bool close = distance < _dangerDistance;
        bool danger = close && isEnable && _reader != null && _reader.HeatTrapProcent >= 1f && _reader.HeatTrapCount > 0;
        foreach (var alert in _dangerAlerts)
            alert.SetActiveFast(danger);
        _missileWarning?.UpdateState(isEnable, close, distance);
    }

    public bool OutOfMapWarning
    {
        get => _outOfMapWarning;
        set
        {
            bool changed = value != _outOfMapWarning;
            _outOfMapWarning = value;
            if (_outWarning != null && (changed || _outWarning.GameObject.ActiveSelf != value))
                _outWarning.GameObject.SetActiveFast(value);
        }
    }

    public void UpdateOutOfMapWarning(float time) => _outWarning?.UpdateState(time);

    public bool MissilesButtonActive
    {
        get => MissilesReloading != null && MissilesReloading.GameObject.ActiveInHierarchy;
        set => MissilesReloading?.GameObject.SetActive(value);
    }

    public void EnableSpecCrosshair(bool state) => SpecialWeaponCrosshair?.SetActiveFast(state);

    /// <summary>The local player damaged something: the hit flash starts.</summary>
    public void OnHitTarget() => _hitLightning = 1f;

    public GameObject? LaserWarning => _laserWarning;
    public UiNotifciator? OutOfRangeDialog => _outOfRangeDialog;
    public Camera? cameraCache => _camera ??= Camera.Main;

    /// <summary>A laser as first secondary weapon: the laser gauge shows and the missile counter shows the laser and no count.</summary>
    public void TryShowLaserInfo()
    {
        if (_reader?.LaserCharge == null)
            return;
        if (_laserChargerUI != null)
        {
            _laserChargerUI.GameObject.SetActiveFast(true);
            var reader = _reader;
            _laserChargerUI.Initialize(() => reader.LaserCharge ?? 0f);
        }
        if (MissilesReloading != null)
        {
            MissilesReloading.SetMissleSprite(_laserWeaponSprite);
            MissilesReloading.IsInfinityAmmo = true;
        }
    }

    public void UpdateInterfacePanel() { }

    private void UpdateCrosshair(IAircraftHudReader v)
    {
        float overheat = v.PrimaryOverheat;
        float target = overheat - 0.5f * v.ForwardSpeed + 0.5f * v.ForsageSpeed;
        float dt = Time.DeltaTime;
        _crosshairSpeed = Mathf.SmoothDamp(_crosshairSpeed, target, ref _crosshairRef, _crosshailSmooth * dt, Mathf.Infinity, dt);
        _currentCrosshairColor = v.HasSightTarget ? _redColor : _defaultCrosshairColor;
        if (Crosshair != null)
        {
            Crosshair.Color = _currentCrosshairColor;
            float scale = 1f + 0.5f * _crosshairSpeed;
            Crosshair.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (Overheat != null)
        {
            Overheat.GameObject.SetActiveFast(overheat > 0f);
            if (overheat > 0f)
            {
                Overheat.FillAmount = overheat;
                Overheat.Color = Color.Lerp(_defaultCrosshairColor, _redColor, overheat);
            }
        }
        if (OverheatText != null)
        {
            if (overheat <= 0f)
                OverheatText.GameObject.SetActiveFast(false);
            else if (v.PrimaryOverheatLocked)
                OverheatText.GameObject.SetActiveFast(true);
        }
    }

    private void UpdateSpecialWeaponCrosshair()
    {
        if (_reader == null)
            return;
        if (SpecialWeaponReadyStatus != null)
            SpecialWeaponReadyStatus.FillAmount = _reader.SpecialWeaponReadyProcent;
        Camera? camera = cameraCache;
        if (camera == null || SpecialWeaponCrosshair == null || _reader.SpecialAimPoint is not { } aim)
            return;
        Vector3 screen = camera.WorldToScreenPoint(aim);
        if (screen.Z <= 0f)
            return;
        int w = Screen.Width, h = Screen.Height;
        Vector2 orient = _reader.ControlOrient;
        SpecialWeaponCrosshair.Transform.LocalPosition = new Vector3(
            screen.X - w / 2 + 0.5f * orient.X, screen.Y - h / 2 + orient.Y - 0.1f * h, 0f);
    }

    private void UpdateHitEffect()
    {
        if (HitEffect == null)
            return;
        HitEffect.Color = Color.White.WithAlpha(_hitLightning);
        if (_hitLightning > 0f)
        {
            _hitLightning -= 2f * Time.DeltaTime;
            float scale = 2f * MathF.Max(_hitLightning, 0.5f);
            HitEffect.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    private void UpdateWeapons()
    {
        if (_reader == null)
            return;
        Count(MissilesReloading, _reader.SecondaryAmmo, _reader.SecondaryReloading, ref ammoCount);
        Count(AbilityReloading, _reader.HeatTrapCount, _reader.HeatTrapProcent, ref heatTrapCount);
        var v = _vehicle;
        bool ability = v != null && v._ship != null && v._ship.GetShipAbility() != null;
        ShipAbilityReloading?.GameObject.SetActiveFast(ability);
        if (ability)
            Count(ShipAbilityReloading, v!.GetShipAbilityCnt(), v.GetShipAbilityReloadProcent(), ref shipAbilityCount);
        bool consumable = v != null && v._consumable != null;
        ConsumableReloading?.GameObject.SetActiveFast(consumable);
        if (consumable)
            Count(ConsumableReloading, v!.GetConsumableCnt(), v.GetConsumableReloadProcent(), ref consumableCount);
    }

    /// <summary>Writes the count only when it changed; every frame the reload and the empty flag.</summary>
    private static void Count(UiReloadingWidget? widget, int count, float reload, ref int last)
    {
        if (widget == null)
            return;
        if (count != last)
        {
            last = count;
            widget.Input(count.ToString(CultureInfo.InvariantCulture), reload, count < 1);
        }
        else
        {
            widget.Input(reload, count < 1);
        }
    }
}

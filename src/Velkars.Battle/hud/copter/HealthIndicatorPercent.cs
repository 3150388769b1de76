using System.Globalization;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Hud.Markers;
using Velkars.Vehicles;
using Velkars.Vehicles.Network;

namespace Velkars.Hud;

/// <summary>The health bar inside an enemy's on-screen marker: a filled bar in its own container.</summary>
public class EnemyHealthBarSlider : Behaviour
{
    public Image? bar;
    public GameObject? _container;
    [NonSerialized] private bool _active = true;
    [NonSerialized] private bool _allowed;

    /// <summary>Whether the bar's container shows (while the marker carries a health bar at all).</summary>
    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            Apply();
        }
    }

    /// <summary>The marker asks for a health bar (enemies of the helicopter edition); set by the marker view.</summary>
    public bool Allowed
    {
        get => _allowed;
        set
        {
            if (_allowed == value)
                return;
            _allowed = value;
            Apply();
        }
    }

    public float Percent
    {
        get => bar?.FillAmount ?? 0f;
        set
        {
            if (bar != null)
                bar.FillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    private void Apply()
    {
        bool shown = _active && _allowed;
        if (_container != null && _container.ActiveSelf != shown)
            _container.SetActive(shown);
    }
}

/// <summary>
/// On a vehicle: feeds the health bar in its marker from its health, and hides the bar while its player is
/// disconnected.
/// </summary>
public class EnemyHealthBar : Behaviour
{
    [NonSerialized] public FireableObjects? _fireableObjects;
    [NonSerialized] public WorldMarker? _markerElement;
    [NonSerialized] public DisconnectStatusMonitor? _disconnectStatusMonitor;
    [NonSerialized] public EnemyHealthBarSlider? _healthSlider;

    protected override void Start()
    {
        _fireableObjects ??= GetComponent<FireableObjects>() ?? GetComponentInChildren<FireableObjects>();
        _markerElement ??= GetComponent<WorldMarker>();
        _disconnectStatusMonitor ??= GetComponent<DisconnectStatusMonitor>();
        if (_markerElement == null)
            return;
        if (_markerElement.Indicator != null)
            Bind(_markerElement.Indicator);
        else
            _markerElement.OnIndicatorCreated += Bind;
    }

    private void Bind(GameObject indicator)
    {
        if (_markerElement != null)
            _markerElement.OnIndicatorCreated -= Bind;
        _healthSlider = indicator.GetComponent<EnemyHealthBarSlider>();
        if (_fireableObjects == null)
            return;
        _fireableObjects.onHealthRateChanged -= OnHealthRateChanged;
        _fireableObjects.onHealthRateChanged += OnHealthRateChanged;
        OnHealthRateChanged(_fireableObjects.healthRate);
    }

    public void OnHealthRateChanged(float rate)
    {
        if (_healthSlider != null && IsValid(_healthSlider))
            _healthSlider.Percent = rate;
    }

    protected override void Update()
    {
        if (_disconnectStatusMonitor != null && _healthSlider != null && IsValid(_healthSlider))
            _healthSlider.Active = !_disconnectStatusMonitor.isDisconnected;
    }

    protected override void OnDestroy()
    {
        if (_markerElement != null && IsValid(_markerElement))
            _markerElement.OnIndicatorCreated -= Bind;
        if (_fireableObjects != null)
            _fireableObjects.onHealthRateChanged -= OnHealthRateChanged;
    }
}

/// <summary>Darkens the screen's border in red as the local helicopter's health falls below half.</summary>
public class HealthIndicator : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public GameObject? _content;
    [NonSerialized] public FireableObjects? _fireableObjects;
    public float MinHealthToShowBorder = 0.5f;

    protected override void Start()
    {
        _fireableObjects = VehShip.GlobalPlayer?._fireable;
        if (_fireableObjects != null)
            _fireableObjects.onHealthRateChanged += OnHealthRateChanged;
        if (_canvasGroup != null)
            _canvasGroup.Alpha = 0f;
        _content?.SetActive(false);
    }

    protected override void Update()
    {
        // A HUD built before the local vehicle spawned binds to it once it exists.
        if (_fireableObjects == null && VehShip.GlobalPlayer?._fireable is { } fireable)
        {
            _fireableObjects = fireable;
            fireable.onHealthRateChanged += OnHealthRateChanged;
        }
    }

    /// <summary>The border's strength at a health rate: 0 from the threshold up, 1 at no health.</summary>
    public static float BorderAlpha(float rate, float threshold) =>
        1f - Mathf.InverseLerp(0f, threshold, Math.Clamp(rate, 0f, threshold));

    public void OnHealthRateChanged(float rate)
    {
        _content?.SetActive(rate < MinHealthToShowBorder);
        if (_canvasGroup != null)
            _canvasGroup.Alpha = BorderAlpha(rate, MinHealthToShowBorder);
    }

    protected override void OnDestroy()
    {
        if (_fireableObjects != null)
            _fireableObjects.onHealthRateChanged -= OnHealthRateChanged;
    }
}

/// <summary>
/// The local helicopter's health as a percentage with a bar, and a trailing bar that follows it at a tenth of
/// the bar per second, so recent damage shows. Hidden in the training.
/// </summary>
public class HealthIndicatorPercent : Behaviour
{
    public const string Format = "{0}%";
    /// <summary>Share of the bar per second the trailing bar catches up by.</summary>
    public const float TrailSpeed = 0.1f;

    public Image? _barCurrent, _barDelta;
    public Text? _field;
    public int _cachedHealthValue;
    [NonSerialized] public FireableObjects? _fireableObjects;

    protected override void Start()
    {
        var mode = GameMode.instance;
        bool training = mode != null && mode.GetCurrentMode() == RoundType.TUTORIAL;
        GameObject.SetActive(!training);
        _fireableObjects = VehShip.GlobalPlayer?._fireable;
        if (_fireableObjects != null)
            _cachedHealthValue = Percent(_fireableObjects.healthRate);
        if (_barCurrent != null)
            _barCurrent.FillAmount = 1f;
        if (_barDelta != null)
            _barDelta.FillAmount = 1f;
    }

    /// <summary>The rate as a whole percentage, halves to even.</summary>
    public static int Percent(float rate) => (int)MathF.Round(rate * 100f, MidpointRounding.ToEven);

    public static string Text(int value) => string.Format(CultureInfo.InvariantCulture, Format, value);

    protected override void Update()
    {
        // Bound to the local vehicle once it exists (a HUD built before the vehicle spawned finds it here).
        if ((_fireableObjects == null || !IsValid(_fireableObjects)) && VehShip.GlobalPlayer?._fireable is { } fireable)
        {
            _fireableObjects = fireable;
            _cachedHealthValue = -1;
        }
        if (_fireableObjects == null || !IsValid(_fireableObjects))
            return;
        float rate = _fireableObjects.healthRate;
        int value = Percent(rate);
        if (value != _cachedHealthValue)
        {
            _cachedHealthValue = value;
            if (_field != null)
                _field.Value = Text(value);
            if (_barCurrent != null)
                _barCurrent.FillAmount = Math.Clamp(rate, 0f, 1f);
        }
        if (_barDelta != null && _barCurrent != null)
            _barDelta.FillAmount = Mathf.MoveTowards(_barDelta.FillAmount, _barCurrent.FillAmount, TrailSpeed * Time.DeltaTime);
    }
}

using System.Globalization;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Vehicles;

namespace Velkars.Hud;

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

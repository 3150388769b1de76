using System.Collections;
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>
/// A stat bar whose bar eases toward the value set by code (smoothing time 0.3 s) while its label shows the value
/// at once: rounded to <see cref="round"/> digits (halves to even), optionally followed by "/" and the maximum,
/// optionally by " %". An inverted bar fills from the other end and swaps the better and worse label colours.
/// </summary>
public class UiSlider : Behaviour
{
    public const float SmoothTime = 0.3f;
    public const string MaximumSeparator = "/";
    public const string PercentSuffix = " %";

    public Slider? _slider;
    public Text? _valueText;
    public Text? name;
    public bool _showMaximumInText;
    public bool isInverse;
    public bool useProcent;
    public int round = 2;
    public Color _defaultColor = new(0.118f, 0.643f, 0.812f, 1);
    public Color _highlightColor = new(0, 1, 0, 1);
    public Color negativeColor = new(1, 0, 0, 1);
    protected float _realValue;
    protected float _realValueRef;
    protected float _value;

    public Slider? Slider => _slider;

    /// <summary>The bar's value as it eases toward <see cref="Value"/>.</summary>
    public float ShownValue => _realValue;

    /// <summary>The target value, kept inside the bar's range.</summary>
    public float Value
    {
        get => _value;
        set => _value = _slider != null ? Math.Clamp(value, _slider.MinValue, _slider.MaxValue) : value;
    }

    protected override void Awake()
    {
        _slider ??= this.GetComponentSafe<Slider>();
        if (_valueText != null)
            _defaultColor = _valueText.Color;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of easing by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (_slider == null)
            return;
        _realValue = Math.Clamp(Mathf.SmoothDamp(_realValue, _value, ref _realValueRef, SmoothTime, float.PositiveInfinity, dt),
            _slider.MinValue, _slider.MaxValue);
        float shown = isInverse ? _slider.MaxValue - _realValue + _slider.MinValue : _realValue;
        if (_slider.Value == shown && _valueText != null && _valueText.Value.Length > 0)
            return;
        _slider.Value = shown;
        if (_valueText != null)
            _valueText.Value = LabelFor(_value, _slider.MaxValue);
    }

    /// <summary>The label of a value on a bar whose maximum is <paramref name="max"/>.</summary>
    public string LabelFor(float value, float max)
    {
        double rounded = Math.Round((double)value, Math.Clamp(round, 0, 15), MidpointRounding.ToEven);
        string text = _showMaximumInText
            ? rounded.ToString(CultureInfo.CurrentCulture) + MaximumSeparator + max.ToString(CultureInfo.CurrentCulture)
            : rounded.ToString(CultureInfo.InvariantCulture);
        return useProcent ? text + PercentSuffix : text;
    }

    public void UsePositiveColor() => SetLabelColor(isInverse ? negativeColor : _highlightColor);

    public void UseNegativeColor() => SetLabelColor(isInverse ? _highlightColor : negativeColor);

    public void UseDefaultColor() => SetLabelColor(_defaultColor);

    private void SetLabelColor(Color color)
    {
        if (_valueText != null)
            _valueText.Color = color;
    }
}

/// <summary>A stat bar with a signed bonus label (" + 2", " - 2.5"), a glow in the bonus's colour and an icon.</summary>
public class BonusSlider : UiSlider
{
    public const string PlusPrefix = " + ";
    public const string MinusPrefix = " - ";

    public Text? _bonus;
    public Image? _icon;
    public Image? bonusGlowImg;
    public Color glowPositiveColor = new(0.3f, 1f, 0.4f, 1);
    public Color glowNegativeColor = new(1f, 0.3f, 0.25f, 1);
    private float _bonusValue;

    /// <summary>A lower value is the better one (the glow's colours swap).</summary>
    public bool IsInversed { get; set; }

    public float bonusValue
    {
        get => _bonusValue;
        set
        {
            _bonusValue = value;
            if (_bonus != null)
                _bonus.Value = BonusLabel(value);
            if (value != 0)
            {
                Color color = value > 0 != IsInversed ? glowPositiveColor : glowNegativeColor;
                if (bonusGlowImg != null)
                    bonusGlowImg.Color = color;
                if (_bonus != null)
                    _bonus.Color = color;
            }
            bonusGlowImg.SetActive(value != 0);
        }
    }

    /// <summary>Empty for 0, else " + " or " - " and the amount in the device's number format.</summary>
    public static string BonusLabel(float value) =>
        value == 0 ? "" : (value > 0 ? PlusPrefix : MinusPrefix) + Math.Abs(value).ToString(CultureInfo.CurrentCulture);

    public void SetIcon(Sprite? sprite)
    {
        if (_icon != null)
            _icon.Sprite = sprite;
    }
}

/// <summary>Whole percentages of 0..1 values: round(v × 100), halves to even, then "%".</summary>
public static class PercentLabel
{
    public static string Of(float value) =>
        ((long)Math.Round(value * 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
}

/// <summary>Prints a slider's 0..1 value on the text of its own object; bound to the slider's value change.</summary>
public class ShowSliderValue : Behaviour
{
    public void UpdateLabel(float value)
    {
        if (GetComponent<Text>() is { } text)
            text.Value = PercentLabel.Of(value);
    }

    public void OnValueChanged(float value) => UpdateLabel(value);
}

/// <summary>A label that follows a slider's 0..1 value as a whole percentage.</summary>
public class UITextProgressObserver : Behaviour
{
    public Slider? _slider;
    public Text? textUI;

    protected override void Awake()
    {
        textUI ??= GetComponent<Text>();
        _slider?.OnValueChanged.AddListener(UpdateProgress);
    }

    protected override void OnDestroy() => _slider?.OnValueChanged.RemoveListener(UpdateProgress);

    public void UpdateProgress(float progress)
    {
        if (textUI != null)
            textUI.Value = PercentLabel.Of(progress);
    }
}

/// <summary>
/// A bar showing the part of a running timer that is left (full while not active), which stops its effects while
/// the timer runs and starts them when it finishes or reports itself active.
/// </summary>
public class SliderByTimer : Behaviour
{
    public UIEffectHolder? effectHolder;
    public TimeProviderBase? timerProvider;
    public Slider? slider;
    public event Action OnTimerStart = () => { };
    public event Action OnTimerFinish = () => { };

    public bool IsActive { get; set; }

    public Slider? Slider => slider;

    protected override void Awake()
    {
        if (timerProvider == null)
            return;
        timerProvider.OnTimerStart += StopEffects;
        timerProvider.OnTimerFinish += StartEffects;
        timerProvider.OnTimerActive += StartEffects;
        timerProvider.OnTimerStart += RaiseStart;
        timerProvider.OnTimerFinish += RaiseFinish;
    }

    protected override void OnDestroy()
    {
        if (timerProvider == null)
            return;
        timerProvider.OnTimerStart -= StopEffects;
        timerProvider.OnTimerFinish -= StartEffects;
        timerProvider.OnTimerActive -= StartEffects;
        timerProvider.OnTimerStart -= RaiseStart;
        timerProvider.OnTimerFinish -= RaiseFinish;
    }

    private void StopEffects() => effectHolder?.StopAllEffects();

    private void StartEffects() => effectHolder?.StartAllEffects();

    private void RaiseStart() => OnTimerStart();

    private void RaiseFinish() => OnTimerFinish();

    protected override void OnDisable() => OnTimerStart();

    protected override void LateUpdate()
    {
        if (slider != null)
            slider.Value = ShownPart();
    }

    /// <summary>1 − running ÷ desired while active (a timer without a length shows full), else 1.</summary>
    public float ShownPart()
    {
        if (!IsActive || timerProvider == null || timerProvider.DesiredTime.TotalSeconds <= 0)
            return 1;
        return (float)(1 - timerProvider.CurrentTime.TotalSeconds / timerProvider.DesiredTime.TotalSeconds);
    }
}

/// <summary>
/// A loading bar that creeps up to 0.3 on its own until an operation is given, then follows that operation's
/// progress on top of where it stood; the bar moves toward the target at <see cref="animationSpeed"/> per second.
/// </summary>
public class ProgressBar : ValueProviderBase
{
    public const float CreepLimit = 0.3f;

    public Slider? slider;
    public AsyncOperation? progressOperation;
    public float animationSpeed = 5;
    public float currentProgress;
    private readonly WaitForEndOfFrame _endOfFrame = new();

    protected override void Awake()
    {
        slider ??= GetComponent<Slider>();
        if (slider != null)
            slider.Value = 0;
    }

    protected override void Start() => StartRoutine(Follow());

    private IEnumerator Follow()
    {
        while (progressOperation == null)
        {
            currentProgress = Math.Clamp(currentProgress + Time.DeltaTime, 0, CreepLimit);
            yield return _endOfFrame;
        }
        float start = currentProgress;
        while (!progressOperation.IsDone)
        {
            currentProgress = Math.Clamp(start + progressOperation.Progress, start, 1);
            yield return _endOfFrame;
        }
        // An operation that finished between two frames still leaves its last progress on the bar.
        currentProgress = Math.Clamp(start + progressOperation.Progress, start, 1);
    }

    protected override void LateUpdate()
    {
        if (slider == null)
            return;
        slider.Value = Mathf.MoveTowards(slider.Value, currentProgress, Time.DeltaTime * animationSpeed);
        ProgressValue = slider.Value;
    }

    public void Setup(AsyncOperation? operation) => progressOperation = operation;

    public void Activate()
    {
        currentProgress = 0;
        if (slider != null)
            slider.Value = 0;
        GameObject.SetActive(true);
    }

    public void Deactivate() => GameObject.SetActive(false);
}

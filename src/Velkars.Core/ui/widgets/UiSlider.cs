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
            ? rounded.ToString(NumberTexts.Format) + MaximumSeparator + max.ToString(NumberTexts.Format)
            : rounded.ToString(NumberTexts.Format);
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

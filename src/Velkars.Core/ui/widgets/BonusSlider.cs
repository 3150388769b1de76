using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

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

    /// <summary>Empty for 0, else " + " or " - " and the amount in the current language's number format.</summary>
    public static string BonusLabel(float value) =>
        value == 0 ? "" : (value > 0 ? PlusPrefix : MinusPrefix) + Math.Abs(value).ToString(NumberTexts.Format);

    public void SetIcon(Sprite? sprite)
    {
        if (_icon != null)
            _icon.Sprite = sprite;
    }
}

using System.Globalization;

namespace Velkars.UI.Widgets;

/// <summary>Whole percentages of 0..1 values: round(v × 100), halves to even, then "%".</summary>
public static class PercentLabel
{
    public static string Of(float value) =>
        ((long)Math.Round(value * 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
}

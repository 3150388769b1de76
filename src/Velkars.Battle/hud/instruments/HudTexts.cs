using System.Globalization;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Hud.Instruments;

/// <summary>The instruments' texts, in the player's language.</summary>
public static class HudTexts
{
    /// <summary>Altitudes at or below this show the climb prompt instead of a figure.</summary>
    public const int LowAltitude = 20;
    public const string HeightColor = "#75eb60";

    public static ILocalization Localization =>
        ContainerHolder.Container.Resolve<ILocalization>() ?? Fallback;

    private static readonly ILocalization Fallback = new BuiltInLocalization();

    /// <summary>The altitude readout: the climb prompt when low, else the caption and 1.5 × the vehicle's figure.</summary>
    public static string Height(float value, ILocalization loc)
    {
        if (value <= LowAltitude)
            return loc.Get("incAltitude").ToUpper(CultureInfo.InvariantCulture);
        int shown = (int)MathF.Round(value * 1.5f, MidpointRounding.ToEven);
        return "<color=\"" + HeightColor + "\">" + loc.Get("HEIGHT") + "</color>\n" + shown.ToString(CultureInfo.InvariantCulture) + " M";
    }

    public static string Speed(int value) => value.ToString(CultureInfo.InvariantCulture) + " KM/H";

    public static string Missile(int distance, ILocalization loc) =>
        loc.Get("Missile") + " " + distance.ToString(CultureInfo.InvariantCulture) + "m";

    public static string OutOfMap(float time, ILocalization loc) =>
        loc.Format("out_of_map", SecondsLeft(time));

    /// <summary>The seconds left of the battle area's countdown as the warning shows them: whole seconds, rounded up ("8 s").</summary>
    public static string SecondsLeft(float time) =>
        ((int)MathF.Ceiling(MathF.Max(time, 0f))).ToString(CultureInfo.InvariantCulture) + " s";
}

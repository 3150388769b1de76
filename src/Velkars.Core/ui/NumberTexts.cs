using System.Collections.Concurrent;
using System.Globalization;

namespace Velkars.UI;

/// <summary>
/// Numbers as the player reads them: in the number format of the current language (a decimal comma in German,
/// French, Russian, Spanish, Italian and Portuguese; a point in English, Japanese, Korean, Chinese and Mexican
/// Spanish). Only what a label shows goes through here: files, logs and the wire keep the invariant form.
/// </summary>
public static class NumberTexts
{
    private static readonly ConcurrentDictionary<string, NumberFormatInfo> Formats = new(StringComparer.Ordinal);

    /// <summary>The number format of the current language.</summary>
    public static NumberFormatInfo Format => FormatOf(LocalizationManager.CurrentLanguage);

    /// <summary>
    /// The number format of <paramref name="language"/> (a name or a text column, "German" or "de_DE"): its
    /// culture's separators, the narrow no-break space some cultures group digits with (French) read as a
    /// no-break space, which every face draws. Without the culture's data the invariant format.
    /// </summary>
    public static NumberFormatInfo FormatOf(string language) => Formats.GetOrAdd(LocalizationManager.LocaleOf(language), static locale =>
    {
        NumberFormatInfo format;
        try
        {
            format = (NumberFormatInfo)CultureInfo.GetCultureInfo(locale.Replace('_', '-')).NumberFormat.Clone();
        }
        catch (CultureNotFoundException)
        {
            return NumberFormatInfo.InvariantInfo;
        }
        format.NumberGroupSeparator = format.NumberGroupSeparator.Replace('\u202F', '\u00A0');
        format.CurrencyGroupSeparator = format.CurrencyGroupSeparator.Replace('\u202F', '\u00A0');
        format.PercentGroupSeparator = format.PercentGroupSeparator.Replace('\u202F', '\u00A0');
        return NumberFormatInfo.ReadOnly(format);
    });

    private static readonly ConcurrentDictionary<string, DateTimeFormatInfo> Clocks = new(StringComparer.Ordinal);

    /// <summary>
    /// The time of day of <paramref name="local"/> as <paramref name="language"/> (the current language when not
    /// given) writes it: "2:44 PM" in English, "14:44" in German. The narrow no-break space before "PM" is read as
    /// a no-break space, which every face draws. Without the culture's data the invariant "14:44".
    /// </summary>
    public static string ClockTime(DateTime local, string? language = null)
    {
        var format = Clocks.GetOrAdd(LocalizationManager.LocaleOf(language ?? LocalizationManager.CurrentLanguage), static locale =>
        {
            try
            {
                var own = (DateTimeFormatInfo)CultureInfo.GetCultureInfo(locale.Replace('_', '-')).DateTimeFormat.Clone();
                own.ShortTimePattern = own.ShortTimePattern.Replace('\u202F', '\u00A0');
                return DateTimeFormatInfo.ReadOnly(own);
            }
            catch (CultureNotFoundException)
            {
                return DateTimeFormatInfo.InvariantInfo;
            }
        });
        return local.ToString("t", format).Replace('\u202F', '\u00A0');
    }

    /// <summary><paramref name="value"/> in <paramref name="format"/> ("0.0", "N0", "G6") as the current language writes it.</summary>
    public static string Of(double value, string format) => value.ToString(format, Format);

    /// <summary><paramref name="value"/> in <paramref name="format"/> as <paramref name="language"/> writes it.</summary>
    public static string Of(double value, string format, string language) => value.ToString(format, FormatOf(language));
}

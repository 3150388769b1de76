/*
 * Maps culture names and POSIX locale strings to a SystemLanguage value. Detect picks the text to
 * interpret, from the UI culture or else from the environment, and hands it to FromName. FromName
 * reduces it to a language code, settles Chinese by script or region, and looks up the rest in a
 * fixed table.
 */
using System.Globalization;

namespace Velkars.Engine.Platform;

/// <summary>The device's language, named in English (its <c>ToString()</c> is the name shown to code).</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Values follow position, from Afrikaans = 0 to Unknown = 43, so inserting a name in the
    /// middle renumbers those after it. The default value is Afrikaans, not Unknown.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi,
    Unknown,
}

/// <summary>Finds the <see cref="SystemLanguage"/> of a culture or locale name.</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Several codes may share a language, such as the older "iw" beside "he". Chinese has no entry
    /// because FromName handles "zh" before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian, ["sh"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>
    /// The language of a culture name ("ru-RU", "zh-Hant-TW") or POSIX locale ("pt_BR.UTF-8", "de_DE@euro").
    /// The "C"/"POSIX" locale and an empty name count as English; a language not listed is Unknown.
    /// </summary>
    public static SystemLanguage FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return SystemLanguage.English;
        // Cuts the encoding or modifier and unifies the separator: "pt_BR.UTF-8" becomes "pt-BR"
        // and "de_DE@euro" becomes "de-DE".
        string cleaned = name.Trim().Split('.', '@')[0].Replace('_', '-');
        // Tested after the cut, so "C.UTF-8" also counts as English. This match is case-sensitive,
        // unlike the code lookup.
        if (cleaned.Length == 0 || cleaned is "C" or "POSIX")
            return SystemLanguage.English;
        string[] parts = cleaned.Split('-', StringSplitOptions.RemoveEmptyEntries);
        string code = parts[0];
        if (code.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // The first recognised part wins, so in "zh-Hans-HK" the script decides before the
            // region and the result is ChineseSimplified.
            foreach (string part in parts.Skip(1))
            {
                switch (part.ToUpperInvariant())
                {
                    case "HANS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
                    case "HANT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
                }
            }
            return SystemLanguage.Chinese;
        }
        // The fallback is passed explicitly because the enum's default would report an unlisted
        // code as Afrikaans.
        return ByCode.GetValueOrDefault(code, SystemLanguage.Unknown);
    }

    /// <summary>
    /// The language of this process: the current UI culture, or, when that is the invariant culture, the
    /// locale variables LC_ALL, LC_MESSAGES and LANG in that order.
    /// </summary>
    public static SystemLanguage Detect(Func<string, string?>? getEnvironment = null)
    {
        // The invariant culture has an empty name. With any other culture the environment,
        // including a supplied getEnvironment, is not consulted.
        string culture = CultureInfo.CurrentUICulture.Name;
        if (culture.Length > 0)
            return FromName(culture);
        getEnvironment ??= Environment.GetEnvironmentVariable;
        foreach (string variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = getEnvironment(variable);
            // The first variable that is not blank decides, even when it maps to Unknown:
            // LC_ALL="C" gives English although LANG is "fr_FR".
            if (!string.IsNullOrWhiteSpace(value))
                return FromName(value);
        }
        return SystemLanguage.English;
    }
}

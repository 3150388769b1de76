using Velkars.UI;

namespace Velkars.Menu;

/// <summary>Texts of the menu in the current language (the key itself when the tables have none).</summary>
public static class MenuTexts
{
    /// <summary>The text of <paramref name="key"/> in the current language (else the key); a label built with it follows language changes.</summary>
    public static string Get(string key) => LocalizationManager.Text(key);

    /// <summary>As <see cref="Get"/>, in capitals; a label built with it stays in capitals through language changes.</summary>
    public static string Upper(string key) => LocalizationManager.Upper(key);

    /// <summary>The text of <paramref name="key"/> filled with <paramref name="args"/>; a label built with it is filled the same way after a language change.</summary>
    public static string Format(string key, params object?[] args) => LocalizationManager.Format(key, args);

    /// <summary>As <see cref="Format"/>, in capitals.</summary>
    public static string FormatUpper(string key, params object?[] args) => LocalizationManager.FormatUpper(key, args);

    /// <summary>
    /// A label made of a pattern of our own ("{0} ({1})", "&lt;color=red&gt;{0}&lt;/color&gt;", not a text key) filled with
    /// <paramref name="args"/>: the parts given as <see cref="Term"/> are texts of keys, and a label built with the
    /// result shows them in the new language after a switch, the other parts kept.
    /// </summary>
    public static string Compose(string pattern, params object?[] args) => LocalizationManager.Format(pattern, args);

    /// <summary>
    /// A key's text as a part of <see cref="Compose"/> or <see cref="Format"/> (filled with <paramref name="args"/>); a
    /// pattern of our own in place of the key makes a composed part ("{0} {1}": an amount and a currency's key).
    /// </summary>
    public static TermText Term(string key, params object?[] args) => new(key, args.Length > 0 ? args : null);

    /// <summary>As <see cref="Term"/>, in capitals.</summary>
    public static TermText TermUpper(string key, params object?[] args) => new(key, args.Length > 0 ? args : null, TextCase.Upper);

    /// <summary>As <see cref="Term"/>, without the spaces round the text.</summary>
    public static TermText TermTrimmed(string key) => new(key) { Trimmed = true };

    /// <summary>As <see cref="Term"/>, in small letters.</summary>
    public static TermText TermLower(string key) => new(key, null, TextCase.Lower);
}

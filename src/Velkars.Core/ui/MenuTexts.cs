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
}

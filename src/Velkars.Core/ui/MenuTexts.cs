using Velkars.UI;

namespace Velkars.Menu;

/// <summary>Texts of the menu in the current language (the key itself when the tables have none).</summary>
public static class MenuTexts
{
    /// <summary>The text of <paramref name="key"/> in the current language (else the key); a label built with it follows language changes.</summary>
    public static string Get(string key) => LocalizationManager.Text(key);
}

namespace Velkars.UI;

/// <summary>Text lookup by key for the current language.</summary>
public interface ILocalization
{
    event Action OnChangeLocale;

    string CurrentLocale { get; set; }

    List<string> Languages { get; }

    /// <summary>The text of <paramref name="key"/> in the current language; the key itself when there is none.</summary>
    string Get(string key);

    /// <summary><see cref="Get"/> with its {0}, {1}, … filled from <paramref name="args"/>.</summary>
    string Format(string key, params object[] args);
}

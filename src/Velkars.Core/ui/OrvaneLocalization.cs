using System.Globalization;
using Velkars.Engine.Core;

namespace Velkars.UI;

/// <summary>
/// The game's localisation service, a persistent scene service over <see cref="LocalizationManager"/>'s tables:
/// <see cref="CurrentLocale"/> is the tables' current language by name ("English", "French", ...; a text column
/// such as "fr_FR" is taken too), and setting it always raises <see cref="OnChangeLocale"/>. A missing term gives
/// its key. The service object also carries the first-start language choice.
/// </summary>
public class OrvaneLocalization : Behaviour, ILocalization
{
    public event Action OnChangeLocale = () => { };

    protected override void Awake()
    {
        if (GetComponent<StartLanguageChooser>() == null)
            GameObject.AddComponent<StartLanguageChooser>();
    }

    public string CurrentLocale
    {
        get => LocalizationManager.CurrentLanguage;
        set
        {
            LocalizationManager.CurrentLanguage = value;
            OnChangeLocale();
        }
    }

    public List<string> Languages => LocalizationManager.GetAllLanguages();

    /// <summary>The term's text (else the key); a label given it follows the term through language changes (<see cref="LocalizationManager.Text"/>).</summary>
    public string Get(string key) => key == null ? "" : LocalizationManager.Text(key);

    /// <summary>The term's text with its placeholders filled; the key itself when there is no text or it does not fit the arguments.</summary>
    public string Format(string key, params object[] args)
    {
        string? text = LocalizationManager.GetTranslation(key);
        if (text == null)
            return key ?? "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return key;
        }
    }
}

using Velkars.Engine.Core;

namespace Velkars.UI;

/// <summary>
/// The game's localisation service, a persistent scene service. Until the localisation tables exist it serves
/// the built-in English texts.
/// </summary>
public class OrvaneLocalization : Behaviour, ILocalization
{
    private readonly BuiltInLocalization _texts = new();

    public event Action OnChangeLocale
    {
        add => _texts.OnChangeLocale += value;
        remove => _texts.OnChangeLocale -= value;
    }

    public string CurrentLocale
    {
        get => _texts.CurrentLocale;
        set => _texts.CurrentLocale = value;
    }

    public List<string> Languages => _texts.Languages;

    public string Get(string key) => _texts.Get(key);

    public string Format(string key, params object[] args) => _texts.Format(key, args);
}

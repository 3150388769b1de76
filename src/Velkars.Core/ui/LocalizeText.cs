/*
 * Writes the translation of a key into a Text component, and again on each locale change or new
 * key. Awake injects the service, finds the label and subscribes; only OnDestroy unsubscribes, so
 * a disabled label still follows changes.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;

namespace Velkars.UI;

/// <summary>A label that shows the text of one key and follows language changes.</summary>
public class LocalizeText : Behaviour
{
    [Dependency] private ILocalization? _localizationData = null;
    public Text? _text;
    public string _key = "";

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            Refresh();
        }
    }

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(LocalizeText), this);
        _text ??= GetComponent<Text>();
        if (_localizationData != null)
            _localizationData.OnChangeLocale += Refresh;
        Refresh();
    }

    public void Refresh()
    {
        // Key may be set before Awake has injected the service; it is then only stored, and
        // Awake's own Refresh shows it.
        if (_text != null && _localizationData != null)
            _text.Value = _localizationData.Get(_key);
    }

    protected override void OnDestroy()
    {
        if (_localizationData != null)
            _localizationData.OnChangeLocale -= Refresh;
    }
}

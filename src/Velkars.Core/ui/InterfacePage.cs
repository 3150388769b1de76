using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.UI;

/// <summary>
/// The language list of the settings page: at start the entries under <see cref="_gridTransform"/> are put in
/// the order of their language names and the current language's entry is marked; choosing an entry makes its
/// language current in the tables and stores it as the player's choice.
/// </summary>
public class InterfacePage : Behaviour
{
    public List<UiLanguageItem> _languageItems = new();
    public Transform? _gridTransform;

    public IReadOnlyList<UiLanguageItem> LanguageItems => _languageItems;

    protected override void Start()
    {
        Transform grid = _gridTransform ?? Transform;
        _languageItems = grid.GameObject.GetComponentsInChildren<UiLanguageItem>(includeInactive: true)
            .OrderBy(i => i._language, StringComparer.Ordinal).ToList();
        string current = LocalizationManager.CurrentLanguage;
        for (int i = 0; i < _languageItems.Count; i++)
        {
            UiLanguageItem item = _languageItems[i];
            item._interfacePage = this;
            item.MarkSelection(item._language == current);
            item.Transform.SetSiblingIndex(i);
        }
    }

    public void SelectItem(UiLanguageItem item)
    {
        LocalizationManager.CurrentLanguage = item._language;
        PlayerPrefs.SetString(LocalizationManager.LanguagePrefKey, item._language);
    }
}

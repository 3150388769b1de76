using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI;

/// <summary>
/// Picks the language on a start without a stored choice, two frames after it starts: the stored choice when
/// there is one; otherwise, with <see cref="_autoSelectLanguage"/>, the device language (Belarusian, Russian and
/// Ukrainian give "Russian", Japanese "Japan", any other its English name), else <see cref="StartLanguage"/>.
/// The automatic choice is not stored, so it is made again on every start without a stored choice; the log calls
/// it the first start only on the device's first start (the device preference "StartLanguageChosen" is stored
/// then, and only tells later starts apart).
/// </summary>
public class StartLanguageChooser : Behaviour
{
    public const string NoLanguage = "No langugage: ";
    public const string FirstStartLog = "First start: the device language gives the texts in ";
    public const string DeviceLanguageLog = "Language: no stored choice, the device language gives the texts in ";

    public const string ChosenOnceKey = "StartLanguageChosen";

    public bool _autoSelectLanguage = true;
    public SystemLanguage StartLanguage = SystemLanguage.English;

    protected override void Start() => StartRoutine(ChooseLater());

    private IEnumerator ChooseLater()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        Choose();
    }

    public void Choose()
    {
        if (PlayerPrefs.HasKey(LocalizationManager.LanguagePrefKey))
        {
            LocalizationManager.CurrentLanguage = PlayerPrefs.GetString(LocalizationManager.LanguagePrefKey);
            return;
        }
        if (!_autoSelectLanguage)
        {
            string name = StartLanguage.ToString();
            if (LocalizationManager.HasLanguage(name))
                LocalizationManager.CurrentLanguage = name;
            else
                Log.Error(NoLanguage + name);
            return;
        }
        string chosen = DeviceLanguageName(Application.SystemLanguage);
        bool first = !PlayerPrefs.HasKey(ChosenOnceKey);
        if (first)
            PlayerPrefs.SetInt(ChosenOnceKey, 1);
        Log.Info((first ? FirstStartLog : DeviceLanguageLog) + chosen);
        LocalizationManager.CurrentLanguage = chosen;
    }

    /// <summary>The language name a device language stands for.</summary>
    public static string DeviceLanguageName(SystemLanguage language) => language switch
    {
        SystemLanguage.Belarusian or SystemLanguage.Russian or SystemLanguage.Ukrainian => "Russian",
        SystemLanguage.Japanese => "Japan",
        _ => language.ToString(),
    };
}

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

/// <summary>One entry of the language list: its selection mark shows exactly while its language is current; pressing it chooses it.</summary>
public class UiLanguageItem : Behaviour
{
    public InterfacePage? _interfacePage;
    public Image? _selection;
    public Image? _icon;
    public string _language = "";

    public string Language => _language;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        button?.OnClick.AddListener(ClickSelection);
    }

    protected override void Update() => MarkSelection(_language == LocalizationManager.CurrentLanguage);

    public void MarkSelection(bool selection) => _selection.SetActive(selection);

    public void ClickSelection() => _interfacePage?.SelectItem(this);
}

/// <summary>A settings toggle that stands for one language name; the settings screen reads both.</summary>
public class LanguageToggle : Behaviour
{
    public string langKey = "";
    public Toggle? toggle;

    public string LangKey => langKey;

    public Toggle? Toggle => toggle;

    /// <summary>Takes the toggle of its own object when none is set.</summary>
    public void Initialize() => toggle ??= GetComponent<Toggle>();
}

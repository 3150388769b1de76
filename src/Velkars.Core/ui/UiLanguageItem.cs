using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI;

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

using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Services;
using Velkars.Shared.Records;
using Velkars.Store;

namespace Velkars.Menu;

/// <summary>
/// Sends the player to the bank: switches the menu to the bank, waits two frame ends for its panel to open and
/// selects the tab that sells what is missing (0 subscriptions, 1 soft-currency packs, 2 hard-currency packs).
/// </summary>
public class MainMenuUiTransfer : Behaviour
{
    public const int SubscriptionsTab = 0;
    public const int SoftPacksTab = 1;
    public const int HardPacksTab = 2;
    public const string MaskObjectName = "OptionsPanelUI_MASK";

    /// <summary>Goes to the bank tab of a short currency; only soft and hard currency have one.</summary>
    public void OnAcceptGoingToBank(CurrencyType currency)
    {
        if (currency == CurrencyType.SOFT)
            OnAcceptGoingToBankSoft();
        else if (currency == CurrencyType.HARD)
            OnAcceptGoingToBankGold();
    }

    public void OnAcceptGoingToBankSoft() => GoToBank("Buy_for_soft_click", SoftPacksTab);

    public void OnAcceptGoingToBankGold() => GoToBank("Buy_for_hard_click", HardPacksTab);

    public void OpenSubscriptions() => StartRoutine(OpenTabByIndex(SubscriptionsTab));

    public void OpenCCPacks() => StartRoutine(OpenTabByIndex(SoftPacksTab));

    public void OpenQVPacks() => StartRoutine(OpenTabByIndex(HardPacksTab));

    private void GoToBank(string source, int tab)
    {
        AnalyticsHelpers.LastTransferToPremiumShop = source;
        Analytic.PremiumShopClick(source, AnalyticsHelpers.SessionNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartRoutine(OpenTabByIndex(tab));
    }

    /// <summary>Shows the bank, then, two frame ends later, its tab <paramref name="index"/>.</summary>
    public IEnumerator OpenTabByIndex(int index)
    {
        FindObjectOfType<MainMenuUiState>()?.ChangeState(UserInterfaceState.PremiumMenu, false);
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        MainMenuUiPanel? entry = FindObjectOfType<MainMenuUiBehaviour>()?.GetPanelByState(UserInterfaceState.PremiumMenu);
        MainMenuUiPremiumMenuBehaviour? bank = entry?.Panel?.GetComponent<MainMenuUiPremiumMenuBehaviour>();
        TabPanel? tabs = bank?.GetComponent<TabPanel>();
        if (tabs == null)
            yield break;
        tabs.OpenCustomTab(index);
        GameObject.Find(MaskObjectName)?.SetActive(false);
    }
}

/// <summary>
/// A page switcher driven by a toggle group: the page whose place among its siblings equals the place of the
/// group's first toggle that is on is shown, the others are hidden.
/// </summary>
public class TabPanel : Behaviour
{
    public Transform? _pagesContainer;
    public ToggleGroup? _toggleGroup;
    [NonSerialized] private readonly List<Transform> _pages = new();

    public IReadOnlyList<Transform> Pages => _pages;

    protected override void Awake()
    {
        _pages.Clear();
        if (_pagesContainer != null)
            for (int i = 0; i < _pagesContainer.ChildCount; i++)
                _pages.Add(_pagesContainer.GetChild(i));
    }

    /// <summary>Switches every tab off, then focuses and switches on tab <paramref name="index"/>.</summary>
    public void OpenCustomTab(int index)
    {
        if (_toggleGroup == null)
            return;
        CustomTabs.Open(_toggleGroup, _toggleGroup.GetComponent<CustomTabs>()?.customTabs, index);
    }

    protected override void Update()
    {
        Toggle? on = _toggleGroup?.GetFirstActiveToggle();
        if (on == null)
            return;
        int active = on.Transform.GetSiblingIndex();
        foreach (Transform page in _pages)
        {
            if (page == null || !IsValid(page))
                continue;
            bool show = page.GetSiblingIndex() == active;
            if (page.GameObject.ActiveSelf != show)
                page.GameObject.SetActive(show);
            if (page.GetComponent<CustomTab>() is { } tab)
                tab.Active = show;
        }
    }
}

/// <summary>The tabs of a toggle group, in tab order: the tab of the toggle that is on shows its container.</summary>
public class CustomTabs : Behaviour
{
    public List<CustomTab> _customTabs = new();
    public ToggleGroup? _toogleGroup;
    private bool _started;

    public List<CustomTab> customTabs => _customTabs;

    public void OpenCustomTab(int index)
    {
        _toogleGroup ??= GetComponent<ToggleGroup>();
        if (_toogleGroup != null)
            Open(_toogleGroup, _customTabs, index);
    }

    internal static void Open(ToggleGroup group, IReadOnlyList<CustomTab>? tabs, int index)
    {
        group.SetAllTogglesOff();
        if (tabs == null || index < 0 || index >= tabs.Count)
            return;
        foreach (CustomTab tab in tabs)
            if (tab.GetComponent<Toggle>() is { } off)
                off.IsOn = false;
        if (tabs[index].GetComponent<Toggle>() is { } toggle)
        {
            toggle.Select();
            toggle.IsOn = true;
        }
    }

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            _toogleGroup ??= GetComponent<ToggleGroup>();
        }
        if (_toogleGroup == null || !_toogleGroup.AnyTogglesOn())
            return;
        foreach (CustomTab tab in _customTabs)
            tab.Active = false;
        _toogleGroup.GetFirstActiveToggle()?.GetComponent<CustomTab>()?.SetActiveContainer(true);
    }
}

/// <summary>One tab: while active it shows its container.</summary>
public class CustomTab : Behaviour
{
    public GameObject? activeContainer;
    public bool _active;

    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            OnActiveChanged();
        }
    }

    public void SetActiveContainer(bool isActive) => Active = isActive;

    private void OnActiveChanged()
    {
        if (activeContainer != null && activeContainer.IsAlive && activeContainer.ActiveSelf != _active)
            activeContainer.SetActive(_active);
    }
}

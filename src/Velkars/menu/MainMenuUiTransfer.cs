using System.Collections;
using Velkars.Engine.Core;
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

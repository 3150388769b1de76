using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// The menu panel of the seven-day page: closes it by the back key and opens it once by itself when a day can
/// be claimed, the menu tutorial is over and claims can go out.
/// </summary>
public class DailyRewardsPanelController : MainMenuUiPanelBase
{
    public GameObject? page;
    [NonSerialized] private MainMenuUiMainPanelBehaviour? _hub;
    [NonSerialized] private MainMenuUiState? _uiState;
    [NonSerialized] public bool isOpenedToday;

    protected override void Start()
    {
        _hub = FindObjectOfType<MainMenuUiMainPanelBehaviour>(true);
        _uiState = FindObjectOfType<MainMenuUiState>();
        // The claim panel of the normal track opens the screen by the same rules and waits while it is shown;
        // one of the two opening it is enough.
        if (FindObjectsOfType<DailyRewardsInterface>().Any(i => i.DailyRewardsType == DailiyRewardInitializer.DAILY_NORMAL_KEY))
            return;
        int day = DailyRewardsServices.Refresh(DailiyRewardInitializer.DAILY_NORMAL_KEY);
        if (day != 0 && !isOpenedToday && DailyRewardsGate.MayOpenByItself() && !DailyRewardsServices.IsOffline)
        {
            isOpenedToday = true;
            DailyRewardsGate.OpenByItself(DailyRewardsGate.WaitingReward(DailiyRewardInitializer.DAILY_NORMAL_KEY), () => _hub?.OpenDailyBonuses(),
                () => IsAlive && DailyRewardsServices.Refresh(DailiyRewardInitializer.DAILY_NORMAL_KEY) != 0 && !DailyRewardsServices.IsOffline);
        }
    }

    private bool PageShown => page == null || page.ActiveInHierarchy;

    public override void OnTryReturnByEscape()
    {
        if (PageShown && !PopupsStatesHolder.IsPopupOpenOverScreens)
            CloseRewardsWindow();
    }

    public void CloseRewardsWindow() => (_uiState ?? UiState)?.RemoveState(UserInterfaceState.DailyRewards);
}

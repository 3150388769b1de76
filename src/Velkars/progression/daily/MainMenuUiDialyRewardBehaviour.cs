/*
 * Connects the claim panel's buttons and the back key to a DailyRewardsInterface. Each time the
 * panel is enabled it initializes the rewards, has the interface show its controls and logs the
 * result. Clicks are passed to the interface, while the back key removes the DailyRewards state
 * directly.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>The menu panel of the daily-rewards state: claim, back and the development reset.</summary>
public class MainMenuUiDialyRewardBehaviour : MainMenuUiPanelBase
{
    public DailyRewardsInterface? _dailyRewardsInterface;
    public GameObject? ResetButton;
    [NonSerialized] private MainMenuUiState? _uiStateBehaviour;

    protected override void Awake()
    {
        _uiStateBehaviour = FindObjectOfType<MainMenuUiState>();
        // Searches only if no interface was assigned; the object's name must then equal the
        // interface's DailyRewardsType.
        _dailyRewardsInterface ??= FindObjectsOfType<DailyRewardsInterface>().FirstOrDefault(i => i.DailyRewardsType == GameObject.Name);
    }

    public const string ShownReady = "Daily rewards shown: day {0} can be claimed";
    public const string ShownWaiting = "Daily rewards shown: the next day opens in {0}";

    protected override void OnEnable()
    {
        ResetButton?.SetActive(Velkars.Engine.Platform.Application.IsEditor);
        // Without an interface or its rewards the panel still opens, but nothing is refreshed or
        // logged.
        if (_dailyRewardsInterface?.Rewards is not { } rewards)
            return;
        rewards.Initialize();   // the countdown counts from the game clock's time of showing
        _dailyRewardsInterface.ShowControls();
        Log.Info(rewards.AnyRewarIsAwailable()
            ? string.Format(CultureInfo.InvariantCulture, ShownReady, rewards.CurrentDay)
            : string.Format(CultureInfo.InvariantCulture, ShownWaiting, DailyRewardsServices.Countdown(_dailyRewardsInterface.Remaining)));
    }

    public override void OnTryReturnByEscape()
    {
        // While a pop-up lies over the screens, the back key leaves this panel open.
        if (!PopupsStatesHolder.IsPopupOpenOverScreens)
            ReturnBack();
    }

    public override void ReturnBack() => (_uiStateBehaviour ?? UiState)?.RemoveState(UserInterfaceState.DailyRewards);

    public void OnClaimClick() => _dailyRewardsInterface?.OnClaimClick();

    public void OnBackClick() => _dailyRewardsInterface?.CloseDialy();

    public void OnResetClick() => _dailyRewardsInterface?.OnResetClick();
}

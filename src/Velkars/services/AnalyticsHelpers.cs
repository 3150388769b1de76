using System.Globalization;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Services;

/// <summary>Analytics of the menu's screens: which screen is open and how long the one before was shown.</summary>
public static class AnalyticsHelpers
{
    private static UserInterfaceState _menu = UserInterfaceState.Nothing;
    private static float _openedAt;

    /// <summary>The screen recorded last.</summary>
    public static UserInterfaceState CurrentMenu => _menu;

    /// <summary>The source label of the last transfer to the bank.</summary>
    public static string LastTransferToPremiumShop = "";

    /// <summary>The player's session counter (0 without a player state).</summary>
    public static int SessionNumber => ContainerHolder.Container.Resolve<PlayerIdentityModule>()?.SessionNumber() ?? 0;

    /// <summary>Records <paramref name="menu"/> as the open screen and reports the time spent on the screen left.</summary>
    public static void ChangeMenu(UserInterfaceState menu, float timeStamp)
    {
        if (_menu != UserInterfaceState.Nothing && _menu != menu)
        {
            float spent = Math.Max(0, timeStamp - _openedAt);
            Analytic.ScreenVisited(_menu.ToString(), spent.ToString("0.0", CultureInfo.InvariantCulture),
                SessionNumber.ToString(CultureInfo.InvariantCulture));
        }
        _menu = menu;
        _openedAt = timeStamp;
    }

    public const string AdsShowedEvent = "Ads:Showed";
    public const string AdsFailedEvent = "Ads:Failed";

    /// <summary>The design event of an advert shown by <paramref name="adShower"/>, finished or not.</summary>
    public static void GA_SendOnAdsShowed(Ads.IAdShower adShower, bool isShowed) =>
        GameStatistics.DesignEvent(AdsShowedEvent + ":" + adShower.Placement + ":" + (isShowed ? "True" : "False"), PlayerLevel());

    /// <summary>The design event of an advert of <paramref name="adShower"/> that failed.</summary>
    public static void GA_SendOnAdsFailed(Ads.IAdShower adShower) =>
        GameStatistics.DesignEvent(AdsFailedEvent + ":" + adShower.Placement, PlayerLevel());

    private static int PlayerLevel() => Progression.KR_PlayerInfo.instance?.playerLevel ?? -1;
}

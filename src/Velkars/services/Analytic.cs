using Velkars.Engine.Core;

namespace Velkars.Services;

/// <summary>
/// The analytics event vocabulary. There is no analytics provider on the desktop yet: each event is written to
/// the log as "Analytics: NAME key=value ...".
/// </summary>
public static class Analytic
{
    public const string SpentTime = "SpentTime";

    public static void GameLaunch() => Send("Game_Launch");

    public static void ShowLoading(string spentTime) => Send("Show_Loading", (SpentTime, spentTime));

    public static void ShowGDPR(string spentTime) => Send("Show_GDPR", (SpentTime, spentTime));

    public static void AcceptGDPR(string spentTime) => Send("Accept_GDPR", (SpentTime, spentTime));

    public static void PreloaderDestroy(string spentTime, int sessionNumber) =>
        Send("Preloader_Destroy", (SpentTime, spentTime), ("Session_number", sessionNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The player left a battle of the round type.</summary>
    public static void LeaveFromRound(string roundType) => Send("Leave_From_Round", ("RoundType", roundType));

    /// <summary>An advert of a placement was watched to its end (<paramref name="finished"/>) or closed early.</summary>
    public static void VideoWatched(string placement, string sessionNumber, int playerLevel, string experimentGroup, bool finished) =>
        Send("VideoWatch", ("Placement", placement), ("Session_number", sessionNumber),
            ("Player_lvl", playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("EXPERIMENT_GROUP", experimentGroup),
            ("VIDEO_FINISHED", finished ? "true" : "false"));

    /// <summary>An advert of a placement failed after it started.</summary>
    public static void VideoAdsFailed(string placement, string sessionNumber, int playerLevel, string experimentGroup) =>
        Send("VideoAdsFailed", ("Placement", placement), ("Session_number", sessionNumber),
            ("Player_lvl", playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("EXPERIMENT_GROUP", experimentGroup));

    /// <summary>A menu screen was left after <paramref name="spentTime"/> seconds on it.</summary>
    public static void ScreenVisited(string screen, string spentTime, string sessionNumber) =>
        Send("Screen_Visited", ("Screen", screen), (SpentTime, spentTime), ("Session_number", sessionNumber));

    /// <summary>The player went to the bank from <paramref name="source"/>.</summary>
    public static void PremiumShopClick(string source, string sessionNumber) =>
        Send("Premium_shop_click", ("Source", source), ("Session_number", sessionNumber));

    /// <summary>A currency was spent on an item.</summary>
    public static void CurrencySpent(string currency, string itemType, string itemId, string amount, string sessionNumber, int playerLevel) =>
        Send("Currency_Spent", ("Currency", currency), ("ItemType", itemType), ("ItemId", itemId), ("Amount", amount),
            ("Session_number", sessionNumber), ("Level", playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("TotalTime", Velkars.Engine.Core.Time.RealtimeSinceStartup.ToString("0", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Raised with each event's name and parameters.</summary>
    public static event Action<string, IReadOnlyList<(string Key, string Value)>> OnEvent = (_, _) => { };

    private static void Send(string name, params (string Key, string Value)[] parameters)
    {
        Log.Info("Analytics: " + name + string.Concat(parameters.Select(p => " " + p.Key + "=" + p.Value)));
        OnEvent(name, parameters);
    }
}

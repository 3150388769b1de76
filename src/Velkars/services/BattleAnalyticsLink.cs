using Velkars.Battle;
using Velkars.Links;
using Velkars.Menu;
using Velkars.Weapons;

namespace Velkars.Services;

/// <summary>The battle's analytics as the services report them: <see cref="AnalyticsHelpers"/>, <see cref="Analytic"/> and <see cref="GameStatistics"/>.</summary>
public sealed class BattleAnalyticsLink : IBattleAnalytics
{
    public RoundType CurrentGameMode { get => AnalyticsHelpers.CurrentGameMode; set => AnalyticsHelpers.CurrentGameMode = value; }
    public bool IsCustomGame { get => AnalyticsHelpers.IsCustomGame; set => AnalyticsHelpers.IsCustomGame = value; }
    public float MatchStartTimeStamp => AnalyticsHelpers.MatchStartTimeStamp;
    public int Kills { get => AnalyticsHelpers.Kills; set => AnalyticsHelpers.Kills = value; }
    public int Deaths { get => AnalyticsHelpers.Deaths; set => AnalyticsHelpers.Deaths = value; }

    public void SendHangarStartsAnalytics() => AnalyticsHelpers.SendHangarStartsAnalytics();
    public void SendAnalyticsBattleStart() => AnalyticsHelpers.SendAnalyticsBattleStart();
    public void RoundEndsEvent(float timeFromMatchStarted) => AnalyticsHelpers.RoundEndsEvent(timeFromMatchStarted);
    public void SendAnalyticByLeaveFromRound(RoundType roundType) => AnalyticsHelpers.SendAnalyticByLeaveFromRound(roundType);
    public void TrackMatchFinished(string result) => AnalyticsHelpers.TrackMatchFinished(result);
    public void TrackQuitFromBattle(string abandonType) => AnalyticsHelpers.TrackQuitFromBattle(abandonType);
    public void Disconnect() => AnalyticsHelpers.Disconnect();
    public void ChangeMenu(UserInterfaceState menu, float timeStamp) => AnalyticsHelpers.ChangeMenu(menu, timeStamp);
    public void SendShotByWeapon(WeaponClassification weaponType) => AnalyticsHelpers.SendShotByWeapon(weaponType);
    public void SendShotHitByWeapon(WeaponClassification weaponType) => AnalyticsHelpers.SendShotHitByWeapon(weaponType);
    public void SendDamageByWeapon(WeaponClassification weaponType, int damage) => AnalyticsHelpers.SendDamageByWeapon(weaponType, damage);

    public void GameLaunch() => Analytic.GameLaunch();
    public void ShowLoading(string spentTime) => Analytic.ShowLoading(spentTime);
    public void BattleTutorialStated(string spentTime) => Analytic.BattleTutorialStated(spentTime);
    public void InMatchKill(string killerPlaneType, string killerWeaponType, string gameMode, string distanceToTarget,
        string victimShipType, string playerLvl, string playersInMatch, string roundTime, string roundScore) =>
        Analytic.InMatchKill(killerPlaneType, killerWeaponType, gameMode, distanceToTarget, victimShipType, playerLvl,
            playersInMatch, roundTime, roundScore);

    public void OnBattleStart(string aircraftId, int playerLevel) => GameStatistics.OnBattleStart(aircraftId, playerLevel);
    public void OnTutorialStep(int stepId) => GameStatistics.OnTutorialStep(stepId);
    public void OnStopTutorial() => GameStatistics.OnStopTutorial();
}

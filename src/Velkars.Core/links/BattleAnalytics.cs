using Velkars.Battle;
using Velkars.Menu;
using Velkars.Weapons;

namespace Velkars.Links;

/// <summary>
/// The analytics events and counters a battle reports: the round's mode and counters, shots and hits by weapon
/// class, kills, the tutorial's steps, the loading screen. The services side implements it; app/ installs it at
/// start-up.
/// </summary>
public interface IBattleAnalytics
{
    RoundType CurrentGameMode { get; set; }
    bool IsCustomGame { get; set; }
    /// <summary>When the running match started (game time), 0 outside a match.</summary>
    float MatchStartTimeStamp { get; }
    int Kills { get; set; }
    int Deaths { get; set; }

    void SendHangarStartsAnalytics();
    void SendAnalyticsBattleStart();
    void RoundEndsEvent(float timeFromMatchStarted);
    void SendAnalyticByLeaveFromRound(RoundType roundType);
    void TrackMatchFinished(string result);
    void TrackQuitFromBattle(string abandonType);
    void Disconnect();
    void ChangeMenu(UserInterfaceState menu, float timeStamp);
    void SendShotByWeapon(WeaponClassification weaponType);
    void SendShotHitByWeapon(WeaponClassification weaponType);
    void SendDamageByWeapon(WeaponClassification weaponType, int damage);

    void GameLaunch();
    void ShowLoading(string spentTime);
    void BattleTutorialStated(string spentTime);
    void InMatchKill(string killerPlaneType, string killerWeaponType, string gameMode, string distanceToTarget,
        string victimShipType, string playerLvl, string playersInMatch, string roundTime, string roundScore);

    void OnBattleStart(string aircraftId, int playerLevel);
    void OnTutorialStep(int stepId);
    void OnStopTutorial();
}

/// <summary>The installed battle analytics; until start-up installs one, events go nowhere and counters are kept here.</summary>
public static class BattleAnalytics
{
    public static IBattleAnalytics Current { get; set; } = new Unconnected();

    private sealed class Unconnected : IBattleAnalytics
    {
        public RoundType CurrentGameMode { get; set; }
        public bool IsCustomGame { get; set; }
        public float MatchStartTimeStamp => 0f;
        public int Kills { get; set; }
        public int Deaths { get; set; }
        public void SendHangarStartsAnalytics() { }
        public void SendAnalyticsBattleStart() { }
        public void RoundEndsEvent(float timeFromMatchStarted) { }
        public void SendAnalyticByLeaveFromRound(RoundType roundType) { }
        public void TrackMatchFinished(string result) { }
        public void TrackQuitFromBattle(string abandonType) { }
        public void Disconnect() { }
        public void ChangeMenu(UserInterfaceState menu, float timeStamp) { }
        public void SendShotByWeapon(WeaponClassification weaponType) { }
        public void SendShotHitByWeapon(WeaponClassification weaponType) { }
        public void SendDamageByWeapon(WeaponClassification weaponType, int damage) { }
        public void GameLaunch() { }
        public void ShowLoading(string spentTime) { }
        public void BattleTutorialStated(string spentTime) { }
        public void InMatchKill(string killerPlaneType, string killerWeaponType, string gameMode, string distanceToTarget,
            string victimShipType, string playerLvl, string playersInMatch, string roundTime, string roundScore) { }
        public void OnBattleStart(string aircraftId, int playerLevel) { }
        public void OnTutorialStep(int stepId) { }
        public void OnStopTutorial() { }
    }
}

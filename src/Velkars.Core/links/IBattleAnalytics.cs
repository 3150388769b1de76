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

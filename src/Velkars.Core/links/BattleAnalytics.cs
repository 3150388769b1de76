/*
 * Gives reporting code one static access point that holds a working object from first use, so a
 * call needs no null check before an implementation is installed.
 */
using Velkars.Battle;
using Velkars.Menu;
using Velkars.Weapons;

namespace Velkars.Links;

/// <summary>The installed battle analytics; until start-up installs one, events go nowhere and counters are kept here.</summary>
public static class BattleAnalytics
{
    /// <summary>
    /// Setting this swaps the whole object and copies nothing across: with Kills at 3 in the old
    /// one, the next read gives the new one's own count.
    /// </summary>
    public static IBattleAnalytics Current { get; set; } = new Unconnected();

    private sealed class Unconnected : IBattleAnalytics
    {
        /// <summary>
        /// Real storage, unlike the events below, so a value written here reads back and Kills++
        /// counts up from 0.
        /// </summary>
        public RoundType CurrentGameMode { get; set; }
        public bool IsCustomGame { get; set; }
        /// <summary>
        /// Fixed at zero, so a clock reading of 95 minus this gives 95, not the time since the
        /// match began.
        /// </summary>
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
        /// <summary>
        /// Resets nothing: Kills and Deaths carry over into the next battle unless the caller sets
        /// them to zero.
        /// </summary>
        public void OnBattleStart(string aircraftId, int playerLevel) { }
        public void OnTutorialStep(int stepId) { }
        public void OnStopTutorial() { }
    }
}

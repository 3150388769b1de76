/*
 * Keeps gameplay statistics in static counters and turns them into analytics calls, so other code
 * can report without holding a reference to the component. Start loads the stored session counts
 * and subscribes to scene events; a battle then runs from SendAnalyticsBattleStart through the
 * shot, hit and damage calls to RoundEndsEvent and the leave methods. A nonzero
 * MatchStartTimeStamp marks a running match: SendAnalyticsBattleStart sets it, while
 * TrackMatchFinished and TrackQuitFromBattle clear it. Pause and quit test it to decide whether an
 * abandoned match must be reported as well as the session. Senders read the counters first and
 * clear them afterwards, so the order of calls decides which numbers an event carries.
 */
using System.Globalization;
using Velkars.Battle;
using Velkars.Battle.Rounds;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Menu;
using Velkars.Services.Ads;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Prefs;
using Velkars.Weapons;

namespace Velkars.Services;

/// <summary>
/// The analytics bookkeeper: the session and battle counters the game updates as things happen, turned into the
/// analytics events at battle start, round end, leaving a round, abandoning a match, screen changes, hangar
/// start, currency gains, adverts and session status. One component lives for the whole run: when it starts
/// it loads and advances the session counters, sets the design service's dimensions, hooks the purchase
/// reports and times scene loads; at quit or pause it reports the session (and an abandoned match).
/// </summary>
public partial class AnalyticsHelpers : Behaviour
{
    // ---- session counters (profile preferences) ----

    public const string SESSION_NUMBER_NAME = "sessions_count";
    /// <summary>
    /// These strings are the storage keys of the counters. If one changes, LoadSessionCounters no
    /// longer finds the old value and starts again from its default of 0.
    /// </summary>
    public const string FB_SESSION_NUMBER_NAME = "fb_sessions_count";
    public const string BATTLES_TOTAL_NAME = "battles_total";
    public const string RAID_ATTEMPTS_KEY = "RAID_ATTEMPTS";
    public const string WAS_FIRST_PURCHASE_NAME = "was_first_purchase";

    /// <summary>Earlier sessions of this player (0 in the first run and before the component has started).</summary>
    private static readonly WorldLocal<int> SessionNumberSlot = new(static () => default, heldByHost: true);
    /// <summary>
    /// The property only forwards to its slot, and the lambda given to the slot supplies the
    /// starting value. The other counters follow the same pattern, so a new one needs a slot, a
    /// property and a line in ResetAll.
    /// </summary>
    public static int SessionNumber { get => SessionNumberSlot.Value; set => SessionNumberSlot.Value = value; }
    private static readonly WorldLocal<int> FBSessionNumberSlot = new(static () => default, heldByHost: true);
    public static int FBSessionNumber { get => FBSessionNumberSlot.Value; set => FBSessionNumberSlot.Value = value; }
    private static readonly WorldLocal<int> RaidAttemptsSlot = new(static () => default, heldByHost: true);
    public static int RaidAttempts { get => RaidAttemptsSlot.Value; set => RaidAttemptsSlot.Value = value; }
    private static readonly WorldLocal<int> BattlesTotalSlot = new(static () => default, heldByHost: true);
    /// <summary>
    /// Counts battles over all runs. It is loaded from the preferences at start and written back by
    /// AddBattle, unlike _battlesPerSession, which lives in memory only.
    /// </summary>
    private static int _battlesTotal { get => BattlesTotalSlot.Value; set => BattlesTotalSlot.Value = value; }

    // ---- battle counters ----

    private static readonly WorldLocal<RoundType> CurrentGameModeSlot = new(static () => default!, heldByHost: true);
    /// <summary>
    /// Events read the mode at the moment they are sent, so it has to be set before
    /// SendAnalyticsBattleStart and stay unchanged until the leave events have gone out.
    /// </summary>
    public static RoundType CurrentGameMode { get => CurrentGameModeSlot.Value; set => CurrentGameModeSlot.Value = value; }
    /// <summary>Engine clock when the battle start was sent; 0 while no match runs.</summary>
    private static readonly WorldLocal<float> MatchStartTimeStampSlot = new(static () => default, heldByHost: true);
    /// <summary>
    /// Also serves as the flag for a running match: TrackMatchFinished, OnApplicationPause and
    /// OnApplicationQuit compare it with 0. Clearing it early suppresses the abandon event and
    /// makes later match times count from the zero of the engine clock.
    /// </summary>
    public static float MatchStartTimeStamp { get => MatchStartTimeStampSlot.Value; set => MatchStartTimeStampSlot.Value = value; }
    private static readonly WorldLocal<int> KillsSlot = new(static () => default, heldByHost: true);
    /// <summary>
    /// Kills and the four counters that follow are zeroed at battle start and again when the match
    /// ends with a result or is abandoned, so they must be read before either end method runs.
    /// </summary>
    public static int Kills { get => KillsSlot.Value; set => KillsSlot.Value = value; }
    private static readonly WorldLocal<int> DeathsSlot = new(static () => default, heldByHost: true);
    public static int Deaths { get => DeathsSlot.Value; set => DeathsSlot.Value = value; }
    private static readonly WorldLocal<int> RocketsAmmoAmountSlot = new(static () => default, heldByHost: true);
    public static int RocketsAmmoAmount { get => RocketsAmmoAmountSlot.Value; set => RocketsAmmoAmountSlot.Value = value; }
    private static readonly WorldLocal<int> FlaresAmountSlot = new(static () => default, heldByHost: true);
    public static int FlaresAmount { get => FlaresAmountSlot.Value; set => FlaresAmountSlot.Value = value; }
    private static readonly WorldLocal<int> DodgeAmountSlot = new(static () => default, heldByHost: true);
    public static int DodgeAmount { get => DodgeAmountSlot.Value; set => DodgeAmountSlot.Value = value; }
    private static readonly WorldLocal<long> TotalInGameTimeSlot = new(static () => default, heldByHost: true);
    public static long TotalInGameTime { get => TotalInGameTimeSlot.Value; set => TotalInGameTimeSlot.Value = value; }
    private static readonly WorldLocal<bool> IsCustomGameSlot = new(static () => default, heldByHost: true);
    public static bool IsCustomGame { get => IsCustomGameSlot.Value; set => IsCustomGameSlot.Value = value; }
    /// <summary>How the player last reached the premium shop (a premium-shop transfer value).</summary>
    private static readonly WorldLocal<string> LastTransferToPremiumShopSlot = new(static () => "", heldByHost: true);
    public static string LastTransferToPremiumShop { get => LastTransferToPremiumShopSlot.Value; set => LastTransferToPremiumShopSlot.Value = value; }
    private static readonly WorldLocal<int> PlayerPrimaryDamageSlot = new(static () => default, heldByHost: true);
    /// <summary>
    /// The damage, hit and shot counters are not cleared at battle start or match end.
    /// WeaponDamagesDone clears the primary and secondary ones and PlaneDamagesDone the ability
    /// ones, each after sending them.
    /// </summary>
    public static int PlayerPrimaryDamage { get => PlayerPrimaryDamageSlot.Value; set => PlayerPrimaryDamageSlot.Value = value; }
    private static readonly WorldLocal<int> PlayerSecondaryDamageSlot = new(static () => default, heldByHost: true);
    public static int PlayerSecondaryDamage { get => PlayerSecondaryDamageSlot.Value; set => PlayerSecondaryDamageSlot.Value = value; }
    private static readonly WorldLocal<int> PlayerPrimaryHitCountSlot = new(static () => default, heldByHost: true);
    public static int PlayerPrimaryHitCount { get => PlayerPrimaryHitCountSlot.Value; set => PlayerPrimaryHitCountSlot.Value = value; }
    private static readonly WorldLocal<int> PlayerSecondaryHitCountSlot = new(static () => default, heldByHost: true);
    public static int PlayerSecondaryHitCount { get => PlayerSecondaryHitCountSlot.Value; set => PlayerSecondaryHitCountSlot.Value = value; }
    private static readonly WorldLocal<int> PlayerPrimaryTotalShotsSlot = new(static () => default, heldByHost: true);
    public static int PlayerPrimaryTotalShots { get => PlayerPrimaryTotalShotsSlot.Value; set => PlayerPrimaryTotalShotsSlot.Value = value; }
    private static readonly WorldLocal<int> PlayerSecondaryTotalShotsSlot = new(static () => default, heldByHost: true);
    public static int PlayerSecondaryTotalShots { get => PlayerSecondaryTotalShotsSlot.Value; set => PlayerSecondaryTotalShotsSlot.Value = value; }
    private static readonly WorldLocal<int> PlayerAbilityDamageSlot = new(static () => default, heldByHost: true);
    public static int PlayerAbilityDamage { get => PlayerAbilityDamageSlot.Value; set => PlayerAbilityDamageSlot.Value = value; }
    private static readonly WorldLocal<int> PlayerAbilityTotalShotsSlot = new(static () => default, heldByHost: true);
    public static int PlayerAbilityTotalShots { get => PlayerAbilityTotalShotsSlot.Value; set => PlayerAbilityTotalShotsSlot.Value = value; }
    private static readonly WorldLocal<int> PlayerAbilityHitCountSlot = new(static () => default, heldByHost: true);
    public static int PlayerAbilityHitCount { get => PlayerAbilityHitCountSlot.Value; set => PlayerAbilityHitCountSlot.Value = value; }
    private static readonly WorldLocal<int> RaidLVLSlot = new(static () => default, heldByHost: true);
    public static int RaidLVL { get => RaidLVLSlot.Value; set => RaidLVLSlot.Value = value; }
    private static readonly WorldLocal<int> BattlesPerSessionSlot = new(static () => default, heldByHost: true);
    private static int _battlesPerSession { get => BattlesPerSessionSlot.Value; set => BattlesPerSessionSlot.Value = value; }
    private static readonly WorldLocal<UserInterfaceState> MenuOpenedSlot = new(static () => UserInterfaceState.Nothing, heldByHost: true);
    /// <summary>
    /// Starts as Nothing, so the first ChangeMenu reports Nothing as the screen that was left.
    /// </summary>
    private static UserInterfaceState _menuOpened { get => MenuOpenedSlot.Value; set => MenuOpenedSlot.Value = value; }
    private static readonly WorldLocal<UserInterfaceState> MenuLeftSlot = new(static () => UserInterfaceState.Nothing, heldByHost: true);
    private static UserInterfaceState _menuLeft { get => MenuLeftSlot.Value; set => MenuLeftSlot.Value = value; }
    private static readonly WorldLocal<float> MenuOpenedTimeStampSlot = new(static () => default, heldByHost: true);
    /// <summary>
    /// Engine clock of the last screen change. It starts at 0, so the first reported screen time is
    /// the full time stamp passed to ChangeMenu.
    /// </summary>
    private static float _menuOpenedTimeStamp { get => MenuOpenedTimeStampSlot.Value; set => MenuOpenedTimeStampSlot.Value = value; }
    private static readonly WorldLocal<bool> IsLoadingTrackedSlot = new(static () => default, heldByHost: true);
    /// <summary>
    /// Set once a load time has been sent for either the main menu or the training level, so at
    /// most one of the two is reported until ResetAll.
    /// </summary>
    private static bool _isLoadingTracked { get => IsLoadingTrackedSlot.Value; set => IsLoadingTrackedSlot.Value = value; }
    private static readonly WorldLocal<System.Diagnostics.Stopwatch?> StopwatchSlot = new(static () => default!, heldByHost: true);
    /// <summary>
    /// Null until a scene has been unloaded; SceneLoaded sends no loading time while it is null.
    /// </summary>
    private static System.Diagnostics.Stopwatch? _stopwatch { get => StopwatchSlot.Value; set => StopwatchSlot.Value = value; }

    public const string AD_WATCH_PATH = "Advertising:AdWatch";
    /// <summary>
    /// Both advert event names are built from AD_WATCH_PATH, so a change to the path renames the
    /// two events together.
    /// </summary>
    public const string AD_Succes = AD_WATCH_PATH + ":Success";
    public const string AD_Failed = AD_WATCH_PATH + ":Failed";

    /// <summary>The screen recorded last.</summary>
    public static UserInterfaceState CurrentMenu => _menuOpened;

    public static int BattlesPerSession => _battlesPerSession;
    public static int BattlesTotal => _battlesTotal;

    /// <summary>Puts every counter back to its start-of-process value (tests).</summary>
    public static void ResetAll()
    {
        // Only the values in memory are reset; counts already written to the profile stay there.
        // The _started flag is not touched either, so a test that wants Start to load the counters
        // again must also call ForgetStart.
        SessionNumber = FBSessionNumber = RaidAttempts = _battlesTotal = _battlesPerSession = 0;
        CurrentGameMode = default;
        MatchStartTimeStamp = 0;
        Kills = Deaths = RocketsAmmoAmount = FlaresAmount = DodgeAmount = 0;
        TotalInGameTime = 0;
        IsCustomGame = false;
        LastTransferToPremiumShop = "";
        PlayerPrimaryDamage = PlayerSecondaryDamage = PlayerPrimaryHitCount = PlayerSecondaryHitCount = 0;
        PlayerPrimaryTotalShots = PlayerSecondaryTotalShots = 0;
        PlayerAbilityDamage = PlayerAbilityTotalShots = PlayerAbilityHitCount = 0;
        RaidLVL = 0;
        _menuOpened = _menuLeft = UserInterfaceState.Nothing;
        _menuOpenedTimeStamp = 0;
        _isLoadingTracked = false;
        _stopwatch = null;
        _firstPurchaseReported = false;
        _validator = null;
    }

    /// <summary>
    /// The invariant culture keeps the text of a number the same whatever the language settings of
    /// the device.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int PlayerLevel() => Utilities.GetPlayerLevel();

    /// <summary>
    /// The aircraft, primary, secondary, camouflage and flares item ids: the hangar loadout's, and where a slot is
    /// empty (a battle before the hangar was ever shown, as the training) the equipped one of the player state.
    /// </summary>
    private static (string Plane, string Primary, string Secondary, string Camo, string Flares) PlayerData()
    {
        // The loadout may be null here. In that case each lookup below gives null and the id comes
        // from KR_Customizer instead.
        KR_LodoutData? loadout = KR_LodoutData.Live;
        // The pattern rejects both null and an empty string, so a missing loadout, an empty slot,
        // an object without KR_Item and a blank itemId all fall back to EquippedId. The fallback
        // works per slot: a filled SHIP slot keeps its own id even when the COLOR slot is empty.
        string Id(ItemClass itemClass, EquipTypes slot) =>
            loadout?.PeekSlot(itemClass)?.GetComponent<KR_Item>()?.itemId is { Length: > 0 } id ? id : KR_Customizer.EquippedId(slot);
        return (Id(ItemClass.SHIP, EquipTypes.Plane), Id(ItemClass.PRIMARYWEAPON, EquipTypes.Cannon), Id(ItemClass.SECONDARYWEAPON, EquipTypes.Missle),
            Id(ItemClass.COLOR, EquipTypes.Camo), Id(ItemClass.ABILITY, EquipTypes.Flare));
    }

    // ---- session counters ----

    /// <summary>Loads the four persistent counters and advances the stored session counts (once per run).</summary>
    public static void LoadSessionCounters()
    {
        // SessionNumber keeps the value as read, while the stored count moves on by one. In the
        // third run the preference holds 2, so events carry 2 and 3 is written for the next run. A
        // second call in the same run would count an extra session, which the _started check in
        // Start prevents.
        SessionNumber = PlayerPrefsProxy.GetInt(SESSION_NUMBER_NAME, 0);
        FBSessionNumber = PlayerPrefsProxy.GetInt(FB_SESSION_NUMBER_NAME, 0);
        _battlesTotal = PlayerPrefsProxy.GetInt(BATTLES_TOTAL_NAME, 0);
        // Only read here; unlike the session counts it is not advanced by starting the game.
        RaidAttempts = PlayerPrefsProxy.GetInt(RAID_ATTEMPTS_KEY, 0);
        StoreCounter(SESSION_NUMBER_NAME, SessionNumber + 1);
        StoreCounter(FB_SESSION_NUMBER_NAME, FBSessionNumber + 1);
    }

    /// <summary>Stores a counter in the profile; a run without a loaded profile (a scene started alone) keeps it in memory.</summary>
    private static void StoreCounter(string key, int value)
    {
        // Without a command processor the write is skipped and the caller's value in memory
        // remains the only copy, so that run does not advance the stored count.
        if (Sync.Commands.SharedLogicCommand.CommandProcessor != null)
            PlayerPrefsProxy.SetInt(key, value);
    }

    // ---- battle ----

    /// <summary>A battle is launched: "Battle_Start", the battle counted, the screen changed to the battle.</summary>
    public static void SendAnalyticsBattleStart()
    {
        // Loadout and level are collected before anything is sent, so the event describes the
        // equipment at launch.
        var data = PlayerData();
        int level = PlayerLevel();
        Analytic.BattleStart(data.Plane, CurrentGameMode.ToString(), Text(SessionNumber), data.Primary, data.Secondary, Text(level), data.Camo, data.Flares);
        AddBattle();
        // One clock reading serves both the screen change and the match start, so the time on the
        // previous screen ends exactly where the match time begins.
        float now = Time.Now;
        ChangeMenu(UserInterfaceState.Battle, now);
        // From here on the match counts as running, and a pause or quit also reports it as
        // abandoned.
        MatchStartTimeStamp = now;
        // The match's own counts start here: kills of an earlier battle (the training's boats) are not this one's.
        Kills = Deaths = RocketsAmmoAmount = FlaresAmount = DodgeAmount = 0;
    }

    public static void AddBattle()
    {
        // Both counts rise together, but only the total is stored, as the session count is meant
        // for this run alone.
        _battlesPerSession++;
        _battlesTotal++;
        StoreCounter(BATTLES_TOTAL_NAME, _battlesTotal);
    }

    /// <summary>Records <paramref name="menu"/> as the open screen and reports the screen left and, once, the launch time.</summary>
    public static void ChangeMenu(UserInterfaceState menu, float timeStamp)
    {
        // The old screen must be saved before the next line overwrites it. Opening the same screen
        // again is not filtered out and reports that screen as left.
        _menuLeft = _menuOpened;
        _menuOpened = menu;
        // The duration needs the previous time stamp, so this must come before
        // _menuOpenedTimeStamp is updated. A screen opened at 12 and left at 30 is reported with
        // 18 seconds.
        Analytic.ScreenVisited(_menuLeft.ToString(), Analytic.Text(timeStamp - _menuOpenedTimeStamp), Text(SessionNumber));
        _menuOpenedTimeStamp = timeStamp;
        // Skips only the launch time; the screen visit above has already been sent.
        if (_isLoadingTracked)
            return;
        string sinceLaunch = Analytic.Text(timeStamp - Battle.Launcher.LoadingScreen.launchTime);
        // In a scene that is neither the main menu nor a training level the flag stays false, so a
        // later screen change can still report the launch time.
        if (Utilities.IsMainMenu())
        {
            _isLoadingTracked = true;
            Analytic.TimeToLoadMenu(sinceLaunch);
        }
        else if (Utilities.IsTrainingLevel())
        {
            _isLoadingTracked = true;
            Analytic.TimeToLoadTutorial(sinceLaunch);
        }
    }

    /// <summary>
    /// The match ends with its result (a survival or mission death, a raid lost or won): the result was reported
    /// with "Round_end", so leaving the battle afterwards is no abandon; the match counters are cleared.
    /// </summary>
    public static void TrackMatchFinished(string result)
    {
        // Without a running match there is nothing to close, so a second call, or one after an
        // abandon, does nothing.
        if (MatchStartTimeStamp == 0)
            return;
        Log.Info($"Analytics: the match ended with its result {result} ({CurrentGameMode}, kills={Text(Kills)}, deaths={Text(Deaths)})");
        // With the start at 0, a later pause or quit sends no abandon event. The damage and shot
        // counters are left for the leave events, which send and clear them.
        MatchStartTimeStamp = 0;
        Kills = Deaths = RocketsAmmoAmount = FlaresAmount = DodgeAmount = 0;
    }

    /// <summary>The match ends without its result: "Match_abandoned" and the match counters cleared.</summary>
    public static void TrackQuitFromBattle(string abandonType)
    {
        // There is no check for a running match here, so the caller must make it, as the pause and
        // quit handlers do. Without one, the match time would be the whole engine clock.
        var data = PlayerData();
        int players = CalculateAllPlayersOrAi();
        float matchTime = Time.Now - MatchStartTimeStamp;
        Analytic.MatchAbandoned(Analytic.Text(matchTime), abandonType, Text(Kills), Text(Deaths), CurrentGameMode.ToString(), Text(players),
            data.Plane, data.Primary, data.Secondary);
        // Cleared only after the event has used it. This also keeps one match from being reported
        // twice: after a minimised game has sent its abandon event, closing the game finds 0 here
        // and sends none.
        MatchStartTimeStamp = 0;
        Kills = Deaths = RocketsAmmoAmount = FlaresAmount = DodgeAmount = 0;
    }

    /// <summary>The vehicles in the scene, players and bots (this edition has no boat bots).</summary>
    public static int CalculateAllPlayersOrAi() => EngineObject.FindObjectsOfType<Vehicles.VehShip>().Count;

    public static void SendAnalyticByLeaveFromRound(RoundType roundType)
    {
        // The weapon and plane events go out for every round type, and a headquarters raid adds
        // its own event on top.
        OnGameLeaveAnalytics();
        if (roundType == RoundType.HQ_RAID)
            SendAnalyticByLeaveFromRaid();
    }

    public static void OnGameLeaveAnalytics()
    {
        // Both calls take the match time from MatchStartTimeStamp, so they give the length of the
        // match only while that is still set.
        WeaponDamagesDone();
        PlaneDamagesDone();
    }

    /// <summary>Seconds in the last raid round and the headquarters destroyed in it (set by the raid mode).</summary>
    private static readonly WorldLocal<Func<float>> LastRaidRoundTimeSlot = new(static () => () => Battle.InGameModeTimer.Instance?.GetLastTimeOfRound(RoundType.HQ_RAID) ?? 0f, heldByHost: true);
    /// <summary>
    /// Holds a function, so the timer is looked up when the raid event is sent and not when the
    /// slot is created. The default gives 0 when no timer instance exists, and another source can
    /// be assigned.
    /// </summary>
    public static Func<float> LastRaidRoundTime { get => LastRaidRoundTimeSlot.Value; set => LastRaidRoundTimeSlot.Value = value; }
    private static readonly WorldLocal<Func<int>> RaidHeadquartersDestroyedSlot = new(static () => () => Battle.Raid.GameModeHQRaid.WAVE_COUNT, heldByHost: true);
    /// <summary>
    /// By default reads WAVE_COUNT at the time of the call. A replacement needs a matching
    /// ClearRaidHeadquarters, or the reset would act on a different counter from the one reported.
    /// </summary>
    public static Func<int> RaidHeadquartersDestroyed { get => RaidHeadquartersDestroyedSlot.Value; set => RaidHeadquartersDestroyedSlot.Value = value; }
    private static readonly WorldLocal<Action> ClearRaidHeadquartersSlot = new(static () => () => Battle.Raid.GameModeHQRaid.WAVE_COUNT = 0, heldByHost: true);
    public static Action ClearRaidHeadquarters { get => ClearRaidHeadquartersSlot.Value; set => ClearRaidHeadquartersSlot.Value = value; }

    public static void SendAnalyticByLeaveFromRaid()
    {
        var data = PlayerData();
        // The time and the destroyed count are fetched through the replaceable functions while the
        // arguments are built, which has to happen before the count is cleared below.
        Analytic.RaidFinished(LastRaidRoundTime(), RaidHeadquartersDestroyed(), data.Plane, data.Primary, data.Secondary, PlayerLevel(),
            RaidAttempts, RaidLVL);
        // Resets the count after sending, so with the default functions the next raid starts from
        // 0 instead of adding to this one.
        ClearRaidHeadquarters();
    }

    /// <summary>
    /// Hits per shot as a whole percentage: 0 without shots (whatever the hits), never above 100 (a projectile
    /// that hits several targets counts one shot).
    /// </summary>
    public static int Accuracy(int hits, int shots)
    {
        // Guards the division against zero shots and also turns negative counts into 0, so 5 hits
        // with 0 shots give 0.
        if (shots <= 0 || hits <= 0)
            return 0;
        // Widening to long before multiplying avoids an int overflow, which would begin at
        // 21,474,837 hits. The division drops the fraction, so 2 hits from 3 shots give 66.
        long percent = (long)hits * 100 / shots;
        // Caps cases such as 7 hits from 5 shots, where 140 becomes 100. The result lies between 0
        // and 100 and so fits an int.
        return (int)Math.Min(100, percent);
    }

    public static void WeaponDamagesDone()
    {
        var data = PlayerData();
        float matchTime = Time.Now - MatchStartTimeStamp;
        Analytic.WeaponDamagesDone(matchTime, PlayerPrimaryDamage, Accuracy(PlayerPrimaryHitCount, PlayerPrimaryTotalShots),
            PlayerSecondaryDamage, Accuracy(PlayerSecondaryHitCount, PlayerSecondaryTotalShots), data.Primary, data.Secondary,
            CurrentGameMode.ToString(), PlayerLevel());
        // Clearing after sending makes the next event cover only what has happened since; a second
        // call straight away reports zero damage and accuracy.
        PlayerPrimaryDamage = PlayerPrimaryHitCount = PlayerPrimaryTotalShots = 0;
        PlayerSecondaryDamage = PlayerSecondaryHitCount = PlayerSecondaryTotalShots = 0;
    }

    public static void PlaneDamagesDone()
    {
        var data = PlayerData();
        float matchTime = Time.Now - MatchStartTimeStamp;
        Analytic.PlaneDamagesDone(matchTime, PlayerAbilityDamage, Accuracy(PlayerAbilityHitCount, PlayerAbilityTotalShots), data.Plane,
            CurrentGameMode.ToString(), PlayerLevel());
        // Only the ability counters are cleared, so this event and the weapon event do not depend
        // on which is sent first.
        PlayerAbilityDamage = PlayerAbilityHitCount = PlayerAbilityTotalShots = 0;
    }

    public static void SendShotByWeapon(WeaponClassification weaponType)
    {
        // Lasers count as secondary weapons, and classifications not listed are ignored. The hit
        // and damage methods must group the weapons in the same way, because Accuracy divides the
        // hits of a group by its shots.
        switch (weaponType)
        {
            case WeaponClassification.PRIMARY: PlayerPrimaryTotalShots++; break;
            case WeaponClassification.SECONDARY or WeaponClassification.LASER: PlayerSecondaryTotalShots++; break;
            case WeaponClassification.SHIPSPECIALWEAPON: PlayerAbilityTotalShots++; break;
        }
    }

    public static void SendShotHitByWeapon(WeaponClassification weaponType)
    {
        switch (weaponType)
        {
            // Adds one per call, so a projectile that strikes three targets can add three hits to
            // a single shot; Accuracy limits the result.
            case WeaponClassification.PRIMARY: PlayerPrimaryHitCount++; break;
            case WeaponClassification.SECONDARY or WeaponClassification.LASER: PlayerSecondaryHitCount++; break;
            case WeaponClassification.SHIPSPECIALWEAPON: PlayerAbilityHitCount++; break;
        }
    }

    public static void SendDamageByWeapon(WeaponClassification weaponType, int damage)
    {
        switch (weaponType)
        {
            // Adds the given amount unchecked, so the total is the plain sum of the values passed
            // since the last event.
            case WeaponClassification.PRIMARY: PlayerPrimaryDamage += damage; break;
            case WeaponClassification.SECONDARY or WeaponClassification.LASER: PlayerSecondaryDamage += damage; break;
            case WeaponClassification.SHIPSPECIALWEAPON: PlayerAbilityDamage += damage; break;
        }
    }

    /// <summary>"Round_end" from the competition's last player list: the local player's rank, score and gap to the best other.</summary>
    public static void RoundEndsEvent(float timeFromMatchStarted)
    {
        // The list is a copy, so removing the local player below leaves LastPlayersArray
        // unchanged.
        var players = CompetitionsUsers.LastPlayersArray.ToList();
        int rank = 0, score = 0, gap = 0;
        // Null when no entry is local. The event is still sent then, with rank, score and gap all
        // 0.
        Engine.Networking.RoomPlayer? local = players.FirstOrDefault(p => p.IsLocal);
        if (local != null)
        {
            // Taken out so that the best score below is that of another player; otherwise the gap
            // could never show a lead by the local player as such.
            players.Remove(local);
            // A player without a stored rank is reported with rank 0.
            rank = ScoreExtensions.ReadInt(local, CustomProperties.PLAYER_RANK.Key()) ?? 0;
            score = local.RoundScore();
            // Starting at 0 means that a player alone in the list is compared with 0, and negative
            // scores of others do not count.
            int best = 0;
            foreach (var other in players)
                best = Math.Max(best, other.RoundScore());
            // The gap is how far the local player trails and is never negative: with 30 points
            // against a best of 50 it is 20, and with 50 against 30 it is 0.
            gap = best < score ? 0 : best - score;
        }
        // The cast drops the fraction of a second, so 92.8 is sent as 92. The time comes from the
        // caller and not from MatchStartTimeStamp.
        Analytic.RoundEnds(CalculateAllPlayersOrAi(), rank, (long)timeFromMatchStarted, PlayerLevel(), score, gap, SessionNumber, IsCustomGame);
    }

    // ---- hangar, currency, session ----

    public static void SendHangarStartsAnalytics()
    {
        // Sends a separate status event for each of these five item classes; a class not listed
        // here is not reported at hangar start.
        foreach (ItemClass c in new[] { ItemClass.SHIP, ItemClass.PRIMARYWEAPON, ItemClass.SECONDARYWEAPON, ItemClass.ABILITY, ItemClass.COLOR })
            SendHangarItemsStatusByType(c);
    }

    public static void SendHangarItemsStatusByType(ItemClass itemClass)
    {
        KR_LodoutData? loadout = KR_LodoutData.Live;
        CurrencyBehaviour? wallet = CurrencyBehaviour.instance;
        // Both the loadout and the wallet are needed for the event, so nothing is sent until the
        // two exist.
        if (loadout == null || wallet == null)
            return;
        // Stored as a list because the items are counted four times below, once per currency.
        var items = loadout.GetItemsItemsByType(itemClass).ToList();
        Analytic.SendHangarStatusByType(itemClass, PlayerLevel(), SessionNumber,
            GetCountOfItemsByPrice(items, CurrencyType.SOFT), GetCountOfItemsByPrice(items, CurrencyType.HARD),
            GetCountOfItemsByPrice(items, CurrencyType.REAL), GetCountOfItemsByPrice(items, CurrencyType.ACE_TOKEN),
            Balance(wallet, CurrencyType.SOFT), Balance(wallet, CurrencyType.HARD), Balance(wallet, CurrencyType.ACE_TOKEN));
    }

    /// <summary>
    /// Counts by the preferred currency of the item's definition. An item without a definition
    /// matches no currency and is missing from all the counts.
    /// </summary>
    public static int GetCountOfItemsByPrice(IEnumerable<KR_Item> items, CurrencyType currencyType) =>
        items.Count(i => i.PropertyDef is { } def && def.PreferedCurrencyType == currencyType);

    /// <summary>
    /// A currency the wallet does not hold is reported as a balance of 0.
    /// </summary>
    private static int Balance(CurrencyBehaviour wallet, CurrencyType type) => wallet.GetCurency(type)?.Value ?? 0;

    /// <summary>"Currency_Gain" of <paramref name="value"/> of a currency from <paramref name="source"/>.</summary>
    public static void CurrencyGain(CurrencyType type, int value, string source)
    {
        // A subscription that cannot be resolved counts as not premium.
        bool premium = ContainerHolder.Container.Resolve<PremiumSubscription>()?.IsPremiumDailyBonusActive ?? false;
        string? lastId = premium ? ContainerHolder.Container.Resolve<SubscribePremiumModule>()?.LastPremiumItemID : null;
        // Covers an inactive subscription as well as an active one without a last item id; both
        // are sent as "NONE", so the field is never empty.
        string premiumType = string.IsNullOrEmpty(lastId) ? "NONE" : lastId;
        Analytic.CurrencyGain(type.ToString(), source, Text(value), Text(SessionNumber), premium, premiumType, PlayerLevel());
    }

    public static void SendSessionStatus()
    {
        CurrencyBehaviour? wallet = CurrencyBehaviour.instance;
        // The balances are part of the event, so a pause or quit before the wallet exists sends no
        // session status.
        if (wallet == null)
            return;
        Analytic.SessionStatus(Analytic.Text(Time.Now - Battle.Launcher.LoadingScreen.launchTime), _menuOpened.ToString(),
            Text(Balance(wallet, CurrencyType.SOFT)), Text(Balance(wallet, CurrencyType.HARD)), Text(_battlesPerSession), Text(_battlesTotal),
            Text(SessionNumber));
    }

    public static void Disconnect() => Analytic.Disconnect(_menuOpened.ToString());

    // ---- adverts ----

    /// <summary>The design event of an advert shown by <paramref name="adShower"/>, finished or not.</summary>
    public static void GA_SendOnAdsShowed(IAdShower adShower, bool isShowed) =>
        GameStatistics.DesignEvent(AD_Succes, new Dictionary<string, object>
        {
            ["Placement"] = adShower.Placement.ToString(),
            ["SessionNumber"] = SessionNumber,
            ["PlayerLevel"] = PlayerLevel(),
            ["IsAdShowed"] = isShowed,
        });

    /// <summary>The design event of an advert of <paramref name="adShower"/> that failed.</summary>
    public static void GA_SendOnAdsFailed(IAdShower adShower) =>
        GameStatistics.DesignEvent(AD_Failed, new Dictionary<string, object>
        {
            ["Placement"] = adShower.Placement.ToString(),
            ["SessionNumber"] = SessionNumber,
            ["PlayerLevel"] = PlayerLevel(),
        });

    // ---- the component ----

    private static readonly WorldLocal<bool> StartedSlot = new(static () => default!, heldByHost: true);
    /// <summary>
    /// Static, so it is shared by all instances of the component and not tied to one object.
    /// </summary>
    private static bool _started { get => StartedSlot.Value; set => StartedSlot.Value = value; }

    /// <summary>
    /// Keeps the object across scene changes, which the scene timing and the pause and quit reports
    /// rely on.
    /// </summary>
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        // Returning early also keeps a second component from subscribing to the scene events
        // again, which would report each load twice.
        if (_started)
            return;   // the counters load once per run
        _started = true;
        // Read once at start, so later raid events carry this level unless other code assigns a
        // new one. A missing module gives 0.
        RaidLVL = ContainerHolder.Container.Resolve<HQRaidModule>()?.raidLevel ?? 0;
        LoadSessionCounters();
        IDesignEventSdk? design = AnalyticsServices.Design;
        // Group 0, or no billing manager, is sent as group A and any other value as group B.
        // Without a design service both dimensions are skipped.
        design?.SetCustomDimension01((BillingManager.instance?.userPurchaseGroup ?? 0) != 0 ? "ExperimentGroupB" : "ExperimentGroupA");
        int purchases = ContainerHolder.Container.Resolve<PremiumShopModule>()?.PurchasesCount ?? 0;
        // A single purchase is enough for "converted"; a missing shop module counts as 0
        // purchases.
        design?.SetCustomDimension02(purchases < 1 ? "not_converted" : "converted");
        HookPurchases();
        SceneManager.SceneUnloaded += SceneUnloaded;
        SceneManager.SceneLoaded += SceneLoaded;
        TotalInGameTime = ContainerHolder.Container.Resolve<RewardModule>()?.TotalMinutesInGame ?? 0;
    }

    protected override void OnDestroy()
    {
        // The events belong to SceneManager and not to this component, so the handlers would keep
        // running after it is destroyed if they were not removed.
        SceneManager.SceneUnloaded -= SceneUnloaded;
        SceneManager.SceneLoaded -= SceneLoaded;
        UnhookPurchases();
    }

    /// <summary>Lets the next component start load the counters again (tests).</summary>
    public static void ForgetStart() => _started = false;

    /// <summary>
    /// Starts a fresh stopwatch at each unload, so the loading time is measured from the latest
    /// one.
    /// </summary>
    private static void SceneUnloaded(Scene scene) => _stopwatch = System.Diagnostics.Stopwatch.StartNew();

    private static void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // The first scene has no unload before it and so no stopwatch, and its load is not
        // reported here.
        if (_stopwatch != null)
            Analytic.SceneLoadingTime(scene.Name, _stopwatch.Elapsed.TotalSeconds);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The callback also arrives on return to the game, with false, and nothing is reported
        // then.
        if (!paused)
            return;
        // Sent before the match check, so the session is reported whether or not a match is
        // running.
        SendSessionStatus();
        if (MatchStartTimeStamp != 0)
            TrackQuitFromBattle(Analytic.Additional.Abandon.ABANDON_TYPE_MINIMIZED);
    }

    protected override void OnApplicationQuit()
    {
        SendSessionStatus();
        // Reached with a nonzero start only if the match has neither ended with a result nor been
        // reported as minimised.
        if (MatchStartTimeStamp != 0)
            TrackQuitFromBattle(Analytic.Additional.Abandon.ABANDON_TYPE_CLOSE_GAME);
    }
}

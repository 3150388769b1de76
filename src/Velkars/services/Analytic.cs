/*
 * Raises named analytics events with text parameters. An event method either collects its key and
 * value pairs through Send, which turns them into a dictionary, or, when it has no parameters,
 * calls TrySentEvent directly with null. TrySentEvent then writes the optional log line, calls the
 * tap, and finally either invokes the sinks or queues the event. Subscribing a sink does not
 * replay the queue, so whoever subscribes has to read eventsQueue and clear it. The sinks, the
 * tap, the queue and the echo switch are shared static state held in WorldLocal slots.
 */
using System.Globalization;
using Velkars.Engine.Core;

namespace Velkars.Services;

/// <summary>
/// The analytics event vocabulary: one operation per event. Each builds its parameters as texts (invariant
/// culture: integers in decimal, floats in general form, booleans "True"/"False", enumerations by member name)
/// and hands the event to <see cref="TrySentEvent"/>, which delivers it to the sinks subscribed to
/// <see cref="SentEvent"/> or keeps it in <see cref="eventsQueue"/> while none has subscribed.
/// </summary>
public static class Analytic
{
    /// <summary>An event raised while no sink was subscribed.</summary>
    public sealed class EventData
    {
        public string key;
        /// <summary>
        /// Null means the event was raised without parameters, so a reader of the queue has to
        /// check before enumerating.
        /// </summary>
        public Dictionary<string, string>? eventData;

        /// <summary>
        /// Keeps the given dictionary by reference, so a later change to it would also show in the
        /// queued event.
        /// </summary>
        public EventData(string key, Dictionary<string, string>? eventData)
        {
            this.key = key;
            this.eventData = eventData;
        }
    }

    /// <summary>Events raised while no sink was subscribed, in the order raised. The sink empties it.</summary>
    private static readonly WorldLocal<List<EventData>> EventsQueueSlot = new(static () => new List<EventData>(), heldByHost: true);
    /// <summary>
    /// TrySentEvent appends through this property and a sink drains through it, so both rely on the
    /// slot giving back the same list on each read.
    /// </summary>
    public static List<EventData> eventsQueue => EventsQueueSlot.Value;

    /// <summary>The sinks: each event's name and parameters (null for an event without parameters).</summary>
    private static readonly WorldLocal<Action<string, Dictionary<string, string>?>?> SentEventSlot = new(static () => default!, heldByHost: true);
    /// <summary>
    /// The accessors combine and remove handlers in the slot itself. Removing the last handler
    /// leaves null there, which turns HasSink false again and sends later events back to the queue.
    /// </summary>
    public static event Action<string, Dictionary<string, string>?>? SentEvent { add => SentEventSlot.Value += value; remove => SentEventSlot.Value -= value; }

    /// <summary>Whether a sink has subscribed.</summary>
    public static bool HasSink => SentEventSlot.Value != null;

    /// <summary>A tap on every event as it is raised, delivered or queued (the run's log and tests read it).</summary>
    private static readonly WorldLocal<Action<string, IReadOnlyList<(string Key, string Value)>>?> OnEventSlot = new(static () => null, heldByHost: true);
    /// <summary>
    /// A handler here does not count as a sink: TrySentEvent tests the SentEvent slot alone, so
    /// with a tap and no sink the events are still queued.
    /// </summary>
    public static event Action<string, IReadOnlyList<(string Key, string Value)>>? OnEvent { add => OnEventSlot.Value += value; remove => OnEventSlot.Value -= value; }

    /// <summary>
    /// Whether each event is also written to the run's log as a line "Analytics: NAME key=value …". The events have
    /// their own record (the analytics file), so the desktop game writes these lines only when asked
    /// (<c>--analytics-log</c>, which the window tests use to follow the screens); on by default elsewhere.
    /// </summary>
    public static bool EchoToLog { get => EchoSlot.Value; set => EchoSlot.Value = value; }

    /// <summary>
    /// Starts as true, so the echo runs until a caller sets EchoToLog to false.
    /// </summary>
    private static readonly WorldLocal<bool> EchoSlot = new(static () => true, heldByHost: true);

    /// <summary>
    /// The names as sinks and taps receive them. Their casing and separators vary, and consumers
    /// match the exact text, so changing a value renames the event for them. As constants they are
    /// also compiled into the assemblies that use them, which need a rebuild after a change.
    /// </summary>
    public static class Events
    {
        public const string GAME_LAUNCH = "Game_Launch";
        public const string SHOW_LOADING = "Show_Loading";
        public const string SHOW_GDPR = "Show_GDPR";
        public const string ACCEPT_GDPR = "Accept_GDPR";
        public const string GOOGLE_LOGIN = "Google_Login";
        public const string PRELOADER_DESTROY = "Preloader_Destroy";
        public const string SCENE_LOADING_TIME = "Scene_loading_time";
        public const string BATTLE_START = "Battle_Start";
        public const string IN_MATCH_KILL = "In_match_kill";
        public const string MATCH_ABANDONED = "Match_abandoned";
        public const string SESSION_STATUS = "Session_Status";
        public const string CURRENCY_GAIN = "Currency_Gain";
        public const string CURRENCY_SPENT = "Currency_Spent";
        public const string IN_APP_PURCHASE = "In_App_Purchase";
        public const string FIRST_IN_APP_PURCHASE = "First_In_App_Purchase";
        public const string PREMIUM_SHOP_CLICK = "Premium_shop_click";
        public const string SHOP_ITEM_CLICK = "Shop_item_click";
        public const string SCREEN_VISITED = "Screen_visited";
        public const string LAUNCH_TIME = "Launch_time";
        public const string LAUNCH_TIME_TUTORIAL = "Launch_time_tutorial";
        public const string DISCONNECT = "Disconnect";
        public const string MENU_TUTORIAL = "Menu_tutorial";
        public const string MENU_TUTORIAL_STARTED = "Menu_tutorial_started";
        public const string MENU_TUTORIAL_FINISHED = "Menu_tutorial_finished";
        public const string BATTLE_TUTORIAL_STARTED = "Battle_tutorial_started";
        public const string VIDEO_WATCH = "VideoWatch";
        public const string VIDEO_ADS_FAILED = "VideoAdsFailed";
        public const string ROUND_END = "Round_end";
        public const string RAID_FINISHED = "Raid_finished";
        public const string WEAPON_DAMAGES_DONE = "Weapon_damages_done";
        public const string PLANE_DAMAGES_DONE = "Plane_damages_done";
        public const string HANGAR_PLANES_STATUS = "Hangar_planes_status";
        public const string HANGAR_PRIMARY_WEAPON_STATUS = "Hangar_primary_weapon_status";
        public const string HANGAR_SECONDARY_WEAPON_STATUS = "Hangar_secondary_weapon_status";
        public const string HANGAR_FLARES_STATUS = "Hangar_flares_status";
        public const string HANGAR_CAMO_STATUS = "Hangar_camo_status";
        /// <summary>
        /// The fallback of GetEventNameByItemType for an item class that has no hangar event of its
        /// own.
        /// </summary>
        public const string UNDEFINED = "UNDEFINED";
    }

    /// <summary>
    /// The parameter keys. Several events share a key, for instance Session_number, so changing one
    /// value here affects all events that use it. The per-currency hangar keys are not listed,
    /// because GetParamsKeysByItemType assembles them.
    /// </summary>
    public static class Params
    {
        public const string SPENT_TIME = "SpentTime";
        public const string SESSION_NUMBER = "Session_number";
        public const string SCREEN_ID = "Screen_id";
        public const string PLANE_TYPE = "Plane_type";
        public const string GAME_MODE = "Game_mode";
        public const string PRIMARY_WEAPON_TYPE = "Primary_Weapon_type";
        public const string SECONDARY_WEAPON_TYPE = "Secondary_Weapon_type";
        public const string PLAYER_LVL = "Player_lvl";
        public const string CAMOUFLAGE_TYPE = "Camouflage_Type";
        public const string FLARES_TYPE = "Flares_Type";
        public const string KILLER_PLANE_TYPE = "Killer_Plane_type";
        public const string KILLER_WEAPON_TYPE = "Killer_Weapon_type";
        public const string DISTANCE_TO_TARGET = "Distance_to_target";
        public const string VICTIM_SHIP_TYPE = "Victim_ship_type";
        public const string PLAYERS_IN_MATCH = "Players_in_match";
        public const string MATCH_TIME = "Match_time";
        public const string ABANDON_TYPE = "abandon_type";
        public const string KILLS = "Kills";
        public const string DEATHS = "Deaths";
        public const string SESSION_LENGTH = "Session_length";
        public const string LAST_MENU = "Last_menu";
        public const string SILVER_BALANCE = "Silver_balance";
        public const string GOLD_BALANCE = "Gold_balance";
        public const string AT_BALANCE = "AT_balance";
        public const string MATCHES_PER_SESSION = "Matches_per_session";
        public const string MATCHES_TOTAL = "Matches_total";
        public const string CURRENCY_TYPE = "Currency_type";
        public const string SOURCE = "Source";
        public const string AMOUNT = "Amount";
        public const string IS_PREMIUM = "Is_premium";
        public const string PREMIUM_TYPE = "Premium_Type";
        public const string ITEM_ID = "Item_id";
        /// <summary>
        /// Written with a space rather than an underscore; a consumer must look it up in exactly
        /// this form.
        /// </summary>
        public const string TOTAL_PLAYTIME = "Total Playtime";
        public const string PRODUCT_ID = "Product_id";
        public const string PRODUCT_FAMILY = "Product_family";
        public const string PURCHASE_CART = "Purchase_cart";
        public const string PURCHASE_VALUE = "Purchase_value";
        public const string MENU_TUTORIAL_STEP = "Menu_tutorial_step";
        public const string MENU_TUTORIAL_STATUS = "Menu_tutorial_status";
        public const string PLACEMENT = "Placement";
        public const string EXPERIMENT_GROUP = "EXPERIMENT_GROUP";
        public const string VIDEO_FINISHED = "VIDEO_FINISHED";
        public const string PLAYERS_IN_ROOM = "Players_in_room";
        public const string PLAYER_RANK = "Player_rank";
        public const string TIME_IN_ROOM = "Time_in_room";
        public const string PLAYER_SCORE = "Player_score";
        public const string FIRST_PLACE_DIFF = "First_place_diff";
        public const string IS_CUSTOM_GAME = "Is_custom_game";
        public const string TIME_IN_RAID = "Time_in_raid";
        public const string HQ_DESTROYED = "HQ_destriyed";
        public const string RAID_ATTEMPTS = "Raid_attempts";
        public const string RAID_LVL = "Raid_lvl";
        public const string PRIMARY_WEAPON_DAMAGE = "Primary_weapon_damage";
        public const string PRIMARY_WEAPON_ACCURACY = "Primary_weapon_accuracy";
        public const string SECONDARY_WEAPON_DAMAGE = "Secondary_weapon_damage";
        public const string SECONDARY_WEAPON_ACCURACY = "Secondary_weapon_accuracy";
        public const string ABILITY_WEAPON_DAMAGE = "Ability_weapon_damage";
        public const string ABILITY_WEAPON_ACCURACY = "Ability_weapon_accuracy";
    }

    /// <summary>
    /// Ready-made parameter values, as opposed to keys. The event methods take such values as plain
    /// strings, so nothing checks that a caller passed one of these.
    /// </summary>
    public static class Additional
    {
        public static class Abandon
        {
            public const string ABANDON_TYPE_CLOSE_GAME = "Close_game";
            public const string ABANDON_TYPE_QUIT_TO_MENU = "Quit_to_menu";
            public const string ABANDON_TYPE_MINIMIZED = "Minimized";
            /// <summary>
            /// The same text as Events.DISCONNECT, but meant as a parameter value; the two can be
            /// changed independently.
            /// </summary>
            public const string ABANDON_DISCONNECT = "Disconnect";
        }

        public static class CurrencyGainType
        {
            public const string GAIN_FROM_PURCHASE = "Purchase";
            public const string GAIN_FROM_REWARD = "Reward";
            public const string GAIN_FROM_ADS = "Ads";
            public const string GAIN_FROM_PROMO = "Promo";
            public const string GAIN_FROM_DAILY = "Daily";
            public const string GAIN_FROM_LOAD = "Loading";
        }

        public static class PremiumShopTransfer
        {
            public const string TRANSFER_SOFT = "Buy_for_soft_click";
            public const string TRANSFER_HARD = "Buy_for_hard_click";
            public const string TRANSFER_MENU = "From_menu_click";
        }

        /// <summary>
        /// Has to stay nested in Additional: directly inside Analytic its name would collide with
        /// the MenuTutorialStatus method.
        /// </summary>
        public static class MenuTutorialStatus
        {
            public const string FINISHED = "Finished";
            public const string SKIPPED = "Skipped";
        }
    }

    /// <summary>Kept for callers that name the spent-time key directly.</summary>
    public const string SpentTime = Params.SPENT_TIME;

    // ---- text forms ----

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Takes play times and room times, which are declared as long, without narrowing them to int.
    /// </summary>
    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Has its own overload so that a float is not widened to double first: 0.1f gives "0.1" here,
    /// while the double overload would show the widened value's extra digits. The decimal separator
    /// is a dot on every locale, and very large or small values come out in exponent form.
    /// </summary>
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Text(bool value) => value ? "True" : "False";

    // ---- events ----

    public static void GameLaunch() => TrySentEvent(Events.GAME_LAUNCH, null);

    /// <summary>
    /// The time arrives as finished text, so its unit and number format are the caller's
    /// responsibility. The same holds for the other methods that take spentTime as a string.
    /// </summary>
    public static void ShowLoading(string spentTime) => Send(Events.SHOW_LOADING, (Params.SPENT_TIME, spentTime));

    public static void ShowGDPR(string spentTime) => Send(Events.SHOW_GDPR, (Params.SPENT_TIME, spentTime));

    public static void AcceptGDPR(string spentTime) => Send(Events.ACCEPT_GDPR, (Params.SPENT_TIME, spentTime));

    /// <summary>
    /// Reads the session number itself instead of taking it as an argument. It becomes text at the
    /// moment of the call, so an event that waits in the queue keeps the number it was raised with.
    /// </summary>
    public static void GoogleLogin(string spentTime) =>
        Send(Events.GOOGLE_LOGIN, (Params.SPENT_TIME, spentTime), (Params.SESSION_NUMBER, Text(AnalyticsHelpers.SessionNumber)));

    /// <summary>
    /// Takes the session number from AnalyticsHelpers at the time of the call, as GoogleLogin does.
    /// </summary>
    public static void PreloaderDestroy(string spentTime) =>
        Send(Events.PRELOADER_DESTROY, (Params.SPENT_TIME, spentTime), (Params.SESSION_NUMBER, Text(AnalyticsHelpers.SessionNumber)));

    /// <summary>
    /// The scene name travels under Screen_id, the key ScreenVisited uses for its screens; the
    /// event name tells the two apart. The time is a number here and is formatted by Text, so 2.5
    /// is sent as "2.5".
    /// </summary>
    public static void SceneLoadingTime(string sceneName, double spentTime) =>
        Send(Events.SCENE_LOADING_TIME, (Params.SPENT_TIME, Text(spentTime)), (Params.SCREEN_ID, sceneName));

    /// <summary>
    /// All eight arguments are strings, so the compiler cannot notice two swapped ones. Check the
    /// order at the call site, or name the arguments, when changing this signature.
    /// </summary>
    public static void BattleStart(string planeType, string gameMode, string sessionNumber, string primaryWeaponType,
        string secondaryWeaponType, string playerLevel, string camouflageType, string flaresType) =>
        Send(Events.BATTLE_START, (Params.PLANE_TYPE, planeType), (Params.GAME_MODE, gameMode), (Params.SESSION_NUMBER, sessionNumber),
            (Params.PRIMARY_WEAPON_TYPE, primaryWeaponType), (Params.SECONDARY_WEAPON_TYPE, secondaryWeaponType),
            (Params.PLAYER_LVL, playerLevel), (Params.CAMOUFLAGE_TYPE, camouflageType), (Params.FLARES_TYPE, flaresType));

    /// <summary>A kill by the local player; the round time and score are accepted and not sent.</summary>
    public static void InMatchKill(string killerPlaneType, string killerWeaponType, string gameMode, string distanceToTarget,
        string victimShipType, string playerLvl, string playersInMatch, string roundTime, string roundScore) =>
        Send(Events.IN_MATCH_KILL, (Params.KILLER_PLANE_TYPE, killerPlaneType), (Params.KILLER_WEAPON_TYPE, killerWeaponType),
            (Params.GAME_MODE, gameMode), (Params.DISTANCE_TO_TARGET, distanceToTarget), (Params.VICTIM_SHIP_TYPE, victimShipType),
            (Params.PLAYER_LVL, playerLvl), (Params.PLAYERS_IN_MATCH, playersInMatch));

    /// <summary>
    /// Match_time is sent as the caller's text here, while WeaponDamagesDone and PlaneDamagesDone
    /// format a float under the same key. A caller should use the invariant form so that the values
    /// stay comparable.
    /// </summary>
    public static void MatchAbandoned(string matchTime, string abandonType, string kills, string deaths, string gameMode,
        string playersInMatch, string planeType, string primaryWeaponType, string secondaryWeaponType) =>
        Send(Events.MATCH_ABANDONED, (Params.MATCH_TIME, matchTime), (Params.ABANDON_TYPE, abandonType), (Params.KILLS, kills),
            (Params.DEATHS, deaths), (Params.GAME_MODE, gameMode), (Params.PLAYERS_IN_MATCH, playersInMatch),
            (Params.PLANE_TYPE, planeType), (Params.PRIMARY_WEAPON_TYPE, primaryWeaponType), (Params.SECONDARY_WEAPON_TYPE, secondaryWeaponType));

    /// <summary>
    /// Takes every number as text, including the session number, which comes last in the argument
    /// list and not first.
    /// </summary>
    public static void SessionStatus(string sessionLength, string lastMenu, string silverBalance, string goldBalance,
        string matchesPerSession, string matchesTotal, string sessionNumber) =>
        Send(Events.SESSION_STATUS, (Params.SESSION_LENGTH, sessionLength), (Params.LAST_MENU, lastMenu),
            (Params.SILVER_BALANCE, silverBalance), (Params.GOLD_BALANCE, goldBalance), (Params.MATCHES_PER_SESSION, matchesPerSession),
            (Params.MATCHES_TOTAL, matchesTotal), (Params.SESSION_NUMBER, sessionNumber));

    /// <summary>
    /// Premium_Type is sent whether or not isPremium is true, so a consumer should read Is_premium
    /// before it relies on the type.
    /// </summary>
    public static void CurrencyGain(string currencyType, string source, string amount, string sessionNumber, bool isPremium,
        string premiumType, int playerLvl) =>
        Send(Events.CURRENCY_GAIN, (Params.CURRENCY_TYPE, currencyType), (Params.SOURCE, source), (Params.AMOUNT, amount),
            (Params.SESSION_NUMBER, sessionNumber), (Params.IS_PREMIUM, Text(isPremium)), (Params.PREMIUM_TYPE, premiumType),
            (Params.PLAYER_LVL, Text(playerLvl)));

    /// <summary>
    /// Differs from CurrencyGain in its fields: it names the item and adds the total play time, and
    /// it has no premium fields. The amount is passed on as given, with no sign added to mark it as
    /// spending.
    /// </summary>
    public static void CurrencySpent(string currencyType, string source, string itemId, string amount, string sessionNumber,
        int playerLvl, long totalPlayTime) =>
        Send(Events.CURRENCY_SPENT, (Params.CURRENCY_TYPE, currencyType), (Params.SOURCE, source), (Params.ITEM_ID, itemId),
            (Params.AMOUNT, amount), (Params.SESSION_NUMBER, sessionNumber), (Params.PLAYER_LVL, Text(playerLvl)),
            (Params.TOTAL_PLAYTIME, Text(totalPlayTime)));

    /// <summary>
    /// AnalyticsHelpers.Purchased raises this before it reads the receipt, so a receipt of
    /// unexpected shape does not hold the event back. The cart argument there is the text of its
    /// _menuOpened value.
    /// </summary>
    public static void InAppPurchase(string productId, string productFamily, string purchaseCart, string sessionNumber) =>
        Send(Events.IN_APP_PURCHASE, (Params.PRODUCT_ID, productId), (Params.PRODUCT_FAMILY, productFamily),
            (Params.PURCHASE_CART, purchaseCart), (Params.SESSION_NUMBER, sessionNumber));

    /// <summary>
    /// Does not check that the purchase really is the first; AnalyticsHelpers.Purchased guards that
    /// with a stored flag. A player's first purchase therefore raises In_App_Purchase and then this
    /// event. The caller passes 0 for both balances when there is no wallet.
    /// </summary>
    public static void FirstInAppPurchase(string productId, string purchaseValue, string productFamily, string purchaseCart,
        string sessionNumber, string silverBalance, string goldBalance, long totalPlayTime) =>
        Send(Events.FIRST_IN_APP_PURCHASE, (Params.PRODUCT_ID, productId), (Params.PURCHASE_VALUE, purchaseValue),
            (Params.PRODUCT_FAMILY, productFamily), (Params.PURCHASE_CART, purchaseCart), (Params.SESSION_NUMBER, sessionNumber),
            (Params.SILVER_BALANCE, silverBalance), (Params.GOLD_BALANCE, goldBalance), (Params.TOTAL_PLAYTIME, Text(totalPlayTime)));

    public static void PremiumShopClick(string source, string sessionNumber) =>
        Send(Events.PREMIUM_SHOP_CLICK, (Params.SOURCE, source), (Params.SESSION_NUMBER, sessionNumber));

    /// <summary>
    /// Adds the item id to the fields that PremiumShopClick sends, under a separate event name.
    /// </summary>
    public static void ShopItemClick(string itemId, string source, string sessionNumber) =>
        Send(Events.SHOP_ITEM_CLICK, (Params.ITEM_ID, itemId), (Params.SOURCE, source), (Params.SESSION_NUMBER, sessionNumber));

    /// <summary>A screen was left after <paramref name="spentTime"/> seconds on it.</summary>
    public static void ScreenVisited(string screenId, string spentTime, string sessionNumber) =>
        Send(Events.SCREEN_VISITED, (Params.SCREEN_ID, screenId), (Params.SPENT_TIME, spentTime), (Params.SESSION_NUMBER, sessionNumber));

    /// <summary>
    /// The menu and the tutorial launch times carry the same single parameter, so the event name
    /// alone separates them.
    /// </summary>
    public static void TimeToLoadMenu(string spentTime) => Send(Events.LAUNCH_TIME, (Params.SPENT_TIME, spentTime));

    public static void TimeToLoadTutorial(string spentTime) => Send(Events.LAUNCH_TIME_TUTORIAL, (Params.SPENT_TIME, spentTime));

    /// <summary>
    /// Reports a lost connection as an event of its own. It does not raise Match_abandoned, which a
    /// caller has to send separately.
    /// </summary>
    public static void Disconnect(string source) => Send(Events.DISCONNECT, (Params.SOURCE, source));

    /// <summary>
    /// Step and status are free text; Additional.MenuTutorialStatus offers the texts for a finished
    /// and a skipped step. The time is formatted here, so the caller passes a number.
    /// </summary>
    public static void MenuTutorialStatus(string step, string status, double spentTime) =>
        Send(Events.MENU_TUTORIAL, (Params.MENU_TUTORIAL_STEP, step), (Params.MENU_TUTORIAL_STATUS, status), (Params.SPENT_TIME, Text(spentTime)));

    /// <summary>
    /// Goes to TrySentEvent with null because Send without pairs would hand the sinks an empty
    /// dictionary, which is not their sign for an event without parameters.
    /// </summary>
    public static void MenuTutorialStarted() => TrySentEvent(Events.MENU_TUTORIAL_STARTED, null);

    public static void MenuTutorialFinished() => TrySentEvent(Events.MENU_TUTORIAL_FINISHED, null);

    public static void BattleTutorialStated(string spentTime) => Send(Events.BATTLE_TUTORIAL_STARTED, (Params.SPENT_TIME, spentTime));

    /// <summary>An advert of a placement was watched to its end (<paramref name="isFinish"/>) or closed early.</summary>
    public static void VideoWatched(string placement, string sessionNumber, int lvl, string group, bool isFinish) =>
        Send(Events.VIDEO_WATCH, (Params.PLACEMENT, placement), (Params.SESSION_NUMBER, sessionNumber), (Params.PLAYER_LVL, Text(lvl)),
            (Params.EXPERIMENT_GROUP, group), (Params.VIDEO_FINISHED, Text(isFinish)));

    /// <summary>An advert of a placement failed.</summary>
    public static void VideoAdsFailed(string placement, string sessionNumber, int lvl, string group) =>
        Send(Events.VIDEO_ADS_FAILED, (Params.PLACEMENT, placement), (Params.SESSION_NUMBER, sessionNumber), (Params.PLAYER_LVL, Text(lvl)),
            (Params.EXPERIMENT_GROUP, group));

    /// <summary>
    /// Takes typed numbers and formats them here, the session number included, so a caller must not
    /// convert them first as it does for most string-based events above.
    /// </summary>
    public static void RoundEnds(int playersInRoom, int playerRank, long timeInRoom, int playerLvl, int playerScore,
        int firstPlaceDiff, int sessionNumber, bool isCustomGame) =>
        Send(Events.ROUND_END, (Params.PLAYERS_IN_ROOM, Text(playersInRoom)), (Params.PLAYER_RANK, Text(playerRank)),
            (Params.TIME_IN_ROOM, Text(timeInRoom)), (Params.PLAYER_LVL, Text(playerLvl)), (Params.PLAYER_SCORE, Text(playerScore)),
            (Params.FIRST_PLACE_DIFF, Text(firstPlaceDiff)), (Params.SESSION_NUMBER, Text(sessionNumber)),
            (Params.IS_CUSTOM_GAME, Text(isCustomGame)));

    /// <summary>
    /// The HQ value is an int and is sent in decimal, not as "True" or "False". The plane and
    /// weapon IDs go under the same type keys that BattleStart uses.
    /// </summary>
    public static void RaidFinished(float timeInRaid, int hqDestroyed, string planeID, string primaryWeaponID,
        string secondaryWeaponID, int playerLVL, int raidAttempts, int raidLVL) =>
        Send(Events.RAID_FINISHED, (Params.TIME_IN_RAID, Text(timeInRaid)), (Params.HQ_DESTROYED, Text(hqDestroyed)),
            (Params.PLANE_TYPE, planeID), (Params.PRIMARY_WEAPON_TYPE, primaryWeaponID), (Params.SECONDARY_WEAPON_TYPE, secondaryWeaponID),
            (Params.PLAYER_LVL, Text(playerLVL)), (Params.RAID_ATTEMPTS, Text(raidAttempts)), (Params.RAID_LVL, Text(raidLVL)));

    /// <summary>
    /// The five numbers come before the weapon type texts, although each weapon's figures and type
    /// belong together. Accuracies are whole numbers: any fraction has to be scaled or rounded by
    /// the caller.
    /// </summary>
    public static void WeaponDamagesDone(float matchTime, int primaryWeaponDamage, int primaryWeaponAccuracy,
        int secondaryWeaponDamage, int secondaryWeaponAccuracy, string primaryWeaponType, string secondaryWeaponType,
        string gameMode, int playerLVL) =>
        Send(Events.WEAPON_DAMAGES_DONE, (Params.MATCH_TIME, Text(matchTime)), (Params.PRIMARY_WEAPON_DAMAGE, Text(primaryWeaponDamage)),
            (Params.PRIMARY_WEAPON_ACCURACY, Text(primaryWeaponAccuracy)), (Params.SECONDARY_WEAPON_DAMAGE, Text(secondaryWeaponDamage)),
            (Params.SECONDARY_WEAPON_ACCURACY, Text(secondaryWeaponAccuracy)), (Params.PRIMARY_WEAPON_TYPE, primaryWeaponType),
            (Params.SECONDARY_WEAPON_TYPE, secondaryWeaponType), (Params.GAME_MODE, gameMode), (Params.PLAYER_LVL, Text(playerLVL)));

    /// <summary>
    /// The counterpart of WeaponDamagesDone for the ability weapon: it identifies the plane and
    /// sends no weapon types.
    /// </summary>
    public static void PlaneDamagesDone(float matchTime, int abilityWeaponDamage, int abilityWeaponAccuracy, string planeType,
        string gameMode, int playerLVL) =>
        Send(Events.PLANE_DAMAGES_DONE, (Params.MATCH_TIME, Text(matchTime)), (Params.ABILITY_WEAPON_DAMAGE, Text(abilityWeaponDamage)),
            (Params.ABILITY_WEAPON_ACCURACY, Text(abilityWeaponAccuracy)), (Params.PLANE_TYPE, planeType), (Params.GAME_MODE, gameMode),
            (Params.PLAYER_LVL, Text(playerLVL)));

    /// <summary>How many items of a class the player owns, by the currency they are priced in, and the balances.</summary>
    public static void SendHangarStatusByType(Velkars.Menu.ItemClass itemType, int playerLvl, int sessionNumber,
        int softItemsBought, int hardItemsBought, int premiumItemsBought, int specialItemsBought, int silverBalance,
        int goldBalance, int aceTokensBalance)
    {
        // The name and the keys come from two separate switches over the same class, which have to
        // agree on the classes they know.
        string name = GetEventNameByItemType(itemType);
        string[] keys = GetParamsKeysByItemType(itemType);
        // A list is used because the number of pairs depends on the class: two here, then four or
        // no counts, then three balances, which makes nine or five.
        var parameters = new List<(string, string)> { (Params.PLAYER_LVL, Text(playerLvl)), (Params.SESSION_NUMBER, Text(sessionNumber)) };
        // The order must match the keys of GetParamsKeysByItemType: soft, hard, premium, special.
        // For SHIP with counts 3, 2, 1 and 0 the event carries Soft_planes_bought=3,
        // Hard_planes_bought=2, Premium_planes_bought=1 and Special_planes_bought=0.
        int[] counts = [softItemsBought, hardItemsBought, premiumItemsBought, specialItemsBought];
        // Bounded by the keys, not the counts. An unlisted class has no keys, so its counts are
        // left out and the event still goes out as UNDEFINED with level, session and balances. A
        // fifth key would run past the end of the counts.
        for (int i = 0; i < keys.Length; i++)
            parameters.Add((keys[i], Text(counts[i])));
        parameters.Add((Params.SILVER_BALANCE, Text(silverBalance)));
        parameters.Add((Params.GOLD_BALANCE, Text(goldBalance)));
        parameters.Add((Params.AT_BALANCE, Text(aceTokensBalance)));
        Send(name, parameters.ToArray());
    }

    /// <summary>
    /// A new item class needs an arm here and one in GetParamsKeysByItemType. With just one of
    /// them, the event would have either a proper name without counts or counts under UNDEFINED.
    /// </summary>
    public static string GetEventNameByItemType(Velkars.Menu.ItemClass itemType) => itemType switch
    {
        Velkars.Menu.ItemClass.SHIP => Events.HANGAR_PLANES_STATUS,
        Velkars.Menu.ItemClass.PRIMARYWEAPON => Events.HANGAR_PRIMARY_WEAPON_STATUS,
        Velkars.Menu.ItemClass.SECONDARYWEAPON => Events.HANGAR_SECONDARY_WEAPON_STATUS,
        Velkars.Menu.ItemClass.ABILITY => Events.HANGAR_FLARES_STATUS,
        Velkars.Menu.ItemClass.COLOR => Events.HANGAR_CAMO_STATUS,
        _ => Events.UNDEFINED,
    };

    /// <summary>
    /// Returns four keys for a known class and an empty array otherwise, never null, so the caller
    /// can loop without a check.
    /// </summary>
    public static string[] GetParamsKeysByItemType(Velkars.Menu.ItemClass itemType)
    {
        // The word is the part of the key that varies by class. It need not match the event name:
        // PRIMARYWEAPON gives "primary" here and Hangar_primary_weapon_status there.
        string? word = itemType switch
        {
            Velkars.Menu.ItemClass.SHIP => "planes",
            Velkars.Menu.ItemClass.PRIMARYWEAPON => "primary",
            Velkars.Menu.ItemClass.SECONDARYWEAPON => "secondary",
            Velkars.Menu.ItemClass.ABILITY => "flares",
            Velkars.Menu.ItemClass.COLOR => "camo",
            _ => null,
        };
        // For COLOR the result is Soft_camo_bought, Hard_camo_bought, Premium_camo_bought,
        // Special_camo_bought. SendHangarStatusByType pairs them with its counts by position, so
        // reordering them would silently mislabel the numbers.
        return word == null ? [] : ["Soft_" + word + "_bought", "Hard_" + word + "_bought", "Premium_" + word + "_bought", "Special_" + word + "_bought"];
    }

    /// <summary>
    /// Delivers the event at once to every subscribed sink, in subscription order, or, while none has subscribed,
    /// appends it to <see cref="eventsQueue"/>. An error of a sink reaches the caller.
    /// </summary>
    public static void TrySentEvent(string eventKey, Dictionary<string, string>? parameters)
    {
        // Comes first, so the line is written even if the tap or a sink throws afterwards. An
        // example is "Analytics: Show_Loading SpentTime=3"; an event without parameters ends after
        // its name.
        if (EchoToLog)
            Log.Info("Analytics: " + eventKey + (parameters == null ? "" : string.Concat(parameters.Select(p => " " + p.Key + "=" + p.Value))));
        // The tap gets a list built for this call, with null turned into an empty list, so it
        // cannot alter the dictionary meant for the sinks. The list is not built when nobody
        // listens. An exception from the tap leaves this method before the event is delivered or
        // queued.
        OnEventSlot.Value?.Invoke(eventKey, parameters == null ? [] : parameters.Select(p => (p.Key, p.Value)).ToList());
        // Read once into a local, so the null test and the call below use the same set of
        // handlers.
        Action<string, Dictionary<string, string>?>? sinks = SentEventSlot.Value;
        // The sinks receive the same dictionary one after another, so a change made by one is seen
        // by the next. If one throws, the later ones are not called and the event is not queued
        // for another attempt.
        if (sinks != null)
            sinks(eventKey, parameters);
        else
            eventsQueue.Add(new EventData(eventKey, parameters));
    }

    /// <summary>
    /// The path for events with parameters. Values may be null, which the dictionary accepts and
    /// the log line shows as nothing after the equals sign; a null key throws.
    /// </summary>
    private static void Send(string name, params (string Key, string Value)[] parameters)
    {
        var map = new Dictionary<string, string>(parameters.Length);
        // Assigning by index instead of calling Add lets a repeated key overwrite the earlier
        // value: ("Source", "a") followed by ("Source", "b") leaves "b" and does not throw.
        foreach (var (key, value) in parameters)
            map[key] = value;
        TrySentEvent(name, map);
    }
}

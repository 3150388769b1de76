/*
 * Describes the game's commands as plain data: which record type leads to which module method, and
 * what a caller can ask back. The list takes no part in execution: Process<T> finds the record
 * type by command id through SharedLogicUtils, then binds the method from that type's name, so
 * rows must be kept in step with records and methods by hand. A row's Id is computed from its
 * record name on each read, by the same CommandCode.CodeByName that keys the dispatch table, so
 * both agree while the names match. The result kind matters because ConvertResult checks the type
 * and does not convert between types.
 */
namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>What a command method hands back, and so which result type <c>Process&lt;T&gt;</c> is asked for.</summary>
public enum CommandResultKind
{
    /// <summary>No result: ask for an object result and get null.</summary>
    None,
    /// <summary>
    /// The method's bool arrives boxed, so Process&lt;bool&gt; and Process&lt;object&gt; both
    /// accept it, while Process&lt;int&gt; throws InvalidCastException. False is ambiguous to the
    /// caller: Process&lt;bool&gt; also returns it, without running the method, when the command's
    /// serial number is not above the profile's, as with serial 7 on a profile already at 7.
    /// </summary>
    Bool,
    /// <summary>
    /// Ask for int, int? or object; a boxed int matches all three. Nothing is widened, so
    /// Process&lt;long&gt; throws InvalidCastException even for a small number. A command skipped
    /// because its serial number was already reached gives 0 through Process&lt;int&gt;, which
    /// looks the same as a method that returned 0; through Process&lt;int?&gt; it gives null.
    /// </summary>
    Int,
    /// <summary>
    /// Ask for int?, not int. Boxing an int? of 5 yields a plain boxed int, which either request
    /// accepts, but an empty one boxes to null, and ConvertResult lets null through only where
    /// default(T) is null. Process&lt;int&gt; would therefore work while there is a value and throw
    /// InvalidCastException once there is none.
    /// </summary>
    NullableInt,
    /// <summary>A reference of the method's result type.</summary>
    Object,
    /// <summary>Only the random module's draw, which is not a command.</summary>
    Decimal,
}

/// <summary>One command record: the module class and method it names, its result kind.</summary>
public sealed record SharedLogicCommand(string Record, string Module, string Method, CommandResultKind Result,
    bool IsCommand = true, bool DebugOnly = false)
{
    /// <summary>The command id: CRC-32 of the record type name in UTF-16LE, as int32.</summary>
    public int Id => Records.CommandCode.CodeByName(Record);
}

/// <summary>
/// The game's command records. Dispatch is by record type name, so a command works as soon as its record type
/// exists and its module declares the non-public <see cref="SharedCommandAttribute"/> method of that name.
/// <c>RandomModule_Random</c> is a record without a command: the dispatch refuses it.
/// </summary>
public static class SharedLogicCommands
{
    /// <summary>
    /// Rows are sorted by record name, and Record must equal Module, an underscore and Method. The
    /// dispatch splits at the first underscore: HQRaidTicketModule_UseTicket splits at index 18
    /// into HQRaidTicketModule and UseTicket. Both lookups are case-sensitive, and the method may
    /// be declared on a base class of the module. Renaming a record changes its id, so commands
    /// serialized under the old id no longer find it. IsCommand and DebugOnly only describe a row,
    /// and the dispatch does not read them: a method is refused for lacking SharedCommandAttribute,
    /// whatever its row says.
    /// </summary>
    public static IReadOnlyList<SharedLogicCommand> All { get; } =
    [
        new("AchievementModule_RegisterAchievement", "AchievementModule", "RegisterAchievement", CommandResultKind.None),
        new("ChestModule_GiveChestById", "ChestModule", "GiveChestById", CommandResultKind.Object),
        new("ChestModule_GiveChestByRarity", "ChestModule", "GiveChestByRarity", CommandResultKind.Object),
        new("CurrentEquipModule_EquipItem", "CurrentEquipModule", "EquipItem", CommandResultKind.None),
        new("DailyRewardModule_ClaimRewards", "DailyRewardModule", "ClaimRewards", CommandResultKind.Object),
        new("DailyRewardModule_Refresh", "DailyRewardModule", "Refresh", CommandResultKind.Int),
        new("DailyRewardModule_ResetRewards", "DailyRewardModule", "ResetRewards", CommandResultKind.None),
        new("HQRaidModule_BuyProduct", "HQRaidModule", "BuyProduct", CommandResultKind.Bool),
        new("HQRaidModule_CanBuy", "HQRaidModule", "CanBuy", CommandResultKind.Bool),
        new("HQRaidModule_FinishTutorial", "HQRaidModule", "FinishTutorial", CommandResultKind.None),
        new("HQRaidModule_GiveReward", "HQRaidModule", "GiveReward", CommandResultKind.Object),
        new("HQRaidModule_OnStabDestroyed", "HQRaidModule", "OnStabDestroyed", CommandResultKind.None),
        new("HQRaidModule_ResetShortState", "HQRaidModule", "ResetShortState", CommandResultKind.None),
        new("HQRaidModule_SaveShortState", "HQRaidModule", "SaveShortState", CommandResultKind.None),
        new("HQRaidModule_SaveStabHp", "HQRaidModule", "SaveStabHp", CommandResultKind.None),
        new("HQRaidTicketModule_BuyTicket", "HQRaidTicketModule", "BuyTicket", CommandResultKind.Bool),
        new("HQRaidTicketModule_ForceTicketTimeByAds", "HQRaidTicketModule", "ForceTicketTimeByAds", CommandResultKind.None),
        new("HQRaidTicketModule_ResetRaid", "HQRaidTicketModule", "ResetRaid", CommandResultKind.None),
        new("HQRaidTicketModule_UseTicket", "HQRaidTicketModule", "UseTicket", CommandResultKind.Bool),
        new("LeaguesModule_ClaimRewards", "LeaguesModule", "ClaimRewards", CommandResultKind.Object),
        new("LeaguesModule_ScoreSL", "LeaguesModule", "ScoreSL", CommandResultKind.None),
        new("MoneyModule_GiveMoney", "MoneyModule", "GiveMoney", CommandResultKind.None, DebugOnly: true),
        new("MoneyModule_GiveMuchMoney", "MoneyModule", "GiveMuchMoney", CommandResultKind.None, DebugOnly: true),
        new("MoneyModule_ResetEventCurrency", "MoneyModule", "ResetEventCurrency", CommandResultKind.None),
        new("MoneyModule_TradeCurrency", "MoneyModule", "TradeCurrency", CommandResultKind.Bool),
        new("PlayerIdentityModule_ChangeName", "PlayerIdentityModule", "ChangeName", CommandResultKind.Bool),
        new("PlayerIdentityModule_ChangeNameBySocialNetwork", "PlayerIdentityModule", "ChangeNameBySocialNetwork", CommandResultKind.None),
        new("PlayerPrefsModule_DeleteKey", "PlayerPrefsModule", "DeleteKey", CommandResultKind.None),
        new("PlayerPrefsModule_SetFloat", "PlayerPrefsModule", "SetFloat", CommandResultKind.None),
        new("PlayerPrefsModule_SetInt", "PlayerPrefsModule", "SetInt", CommandResultKind.None),
        new("PlayerPrefsModule_SetString", "PlayerPrefsModule", "SetString", CommandResultKind.None),
        new("PremiumShopModule_ClaimItem", "PremiumShopModule", "ClaimItem", CommandResultKind.None),
        new("PremiumShopModule_SetDeveloperPayload", "PremiumShopModule", "SetDeveloperPayload", CommandResultKind.None),
        new("PropertyModule_BuyProperty", "PropertyModule", "BuyProperty", CommandResultKind.None),
        new("RandomModule_Random", "RandomModule", "Random", CommandResultKind.Decimal, IsCommand: false),
        new("RewardModule_GiveAdDoubleReward", "RewardModule", "GiveAdDoubleReward", CommandResultKind.None),
        new("RewardModule_GiveDailyReward", "RewardModule", "GiveDailyReward", CommandResultKind.None),
        new("RewardModule_GiveFacebookLoginReward", "RewardModule", "GiveFacebookLoginReward", CommandResultKind.NullableInt),
        new("RewardModule_GiveRewardByID", "RewardModule", "GiveRewardByID", CommandResultKind.Object),
        new("RewardModule_ResetAdReward", "RewardModule", "ResetAdReward", CommandResultKind.None),
        new("RouletteEventsModule_SetAdsTimeStamp", "RouletteEventsModule", "SetAdsTimeStamp", CommandResultKind.None),
        new("RouletteEventsModule_StartSeason", "RouletteEventsModule", "StartSeason", CommandResultKind.None),
        new("RouletteModule_AddKeys", "RouletteModule", "AddKeys", CommandResultKind.Int),
        new("RouletteModule_OpenBox", "RouletteModule", "OpenBox", CommandResultKind.Object),
        new("RouletteModule_OpenBoxTyped", "RouletteModule", "OpenBoxTyped", CommandResultKind.Object),
        new("UpgradesModule_BuyAndForceUpgrade", "UpgradesModule", "BuyAndForceUpgrade", CommandResultKind.Bool),
        new("UpgradesModule_BuyUpgrade", "UpgradesModule", "BuyUpgrade", CommandResultKind.Bool),
        new("UpgradesModule_CleanCurrentUpgrade", "UpgradesModule", "CleanCurrentUpgrade", CommandResultKind.None),
        new("UpgradesModule_Force", "UpgradesModule", "Force", CommandResultKind.Bool),
        new("UpgradesModule_ForceByAds", "UpgradesModule", "ForceByAds", CommandResultKind.None),
        new("VelkarsCompositeDailyRewardsModule_ClaimRewards", "VelkarsCompositeDailyRewardsModule", "ClaimRewards", CommandResultKind.Object),
        new("VelkarsCompositeDailyRewardsModule_Refresh", "VelkarsCompositeDailyRewardsModule", "Refresh", CommandResultKind.Int),
        new("VelkarsCompositeDailyRewardsModule_ResetRewards", "VelkarsCompositeDailyRewardsModule", "ResetRewards", CommandResultKind.None),
        new("VelkarsDailyRewardsModule_ClaimRewards", "VelkarsDailyRewardsModule", "ClaimRewards", CommandResultKind.Object),
        new("VelkarsDailyRewardsModule_Refresh", "VelkarsDailyRewardsModule", "Refresh", CommandResultKind.Int),
        new("VelkarsDailyRewardsModule_ResetRewards", "VelkarsDailyRewardsModule", "ResetRewards", CommandResultKind.None),
        new("VelkarsLeaguesModule_ClaimChest", "VelkarsLeaguesModule", "ClaimChest", CommandResultKind.Object),
        new("VelkarsPremiumShop_GiveRewardForWatchingAds", "VelkarsPremiumShop", "GiveRewardForWatchingAds", CommandResultKind.Bool),
    ];
}

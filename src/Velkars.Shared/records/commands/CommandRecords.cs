/*
 * Carries the arguments of player commands as plain data: a caller fills a record, MessagePack
 * writes it, and the receiver reads the same type back. Integer keys turn a record into an array,
 * so position alone tells which argument is being read, and a record whose highest key is 2 is
 * written with three elements. Records without parameters still matter, because the type itself
 * names the command. Nothing here checks ranges or nulls, so code that handles a command can meet
 * a null string, a null object or a negative number.
 */
using MessagePack;
using Velkars.Shared.Records.Backend;

namespace Velkars.Shared.Records.Commands;

// One record per command: the type name is the module's class name and the method's name joined by an underscore
// (its command id comes from that name), the properties are the method's parameters in order from key 1; key 0
// stays nil. Renaming a record or a property breaks agreement with the backend.

[MessagePackObject]
public class AchievementModule_RegisterAchievement
{
    [Key(1)] public string? achievementId { get; set; }
}

[MessagePackObject]
public class ChestModule_GiveChestById
{
    [Key(1)] public string? chestId { get; set; }
}

[MessagePackObject]
public class ChestModule_GiveChestByRarity
{
    [Key(1)] public int chestRarity { get; set; }
}

[MessagePackObject]
public class CurrentEquipModule_EquipItem
{
    /// <summary>
    /// The enum is written as its underlying number, so renumbering EquipTypes would change what
    /// the same bytes mean although this record stays untouched.
    /// </summary>
    [Key(1)] public EquipTypes equipType { get; set; }
    [Key(2)] public string? id { get; set; }
}

[MessagePackObject]
public class DailyRewardModule_ClaimRewards
{
    [Key(1)] public bool withBonus { get; set; }
}

/// <summary>
/// With no keyed member the record is written as an empty array, the single byte 90, so only the
/// command id separates it from the other commands without parameters.
/// </summary>
[MessagePackObject]
public class DailyRewardModule_Refresh
{
}

[MessagePackObject]
public class DailyRewardModule_ResetRewards
{
}

[MessagePackObject]
public class HQRaidModule_BuyProduct
{
    [Key(1)] public string? id { get; set; }
}

/// <summary>
/// The layout equals that of HQRaidModule_BuyProduct: the same id gives the same bytes in both, and
/// only the command id tells them apart.
/// </summary>
[MessagePackObject]
public class HQRaidModule_CanBuy
{
    [Key(1)] public string? id { get; set; }
}

[MessagePackObject]
public class HQRaidModule_FinishTutorial
{
}

[MessagePackObject]
public class HQRaidModule_GiveReward
{
}

[MessagePackObject]
public class HQRaidModule_OnStabDestroyed
{
}

[MessagePackObject]
public class HQRaidModule_ResetShortState
{
}

[MessagePackObject]
public class HQRaidModule_SaveShortState
{
    /// <summary>
    /// A 32-bit float takes five bytes, the marker CA and four of data; changing the type to double
    /// would make it nine and alter the command's bytes.
    /// </summary>
    [Key(1)] public float hp { get; set; }
}

[MessagePackObject]
public class HQRaidModule_SaveStabHp
{
    [Key(1)] public float hp { get; set; }
}

[MessagePackObject]
public class HQRaidTicketModule_BuyTicket
{
}

[MessagePackObject]
public class HQRaidTicketModule_ForceTicketTimeByAds
{
}

[MessagePackObject]
public class HQRaidTicketModule_ResetRaid
{
}

[MessagePackObject]
public class HQRaidTicketModule_UseTicket
{
}

[MessagePackObject]
public class LeaguesModule_ClaimRewards
{
    /// <summary>
    /// The nested object is written inside this array, or as nil when null, so a change to the
    /// serialised form of SeasonEndInfo changes this command's bytes as well.
    /// </summary>
    [Key(1)] public SeasonEndInfo? seasonEndInfo { get; set; }
}

[MessagePackObject]
public class LeaguesModule_ScoreSL
{
    [Key(1)] public long score { get; set; }
}

[MessagePackObject]
public class MoneyModule_GiveMoney
{
    /// <summary>
    /// Three arguments of one type are told apart by position only. With hard 5, soft 0 and exp 0
    /// the record is 94 C0 05 00 00: four elements, the nil and then the three amounts. Swapping
    /// two keys would mix up the amounts without any error.
    /// </summary>
    [Key(1)] public int hard { get; set; }
    [Key(2)] public int soft { get; set; }
    [Key(3)] public int exp { get; set; }
}

[MessagePackObject]
public class MoneyModule_GiveMuchMoney
{
}

[MessagePackObject]
public class MoneyModule_ResetEventCurrency
{
}

[MessagePackObject]
public class MoneyModule_TradeCurrency
{
    [Key(1)] public string? id { get; set; }
}

[MessagePackObject]
public class PlayerIdentityModule_ChangeName
{
    [Key(1)] public string? name { get; set; }
}

[MessagePackObject]
public class PlayerIdentityModule_ChangeNameBySocialNetwork
{
    [Key(1)] public string? name { get; set; }
}

[MessagePackObject]
public class PlayerPrefsModule_DeleteKey
{
    /// <summary>
    /// Names the preference but not its type, although PlayerPrefsModuleState keeps strings,
    /// integers and floats in separate lists.
    /// </summary>
    [Key(1)] public string? key { get; set; }
}

[MessagePackObject]
public class PlayerPrefsModule_SetFloat
{
    [Key(1)] public string? key { get; set; }
    /// <summary>
    /// The command chosen fixes the value's type: the three Set records share the preference name
    /// as element 1 and differ only in element 2.
    /// </summary>
    [Key(2)] public float floatValue { get; set; }
}

[MessagePackObject]
public class PlayerPrefsModule_SetInt
{
    [Key(1)] public string? key { get; set; }
    [Key(2)] public int intValue { get; set; }
}

[MessagePackObject]
public class PlayerPrefsModule_SetString
{
    [Key(1)] public string? key { get; set; }
    [Key(2)] public string? stringValue { get; set; }
}

[MessagePackObject]
public class PremiumShopModule_ClaimItem
{
    [Key(1)] public string? skuId { get; set; }
    [Key(2)] public StorePurchaseReceipt? receipt { get; set; }
}

[MessagePackObject]
public class PremiumShopModule_SetDeveloperPayload
{
    [Key(1)] public string? developerPayload { get; set; }
}

[MessagePackObject]
public class PropertyModule_BuyProperty
{
    [Key(1)] public string? propertyId { get; set; }
}

[MessagePackObject]
public class RandomModule_Random
{
}

[MessagePackObject]
public class RewardModule_GiveAdDoubleReward
{
}

[MessagePackObject]
public class RewardModule_GiveDailyReward
{
    [Key(1)] public CurrencyCostSharedLogic? reward { get; set; }
}

[MessagePackObject]
public class RewardModule_GiveFacebookLoginReward
{
}

[MessagePackObject]
public class RewardModule_GiveRewardByID
{
    [Key(1)] public string? rewardID { get; set; }
    [Key(2)] public bool isFinalBlow { get; set; }
}

[MessagePackObject]
public class RewardModule_ResetAdReward
{
}

[MessagePackObject]
public class RouletteEventsModule_SetAdsTimeStamp
{
}

[MessagePackObject]
public class RouletteEventsModule_StartSeason
{
}

[MessagePackObject]
public class RouletteModule_AddKeys
{
    [Key(1)] public int amount { get; set; }
    /// <summary>
    /// Null text keeps its place as nil, so later elements do not shift: amount 3 with neither
    /// source nor itemId is 94 C0 03 C0 C0.
    /// </summary>
    [Key(2)] public string? source { get; set; }
    [Key(3)] public string? itemId { get; set; }
}

[MessagePackObject]
public class RouletteModule_OpenBox
{
    [Key(1)] public string? boxId { get; set; }
    [Key(2)] public bool free { get; set; }
}

[MessagePackObject]
public class RouletteModule_OpenBoxTyped
{
    [Key(1)] public string? boxId { get; set; }
    /// <summary>
    /// Element 2 is text here but a bool in RouletteModule_OpenBox, so the bytes of one command
    /// cannot be read as the other.
    /// </summary>
    [Key(2)] public string? type { get; set; }
}

[MessagePackObject]
public class UpgradesModule_BuyAndForceUpgrade
{
    [Key(1)] public string? itemId { get; set; }
    [Key(2)] public int level { get; set; }
}

[MessagePackObject]
public class UpgradesModule_BuyUpgrade
{
    [Key(1)] public string? itemId { get; set; }
    [Key(2)] public int level { get; set; }
}

[MessagePackObject]
public class UpgradesModule_CleanCurrentUpgrade
{
}

[MessagePackObject]
public class UpgradesModule_Force
{
}

[MessagePackObject]
public class UpgradesModule_ForceByAds
{
}

[MessagePackObject]
public class VelkarsCompositeDailyRewardsModule_ClaimRewards
{
    [Key(1)] public string? moduleType { get; set; }
    /// <summary>
    /// The module selector takes key 1 and pushes this flag to key 2, while
    /// VelkarsDailyRewardsModule_ClaimRewards has it at key 1.
    /// </summary>
    [Key(2)] public bool withBonus { get; set; }
}

[MessagePackObject]
public class VelkarsCompositeDailyRewardsModule_Refresh
{
    [Key(1)] public string? moduleType { get; set; }
}

[MessagePackObject]
public class VelkarsCompositeDailyRewardsModule_ResetRewards
{
    [Key(1)] public string? moduleType { get; set; }
}

[MessagePackObject]
public class VelkarsDailyRewardsModule_ClaimRewards
{
    [Key(1)] public bool withBonus { get; set; }
}

[MessagePackObject]
public class VelkarsDailyRewardsModule_Refresh
{
}

[MessagePackObject]
public class VelkarsDailyRewardsModule_ResetRewards
{
}

[MessagePackObject]
public class VelkarsLeaguesModule_ClaimChest
{
    [Key(1)] public SeasonEndInfo? seasonEndInfo { get; set; }
}

/// <summary>
/// The part before the underscore has no Module ending, unlike the other records; since the command
/// id comes from the name, adding one would change the id.
/// </summary>
[MessagePackObject]
public class VelkarsPremiumShop_GiveRewardForWatchingAds
{
    [Key(1)] public string? itemName { get; set; }
}

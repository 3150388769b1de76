using Velkars.Shared.Records;

namespace Velkars.Shared.SharedLogic.Design;

// Design rows read by the player-state modules. Field names are the column names of their pages, so they
// keep the names (and spellings) the design pages use. Keyed rows are found by Id through the dictionaries
// that Definitions.OnAfterDeserialize rebuilds, or as the first row of the page with that id.

/// <summary>One purchasable item (page "Property").</summary>
public class PropertyDef
{
    public string Id = "";
    public int PriceSoft;
    public int PriceHard;
    public int PriceHardNow;
    public int LevelLock;
    public int Event01;
    public int AceTokens;
    public int League;
    public CurrencyType PreferedCurrencyType;
}

/// <summary>The item in one equipment slot when the player has chosen none (page "DefaultStateEquipment").</summary>
public class DefaultStateEquipment
{
    /// <summary>The slot's <see cref="EquipTypes"/> name ("Plane", "Cannon", "Missle", "Camo", "Flare").</summary>
    public string Id = "";
    public EquipTypes Type;
    public string ItemId = "";
}

/// <summary>A premium pack shown by the pack screens (page "PremiumPacks").</summary>
public class PremiumPackDef
{
    public string Id = "";
    public string Name = "";
    public string Description = "";
    public float DiscountValue = 4f;
    public bool IsUnlimited;
}

/// <summary>A premium shop row (page "PremiumShopItems").</summary>
public class PremiumShopItemDef
{
    public string Id = "";
    public string TabId = "";
    public string Name = "";
    public string Description = "";
    public string SkuId = "";
    public string Icon = "";
    public string ClaimGroupId = "";
    public int Discount;
}

/// <summary>The game's premium shop row: what a purchase of its SKU grants.</summary>
public class VelkarsPremiumShopItemDef : PremiumShopItemDef
{
    /// <summary>"HARD", "SOFT", "PREMIUM" or "ITEM".</summary>
    public string Type = "";
    public int Amount;
    public int EventCurrency;
    public string ItemId = "";
    public bool AvailableByAds;
    public bool IgnoreFirstPurchaseBonus;
}

/// <summary>Page "PremiumShopClaims".</summary>
public class PremiumShopClaimDef
{
    public string Tag = "";
    public string ChestRewardId = "";
}

/// <summary>One battle reward, found by <see cref="nameID"/> (page "RewardItems").</summary>
public class RewardItemInfo
{
    public string nameID = "";
    public string spriteName = "";
    public int softEarning;
    public int hardEarning;
    public int expEarning;
    public int eventEarning;
    public bool isDisplayMultiplayer;
    public bool isForOnline;
    public float multipler;
}

/// <summary>Currency paid once per achievement (page "AchievementRewards"); several rows may share a tag.</summary>
public class AchievementRewardDef
{
    public string Tag = "";
    public CurrencyType Type;
    public int Amount;
}

/// <summary>A chest (page "Chests").</summary>
public class ChestDef
{
    public string Id = "";
    public string Tag = "";
    public string Name = "";
    public string PoolListId = "";
    public int ChestRandomWeight;
    public int ChestRarity;
    public int OpenTimeSeconds;
    public int Level;
    public int ImmediatelyOpenCost;
}

/// <summary>One pool of a chest's pool list (page "ChestRewardsPoolList").</summary>
public class ChestsRewardPoolListDef
{
    public string Tag = "";
    public string RewardPoolId = "";
}

/// <summary>One weighted entry of a reward pool (page "ChestRewardsPool").</summary>
public class ChestsRewardPoolDef
{
    public string Tag = "";
    public string RewardId = "";
    public int RewardWeight;
    public int RewardWeightIncrement;
}

/// <summary>The contents of a roulette box of one rarity (page "PirateBoxes").</summary>
public class PirateBoxDef
{
    public string Id = "";
    public string Name = "";
    public string PoolListId = "";
    public int Rarity;
    public string LockerId = "";
    public float BaitChance;
    public int BaitRarity;
    public float BaitShipChance;
    public bool IsSpecialBox;
    public int BonusSoftMin;
    public int BonusSoftMax;
    public string Icon = "";
}

/// <summary>A roulette box as the player buys or opens it (page "PirateBoxChests").</summary>
public class PirateBoxChestDef
{
    public string Id = "";
    public string Name = "";
    public int Rarity;
    public bool ForFree;
    public float ProgressNormalized;
    public int CostKeys;
    public int BonusSoftMin;
    public int BonusSoftMax;
    public string DescriptionKey = "";
    public string PirateBoxId = "";
}

/// <summary>One reward day (pages "DailyRewards" and "DailyRewardsPremium"); only Id is read by the modules.</summary>
public class DailyRewardsDef
{
    /// <summary>The day number as decimal text ("1", "2", ...).</summary>
    public string Id = "";
    public string RewardId = "";
    public string Icon = "";
    public string Color = "";
    public int MonthIndex;
    public string PremiumRewardId = "";
    public int WeekIndex;
}

/// <summary>The game's reward day: the currency and amount it pays.</summary>
public class VelkarsDailyRewardDef : DailyRewardsDef
{
    public CurrencyType CurrenctyType;
    public int Amount;
}

/// <summary>A league (page "Leagues").</summary>
public class LeagueDef
{
    public string Id = "";
    public int Level;
    public string Name = "";
    public float UpCoeff;
    public float DownCoeff;
    public long BotPointsMin;
    public long BotPointsMax;
}

/// <summary>The chest of a division place range in a league (page "LeagueRewards").</summary>
public class LeagueRewardDef
{
    public string Id = "";
    public string LeagueId = "";
    public int Top;
    public string ChestId = "";
}

/// <summary>The content of a league chest (page "QnChests").</summary>
public class VelkarsLeaguesRewardDef
{
    public string Id = "";
    /// <summary>Comma-separated property ids; may be empty.</summary>
    public string Items = "";
    public float Soft;
    public float Hard;
    /// <summary>Premium time in seconds.</summary>
    public float Premium;
    public float Event;
    public float Raid;
}

/// <summary>A design setting of the page "Settings": the value text is parsed when read.</summary>
public class SettingDef
{
    public string Id = "";
    public string Value = "";
}

/// <summary>A numeric design setting of the page "VelkarsSettings"; readers supply their own default.</summary>
public class Settings
{
    public string id = "";
    public float value;
}

/// <summary>A currency exchange offer (page "Trader").</summary>
public class TraderProduct
{
    public string id = "";
    public CurrencyType Currency;
    public int Cost;
    public int SoftReward;
    public int HardReward;
    /// <summary>Premium time in seconds.</summary>
    public int VipReward;
}

/// <summary>Headquarters raid rewards by level (page "HQRaidRewards").</summary>
public class RaidReward
{
    public int level;
    public float soft;
    public float hard;
    public float exp;
    public float aceToken;
}

/// <summary>An offer of the raid store paid in ace tokens (page "HQRaidProductStore").</summary>
public class RaidProductStore
{
    public string id = "";
    public int TokensCost;
    public int SoftReward;
    public int HardReward;
    public int VipReward;
}

/// <summary>One localisation row: an id and one text per language; its validation always succeeds.</summary>
public class LocalizationDef : IValidatableDef
{
    public string Id = "";
    public string en_US = "";
    public string ru_RU = "";
    public string fr_FR = "";
    public string it_IT = "";
    public string de_DE = "";
    public string es_ES = "";
    public string es_MX = "";
    public string ja_JP = "";
    public string ko_KR = "";
    public string pt_PT = "";
    public string pt_BR = "";
    public string zh_CN = "";
    public string zh_TW = "";

    public DefValidationResult Validate(object oldPage, object newPage, object newDefinitions) => new(true);
}

/// <summary>The localisation rows of the page "Localization".</summary>
public class LocalizationDefContainer
{
    [GooglePageRef("Localization")]
    public List<LocalizationDef> LocalizationDef = new();
}

using MessagePack;

namespace Velkars.Shared.Records.States;

// The persisted state of each player-state module, stored in the profile's module map under the module's class
// name. Keys start at 0; the state control hash covers these bytes, so layouts never change.

[MessagePackObject]
public class AchievementModuleState
{
    [Key(0)] public List<string>? Achievements = new();
}

/// <summary>Always written as 91 C0: the chest module never fills the map.</summary>
[MessagePackObject]
public class ChestModuleState
{
    [Key(0)] public Dictionary<string, Dictionary<string, int>>? PoolWeightMods;
}

/// <summary>One encoded sub-module state per track ("DailyRewards", "DailyRewardsPremium").</summary>
[MessagePackObject]
public class CompositeModuleState
{
    [Key(0)] public Dictionary<string, byte[]>? ModulesDict = new();
}

[MessagePackObject]
public class CurrentEquipModuleState
{
    [Key(0)] public string? planeId;
    [Key(1)] public string? cannonId;
    [Key(2)] public string? missileId;
    [Key(3)] public string? camoId;
    [Key(4)] public string? flareId;
}

[MessagePackObject]
public class DailyRewardState
{
    /// <summary>Command time stamp in ticks of 100 ns.</summary>
    [Key(0)] public long LastRewardTime;
    [Key(1)] public int RewardStreak;
    [Key(2)] public int RewardClaimPrem;
    [Key(3)] public int WeekIndex;
}

[MessagePackObject]
public class HQRaidModuleState
{
    [Key(0)] public int? id;
    [Key(1)] public float? stabHp;
    /// <summary>Command time stamp in ticks of 100 ns; nil when no raid runs.</summary>
    [Key(2)] public long? startTime;
    [Key(3)] public bool wasTutorialFinished;
    [Key(4)] public long prevStabDestroyedTime;
}

/// <summary>Keeps key 0 free: four elements, nil first.</summary>
[MessagePackObject]
public class HQRaidTicketModuleState
{
    [Key(1)] public long? ticketReceivedTime;
    [Key(2)] public int ticketsCount;
    [Key(3)] public int boughtTicketsInThisRaid;
}

[MessagePackObject]
public class LeaguesState
{
    [Key(0)] public List<int>? ClaimedSeasons;
    [Key(1)] public int CurrentLeague;
    [Key(2)] public int MaxLeague;
}

[MessagePackObject]
public class MoneyModuleState
{
    [Key(0)] public List<CurrencyState>? CurrencyStates = new();
    [Key(1)] public bool FirstPurchaseBonusUsed;
}

[MessagePackObject]
public class PlayerIdentityState
{
    [Key(0)] public string? playerName;
    [Key(1)] public bool wasBought;
}

/// <summary>The synchronised preferences; each list is written in sorted key order by its module.</summary>
[MessagePackObject]
public class PlayerPrefsModuleState
{
    [Key(0)] public List<StringPair>? Strings = new();
    [Key(1)] public List<IntPair>? Ints = new();
    [Key(2)] public List<FloatPair>? Floats = new();
}

[MessagePackObject]
public class PremiumShopModuleState
{
    [Key(0)] public string? DeveloperPayload;
    [Key(1)] public int PurchasesCount;
    /// <summary>The store transactions already paid ("store:transaction"), so that each one pays once for good.</summary>
    [Key(2)] public List<string>? ClaimedTransactions;
}

[MessagePackObject]
public class PropertyModuleState
{
    [Key(0)] public List<string>? OwnedProperty = new();
}

[MessagePackObject]
public class RandomModuleState
{
    [Key(0)] public int RandomSeed;
}

[MessagePackObject]
public class RewardModuleState
{
    [Key(0)] public int SoftReward;
    [Key(1)] public long FirstRewardTimestamp;
    [Key(2)] public int RewardsClaimed;
    [Key(3)] public int EventReward;
    [Key(4)] public bool ReceivedFbLoginReward;
    [Key(5)] public long TotalTimeInGame;
}

[MessagePackObject]
public class RouletteModuleState
{
    private int _keys;
    private float _megaChestProgress;

    [Key(0)] public int Keys { get => _keys; set => _keys = value; }
    [Key(1)] public float MegaChestProgress { get => _megaChestProgress; set => _megaChestProgress = value; }
    [Key(2)] public List<KeyValuePair<string, long>>? LastClaimsByType;
}

/// <summary>When the box season ends and when the last advert box was opened, both in DateTime ticks.</summary>
[MessagePackObject]
public class RouletteEventsState
{
    [Key(0)] public long UltraBoxEndTimestamp { get; set; }
    [Key(1)] public long AdsBoxTimestamp { get; set; }
}

[MessagePackObject]
public class SettingsModuleState
{
}

[MessagePackObject]
public class SubscribePremiumModuleState
{
    [Key(0)] public long PremiumFinishTime;
    [Key(1)] public bool IsPremiumByRealMoney;
    [Key(2)] public string? LastPremiumPackID;
}

[MessagePackObject]
public class UpgradesModuleState
{
    [Key(0), Newtonsoft.Json.JsonProperty("itemId")] public string? itemId;
    [Key(1), Newtonsoft.Json.JsonProperty("level")] public int level;
    /// <summary>Command time in ticks of 100 ns at which the upgrade began.</summary>
    [Key(2), Newtonsoft.Json.JsonProperty("upgradeStartTime")] public long upgradeStartTime;
    /// <summary>The upgrade's duration in seconds.</summary>
    [Key(3), Newtonsoft.Json.JsonProperty("upgradingTime")] public long upgradingTime;

    public virtual void Reset()
    {
        itemId = string.Empty;
        level = 0;
        upgradeStartTime = 0;
        upgradingTime = 0;
    }
}

[MessagePackObject]
public class VelkarsDailyRewardState
{
    [Key(0)] public long LastRewardTime;
    [Key(1)] public int RewardStreak;
    [Key(2)] public int FirstPremiumSubscriptionDay;
}

[MessagePackObject]
public class VelkarsLeaguesState
{
}

[MessagePackObject]
public class EmptyState
{
}

[MessagePackObject]
public class PremiumShopState
{
}

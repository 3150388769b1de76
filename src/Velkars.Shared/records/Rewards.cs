using MessagePack;

namespace Velkars.Shared.Records;

/// <summary>An amount of one currency.</summary>
[MessagePackObject]
public class CurrencyCostSharedLogic
{
    [Key(0)] public CurrencyType Type;
    [Key(1)] public int Cost;
}

/// <summary>The shared-logic form of a reward entry. <see cref="RewardCount"/> has no key and is never stored.</summary>
[MessagePackObject]
public class RewardItemSharedLogic
{
    [Key(0)] public string? Name;
    [Key(2)] public List<CurrencyCostSharedLogic>? EarningMoney = new();
    [Key(3)] public bool DisplayMultiplayer;
    [Key(4)] public decimal RewardMultiplayer = 1m;
    [Key(5)] public int RewardLevel;
    [IgnoreMember] public int RewardCount;
}

/// <summary>The outcome of one match.</summary>
[MessagePackObject]
public class MatchEnd
{
    [Key(0)] public string? MatchId;
    [Key(2)] public MatchResult Result;
    [Key(3)] public Dictionary<string, string>? Extra;
}

public enum MatchResult
{
    None = 0,
    Win = 1,
    Lose = 2,
    Draw = 3,
}

/// <summary>The currencies of the game, stored as their numbers.</summary>
public enum CurrencyType
{
    SOFT = 0,
    HARD = 1,
    EXPIRIENCE = 2,
    LEVEL = 3,
    REAL = 4,
    EVENT_01 = 5,
    ACE_TOKEN = 6,
}

/// <summary>The equipment slots, stored as their numbers.</summary>
public enum EquipTypes
{
    Plane = 0,
    Cannon = 1,
    Missle = 2,
    Camo = 3,
    Flare = 4,
    Laser = 5,
}

using MessagePack;

namespace Velkars.Shared.Records.States;

/// <summary>One balance of the money module; also used as a price.</summary>
[MessagePackObject]
public class CurrencyState
{
    [Key(0)] public CurrencyType CurrencyType;
    [Key(1)] public int Amount;
}

/// <summary>One synchronised string preference.</summary>
[MessagePackObject]
public class StringPair
{
    [Key(0)] public string? Key;
    [Key(1)] public string? Value;

    public static implicit operator StringPair(KeyValuePair<string, string> pair) => new() { Key = pair.Key, Value = pair.Value };
}

/// <summary>One synchronised integer preference.</summary>
[MessagePackObject]
public class IntPair
{
    [Key(0)] public string? Key;
    [Key(1)] public int Value;

    public static implicit operator IntPair(KeyValuePair<string, int> pair) => new() { Key = pair.Key, Value = pair.Value };
}

/// <summary>One synchronised float preference.</summary>
[MessagePackObject]
public class FloatPair
{
    [Key(0)] public string? Key;
    [Key(1)] public float Value;

    public static implicit operator FloatPair(KeyValuePair<string, float> pair) => new() { Key = pair.Key, Value = pair.Value };
}

/// <summary>One row of the chest rewards; also the result of daily-reward and chest claims.</summary>
[MessagePackObject]
public class ChestsRewardDef
{
    [Key(0)] public string? Id;
    [Key(1)] public string? Description;
    [Key(2)] public string? ItemType;
    [Key(3)] public int Amount;
    [Key(4)] public string? ItemId;
    [Key(5)] public bool UseRarityAndTier;
    [Key(6)] public int Rarity;
    [Key(7)] public int Tier;
    [Key(8)] public bool UseMaxPlayerTier;
    [Key(9)] public string? Tag;
    [Key(10)] public string? RewardSource;
}

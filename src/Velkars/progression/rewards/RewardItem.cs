using System.Globalization;
using Velkars.Engine.UI;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.Links;

namespace Velkars.Progression;

/// <summary>A reward as the screens read it: names, icon, how often it was earned and its amounts.</summary>
public interface IRewardItem
{
    /// <summary>The display name ("Killed " + the victim's name for kills).</summary>
    string GetName();

    /// <summary>The localisation and grouping key: the design row's id.</summary>
    string GetTableKeyName();

    bool DisplayMultiplayer();

    Sprite? GetIcon();

    int GetRewardCount();

    float GetRewardMultiplayer();

    int GetRewardLevel();

    /// <summary>The amounts per currency, the list itself.</summary>
    List<CurrencyCost> GetEarnings();

    /// <summary>A new list: each amount times <see cref="GetRewardCount"/>.</summary>
    List<CurrencyCost> GetEarningsWithMultiplayer();
}

/// <summary>
/// One battle reward on its way to the screens: a name, a key, an icon, a count (0 when fresh; the reward screen
/// raises it as it groups items) and one amount per currency.
/// </summary>
[Serializable]
public class RewardItem : IRewardItem, IBattleReward
{
    public string _name = "";
    public Sprite? _icon;
    public int _rewardCount;
    public List<CurrencyCost> _EarningMoney = new();
    public bool _displayMultiplayer;
    public float _rewardMultiplayer = 1f;
    public string tableNameKey = "";

    public int rewardLevel { get; set; }

    public RewardItem()
    {
    }

    public RewardItem(string name, int count)
    {
        _name = name ?? "";
        tableNameKey = _name;
        _rewardCount = count;
    }

    /// <summary>
    /// A copy with its own amounts: name, count, icon and display flag of <paramref name="item"/>; the multiplier
    /// is 1, the table key empty and the level 0 whatever the source had.
    /// </summary>
    public RewardItem(RewardItem item)
    {
        _name = item._name;
        _rewardCount = item._rewardCount;
        _EarningMoney = item.CloneEarningMoney();
        _icon = item._icon;
        _displayMultiplayer = item._displayMultiplayer;
    }

    public string GetName() => _name;

    public string GetTableKeyName() => tableNameKey;

    public bool DisplayMultiplayer() => _displayMultiplayer;

    public Sprite? GetIcon() => _icon;

    public int GetRewardCount() => _rewardCount;

    public float GetRewardMultiplayer() => _rewardMultiplayer;

    public int GetRewardLevel() => rewardLevel;

    public List<CurrencyCost> GetEarnings() => _EarningMoney;

    public void SetName(string name) => _name = name ?? "";

    public void SetTableKeyName(string key) => tableNameKey = key ?? "";

    public void SetRewardMultiplayer(float multiplier) => _rewardMultiplayer = multiplier;

    public void IncermentCount(int n) => _rewardCount += n;

    /// <summary>The amount of the first entry of <paramref name="type"/>; 0 when none has it.</summary>
    public int GetRewardValue(CurrencyType type) => _EarningMoney.FirstOrDefault(c => c.Type == type)?.Cost ?? 0;

    public int GetCostByCurrencyType(CurrencyType type) => GetRewardValue(type);

    /// <summary>Sets the amount of the first entry of <paramref name="type"/>; nothing when none has it.</summary>
    public void SetRewardValue(CurrencyType type, int amount)
    {
        if (_EarningMoney.FirstOrDefault(c => c.Type == type) is { } entry)
            entry.Cost = amount;
    }

    public List<CurrencyCost> GetEarningsWithMultiplayer() =>
        _EarningMoney.Select(c => new CurrencyCost(c.Type, unchecked(GetRewardValue(c.Type) * _rewardCount))).ToList();

    public List<CurrencyCost> CloneEarningMoney() => _EarningMoney.Select(c => c.Clone()).ToList();

    /// <summary>The shared-logic record of the reward; the count is not carried.</summary>
    public static explicit operator RewardItemSharedLogic(RewardItem item) => new()
    {
        Name = item._name,
        DisplayMultiplayer = item._displayMultiplayer,
        RewardLevel = item.rewardLevel,
        EarningMoney = item._EarningMoney.Select(c => new CurrencyCostSharedLogic { Type = c.Type, Cost = c.Cost }).ToList(),
        RewardMultiplayer = decimal.Parse(item._rewardMultiplayer.ToString("G7", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture),
    };
}

/// <summary>One message of the reward screen: a reached level or an unlocked item.</summary>
public sealed class RewardMessage
{
    public readonly string _title;
    public readonly string _description;
    public readonly Sprite? _ImageSprite;

    public RewardMessage(string title, string description, Sprite? image)
    {
        _title = title ?? "";
        _description = description ?? "";
        _ImageSprite = image;
    }
}

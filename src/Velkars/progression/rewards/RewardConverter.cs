using System.Globalization;
using System.Text;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// Turns the design data's reward rows into reward items (with their icons from the sprites database) and back.
/// A persistent scene service of the root container.
/// </summary>
public class RewardConverter : Behaviour
{
    [NonSerialized] private SpritesDatabase? _spritesDatabase;

    protected override void Awake() => _spritesDatabase = SpritesOf(ContainerHolder.Container);

    private static SpritesDatabase? SpritesOf(Container container) =>
        container.IsRegistred<SpritesDatabase>() ? container.Resolve<SpritesDatabase>() : null;

    public RewardItem ConvertInfoRewardToItem(RewardItemInfo info) =>
        ToItem(info, _spritesDatabase != null && _spritesDatabase.IsAlive ? _spritesDatabase : _spritesDatabase = SpritesOf(ContainerHolder.Container));

    public RewardItemInfo ConvertRewardItemToInfo(RewardItem item) => ToInfo(item);

    /// <summary>
    /// The item of a reward row: SOFT, HARD and EXPIRIENCE amounts in that order, name and key the row's id, its
    /// icon, display flag and multiplier, count 0. The event amount and the online flag are not carried.
    /// </summary>
    public static RewardItem ToItem(RewardItemInfo info, SpritesDatabase? sprites)
    {
        var item = new RewardItem(info.nameID ?? "", 0)
        {
            _icon = sprites?.GetSprite(info.spriteName ?? ""),
            _displayMultiplayer = info.isDisplayMultiplayer,
            _rewardMultiplayer = info.multipler,
        };
        item._EarningMoney.Add(new CurrencyCost(CurrencyType.SOFT, info.softEarning));
        item._EarningMoney.Add(new CurrencyCost(CurrencyType.HARD, info.hardEarning));
        item._EarningMoney.Add(new CurrencyCost(CurrencyType.EXPIRIENCE, info.expEarning));
        return item;
    }

    public static RewardItemInfo ToInfo(RewardItem item) => new()
    {
        nameID = item.GetName(),
        spriteName = item.GetIcon()?.Name ?? "",
        softEarning = item.GetCostByCurrencyType(CurrencyType.SOFT),
        hardEarning = item.GetCostByCurrencyType(CurrencyType.HARD),
        expEarning = item.GetCostByCurrencyType(CurrencyType.EXPIRIENCE),
        isDisplayMultiplayer = item.DisplayMultiplayer(),
        multipler = item.GetRewardMultiplayer(),
        isForOnline = false,
        eventEarning = 0,
    };
}

/// <summary>A list of reward items kept with a scene, with a dump to the log for copying rows into the design tables.</summary>
public class RewardsReference : Behaviour
{
    public const string LineFormat = "{0}\t{1}\t{2}\t{3}\t{4}\t{5}\t{6}\n";

    public List<RewardItem> Rewards = new();

    /// <summary>One line per reward: name, icon name, soft, hard, experience, display flag, online flag.</summary>
    public string PrintRewards()
    {
        var text = new StringBuilder();
        foreach (RewardItem reward in Rewards)
        {
            RewardItemInfo info = RewardConverter.ToInfo(reward);
            text.AppendFormat(CultureInfo.InvariantCulture, LineFormat, info.nameID, info.spriteName, info.softEarning, info.hardEarning,
                info.expEarning, info.isDisplayMultiplayer ? "True" : "False", info.isForOnline ? "True" : "False");
        }
        string dump = text.ToString();
        Log.Info(dump);
        return dump;
    }
}

using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// A reward drawing preset: its object is the template of a reward view. <see cref="Setup"/> makes a new, active
/// copy (without a parent) and lets the copy's drawer fill it from the reward; the caller places it.
/// </summary>
public abstract class ChestsRewardDrawer : Behaviour
{
    /// <summary>A new, active view of the reward, drawn by a copy of this preset.</summary>
    public virtual RectTransform Setup(ChestsRewardDef rewardDef)
    {
        GameObject copy = Instantiate(GameObject);
        copy.GetComponent<ChestsRewardDrawer>()!.Draw(rewardDef);
        copy.SetActive(true);
        return (RectTransform)copy.Transform;
    }

    /// <summary>Fills this view's texts and pictures from the reward.</summary>
    public abstract void Draw(ChestsRewardDef rewardDef);
}

/// <summary>
/// How the game shows a chest reward: currencies by their wallet icon and colour with the amount in the name,
/// aircraft and items by their catalogue picture and name, each on the colour of its rarity.
/// </summary>
public class VelkarsChestsGameInterface : IChestsConcreteGameInterface
{
    /// <summary>The rarity colours, common to legendary.</summary>
    public static readonly Color[] RarityColors =
    [
        new(0.36f, 0.48f, 0.62f), new(0.2f, 0.52f, 0.95f), new(0.62f, 0.3f, 0.92f), new(0.98f, 0.66f, 0.16f),
    ];

    private static readonly VelkarsChestsGameInterface Fallback = new();

    /// <summary>The registered game interface, or this one.</summary>
    public static IChestsConcreteGameInterface Current
    {
        get
        {
            var root = ContainerHolder.Container;
            return root.IsRegistred<IChestsConcreteGameInterface>() && root.Resolve<IChestsConcreteGameInterface>() is { } registered
                ? registered
                : Fallback;
        }
    }

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    public static Color RarityColor(int rarity) => RarityColors[Math.Clamp(rarity, 0, RarityColors.Length - 1)];

    /// <summary>The currency a reward pays, when it pays one.</summary>
    public static CurrencyType? CurrencyOf(ChestsRewardDef reward) =>
        (reward.ItemType is ChestModule.KindInGame or ChestModule.KindReal || reward.ItemType == null) &&
        Enum.TryParse(reward.ItemId, true, out CurrencyType type) && Enum.IsDefined(type)
            ? type
            : null;

    public virtual ChestsRewardVisualData GetRewardVisualData(ChestsRewardDef reward)
    {
        var data = new ChestsRewardVisualData
        {
            Amount = reward.Amount,
            Description = string.IsNullOrEmpty(reward.Description) ? "" : MenuTexts.Get(reward.Description),
            BackgroundColor = ToVector(RarityColor(reward.Rarity)),
        };
        if (CurrencyOf(reward) is { } currency)
        {
            data.Name = CurrencyName(currency, reward.Amount);
            data.Icon = CurrencyIcon(currency);
            if (currency == CurrencyType.HARD)
                data.BackgroundColor = ToVector(RarityColors[3]);
            return data;
        }
        KR_Item? item = KR_LodoutData.Live?.GetItemById(reward.ItemId)?.GetComponent<KR_Item>();
        data.Name = item?.GetDisplayName() ?? reward.ItemId ?? reward.Id ?? "";
        data.Icon = item?.GetIcon() ?? SpriteIcons.Make(reward.ItemId ?? "reward", reward.ItemType == ChestModule.KindShip
            ? SpriteIcons.Shape.Aircraft : SpriteIcons.Shape.Box, null, false);
        data.RewardLevelString = reward.Tier > 0 ? "Lv " + reward.Tier.ToString(CultureInfo.InvariantCulture) : "";
        if (reward.ItemType == ChestModule.KindShip && reward.Rarity < 2)
            data.BackgroundColor = ToVector(RarityColors[2]);
        data.Amount = Math.Max(1, reward.Amount);
        return data;
    }

    /// <summary>"500 Credits", "25 Golds", or the amount and the currency's name.</summary>
    public static string CurrencyName(CurrencyType currency, int amount)
    {
        string n = amount.ToString(CultureInfo.InvariantCulture);
        string? key = currency switch
        {
            CurrencyType.SOFT => "Credits",
            CurrencyType.HARD => "Golds",
            CurrencyType.EVENT_01 => "EventTokens",
            CurrencyType.ACE_TOKEN => "AceTokens",
            _ => null,
        };
        return key != null ? MenuTexts.Compose("{0} {1}", n, MenuTexts.TermTrimmed(key)) : n + " " + currency;
    }

    /// <summary>The wallet's icon of a currency, or a drawn coin or gem.</summary>
    public static Sprite CurrencyIcon(CurrencyType currency) =>
        CurrencyBehaviour.instance?.GetCurency(currency)?.Icon ??
        SpriteIcons.Make(currency.ToString(), currency == CurrencyType.HARD ? SpriteIcons.Shape.Gem : SpriteIcons.Shape.Coin, null, false);
}

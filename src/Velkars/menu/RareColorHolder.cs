using Velkars.Engine.UI;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>One currency row of the colour table: its colour and its big and small icons.</summary>
[Serializable]
public class CurrencyColorHolder
{
    public CurrencyType CurrencyType;
    public Color Color = Color.White;
    public Sprite? BigIcon;
    public Sprite? SmallIcon;
}

/// <summary>
/// The colour table of rarities and currencies ("RareColorHolderData"), made on first use. The currency rows give
/// every currency widget its icon and colour.
/// </summary>
public class RareColorHolder
{
    public const string ResourceName = "RareColorHolderData";

    private static RareColorHolder? _instance;

    public static RareColorHolder Instance => _instance ??= CreateDefault();

    public List<CurrencyColorHolder> currencyColors = new();

    /// <summary>The row of <paramref name="type"/>, or null.</summary>
    public CurrencyColorHolder? GetCurrencyHolderByType(CurrencyType type) => currencyColors.FirstOrDefault(c => c.CurrencyType == type);

    /// <summary>2 for an item sold for real money, 1 for one priced in hard currency, 0 otherwise.</summary>
    public static ItemPriceType GetPriceTypeByItem(PropertyDef? item) => item?.PreferedCurrencyType switch
    {
        CurrencyType.REAL => ItemPriceType.LEGENDARY,
        CurrencyType.HARD => ItemPriceType.RARE,
        _ => ItemPriceType.STANDART,
    };

    private static RareColorHolder CreateDefault()
    {
        var holder = new RareColorHolder();
        Add(holder, CurrencyType.SOFT, "soft", SpriteIcons.Shape.Coin, new Color(1f, 0.8f, 0.25f));
        Add(holder, CurrencyType.HARD, "hard", SpriteIcons.Shape.Gem, new Color(0.4f, 0.88f, 1f));
        Add(holder, CurrencyType.EXPIRIENCE, "experience", SpriteIcons.Shape.Star, new Color(0.55f, 0.95f, 0.45f));
        Add(holder, CurrencyType.EVENT_01, "event", SpriteIcons.Shape.Star, new Color(1f, 0.5f, 0.85f));
        Add(holder, CurrencyType.ACE_TOKEN, "ace", SpriteIcons.Shape.Chevron, new Color(1f, 0.55f, 0.3f));
        return holder;
    }

    private static void Add(RareColorHolder holder, CurrencyType type, string name, SpriteIcons.Shape shape, Color color)
    {
        Sprite icon = SpriteIcons.Make("currency_" + name, shape, color, false);
        holder.currencyColors.Add(new CurrencyColorHolder { CurrencyType = type, Color = color, BigIcon = icon, SmallIcon = icon });
    }
}

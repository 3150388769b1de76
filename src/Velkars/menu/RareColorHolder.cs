using Velkars.Engine.Content;
using Velkars.Engine.UI;
using Velkars.Shared.Records;
using Velkars.UI;
using Velkars.Engine.Core;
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

/// <summary>The premium row of the colour table: its colour and icons.</summary>
[Serializable]
public class PremiumColorHolder
{
    public Color Color = Color.White;
    public Sprite? BigIcon;
    public Sprite? SmallIcon;
}

/// <summary>
/// The colour table of rarities, currencies and premium, the data asset "RareColorHolderData" (made in code),
/// loaded on first use and kept for the run. Items are coloured by the currency they are preferably sold for; the
/// currency rows give every currency widget its icon and colour.
/// </summary>
public class RareColorHolder : DataAsset
{
    public const string ResourceName = "RareColorHolderData";
    public const string MissingMessage = "Can't load RareColorHolder resource";
    public static readonly Color MissingColor = new(1, 0, 0, 1);

    private static readonly WorldLocal<RareColorHolder?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static RareColorHolder? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public List<ColorForElement> colorsForTextByType = new();
    public List<CurrencyColorHolder> currenciesHolders = new();
    public PremiumColorHolder premiumHolder = new();

    /// <summary>The loaded table; none (and an error in the log) when the asset cannot be loaded.</summary>
    public static RareColorHolder? Instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            if (!DataAssets.IsRegistered(ResourceName))
                DataAssets.Register(ResourceName, CreateDefault);
            _instance = DataAssets.Load<RareColorHolder>(ResourceName);
            if (_instance == null)
                Velkars.Engine.Core.Log.Error(MissingMessage);
            return _instance;
        }
    }

    /// <summary>Forgets the loaded table, so the next read loads the asset again.</summary>
    public static void Forget() => _instance = null;

    /// <summary>The row of <paramref name="type"/>, or null.</summary>
    public CurrencyColorHolder? GetCurrencyHolderByType(CurrencyType type) => currenciesHolders.FirstOrDefault(c => c.CurrencyType == type);

    public PremiumColorHolder GetPremiumHolder() => premiumHolder;

    /// <summary>LEGENDARY for an item sold for real money, RARE for one priced in hard currency, STANDART otherwise.</summary>
    public static ItemPriceType GetPriceTypeByItem(KR_Item item)
    {
        var def = item.PropertyDef;
        // Without any design data (a world without a player state) there is no row to miss.
        if (def == null && Velkars.Shared.App.ContainerHolder.Container.Resolve<Velkars.Shared.SharedLogic.Design.Definitions>() == null)
            return ItemPriceType.STANDART;
        if (def == null)
        {
            Velkars.Engine.Core.Log.Error("Can't get properry def from " + item._name + " !");
            return ItemPriceType.STANDART;
        }
        return GetPriceTypeByItem(def);
    }

    public static ItemPriceType GetPriceTypeByItem(Velkars.Shared.SharedLogic.Design.PropertyDef? item) => item?.PreferedCurrencyType switch
    {
        CurrencyType.REAL => ItemPriceType.LEGENDARY,
        CurrencyType.HARD => ItemPriceType.RARE,
        _ => ItemPriceType.STANDART,
    };

    /// <summary>The colour of the first row of that rarity; red when the table has none.</summary>
    public Color GetColorByItemPrice(ItemPriceType price) =>
        colorsForTextByType.FirstOrDefault(c => c.PriceType == price)?.Color ?? MissingColor;

    public Color GetColorByItem(KR_Item item) => GetColorByItemPrice(GetPriceTypeByItem(item));

    public static readonly Color StandardColor = new(0.94f, 0.96f, 1f);
    public static readonly Color RareColor = new(0.4f, 0.75f, 1f);
    public static readonly Color LegendaryColor = new(1f, 0.62f, 0.18f);

    /// <summary>The game's colour table.</summary>
    public static RareColorHolder CreateDefault()
    {
        var holder = Create<RareColorHolder>();
        holder.Name = ResourceName;
        holder.colorsForTextByType.Add(new ColorForElement(ItemPriceType.STANDART, StandardColor));
        holder.colorsForTextByType.Add(new ColorForElement(ItemPriceType.RARE, RareColor));
        holder.colorsForTextByType.Add(new ColorForElement(ItemPriceType.LEGENDARY, LegendaryColor));
        Add(holder, CurrencyType.SOFT, "soft", SpriteIcons.Shape.Coin, new Color(1f, 0.8f, 0.25f));
        Add(holder, CurrencyType.HARD, "hard", SpriteIcons.Shape.Gem, new Color(0.4f, 0.88f, 1f));
        Add(holder, CurrencyType.EXPIRIENCE, "experience", SpriteIcons.Shape.Star, new Color(0.55f, 0.95f, 0.45f));
        Add(holder, CurrencyType.EVENT_01, "event", SpriteIcons.Shape.Star, new Color(1f, 0.5f, 0.85f));
        Add(holder, CurrencyType.ACE_TOKEN, "ace", SpriteIcons.Shape.Chevron, new Color(1f, 0.55f, 0.3f));
        Color premium = new(1f, 0.78f, 0.3f);
        Sprite crown = SpriteIcons.Make("premium", SpriteIcons.Shape.Star, premium, false);
        holder.premiumHolder = new PremiumColorHolder { Color = premium, BigIcon = crown, SmallIcon = crown };
        return holder;
    }

    private static void Add(RareColorHolder holder, CurrencyType type, string name, SpriteIcons.Shape shape, Color color)
    {
        Sprite icon = SpriteIcons.Make("currency_" + name, shape, color, false);
        holder.currenciesHolders.Add(new CurrencyColorHolder { CurrencyType = type, Color = color, BigIcon = icon, SmallIcon = icon });
    }
}

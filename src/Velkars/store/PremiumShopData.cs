using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Sync.Prefs;

namespace Velkars.Store;

public enum PremiumRewardCategory
{
    FreeReward = 0,
    QVPack = 1,
    CCPack = 2,
    PremiumPacks = 3,
    Ships = 4,
    DialyReward = 5,
    PremiumSubscription = 6,
}

public enum PremiumRewardPrice
{
    Free = 0,
    ByAds = 1,
    ByReal = 2,
}

public enum PremiumShopType
{
    GOLD = 0,
    SILVER = 1,
    PREMIUM = 2,
    PLANES = 3,
    WEAPONS = 4,
    MATERIALS = 5,
    OTHER = 6,
}

/// <summary>One special-offer package: its texts, discount, and the currencies and items it holds.</summary>
public sealed class PremiumPackagesItem
{
    public const string PACKAGE_CLAIMED_MARK = "PACKAGE_CLAIM_";

    public string Name = "";
    public string Description = "";
    public float DiscountValue = 4f;
    public bool IsUnlimited;
    public int RequiredLevel;
    public PremiumRewardPrice RewardPrice = PremiumRewardPrice.ByReal;
    public ProductType iapType = ProductType.Consumable;
    public List<CurrencyCost> Currencies = new();
    /// <summary>The catalogue item ids the package holds, in design-row order.</summary>
    public List<string> Items = new();
    public List<string> Ships = new();

    /// <summary>Claimed once its store product was delivered (kept in the device preferences); never for an unlimited one.</summary>
    public bool PackageClaimed
    {
        get => !IsUnlimited && PlayerPrefsExtended.HasKey(PACKAGE_CLAIMED_MARK + Name);
        set => PlayerPrefsExtended.SetBool(PACKAGE_CLAIMED_MARK + Name, value);
    }
}

/// <summary>
/// The bank's catalogue: hard, soft and premium-time packs and the special-offer packages, built once per run
/// from the design definitions on first use.
/// </summary>
public sealed class PremiumShopData
{
    private static readonly WorldLocal<PremiumShopData?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static PremiumShopData? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>
    /// Whether a catalogue item id exists: the hangar catalogue answers once it lists items (before that, and
    /// without one, every id is taken, so a package built early keeps its contents). Tests may replace it.
    /// </summary>
    private static readonly WorldLocal<Func<string, bool>> ItemExistsSlot = new(static () => InCatalogue, heldByHost: true);
    public static Func<string, bool> ItemExists { get => ItemExistsSlot.Value; set => ItemExistsSlot.Value = value; }

    public static bool InCatalogue(string id) =>
        Menu.KR_LodoutData.Live is not { } catalogue || catalogue.Items.Count == 0 || catalogue.GetItemById(id) != null;

    private Definitions? _definitions;
    public List<PremiumShopItem> goldShop = new();
    public List<PremiumShopItem> silverShop = new();
    public List<PremiumShopItem> premiumShop = new();
    public List<PremiumShopItem> planes = new();
    public List<PremiumShopItem> weapons = new();
    public List<PremiumShopItem> materials = new();
    public List<PremiumShopItem> other = new();
    public List<PremiumPackagesItem> _packagesList = new();
    private List<PremiumShopItem>? _allItems;

    /// <summary>The one catalogue, built on first read from the root container's definitions; null without them.</summary>
    public static PremiumShopData? instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            Container container = ContainerHolder.Container;
            Definitions? definitions = container.IsRegistred<Definitions>() ? container.Resolve<Definitions>() : null;
            if (definitions == null)
            {
                Log.Error("Can't load Jqd_PremiumShop resource");
                return null;
            }
            _instance = Build(definitions);
            return _instance;
        }
    }

    /// <summary>The catalogue when the running game has design definitions; null (and nothing logged) without them.</summary>
    public static PremiumShopData? IfDefined
    {
        get
        {
            Container container = ContainerHolder.Container;
            return container.IsRegistred<Definitions>() && container.Resolve<Definitions>() != null ? instance : null;
        }
    }

    /// <summary>Drops the catalogue (a new run, or a test) so the next read builds it again.</summary>
    public static void Reset() => _instance = null;

    public static PremiumShopData Build(Definitions definitions)
    {
        var data = new PremiumShopData { _definitions = definitions };
        data.BuildPackages();
        data.goldShop = data.Rows("HARD", r => new PremiumShopItem
        {
            Name = r.Id, RewardCategory = PremiumRewardCategory.QVPack, CurrencyType = CurrencyType.HARD, ShopType = PremiumShopType.GOLD, Count = r.Amount,
        });
        data.silverShop = data.Rows("SOFT", r => new PremiumShopItem
        {
            Name = r.Id, RewardCategory = PremiumRewardCategory.CCPack, CurrencyType = CurrencyType.SOFT, ShopType = PremiumShopType.SILVER, Count = r.Amount,
        });
        data.premiumShop = data.Rows("PREMIUM", r => new PremiumShopItem
        {
            Name = r.Id, RewardCategory = PremiumRewardCategory.PremiumSubscription, ShopType = PremiumShopType.PREMIUM,
        });
        return data;
    }

    /// <summary>
    /// The bank's rows of a kind: the currency and premium pages' own, without the special-offer packages' contents
    /// and without the second purchase group's copies (a slot buys its group's product itself).
    /// </summary>
    private List<PremiumShopItem> Rows(string type, Func<VelkarsPremiumShopItemDef, PremiumShopItem> make) =>
        _definitions!.VelkarsPremiumShopItemDefs
            .Where(r => r.Type == type && r.TabId != PackagesTab && !r.SkuId.StartsWith(BillingManager.GroupBPrefix, StringComparison.Ordinal))
            .Select(make).ToList();

    /// <summary>The page of the design rows that the special-offer packages hold.</summary>
    public const string PackagesTab = "packs";

    private void BuildPackages()
    {
        _packagesList = new List<PremiumPackagesItem>();
        foreach (PremiumPackDef pack in _definitions!.PremiumPacks)
        {
            var item = new PremiumPackagesItem
            {
                Name = pack.Name, Description = pack.Description, DiscountValue = pack.DiscountValue, IsUnlimited = pack.IsUnlimited,
            };
            string sku = BillingManager.FormatSkuIdForABTest(pack.Id);
            List<VelkarsPremiumShopItemDef> rows = _definitions.VelkarsPremiumShopItemDefs.Where(r => r.SkuId == sku).ToList();
            if (rows.FirstOrDefault(r => r.Type == "SOFT") is { } soft)
                item.Currencies.Add(new CurrencyCost { Type = CurrencyType.SOFT, Cost = soft.Amount });
            if (rows.FirstOrDefault(r => r.Type == "HARD") is { } hard)
                item.Currencies.Add(new CurrencyCost { Type = CurrencyType.HARD, Cost = hard.Amount });
            foreach (VelkarsPremiumShopItemDef row in rows.Where(r => r.Type == "ITEM"))
            {
                if (ItemExists(row.ItemId))
                    item.Items.Add(row.ItemId);
                else
                    Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can't find item with db idx = {0}", row.ItemId));
            }
            _packagesList.Add(item);
        }
    }

    /// <summary>Every row: gold, silver, premium, planes, weapons, materials, other (built once, then kept).</summary>
    public List<PremiumShopItem> allItems
    {
        get
        {
            if (_allItems == null || _allItems.Count == 0)
                _allItems = goldShop.Concat(silverShop).Concat(premiumShop).Concat(planes).Concat(weapons).Concat(materials).Concat(other).ToList();
            return _allItems;
        }
    }

    public IReadOnlyList<PremiumPackagesItem> Packages => _packagesList;

    public PremiumShopItem? GetRewardByName(string name) => allItems.FirstOrDefault(i => i.Name == name);

    public PremiumPackagesItem? GetPackageByName(string rewardName) => _packagesList.FirstOrDefault(p => p.Name == rewardName);

    public void ChangeDataShopTypes()
    {
        void Stamp(List<PremiumShopItem> list, PremiumShopType type) => list.ForEach(i => i.ShopType = type);
        Stamp(goldShop, PremiumShopType.GOLD);
        Stamp(silverShop, PremiumShopType.SILVER);
        Stamp(premiumShop, PremiumShopType.PREMIUM);
        Stamp(planes, PremiumShopType.PLANES);
        Stamp(weapons, PremiumShopType.WEAPONS);
        Stamp(materials, PremiumShopType.MATERIALS);
        Stamp(other, PremiumShopType.OTHER);
    }

    public void PrintShopData()
    {
        var lines = new System.Text.StringBuilder();
        foreach (PremiumShopItem i in allItems)
            lines.Append(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\t{1}\t{2}\t{3}\t{4}\t{5}\t{6}\t{7}\n",
                i.Name, i.RewardCategory, i.RewardPrice, i.CurrencyType, i.iapType, i.eventCurrencyBonus, i.Count, i.ShopType));
        Log.Info(lines.ToString());
    }
}

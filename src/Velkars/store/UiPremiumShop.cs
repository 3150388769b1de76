/*
 * Turns the injected shop rows into tab buttons and card lists cloned from two templates. Load
 * clears both containers, groups the rows, has CreateTab pair each button with its own body, then
 * selects the first row's tab and places the buttons. Start runs it once after injection, and the
 * purchaser's OnProductsLoaded event runs it again so that cards pick up new prices. A card's
 * purchase travels from its body's OnBuy event to OnBuyItem and on to the purchaser.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>The premium-shop feature's marker class; it has no members.</summary>
public class PremiumShop
{
}

/// <summary>What a tab button shows.</summary>
public class PremiumShopTabVisualData
{
    public string Name = "";
    public Sprite? Icon;
    public string TabType = "";
}

/// <summary>What a card shows, and the row it sells.</summary>
public class PremiumShopItemVisualData
{
    public string Name = "", Description = "", Price = "";
    public Sprite? Icon;
    public PremiumShopItemDef Def = new();
}

/// <summary>
/// The premium-shop feature's own screen: one tab per distinct <c>TabId</c> of the rows it is given, in order of
/// first appearance, each a list of cards (name, description, store price, icon) bought through the purchaser.
/// It rebuilds itself whenever the store reports its products loaded.
/// </summary>
public class UiPremiumShop : Behaviour
{
    public RectTransform? _tabsContainer;
    public RectTransform? _tabsBodyContainer;
    public UiPremiumShopTab? _tabTemplate;
    public UiPremiumShopTabBody? _tabBodyTemplate;
    public ToggleGroup? _tabGroup;
    [Dependency] private List<PremiumShopItemDef>? _shopDefs = null;
    [Dependency] private SpritesDatabase? _spritesDatabase = null;
    [Dependency] private Purchaser? _purchaser = null;
    /// <summary>
    /// The purchaser whose event was hooked in Start, kept so that OnDestroy unhooks that same
    /// instance.
    /// </summary>
    [NonSerialized] private Purchaser? _subscribed;

    /// <summary>
    /// Without injected rows each read gives a new empty list, so anything added to it is lost.
    /// </summary>
    public List<PremiumShopItemDef> Rows => _shopDefs ?? new List<PremiumShopItemDef>();

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(typeof(UiPremiumShop), this);
        Load();
        if (_purchaser != null)
        {
            _subscribed = _purchaser;
            _purchaser.OnProductsLoaded += OnProductsLoaded;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnProductsLoaded -= OnProductsLoaded;
        _subscribed = null;
    }

    private void OnProductsLoaded() => Load();

    /// <summary>Rebuilds every tab: groups by tab id in first-appearance order, the tab's icon from its last row; the first row's tab selected.</summary>
    public virtual void Load()
    {
        Clean(_tabsContainer);
        Clean(_tabsBodyContainer);
        List<PremiumShopItemDef> rows = Rows;
        foreach (var group in rows.GroupBy(r => r.TabId))
            CreateTab(GetTabVisualData(group.Last()), group.Select(GetTabItemVisualData).ToList());
        if (rows.Count > 0)
            SelectTab(rows[0].TabId, false);
        Arrange();
    }

    private void Clean(Transform? container)
    {
        if (container == null)
            return;
        // Runs from the end because DestroyImmediate removes the child at once, which would shift
        // the indices still to be visited. The templates may sit in these containers and must
        // survive, since CreateTab clones them on the next load.
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            GameObject child = container.GetChild(i).GameObject;
            if (ReferenceEquals(child, _tabTemplate?.GameObject) || ReferenceEquals(child, _tabBodyTemplate?.GameObject))
                continue;
            DestroyImmediate(child);
        }
    }

    /// <summary>The tab buttons side by side from the left.</summary>
    private void Arrange()
    {
        if (_tabsContainer == null)
            return;
        int i = 0;
        // With tab width W, the centres lie at W/2, 3W/2 + 16, 5W/2 + 32 and so on, leaving a gap
        // of 16.
        foreach (UiPremiumShopTab tab in Tabs)
            ((RectTransform)tab.Transform).AnchoredPosition = new Vector2(UiPremiumShopTab.Size.X / 2 + i++ * (UiPremiumShopTab.Size.X + 16), 0);
    }

    /// <summary>
    /// Evaluated afresh on each enumeration from the container's current children, leaving out the
    /// template.
    /// </summary>
    public IEnumerable<UiPremiumShopTab> Tabs => _tabsContainer == null
        ? Enumerable.Empty<UiPremiumShopTab>()
        : Enumerable.Range(0, _tabsContainer.ChildCount).Select(i => _tabsContainer.GetChild(i).GetComponent<UiPremiumShopTab>())
            .Where(t => t != null && !ReferenceEquals(t, _tabTemplate)).Select(t => t!);

    /// <summary>
    /// Returns null and builds nothing if a template or container is missing.
    /// </summary>
    public virtual UiPremiumShopTab? CreateTab(PremiumShopTabVisualData data, List<PremiumShopItemVisualData> items)
    {
        if (_tabTemplate == null || _tabBodyTemplate == null || _tabsContainer == null || _tabsBodyContainer == null)
            return null;
        GameObject tabObject = Instantiate(_tabTemplate.GameObject, _tabsContainer);
        tabObject.SetActive(true);
        var tab = tabObject.GetComponent<UiPremiumShopTab>()!;
        GameObject bodyObject = Instantiate(_tabBodyTemplate.GameObject, _tabsBodyContainer);
        var body = bodyObject.GetComponent<UiPremiumShopTabBody>()!;
        tab.SetToggleGroup(_tabGroup);
        bodyObject.SetActive(false);
        body.AddItems(true, items);
        body.OnBuy += OnBuyItem;
        // Hooked up before Load calls SelectTab, so the first selection already reveals its body;
        // until then the body stays hidden.
        tab.OnSelected += () =>
        {
            bodyObject.SetActive(true);
            TabSelected(data.Name);
        };
        tab.OnUnselect += () => bodyObject.SetActive(false);
        tab.SetData(data);
        return tab;
    }

    public virtual void TabSelected(string tab)
    {
    }

    public virtual void OnBuyItem(PremiumShopItemVisualData item)
    {
        Log.Info("Buy item " + item.Name);
        // Without a purchaser the click is only logged.
        _purchaser?.BuyProductID(item.Def.SkuId);
    }

    public virtual void SelectTab(string tab, bool fromInitialisation)
    {
        foreach (UiPremiumShopTab button in Tabs)
            if (button.TabType == tab)
                button.SelectToggle(true, fromInitialisation);
    }

    /// <summary>
    /// TabType must stay equal to the row's TabId, because Load selects the opening tab by that id.
    /// </summary>
    public virtual PremiumShopTabVisualData GetTabVisualData(PremiumShopItemDef def) =>
        new() { Icon = _spritesDatabase?.GetSprite(def.Icon), Name = def.TabId, TabType = def.TabId };

    /// <summary>
    /// The price text is read once here, so a later price reaches the card only through another
    /// Load.
    /// </summary>
    public virtual PremiumShopItemVisualData GetTabItemVisualData(PremiumShopItemDef def) => new()
    {
        Name = def.Name, Description = def.Description, Price = _purchaser?.GetPriceString(def.SkuId, 1m) ?? "N/A",
        Icon = _spritesDatabase?.GetSprite(def.Icon), Def = def,
    };
}

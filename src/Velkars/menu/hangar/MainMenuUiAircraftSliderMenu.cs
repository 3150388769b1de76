using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using System.Globalization;
using Velkars.Engine.UI;
using Velkars.Shared.App.Config;
using Velkars.Store;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>
/// The hangar's strip of items of one category: the listed catalogue items in unlock order as pooled entries,
/// owned or locked, the owned count, the worn item of the category selected and scrolled into view; a pick equips
/// an owned item and previews a locked one on the stand.
/// </summary>
public class MainMenuUiAircraftSliderMenu : MainMenuUiScrollViewBehaviour
{
    public const string WidgetMissingMessage = "Widget at item not found!";
    public const string EntryMissingMessage = "Aircraft item not found!";
    public const string NoSelectionMessage = "Selection item not found.";
    public const string NullItemMessage = "Item in relevantByClassItems is NULL!";
    public const string RebuiltMessage = "Hangar strip {0}: {1} owned of {2} listed ({3} in the category)";

    /// <summary>Entries that fit the strip's view at once.</summary>
    public const int VisibleEntries = 5;

    private ItemClass _sortCategory = ItemClass.SHIP;

    /// <summary>Raised after the listed category changed and the list was rebuilt (null until subscribed).</summary>
    public Action<ItemClass>? onSortCategoryChanged;

    /// <summary>Raised when the strip has been placed after a rebuild (null until subscribed).</summary>
    public Action<ItemClass>? onShopCategoryRebuilt;

    public Text? _countText;
    [NonSerialized] public KR_NationBehaviour? _nationBehaviour;
    [NonSerialized] private MainMenuUiItemSelector? _itemSelector;
    public readonly List<KR_Item> _allItems = new();
    public readonly List<KR_Item> _itemsByCategoriy = new();
    private bool _loaded;
    private KR_LodoutData? _subscribedCatalogue;

    /// <summary>Raised at the end of every rebuild.</summary>
    public event Action<ItemClass> OnScrollViewGenerated = _ => { };

    /// <summary>Raised with the worn item of the category once it is selected.</summary>
    public event Action<KR_Item> OnLastItemSelected = _ => { };

    /// <summary>The listed category; writing another one rebuilds the strip and raises <see cref="onSortCategoryChanged"/>.</summary>
    public ItemClass SortCategory
    {
        get => _sortCategory;
        set
        {
            if (_sortCategory == value)
                return;
            _sortCategory = value;
            UpdateCategoryItems();
            GenerateScrollView();
            onSortCategoryChanged?.Invoke(value);
        }
    }

    /// <summary>The hangar's item selection: on this object or the panel holding the strip, else the scene's.</summary>
    public MainMenuUiItemSelector? itemSelector =>
        _itemSelector != null && _itemSelector.IsAlive
            ? _itemSelector
            : _itemSelector = GetComponentInParent<MainMenuUiItemSelector>() ?? FindObjectOfType<MainMenuUiItemSelector>();

    public void SortCategoryToShips() => SortCategory = ItemClass.SHIP;
    public void SortCategoryToCannons() => SortCategory = ItemClass.PRIMARYWEAPON;
    public void SortCategoryToMissiles() => SortCategory = ItemClass.SECONDARYWEAPON;
    public void SortCategoryToTrap() => SortCategory = ItemClass.ABILITY;
    public void SortCatogoryToColor() => SortCategory = ItemClass.COLOR;

    protected override void Start()
    {
        _nationBehaviour = FindObjectOfType<KR_NationBehaviour>();
        EnsureLoaded();
        GenerateScrollView();
    }

    protected override void OnEnable()
    {
        _subscribedCatalogue = KR_LodoutData.Live;
        if (_subscribedCatalogue != null)
            _subscribedCatalogue.onEquipLoaded += GenerateScrollView;
    }

    protected override void OnDisable()
    {
        if (_subscribedCatalogue != null)
            _subscribedCatalogue.onEquipLoaded -= GenerateScrollView;
        _subscribedCatalogue = null;
    }

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        LoadData();
        UpdateCategoryItems();
    }

    /// <summary>Every item of the catalogue once, in catalogue order.</summary>
    public void LoadData()
    {
        _allItems.Clear();
        if (KR_LodoutData.Live is not { } catalogue)
            return;
        foreach (GameObject template in catalogue.Items)
            if (template.GetComponent<KR_Item>() is { } item && !_allItems.Contains(item))
                _allItems.Add(item);
    }

    /// <summary>The items of the listed category by the level that unlocks them; equal levels keep catalogue order.</summary>
    public void UpdateCategoryItems()
    {
        _itemsByCategoriy.Clear();
        _itemsByCategoriy.AddRange(_allItems.Where(i => i.itemClass == _sortCategory).OrderBy(UnlockLevel));
    }

    private static int UnlockLevel(KR_Item? item)
    {
        if (item == null || !item.IsAlive)
        {
            Log.Error(NullItemMessage);
            return 0;
        }
        return item.LevelLock;
    }

    private static bool Owned(KR_Item item) => KR_LodoutData.Live?.ChekForAllowed(item.GameObject) ?? false;

    /// <summary>Aircraft must be flagged for the hangar, or owned, or every aircraft shown by the configuration.</summary>
    public bool ItemAllowed(KR_Item item)
    {
        if (item.itemClass != ItemClass.SHIP)
            return true;
        if (item.GetComponent<Vehicles.Ship>() is not { } ship)
            return false;
        return ship.Allowed || Owned(item) || (ContainerHolder.Container.Resolve<VelkarsConfig>()?.ShowAllItemsInShop ?? false);
    }

    /// <summary>Items without a design row or sold for the event currency are shown only once owned.</summary>
    public bool IsItemHiddenByEvent(KR_Item item)
    {
        if (Owned(item))
            return false;
        PropertyDef? row = item.PropertyDef;
        return row == null || row.Event01 != 0;
    }

    /// <summary>Items of the raid store are shown only once owned.</summary>
    public bool IsItemHiddenByRaid(KR_Item item) => !Owned(item) && item.PropertyDef is { AceTokens: > 0 };

    public bool IsListed(KR_Item? item) =>
        item != null && item.IsAlive && item.itemClass == _sortCategory && !item.GameObject.ActiveInHierarchy && ItemAllowed(item)
        && !IsItemHiddenByEvent(item) && !IsItemHiddenByRaid(item);

    /// <summary>Rebuilds the entries of the listed category, reusing pool entries by position.</summary>
    public override void GenerateScrollView()
    {
        base.GenerateScrollView();
        EnsureLoaded();
        int n = 0, owned = 0;
        foreach (KR_Item item in _itemsByCategoriy)
        {
            if (!IsListed(item))
                continue;
            if (n >= _scrollViewItems.Count)
            {
                if (_scrollViewItem == null)
                {
                    Log.Error(WidgetMissingMessage);
                    continue;
                }
                GameObject made = Instantiate(_scrollViewItem, Transform.Position, Transform.Rotation);
                _scrollViewItems.Add(made.GetComponent<MainMenuUiScrollViewItem>());
            }
            MainMenuUiScrollViewItem? pooled = _scrollViewItems[n];
            if (pooled == null)
            {
                Log.Error(WidgetMissingMessage);
                continue;
            }
            if (pooled is not MainMenuUiAircraftSliderItem entry)
            {
                Log.Error(EntryMissingMessage);
                continue;
            }
            bool isOwned = Owned(item);
            entry.Menu = this;
            entry.KRItem = item;
            entry.Nation = _nationBehaviour?.GetNation(item._nation);
            entry.IsBlocked = !isOwned;
            if (entry._icon != null)
            {
                entry._icon.Color = Color.White;
                if (item._hiddenEffect && !isOwned)
                    entry._icon.Color = Color.Black;
            }
            if (item.GetComponent<CurrencyOffer>() is { } offer)
                entry.CurrencyOffer = offer;
            if (isOwned)
                owned++;
            if (_ContentTransform != null)
                entry.Transform.SetParent(_ContentTransform, false);
            entry.GameObject.SetActive(true);
            entry.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "{0} #( {1} )", item.GetDisplayName(), n);
            entry.RefreshLook();
            n++;
        }
        for (int i = n; i < _scrollViewItems.Count; i++)
            _scrollViewItems[i]?.GameObject.SetActive(false);
        ListedCount = n;
        if (_countText != null)
            _countText.Value = owned + " / " + n;
        // Each hub visit and each category click rebuilds the strip: a category's counts are told when they change.
        LogOnce.Info("Hangar strip " + _sortCategory, string.Format(CultureInfo.InvariantCulture, RebuiltMessage, _sortCategory, owned, n, _itemsByCategoriy.Count));
        SelectMarkUsedItem();
        RemovingExtraItemsIfItsExists();
        UpdateScrollPosition();
        Handlers.Raise(OnScrollViewGenerated, _sortCategory);
    }

    /// <summary>How many entries the last rebuild listed.</summary>
    public int ListedCount { get; private set; }

    public override void SelectMarkUsedItem()
    {
        base.SelectMarkUsedItem();
        SelectFromUsingCategory();
    }

    /// <summary>Marks the entry of the worn item of the listed category selected, without equipping anything.</summary>
    public void SelectFromUsingCategory()
    {
        if (KR_LodoutData.Live?.GetEquippedItemByClass(_sortCategory) is not { } worn)
        {
            Log.Error(NoSelectionMessage);
            return;
        }
        string wornId = worn.GetComponent<KR_Item>()?.itemId ?? "";
        for (int i = 0; i < ListedCount && i < _scrollViewItems.Count; i++)
        {
            MainMenuUiScrollViewItem? entry = _scrollViewItems[i];
            if (entry == null)
                continue;
            entry.IsSelected = false;
            if (entry.KRItem?.itemId != wornId)
                continue;
            _selectedWeaponShopScrollItem = entry;
            itemSelector?.SelectItem(entry.KRItem.GameObject);
            entry.IsSelected = true;
            Handlers.Raise(OnLastItemSelected, entry.KRItem);
            UpdateScrollPosition();
            return;
        }
    }

    /// <summary>Marks the entries showing <paramref name="itemId"/> selected (no event, nothing equipped).</summary>
    public void SelectItem(string itemId)
    {
        foreach (MainMenuUiScrollViewItem? entry in _scrollViewItems)
        {
            if (entry?.KRItem == null || entry.KRItem.itemId != itemId)
                continue;
            _selectedWeaponShopScrollItem = entry;
            itemSelector?.SelectItem(entry.KRItem.GameObject);
            entry.IsSelected = true;
        }
    }

    public MainMenuUiScrollViewItem? GetScrollViewWithItem(KR_Item item) =>
        _scrollViewItems.FirstOrDefault(e => e is MainMenuUiAircraftSliderItem s && ReferenceEquals(s.KRItem, item));

    /// <summary>The player picked an entry: equip (when owned) and dress the hangar aircraft with it.</summary>
    public override void OnScrollViewChangeItem(MainMenuUiScrollViewItem? selectedItem)
    {
        base.OnScrollViewChangeItem(selectedItem);
        if (selectedItem is MainMenuUiAircraftSliderItem entry)
            entry.OnSelected();
        if (selectedItem?.KRItem is { } item)
            itemSelector?.SelectItem(item.GameObject);
    }

    /// <summary>Drops pool entries of other categories once any shows one.</summary>
    public void RemovingExtraItemsIfItsExists()
    {
        if (!_scrollViewItems.Any(e => e?.KRItem != null && e.KRItem.itemClass != _sortCategory))
            return;
        _scrollViewItems.RemoveAll(e => e == null || e.KRItem == null || e.KRItem.itemClass != _sortCategory);
    }

    /// <summary>The strip's horizontal position that shows entry <paramref name="index"/> of <paramref name="count"/> in the middle.</summary>
    public static float ScrollPositionFor(int index, int count)
    {
        int half = (int)Math.Round(VisibleEntries / 2f, MidpointRounding.ToEven);
        if (index < half)
            return 0;
        if (index > count - 1 - half)
            return 1;
        int span = count - VisibleEntries;
        // Five entries show the whole list whatever the position: the first one.
        return span <= 0 ? 0 : (float)(index - half) / span;
    }

    /// <summary>Places the strip so that the worn item's entry is in view.</summary>
    public void UpdateScrollPosition()
    {
        if (KR_LodoutData.Live?.GetEquippedItemByClass(_sortCategory) is not { } worn)
            return;
        KR_Item? wornItem = worn.GetComponent<KR_Item>();
        int index = wornItem == null ? 0 : _scrollViewItems.FindIndex(e => e != null && ReferenceEquals(e.KRItem, wornItem));
        if (scrollRect != null)
            scrollRect.HorizontalNormalizedPosition = ScrollPositionFor(index, _scrollViewItems.Count(e => e != null && e.GameObject.ActiveSelf));
        onShopCategoryRebuilt?.Invoke(_sortCategory);
    }
}

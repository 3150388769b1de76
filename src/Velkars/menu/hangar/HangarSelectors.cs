using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Menu;

/// <summary>
/// The hangar's item selection: the catalogue object the hangar shows, whether the player owns it and its price
/// row. The strip selects through it; the hub, the shop and the widgets follow its events.
/// </summary>
public class MainMenuUiItemSelector : Behaviour
{
    public const string MissingOfferMessage = "Key not found in property def!";

    /// <summary>The selected catalogue object; tests and the hub may set it directly (no events).</summary>
    public GameObject? selectedItem;

    /// <summary>Raised after every write of a price row.</summary>
    public static event Action OfferChanged = () => { };

    /// <summary>Raised with the selection after every write of it.</summary>
    public static event Action<GameObject?> onSelectedItemChanged = _ => { };

    /// <summary>Whether the player owns the selected item.</summary>
    public bool HaveSelectedItem = true;

    private PropertyDef? _offer;
    [NonSerialized] private PropertyModule? _propertyModule;
    [NonSerialized] public MainMenuUiScrollViewBehaviour? _scrollViewBehaviour;

    /// <summary>The price row of the selected item; writing a row raises <see cref="OfferChanged"/>.</summary>
    public PropertyDef? Offer
    {
        get => _offer;
        set
        {
            if (value == null)
                return;
            _offer = value;
            OfferChanged();
        }
    }

    /// <summary>The selection; a write recomputes ownership and offer, then announces the new selection.</summary>
    public GameObject? SelectedItem
    {
        get => selectedItem;
        set
        {
            selectedItem = value;
            OnSelectedItemChanged(value);
            Handlers.Raise(onSelectedItemChanged, value);
        }
    }

    public PropertyModule? PropertyModule => _propertyModule ??= ContainerHolder.Container.Resolve<PropertyModule>();

    /// <summary>Raised with the class and id of an item unlocked by a purchase.</summary>
    public event Action<ItemClass, string> onItemUnlocked = (_, _) => { };

    protected override void Awake() => _scrollViewBehaviour ??= GetComponent<MainMenuUiScrollViewBehaviour>();

    public void SelectItem(GameObject? item) => SelectedItem = item;

    public string GetItemId(GameObject? item) => item?.GetComponent<KR_Item>()?.itemId ?? "";

    /// <summary>Ownership and price row of a newly selected item.</summary>
    public void OnSelectedItemChanged(GameObject? item)
    {
        string id = GetItemId(item);
        HaveSelectedItem = PropertyModule?.IsPropertyOwned(id) ?? true;
        Definitions? defs = ContainerHolder.Container.Resolve<Definitions>();
        if (defs != null && defs.PropertyDefDict.TryGetValue(id, out PropertyDef? row))
            Offer = row;
        else
            Log.Warning(MissingOfferMessage);
    }

    /// <summary>The selected item was bought: announces it.</summary>
    public virtual void UnlockSelectItem()
    {
        if (selectedItem?.GetComponent<KR_Item>() is not { } item)
            throw new InvalidOperationException("No selected item for unlock");
        onItemUnlocked(item.itemClass, item.itemId);
    }

    /// <summary>A category button was pressed: every preview is undone and the worn item of the listed category selected.</summary>
    public void OnItemSelected()
    {
        if (KR_Customizer.Current is { } customizer)
            customizer.ChangeToBestEquipment();
        FindObjectOfType<MainMenuUiAircraftSliderMenu>()?.SelectFromUsingCategory();
    }
}

/// <summary>
/// The hangar's strip of items of one category: the listed category and the selection of the worn item of it.
/// The strip's entries are still to come; the category and its events already drive the hangar's screens.
/// </summary>
public class MainMenuUiAircraftSliderMenu : MainMenuUiScrollViewBehaviour
{
    private ItemClass _sortCategory = ItemClass.SHIP;

    /// <summary>Raised after the listed category changed and the list was rebuilt (null until subscribed).</summary>
    public Action<ItemClass>? onSortCategoryChanged;

    /// <summary>Raised when the strip has been placed after a rebuild.</summary>
    public event Action<ItemClass> onShopCategoryRebuilt = _ => { };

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
            GenerateScrollView();
            onSortCategoryChanged?.Invoke(value);
        }
    }

    public void SortCategoryToShips() => SortCategory = ItemClass.SHIP;
    public void SortCategoryToCannons() => SortCategory = ItemClass.PRIMARYWEAPON;
    public void SortCategoryToMissiles() => SortCategory = ItemClass.SECONDARYWEAPON;
    public void SortCategoryToTrap() => SortCategory = ItemClass.ABILITY;
    public void SortCatogoryToColor() => SortCategory = ItemClass.COLOR;

    /// <summary>Rebuilds the strip for the listed category.</summary>
    public override void GenerateScrollView()
    {
        base.GenerateScrollView();
        SelectMarkUsedItem();
        Handlers.Raise(onShopCategoryRebuilt, _sortCategory);
        Handlers.Raise(OnScrollViewGenerated, _sortCategory);
    }

    public override void SelectMarkUsedItem()
    {
        base.SelectMarkUsedItem();
        SelectFromUsingCategory();
    }

    /// <summary>Selects the worn item of the listed category in the item selector.</summary>
    public void SelectFromUsingCategory()
    {
        if (KR_LodoutData.Live?.PeekSlot(_sortCategory) is not { } worn || worn.GetComponent<KR_Item>() is not { } item)
            return;
        FindObjectOfType<MainMenuUiItemSelector>()?.SelectItem(worn);
        Handlers.Raise(OnLastItemSelected, item);
    }
}

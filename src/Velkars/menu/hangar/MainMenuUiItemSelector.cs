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
    public const string NoUnlockSelectionMessage = "No selected item for unlock";

    /// <summary>The selected catalogue object; tests and the hub may set it directly (no events).</summary>
    public GameObject? selectedItem;

    /// <summary>Raised after every write of a price row.</summary>
    private static readonly WorldLocal<Action> OfferChangedSlot = new(static () => () => { }, heldByHost: true);
    public static event Action OfferChanged { add => OfferChangedSlot.Value += value; remove => OfferChangedSlot.Value = (OfferChangedSlot.Value - value)!; }

    /// <summary>Raised with the selection after every write of it.</summary>
    private static readonly WorldLocal<Action<GameObject?>> OnSelectedItemChangedSlot = new(static () => _ => { }, heldByHost: true);
    public static event Action<GameObject?> onSelectedItemChanged { add => OnSelectedItemChangedSlot.Value += value; remove => OnSelectedItemChangedSlot.Value = (OnSelectedItemChangedSlot.Value - value)!; }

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
            OfferChangedSlot.Value();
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
            Handlers.Raise(OnSelectedItemChangedSlot.Value, value);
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
        if (selectedItem == null)
            throw new InvalidOperationException(NoUnlockSelectionMessage);
        GameObject bought = selectedItem;
        _scrollViewBehaviour?.GenerateScrollView();
        OnSelectedItemChanged(bought);
        OnItemUnlocked(bought);
    }

    /// <summary>Announces the unlock of <paramref name="bought"/> and equips it at once.</summary>
    public void OnItemUnlocked(GameObject? bought)
    {
        if (bought?.GetComponent<KR_Item>() is not { } item)
            return;
        onItemUnlocked(item.itemClass, item.itemId);
        Sync.Commands.SharedLogicCommand.CurrentEquipModule.EquipItem(ItemClasses.ToEquipType(item.itemClass), item.itemId);
    }

    /// <summary>A category button was pressed: every preview is undone and the worn item of the listed category selected.</summary>
    public void OnItemSelected()
    {
        if (KR_Customizer.Current is { } customizer)
            customizer.ChangeToBestEquipment();
        FindObjectOfType<MainMenuUiAircraftSliderMenu>()?.SelectFromUsingCategory();
    }
}

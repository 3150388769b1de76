using Velkars.Engine.Core;

namespace Velkars.Menu;

/// <summary>
/// The hangar's item selection: the catalogue object the hangar shows. The hangar screens select and unlock
/// items through it; until they exist nothing is ever selected.
/// </summary>
public class MainMenuUiItemSelector : Behaviour
{
    public GameObject? selectedItem;

    /// <summary>Raised after every write of a price row.</summary>
    public static event Action OfferChanged = () => { };

    /// <summary>Whether the player owns the selected item.</summary>
    public bool HaveSelectedItem = true;

    private Velkars.Shared.SharedLogic.Design.PropertyDef? _offer;

    /// <summary>The price row of the selected item; writing a row raises <see cref="OfferChanged"/>.</summary>
    public Velkars.Shared.SharedLogic.Design.PropertyDef? Offer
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

    public GameObject? SelectedItem => selectedItem;

    /// <summary>Raised with the class and id of an item unlocked by a purchase.</summary>
    public event Action<ItemClass, string> onItemUnlocked = (_, _) => { };

    /// <summary>The selected item was bought: announces it.</summary>
    public virtual void UnlockSelectItem()
    {
        if (selectedItem?.GetComponent<KR_Item>() is not { } item)
            throw new InvalidOperationException("No selected item for unlock");
        onItemUnlocked(item.itemClass, item.itemId);
    }
}

/// <summary>The hangar's strip of items of one category; the hangar screens fill it.</summary>
public class MainMenuUiAircraftSliderMenu : Behaviour
{
    /// <summary>The category listed.</summary>
    public ItemClass SortCategory = ItemClass.SHIP;

    /// <summary>Raised when the strip has been rebuilt.</summary>
    public event Action<ItemClass> onShopCategoryRebuilt = _ => { };

    /// <summary>Rebuilds the strip from the catalogue.</summary>
    public virtual void GenerateScrollView() => onShopCategoryRebuilt(SortCategory);
}

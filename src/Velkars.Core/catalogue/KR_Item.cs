using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>The kind of a catalogue item.</summary>
public enum ItemClass
{
    SHIP = 0,
    PRIMARYWEAPON = 1,
    SECONDARYWEAPON = 2,
    ABILITY = 3,
    COLOR = 4,
}

/// <summary>
/// The catalogue component on every item template (airframes, weapons, flares, camouflages). The item id
/// (<see cref="itemId"/>) joins the template to its design rows, ownership, equipment and store product.
/// </summary>
public class KR_Item : Behaviour
{
    /// <summary>Class text: "Ship", "PrimaryWeapon", "SecondaryWeapon", "Ability" or "Color".</summary>
    public string _class = "Class";
    public ItemClass _itemClass = ItemClass.SHIP;
    public NationType _nation = NationType.AMERICAN;
    /// <summary>Internal name, used for lookups by name (weapon names carried with damage).</summary>
    public string _name = "ItemName";
    /// <summary>The name shown to the player.</summary>
    public string _displayName = "";
    public Sprite? _icon;
    /// <summary>The item id.</summary>
    public string _dBidx = "idx";
    /// <summary>The alternative id; never empty (an empty one would match every other empty one).</summary>
    public string _dBsmx = "smx";
    /// <summary>Shown as a silhouette while not owned.</summary>
    public bool _hiddenEffect;
    public bool UseCameraDistance;
    public float CameraDistance = 5.9f;

    public string itemId => _dBidx;

    public ItemClass itemClass => _itemClass;

    public Sprite? icon => GetIcon();

    public string GetDBsmx() => _dBsmx;

    public string GetClass() => _class;

    public string GetItemName() => _name;

    /// <summary>The item's name to show: the current language's text where the name is a term ("Flares"), else the name itself.</summary>
    public string GetDisplayName() => _displayName.Length == 0 ? _displayName : MenuTexts.Get(_displayName);

    /// <summary>The item's picture; a camouflage without one shows a cut of its texture.</summary>
    public Sprite? GetIcon()
    {
        if (_icon == null && _itemClass == ItemClass.COLOR)
            return GetComponent<ItemShipCamouflage>()?.CamoIcon;
        return _icon;
    }

    /// <summary>The design row of this item; none when the design data has no row for its id.</summary>
    public PropertyDef? PropertyDef
    {
        get
        {
            Definitions? defs = ContainerHolder.Container.Resolve<Definitions>();
            return defs?.PropertyDefDict.GetValueOrDefault(itemId);
        }
    }

    /// <summary>The player level that unlocks the item; 0 without a design row.</summary>
    public int LevelLock => PropertyDef?.LevelLock ?? 0;

    /// <summary>The store product id of the item.</summary>
    public string packageId => FormatSku(itemId);

    /// <summary>Turns an item id into the store's product id (the store sets it at start-up; the id itself before).</summary>
    public static Func<string, string> FormatSku = sku => sku;
}

using Velkars.Engine.Content;
using Velkars.Engine.Core;

namespace Velkars.Menu;

/// <summary>The kind of a catalogue item, as the vehicle reports changed parameters.</summary>
public enum ItemClass
{
    SHIP = 0,
    PRIMARYWEAPON = 1,
    SECONDARYWEAPON = 2,
    ABILITY = 3,
    COLOR = 4,
}

/// <summary>
/// The catalogue item component on every item template (airframes, weapons, camouflages, flares). Only what
/// the vehicle reads is here so far; the hangar completes it.
/// </summary>
public class KR_Item : Behaviour
{
    /// <summary>The catalogue id: the key of inventory entries and definition rows.</summary>
    public string itemId = "";
    /// <summary>The item's id as used for resource names.</summary>
    public string _dBidx = "";
    /// <summary>The item's internal name (the weapon name carried with damage).</summary>
    public string _itemName = "";
    /// <summary>Class text such as "Ship", "PrimaryWeapon", "SecondaryWeapon", "Color", "Ability".</summary>
    public string _class = "";
    public string _displayName = "";

    public string GetItemName() => _itemName;
    public string GetClass() => _class;
    public string GetDisplayName() => _displayName.Length > 0 ? _displayName : _itemName;
}

/// <summary>An owned item: its upgrade level.</summary>
public class InventoryItem
{
    public string id = "";
    public int level = 1;
}

/// <summary>The player's owned items by id. The hangar fills it from the player state; empty until then.</summary>
public class PlayerInventory
{
    public readonly Dictionary<string, InventoryItem> Items = new(StringComparer.Ordinal);

    /// <summary>The owned entry of that id, or null when the player does not own the item.</summary>
    public InventoryItem? GetPlayerItem(string id) => Items.GetValueOrDefault(id);
}

/// <summary>
/// The catalogue and the equipped loadout, kept for the whole run. The catalogue is every template registered
/// under <see cref="ItemsPrefix"/>; the equipped items are set by the hangar (for now by whoever builds a
/// loadout).
/// </summary>
public class KR_LodoutData
{
    public const string ItemsPrefix = "Items/";

    private static KR_LodoutData? _instance;
    private List<GameObject>? _items;

    public static KR_LodoutData instance
    {
        get => _instance ??= new KR_LodoutData();
        set => _instance = value;
    }

    public PlayerInventory inventory { get; set; } = new();

    /// <summary>The camouflage whose texture default camouflage items show.</summary>
    public Velkars.Vehicles.Camouflage? DefaultCamouflage;

    /// <summary>The equipped airframe's catalogue object.</summary>
    public GameObject? ship { get; set; }

    private GameObject? _shipMaterial;

    /// <summary>The equipped camouflage's catalogue object; logs "Unable to load last shipMaterial!" when there is none.</summary>
    public GameObject? shipMaterial
    {
        get
        {
            if (_shipMaterial == null)
                Log.Error("Unable to load last shipMaterial!");
            return _shipMaterial;
        }
        set => _shipMaterial = value;
    }

    /// <summary>Every catalogue item object (template prototypes, built on first use).</summary>
    public IReadOnlyList<GameObject> Items
    {
        get
        {
            if (_items == null || _items.Any(i => !i.IsAlive))
                _items = Templates.Paths(ItemsPrefix).Select(Templates.Load).Where(g => g != null).Select(g => g!).ToList();
            return _items;
        }
    }

    /// <summary>Forgets the catalogue so the next read builds it again (new templates, a new engine world).</summary>
    public void Refresh() => _items = null;

    /// <summary>The catalogue object whose item id equals <paramref name="id"/>; none for an empty id or no match.</summary>
    public GameObject? GetItemById(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        return Items.FirstOrDefault(g => g.GetComponent<KR_Item>()?.itemId == id);
    }

    /// <summary>The catalogue object whose item name equals <paramref name="name"/>; none for an empty name or no match.</summary>
    public GameObject? GetItemByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return Items.FirstOrDefault(g => g.GetComponent<KR_Item>()?.GetItemName() == name);
    }
}

/// <summary>The hangar's customiser; the vehicle uses it to find catalogue templates by object name.</summary>
public class KR_Customizer
{
    private static KR_Customizer? _instance;

    public static KR_Customizer instance
    {
        get => _instance ??= new KR_Customizer();
        set => _instance = value;
    }

    /// <summary>Where the hangar preview stands (set by the hangar).</summary>
    public System.Numerics.Vector3 DefaultAircraftPosition;
    public System.Numerics.Vector3 DefaultAircraftRotation;

    public System.Numerics.Vector3 GetDefaultAircraftPosition() => DefaultAircraftPosition;
    public System.Numerics.Vector3 GetDefaultAircraftRotation() => DefaultAircraftRotation;

    /// <summary>The catalogue template whose object name equals <paramref name="name"/>, or none.</summary>
    public GameObject? GetItemFromClass(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return KR_LodoutData.instance.Items.FirstOrDefault(g => g.Name == name);
    }
}

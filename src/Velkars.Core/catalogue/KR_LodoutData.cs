using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Menu;

/// <summary>
/// The item catalogue and the loadout the hangar aircraft wears, one for the whole run (its object survives scene
/// loads; a later one destroys itself). The catalogue is every template registered under
/// <see cref="ItemsPrefix"/>, in registration order; lookups return the first match. The five slots may hold an
/// item only under preview: the equipped set that battles fly is the player state's
/// (<see cref="CurrentEquipModule"/>).
/// </summary>
public class KR_LodoutData : Behaviour
{
    public const string ItemsPrefix = "Items/";

    private static readonly WorldLocal<KR_LodoutData?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static KR_LodoutData? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private string _sceneName = "";
    private List<GameObject>? _items;

    /// <summary>The camouflage whose texture default camouflage items show.</summary>
    public Vehicles.Camouflage? DefaultCamouflage;

    /// <summary>Raised with the slot's class whenever a slot is written.</summary>
    public event Action<ItemClass> OnEquipChanged = _ => { };

    /// <summary>Raised by the customiser once the equipped set is on the hangar aircraft.</summary>
    public Action? onEquipLoaded;

    private GameObject? _ship, _primaryWeapon, _secondaryWeapon, _ability, _shipMaterial;
    private KavrinPlayerInventory? _inventory;
    [Dependency] private PropertyModule? _propertyModule = null;

    /// <summary>The live catalogue; made (kept across scene loads) on the first read when none exists.</summary>
    public static KR_LodoutData instance
    {
        get
        {
            if (_instance == null || !_instance.IsAlive)
            {
                _instance = FindObjectOfType<KR_LodoutData>();
                // Awake may come later (an object made while a scene is built wakes with it): claim the place now.
                _instance ??= new GameObject(nameof(KR_LodoutData)).AddComponent<KR_LodoutData>();
            }
            return _instance!;
        }
        private set => _instance = value;
    }

    /// <summary>The live catalogue without making one: null while none exists.</summary>
    public static KR_LodoutData? Live => _instance != null && _instance.IsAlive ? _instance : FindObjectOfType<KR_LodoutData>();

    /// <summary>Forgets the live catalogue (a new engine world); the next read finds or makes one.</summary>
    public static void Forget() => _instance = null;

    /// <summary>The name of the scene loaded last.</summary>
    public string sceneName
    {
        get => _sceneName;
        set => _sceneName = value;
    }

    protected override void Awake()
    {
        if (_instance != null && _instance.IsAlive && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        ContainerHolder.Container.BuildUp(typeof(KR_LodoutData), this);
        _sceneName = SceneManager.ActiveSceneName;
        Utilities.LoadoutSceneName = () => _instance != null && _instance.IsAlive ? _instance._sceneName : null;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this))
            return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        _instance = null;
        Utilities.LoadoutSceneName = () => null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Utilities.Collec();
        _sceneName = SceneManager.ActiveSceneName;
    }

    /// <summary>The catalogue templates (prototypes, built on first use).</summary>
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

    /// <summary>The player inventory: the stored one, else the first in the loaded scenes (none when there is none).</summary>
    public KavrinPlayerInventory? inventory
    {
        get
        {
            if (_inventory == null || !_inventory.IsAlive)
                _inventory = FindObjectOfType<KavrinPlayerInventory>();
            return _inventory;
        }
    }

    /// <summary>The inventory, made on this persistent object when the loaded scenes hold none.</summary>
    public KavrinPlayerInventory EnsureInventory() => inventory ?? (_inventory = GameObject.AddComponent<KavrinPlayerInventory>());

    public GameObject? ship { get => Read(_ship, "SHIP"); set => Write(ref _ship, value, ItemClass.SHIP); }

    public GameObject? primaryWeapon { get => Read(_primaryWeapon, "primaryWeapon"); set => Write(ref _primaryWeapon, value, ItemClass.PRIMARYWEAPON); }

    public GameObject? secondaryWeapon { get => Read(_secondaryWeapon, "secondaryWeapon"); set => Write(ref _secondaryWeapon, value, ItemClass.SECONDARYWEAPON); }

    public GameObject? ability { get => Read(_ability, "ability"); set => Write(ref _ability, value, ItemClass.ABILITY); }

    public GameObject? shipMaterial { get => Read(_shipMaterial, "shipMaterial"); set => Write(ref _shipMaterial, value, ItemClass.COLOR); }

    public void SaveShip(GameObject? obj) => ship = obj;

    public void SavePrimaryWeapon(GameObject? obj) => primaryWeapon = obj;

    public void SaveSecondaryWeapon(GameObject? obj) => secondaryWeapon = obj;

    public void SaveAbility(GameObject? obj) => ability = obj;

    public void SaveMaterial(GameObject? obj) => shipMaterial = obj;

    private static GameObject? Read(GameObject? slot, string name)
    {
        if (slot == null || !slot.IsAlive)
        {
            Log.Error("Unable to load last " + name + "!");
            return null;
        }
        return slot;
    }

    private void Write(ref GameObject? slot, GameObject? value, ItemClass itemClass)
    {
        slot = value;
        OnEquipChanged(itemClass);
    }

    /// <summary>The template whose item id equals <paramref name="id"/>; none for an empty id or no match.</summary>
    public GameObject? GetItemById(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        foreach (GameObject go in Items)
        {
            if (SafeGetComponent.GetComponentSafe<KR_Item>(go) is { } item && string.Equals(item._dBidx, id, StringComparison.Ordinal))
                return go;
        }
        return null;
    }

    /// <summary>The template whose item name equals <paramref name="name"/>; none for an empty name or no match.</summary>
    public GameObject? GetItemByName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        foreach (GameObject go in Items)
        {
            if (SafeGetComponent.GetComponentSafe<KR_Item>(go) is { } item && string.Equals(item._name, name, StringComparison.Ordinal))
                return go;
        }
        return null;
    }

    /// <summary>What a slot holds, without the error log of an empty read (none when empty).</summary>
    public GameObject? PeekSlot(ItemClass itemClass)
    {
        GameObject? slot = itemClass switch
        {
            ItemClass.SHIP => _ship,
            ItemClass.PRIMARYWEAPON => _primaryWeapon,
            ItemClass.SECONDARYWEAPON => _secondaryWeapon,
            ItemClass.ABILITY => _ability,
            ItemClass.COLOR => _shipMaterial,
            _ => null,
        };
        return slot != null && slot.IsAlive ? slot : null;
    }

    /// <summary>The loadout slot of a class; none for a value outside the five classes.</summary>
    public GameObject? GetEquippedItemByClass(ItemClass itemClass) => itemClass switch
    {
        ItemClass.SHIP => ship,
        ItemClass.PRIMARYWEAPON => primaryWeapon,
        ItemClass.SECONDARYWEAPON => secondaryWeapon,
        ItemClass.ABILITY => ability,
        ItemClass.COLOR => shipMaterial,
        _ => null,
    };

    /// <summary>Whether the player owns the item of the template (free items count as owned).</summary>
    public bool ChekForAllowed(GameObject? template)
    {
        string id = template == null ? "" : SafeGetComponent.GetComponentSafe<KR_Item>(template)?.itemId ?? "";
        PropertyModule? property = PropertyModuleNow;
        if (property != null)
            return property.IsPropertyOwned(id);
        // No player state (a scene opened on its own): only what costs nothing counts as owned.
        if (string.IsNullOrEmpty(id))
            return true;
        Definitions defs = ContainerHolder.Container.Resolve<Definitions>() ?? (_builtIn ??= BuiltInDefinitions.Load());
        return defs.PropertyDefDict.TryGetValue(id, out PropertyDef? row) && row.PreferedCurrencyType != CurrencyType.REAL &&
               row.PriceSoft == 0 && row.PriceHard == 0 && row.Event01 == 0 && row.AceTokens == 0;
    }

    private static readonly WorldLocal<Definitions?> BuiltInSlot = new(static () => default!, heldByHost: true);
    private static Definitions? _builtIn { get => BuiltInSlot.Value; set => BuiltInSlot.Value = value; }

    /// <summary>The owned items of one class, in catalogue order, each once.</summary>
    public IEnumerable<KR_Item> GetItemsItemsByType(ItemClass itemClass) =>
        Items.Select(go => SafeGetComponent.GetComponentSafe<KR_Item>(go))
            .Where(item => item != null && item._itemClass == itemClass && ChekForAllowed(item.GameObject))
            .Select(item => item!)
            .Distinct();

    /// <summary>The number of owned aircraft entries; 0 for every other class.</summary>
    public int GetCountOfOwnedItems(ItemClass itemClass)
    {
        if (itemClass != ItemClass.SHIP)
            return 0;
        return Items.Count(go => SafeGetComponent.GetComponentSafe<KR_Item>(go) is { _itemClass: ItemClass.SHIP } && ChekForAllowed(go));
    }

    /// <summary>True exactly when every filled slot shows an owned item (empty slots are logged and pass).</summary>
    public bool CanStartBattle()
    {
        bool result = true;
        foreach (ItemClass itemClass in ItemClasses.All)
        {
            GameObject? slot = GetEquippedItemByClass(itemClass);
            if (slot != null)
                result &= ChekForAllowed(slot);
        }
        return result;
    }

    public void PrintAllKRItemsIDsInConsole()
    {
        var text = new System.Text.StringBuilder();
        foreach (GameObject go in Items)
        {
            if (SafeGetComponent.GetComponentSafe<KR_Item>(go) is { } item && !string.IsNullOrEmpty(item.GetDisplayName()))
                text.Append(item.itemId).Append('\t').Append(item.GetDisplayName()).Append('\n');
        }
        Log.Info(text.ToString());
    }

    /// <summary>The property module of the player state now (the stored one, or the one the root container gives).</summary>
    private PropertyModule? PropertyModuleNow =>
        ContainerHolder.Container.Resolve<PropertyModule>() ?? _propertyModule;
}

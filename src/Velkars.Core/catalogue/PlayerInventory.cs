using System.Text;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Clock;
using Velkars.Sync.Prefs;

namespace Velkars.Menu;

/// <summary>
/// The menu's view of what the player owns: one record per owned catalogue item with its level. Nothing is stored
/// on the device: ownership is the player state's, levels the upgrades module's, and the design data's default
/// equipment is always included. Built once when created; grows when the player state reports a new property.
/// </summary>
public class PlayerInventory : Behaviour
{
    [Dependency] protected SharedTime? _sharedTime = null;
    [Dependency] protected PropertyModule? _propertyModule = null;
    [Dependency] protected UpgradesModule? _upgradesModule = null;
    [Dependency] protected Definitions? _definitions = null;

    /// <summary>
    /// What the open menu shows when an item is got (id, its template): the hangar's selection unlocked, the list
    /// rebuilt, the buy effect. The menu sets it at start-up.
    /// </summary>
    public static Action<string, GameObject?>? MenuItemGot;

    protected Dictionary<string, InventoryItem>? _inventoryItemsReferenceDictionary = new(StringComparer.Ordinal);
    protected readonly List<string> _alwaysHaveItems = new();
    protected readonly List<string> _savedInventoryItems = new();
    protected readonly List<InventoryItem> _playerInventoryItems = new();

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(PlayerInventory), this);
        _alwaysHaveItems.Clear();
        if (_definitions != null)
            _alwaysHaveItems.AddRange(_definitions.DefaultStateEquipments.Select(d => d.ItemId));
        _propertyModule?.OnBuyProperty.Subscribe(OnGotProperty);
        if (!LoadInventoryReference())
            return;
        LocalPlayerItemsSaves();
        LoadPlayerInventoryItems();
    }

    protected override void OnDestroy() => _propertyModule?.OnBuyProperty.Unsubscribe(OnGotProperty);

    /// <summary>Empties the reference table; false stops the build.</summary>
    protected virtual bool LoadInventoryReference()
    {
        _inventoryItemsReferenceDictionary ??= new Dictionary<string, InventoryItem>(StringComparer.Ordinal);
        _inventoryItemsReferenceDictionary.Clear();
        return true;
    }

    /// <summary>Collects the reference ids the player owns.</summary>
    protected virtual void LocalPlayerItemsSaves()
    {
        if (!HasReferences())
            return;
        foreach (var (key, item) in _inventoryItemsReferenceDictionary!)
        {
            if (!string.IsNullOrEmpty(key) && HasSavedItemById(item))
                _savedInventoryItems.Add(key);
        }
    }

    /// <summary>Adds the default equipment and the owned items with their levels now.</summary>
    protected virtual void LoadPlayerInventoryItems()
    {
        DateTime now = _sharedTime?.Now ?? DateTime.UtcNow;
        foreach (string id in _alwaysHaveItems.Concat(_savedInventoryItems))
            AddItem(id, 1, _upgradesModule?.GetUpgradeLevel(id, now) ?? 0);
    }

    public void AddPlayerItem(string id, int count, int level, bool save)
    {
        AddItem(id, count, level);
        if (save)
            SaveAllPlayerItems();
    }

    /// <summary>Adds an owned record (level at least 1) unless one with the id is listed already.</summary>
    public void AddItem(string id, int count, int level)
    {
        var item = new InventoryItem(id, count, Math.Max(1, level));
        if (_playerInventoryItems.Any(i => string.Equals(i._id, id, StringComparison.Ordinal)))
            return;
        _playerInventoryItems.Add(item);
    }

    public bool HaveItem(string id) => _playerInventoryItems.Any(i => string.Equals(i._id, id, StringComparison.Ordinal));

    public InventoryItem? GetPlayerItem(string id) => _playerInventoryItems.FirstOrDefault(i => string.Equals(i._id, id, StringComparison.Ordinal));

    public List<InventoryItem> GetAllPlayerItems() => _playerInventoryItems;

    public bool HasReferences() => _inventoryItemsReferenceDictionary is { Count: > 0 };

    public bool HasSavedItemById(InventoryItem item) => _propertyModule?.IsPropertyOwned(item._id) ?? false;

    /// <summary>Ownership is stored by the player state: nothing to save.</summary>
    public void SaveItem(InventoryItem item)
    {
    }

    public void DeleteItem(InventoryItem item)
    {
    }

    public void SaveAllPlayerItems()
    {
        foreach (InventoryItem item in _playerInventoryItems)
            SaveItem(item);
    }

    public void PrintPlayerItems() =>
        Log.Info(string.Join("\n", _playerInventoryItems.Select(i => string.Format("{0} count: {1} level: {2}", i._id, i._count, i.level))));

    public void DeleteAllSaves()
    {
        _playerInventoryItems.Clear();
        PlayerPrefsProxy.DeleteAll();
    }

    /// <summary>A property became owned: list it, unlock the hangar's selection, rebuild the strip, celebrate.</summary>
    public void OnGotProperty(string propertyId)
    {
        KR_LodoutData? lodout = KR_LodoutData.Live;
        if (lodout == null)
        {
            Log.Error("Add item failed. Lodout instance is null");
            return;
        }
        if (!lodout.Items.Any(go => SafeGetComponent.GetComponentSafe<KR_Item>(go)?.itemId == propertyId))
            return;
        GameObject? template = lodout.GetItemById(propertyId);
        if (template != null)
            lodout.inventory?.AddPlayerItem(propertyId, 1, 0, true);

        MenuItemGot?.Invoke(propertyId, template);
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (InventoryItem i in _playerInventoryItems)
            text.Append(i._id).Append(' ').Append(i.level).Append(';');
        return text.ToString();
    }
}

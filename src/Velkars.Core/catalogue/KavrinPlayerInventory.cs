/*
 * Fills the inherited reference table from the scene's KR_LodoutData, so that the inherited Awake
 * can check those ids for ownership and list the owned ones with their levels.
 */
using Velkars.Common;
using Velkars.Engine.Core;

namespace Velkars.Menu;

/// <summary>The game's inventory: its reference table is the catalogue's items.</summary>
public class KavrinPlayerInventory : PlayerInventory
{
    private KR_LodoutData? _lodoutData;

    protected override bool LoadInventoryReference()
    {
        // Must run first: it creates the table if it is null and clears it.
        base.LoadInventoryReference();
        _lodoutData = FindObjectOfType<KR_LodoutData>();
        if (_lodoutData == null)
        {
            Log.Error("Lodout data is null for loading items reference");
            // Makes Awake return early, so not even the default equipment gets listed.
            return false;
        }
        foreach (GameObject go in _lodoutData.Items)
        {
            // Objects without a KR_Item are skipped, and a repeated id keeps its first record.
            if (SafeGetComponent.GetComponentSafe<KR_Item>(go) is { } item && !_inventoryItemsReferenceDictionary!.ContainsKey(item.itemId))
                _inventoryItemsReferenceDictionary[item.itemId] = new InventoryItem(item.itemId, 0, 0);
        }
        return true;
    }

    protected override void LocalPlayerItemsSaves() => base.LocalPlayerItemsSaves();

    protected override void LoadPlayerInventoryItems() => base.LoadPlayerInventoryItems();

    public void DeleteAll() => DeleteAllSaves();
}

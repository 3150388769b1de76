using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Weapons;

/// <summary>What a weapon is for, which decides its statistics and analytics group.</summary>
public enum WeaponClassification
{
    PRIMARY = 0,
    SECONDARY = 1,
    SHIPSPECIALWEAPON = 2,
    ABILITY = 3,
    LASER = 4,
}

/// <summary>
/// A weapon slot of a vehicle (gun or missile launcher). So far it carries its identity and the level values
/// of its definition row; firing, overheat, ammunition and pylons come with the weapons' own work.
/// </summary>
public class VehWeapon : Behaviour
{
    public VehShip? Vehicle;
    public WeaponClassification Classification = WeaponClassification.PRIMARY;

    /// <summary>The weapon's mesh, hidden when the airframe's gun part shows its own guns.</summary>
    public GameObject? WeaponMesh;

    public string itemId = "";
    public int level;
    public float dmg0, dmg1;
    /// <summary>The camouflage's weapon damage bonus, as a factor.</summary>
    public float damageFactor = 1f;
    public float fireRange = 800f;
    public float overheat;
    public float overheatState;
    public bool overheated;
    public int ammo;
    public float reloading;

    /// <summary>Raised after settings load with the weapon's class and id.</summary>
    public event Action<ItemClass, string>? onParameteresChanged;

    /// <summary>
    /// Loads the level values of the weapon from the gun or missile definitions and the camouflage's damage
    /// percentage; an id without a row at that level leaves everything unchanged.
    /// </summary>
    public virtual void LoadSettings(string? id, int weaponLevel, string? materialId, int materialLevel)
    {
        var defs = DefinitionsContainer.instance?.data;
        if (defs == null || string.IsNullOrEmpty(id)) return;
        var camo = string.IsNullOrEmpty(materialId) ? null : defs.camouflageData.FirstOrDefault(c => c.id == materialId && c.level == materialLevel);
        damageFactor = camo == null ? 1f : (camo.damage + 100f) / 100f;
        if (defs.cannonsData.FirstOrDefault(c => c.id == id && c.level == weaponLevel) is { } gun)
        {
            (dmg0, dmg1, overheat) = (gun.dmg0, gun.dmg1, gun.overheat);
            Classification = WeaponClassification.PRIMARY;
        }
        else if (defs.misslesData.FirstOrDefault(m => m.id == id && m.level == weaponLevel) is { } missile)
        {
            (dmg0, dmg1, ammo) = (missile.dmg0, missile.dmg1, (int)missile.ammo);
            Classification = WeaponClassification.SECONDARY;
        }
        else
        {
            DevLog.LogError($"Cant load weapon settings, id: {id} level: {weaponLevel}");
            return;
        }
        itemId = id;
        level = weaponLevel;
        onParameteresChanged?.Invoke(Classification == WeaponClassification.PRIMARY ? ItemClass.PRIMARYWEAPON : ItemClass.SECONDARYWEAPON, id);
    }

    /// <summary>The local player's refresh: the weapon's own item at the level the player owns.</summary>
    public virtual void LoadSettings()
    {
        var item = GetComponent<KR_Item>();
        if (item == null) return;
        var lodout = KR_LodoutData.instance;
        int lvl = lodout.inventory.GetPlayerItem(item.itemId)?.level ?? 1;
        var camo = lodout.shipMaterial?.GetComponent<KR_Item>();
        LoadSettings(item.itemId, lvl, camo?.itemId, camo == null ? 1 : lodout.inventory.GetPlayerItem(camo.itemId)?.level ?? 1);
    }

    /// <summary>Hides or shows the weapon's own mesh.</summary>
    public void SetMeshVisible(bool visible)
    {
        if (WeaponMesh != null) WeaponMesh.SetActive(visible);
    }

    /// <summary>Rebuilds the weapon's pylons on the airframe (done by the pylon work; nothing to rebuild yet).</summary>
    public virtual void ReloadPilons() { }

    /// <summary>Destroys the weapon's object.</summary>
    public void Free() => Destroy(GameObject);
}

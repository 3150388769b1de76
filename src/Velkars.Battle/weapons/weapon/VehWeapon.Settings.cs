using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Weapons;

public partial class VehWeapon
{
    /// <summary>The definitions row of this weapon's class for <paramref name="weaponId"/> at <paramref name="weaponLevel"/>, or none.</summary>
    public Info? GetInfoByIdAndLevel(string? weaponId, int weaponLevel)
    {
        var defs = DefinitionsContainer.instance?.data;
        if (defs == null || weaponId == null) return null;
        IEnumerable<Info>? rows = Classification switch
        {
            WeaponClassification.PRIMARY => defs.cannonsData,
            WeaponClassification.SECONDARY => defs.misslesData,
            WeaponClassification.LASER => defs.lasersData,
            _ => null,
        };
        return rows?.FirstOrDefault(r => string.Equals(r.id, weaponId, StringComparison.Ordinal) && r.level == weaponLevel);
    }

    /// <summary>The camouflage's damage factor: (damage + 100) / 100, or 1 without a camouflage row.</summary>
    public void SetUpMaterial(string? materialId, int materialLevel)
    {
        dmgMultiplier = 1f;
        if (string.IsNullOrEmpty(materialId)) return;
        var camo = DefinitionsContainer.instance?.data?.camouflageData?.FirstOrDefault(c => c.id == materialId && c.level == materialLevel);
        if (camo != null)
        {
            dmgMultiplier = (camo.damage + 100f) / 100f;
            return;
        }
        DevLog.LogWarning($"Cant load settings because materialInfo is null, id: {materialId} level: {materialLevel}");
    }

    /// <summary>
    /// Loads the weapon's numbers from its definitions row and the camouflage; an id without a row at that level
    /// keeps every value and raises no event.
    /// </summary>
    public virtual void LoadSettings(string? weaponId, int weaponLevel, string? materialId, int materialLevel)
    {
        _weaponInfo = GetInfoByIdAndLevel(weaponId, weaponLevel);
        if (_weaponInfo == null)
        {
            DevLog.LogError($"Cant load settings because weapon info is null, id: {weaponId} level: {weaponLevel}");
            return;
        }
        SetUpMaterial(materialId, materialLevel);
        switch (_weaponInfo)
        {
            case MissleInfo missile when Classification == WeaponClassification.SECONDARY:
                _weapBullet?.SetMissileDef(missile);
                _bulletDamage = [missile.dmg0 * dmgMultiplier, missile.dmg1 * dmgMultiplier];
                _ammoMax = (int)Math.Round(missile.ammo, MidpointRounding.ToEven);
                _reloadTimeMax = missile.reloadTime;
                break;
            case CannonInfo gun when Classification == WeaponClassification.PRIMARY:
                _weapBullet?.SetCannonDef(gun);
                _bulletDamage = [gun.dmg0 * dmgMultiplier, gun.dmg1 * dmgMultiplier];
                _overheatCulling = gun.overheat;
                break;
        }
        itemId = weaponId!;
        level = weaponLevel;
        onParameteresChanged?.Invoke(Classification == WeaponClassification.PRIMARY ? ItemClass.PRIMARYWEAPON : ItemClass.SECONDARYWEAPON, weaponId!);
    }

    /// <summary>
    /// The refresh from this client's inventory: the weapon's own item at the level the player owns, with the
    /// equipped camouflage. Only the local player's and this client's bots' weapons take it; other players'
    /// copies keep the values of their loadout record.
    /// </summary>
    public void LoadSettings()
    {
        if (Vehicle == null || !(Vehicle._isGlobalPlayer || Vehicle.IsAIPlayer())) return;
        var item = GetComponent<KR_Item>();
        if (item == null)
        {
            DevLog.LogError("Cant load settings, _item is null");
            return;
        }
        var lodout = KR_LodoutData.instance;
        int lvl = lodout.inventory?.GetPlayerItem(item.itemId)?.level ?? 1;
        var camo = lodout.shipMaterial?.GetComponent<KR_Item>();
        if (camo == null) DevLog.LogWarning("materialItem is null");
        LoadSettings(item.itemId, lvl, camo?.itemId, camo == null ? 1 : lodout.inventory?.GetPlayerItem(camo.itemId)?.level ?? 1);
    }
}

/*
 * Fits a vehicle with its airframe, weapons, camouflage and flares. InitializeVehicle takes them
 * from the network record and fills only an empty airframe or first weapon slot, the hangar
 * methods replace what is there, and SetupWeaponFromPublicList adopts weapon objects the vehicle
 * already holds. New parts are instantiated under MountPoint, have their settings loaded and then
 * report parameter changes through onItemChanged. The airframe in _ship has to come first, because
 * the camouflage, the health and the landing gear pose are all read from it.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Weapons;
using Velkars.Links;

namespace Velkars.Vehicles;

// Loadout application: the network record, the hangar's changes and the bots' weapon slots.
public partial class VehShip
{
    /// <summary>Applies the record's items in order (airframe, primary, secondary, camouflage, flares) and raises <see cref="OnInitialize"/>.</summary>
    public void InitializeVehicle(ItemInfo planeInfo, ItemInfo primaryInfo, ItemInfo secondaryInfo, ItemInfo materialInfo, ItemInfo trapInfo)
    {
        // The airframe goes first because the camouflage step looks for ShipCamo on _ship.
        // OnInitialize comes last, so its handlers run after every item has been applied.
        Vehicle_SetShip_MP(planeInfo, materialInfo);
        Vehicle_WeaponSetPrimary_MP(primaryInfo, materialInfo);
        Vehicle_WeaponSetSecondary_MP(secondaryInfo, materialInfo);
        Vehicle_ChangeMaterial_MP(materialInfo);
        Vehicle_ChangeTrap(trapInfo);
        OnInitialize(this);
    }

    /// <summary>
    /// Parts hang on Aero so that they tilt with it during a landing approach. Without an Aero they
    /// hang on the vehicle itself.
    /// </summary>
    private Transform MountPoint => Aero != null ? Aero.Transform : Transform;

    private static GameObject? CatalogueTemplate(string? name, string slot)
    {
        var template = MenuSide.Current.GetItemFromClass(name);
        // The error is logged here, so callers that get null can simply return or go on without
        // the part.
        if (template == null)
            Log.Error($"No catalogue item named '{name}' for the {slot}");
        return template;
    }

    /// <summary>Builds the airframe of the record once: settings, crash trigger on its "Body", health, Euler (90, 0, 0) under <see cref="Aero"/>.</summary>
    public void Vehicle_SetShip_MP(ItemInfo plane, ItemInfo material)
    {
        // A record without an airframe name is skipped silently, and so is a repeated record,
        // which would otherwise stack a second airframe on the first.
        if (string.IsNullOrEmpty(plane.name) || _ship != null)
            return;
        var template = CatalogueTemplate(plane.name, "airframe");
        if (template == null)
            return;
        var go = Instantiate(template, Transform.Position, Transform.Rotation, MountPoint);
        var ship = go.GetComponent<Ship>();
        if (ship == null)
        {
            Log.Error($"Catalogue item '{plane.name}' has no airframe");
            Destroy(go);
            return;
        }
        _ship = ship;
        ship.SetVehicle(this);
        // Loading comes before the health step below, which reads prop_hpMax and prop_hpRegen. The
        // change handler is added only afterwards, so changes raised during loading are not
        // relayed.
        ship.LoadSettings(plane.id, plane.level, material.id, material.level);
        ship.onParameteresChanged += CallOnItemsChanged;
        SetupCrashTrigger(ship);
        ShipMesh = go;
        if (_fireable != null)
        {
            // Health is set to a whole number, so a prop_hpMax of 1250.4 gives 1250. The
            // regeneration speed is passed on unrounded.
            _fireable.SetHealth(Mathf.Round(ship.prop_hpMax));
            _fireable.SetRegenSpeed(ship.prop_hpRegen);
        }
        go.Transform.LocalRotation = Quat.Euler(90, 0, 0);
    }

    private void SetupCrashTrigger(Ship ship)
    {
        var body = ship.BodyMesh;
        if (body == null)
        {
            Log.Error("Impossible to setup plane collider: no BODY found");
            return;
        }
        VehicleLayers.Ensure();
        body.GameObject.Layer = LayerMask.NameToLayer(PlayerCollisionLayer);
        _shipCollision = body.GameObject.AddComponent<VehShipCollision>();
        _shipCollision.VehShip = this;
        var box = body.GameObject.AddComponent<BoxCollider>();
        // The box takes the mesh's own bounds, which are in the body's local space like the
        // collider's centre and size. A body without a mesh keeps the new collider's default box.
        if (body.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
        {
            box.Center = mesh.Bounds.Center;
            box.Size = mesh.Bounds.Size;
        }
        // A trigger reports overlaps instead of blocking movement, and the line test of FindGround
        // ignores triggers.
        box.IsTrigger = true;
        _shipCollision.IgnoreSelfCollisions();
        // Hidden and unhittable until the vehicle's first respawn.
        if (!_respawnedOnce)
            body.GameObject.SetActive(false);
    }

    public void Vehicle_WeaponSetPrimary_MP(ItemInfo weapon, ItemInfo material) => SetWeapon_MP(_primaryWeapons, weapon, material, "primary weapon");

    public void Vehicle_WeaponSetSecondary_MP(ItemInfo weapon, ItemInfo material) => SetWeapon_MP(_secondaryWeapons, weapon, material, "secondary weapon");

    /// <summary>
    /// Fills slot 0 only, and only while it is empty, so applying the record again keeps the weapon
    /// already mounted. A record without a weapon name is no error, but a named weapon on a vehicle
    /// without slots is logged.
    /// </summary>
    private void SetWeapon_MP(VehWeapon?[] slots, ItemInfo weapon, ItemInfo material, string slot)
    {
        if (string.IsNullOrEmpty(weapon.name))
            return;
        if (slots.Length == 0)
        {
            Log.Error($"Vehicle '{Name}' has no {slot} slot for '{weapon.name}'");
            return;
        }
        if (slots[0] != null)
            return;
        var template = CatalogueTemplate(weapon.name, slot);
        if (template == null)
            return;
        var go = Instantiate(template, Transform.Position, Transform.Rotation, MountPoint);
        var w = go.GetComponent<VehWeapon>();
        if (w == null)
        {
            Log.Error($"Catalogue item '{weapon.name}' is not a weapon");
            Destroy(go);
            return;
        }
        // The owner is set before LoadSettings, so the weapon already knows its vehicle while it
        // loads.
        w.Vehicle = this;
        go.Transform.LocalRotation = Quat.Euler(90, 0, 0);
        slots[0] = w;
        w.LoadSettings(weapon.id, weapon.level, material.id, material.level);
        w.onParameteresChanged += CallOnItemsChanged;
    }

    /// <summary>Puts the camouflage of the catalogue item <paramref name="material"/>.id on the airframe.</summary>
    public void Vehicle_ChangeMaterial_MP(ItemInfo material)
    {
        if (string.IsNullOrEmpty(material.id))
            return;
        // Camouflage is looked up by id, whereas airframe, weapons and flares go by name. An
        // unknown id leaves the current camouflage and _vehicleMaterial as they were.
        var item = KR_LodoutData.instance.GetItemById(material.id);
        if (item == null)
            return;
        var camo = _ship != null ? _ship.GetComponent<ShipCamo>() : null;
        if (camo != null)
        {
            var itemCamo = item.GetComponent<ItemShipCamouflage>();
            if (itemCamo == null)
                Log.Error("Cant change material, ItemShipCamouflage == null id: " + material.id);
            else
                camo.Camouflage = itemCamo.Camouflage;
        }
        // Runs even when there is no airframe or no ShipCamo to paint, so the chosen item is still
        // remembered and announced.
        Vehicle_ChangeMaterial(item);
    }

    public void Vehicle_ChangeMaterial(GameObject? materialItem)
    {
        // Null clears the remembered item without raising onItemChanged, since there is no item id
        // to report.
        _vehicleMaterial = materialItem;
        if (onItemChanged != null && materialItem != null && materialItem.GetComponent<KR_Item>() is { } item)
            onItemChanged(ItemClass.COLOR, item.itemId);
    }

    /// <summary>Sets up the flares from the catalogue prototype and the level row, then reloads them.</summary>
    public void Vehicle_ChangeTrap(ItemInfo trap)
    {
        heatTrap ??= GetComponent<HeatTrap>() ?? GameObject.AddComponent<HeatTrap>();
        // Removing a handler that is not attached does nothing, so this pair leaves exactly one
        // subscription however often the flares are changed. Adding alone would raise
        // onItemChanged once more per change after each call.
        heatTrap.onParameteresChanged -= RaiseItemChanged;
        heatTrap.onParameteresChanged += RaiseItemChanged;
        // An empty name gives a null prototype without an error, and Initialize still runs with
        // the record's id and level.
        var prototype = string.IsNullOrEmpty(trap.name) ? null : CatalogueTemplate(trap.name, "flares")?.GetComponent<HeatTrap>();
        heatTrap.Initialize(prototype, trap.id, trap.level);
        _heatTrapCnt = heatTrap.maxAmmo;
        // Must be set before the reload below, which copies this maximum into the running delay.
        _heatTrapDelayMax = heatTrap.cooldown;
        Vehicle_ReloadAbility();
    }

    /// <summary>Flares ready: the cooldown counts as elapsed and the count is full.</summary>
    public virtual void Vehicle_ReloadAbility()
    {
        // The delay counts as elapsed time, so ready means equal to the maximum: with a maximum of
        // 12 it becomes 12 and the fraction 1. A touchdown on a carrier also reloads the flares
        // through this method.
        _heatTrapDelay = _heatTrapDelayMax;
        _heatTrapDelayProcent = 1f;
        if (heatTrap != null)
            _heatTrapCnt = heatTrap.maxAmmo;
    }

    private void RaiseItemChanged(ItemClass itemClass, string id) => onItemChanged?.Invoke(itemClass, id);

    /// <summary>Relays a part's changed parameters as <see cref="onItemChanged"/>.</summary>
    public void CallOnItemsChanged(ItemClass itemClass, string id) => onItemChanged?.Invoke(itemClass, id);

    // ---- hangar changes of the preview vehicle -------------------------------------------------------------

    /// <summary>Replaces the airframe with a new one from <paramref name="ship"/> and loads the player's own levels.</summary>
    public void Vehicle_ChangeShip(GameObject ship, string name)
    {
        if (_ship != null)
        {
            // The handler is removed before the airframe is freed, so the old one can no longer
            // raise onItemChanged.
            _ship.onParameteresChanged -= CallOnItemsChanged;
            _ship.Free();
            _ship = null;
        }
        var go = Instantiate(ship, Transform.Position, Transform.Rotation, MountPoint);
        _ship = go.GetComponent<Ship>();
        if (_ship == null)
        {
            Log.Error($"'{ship.Name}' has no airframe");
            return;
        }
        // Under the vehicle every airframe lies as the first one does; without this a swapped airframe stands on its tail.
        go.Transform.LocalRotation = Quat.Euler(90, 0, 0);
        _ship.SetVehicle(this);
        _ship.LoadSettings();
        _ship.onParameteresChanged += CallOnItemsChanged;
        ShipMesh = go;
        if (_fireable != null)
        {
            _fireable.SetHealth(Mathf.Round(_ship.prop_hpMax));
            _fireable.SetRegenSpeed(_ship.prop_hpRegen);
        }
        // The zero vector stands for the menu's default place. The pose is taken again because
        // gear height and tilt belong to the new airframe.
        UpdateChassingStateFast(false, Vector3.Zero, true);
        // Secondary weapons stay in their slots through an airframe swap, so they reload their
        // pylons once the new _ship is in place.
        foreach (var w in _secondaryWeapons)
            if (w != null)
                w.ReloadPilons();
    }

    public void Vehicle_ChangePrimaryWeapon(GameObject weaponTemplate, int num) => ChangeWeapon(_primaryWeapons, weaponTemplate, num, primary: true);

    public void Vehicle_ChangeSecondaryWeapon(GameObject weaponTemplate, int num) => ChangeWeapon(_secondaryWeapons, weaponTemplate, num, primary: false);

    private void ChangeWeapon(VehWeapon?[] slots, GameObject template, int num, bool primary)
    {
        // Slot numbers start at 1: with two slots, 1 and 2 map to indexes 0 and 1, while 0 and 3
        // are refused before anything is freed.
        if (num < 1 || num > slots.Length)
        {
            Log.Error($"Vehicle '{Name}' has no weapon slot {num}");
            return;
        }
        if (slots[num - 1] is { } old)
            old.Free();
        slots[num - 1] = null;
        var go = Instantiate(template, Transform.Position, Transform.Rotation, MountPoint);
        var w = go.GetComponent<VehWeapon>();
        if (w == null)
        {
            Log.Error($"'{template.Name}' is not a weapon");
            return;
        }
        w.Vehicle = this;
        slots[num - 1] = w;
        w.LoadSettings();
        // The airframe is told only after the slot holds the new weapon with its settings loaded.
        if (_ship != null)
        {
            if (primary) _ship.OnShipWeaponPrimaryChanged();
            else _ship.OnShipWeaponSecondaryChanged();
        }
        w.onParameteresChanged += CallOnItemsChanged;
    }

    /// <summary>Puts the preview on its landing gear at the hangar's place (outside the menu only when forced).</summary>
    public void UpdateChassingStateFast(bool force, Vector3 currentPosition, bool changeRotate)
    {
        if (!Utilities.IsMainMenu() && !force)
        {
            Log.Error("Not menu");
            return;
        }
        var chassing = _ship != null ? _ship.Chassing : null;
        if (chassing == null)
        {
            Log.Error("Chassing is null");
            return;
        }
        chassing.SetStateFast(true);
        // Exactly zero means that no position was given, so the world origin itself cannot be
        // requested.
        Vector3 position = currentPosition == Vector3.Zero ? MenuSide.Current.GetDefaultAircraftPosition() : currentPosition;
        Transform.Rotation = Quat.Euler(MenuSide.Current.GetDefaultAircraftRotation());
        if (_ship == null)
        {
            Log.Error("ship is null");
            return;
        }
        Transform.Position = position + chassing.AircraftLandingGearHeight;
        // Multiplying on the right applies the gear's tilt in the plane's own axes, on top of the
        // hangar's default rotation.
        if (changeRotate)
            Transform.Rotation = Transform.Rotation * Quat.Euler(chassing.AircraftLandingGearOrientation);
    }

    public void ToogleChassing()
    {
        if (_ship != null)
            _ship.LandingGear(!_ship.GetLandingGearStatus());
    }

    /// <summary>Bots: the weapon slots are the template's own weapon objects, each with its settings loaded.</summary>
    public void SetupWeaponFromPublicList()
    {
        // Both arrays are replaced, so the number of slots follows the lengths of the public
        // lists.
        _primaryWeapons = FromList(PrimaryWeapons);
        _secondaryWeapons = FromList(SecondaryWeapons);
    }

    private VehWeapon?[] FromList(GameObject?[] objects)
    {
        var slots = new VehWeapon?[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var w = objects[i] != null ? objects[i]!.GetComponent<VehWeapon>() : null;
            // Indexes are kept: a list of three whose second entry is null or no weapon gives
            // slots 0 and 2 filled and slot 1 null.
            slots[i] = w;
            if (w == null) continue;
            w.Vehicle = this;
            w.LoadSettings();
            w.onParameteresChanged += CallOnItemsChanged;
        }
        return slots;
    }

    /// <summary>Gives <paramref name="m"/> to every mesh renderer below <paramref name="root"/> except "Glass" and "SkipMaterial" objects.</summary>
    public static void ChangeInChilderen(Transform root, Material m)
    {
        foreach (Transform child in root)
        {
            // The recursion comes before the name and tag test, so objects below a skipped child
            // still get the material. The root's own renderer is not touched.
            ChangeInChilderen(child, m);
            if (child.Name == "Glass" || child.CompareTag("SkipMaterial")) continue;
            if (child.GetComponent<MeshRenderer>() is { } r)
                r.SharedMaterial = m;
        }
    }
}

using System.Numerics;
using Velkars.Bots;
using Velkars.Content.Models;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.UI;
using Velkars.Vehicles;
using Velkars.Weapons;

namespace Velkars.Content;

/// <summary>
/// Registers the vehicle templates: one catalogue item per aircraft, gun, missile launcher, camouflage and
/// flare of the built-in definitions under "Items/" + item id (object name = item id, the loadout's slot
/// name), the player vehicle "Falcon_plr" and the bot vehicle "Falcon_bot".
/// </summary>
public static class VehicleContent
{
    public const string PlayerTemplate = "Falcon_plr";
    public const string BotTemplate = "Falcon_bot";
    /// <summary>The bot vehicle flown by an aircraft bot controller (placed after the vehicle, so the vehicle is set up first).</summary>
    public const string AircraftBotTemplate = "Falcon_ai";

    public static readonly string[] Cannons = ["cannon_m61", "cannon_gsh30"];
    public static readonly string[] Missiles = ["missile_aim9", "missile_r73"];
    /// <summary>The missile with a nose camera, steered by the pilot through the HUD's TV screen.</summary>
    public const string TvMissile = "missile_tv";
    /// <summary>The laser of the missile slot.</summary>
    public const string Laser = "laser_beam";
    public static readonly string[] Camouflages = ["camo_grey", "camo_desert", "camo_forest", "camo_tiger", "camo_event", "camo_ace"];
    public static readonly string[] Flares = ["flare_basic", "flare_heavy", "flare_magnesium"];

    /// <summary>The names the player sees for the weapons, flares and camouflages.</summary>
    public static readonly IReadOnlyDictionary<string, string> DisplayNames = new Dictionary<string, string>
    {
        ["cannon_m61"] = "M61 rotary cannon",
        ["cannon_gsh30"] = "GSh-30 twin cannon",
        ["missile_aim9"] = "AIM-9 heat seeker",
        ["missile_r73"] = "R-73 heat seeker",
        [TvMissile] = "TV-guided missile",
        [Laser] = "Laser",
        ["camo_grey"] = "Grey",
        ["camo_desert"] = "Desert",
        ["camo_forest"] = "Forest",
        ["camo_tiger"] = "Tiger",
        ["camo_event"] = "Blizzard",
        ["camo_ace"] = "Ace",
        ["flare_basic"] = "Flares",
        ["flare_heavy"] = "Heavy flares",
        ["flare_magnesium"] = "Magnesium flares",
    };

    /// <summary>The edition's own vehicles, registered with the others (the helicopter edition sets its own before start-up).</summary>
    private static readonly WorldLocal<Action?> RegisterEditionContentSlot = new(static () => default!, heldByHost: true);
    public static Action? RegisterEditionContent { get => RegisterEditionContentSlot.Value; set => RegisterEditionContentSlot.Value = value; }

    /// <summary>The engine world the templates were last registered in.</summary>
    private static readonly WeakReference<object?> RegisteredIn = new(null);

    /// <summary>
    /// Registers every template once per engine world (a new world, as each test makes, registers them again and
    /// builds fresh prototypes). Registering again in the same world would drop its prototypes, and every battle
    /// would build its aircraft, weapons and effects anew.
    /// </summary>
    public static void Register()
    {
        VehicleLayers.Ensure();
        if (RegisteredIn.TryGetTarget(out var world) && ReferenceEquals(world, Templates.WorldKey) && Templates.IsRegistered(AircraftBotTemplate))
        {
            KR_LodoutData.instance.Refresh();
            return;
        }
        RegisteredIn.SetTarget(Templates.WorldKey);
        WeaponContent.Register();
        AbilityContent.Register();
        DamageContent.Register();
        _ = AircraftModels.BodyShader;
        foreach (var shape in AircraftModels.Shapes)
            Templates.Register(KR_LodoutData.ItemsPrefix + shape.Id, () => AircraftModels.BuildAirframe(shape));
        foreach (var id in Cannons)
            Templates.Register(KR_LodoutData.ItemsPrefix + id, () => Weapon(id, "PrimaryWeapon", WeaponClassification.PRIMARY));
        foreach (var id in Missiles)
            Templates.Register(KR_LodoutData.ItemsPrefix + id, () => Weapon(id, "SecondaryWeapon", WeaponClassification.SECONDARY));
        Templates.Register(KR_LodoutData.ItemsPrefix + TvMissile, TvMissileItem);
        Templates.Register(KR_LodoutData.ItemsPrefix + Laser, LaserItem);
        foreach (var id in Camouflages)
            Templates.Register(KR_LodoutData.ItemsPrefix + id, () => CamouflageItem(id));
        foreach (var id in Flares)
            Templates.Register(KR_LodoutData.ItemsPrefix + id, () => FlareItem(id));
        Templates.Register(PlayerTemplate, () => Vehicle(PlayerTemplate, bot: false));
        Templates.Register(BotTemplate, () => Vehicle(BotTemplate, bot: true));
        Templates.Register(AircraftBotTemplate, () =>
        {
            var root = Vehicle(AircraftBotTemplate, bot: true, controller: false);
            root.AddComponent<AircraftAritifitialInteligence>();
            return root;
        });
        RegisterEditionContent?.Invoke();
        KR_LodoutData.instance.Refresh();
    }

    private static KR_Item Item(GameObject go, string id, string itemClass)
    {
        var item = go.AddComponent<KR_Item>();
        item._dBidx = id;
        item._dBsmx = id;
        item._name = id;
        item._class = itemClass;
        item._itemClass = ItemClasses.FromClassText(itemClass) ?? ItemClass.SHIP;
        item._displayName = DisplayNames.GetValueOrDefault(id, id);
        return item;
    }

    internal static GameObject Weapon(string id, string itemClass, WeaponClassification classification)
    {
        var go = new GameObject(id);
        var item = Item(go, id, itemClass);
        var weapon = go.AddComponent<VehWeapon>();
        weapon.Classification = classification;
        WeaponContent.Equip(weapon, classification);
        if (classification == WeaponClassification.PRIMARY)
        {
            // The gun's own barrel, hidden when the airframe shows its built-in gun.
            var mesh = new GameObject("Mesh");
            mesh.Transform.SetParent(go.Transform, false);
            mesh.Transform.LocalRotation = AircraftModels.ShipRootRotation;
            mesh.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().At(WorldScale.Of(new Vector3(-0.6f, 0, 4)), Quat.Euler(90, 0, 0)).AddCylinder(WorldScale.Of(0.06f), WorldScale.Of(1.6f), 6).ToMesh("Barrel");
            mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.2f, 0.2f, 0.2f));
            weapon.WeaponMesh = mesh;
            item._icon = ItemIcons.Draw(go, id);
        }
        else if (weapon.WeaponBullet != null)
            item._icon = ItemIcons.Draw(weapon.WeaponBullet, id);   // a launcher is pictured by its missile
        return go;
    }

    private static GameObject TvMissileItem()
    {
        var go = Weapon(TvMissile, "SecondaryWeapon", WeaponClassification.SECONDARY);
        var weapon = go.GetComponent<VehWeapon>()!;
        weapon.WeaponBullet = Templates.Load(WeaponContent.TvMissileTemplate);
        // One camera missile in the air at a time: two pylons, a long reload.
        weapon.MaximumOnPilons = 2;
        return go;
    }

    private static GameObject LaserItem()
    {
        var go = new GameObject(Laser);
        var item = Item(go, Laser, "SecondaryWeapon");
        var laser = go.AddComponent<LaserWeapon>();
        WeaponContent.EquipLaser(laser);
        if (laser.Pilon != null)
            item._icon = ItemIcons.Draw(laser.Pilon, Laser);
        return go;
    }

    private static GameObject CamouflageItem(string id)
    {
        var go = new GameObject(id);
        Item(go, id, "Color");
        go.AddComponent<ItemShipCamouflage>()._camouflage = new Camouflage { Texture = CamouflageTextures.Create(id) };
        return go;
    }

    private static GameObject FlareItem(string id)
    {
        var go = new GameObject(id);
        var item = Item(go, id, "Ability");
        item._icon = SpriteIcons.Make(id, SpriteIcons.Shape.Star, id.Contains("heavy") ? new Color(1f, 0.45f, 0.2f) : id.Contains("magnesium") ? new Color(0.85f, 0.9f, 1f) : new Color(1f, 0.75f, 0.3f), false);
        var trap = go.AddComponent<HeatTrap>();
        // A diverted missile's aim point lands this far off its plane: well beyond its fuse and blast radius.
        trap.maxDistance = 80f;
        trap._spawnOffset = WorldScale.Of(trap._spawnOffset);
        trap.EffectScale = 0.35f;
        return go;
    }

    /// <summary>
    /// What every vehicle template carries besides its flight: the battle area's edge, the spray over the sea and,
    /// on the players' templates, the cockpit voice and the per-damager report at death.
    /// </summary>
    public static void Surroundings(GameObject root, VehShip vehicle, FireableObjects fireable, bool bot)
    {
        root.AddComponent<OutOfMapDetector>();
        var tile = root.AddComponent<AircraftTileControl>();
        tile._vehicle = vehicle;
        tile._shootrayMask = ~LayerMask.GetMask(VehShip.PlayerCollisionLayer);
        var spray = DamageContent.SprayEffect();
        spray.Transform.SetParent(root.Transform, false);
        spray.SetActive(false);
        tile.WaterTile = spray.GetComponent<Engine.Effects.ParticleSystem>();
        if (bot)
            return;
        VoiceContent.Fit(root);
        var statistic = root.AddComponent<DamageStatistic>();
        statistic._vehShip = vehicle;
        statistic._fireableObjects = fireable;
    }

    /// <summary>A vehicle without airframe: the loadout adds it under "Aero". Bots carry their weapons as objects.</summary>
    private static GameObject Vehicle(string name, bool bot, bool controller = true)
    {
        var root = new GameObject(name) { Tag = VehShip.PlayerTag };
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var own = root.AddComponent<BoxCollider>();
        own.Size = WorldScale.Of(new Vector3(10, 4, 15)); // wings, fins and fuselage
        root.AddComponent<NetworkView>();
        var fireable = root.AddComponent<FireableObjects>();
        root.AddComponent<Hud.Markers.WorldMarker>();
        root.AddComponent<Battle.Targetable>();
        if (!bot)
        {
            root.AddComponent<Player>();
            root.AddComponent<Vehicles.Network.BattleSessionNetworkPlayer>();
            var monitor = root.AddComponent<Vehicles.Network.DisconnectStatusMonitor>();
            monitor._disconnectSprite = Hud.HudSprites.Disconnected;
            monitor._iconColor = new Color(1f, 0.62f, 0.2f);
        }
        else if (controller) // the plain bot: a target that does nothing by itself
            root.AddComponent<AritifitialInteligence>()._behaviour = AritifitialInteligenceBehaviour.NOTHING_TO_DO;
        var vehicle = root.AddComponent<VehShip>();
        fireable.Vehicle = vehicle;
        vehicle._vehicleSearchCollider = true;
        vehicle.EffectDeath = Templates.Load(WeaponContent.ExplosionTemplate);
        vehicle._consumable = Templates.Load(AbilityContent.RepairTemplate);

        GameObject Child(string childName, Vector3 at, Transform? parent = null)
        {
            var go = new GameObject(childName);
            go.Transform.SetParent(parent ?? root.Transform, false);
            go.Transform.LocalPosition = at;
            return go;
        }

        var aero = Child("Aero", Vector3.Zero);
        vehicle.Aero = aero;
        Surroundings(root, vehicle, fireable, bot);
        FlightEffects.AttachEngineEffects(vehicle, aero);
        if (!bot)
            FlightEffects.Attach(vehicle, aero);
        vehicle.Frontal = Child("Frontal", WorldScale.Of(new Vector3(0, 0, 60)));
        vehicle.SpecFrontal = Child("SpecFrontal", WorldScale.Of(new Vector3(0, 0, 120))).Transform;
        vehicle.KillRoot = Child("KillRoot", WorldScale.Of(new Vector3(0, 4, -18)));
        // The chase views sit about two airframe lengths behind and above (the rig's lag adds a little more with
        // speed); the cockpit view is at the canopy.
        vehicle._cameraViewObject =
        [
            Child("CameraView0", new Vector3(0, 1.3f, -8.5f)).Transform,
            Child("CameraView1", WorldScale.Of(new Vector3(0, 1.2f, 4))).Transform,
            Child("CameraView2", new Vector3(0, 2.4f, -14)).Transform,
        ];
        if (bot)
        {
            vehicle.PrimaryWeapons = [Weapon(Cannons[0], "PrimaryWeapon", WeaponClassification.PRIMARY)];
            vehicle.SecondaryWeapons = [Weapon(Missiles[0], "SecondaryWeapon", WeaponClassification.SECONDARY)];
            foreach (var w in vehicle.PrimaryWeapons.Concat(vehicle.SecondaryWeapons))
                w!.Transform.SetParent(aero.Transform, false);
        }
        else
        {
            vehicle.PrimaryWeapons = [Child("PrimarySlot", Vector3.Zero, aero.Transform)];
            vehicle.SecondaryWeapons = [Child("SecondarySlot", Vector3.Zero, aero.Transform)];
        }
        return root;
    }
}

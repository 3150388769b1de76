/*
 * Checks how a loadout record becomes a complete vehicle: airframe, weapons, camouflage, flares
 * and crash trigger, with their values taken from the design rows. Most tests spawn through
 * VehicleFactory or the helpers of VehicleWorld; one instantiates the template and calls
 * ApplyLoadout itself, to listen in between. Others cover refused or faulty data, the time between
 * creation and first respawn, and the models and textures the catalogue supplies.
 * DefinitionsContainer.instance and KR_LodoutData.instance are shared, so the catalogue has to be
 * refreshed after new item templates are registered.
 */
using System.Numerics;
using Velkars.Content.Models;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles;

public class LoadoutTests : VehicleWorld
{
    /// <summary>
    /// The su27 row pairs a level 2 aircraft with level 1 weapons, so a level handed to the wrong
    /// slot shows up; in the other rows all levels are equal and would hide it.
    /// </summary>
    public static TheoryData<string, int, string, int, string, int, string> Loadouts => new()
    {
        { "item_f16", 1, "cannon_m61", 1, "missile_aim9", 1, "camo_grey" },
        { "item_f16", 3, "cannon_m61", 3, "missile_aim9", 3, "camo_tiger" },
        { "item_mig29", 2, "cannon_gsh30", 2, "missile_r73", 2, "camo_desert" },
        { "item_su27", 2, "cannon_gsh30", 1, "missile_r73", 1, "camo_tiger" },
    };

    [Theory]
    [MemberData(nameof(Loadouts))]
    public void A_loadout_record_builds_its_airframe_weapons_camouflage_and_flares(string plane, int planeLevel, string gun, int gunLevel,
        string missile, int missileLevel, string camo)
    {
        var record = VehicleFactory.Loadout(plane, planeLevel, gun, gunLevel, missile, missileLevel, camo, 1, "flare_heavy", 1);
        // The record survives the trip over the network.
        Assert.True(VehShipInstantiationData.TryRead(Serializer.Serialize(record), out var received));
        int initialized = 0;
        // Instantiated from the template without its record, which leaves room to subscribe to
        // OnInitialize before ApplyLoadout raises it.
        var go = Engine.Content.Templates.Instantiate(VehicleFactory.PlayerTemplate, new Vector3(0, 100, 0), Quaternion.Identity)!;
        var vehicle = go.GetComponent<VehShip>()!;
        vehicle.OnInitialize += v => { Assert.Same(vehicle, v); initialized++; };
        vehicle.ApplyLoadout(received!);

        Assert.Equal(1, initialized);
        var ship = vehicle._ship!;
        Assert.Equal(plane, ship.item!.itemId);
        Assert.Equal(planeLevel, ship.level);
        Assert.Same(vehicle.Aero!.Transform, ship.Transform.Parent);
        // The dot product of two unit quaternions is near 1 when they describe the same rotation,
        // so this allows for rounding in the quarter turn about X.
        Assert.True(Quaternion.Dot(Quat.Euler(90, 0, 0), ship.Transform.LocalRotation) > 0.9999f);
        Assert.Same(ship.GameObject, vehicle.ShipMesh);

        var defs = DefinitionsContainer.instance!.data;
        // Single also checks the data: it throws when a pair of id and level is missing or occurs
        // twice.
        var row = defs.planesData.Single(p => p.id == plane && p.level == planeLevel);
        var camoRow = defs.camouflageData.Single(c => c.id == camo && c.level == 1);
        // The camouflage's armor is a percentage on top of the aircraft's hp: armor 10 on 1000 hp
        // gives 110 / 100 × 1000 = 1100. Halves go to the even number, so 2.5 becomes 2, and
        // another rounding mode could miss by one.
        float hp = MathF.Round((camoRow.armor + 100f) / 100f * row.hp, MidpointRounding.ToEven);
        Assert.Equal(hp, vehicle._fireable!.MaxHealth);
        Assert.Equal(hp, vehicle._fireable.health);

        Assert.Equal(gun, vehicle._primaryWeapons[0]!.itemId);
        Assert.Equal(gunLevel, vehicle._primaryWeapons[0]!.level);
        Assert.Equal(missile, vehicle._secondaryWeapons[0]!.itemId);
        Assert.Equal(missileLevel, vehicle._secondaryWeapons[0]!.level);
        Assert.Equal(camo, vehicle.GetVehicleMaterial()!.GetComponent<KR_Item>()!.itemId);

        // The camouflage texture of the item is on every camouflage slot of the airframe.
        var texture = KR_LodoutData.instance.GetItemById(camo)!.GetComponent<ItemShipCamouflage>()!.GetCamo().Texture!;
        var camoSlots = ship.GetComponent<ShipCamo>()!.Materials.Values.ToList();
        // Assert.All passes on an empty list, so the check for at least one slot must come first.
        Assert.NotEmpty(camoSlots);
        Assert.All(camoSlots, s => Assert.Same(texture, s.Renderer.Materials[s.Slot]!.GetTexture(ShipCamo.CamoTextureProperty)));

        var trap = defs.trapsData.Single(t => t.id == "flare_heavy" && t.level == 1);
        // The row's ammo is cast to int, which drops any fraction.
        Assert.Equal((int)trap.ammo, vehicle._heatTrapCnt);
        Assert.Equal(trap.cooldown, vehicle._heatTrapDelayMax);
        Assert.Equal(trap.damageResist, vehicle.heatTrap!.damageResist);

        // The crash trigger sits on the body, on the vehicles' layer.
        Assert.Same(ship.BodyMesh!.GameObject, vehicle._shipCollision!.GameObject);
        Assert.Equal(LayerMask.NameToLayer(VehShip.PlayerCollisionLayer), vehicle._shipCollision.GameObject.Layer);
        Assert.True(vehicle._shipCollision.GetComponent<BoxCollider>()!.IsTrigger);
        // Comes last so that it covers the whole build: a part that logged a failure fails the
        // test even if the values above match.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_second_application_and_an_empty_plane_slot_change_nothing()
    {
        var vehicle = SpawnPlayer();
        var ship = vehicle._ship;
        var gun = vehicle._primaryWeapons[0];
        // A different aircraft is offered on purpose. That the very same ship and gun objects
        // remain shows that nothing was rebuilt, not even with equal values.
        vehicle.ApplyLoadout(DefaultLoadout("item_su27"));
        Assert.Same(ship, vehicle._ship);
        Assert.Same(gun, vehicle._primaryWeapons[0]);

        // The slots are independent: with no plane there is no airframe, but the gun is still
        // built into its slot.
        var bare = SpawnPlayer(new VehShipInstantiationData { primary = VehicleFactory.Slot("cannon_m61", 1) });
        Assert.Null(bare._ship);
        Assert.NotNull(bare._primaryWeapons[0]);
    }

    [Fact]
    public void Data_failures_are_logged_with_their_texts_and_leave_the_slot_empty()
    {
        // An airframe with Ship and ShipCamo but no body mesh, so that only the setup of the crash
        // trigger can fail.
        Engine.Content.Templates.Register(KR_LodoutData.ItemsPrefix + "item_nobody", () =>
        {
            var go = new GameObject("item_nobody");
            go.AddComponent<KR_Item>()._dBidx = "item_nobody";
            go.AddComponent<Ship>();
            go.AddComponent<ShipCamo>();
            return go;
        });
        // A camouflage item without its ItemShipCamouflage component, which leads to the third
        // message below.
        Engine.Content.Templates.Register(KR_LodoutData.ItemsPrefix + "camo_plain", () =>
        {
            var go = new GameObject("camo_plain");
            go.AddComponent<KR_Item>()._dBidx = "camo_plain";
            return go;
        });
        // The catalogue has to be read again before the spawn, or the two new items could not be
        // found in it.
        KR_LodoutData.instance.Refresh();
        // Each slot names an item and a design row separately. The first two borrow existing rows,
        // item_f16 and cannon_m61, so their failures come from the item and not from missing
        // design data.
        var vehicle = SpawnPlayer(new VehShipInstantiationData
        {
            plane = new ItemInfo("item_nobody", "item_f16", 1),
            primary = new ItemInfo("no_such_gun", "cannon_m61", 1),
            planeMaterial = new ItemInfo("camo_plain", "camo_plain", 1),
        });
        Assert.NotNull(vehicle._ship);
        Assert.Null(vehicle._shipCollision);
        Assert.Null(vehicle._primaryWeapons[0]);
        // The camouflage item is kept even though it has no texture to apply; of the three slots
        // only the unknown gun stays empty.
        Assert.Equal("camo_plain", vehicle.GetVehicleMaterial()!.Name);
        Assert.Contains("Impossible to setup plane collider: no BODY found", Errors);
        Assert.Contains(Errors, e => e.Contains("no_such_gun"));
        Assert.Contains("Cant change material, ItemShipCamouflage == null id: camo_plain", Errors);
    }

    [Fact]
    public void A_vehicle_is_hidden_and_unhittable_until_its_first_respawn()
    {
        var vehicle = SpawnPlayer();
        var own = vehicle.GetComponent<BoxCollider>()!;
        Assert.False(own.Enabled);
        Assert.False(vehicle._shipCollision!.GameObject.ActiveSelf);
        // Before its start the vehicle is already known as GlobalPlayer but is not yet in
        // AllPlayers, so code that runs this early must not expect the two to agree.
        Assert.Empty(VehShip.AllPlayers);
        Assert.Same(vehicle, VehShip.GlobalPlayer);

        Host.Step(); // Start: the local player's vehicle respawns.
        Assert.True(own.Enabled);
        Assert.True(vehicle._shipCollision.GameObject.ActiveSelf);
        Assert.Equal([vehicle], VehShip.AllPlayers);
        Assert.False(vehicle._Optimize);
        Assert.NotNull(vehicle.GetComponent<global::Velkars.Battle.CompetitionRoundsSwitcher>());

        // A bot is not the local player's vehicle and waits for its game mode to respawn it.
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_mig29"), new Vector3(50, 100, 0), Quaternion.Identity)!;
        Host.Step();
        Assert.True(bot.IsAIPlayer());
        Assert.False(bot._isGlobalPlayer);
        Assert.True(bot._Optimize);
        Assert.False(bot._vehicleSearchCollider);
        Assert.False(bot._shipCollision!.GameObject.ActiveSelf);
        Assert.Same(vehicle, VehShip.GlobalPlayer);
        // The bot is listed as soon as it has started, while its crash trigger is still off: being
        // in AllPlayers does not mean a vehicle can be hit.
        Assert.Equal([vehicle, bot], VehShip.AllPlayers);
        bot.Respawn(true);
        Assert.True(bot._shipCollision.GameObject.ActiveSelf);

        EngineObject.Destroy(bot.GameObject);
        // The list is compared after a step, which gives the destruction time to take effect.
        Host.Step();
        Assert.Equal([vehicle], VehShip.AllPlayers);
    }

    [Fact]
    public void A_bot_builds_its_weapon_slots_from_its_template_objects()
    {
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, new VehShipInstantiationData { plane = VehicleFactory.Slot("item_su27", 1) },
            new Vector3(0, 100, 0), Quaternion.Identity)!;
        // The record holds only a plane, so the gun and missile found here come from the bot
        // template's own objects.
        bot.SetupWeaponFromPublicList();
        Assert.Single(bot._primaryWeapons);
        Assert.Single(bot._secondaryWeapons);
        Assert.Equal("cannon_m61", bot._primaryWeapons[0]!.itemId);
        Assert.Equal("missile_aim9", bot._secondaryWeapons[0]!.itemId);
        // The weapon must point back to the vehicle that carries it.
        Assert.Same(bot, bot._primaryWeapons[0]!.Vehicle);
    }

    [Fact]
    public void Every_aircraft_model_has_its_parts_and_its_own_silhouette()
    {
        var sizes = new List<Vector3>();
        foreach (var shape in AircraftModels.Shapes)
        {
            var ship = KR_Customizer.instance.GetItemFromClass(shape.Id)!.GetComponent<Ship>()!;
            var body = ship.BodyMesh!;
            // The mesh's own bounds are used, so the sizes do not depend on where or how the
            // airframe is placed.
            sizes.Add(body.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size);
            Assert.Equal(AircraftModels.BodyShaderName, body.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
            Assert.NotEmpty(ship.MainGun!.FirePoints);
            Assert.Equal(2, ship.SpecialWeapon!.SpecialWeaponFireParts.Count);
            Assert.Equal(3, ship.Chassing!.ChassingRendersList.Count);
            Assert.Equal(2, ship.PilonsPoints.Count);
            Assert.NotNull(ship.ShipRoot!.Transform.Find("Glass"));
        }
        // Lengths (z) and spans (x) differ from one aircraft to the next.
        Assert.Equal(sizes.Count, sizes.Select(s => MathF.Round(s.Z)).Distinct().Count());
        // Sizes are rounded to whole units before they are compared, so a new aircraft whose
        // length or span rounds to the same number as another's fails here, even if its shape
        // differs.
        Assert.Equal(sizes.Count, sizes.Select(s => MathF.Round(s.X)).Distinct().Count());
    }

    [Fact]
    public void Each_camouflage_item_has_its_own_texture()
    {
        // One average colour stands for each texture. Two different patterns with the same colours
        // in the same shares would therefore count as alike.
        var averages = VehicleContentCamos().Select(id =>
            CamouflageTextures.Average(KR_LodoutData.instance.GetItemById(id)!.GetComponent<ItemShipCamouflage>()!.GetCamo().Texture!)).ToList();
        // j starts after i, so each pair is compared once and no texture with itself. The distance
        // is taken in RGB space: two greys that differ by 0.05 in each channel are 0.087 apart and
        // just pass.
        for (int i = 0; i < averages.Count; i++)
            for (int j = i + 1; j < averages.Count; j++)
                Assert.True(Vector3.Distance(new(averages[i].R, averages[i].G, averages[i].B), new(averages[j].R, averages[j].G, averages[j].B)) > 0.08f,
                    $"{i} and {j} look alike");
    }

    private static string[] VehicleContentCamos() => Content.VehicleContent.Camouflages;
}

/*
 * Exercises the hangar side of a player vehicle: swapping airframe, camouflage and weapons, and
 * standing the preview on its landing gear. The tests run in the world set up by VehicleWorld and
 * drive it with Host.Step, then read the vehicle's fields or the logged Errors. Loadout,
 * customizer and scene name are shared static state, so a test that changes the scene name has to
 * put it back.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles;

public class HangarTests : VehicleWorld
{
    /// <summary>
    /// Empty instantiation data gives a vehicle without an airframe, which is why the placement
    /// test can reach the "Chassing is null" error with it.
    /// </summary>
    private VehShip Preview()
    {
        var vehicle = SpawnPlayer(new Shared.Records.VehShipInstantiationData());
        vehicle.isHangar = true;
        return vehicle;
    }

    [Fact]
    public void Changing_the_airframe_loads_the_players_own_levels_and_stands_it_on_its_gear_in_the_menu()
    {
        var lodout = KR_LodoutData.instance;
        lodout.EnsureInventory().AddPlayerItem("item_mig29", 1, 3, false);
        lodout.inventory!.AddPlayerItem("camo_desert", 1, 1, false);
        lodout.shipMaterial = lodout.GetItemById("camo_desert");
        KR_Customizer.instance._defaultAircraftPosition = new Vector3(5, 0, 5);
        Utilities.LoadoutSceneName = () => Utilities.MainMenuLevelName;
        try
        {
            var vehicle = Preview();
            var changes = new List<(ItemClass, string)>();
            vehicle.onItemChanged += (c, id) => changes.Add((c, id));
            vehicle.Vehicle_ChangeShip(KR_Customizer.instance.GetItemFromClass("item_f16")!, "");
            // Kept in a local because _ship refers to the new airframe after the second change.
            var first = vehicle._ship;
            vehicle.Vehicle_ChangeShip(KR_Customizer.instance.GetItemFromClass("item_mig29")!, "");
            Host.Step();

            Assert.False(first!.IsAlive);
            Assert.Equal("item_mig29", vehicle._ship!.item!.itemId);
            Assert.Equal(3, vehicle._ship.level);
            // The owned level 3 and the selected camouflage both feed this value: 1500 * 1.0105 =
            // 1515.75, rounded to 1516.
            Assert.Equal(MathF.Round(1500 * 1.0105f, MidpointRounding.ToEven), vehicle._fireable!.MaxHealth);
            Assert.True(vehicle._ship.GetLandingGearStatus());
            // A swapped airframe lies under the vehicle as the first one does, not on its tail.
            var lying = Velkars.Engine.Maths.Quat.Euler(90, 0, 0);
            // The absolute value is needed because a quaternion and its negation describe the same
            // rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(lying, vehicle._ship.Transform.LocalRotation)) > 0.9999f,
                "airframe local rotation " + vehicle._ship.Transform.LocalRotation);
            Assert.Equal(new Vector3(5, 0, 5) + vehicle._ship.Chassing!.AircraftLandingGearHeight, vehicle.Transform.Position);

            vehicle.Vehicle_ChangeMaterial(lodout.GetItemById("camo_tiger"));
            Assert.Contains((ItemClass.COLOR, "camo_tiger"), changes);
            int before = changes.Count;
            // An object that carries no item is still stored as the material, but raises no
            // onItemChanged.
            vehicle.Vehicle_ChangeMaterial(new GameObject("no item"));
            Assert.Equal("no item", vehicle.GetVehicleMaterial()!.Name);
            Assert.Equal(before, changes.Count);
        }
        finally
        {
            // The delegate is static; left in place, it would make later tests believe they run in
            // the menu.
            Utilities.LoadoutSceneName = () => null;
        }
    }

    [Fact]
    public void Placing_the_preview_outside_the_menu_needs_force_and_an_airframe_with_gear()
    {
        var vehicle = Preview();
        // Without force the menu check stops the call; with force the next check, for landing
        // gear, is reached.
        vehicle.UpdateChassingStateFast(false, Vector3.One, true);
        Assert.Contains("Not menu", Errors);
        vehicle.UpdateChassingStateFast(true, Vector3.One, false);
        Assert.Contains("Chassing is null", Errors);

        var flying = SpawnPlayer();
        flying.UpdateChassingStateFast(true, new Vector3(1, 2, 3), false);
        Assert.Equal(new Vector3(1, 2, 3) + flying._ship!.Chassing!.AircraftLandingGearHeight, flying.Transform.Position);
        flying.ToogleChassing();
        Assert.False(flying._ship.GetLandingGearStatus());
    }

    [Fact]
    public void Changing_a_weapon_slot_replaces_its_weapon()
    {
        var vehicle = SpawnPlayer();
        var old = vehicle._primaryWeapons[0]!;
        // Slots count from 1, so slot 1 is index 0 of _primaryWeapons.
        vehicle.Vehicle_ChangePrimaryWeapon(KR_Customizer.instance.GetItemFromClass("cannon_gsh30")!, 1);
        Host.Step();
        Assert.False(old.IsAlive);
        Assert.Equal("cannon_gsh30", vehicle._primaryWeapons[0]!.itemId);
        // A slot number beyond the fitted weapons is logged as an error and does not throw.
        vehicle.Vehicle_ChangeSecondaryWeapon(KR_Customizer.instance.GetItemFromClass("missile_r73")!, 2);
        Assert.Contains("Vehicle 'Falcon_plr(Clone)' has no weapon slot 2", Errors);
    }
}

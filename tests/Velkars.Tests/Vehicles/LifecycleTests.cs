/*
 * Checks which steps a VehShip runs in a frame, in which order, and what cuts them short.
 * RecordingVehShip replaces the steps with entries in a list; Recording builds one as the local
 * player's vehicle, a bot or neither, and each test steps the host once to get past the start,
 * clears the list and compares the next frame. Two further tests use ordinary vehicles or recorded
 * ones for the measured velocity and for building a vehicle from network data.
 */
using System.Numerics;
using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles;

/// <summary>A vehicle that writes down the steps of its frame work.</summary>
public class RecordingVehShip : VehShip
{
    /// <summary>
    /// The overrides below add their name and do not call the base, so the list shows the bare
    /// calling order and nothing moves, fires or needs an airframe.
    /// </summary>
    [NonSerialized] public readonly List<string> Steps = new();

    public override void Vehicle_WeaponControl() => Steps.Add("WeaponControl");
    protected override void Vehicle_Control() => Steps.Add("Control");
    protected override void Vehicle_Forces() => Steps.Add("Forces");
    protected override void Vehicle_TargetControl() => Steps.Add("TargetControl");
    protected override void UpdateSpecialWeapon() => Steps.Add("SpecialWeapon");
    public override void UpdateAltitude() => Steps.Add("Altitude");
    protected override void UpdateAutoTargeting() => Steps.Add("AutoTargeting");
    public override void CalculateVehicleSpeedInMetrics() => Steps.Add("Speed");
    public override void SetCameraToKiller() => Steps.Add("CameraToKiller");
    public override void Vehicle_CameraUpdate() => Steps.Add("CameraUpdate");
    protected override void CheckMotherships() => Steps.Add("Motherships");
    protected override void Vehicle_UpdateDeath() => Steps.Add("UpdateDeath");
    protected override void Vehicle_FX_Update() => Steps.Add("FX");
    protected override void Vehicle_Sound_Control() => Steps.Add("Sound");
    protected override void Vehicle_UpdateFireable() => Steps.Add("Fireable");
    protected override void Vehicle_UpdateLeaveProcess() => Steps.Add("LeaveProcess");
}

public class LifecycleTests : VehicleWorld
{
    /// <summary>
    /// The components decide the role: Player makes it the local player's vehicle,
    /// AritifitialInteligence a bot. The vehicle itself is added last, when the parts it works with
    /// are already on the object. The default height of 100 keeps it clear of the rule for vehicles
    /// below ground.
    /// </summary>
    private static RecordingVehShip Recording(bool pilot, bool bot = false, float height = 100)
    {
        var go = new GameObject("recording");
        go.Transform.Position = new Vector3(0, height, 0);
        go.AddComponent<NetworkView>();
        go.AddComponent<FireableObjects>();
        if (pilot) go.AddComponent<Player>();
        if (bot) go.AddComponent<AritifitialInteligence>();
        return go.AddComponent<RecordingVehShip>();
    }

    [Fact]
    public void The_local_players_vehicle_runs_every_step_in_order()
    {
        var v = Recording(pilot: true);
        Host.Step();
        v.Steps.Clear();
        // The frame is as long as one physics step, so the physics entries appear once and ahead
        // of those of the frame.
        Host.Step(0.02f);
        Assert.Equal(
            ["FX", "Sound", "Fireable", "LeaveProcess", // physics step
             "WeaponControl", "Control", "Forces", "TargetControl", "SpecialWeapon", "Altitude", "AutoTargeting", "Speed", // frame
             "CameraUpdate", "Motherships"], // after the frame
            v.Steps);
    }

    [Fact]
    public void A_bot_runs_control_and_forces_only_and_a_dead_vehicle_counts_down()
    {
        var bot = Recording(pilot: false, bot: true);
        Host.Step();
        bot.Steps.Clear();
        Host.Step(0.02f);
        // Compared with the local player's list, targeting, altitude, speed and camera are
        // missing, and so are the steps of the physics part.
        Assert.Equal(["WeaponControl", "Control", "Forces"], bot.Steps);

        // Switching off movement removes Control and Forces; the death flag puts UpdateDeath in
        // front. The weapon step runs in spite of both.
        bot._applyMovement = false;
        bot.Vehicle_Death = true;
        bot.Steps.Clear();
        Host.Step(0.02f);
        Assert.Equal(["UpdateDeath", "WeaponControl"], bot.Steps);

        // Without control the death countdown stops too, although Vehicle_Death is still set; only
        // the weapon step is left.
        bot._enableControl = false;
        bot.Steps.Clear();
        Host.Step(0.02f);
        Assert.Equal(["WeaponControl"], bot.Steps);
    }

    [Fact]
    public void The_hangar_preview_and_a_vehicle_below_ground_skip_the_rest_of_the_frame()
    {
        var preview = Recording(pilot: true);
        preview.isHangar = true;
        Host.Step();
        preview.Steps.Clear();
        Host.Step(0.02f);
        Assert.DoesNotContain(preview.Steps, s => s is "WeaponControl" or "Control" or "CameraUpdate");

        var low = Recording(pilot: true, height: -2);
        bool died = false;
        // Subscribed before the first step, because a vehicle at height −2 already dies in that
        // one.
        low.OnDeath += _ => died = true;
        Host.Step();
        // The frame is cut in the middle: the control has run by then, the speed calculation has
        // not.
        Assert.Contains("Control", low.Steps);
        Assert.DoesNotContain("Speed", low.Steps);
        // Without an airframe the death changes nothing but is still announced.
        Assert.True(died);
    }

    [Fact]
    public void Real_velocity_is_measured_between_after_frame_steps()
    {
        var v = Recording(pilot: false);
        Host.Step(0.02f);
        Host.Step(0.1f);
        // The vehicle has stood still over two frames, so the measurement starts from zero and the
        // move below is its only source.
        Assert.Equal(Vector3.Zero, v._realVelocity);
        v.Transform.Position += new Vector3(0, 0, 10);
        Host.Step(0.1f);
        // 10 units within 0.1 s make 100 units/s, taken from the change of position, since nothing
        // here has set a velocity.
        Assert.Equal(100f, v._realVelocity.Z, 2);
    }

    [Fact]
    public void A_network_instantiated_vehicle_builds_itself_from_the_record_in_its_data()
    {
        // Offline mode lets the session create a room and instantiate in it without a server.
        var client = new RoomClient { OfflineMode = true };
        var session = NetworkSession.Start(client);
        client.CreateRoom(null, new RoomOptions { MaxPlayers = 8 });
        var record = VehicleFactory.Loadout("item_mig29", 2, "cannon_gsh30", 1, "missile_r73", 1, "camo_desert", 1, "flare_basic", 2, team: 1);

        var go = session.Instantiate(VehicleFactory.PlayerTemplate, new Vector3(0, 100, 0), Quaternion.Identity, 0, VehicleFactory.InstantiationData(record))!;
        var vehicle = go.GetComponent<VehShip>()!;
        Host.Step();
        Assert.Equal(record.plane, vehicle.InstantiationData!.plane);
        Assert.Equal("item_mig29", vehicle._ship!.item!.itemId);
        Assert.Equal(2, vehicle._ship.level);
        Assert.Equal("cannon_gsh30", vehicle._primaryWeapons[0]!.itemId);
        Assert.Equal(1, vehicle.Team);
        Assert.Same(vehicle, VehShip.GlobalPlayer);
        // The lookup goes by the actor number of the owner; a number that nobody in the room has,
        // such as 99, gives null.
        Assert.Same(vehicle, VehShip.FindByPlayerId(client.LocalPlayer.ActorNumber));
        Assert.Null(VehShip.FindByPlayerId(99));

        // A garbled record is refused: the vehicle stays without airframe.
        var bad = session.Instantiate(VehicleFactory.PlayerTemplate, new Vector3(0, 100, 50), Quaternion.Identity, 0, [new byte[] { 1, 2, 3 }])!;
        Assert.Null(bad.GetComponent<VehShip>()!._ship);
        Assert.Contains(Errors, e => e.Contains("unreadable loadout record"));
    }
}

/*
 * Checks the attack craft (VehicleAI) and the Server_Mothership clock that switches them on and
 * off. A test places craft and carriers, runs Host.Step once so that the new components are set
 * up, then either calls Tick, GenerateWaypoint, Steer, PickTarget or OnStreamSerialize directly or
 * lets the host run on in small steps. The stream tests build their buffers by reflection and
 * compare the raw values in order. The carrier list is static state shared between tests, so it is
 * emptied around each one.
 */
using System.Numerics;
using System.Reflection;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;

namespace Velkars.Tests.Battle;

public class AttackCraftTests : VehicleWorld
{
    /// <summary>
    /// xUnit builds a new instance per test case, so this runs before each of them; the static list
    /// would otherwise carry carriers over from an earlier test.
    /// </summary>
    public AttackCraftTests() => Mothership.motherships.Clear();

    public override void Dispose()
    {
        Mothership.motherships.Clear();
        base.Dispose();
    }

    private static StreamBuffer Writing() => (StreamBuffer)Activator.CreateInstance(typeof(StreamBuffer), nonPublic: true)!;

    /// <summary>
    /// The extra brackets pass the array as the constructor's one argument; without them Invoke
    /// would spread the values out as separate arguments.
    /// </summary>
    private static StreamBuffer Reading(object?[] values) =>
        (StreamBuffer)typeof(StreamBuffer).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, [typeof(object[])])!.Invoke([values]);

    private static object?[] Values(StreamBuffer writer) =>
        (object?[])typeof(StreamBuffer).GetMethod("ToArray", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(writer, null)!;

    /// <summary>
    /// Registers the template before instantiating it. Some tests call this twice, so registering
    /// again has to stay harmless.
    /// </summary>
    private VehicleAI Craft(Vector3 at)
    {
        AttackCraftContent.Register();
        var go = Velkars.Engine.Content.Templates.Instantiate(AttackCraftContent.CraftTemplate, at, Quaternion.Identity)!;
        return go.GetComponent<VehicleAI>()!;
    }

    /// <summary>
    /// The phase starts on the first tick past 35 s, with the attack clock still at 0, so at 60 s
    /// it reads 60 - 35.5 = 24.5. At 85.5 s it reads exactly 50 and the phase goes on; the tick to
    /// 86 s passes 50 and sets both clocks to 0. The last case is one whole cycle more: 86 + 35.5 =
    /// 121.5.
    /// </summary>
    [Theory]
    // seconds stepped → attack phase on, cycle clock, attack clock
    [InlineData(35f, false, 35f, 0f)]
    [InlineData(35.5f, true, 35.5f, 0f)]
    [InlineData(60f, true, 60f, 24.5f)]
    [InlineData(86f, false, 0f, 0f)]
    [InlineData(121.5f, true, 35.5f, 0f)]
    public void The_craft_are_off_for_35_seconds_on_for_50_then_the_cycle_restarts(float seconds, bool on, float match, float attack)
    {
        var craft = Craft(new Vector3(0, 50, 0));
        var cycle = new GameObject("cycle").AddComponent<Server_Mothership>();
        // The craft exists before this step, and after it is already switched off. The step adds
        // nothing to the clock, so the ticks below account for the whole time.
        Host.Step();
        Assert.False(craft.GameObject.ActiveSelf);
        // The small margin keeps the count at whole half-second ticks: 35 s gives 70.
        for (float t = 0; t < seconds - 1e-3f; t += 0.5f)
            cycle.Tick(0.5f);
        Assert.Equal(on, cycle.Atacked);
        Assert.Equal(on, craft.GameObject.ActiveSelf);
        Assert.Equal(match, cycle._matchTime, 2);
        Assert.Equal(attack, cycle._attackTime, 2);
    }

    [Fact]
    public void The_cycle_streams_its_times_then_its_phase_and_a_joining_client_switches_its_craft_on()
    {
        using var log = new LogCapture();
        var craft = Craft(new Vector3(0, 50, 0));
        var cycle = new GameObject("cycle").AddComponent<Server_Mothership>();
        Host.Step();
        Assert.False(craft.GameObject.ActiveSelf);

        // A client joining during an attack: the first update switches its craft on.
        cycle.OnStreamSerialize(Reading([40f, 4.5f, true]), default);
        Assert.True(cycle.Atacked);
        Assert.Equal((40f, 4.5f), (cycle._matchTime, cycle._attackTime));
        Assert.True(craft.GameObject.ActiveSelf);
        Assert.Contains("attackedTrue", log.Texts);
        cycle.Atacked = true; // the same value switches nothing
        Assert.True(craft.GameObject.ActiveSelf);

        var writer = Writing();
        // Writing must use the order that reading expects, match time, attack time, phase, because
        // the values carry no names.
        cycle.OnStreamSerialize(writer, default);
        Assert.Equal(new object?[] { 40f, 4.5f, true }, Values(writer));

        // Become the master: the clock carries on from the streamed times.
        cycle.Tick(46f);
        // The attack clock went from 4.5 to 50.5 s, past the 50 s phase, so a single tick ends it.
        // Had the streamed 4.5 been dropped, 46 s would have left the phase on.
        Assert.False(cycle.Atacked);
        Assert.False(craft.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void Outside_a_room_the_clock_stands_unless_the_scene_runs_it_offline(bool offline, float after)
    {
        var cycle = new GameObject("cycle").AddComponent<Server_Mothership>();
        cycle.RunOffline = offline;
        Host.Step(0.02f);
        // Taken after the first step, so only the 100 steps below count: 100 × 0.02 = 2 s.
        float start = cycle._matchTime;
        for (int i = 0; i < 100; i++)
            Host.Step(0.02f);
        Assert.Equal(after, cycle._matchTime - start, 1);
    }

    [Fact]
    public void A_scene_without_craft_runs_the_clock_with_nothing_to_switch()
    {
        var cycle = new GameObject("cycle").AddComponent<Server_Mothership>();
        Host.Step();
        // 80 × 0.5 = 40 s, past the 35 s start and well short of the end, so the phase must be on
        // even with an empty craft list.
        for (int i = 0; i < 80; i++) cycle.Tick(0.5f);
        Assert.Empty(cycle.theAIVehicles);
        Assert.True(cycle.Atacked);
    }

    [Fact]
    public void Waypoints_lie_100_to_119_above_the_start_and_one_within_reach_is_replaced_at_once()
    {
        var craft = Craft(new Vector3(10, 50, -20));
        Host.Step();
        for (int i = 0; i < 50; i++)
        {
            // Repeated because a single waypoint could fall inside the ranges by chance.
            craft.GenerateWaypoint();
            var d = craft.destination - craft.destinationStart;
            Assert.InRange(d.X, -50, 49);
            Assert.InRange(d.Y, 100, 119);
            Assert.InRange(d.Z, -50, 49);
        }
        craft.WaypointReached = 300;
        // 290 units away is inside the reach of 300, so Steer must treat the waypoint as reached
        // and choose another.
        craft.destination = craft.Transform.Position + new Vector3(0, 0, 290);
        craft.Steer();
        Assert.NotEqual(craft.Transform.Position + new Vector3(0, 0, 290), craft.destination);
    }

    [Fact]
    public void The_first_carrier_in_scene_order_within_reach_is_the_target_and_the_turrets_aim_at_it()
    {
        // Spawned first and therefore first in scene order. From the craft's start both carriers
        // are within reach, at 280 and 100 units, so a choice by distance would take the other one
        // and fail.
        var far = MothershipContent.Spawn(new Vector3(0, 80, 280), 0);
        var near = MothershipContent.Spawn(new Vector3(0, 80, 100), 0);
        var craft = Craft(new Vector3(0, 80, 0));
        Host.Step();
        craft.PickTarget();
        Assert.Same(far.GameObject, craft.Target);
        // Now the first carrier is 430 units away and out of reach, while the second at 250 is
        // still within it.
        craft.Transform.Position = new Vector3(0, 80, -150);
        craft.PickTarget();
        Assert.Same(near.GameObject, craft.Target);
        // With both carriers out of reach the old target must be cleared, not kept.
        craft.Transform.Position = new Vector3(0, 80, -2000);
        craft.PickTarget();
        Assert.Null(craft.Target);
    }

    [Fact]
    public void The_stream_writes_target_id_position_rotation_and_a_zero_id_keeps_the_receivers_target()
    {
        var craft = Craft(new Vector3(1, 2, 3));
        Host.Step();
        var writer = Writing();
        craft.OnStreamSerialize(writer, default);
        var values = Values(writer);
        // A craft without a target writes id 0.
        Assert.Equal(0, values[0]);
        Assert.Equal(craft.Transform.Position, values[1]);
        Assert.IsType<Quaternion>(values[2]);

        var copy = Craft(Vector3.Zero);
        var kept = new GameObject("kept");
        // Neither update below may clear this target: the first sends id 0, the second an id that
        // matches no view. The position is still taken from them.
        copy.Target = kept;
        copy.OnStreamSerialize(Reading([0, new Vector3(5, 6, 7), Quaternion.Identity]), default);
        copy.OnStreamSerialize(Reading([777, new Vector3(5, 6, 7), Quaternion.Identity]), default); // no such view
        Assert.Same(kept, copy.Target);
        Assert.Equal(new Vector3(5, 6, 7), copy.correctPlayerPos);
    }

    [Fact]
    public void Damage_kills_once_hides_the_craft_and_the_respawn_brings_it_back_whole()
    {
        using var log = new LogCapture();
        var craft = Craft(new Vector3(0, 50, 0));
        Host.Step();
        var health = craft.Fireable!;
        // Zero damage must leave the health untouched; the next call exceeds the maximum by one
        // and kills in a single hit.
        craft.DamageVehicle(0);
        Assert.Equal(health.MaxHealth, health.health);
        craft.DamageVehicle(health.MaxHealth + 1);
        Assert.True(craft.ISDead());
        Assert.False(craft.GetComponentInChildren<Velkars.Engine.Rendering.MeshRenderer>()!.Enabled);
        Assert.Equal(1, log.Texts.Count(l => l == "Death Global"));
        // The burning wreck falls where the craft was shot down.
        var wreck = Assert.Single(EngineObject.FindObjectsOfType<Velkars.Weapons.Effects.Chunk>());
        // The craft died at height 50, so one second of falling must bring the wreck below 49.
        StepFor(1f);
        Assert.True(wreck.Transform.Position.Y < 49f, $"the wreck stayed at {wreck.Transform.Position}");
        Assert.NotNull(wreck.SfxList[0]!.GetDistructionSfx());
        craft.DamageVehicle(10); // dead: nothing sent
        craft.Death();           // a second death schedules no second respawn
        // A respawn scheduled by the second Death call would fall within this wait as well and
        // show up as a second log line.
        StepFor(RespawnWait);
        Assert.Equal(1, log.Texts.Count(l => l == "Respawn!"));
        Assert.False(craft.ISDead());
        Assert.True(craft.GetComponentInChildren<Velkars.Engine.Rendering.MeshRenderer>()!.Enabled);
        Assert.Equal(health.MaxHealth, health.health);
        // Shows that damage counts again after the respawn, which it did not while the craft was
        // dead.
        craft.DamageVehicle(100);
        Assert.Equal(health.MaxHealth - 100, health.health);
    }

    [Fact]
    public void The_crafts_shots_wear_the_carriers_hull_down_and_a_plane_meets_the_hull_but_not_the_deck_above_it()
    {
        var carrier = MothershipContent.Spawn(new Vector3(0, 80, 140), 0);
        var craft = Craft(new Vector3(0, 90, 0));
        SpawnPlayer(at: new Vector3(250, 150, 0)); // shots are made only near the local player
        Host.Step();
        var health = carrier.Fireable!;
        Assert.All(craft.MothershipWeapons, t => Assert.NotNull(t!.realWeapon));
        float whole = health.health;
        // Stops at the first loss of health, so the 20 s are only an upper limit for the craft to
        // aim, fire and hit.
        for (float t = 0; t < 20f && health.health >= whole; t += 0.02f)
            Host.Step(0.02f);
        Assert.True(health.health < whole, $"the carrier kept {health.health} of {whole} after 20 s under fire");

        // The hull is solid from the side; the deck's surface is its top, so a plane rolling just above it is free
        // (along the carrier's own axes: it has turned toward its destinations meanwhile).
        var side = carrier.Transform.Position - carrier.Transform.Right * 40;
        // Probes from 40 units to the carrier's left inwards to its centre, so the line has to
        // cross the hull.
        Assert.True(VehShip.FindGround(side, carrier.Transform.Position, out var hit));
        // Compares roots, so a collider on a child object still counts as the carrier.
        Assert.Same(carrier.Transform, hit.Collider!.Transform.Root);
        var deck = carrier.Transform.Position + new Vector3(0, MothershipContent.DeckHeight + 1f, 0);
        // The probe runs 60 units lengthwise, one unit above the deck, and must meet nothing.
        Assert.False(VehShip.FindGround(deck - carrier.Transform.Forward * 30, deck + carrier.Transform.Forward * 30, out _));
    }

    /// <summary>
    /// One second longer than the delay, so the respawn has run by the end of the wait.
    /// </summary>
    private const float RespawnWait = VehicleAI.RespawnDelay + 1f;

    /// <summary>
    /// Runs the whole host in 0.02 s frames, so timers, movement and physics advance together,
    /// unlike a direct Tick.
    /// </summary>
    private void StepFor(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f)
            Host.Step(0.02f);
    }
}

/*
 * Drives the carrier and its turrets in the simulated world and reads their internal state back.
 * Two kinds of setup are used: a turret assembled by hand, whose UpdateTurret the test calls
 * itself, and a whole carrier from MothershipContent.Spawn, which moves as Host.Step advances
 * time. The static list Mothership.motherships outlives a single test, so it is emptied before and
 * after each one. The stream test goes round the network layer by building its buffers through
 * reflection.
 */
using System.Numerics;
using System.Reflection;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Tests.Vehicles;

namespace Velkars.Tests.Battle;

public class MothershipTests : VehicleWorld
{
    /// <summary>
    /// The list is static, so a carrier left in it by another test class would still be there when
    /// this one starts.
    /// </summary>
    public MothershipTests() => Mothership.motherships.Clear();

    public override void Dispose()
    {
        Mothership.motherships.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Parent and child both sit at the origin without rotation, so a target's yaw is also its
    /// angle from the barrel. The child is returned because it is the part whose rotation the test
    /// compares.
    /// </summary>
    private static (MothershipTurret Turret, Transform Place) BareTurret(MothershipTurretClass kind)
    {
        var go = new GameObject("Turret");
        var place = new GameObject("Place");
        place.Transform.SetParent(go.Transform, false);
        var turret = go.AddComponent<MothershipTurret>();
        turret.TurretPlace = place.Transform;
        turret.WeaponClass = kind;
        return (turret, place.Transform);
    }

    /// <summary>
    /// Carries a Targetable and no plane parts, which is what separates it from the spawned player
    /// in the turret test.
    /// </summary>
    private static Targetable StaticTarget(Vector3 at)
    {
        var go = new GameObject("Static target");
        go.Transform.Position = at;
        return go.AddComponent<Targetable>();
    }

    /// <summary>
    /// The Standart rows bracket the firing angle: 4.9 degrees fires, 6 degrees turns instead, on
    /// either side. At 4.9 degrees a static target makes Standart do nothing, neither fire nor
    /// turn, while Reilgun fires at both kinds. Missiles does neither, even dead ahead.
    /// </summary>
    [Theory]
    // class, yaw of the target (degrees), target is a live plane → fires, turns
    [InlineData(MothershipTurretClass.Standart, 4.9f, true, true, false)]
    [InlineData(MothershipTurretClass.Standart, 6f, true, false, true)]
    [InlineData(MothershipTurretClass.Standart, -6f, true, false, true)]
    [InlineData(MothershipTurretClass.Standart, 4.9f, false, false, false)]
    [InlineData(MothershipTurretClass.Reilgun, 4.9f, false, true, false)]
    [InlineData(MothershipTurretClass.Reilgun, 4.9f, true, true, false)]
    [InlineData(MothershipTurretClass.Reilgun, 30f, false, false, true)]
    [InlineData(MothershipTurretClass.Missiles, 0f, true, false, false)]
    [InlineData(MothershipTurretClass.Missiles, 30f, true, false, false)]
    public void Turrets_fire_by_class_within_their_angle_and_turn_outside_it(
        MothershipTurretClass kind, float yaw, bool livePlane, bool fires, bool turns)
    {
        var (turret, place) = BareTurret(kind);
        // A point 100 units down +Z is swung round the vertical axis, so a yaw of 6 puts the
        // target about 10.5 units to the side and 99.5 ahead.
        var at = Vector3.Transform(new Vector3(0, 0, 100), Quat.Euler(0, yaw, 0));
        Targetable target;
        if (livePlane)
        {
            var plane = SpawnPlayer(at: at);
            Host.Step();
            // Reuses a Targetable that the plane already has, so that it does not end up with two.
            target = plane.GetComponent<Targetable>() ?? plane.GameObject.AddComponent<Targetable>();
        }
        else
            target = StaticTarget(at);
        Host.Step();
        var before = place.LocalRotation;
        turret.UpdateTurret(target);
        Assert.Equal(fires, turret.LastFire);
        // The dot product of two unit quaternions is the cosine of half the angle between them.
        // The threshold 0.999999 is a turn of about 0.16 degrees, so rounding noise does not count
        // as turning.
        Assert.Equal(turns, Quaternion.Dot(before, place.LocalRotation) < 0.999999f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, -90f)]
    [InlineData(179f, 179f)]
    [InlineData(200f, -160f)]
    public void The_yaw_error_is_the_signed_angle_in_the_base_frame(float yaw, float expected)
    {
        // The error is expected in the half circle on either side of the nose: 179 stays as it is,
        // while 200 comes back as 200 - 360 = -160, the shorter way round.
        var point = Vector3.Transform(new Vector3(0, 0, 50), Quat.Euler(0, yaw, 0));
        Assert.Equal(expected, MothershipTurret.YawError(Vector3.Zero, Quaternion.Identity, point), 2);
    }

    [Fact]
    public void Disabling_a_turret_class_hides_its_bases_and_stops_them()
    {
        var carrier = MothershipContent.Spawn(new Vector3(0, 80, 0), 0);
        Host.Step();
        Assert.Equal(6, carrier.MothershipWeapons.Count);
        carrier.StateRailgun(false);
        var rails = carrier.MothershipWeapons.Where(t => t.WeaponClass == MothershipTurretClass.Reilgun).ToList();
        Assert.Equal(2, rails.Count);
        Assert.All(rails, t => Assert.False(t.IsEnabled()));
        Assert.All(rails, t => Assert.False(t.TurretPlace!.GameObject.ActiveSelf));
        Assert.All(carrier.MothershipWeapons.Except(rails), t => Assert.True(t.IsEnabled()));
        // Checked on all six weapons after the switch-off, so a disabled railgun must still keep
        // its realWeapon.
        Assert.All(carrier.MothershipWeapons, t => Assert.NotNull(t.realWeapon));
        // The turrets' markers name their guns as the hangar does, never by item id.
        Assert.Equal(["GSh-30 twin cannon", "M61 rotary cannon"], carrier.MothershipWeapons.Select(t => t.GetWeaponName()).Distinct().Order());
    }

    [Fact]
    public void The_carrier_cruises_along_its_nose_and_holds_its_heading_while_a_plane_lands()
    {
        var carrier = MothershipContent.Spawn(new Vector3(0, 80, 0), 0);
        Host.Step();
        var start = carrier.Transform.Position;
        Host.Step(1f);
        // With a yaw of 0 the nose points along +Z, so progress shows in Z alone and the height
        // must stay at 80.
        Assert.True(carrier.Transform.Position.Z > start.Z);
        Assert.Equal(80f, carrier.Transform.Position.Y, 3);
        carrier.SetLandingStage(true);
        float yaw = carrier._orient.Y;
        carrier._orient_ref = Vector3.Zero;
        // Fifty steps of 0.02 s make one second, as long as the cruise above. The heading read
        // before the loop must match to three decimals afterwards.
        for (int i = 0; i < 50; i++) Host.Step(0.02f);
        Assert.Equal(0f, carrier._controlOrientX);
        Assert.Equal(yaw, carrier._orient.Y, 3);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(90f, 2)]
    [InlineData(200f, 3)]
    public void Over_five_minutes_the_carrier_wanders_about_the_middle_of_its_battle(float yaw, int seed)
    {
        // Fixes the random sequence so that each row wanders the same way on every run. It comes
        // before Spawn so that a draw made while spawning is covered too.
        EngineRandom.InitState(seed);
        var carrier = MothershipContent.Spawn(new Vector3(0, 80, 0), yaw);
        float furthest = 0, travelled = 0, fastestTurn = 0, turned = 0;
        var last = carrier.Transform.Position;
        float lastYaw = carrier._orient.Y;
        // 5 * 60 * 20 is 6000 steps of 0.05 s, which is 300 seconds.
        for (int i = 0; i < 5 * 60 * 20; i++)
        {
            Host.Step(0.05f);
            var p = carrier.Transform.Position;
            travelled += Vector3.Distance(p, last);
            last = p;
            // Takes the larger of the two axes, so the limit of 150 is a square and not a circle:
            // a carrier at (140, 140) passes although it is about 198 from the middle.
            furthest = Math.Max(furthest, Math.Max(Math.Abs(p.X), Math.Abs(p.Z)));
            // Without the wrap, a step from 179 to -179 degrees would count as 358 degrees instead
            // of 2 and break the turn limit.
            float turn = Math.Abs(Mothership.WrapAngle(carrier._orient.Y - lastYaw)) / 0.05f;
            lastYaw = carrier._orient.Y;
            fastestTurn = Math.Max(fastestTurn, turn);
            turned += turn * 0.05f;
        }
        Assert.True(furthest <= 150f, $"the carrier went {furthest:0} from the middle");
        // The path is summed step by step, so circling counts in full. At least nine tenths of
        // cruise speed over the 300 seconds is required.
        Assert.True(travelled > 0.9f * MothershipContent.CruiseSpeed * 300f, $"it travelled {travelled:0}");
        // A slow, heavy turn: never more than a few degrees a second, yet it does keep turning to wander.
        Assert.True(fastestTurn <= MothershipContent.TurnRate + 0.01f, $"it turned {fastestTurn:0.0} degrees a second");
        Assert.True(turned > 90f, $"it turned {turned:0} degrees in all");
    }

    [Fact]
    public void With_no_speed_the_carrier_turns_but_stays_in_place()
    {
        var carrier = MothershipContent.Spawn(new Vector3(500, 80, 0), 0);
        carrier._forwardSpeed = 0;
        Host.Step();
        var start = carrier.Transform.Position;
        for (int i = 0; i < 100; i++) Host.Step(0.02f);
        // Compared without a tolerance, so even a tiny drift over the 100 steps fails. The heading
        // started at 0 and must have changed.
        Assert.Equal(start, carrier.Transform.Position);
        Assert.NotEqual(0f, carrier._orient.Y);
    }

    [Fact]
    public void The_landing_call_with_an_unknown_view_clears_the_landing_and_logs_it()
    {
        using var log = new LogCapture();
        var carrier = MothershipContent.Spawn(new Vector3(0, 80, 0), 0);
        Host.Step();
        // Set first so that the call below has something to clear; otherwise the check on
        // LandingStage would pass without it.
        carrier.SetLandingStage(true);
        carrier.SetLandingShip_MP([12345], "");
        Assert.False(carrier.LandingStage);
        Assert.Null(carrier.LandingShip);
        Assert.Contains("NULL", log.Texts);
    }

    [Fact]
    public void The_stream_carries_the_position_then_the_rotation()
    {
        var carrier = MothershipContent.Spawn(new Vector3(3, 80, 7), 30);
        Host.Step();
        // Both constructors used here are non-public, hence the reflection. The one without
        // parameters gives a buffer to write to, the one taking an array gives a buffer to read
        // from.
        var writer = (StreamBuffer)Activator.CreateInstance(typeof(StreamBuffer), nonPublic: true)!;
        carrier.OnStreamSerialize(writer, default);
        var values = (object?[])typeof(StreamBuffer).GetMethod("ToArray", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(writer, null)!;
        // The reader takes the values back by position, so their number and order are the wire
        // format: adding or swapping one breaks peers that read the old layout.
        Assert.Equal(2, values.Length);
        Assert.IsType<Vector3>(values[0]);
        Assert.IsType<Quaternion>(values[1]);
        var copy = MothershipContent.Spawn(Vector3.Zero, 0);
        var reader = (StreamBuffer)typeof(StreamBuffer).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, [typeof(object[])])!.Invoke([values]);
        copy.OnStreamSerialize(reader, default);
        // The received pose is looked for in the correctPlayer fields, not in the copy's
        // transform. The copy was spawned at the origin with yaw 0, so a match can only come from
        // the stream.
        Assert.Equal(carrier.Transform.Position, copy.correctPlayerPos);
        Assert.Equal(carrier.Transform.Rotation, copy.correctPlayerRot);
    }
}

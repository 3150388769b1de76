/*
 * Tests how VehShip flies: speed, throttle, turning, banking, altitude events, rolls and hitting
 * the ground. Each test gets a plane from Plane, writes its control and speed fields directly,
 * advances simulated time and reads back speed, orientation or position. Most switch off the
 * pilot's _enableControl first, because the pilot would otherwise overwrite those fields. Expected
 * numbers rest on the speed limits that Plane sets.
 */
using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles;

public class FlightTests : VehicleWorld
{
    /// <summary>
    /// Spawns a player plane, 500 units up unless told otherwise, and steps once before touching
    /// _ship. The limits are written last, so what spawning loaded cannot replace them.
    /// </summary>
    private VehShip Plane(Vector3? at = null)
    {
        var v = SpawnPlayer(at: at ?? new Vector3(0, 500, 0));
        Host.Step();
        // Default airframe values, so the worked numbers hold whatever the definitions say.
        var ship = v._ship!;
        ship.prop_forwardMax = 20;
        ship.prop_forsageMax = 40;
        ship._shipMetricsSpeedMax = 2410;
        ship.prop_forwardMin = 0.5f;
        ship.prop_forwardMed = 0.8f;
        return v;
    }

    /// <summary>
    /// Speed is forward × 20 + forsage × 40, so two halves give 10 + 20 = 30. The shown speed
    /// weighs the levels differently, 0.3 and 0.7 of 2410: full throttle alone shows 723, not the
    /// third that 20 out of 60 would suggest.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60f, 2410)]
    [InlineData(1f, 0f, 20f, 723)]
    [InlineData(0.5f, 0.5f, 30f, 1205)]
    public void Speed_and_shown_speed_follow_the_throttle_and_afterburner_levels(float forward, float forsage, float speed, int shown)
    {
        var v = Plane();
        var raised = new List<int>();
        v.onMetricsSpeedChanged += raised.Add;
        v._forwardSpeed = forward;
        v._forsageSpeed = forsage;
        Assert.Equal(speed, v.currentSpeed, 3);
        Assert.Equal(forward * 20f, v.noForsageSpeed, 3);
        v.CalculateVehicleSpeedInMetrics();
        // The second call finds the same value and must raise no event, which is why the list
        // below holds one entry.
        v.CalculateVehicleSpeedInMetrics();
        Assert.Equal(shown, v.speedInMetrics);
        Assert.Equal([shown], raised);
    }

    /// <summary>
    /// A _controlMoveForward of 1 means slower: it lowers the throttle's floor from prop_forwardMed
    /// to prop_forwardMin. The settled speeds are 0.8 × 20 = 16, 0.5 × 20 = 10 and 20 + 40 = 60.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.8f)] // cruise floor
    [InlineData(1, 0, 0.5f)] // slow floor
    [InlineData(0, 1, 1f)]   // any afterburner stage: full throttle
    public void Over_simulated_seconds_the_throttle_settles_at_its_floor_or_full(int slow, int forsage, float expected)
    {
        var v = Plane();
        v._enableControl = true;
        v._controlMoveForward = slow;
        v._controlMoveForsage = forsage;
        v._pilot!._enableControl = false; // hold the fields still
        Host.RunFor(5f, 0.02f);
        Assert.Equal(expected, v._forwardSpeed, 2);
        Assert.Equal(forsage, v._forsageSpeed, 2);
        Assert.Equal(expected * 20 + forsage * 40, v.currentSpeed, 1);
    }

    [Fact]
    public void The_plane_moves_along_its_nose_at_its_speed_and_pitch_stays_within_85_degrees()
    {
        var v = Plane();
        v._pilot!._enableControl = false;
        v._forwardSpeed = 1;
        v._controlMoveForward = 0;
        v._controlMoveForsage = 1;
        v._forsageSpeed = 1;
        Vector3 start = v.Transform.Position;
        Host.RunFor(1f, 0.02f);
        float travelled = Vector3.Distance(start, v.Transform.Position);
        // Full throttle and afterburner give 60 units per second, so one second covers about 60;
        // the range leaves room for a frame or so.
        Assert.InRange(travelled, 58f, 61f);

        v._controlOrientY = -1; // nose up, held
        // Held far longer than the climb needs, so the pitch is resting on its limit when it is
        // read. Negative X is nose up.
        Host.RunFor(20f, 0.02f);
        Assert.Equal(-85f, v._orient.X, 2);
        Assert.True(v.Transform.Position.Y > start.Y + 100);

        // The aim assist may push past the clamp in the same frame.
        v._aimingControlVector3 = new Vector3(-100, 0, 0);
        // The assist adds 100 × 0.02 = 2 degrees in this frame, which takes the pitch from -85 to
        // -87.
        Host.Step(0.02f);
        Assert.Equal(-87f, v._orient.X, 2);
    }

    [Fact]
    public void Turning_right_yaws_right_banks_right_and_a_slow_plane_turns_faster()
    {
        var fast = Plane();
        fast._pilot!._enableControl = false;
        fast._forwardSpeed = 1;
        fast._controlMoveForsage = 0;
        fast._controlOrientX = 1;
        fast.cameraControl = fast; // any rig: only a plane with one banks
        Host.RunFor(1f, 0.02f);
        float fastYaw = fast._orient.Y;
        Assert.True(fastYaw > 10, "yaw " + fastYaw);
        Assert.True(fast._orient.Z < -5, "bank " + fast._orient.Z); // −P·angleZMax·X, wobble aside

        var slow = Plane(new Vector3(300, 500, 0));
        slow._pilot!._enableControl = false;
        slow._controlMoveForward = 1;
        // Starts at the slow floor chosen by the line above, so the throttle holds at 0.5 during
        // the turn and does not climb to the cruise level.
        slow._forwardSpeed = 0.5f;
        slow._controlOrientX = 1;
        float before = slow._orient.Y;
        Host.RunFor(1f, 0.02f);
        Assert.True(slow._orient.Y - before > fastYaw * 1.1f, $"slow {slow._orient.Y - before} fast {fastYaw}");

        // Bank target: P·w − P·angleZMax·X; the wobble formula itself.
        Assert.Equal(-7f, VehShip.BankWobble(0, false), 4);
        // At 0 the sine part vanishes and the cosine part leaves -7; the flag makes that 50 times
        // larger.
        Assert.Equal(-350f, VehShip.BankWobble(0, true), 3);
        Assert.Equal(-10f * MathF.Sin(2) - 7f * MathF.Cos(1), VehShip.BankWobble(1, false), 4);
    }

    [Fact]
    public void A_bot_never_banks_and_chat_block_drops_to_the_cruise_floor()
    {
        var v = Plane();
        v._pilot!._enableControl = false;
        v._controlOrientX = 1;
        // The plane is a player's; removing its camera rig is what puts it in the bot's position.
        v.cameraControl = null;
        Host.RunFor(0.5f, 0.02f);
        Assert.Equal(0f, v._orient.Z); // forced level without a camera rig

        v._controlMoveForsage = 1;
        // Blocked while the afterburner is held, so the checks cover both the reset of an input
        // already given and the refusal of a new one.
        v.SetChatBlock(true);
        Host.RunFor(5f, 0.02f);
        Assert.Equal(0, v._controlMoveForsage);
        Assert.Equal(0.8f, v._forwardSpeed, 2);
        v.Vehicle_Control_Forsage(1);
        Assert.Equal(0, v._controlMoveForsage); // ignored while blocked
    }

    [Fact]
    public void Height_events_come_on_whole_metres_and_the_low_altitude_warning_once_per_descent()
    {
        var v = Plane(new Vector3(0, 25.5f, 0));
        v._pilot!._enableControl = false;
        var heights = new List<int>();
        int warnings = 0;
        v.onHeightChanged += heights.Add;
        v.onLowAltitude += () => warnings++;
        // UpdateAltitude is called by hand and no frame runs in between, so the plane stays at the
        // heights given. 19.7 is reported as 19 and warns; 15 is still low and does not; 30
        // re-arms the warning; 20 counts as low and warns again, making two.
        v.Transform.Position = new Vector3(0, 19.7f, 0);
        v.UpdateAltitude();
        v.Transform.Position = new Vector3(0, 15f, 0);
        v.UpdateAltitude();
        v.Transform.Position = new Vector3(0, 30f, 0);
        v.UpdateAltitude();
        v.Transform.Position = new Vector3(0, 20f, 0);
        v.UpdateAltitude();
        Assert.Equal(2, warnings);
        // Only the last four events are compared, so any raised earlier do not matter.
        Assert.Equal([19, 15, 30, 20], heights.Skip(heights.Count - 4));
    }

    [Fact]
    public void A_roll_waits_two_seconds_halves_damage_while_it_plays_and_then_ends()
    {
        var v = Plane();
        v._pilot!._enableControl = false;
        VehShip.AddRollClips(v.Aero!, seconds: 1f);
        Host.RunFor(2f, 0.02f); // rolls need 2 s since the last one (the clock starts at 0)
        v._controlRollStates = 1;
        Host.Step(0.02f);
        var anim = v.Aero!.GetComponent<Animation>()!;
        Assert.True(anim.IsPlayingClip(VehShip.RollLeftClip));
        Assert.True(v._aero_Roll);
        Assert.True(v._fireable!._cantHit);

        // Longer than the 1-second clip, so the roll has ended and both flags must be cleared.
        Host.RunFor(1.2f, 0.02f);
        Assert.False(v._aero_Roll);
        Assert.False(v._fireable._cantHit);

        // Within 2 s of the last roll a new command waits (ClearInput drops it once the interval is over).
        v._controlRollStates = -1;
        Host.Step(0.02f);
        Assert.False(v._aero_Roll);
        Assert.Equal(-1, v._controlRollStates);
        // The first roll began about 1.2 + 0.02 + 1 = 2.2 s ago, so the waiting command has been
        // carried out and its clip is still playing. The interval therefore counts from a roll's
        // start: the first one ended only about 1.2 s ago.
        Host.RunFor(1f, 0.02f);
        Assert.True(anim.IsPlayingClip(VehShip.RollRightClip));
    }

    [Fact]
    public void Below_ground_the_local_plane_destroys_itself_with_a_kamikaze_strike()
    {
        var v = Plane(new Vector3(0, 5, 0));
        v._pilot!._enableControl = false;
        // Positive X is nose down. At about 20 units per second and 60 degrees the plane sinks
        // some 17 units per second, so the 5 units to the ground take roughly 0.3 s.
        v._orient = new Vector3(60, 0, 0); // diving
        v._forwardSpeed = 1;
        Host.RunUntil(() => !v.IsAlive(), 200, 0.02f);
        Assert.False(v.IsAlive());
    }
}

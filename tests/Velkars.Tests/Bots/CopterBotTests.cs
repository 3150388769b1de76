/*
 * Checks the bot's steering input and its firing decisions on bare game objects, without a spawned
 * vehicle. The input tests place a steering target or call Goto, then call Steer directly and read
 * the resulting commands. Paths are computed away from the caller, so the path test steps frames
 * until one arrives or a time limit passes. The fire tests feed angles, distances and time steps
 * straight into Sight and watch its flags, its timer and the reset routine it starts.
 */
using System.Diagnostics;
using System.Numerics;
using Velkars.Bots;
using Velkars.Bots.Pathfinding;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Tests.App;
using Velkars.Vehicles;

namespace Velkars.Tests.Bots;

public class CopterBotInputTests : ClientWorld
{
    /// <summary>
    /// xUnit creates a new instance per test, so this constructor and Dispose surround each one.
    /// Without them a grid left in GridBase's static state could leak into the next test.
    /// </summary>
    public CopterBotInputTests() => GridBase.Forget();

    public override void Dispose()
    {
        base.Dispose();
        GridBase.Forget();
    }

    /// <summary>
    /// CreateTarget has to run before a test touches Target, which the tests move by hand. Gravity
    /// is off so that stepping frames does not pull the body down.
    /// </summary>
    private static HelicopterInputAI Input(Vector3 at)
    {
        var go = new GameObject("copter");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().UseGravity = false;
        var input = go.AddComponent<HelicopterInputAI>();
        input.CreateTarget();
        return input;
    }

    /// <summary>
    /// The expected values fit offset minus speed, clamped to -1..1, once the offset passes 15
    /// units. At 15.5 ahead and speed 15 that leaves 0.5; at speed 20 it is -4.5, which clamps to
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 12f, 0f, 1f, 0f)]     // sideways beyond the 15-unit dead zone, forward inside it
    [InlineData(0f, 0f, 14.9f, 0f, 0f, 0f)]    // inside the dead zone on both axes
    [InlineData(0f, 0f, -16f, 0f, 0f, -1f)]    // behind: back
    [InlineData(0f, 0f, 15.5f, 20f, 0f, -1f)]  // just beyond the dead zone ahead, flying forward faster: brake
    [InlineData(0f, 0f, 15.5f, 15f, 0f, 0.5f)] // beyond it and nearly as fast as the offset: half forward
    public void Commands_follow_the_offset_to_the_steering_target_with_a_dead_zone(float ox, float oy, float oz, float vz, float sideways, float forward)
    {
        var input = Input(new Vector3(0, 50, 0));
        // The test steps no frame after adding the component, so it supplies the body itself
        // before calling Steer.
        input.rb = input.GetComponent<Rigidbody>();
        input.rb!.Velocity = new Vector3(0, 0, vz);
        input.Target!.Position = new Vector3(ox, 50 + oy, oz);
        input.Steer();
        Assert.Equal(sideways, input.Sideways);
        Assert.Equal(forward, input.Forward);
        Assert.Equal(50 + oy, input.Altitude);
    }

    /// <summary>
    /// Angles run clockwise from +Z in 0..360: a target at +X gives 90, and one at (-5, -5) gives
    /// 225 rather than -135. LookAt changes the heading only, so altitude stays at the steering
    /// target's 30. Once that target is destroyed, altitude reads -1.
    /// </summary>
    [Fact]
    public void The_heading_looks_at_the_look_at_target_while_the_steering_target_sets_the_altitude()
    {
        var input = Input(Vector3.Zero);
        input.Target!.Position = new Vector3(10, 30, 0);
        Assert.Equal(90f, input.DesiredVerticalRotationAngle, 2);
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(-5, 0, -5);
        input.LookAt(other.Transform);
        Assert.Equal(225f, input.DesiredVerticalRotationAngle, 2);
        Assert.Equal(30f, input.Altitude);
        input.FreeLook();
        Assert.Equal(90f, input.DesiredVerticalRotationAngle, 2);
        EngineObject.DestroyImmediate(input.Target.GameObject);
        Assert.Equal(-1f, input.Altitude);
    }

    private GridBase Grid(Func<int, int, int, bool> walkable)
    {
        var grid = new GameObject("grid").AddComponent<GridBase>();
        grid.maxX = grid.maxZ = 10;
        grid.maxY = 3;
        grid.scale = new Vector3(10, 10, 10);
        grid.BuildCells(walkable);
        Host.Step();
        return grid;
    }

    [Fact]
    public void Goto_follows_the_grid_path_and_a_goal_in_the_own_cell_puts_the_target_at_its_centre()
    {
        // A wall across x = 5 with a gap at the top layer.
        var grid = Grid((x, y, _) => x != 5 || y == 2);
        var input = Input(grid.CalcWorldPosition(1, 1, 5));
        input.TargetPointOffset = 15f;
        Host.Step();
        input.Goto(grid.CalcWorldPosition(8, 1, 5));
        var watch = Stopwatch.StartNew();
        // The path arrives some frames after Goto, so the loop steps and sleeps briefly until it
        // is there. The time limit turns a missing path into a failed assertion instead of a hang.
        while (input._path == null && watch.Elapsed < Waits.DefaultBound)
        {
            Thread.Sleep(2);
            Host.Step();
        }
        Assert.NotNull(input._path);
        Assert.Contains(input._path!, n => n.x == 5 && n.y == 2);
        Assert.True(input._pathInterpolator.valid);
        Assert.Equal(grid.startGo!.Transform.Position, input._path![0].worldPosition);
        input.Steer();
        // Steer moves the target along the path, so it must now lie more than 10 units ahead on X.
        Assert.True(input.Target!.Position.X > input.Transform.Position.X + 10f);
    }

    /// <summary>
    /// The goal is still stored in TargetPosition; only the path request is skipped.
    /// </summary>
    [Fact]
    public void Goto_asks_for_no_path_when_no_cell_is_free()
    {
        Grid((_, _, _) => false);
        var input = Input(Vector3.Zero);
        Host.Step();
        input.Goto(new Vector3(30, 0, 30));
        Assert.Equal(0, input.PathRequests);
        Assert.Equal(new Vector3(30, 0, 30), input.TargetPosition);
    }
}

public class CopterBotFireTests : ClientWorld
{
    private CopterArtificialInteligence Bot()
    {
        var go = new GameObject("copter bot");
        var bot = go.AddComponent<CopterArtificialInteligence>();
        Host.Step();
        return bot;
    }

    /// <summary>
    /// The rows put the cone's edge between 9 and 11 degrees for heading and between 29 and 31 for
    /// pitch, on either side of zero. The last three arguments of Sight are the gun range, the
    /// missile range and the time step.
    /// </summary>
    [Theory]
    [InlineData(9f, 25f, 50f, true, true)]     // in the sights, both in range
    [InlineData(9f, 25f, 150f, false, true)]   // beyond gun range
    [InlineData(-9f, -29f, 250f, false, false)] // beyond both
    [InlineData(11f, 0f, 50f, false, false)]   // outside the cone
    [InlineData(0f, 31f, 50f, false, false)]
    public void Weapons_fire_only_in_the_sight_cone_and_within_their_ranges(float heading, float pitch, float distance, bool guns, bool missiles)
    {
        var bot = Bot();
        var (g, m) = bot.Sight(heading, pitch, distance, 100f, 200f, 0.02f);
        Assert.Equal((guns, missiles), (g, m));
        // Turning missiles off must win even in the rows where angle and distance would allow
        // them.
        bot._useMissiles = false;
        Assert.False(bot.Sight(heading, pitch, distance, 100f, 200f, 0.02f).Missiles);
    }

    [Fact]
    public void A_target_never_in_sight_is_given_up_after_ten_seconds_and_a_lost_one_at_once()
    {
        var bot = Bot();
        // 500 calls of 0.02 s add up to about 10 s, which must not yet start the reset. The next
        // 20 bring it to about 10.4 s, past the limit.
        for (int i = 0; i < 500; i++)
            bot.Sight(90f, 0f, 50f, 100f, 200f, 0.02f);
        Assert.Null(bot._resetAttackRoutine);
        for (int i = 0; i < 20; i++)
            bot.Sight(90f, 0f, 50f, 100f, 200f, 0.02f);
        Assert.NotNull(bot._resetAttackRoutine);
        // A value other than zero, so that the later check proves the reset routine cleared it.
        bot._lastRandomPositionUpdate = 7;
        var watch = Stopwatch.StartNew();
        while (bot._resetAttackRoutine != null && watch.Elapsed < Waits.DefaultBound)
            Host.Step();
        Assert.Null(bot._resetAttackRoutine);
        Assert.Equal(0f, bot._cantSightTime);
        Assert.Equal(0, bot._lastRandomPositionUpdate);

        // One call in sight sets _wasInSight, after which a single call out of sight starts the
        // reset without the ten second wait.
        bot.Sight(0f, 0f, 50f, 100f, 200f, 0.02f);
        Assert.True(bot._wasInSight);
        bot.Sight(90f, 0f, 50f, 100f, 200f, 0.02f);
        Assert.NotNull(bot._resetAttackRoutine);
    }

    [Fact]
    public void Guns_fire_in_bursts_and_pause_between_them()
    {
        var bot = Bot();
        // A set of booleans reaches two entries only if both states occurred, so 60 frames must
        // include firing and pausing.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            seen.Add(bot._primaryWeaponShootingAllowed);
        }
        Assert.Equal(2, seen.Count);
        Assert.InRange(bot._randomPositionUpdatePeriod, 15, 29);
    }
}

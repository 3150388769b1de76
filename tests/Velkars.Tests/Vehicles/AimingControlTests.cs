using System.Numerics;
using Velkars.Engine.Rendering;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles;

public class AimingControlTests
{
    [Theory]
    [InlineData(30f, 60f)]      // the base doubles the input
    [InlineData(3f, 3.03f)]     // a small input grows by 1 %
    [InlineData(0f, 0f)]
    [InlineData(-30f, -60f)]
    public void The_stick_input_accelerates_with_its_size(float input, float expected) =>
        Assert.Equal(expected, AimingControl.Accelerate(new Vector2(input, 0), 30f).X, 3);

    [Theory]
    [InlineData(0f, 0f, 10f, 5f, 10f, -5f)]       // stick up lowers the elevation angle
    [InlineData(350f, -55f, 30f, 20f, 380f, -60f)] // clamped at the minimum; the azimuth does not wrap
    [InlineData(0f, 8f, 0f, -9f, 0f, 10f)]        // clamped at the maximum
    [InlineData(12f, 3f, 0f, 0f, 12f, 3f)]        // no input: the targets stay
    public void A_step_accumulates_the_azimuth_and_clamps_the_elevation(float az, float el, float dx, float dy, float expectedAz, float expectedEl)
    {
        var next = AimingControl.Step(new Vector2(az, el), new Vector2(dx, dy), -60f, 10f);
        Assert.Equal(new Vector2(expectedAz, expectedEl), next);
    }

    private static readonly Vector2 Aim = new(640, 360);

    [Theory]
    [InlineData(600, 300, 100, 100, 0, 0)]        // the aim point inside
    [InlineData(640, 360, 20, 20, 0, 0)]          // on the minimum edges: inside
    [InlineData(700, 300, 50, 100, 60, 0)]        // level with it, right of the aim point: its left edge
    [InlineData(500, 300, 100, 100, -40, 0)]      // level with it, left of the aim point: its right edge
    [InlineData(600, 100, 100, 100, 10, -160)]    // the aim point above it: the centre's x, down to its top edge
    [InlineData(600, 400, 100, 100, 10, 40)]      // below it: up to its bottom edge
    public void The_direction_to_a_screen_rectangle_follows_the_rigs_rules(float x, float y, float w, float h, float dx, float dy) =>
        Assert.Equal(new Vector2(dx, dy), AimingHelper.CalculateDirection(new Rect(x, y, w, h), Aim));

    [Fact]
    public void The_auto_aim_picks_the_earlier_of_two_equally_near_targets_within_its_reach()
    {
        var left = new Rect(500, 340, 40, 40);     // 100 px to the left
        var right = new Rect(740, 340, 40, 40);    // 100 px to the right
        var far = new Rect(1100, 340, 40, 40);
        Assert.Equal(new Vector2(-100, 0), AimingHelper.Closest([left, right], Aim, 150));
        Assert.Equal(new Vector2(100, 0), AimingHelper.Closest([right, left], Aim, 150));
        Assert.Equal(Vector2.Zero, AimingHelper.Closest([far], Aim, 150));
        Assert.Equal(Vector2.Zero, new AimingHelper(150).CalculateAutoaim());
    }
}

/// <summary>The turret test scene's mount left alone: its auto-aim finds the targets in view and draws the rig onto the nearest.</summary>
public class TurretAutoAimTests : Velkars.Tests.App.ClientWorld
{
    public TurretAutoAimTests() : base(1f / 60f) { }

    private static float Offset(Velkars.Battle.Targetable t)
    {
        var aim = new Vector2(Velkars.Common.Utilities.GetAimPoint().X, Velkars.Common.Utilities.GetAimPoint().Y);
        return AimingHelper.CalculateDirection(t.BoundsProjectionToMainScreen, aim).Length();
    }

    [Fact]
    public void The_targets_in_the_cameras_view_are_worked_out_each_frame_and_the_rig_turns_onto_the_nearest()
    {
        var rig = Velkars.Debug.Scenes.TurretTestScene.Build();
        Host.Frames(2);
        var targets = Velkars.Battle.GameMode.instance!.Targets.ToList();
        Assert.True(targets.Count >= 4);
        Velkars.Battle.Targetable.ProjectToMainScreen(targets);
        var seen = targets.Where(t => t.IsFitsInCamera).ToList();
        Assert.NotEmpty(seen);
        Assert.Contains(targets, t => !t.IsFitsInCamera);   // stands behind the mount
        var nearest = seen.OrderBy(Offset).First();
        float before = Offset(nearest);
        Assert.True(before > 0f, "the nearest target starts off the aim point");
        var startAngles = rig.CurrentAngles;

        Host.Frames(240);

        Assert.NotEqual(startAngles, rig.CurrentAngles);
        Assert.True(nearest.IsFitsInCamera);
        Assert.Equal(0f, Offset(nearest));   // the aim point is on the target, and the pull stops there
    }
}

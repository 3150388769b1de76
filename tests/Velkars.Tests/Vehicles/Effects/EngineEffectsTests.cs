using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Vehicles;
using Xunit;

namespace Velkars.Tests.Vehicles.Effects;

public class EngineEffectsTests : VehicleWorld
{
    [Theory]
    [InlineData(1f, 0.02f, 1, 0f, 0.5f, 0.7f)]        // thrust without afterburner keeps the smallest flame
    [InlineData(1f, 0.02f, 1, 1f, 1.16667f, 1.63333f)] // full afterburner: f = 0.5 + 2/3
    [InlineData(2f, 0.02f, 1, 1f, 1.66667f, 2.33333f)]
    [InlineData(0f, 0.02f, 0, 1f, 0.5f, 0.7f)]        // idle engine never drops below the smallest flame
    [InlineData(2f, 0.02f, 0, 0.5f, 0.5f, 0.7f)]
    public void Effect_points_scale_with_thrust_and_stage(float force, float step, int stage, float afterburner, float xy, float z)
    {
        var streak = Streak(out var point);
        streak._force = force;
        streak.curStag = stage;
        streak.SetForces(afterburner);
        streak.Step(step);
        Assert.Equal(xy, point.Transform.LocalScale.X, 4);
        Assert.Equal(xy, point.Transform.LocalScale.Y, 4);
        Assert.Equal(z, point.Transform.LocalScale.Z, 4);
    }

    [Fact]
    public void Stage_changes_spawn_once_per_new_stage_and_bursts_travel_with_the_airframe()
    {
        var streak = Streak(out _);
        streak._FxStage = Template("Stage");
        streak.OverheadvyEngineSfx = Template("Burst");
        streak.ChangeStage(1, true);
        streak.ChangeStage(1, true);
        Assert.Equal(1, streak.curStag);
        Assert.Equal(1, Copies(streak, "Stage"));
        streak.ChangeStage(0, false);
        Assert.Equal(2, Copies(streak, "Stage")); // the unparented copy is left in the world
        streak.UseOverheavy();
        Assert.Equal(1, Copies(streak, "Burst"));
        streak._useOverheavy = false;
        streak.UseOverheavy();
        Assert.Equal(1, Copies(streak, "Burst"));
    }

    [Fact]
    public void Hiding_the_streak_and_removing_lens_flares_and_distortion()
    {
        var streak = Streak(out var point);
        var lens = new GameObject("Lens");
        lens.Transform.SetParent(point.Transform, false);
        lens.AddComponent<LensFlare>();
        var plain = new GameObject("Flame part");
        plain.Transform.SetParent(point.Transform, false);
        var heat = new GameObject("Heat");
        streak.Distort.Add(heat);
        streak.SetSereakActive(false);
        Assert.False(point.ActiveSelf);
        streak.SetSereakActive(true);
        Assert.True(point.ActiveSelf);
        streak.DestroyLens();
        Host.Step();
        Assert.True(lens == null);
        Assert.False(plain == null);
        Assert.True(heat == null);
    }

    [Fact]
    public void A_fading_light_goes_from_two_to_zero_in_two_seconds()
    {
        var go = new GameObject("Flash");
        var light = go.AddComponent<Light>();
        light.Intensity = 2;
        var fx = go.AddComponent<FxController>();
        fx.light = light;
        fx.Fade(1f);
        Assert.Equal(1f, light.Intensity, 4);
        fx.Fade(1f);
        Assert.Equal(0f, light.Intensity, 4);
    }

    [Fact]
    public void The_player_plane_carries_its_engine_effects_and_a_hard_turn_bursts()
    {
        var plane = SpawnPlayer();
        Host.Step();
        var streak = plane.StreakCmp!;
        Assert.NotEmpty(streak.Fx);
        Assert.NotNull(streak._FxStage);
        Assert.NotNull(streak.OverheadvyEngineSfx);
        Assert.False(streak.OverheadvyEngineSfx!.ActiveSelf);
        streak.UseOverheavy();
        Assert.Equal(streak.Fx.Count, Copies(streak, "OverloadBurstFx"));
    }

    private static int Copies(EffectStreak streak, string name) =>
        EngineObject.FindObjectsOfType<GameObject>(true).Count(g => g.Name.StartsWith(name) && g.ActiveSelf && g.Transform.Parent == streak.Transform)
        + EngineObject.FindObjectsOfType<GameObject>(true).Count(g => g.Name.StartsWith(name) && g.ActiveSelf && g.Transform.Parent == null);

    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private EffectStreak Streak(out GameObject point)
    {
        var plane = new GameObject("Airframe");
        point = new GameObject("Nozzle");
        point.Transform.SetParent(plane.Transform, false);
        var streak = plane.AddComponent<EffectStreak>();
        streak.Fx.Add(point);
        Host.Step();
        return streak;
    }
}

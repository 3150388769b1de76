/*
 * Tests the visual effects around a plane: engine flames and stage changes, fading lights, the
 * heat-distortion panel and camera shake. The small tests build bare objects, partly through
 * Streak and Template, and call the effect methods by hand. The last two spawn real planes and
 * check that the factory has wired the same parts together. Added components get a Host.Step
 * before use where they pick up state from the scene, as HeatControl does with the material's
 * strength. Copies counts spawned effects and relies on templates being inactive.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles.Effects;

public class EngineEffectsTests : VehicleWorld
{
    /// <summary>
    /// In each row Z is 1.4 times X and Y, as in 1.16667 × 1.4 = 1.63333. In stage 1 at full
    /// afterburner, raising the force from 1 to 2 adds 0.5, from 1.16667 to 1.66667. In stage 0
    /// neither force nor afterburner lifts the flame above 0.5.
    /// </summary>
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
        // Force and stage are already set when the afterburner level is handed over, and the scale
        // is read only after Step.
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
        // Repeating the current stage spawns nothing, so the count stays at 1 until the stage
        // really changes from 1 to 0.
        streak.ChangeStage(1, true);
        Assert.Equal(1, streak.curStag);
        Assert.Equal(1, Copies(streak, "Stage"));
        streak.ChangeStage(0, false);
        Assert.Equal(2, Copies(streak, "Stage")); // the unparented copy is left in the world
        streak.UseOverheavy();
        Assert.Equal(1, Copies(streak, "Burst"));
        // With the flag off the call must add no burst, so the count stays at the one from before.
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
        // Unlike the lens, the heat object is no child of the nozzle; DestroyLens can reach it
        // only through the Distort list.
        streak.Distort.Add(heat);
        streak.SetSereakActive(false);
        Assert.False(point.ActiveSelf);
        streak.SetSereakActive(true);
        Assert.True(point.ActiveSelf);
        streak.DestroyLens();
        // The removals are checked after a step. The variables still hold their references, so the
        // comparisons with null below rely on the engine's own equality, which treats a destroyed
        // object as null.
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
        // Fade is called by hand with the elapsed seconds and no frame runs in between, so the
        // intensity goes 2, 1, 0 at one unit per second.
        fx.Fade(1f);
        Assert.Equal(1f, light.Intensity, 4);
        fx.Fade(1f);
        Assert.Equal(0f, light.Intensity, 4);
    }

    /// <summary>
    /// The limit is tested before the step is applied, so a value may pass it by less than one
    /// step: 0.295 + 0.01 gives 0.305, and the next press leaves that alone. The lower end mirrors
    /// it with 0.105, 0.095, 0.095.
    /// </summary>
    [Theory]
    [InlineData(0, 0.295f, 0.305f, 0.305f)] // the upper limit stops the second press
    [InlineData(1, 0.105f, 0.095f, 0.095f)] // and the lower one
    [InlineData(2, 0.2f, 0.15f, 0.15f)]     // back to the material's own value
    public void Distortion_buttons_step_within_their_limits_and_always_write_the_material(int button, float start, float once, float twice)
    {
        var heat = new GameObject("Heat");
        var material = new Material(Shader.Default, Color.White);
        material.SetFloat(HeatControl.StrengthName, 0.15f);
        heat.AddComponent<MeshRenderer>().SharedMaterial = material;
        var panel = new GameObject("Panel").AddComponent<HeatControl>();
        panel.heat = heat;
        // The panel reads its default strength from the material during this step, so the material
        // and heat must be assigned before it.
        Host.Step();
        Assert.Equal(0.15f, panel.defaultStrength, 4);
        panel.strength = start;
        panel.Press(button);
        Assert.Equal(once, panel.strength, 4);
        // Spoils the material's value between the presses. The final check then proves that a
        // press writes the material even when the strength itself does not change.
        panel.heatMaterial!.SetFloat(HeatControl.StrengthName, -1);
        panel.Press(button);
        Assert.Equal(twice, panel.strength, 4);
        Assert.Equal(twice, panel.heatMaterial.GetFloat(HeatControl.StrengthName), 4);
        // This button switches the heat object off and leaves the strength out of it.
        panel.Press(6);
        Assert.False(heat.ActiveSelf);
    }

    [Theory]
    [InlineData(10f, 30f, true)]
    [InlineData(40f, 30f, false)]
    public void An_effect_shakes_the_camera_only_within_its_reach(float distance, float reach, bool shakes)
    {
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var effect = new GameObject("Blast");
        effect.Transform.Position = new Vector3(0, 0, distance);
        effect.AddComponent<Fx>()._shakeDistance = reach;
        // The reach is set after the component is added, so the distance has to be judged during
        // this step. The log line is the only trace of a shake the test looks at.
        Host.Step();
        Assert.Equal(shakes, Logged.Texts.Any(m => m.Contains(Fx.ShakeLogLine)));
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
        // The template has to be inactive, or it would be visible on the plane and Copies could
        // count it as a burst.
        Assert.False(streak.OverheadvyEngineSfx!.ActiveSelf);
        streak.UseOverheavy();
        // One burst is expected for each effect point, however many the airframe has.
        Assert.Equal(streak.Fx.Count, Copies(streak, "OverloadBurstFx"));
    }

    [Fact]
    public void The_player_plane_shows_its_heat_haze_a_bot_keeps_its_own_hidden_and_the_debug_panel_tunes_it()
    {
        var plane = SpawnPlayer();
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout(), new Vector3(0, 100, 200), Quaternion.Identity)!;
        Host.Frames(3);
        var haze = Assert.Single(plane.StreakCmp!.Distort)!;
        Assert.Equal(HeatHaze.ObjectName, haze.Name);
        Assert.True(haze.ActiveInHierarchy);
        // Assert.Same compares references, so the shader must carry the very string held by
        // HeatHaze, not just an equal one.
        Assert.Same(HeatHaze.ShaderName, haze.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        var botHaze = Assert.Single(bot.StreakCmp!.Distort)!;
        Assert.False(botHaze.ActiveInHierarchy);

        // The debug menu's button puts the tuning panel on the player's plane, then hides and shows it.
        Assert.False(HeatControl.ShownForLocalPlayer);
        var panel = HeatControl.ToggleForLocalPlayer()!;
        // Gives the new panel a frame to find the haze and read its default strength before they
        // are checked.
        Host.Frames(1);
        Assert.Same(haze, panel.heat);
        Assert.True(HeatControl.ShownForLocalPlayer);
        Assert.Equal(HeatHaze.DefaultStrength, panel.defaultStrength, 4);
        panel.Press(0);   // "More Distortion"
        // Read from the plane's renderer and not from the panel, which shows that the press
        // reached the haze itself.
        Assert.Equal(HeatHaze.DefaultStrength + 0.01f, haze.GetComponent<MeshRenderer>()!.Material!.GetFloat(HeatControl.StrengthName), 4);
        panel.Press(4);   // "Less Transparency"
        Assert.Equal(HeatHaze.DefaultTransparency - 0.01f, panel.heatMaterial!.GetFloat(HeatControl.TransparencyName), 4);
        HeatControl.ToggleForLocalPlayer();
        Assert.False(HeatControl.ShownForLocalPlayer);
    }

    /// <summary>
    /// Counts active objects whose names begin with the given text, either directly under the
    /// streak or at the root of the scene. The search includes inactive objects, but the ActiveSelf
    /// test drops them, and with them the templates. Root objects are not tied to a particular
    /// streak, so two streaks using the same names would share that part of the count.
    /// </summary>
    private static int Copies(EffectStreak streak, string name) =>
        EngineObject.FindObjectsOfType<GameObject>(true).Count(g => g.Name.StartsWith(name) && g.ActiveSelf && g.Transform.Parent == streak.Transform)
        + EngineObject.FindObjectsOfType<GameObject>(true).Count(g => g.Name.StartsWith(name) && g.ActiveSelf && g.Transform.Parent == null);

    /// <summary>
    /// Makes an inactive object to spawn copies from; left active, it would itself be counted by
    /// Copies.
    /// </summary>
    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Builds a bare airframe with one nozzle as its only effect point. The point is registered
    /// before the step, so the streak already knows it when its first frame runs.
    /// </summary>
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

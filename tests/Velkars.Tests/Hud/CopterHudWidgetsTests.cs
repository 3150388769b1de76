/*
 * Checks the helicopter HUD in two ways: pure functions for map position, arrow angles, fading and
 * health text get plain numbers, and live components get small hand-built objects in a client
 * world. VehShip.GlobalPlayer tells the damage and health widgets whom to follow, and because it
 * is static the fixture clears it before and after each test. Tests of those widgets set it
 * together with a health object, run a frame, then change health or register damage and read the
 * result. Some results are due at once, others after a frame or a few seconds.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Hud.Markers;
using Velkars.Tests.App;
using Velkars.Vehicles;

namespace Velkars.Tests.Hud;

/// <summary>The helicopter HUD's map, attacker arrows and health displays.</summary>
public class CopterHudWidgetsTests : ClientWorld
{
    public CopterHudWidgetsTests() : base(0.05f) => VehShip.GlobalPlayer = null;

    public override void Dispose()
    {
        VehShip.GlobalPlayer = null;
        base.Dispose();
    }

    [Theory]
    [InlineData(1000f, -500f, 50f, -25f)]
    [InlineData(3000f, 0f, 100f, 0f)]          // beyond the area: at the right edge
    [InlineData(-9000f, 9000f, -100f, 100f)]   // a corner
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_world_point_lands_on_its_share_of_the_map_and_sticks_to_the_edge_outside_it(float x, float z, float mapX, float mapY)
    {
        // The point's share of the world size is scaled to the map: 1000 / 4000 × 200 = 50.
        // Results stop at half the map, so 3000 would give 150 but lands on 100. The height of the
        // point plays no part.
        var p = CopterPlayerMarker.MapPosition(new Vector3(x, 50f, z), 200f, 200f, 4000f, Vector2.Zero);
        Assert.Equal(new Vector2(mapX, mapY), p);
        // The offset is added after the clamp, so a point stuck at 100 moves on to 103.
        Assert.Equal(new Vector2(mapX + 3, mapY - 4), CopterPlayerMarker.MapPosition(new Vector3(x, 0, z), 200f, 200f, 4000f, new Vector2(3, -4)));
    }

    /// <summary>
    /// The turn is 90 minus the heading and is not wrapped, so 270 gives -180 rather than 180.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f)]      // east: the east-pointing arrow stays
    [InlineData(0f, 90f)]      // north: a quarter turn counter-clockwise
    [InlineData(180f, -90f)]
    [InlineData(270f, -180f)]
    public void The_heading_arrow_turns_against_the_heading_from_the_east(float heading, float turn) =>
        Assert.Equal(turn, CopterPlayerMarker.ArrowAngle(heading));

    [Fact]
    public void An_enemy_out_of_sight_blinks_for_about_a_quarter_of_each_period()
    {
        int lit = 0, samples = 3600;
        // One period at rate 3.5 lasts 2π / 3.5, about 1.8 s. Samples spread evenly over it turn
        // the lit share into a plain count: 0.21 to 0.25 means 756 to 900 of 3600.
        float period = 2f * MathF.PI / 3.5f;
        for (int i = 0; i < samples; i++)
            if (CopterTargetsMarker.Blink(0f, period * i / samples, 3.5f, 4f, -3f) > 0f)
                lit++;
        Assert.InRange(lit / (float)samples, 0.21f, 0.25f);
    }

    /// <summary>
    /// Any one of the three conditions is enough for the exact position; the first row meets none
    /// of them.
    /// </summary>
    [Theory]
    [InlineData(false, false, RoundType.KR_DEATHMATCH, false)]
    [InlineData(true, false, RoundType.KR_DEATHMATCH, true)]
    [InlineData(false, true, RoundType.KR_DEATHMATCH, true)]
    [InlineData(false, false, RoundType.KR_SURVIVAL, true)]
    public void Targets_are_drawn_where_they_are_when_visible_allied_or_in_survival(bool visible, bool ally, RoundType round, bool precise) =>
        Assert.Equal(precise, CopterTargetsMarker.Precise(visible, ally, round));

    [Fact]
    public void The_map_registry_lets_later_entries_win_and_gives_unknown_scenes_the_default()
    {
        var registry = new CopterRadarRegistry([new SceneToMap("A", 100f), new SceneToMap("B", 200f), new SceneToMap("A", 300f)]);
        Assert.Equal(300f, registry.GetPreset("A").MapSize);
        // An unknown name yields the shared default instance, so callers get a usable preset and
        // not null.
        Assert.Same(registry.Default, registry.GetPreset("missing"));
        var levels = CopterRadarRegistry.FromLevels();
        // The expected size is 128 × 80 = 10240 passed through the world scale, so the test
        // follows a change of that scale.
        Assert.Equal(Velkars.Content.WorldScale.Of(128 * 80f), levels.GetPreset("02_Coast").MapSize);
        Assert.NotNull(levels.GetPreset("02_Coast").Sprite);
        Assert.NotSame(levels.Default, levels.GetPreset(Velkars.Common.Utilities.TrainingLevelName));
    }

    [Fact]
    public void Three_hits_of_a_twentieth_of_the_health_from_one_attacker_register_it_then_light_half_then_full()
    {
        var owner = new GameObject("Me");
        var health = owner.AddComponent<FireableObjects>();
        // Damage is weighed against the maximum health: with 1000, a hit of 50 is the twentieth
        // the test is about.
        health.MaxHealth = 1000f;
        var vehicle = owner.AddComponent<VehShip>();
        vehicle._fireable = health;
        VehShip.GlobalPlayer = vehicle;
        var container = owner.AddComponent<DamagerInfoContainer>();
        container._owner = vehicle;
        var attacker = new GameObject("Attacker");
        Host.Frames(1);

        // The first hit only announces the attacker, which enters the list on the next frame with
        // intensity 0. Each later hit of 50 adds 0.5 at once, giving 0.5 and then 1.
        container.RegisterDamage(attacker, 50f, "gun");
        Assert.Empty(container.damagerInfos);
        Host.Frames(1);
        Assert.Equal(0f, Assert.Single(container.damagerInfos).recentDamage);
        container.RegisterDamage(attacker, 50f, "gun");
        Assert.Equal(0.5f, container.damagerInfos[0].recentDamage, 4);
        container.RegisterDamage(attacker, 50f, "gun");
        Assert.Equal(1f, container.damagerInfos[0].recentDamage, 4);

        // The intensity holds 2 s, then fades.
        Host.RunFor(1.9f);
        Assert.Equal(1f, container.damagerInfos[0].recentDamage, 4);
        // About 2.9 s have now passed, so the fade has run for some 0.9 s. The wide range only
        // asks that it is under way and not finished.
        Host.RunFor(1f);
        Assert.InRange(container.damagerInfos[0].recentDamage, 0.3f, 0.95f);

        container.RegisterDamage(null, 50f, "gun");                 // no attacker: ignored
        // With no local player, the container's owner no longer matches it and its damage must not
        // count.
        VehShip.GlobalPlayer = null;
        container.RegisterDamage(new GameObject("Other"), 50f, "gun");   // not the local helicopter's: ignored
        Assert.Single(container._allDamagers);

        VehShip.GlobalPlayer = vehicle;
        // A destroyed attacker has to leave the list on the next frame, or an arrow would go on
        // following a dead object.
        EngineObject.DestroyImmediate(attacker);
        Host.Frames(1);
        Assert.Empty(container.damagerInfos);
    }

    [Theory]
    [InlineData(0.5f, 2f, 0.1f, 0.5f, 1.9f)]     // held while the timer runs
    [InlineData(0.5f, 0f, 0.1f, 0.45f, 0f)]      // then falls by the frame's share
    [InlineData(0.1f, 0f, 0.1f, 0f, 0f)]         // at the floor: gone
    public void An_intensity_holds_then_fades_and_drops_to_nothing_at_a_tenth(float recent, float timer, float dt, float after, float timerAfter)
    {
        // The new pair is returned and nothing is stored. While the timer is above 0 only the
        // timer runs down, 2 to 1.9; at 0 the intensity falls, 0.5 to 0.45, and an intensity of
        // 0.1 goes straight to 0.
        var (r, t) = DamagerInfoContainer.Fade(recent, timer, dt);
        Assert.Equal(after, r, 4);
        Assert.Equal(timerAfter, t, 4);
    }

    /// <summary>
    /// The intensity passed is 1, so the result is the bare fading factor. The same distance of 5
    /// gives 0 in front but 0.4 behind, where the player cannot see the attacker.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 0f)]          // straight ahead and close: invisible
    [InlineData(25f, 1f, 0.6667f)]    // straight ahead at 25: two thirds
    [InlineData(5f, -1f, 0.4f)]       // close behind
    [InlineData(50f, 1f, 1f)]         // far: the full intensity
    [InlineData(20f, -1f, 1f)]        // behind, beyond 10
    public void An_arrow_fades_for_attackers_close_in_front(float distance, float facing, float alpha) =>
        Assert.Equal(alpha, CopterDamageDir.Alpha(1f, distance, facing), 3);

    /// <summary>
    /// Signs are dropped because straight behind may come out as 180 or -180; the next test fixes
    /// the signs. The height of 3 must be ignored: if it counted, the row straight ahead would give
    /// about 72 degrees instead of 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 90f)]    // to the left: counter-clockwise
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    public void World_based_arrows_take_the_signed_angle_from_the_heading(float x, float z, float angle) =>
        Assert.Equal(MathF.Abs(angle), MathF.Abs(CopterDamageDir.WorldAngle(Vector3.UnitZ, new Vector3(x, 3f, z))), 3);

    [Fact]
    public void World_based_arrows_turn_left_for_attackers_on_the_left_and_screen_based_ones_follow_the_direction()
    {
        Assert.Equal(90f, CopterDamageDir.WorldAngle(Vector3.UnitZ, new Vector3(-5f, 0f, 0f)), 3);
        Assert.Equal(-90f, CopterDamageDir.WorldAngle(Vector3.UnitZ, new Vector3(5f, 0f, 0f)), 3);
        Assert.Equal(-90f, CopterDamageDir.ScreenAngle(new Vector2(1f, 0f)), 3);
        Assert.Equal(90f, CopterDamageDir.ScreenAngle(new Vector2(-1f, 0f)), 3);
        Assert.Equal(-180f, CopterDamageDir.ScreenAngle(new Vector2(0f, -1f)), 3);   // sign(0) = +1
        // The point (0.8, 0.5) lies 0.3 to the right of the centre. Its negative depth flips that
        // to the left, and normalising gives (-1, 0).
        Assert.Equal(new Vector2(-1f, 0f), DamagerInfoContainer.ScreenDirection(new Vector3(0.8f, 0.5f, -3f)));   // behind: mirrored
    }

    /// <summary>
    /// Halves round to the even neighbour: 12.5 to 12 and 13.5 to 14. The border is 1 - rate / 0.5
    /// and stops at 0, so a rate of 0.125 gives 0.75, while 0.5 and above give no border.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12, "12%", 0.75f)]
    [InlineData(0.135f, 14, "14%", 0.73f)]
    [InlineData(0.5f, 50, "50%", 0f)]
    [InlineData(0.25f, 25, "25%", 0.5f)]
    [InlineData(0f, 0, "0%", 1f)]
    [InlineData(1f, 100, "100%", 0f)]
    public void Health_reads_as_a_rounded_percentage_and_the_border_darkens_below_half(float rate, int percent, string text, float border)
    {
        Assert.Equal(percent, HealthIndicatorPercent.Percent(rate));
        Assert.Equal(text, HealthIndicatorPercent.Text(percent));
        Assert.Equal(border, HealthIndicator.BorderAlpha(rate, 0.5f), 3);
    }

    /// <summary>
    /// Builds a local player with 100 health and both displays, and wires their parts by hand. The
    /// wiring and GlobalPlayer are in place before the one frame that starts the components.
    /// </summary>
    private (FireableObjects Health, HealthIndicatorPercent Percent, HealthIndicator Border) HealthHud()
    {
        var owner = new GameObject("Me");
        var health = owner.AddComponent<FireableObjects>();
        health.MaxHealth = 100f;
        var vehicle = owner.AddComponent<VehShip>();
        vehicle._fireable = health;
        VehShip.GlobalPlayer = vehicle;
        var plate = new GameObject("Plate");
        var percent = plate.AddComponent<HealthIndicatorPercent>();
        percent._barCurrent = new GameObject("Current").AddComponent<Image>();
        percent._barDelta = new GameObject("Delta").AddComponent<Image>();
        percent._field = new GameObject("Field").AddComponent<Text>();
        percent._field.Value = "100%";
        var borderObject = new GameObject("Border");
        var border = borderObject.AddComponent<HealthIndicator>();
        border._canvasGroup = borderObject.AddComponent<CanvasGroup>();
        border._content = new GameObject("Vignette");
        Host.Frames(1);
        return (health, percent, border);
    }

    [Fact]
    public void A_hit_from_80_to_50_per_cent_moves_the_bar_at_once_and_the_trailing_bar_in_three_seconds()
    {
        var (health, percent, border) = HealthHud();
        health.health = 80f;
        Host.Frames(1);
        Assert.Equal("80%", percent._field!.Value);
        Host.RunFor(2.5f);
        // The trailing bar must have settled here, or the timing of the next hit would start from
        // above 80 %.
        Assert.Equal(0.8f, percent._barDelta!.FillAmount, 3);       // caught up with 80 %
        health.health = 50f;
        Host.Frames(1);
        Assert.Equal(0.5f, percent._barCurrent!.FillAmount, 3);
        Assert.Equal("50%", percent._field.Value);
        Host.RunFor(2.8f);
        // About 2.85 s after the hit the trailing bar is still on its way, and 0.3 s later it has
        // arrived, which brackets the three seconds.
        Assert.True(percent._barDelta.FillAmount > 0.505f, $"trailing bar at {percent._barDelta.FillAmount}");
        Host.RunFor(0.3f);
        Assert.Equal(0.5f, percent._barDelta.FillAmount, 3);
        Assert.False(border._content!.ActiveSelf);                  // half health shows no border
        health.health = 25f;
        // No frame runs after the change, so the border must react to the health change itself.
        // Its alpha is 1 - 0.25 / 0.5 = 0.5.
        Assert.True(border._content.ActiveSelf);
        Assert.Equal(0.5f, border._canvasGroup!.Alpha, 3);
    }

    [Fact]
    public void The_percentage_is_hidden_in_the_training()
    {
        // The mode is made before the displays so that it is already there when the plate starts.
        var mode = new GameObject("Mode").AddComponent<TestMode>();
        mode.Round = RoundType.TUTORIAL;
        var (_, percent, _) = HealthHud();
        Assert.False(percent.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Lets a test choose the round type that GetCurrentMode reports.
    /// </summary>
    private sealed class TestMode : GameMode
    {
        public RoundType Round = RoundType.KR_DEATHMATCH;

        public override RoundType GetCurrentMode() => Round;
    }

    [Fact]
    public void An_enemy_health_bar_follows_its_health_and_hides_while_its_player_is_away()
    {
        var enemy = new GameObject("Enemy");
        var health = enemy.AddComponent<FireableObjects>();
        health.MaxHealth = 200f;
        var marker = enemy.AddComponent<WorldMarker>();
        var monitor = enemy.AddComponent<Velkars.Vehicles.Network.DisconnectStatusMonitor>();
        var bar = enemy.AddComponent<EnemyHealthBar>();
        Host.Frames(1);

        // The marker view makes the indicator later: the bar binds when it appears.
        var indicator = new GameObject("Indicator");
        var slider = indicator.AddComponent<EnemyHealthBarSlider>();
        slider.bar = new GameObject("Fill").AddComponent<Image>();
        slider._container = new GameObject("Container");
        slider.Allowed = true;
        marker.SetIndicator(indicator);
        // No frame runs after SetIndicator, so the bar has to bind during that call.
        Assert.Same(slider, bar._healthSlider);
        health.health = 50f;
        // 50 of 200 health is a quarter.
        Assert.Equal(0.25f, slider.Percent, 3);

        Assert.True(slider._container.ActiveSelf);
        // Connection changes are given a frame before the check, while clearing Allowed below must
        // act at once.
        SetDisconnected(monitor, true);
        Host.Frames(1);
        Assert.False(slider._container.ActiveSelf);
        SetDisconnected(monitor, false);
        Host.Frames(1);
        Assert.True(slider._container.ActiveSelf);
        slider.Allowed = false;                                     // an ally's marker carries no bar
        Assert.False(slider._container.ActiveSelf);
    }

    /// <summary>
    /// The flag is private, so it is set by reflection. The field name is a plain string: after a
    /// rename GetField returns null and the call throws, with no warning from the compiler.
    /// </summary>
    private static void SetDisconnected(Velkars.Vehicles.Network.DisconnectStatusMonitor monitor, bool value) =>
        typeof(Velkars.Vehicles.Network.DisconnectStatusMonitor).GetField("_isDisconnected",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(monitor, value);
}

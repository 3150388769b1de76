/*
 * Tests the aircraft HUD's instruments without a vehicle. Text and gauge rules are called
 * directly, while the panel tests open the real battle canvas, bind a FakeReader to its HUD and
 * change that reader between frames. The panel picks up a changed property on a later frame; hits
 * and the out-of-map state are instead pushed in through the HUD's own members. HudWorld supplies
 * the screen, the services and the 0.02 s frame that the timed checks count on.
 */
using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Hud.Instruments;
using Velkars.UI;

namespace Velkars.Tests.Hud;

/// <summary>Vehicle state as the instruments read it, set by the test.</summary>
public sealed class FakeReader : IAircraftHudReader
{
    public float PrimaryOverheat { get; set; }
    public bool PrimaryOverheatLocked { get; set; }
    public float ForwardSpeed { get; set; }
    public float ForsageSpeed { get; set; }
    public bool HasSightTarget { get; set; }
    public float SpecialWeaponReadyProcent { get; set; }
    public Vector3? SpecialAimPoint { get; set; }
    public Vector2 ControlOrient { get; set; }
    public int SecondaryAmmo { get; set; }
    /// <summary>
    /// Reload values are shares of a finished reload, so the default of 1 means ready to fire.
    /// </summary>
    public float SecondaryReloading { get; set; } = 1f;
    public int HeatTrapCount { get; set; }
    public float HeatTrapProcent { get; set; } = 1f;
    /// <summary>
    /// Null by default; the laser test gives it a charge before it asks for the gauge.
    /// </summary>
    public float? LaserCharge { get; set; }
    public (bool Active, int Distance) MissileAlert { get; set; }
}

public class InstrumentTextTests
{
    private static readonly ILocalization Texts = new BuiltInLocalization();

    /// <summary>
    /// Up to and including 20 the prompt replaces the figure. Above that the altitude times 1.5 is
    /// rounded to even: 23 gives 34.5 and shows 34, where rounding halves up would show 35.
    /// </summary>
    [Theory]
    [InlineData(20f, "PULL UP!")]
    [InlineData(-5f, "PULL UP!")]
    [InlineData(21f, "<color=\"#75eb60\">ALT</color>\n32 M")]     // 31.5 goes to even
    [InlineData(23f, "<color=\"#75eb60\">ALT</color>\n34 M")]     // 34.5 goes to even
    [InlineData(150f, "<color=\"#75eb60\">ALT</color>\n225 M")]
    public void Altitude_shows_the_climb_prompt_when_low_and_one_and_a_half_times_the_figure_otherwise(float altitude, string text) =>
        Assert.Equal(text, HudTexts.Height(altitude, Texts));

    [Fact]
    public void Speed_missile_and_out_of_map_texts()
    {
        Assert.Equal("636 KM/H", HudTexts.Speed(636));
        Assert.Equal("Missile 499m", HudTexts.Missile(499, Texts));
        // 4.5 shows as 5, so the half second is not lost as rounding to even would lose it.
        Assert.Equal("Return to the battle area! 5 s", HudTexts.OutOfMap(4.5f, Texts));
    }

    /// <summary>
    /// Charges between the stops go to the nearest one: 0.5 is closer to 0.4 and 0.6 is closer to
    /// 0.7. Empty stays 0 and is not lifted to the lowest stop of 0.1, and 1.2 passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0.6f, 0.7f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1.2f)]
    public void The_laser_gauge_moves_in_steps(float charge, float shown)
    {
        var gauge = new ImgFillDiscreter();
        foreach (float f in new[] { 0.1f, 0.4f, 0.7f, 1f })
            gauge._segments.Add(new ImgFillDiscreter.Segment { _fillAmountToShow = f });
        // The ranges are worked out from the segments, so this must come after they are added and
        // before the first lookup.
        gauge.ComputeRanges();
        Assert.Equal(shown, gauge.GetSegmentByFillValue(charge));
    }
}

public class InstrumentPanelTests : HudWorld
{
    private static readonly Color Red = new(0.97f, 0.227f, 0.282f, 1f);

    /// <summary>
    /// Opening the canvas already runs a frame, and the reader is bound after it. A test therefore
    /// runs at least one more frame before it reads what the panel shows. The reader is handed back
    /// so that a test can change it while bound.
    /// </summary>
    private (UiPlayerAcircrafthud Hud, FakeReader State) Panel(FakeReader? state = null)
    {
        var battleUi = OpenBattleCanvas();
        var hud = battleUi.AircraftHud!;
        state ??= new FakeReader();
        hud.Bind(state);
        return (hud, state);
    }

    /// <summary>
    /// The values in each row are passed by position, so their order must match the parameters of
    /// the test that names this property.
    /// </summary>
    public static TheoryData<int, float, int, float, string, string, bool, bool> Counters => new()
    {
        // missiles, reload, flares, flare reload → missile text, flare text, missile count red, missile faded
        { 4, 1f, 6, 1f, "4", "6", false, false },
        { 0, 1f, 3, 1f, "0", "3", true, false },     // none left from the start: "0" is written and the count turns red
        { 2, 0.4f, 0, 0.2f, "2", "0", false, true }, // reloading: faded, not red
        { 0, 0.5f, 0, 1f, "0", "0", false, true },   // empty and reloading: faded wins over red
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void The_counters_show_the_counts_in_the_colours_of_their_state(int missiles, float reload, int flares, float flareReload,
        string missileText, string flareText, bool missileRed, bool missileFaded)
    {
        var (hud, state) = Panel(new FakeReader
        {
            SecondaryAmmo = missiles, SecondaryReloading = reload, HeatTrapCount = flares, HeatTrapProcent = flareReload,
        });
        Host.Frames(3);
        var missile = hud.MissilesReloading!;
        Assert.Equal(missileText, missile.ReloadingTextTitle!.Value);
        Assert.Equal(flareText, hud.AbilityReloading!.ReloadingTextTitle!.Value);
        Assert.Equal(reload, missile.ReloadingImageFilled!.FillAmount);
        Color text = missile.ReloadingTextTitle.Color;
        // The empty count uses pure red, not the softer Red that the crosshair takes on a target.
        Assert.Equal(missileRed, text.R == 1f && text.G == 0f && text.B == 0f);
        Assert.Equal(missileFaded ? 0.3f : 1f, text.A, 3);
        Assert.Equal(missileFaded ? 0.3f : 1f, missile.ReloadingImageFilled.Color.A, 3);
        Assert.Equal(missiles, hud.AmmoCount);
        _ = state;
    }

    [Fact]
    public void A_count_text_is_rewritten_only_when_the_count_changes()
    {
        var (hud, state) = Panel(new FakeReader { SecondaryAmmo = 2 });
        Host.Frames(1);
        var text = hud.MissilesReloading!.ReloadingTextTitle!;
        // A foreign text is planted to catch a rewrite: it survives a frame with the same count
        // and gives way once the count drops to 1.
        text.Value = "x";
        Host.Frames(1);
        Assert.Equal("x", text.Value);
        state.SecondaryAmmo = 1;
        Host.Frames(1);
        Assert.Equal("1", text.Value);
    }

    [Fact]
    public void The_crosshair_turns_red_on_a_sight_target_and_the_overheat_text_shows_from_the_lock_until_cool()
    {
        var (hud, state) = Panel();
        Host.Frames(1);
        Color normal = hud.Crosshair!.Color;
        state.HasSightTarget = true;
        Host.Frames(1);
        Assert.Equal(Red, hud.Crosshair.Color);

        state.PrimaryOverheat = 0.6f;
        Host.Frames(1);
        Assert.True(hud.Overheat!.GameObject.ActiveSelf);
        Assert.Equal(0.6f, hud.Overheat.FillAmount);
        Assert.False(hud.OverheatText!.GameObject.ActiveSelf);
        state.PrimaryOverheatLocked = true;
        Host.Frames(1);
        Assert.True(hud.OverheatText.GameObject.ActiveSelf);
        // Releasing the lock is not enough to hide the text. It stays at 0.2 and goes only when
        // the overheat reaches 0, so it does not flicker while the gun cools.
        state.PrimaryOverheatLocked = false;
        state.PrimaryOverheat = 0.2f;
        Host.Frames(1);
        Assert.True(hud.OverheatText.GameObject.ActiveSelf);
        state.PrimaryOverheat = 0f;
        state.HasSightTarget = false;
        Host.Frames(1);
        Assert.False(hud.OverheatText.GameObject.ActiveSelf);
        Assert.False(hud.Overheat.GameObject.ActiveSelf);
        Assert.Equal(normal, hud.Crosshair.Color);
    }

    [Fact]
    public void The_crosshair_widens_with_overheat_and_afterburner()
    {
        var (hud, state) = Panel(new FakeReader { PrimaryOverheat = 0.5f, ForsageSpeed = 1f });
        // The scale eases towards its target, so the test waits until it has settled. Each input
        // adds half its effect here, and the spread widens the crosshair by half of itself.
        Host.RunFor(3f);
        // target spread 0.5 + 0.5 = 1: scale 1.5
        Assert.Equal(1.5f, hud.Crosshair!.Transform.LocalScale.X, 2);
        _ = state;
    }

    [Fact]
    public void A_hit_flashes_for_half_a_second_shrinking_to_its_own_size()
    {
        var (hud, _) = Panel();
        Host.Frames(1);
        hud.OnHitTarget();
        Host.Frames(1);
        Assert.Equal(1f, hud.HitEffect!.Color.A, 3);
        // One frame of 0.02 s is 4 % of the half second, so 96 % of the flash remains and the
        // scale is 2 × 0.96 = 1.92. It stops shrinking at 1.
        Assert.Equal(2f * 0.96f, hud.HitEffect.Transform.LocalScale.X, 3);
        Host.RunFor(0.6f);
        Assert.True(hud.HitLightning <= 0f);
        Assert.Equal(1f, hud.HitEffect.Transform.LocalScale.X, 3);
        Assert.True(hud.HitEffect.Color.A <= 0f);
    }

    /// <summary>
    /// The danger colour depends on distance alone and needs less than 500. The hint also needs a
    /// flare in stock and a finished reload; the last row has both, so only its distance of 500
    /// holds the hint back.
    /// </summary>
    [Theory]
    [InlineData(499, 1, 1f, true, true)]
    [InlineData(499, 0, 1f, false, true)]    // no flare left: no hint, still the danger colour
    [InlineData(499, 2, 0.5f, false, true)]  // flares reloading: no hint
    [InlineData(500, 2, 1f, false, false)]
    public void A_close_missile_shows_the_danger_colour_and_the_flare_hint_when_a_flare_is_ready(int distance, int flares,
        float flareReload, bool hint, bool dangerColour)
    {
        var (hud, _) = Panel(new FakeReader { MissileAlert = (true, distance), HeatTrapCount = flares, HeatTrapProcent = flareReload });
        Host.Frames(1);
        var warning = hud._missileWarning!;
        Assert.True(warning.GameObject.ActiveSelf);
        Assert.Equal("Missile " + distance + "m", warning._missileWarningText!.Value);
        Assert.Equal(hint, hud._dangerAlerts.Single().ActiveSelf);
        Color32 expected = dangerColour ? warning._dangerTextColor : warning._originTextColor;
        Assert.Equal((Color)expected, warning._missileWarningText.Color);
    }

    [Fact]
    public void The_out_of_map_countdown_shows_while_the_vehicle_is_outside()
    {
        var (hud, _) = Panel();
        Host.Frames(1);
        Assert.False(hud._outWarning!.GameObject.ActiveSelf);
        hud.OutOfMapWarning = true;
        hud.UpdateOutOfMapWarning(4.5f);
        Host.Frames(1);
        Assert.True(hud._outWarning.GameObject.ActiveSelf);
        Assert.Equal("Return to the battle area! 5 s", hud._outWarning._warningText!.Value);
        // Clearing the flag must hide the warning at once, as no frame runs before the check.
        hud.OutOfMapWarning = false;
        Assert.False(hud._outWarning.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_laser_as_secondary_weapon_shows_its_gauge_and_the_infinity_icon()
    {
        var (hud, _) = Panel(new FakeReader { LaserCharge = 0.6f });
        // The reader was bound after the canvas opened, so the laser display is asked for
        // explicitly.
        hud.TryShowLaserInfo();
        Host.Frames(1);
        Assert.True(hud._laserChargerUI!.GameObject.ActiveSelf);
        Assert.True(hud.MissilesReloading!._infinityIcon!.GameObject.ActiveSelf);
        Assert.False(hud.MissilesReloading.ReloadingTextTitle!.GameObject.ActiveSelf);
        // A charge of 0.6 shows as 0.75 here and not as 0.7, because the panel's gauge has other
        // stops than the one built in the gauge test.
        Assert.Equal(0.75f, hud._laserChargerUI.GetComponent<Image>()!.FillAmount);
    }
}

/*
 * Checks that the black and damage overlays of CameraBright fade in real time, whatever the game's
 * time scale. Each test builds an overlay on a new canvas, advances the host in 0.05 s steps and
 * reads the alphas and the active state of the images. The time scale is static state that both
 * tests change, so Dispose sets it back to 1 before the base world is torn down.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Tests.App;
using Velkars.Vehicles.Cameras;

namespace Velkars.Tests.Vehicles.Cameras;

public class CameraBrightTests : ClientWorld
{
    public CameraBrightTests() : base(0.05f) { }

    private static CameraBright Overlay() => CameraBright.Create(UIFactory.CreateCanvas("Hud").Transform);

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// With the time scale at 0, scaled time stands still, so a fade driven by it would stay at 1.
    /// One 0.05 s step gives 0.95, and 0.5 s more gives 0.45. The last 0.5 s would pass zero, so
    /// the value stops at exactly 0 and the image is switched off.
    /// </summary>
    [Fact]
    public void The_battle_opens_from_black_which_clears_at_one_per_real_second_even_while_paused()
    {
        var bright = Overlay();
        Time.TimeScale = 0f;
        Host.Step();
        Assert.Same(bright, CameraBright.instance);
        Assert.Equal(0.95f, bright.GetBright(), 4);
        Assert.True(bright._blackImg!.GameObject.ActiveSelf);
        Assert.Equal(0.95f, bright._blackImg.Color.A, 4);
        Host.RunFor(0.5f);
        Assert.Equal(0.45f, bright.KR_GetBright(), 3);
        Host.RunFor(0.5f);
        Assert.Equal(0f, bright.GetBright());
        Assert.False(bright._blackImg.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_damage_overlay_falls_to_its_floor_and_everything_clears_two_real_seconds_after_the_last_flash()
    {
        var bright = Overlay();
        Host.Step();
        Time.TimeScale = 0.1f;
        bright.KR_SetDamageMin(0.3f);
        bright.KR_SetDamage(1f);
        bright.KR_SetBright(1f, 0.5f);
        Host.Step();
        // The damage alpha falls by 5 per real second: one 0.05 s step takes 0.25 off the starting
        // 1. At that rate it reaches the floor of 0.3 well within the next half second.
        Assert.Equal(0.75f, bright._damageAlpha, 4);
        Assert.True(bright._damageImg!.GameObject.ActiveSelf);
        Host.RunFor(0.5f);
        Assert.Equal(0.3f, bright._damageAlpha, 4);
        Assert.Equal(0.5f, bright.GetBright(), 4);

        Host.RunFor(1.0f);             // 1.55 s real: a new flash restarts the timer
        bright.KR_SetBright(1f, 0.5f);
        Host.RunFor(1.0f);             // 2.55 s after the first flash, 1 s after the second
        Assert.True(bright.ResetPending);
        Assert.Equal(0.5f, bright.GetBright(), 4);
        Host.RunFor(1.05f);            // 2 s after the second flash
        Assert.False(bright.ResetPending);
        Assert.Equal(0f, bright.GetBright());
        Assert.Equal(0f, bright._brightAlphaDest);
        Assert.Equal(0f, bright._damageAlpha);
        Assert.False(bright._blackImg!.GameObject.ActiveSelf);
        Assert.False(bright._damageImg.GameObject.ActiveSelf);
    }
}

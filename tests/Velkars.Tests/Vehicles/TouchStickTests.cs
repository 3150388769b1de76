/*
 * Checks the touch controls from their arithmetic up to what the HUD draws. The stick tests pass
 * hand-made touches straight to StickControl.Step on an 800×600 screen, while the joystick test
 * holds keys on an input source and lets Host.Step run the frames. A stick remembers its finger
 * between steps, so each sequence has to run Began, then Moved or Stationary, then Ended with the
 * same id. The remaining tests call static helpers or press the afterburner button directly.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles;

public class TouchStickTests : VehicleWorld
{
    /// <summary>
    /// The delta is not worked out from earlier positions: a Moved touch reports zero motion unless
    /// the caller passes one, which matters only where slide mode reads it.
    /// </summary>
    private static Touch T(int id, float x, float y, TouchPhase phase, Vector2 delta = default, float dt = 0.02f) =>
        new(id, new Vector2(x, y), new Vector2(x, y), delta, dt, 1, phase, false);

    [Fact]
    public void The_region_uses_the_anchor_maximum_as_size()
    {
        // The size is the anchor maximum times the screen, not maximum minus minimum: x starts at
        // 0.5 × 800 = 400 and the width is 1 × 800, so the region runs on to 1200, past the right
        // edge.
        var r = StickControl.Region(new Vector2(0.5f, 0), new Vector2(1, 1), 800, 600);
        Assert.Equal(400, r.X);
        Assert.Equal(800, r.Width);
        Assert.True(r.Contains(new Vector2(799, 10)));
        Assert.False(r.Contains(new Vector2(399, 10)));
    }

    [Theory]
    [InlineData(10f, 0f, 12f, 100f, 0f, 0f)]    // inside the dead zone
    [InlineData(200f, 0f, 12f, 100f, 1f, 0f)]   // twice the travel: unit length
    [InlineData(0f, 50f, 12f, 100f, 0f, 0.5f)]
    [InlineData(30f, 40f, 0f, 0f, 0f, 0f)]      // no travel
    public void Stick_mode_value(float dx, float dy, float dead, float travel, float vx, float vy)
    {
        // The finger's offset from its start is divided by the travel and limited to length 1: 50
        // / 100 gives 0.5, 200 / 100 gives 1. A travel of zero must give zero, not a division by
        // zero.
        var v = StickControl.StickValue(new Vector2(100 + dx, 100 + dy), new Vector2(100, 100), travel, dead);
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
    }

    [Fact]
    public void The_slide_smoothing_damps_a_first_fast_swipe_and_resets_at_rest()
    {
        float p = 0;
        float first = StickControl.SmoothingModifier(10f, ref p, 1f);
        // p = 0.01: (0.01 + 9.99 / (999 + 1)) / 10
        Assert.Equal((0.01f + 9.99f / 1000f) / 10f, first, 5);
        // The call leaves its input in p, so the same speed again compares equal and gets the full
        // factor 1.
        Assert.Equal(10f, p);
        Assert.Equal(1f, StickControl.SmoothingModifier(10f, ref p, 1f), 5); // steady motion passes
        // Zero input returns 1 instead of dividing by zero, and clears p so that the next swipe is
        // damped afresh.
        Assert.Equal(1f, StickControl.SmoothingModifier(0f, ref p, 1f));
        Assert.Equal(0f, p);
        Assert.Equal(1f, StickControl.DpiModifier(0));
        Assert.Equal(0.5f, StickControl.DpiModifier(300));
    }

    [Fact]
    public void A_stick_claims_a_touch_in_its_region_and_lets_go_when_it_ends()
    {
        var stick = new GameObject("stick").AddComponent<StickControl>();
        stick.AnchorMin = Vector2.Zero;
        stick.AnchorMax = new Vector2(0.5f, 1f);
        stick._deadZone = 5;
        stick._absoluteMaxStickTravel = 100;

        stick.Step([T(3, 600, 100, TouchPhase.Began)], 800, 600, 0.02f);
        // -1 means that no finger is held.
        Assert.Equal(-1, stick._touchId); // outside the left half
        stick.Step([T(4, 100, 100, TouchPhase.Began)], 800, 600, 0.02f);
        Assert.Equal(4, stick._touchId);
        stick.Step([T(4, 150, 100, TouchPhase.Moved)], 800, 600, 0.02f);
        // 50 pixels from the start over a travel of 100.
        Assert.Equal(new Vector2(0.5f, 0), stick.ControlValue);
        Assert.True(stick.ShowsStick);
        stick.Step([T(4, 150, 100, TouchPhase.Stationary)], 800, 600, 0.02f);
        Assert.Equal(new Vector2(0.5f, 0), stick.ControlValue); // stick mode keeps the value
        stick.Step([T(4, 150, 100, TouchPhase.Ended)], 800, 600, 0.02f);
        Assert.Equal(-1, stick._touchId);
        Assert.Equal(Vector2.Zero, stick.ControlValue);

        // Slide mode takes its value from the motion per time, not from the distance to the start,
        // so a resting finger gives zero where stick mode would hold its value.
        stick._slideMode = true;
        stick.Step([T(5, 100, 100, TouchPhase.Began)], 800, 600, 0.02f);
        stick.Step([T(5, 120, 100, TouchPhase.Moved, new Vector2(20, 0), 0f)], 800, 600, 0.02f);
        Assert.Equal(Vector2.Zero, stick.ControlValue); // no time delta
        stick.Step([T(5, 140, 100, TouchPhase.Moved, new Vector2(20, 0))], 800, 600, 0.02f);
        Assert.True(stick.ControlValue.X > 0);
        Assert.False(stick.ShowsStick);
        stick.Step([T(5, 140, 100, TouchPhase.Stationary)], 800, 600, 0.02f);
        Assert.Equal(Vector2.Zero, stick.ControlValue);
    }

    [Fact]
    public void The_hud_sticks_draw_base_and_knob_under_the_claimed_finger_and_only_while_shown()
    {
        var canvas = Velkars.Engine.UI.Controls.UIFactory.CreateCanvas("hud");
        var hub = TouchSticksHud.Create(canvas.Transform);
        Host.Step(0.02f);
        var left = hub._left!;
        var socle = left._socle!;
        var knob = left._stick!;
        Assert.False(socle.ActiveSelf);
        // Read from the stick, so the expected positions follow whatever travel the HUD sets.
        float travel = left._absoluteMaxStickTravel;
        Assert.True(travel > 0);

        left.Step([T(2, 100, 120, TouchPhase.Began)], 800, 600, 0.02f);
        left.Step([T(2, 100 + 3 * travel, 120, TouchPhase.Moved)], 800, 600, 0.02f);
        Assert.True(socle.ActiveSelf && knob.ActiveSelf);
        // The base stays where the finger went down; only the knob follows it.
        Assert.Equal(new Vector3(100, 120, 0), socle.Transform.Position);
        Assert.Equal(new Vector3(100 + travel, 120, 0), knob.Transform.Position); // clamped to the travel
        Assert.False(hub._right!._socle!.ActiveSelf); // the other stick has no finger

        // Hiding affects the drawing alone: the finger stays claimed and still steers.
        hub.SticksVisible = false; // the keyboard and mouse fly the plane
        left.Step([T(2, 100 + travel, 120, TouchPhase.Moved)], 800, 600, 0.02f);
        Assert.False(socle.ActiveSelf);
        Assert.Equal(1f, left.ControlValue.X, 4); // values still flow

        hub.SticksVisible = true;
        hub.IsEnabled = false; // drawing switched off by the HUD
        left.Step([T(2, 100 + travel, 120, TouchPhase.Moved)], 800, 600, 0.02f);
        Assert.False(socle.ActiveSelf);
        // Switched on again before the finger lifts, so the last check proves that the release
        // hides the images.
        hub.IsEnabled = true;
        left.Step([T(2, 100 + travel, 120, TouchPhase.Ended)], 800, 600, 0.02f);
        Assert.False(socle.ActiveSelf || knob.ActiveSelf);
    }

    [Theory]
    [InlineData(0.3f, 0.9f, 0f, 0.9487f)]
    [InlineData(0.6f, 0.8f, 0.7071f, 0.7071f)]
    [InlineData(0.38268343f, 0.92387953f, 0f, 1f)] // exactly between up and up-right: up comes first
    [InlineData(0f, 0f, 0f, 0f)]
    public void Eight_way_snap_keeps_the_length(float x, float y, float sx, float sy)
    {
        // The length is kept and the angle goes to the nearest 45° step: (0.6, 0.8) lies 53° above
        // the x axis, so it snaps to 45° with length 1.
        var v = SimpleJoystick.Snap(new Vector2(x, y));
        Assert.Equal(sx, v.X, 3);
        Assert.Equal(sy, v.Y, 3);
    }

    [Fact]
    public void The_simple_joystick_writes_the_virtual_axes_and_the_right_arrow_wins()
    {
        var src = InputSystem.Current.AddSource("joystick test");
        try
        {
            new GameObject("joystick").AddComponent<SimpleJoystick>();
            src.SetKey(KeyCode.LeftArrow, true);
            src.SetKey(KeyCode.RightArrow, true);
            src.SetKey(KeyCode.UpArrow, true);
            Host.Step(0.02f);
            Host.Step(0.02f);
            // With both arrows held the result is 1, neither -1 nor a cancelled 0.
            Assert.Equal(1f, VirtualInput.FindAxis("Horizontal")!.Value, 3);
            Assert.Equal(1f, VirtualInput.FindAxis("Vertical")!.Value, 3);
        }
        finally
        {
            // The source still holds its keys and the axes are registered statically, so both must
            // go even after a failure, or later tests would see them.
            InputSystem.Current.Remove(src);
            VirtualInput.UnregisterAxis("Horizontal");
            VirtualInput.UnregisterAxis("Vertical");
        }
    }

    [Fact]
    public void The_afterburner_button_toggles_between_the_two_stages()
    {
        var hub = new GameObject("hub").AddComponent<InputHandler>();
        // A new handler starts at stage 1, so the first press switches to 0, without waiting for a
        // frame.
        hub.OnChangeForsageSpeed();
        Assert.Equal(0, hub.ForsageStage);
        hub.OnChangeForsageSpeed();
        Assert.Equal(1, hub.ForsageStage);
    }
}

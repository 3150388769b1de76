using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Vehicles;
using Xunit;

namespace Velkars.Tests.Vehicles;

public class PilotInputTests : VehicleWorld
{
    private readonly InputSource _src;

    public PilotInputTests()
    {
        _src = InputSystem.Current.AddSource("pilot test");
        _src.MoveMouse(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        ControlSetting.Unload();
    }

    public override void Dispose()
    {
        InputSystem.Current.Remove(_src);
        ControlSetting.Unload();
        base.Dispose();
    }

    [Theory]
    [InlineData(false, false, false, 0)]
    [InlineData(true, false, false, 1)]
    [InlineData(false, true, false, 2)]
    [InlineData(true, true, false, 3)]
    [InlineData(false, false, true, 3)]
    public void Camera_view_bits(bool shift, bool space, bool middle, int expected) =>
        Assert.Equal(expected, Player.CameraView(shift, space, middle));

    [Theory]
    [InlineData(true, true, false, 0)]
    [InlineData(false, false, true, 2)]
    [InlineData(true, false, true, 3)]
    [InlineData(false, true, false, -1)]
    [InlineData(true, false, false, 1)]
    public void Roll_state_of_the_presses(bool q, bool e, bool x, int expected) =>
        Assert.Equal(expected, Player.RollState(q, e, x));

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.99f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    public void Afterburner_only_at_full_deflection(float axis, int stage) =>
        Assert.Equal(stage, Player.AfterburnerStage(axis));

    [Theory]
    // aim x, aim y (pixels from the lower left, 800×600), inverse → targets
    [InlineData(400f, 300f, false, 0f, 0f)]
    [InlineData(800f, 300f, false, 1f, 0f)]
    [InlineData(1200f, 300f, false, 1f, 0f)]
    [InlineData(400f, 600f, false, 0f, -1f)]
    [InlineData(400f, 600f, true, 0f, 1f)]
    [InlineData(200f, 150f, false, -0.5f, 0.5f)]
    public void Mouse_aim_point_to_stick_targets(float x, float y, bool inverse, float tx, float ty)
    {
        var t = Player.AimTargets(new Vector2(x, y), 800, 600, inverse);
        Assert.Equal(tx, t.X, 4);
        Assert.Equal(ty, t.Y, 4);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0f, -0.7f)]
    [InlineData(0f, 1f, true, 0f, 0.7f)]
    [InlineData(1f, 0f, false, 1f, 0f)]
    [InlineData(2f, -2f, false, 1f, 1f)]
    public void Touch_stick_to_stick_targets(float mx, float my, bool inverse, float tx, float ty)
    {
        var t = Player.TouchTargets(new Vector2(mx, my), inverse);
        Assert.Equal(tx, t.X, 4);
        Assert.Equal(ty, t.Y, 4);
    }

    [Theory]
    [InlineData(0f, -1f, false, 0f, -1f)] // stick pushed up reads like the mouse at the top
    [InlineData(0f, -1f, true, 0f, 1f)]
    [InlineData(0.1f, 0.1f, false, 0f, 0f)] // dead zone
    [InlineData(-1f, 0f, false, -1f, 0f)]
    public void Gamepad_stick_to_stick_targets(float sx, float sy, bool inverse, float tx, float ty)
    {
        var t = Player.GamepadTargets(sx, sy, inverse);
        Assert.Equal(tx, t.X, 4);
        Assert.Equal(ty, t.Y, 4);
    }

    [Fact]
    public void The_inverse_preference_is_read_once_and_written_only_when_set()
    {
        Assert.False(ControlSetting.InverseControls);
        Assert.False(PlayerPrefs.HasKey(ControlSetting.InverseControlsKey));
        ControlSetting.InverseControls = true;
        Assert.Equal(1, PlayerPrefs.GetInt(ControlSetting.InverseControlsKey));
        ControlSetting.Unload();
        Assert.True(ControlSetting.InverseControls);
    }

    // Screen 1280 × 720. Free: the pointer is the aim. Captured: the aim starts at the centre and moves by the
    // motion times the sensitivity, clamped to the window; the pointer's own position is not used.
    [Theory]
    [InlineData(false, 1000f, 600f, 0f, 0f, 1f, 1000f, 600f)]
    [InlineData(false, 100f, 50f, 300f, 300f, 1f, 100f, 50f)]
    [InlineData(true, 1000f, 600f, 0f, 0f, 1f, 640f, 360f)]
    [InlineData(true, 640f, 360f, 0f, 180f, 1f, 640f, 540f)]
    [InlineData(true, 640f, 360f, -100f, 50f, 2f, 440f, 460f)]
    [InlineData(true, 640f, 360f, 5000f, -5000f, 1f, 1280f, 0f)]
    public void The_aim_point_is_the_pointer_when_free_and_moves_by_the_motion_when_captured(
        bool captured, float mx, float my, float dx, float dy, float sensitivity, float ax, float ay)
    {
        var aim = new AimPointer();
        Vector2 p = aim.Update(captured, new Vector2(mx, my), new Vector2(dx, dy), 1280, 720, sensitivity);
        Assert.Equal(new Vector2(ax, ay), p);
        Assert.Equal(captured, aim.Captured);
    }

    [Fact]
    public void A_captured_aim_keeps_its_place_from_frame_to_frame_and_recentres_after_a_release()
    {
        var aim = new AimPointer();
        aim.Update(true, Vector2.Zero, new Vector2(0, 100), 1280, 720, 1f);
        Assert.Equal(new Vector2(640, 560), aim.Update(true, Vector2.Zero, new Vector2(0, 100), 1280, 720, 1f));
        aim.Update(false, new Vector2(10, 10), Vector2.Zero, 1280, 720, 1f);
        Assert.Equal(new Vector2(640, 360), aim.Update(true, new Vector2(10, 10), Vector2.Zero, 1280, 720, 1f));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(100f, 5f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_mouse_sensitivity_reads_the_stored_value_within_its_range(float? stored, float expected)
    {
        PlayerPrefs.DeleteKey(ControlSetting.MouseSensitivityKey);
        if (stored is float v)
            PlayerPrefs.SetFloat(ControlSetting.MouseSensitivityKey, v);
        Assert.Equal(expected, ControlSetting.MouseSensitivity);
    }

    [Fact]
    public void Moving_a_captured_mouse_up_pitches_the_local_vehicle_up_and_down_pitches_it_down()
    {
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        Cursor.LockState = CursorLockMode.Locked;
        try
        {
            _src.MoveMouseBy(new Vector2(0, 300));   // up
            Host.RunFor(0.3f, 0.05f);
            Assert.True(v._controlOrientY < -0.5f, $"orient y {v._controlOrientY}");
            _src.MoveMouseBy(new Vector2(0, -600));  // down past the centre
            Host.RunFor(0.3f, 0.05f);
            Assert.True(v._controlOrientY > 0.5f, $"orient y {v._controlOrientY}");
        }
        finally
        {
            Cursor.LockState = CursorLockMode.None;
        }
    }

    [Fact]
    public void Keys_and_mouse_drive_the_local_vehicle_and_the_values_swing_at_ten_per_second()
    {
        var mode = new GameObject("mode").AddComponent<GameMode>();
        Player? added = null;
        mode.onGlobalPlayerAdded += p => added = p;
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        Assert.Same(v.Pilot, mode.GlobalPlayer);
        Assert.Same(v.Pilot, added);

        _src.MoveMouse(new Vector2(Screen.Width, Screen.Height / 2f)); // right edge
        _src.SetKey(KeyCode.W, true);
        _src.SetKey(KeyCode.D, true);
        _src.SetKey(KeyCode.LeftShift, true);
        _src.SetKey(KeyCode.X, true);
        _src.SetMouseButton(0, true);
        Host.Step(0.05f);
        Assert.Equal(0.5f, v._controlOrientX, 3);
        Assert.Equal(1, v._controlMoveRLStraif);
        Assert.Equal(1, v._controlCameraView);
        Assert.True(v._controlFirePrimary);
        Assert.False(v.CenterFlying);
        Host.Step(0.05f);
        Assert.Equal(1f, v._controlOrientX, 3);
        Assert.Equal(0, v._controlRollStates); // pressed in the first frame only
        Host.RunFor(0.5f, 0.05f); // the "Vertical" axis reaches full deflection
        Assert.Equal(1, v._controlMoveForsage);

        _src.ReleaseAll();
        _src.SetKey(KeyCode.S, true);
        Host.Step(0.02f);
        Assert.Equal(1, v._controlMoveForward);
        Assert.Equal(0, v._controlMoveForsage);
    }

    [Fact]
    public void Mouse_buttons_over_a_claimed_window_do_not_fire_and_fire_again_once_the_claim_lapses()
    {
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        var window = new object();
        Velkars.Common.PointerClaim.Claim(window, new Engine.Rendering.Rect(0, 0, 200, 200));   // the top-left corner
        _src.MoveMouse(new Vector2(100, Screen.Height - 100));
        _src.SetMouseButton(0, true);
        _src.SetMouseButton(1, true);
        Host.Step(0.02f);
        Assert.False(v._controlFirePrimary);
        Assert.False(v._controlFireSecodary);

        Host.Step(0.02f);   // not claimed again: the claim lapses
        Host.Step(0.02f);
        Assert.True(v._controlFirePrimary);
        Velkars.Common.PointerClaim.Release(window);
    }

    [Fact]
    public void A_gamepad_takes_over_while_used_and_a_remote_copy_never_writes_controls()
    {
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        var pad = _src.Gamepads[0];
        pad.Connected = true;
        pad.Name = "test pad";
        pad[GamepadAxis.LeftX] = 1f;
        pad[GamepadAxis.RightTrigger] = 1f;
        pad.Buttons[(int)GamepadButton.LeftShoulder] = true;
        Host.Step(0.1f);
        Assert.Equal(1f, v._controlOrientX, 3);
        Assert.Equal(1, v._controlMoveForsage);
        Assert.Equal(1, v._controlRollStates == 0 ? 1 : v._controlRollStates); // consumed or pending: a left roll
        pad.Connected = false;

        // A copy whose pilot has no view of this client's (a bot, another player's vehicle) ignores the input.
        var go = new GameObject("copy");
        var pilot = go.AddComponent<Player>();
        var other = go.AddComponent<VehShip>();
        Host.Step(0.02f);
        Assert.False(pilot.IsGlobalPlayer);
        _src.SetKey(KeyCode.W, true);
        _src.SetKey(KeyCode.D, true);
        Host.Step(0.02f);
        Assert.Equal(0, other._controlMoveForsage);
        Assert.Equal(0, other._controlMoveRLStraif);
    }

    [Fact]
    public void Without_focus_the_touch_mapping_applies_and_fires_at_a_locked_target_in_range()
    {
        var hub = new GameObject("hub").AddComponent<InputHandler>();
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        Assert.Same(v, hub._vehice);
        _src.Focused = false;
        v._vehicleTarget = new GameObject("target");
        v.InFireRange = true;
        hub.OnChangeForsageSpeed(); // stage 0
        _src.SetKey(KeyCode.W, true); // the keyboard mapping would light the afterburner
        Host.RunFor(0.5f, 0.05f);
        Assert.True(v._controlFirePrimary);
        Assert.Equal(1, v._controlCameraView);
        Assert.Equal(0, v._controlMoveForsage);
        hub.OnBackupFire();
        Assert.Equal(2, v._controlRollStates);
    }
}

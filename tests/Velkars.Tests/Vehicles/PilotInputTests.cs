using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Vehicles;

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

    [Fact]
    public void The_free_pointer_is_the_aim_point_where_the_scene_never_holds_the_pointer()
    {
        var aim = new AimPointer();
        Assert.Equal(new Vector2(1000, 600), aim.Update(new Vector2(1000, 600)));
        Assert.Equal(new Vector2(1000, 600), aim.Position);
    }

    // The marker starts on the nose (heading 30, pitch −10: nose up), then one frame of motion (pixels, up positive)
    // × sensitivity turns it (0.1° a pixel); it stays within 35° of the nose. Expected heading, pitch (pitch
    // positive below the horizon).
    [Theory]
    [InlineData(0f, 0f, 1f, false, 30f, -10f)]          // no motion: dead ahead
    [InlineData(100f, 0f, 1f, false, 40f, -10f)]        // right 100 px: 10° right
    [InlineData(0f, 100f, 1f, false, 30f, -20f)]        // up 100 px: 10° up
    [InlineData(0f, 100f, 1f, true, 30f, 0f)]           // inverted: up lowers it
    [InlineData(-50f, -50f, 2f, false, 20f, 0f)]        // sensitivity 2 doubles the turn
    [InlineData(0f, 1000f, 1f, false, 30f, -45f)]       // far up: clamped 35° off the nose
    [InlineData(0f, 2000f, 5f, false, 30f, -45f)]
    public void Relative_motion_times_the_sensitivity_turns_the_marker_within_the_cone(
        float dx, float dy, float sensitivity, bool inverse, float yaw, float pitch)
    {
        var marker = new AimDirection();
        marker.Update(Vector2.Zero, 1f, false, 30f, -10f);
        marker.Update(new Vector2(dx, dy), sensitivity, inverse, 30f, -10f);
        Assert.Equal(yaw, marker.Yaw, 3);
        Assert.Equal(pitch, marker.Pitch, 3);
        Assert.True(marker.OffNose(30f, -10f) <= AimDirection.MaxOffNose + 0.5f);
    }

    [Theory]
    // marker heading, pitch; nose heading, pitch → stick targets (x right, y positive: nose down)
    [InlineData(30f, -10f, 30f, -10f, 0f, 0f)]          // on the nose: no turn at all
    [InlineData(40f, -10f, 30f, -10f, 0.5f, 0f)]
    [InlineData(30f, -20f, 30f, 350f, 0f, -0.5f)]       // pitch read back in 0..360
    [InlineData(-170f, 0f, 170f, 0f, 1f, 0f)]           // across ±180: the short way round, clamped
    [InlineData(0f, 30f, 0f, 0f, 0f, 1f)]
    public void The_stick_targets_are_the_markers_offset_from_the_nose_and_zero_on_it(
        float yaw, float pitch, float noseYaw, float nosePitch, float x, float y)
    {
        var marker = new AimDirection();
        marker.Place(yaw, pitch);
        var t = marker.Targets(noseYaw, nosePitch);
        Assert.Equal(x, t.X, 3);
        Assert.Equal(y, t.Y, 3);
    }

    [Fact]
    public void A_captured_mouse_moved_up_once_brings_the_nose_onto_the_marker_and_the_climb_then_holds()
    {
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        Cursor.LockState = CursorLockMode.Locked;
        try
        {
            Host.Step(0.02f);   // captured: the marker starts dead ahead
            Assert.Equal(0f, v.Pilot!.Marker.OffNose(v._orient.Y, v._orient.X), 1);
            _src.MoveMouseBy(new Vector2(0, 150));   // up, once: 15° above the nose
            Host.RunFor(4f, 0.02f);
            float pitch = Engine.Maths.Mathf.DeltaAngle(0f, v._orient.X);
            Assert.InRange(pitch, -16.5f, -13.5f);
            Assert.True(v.Pilot.Marker.OffNose(v._orient.Y, v._orient.X) < 1f, "the nose is on the marker");
            Host.RunFor(1f, 0.02f);
            Assert.Equal(pitch, Engine.Maths.Mathf.DeltaAngle(0f, v._orient.X), 0);   // and stays there
            Assert.True(MathF.Abs(v._controlOrientY) < 0.05f, $"stick y {v._controlOrientY}");
        }
        finally
        {
            Cursor.LockState = CursorLockMode.None;
        }
    }

    [Fact]
    public void The_marker_recentres_at_a_respawn_and_when_the_pointer_is_captured_again()
    {
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        Cursor.LockState = CursorLockMode.Locked;
        try
        {
            Host.Step(0.02f);
            _src.MoveMouseBy(new Vector2(200, 0));
            Host.Step(0.02f);
            Assert.True(v.Pilot!.Marker.OffNose(v._orient.Y, v._orient.X) > 15f);
            Cursor.LockState = CursorLockMode.None;     // a screen opens: the marker stays
            Host.Step(0.02f);
            Assert.True(v.Pilot.Marker.OffNose(v._orient.Y, v._orient.X) > 10f);
            Cursor.LockState = CursorLockMode.Locked;   // captured again: dead ahead
            Host.Step(0.02f);
            Assert.True(v.Pilot.Marker.OffNose(v._orient.Y, v._orient.X) < 1f);
            _src.MoveMouseBy(new Vector2(0, -200));
            Host.Step(0.02f);
            Assert.True(v.Pilot.Marker.OffNose(v._orient.Y, v._orient.X) > 15f);
            v.Respawn_MP(new Vector3(0, 400, 0), Quaternion.Identity);
            Host.Step(0.02f);
            Assert.True(v.Pilot.Marker.OffNose(v._orient.Y, v._orient.X) < 1f);
        }
        finally
        {
            Cursor.LockState = CursorLockMode.None;
        }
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
            Host.Step(0.02f);   // the frame of the capture only puts the marker dead ahead (the pointer jumps to the centre)
            float Pitch() => Engine.Maths.Mathf.DeltaAngle(0f, v._orient.X);   // positive: nose down
            _src.MoveMouseBy(new Vector2(0, 300));   // up
            Host.Step(0.05f);
            Assert.True(v._controlOrientY < -0.2f, $"orient y {v._controlOrientY}");
            Host.RunFor(0.5f, 0.05f);
            Assert.True(Pitch() < -20f, $"pitch {Pitch()}");
            _src.MoveMouseBy(new Vector2(0, -600));  // down past the level
            Host.Step(0.05f);
            Assert.True(v._controlOrientY > 0.2f, $"orient y {v._controlOrientY}");
            Host.RunFor(1f, 0.05f);
            Assert.True(Pitch() > 0f, $"pitch {Pitch()}");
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
    public void Keys_typed_into_the_chat_line_fly_nothing_and_steer_again_once_it_lets_them_go()
    {
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        _src.MoveMouse(new Vector2(Screen.Width, Screen.Height / 2f)); // right edge
        foreach (var key in new[] { KeyCode.W, KeyCode.S, KeyCode.D, KeyCode.LeftShift, KeyCode.Space, KeyCode.Q, KeyCode.F, KeyCode.G, KeyCode.R })
            _src.SetKey(key, true);
        for (int i = 0; i < 15; i++)
        {
            Velkars.UI.TextEntry.HoldKeys();   // the open chat line takes this frame's keys
            Host.Step(0.05f);
            Assert.Equal(0, v._controlMoveForward);
            Assert.Equal(0, v._controlMoveRLStraif);
            Assert.Equal(0, v._controlMoveForsage);
            Assert.Equal(0, v._controlCameraView);
            Assert.Equal(0, v._controlRollStates);
            Assert.False(v._controlAbilityUse);
            Assert.False(v._controlShipAbilityUse);
            Assert.False(v._controlConsumableUse);
        }
        Assert.Equal(1f, v._controlOrientX, 3);   // the mouse still flies the plane

        Host.Step(0.02f);
        Host.Step(0.02f);   // the line closed: the held keys are the pilot's again
        Assert.Equal(1, v._controlMoveForward);
        Assert.Equal(1, v._controlMoveRLStraif);
        Assert.Equal(3, v._controlCameraView);   // Shift and Space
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
        for (int i = 0; i < 10; i++)
        {
            Velkars.Common.PointerClaim.Claim(window, new Engine.Rendering.Rect(0, 0, 200, 200));
            Host.Step(0.02f);
            Assert.False(v._controlFirePrimary);
            Assert.False(v._controlFireSecodary);
        }
        // Nor does the pointer over the window steer: the aim stays at the screen's centre, where it was.
        Assert.Equal(0f, v._controlOrientX, 3);
        Assert.Equal(0f, v._controlOrientY, 3);

        Host.Step(0.02f);   // not claimed again: the claim lapses
        Host.Step(0.02f);
        Assert.True(v._controlFirePrimary);
        Assert.True(v._controlOrientX < -0.05f, $"the free pointer at the top left steers left again: {v._controlOrientX}");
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
    public void The_touch_mapping_fires_at_a_locked_target_in_range_and_takes_the_huds_afterburner_stage()
    {
        Player.TouchMapping = true;   // the desktop's --touch-controls, as on a phone
        var hub = new GameObject("hub").AddComponent<InputHandler>();
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        Assert.Same(v, hub._vehice);
        Assert.True(v.GetComponent<Player>()!.MobileControls);
        Assert.True(hub.SticksVisible);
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

    [Fact]
    public void A_window_that_loses_the_focus_lets_go_of_the_keys_and_the_plane_neither_throttles_nor_fires_by_itself()
    {
        var hub = new GameObject("hub").AddComponent<InputHandler>();
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        _src.Focused = true;
        Host.Step(0.02f);
        Assert.False(v.GetComponent<Player>()!.MobileControls);
        Assert.Equal(1, hub.ForsageStage);           // the HUD's stage, which only the touch mapping applies
        v._vehicleTarget = new GameObject("target");
        v.InFireRange = true;
        _src.SetKey(KeyCode.W, true);                // full afterburner by the keyboard
        Host.RunFor(0.6f, 0.02f);
        Assert.Equal(1, v._controlMoveForsage);
        Assert.False(v._controlFirePrimary);

        // Alt+Tab: the window loses the focus while W is held, and its release goes to the other window.
        _src.Focused = false;
        Host.RunFor(1f, 0.02f);
        Assert.False(Velkars.Engine.Input.Input.IsFocused);
        Assert.False(Velkars.Engine.Input.Input.GetKey(KeyCode.W));
        Assert.Equal(0, v._controlMoveForsage);      // back to cruise, as with W let go
        Assert.False(v._controlFirePrimary);         // no automatic fire at the locked target
        Assert.Equal(0, v._controlCameraView);
        Assert.False(hub.SticksVisible);
        Assert.False(v.GetComponent<Player>()!.MobileControls);

        _src.Focused = true;                         // back in the window: the keys fly again
        _src.SetKey(KeyCode.W, true);
        Host.RunFor(0.6f, 0.02f);
        Assert.Equal(1, v._controlMoveForsage);
    }

    [Theory]
    // in the approach zone (afterburner off / on), landing, down → LAND shown, the afterburner line shown
    [InlineData(true, false, false, false, true, false)]
    [InlineData(false, true, false, false, false, true)]
    [InlineData(true, false, true, false, false, false)]   // already landing: no second press offered
    [InlineData(true, false, false, true, false, false)]   // shot down: the zone flags are stale, nothing shows
    [InlineData(false, false, false, false, false, false)]
    public void The_hub_shows_the_landing_button_and_the_afterburner_line_while_the_flying_plane_may_land(
        bool detected, bool inForsage, bool landing, bool dead, bool button, bool line)
    {
        var hub = new GameObject("hub").AddComponent<InputHandler>();
        hub.PressTolandingButton = new GameObject("LAND");
        hub._forsageLanding = new GameObject("Afterburner off to land");
        hub.PressTolandingButton.SetActive(false);
        hub._forsageLanding.SetActive(false);
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step(0.02f);
        Assert.Same(v, hub._vehice);
        v._landingDetected = detected;
        v.LandingInForsageDetected = inForsage;
        v.landingProcess = landing;
        v.Vehicle_Death = dead;
        Host.Step(0.02f);
        Assert.Equal(button, hub.PressTolandingButton.ActiveSelf);
        Assert.Equal(line, hub._forsageLanding.ActiveSelf);

        hub.OnLandingPressed();
        Assert.True(v._landingPresed);
    }
}

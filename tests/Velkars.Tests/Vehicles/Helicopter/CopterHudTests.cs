/*
 * Covers the helicopter HUD from its arithmetic to its behaviour on a battle canvas.
 * CopterHudLawTests calls static functions with hand-worked numbers and needs no world.
 * CopterHudTests swaps in a 1920 x 1080 headless screen and the helicopter template, opens the HUD
 * before spawning a helicopter, and then checks binding, death and respawn, buttons and control
 * layouts. The screen backend and template name are static, so Dispose must restore both.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Hud.Instruments;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles.Helicopter;

/// <summary>The helicopter HUD's instruments, worked by hand.</summary>
public class CopterHudLawTests
{
    /// <summary>
    /// The ruler takes the roll as it is and the horizon takes roll * -1, without wrapping: 340
    /// gives -340. Pitch is first made signed, so 355 counts as -5, and then moves the picture by 8
    /// per degree: -5 gives -40 and 10 gives 80.
    /// </summary>
    [Theory]
    [InlineData(20f, 355f, 20f, -20f, -40f)]   // rolled 20°, nose 5° up
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, 80f)]         // nose 10° down: the horizon rises 80
    [InlineData(340f, 0f, 340f, -340f, 0f)]
    public void The_horizon_and_the_roll_scale_follow_the_attitude(float roll, float pitch, float rulers, float horizon, float offset)
    {
        var (r, h, p) = CopterHUD.Attitude(roll, pitch, -1f, -8f);
        Assert.Equal(rulers, r, 3);
        Assert.Equal(horizon, h, 3);
        Assert.Equal(new Vector2(0, offset), p);
    }

    /// <summary>
    /// The state moves by rate * dt, up while captured and down otherwise, and is clamped to 0..1.
    /// At rate 2.5, 0.2 s adds 0.5, so 0.9 stops at 1; 0.1 s without a capture takes 0.5 down to
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0.2f, 0.5f)]      // captured for 0.2 s: halfway onto the target
    [InlineData(0.9f, true, 0.2f, 1f)]
    [InlineData(0.5f, false, 0.1f, 0.25f)]
    [InlineData(0f, false, 1f, 0f)]
    public void The_aim_glides_onto_a_captured_target(float state, bool captured, float dt, float expected) =>
        Assert.Equal(expected, CopterHUD.StepCaptured(state, captured, 2.5f, dt), 3);

    [Fact]
    public void Screen_points_become_aim_area_points()
    {
        // Coordinates scale by canvas size over screen size: 540 / 1080 * 1040 = 520. The depth of
        // 10 plays no part.
        Assert.Equal(new Vector2(960, 520), CopterHUD.ToCanvasPoint(new Vector3(960, 540, 10), 1920, 1080, new Vector2(1920, 1040)));
        Assert.Equal(new Vector2(0, 0), CopterHUD.ToCanvasPoint(Vector3.Zero, 1280, 720, new Vector2(1848, 1040)));
    }

    /// <summary>
    /// Snapping changes the direction but keeps the length: (0.3, 0.9) is about 18 degrees off
    /// vertical, so it becomes straight up with length sqrt(0.09 + 0.81) = 0.949. A centred stick
    /// must stay at zero, where no direction exists.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.9f, 0f, 0.949f)]
    [InlineData(0.6f, 0.8f, 0.707f, 0.707f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_stick_adapter_snaps_to_eight_directions(float x, float y, float h, float v)
    {
        var snapped = CopterStickControlAdapter.Snap(new Vector2(x, y), SimpleJoystick.PossibleDirections);
        Assert.Equal(h, snapped.X, 3);
        Assert.Equal(v, snapped.Y, 3);
    }

    [Theory]
    [InlineData(185, "185")]
    [InlineData(0, "0")]
    public void The_altitude_text_is_a_whole_number(int height, string text) =>
        Assert.Equal(text, CopterAltitude.AltitudeText(height, 1f));
}

/// <summary>The helicopter HUD on its battle canvas with a helicopter, and the control layouts.</summary>
public class CopterHudTests : CopterWorld
{
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body replaces the
    /// backend.
    /// </summary>
    private readonly IScreenBackend _previousScreen = Screen.Backend;

    public CopterHudTests()
    {
        Screen.Backend = new HeadlessScreen(1920, 1080);
        BattleUiSpawner.EnsureServices(Root);
        // Must be set before a BattleUiSpawner is created, since the spawner builds the canvas
        // from the named template.
        BattleUiSpawner.EditionTemplateName = CopterHudTemplates.TemplateName;
    }

    public override void Dispose()
    {
        BattleUiSpawner.EditionTemplateName = BattleUiSpawner.DefaultTemplateName;
        // The world is torn down while the headless screen is still active; the previous backend
        // returns last.
        base.Dispose();
        Screen.Backend = _previousScreen;
    }

    /// <summary>
    /// The HUD is opened before the helicopter exists, so that the waiting state can be checked;
    /// the frames after the spawn give it time to find and bind the helicopter.
    /// </summary>
    private (CopterHUD Hud, VehShipCopter Copter) OpenWithCopter()
    {
        new GameObject("BattleUiSpawner").AddComponent<BattleUiSpawner>();
        Host.Frames(1);
        var hud = BattleUiSpawner.BattleUi!.GetComponent<CopterHUD>()!;
        Assert.False(hud._copterHudObject!.ActiveSelf);          // waiting for the helicopter
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        Host.Frames(3);
        return (hud, copter);
    }

    [Fact]
    public void The_local_helicopter_binds_the_HUD_which_borrows_the_panel_and_switches_the_plane_input_off()
    {
        // Created first, so that there is an enabled plane input for the binding to switch off.
        var planeInput = TouchSticksHud.Create(new GameObject("Canvas", typeof(RectTransform)).Transform);
        var (hud, copter) = OpenWithCopter();
        Assert.Same(copter, hud.Copter);
        Assert.True(hud.initDone);
        Assert.True(hud._copterHudObject!.ActiveSelf);
        Assert.False(planeInput.IsEnabled);
        var panel = BattleUiSpawner.BattleUi!.GetComponentInChildren<UiPlayerAcircrafthud>()!;
        // These are the panel's own objects, not copies, so a change made through the HUD shows on
        // the shared panel.
        Assert.Same(hud._overheatImage, panel.Overheat);
        Assert.Same(hud._hitEffect, panel.HitEffect);
        Assert.Same(hud._overheatText, panel.OverheatText);
        Assert.False(panel.Crosshair!.Enabled);
        // The free aim sits on the gun's line: ahead of the helicopter, near the middle of the screen's width.
        Assert.InRange(hud.gunForwardPos.X, 700f, 1200f);
        Assert.Equal(0f, hud.capturedState);
        Assert.Equal(hud.gunForwardColor, hud._copterCrosshairImage!.Color);
        Assert.DoesNotContain(Errors, e => e.Contains(CopterUnusageHudDisabler.MissingHudMessage));

        // While the gun is overheated its warning shows with two blinking lamps.
        var lamps = hud._overheatText!.GetComponentsInChildren<AlphaPulseUI>(includeInactive: true);
        Assert.Equal(2, lamps.Length);
        hud._overheatText.GameObject.SetActive(true);
        // Twelve steps must produce more than three distinct alphas; a lamp that stayed lit or
        // dark would yield one.
        var alphas = new HashSet<float>();
        for (int i = 0; i < 12; i++)
        {
            Host.Step();
            alphas.Add(MathF.Round(lamps[0].img!.Color.A, 2));
        }
        Assert.True(alphas.Count > 3, string.Join(",", alphas));
    }

    [Fact]
    public void Death_makes_the_HUD_transparent_and_the_respawn_brings_it_back()
    {
        var (hud, copter) = OpenWithCopter();
        var group = hud._canvasGroup!;
        Assert.Equal(1f, group.Alpha);
        copter.Death();
        Host.Frames(1);
        Assert.Equal(0f, group.Alpha);
        Host.RunFor(1f, 0.02f);                     // the wreck falls and the helicopter waits for its respawn
        Assert.DoesNotContain(Errors, e => e.Contains("Exception") || e.Contains("Can't find"));
        Assert.False(group.BlocksRaycasts);
        copter.Respawn(false);
        Assert.Equal(1f, group.Alpha);
        // With the HUD switched off by this flag, EnableHud keeps it transparent, although the
        // group still becomes interactable.
        hud._hudEnabled = false;
        hud.EnableHud(copter);
        Assert.Equal(0f, group.Alpha);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void The_unused_plane_controls_lose_their_pictures_and_a_canvas_without_the_HUD_system_is_reported()
    {
        // Two children with pictures stand side by side. The one named Contols, spelled exactly
        // so, loses its Image but stays active as an object; its sibling keeps its picture.
        var system = new GameObject("HUD", typeof(RectTransform));
        system.AddComponent<HudSystemController>();
        var controls = new GameObject("Contols", typeof(RectTransform));
        controls.Transform.SetParent(system.Transform, false);
        var picture = controls.AddComponent<Image>();
        var other = new GameObject("Other", typeof(RectTransform));
        other.Transform.SetParent(system.Transform, false);
        var kept = other.AddComponent<Image>();
        system.AddComponent<CopterUnusageHudDisabler>();
        Host.Frames(1);
        Assert.False(picture.Enabled);
        Assert.True(controls.ActiveSelf);
        Assert.True(kept.Enabled);

        // Removed at once rather than at the end of a frame, so the lonely disabler has no HUD
        // system left to find.
        EngineObject.DestroyImmediate(system);
        new GameObject("Lonely").AddComponent<CopterUnusageHudDisabler>();
        Host.Frames(1);
        Assert.Contains(Errors, e => e.Contains(CopterUnusageHudDisabler.MissingHudMessage));
    }

    /// <summary>
    /// The axis holds 1 from pointer down to pointer up and then returns to 0, so releasing the
    /// button stops the climb command.
    /// </summary>
    [Fact]
    public void The_throttle_buttons_hold_the_power_axis_while_pressed()
    {
        var (hud, _) = OpenWithCopter();
        var climb = hud._copterHudObject!.Transform.Find(CopterHudTemplates.ClimbButtonName)!.GetComponent<AxisTouchButton>()!;
        climb.OnPointerDown(null!);
        Assert.Equal(1f, Velkars.Engine.Input.VirtualInput.GetAxis(CopterAltitude.PowerAxis));
        climb.OnPointerUp(null!);
        Assert.Equal(0f, Velkars.Engine.Input.VirtualInput.GetAxis(CopterAltitude.PowerAxis));
    }

    [Fact]
    public void The_input_mode_is_joystick_until_gyro_is_chosen()
    {
        Assert.True(CopterInputMode.IsJoystick);
        Assert.False(PlayerPrefs.HasKey(CopterInputMode.PreferenceKey));   // reading writes nothing
        int chosen = 0;
        // Choose stores the preference as 1 or 0 and then runs the callback, which the counter
        // confirms happens once.
        CopterInputMode.Choose(false, () => chosen++);
        Assert.Equal(1, chosen);
        Assert.Equal(0, PlayerPrefs.GetInt(CopterInputMode.PreferenceKey));
        Assert.False(CopterInputMode.IsJoystick);
        PlayerPrefs.SetInt(CopterInputMode.PreferenceKey, 2);                 // anything but 1 is gyro
        Assert.False(CopterInputMode.IsJoystick);
        CopterInputMode.Choose(true, () => { });
        Assert.True(CopterInputMode.IsJoystick);
    }

    /// <summary>
    /// Each press adds the button's value and the sum is clamped to -1..1. For the last row: 0 + 1
    /// = 1, 1 - 1 = 0, 0 - 1 = -1. The last column is the index of the lit button, with -1 for
    /// none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, 1f, 0)]            // clamped at 1, climb lit
    [InlineData(new[] { 1f, -1f }, 0f, -1)]          // back to 0: none lit
    [InlineData(new[] { 1f, -1f, -1f }, -1f, 1)]     // descend lit
    public void The_three_state_throttle_steps_and_lights_the_pressed_button(float[] presses, float direction, int lit)
    {
        var layout = new GameObject("Layout");
        var up = new GameObject("Up").AddComponent<CopterControlButton>();
        var down = new GameObject("Down").AddComponent<CopterControlButton>();
        up.value = 1f;
        down.value = -1f;
        // Both buttons get their Image and parent before the control is added, so they are in
        // place when it first runs.
        foreach (var b in new[] { up, down })
        {
            b.GameObject.AddComponent<Image>();
            b.Transform.SetParent(layout.Transform, false);
        }
        var control = layout.AddComponent<CopterSimpleControl>();
        Host.Frames(1);
        foreach (float p in presses)
            (p > 0 ? up : down).Press();
        Host.Frames(1);
        Assert.Equal(direction, control.currentDirection);
        // The direction is also published on the virtual axis, which is where other input readers
        // see it.
        Assert.Equal(direction, Velkars.Engine.Input.VirtualInput.FindAxis("Vertical")!.Value);
        var buttons = new[] { up, down };
        // An expected index of -1 matches neither button, so both must then show the disabled
        // colour.
        for (int i = 0; i < buttons.Length; i++)
            Assert.Equal(i == lit ? control.enableColor : control.disableColor, buttons[i].Image!.Color);
    }

    [Fact]
    public void The_switcher_cycles_the_layouts_and_acts_on_the_selected_one()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var switcher = new GameObject("Switcher").AddComponent<CopterControlSwitcher>();
        switcher.controls = [a, b];
        switcher.DisableControls();                 // before any switch: layout 1, the default index
        Assert.False(b.ActiveSelf);
        Assert.True(a.ActiveSelf);
        // The index wraps around: from the default 1, (1 + 1) % 2 = 0 selects a. With a single
        // layout, (0 + 1) % 1 = 0 selects the same one again, and it must end up active.
        switcher.SwitchControls();
        Assert.Equal(0, switcher.currentControl);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        switcher.controls = [a];
        switcher.SwitchControls();
        Assert.Equal(0, switcher.currentControl);   // one layout stays selected
        Assert.True(a.ActiveSelf);
    }
}

/*
 * Checks that input shorter than a frame still reaches game code, since reading just the source's
 * latest state at each step would miss it. Most tests press and release between two steps of the
 * host, then sample the static reads over the following frames. The cases cover keys, mouse
 * buttons, the finger played by the mouse, scripted input and relative pointer motion.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using In = Velkars.Engine.Input.Input;

namespace Velkars.Engine.Tests.Input;

/// <summary>A press and its release between two frames (a fast click, a touchpad tap, a key tap) is never lost.</summary>
public class ZeroLengthPressTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly InputSource _src = InputSystem.Current.AddSource("test");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Mixes keyboard keys with mouse buttons so that both ways into the source, SetKey and
    /// SetMouseButton, are covered.
    /// </summary>
    public static TheoryData<KeyCode> Presses => new() { KeyCode.Q, KeyCode.Return, KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2 };

    private void PressAndRelease(KeyCode key)
    {
        // Five codes from Mouse0 on are mouse buttons, and the distance from Mouse0 is the button
        // index: Mouse2 - Mouse0 = 2. Other codes go in as keys.
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse0 + 4)
        {
            _src.SetMouseButton(key - KeyCode.Mouse0, true);
            _src.SetMouseButton(key - KeyCode.Mouse0, false);
        }
        else
        {
            _src.SetKey(key, true);
            _src.SetKey(key, false);
        }
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_released_before_the_frame_goes_down_in_it_and_up_in_the_next(KeyCode key)
    {
        _host.Step();
        PressAndRelease(key);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            _host.Step();
            seen.Add($"{In.GetKey(key)}/{In.GetKeyDown(key)}/{In.GetKeyUp(key)}");
        }
        // The source is already up when the first step runs, yet the key counts as held for that
        // whole frame and its release moves to the next.
        Assert.Equal(new[] { "True/True/False", "False/False/True", "False/False/False" }, seen);
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_second_tap_in_the_frame_after_a_quick_first_one_goes_down_again_and_a_held_key_does_not(KeyCode key)
    {
        _host.Step();
        PressAndRelease(key);
        _host.Step();
        Assert.True(In.GetKeyDown(key));
        PressAndRelease(key);   // the next tap comes before a frame has seen the first one let go (a slow frame)
        // Down is expected in two frames running, because the second tap must not merge into the
        // first; the up is asserted one frame later.
        _host.Step();
        Assert.True(In.GetKeyDown(key), "the second tap was lost");
        _host.Step();
        Assert.True(In.GetKeyUp(key));
        // The rest feeds a held key through SetKey, the keyboard route, so the mouse codes stop
        // here.
        if (key >= KeyCode.Mouse0)
            return;
        _src.SetKey(key, true);   // held across frames: down once
        _host.Step();
        // Setting a key that is already down, as a keyboard's auto-repeat would, must not make a
        // new down edge.
        _src.SetKey(key, true);
        _host.Step();
        Assert.True(In.GetKey(key));
        Assert.False(In.GetKeyDown(key));
    }

    [Fact]
    public void A_zero_length_click_is_a_mouse_button_down_and_up_and_a_finger_tap()
    {
        _src.MoveMouse(new Vector2(200, 100));
        _host.Step();
        PressAndRelease(KeyCode.Mouse0);
        _host.Step();
        Assert.True(In.GetMouseButtonDown(0));
        // Assert.Single also proves that the click made one finger, and returns it so its phase
        // can be checked.
        Assert.Equal(TouchPhase.Began, Assert.Single(In.Touches).Phase);
        _host.Step();
        Assert.True(In.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Assert.Single(In.Touches).Phase);
    }

    [Fact]
    public void A_key_still_held_is_not_pressed_again()
    {
        _src.SetKey(KeyCode.W, true);
        _host.Step();
        Assert.True(In.GetKeyDown(KeyCode.W));
        _src.SetKey(KeyCode.W, true);
        _host.Step();
        Assert.False(In.GetKeyDown(KeyCode.W));
        Assert.True(In.GetKey(KeyCode.W));
    }

    [Fact]
    public void Scripted_down_and_up_in_one_frame_count_as_a_press()
    {
        // The leading number is the frame, counted from 1 at the first step after attaching: F
        // goes down in the second step and button 1 in the third.
        var script = InputScript.Parse("2 key down F\n2 key up F\n3 mouse down 1\n3 mouse up 1\n", "zero");
        InputScriptPlayer.Attach(script);
        var f = new List<bool>();
        var right = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            _host.Step();
            f.Add(In.GetKeyDown(KeyCode.F));
            right.Add(In.GetMouseButtonDown(1));
        }
        Assert.Equal(new[] { false, true, false, false }, f);
        Assert.Equal(new[] { false, false, true, false }, right);
    }

    [Fact]
    public void Relative_motion_of_a_captured_pointer_is_the_mouse_delta_without_moving_the_position()
    {
        _src.MoveMouse(new Vector2(640, 360));
        _host.Step();
        // Relative moves add up until the next step: (5, 20) + (1, 2) = (6, 22). A frame without
        // motion then reads zero.
        _src.MoveMouseBy(new Vector2(5, 20));
        _src.MoveMouseBy(new Vector2(1, 2));
        _host.Step();
        Assert.Equal(new Vector2(6, 22), In.MouseDelta);
        Assert.Equal(new Vector3(640, 360, 0), In.MousePosition);
        _host.Step();
        Assert.Equal(Vector2.Zero, In.MouseDelta);
    }
}

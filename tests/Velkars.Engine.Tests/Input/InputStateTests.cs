/*
 * Checks how the static input reads behave frame by frame while test-made sources feed them. A
 * test writes raw state into an InputSource, calls Step on the headless host, then asserts on what
 * the static reads report for that frame. Writes made between two steps show after the next one,
 * so the order of set, step and read matters throughout. xUnit builds a new instance per test,
 * which gives each test its own host and "test" source, and Dispose tears the host down.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using In = Velkars.Engine.Input.Input;

namespace Velkars.Engine.Tests.Input;

public class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    /// <summary>
    /// Field initialisers run from top to bottom, so the host is constructed before
    /// InputSystem.Current is asked for a source. Keep this order.
    /// </summary>
    private readonly InputSource _src = InputSystem.Current.AddSource("test");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void KeysGoDownStayHeldAndComeUpOneFrameEach()
    {
        var seen = new List<string>();
        // Steps first and samples afterwards, so each entry shows held/down/up as that one frame
        // saw them.
        void Frame()
        {
            _host.Step();
            seen.Add($"{In.GetKey(KeyCode.W)}/{In.GetKeyDown(KeyCode.W)}/{In.GetKeyUp(KeyCode.W)}");
        }
        Frame();
        _src.SetKey(KeyCode.W, true);
        Frame();
        Frame();
        _src.SetKey(KeyCode.W, false);
        Frame();
        Frame();
        Assert.Equal(new[] { "False/False/False", "True/True/False", "True/False/False", "False/False/True", "False/False/False" }, seen);
    }

    [Fact]
    public void SourcesMergeKeysAndTheLastMoverPlacesTheMouse()
    {
        var other = InputSystem.Current.AddSource("other");
        _src.SetKey(KeyCode.Space, true);
        other.SetKey(KeyCode.Space, true);
        _src.MoveMouse(new Vector2(100, 100));
        other.MoveMouse(new Vector2(300, 200));
        _host.Step();
        Assert.Equal(new Vector3(300, 200, 0), In.MousePosition);
        // The other source still holds Space, so the merged key stays down and this release causes
        // neither an up nor a second down.
        _src.SetKey(KeyCode.Space, false);
        _src.MoveMouse(new Vector2(310, 190));
        _host.Step();
        Assert.True(In.GetKey(KeyCode.Space));
        Assert.False(In.GetKeyDown(KeyCode.Space));
        // Measured from the merged pointer at (300, 200), not from this source's own last place
        // (100, 100), which would give (210, 90).
        Assert.Equal(new Vector2(10, -10), In.MouseDelta);
        // Removing a source drops what it held. It was the last one holding Space, so the key
        // comes up in the next frame.
        InputSystem.Current.Remove(other);
        _host.Step();
        Assert.True(In.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void MouseAxesReadOneFrameOfMovementAndWheel()
    {
        _src.MoveMouse(new Vector2(100, 100));
        _host.Step();
        // The first reported position places the pointer without counting as movement; otherwise
        // the axis would jump by the whole 100.
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        _src.MoveMouse(new Vector2(110, 95));
        _src.AddScroll(new Vector2(0, 2));
        _src.SetMouseButton(1, true);
        _host.Step();
        // Movement and wheel are both scaled by 0.1: 10 gives 1, -5 gives -0.5 and a scroll of 2
        // gives 0.2.
        Assert.Equal(1f, In.GetAxis("Mouse X"), 5);
        Assert.Equal(-0.5f, In.GetAxis("Mouse Y"), 5);
        Assert.Equal(0.2f, In.GetAxis("Mouse ScrollWheel"), 5);
        Assert.True(In.GetMouseButtonDown(1));
        Assert.True(In.GetButton("Fire2"));
        Assert.True(In.GetKey(KeyCode.Mouse1));
        // Nothing new is fed before this step, so the movement and wheel axes fall to 0 while the
        // button stays held.
        _host.Step();
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        Assert.Equal(0f, In.GetAxis("Mouse ScrollWheel"));
        Assert.True(In.GetMouseButton(1));
        Assert.False(In.GetMouseButtonDown(1));
    }

    [Fact]
    public void GamepadSticksHaveADeadZoneAndButtonsActAsKeys()
    {
        var pad = _src.Gamepads[1];
        pad.Connected = true;
        pad.Name = "Pad";
        // 0.1 lies inside the dead zone and reads 0 through "Horizontal". The 0.595 below reads
        // 0.5, which fits a dead zone of 0.19 with the rest rescaled: 0.405 / 0.81.
        pad[GamepadAxis.LeftX] = 0.1f;
        pad[GamepadAxis.LeftY] = -1f;
        pad[GamepadAxis.RightX] = 0.595f;
        pad.Buttons[(int)GamepadButton.South] = true;
        _host.Step();
        Assert.Equal(new[] { "", "Pad", "", "" }, In.GetJoystickNames());
        Assert.Equal(0f, In.GetAxis("Horizontal"));
        // The stick's Y is turned round on its way to the named axis: -1 becomes +1.
        Assert.Equal(1f, In.GetAxis("Vertical"), 5);
        Assert.Equal(0.5f, In.GetAxis("CameraX"), 4);
        // Reading the pad axis directly skips the dead zone, so the raw 0.1 comes through.
        Assert.Equal(0.1f, In.GetGamepadAxis(1, GamepadAxis.LeftX), 5);
        Assert.True(In.GetGamepadButton(1, GamepadButton.South));
        Assert.True(In.GetKeyDown(KeyCode.JoystickButton0));
        Assert.True(In.GetButtonDown("Fire1"));
        // The stick and button values stay set on the pad; the lost connection alone must silence
        // them.
        pad.Connected = false;
        _host.Step();
        Assert.Equal(0f, In.GetAxis("Vertical"));
        Assert.False(In.GetButton("Fire1"));
    }

    /// <summary>
    /// Records each focus callback in order, so comparing the list checks the number of calls as
    /// well as their values.
    /// </summary>
    private sealed class FocusWatcher : Behaviour
    {
        public readonly List<bool> Calls = new();
        protected override void OnApplicationFocus(bool focused) => Calls.Add(focused);
    }

    [Fact]
    public void FocusFromASourceReachesBehavioursAndTheEventOnChangeOnly()
    {
        var watcher = new GameObject("w").AddComponent<FocusWatcher>();
        var events = new List<bool>();
        In.FocusChanged += events.Add;
        _src.Focused = false;
        // Two unfocused frames must yield a single false. That first false is itself a change, so
        // input starts out focused.
        _host.Frames(2);
        Assert.False(In.IsFocused);
        _src.Focused = true;
        _host.Step();
        Assert.True(In.IsFocused);
        Assert.Equal(new[] { false, true }, watcher.Calls);
        Assert.Equal(new[] { false, true }, events);
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_every_held_key_button_and_finger_and_a_new_press_counts_again()
    {
        var window = InputSystem.Current.AddSource("window");
        window.Focused = true;
        window.SetKey(KeyCode.W, true);
        _src.SetKey(KeyCode.LeftShift, true);
        window.SetMouseButton(0, true);
        _src.SetAxis("CameraX", 0.5f);   // a named-axis hold the source sets itself stays
        // A key-driven axis climbs over several frames, so "Vertical" needs more than one step to
        // rise above 0.
        _host.Frames(3);
        Assert.True(In.GetKey(KeyCode.W) && In.GetAxis("Vertical") > 0 && In.TouchCount == 1);

        // The window loses the focus; its release of W never comes (it went to another window).
        window.Focused = false;
        // Text typed in the frame that loses the focus is dropped, hence the empty InputString
        // below.
        window.TypeText("w");
        _host.Step();
        Assert.False(In.IsFocused);
        Assert.False(In.GetKey(KeyCode.W));
        Assert.True(In.GetKeyUp(KeyCode.W));
        Assert.False(In.GetKey(KeyCode.LeftShift) || In.GetMouseButton(0) || In.AnyKey);
        Assert.Equal(0f, In.GetAxis("Vertical"));
        Assert.Equal("", In.InputString);
        // The finger played by the mouse button is cancelled rather than ended, and stays listed
        // for this one frame.
        Assert.Equal(TouchPhase.Canceled, In.GetTouch(0).Phase);
        Assert.Equal(0.5f, In.GetAxis("CameraX"));
        _host.Frames(2);
        Assert.False(In.GetKey(KeyCode.W) || In.GetKeyUp(KeyCode.W));
        Assert.Equal(0, In.TouchCount);

        // The window is still unfocused here, so holds are let go at the moment of loss and later
        // presses are not blocked.
        _src.SetKey(KeyCode.Space, true);  // pressed afresh afterwards: a key as any other
        _host.Step();
        Assert.True(In.GetKeyDown(KeyCode.Space));
        InputSystem.Current.Remove(window);
    }

    [Fact]
    public void TiltIsZeroUnlessASourceSetsIt()
    {
        _host.Step();
        Assert.Equal(Vector3.Zero, In.Acceleration);
        _src.Acceleration = new Vector3(0, -0.55f, 0);
        _host.Step();
        Assert.Equal(new Vector3(0, -0.55f, 0), In.Acceleration);
    }

    [Fact]
    public void AnUnknownAxisReadsZeroAndIsReportedOnce()
    {
        using var log = new LogCapture("'Nope'");
        _host.Step();
        // Three reads by three different methods share a single error entry for the name.
        Assert.Equal(0f, In.GetAxis("Nope"));
        Assert.Equal(0f, In.GetAxisRaw("Nope"));
        Assert.False(In.GetButton("Nope"));
        Assert.Single(log.Messages, m => m.Type == LogType.Error);
    }

    [Fact]
    public void ResetLetsGoOfEverything()
    {
        _src.SetKey(KeyCode.D, true);
        _src.SetMouseButton(0, true);
        _host.Frames(3);
        Assert.True(In.GetAxis("Horizontal") > 0);
        // The axis reads 0 at once, without a step. The key and the finger follow in the next
        // frame, although the source has released neither.
        In.ResetInputAxes();
        Assert.Equal(0f, In.GetAxis("Horizontal"));
        _host.Step();
        Assert.False(In.GetKey(KeyCode.D));
        Assert.Equal(TouchPhase.Canceled, In.GetTouch(0).Phase);
    }

    [Fact]
    public void TypedTextLastsOneFrame()
    {
        _src.TypeText("hi");
        _host.Step();
        Assert.Equal("hi", In.InputString);
        Assert.Equal(float.PositiveInfinity, In.SecondsSinceEarlierText);   // the first text
        _host.Step();
        Assert.Equal("", In.InputString);
        Assert.Equal(float.PositiveInfinity, In.SecondsSinceEarlierText);
        // The quiet step above, these three and the step that delivers "!" make up the five
        // frames.
        _host.Frames(3);
        _src.TypeText("!");
        _host.Step();
        Assert.Equal(0.25f, In.SecondsSinceEarlierText, 3);                 // five frames of 0.05 s after "hi"
    }
}

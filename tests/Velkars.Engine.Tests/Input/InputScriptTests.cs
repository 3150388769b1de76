/*
 * Parses input scripts, attaches them to a player and steps a headless host to see which frames
 * the events reach. The flight tests read the input through a Pilot behaviour, as a game would,
 * while the others read the input state directly after each step. A host has to exist before a
 * script is attached, and each run has its own, so frame counts and input state start afresh.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using In = Velkars.Engine.Input.Input;

namespace Velkars.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>Flies its object with the named axes and counts what the player did.</summary>
    private sealed class Pilot : Behaviour
    {
        public int Jumps, Clicks, RollLeft, PadPresses;
        public Vector2 LastClick;
        public readonly List<string> Touches = new();

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            // Movement is axis × 10 × frame time, so the final position adds up the whole ramp of
            // each axis and a shift of one frame would show in it.
            Transform.Position += new Vector3(In.GetAxis("Horizontal"), 0, In.GetAxis("Vertical")) * 10f * dt;
            Transform.Position += new Vector3(0, In.GetAxis("CameraY"), 0) * dt;
            if (In.GetKeyDown(KeyCode.Space))
                Jumps++;
            if (In.GetKeyDown(KeyCode.Q))
                RollLeft++;
            if (In.GetMouseButtonDown(0))
            {
                Clicks++;
                LastClick = new Vector2(In.MousePosition.X, In.MousePosition.Y);
            }
            // Both conditions must hold in the same frame, so a count also proves that the pad
            // button appears as a joystick key.
            if (In.GetGamepadButton(0, GamepadButton.South) && In.GetKeyDown(KeyCode.JoystickButton0))
                PadPresses++;
            // Touches marked as coming from the mouse are skipped, so the scripted click cannot
            // add entries to the finger list.
            foreach (var t in In.Touches)
                if (!t.FromMouse)
                    Touches.Add($"{Time.FrameCount}:{t.FingerId}:{t.Phase}");
        }
    }

    /// <summary>
    /// Frames count from 1, and several lines may share one: at 21 both keys go up, and the timed
    /// move falls in frame 26 together with the click.
    /// </summary>
    private const string Flight = """
        # a short flight: forward, a turn, a jump, a click, the gamepad and two fingers
        1   key down W
        11  key down D
        21  key up W
        21  key up D
        22  key tap Space
        0.5s mouse move 50% 25%      # 0.5 s after the first frame: frame 26 at 0.02 s a frame
        26  mouse click 0
        28  key hold Q 3
        30  gamepad axis RightY -1
        35  gamepad axis RightY 0
        36  gamepad button South tap
        40  touch down 2 100 200
        41  touch move 2 120 200
        42  touch up 2
        """;

    /// <summary>
    /// Needs a live HeadlessHost as the current loop, since it steps that one. The pilot is created
    /// before the first step so that it sees frame 1.
    /// </summary>
    private static (Pilot Pilot, InputScriptPlayer Player) Replay(string script, int frames)
    {
        var pilot = new GameObject("Pilot").AddComponent<Pilot>();
        var player = InputScriptPlayer.Attach(InputScript.Parse(script, "flight"));
        for (int i = 0; i < frames; i++)
            ((HeadlessHost)EngineLoop.Current!).Step();
        return (pilot, player);
    }

    [Fact]
    public void AScriptReplaysTheSameFlightOnEveryRun()
    {
        // Positions are kept as text with four decimals, so the two runs are compared at that
        // precision.
        var results = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, so the second run begins with a new host.
            using var host = new HeadlessHost(0.02f);
            var (pilot, player) = Replay(Flight, 50);
            Assert.True(player.Finished);
            var p = pilot.Transform.Position;
            results.Add($"{p.X:0.0000} {p.Y:0.0000} {p.Z:0.0000}");
            Assert.Equal(1, pilot.Jumps);
            Assert.Equal(1, pilot.RollLeft);
            Assert.Equal(1, pilot.Clicks);
            Assert.Equal(1, pilot.PadPresses);
            Assert.Equal(new[] { "40:2:Began", "41:2:Moved", "42:2:Ended" }, pilot.Touches);
            // Forward for 20 frames and right for 10, ramping up and falling back at 3 a second.
            Assert.Equal(4.0f, p.Z, 1);
            // The axis climbs 0.06 a frame to 0.6, which sums to 3.3, then falls back over 2.7.
            // The total of 6 × 10 × 0.02 gives 1.2. Forward likewise sums to 20, giving 4.0.
            Assert.Equal(1.2f, p.X, 1);
            // The right stick held up (−1 on the pad) for five frames climbs 5 × 0.02.
            Assert.Equal(0.1f, p.Y, 4);
        }
        Assert.Equal(results[0], results[1]);
    }

    [Fact]
    public void TimedEventsFireInTheFirstFrameAtOrAfterTheirTime()
    {
        using var host = new HeadlessHost(0.05f);
        // Frame 1 is time 0, so 0.1 s is frame 3, and 0.12 s falls between frames and waits for
        // frame 4 at 0.15 s. W goes down and up within frame 3 and must not stay held.
        var player = InputScriptPlayer.Attach(InputScript.Parse("0.1s key down W\n0.1s key up W\n0.12s key down A"));
        var frames = new List<int>();
        for (int i = 1; i <= 5; i++)
        {
            host.Step();
            if (In.GetKey(KeyCode.A))
                frames.Add(i);
        }
        Assert.Equal(new[] { 4, 5 }, frames);
        Assert.False(In.GetKey(KeyCode.W));
        Assert.True(player.Finished);
    }

    /// <summary>
    /// The action starts in frame 2 of 6. A tap is held for that frame alone, a hold of 3 covers
    /// frames 2 to 4, and a plain down lasts to the end because nothing releases it.
    /// </summary>
    [Theory]
    [InlineData("key tap E", new[] { 2 })]
    [InlineData("key hold E 3", new[] { 2, 3, 4 })]
    [InlineData("key down E", new[] { 2, 3, 4, 5, 6 })]
    public void TapsAndHoldsLastTheirFrames(string action, int[] held)
    {
        using var host = new HeadlessHost(0.02f);
        InputScriptPlayer.Attach(InputScript.Parse("2 " + action));
        var frames = new List<int>();
        for (int i = 1; i <= 6; i++)
        {
            host.Step();
            if (In.GetKey(KeyCode.E))
                frames.Add(i);
        }
        Assert.Equal(held, frames);
    }

    [Fact]
    public void AxesButtonsTiltTextAndFocusCanBeScripted()
    {
        using var host = new HeadlessHost(0.02f);
        InputScriptPlayer.Attach(InputScript.Parse("""
            1 axis "Mouse X" 0.25
            1 button Fire2 down
            1 tilt 0 -0.3 0
            1 text "go!"
            2 focus off
            3 axis "Mouse X" 0
            3 button Fire2 up
            """));
        host.Step();
        // A scripted axis value applies at once and exactly, without ramping.
        Assert.Equal(0.25f, In.GetAxis("Mouse X"));
        Assert.True(In.GetButtonDown("Fire2"));
        Assert.Equal(new Vector3(0, -0.3f, 0), In.Acceleration);
        Assert.Equal("go!", In.InputString);
        host.Step();
        Assert.False(In.IsFocused);
        // Losing focus must reach the host as well as the input state.
        Assert.False(host.IsFocused);
        host.Step();
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        Assert.True(In.GetButtonUp("Fire2"));
    }

    /// <summary>
    /// Zero is refused both as a frame and as a hold length, since counting starts at 1. The case
    /// with a comment line first shows that comments count towards the reported line number.
    /// </summary>
    [Theory]
    [InlineData("0 key down W", 1, "bad frame")]
    [InlineData("1 key down Wobble", 1, "unknown key")]
    [InlineData("# fine\n2 mouse move 1", 2, "expected mouse move X Y")]
    [InlineData("1 mouse down 7", 1, "bad mouse button")]
    [InlineData("1 axis Horizontal lots", 1, "bad number")]
    [InlineData("1 joystick fire", 1, "unknown device")]
    [InlineData("1 key hold W 0", 1, "bad frame count")]
    [InlineData("1 text \"open", 1, "quote")]
    [InlineData("1 gamepad 9 axis LeftX 1", 1, "bad gamepad")]
    [InlineData("-1s key down W", 1, "bad time")]
    public void BadLinesAreRefusedWithTheirLineNumber(string text, int line, string message)
    {
        // The failure comes from parsing, before any frame runs, and the name passed in here is
        // the one shown in the message.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Contains($"s.txt line {line}", e.Message);
        Assert.Contains(message, e.Message);
    }
}

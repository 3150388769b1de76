/*
 * Records a live session as script text, replays that text in a fresh host and compares the two
 * frame by frame. Both runs use the same time step and number of frames, since ramped axes depend
 * on the step and the script is keyed by frame.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using In = Velkars.Engine.Input.Input;

namespace Velkars.Engine.Tests.Input;

public class InputRecorderTests
{
    /// <summary>
    /// Flattens the input state a game can read into one string, so that two frames compare with a
    /// single equality and a mismatch prints readably.
    /// </summary>
    private static string Snapshot()
    {
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && In.GetKey(k)).Select(k => k.ToString());
        var touches = In.Touches.Select(t => $"{t.FingerId}{t.Phase}{t.Position}");
        return $"{string.Join(",", keys)}|{In.MousePosition}|{In.MouseScrollDelta.Y}|{In.GetAxis("Horizontal"):0.###}|" +
               $"{In.GetAxis("CameraX"):0.###}|{In.GetAxis("Mouse X"):0.###}|{string.Join(",", touches)}|{In.Acceleration}|" +
               $"{In.IsFocused}|{In.InputString}|{string.Join(",", In.GetJoystickNames())}";
    }

    [Fact]
    public void ARecordedSessionReplaysFrameForFrame()
    {
        // One entry is one frame, so entry 5 becomes script frame 5. Adding or moving an entry
        // shifts the frame numbers expected at the end.
        var steps = new Action<InputSource>[]
        {
            s => s.MoveMouse(new Vector2(100, 50)),
            s => s.SetKey(KeyCode.D, true),
            s => { s.SetMouseButton(0, true); s.MoveMouse(new Vector2(120.5f, 60)); },
            s => { s.Gamepads[0].Connected = true; s.Gamepads[0].Name = "Pad X"; s.Gamepads[0][GamepadAxis.RightX] = 0.75f; },
            s => { s.SetTouch(4, new Vector2(300, 200)); s.AddScroll(new Vector2(0, -1)); },
            s => { s.SetTouch(4, new Vector2(310, 200)); s.Gamepads[0].Buttons[(int)GamepadButton.North] = true; },
            s => { s.SetMouseButton(0, false); s.SetKey(KeyCode.D, false); s.TypeText("ok"); },
            s => { s.ReleaseTouch(4, cancelled: true); s.Acceleration = new Vector3(0, -1, 0); s.SetAxis("Power", 0.5f); },
            s => { s.Focused = false; s.Gamepads[0].Connected = false; },
            s => { s.Focused = true; s.SetAxis("Power", 0f); },
            _ => { },
        };
        var live = new List<string>();
        string script;
        using (var host = new HeadlessHost(0.02f))
        {
            var source = InputSystem.Current.AddSource("player");
            var recorder = InputScriptRecorder.Start();
            foreach (var step in steps)
            {
                // The change comes before the step so that this frame already sees it.
                step(source);
                host.Step();
                live.Add(Snapshot());
            }
            script = recorder.Text;
        }
        var replayed = new List<string>();
        using (var host = new HeadlessHost(0.02f))
        {
            var player = InputScriptPlayer.Attach(InputScript.Parse(script, "recorded"));
            foreach (var _ in steps)
            {
                host.Step();
                replayed.Add(Snapshot());
            }
            // No recorded event may be left over after the last frame.
            Assert.True(player.Finished);
        }
        for (int i = 0; i < live.Count; i++)
            Assert.True(live[i] == replayed[i], $"frame {i + 1}:\n{live[i]}\n{replayed[i]}\n{script}");
        // Checks the text itself, because a replay alone would not show the numbering, which
        // starts at 1.
        Assert.Contains("5 touch down 4 300 200", script);
        Assert.Contains("8 touch cancel 4", script);
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Velkars.Hud;
using Velkars.Menu;
using Velkars.Vehicles;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Mouse flight and dialogs with real X input (xdotool): the training's controls card dismissed by a click at the
/// lower left leaves the plane on its course; once the battle holds the pointer, a small upward motion of the mouse
/// and then none brings the nose up onto the aim marker, where the climb holds; on the hub Escape asks the quit
/// question and Escape again answers it (NO), as Return does.
/// </summary>
public class MouseFlightWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private static readonly Regex FlightLine = new(
        Regex.Escape(Player.FlightLogPrefix) + @"nose pitch (\S+) heading (\S+) marker pitch (\S+) heading (\S+) height (\S+) (captured|free)");

    private sealed record Flight(float Pitch, float Heading, float MarkerPitch, float MarkerHeading, float Height, bool Captured);

    private static List<Flight> Flights(string output, int after) =>
        FlightLine.Matches(output[after..]).Select(m =>
        {
            float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new Flight(F(1), F(2), F(3), F(4), F(5), m.Groups[6].Value == "captured");
        }).ToList();

    private static bool Logged(GameProcess.Running running, string line, int after = 0) =>
        running.OutputSoFar.IndexOf(line, after, StringComparison.Ordinal) >= 0;

    private static int Count(GameProcess.Running running, string line)
    {
        string text = running.OutputSoFar;
        int n = 0;
        for (int at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + 1, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>Presses <paramref name="key"/> until <paramref name="done"/> holds, a few times at most, each waiting for the game's answer.</summary>
    private static void PressUntil(GameProcess.Running running, string window, string key, Func<bool> done, string what)
    {
        for (int attempt = 0; attempt < 4 && !done(); attempt++)
        {
            Xdotool("key", "--window", window, key);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            while (!done() && DateTime.UtcNow < until && !running.HasExited)
                Thread.Sleep(50);
        }
        WaitFor(done, running, what, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_click_on_the_controls_card_keeps_the_course_and_a_small_upward_motion_climbs_onto_the_marker_and_holds()
    {
        using var game = new GameProcess();
        var (running, w) = Start(game, 20, Patience, "--scene", "01_Training", "--flight-log");
        using (running)
        {
            WaitFor(() => Logged(running, "Controls card shown for the first battle"), running, "the controls card", Patience);
            // "Got it" at the lower left of the card, clicked with the free pointer.
            var card = new System.Numerics.Vector2(-480, 20);
            Click(w, WindowPoint(card + new System.Numerics.Vector2(0, ControlsCard.ButtonY)), settleMs: 200);
            int after = running.OutputLength;
            // The battle holds the pointer again from the frame after the card went.
            List<Flight> Held() => Flights(running.OutputSoFar, after).SkipWhile(f => !f.Captured).ToList();
            WaitFor(() => Held().Count >= 3, running, "three seconds of flight with the pointer held", Patience);
            var straight = Held();
            Flight first = straight[0];
            Assert.All(straight, f => Assert.True(f.Captured, "the pointer was set free in flight"));
            foreach (var f in straight)
            {
                Assert.True(MathF.Abs(f.Pitch) < 3f, $"the click tipped the nose: pitch {f.Pitch}");
                Assert.True(MathF.Abs(f.Heading - first.Heading) < 3f, $"the click turned the plane: heading {first.Heading} → {f.Heading}");
                Assert.True(f.Height > first.Height - 15f, $"the plane sank from {first.Height} to {f.Height}");
            }

            // A small upward motion, once, then the mouse rests: about 8° up.
            Xdotool("mousemove_relative", "--", "0", "-80");
            int moved = running.OutputLength;
            bool Settled()
            {
                var lines = Flights(running.OutputSoFar, moved);
                return lines.Count >= 4 && lines[^1].Pitch < -4f && MathF.Abs(lines[^1].Pitch - lines[^2].Pitch) < 0.5f;
            }
            WaitFor(Settled, running, "the climb to settle on the marker", Patience);
            var climb = Flights(running.OutputSoFar, moved);
            Flight last = climb[^1];
            Assert.True(last.MarkerPitch < -4f, $"the marker did not go up: {last.MarkerPitch}");
            Assert.True(MathF.Abs(last.Pitch - last.MarkerPitch) < 1.5f, $"the nose ({last.Pitch}) is not on the marker ({last.MarkerPitch})");
            Assert.True(MathF.Abs(last.Heading - first.Heading) < 5f, $"an upward motion turned the plane: {first.Heading} → {last.Heading}");
            Assert.DoesNotContain("destroys itself", running.OutputSoFar);
            X11Window.RequestClose(long.Parse(w, CultureInfo.InvariantCulture));
            running.Wait(Patience);
        }
    }

    [Fact]
    public void Escape_on_the_hub_asks_the_quit_question_and_Escape_or_Return_answers_no()
    {
        using var game = new GameProcess();
        var (running, w) = Start(game, 60, Patience, "--scene", "MainMenu", "--tour-done", "--flight-log");
        using (running)
        {
            string question = "Message box: EXIT | Do you want to exit?";
            string no = MainMenuUiExitFromMessageBox.AnsweredNoMessage;
            // The hub's panel is up once its first frames are drawn; Escape asks the question.
            Xdotool("key", "--window", w, "Escape");
            WaitFor(() => Count(running, question) >= 1, running, "the quit question", Patience);
            // Escape again answers it NO; Escape once more asks it anew, which only a closed question allows.
            // (A press that lands in the very frame the box opens in can be the box's first frame's: press again.)
            PressUntil(running, w, "Escape", () => Count(running, no) >= 1, "Escape answering NO");
            Xdotool("key", "--window", w, "Escape");
            WaitFor(() => Count(running, question) >= 2, running, "the question asked again", Patience);
            // Return presses its default answer, NO, and the game goes on.
            PressUntil(running, w, "Return", () => Count(running, no) >= 2, "Return answering NO");
            Assert.False(running.HasExited);
            Assert.DoesNotContain("Menu: quit accepted", running.OutputSoFar);
            X11Window.RequestClose(long.Parse(w, CultureInfo.InvariantCulture));
            running.Wait(Patience);
        }
    }
}

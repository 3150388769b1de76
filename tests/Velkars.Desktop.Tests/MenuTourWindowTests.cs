using System.Globalization;
using System.Numerics;
using Velkars.Menu;
using Velkars.Missions;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The menu's tour walked with the keyboard, with real X input: wherever its hand points at a control, Return
/// (xdotool) presses that control and the step moves on (the upgrade, the missiles tab, the missile's price and
/// its confirmation, PLAY, survival); the upgrade dialog, which no key pays in, is clicked.
/// </summary>
[Trait("WindowGroup", "2")]
public class MenuTourWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(6);

    private static string Shown(int step) => string.Format(CultureInfo.InvariantCulture, MenuTutorial.StepShownMessage, step);

    private static string Finished(int step) => string.Format(CultureInfo.InvariantCulture, MenuTutorial.StepFinishedMessage, step);

    /// <summary>Waits for the hand of the step shown after <paramref name="mark"/> to take its place, and keeps a picture of it.</summary>
    private static void HandShown(long id, GameProcess.Running running, int mark, string shots, int step)
    {
        const string prefix = "Menu tutorial: the hand points at ";
        WaitFor(() => running.OutputSoFar.Length > mark && running.OutputSoFar[mark..].Contains(prefix, StringComparison.Ordinal), running,
            $"the hand of step {step}", Patience);
        string file = Path.Combine(shots, $"tour-step{step}.png");
        // A picture with the step's speech box and its white hand on the screen.
        var box = WindowPoint(step is 1 or 3 ? MenuTutorialSteps.LowDialog : MenuTutorialSteps.LowestDialog);
        CaptureWhen(id, file, shot => Count(shot, box.X - 200, box.Y - 10, box.X + 200, box.Y + 10, c => c.R < 40 && c.G < 50 && c.B < 70) > 250
            && Count(shot, 0, 0, Width, Height, c => c.R >= 252 && c.G >= 252 && c.B >= 252) > 400, running, $"the box and the hand of step {step}", Patience);
        string? keep = Environment.GetEnvironmentVariable("VELKARS_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), true);
        }
    }

    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(image[x, y]))
                    hits++;
        return hits;
    }

    [Fact]
    public void Return_presses_the_control_the_tours_hand_points_at_and_the_tour_goes_on_to_survival()
    {
        using var game = new GameProcess();
        FirstLaunches.IntoTheTour(game, Patience);
        string shots = Path.Combine(game.DataFolder, "shots");
        Directory.CreateDirectory(shots);
        var (running, w) = RealInput.Start(game, 20, Patience);
        using (running)
        {
            long id = long.Parse(w, CultureInfo.InvariantCulture);
            WaitFor(() => running.OutputSoFar.Contains(Shown(0), StringComparison.Ordinal), running, "the welcome", Patience);
            int mark = running.OutputLength;
            TapUntil(id, "Return", running, Finished(0), Retry, Patience);

            // The upgrade: Return on the hub's UPGRADE opens its dialog; the dialog's own buttons take clicks.
            HandShown(id, running, mark, shots, 1);
            TapUntil(id, "Return", running, MenuTutorial.SkipCopyMessage, Retry, Patience);
            var pay = WindowPoint(new Vector2(0, -330));
            ClickUntil(w, pay, running, "Upgrade started", Retry, Patience);
            // Alone (no advert on the tour), the speed-up stands where the upgrade stood.
            mark = running.OutputLength;
            ClickUntil(w, pay, running, Finished(1), Retry, Patience);

            // The "upgrade finished" notice comes first: Return closes it (not the hub's PLAY behind it), unless it
            // went by itself first; then Return on the missiles tab.
            string since() => running.OutputSoFar[mark..];
            WaitFor(() => since().Contains("Popup queue: shown upgrade finished", StringComparison.Ordinal), running, "the notice", Patience);
            if (!since().Contains(Shown(2), StringComparison.Ordinal))
                X11Window.Tap(id, "Return");
            WaitFor(() => since().Contains(Shown(2), StringComparison.Ordinal), running, "the missiles step", Patience);
            Assert.DoesNotContain("Menu: PLAY pressed", since());
            HandShown(id, running, mark, shots, 2);
            int tabMark = running.OutputLength;
            if (!since().Contains(Finished(2), StringComparison.Ordinal))
                TapUntil(id, "Return", running, Finished(2), Retry, Patience);
            mark = tabMark;

            // The purchase: Return on the price asks, Return again confirms.
            HandShown(id, running, mark, shots, 3);
            TapUntil(id, "Return", running, MainMenuUiMessageBox.ShownMessage, Retry, Patience);
            mark = running.OutputLength;
            TapUntil(id, "Return", running, Finished(3), Retry, Patience);

            // PLAY, then survival on the battle choice.
            HandShown(id, running, mark, shots, 4);
            mark = running.OutputLength;
            TapUntil(id, "Return", running, Finished(4), Retry, Patience);
            HandShown(id, running, mark, shots, 5);
            TapUntil(id, "Return", running, Finished(5), Retry, Patience);
            WaitFor(() => running.OutputSoFar.Contains("Menu: Offline survival pressed", StringComparison.Ordinal), running, "survival", Patience);

            X11Window.RequestClose(id);
            var result = running.Wait(Patience);
            string output = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, Tail(output));
            Assert.Contains("Analytics: Menu_tutorial_finished", output);
            // No key went astray to the hub's PLAY before the tour asked for it.
            int play = output.IndexOf("Menu: PLAY pressed", StringComparison.Ordinal);
            Assert.True(play > output.IndexOf(Finished(3), StringComparison.Ordinal), "PLAY was pressed before the tour asked for it");
        }
    }
}

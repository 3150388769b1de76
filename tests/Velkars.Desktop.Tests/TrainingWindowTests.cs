using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Velkars.Content.Levels;
using Velkars.Menu;
using Velkars.Missions;
using Velkars.Services;
using Velkars.UI;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A newcomer's first launch with real X input: the terms accepted with a click, the controls card, the first
/// instruction page over the training, a click that dismisses it with the first beacon over the sea ahead, F1
/// to the menu and its tutorial (the welcome, then the upgrade dialog with a skip); the second launch opens the menu
/// directly, at the same tutorial step.
/// </summary>
[Trait("WindowGroup", "3")]
public class TrainingWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private static void WaitFor(Func<bool> done, GameProcess.Running running, string what) => RealInput.WaitFor(done, running, what, Patience);

    private static bool Logged(GameProcess.Running running, string line) => running.OutputSoFar.Contains(line, StringComparison.Ordinal);

    /// <summary>Share of the pixels in a box (window pixels) that pass <paramref name="test"/>.</summary>
    private static float Share(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                all++;
                if (test(image[x, y]))
                    hits++;
            }
        return hits / (float)Math.Max(1, all);
    }

    [Fact]
    public void A_first_launch_goes_from_the_terms_through_the_training_to_the_menu_tutorial_and_the_next_launch_resumes_its_step()
    {
        using var game = new GameProcess();
        string shots = Path.Combine(game.DataFolder, "shots");
        Directory.CreateDirectory(shots);
        string report = Path.Combine(game.DataFolder, "report.json");
        string ready = Path.Combine(game.DataFolder, "ready.png");
        var running = game.Start("--size", $"{Width}x{Height}", "--report", report, "--screenshot-at", $"40:{ready}");
        using (running)
        {
            long id = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(60));
            Assert.True(id != 0, "the window did not appear");
            string w = id.ToString(CultureInfo.InvariantCulture);
            WaitFor(() => File.Exists(ready), running, "frame 40");
            Assert.True(Focus(w), "the window did not take the focus");

            Click(w, WindowPoint(AgreementPopup.AcceptCentre));
            WaitFor(() => Logged(running, "Controls card shown for the first battle"), running, "the controls card");
            // The pointer to the middle, so the plane flies straight on, then Return for "Got it".
            Xdotool("mousemove", "--window", w, (Width / 2).ToString(CultureInfo.InvariantCulture), (Height / 2).ToString(CultureInfo.InvariantCulture));
            Xdotool("key", "--window", w, "Return");

            WaitFor(() => Logged(running, UiTurotial.PageShownPrefix + "0"), running, "the first page");
            string page0 = Path.Combine(shots, "page0.png");
            // The page's dark card at the lower left, with its light title and texts (drawn within a few frames).
            var (px, py) = WindowPoint(new Vector2(-465, -300));
            float dark = CaptureUntil(id, page0, shot => Share(shot, px - 200, py - 40, px + 200, py + 40, c => c.R < 60 && c.G < 70 && c.B < 90), 0.5f);
            Assert.True(dark > 0.5f, $"the page card is not at the lower left ({dark:0.00} dark)");

            Xdotool("click", "1");
            WaitFor(() => Logged(running, "Design event: Tutorial:Step:3") || Logged(running, "Tracking tutoral disabled"), running, "the route");
            string beacon = Path.Combine(shots, "beacon.png");
            // The first beacon's column of light stands over the sea ahead: bright green-white pixels in the middle band.
            float glow = CaptureUntil(id, beacon, shot => Share(shot, Width / 2 - 300, Height / 2 - 200, Width / 2 + 300, Height / 2 + 200,
                c => c.G > 200 && c.G >= c.R && c.B > 150), 0.01f);
            Assert.True(glow > 0.01f, $"no beacon ahead ({glow:0.000})");
            var beaconShot = PngImage.Load(beacon);
            float sea = Share(beaconShot, 0, Height - 120, Width, Height, c => c.B > c.R + 30);
            Assert.True(sea > 0.4f, $"not over the sea ({sea:0.00})");

            Xdotool("key", "--window", w, "F1");
            WaitFor(() => Logged(running, "Battle over: back to the menu"), running, "leaving the training");
            int after = running.OutputLength;
            WaitFor(() => running.OutputSoFar.Length > after && running.OutputSoFar[after..].Contains("MainMenu", StringComparison.Ordinal), running, "the menu");

            // The menu tutorial greets the newcomer over the hangar: its dark box at the bottom with the orange caption.
            WaitFor(() => Logged(running, string.Format(CultureInfo.InvariantCulture, MenuTutorial.StepShownMessage, 0)), running, "the tutorial's welcome");
            string welcome = Path.Combine(shots, "tutorial-welcome.png");
            var box = WindowPoint(MenuTutorialSteps.LowDialog);
            var caption = WindowPoint(MenuTutorialSteps.LowDialog + new Vector2(-TutorialDialog.BoxSize.X / 2 + 230, TutorialDialog.BoxSize.Y / 2));
            float boxDark = CaptureUntil(id, welcome, shot => Share(shot, box.X - 250, box.Y - 20, box.X + 250, box.Y + 20,
                c => c.R < 40 && c.G < 50 && c.B < 70), 0.6f);
            Assert.True(boxDark > 0.6f, $"no tutorial box at the bottom ({boxDark:0.00} dark)");
            float orange = Share(PngImage.Load(welcome), caption.X - 60, caption.Y - 8, caption.X + 60, caption.Y + 8, c => c.R > 200 && c.G > 110 && c.B < 90);
            Assert.True(orange > 0.3f, $"no caption over the box ({orange:0.00} orange)");

            // A click anywhere goes on to the upgrade step; the hub's UPGRADE opens the dialog with a skip in place of its close button.
            Xdotool("mousemove", "--window", w, (Width / 2).ToString(CultureInfo.InvariantCulture), (Height / 3).ToString(CultureInfo.InvariantCulture));
            Xdotool("click", "1");
            WaitFor(() => Logged(running, string.Format(CultureInfo.InvariantCulture, MenuTutorial.StepShownMessage, 1)), running, "the upgrade step");
            ClickUntil(w, WindowPoint(new Vector2(HangarHud.CenterX, MainMenuUiMainPanelBehaviour.PurchaseAreaY - MenuLook.HeaderHeight / 2)),
                running, MenuTutorial.SkipCopyMessage, TimeSpan.FromSeconds(3), Patience);
            string upgrade = Path.Combine(shots, "tutorial-upgrade.png");
            // The pulsing UPGRADE of the dialog: its orange face shows at some alpha in one of a few shots.
            var (bx, by) = WindowPoint(new Vector2(0, -330));
            float face = CaptureUntil(id, upgrade, shot => Share(shot, bx - 120, by - 20, bx + 120, by + 20, c => c.R > 150 && c.G > 90 && c.B < 110), 0.3f);
            Assert.True(face > 0.3f, $"no upgrade button in the dialog ({face:0.00})");
            X11Window.RequestClose(id);
            var result = running.Wait(Patience);
            Assert.True(result.ExitCode == 0, Tail(result.Stdout + result.Stderr));
            Assert.Contains("Design event: Tutorial:Step:8", result.Stdout + result.Stderr);
            string scene = (string)JObject.Parse(File.ReadAllText(report))["scene"]!;
            Assert.NotEqual("01_Training", scene);
        }

        // The second launch goes straight to the menu, where the tutorial shows the same step again.
        var second = game.Run(Patience, "--size", $"{Width}x{Height}", "--frames", "120", "--fixed-dt", "0.033");
        string output = second.Stdout + second.Stderr;
        Assert.True(second.ExitCode == 0, Tail(output));
        Assert.Contains("scene MainMenu shown", output);
        Assert.DoesNotContain("scene 01_Training shown", output);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, MenuTutorial.StepShownMessage, 1), output);
        Assert.DoesNotContain(string.Format(CultureInfo.InvariantCulture, MenuTutorial.StepShownMessage, 0), output);
    }

    [Fact]
    public void The_army_battle_opens_with_the_plane_parked_on_the_fortress_deck()
    {
        using var game = new GameProcess();
        string shot = Path.Combine(game.DataFolder, "parked.png");
        var result = game.Run(Patience, "--scene", LevelContent.ArmyBattle, "--size", $"{Width}x{Height}", "--frames", "200", "--fixed-dt", "0.033",
            "--screenshot", shot);
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, Tail(output));
        Assert.Contains("On Player Started", output);
        Assert.Contains("Start mission", output);
        var image = PngImage.Load(shot);
        // The orbit camera looks along the deck: its dark grey fills the lower part, the yellow centre line runs across it.
        float deck = Share(image, 0, Height * 2 / 3, Width, Height, c => Math.Abs(c.R - c.B) < 16 && c.R is > 40 and < 110);
        float stripe = Share(image, 0, Height / 2, Width, Height, c => c.R > 180 && c.G > 150 && c.B < 90);
        Assert.True(deck > 0.4f, $"no deck under the plane ({deck:0.00})");
        Assert.True(stripe > 0.005f, $"no deck stripe ({stripe:0.000})");
    }

    /// <summary>Screenshots until <paramref name="measure"/> reaches <paramref name="wanted"/> (a few seconds at most); the last measure.</summary>
    private static float CaptureUntil(long window, string file, Func<PngImage, float> measure, float wanted)
    {
        float last = 0f;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(8);
        do
        {
            if (X11Window.Capture(window, file))
            {
                last = measure(PngImage.Load(file));
                if (last >= wanted)
                    return last;
            }
            Thread.Sleep(200);
        }
        while (DateTime.UtcNow < until);
        return last;
    }

}

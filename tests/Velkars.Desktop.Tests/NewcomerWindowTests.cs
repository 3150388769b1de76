using System.Globalization;
using Newtonsoft.Json.Linq;
using Velkars.Menu;
using Velkars.Services;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A newcomer with real X input (xdotool, not input scripts): the terms accepted with Enter or a click, a menu
/// button clicked, and the plane steered with the mouse. xdotool's key taps and clicks press and release at once,
/// so these also show that no zero-length press is lost.
/// </summary>
[Trait("WindowGroup", "2")]
public class NewcomerWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static void WaitFor(Func<bool> done, GameProcess.Running running, string what) => RealInput.WaitFor(done, running, what, Patience);

    private static (GameProcess.Running Running, string Window) Start(GameProcess game, int readyFrame, params string[] args) =>
        RealInput.Start(game, readyFrame, Patience, [.. args, "--flight-log"]);

    [Theory]
    [InlineData("enter")]
    [InlineData("click")]
    public void The_terms_are_accepted_with_Enter_or_a_click_and_the_training_begins(string how)
    {
        using var game = new GameProcess();
        string late = Path.Combine(game.DataFolder, "late.png");
        string report = Path.Combine(game.DataFolder, "report.json");
        var (running, w) = Start(game, 40, "--report", report, "--screenshot-at", $"300:{late}");
        using (running)
        {
            if (how == "enter")
                Xdotool("key", "--window", w, "Return");
            else
            {
                Click(w, WindowPoint(AgreementPopup.AcceptCentre));
            }
            string prefs = Path.Combine(game.DataFolder, "prefs.json");
            WaitFor(() => File.Exists(prefs) && File.ReadAllText(prefs).Contains(AgreementPopup.AgreedKey, StringComparison.Ordinal), running,
                "the stored agreement");
            WaitFor(() => File.Exists(late), running, "frame 300");
            X11Window.RequestClose(long.Parse(w, CultureInfo.InvariantCulture));
            var result = running.Wait(Patience);
            string output = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, output);
            Assert.Contains("scene 01_Training shown", output);
            Assert.Contains("Controls card shown for the first battle", output);
            // The training room's player carries the new profile's name: the first one, or the games-service
            // account's once the sign-in after the terms has given it (a name never changed by the player).
            var players = JObject.Parse(File.ReadAllText(report))["roomPlayers"]!;
            Assert.Matches("^(Player[0-9]+|Pilot[0-9A-F]{4})$", (string)players[0]!["name"]!);
        }
    }

    [Theory]
    [InlineData(-200, true)]   // the mouse moved up once: the marker above the nose, the plane climbs onto it
    [InlineData(200, false)]   // moved down: it dives
    public void A_click_on_a_menu_button_starts_a_battle_and_the_mouse_steers_the_plane(int motionDown, bool climbs)
    {
        using var game = new GameProcess();
        string report = Path.Combine(game.DataFolder, "report.json");
        var (running, w) = Start(game, 20, "--scene", "MainMenu", "--seed", "2", "--report", report);
        using (running)
        {
            Click(w, WindowPoint(MainMenuScene.PlayButtonCentre));     // the hub's Play
            WaitFor(() => running.OutputSoFar.Contains("Menu: PLAY pressed", StringComparison.Ordinal), running, "the battle modes");
            Click(w, WindowPoint(MenuPlayButtons.ButtonCentre(1)));   // "Offline deathmatch"
            // Once the battle holds the pointer, one motion of the mouse puts the aim marker off the nose. The
            // capture reaches the X server only when the frame that asked for it reads its events, and a motion
            // before that is the free pointer's: the motion waits for the second held line, a second later.
            static int Held(string output) => System.Text.RegularExpressions.Regex.Matches(output, "Pilot: .* captured").Count;
            WaitFor(() => Held(running.OutputSoFar) >= 2, running, "the pointer held in flight");
            Xdotool("mousemove_relative", "--", "0", motionDown.ToString(CultureInfo.InvariantCulture));
            int after = Held(running.OutputSoFar);
            WaitFor(() => Held(running.OutputSoFar) >= after + 8, running, "eight seconds of flight after the motion");
            X11Window.RequestClose(long.Parse(w, CultureInfo.InvariantCulture));
            var result = running.Wait(Patience);
            string output = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, output);
            Assert.Contains("Menu: Offline deathmatch pressed", output);
            var json = JObject.Parse(File.ReadAllText(report));
            var mine = json["vehicles"]!.Single(v => (bool)v["isMine"]! && !(bool)v["bot"]!);
            float first = (float)mine["firstPosition"]![1]!, now = (float)mine["position"]![1]!;
            if (climbs)
                Assert.True(now > first + 40, $"altitude {first} -> {now}: the plane did not climb");
            else
                Assert.True(now < first - 40, $"altitude {first} -> {now}: the plane did not dive");
        }
    }
}

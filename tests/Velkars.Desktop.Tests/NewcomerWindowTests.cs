using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Velkars.Menu;
using Velkars.Services;
using Velkars.UI;
using Xunit;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A newcomer with real X input (xdotool, not input scripts): the terms accepted with Enter or a click, a menu
/// button clicked, and the plane steered with the mouse. xdotool's key taps and clicks press and release at once,
/// so these also show that no zero-length press is lost.
/// </summary>
public class NewcomerWindowTests
{
    private const int Width = 1280, Height = 720;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>A point given in reference units from the screen's centre, in window pixels from the top left.</summary>
    private static (int X, int Y) WindowPoint(Vector2 fromCentre)
    {
        float scale = Height / ScreenParts.Reference.Y;
        return ((int)MathF.Round(Width / 2f + fromCentre.X * scale), (int)MathF.Round(Height / 2f - fromCentre.Y * scale));
    }

    private static void WaitFor(Func<bool> done, GameProcess.Running running, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.False(running.HasExited, $"the game ended while waiting for {what}");
            Assert.True(DateTime.UtcNow < until, $"timed out waiting for {what}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Starts the game and waits for its window and for frame <paramref name="readyFrame"/>.</summary>
    private static (GameProcess.Running Running, string Window) Start(GameProcess game, int readyFrame, params string[] args)
    {
        string ready = Path.Combine(game.DataFolder, "ready.png");
        var running = game.Start([.. args, "--size", $"{Width}x{Height}", "--screenshot-at", $"{readyFrame}:{ready}"]);
        long id = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(60));
        Assert.True(id != 0, "the window did not appear");
        WaitFor(() => File.Exists(ready), running, $"frame {readyFrame}");
        string w = id.ToString(CultureInfo.InvariantCulture);
        Assert.True(Focus(w), "the window did not take the focus");
        return (running, w);
    }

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
                var (x, y) = WindowPoint(AgreementPopup.AcceptCentre);
                Xdotool("mousemove", "--window", w, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
                Xdotool("click", "1");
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
    [InlineData(-40, true)]    // the pointer above the centre: the plane climbs
    [InlineData(40, false)]    // below: it dives
    public void A_click_on_a_menu_button_starts_a_battle_and_the_mouse_steers_the_plane(int pointerBelowCentre, bool climbs)
    {
        using var game = new GameProcess();
        string report = Path.Combine(game.DataFolder, "report.json");
        string late = Path.Combine(game.DataFolder, "late.png");
        var (running, w) = Start(game, 20, "--scene", "MainMenu", "--seed", "2", "--report", report, "--screenshot-at", $"250:{late}");
        using (running)
        {
            var (px, py) = WindowPoint(MainMenuScene.PlayButtonCentre);     // the hub's Play
            Xdotool("mousemove", "--window", w, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
            Xdotool("click", "1");
            WaitFor(() => running.OutputSoFar.Contains("Menu: PLAY pressed", StringComparison.Ordinal), running, "the battle modes");
            var (x, y) = WindowPoint(MenuPlayButtons.ButtonCentre(1));   // "Offline deathmatch"
            Xdotool("mousemove", "--window", w, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Xdotool("click", "1");
            // The pointer then stays off the centre: the plane turns towards it from the moment it is flying.
            Xdotool("mousemove", "--window", w, (Width / 2).ToString(CultureInfo.InvariantCulture),
                (Height / 2 + pointerBelowCentre).ToString(CultureInfo.InvariantCulture));
            WaitFor(() => File.Exists(late), running, "frame 250");
            X11Window.RequestClose(long.Parse(w, CultureInfo.InvariantCulture));
            var result = running.Wait(Patience);
            string output = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, output);
            Assert.Contains("Menu: Offline deathmatch pressed", output);
            var json = JObject.Parse(File.ReadAllText(report));
            var mine = json["vehicles"]!.Single(v => (bool)v["isMine"]!);
            float first = (float)mine["firstPosition"]![1]!, now = (float)mine["position"]![1]!;
            // A few seconds at 20 units a second with the nose held up or down.
            if (climbs)
                Assert.True(now > first + 40, $"altitude {first} -> {now}: the plane did not climb");
            else
                Assert.True(now < first - 40, $"altitude {first} -> {now}: the plane did not dive");
        }
    }

    private static bool Focus(string window)
    {
        for (int i = 0; i < 30; i++)
        {
            Xdotool("windowfocus", "--sync", window);
            if (Xdotool("getwindowfocus").Trim() == window)
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}

using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velkars.Debug.Samples.Leagues;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The leagues sample in a window. With no backend answering it says it is connecting and shows no league screen;
/// online (the loopback backend) it shows the player's division, a Score click sends a score that the lists then
/// show as the player's (an Update shows it again), and Relogin registers the player again and brings the lists back.
/// </summary>
public class LeaguesExampleWindowTests
{
    private const int Width = 1280, Height = 720;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Clicks the point until what the game writes after the first click matches <paramref name="line"/>; that match.</summary>
    private static string ClickUntil(string window, Vector2 where, GameProcess.Running running, Regex line, string what, int retrySeconds = 3)
    {
        int mark = running.OutputLength;
        RealInput.ClickUntil(window, RealInput.WindowPoint(where), running, line.IsMatch, what, TimeSpan.FromSeconds(retrySeconds), Timeout);
        return WaitFor(running, line, what, mark);
    }

    private static string WaitFor(GameProcess.Running running, Regex line, string what, int after = 0)
    {
        var until = DateTime.UtcNow + Timeout;
        while (true)
        {
            string so = running.OutputSoFar;
            Match m = line.Match(so, Math.Min(after, so.Length));
            if (m.Success)
                return m.Value;
            Assert.False(running.HasExited, $"the game ended while waiting for {what}: " + (so.Length > 3000 ? so[^3000..] : so));
            Assert.True(DateTime.UtcNow < until, $"timed out waiting for {what}; output: " + (so.Length > 3000 ? so[^3000..] : so));
            Thread.Sleep(50);
        }
    }

    private static readonly Regex Status = new(Regex.Escape(LeaguesExampleStatus.StatusPrefix) + @"Player (\w+)   division place (\d+)   score (\d+)   last Score \+(\d+)");

    [Fact]
    public void With_no_backend_the_sample_says_it_is_connecting_and_shows_no_league_screen()
    {
        using var game = new GameProcess();
        // A configuration of the data folder sends the backend calls to a port where nothing answers.
        File.WriteAllText(Path.Combine(game.DataFolder, "VelkarsConfig.json"), "{ \"DynamicURL\": \"http://127.0.0.1:9\" }");
        string shot = Path.Combine(game.DataFolder, "connecting.png");
        var result = game.Run(Timeout, "--scene", LeaguesExampleScene.Name, "--size", $"{Width}x{Height}", "--frames", "120",
            "--fixed-dt", "0.033", "--screenshot-at", $"110:{shot}");
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, output);
        Assert.DoesNotContain(LeaguesConnectingNote.ReadyLine, output);
        Assert.DoesNotContain("[exception]", output);
        Assert.DoesNotContain("Send request is not allowed in offline mode", output);
        var png = PngImage.Load(shot);
        // The note's light text in the middle; no toolbar (its orange Score button) under it.
        Assert.True(ReferenceShot.Count(png, Vector2.Zero, new Vector2(300, 25), p => p.R > 130 && p.G > 130 && p.B > 150) > 300, "no connecting note");
        Assert.True(ReferenceShot.Count(png, LeaguesExampleScene.ScoreButton, new Vector2(120, 25), p => p.R > 200 && p.B < 120) < 50, "the toolbar is shown");
    }

    [Fact]
    public void Online_a_score_reaches_the_league_service_and_relogin_brings_the_lists_back()
    {
        using var game = new GameProcess();
        string shots = Path.Combine(game.DataFolder, "shots");
        Directory.CreateDirectory(shots);
        string scored = Path.Combine(shots, "scored.png");
        var running = game.Start("--scene", LeaguesExampleScene.Name, "--online", "--size", $"{Width}x{Height}");
        string log;
        using (running)
        {
            long id = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(90));
            Assert.True(id != 0, "the window did not appear");
            string w = id.ToString(CultureInfo.InvariantCulture);
            WaitFor(running, new Regex(Regex.Escape(LeaguesConnectingNote.ReadyLine)), "the connection");
            Match first = Status.Match(WaitFor(running, Status, "the division"));
            Assert.Equal("0", first.Groups[3].Value);   // a new player: no score yet
            Assert.True(RealInput.Focus(w), "the window did not take the focus");

            Match sent = Status.Match(ClickUntil(w, LeaguesExampleScene.ScoreButton, running, new Regex(Status + @"(?<=\+[1-9]\d*)"), "the score's update",
                retrySeconds: 30));   // a second score would add up
            string points = sent.Groups[4].Value;
            Assert.InRange(int.Parse(points, CultureInfo.InvariantCulture), 1, 100);
            // The lists come once the backend has taken the score: the first ones after the click show it.
            Assert.Equal(points, sent.Groups[3].Value);
            // An Update shows it again (clicked again if the click came before the toolbar took it).
            ClickUntil(w, LeaguesExampleScene.UpdateButton, running,
                new Regex(Regex.Escape(LeaguesExampleStatus.StatusPrefix) + @"Player \w+   division place \d+   score " + points + @"   last Score \+" + points), "the score shown");
            RealInput.CaptureWhen(id, scored, RowsShown, running, "the division's rows", Timeout);

            ClickUntil(w, LeaguesExampleScene.ReloginButton, running, Status, "the lists after the relogin");
            X11Window.RequestClose(id);
            var result = running.Wait(Timeout);
            log = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, log);
        }
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[exception]", log);
        // The division's list is drawn: rows of places and names in the panel.
        Assert.True(RowsShown(PngImage.Load(scored)), "no rows in the list");
    }

    private static bool RowsShown(PngImage png) =>
        ReferenceShot.Count(png, new Vector2(0, 100), new Vector2(300, 200), p => p.R > 200 && p.G > 200 && p.B > 200) > 400;
}

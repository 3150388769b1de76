using System.Globalization;
using System.Numerics;
using Velkars.Menu;
using Velkars.Progression;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The leagues screen in a window: a first run leaves the training for the menu; then an online run (the loopback
/// backend answers the league calls) opens LEAGUES from the hub: the division's 50 rows with the chest and
/// promotion bands, scrolled down to the player's framed row at place 50, and the ladder tab; an offline run shows
/// the no-connection notice.
/// </summary>
public class LeaguesWindowTests
{
    private const int Width = 1280, Height = 720;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(200);

    // The menu tutorial's skip button under its box, and the confirmation's default OK.
    private static readonly Vector2 TutorialSkip = Velkars.Missions.MenuTutorialSteps.LowDialog +
        new Vector2(Velkars.Missions.TutorialDialog.BoxSize.X / 2 - 240, -Velkars.Missions.TutorialDialog.BoxSize.Y / 2 + 55);


    private static string At(Vector2 reference)
    {
        float scale = Height / 1080f;
        float x = (Width / 2f + reference.X * scale) / Width * 100, y = (Height / 2f + reference.Y * scale) / Height * 100;
        return x.ToString("0.##", CultureInfo.InvariantCulture) + "% " + y.ToString("0.##", CultureInfo.InvariantCulture) + "%";
    }

    private static string Click(int frame, Vector2 where) => $"{frame} mouse move {At(where)}\n{frame + 1} mouse click 0\n";

    // The hub's screen buttons are a row under the left column's Play and Bank: LEAGUES is the fourth.
    private static readonly Vector2 LeaguesButton = MainMenuScene.LeftColumnCentreAt(Width / (float)Height) + new Vector2(240, -230);
    // The leagues panel stands under the header.
    private static readonly Vector2 PanelCentre = new(0, -Velkars.UI.MenuLook.HeaderHeight / 2);
    private static readonly Vector2 LadderTab = PanelCentre + new Vector2(0.5f * 360, 380);
    private static readonly Vector2 ListCentre = PanelCentre + LeaguesLayout.ListCentre + new Vector2(0, -30);
    private static readonly Vector2 LastRow = ListCentre + new Vector2(0, -LeaguesLayout.ListSize.Y / 2 + LeaguesLayout.RowPitch / 2);
    private static readonly Vector2 FirstRow = ListCentre + new Vector2(0, LeaguesLayout.ListSize.Y / 2 - LeaguesLayout.RowPitch / 2);

    private static bool MarkerColour((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 150 && p.G < 210 && p.B < 90;

    private static void LeaveTraining(GameProcess game) => FirstLaunches.IntoTheTour(game, Timeout);

    /// <summary>Clicks the point until the game writes <paramref name="line"/> (a click before the screen takes it is repeated).</summary>
    private static void ClickUntil(string window, Vector2 where, GameProcess.Running running, string line) =>
        RealInput.ClickUntil(window, RealInput.WindowPoint(where), running, line, TimeSpan.FromSeconds(8), Timeout);

    private static bool WarningShown(PngImage png) =>
        ReferenceShot.Count(png, PanelCentre + new Vector2(0, 30), new Vector2(50, 50), p => p.R > 220 && p.G > 140 && p.B < 60) > 200;

    // The confirmation's OK, right of the middle of its box.
    private static readonly Vector2 SkipConfirm = new(189, -170);

    /// <summary>The menu tour greets the player on the hub: a click goes on to its second step, whose skip is confirmed.</summary>
    private static void SkipTour(string w, GameProcess.Running running)
    {
        RealInput.WaitFor(() => running.OutputSoFar.Contains("Menu tutorial: step 0 shown", StringComparison.Ordinal), running, "the menu tour", Timeout);
        Assert.True(RealInput.Focus(w), "the window did not take the focus");
        ClickUntil(w, new Vector2(0, 100), running, "Menu tutorial: step 1 shown");
        ClickUntil(w, TutorialSkip, running, MainMenuUiMessageBox.ShownMessage);
        ClickUntil(w, SkipConfirm, running, "Menu tutorial: skipped at step");
    }

    /// <summary>Pictures of the window until one shows what <paramref name="shows"/> looks for (the checks below then read it).</summary>
    private static void Capture(long window, string file, GameProcess.Running running, Func<PngImage, bool> shows)
    {
        RealInput.CaptureWhen(window, file, shows, running, "a screenshot of " + Path.GetFileNameWithoutExtension(file), Timeout);
        string? keep = Environment.GetEnvironmentVariable("VELKARS_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), true);
        }
    }

    private static bool FirstRowFramed(PngImage top) => ReferenceShot.Count(top, FirstRow, new Vector2(440, 28), MarkerColour) >= 40;

    private static bool FirstRowShown(PngImage top) =>
        ReferenceShot.Count(top, FirstRow + new Vector2(-400, 0), new Vector2(40, 28), p => p.R > 200 && p.G > 120 && p.B < 90) > 20;

    private static bool OwnRowFramed(PngImage end) => ReferenceShot.Count(end, LastRow, new Vector2(452, 34), MarkerColour) > 300;

    private static bool LeagueFramed(PngImage steps) =>
        ReferenceShot.Count(steps, PanelCentre + new Vector2(-630, -10), new Vector2(205, 330), MarkerColour) > 300;

    [Fact]
    public void Online_the_division_shows_its_bands_and_the_framed_own_row_and_the_ladder_marks_the_player()
    {
        using var game = new GameProcess();
        LeaveTraining(game);
        string shots = Path.Combine(game.DataFolder, "shots");
        Directory.CreateDirectory(shots);
        string division = Path.Combine(shots, "division.png"), scrolled = Path.Combine(shots, "division-own-row.png"), ladder = Path.Combine(shots, "ladder.png");
        var running = game.Start("--online", "--size", $"{Width}x{Height}");
        string log;
        using (running)
        {
            long id = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(90));
            Assert.True(id != 0, "the window did not appear");
            string w = id.ToString(CultureInfo.InvariantCulture);
            // The menu tour greets the player again: skip it and confirm.
            SkipTour(w, running);

            ClickUntil(w, LeaguesButton, running, "Leagues: the division tab shows 50 ranks, the player at 50");
            Capture(id, division, running, top => FirstRowShown(top) && !FirstRowFramed(top));
            var (lx, ly) = RealInput.WindowPoint(ListCentre);
            RealInput.Xdotool("mousemove", "--window", w, lx.ToString(CultureInfo.InvariantCulture), ly.ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i < 60; i++)
            {
                RealInput.Xdotool("click", "5");
                Thread.Sleep(30);   // the wheel's steps spread over frames, as a hand turns it
            }
            Capture(id, scrolled, running, OwnRowFramed);
            ClickUntil(w, LadderTab, running, "Leagues: the ladder marks level 0");
            Capture(id, ladder, running, LeagueFramed);
            X11Window.RequestClose(id);
            var result = running.Wait(Timeout);
            log = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, log);
        }
        Assert.DoesNotContain("[exception]", log);

        // The top of the division: rows of bots with their places; the player's frame is not among them.
        var top = PngImage.Load(division);
        Assert.False(FirstRowFramed(top), "the first row is framed");
        Assert.True(FirstRowShown(top), "no place number in the first row");
        // Scrolled to the end: the last row is the player's, framed.
        Assert.True(OwnRowFramed(PngImage.Load(scrolled)), "the player's row is not framed");
        // The ladder: the bronze column is framed as the player's league.
        Assert.True(LeagueFramed(PngImage.Load(ladder)), "the player's league is not framed");
    }

    [Fact]
    public void Offline_the_leagues_screen_says_there_is_no_connection()
    {
        using var game = new GameProcess();
        LeaveTraining(game);
        string shot = Path.Combine(game.DataFolder, "no-connection.png");
        var running = game.Start("--size", $"{Width}x{Height}");
        string log;
        using (running)
        {
            long id = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(90));
            Assert.True(id != 0, "the window did not appear");
            string w = id.ToString(CultureInfo.InvariantCulture);
            SkipTour(w, running);
            ClickUntil(w, LeaguesButton, running, "Leagues: no connection or no data for the theLeague tab");
            Capture(id, shot, running, WarningShown);
            X11Window.RequestClose(id);
            var result = running.Wait(Timeout);
            log = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, log);
        }
        Assert.Contains("Send request is not allowed in offline mode", log);
        Assert.DoesNotContain("Leagues: the division tab shows", log);
        // The notice's warning sign (amber) in the middle of the screen.
        Assert.True(WarningShown(PngImage.Load(shot)), "no warning sign of the notice");
    }
}

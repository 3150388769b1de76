using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Velkars.Progression;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A newcomer's offline survival flown by the autopilot, driven with real X input: after the first kill the pause
/// screen leaves the battle, the menu opens on the battle rewards, a click on the double button plays the local
/// advert and pays the soft reward once more, Escape goes to the hub; a second launch on the same data keeps the
/// balances.
/// </summary>
public sealed class RewardScreenRun : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const int KillReward = 50;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public GameProcess Game { get; } = new();
    public GameProcess.Result Result { get; }
    public string Output => Result.Stdout + Result.Stderr;
    /// <summary>A new player's soft balance; -1 when the first launch failed.</summary>
    public int StartSoft { get; }
    public string Rewards { get; }
    public string Doubled { get; }
    public string Hub { get; }
    public string Report { get; }
    public string Again { get; }
    public GameProcess.Result Second { get; }
    /// <summary>What went wrong on the way, or none.</summary>
    public string? Failure { get; }

    /// <summary>A point given in reference units from the screen's centre, in window pixels from the top left.</summary>
    public static (int X, int Y) WindowPoint(Vector2 fromCentre)
    {
        float scale = Height / ScreenParts.Reference.Y;
        return ((int)MathF.Round(Width / 2f + fromCentre.X * scale), (int)MathF.Round(Height / 2f - fromCentre.Y * scale));
    }

    public RewardScreenRun()
    {
        using (var fresh = new GameProcess())
        {
            string first = Path.Combine(fresh.DataFolder, "fresh.json");
            var r = fresh.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "5", "--fixed-dt", "0.02", "--report", first);
            StartSoft = r.ExitCode == 0 ? (int)JObject.Parse(File.ReadAllText(first))["balances"]!["soft"]! : -1;
        }
        string shots = Path.Combine(Game.DataFolder, "shots");
        Directory.CreateDirectory(shots);
        Rewards = Path.Combine(shots, "rewards.png");
        Doubled = Path.Combine(shots, "doubled.png");
        Hub = Path.Combine(shots, "hub.png");
        Report = Path.Combine(Game.DataFolder, "battle.json");
        // A newcomer's run through the training to the menu, with the menu's tour taken as done: the keys below are the battle's.
        // The battle runs at a fixed frame time, so its course is the same however fast the machine draws.
        using (var running = Game.Start("--size", $"{Width}x{Height}", "--fixed-dt", "0.02", "--seed", "3", "--autopilot", "--tour-done", "--report", Report))
        {
            Failure = Drive(running);
            long window = running.HasExited ? 0 : X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(5));
            if (window != 0)
                X11Window.RequestClose(window);
            Result = running.Wait(Patience);
        }
        Again = Path.Combine(Game.DataFolder, "again.json");
        Second = Game.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "100", "--fixed-dt", "0.02", "--report", Again);
    }

    /// <summary>Where the run stood, in one line: what a failure on another machine is read from.</summary>
    private static string State(GameProcess.Running running)
    {
        string output = running.OutputSoFar;
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string Seen(string text) => output.Contains(text, StringComparison.Ordinal) ? "yes" : "no";
        return "battle entered: " + Seen("Entering the battle") + ", battle over: " + Seen("Battle over") + ", exited: " +
            (running.HasExited ? "yes" : "no") + ", last line: " + (lines.Length == 0 ? "none" : lines[^1].Trim());
    }

    private string? Drive(GameProcess.Running running)
    {
        long id = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(60));
        if (id == 0)
            return "the window did not appear";
        string w = id.ToString(CultureInfo.InvariantCulture);
        void Key(string key)
        {
            X11Window.Xdotool("windowfocus", "--sync", w);
            X11Window.Xdotool("key", "--window", w, key);
            Thread.Sleep(400);
        }
        string? Wait(string line, int seconds = 120) =>
            running.WaitForLine(line, TimeSpan.FromSeconds(seconds)) == null ? "the game never wrote \"" + line + "\"" : null;

        // The terms, then out of the training level through its pause screen, then "Offline survival" (key 3) and
        // the premium offer declined; each key once the game has shown what answers it (sent again when it was not
        // ready for it yet).
        var retry = TimeSpan.FromSeconds(5);
        if (Wait("Show_GDPR") is { } noTerms)
            return noTerms;
        RealInput.TapUntil(id, "Return", running, "Accept_GDPR", retry, Patience);
        if (Wait("Controls card shown for the first battle") is { } noTraining)
            return noTraining;
        RealInput.TapUntil(id, "Escape", running, "Battle paused", retry, Patience);
        // The leave is sent once more only long after (on the hub the key has another use).
        RealInput.TapUntil(id, "l", running, "Analytics: Hangar_Starts", TimeSpan.FromSeconds(40), Patience);
        RealInput.TapUntil(id, "3", running, "Menu: Offline survival pressed", retry, Patience);
        RealInput.WaitFor(() => running.OutputSoFar.Contains("VIP_BY_ADS: offer shown", StringComparison.Ordinal) ||
            running.OutputSoFar.Contains("Entering the battle", StringComparison.Ordinal), running, "the premium offer or the battle", Patience);
        if (running.OutputSoFar.Contains("VIP_BY_ADS: offer shown", StringComparison.Ordinal))
            RealInput.TapUntil(id, "Escape", running, "VIP_BY_ADS: declined", retry, Patience);
        if (Wait("Kill credited to ", 300) is { } noKill)
            return noKill + " (" + State(running) + ")";
        // Shot down meanwhile, the battle ends by itself; otherwise it is left through its pause screen (the leave
        // is sent once more only long after: the banner takes seconds, and on the hub the key has another use).
        int afterKill = running.OutputLength;
        if (running.WaitForLine("Battle over: back to the menu", TimeSpan.FromSeconds(1), afterKill) == null)
        {
            RealInput.TapUntil(id, "Escape", running, "Battle paused", retry, Patience);
            RealInput.TapUntil(id, "l", running, "Analytics: Quit_From_Battle", TimeSpan.FromSeconds(40), Patience);
        }
        if (Wait("the reward screen opens") is { } noScreen)
            return noScreen;
        // The totals after a second, the bar under way.
        RealInput.CaptureWhen(id, Rewards, EarnedOnBar, running, "the earned experience on the bar", Patience);
        var (x, y) = WindowPoint(RoundStatsLayout.DoublePosition - new Vector2(0, MenuLook.HeaderHeight / 2));
        X11Window.Xdotool("mousemove", "--window", w, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        X11Window.Xdotool("click", "1");
        if (Wait("soft reward was doubled for an advert", 60) is { } noDouble)
            return noDouble;
        RealInput.CaptureWhen(id, Doubled, _ => true, running, "the doubled reward", Patience);
        Key("Escape");
        RealInput.CaptureWhen(id, Hub, PlayLit, running, "the hub with Play lit", Patience);
        return null;
    }

    /// <summary>Whether the row at <paramref name="yShare"/> of the picture holds the bar's green (the earned experience).</summary>
    public static bool GreenAlong(PngImage shot, double yShare)
    {
        int y = (int)(shot.Height * yShare);
        for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x++)
        {
            var (r, g, b, _) = shot[x, y];
            if (g > 170 && r < 140 && b < 150)
                return true;
        }
        return false;
    }

    /// <summary>The experience bar (below the columns) shows the battle's experience in green.</summary>
    public static bool EarnedOnBar(PngImage shot) =>
        GreenAlong(shot, (ScreenParts.Reference.Y / 2 - (RoundStatsLayout.BarY - MenuLook.HeaderHeight / 2)) / ScreenParts.Reference.Y);

    /// <summary>The hub, bright and without the quit question over it: Play is lit.</summary>
    public static bool PlayLit(PngImage shot)
    {
        var (px, py) = WindowPoint(Velkars.Menu.MainMenuScene.PlayButtonCentre + new Vector2(-120, 0));
        var (r, g, b, _) = shot[px, py];
        return r > 200 && g > 120 && b < 120;
    }

    public void Dispose() => Game.Dispose();
}

[Trait("WindowGroup", "3")]
public class RewardScreenWindowTests : IClassFixture<RewardScreenRun>
{
    private readonly RewardScreenRun _run;

    public RewardScreenWindowTests(RewardScreenRun run) => _run = run;

    private static int Soft(string report) => (int)JObject.Parse(File.ReadAllText(report))["balances"]!["soft"]!;

    private int Kills => Regex.Matches(_run.Output, @"Kill credited to \S+: \+" + RewardScreenRun.KillReward).Count;

    [Fact]
    public void The_menu_shows_what_the_battle_paid_and_the_advert_doubles_the_soft_reward_once()
    {
        string log = _run.Output;
        Assert.True(_run.Failure == null, _run.Failure + "\n" + log);
        Assert.True(_run.Result.ExitCode == 0, log);
        Assert.DoesNotContain("[exception]", log);
        Assert.True(Kills >= 1, log);
        int opened = log.IndexOf("the reward screen opens", StringComparison.Ordinal);
        int advert = log.IndexOf("Adverts: local advert shown", opened, StringComparison.Ordinal);
        int doubled = log.IndexOf("the battle's soft reward was doubled for an advert (" + 2 * Kills * RewardScreenRun.KillReward + " in all)",
            StringComparison.Ordinal);
        Assert.True(opened > 0 && advert > opened && doubled > advert, log);
        Assert.Single(Regex.Matches(log, "soft reward was doubled"));

        // The screen: the experience bar (below the columns) shows the battle's experience in green.
        Assert.True(RewardScreenRun.EarnedOnBar(PngImage.Load(_run.Rewards)), "no earned experience on the bar");
        Assert.True(File.Exists(_run.Doubled));

        // Escape on the result leaves for the hub, bright and without the quit question over it: Play is lit.
        var (px, py) = RewardScreenRun.WindowPoint(Velkars.Menu.MainMenuScene.PlayButtonCentre + new Vector2(-120, 0));
        var (r, g, b, _) = PngImage.Load(_run.Hub)[px, py];
        Assert.True(RewardScreenRun.PlayLit(PngImage.Load(_run.Hub)), $"the hub's Play is not lit: {r} {g} {b}");
        Assert.DoesNotContain("Analytics: Screen_visited Screen_id=RoundStats", log[..opened]);
    }

    private const int FirstKillAchievementReward = 500;

    [Fact]
    public void The_balances_are_what_the_battle_and_the_advert_paid_and_a_second_launch_keeps_them()
    {
        Assert.True(_run.Failure == null, _run.Failure + "\n" + _run.Output);
        Assert.True(_run.Second.ExitCode == 0, _run.Second.Stdout + _run.Second.Stderr);
        JObject report = JObject.Parse(File.ReadAllText(_run.Report));
        Assert.Empty((JArray)report["rewards"]!);   // the screen showed the book and cleared it
        Match paid = Regex.Match(_run.Output, @"Rewards: the battle paid (\d+) rewards");
        Assert.Equal(Kills, int.Parse(paid.Groups[1].Value, CultureInfo.InvariantCulture));
        // The first kill also completes the "first_kill" achievement, whose design row pays 500 soft once (not doubled).
        Assert.Single(Regex.Matches(_run.Output, "Achievement unlocked: first_kill"));
        Assert.Equal(_run.StartSoft + 2 * Kills * RewardScreenRun.KillReward + FirstKillAchievementReward, Soft(_run.Report));
        Assert.Equal(Soft(_run.Report), Soft(_run.Again));
    }
}

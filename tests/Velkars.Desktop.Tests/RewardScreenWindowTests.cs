using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A newcomer's offline survival flown by the autopilot, left from the pause screen: the menu opens on the battle
/// rewards, the double button plays the local advert and pays the soft reward once more, Escape goes to the hub;
/// a second launch on the same data keeps the balances and the level.
/// </summary>
public sealed class RewardScreenRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const int KillReward = 50, KillExperience = 10;

    public const string Script =
        "1 focus off\n" +                                                    // the autopilot flies
        "2s mouse move 50% 31%\n2.1s mouse down 0\n2.4s mouse up 0\n" +     // the terms: Accept
        "8s key tap Escape\n8.5s key tap L\n" +                             // out of the training level
        "12s key tap Alpha3\n13s key tap Escape\n" +                        // "Offline survival", the premium offer: later
        "100s key tap Escape\n100.5s key tap L\n" +                         // back to the menu
        "111s mouse move 50% 92.6%\n111.2s mouse down 0\n111.4s mouse up 0\n" + // DOUBLE FOR AN ADVERT
        "120s key tap Escape\n";                                            // the doubled result: to the hub

    public RewardScreenRun()
    {
        string script = WriteScript("rewards.txt", Script);
        Rewards = ShotPath("rewards");
        Doubled = ShotPath("doubled");
        Hub = ShotPath("hub");
        Report = Path.Combine(Game.DataFolder, "battle.json");
        using (var fresh = new GameProcess())
        {
            string first = Path.Combine(fresh.DataFolder, "fresh.json");
            var r = fresh.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "5", "--fixed-dt", "0.02", "--report", first);
            StartSoft = r.ExitCode == 0 ? (int)JObject.Parse(File.ReadAllText(first))["balances"]!["soft"]! : -1;
        }
        Result = Game.Run(TimeSpan.FromSeconds(900), "--size", $"{Width}x{Height}", "--frames", "6150", "--fixed-dt", "0.02", "--seed", "3",
            "--autopilot", "--input-script", script, "--screenshot-at", "5500:" + Rewards, "--screenshot-at", "5950:" + Doubled,
            "--screenshot-at", "6140:" + Hub, "--report", Report);
        Again = Path.Combine(Game.DataFolder, "again.json");
        Second = Game.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "100", "--fixed-dt", "0.02", "--report", Again);
    }

    public new GameProcess.Result Result { get; }
    public new string Output => Result.Stdout + Result.Stderr;
    /// <summary>A new player's soft balance.</summary>
    public int StartSoft { get; }
    public string Rewards { get; }
    public string Doubled { get; }
    public string Hub { get; }
    public string Report { get; }
    public string Again { get; }
    public GameProcess.Result Second { get; }
}

public class RewardScreenWindowTests : IClassFixture<RewardScreenRun>
{
    private readonly RewardScreenRun _run;

    public RewardScreenWindowTests(RewardScreenRun run) => _run = run;

    private static int Soft(string report) => (int)JObject.Parse(File.ReadAllText(report))["balances"]!["soft"]!;

    /// <summary>Whether the row at <paramref name="yShare"/> of the picture holds the bar's green (the earned experience).</summary>
    private static bool GreenAlong(PngImage shot, double yShare)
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

    [Fact]
    public void The_menu_shows_what_the_battle_paid_and_the_advert_doubles_the_soft_reward_once()
    {
        string log = _run.Output;
        Assert.True(_run.Result.ExitCode == 0, log);
        Assert.DoesNotContain("[exception]", log);
        int kills = Regex.Matches(log, @"Kill credited to \S+: \+" + RewardScreenRun.KillReward).Count;
        Assert.True(kills >= 1, log);
        int opened = log.IndexOf("the reward screen opens", StringComparison.Ordinal);
        int advert = log.IndexOf("Adverts: local advert shown", StringComparison.Ordinal);
        int doubled = log.IndexOf("the battle's soft reward was doubled for an advert (" + 2 * kills * RewardScreenRun.KillReward + " in all)", StringComparison.Ordinal);
        Assert.True(opened > 0 && advert > opened && doubled > advert, log);
        Assert.Single(Regex.Matches(log, "soft reward was doubled"));

        // The screen: the bar shows the battle's experience in green; then the result and the hub.
        Assert.True(GreenAlong(PngImage.Load(_run.Rewards), 0.815), "no earned experience on the bar");
        Assert.True(File.Exists(_run.Doubled) && File.Exists(_run.Hub));
    }

    [Fact]
    public void The_hub_and_a_second_launch_hold_the_balances_the_battle_and_the_advert_paid()
    {
        Assert.True(_run.Second.ExitCode == 0, _run.Second.Stdout + _run.Second.Stderr);
        int kills = Regex.Matches(_run.Output, @"Kill credited to \S+: \+" + RewardScreenRun.KillReward).Count;
        JObject report = JObject.Parse(File.ReadAllText(_run.Report));
        Assert.Empty((JArray)report["rewards"]!);   // the screen has shown and cleared the book
        Assert.Equal(_run.StartSoft + 2 * kills * RewardScreenRun.KillReward, Soft(_run.Report));
        Assert.Equal(Soft(_run.Report), Soft(_run.Again));
        Match start = Regex.Match(_run.Output, @"Rewards: the battle paid (\d+) rewards");
        Assert.Equal(kills, int.Parse(start.Groups[1].Value));
    }
}

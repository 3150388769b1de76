using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>From the placeholder menu into an offline survival battle: key 3 presses "Offline survival".</summary>
public sealed class SurvivalMenuRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "30 key tap Alpha3\n" +
        "60 mouse move 50% 50%\n";

    public SurvivalMenuRun()
    {
        string script = WriteScript("survival.txt", Script);
        Wave = ShotPath("wave");
        Run(150, "MainMenu", $"{Width}x{Height}", 560, "--seed", "2", "--input-script", script, "--screenshot-at", "500:" + Wave);
    }

    public string Wave { get; }
}

[Trait("WindowGroup", "3")]
public class SurvivalWindowTests : IClassFixture<SurvivalMenuRun>
{
    private readonly SurvivalMenuRun _run;

    public SurvivalWindowTests(SurvivalMenuRun run) => _run = run;

    [Fact]
    public void The_survival_entry_starts_a_battle_whose_first_wave_comes_after_the_countdown()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[exception]", _run.Output);
        int pressed = _run.Output.IndexOf("Menu: Offline survival pressed", StringComparison.Ordinal);
        int created = _run.Output.IndexOf("Battle: Falcon_plr created", StringComparison.Ordinal);
        int wave = _run.Output.IndexOf("Survival: wave 1 with 2 enemies", StringComparison.Ordinal);
        Assert.True(pressed >= 0 && created > pressed && wave > created, _run.Output);
        Assert.True(File.Exists(_run.Wave));
    }
}

/// <summary>
/// A newcomer's whole way through a headless survival battle: the terms accepted, training left from the pause screen (Escape, L), "Offline
/// survival" from the menu, the waves fought by the autopilot until the pause screen's L returns to the menu; then a second launch on the same data.
/// </summary>
public class SurvivalRewardTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private const int KillReward = 50;

    private static readonly string Script =
        "1 focus off\n" +                       // unfocused: the keys and mouse leave the plane to the autopilot
        "2s mouse move " + FirstLaunches.AcceptPoint + "\n2.1s mouse down 0\n2.4s mouse up 0\n" + // "Accept"
        "8s key tap Escape\n8.5s key tap L\n" + // out of the training level: pause, leave
        "12s key tap Return\n" +                // the tour's welcome: on (the key is the speech's only)
        "13s key tap Alpha3\n" +                // "Offline survival" (the tour's own launch: no premium offer before it)
        "300s key tap Escape\n300.5s key tap L\n"; // back to the menu (unless shot down before): pause, leave

    private const int FirstKillAchievementReward = 500;

    private static int Soft(string report) => (int)JObject.Parse(File.ReadAllText(report))["balances"]!["soft"]!;

    [Fact]
    public void Each_kill_pays_its_reward_once_and_the_balance_is_kept_after_a_restart()
    {
        int start;
        using (var fresh = new GameProcess())
        {
            string report = Path.Combine(fresh.DataFolder, "fresh.json");
            var r = fresh.Run(Timeout, "--headless", "--frames", "5", "--fixed-dt", "0.02", "--report", report);
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            start = Soft(report);
        }

        using var game = new GameProcess();
        string script = Path.Combine(game.DataFolder, "survival.txt");
        File.WriteAllText(script, Script);
        string battle = Path.Combine(game.DataFolder, "battle.json"), again = Path.Combine(game.DataFolder, "again.json");
        // The autopilot flies the player's plane: the kills are the player's weapons' (a bot that crashes pays nothing).
        // The battle is replayed exactly from its seed; this one has the autopilot win the first waves and meet the next.
        var run = game.Run(Timeout, "--headless", "--fixed-dt", "0.02", "--frames", "15500", "--seed", "1", "--autopilot",
            "--input-script", script, "--report", battle);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        string log = run.Stdout + run.Stderr;
        Assert.DoesNotContain("[exception]", log);
        int kills = Regex.Matches(log, @"Kill credited to \S+: \+" + KillReward).Count;
        Assert.True(kills >= 2 && log.Contains("Survival: wave 2"), log);
        // Left through the pause screen, or shot down before that: the battle then ends by itself.
        Assert.True(log.Contains("Quit_From_Battle", StringComparison.Ordinal) || log.Contains("Battle over: back to the menu", StringComparison.Ordinal), log);
        // The first kill also completes the "first_kill" achievement, whose design row pays 500 soft once.
        Assert.Single(Regex.Matches(log, "Achievement unlocked: first_kill"));
        Assert.Equal(start + kills * KillReward + FirstKillAchievementReward, Soft(battle));

        var second = game.Run(Timeout, "--headless", "--frames", "100", "--fixed-dt", "0.02", "--report", again);
        Assert.True(second.ExitCode == 0, second.Stdout + second.Stderr);
        Assert.Equal(Soft(battle), Soft(again));
    }
}

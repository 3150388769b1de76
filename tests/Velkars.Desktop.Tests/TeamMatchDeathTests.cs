using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>Two games in one team-deathmatch room of the loopback room server: one pilot dives into the ground; two autopilots fight.</summary>
public class TeamMatchDeathTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    // Key 4 is the menu's team-deathmatch quick match; the mouse at the middle flies straight, held at the bottom
    // of the screen it brings the plane down into the ground.
    private static string TeamMatchAt(int frame) => $"1 mouse move 50% 50%\n{frame} key tap Alpha4\n";

    [Fact]
    public void A_plane_that_crashes_counts_a_death_and_shows_in_the_kill_log_on_both_clients()
    {
        using var clients = new MultiClient();
        var first = clients.Start("first", 1350, TeamMatchAt(5));
        var second = clients.Start("second", 1300, TeamMatchAt(150) + "300 mouse move 50% 0%\n");

        JObject a = first.Report(Timeout), b = second.Report(Timeout);
        string all = first.Result!.Stdout + second.Result!.Stdout;
        Assert.Equal(2, (int?)a["room"]?["mode"]);
        Assert.Equal((string?)a["room"]!["name"], (string?)b["room"]!["name"]);
        int diver = (int)((JArray)b["roomPlayers"]!).Cast<JObject>().Single(p => (bool)p["isLocal"]!)["actor"]!;
        foreach (var (report, who) in new[] { (a, "first"), (b, "second") })
        {
            var players = ((JArray)report["roomPlayers"]!).Cast<JObject>().ToList();
            Assert.True(players.Count == 2, who + ": " + report);
            var dived = players.Single(p => (int)p["actor"]! == diver);
            Assert.True((int)dived["deaths"]! >= 1, who + " sees no death of the diving player: " + report + "\n" + all);
            Assert.Equal(0, (int)players.Single(p => (int)p["actor"]! != diver)["deaths"]!);
        }
        // Both clients logged the crash: the diver's client as killer and victim, with no weapon.
        string line = $"Kill log: {diver} destroyed {diver} with ''";
        Assert.Contains(line, first.Result.Stdout + first.Result.Stderr);
        Assert.Contains(line, second.Result.Stdout + second.Result.Stderr);
    }

    [Fact]
    public void Two_autopilots_on_opposite_teams_fight_until_one_shoots_the_other_down_and_both_games_see_the_kill()
    {
        using var clients = new MultiClient();
        var first = clients.Start("first", 5500, TeamMatchAt(5), "MainMenu", "--autopilot");
        var second = clients.Start("second", 5400, TeamMatchAt(100), "MainMenu", "--autopilot");

        var longer = TimeSpan.FromSeconds(200);
        JObject a = first.Report(longer), b = second.Report(longer);
        string all = first.Result!.Stdout + first.Result.Stderr + second.Result!.Stdout + second.Result.Stderr;
        Assert.Equal((string?)a["room"]!["name"], (string?)b["room"]!["name"]);
        int firstActor = Local(a), secondActor = Local(b);
        // Both games logged a kill by a weapon, one pilot destroying the other, and count the victim's death.
        var kill = System.Text.RegularExpressions.Regex.Match(first.Result.Stdout + first.Result.Stderr,
            $@"Kill log: ({firstActor}|{secondActor}) destroyed ({firstActor}|{secondActor}) with '(cannon|missile)[^']*'");
        Assert.True(kill.Success && kill.Groups[1].Value != kill.Groups[2].Value, all);
        Assert.Contains(kill.Value, second.Result.Stdout + second.Result.Stderr);
        int victim = int.Parse(kill.Groups[2].Value);
        foreach (var (report, who) in new[] { (a, "first"), (b, "second") })
        {
            var players = ((JArray)report["roomPlayers"]!).Cast<JObject>().ToList();
            Assert.True(players.Count == 2, who + ": " + report);
            Assert.True((int)players.Single(p => (int)p["actor"]! == victim)["deaths"]! >= 1, who + " counts no death of the victim: " + report);
        }
    }

    private static int Local(JObject report) =>
        (int)((JArray)report["roomPlayers"]!).Cast<JObject>().Single(p => (bool)p["isLocal"]!)["actor"]!;
}

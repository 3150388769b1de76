using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>Two games in one team-deathmatch room of the loopback room server: one pilot dives into the ground.</summary>
[Trait("WindowGroup", "4")]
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
        // On a level without the carrier, whose guns could bring down the other plane too.
        var first = clients.Start("first", 1350, TeamMatchAt(5), "MainMenu", "--level", "03_Islands");
        var second = clients.Start("second", 1300, TeamMatchAt(150) + "300 gamepad axis LeftY 1\n", "MainMenu", "--level", "03_Islands");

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
}

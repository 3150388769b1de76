using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>Two games on one machine in one deathmatch room of the loopback room server.</summary>
public class MultiClientBattleTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // The mouse rests in the middle of the screen, so both planes fly straight on; key 1 is the menu's quick match.
    private static string QuickMatchAt(int frame) => $"1 mouse move 50% 50%\n{frame} key tap Alpha1\n";

    [Fact]
    public void Two_players_who_quick_match_meet_in_one_room_and_see_each_other_fly()
    {
        using var clients = new MultiClient();
        var first = clients.Start("first", 650, QuickMatchAt(5));
        var second = clients.Start("second", 600, QuickMatchAt(150));   // 3 s later: the first has made the room

        JObject a = first.Report(Timeout), b = second.Report(Timeout);
        string level = (string?)a["room"]!["level"] ?? "";
        Assert.Contains(level, new[] { "02_Coast", "03_Islands" });
        Assert.Equal(level, (string?)a["scene"]);
        Assert.Equal(level, (string?)b["scene"]);
        Assert.False((bool)a["room"]!["offline"]!);
        Assert.Equal((string?)a["room"]!["name"], (string?)b["room"]!["name"]);
        Assert.Equal(2, ((JArray)a["roomPlayers"]!).Count);

        foreach (var (report, who) in new[] { (a, "first"), (b, "second") })
        {
            var vehicles = ((JArray)report["vehicles"]!).Cast<JObject>().ToList();
            Assert.True(vehicles.Count == 2, who + " sees " + vehicles.Count + " vehicles: " + report);
            var mine = vehicles.Single(v => (bool)v["isMine"]!);
            var other = vehicles.Single(v => !(bool)v["isMine"]!);
            Assert.NotEqual((int)mine["owner"]!, (int)other["owner"]!);
            Assert.True((float)other["travelled"]! > 100f, who + " saw the other plane travel only " + other["travelled"]);
        }
    }
}

using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>Two games on one machine in one deathmatch room of the loopback room server.</summary>
[Trait("WindowGroup", "2")]
public class MultiClientBattleTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // The mouse rests in the middle of the screen, so both planes fly straight on; key 1 is the menu's quick match.
    // The mouse is placed again after the window's own pointer has reported its place.
    private static string QuickMatchAt(int frame) => $"1 mouse move 50% 50%\n3 mouse move 50% 50%\n5 mouse move 50% 50%\n{frame} key tap Alpha1\n";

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
            // Seconds of flight at 20 units a second or more.
            Assert.True((float)other["travelled"]! > 40f, who + " saw the other plane travel only " + other["travelled"]);
        }
    }

    [Fact]
    public void Two_helicopter_edition_players_meet_in_one_room_and_see_each_other_fly()
    {
        using var clients = new MultiClient();
        // Helicopters hover by themselves: each pilot holds W (forward) once in the battle. The room's round starts
        // with a slowed countdown, so the games run long enough for several seconds of forward flight after it.
        var first = clients.Start("first", 1000, QuickMatchAt(5) + "250 key down W\n", "MainMenu", "--edition", "copter");
        // The second quick-matches once the first has made its room: on a busy machine the first's start can take
        // longer than the second's, and the second would make a room of its own.
        Assert.True(SpinWait.SpinUntil(() => clients.Server.RoomCount == 1, Timeout), "the first player made no room:\n" + first.Running.OutputSoFar);
        var second = clients.Start("second", 650, QuickMatchAt(5) + "150 key down W\n", "MainMenu", "--edition", "copter");

        JObject a = first.Report(Timeout), b = second.Report(Timeout);
        Assert.Equal((string?)a["room"]!["name"], (string?)b["room"]!["name"]);
        foreach (var (report, player) in new[] { (a, first), (b, second) })
        {
            string output = player.Result!.Stdout + player.Result.Stderr;
            Assert.Contains("Battle: Copter_plr created", output);
            Assert.DoesNotContain("[exception]", output);
            var vehicles = ((JArray)report["vehicles"]!).Cast<JObject>().ToList();
            Assert.True(vehicles.Count == 2, player.Name + " sees " + vehicles.Count + " vehicles: " + report);
            Assert.All(vehicles, v => Assert.Equal("Copter_plr", (string?)v["name"]));
            var other = vehicles.Single(v => !(bool)v["isMine"]!);
            Assert.True((float)other["travelled"]! > 30f, player.Name + " saw the other helicopter travel only " + other["travelled"]);
        }
    }

    /// <summary>Pixels in the enemy marker's red outside the sight in the middle of the picture (which may turn red too).</summary>
    private static int MarkerRed(PngImage image)
    {
        int red = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                if (Math.Abs(x - image.Width / 2) < 45 && Math.Abs(y - image.Height / 2) < 45)
                    continue;
                var p = image[x, y];
                if (p.R > 200 && p.G < 110 && p.B < 120 && p.R - p.G > 120)
                    red++;
            }
        return red;
    }

    [Fact]
    public void In_a_shared_battle_each_player_sees_the_other_plane_marked_red()
    {
        using var clients = new MultiClient { WindowSize = "960x540" };
        string shotA = Path.Combine(Path.GetTempPath(), "velkars-marker-" + Guid.NewGuid().ToString("N") + "-a.png");
        string shotB = shotA.Replace("-a.png", "-b.png");
        const string focus = "1 focus on\n";
        var first = clients.Start("first", 520, focus + QuickMatchAt(5), "MainMenu", "--screenshot-at", "500:" + shotA);
        var second = clients.Start("second", 520, focus + QuickMatchAt(150), "MainMenu", "--screenshot-at", "500:" + shotB);
        try
        {
            foreach (var (player, shot) in new[] { (first, shotA), (second, shotB) })
            {
                var report = player.Report(Timeout);
                string output = player.Result!.Stdout + player.Result.Stderr;
                Assert.Equal(2, ((JArray)report["roomPlayers"]!).Count);
                Assert.DoesNotContain("[error]", output);
                Assert.DoesNotContain("[exception]", output);
                // The other plane is far off: its red frame and distance over it, or at the screen's edge toward it.
                int red = MarkerRed(PngImage.Load(shot));
                Assert.True(red > 30, $"{player.Name}: only {red} marker pixels in {shot}");
            }
        }
        finally
        {
            File.Delete(shotA);
            File.Delete(shotB);
        }
    }
}

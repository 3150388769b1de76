using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>Two games in one team-deathmatch room on the carrier battle level "05_Armada".</summary>
[Trait("WindowGroup", "4")]
public class CarrierBattleTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    // Key 4 is the menu's team-deathmatch quick match; the mouse at the middle flies straight.
    private static string TeamMatchAt(int frame) => $"1 mouse move 50% 50%\n{frame} key tap Alpha4\n";

    [Fact]
    public void Both_players_see_the_carrier_in_one_place_and_a_player_joining_during_the_attack_sees_the_craft_on()
    {
        using var clients = new MultiClient();
        // The first opens the room; the attack starts 35 s into its battle. The second joins after that.
        var first = clients.Start("first", 2500, TeamMatchAt(5), "MainMenu", "--level", "05_Armada");
        var second = clients.Start("second", 2450, TeamMatchAt(2000), "MainMenu", "--level", "05_Armada");

        JObject a = first.Report(Timeout), b = second.Report(Timeout);
        string output = first.Result!.Stdout + first.Result.Stderr + second.Result!.Stdout + second.Result.Stderr;
        Assert.Equal("05_Armada", (string?)a["room"]?["level"]);
        Assert.Equal((string?)a["room"]!["name"], (string?)b["room"]!["name"]);
        Assert.Equal("05_Armada", (string?)b["scene"]);

        var carrierA = (JObject)Assert.Single((JArray)a["carriers"]!);
        var carrierB = (JObject)Assert.Single((JArray)b["carriers"]!);
        Assert.True((bool)carrierA["isMine"]!, "the room's master flies the carrier");
        Assert.False((bool)carrierB["isMine"]!);
        float Gap(int i) => Math.Abs((float)carrierA["position"]![i]! - (float)carrierB["position"]![i]!);
        // The two games end a frame or so apart and the copy glides after the streamed place.
        Assert.True(Gap(0) < 15 && Gap(1) < 15 && Gap(2) < 15, $"carrier at {carrierA["position"]} and {carrierB["position"]}");

        foreach (var (report, who) in new[] { (a, "first"), (b, "second") })
        {
            var craft = (JObject)report["attackCraft"]!;
            Assert.True((bool)craft["attacking"]!, who + ": " + report);
            Assert.Equal((int)craft["count"]!, (int)craft["active"]!);
            Assert.True((int)craft["count"]! > 0);
        }
        Assert.DoesNotContain("[exception]", output);
        Assert.Contains("attackedTrue", second.Result.Stdout + second.Result.Stderr);
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two headless games in one deathmatch room, the first flown by the autopilot: it shoots the other down, the
/// room server's clock is moved to the round's end, the scorer is paid its place, and the next round starts from 0
/// on both.
/// </summary>
[Trait("WindowGroup", "4")]
public class CompetitionBattleTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan FightTime = TimeSpan.FromSeconds(180);

    /// <summary>
    /// A newcomer's way into a room from the first launch, so the game has its profile and pays rewards: the terms
    /// accepted, training left from the pause screen, the tour's welcome moved on a second before <paramref name="seconds"/>,
    /// then the menu's quick match (key 1) at <paramref name="seconds"/> and the premium offer it brings declined.
    /// </summary>
    private static string QuickMatchAt(int seconds) =>
        "1 mouse move " + FirstLaunches.AcceptPoint + "\n2s mouse down 0\n2.3s mouse up 0\n8s key tap Escape\n8.5s key tap L\n10s mouse move 50% 50%\n" +
        $"{seconds - 1}s key tap Return\n" +   // the tour's welcome: on (the key is the speech's only)
        $"{seconds}s key tap Alpha1\n{seconds + 1}s key tap Escape\n";   // the premium offer before the battle: later

    /// <summary>Waits for a line of <paramref name="player"/>'s output; fails with everything it wrote when it does not come.</summary>
    private static void Seen(MultiClient.Player player, string text, TimeSpan timeout) =>
        Assert.True(player.Running.WaitForLine(text, timeout) != null, $"{player.Name} never wrote \"{text}\":\n{player.Running.OutputSoFar}");

    [Fact]
    public void The_autopilot_shoots_the_other_player_down_wins_the_round_and_both_start_the_next_round_at_zero()
    {
        using var clients = new MultiClient();
        var hunter = clients.Start("hunter", 30000, QuickMatchAt(13), null, "--autopilot");
        var target = clients.Start("target", 30000, QuickMatchAt(17), null);

        string? begins = hunter.Running.WaitForLine("Competition: the first round begins at server time ", Wait);
        Assert.True(begins != null, "no round began:\n" + hunter.Running.OutputSoFar);
        int start = int.Parse(Regex.Match(begins!, @"server time (-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Seen(target, "Competition: RoundInProgress of round 0", Wait);

        // The hunter is actor 1 (it made the room), the target actor 2.
        string? kill = hunter.Running.WaitForLine("Kill log: 1 destroyed 2 with '", FightTime);
        Assert.True(kill != null, "no kill:\n" + hunter.Running.OutputSoFar);
        Seen(target, "Kill log: 1 destroyed 2 with '", Wait);

        // To the results of round 0: the scorer is paid first place.
        long elapsed = unchecked((uint)(clients.Server.Timestamp - start));
        Assert.True(elapsed < 303_000, "the round was nearly over already");
        clients.Server.AdvanceClock(TimeSpan.FromMilliseconds(304_000 + 500 - elapsed));
        Seen(hunter, "Position in compitition: 1", Wait);
        Seen(target, "Competition: ShowResults of round 0", Wait);
        foreach (var player in new[] { hunter, target })
            Seen(player, "Competition: round 1 begins", Wait);
        // Each game publishes its new round as it begins; by the end of round 1's countdown the other's has arrived.
        foreach (var player in new[] { hunter, target })
            Seen(player, "Competition: RoundInProgress of round 1", Wait);
        hunter.Running.Interrupt();
        target.Running.Interrupt();

        JObject h = hunter.Report(Wait), t = target.Report(Wait);
        Assert.Contains("COMPETITION_1", ((JArray)h["rewards"]!).Select(r => (string?)r));
        Assert.DoesNotContain("COMPETITION_2", ((JArray)t["rewards"]!).Select(r => (string?)r));
        foreach (var (report, who) in new[] { (h, "hunter"), (t, "target") })
        {
            var players = ((JArray)report["roomPlayers"]!).Cast<JObject>().ToList();
            Assert.True(players.Count == 2, who + ": " + report);
            Assert.True((int)players.Single(p => (int)p["actor"]! == 1)["frags"]! >= 1, who + " sees no kill: " + report);
            Assert.All(players, p => Assert.Equal(1, (int)p["round"]!));
            // Round 1 began from 0: the target has scored nothing in it, the hunter less than its points of both rounds.
            var scorer = players.Single(p => (int)p["actor"]! == 1);
            Assert.True((int)scorer["roundScore"]! < (int)scorer["points"]!, who + ": " + report);
            Assert.Equal(0, (int)players.Single(p => (int)p["actor"]! == 2)["roundScore"]!);
            Assert.Equal(1, (int?)report["competition"]?["round"]);
        }
    }
}

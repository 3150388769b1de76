using Velkars.Vehicles.Damage;

namespace Velkars.Tests.Vehicles.Damage;

public class KillCreditTests
{
    private sealed class P(string name)
    {
        public override string ToString() => name;
    }

    private static readonly Dictionary<string, P> Players = new() { ["A"] = new("A"), ["B"] = new("B"), ["L"] = new("L") };

    /// <summary>
    /// Hits as "player:damage" in order, then the killing sender ("self" for a vehicle that destroyed itself, whose
    /// controlling client is L); the expected credited player ("" for none) and final-blow flag.
    /// </summary>
    [Theory]
    [InlineData("A:30 B:70", "B", "B", false)]
    [InlineData("A:70 B:30", "B", "B", true)]
    [InlineData("A:50 B:50", "B", "B", true)]   // a tie goes to the first damager, so B's blow is flagged
    [InlineData("A:10 B:20 A:15", "A", "A", false)]
    [InlineData("A:40 B:60", "self", "B", false)]
    [InlineData("A:50 B:50", "self", "A", false)]
    [InlineData("L:100", "self", "", false)]      // a crash without other damagers credits nobody
    [InlineData("A:70 L:30", "L", "", true)]       // the controlling client never credits itself
    public void The_kill_goes_to_the_killing_player_or_a_self_destroyed_vehicles_top_damager(string hits, string killer, string credited, bool finalBlow)
    {
        var tally = new DamagerTally<P, string>();
        foreach (var hit in hits.Split(' '))
        {
            var parts = hit.Split(':');
            tally.Add(Players[parts[0]], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), "view " + parts[0]);
        }
        var local = Players["L"];
        var decision = killer == "self"
            ? KillCredit.SelfInflicted(tally.Best(), local)
            : KillCredit.ByOther(Players[killer], tally.Best(), local, alreadyCredited: false);

        Assert.Same(credited.Length == 0 ? null : Players[credited], decision.Credited);
        Assert.Equal(finalBlow, decision.IsFinalBlow);
        if (decision.Credited != null && killer == "self")
            Assert.Equal("view " + credited, tally.ViewOf(decision.Credited));
        if (killer == "self")   // the kill log names whom the score credits: the top damager, or the pilot who crashed alone
            Assert.Same(credited.Length == 0 ? local : Players[credited], KillCredit.SelfInflictedKiller(decision, local));
    }

    [Fact]
    public void A_life_is_credited_once_and_the_tally_keeps_first_views_until_reset()
    {
        var (a, b) = (Players["A"], Players["B"]);
        Assert.Null(KillCredit.ByOther(b, a, Players["L"], alreadyCredited: true).Credited);

        var tally = new DamagerTally<P, string>();
        tally.Add(a, 12, "first");
        tally.Add(a, 14, "second");
        Assert.Equal(26, tally.TotalOf(a));
        Assert.Equal("first", tally.ViewOf(a));
        tally.Reset();
        Assert.Null(tally.Best());
        Assert.Equal(0, tally.TotalOf(a));
        Assert.Null(tally.ViewOf(b));
    }
}

/*
 * Checks when a daily reward falls due, what it pays and when a streak starts over. DailyGame
 * replaces both reward pages so that payments follow from the day number; Claim and Refresh send
 * the composite module's commands with a track name, and Track gives the matching submodule for
 * seeding and reading state. The due day rests on the last claimed day and time, the recorded
 * sessions and g.Now, so tests move the clock or write those fields before they claim. A refusal
 * shows as a null reward, together with the events gathered by Watch and comparisons of state and
 * money.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Shared.Tests.SharedLogic.Modules;
using static Velkars.Shared.SharedLogic.Modules.VelkarsCompositeDailyRewardsModule;

namespace Velkars.Shared.Tests.SharedLogic.PlayerModules;

/// <summary>
/// The two tracks over their own pages: "DailyRewards" pays soft 100 × day, "DailyRewardsPremium" hard day
/// (7 days each).
/// </summary>
public class DailyRewardModuleTests
{
    /// <summary>
    /// The edit runs after the default rows are in, so a test can remove or change them. With
    /// sessions at 0 the "sessions_count" value is not written, and no day is offered.
    /// </summary>
    private static Game DailyGame(int sessions = 1, Action<Definitions>? edit = null)
    {
        var g = new Game(Game.EditedDefs(d =>
        {
            // Clearing first keeps rows of the base definitions from sharing the ids "1" to "7"
            // with these.
            d.VelkarsDailyRewardDefs.Clear();
            d.VelkarsDailyRewardDefs2.Clear();
            for (var day = 1; day <= 7; day++)
            {
                d.VelkarsDailyRewardDefs.Add(new VelkarsDailyRewardDef { Id = day.ToString(), CurrenctyType = CurrencyType.SOFT, Amount = 100 * day });
                d.VelkarsDailyRewardDefs2.Add(new VelkarsDailyRewardDef { Id = day.ToString(), CurrenctyType = CurrencyType.HARD, Amount = day });
            }
            edit?.Invoke(d);
        }));
        if (sessions > 0) g.Run(new PlayerPrefsModule_SetInt { key = "sessions_count", intValue = sessions });
        return g;
    }

    private static VelkarsDailyRewardsModule Track(Game g, string name) => g.M<VelkarsCompositeDailyRewardsModule>().Modules[name];

    private static ChestsRewardDef? Claim(Game g, string track, bool withBonus = false) =>
        g.Run<ChestsRewardDef?, VelkarsCompositeDailyRewardsModule_ClaimRewards>(
            new VelkarsCompositeDailyRewardsModule_ClaimRewards { moduleType = track, withBonus = withBonus });

    private static int Refresh(Game g, string track) =>
        g.Run<int, VelkarsCompositeDailyRewardsModule_Refresh>(new VelkarsCompositeDailyRewardsModule_Refresh { moduleType = track });

    /// <summary>
    /// Records events from the moment of subscription on, so it must be called before the claim
    /// under test and after any claim that only prepares the game.
    /// </summary>
    private static List<string> Watch(VelkarsDailyRewardsModule track)
    {
        var lines = new List<string>();
        track.OnNoRewards.Subscribe(() => lines.Add("NoRewards"));
        track.OnRewardCantBeClaimed.Subscribe(day => lines.Add("CantBeClaimed " + day));
        return lines;
    }

    /// <summary>
    /// Writes the state directly, without a purchase. The 30 days outlast the clock moves of the
    /// tests that use it, and the realMoney flag decides whether a Normal claim adds the premium
    /// page's row.
    /// </summary>
    private static void GivePremium(Game g, bool realMoney)
    {
        var premium = g.M<SubscribePremiumModule>();
        premium.State.PremiumFinishTime = g.Now.AddDays(30).Ticks;
        premium.State.IsPremiumByRealMoney = realMoney;
    }

    /// <summary>
    /// Refresh and Claim both run, yet "NoRewards" is logged once: the claim raises it, while
    /// asking for the day stays silent. One recorded session is enough to open day 1.
    /// </summary>
    [Fact]
    public void NoRecordedSessionMeansNoDay()
    {
        var g = DailyGame(sessions: 0);
        var events = Watch(Track(g, Normal));
        Assert.Equal(0, Refresh(g, Normal));
        Assert.Null(Claim(g, Normal));
        Assert.Equal(["NoRewards"], events);
        g.Run(new PlayerPrefsModule_SetInt { key = "sessions_count", intValue = 1 });
        Assert.Equal(1, Refresh(g, Normal));
    }

    /// <summary>
    /// The window runs from 24 h inclusive to 48 h exclusive after the last claim. Inside it the
    /// second claim pays day 2, 200 soft; at 48 h it pays day 1 again, 100 soft. Too early, or with
    /// the clock set back, nothing is paid and the first claim's day and time stay.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, 0, 1)]  // too early: nothing
    [InlineData(24 * 60, 2, 2)]       // the next day
    [InlineData(48 * 60 - 1, 2, 2)]
    [InlineData(48 * 60, 1, 1)]       // too late: the track restarts
    [InlineData(-25 * 60, 0, 1)]      // a clock turned back a day: no day, no restart
    [InlineData(-49 * 60, 0, 1)]
    public void NextDayComesBetween24And48Hours(int minutesLater, int paidDay, int streak)
    {
        var g = DailyGame();
        var t0 = g.Now;
        Assert.NotNull(Claim(g, Normal));
        var soft = g.Money.Soft;
        g.Now = t0.AddMinutes(minutesLater);
        var events = Watch(Track(g, Normal));
        var reward = Claim(g, Normal);
        Assert.Equal(paidDay != 0, reward != null);
        Assert.Equal(soft + 100 * paidDay, g.Money.Soft);
        Assert.Equal(streak, Track(g, Normal).LastClaimedDay);
        Assert.Equal(paidDay == 0 ? ["NoRewards"] : [], events);
        Assert.Equal(paidDay == 0 ? t0.Ticks : g.Now.Ticks, Track(g, Normal).LastClaimedTime);
    }

    /// <summary>
    /// Day 7 is the last row, so a claim 24 h later, though in time, goes to day 1 and pays 100
    /// soft.
    /// </summary>
    [Fact]
    public void AfterTheLastDayTheTrackStartsAgainAndClearsThePremiumDay()
    {
        var g = DailyGame();
        var track = Track(g, Normal);
        track.SetLastClaimedDay(7);
        track.SetLastClaimedTime(g.Now.Ticks);
        track.State.FirstPremiumSubscriptionDay = 7;
        // With premium of the other kind the claim would record its own day in
        // FirstPremiumSubscriptionDay, and the final 0 could not show what the restart does.
        GivePremium(g, realMoney: true);
        g.Now = g.Now.AddHours(24);
        var soft = g.Money.Soft;
        Assert.NotNull(Claim(g, Normal));
        Assert.Equal(1, track.LastClaimedDay);
        Assert.Equal(soft + 100, g.Money.Soft);
        Assert.Equal(0, track.FirstPremiumSubscriptionDay); // cleared by the restart, kept by the premium payment
    }

    /// <summary>
    /// Refresh also writes: after 49 h it sets LastClaimedDay from 2 back to 0 and returns 1, the
    /// day that a claim would now pay.
    /// </summary>
    [Fact]
    public void RefreshRestartsALateTrackEvenWithoutAClaim()
    {
        var g = DailyGame();
        Claim(g, Normal);
        g.Now = g.Now.AddHours(24);
        Claim(g, Normal);
        g.Now = g.Now.AddHours(49);
        Assert.Equal(1, Refresh(g, Normal));
        Assert.Equal(0, Track(g, Normal).LastClaimedDay);
    }

    /// <summary>
    /// The premium check comes before the rest: a refusal raises no event and changes neither track
    /// nor money. Premium time without real money is enough to open the track, and its day 1 adds 1
    /// to the 20 hard.
    /// </summary>
    [Fact]
    public void PremiumTrackIsRefusedWithoutPremiumTime()
    {
        var g = DailyGame();
        var events = Watch(Track(g, Premium));
        var before = g.StateOf<VelkarsCompositeDailyRewardsModule>();
        var money = g.StateOf<MoneyModule>();
        Assert.Null(Claim(g, Premium));
        Assert.Empty(events);
        Assert.Equal(before, g.StateOf<VelkarsCompositeDailyRewardsModule>());
        Assert.Equal(money, g.StateOf<MoneyModule>());

        GivePremium(g, realMoney: false);
        Assert.NotNull(Claim(g, Premium));
        Assert.Equal(21, g.Money.Hard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BonusFlagPaysTheSame(bool withBonus)
    {
        var g = DailyGame();
        var soft = g.Money.Soft;
        Assert.NotNull(Claim(g, Normal, withBonus));
        Assert.Equal(soft + 100, g.Money.Soft);
    }

    /// <summary>
    /// Day 2 claimed 24 h ago makes day 3 due, so the normal page pays 300 soft. With real-money
    /// premium the premium page adds its 3 hard and the premium day stays 0; without it the claim
    /// stores day 3 there and pays no hard.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 3)]
    [InlineData(true, 3, 0)]
    public void RealMoneyPremiumAddsThePremiumRowOfTheDay(bool realMoney, int extraHard, int premiumDay)
    {
        var g = DailyGame();
        var track = Track(g, Normal);
        track.SetLastClaimedDay(2);
        track.SetLastClaimedTime(g.Now.AddHours(-24).Ticks);
        GivePremium(g, realMoney);
        var soft = g.Money.Soft;
        Assert.NotNull(Claim(g, Normal));
        Assert.Equal(soft + 300, g.Money.Soft);
        Assert.Equal(20 + extraHard, g.Money.Hard);
        Assert.Equal(premiumDay, track.FirstPremiumSubscriptionDay);
    }

    /// <summary>
    /// Shared with the backend as it is: with real-money premium the premium track's both payments come from
    /// the premium page, so the day is paid twice. Client code must not add a third payment.
    /// </summary>
    [Fact]
    public void PremiumTrackPaysItsRowTwiceWithRealMoneyPremium()
    {
        var g = DailyGame();
        GivePremium(g, realMoney: true);
        Assert.NotNull(Claim(g, Premium));
        // Day 1 of the premium page is 1 hard, so the two payments take 20 to 22.
        Assert.Equal(20 + 2 * 1, g.Money.Hard);
    }

    /// <summary>
    /// Without a claim time the track offers day 1, which does not follow the stored 3. The claim
    /// is refused, the event names the offered day, and the streak drops to 0, so that the next
    /// call can pay.
    /// </summary>
    [Fact]
    public void DayOutOfOrderRestartsTheStreak()
    {
        var g = DailyGame();
        var track = Track(g, Normal);
        track.SetLastClaimedDay(3); // a streak without a claim time
        var events = Watch(track);
        Assert.Null(Claim(g, Normal));
        Assert.Equal(["CantBeClaimed 1"], events);
        Assert.Equal(0, track.LastClaimedDay);
        Assert.NotNull(Claim(g, Normal));
    }

    /// <summary>
    /// A reset clears the streak but not the 24 h wait, so it does not open a second claim on the
    /// same day: Refresh gives 0 right after it and 1 a day later.
    /// </summary>
    [Fact]
    public void ResetKeepsTheClaimTime()
    {
        var g = DailyGame();
        var t0 = g.Now;
        Claim(g, Normal);
        g.Now = t0.AddHours(24);
        Claim(g, Normal);
        g.Run(new VelkarsCompositeDailyRewardsModule_ResetRewards { moduleType = Normal });
        Assert.Equal(0, Track(g, Normal).LastClaimedDay);
        Assert.Equal(g.Now.Ticks, Track(g, Normal).LastClaimedTime);
        Assert.Equal(0, Refresh(g, Normal));
        g.Now = g.Now.AddHours(24);
        Assert.Equal(1, Refresh(g, Normal));
    }

    [Fact]
    public void TracksKeepStatesOfTheirOwn()
    {
        var g = DailyGame();
        GivePremium(g, realMoney: false);
        Claim(g, Normal);
        Assert.Equal(1, Track(g, Normal).LastClaimedDay);
        Assert.Equal(0, Track(g, Premium).LastClaimedDay);
        // An unknown name gives 0 and null and must not create an entry; the stored dictionary
        // still holds the two known keys.
        Assert.Equal(0, Refresh(g, "NoSuchTrack"));
        Assert.Null(Claim(g, "NoSuchTrack"));
        var map = g.Engine.Serializer.Deserialize<CompositeModuleState>(g.StateOf<VelkarsCompositeDailyRewardsModule>()).ModulesDict!;
        Assert.Equal([Normal, Premium], map.Keys);
    }

    /// <summary>
    /// Payment is all or nothing. Real-money premium makes the Normal claim need the premium page's
    /// day 1 as well, so without that row even the 100 soft stays unpaid and the streak does not
    /// move.
    /// </summary>
    [Fact]
    public void PremiumPageWithoutTheDayRefusesAndLeavesTheTrack()
    {
        var g = DailyGame(edit: d => d.VelkarsDailyRewardDefs2.RemoveAll(r => r.Id == "1"));
        GivePremium(g, realMoney: true);
        var before = g.StateOf<VelkarsCompositeDailyRewardsModule>();
        var money = g.StateOf<MoneyModule>();
        Assert.Null(Claim(g, Normal));
        Assert.Equal(before, g.StateOf<VelkarsCompositeDailyRewardsModule>());
        Assert.Equal(money, g.StateOf<MoneyModule>());
    }

    /// <summary>
    /// This module offers day 1 but refuses the claim, with an event naming the day, and leaves
    /// LastRewardTime at 0.
    /// </summary>
    [Fact]
    public void GenericModuleNeverPays()
    {
        var g = DailyGame();
        var module = g.M<DailyRewardModule>();
        var events = new List<int>();
        module.OnRewardCantBeClaimed.Subscribe(events.Add);
        var money = g.StateOf<MoneyModule>();
        Assert.Equal(1, g.Run<int, DailyRewardModule_Refresh>(new DailyRewardModule_Refresh()));
        Assert.Null(g.Run<ChestsRewardDef?, DailyRewardModule_ClaimRewards>(new DailyRewardModule_ClaimRewards { withBonus = true }));
        Assert.Equal([1], events);
        Assert.Equal(0, module.State.LastRewardTime);
        Assert.Equal(money, g.StateOf<MoneyModule>());
    }

    /// <summary>
    /// The module outside the composite keeps a streak of its own, although it pays from the same
    /// page as the Normal track. Its claim must therefore leave that track at day 0.
    /// </summary>
    [Fact]
    public void TopLevelTrackPaysFromTheNormalPage()
    {
        var g = DailyGame();
        var soft = g.Money.Soft;
        Assert.NotNull(g.Run<ChestsRewardDef?, VelkarsDailyRewardsModule_ClaimRewards>(new VelkarsDailyRewardsModule_ClaimRewards()));
        Assert.Equal(soft + 100, g.Money.Soft);
        Assert.Equal(1, g.M<VelkarsDailyRewardsModule>().LastClaimedDay);
        Assert.Equal(0, Track(g, Normal).LastClaimedDay);
    }
}

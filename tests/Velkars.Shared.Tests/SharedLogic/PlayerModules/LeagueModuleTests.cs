/*
 * Checks how a season's final place becomes a league reward, and how the two claim commands
 * differ. A place picks a reward row, whose ChestId leads either to a game row that is paid out
 * directly, or through the chest's pool list to a box result that is returned but not granted.
 * Both commands record the season in LeaguesModule.State.ClaimedSeasons, and the library claim
 * also moves the league level. The last test registers a league service, whose answer then decides
 * whether a claim pays.
 */
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Shared.Tests.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.PlayerModules;

public class LeagueModuleTests
{
    /// <summary>
    /// League "lx" (level 4, the only league) with reward rows Top 1, 3, 10, 50 and chests "c1" (items "pa,,pb", 99.9 soft,
    /// 90 min premium), "c3" (25 h premium), "c10" (no game row) and "c50" (its bonus row and roulette pools).
    /// </summary>
    private static Game LeagueGame() => new(Game.EditedDefs(d =>
    {
        // Clearing both tables lets level 4 find these rows alone, and levels such as 7 or 99 find
        // none.
        d.LeagueDefs.Clear();
        d.LeagueRewardDefs.Clear();
        d.LeagueDefs.Add(new LeagueDef { Id = "lx", Level = 4, Name = "X", UpCoeff = 0.5f });
        foreach (var top in new[] { 1, 3, 10, 50 })
        {
            d.LeagueRewardDefs.Add(new LeagueRewardDef { Id = "lx_" + top, LeagueId = "lx", Top = top, ChestId = "c" + top });
            d.ChestDefs.Add(new ChestDef { Id = "c" + top, PoolListId = top == 50 ? "list_common" : "none" });
        }
        // Premium is in seconds: 5400 is 90 minutes and the next row's 90000 is 25 hours, one on
        // each side of a day.
        d.VelkarsLeaguesRewardDefs.Add(new VelkarsLeaguesRewardDef { Id = "c1", Items = "pa,,pb,unknown", Soft = 99.9f, Hard = 2, Event = 3.5f, Raid = 4, Premium = 5400 });
        d.VelkarsLeaguesRewardDefs.Add(new VelkarsLeaguesRewardDef { Id = "c3", Premium = 90000 });
        d.VelkarsLeaguesRewardDefs.Add(new VelkarsLeaguesRewardDef { Id = "c50" });
        d.PropertyDefs.Add(new PropertyDef { Id = "pa", PriceSoft = 100 });
        d.PropertyDefs.Add(new PropertyDef { Id = "pb", PriceSoft = 100 });
        d.ChestsRewardDefs.Add(new ChestsRewardDef { Id = "list_common", ItemType = "ingame", Amount = 250 });
    }));

    private static SeasonEndInfo Season(int season, int place, int level = 4, int change = 0) =>
        new() { Season = season, DivisionPlace = place, LeagueLevel = level, LeagueChange = change };

    private static VelkarsLeaguesRewardDef? Claim(Game g, SeasonEndInfo info) =>
        g.Run<VelkarsLeaguesRewardDef?, VelkarsLeaguesModule_ClaimChest>(new VelkarsLeaguesModule_ClaimChest { seasonEndInfo = info });

    /// <summary>
    /// The reward is the row with the smallest Top not below the place: 4 passes over 1 and 3 and
    /// lands on 10. Place 51 lies beyond the last Top and gives null.
    /// </summary>
    [Theory]
    [InlineData(1, "lx_1")]
    [InlineData(2, "lx_3")]
    [InlineData(3, "lx_3")]
    [InlineData(4, "lx_10")]
    [InlineData(10, "lx_10")]
    [InlineData(11, "lx_50")]
    [InlineData(51, null)]
    public void PlaceMapsToTheSmallestCoveringTop(int place, string? rewardId)
    {
        var leagues = LeagueGame().M<LeaguesModule>();
        Assert.Equal(rewardId, leagues.GetRewardDef(Season(1, place))?.Id);
    }

    /// <summary>
    /// The first row whose Top exceeds the division is still included: division 3 shows 1, 3 and
    /// 10, and division 0 shows 1. An unknown league level gives null, not an empty list.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 3, 10 })]
    [InlineData(0, new[] { 1 })]
    [InlineData(100, new[] { 1, 3, 10, 50 })]
    public void DisplayRowsStopAfterTheFirstBeyondTheDivision(int division, int[] tops)
    {
        var leagues = LeagueGame().M<LeaguesModule>();
        Assert.Equal(tops, leagues.GetRewardDefs(4, division)!.Select(r => r.Top));
        Assert.Null(leagues.GetRewardDefs(99, division));
    }

    /// <summary>
    /// The empty entry and "unknown" in the item list do not stop the payout. Fractions are cut
    /// off, so 99.9 soft adds 99 and 3.5 gives 3 of Event01, while the Raid amount arrives as
    /// AceTokens.
    /// </summary>
    [Fact]
    public void ClaimChestPaysItemsCurrenciesTruncatedAndPremium()
    {
        var g = LeagueGame();
        var soft = g.Money.Soft;
        var row = Claim(g, Season(5, 1));
        Assert.Equal("c1", row!.Id);
        Assert.True(g.Property.IsPropertyOwned("pa"));
        Assert.True(g.Property.IsPropertyOwned("pb"));
        Assert.Equal(soft + 99, g.Money.Soft);
        Assert.Equal(22, g.Money.Hard);
        Assert.Equal(3, g.Money.Event01);
        Assert.Equal(4, g.Money.AceTokens);
        var premium = g.M<SubscribePremiumModule>();
        Assert.Equal(TimeSpan.FromMinutes(90), premium.GetDuration(g.Now));
        Assert.False(premium.State.IsPremiumByRealMoney);
        Assert.Equal("c1", premium.State.LastPremiumPackID);
    }

    /// <summary>
    /// Place 2 leads to "c3", whose 90000 s are 1500 minutes. The flag follows from the length of
    /// the reward, not from a purchase, and it also changes what a daily claim pays.
    /// </summary>
    [Fact]
    public void PremiumOverADayCountsAsRealMoney()
    {
        var g = LeagueGame();
        Claim(g, Season(5, 2));
        var premium = g.M<SubscribePremiumModule>();
        Assert.Equal(TimeSpan.FromMinutes(1500), premium.GetDuration(g.Now));
        Assert.True(premium.State.IsPremiumByRealMoney);
    }

    /// <summary>
    /// The shared command pays on every call; only the season list guards it. The league screens must test
    /// IsClaimed before sending a claim.
    /// </summary>
    [Fact]
    public void SecondClaimOfASeasonPaysAgainAndRecordsItOnce()
    {
        var g = LeagueGame();
        var leagues = g.M<LeaguesModule>();
        Assert.False(leagues.IsClaimed(5));
        var soft = g.Money.Soft;
        Claim(g, Season(5, 1));
        Assert.True(leagues.IsClaimed(5));
        Assert.NotNull(Claim(g, Season(5, 1)));
        Assert.Equal(soft + 2 * 99, g.Money.Soft);
        Assert.Equal([5], leagues.State.ClaimedSeasons!);
        Assert.Equal(0, leagues.CurrentLeagueLevel); // the game's claim leaves the league alone
    }

    /// <summary>
    /// A null result does not mean that the season is still open: it is recorded whether the chest
    /// row, the reward row or the league is missing.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]   // chest without a game row
    [InlineData(4, 99)]  // place beyond every row
    [InlineData(7, 1)]   // unknown league
    public void ClaimWithoutPayableChestRefusesButStaysClaimed(int level, int place)
    {
        var g = LeagueGame();
        var money = g.StateOf<MoneyModule>();
        Assert.Null(Claim(g, Season(8, place, level)));
        Assert.Equal(money, g.StateOf<MoneyModule>());
        Assert.True(g.M<LeaguesModule>().IsClaimed(8));
    }

    /// <summary>
    /// A null record is refused before the season list is created, so code that reads
    /// ClaimedSeasons must allow for null.
    /// </summary>
    [Fact]
    public void ClaimWithoutASeasonRecordIsRefused()
    {
        var g = LeagueGame();
        Assert.Null(Claim(g, null!));
        Assert.Null(g.M<LeaguesModule>().State.ClaimedSeasons);
    }

    /// <summary>
    /// The new level is the season's LeagueLevel plus LeagueChange, not a change to the current
    /// level: 4 + 2 = 6, then 4 - 3 = 1, where 6 - 3 would give 3. MaxLeagueLevel keeps the 6.
    /// </summary>
    [Fact]
    public void LibraryClaimDrawsTheLeagueBoxAndMovesTheLeague()
    {
        var g = LeagueGame();
        var levels = new List<int>();
        var leagues = g.M<LeaguesModule>();
        leagues.OnLeagueLevelChangedInternal += levels.Add;
        var money = g.StateOf<MoneyModule>();

        // Place 20 falls to Top 50 and so to "c50", whose pool list has the bonus row of 250.
        var result = g.Run<PirateBoxResult?, LeaguesModule_ClaimRewards>(new LeaguesModule_ClaimRewards { seasonEndInfo = Season(3, 20, 4, 2) });
        Assert.NotNull(result);
        Assert.Equal(250, result.BonusSoft);
        Assert.Equal(2, result.RewardIndices.Count); // one prize per pool-list row of "list_common"
        Assert.Equal(6, leagues.CurrentLeagueLevel);
        Assert.Equal(6, leagues.MaxLeagueLevel);
        Assert.Equal(money, g.StateOf<MoneyModule>()); // nothing is granted by this claim

        g.Run<PirateBoxResult?, LeaguesModule_ClaimRewards>(new LeaguesModule_ClaimRewards { seasonEndInfo = Season(4, 20, 4, -3) });
        Assert.Equal(1, leagues.CurrentLeagueLevel);
        Assert.Equal(6, leagues.MaxLeagueLevel);
        Assert.Equal([6, 1], levels);
        Assert.Equal([3, 4], leagues.State.ClaimedSeasons!);
    }

    [Fact]
    public void LibraryClaimWithoutChestWarns()
    {
        var g = LeagueGame();
        // The capture must exist before the command runs; filtering by level and source keeps
        // other messages out of the check.
        using var log = new SharedLogCapture();
        Assert.Null(g.Run<PirateBoxResult?, LeaguesModule_ClaimRewards>(new LeaguesModule_ClaimRewards { seasonEndInfo = Season(9, 1, 99) }));
        var warnings = log.Of(SharedLogLevel.Warning).Where(e => e.Source == LeaguesModule.Logger.Name).Select(e => e.Message);
        Assert.Contains(warnings, w => w.StartsWith("No reward for season info: {", StringComparison.Ordinal) && w.Contains("\"Season\":9"));
        Assert.True(g.M<LeaguesModule>().IsClaimed(9));
    }

    /// <summary>
    /// Here a reward row exists but its box cannot be drawn, and unlike the claim for an unknown
    /// league this one does not record the season. The seed is compared as well, because a refused
    /// claim must not shift later random draws.
    /// </summary>
    [Fact]
    public void LibraryClaimOnUnpayableChestLeavesTheStateAsItWas()
    {
        var g = LeagueGame();
        var before = g.StateOf<LeaguesModule>();
        var seed = g.M<Velkars.Shared.SharedLogic.Maths.RandomModule>().State.RandomSeed;
        // "c1" names the pool list "none", for which no bonus row exists.
        Assert.Null(g.Run<PirateBoxResult?, LeaguesModule_ClaimRewards>(new LeaguesModule_ClaimRewards { seasonEndInfo = Season(9, 1) }));
        Assert.Equal(before, g.StateOf<LeaguesModule>());
        Assert.Equal(seed, g.M<Velkars.Shared.SharedLogic.Maths.RandomModule>().State.RandomSeed);
    }

    /// <summary>
    /// Keeps the scores it is sent and gives the same Answer for any player and season; null, the
    /// initial value, means that there is no season result.
    /// </summary>
    private sealed class LeagueService : ILeagueServerModuleApi
    {
        public readonly List<(Guid, long)> Scores = new();
        public SeasonEndInfo? Answer;
        public void Score(Guid playerId, long score) => Scores.Add((playerId, score));
        public SeasonEndInfo? PullSeasonEndInfo(Guid playerId, int season) => Answer;
    }

    [Fact]
    public void LeagueServiceGetsScoresAndGatesClaims()
    {
        var g = LeagueGame();
        g.Run(new LeaguesModule_ScoreSL { score = 7 }); // no service: nothing happens
        var service = new LeagueService();
        // Registered after the game has already run a command, and used by the next one. The
        // earlier score of 7 is not kept for later, so 12 is the one score received.
        g.Engine.Container.RegisterInstance<ILeagueServerModuleApi>(service);
        g.Run(new LeaguesModule_ScoreSL { score = 12 });
        Assert.Equal([(Game.PlayerGuid, 12L)], service.Scores);

        // Without a service this claim would pay "c1". The null answer refuses it, yet season 1
        // still counts as claimed.
        Assert.Null(Claim(g, Season(1, 1)));
        Assert.True(g.M<LeaguesModule>().IsClaimed(1));
        service.Answer = Season(2, 1);
        Assert.Equal("c1", Claim(g, Season(2, 1))!.Id);
    }
}

/*
 * Tests how LeagueDefProvider turns league rows and text settings into tuning values, and what it
 * answers when its input is incomplete. Make builds a provider while listening to the static
 * SharedLog event and returns it with the warnings raised by its constructor. The remaining tests
 * cover the arithmetic of league levels and run the provider on the built-in design data.
 */
using System.Collections.Concurrent;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Leagues;

namespace Velkars.Shared.Tests.SharedLogic.Leagues;

public class LeagueDefProviderTests
{
    private static readonly List<LeagueDef> Rows =
    [
        new() { Id = "a", Level = 0, UpCoeff = 0.3f, DownCoeff = 0f, BotPointsMin = 10, BotPointsMax = 20 },
        new() { Id = "b", Level = 1, UpCoeff = 0.2f, DownCoeff = 0.1f, BotPointsMin = 30, BotPointsMax = 40 },
    ];

    /// <summary>
    /// Leaves out the settings named in the argument; with no argument the set is complete. Values
    /// are strings, as the provider parses them itself.
    /// </summary>
    private static Dictionary<string, SettingDef> Settings(params string[] without)
    {
        var all = new Dictionary<string, string>
        {
            ["LeagueDivisionSize"] = "50", ["LeaguePreClosureTimeFactor"] = "0.95",
            ["LeagueDivisionReserveSlots"] = "0.1", ["LeagueCycleTime"] = "604800",
        };
        return all.Where(p => !without.Contains(p.Key)).ToDictionary(p => p.Key, p => new SettingDef { Id = p.Key, Value = p.Value });
    }

    private static (LeagueDefProvider Provider, List<string> Warnings) Make(List<LeagueDef>? rows, Dictionary<string, SettingDef>? settings)
    {
        var warnings = new ConcurrentQueue<SharedLogEntry>();
        // The event is shared by the whole process, so messages from other sources are filtered
        // out. The queue is concurrent because tests running in parallel may log from other
        // threads.
        void Note(SharedLogEntry e) { if (e.Source == nameof(LeagueDefProvider)) warnings.Enqueue(e); }
        SharedLog.MessageLogged += Note;
        try
        {
            var provider = new LeagueDefProvider(rows, settings);
            return (provider, warnings.Select(w => w.Message).ToList());
        }
        finally
        {
            // Detached even if the constructor throws; otherwise the static event would keep this
            // handler and its queue alive.
            SharedLog.MessageLogged -= Note;
        }
    }

    [Fact]
    public void A_complete_provider_answers_the_tuning_of_each_level()
    {
        var (p, warnings) = Make(Rows, Settings());
        Assert.Empty(warnings);
        Assert.True(p.IsValid);
        Assert.Equal((2, 50, 0.95f, 0.1f, 604800), (p.LeaguesAmount, p.LeagueDivisionSize, p.LeaguePreClosureTimeFactor, p.LeagueDivisionReserveSlots, p.LeagueCycleTime));
        Assert.Equal((0.2f, 0.1f, 30L, 40L), (p.GetDivisionUpCoeff(1), p.GetDivisionDownCoeff(1), p.GetBotMinPoints(1), p.GetBotMaxPoints(1)));
        // A valid provider throws for a level without a row, whereas an invalid one answers zero,
        // as the next test shows.
        Assert.Throws<InvalidOperationException>(() => p.GetBotMinPoints(7));
    }

    /// <summary>
    /// Columns are a label shown only in the test name, whether rows are passed, whether settings
    /// are passed, and the one warning expected.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Invalid => new()
    {
        { "no league rows", false, true, "LeagueDef not defined" },
        { "no settings", true, false, "SettingDef dict not defined" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Missing_input_is_warned_about_and_an_invalid_provider_answers_nan_and_zero(string _, bool rows, bool settings, string warning)
    {
        var (p, warnings) = Make(rows ? Rows : null, settings ? Settings() : null);
        Assert.Equal([warning], warnings);
        Assert.False(p.IsValid);
        // NaN is not equal to itself under ==, so it needs IsNaN. The levels 5 and 9 have no row
        // either, yet nothing throws: an invalid provider answers without looking for one.
        Assert.True(float.IsNaN(p.GetDivisionUpCoeff(0)) && float.IsNaN(p.GetDivisionDownCoeff(5)));
        Assert.Equal((0L, 0L), (p.GetBotMinPoints(0), p.GetBotMaxPoints(9)));
    }

    [Fact]
    public void A_missing_setting_stops_the_loading_and_keeps_what_was_read_before_it()
    {
        var (p, warnings) = Make(Rows, Settings("LeagueCycleTime"));
        Assert.Equal(["Setting 'LeagueCycleTime' not defined"], warnings);
        Assert.False(p.IsValid);
        // The three settings read before the missing one keep their values, and LeaguesAmount is
        // still 0 although two rows were passed. Callers must therefore check IsValid and not
        // infer it from a single filled value.
        Assert.Equal((50, 0.95f, 0.1f, 0, 0), (p.LeagueDivisionSize, p.LeaguePreClosureTimeFactor, p.LeagueDivisionReserveSlots, p.LeagueCycleTime, p.LeaguesAmount));
    }

    /// <summary>
    /// Each league spans five levels, and the division falls as the level rises. Level 7 gives
    /// league 7 / 5 = 1, division 4 - 7 % 5 = 2, and a displayed number one higher, 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 5)]
    [InlineData(4, 0, 0, 1)]
    [InlineData(5, 1, 4, 5)]
    [InlineData(7, 1, 2, 3)]
    [InlineData(15, 3, 4, 5)]
    public void League_levels_split_into_leagues_of_five_divisions_numbered_downwards(int level, int league, int division, int shown)
    {
        Assert.Equal((league, division, shown), (LeagueLevels.LeagueIndex(level), LeagueLevels.DivisionIndex(level), LeagueLevels.DivisionNumber(level)));
    }

    [Fact]
    public void The_shipped_design_data_makes_a_valid_provider_with_a_row_and_three_chests_per_level()
    {
        var defs = BuiltInDefinitions.Load();
        var p = new LeagueDefProvider(defs.LeagueDefs, defs.SettingDefDict);
        Assert.True(p.IsValid);
        // Sorted levels must be exactly 0, 1, 2 and so on, so a gap, a duplicate or a start at 1
        // in the design data fails here.
        Assert.Equal(Enumerable.Range(0, p.LeaguesAmount), defs.LeagueDefs.Select(l => l.Level).Order());
        foreach (LeagueDef league in defs.LeagueDefs)
        {
            // Rewards are joined to their league by id. Of the three chests, one id must contain
            // "epic" and one "advanced", matched case-sensitively; the third is left open.
            var chests = defs.LeagueRewardDefs.Where(r => r.LeagueId == league.Id).Select(r => r.ChestId).ToList();
            Assert.Equal(3, chests.Count);
            Assert.Contains(chests, c => c.Contains("epic", StringComparison.Ordinal));
            Assert.Contains(chests, c => c.Contains("advanced", StringComparison.Ordinal));
            Assert.True(p.GetBotMinPoints(league.Level) < p.GetBotMaxPoints(league.Level));
        }
    }
}

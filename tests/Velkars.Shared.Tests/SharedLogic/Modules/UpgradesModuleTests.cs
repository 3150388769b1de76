/*
 * Exercises the upgrade rules by running commands through a Game fixture and then reading the
 * module's state, the money and the owned properties. Buying a timed level pays and grants its
 * property at once, while State.level holds one below the target; the level query adds that one
 * when the time is over, and adverts or a hard payment raise the stored value. The queries take
 * the moment as an argument, so the tests pass later times instead of moving g.Now. Expected
 * amounts rest on the 2000 soft and 20 hard of a fresh game.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using static Velkars.Shared.SharedLogic.Modules.UpgradesModule;

namespace Velkars.Shared.Tests.SharedLogic.Modules;

// The engine tests have a fixture module of the same name one namespace up.
using UpgradesModule = Velkars.Shared.SharedLogic.Modules.UpgradesModule;

public class UpgradesModuleTests
{
    /// <summary>Item "x": levels 1 (free), 2 (3000 s), 3 (600 s), 4 (3600 s), each level's property priced in soft.</summary>
    private static Game XGame(int level2Time = 3000)
    {
        var defs = Game.EditedDefs(d =>
        {
            // Indexed by level - 1, so level 3 takes 600 s. Tests vary level2Time to make adverts
            // end above, below or exactly at zero.
            int[] times = [0, level2Time, 600, 3600];
            for (var l = 1; l <= 4; l++)
            {
                d.PlaneInfos.Add(new PlaneInfo { id = "x", level = l, propertyId = l == 1 ? "x" : "x_" + l, upgradeTime = times[l - 1], buyAndForceCost = 7 });
                d.PropertyDefs.Add(new PropertyDef { Id = l == 1 ? "x" : "x_" + l, PriceSoft = l == 1 ? 0 : 100, PreferedCurrencyType = CurrencyType.SOFT });
            }
            // Tested in hard (the first positive price) but paid in soft.
            d.PlaneInfos.Add(new PlaneInfo { id = "y", level = 2, propertyId = "y_2", upgradeTime = 60 });
            // Against the starting money the 10 hard is affordable and the 5000 soft is not, which
            // the guard test needs.
            d.PropertyDefs.Add(new PropertyDef { Id = "y_2", PriceHard = 10, PriceSoft = 5000, PreferedCurrencyType = CurrencyType.SOFT });
        });
        return new Game(defs);
    }

    /// <summary>
    /// One hard for each started 300 s: 301 s gives 1.003 and so 2, 7 s gives 0.023 and so 1, and 0
    /// s costs nothing.
    /// </summary>
    [Theory]
    [InlineData(3600, 12)]
    [InlineData(90, 1)]
    [InlineData(7, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(300, 1)]
    [InlineData(301, 2)]
    public void ForceCostIsCeilOfMinutesTimesAFifth(long seconds, int cost)
    {
        var g = new Game();
        g.M<UpgradesModule>().State.upgradingTime = seconds;
        Assert.Equal(cost, g.M<UpgradesModule>().ForceCost);
    }

    /// <summary>
    /// The end is exclusive: at start + 600 s the upgrade still runs, one tick later it is
    /// complete. Level 3 is bought straight from level 1, yet the query says 2 while it runs,
    /// because it reports the target minus one and not the last level owned before.
    /// </summary>
    [Fact]
    public void TimedUpgradeCompletesOnlyAfterItsWholeDuration()
    {
        var g = XGame();
        var up = g.M<UpgradesModule>();
        Assert.Equal(1, up.GetUpgradeLevel("x", g.Now)); // the free level 1
        Assert.True(g.Run<bool, UpgradesModule_BuyUpgrade>(new UpgradesModule_BuyUpgrade { itemId = "x", level = 3 }));
        Assert.Equal(1900, g.Money.Soft);
        Assert.Equal(UpgradesState.Upgrading, up.GetCurrentState(g.Now.AddSeconds(600)));
        Assert.Equal(UpgradesState.Completed, up.GetCurrentState(g.Now.AddSeconds(600).AddTicks(1)));
        Assert.Equal(2, up.GetUpgradeLevel("x", g.Now.AddSeconds(600)));
        Assert.Equal(3, up.GetUpgradeLevel("x", g.Now.AddSeconds(601)));
        Assert.Equal(3, UpgradesAfterClean(g));
    }

    private static int UpgradesAfterClean(Game g)
    {
        // Runs while g.Now is still the time of purchase, so the clean-up does not wait for the
        // timer.
        g.Run(new UpgradesModule_CleanCurrentUpgrade());
        var up = g.M<UpgradesModule>();
        Assert.Equal(UpgradesState.Waiting, up.GetCurrentState(g.Now));
        return up.GetUpgradeLevel("x", g.Now); // the owned level-3 property
    }

    /// <summary>
    /// One advert takes 1800 s off: 3000 becomes 1200, then -600. The advert that uses up the time
    /// also raises State.level from 1 to 2, so the query must not add its usual one on top.
    /// </summary>
    [Fact]
    public void AdvertsShortenTheDurationAndTheLevelIsReportedOnce()
    {
        var g = XGame();
        var up = g.M<UpgradesModule>();
        g.Run(new UpgradesModule_BuyUpgrade { itemId = "x", level = 2 });
        g.Run(new UpgradesModule_ForceByAds());
        Assert.Equal((1200L, 1), (up.State.upgradingTime, up.State.level));
        Assert.Equal(UpgradesState.Upgrading, up.GetCurrentState(g.Now));
        g.Run(new UpgradesModule_ForceByAds());
        Assert.Equal((-600L, 2), (up.State.upgradingTime, up.State.level));
        // A negative duration puts the end 600 s before the start, so the upgrade is complete
        // although no time has passed.
        Assert.Equal(UpgradesState.Completed, up.GetCurrentState(g.Now));
        // The stored level is already the target: the query reports 2, not 3.
        Assert.Equal(2, up.GetUpgradeLevel("x", g.Now));
        // Adverts after the upgrade finished take nothing and raise nothing (they once raised the level each time).
        for (var i = 0; i < 5; i++) g.Run(new UpgradesModule_ForceByAds());
        Assert.Equal((-600L, 2), (up.State.upgradingTime, up.State.level));
        Assert.Equal(2, up.GetUpgradeLevel("x", g.Now));
    }

    [Theory]
    [InlineData(3600, 2)] // two adverts leave exactly 0
    [InlineData(0, 0)]    // a level without waiting time: no adverts, completes after the start
    public void LevelReportedOnceWhateverTheDuration(int level2Time, int adverts)
    {
        var g = XGame(level2Time);
        var up = g.M<UpgradesModule>();
        g.Run(new UpgradesModule_BuyUpgrade { itemId = "x", level = 2 });
        for (var i = 0; i < adverts; i++) g.Run(new UpgradesModule_ForceByAds());
        // The extra tick is needed because a duration of 0 still counts as running at the start
        // itself. 3600 - 2 × 1800 and a plain 0 both end here, and both must give 2, not 3.
        Assert.Equal(2, up.GetUpgradeLevel("x", g.Now.AddTicks(1)));
    }

    [Fact]
    public void CompletedLevelIsCappedAtTheTopLevel()
    {
        var g = XGame();
        var up = g.M<UpgradesModule>();
        // A stored 4 with a running timer would mean target 5, which has no row, so the fields are
        // set by hand. After 11 s the 10 s timer is over and adding one would give 5; the answer
        // is held at 4.
        up.State.itemId = "x";
        up.State.level = 4;
        up.State.upgradingTime = 10;
        // The start is kept in ticks, the duration above in seconds.
        up.State.upgradeStartTime = g.Now.Ticks;
        Assert.Equal(4, up.GetUpgradeLevel("x", g.Now.AddSeconds(11)));
        Assert.Equal(0, up.GetUpgradeLevel("unknown", g.Now));
    }

    /// <summary>
    /// The price follows from the time in the state, 3600 / 300 = 12. One hard short, the command
    /// returns false and changes neither money nor level. Forcing does not clear the item id from
    /// the state.
    /// </summary>
    [Fact]
    public void ForcePaysHardAndRaisesTheLevel()
    {
        var g = XGame();
        var up = g.M<UpgradesModule>();
        g.Run(new UpgradesModule_BuyUpgrade { itemId = "x", level = 4 }); // 3600 s: 12 hard
        g.Money.SetAmount(CurrencyType.HARD, 11);
        Assert.False(g.Run<bool, UpgradesModule_Force>(new UpgradesModule_Force()));
        Assert.Equal((11, 3), (g.Money.Hard, up.State.level));
        g.Money.SetAmount(CurrencyType.HARD, 12);
        Assert.True(g.Run<bool, UpgradesModule_Force>(new UpgradesModule_Force()));
        Assert.Equal((0, 4), (g.Money.Hard, up.State.level));
        Assert.Equal("x", up.State.itemId);
    }

    /// <summary>
    /// This path leaves the timer state alone: 7 of the 20 hard are paid, and level 2 is reported
    /// because "x_2" is owned.
    /// </summary>
    [Fact]
    public void BuyAndForceOwnsTheLevelAtOnceWithoutTouchingTheTimer()
    {
        var g = XGame();
        Assert.True(g.Run<bool, UpgradesModule_BuyAndForceUpgrade>(new UpgradesModule_BuyAndForceUpgrade { itemId = "x", level = 2 }));
        Assert.Equal(13, g.Money.Hard);
        Assert.True(g.Property.IsPropertyOwned("x_2"));
        Assert.Equal(UpgradesState.Waiting, g.M<UpgradesModule>().GetCurrentState(g.Now));
        Assert.Equal(2, g.M<UpgradesModule>().GetUpgradeLevel("x", g.Now));
        g.Money.SetAmount(CurrencyType.HARD, 6);
        Assert.False(g.Run<bool, UpgradesModule_BuyAndForceUpgrade>(new UpgradesModule_BuyAndForceUpgrade { itemId = "x", level = 3 }));
        Assert.Equal(6, g.Money.Hard);
    }

    /// <summary>
    /// The first purchase already granted "x_3", so the repeat is refused even though that upgrade
    /// is still running. A level without a definition throws instead of returning false.
    /// </summary>
    [Fact]
    public void BuyingAnOwnedLevelIsRefusedAndKeepsTheCurrentUpgrade()
    {
        var g = XGame();
        g.Run(new UpgradesModule_BuyUpgrade { itemId = "x", level = 3 });
        var before = g.StateOf<UpgradesModule>();
        Assert.False(g.Run<bool, UpgradesModule_BuyUpgrade>(new UpgradesModule_BuyUpgrade { itemId = "x", level = 3 }));
        Assert.Equal(before, g.StateOf<UpgradesModule>());
        Assert.ThrowsAny<Exception>(() => g.Run(new UpgradesModule_BuyUpgrade { itemId = "x", level = 9 }));
    }

    /// <summary>
    /// Callers ask CanStartUpgrade before they send BuyUpgrade, whose true result says that the
    /// timer started, not that the price was paid. For the missing level 9 the guard returns false,
    /// where the command throws.
    /// </summary>
    [Fact]
    public void UpgradeFlowGuardRefusesWhatBuyUpgradeWouldStartWithoutPayment()
    {
        var g = XGame();
        var up = g.M<UpgradesModule>();
        // 20 hard covers the hard price that CanBuy tests, 2000 soft does not cover the soft price Buy pays.
        Assert.True(g.Property.CanBuyProperty("y_2"));
        Assert.False(up.CanStartUpgrade("y", 2));
        Assert.True(up.CanStartUpgrade("x", 2));
        Assert.False(up.CanStartUpgrade("x", 9));

        // The command itself stays as the backend runs it: the timer starts and nothing is paid.
        Assert.True(g.Run<bool, UpgradesModule_BuyUpgrade>(new UpgradesModule_BuyUpgrade { itemId = "y", level = 2 }));
        Assert.Equal((2000, 20), (g.Money.Soft, g.Money.Hard));
        Assert.False(g.Property.IsPropertyOwned("y_2"));
        Assert.Equal("y", up.State.itemId);
    }

    [Fact]
    public void CurrentStateIsACopyAndLegacyStateIsReadInSeconds()
    {
        var g = XGame();
        var up = g.M<UpgradesModule>();
        up.CurrentState.itemId = "changed";
        Assert.True(string.IsNullOrEmpty(up.State.itemId));
        // The legacy JSON counts the start in seconds: 100 × 10,000,000 ticks gives 1,000,000,000.
        // The duration is in seconds in both forms and passes through unchanged.
        up.ImportLegacyUpgradeState("{\"itemId\":\"x\",\"level\":2,\"upgradeStartTime\":100,\"upgradingTime\":600}");
        Assert.Equal(("x", 2, 1_000_000_000L, 600L), (up.State.itemId, up.State.level, up.State.upgradeStartTime, up.State.upgradingTime));
    }
}

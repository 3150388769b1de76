/*
 * Exercises raids, raid tickets and the raid store against a small reward table that the tests
 * control. RaidGame builds the game and lets a test edit the definitions first; commands then go
 * through Game.Run, and results are read from module state and the wallet. A raid can be paid once
 * SaveShortState has verified it, OnStabDestroyed raises its level, and GiveReward pays for that
 * level and clears the raid. Tickets share this cycle, because paying the reward also resets their
 * price.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Shared.Tests.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.PlayerModules;

public class RaidModuleTests
{
    /// <summary>Reward rows for levels 0 to 10: soft 125, hard 10 × level, exp 2.5, ace tokens 1.</summary>
    private static Game RaidGame(Action<Definitions>? edit = null) => new(Game.EditedDefs(d =>
    {
        // Existing rows are removed first, so the expected amounts depend on this table alone.
        d.RaidRewards.Clear();
        for (var level = 0; level <= 10; level++)
            d.RaidRewards.Add(new RaidReward { level = level, soft = 125, hard = 10 * level, exp = 2.5f, aceToken = 1 });
        // Runs last, so a test can change or remove the rows just added.
        edit?.Invoke(d);
    }));

    private static HQRaidModule Raid(Game g) => g.M<HQRaidModule>();
    private static HQRaidTicketModule Tickets(Game g) => g.M<HQRaidTicketModule>();

    /// <summary>
    /// Above level 10 the top row is multiplied by 1 + factor × (level − 10). Level 12 therefore
    /// gives 125 × 1.4 = 175 soft and 100 × 1.4 = 140 hard.
    /// </summary>
    [Theory]
    [InlineData(10, 125f, 100f)]
    [InlineData(12, 175f, 140f)] // 1 + 0.2 × 2 = 1.4
    [InlineData(-3, 125f, 0f)]   // clamped to level 0
    public void RewardAboveTheTopLevelIsScaled(int level, float soft, float hard)
    {
        var reward = Raid(RaidGame()).FindRewardByLevel(level)!;
        Assert.Equal(soft, reward.soft, 3);
        Assert.Equal(hard, reward.hard, 3);
    }

    [Fact]
    public void RewardMultiplierComesFromTheSettingsRow()
    {
        var g = RaidGame(d => d.Settingss.First(s => s.id == "raidMaxRewardMult").value = 1f);
        // With a factor of 1, two levels above the top give 1 + 1 × 2 = 3, and 125 × 3 = 375.
        Assert.Equal(375f, Raid(g).FindRewardByLevel(12)!.soft, 3);
    }

    [Fact]
    public void GiveRewardPaysTheLevelRoundedHalvesToEvenAndEndsTheRaid()
    {
        var g = RaidGame();
        var soft = g.Money.Soft;
        g.Run(new HQRaidModule_SaveShortState { hp = 900 });
        Assert.True(Raid(g).hasVerifiedShortState);
        // Two kills take the raid from level 0 to level 2, whose row pays 10 × 2 = 20 hard.
        g.Run(new HQRaidModule_OnStabDestroyed());
        g.Run(new HQRaidModule_OnStabDestroyed());
        var reward = g.Run<RaidReward?, HQRaidModule_GiveReward>(new HQRaidModule_GiveReward());
        Assert.Equal(2, reward!.level);
        Assert.Equal(soft + 125, g.Money.Soft);
        // One 20 is the starting balance, the other the reward.
        Assert.Equal(20 + 20, g.Money.Hard);
        Assert.Equal(2, g.Money.Exp); // 2.5 rounds to 2
        Assert.Equal(1, g.Money.AceTokens);
        Assert.False(Raid(g).hasVerifiedShortState);
        Assert.Null(Raid(g).raidStabHp);
        Assert.Equal(0, Raid(g).raidLevel);
        // The first payment cleared the verified state, so a repeated command finds nothing to
        // pay.
        Assert.Null(g.Run<RaidReward?, HQRaidModule_GiveReward>(new HQRaidModule_GiveReward()));
    }

    [Fact]
    public void StabDestroyedWithoutShortStatePaysNothingUntilSaved()
    {
        var g = RaidGame();
        // A kill raises the level even before a short state is saved, but it does not start the
        // raid: startTime stays null and the reward is refused.
        g.Run(new HQRaidModule_OnStabDestroyed());
        Assert.Equal(1, Raid(g).raidLevel);
        Assert.Equal(g.Now.Ticks, Raid(g).State.prevStabDestroyedTime);
        Assert.Null(Raid(g).startTime);
        Assert.Null(g.Run<RaidReward?, HQRaidModule_GiveReward>(new HQRaidModule_GiveReward()));
        g.Now = g.Now.AddMinutes(5);
        g.Run(new HQRaidModule_SaveShortState { hp = 50 });
        // Saving keeps the level already reached and sets startTime to the moment of the save,
        // five minutes after the kill.
        Assert.Equal(1, Raid(g).raidLevel);
        Assert.Equal(g.Now.Ticks, Raid(g).startTime);
        g.Run(new HQRaidModule_SaveStabHp { hp = 10 });
        Assert.Equal(10f, Raid(g).raidStabHp);
        Assert.Equal(1, g.Run<RaidReward?, HQRaidModule_GiveReward>(new HQRaidModule_GiveReward())!.level);
    }

    [Fact]
    public void ResetShortStateKeepsTutorialAndLastKill()
    {
        var g = RaidGame();
        g.Run(new HQRaidModule_FinishTutorial());
        g.Run(new HQRaidModule_SaveShortState { hp = 1 });
        g.Run(new HQRaidModule_OnStabDestroyed());
        g.Run(new HQRaidModule_ResetShortState());
        Assert.False(Raid(g).hasVerifiedShortState);
        Assert.True(Raid(g).wasTutorialFinished);
        // Zero would mean that the reset had wiped the time stored by the kill.
        Assert.NotEqual(0, Raid(g).State.prevStabDestroyedTime);
    }

    [Fact]
    public void MissingRewardRowRefusesAndKeepsTheRaid()
    {
        // No kill is made in this test, so GiveReward looks for level 0, the row removed here.
        var g = RaidGame(d => d.RaidRewards.RemoveAll(r => r.level == 0));
        g.Run(new HQRaidModule_SaveShortState { hp = 1 });
        Assert.Null(g.Run<RaidReward?, HQRaidModule_GiveReward>(new HQRaidModule_GiveReward()));
        // A refusal must not use up the raid, or a gap in the design data would cost the player
        // the reward.
        Assert.True(Raid(g).hasVerifiedShortState);
    }

    [Fact]
    public void TicketPricesDoubleUpToTheCapAndResetWithTheReward()
    {
        var g = RaidGame();
        g.Money.SetAmount(CurrencyType.HARD, 10000);
        var prices = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            prices.Add(Tickets(g).ticketCost);
            Assert.True(g.Run<bool, HQRaidTicketModule_BuyTicket>(new HQRaidTicketModule_BuyTicket()));
        }
        Assert.Equal([500, 1000, 2000, 2000], prices);
        // The price doubles with each purchase and stops at 2000: 500 + 1000 + 2000 + 2000 = 5500.
        Assert.Equal(10000 - 5500, g.Money.Hard);
        Assert.Equal(4, Tickets(g).State.ticketsCount);
        g.Run(new HQRaidModule_SaveShortState { hp = 1 });
        g.Run(new HQRaidModule_GiveReward());
        Assert.Equal(500, Tickets(g).ticketCost);
        // Buying again lifts the price off 500. Without this step the check after ResetRaid would
        // hold even if nothing were reset.
        g.Run(new HQRaidTicketModule_BuyTicket());
        g.Run(new HQRaidTicketModule_ResetRaid());
        Assert.Equal(500, Tickets(g).ticketCost);
    }

    [Fact]
    public void TicketWithoutMoneyIsRefusedButTheHardEventFires()
    {
        var g = RaidGame();
        var events = new EventLog();
        events.Watch(g);
        // The starting 20 hard cannot cover the price of 500. The refused purchase still raises
        // HardChanged, so a listener must not take that event as proof of a changed balance.
        Assert.False(g.Run<bool, HQRaidTicketModule_BuyTicket>(new HQRaidTicketModule_BuyTicket()));
        Assert.Equal(0, Tickets(g).State.ticketsCount);
        Assert.Equal(20, g.Money.Hard);
        Assert.Contains("HardChanged", events.Lines);
    }

    [Fact]
    public void FreeTicketCoolsForItsCooldownAndAnAdvertShortensIt()
    {
        var g = RaidGame();
        var t0 = g.Now;
        Assert.True(Tickets(g).HaveFreeTicket(t0));
        Assert.True(g.Run<bool, HQRaidTicketModule_UseTicket>(new HQRaidTicketModule_UseTicket()));
        // The cooldown is 10800 seconds, three hours, and its end is inclusive: at 10799 the
        // ticket is still cooling, at 10800 it is ready.
        Assert.False(Tickets(g).HaveFreeTicket(t0.AddSeconds(10799)));
        Assert.True(Tickets(g).HaveFreeTicket(t0.AddSeconds(10800)));
        g.Run(new HQRaidTicketModule_ForceTicketTimeByAds());
        // The advert takes 1800 seconds off the wait: 10800 − 1800 = 9000.
        Assert.True(Tickets(g).HaveFreeTicket(t0.AddSeconds(9000)));
        Assert.Equal(TimeSpan.FromSeconds(1), Tickets(g).GetFreeTicketCooling(t0.AddSeconds(8999)));
        g.Now = t0.AddSeconds(100);
        // At 100 seconds the free ticket is still cooling and none has been bought, so there is
        // nothing to use.
        Assert.False(g.Run<bool, HQRaidTicketModule_UseTicket>(new HQRaidTicketModule_UseTicket()));
    }

    [Fact]
    public void UseTicketPrefersTheFreeTicket()
    {
        var g = RaidGame();
        // Set directly in the state to skip paying. The free ticket goes first, so this count
        // falls only on the second use.
        Tickets(g).State.ticketsCount = 3;
        Assert.True(g.Run<bool, HQRaidTicketModule_UseTicket>(new HQRaidTicketModule_UseTicket()));
        Assert.Equal(3, Tickets(g).State.ticketsCount);
        Assert.True(g.Run<bool, HQRaidTicketModule_UseTicket>(new HQRaidTicketModule_UseTicket()));
        Assert.Equal(2, Tickets(g).State.ticketsCount);
    }

    [Fact]
    public void AdvertWithoutATakenTicketChangesNothing()
    {
        var g = RaidGame();
        g.Run(new HQRaidTicketModule_ForceTicketTimeByAds());
        // Without a taken ticket there is no time to move, and null must not turn into a time that
        // starts a cooldown.
        Assert.Null(Tickets(g).State.ticketReceivedTime);
    }

    [Theory]
    [InlineData("p_free", 0, 100, false)]
    [InlineData("p_vip", 10, 9, false)]
    [InlineData("p_vip", 10, 10, true)]
    [InlineData("missing", 1, 100, false)]
    public void RaidStoreNeedsAPositivePriceAndEnoughTokens(string id, int cost, int tokens, bool bought)
    {
        var g = RaidGame(d =>
        {
            // The price of p_free is fixed at 0, while the cost parameter applies to p_vip. The
            // first case thus shows that 100 tokens do not help when the price is not positive.
            d.RaidProductStores.Add(new RaidProductStore { id = "p_free", TokensCost = 0, SoftReward = 5 });
            d.RaidProductStores.Add(new RaidProductStore { id = "p_vip", TokensCost = cost, SoftReward = 7, HardReward = 3, VipReward = 90 });
        });
        g.Money.SetAmount(CurrencyType.ACE_TOKEN, tokens);
        var soft = g.Money.Soft;
        Assert.Equal(bought, g.Run<bool, HQRaidModule_CanBuy>(new HQRaidModule_CanBuy { id = id }));
        // Runs after CanBuy on the same game: with exactly 10 tokens it succeeds only if the check
        // spent nothing.
        Assert.Equal(bought, g.Run<bool, HQRaidModule_BuyProduct>(new HQRaidModule_BuyProduct { id = id }));
        Assert.Equal(bought ? tokens - cost : tokens, g.Money.AceTokens);
        Assert.Equal(bought ? soft + 7 : soft, g.Money.Soft);
        var premium = g.M<SubscribePremiumModule>();
        // VipReward counts seconds and premium time is granted in whole minutes: 90 / 60 = 1.5
        // before rounding.
        Assert.Equal(bought ? TimeSpan.FromMinutes(2) : TimeSpan.Zero, premium.GetDuration(g.Now)); // 1.5 → 2
        Assert.Equal(bought, premium.State.IsPremiumByRealMoney);
    }
}

/*
 * Tests premium time and the currency balances, including trades between them and the debug
 * grants. Each test builds a fresh Game, whose profile starts with 2000 soft and 20 hard, then
 * acts on it through commands or by calling a module directly. An EventLog attached with Watch
 * turns the events raised into text lines that the tests compare. Commands run through g.Run have
 * delivered their events by the time it returns, while direct module calls leave them queued until
 * OnExecuteScheduled is invoked.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.Modules;

public class PremiumTimeTests
{
    [Fact]
    public void GrantsExtendRunningPremiumAndStartFromTheCommandTimeOtherwise()
    {
        var g = new Game();
        var premium = g.M<SubscribePremiumModule>();
        var log = new EventLog();
        log.Watch(g);
        Assert.Null(premium.PremiumFinishTime);
        Assert.False(premium.GetIsActive(Game.T0));

        // Granted through the currency exchange: 86400 s = 1440 min.
        g.Run(new MoneyModule_TradeCurrency { id = "trade_hard_to_premium" }); // 50 hard: refused, 20 only
        Assert.Null(premium.PremiumFinishTime);
        // 100 hard covers exactly two trades at 50, the one that starts premium and the one that
        // extends it.
        g.Money.SetAmount(CurrencyType.HARD, 100);
        g.Run(new MoneyModule_TradeCurrency { id = "trade_hard_to_premium" });
        Assert.Equal(Game.T0.AddMinutes(1440), premium.PremiumFinishTime);
        // Half an hour in, premium still runs, so the second grant is added to the old finish
        // time: 1440 + 1440 = 2880 minutes from T0, not 30 + 1440.
        g.Now = Game.T0.AddMinutes(30);
        g.Run(new MoneyModule_TradeCurrency { id = "trade_hard_to_premium" });
        Assert.Equal(Game.T0.AddMinutes(2880), premium.PremiumFinishTime);
        // The event carries the time left after the grant, 2880 - 30 = 2850 minutes, rather than
        // the 1440 just bought.
        Assert.Equal("PremiumActivated " + TimeSpan.FromMinutes(2850), log.Lines[^1]);
        Assert.True(premium.GetIsPremiumDailyBonusActive(g.Now));
        Assert.Equal("trade_hard_to_premium", premium.LastPremiumItemID);
    }

    /// <summary>
    /// The finish instant itself no longer counts as premium: one second before it is active, the
    /// exact tick is not.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void PremiumEndsExactlyAtTheFinishTime(int secondsFromFinish, bool active)
    {
        var g = new Game();
        var premium = g.M<SubscribePremiumModule>();
        premium.SetFinishTime(Game.T0.Ticks);
        var now = Game.T0.AddSeconds(secondsFromFinish);
        Assert.Equal(active, premium.GetIsActive(now));
        // Past the finish time the duration stays at zero instead of turning negative.
        Assert.Equal(active ? TimeSpan.FromSeconds(1) : TimeSpan.Zero, premium.GetDuration(now));
    }

    [Theory]
    [InlineData(true, false, true)]   // older real-money premium still runs: the flag stays
    [InlineData(false, false, false)] // none runs: the flag follows the grant
    [InlineData(false, true, true)]
    public void RealMoneyFlagFollowsRunningPremium(bool running, bool grantReal, bool expected)
    {
        var g = new Game();
        var premium = g.M<SubscribePremiumModule>();
        premium.State.IsPremiumByRealMoney = true;
        premium.SetFinishTime(running ? Game.T0.AddHours(1).Ticks : Game.T0.AddHours(-1).Ticks);
        // The grant is called directly rather than through a command, so the test sets the time it
        // counts from.
        g.Engine.CommandTimestamp = Game.T0;
        premium.GivePremiumSubscription(60, grantReal, "");
        Assert.Equal(expected, premium.State.IsPremiumByRealMoney);
        // A running premium with 60 minutes left grows to 120. One that ended an hour ago restarts
        // at T0 and gets 60, so the expired hour is not subtracted.
        Assert.Equal(Game.T0.AddMinutes(running ? 120 : 60), premium.PremiumFinishTime);
        Assert.Null(premium.LastPremiumItemID); // an empty id is not recorded
    }
}

public class MoneyModuleTests
{
    [Fact]
    public void NewProfileHoldsSoftThenHard()
    {
        var g = new Game();
        // The whole saved state is compared byte for byte, so a change to the field order, the
        // entry order or the starting amounts fails here.
        Assert.Equal("92 92 92 00 CD 07 D0 92 01 14 C2", Hex(g.StateOf<MoneyModule>()));
        Assert.Equal(0, g.Money.GetAmount(CurrencyType.EVENT_01));
    }

    /// <summary>
    /// Columns are label, currency, price, whether it is paid, balance left and events in any
    /// order. A price equal to the balance is accepted and one more is refused. The negative price
    /// passes the same test, and 2000 - (-5) gives 2005.
    /// </summary>
    public static TheoryData<string, CurrencyType, int, bool, int, string[]> Spends => new()
    {
        { "hard 25 of 20", CurrencyType.HARD, 25, false, 20, ["OutOfMoney HARD 25", "HardChanged"] },
        { "hard 20 of 20", CurrencyType.HARD, 20, true, 0, ["CurrencyChanged HARD 0", "HardChanged"] },
        { "soft all", CurrencyType.SOFT, 2000, true, 0, ["SoftChanged", "CurrencyChanged SOFT 0"] },
        { "soft one too many", CurrencyType.SOFT, 2001, false, 2000, ["SoftChanged", "OutOfMoney SOFT 2001"] },
        { "negative price adds", CurrencyType.SOFT, -5, true, 2005, ["SoftChanged", "CurrencyChanged SOFT 2005"] },
    };

    [Theory]
    [MemberData(nameof(Spends))]
    public void SpendFailsOnlyWhenThePriceExceedsTheBalanceAndAlwaysAnnouncesItself(string name, CurrencyType currency,
        int price, bool paid, int left, string[] events)
    {
        _ = name;
        var g = new Game();
        var log = new EventLog();
        log.Watch(g);
        g.Engine.CommandTimestamp = Game.T0;
        Assert.Equal(paid, currency == CurrencyType.SOFT ? g.Money.SpendSoft(price) : g.Money.SpendHard(price));
        // Spending only queues its events, so the log stays empty until this call.
        g.Engine.OnExecuteScheduled!();
        Assert.Equal(left, g.Money.GetAmount(currency));
        // Delivery is by event creation order (soft, hard, out of money, currency changed).
        Assert.Equal(events.OrderBy(Order), log.Lines);
    }

    /// <summary>
    /// Ranks a log line by its event's place in the delivery order, so the rows above need not list
    /// events in that order.
    /// </summary>
    private static int Order(string line) =>
        line.StartsWith("Soft") ? 0 : line.StartsWith("Hard") ? 1 : line.StartsWith("OutOf") ? 2 : 3;

    [Fact]
    public void EntriesAppearOnlyWhenStored()
    {
        var g = new Game();
        var log = new EventLog();
        log.Watch(g);
        // A zero price is payable from a currency with no entry. It is announced, yet adds no
        // entry, so the count stays at two.
        Assert.True(g.Money.TrySpend(CurrencyType.EVENT_01, 0));
        Assert.Equal(2, g.Money.State.CurrencyStates!.Count);
        g.Money.AddAmount(CurrencyType.ACE_TOKEN, 5);
        g.Money.AddAmount(CurrencyType.ACE_TOKEN, int.MaxValue); // wraps around
        g.Engine.OnExecuteScheduled!();
        Assert.Equal(CurrencyType.ACE_TOKEN, g.Money.State.CurrencyStates[2].CurrencyType);
        // 5 + int.MaxValue overflows to -2147483644, and the balance is stored that way without an
        // exception.
        Assert.Equal(unchecked(int.MaxValue + 5), g.Money.AceTokens);
        Assert.Equal(["CurrencyChanged EVENT_01 0", "CurrencyChanged ACE_TOKEN 5", "CurrencyChanged ACE_TOKEN " + unchecked(int.MaxValue + 5)], log.Lines);

        log.Lines.Clear();
        g.Run(new MoneyModule_ResetEventCurrency()); // no event entry: nothing
        Assert.Empty(log.Lines);
        // This direct call leaves its event queued. The reset command then delivers it ahead of
        // its own, which is why two lines are expected.
        g.Money.AddAmount(CurrencyType.EVENT_01, 7);
        g.Run(new MoneyModule_ResetEventCurrency());
        Assert.Equal(["CurrencyChanged EVENT_01 7", "CurrencyChanged EVENT_01 0"], log.Lines);
    }

    /// <summary>
    /// VipReward is in seconds and is divided by 60 before rounding, so 30 s is 0.5 minutes and
    /// rounds to 0.
    /// </summary>
    [Theory]
    [InlineData(90, 2)]  // 1.5 rounds to even 2
    [InlineData(150, 2)] // 2.5 rounds to even 2
    [InlineData(30, 0)]  // granted with 0 minutes
    public void TradeGrantsPremiumMinutesRoundedHalfToEven(int vipSeconds, int minutes)
    {
        var defs = Game.EditedDefs(d => d.TraderProducts.Add(new TraderProduct
        {
            id = "vip", Currency = CurrencyType.SOFT, Cost = 100, SoftReward = 0, HardReward = 3, VipReward = vipSeconds,
        }));
        var g = new Game(defs);
        Assert.True(g.Run<bool, MoneyModule_TradeCurrency>(new MoneyModule_TradeCurrency { id = "vip" }));
        Assert.Equal(1900, g.Money.Soft);
        Assert.Equal(23, g.Money.Hard);
        // With 0 minutes the finish time becomes T0 instead of staying null, which shows that the
        // grant was still made.
        Assert.Equal(Game.T0.AddMinutes(minutes), g.M<SubscribePremiumModule>().PremiumFinishTime);
        Assert.False(g.Run<bool, MoneyModule_TradeCurrency>(new MoneyModule_TradeCurrency { id = "missing" }));
    }

    [Fact]
    public void CanTradeCurrencyNeedsAnEntryEvenForAFreeOffer()
    {
        // Cost is left at 0, so only the missing EVENT_01 entry can make this offer unavailable.
        // Storing an explicit 0 below is enough to allow it.
        var defs = Game.EditedDefs(d => d.TraderProducts.Add(new TraderProduct { id = "free", Currency = CurrencyType.EVENT_01 }));
        var g = new Game(defs);
        Assert.False(g.Money.CanTradeCurrency("free"));
        Assert.True(g.Money.CanTradeCurrency("trade_hard_to_soft"));
        Assert.False(g.Money.CanTradeCurrency("trade_hard_to_premium"));
        g.Money.SetAmount(CurrencyType.EVENT_01, 0);
        Assert.True(g.Money.CanTradeCurrency("free"));
    }

    /// <summary>
    /// Formats bytes as spaced pairs, such as "92 00". Aggregate has no seed, so an empty array
    /// throws.
    /// </summary>
    internal static string Hex(byte[] bytes) => Convert.ToHexString(bytes).Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b);
}

/// <summary>The debug money commands act only while the process-wide debug flag is set (one class: run in sequence).</summary>
public class DebugMoneyTests
{
    [Fact]
    public void DebugCommandsNeedTheDebugFlag()
    {
        // The flag is shared by the whole process, so its earlier value is kept and put back in
        // the finally block even when an assertion fails.
        var was = SharedLogicSettings.IsDebug;
        try
        {
            SharedLogicSettings.IsDebug = false;
            var g = new Game();
            var before = g.StateOf<MoneyModule>();
            g.Run(new MoneyModule_GiveMuchMoney());
            g.Run(new MoneyModule_GiveMoney { hard = 1, soft = 2, exp = 3 });
            Assert.Equal(before, g.StateOf<MoneyModule>());

            SharedLogicSettings.IsDebug = true;
            var log = new EventLog();
            log.Watch(g);
            g.Run(new MoneyModule_GiveMuchMoney());
            // One event is expected per currency, in the order of MuchMoneyOrder, each with the
            // balance after the gift.
            Assert.Equal(MoneyModule.MuchMoneyOrder.Select(c => "CurrencyChanged " + c + " " + g.Money.GetAmount(c)), log.Lines);
            Assert.Equal(102000, g.Money.Soft);
            log.Lines.Clear();
            g.Run(new MoneyModule_GiveMoney { hard = 1, soft = 2, exp = 3 });
            // The amounts build on the first gift: 100000 + 3 experience, 102000 + 2 soft and 20 +
            // 100000 + 1 hard. The events come in that order, not in the order of the command's
            // fields.
            Assert.Equal(["CurrencyChanged EXPIRIENCE 100003", "CurrencyChanged SOFT 102002", "CurrencyChanged HARD 100021"], log.Lines);
        }
        finally
        {
            SharedLogicSettings.IsDebug = was;
        }
    }
}

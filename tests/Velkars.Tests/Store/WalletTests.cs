/*
 * Checks how currency balances are read and how they are shown, in two settings. WalletTests runs
 * with a player state: the tests change balances through MoneyModule and read them back through
 * the wallet, whose own changing methods are refused with a logged error. CurrencyWidgetTests has
 * no player state, so it hands the widgets their values and steps the host by known frame times to
 * check the easing numbers. A counter starts when its object is activated, so both classes set its
 * fields while the object is still inactive.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.App;
using Velkars.Tests.Sync;
using Velkars.UI;

namespace Velkars.Tests.Store;

/// <summary>The wallet over a running player state: balances read through, refusals and affordability.</summary>
public class WalletTests : CommandWorld
{
    private readonly SharedLogicCore _engine;
    private readonly CurrencyBehaviour _wallet;

    public WalletTests()
    {
        // The engine has to run before the wallet is made, because the wallet's balances come from
        // the engine's MoneyModule.
        _engine = StartEngine();
        _wallet = CurrencyBehaviour.EnsureWallet();
    }

    private MoneyModule Money => _engine.GetModule<MoneyModule>()!;

    /// <summary>
    /// An equal balance is enough: 20 covers 20, and 19 does not. A negative cost is refused with a
    /// warning even when 5000 is held, while an ordinary shortfall is answered with false and no
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.HARD, 20, 20, true, null)]
    [InlineData(CurrencyType.HARD, 19, 20, false, null)]
    [InlineData(CurrencyType.SOFT, 5000, 0, true, null)]
    [InlineData(CurrencyType.SOFT, 5000, -5, false, CurrencyBehaviour.NegativeCost)]
    [InlineData(CurrencyType.EVENT_01, 0, 0, true, null)]                         // never held: reads 0, a free price is affordable
    [InlineData(CurrencyType.EVENT_01, 0, 1, false, null)]
    [InlineData(CurrencyType.LEVEL, 0, 0, false, CurrencyBehaviour.NoEntry + "LEVEL")]   // no wallet entry: false, never a crash
    public void The_wallet_answers_whether_a_balance_covers_a_cost(CurrencyType type, int balance, int cost, bool affordable, string? warning)
    {
        // These two types are left unset on purpose, so that the wallet meets a currency never
        // held and one it has no entry for; their balance column is not used.
        if (type != CurrencyType.EVENT_01 && type != CurrencyType.LEVEL)
            Money.SetAmount(type, balance);
        Assert.Equal(affordable, _wallet.HaveMoneyForCost(type, cost));
        // The whole list of warnings is compared, so a question that warned twice, or warned about
        // a plain shortfall, would fail.
        if (warning == null)
            Assert.Empty(Warnings);
        else
            Assert.Equal(new[] { warning }, Warnings);
    }

    [Fact]
    public void Every_direct_change_is_refused_and_balances_move_only_by_the_player_state()
    {
        int exp = _wallet.GetCurency(CurrencyType.EXPIRIENCE)!.Value;
        _wallet.AddExpMoney();
        Assert.Equal(new[] { Currency.DirectChangeRefused }, Errors);
        Assert.Equal(exp, _wallet.GetCurency(CurrencyType.EXPIRIENCE)!.Value);

        // Drops the refusal already logged by AddExpMoney, so that the count below covers just the
        // three calls that follow.
        Logged.Clear();
        int soft = Money.Soft;
        _wallet.ClearMoney();
        _wallet.SpendCurrency(CurrencyType.SOFT, 100);
        CurrencyBehaviour.Add(CurrencyType.SOFT, 100);
        // ClearMoney is refused once for each wallet entry, and SpendCurrency and Add once each.
        // With five entries, for example, that makes 5 + 2 = 7 refusals.
        Assert.Equal(_wallet.Currencies.Count + 2, Errors.Count(e => e == Currency.DirectChangeRefused));
        Assert.Equal(soft, _wallet.GetCurency(CurrencyType.SOFT)!.Value);

        int hard = _wallet.GetCurency(CurrencyType.HARD)!.Value;
        // The permitted way to change a balance: through the player state. The wallet must show
        // the new amount with no frame in between.
        Money.AddAmount(CurrencyType.HARD, 100);
        Assert.Equal(hard + 100, _wallet.GetCurency(CurrencyType.HARD)!.Value);
    }

    [Fact]
    public void The_first_entry_of_a_currency_wins_and_the_counter_starts_at_the_balance()
    {
        Assert.All(_wallet.Currencies, c => Assert.NotNull(c.Icon));
        // A second soft entry at the end of the list must not hide the earlier one, since the
        // lookup returns the first match.
        var second = new Currency { Type = CurrencyType.SOFT };
        _wallet.Currencies.Add(second);
        Assert.NotSame(second, _wallet.GetCurency(CurrencyType.SOFT));

        Money.SetAmount(CurrencyType.SOFT, 1234);
        var text = RectTransform.Create("Value", null, Vector2.Zero, Vector2.One).GameObject.AddComponent<Text>();
        var go = new GameObject("Counter");
        // Activation is what starts the view, so its currency and its text have to be in place
        // before the object is switched on.
        go.SetActive(false);
        var view = go.AddComponent<CurrencyUiView>();
        view.Type = CurrencyType.SOFT;
        view.Value = text;
        go.SetActive(true);
        // One step is enough for 1234 to appear: the first balance is taken over as it stands and
        // is not counted up from 0.
        Host.Step();
        Assert.Equal("1234", text.Value);
        Money.SetAmount(CurrencyType.SOFT, 1300);
        // A later change is eased, so the text needs many frames to get from 1234 to 1300.
        Host.Frames(200);
        Assert.Equal("1300", text.Value);                   // it follows the balance
    }
}

/// <summary>The currency widgets without a player state.</summary>
public class CurrencyWidgetTests : ClientWorld
{
    /// <summary>
    /// Makes a plain Host.Step() last a sixtieth of a second; the expected 25 in the count-up test
    /// depends on it.
    /// </summary>
    public CurrencyWidgetTests() : base(1f / 60f)
    {
    }

    private static Text NewText(string value = "")
    {
        var text = RectTransform.Create("Text", null, Vector2.Zero, Vector2.One).GameObject.AddComponent<Text>();
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Reading from the profile is switched off, as there is no player state here, so the test
    /// supplies RealValue itself. The fields are set while the object is inactive because
    /// activation starts the counter.
    /// </summary>
    private CurrencyUiView Counter(Text text, bool maxLerpOnStart)
    {
        var go = new GameObject("Counter");
        go.SetActive(false);
        var view = go.AddComponent<CurrencyUiView>();
        view.AutoGetValueFromProfile = false;
        view._maxLerpOnStart = maxLerpOnStart;
        view.Value = text;
        go.SetActive(true);
        return view;
    }

    /// <summary>
    /// Each step closes 3 × dt of the remaining gap. At 60 frames a second that leaves 0.95^60,
    /// about 0.046, of the 1000, so 954 is shown; at 30 it leaves 0.9^30, about 0.042, so 958. The
    /// two rates come close but are not equal.
    /// </summary>
    [Theory]
    [InlineData(60, "954")]
    [InlineData(30, "958")]
    public void A_counter_eases_towards_its_target_without_overshooting(int fps, string afterOneSecond)
    {
        var text = NewText();
        var view = Counter(text, maxLerpOnStart: true);
        // This step uses up the start jump while the target is still 0. With RealValue set before
        // it, the counter would jump straight to 1000 and leave nothing to ease.
        Host.Step(1f / fps);                                 // started at 0
        view.RealValue = 1000;
        float last = 0;
        for (int i = 0; i < fps; i++)
        {
            Host.Step(1f / fps);
            // The value may stand still or rise but never fall back, and it may touch the target
            // but not pass it.
            Assert.True(view.ShownValue >= last && view.ShownValue <= 1000);
            last = view.ShownValue;
        }
        Assert.Equal(afterOneSecond, text.Value);
        // After about five seconds in all, the remaining gap is far below one at both frame rates,
        // so the text reads as the target itself.
        Host.Frames(fps * 4, 1f / fps);
        Assert.Equal("1000", text.Value);
    }

    [Fact]
    public void A_counter_without_the_start_jump_counts_up_from_zero()
    {
        var text = NewText();
        // Without the jump the very first step already eases, so the target can be set before any
        // frame has run.
        var view = Counter(text, maxLerpOnStart: false);
        view.RealValue = 500;
        Host.Step();
        Assert.Equal("25", text.Value);                      // 500 × 3/60
    }

    [Fact]
    public void A_price_button_shows_its_title_in_capitals_and_keeps_the_icon_for_other_currencies()
    {
        var go = new GameObject("Price");
        var button = go.AddComponent<ButtonWithCurrency>();
        button._title = NewText();
        button._cost = NewText();
        button._currencyIcon = RectTransform.Create("Icon", null, Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        button._softIcon = RareColorHolder.Instance!.GetCurrencyHolderByType(CurrencyType.SOFT)!.SmallIcon;
        button._hardIcon = RareColorHolder.Instance!.GetCurrencyHolderByType(CurrencyType.HARD)!.SmallIcon;
        // The button has icons for soft and hard currency only, so for the event currency the
        // sprite stays as it was, which is still null here.
        button.Initialize("buy", CurrencyType.EVENT_01, 50);
        Assert.Equal("BUY", button._title.Value);
        Assert.Equal("50", button._cost.Value);
        Assert.Null(button._currencyIcon.Sprite);
        // This overload takes no title; the hard currency has an icon of its own, so the sprite is
        // now replaced.
        button.Initialize(CurrencyType.HARD, 7);
        Assert.Same(button._hardIcon, button._currencyIcon.Sprite);
        // With true as the first argument both the icon and the cost are hidden, although a
        // currency and an amount are passed.
        button.Initialize(true, CurrencyType.HARD, 10);
        Assert.False(button._currencyIcon.GameObject.ActiveSelf);
        Assert.False(button._cost.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_row_of_amounts_is_built_from_costs_and_cleared_again()
    {
        var template = new GameObject("Entry");
        var item = template.AddComponent<UICurrencyItem>();
        item.iconImg = RectTransform.Create("Icon", template.Transform, Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        item.amountText = RectTransform.Create("Amount", template.Transform, Vector2.Zero, Vector2.One).GameObject.AddComponent<Text>();
        // The template is inactive and stands outside the row, so the child counts below cover the
        // spawned entries alone.
        template.SetActive(false);
        var parent = new GameObject("Row");
        var row = parent.AddComponent<CurrencyContainer>();
        row.entryTemplate = template;
        row.parentToSpawn = parent.Transform;
        row.SpawnCurrencyCollection(new[] { new CurrencyCost(CurrencyType.SOFT, 100), new CurrencyCost(CurrencyType.HARD, 5), new CurrencyCost(CurrencyType.EXPIRIENCE, 40) });
        Assert.Equal(3, parent.Transform.ChildCount);
        // The entries keep the order of the costs, so index 1 is the hard cost of 5.
        Assert.Equal("5", row.Entries[1].amountText!.Value);
        Assert.Same(RareColorHolder.Instance!.GetCurrencyHolderByType(CurrencyType.HARD)!.SmallIcon, row.Entries[1].iconImg!.Sprite);
        row.Clear();
        // Read with no frame in between, so Clear has to take the entries off the parent at once
        // and cannot leave that to a later frame.
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void A_price_text_without_a_wallet_logs_once_and_keeps_its_text()
    {
        var text = NewText("250");
        text.GameObject.AddComponent<CurrencyOfferText>();
        // Several frames run so that an error repeated in each frame would be caught; a single
        // frame could not tell the difference.
        Host.Frames(5);
        Assert.Single(Errors, e => e.StartsWith(CurrencyOfferText.NoWallet, StringComparison.Ordinal));
        Assert.Equal("250", text.Value);
    }
}

/*
 * Checks the offer day countdown, the hub's package banner, the offer window with its generated
 * rows, and small store pieces such as the premium row, the tinted widget and the bonus activator.
 * The constructor starts an engine over a fresh static state, and Dispose clears that state again.
 * Time comes from one field, _now, which the timers made by Timer() read through their Clock, so a
 * test moves time by assigning it. Components that look at their wiring on activation are built on
 * an inactive object, wired, and only then switched on. Host.Step then lets the components react
 * before the assertions.
 */
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.Sync.Prefs;
using Velkars.Tests.Sync;
using S = Velkars.Menu.UserInterfaceState;

namespace Velkars.Tests.Store;

/// <summary>The offer day timer, the hub's offer banner and the offer window with its rows.</summary>
public class OffersTests : CommandWorld
{
    /// <summary>
    /// A fixed UTC start keeps the countdown values independent of the machine's clock and time
    /// zone. Tests advance it by assignment, because DateTime is immutable.
    /// </summary>
    private DateTime _now = new(2026, 6, 1, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// The statics are cleared before VehicleContent.Register and the read of
    /// KR_LodoutData.instance, so both begin from nothing an earlier test left. The read's value is
    /// discarded; only the getter's effect is wanted. MoneyModule is registered in Root so that
    /// code resolving it gets the module of this engine.
    /// </summary>
    public OffersTests()
    {
        var engine = StartEngine();
        Root.RegisterInstance(engine.GetModule<Velkars.Shared.SharedLogic.Modules.MoneyModule>());
        PremiumShopData.Reset();
        KR_LodoutData.Forget();
        VehicleContent.Register();
        _ = KR_LodoutData.instance;
    }

    /// <summary>
    /// PremiumShopData and KR_LodoutData keep static state that outlives the test object, so it is
    /// cleared here as well as in the constructor. The world is torn down first, while that state
    /// still exists.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        PremiumShopData.Reset();
        KR_LodoutData.Forget();
    }

    private MainMenuUiDayTimer Timer()
    {
        var timer = new GameObject("DayTimer").AddComponent<MainMenuUiDayTimer>();
        // The lambda reads the field on each call instead of capturing a value, so a timer already
        // made sees later changes of _now.
        timer.Clock = () => _now;
        return timer;
    }

    /// <summary>
    /// Whole periods drop out: three days later the full 86400 seconds are left again, while ten
    /// hours later 86400 - 36000 = 50400 are. In the last row the clock goes back 90000 seconds and
    /// the timer has to report those same 90000, so the result is not capped at one day.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 86400)]
    [InlineData(0, 10 * 3600, 50400)]
    [InlineData(0, 3 * 86400, 86400)]            // the same time of day on a later date
    [InlineData(3600, 0, 3600)]                  // an offset of an hour: the first period ends an hour after the first run
    [InlineData(0, -86400 - 3600, 86400 + 3600)] // a clock an hour before the stored start: more than a day
    public void The_offer_day_ends_at_the_time_of_day_of_the_first_run(int offset, int secondsLater, int left)
    {
        if (offset != 0)
            PlayerPrefsExtended.SetInt(MainMenuUiDayTimer.PLAYER_TIMER_DESC, offset);
        var timer = Timer();
        timer.EnsureStarted();
        _now = _now.AddSeconds(secondsLater);
        // The one-second margin accepts a result that lost a fraction of a second; the clock
        // itself stands still between the calls.
        Assert.InRange(timer.GetTimer(), left - 1, left);

        // A restart reads the stored start back.
        var again = Timer();
        // EnsureStarted is not called on the second timer, so GetTimer has to find the stored
        // start by itself.
        Assert.InRange(again.GetTimer(), left - 1, left);
    }

    [Fact]
    public void An_unreadable_stored_start_is_reported_and_a_new_cycle_begins()
    {
        // The bad text is stored before the timer exists, so the first GetTimer meets it. The
        // result must be a full day, as on a first run, and the error must still be logged.
        PlayerPrefsExtended.SetString(MainMenuUiDayTimer.PLAYER_TIMER_TIMESTAMP_DESC, "not a date");
        Assert.InRange(Timer().GetTimer(), 86399, 86400);
        Assert.Contains(Errors, e => e.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void The_banner_shows_the_first_unclaimed_package_and_the_next_one_once_it_was_delivered()
    {
        var hub = new GameObject("Hub");
        // The hub stays inactive until the banner and the listener are attached, so the first
        // package shown on activation finds both in place.
        hub.SetActive(false);
        var packages = hub.AddComponent<MainMenuUiPackagesBehaviour>();
        packages._packageBanner = MainMenuUiPackagesBanner.Build(RectTransform.Create("Canvas", null, default, default), default);
        var shown = new List<string>();
        packages._packageBanner.OnPackageUpdated += shown.Add;
        hub.SetActive(true);
        Host.Step();
        Assert.True(packages._packageBanner.GameObject.ActiveSelf);
        Assert.Equal("STARTER OFFER", packages._packageBanner._packageNameText!.Value);
        Assert.Equal(new[] { "pp_starter", "pp_ace", "pack_1d" }, packages._activePackages.Select(p => p.Name));

        var billing = Spawn<BillingManager>();
        // Consuming a product counts as claiming the package of the same name. After the next step
        // the banner has to move from pp_starter to pp_ace, the next name in the active list.
        billing.ProductConsumed("pp_starter", false);
        Host.Step();
        Assert.Equal("pp_ace", shown.Last());
        Assert.Equal("ACE OFFER", packages._packageBanner._packageNameText.Value);

        billing.ProductConsumed("pp_ace", false);
        billing.ProductConsumed("pack_1d", false);
        // No Host.Step comes before this check, so the banner must hide within the ProductConsumed
        // call that claims the last package.
        Assert.False(packages._packageBanner.GameObject.ActiveSelf);   // everything claimed: no banner
    }

    /// <summary>An offer window over the menu's state holder, with its generator, as the menu builds it.</summary>
    private (MainMenuUiSpecialOfferBehaviour Window, OffersGenerator Generator, MainMenuUiState State) Window()
    {
        var state = new GameObject("State").AddComponent<MainMenuUiState>();
        var rt = RectTransform.Create("Offers", null, default, default);
        var window = rt.GameObject.AddComponent<MainMenuUiSpecialOfferBehaviour>();
        window.Build();
        // Window and generator get the same timer before Host.Step, so their first update already
        // has a clock and both count the same offer day.
        window._dayTimer = Timer();
        var generator = rt.GameObject.GetComponent<OffersGenerator>()!;
        generator._dayTimer = window._dayTimer;
        Host.Step();
        return (window, generator, state);
    }

    [Fact]
    public void A_package_fills_four_item_rows_then_the_other_items_and_the_currencies_beside_them()
    {
        var (window, generator, _) = Window();
        // Two ships, four items and two currencies make eight rows. The first column takes four:
        // both ships, then the first two items. The remaining two items go into the second column
        // ahead of the currencies.
        var package = new PremiumPackagesItem
        {
            Name = "zz_big", Description = "zz_big_desc", DiscountValue = 0.25f,
            Ships = { "item_mig29", "item_su27" },
            Items = { "camo_desert", "camo_tiger", "flare_heavy", "cannon_gsh30" },
            Currencies = { new CurrencyCost(CurrencyType.SOFT, 5000), new CurrencyCost(CurrencyType.HARD, 100) },
        };
        window.LoadPackage(package);
        Assert.Equal(new[] { "Sokol", "Berkut", "Desert", "Tiger" }, Rows(generator.layoutForItems!));
        Assert.Equal(new[] { "Heavy flares", "GSh-30 twin cannon", "5000", "100" }, Rows(generator.layoutForCurrencies!));
        Assert.Equal("25%", generator.discountText!.Value);
        Assert.Equal("Save <b>25</b>%", generator.packageDesriptionText!.Value);
        Assert.Equal("N/A", window._iapText!.Value);   // no store in this world

        window.LoadPackage(package);                    // a reload replaces the rows
        // Appending instead of replacing would give 16 here.
        Assert.Equal(8, generator.currentItems.Count);
        Assert.Throws<NullReferenceException>(() => window.LoadPackage(null));

        // Inactive children are skipped, so hidden rows do not count. A row's text is read from
        // its "Name" child, or from "Count" where it has no name, which is how the currency rows
        // yield "5000" and "100".
        static string[] Rows(RectTransform container) => Enumerable.Range(0, container.ChildCount)
            .Select(i => container.GetChild(i)).Where(t => t.GameObject.ActiveSelf)
            .Select(t => (t.Find("Name") ?? t.Find("Count"))!.GetComponent<Text>()!.Value).ToArray();
    }

    /// <summary>
    /// 3725 seconds are 3600 + 2 * 60 + 5, hence 1:02:05. The unlimited package shows dashes in the
    /// window instead of a time and swaps the timer block for the packs-left block.
    /// </summary>
    [Theory]
    [InlineData(false, 3725, "Ends in <b>1:02:05</b>", "1:02:05", "LIMITED TIME")]
    [InlineData(true, 3725, "", "--:--:--", "LIMITED STOCK")]
    public void The_header_counts_the_offer_day_down_or_for_an_unlimited_package_the_packs_left(bool unlimited, int secondsLeft,
        string countdown, string windowTimer, string hurry)
    {
        var (window, generator, _) = Window();
        _now = _now.AddSeconds(86400 - secondsLeft);
        window._dayTimer!.EnsureStarted();
        // EnsureStarted has just begun a day at the current _now, which would leave a full day.
        // Moving the start back by 86400 - 3725 = 82675 seconds leaves exactly the 3725 the test
        // expects.
        window._dayTimer.FirstDayBeginTimestamp = _now - TimeSpan.FromSeconds(86400 - secondsLeft);
        OffersGenerator.PacksLeft = () => 123;
        window.LoadPackage(new PremiumPackagesItem { Name = "zz_timed", IsUnlimited = unlimited });
        window.StartTimer();
        Host.Step();
        generator.TimerUpdate();
        Assert.Equal(countdown, unlimited ? "" : generator.timerText!.Value);
        Assert.Equal(windowTimer, window._packageTimerText!.Value);
        Assert.Equal(hurry, generator.hurryText!.Value);
        Assert.Equal(unlimited, generator.limitedTopContainer!.ActiveSelf);
        Assert.Equal(!unlimited, generator.timerTopContainer!.ActiveSelf);
        if (unlimited)
            Assert.Equal("Only <b>123</b> packs left", generator.limitePacksText!.Value);
    }

    [Fact]
    public void The_banner_opens_the_offer_window_on_its_package_and_back_closes_it()
    {
        var (window, _, state) = Window();
        var switcherGo = new GameObject("Switcher");
        // The switcher is kept inactive until both panels are listed, so it never wakes with an
        // incomplete PanelsList.
        switcherGo.SetActive(false);
        var switcher = switcherGo.AddComponent<MainMenuUiBehaviour>();
        switcher.PanelsList.Add(new MainMenuUiPanel { Panel = new GameObject("Hub"), panelType = S.MainMenu, isMainPanel = true });
        switcher.PanelsList.Add(new MainMenuUiPanel { Panel = window.GameObject, panelType = S.Packages });
        switcherGo.SetActive(true);
        var banner = MainMenuUiPackagesBanner.Build(RectTransform.Create("Canvas", null, default, default), default);
        banner.StartShowPackage(PremiumShopData.instance!.GetPackageByName("pp_starter")!);
        // The click carries the package's name to the window and moves the shared state to
        // Packages; the step lets the switcher and the window follow before they are read.
        banner.OnPackageClick();
        Host.Step();
        Assert.Equal(S.Packages, state.UiState);
        Assert.Equal("pp_starter", window.packageName);
        Assert.Equal("The Tiger camouflage with credits and gold: 30% off", window._packageDescriptionText!.Value);
        window.CloseWindow();
        // The state must leave Packages inside CloseWindow itself, since no step runs in between.
        Assert.NotEqual(S.Packages, state.UiState);
    }

    /// <summary>
    /// The limit is exclusive: 25 hours read as one day with the extra hour dropped, but exactly 24
    /// hours are still given as 24 * 60 = 1440 minutes.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600, "1-day premium")]
    [InlineData(24 * 3600, "1440-minute premium")]
    public void Premium_time_of_an_offer_is_shown_in_days_only_beyond_a_day(float seconds, string text)
    {
        var row = new GameObject("Premium").AddComponent<OfferPremiumItem>();
        row.countText = new GameObject("Count").AddComponent<Text>();
        row.SetPremiumTime(seconds);
        Assert.Equal(text, row.countText.Value);
    }

    [Theory]
    [InlineData(60, 100, 0, CurrencyType.HARD)]   // premium time wins over the soft reward
    [InlineData(0, 100, 5, CurrencyType.SOFT)]
    [InlineData(0, 0, 5, CurrencyType.HARD)]
    [InlineData(0, 0, 0, null)]
    public void A_store_widget_is_tinted_by_what_its_product_grants(int vip, int soft, int hard, CurrencyType? kind)
    {
        var go = new GameObject("Widget");
        // The image joins the designer's list while the object is inactive, so it is there when
        // the designer wakes.
        go.SetActive(false);
        var widget = go.AddComponent<SpecialStoreWidget>();
        var designer = go.AddComponent<PackWidgetDesigner>();
        var image = new GameObject("Frame").AddComponent<Image>();
        image.Color = new Velkars.Engine.Maths.Color(0.1f, 0.2f, 0.3f, 0.5f);
        designer.imageToChangeColor.Add(image);
        go.SetActive(true);
        widget.ShowProduct(new SpecialStoreProduct { printedVipReward = vip, printedSoftReward = soft, printedHardReward = hard });
        // A null kind means the product grants nothing, and the frame must keep its own colour. In
        // every case the alpha stays at the image's 0.5, so only red, green and blue come from the
        // currency.
        var expected = kind is { } type ? RareColorHolder.Instance!.GetCurrencyHolderByType(type)!.Color : new Velkars.Engine.Maths.Color(0.1f, 0.2f, 0.3f);
        Assert.Equal((expected.R, expected.G, expected.B, 0.5f), (image.Color.R, image.Color.G, image.Color.B, image.Color.A));
    }

    [Fact]
    public void Objects_of_the_first_purchase_bonus_show_only_until_it_is_used()
    {
        var money = Root.Resolve<Velkars.Shared.SharedLogic.Modules.MoneyModule>();
        Assert.NotNull(money);
        // The unused state has to come first, because the second pass marks the bonus as used on
        // the same money module. Each pass builds a new activator and badge, so each activator
        // reads the bonus as it stands at its own start.
        foreach (bool used in new[] { false, true })
        {
            if (used)
                money.SetFirstPuchaseBonusUsed();
            var go = new GameObject("Activator");
            var badge = new GameObject("Badge");
            go.AddComponent<ObjectActivatorByBonus>().dependingObjects = new GameObject?[] { badge };
            Host.Step();
            Assert.Equal(!used, badge.ActiveSelf);
        }
    }
}

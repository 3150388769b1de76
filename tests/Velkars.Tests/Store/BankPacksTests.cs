/*
 * Runs the bank's pack slots and advert rewards against a started shared logic engine, with a
 * local advert provider and a clock moved by hand. The constructor registers the engine's modules
 * in Root and starts an AdsController; Tab() then builds a bank tab with its slots, and
 * Host.Step() lets them refresh their texts. A watched advert goes from a slot or the menu panel
 * through the provider's screen to the engine, and the tests read the payment from MoneyModule.
 * Shop data and the provider factory are static, so Dispose resets them.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services.Ads;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.Sync;
using Velkars.UI;

namespace Velkars.Tests.Store;

/// <summary>The bank's pack slots, its advert packs with their cool-down, the menu's own free-currency advert and the premium block.</summary>
public class BankPacksTests : CommandWorld
{
    private readonly SharedLogicCore _engine;
    // The advert flow on the device: the backend's view of an advert is tested with the backend (AdvertViewTests).
    private readonly LocalAdsProvider _provider = new() { ViewFactory = () => null };
    private DateTime _now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly MainMenuUiMessageBox _box;

    public BankPacksTests()
    {
        // The engine must be started first, since the modules registered below are taken from it.
        _engine = StartEngine();
        Root.RegisterInstance(_engine.GetModule<VelkarsPremiumShop>());
        Root.RegisterInstance(_engine.GetModule<MoneyModule>());
        Root.RegisterInstance(_engine.GetModule<SubscribePremiumModule>());
        // The shop data is a static instance; without the reset, rows from an earlier test could
        // remain in use.
        PremiumShopData.Reset();
        CurrencyBehaviour.EnsureWallet();
        AdsController.ProviderFactory = () => _provider;
        var ads = Spawn<AdsController>();
        // Set before EnsureStarted, so that the controller never starts on the real time. The
        // lambda reads _now on each call, and later changes to the field reach it.
        ads.Clock = () => _now;
        ads.EnsureStarted();
        _box = MainMenuUiMessageBox.Build(RectTransform.Create("Canvas", null, default, default));
    }

    public override void Dispose()
    {
        base.Dispose();
        PremiumShopData.Reset();
        // Later tests get a fresh provider instead of this test's, which may have been left not
        // ready or failing.
        AdsController.ProviderFactory = () => new LocalAdsProvider();
    }

    private MoneyModule Money => _engine.GetModule<MoneyModule>()!;

    /// <summary>A tab body of <paramref name="category"/> with one slot per row, as the bank builds it.</summary>
    private UI_PremiumPacksBehaviour Tab(PremiumRewardCategory category)
    {
        var go = new GameObject("Tab");
        // The tab stays inactive until its category, slots and texts are in place, so that
        // activating it finds them complete. The step after activation lets the slots write their
        // texts.
        go.SetActive(false);
        var body = go.AddComponent<UI_PremiumPacksBehaviour>();
        body._premiumShopType = category;
        // A category without rows may give null, which counts as an empty list: the Ships tab then
        // has no slots and Slots() returns an empty string.
        foreach (PremiumShopItem row in body.SourceRows(PremiumShopData.instance!) ?? new())
        {
            var slotGo = new GameObject(row.Name);
            slotGo.Transform.SetParent(go.Transform, false);
            // The design row decides the kind of slot: a row available by adverts gets the free
            // widget, others the plain pack. First throws if a shop row has no design row of the
            // same id.
            UI_PremiumPack slot = Defs.VelkarsPremiumShopItemDefs.First(r => r.Id == row.Name).AvailableByAds ? slotGo.AddComponent<FreeGoldWidgetMenuUI>() : slotGo.AddComponent<UI_PremiumPack>();
            slot._packNameText = new GameObject("Name").AddComponent<Text>();
            slot._priceText = new GameObject("Price").AddComponent<Text>();
            slot._currencyCountText = new GameObject("Count").AddComponent<Text>();
            if (slot is FreeGoldWidgetMenuUI free)
            {
                // The free widget's amount and label share the Text objects of the base slot's
                // count and price, so both classes write to the same places.
                free._amountText = slot._currencyCountText;
                free._widgetText = slot._priceText;
                free._widgetImg = new GameObject("Img").AddComponent<Image>();
            }
            // The id ties the slot to its shop row; it has to be set before the tab becomes
            // active.
            slot._packID = row.Name;
            body._premiumPackSourceObjects.Add(slot);
        }
        go.SetActive(true);
        Host.Step();
        return body;
    }

    /// <summary>
    /// Writes the slots in tab order as one string, so a wrong order, count or text shows up in a
    /// single comparison. A free slot gives "free", amount and label, such as "free + 2 WATCH AN
    /// ADVERT"; a plain one gives name, count and price.
    /// </summary>
    private static string Slots(UI_PremiumPacksBehaviour body) =>
        string.Join(" | ", body._premiumPacks.Select(s => s is FreeGoldWidgetMenuUI f
            ? "free " + f._amountText!.Value + " " + f._widgetText!.Value
            : s._packNameText!.Value + " " + s._currencyCountText!.Value + " " + s._priceText!.Value));

    [Theory]
    [InlineData(PremiumRewardCategory.QVPack, "Pouch of gold + 100 N/A | Box of gold + 550 N/A | Chest of gold + 1200 N/A | free + 2 WATCH AN ADVERT")]
    [InlineData(PremiumRewardCategory.CCPack, "Purse of credits + 3000 N/A | Bag of credits + 10000 N/A | Vault of credits + 25000 N/A | free + 300 WATCH AN ADVERT")]
    [InlineData(PremiumRewardCategory.PremiumSubscription, "1-day premium + 1440 N/A | 3-day premium + 4320 N/A | free + 30 WATCH AN ADVERT")]
    [InlineData(PremiumRewardCategory.Ships, "")]
    public void Each_tab_fills_one_slot_per_row_of_its_kind_real_money_packs_priced_by_the_store_advert_packs_by_the_cool_down(
        PremiumRewardCategory category, string expected)
    {
        Assert.Equal(expected, Slots(Tab(category)));
    }

    /// <summary>
    /// Count is in minutes and a day has 1440: 2160 / 1440 = 1.5 days, while 720 is under a day and
    /// stays in minutes. German also needs the singular "Tag" for exactly one day.
    /// </summary>
    [Theory]
    [InlineData(2160, "English", "1.5-day premium")]
    [InlineData(1440, "English", "1-day premium")]
    [InlineData(720, "English", "720-minute premium")]
    [InlineData(1440, "German", "1 Tag Premium")]
    [InlineData(4320, "German", "3 Tage Premium")]
    [InlineData(1440, "Japan", "プレミアム 1 日")]
    public void Premium_time_is_named_in_days_from_one_day_up(int minutes, string language, string name)
    {
        LocalizationManager.CurrentLanguage = language;
        try
        {
            Assert.Equal(name, UI_PremiumPack.PackName(new PremiumShopItem { RewardCategory = PremiumRewardCategory.PremiumSubscription, Count = minutes }));
        }
        finally
        {
            LocalizationManager.CurrentLanguage = "English";
        }
    }

    /// <summary>
    /// Hours appear only when there are any, and they don't roll over into days: 90061 = 25 × 3600
    /// + 1 × 60 + 1 gives "25:01:01". Minutes are unpadded when they come first, seconds always
    /// have two digits.
    /// </summary>
    [Theory]
    [InlineData(75, "1:15")]
    [InlineData(285, "4:45")]       // as GET GOLD shows the same wait
    [InlineData(0, "0:00")]
    [InlineData(90061, "25:01:01")]
    public void The_free_pack_shows_the_cool_down_left_as_a_clock(int seconds, string text) =>
        Assert.Equal(text, FreeGoldWidgetMenuUI.CooldownText(seconds));

    [Fact]
    public void The_first_purchase_badge_shows_until_the_bonus_is_used_then_the_thanks()
    {
        var body = Tab(PremiumRewardCategory.CCPack);
        var badge = new GameObject("Badge");
        body._paymentBonus = new GameObject("Text").AddComponent<Text>();
        // The tab shows and hides the text's parent, so the badge object has to be the parent and
        // is what the test looks at.
        body._paymentBonus.Transform.SetParent(badge.Transform, false);
        body._thanksForSupportText = new GameObject("Thanks").AddComponent<Text>();
        Host.Step();
        Assert.Equal("<b>300%</b> FIRST PURCHASE BONUS", body._paymentBonus.Value);
        Assert.True(badge.ActiveSelf);
        Assert.False(body._thanksForSupportText.GameObject.ActiveSelf);
        Money.SetFirstPuchaseBonusUsed();
        // The tab picks up the used bonus on its next step, not at the moment the module changes.
        Host.Step();
        Assert.False(badge.ActiveSelf);
        Assert.True(body._thanksForSupportText.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_advert_pack_pays_once_per_cool_down_and_its_slot_shows_the_time_left()
    {
        Spawn<MainMenuUIGetGoldFromAdsPanel>();
        var body = Tab(PremiumRewardCategory.CCPack);
        // The advert row comes last in this tab, and Tab() made its slot a free widget, so the
        // cast holds.
        var free = (FreeGoldWidgetMenuUI)body._premiumPacks.Last();
        int before = Money.Soft;
        free.OnFreePackageClicked();
        Assert.Equal(AdsController.Placements.shopFreeSoft, body.Placement);
        // Payment happens when the advert ends as watched, not on the click; the credits tab's
        // advert row pays 300.
        _provider.Screen!.Finish(LocalAdvertScreen.Result.Watched);
        Assert.Equal(before + 300, Money.Soft);

        // 300 - 75 = 225 seconds are left, shown as "3:45".
        _now = _now.AddSeconds(75);
        Host.Step();
        Assert.Equal("3:45", free._widgetText!.Value);
        free.OnFreePackageClicked();               // still cooling down: no advert, nothing paid
        Assert.Null(_provider.Screen);
        Assert.Equal(before + 300, Money.Soft);

        // 375 seconds have now passed since the advert, more than the 300 of the cool-down, so the
        // label returns.
        _now = _now.AddSeconds(300);
        Host.Step();
        Assert.Equal("WATCH AN ADVERT", free._widgetText.Value);
    }

    [Fact]
    public void A_pack_press_reports_the_pack_and_the_way_the_player_came_to_the_bank()
    {
        var body = Tab(PremiumRewardCategory.CCPack);
        Velkars.Services.AnalyticsHelpers.LastTransferToPremiumShop = "Buy_for_soft_click";
        var events = new List<(string Name, IReadOnlyList<(string Key, string Value)> Values)>();
        void Record(string name, IReadOnlyList<(string Key, string Value)> values) => events.Add((name, values));
        // The event is static, so the recorder is removed in the finally block; otherwise it would
        // keep receiving events from other tests.
        Velkars.Services.Analytic.OnEvent += Record;
        try
        {
            body._premiumPacks[1].OnAnalyticClick();
        }
        finally
        {
            Velkars.Services.Analytic.OnEvent -= Record;
        }
        var click = Assert.Single(events, e => e.Name == "Shop_item_click");
        // Slot 1 is the bag of 10000 credits, reported as "soft_10000". The values are searched
        // without regard to their keys.
        Assert.Contains(click.Values, v => v.Value == "soft_10000");
        Assert.Contains(click.Values, v => v.Value == "Buy_for_soft_click");
    }

    [Fact]
    public void A_real_money_row_is_never_granted_by_an_advert()
    {
        var body = Tab(PremiumRewardCategory.QVPack);
        int hard = Money.Hard;
        // Tries two ways to a free grant: first a completed advert with the real-money row forced
        // in as the selection, then a click on the plain slot's free handler. The balance must be
        // the same after both.
        body._selectedItem = body._premiumPacks[0].GetPackageReference();
        body.OnAdsCompleted();                      // refused by the shared logic: the row is sold for real money
        body._premiumPacks[0].OnFreePackageClicked();
        Assert.Equal(hard, Money.Hard);
        Assert.Contains("No logic for ByReal", Errors);
    }

    [Fact]
    public void The_menus_own_advert_grants_the_advert_row_of_its_currency_and_says_how_much()
    {
        var panel = Spawn<MainMenuUIGetGoldFromAdsPanel>();
        // The currency picks the advert row: the gold one pays 2, and the message must name that
        // same amount.
        panel.CurrencyType = CurrencyType.HARD;
        int hard = Money.Hard;
        panel.GetGold();
        _provider.Screen!.Finish(LocalAdvertScreen.Result.Watched);
        Assert.Equal(hard + 2, Money.Hard);
        var window = _box.MessageBoxesList.First(w => w.GameObject.ActiveSelf);
        Assert.Equal("You got <color=orange><size=40>2</size></color> gold coins. Thank you!", window.MessageText!.Value);
        // Straight after the advert the delay is 60 - 300 = -240, so the share derived from it is
        // negative too.
        Assert.Equal(60 - 300, panel.GetDelayTime());
        Assert.True(panel.GetDelayTimeProcent() < 0);

        // Offline and no advert: the player is told why.
        _now = _now.AddSeconds(301);
        _provider.Ready = false;
        _provider.Failing = true;
        // The online check is a static delegate; it is kept here and put back afterwards, even if
        // GetGold throws.
        var online = MainMenuUIGetGoldFromAdsPanel.IsOnline;
        MainMenuUIGetGoldFromAdsPanel.IsOnline = () => false;
        try
        {
            panel.GetGold();
        }
        finally
        {
            MainMenuUIGetGoldFromAdsPanel.IsOnline = online;
        }
        // Without an advert nothing more is paid, so the balance still has only the first 2 coins.
        Assert.Equal(hard + 2, Money.Hard);
    }

    [Theory]
    [InlineData(150, false, "buy")]
    [InlineData(99, false, "short")]
    [InlineData(500, true, "premium")]
    public void The_premium_block_follows_the_wallets_hard_balance(int hard, bool vip, string shown)
    {
        Money.SetAmount(CurrencyType.HARD, hard);
        var info = Root.Resolve<KR_PlayerInfo>()!;
        // Premium outranks the balance: with 500 gold the buy button would fit, yet only the
        // premium label may show. Without it, 150 is enough to buy and 99 is not.
        info.isVip = vip;
        var go = new GameObject("Premium");
        go.SetActive(false);
        var block = go.AddComponent<UI_PremiumAccountMng>();
        block.PremiumButton = new GameObject("Buy");
        block.PremiumNoMoney = new GameObject("Short").AddComponent<Text>();
        block.PremiumAccountLabel = new GameObject("Label").AddComponent<Text>();
        go.SetActive(true);
        // Joins the names of all visible parts, so two shown at once would read "buy,short" and
        // fail; exactly one may be active.
        string actual = string.Join(",", new[] { ("buy", block.PremiumButton), ("short", block.PremiumNoMoney.GameObject), ("premium", block.PremiumAccountLabel.GameObject) }
            .Where(p => p.Item2.ActiveSelf).Select(p => p.Item1));
        Assert.Equal(shown, actual);
    }

    /// <summary>
    /// Same clock form as the free pack: 3725 = 3600 + 2 × 60 + 5 gives "1:02:05", and 59 seconds
    /// keep a leading "0:".
    /// </summary>
    [Theory]
    [InlineData(298, "4:58")]
    [InlineData(59, "0:59")]
    [InlineData(600, "10:00")]
    [InlineData(3725, "1:02:05")]
    public void The_get_gold_button_shows_its_wait_as_a_time(int seconds, string shown) =>
        Assert.Equal(shown, MainMenuUiGetGoldButton.WaitText(seconds));
}

/*
 * Covers the timed in-game event, from its active period and currency reset to the opening of its
 * store, and the purchases made in the event and raid stores. A clock set by the test replaces the
 * shared time, while money, inventory and subscriptions come from a running logic engine.
 * Purchases go from a pressed widget through a message box, which Confirm answers, to the balances
 * and the analytics queue. Several flags and instances are static, so the constructor and Dispose
 * reset them around each test.
 */
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Sync.Prefs;
using Velkars.Tests.Sync;
using Velkars.UI;

namespace Velkars.Tests.Store;

/// <summary>The in-game event (activity, currency reset, opening its store) and the special stores' purchases.</summary>
public class EventStoreTests : CommandWorld
{
    private readonly SharedLogicCore _engine;
    private readonly FixedClock _clock;

    /// <summary>
    /// Starts one day into the event, so a test that does not care about time finds it active.
    /// Other moments are set through At.
    /// </summary>
    private sealed class FixedClock : SharedTime
    {
        public DateTime At = ServerTiming.FromUnixTime(IngameEventDesign.Start + 86400);
        public override DateTime Now => At;
    }

    /// <summary>
    /// The clock is registered before any event controller exists, since the controller judges the
    /// event by it. The loadout is dropped, the content registered and the inventory ensured in
    /// that order. ResetRun clears what the controller remembers about this run, and the analytics
    /// queue is emptied because Spent reads all of it.
    /// </summary>
    public EventStoreTests()
    {
        _engine = StartEngine();
        Root.RegisterInstance(_engine.GetModule<MoneyModule>());
        Root.RegisterInstance(_engine.GetModule<PropertyModule>());
        Root.RegisterInstance(_engine.GetModule<CurrentEquipModule>());
        _clock = new GameObject("Clock").AddComponent<FixedClock>();
        Root.RegisterInstance<SharedTime>(_clock);
        KR_LodoutData.Forget();
        VehicleContent.Register();
        KR_LodoutData.instance.EnsureInventory();
        CurrencyBehaviour.EnsureWallet();
        IngameEventController.ResetRun();
        Analytic.eventsQueue.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();
        KR_LodoutData.Forget();
        // A once-per-run opening or a Deactivated flag left behind would keep the store shut in
        // the next test.
        IngameEventController.ResetRun();
    }

    private MoneyModule Money => _engine.GetModule<MoneyModule>()!;

    /// <summary>
    /// The id is set after the design is applied, so the one asked for is the one that holds. The
    /// controller's start-up code waits for the next step, which lets a test prepare the state or
    /// call the controller first.
    /// </summary>
    private IngameEventController Controller(int id = IngameEventDesign.EventId)
    {
        var controller = new GameObject("Events").AddComponent<IngameEventController>();
        IngameEventDesign.Apply(controller);
        controller._eventId = id;
        Root.RegisterInstance(controller);
        return controller;
    }

    /// <summary>
    /// Both bounds are exclusive: one second after the start the event runs, on the start second it
    /// does not, and one second before the end it still does.
    /// </summary>
    [Theory]
    [InlineData(true, -1, false)]
    [InlineData(true, 0, false)]      // the start second itself is outside
    [InlineData(true, 1, true)]
    [InlineData(false, -1, true)]
    [InlineData(false, 0, false)]     // and so is the end second
    public void The_event_runs_strictly_between_its_start_and_its_end(bool fromStart, int offset, bool active)
    {
        var controller = Controller();
        _clock.At = ServerTiming.FromUnixTime((fromStart ? IngameEventDesign.Start : IngameEventDesign.End) + offset);
        Assert.Equal(active, controller.IsEventActive());
    }

    [Fact]
    public void An_ended_or_switched_off_event_opens_nothing_and_its_time_left_is_negative()
    {
        var controller = Controller();
        // A minute past the end leaves a time of minus 60 seconds, so callers must expect a
        // negative span and not zero.
        _clock.At = ServerTiming.FromUnixTime(IngameEventDesign.End + 60);
        Assert.True(controller.TimeTillEventEnd() < TimeSpan.Zero);
        controller.TryShowEvent(false);
        Assert.Null(controller.StoreView);

        _clock.At = ServerTiming.FromUnixTime(IngameEventDesign.Start + 60);
        // The clock is back inside the event, so only the configuration switch can make it
        // inactive. The switch is turned off again in the finally block, also when the assertion
        // fails.
        Root.Resolve<Velkars.Shared.App.Config.VelkarsConfig>()!.ForceDisableIngameEvent = true;
        try
        {
            Assert.False(controller.IsEventActive());
        }
        finally
        {
            Root.Resolve<Velkars.Shared.App.Config.VelkarsConfig>()!.ForceDisableIngameEvent = false;
        }
        // With the time and the configuration both allowing the event, this flag alone has to stop
        // TryShowEvent.
        IngameEventController.Deactivated = true;
        controller.TryShowEvent(false);
        Assert.Null(controller.StoreView);
    }

    /// <summary>
    /// The currency is reset only when the controller's id is greater than the stored one, and the
    /// greater of the two ids is kept. From 2 to 3 the 700 tokens become 0 and 3 is stored; with 5
    /// stored, event 3 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, 3)]     // a first launch: the currency is reset and the id kept
    [InlineData(3, 3, false, 3)]    // the same event again: nothing
    [InlineData(2, 3, true, 3)]
    [InlineData(5, 3, false, 5)]    // a profile that saw a later event keeps its id and its currency
    public void A_new_event_resets_the_event_currency_once_and_the_stored_id_never_falls(int stored, int id, bool reset, int kept)
    {
        // A stored value of 0 means that the key is not written at all, as on a first launch.
        if (stored > 0)
            PlayerPrefsProxy.SetInt(IngameEventController.LatestEventIdKey, stored);
        Money.SetAmount(CurrencyType.EVENT_01, 700);
        var controller = Controller(id);
        // The check for a new event runs in the controller's start-up code, so it needs this step.
        Host.Step();
        Assert.Equal(reset ? 0 : 700, Money.GetAmount(CurrencyType.EVENT_01));
        Assert.Equal(kept, PlayerPrefsProxy.GetInt(IngameEventController.LatestEventIdKey, 0));
        // The id is now stored, so a second check must leave tokens earned since then alone.
        Money.SetAmount(CurrencyType.EVENT_01, 50);
        controller.CheckIfNewEventStarted();
        Assert.Equal(50, Money.GetAmount(CurrencyType.EVENT_01));
    }

    /// <summary>
    /// TryShowEvent(true) is the automatic opening and needs an earlier session, a finished
    /// tutorial and a run in which it has not opened yet. TryShowEvent(false) comes from the event
    /// button and skips these conditions, though the event must still be active.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]     // the first session: not by itself
    [InlineData(1, false, false)]    // the second session, but no finished tutorial in the scene
    [InlineData(1, true, true)]
    [InlineData(4, true, true)]
    public void At_menu_start_the_store_opens_once_per_run_from_the_second_session_after_the_tutorial(int earlierSessions, bool tutorialDone,
        bool opens)
    {
        AnalyticsHelpers.SessionNumber = earlierSessions;
        if (tutorialDone)
            new GameObject("Tutorial").AddComponent<Velkars.Missions.MenuTutorial>();   // no steps left: finished
        var controller = Controller();
        controller.TryShowEvent(true);
        Host.Step();   // start-up pop-ups come through the pop-up queue
        Assert.Equal(opens, controller.StoreView is { } view && view.GameObject.ActiveSelf);
        // The controller is null in the rows where the store did not open, hence the null check.
        controller.StoreController?.Hide();
        controller.TryShowEvent(true);   // back in the menu in the same run
        Assert.False(controller.StoreView is { } again && again.GameObject.ActiveSelf);
        controller.TryShowEvent(false);  // the event button always opens it
        Assert.True(controller.StoreView!.GameObject.ActiveSelf);
    }

    [Fact]
    public void At_menu_start_the_store_waits_for_the_finished_upgrade_popup()
    {
        // Session and tutorial already allow the opening, so the visible popup is the only thing
        // that holds the store back.
        AnalyticsHelpers.SessionNumber = 2;
        new GameObject("Tutorial").AddComponent<Velkars.Missions.MenuTutorial>();
        var canvas = new GameObject("Canvas", typeof(Velkars.Engine.UI.RectTransform));
        var finished = Velkars.Progression.UpgradesLayout.BuildFinishedPopup(canvas.Transform);
        finished.GameObject.SetActive(true);
        finished.Show("M61", 2);
        var controller = Controller();
        controller.TryShowEvent(true);
        Host.Frames(3);
        Assert.False(controller.StoreView is { } early && early.GameObject.ActiveSelf);
        // Hiding the popup is enough: the request made earlier is still waiting and is served
        // within two frames, without a second TryShowEvent.
        finished.GameObject.SetActive(false);
        Host.Frames(2);
        Assert.True(controller.StoreView!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Calls ShowStore directly, so the purchase tests need no session number or tutorial.
    /// </summary>
    private (IngameEventController Controller, EventSpecialStoreView View) OpenStore()
    {
        var controller = Controller();
        controller.ShowStore();
        return (controller, controller.StoreView!);
    }

    [Fact]
    public void The_store_prices_its_entries_and_lists_products_before_items()
    {
        var (_, view) = OpenStore();
        // The open store takes the keys: the hub under it hears no Return.
        Assert.False(Velkars.Engine.UI.Events.ModalScope.KeysReach(new GameObject("Hub")));
        Assert.True(Velkars.Engine.UI.Events.ModalScope.KeysReach(view.GameObject));
        // Each widget holds either a product or an item, and the one that is set supplies the id.
        // Later tests pick widgets by position, so this order matters to them: 0 soft, 1 gold, 2
        // premium, 3 camouflage.
        Assert.Equal(["event_soft_pack", "event_gold_pack", "event_premium_pack", "camo_event"],
            view.Widgets.Select(w => w.product?.id ?? w.item!.id));
        SpecialStoreWidget soft = view.Widgets[0], premium = view.Widgets[2], camo = view.Widgets[3];
        Assert.Equal((CurrencyType.EVENT_01, 100, 2500), (soft.product!.printedCurrency, soft.product.printedCost, soft.product.printedSoftReward));
        Assert.StartsWith("2500 <color=\"#ffffffff\">", soft._title!.Value);
        // The text is built with the invariant culture, so 1.5 days keeps its point whatever the
        // machine's language.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuTexts.Get("premium_subscription_days"), 1.5),
            premium._title!.Value);
        Assert.Equal((CurrencyType.EVENT_01, 300, "300"), (camo.item!.printedCurrency, camo.item.printedCost, camo._costTxt!.Value));
    }

    /// <summary>
    /// Answers the one open message box; Single fails if there is none or more than one. A refusal
    /// has a single button, A, labelled YES. A real question has NO on A and YES on B, so agreeing
    /// means pressing B.
    /// </summary>
    private void Confirm(bool expectRefusal, string refusal = IngameEventDesign.DescriptionKey)
    {
        var box = Boxes.Single(b => b.GameObject.ActiveInHierarchy);
        Assert.Equal(MenuTexts.Get("WARNING"), box.Caption);
        if (expectRefusal)
        {
            Assert.Equal((MenuTexts.Get(refusal), MenuTexts.Get("YES"), ""), (box.Description, box.ButtonALabel, box.ButtonBLabel));
            box.OnPressA();
            return;
        }
        Assert.Equal((MenuTexts.Get("Buy this item?"), MenuTexts.Get("NO"), MenuTexts.Get("YES")), (box.Description, box.ButtonALabel, box.ButtonBLabel));
        box.OnPressB();
    }

    /// <summary>
    /// The ids of the reported purchases, in order. An empty list means that nothing was reported
    /// as spent.
    /// </summary>
    private List<string> Spent => Analytic.eventsQueue.Where(e => e.key == "Currency_Spent").Select(e => e.eventData!["Item_id"]).ToList();

    /// <summary>
    /// Tokens equal the exact price in the first two rows, so a purchase must leave zero: 100
    /// tokens give 2500 soft, 250 give 20 hard. With 99 the balance stays at 99 and the store
    /// remains open.
    /// </summary>
    [Theory]
    [InlineData(0, 100, false, 2500, 0)]      // soft exchange bought for event currency
    [InlineData(1, 250, false, 0, 20)]        // gold exchange
    [InlineData(0, 99, true, 0, 0)]           // one token short: refused with the event's text, nothing charged
    public void A_product_is_traded_for_event_currency_after_confirmation(int index, int tokens, bool refused, int soft, int hard)
    {
        Money.SetAmount(CurrencyType.EVENT_01, tokens);
        // The balances are compared with those before the purchase, so the test does not depend on
        // what a new player starts with.
        int soft0 = Money.GetAmount(CurrencyType.SOFT), hard0 = Money.GetAmount(CurrencyType.HARD);
        var (_, view) = OpenStore();
        view.Widgets[index].OnPressed();
        Confirm(refused);
        Assert.Equal((soft0 + soft, hard0 + hard), (Money.GetAmount(CurrencyType.SOFT), Money.GetAmount(CurrencyType.HARD)));
        Assert.Equal(refused ? tokens : 0, Money.GetAmount(CurrencyType.EVENT_01));
        Assert.Equal(refused ? [] : [view.Widgets[index].product!.id], Spent);
        Assert.Equal(refused, view.GameObject.ActiveSelf);   // a purchase closes the store
    }

    [Fact]
    public void A_trade_that_fails_after_confirmation_closes_the_store_without_reward_or_report()
    {
        var (controller, view) = OpenStore();
        var product = view.Widgets[0].product!;
        Money.SetAmount(CurrencyType.EVENT_01, 0);   // spent elsewhere after the box was shown
        // Calling BuyProduct directly skips the question and the check made before it, so the
        // charge itself is what fails. The store closes all the same, but nothing is granted.
        controller.StoreController!.BuyProduct(product);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Empty(Spent);
        Assert.DoesNotContain(Analytic.eventsQueue, e => e.key == "Currency_Spent");
    }

    [Fact]
    public void An_item_opens_its_details_then_is_bought_marked_and_no_longer_pressable()
    {
        Money.SetAmount(CurrencyType.EVENT_01, 300);
        var (_, view) = OpenStore();
        SpecialStoreWidget camo = view.Widgets[3];
        // Unlike a product, an item is not offered for confirmation at once: pressing it opens the
        // details screen, and only Buy there leads to the message box.
        camo.OnPressed();
        var details = EngineObject.FindObjectOfType<IngameEventItemDetailsScreen>()!;
        Assert.Equal(("300", VehicleContent.DisplayNames["camo_event"]), (details._price!.Value, details._caption!.Value));
        details.Buy();
        Confirm(expectRefusal: false);
        Assert.True(KR_LodoutData.Live!.inventory!.HaveItem("camo_event"));
        Assert.Equal(0, Money.GetAmount(CurrencyType.EVENT_01));
        Assert.True(camo._itemBoughtObj!.ActiveSelf);
        Assert.False(camo.GetComponent<Velkars.Engine.UI.Controls.Button>()!.Interactable);
        Assert.Equal(["camo_event"], Spent);
        Assert.Equal(4, view.Widgets.Count);   // marked in place, the list is not rebuilt
    }

    [Fact]
    public void The_raid_store_sells_its_entries_for_ace_tokens_and_crowns_the_premium_pack()
    {
        // The raid data is a static instance, so it is cleared first to get the case without data,
        // and again in the finally block.
        Velkars.Battle.HQRaidMenuData.instance = null;
        var raid = new GameObject("Raid").AddComponent<HQRaidManager>();
        raid.ShowStore();
        Assert.Empty(raid.StoreView!.Widgets);   // an edition without raid data lists nothing
        // The empty view is removed so that the next ShowStore builds its list from the data set
        // below.
        EngineObject.DestroyImmediate(raid.StoreView.GameObject);

        var data = Velkars.Engine.Content.DataAsset.Create<Velkars.Battle.HQRaidMenuData>();
        data.store = RaidStoreDesign.Entries();
        Velkars.Battle.HQRaidMenuData.instance = data;
        try
        {
            Money.SetAmount(CurrencyType.ACE_TOKEN, 40);
            raid.ShowStore();
            var view = raid.StoreView!;
            Assert.True(view.GameObject.ActiveSelf);
            Assert.Equal(["raidPremiumPack1", "raid_soft_pack", "raid_gold_pack", "camo_ace"], view.Widgets.Select(w => w.product?.id ?? w.item!.id));
            Assert.All(view.Widgets, w => Assert.Equal(CurrencyType.ACE_TOKEN, w.product?.printedCurrency ?? w.item!.printedCurrency));
            Assert.NotNull(view.Widgets[0]._icon!.Transform.Find("Crown"));
            Assert.Null(view.Widgets[1]._icon!.Transform.Find("Crown"));
            view.Widgets[0].OnPressed();
            Confirm(expectRefusal: false);
            // The 40 tokens were exactly the price of the premium pack. The zero balance then
            // makes the next press a refusal, this time with the raid store's own text.
            Assert.Equal(0, Money.GetAmount(CurrencyType.ACE_TOKEN));
            Assert.True(_engine.GetModule<SubscribePremiumModule>()!.GetIsActive(DateTime.UtcNow));
            view.Widgets[1].OnPressed();
            Confirm(expectRefusal: true, refusal: "RaidStoreDescription");
        }
        finally
        {
            Velkars.Battle.HQRaidMenuData.instance = null;
        }
    }

    // The default loadout: item_f16 (1000 armour, 2100 speed, 40 damage), cannon_m61 (20), missile_aim9 (130), camo_grey (1, 1, 1).
    [Theory]
    [InlineData("item_mig29", 1212, 202, 2424, 1, 1, 1)]        // an aircraft replaces the aircraft
    [InlineData("cannon_gsh30", 1010, 204, 2121, 0, 1, 0)]      // a cannon changes only the damage
    [InlineData("camo_event", 1010, 192, 2122, 1, 1, 1)]        // a camouflage's multipliers beat grey's
    [InlineData("camo_grey", 1010, 192, 2121, 0, 0, 0)]         // the equipped item itself: all the same
    public void The_details_show_the_loadout_with_the_item_in_place(string id, float armour, float damage, float speed,
        int armourCmp, int damageCmp, int speedCmp)
    {
        // With grey on, each sum is raised by one percent: armour 1000 × 1.01 = 1010, speed 2100 ×
        // 1.01 = 2121, damage (40 + 20 + 130) × 1.01 = 191.9, shown as 192. Replacing an item
        // changes only its own part of the sum, so a new cannon leaves armour and speed as they
        // were.
        var details = Root.Resolve<Gui>()!.Show<IngameEventItemDetailsScreen>(GuiScreenType.Dialog)!;
        bool bought = false;
        // The screen does not charge anything itself: Buy runs the callback given here and closes
        // the dialog, and the payment is up to that callback.
        details.Init(Root.Resolve<Gui>()!, id, 300, CurrencyType.EVENT_01, () => bought = true);
        Assert.Equal((armour, damage, speed), (details._armorSlider!.Value, details._damageSlider!.Value, details._speedSlider!.Value));
        // The colour cannot rest on the shown numbers: camo_event shows 1010 armour just as grey
        // does, yet counts as better. A gain takes the highlight colour, a loss the negative one
        // and no change the default.
        foreach (var (bar, cmp) in new[] { (details._armorSlider, armourCmp), (details._damageSlider, damageCmp), (details._speedSlider, speedCmp) })
            Assert.Equal(cmp switch { 1 => bar._highlightColor, -1 => bar.negativeColor, _ => bar._defaultColor }, bar._valueText!.Color);
        details.Buy();
        Assert.True(bought);
        Assert.False(details.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Details_of_an_item_of_another_class_leave_the_bars_alone()
    {
        var details = Root.Resolve<Gui>()!.Show<IngameEventItemDetailsScreen>(GuiScreenType.Dialog)!;
        // An item class without bars to compare is only logged. The sliders keep their value, here
        // the 0 of a new screen, and no exception is thrown.
        details.Init(Root.Resolve<Gui>()!, "flare_basic", 0, CurrencyType.SOFT, () => { });
        Assert.Contains(Logged.Messages, m => m.Text == IngameEventItemDetailsScreen.NotSupported);
        Assert.Equal(0f, details._armorSlider!.Value);
        Assert.Equal(1100f, IngameEventItemDetailsScreen.Shown(1100.5f, 0));   // halves go to the even neighbour
        Assert.Equal(1102f, IngameEventItemDetailsScreen.Shown(1101.5f, 0));
    }

    /// <summary>
    /// The largest unit that is not zero picks the text. Two days and three hours show only the 2
    /// days, 3 hours and 20 minutes show both numbers, and 59 seconds show as 0 minutes and 59
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(2 * 86400 + 3 * 3600, "days", 2, 0)]
    [InlineData(3 * 3600 + 20 * 60, "hm_short", 3, 20)]
    [InlineData(59, "ms_short", 0, 59)]
    public void The_event_countdown_picks_days_hours_or_minutes(int seconds, string key, int first, int second)
    {
        // The text for days takes one number and the two short forms take two, so the expected
        // string is built separately for each.
        string expected = key == "days"
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuTexts.Get(key), first)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuTexts.Get(key), first, second);
        Assert.Equal(expected, EventSpecialStoreView.FormatTimeLeft(TimeSpan.FromSeconds(seconds)));
    }
}

using Velkars.Common;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services.Ads;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Tests.Store;
using Velkars.UI;
using S = Velkars.Progression.UpgradesController.State;

namespace Velkars.Tests.Progression;

/// <summary>
/// The timed upgrade over a running player state and the game's catalogue, on a server clock the test moves:
/// buying, the one-second passes, finishing for hard currency or by an advert, completion at start, refusals.
/// </summary>
public sealed class UpgradesControllerTests : StoreWorld
{
    private const string Cannon = "cannon_m61";
    // Starts at the device's time: the commands' own time stamps then agree with it whichever clock stamps them.
    private DateTime _now = DateTime.UtcNow;
    // The advert flow on the device: the backend's view of an advert is tested with the backend (AdvertViewTests).
    private readonly LocalAdsProvider _provider = new() { ViewFactory = () => null };
    private readonly MainMenuUiState _menu;

    public UpgradesControllerTests()
    {
        Root.RegisterInstance(Engine.GetModule<PropertyModule>()!);
        Root.RegisterInstance(Engine.GetModule<UpgradesModule>()!);
        Root.RegisterInstance(Engine.GetModule<MoneyModule>()!);
        // The device's clock is read once; the test's time passes on the clock that counts within a run.
        DateTime start = _now;
        SharedTime clock = Root.Resolve<SharedTime>()!;
        clock.DeviceUtcNow = () => start;
        clock.RealSeconds = () => (_now - start).TotalSeconds;
        AdsController.ProviderFactory = () => _provider;
        UpgradesController.Forget();
        KR_LodoutData.Forget();
        VehicleContent.Register();
        KR_LodoutData.instance.EnsureInventory();
        Utilities.LoadoutSceneName = () => Utilities.MainMenuLevelName;
        _menu = Spawn<MainMenuUiState>();
        Spawn<MainMenuUiTransfer>();
        Spawn<AdsController>().Clock = () => _now;
    }

    public override void Dispose()
    {
        UpgradesController.Forget();
        KR_LodoutData.Forget();
        Utilities.LoadoutSceneName = () => null;
        base.Dispose();
    }

    private UpgradesModule Module => Engine.GetModule<UpgradesModule>()!;

    private static InventoryItem Owned(string id) => KR_LodoutData.instance.inventory!.GetPlayerItem(id)!;

    private UpgradesController Start()
    {
        var canvas = ScreenParts.MakeCanvas(MainMenuScene.CanvasName, 10);
        UpgradesController controller = UpgradesLayout.Build(canvas.Transform);
        Host.Step();
        return controller;
    }

    /// <summary>Moves the server clock on and lets the controller's one-second routine run.</summary>
    private void Pass(double seconds)
    {
        _now = _now.AddSeconds(seconds);
        for (int i = 0; i < 5; i++)
            Host.Step();
    }

    private UpgradesController Bought(string id = Cannon)
    {
        UpgradesController controller = Start();
        controller.OnUpgradePressed(id);
        controller.BuyUpgrade();
        Assert.Equal(S.Upgrading, controller.state);
        return controller;
    }

    [Fact]
    public void An_upgrade_started_with_the_clock_a_day_ahead_never_shows_more_time_left_than_its_duration()
    {
        UpgradesController controller = Bought();
        Assert.Equal(300, controller.upgradingTime.TotalSeconds, 0);
        // The clock that stamped the purchase was a day ahead; now it reads right again.
        DateTime right = _now.AddDays(-1);
        controller.Clock = () => right;
        Pass(1);
        Assert.Equal(S.Upgrading, controller.state);
        Assert.Equal(300, controller.upgradingTime.TotalSeconds, 0);
    }

    [Fact]
    public void A_bought_level_counts_down_on_the_server_clock_and_is_granted_once_its_time_is_over()
    {
        int soft = Money.Soft;
        var granted = new List<string>();
        UpgradesController.onItemParamsChanged += granted.Add;
        UpgradesController controller = Bought();
        Assert.Equal(soft - 800, Money.Soft);
        Assert.Equal(Cannon, controller.currentUpgradeId);
        Assert.Equal(300, controller.upgradingTime.TotalSeconds, 0);
        Assert.Equal(1, Owned(Cannon).level);

        Pass(100);
        Assert.Equal(S.Upgrading, controller.state);
        Assert.Equal(200, controller.upgradingTime.TotalSeconds, 0);
        Assert.Equal(300, controller.currentUpgradeDuration.TotalSeconds, 0);

        Pass(201);
        Assert.Equal(S.Completed, controller.state);
        Assert.Equal(2, Owned(Cannon).level);
        Assert.Equal(new[] { Cannon }, granted);
        Assert.True(controller.doesFinishedUpgradeInSession);
        Assert.True(string.IsNullOrEmpty(Module.CurrentState.itemId));

        // The dialog was open: it shows the completed look; collecting it acknowledges and shows the next level.
        var view = controller.DialogController!.Dialog!;
        Assert.True(view.GameObject.ActiveSelf);
        Assert.True(view._completeBtn!.ActiveSelf);
        view.OnCompletePressed();
        Assert.Equal(S.Waiting, controller.state);
        Assert.True(view._upgradeBtn!.GameObject.ActiveSelf);
        Assert.Equal(2, controller.SelectedUpgrade.level);
    }

    [Theory]
    // Finishing for hard currency: one hard coin per five minutes of the stored duration.
    [InlineData("force", 20, S.Completed, 19)]
    [InlineData("force", 0, S.Upgrading, 0)]
    // An advert takes 1800 s off a 300 s upgrade: it ends at the next one-second pass.
    [InlineData("advert", 20, S.Completed, 20)]
    public void The_running_upgrade_is_finished_for_hard_currency_or_by_an_advert(string how, int hard, S expected, int hardAfter)
    {
        Money.SetAmount(CurrencyType.HARD, hard);
        UpgradesController controller = Bought();
        if (how == "force")
            controller.Force();
        else
        {
            controller.ForceByAds();
            _provider.Screen!.Finish(LocalAdvertScreen.Result.Watched);
            Assert.Equal(S.Upgrading, controller.state);   // until the next pass
            Pass(1);
        }
        Assert.Equal(expected, controller.state);
        Assert.Equal(hardAfter, Money.Hard);
        Assert.Equal(expected == S.Completed ? 2 : 1, Owned(Cannon).level);
        if (expected == S.Upgrading)
        {
            // Too little hard currency: the bank opens on its hard tab and no dialog stays open.
            Assert.Equal(UserInterfaceState.PremiumMenu, _menu.UiState);
            Assert.False(controller.DialogController!.isDialogOpen);
        }
    }

    [Fact]
    public void An_advert_shortens_a_long_upgrade_and_one_finishing_after_the_upgrade_ended_changes_nothing()
    {
        Engine.GetModule<PropertyModule>()!.SetPropertyAsOwned("cannon_m61_2");
        Engine.GetModule<PropertyModule>()!.SetPropertyAsOwned("cannon_m61_3");
        Owned(Cannon).SetLevel(3);
        Money.SetAmount(CurrencyType.SOFT, 10000);
        Money.SetAmount(CurrencyType.HARD, 100);
        UpgradesController controller = Bought();
        Assert.Equal(3 * 3600, controller.upgradingTime.TotalSeconds, 0);
        controller.ForceByAds();
        _provider.Screen!.Finish(LocalAdvertScreen.Result.Watched);
        Pass(1);
        Assert.Equal(3 * 3600 - 1800 - 1, controller.upgradingTime.TotalSeconds, 0);
        Assert.Equal(3 * 3600, controller.currentUpgradeDuration.TotalSeconds, 0);   // the bar's length stays

        // An advert started while running, finished after the upgrade was completed for hard currency.
        controller.ForceByAds();
        controller.Force();
        Assert.Equal(S.Completed, controller.state);
        Logged.Clear();
        _provider.Screen!.Finish(LocalAdvertScreen.Result.Watched);
        Assert.Contains(UpgradesController.AdvertWithoutUpgradeMessage, Warnings);
        Assert.Equal(4, Owned(Cannon).level);
        Assert.True(string.IsNullOrEmpty(Module.CurrentState.itemId));
    }

    [Theory]
    [InlineData(CurrencyType.SOFT, UserInterfaceState.PremiumMenu)]
    [InlineData(CurrencyType.HARD, UserInterfaceState.PremiumMenu)]
    [InlineData(CurrencyType.EVENT_01, UserInterfaceState.MainMenu)]
    public void A_level_the_wallet_cannot_pay_starts_no_timer_and_sends_to_the_bank_of_its_currency(CurrencyType currency, UserInterfaceState shown)
    {
        var row = Defs.PropertyDefDict["cannon_m61_2"];
        (CurrencyType before, int soft, int hard, int ev) = (row.PreferedCurrencyType, row.PriceSoft, row.PriceHard, row.Event01);
        try
        {
            row.PreferedCurrencyType = currency;
            row.PriceSoft = currency == CurrencyType.SOFT ? 800 : 0;
            row.PriceHard = currency == CurrencyType.HARD ? 800 : 0;
            row.Event01 = currency == CurrencyType.EVENT_01 ? 800 : 0;
            Money.SetAmount(CurrencyType.SOFT, 100);
            Money.SetAmount(CurrencyType.HARD, 0);
            UpgradesController controller = Start();
            controller.OnUpgradePressed(Cannon);
            Assert.True(controller.DialogController!.isDialogOpen);
            controller.BuyUpgrade();
            Assert.Equal(S.Waiting, controller.state);
            Assert.True(string.IsNullOrEmpty(Module.CurrentState.itemId));   // no unpaid timer in the stored state
            Assert.False(controller.DialogController.isDialogOpen);
            Assert.Equal(shown, _menu.UiState);
        }
        finally
        {
            (row.PreferedCurrencyType, row.PriceSoft, row.PriceHard, row.Event01) = (before, soft, hard, ev);
        }
    }

    [Fact]
    public void A_start_after_the_stored_upgrade_ran_out_grants_the_level_and_shows_the_popup_in_the_menu()
    {
        UpgradesController first = Bought();
        // The game closes; it starts again an hour later.
        EngineObject.DestroyImmediate(first.GameObject);
        UpgradesController.Forget();
        _now = _now.AddHours(1);
        UpgradesController controller = Start();
        Assert.Equal(S.Completed, controller.state);
        Assert.Equal(2, Owned(Cannon).level);
        // The popup waits, in steps of 2 s, for the menu and its popup.
        var popup = controller.DialogController!.FinishedPopup!;
        for (int i = 0; i < 100 && !popup.GameObject.ActiveSelf; i++)
            Host.Step();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Contains(MenuTexts.Get("has_been_upgraded"), popup._header!._caption!.Value);
        // It closes itself after ten seconds of its own.
        float shown = Velkars.Engine.Core.Time.Now;
        for (int i = 0; i < 400 && popup.GameObject.ActiveSelf; i++)
            Host.Step();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.InRange(Velkars.Engine.Core.Time.Now - shown, popup._hideDelay - 0.5f, popup._hideDelay + 1f);
    }

    [Theory]
    [InlineData("German", "M61-Gatlingkanone")]
    [InlineData("Japan", "M61 ガトリング砲")]
    [InlineData("English", "M61 rotary cannon")]
    public void The_finished_notice_reads_whole_on_its_one_line(string language, string name)
    {
        LocalizationManager.CurrentLanguage = language;
        try
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            var finished = UpgradesLayout.BuildFinishedPopup(canvas.Transform);
            finished.GameObject.SetActive(true);
            Text caption = finished._header!._caption!;
            caption.Value = name + ": " + MenuTexts.Get("has_been_upgraded");   // what a finished upgrade's notice reads
            Assert.True(caption.Layout.Fits, caption.Value);
            Assert.Equal(1, caption.Layout.TotalLineCount);
        }
        finally
        {
            LocalizationManager.CurrentLanguage = "English";
        }
    }

    [Theory]
    // Nothing runs: the upgrade dialog; at the top level nothing (the request is announced all the same).
    [InlineData(null, Cannon, 1, "upgrade")]
    [InlineData(null, Cannon, 4, "")]
    // The running item again: its dialog in the running look; another item: the compare dialog.
    [InlineData(Cannon, Cannon, 1, "upgrade")]
    [InlineData(Cannon, "missile_aim9", 1, "compare")]
    public void The_dialog_that_opens_depends_on_what_runs_and_on_the_level(string? running, string asked, int level, string opened)
    {
        Money.SetAmount(CurrencyType.SOFT, 100000);
        UpgradesController controller = running != null ? Bought(running) : Start();
        controller.HideAllDialogs();
        if (level != 1)
            Owned(asked).SetLevel(level);
        int announced = 0;
        controller.OnUpgradeOpen += () => announced++;
        controller.OnUpgradePressed(asked);
        string actual = controller.DialogController!.isDialogOpen ? "upgrade" : controller.CompareDialogController!.isDialogOpen ? "compare" : "";
        Assert.Equal(opened, actual);
        Assert.Equal(1, announced);
        if (opened == "upgrade")
            Assert.Equal(UserInterfaceState.Upgrades, _menu.UiState);
    }

    [Fact]
    public void Another_screen_closes_the_dialog_once_and_buying_another_item_outright_leaves_the_running_upgrade()
    {
        Money.SetAmount(CurrencyType.HARD, 100);
        UpgradesController controller = Bought();
        controller.HideAllDialogs();
        controller.OnUpgradePressed(Cannon);
        Assert.True(controller.DialogController!.isDialogOpen);
        _menu.ChangeState(UserInterfaceState.Settings, false);
        Assert.False(controller.DialogController.isDialogOpen);
        Assert.False(controller.DialogController.Dialog!.GameObject.ActiveSelf);
        Assert.DoesNotContain(UserInterfaceState.Upgrades, _menu.States);

        controller.OnUpgradePressed("missile_aim9");
        Assert.True(controller.CompareDialogController!.isDialogOpen);
        controller.CompareDialogController.OnBuyPressed();
        Assert.Equal(100 - 10, Money.Hard);
        Assert.Equal(2, Owned("missile_aim9").level);
        Assert.False(controller.CompareDialogController.isDialogOpen);
        Assert.Equal(S.Upgrading, controller.state);
        Assert.Equal(Cannon, controller.currentUpgradeId);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(3, false, true)]
    [InlineData(4, true, false)]
    [InlineData(5, false, false)]   // above the top level: not "Max", and no row to upgrade from
    public void The_top_level_is_max_and_has_no_upgrade(int level, bool max, bool haveUpgrade)
    {
        UpgradesController controller = Start();
        Owned(Cannon).SetLevel(level);
        Assert.Equal(max, controller.IsMaxLevel(Owned(Cannon)));
        Assert.Equal(haveUpgrade, controller.HaveUpgrade(Cannon));
        Assert.False(controller.IsMaxLevel(null));
        // The strip's level label.
        var entry = new GameObject("Entry").AddComponent<MainMenuUiAircraftSliderItem>();
        entry._level = new GameObject("Level").AddComponent<Text>();
        entry.ShowLevel(Owned(Cannon));
        Assert.Equal(max ? MainMenuUiAircraftSliderItem.MaxLevelText : level.ToString(System.Globalization.CultureInfo.InvariantCulture), entry._level.Value);
    }

    [Fact]
    public void The_dialog_shows_a_row_per_characteristic_with_the_bonus_and_prices_its_buttons_by_state()
    {
        UpgradesController controller = Start();
        controller.OnUpgradePressed(Cannon);
        UpgradesDialogView view = controller.DialogController!.Dialog!;
        var rows = view.Rows.ToList();
        Assert.Equal(new[] { UpgradesController.AllUpgrades.damage, UpgradesController.AllUpgrades.overheat }, rows.Select(r => r.Kind));
        Assert.Equal(20, rows[0].Row.Value);
        Assert.Equal(4, rows[0].Row.bonusValue);
        Assert.Equal(MenuTexts.Get("upgrade_damage"), rows[0].Row.name!.Value);
        Assert.Equal("800", view._upgradeBtn!._cost!.Value);
        Assert.Equal(MenuTexts.Get("upgrade").ToUpperInvariant(), view._upgradeBtn._title!.Value);
        Assert.Contains(MenuTexts.Get("upgrade_to_level").Replace("{0}", "2"), view._header!._caption!.Value);

        controller.BuyUpgrade();
        Assert.False(view._upgradeBtn.GameObject.ActiveSelf);
        Assert.True(view._forceBtn!.GameObject.ActiveSelf);
        Assert.Equal("1", view._forceBtn._cost!.Value);
        Assert.True(view._forceByAdsBtn!.ActiveSelf);
        Assert.Equal("[30M]", view._forceByAdsBtnText!.Value);
        Assert.Contains(MenuTexts.Get("upgrading_to_level").Replace("{0}", "2"), view._header._caption.Value);
        Assert.True(view._timer!._upgradeTime!.GameObject.ActiveSelf);
        Assert.Equal(Utilities.TimeStampToTime(TimeSpan.FromMinutes(5)), view._timer._upgradeTime.Value);
    }

    private (MainMenuUiMainPanelBehaviour Hub, MainMenuUiItemSelector Selector) Hub()
    {
        var go = new GameObject("Hub");
        go.SetActive(false);
        var selector = go.AddComponent<MainMenuUiItemSelector>();
        var hub = go.AddComponent<MainMenuUiMainPanelBehaviour>();
        hub.haveItemGroup = new GameObject("Have");
        hub.notHaveItemGroup = new GameObject("NotHave");
        hub.buyRealButton = new GameObject("Real");
        hub._iapText = new GameObject("Price").AddComponent<Text>();
        hub._buyUpgradeButton = UpgradesLayout.BuildHubButton(ScreenParts.MakeCanvas("HubCanvas", 1).Transform, hub.BuyUpgrade);
        hub._upgradeBtn = hub._buyUpgradeButton.GameObject;
        go.SetActive(true);
        return (hub, selector);
    }

    [Theory]
    // An owned item with a level above its own: the upgrade button; at its top level, or without the flow: none.
    [InlineData(Cannon, 1, true, "upgrade")]
    [InlineData(Cannon, 4, true, "")]
    [InlineData(Cannon, 1, false, "")]
    // Not owned: no upgrade button (the not-owned group shows).
    [InlineData("cannon_gsh30", 1, true, "")]
    public void The_hubs_upgrade_button_shows_for_an_owned_item_with_a_next_level(string id, int level, bool flow, string caption)
    {
        UpgradesController? controller = flow ? Start() : null;
        var (hub, selector) = Hub();
        if (level != 1)
            Owned(id).SetLevel(level);
        selector.SelectItem(KR_LodoutData.instance.GetItemById(id));
        Host.Step();
        Assert.Equal(caption.Length > 0, hub._upgradeBtn!.ActiveSelf);
        if (caption.Length > 0)
            Assert.Equal(MenuTexts.Get(caption).ToUpperInvariant(), hub._buyUpgradeButton!._upgradeCaption!.Value);
        Assert.Equal(id == Cannon, hub.haveItemGroup!.ActiveSelf);
        Assert.Equal(id != Cannon, hub.notHaveItemGroup!.ActiveSelf);
        if (controller == null || caption.Length == 0)
            return;

        // The button opens the dialog; once bought it reads "speed up" with the whole seconds left, wider.
        hub.BuyUpgrade();
        Assert.True(controller.DialogController!.isDialogOpen);
        controller.BuyUpgrade();
        Pass(0.6);
        Assert.Equal(MenuTexts.Get("upgrade_speedup").ToUpperInvariant(), hub._buyUpgradeButton!._upgradeCaption!.Value);
        Assert.True(hub._buyUpgradeButton.InProgressLayout);
        Assert.Equal(BuyUpgradeMenuButton.TimeLeftText(TimeSpan.FromSeconds(299.4)), hub._buyUpgradeButton._upgradeTime!.Value);
        Assert.Equal(Utilities.TimeStampToTime(TimeSpan.FromSeconds(299)), hub._buyUpgradeButton._upgradeTime.Value);
    }

    [Fact]
    public void A_real_money_item_shows_its_store_price_in_the_hubs_purchase_area()
    {
        // A store of its own, started now: a purchaser left from an earlier test lists that test's products.
        Restart();
        var (hub, selector) = Hub();
        selector.SelectItem(KR_LodoutData.instance.GetItemById("flare_magnesium"));
        // The price shows once the store has started and listed its products.
        for (int i = 0; i < 200 && (i < 4 || hub._iapText?.Value == "N/A"); i++)
        {
            Host.Step();
            if (i >= 4 && hub._iapText?.Value == "N/A")
                selector.SelectItem(KR_LodoutData.instance.GetItemById("flare_magnesium"));
        }
        Assert.True(hub.buyRealButton!.ActiveSelf);
        Assert.False(hub.notHaveItemGroup!.ActiveSelf);
        Assert.False(hub._upgradeBtn!.ActiveSelf);
        Assert.Equal(Purchaser.FormatPrice(1.99m, "USD", Velkars.UI.NumberTexts.Format), hub._iapText!.Value);
    }

    [Fact]
    public void The_dialog_shows_the_items_name_and_flag_and_an_item_the_strip_does_not_list_keeps_its_colours()
    {
        UpgradesController controller = Start();
        Logged.Clear();
        controller.OnUpgradePressed(Cannon);
        var changer = controller.DialogController!.Dialog!.GetComponentInChildren<UpgradeItemChanger>(true)!;
        Assert.Equal("M61 rotary cannon", changer.planeName!.Value);
        // No strip in this scene: the name is set, the colours stay and the fault is logged.
        Assert.Contains(Errors, e => e.EndsWith(UpgradeItemChanger.NoEntryMessage, StringComparison.Ordinal));
        Assert.Single(Errors, e => e.EndsWith(UpgradeItemChanger.NoEntryMessage, StringComparison.Ordinal));
    }
}

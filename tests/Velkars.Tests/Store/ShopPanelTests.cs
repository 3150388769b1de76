/*
 * Drives the purchase panel as a player would: a test selects an item, presses a price button and
 * reads which window, menu, charge or equipped item follows. The constructor puts together the
 * shared logic, the item catalogue, the wallet, the message box, the buy effect and then the
 * panel, and the tests reach them through the fields and a few helpers. Select triggers the
 * panel's display, Shown flattens the visible buttons into one comparable string, and OpenWindow
 * finds the question or notice on screen. The loadout data sits behind a static instance, so it is
 * forgotten before the set-up and again on disposal.
 */
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.Sync;
using S = Velkars.Menu.UserInterfaceState;

namespace Velkars.Tests.Store;

/// <summary>The hangar's purchase panel over a running player state: price buttons, locks, the question, the purchase and the bank.</summary>
public class ShopPanelTests : CommandWorld
{
    private readonly SharedLogicCore _engine;
    private readonly MainMenuUiState _state;
    private readonly MainMenuUiMessageBox _box;
    private readonly MainMenuUiItemSelector _selector;
    private readonly MainMenuUiShopBehaviour _shop;
    private readonly MainMenuUiBuyEffect _effect;
    /// <summary>
    /// Counts the panel's onBuyCompleted calls, so that a test can tell a single announcement from
    /// none or from a repeated one.
    /// </summary>
    private int _completed;

    public ShopPanelTests()
    {
        // The engine comes first: the next line registers its PropertyModule, and Money and the
        // tests fetch their modules from it.
        _engine = StartEngine();
        Root.RegisterInstance(_engine.GetModule<PropertyModule>());
        // Cleared before the content is registered, so that the inventory ensured below builds on
        // this registration and not on what an earlier test left in the static instance.
        KR_LodoutData.Forget();
        VehicleContent.Register();
        KR_LodoutData.instance.EnsureInventory();
        // Resolved for its effect only: the returned object is dropped, while Level later
        // dereferences KR_PlayerInfo.instance.
        _ = Root.Resolve<KR_PlayerInfo>();
        CurrencyBehaviour.EnsureWallet();
        _state = new GameObject("State").AddComponent<MainMenuUiState>();
        Spawn<MainMenuUiTransfer>();
        var canvas = RectTransform.Create("Canvas", null, default, default);
        _box = MainMenuUiMessageBox.Build(canvas);
        var menu = new GameObject("Menu").AddComponent<MainMenuUiBehaviour>();
        menu.buyEffect = MenuHeader.BuildBuyEffect(canvas);
        _effect = menu.buyEffect;

        var hub = RectTransform.Create("Hub", canvas, default, new System.Numerics.Vector2(700, 90));
        // The hub stays inactive while the selector and the shop are added and Build runs, so that
        // activation finds a complete panel.
        hub.GameObject.SetActive(false);
        _selector = hub.GameObject.AddComponent<MainMenuUiItemSelector>();
        _shop = hub.GameObject.AddComponent<MainMenuUiShopBehaviour>();
        _shop.Build(hub, hub);
        hub.GameObject.SetActive(true);
        _shop.onBuyCompleted += () => _completed++;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Comes after the base has taken the world down, so that no loadout data is carried into
        // the next test.
        KR_LodoutData.Forget();
    }

    private MoneyModule Money => _engine.GetModule<MoneyModule>()!;

    private Velkars.Engine.UI.Controls.Button Button(CurrencyType currency) => _shop.GetPriceButtonByCurrencyType(currency)!._buyButton!;

    /// <summary>
    /// Follows the order of the panel's button list and skips inactive buttons, so a currency
    /// without a button on screen is simply absent. A visible soft button of 900 that cannot be
    /// pressed reads SOFT=900(locked), and several buttons are joined by commas.
    /// </summary>
    private string Shown => string.Join(",", _shop._PriceButtons.Where(b => b._buyButton!.GameObject.ActiveSelf)
        .Select(b => b._curencyType + "=" + b._costText!.Value + (b._buyButton!.Interactable ? "" : "(locked)")));

    /// <summary>Selects a catalogue item, or a made-up one with <paramref name="row"/> as its price row.</summary>
    private void Select(string id, PropertyDef? row = null)
    {
        // The price row has to be in the definitions before the selection below, because selecting
        // is what makes the panel show prices. A row already stored under the id is replaced.
        if (row != null)
            Defs.PropertyDefDict[id] = row;
        GameObject item = KR_LodoutData.instance.GetItemById(id) ?? MadeUp(id);
        _selector.SelectedItem = item;
    }

    /// <summary>
    /// The id is the only link between such an object and its price row, so it must equal the key
    /// that Select stored the row under.
    /// </summary>
    private static GameObject MadeUp(string id)
    {
        var go = new GameObject(id);
        go.AddComponent<KR_Item>()._dBidx = id;
        return go;
    }

    /// <summary>
    /// Gives null while the message box root is hidden, even if a window in the list is still
    /// marked active; otherwise the first active window in list order.
    /// </summary>
    private MainMenuUiMessageBoxWindow? OpenWindow =>
        _box.MessageBoxRoot!.ActiveSelf ? _box.MessageBoxesList.FirstOrDefault(w => w.GameObject.ActiveSelf) : null;

    /// <summary>
    /// Sets the experience to exactly the amount listed for that rank, so the level follows from
    /// the balance. The argument is an index into RankList and must lie inside it.
    /// </summary>
    private void Level(int level) => Money.SetAmount(CurrencyType.EXPIRIENCE, KR_PlayerInfo.instance!.RankList[level].rank_expiriences);

    /// <summary>
    /// The rows sit on the boundary: 1000 held for a price of 1000 is enough for the question, 999
    /// is not. A shortfall leads to the premium shop for soft and hard currency, but to a message
    /// for the event currency, here 10 held against 300.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.SOFT, 1000, 1000, "ask")]
    [InlineData(CurrencyType.SOFT, 1000, 999, "bank 1 Buy_for_soft_click")]
    [InlineData(CurrencyType.HARD, 60, 60, "ask")]
    [InlineData(CurrencyType.HARD, 60, 59, "bank 2 Buy_for_hard_click")]
    [InlineData(CurrencyType.EVENT_01, 300, 300, "ask")]
    [InlineData(CurrencyType.EVENT_01, 300, 10, "event")]
    public void A_price_button_asks_when_the_balance_covers_the_price_and_otherwise_sends_the_player_where_the_currency_is(
        CurrencyType currency, int price, int balance, string expected)
    {
        // Only the tested currency gets a price above zero, so exactly one button is expected in
        // Shown.
        Select("zz_priced", new PropertyDef
        {
            Id = "zz_priced", PreferedCurrencyType = currency,
            PriceSoft = currency == CurrencyType.SOFT ? price : 0, PriceHard = currency == CurrencyType.HARD ? price : 0,
            Event01 = currency == CurrencyType.EVENT_01 ? price : 0,
        });
        Money.SetAmount(currency, balance);
        Assert.Equal(currency + "=" + price, Shown);
        var events = new List<string>();
        // A named function, so that the same handler can be taken off again in the finally block;
        // left on the event, it would go on recording while other tests run.
        void Record(string name, IReadOnlyList<(string Key, string Value)> _) => events.Add(name);
        Analytic.OnEvent += Record;
        try
        {
            Button(currency).Press();
            // The recorder is still attached during these frames, so an event sent after Press has
            // returned is counted as well.
            for (int i = 0; i < 4; i++)
                Host.Step();
        }
        finally
        {
            Analytic.OnEvent -= Record;
        }

        MainMenuUiMessageBoxWindow? window = OpenWindow;
        // Translates what is on screen into the words of the data rows. The bank case needs no
        // open window, the premium menu state and the recorded click together; the last case names
        // the state reached, so that a failed comparison tells where the menu stood.
        string actual = window switch
        {
            { MessageWindowType: MainMenuUiMessageBoxType.MessageChoose } when window.MessageText!.Value == "Buy this item?" => "ask",
            { MessageWindowType: MainMenuUiMessageBoxType.Message } when window.MessageText!.Value.StartsWith("Not enough event", StringComparison.Ordinal) => "event",
            null when _state.UiState == S.PremiumMenu && events.Contains("Premium_shop_click") =>
                "bank " + (expected.Contains('1') ? 1 : 2) + " " + AnalyticsHelpers.LastTransferToPremiumShop,
            _ => "nothing: state " + _state.UiState,
        };
        Assert.Equal(expected, actual);
        if (expected != "ask")
            Assert.Equal(balance, Money.GetAmount(currency));   // nothing was charged
    }

    /// <summary>
    /// Level 10 lifts a lock of 10 and level 7 does not. A league requirement shows its widget but
    /// leaves the button pressable, and a real-money item shows N/A on all three buttons, as the
    /// test gives the panel no purchaser.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.SOFT, 10, 0, 7, "SOFT=900(locked)", "10")]
    [InlineData(CurrencyType.SOFT, 10, 0, 10, "SOFT=900", "")]
    [InlineData(CurrencyType.SOFT, 0, 3, 0, "SOFT=900", "league 3")]
    [InlineData(CurrencyType.HARD, 10, 0, 0, "HARD=45", "")]          // the level lock binds soft-priced items only
    [InlineData(CurrencyType.REAL, 0, 0, 0, "SOFT=N/A,HARD=N/A,EVENT_01=N/A", "")]
    public void Buttons_show_the_prices_the_item_has_and_the_locks_it_is_under(CurrencyType preferred, int levelLock, int league,
        int playerLevel, string shown, string notice)
    {
        // Set before the selection, so that the panel already sees this level when it works out
        // the locks.
        Level(playerLevel);
        bool hard = preferred == CurrencyType.HARD;
        // The preferred currency decides which price is above zero: 45 hard, 900 soft, or neither
        // for a real-money item.
        Select("zz_locked", new PropertyDef
        {
            Id = "zz_locked", PreferedCurrencyType = preferred, PriceSoft = hard || preferred == CurrencyType.REAL ? 0 : 900,
            PriceHard = hard ? 45 : 0, LevelLock = levelLock, League = league,
        });
        Assert.Equal(shown, Shown);
        var level = _shop._requairedLevel;
        // The level notice is looked at first, then the league widget; an empty string means that
        // neither is on screen.
        string actual = level._root!.ActiveSelf ? level._level!.Value : _shop._leagueLevelWidget!.GameObject.ActiveSelf ? "league " + _shop._leagueLevelWidget.League : "";
        Assert.Equal(notice, actual);
        if (notice == "10")
            Assert.Equal(MainMenuUiShopRequiredLevel.LockedGlow, level._glow!.Color);
    }

    /// <summary>
    /// Answers with the product id in place of a price, so that the button text reveals which
    /// product the panel asked for.
    /// </summary>
    private sealed class PricePurchaser : Purchaser
    {
        /// <summary>
        /// The empty override keeps the base class's start-up from running, so the test needs no
        /// store behind the price strings.
        /// </summary>
        protected override void Start()
        {
        }

        public override string GetPriceString(string productId, decimal multiplier) => "$" + productId;
    }

    /// <summary>
    /// The expected text shows the mapping itself: purchase group 1 and the item zz_real give the
    /// product group_b_zz_real, and all three buttons show that same product.
    /// </summary>
    [Fact]
    public void A_real_money_item_shows_the_price_of_the_product_its_purchase_group_buys()
    {
        var billing = Spawn<BillingManager>();
        billing.userPurchaseGroup = 1;
        // Assigned before the selection, since the prices are read from the panel right after it.
        _shop.Purchaser = new GameObject("Store").AddComponent<PricePurchaser>();
        Select("zz_real", new PropertyDef { Id = "zz_real", PreferedCurrencyType = CurrencyType.REAL });
        Assert.Equal("SOFT=$group_b_zz_real,HARD=$group_b_zz_real,EVENT_01=$group_b_zz_real", Shown);
    }

    [Fact]
    public void A_confirmed_purchase_charges_equips_and_celebrates_the_camouflage_once()
    {
        Money.SetAmount(CurrencyType.SOFT, 1200);   // a new player's credits after the first cannon upgrade
        Select("camo_forest");
        Assert.Equal("SOFT=1000", Shown);
        Button(CurrencyType.SOFT).Press();
        OpenWindow!.OnCallOkay();
        Host.Step();

        // 1200 less the price of 1000; a second charge for the same confirmation could not leave
        // this amount.
        Assert.Equal(200, Money.Soft);
        Assert.True(_engine.GetModule<PropertyModule>()!.IsPropertyOwned("camo_forest"));
        Assert.Equal("camo_forest", _engine.GetModule<CurrentEquipModule>()!.GetEquipped(EquipTypes.Camo));
        Assert.Equal(1, _completed);
        Assert.True(_effect.GameObject.ActiveSelf);
        Assert.Equal("Forest", _effect._itemName!.Value);
        for (int i = 0; i < 40; i++)
            Host.Step();
        Assert.False(_effect.GameObject.ActiveSelf);   // the celebration ends by itself
    }

    /// <summary>
    /// The balance covers the price of 1000 when the button is pressed, with 1200, and no longer
    /// when the question is confirmed, with 100. The refusal therefore comes after the panel's
    /// first check, and equipping, the effect and the announcement must depend on the result of the
    /// purchase and not on the confirmation.
    /// </summary>
    [Fact]
    public void A_purchase_the_shared_logic_refuses_neither_celebrates_nor_equips_nor_announces()
    {
        Money.SetAmount(CurrencyType.SOFT, 1200);
        Select("camo_forest");
        Button(CurrencyType.SOFT).Press();
        Money.SetAmount(CurrencyType.SOFT, 100);   // spent elsewhere while the question was open
        OpenWindow!.OnCallOkay();
        Host.Step();

        Assert.Equal(100, Money.Soft);
        Assert.False(_engine.GetModule<PropertyModule>()!.IsPropertyOwned("camo_forest"));
        Assert.NotEqual("camo_forest", _engine.GetModule<CurrentEquipModule>()!.GetEquipped(EquipTypes.Camo));
        Assert.Equal(0, _completed);
        Assert.False(_effect.GameObject.ActiveSelf);
        Assert.Contains(Warnings, w => w.Contains("camo_forest was refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_wallet_buying_fails_loudly_and_buys_nothing()
    {
        Select("camo_forest");
        // Destroyed immediately, because no frame runs before the next call and the panel has to
        // find the wallet gone.
        EngineObject.DestroyImmediate(CurrencyBehaviour.instance!.GameObject);
        var e = Assert.Throws<NullReferenceException>(_shop.BuyOnSoft);
        Assert.Equal(MainMenuUiShopBehaviour.NoWalletMessage, e.Message);
        // The accepting step is called directly: without a wallet BuyOnSoft throws, so the test
        // cannot reach this step through a question.
        Assert.Throws<NullReferenceException>(() => _shop.OnAcceptBuy(CurrencyType.SOFT));
        Assert.False(_engine.GetModule<PropertyModule>()!.IsPropertyOwned("camo_forest"));
    }
}

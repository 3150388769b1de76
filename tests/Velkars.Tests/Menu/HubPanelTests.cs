/*
 * Tests the main menu hub on top of a running shared-logic engine: which purchase controls it
 * shows, which screen buttons it offers, where its privacy link leads and how the header draws a
 * balance. The constructor starts the engine and registers its PropertyModule before any hub is
 * built. Tests then set state on the selector or the money module and call Host.Step, since the
 * interface catches up while the host runs and not at the moment of the write.
 */
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tests.Sync;
using S = Velkars.Menu.UserInterfaceState;

namespace Velkars.Tests.Menu;

/// <summary>The hub's purchase area over a running player state, its screen buttons and its privacy link.</summary>
public class HubPanelTests : CommandWorld
{
    /// <summary>
    /// Kept so that the header test can set a balance through the engine's MoneyModule.
    /// </summary>
    private readonly Velkars.Shared.SharedLogic.Engine.SharedLogicCore _engine;

    public HubPanelTests()
    {
        var engine = _engine = StartEngine();
        Root.RegisterInstance(engine.GetModule<PropertyModule>());
    }

    private (MainMenuUiMainPanelBehaviour Hub, MainMenuUiItemSelector Selector) Hub()
    {
        // Selector and hub share one object, which stays off until the hub's groups and buttons
        // are assigned, so the hub wakes with them in place.
        var go = new GameObject("Hub");
        go.SetActive(false);
        var selector = go.AddComponent<MainMenuUiItemSelector>();
        var hub = go.AddComponent<MainMenuUiMainPanelBehaviour>();
        hub.haveItemGroup = new GameObject("Have");
        hub.notHaveItemGroup = new GameObject("NotHave");
        hub.buyRealButton = new GameObject("Real");
        hub._upgradeBtn = new GameObject("Upgrade");
        go.SetActive(true);
        return (hub, selector);
    }

    private static GameObject Item(string id)
    {
        var go = new GameObject(id);
        go.AddComponent<KR_Item>()._dBidx = id;
        return go;
    }

    [Theory]
    [InlineData(true, CurrencyType.SOFT, 0, "have")]
    [InlineData(false, CurrencyType.SOFT, 0, "nothave")]
    [InlineData(false, CurrencyType.REAL, 0, "real")]
    [InlineData(true, CurrencyType.REAL, 0, "have")]
    [InlineData(false, CurrencyType.REAL, 3, "")]        // above the player's league: neither group nor the real-money button
    [InlineData(true, CurrencyType.SOFT, 3, "have")]     // owned items are never league-locked
    public void The_purchase_area_follows_ownership_price_currency_and_league(bool owned, CurrencyType currency, int league, string shown)
    {
        // League 0 is within the new player's reach and 3 is above it. Ownership is decided first:
        // an owned item shows "have" whatever its currency or league. Otherwise the league can
        // hide everything, and only then does the currency choose between "nothave" and "real".
        var (hub, selector) = Hub();
        Defs.PropertyDefDict["zz_hub_item"] = new PropertyDef { Id = "zz_hub_item", League = league, PreferedCurrencyType = currency };
        // First a real-money item, so a league-locked one must hide the button it left shown.
        selector.selectedItem = Item("zz_real");
        selector.HaveSelectedItem = false;
        selector.Offer = new PropertyDef { Id = "zz_real", PreferedCurrencyType = CurrencyType.REAL };
        Host.Step();
        Assert.True(hub.buyRealButton!.ActiveSelf);

        // The three selector fields are set together before the next step, so the hub does not see
        // the new item with the old offer.
        selector.selectedItem = Item("zz_hub_item");
        selector.HaveSelectedItem = owned;
        selector.Offer = Defs.PropertyDefDict["zz_hub_item"];
        Host.Step();
        string actual = string.Join(",", new[] { ("have", hub.haveItemGroup!), ("nothave", hub.notHaveItemGroup!), ("real", hub.buyRealButton) }
            .Where(g => g.Item2.ActiveSelf).Select(g => g.Item1));
        // The names of the visible controls are joined, so one that is wrongly shown next to the
        // right one also fails the test.
        Assert.Equal(shown, actual);
        Assert.False(hub._upgradeBtn!.ActiveSelf || (owned && hub._upgradeBtn.ActiveSelf));
    }

    /// <summary>
    /// The switcher has a panel for Settings and none for Leagues, so ShowScreenButtons has to show
    /// the first button and hide the second. OpenSettings must then reach the state holder.
    /// </summary>
    [Fact]
    public void Screen_buttons_show_only_for_screens_the_menu_has_and_the_privacy_link_goes_to_the_configured_host()
    {
        var holder = new GameObject("State").AddComponent<MainMenuUiState>();
        var switcherGo = new GameObject("Switcher");
        var switcher = switcherGo.AddComponent<MainMenuUiBehaviour>();
        switcher.PanelsList.Add(new MainMenuUiPanel { Panel = new GameObject("Settings"), panelType = S.Settings });
        var (hub, _) = Hub();
        var settings = new GameObject("SettingsButton").AddComponent<Velkars.Engine.UI.Controls.Button>();
        var leagues = new GameObject("LeaguesButton").AddComponent<Velkars.Engine.UI.Controls.Button>();
        hub.ScreenButtons[S.Settings] = settings;
        hub.ScreenButtons[S.Leagues] = leagues;
        hub.ShowScreenButtons();
        Assert.True(settings.GameObject.ActiveSelf);
        Assert.False(leagues.GameObject.ActiveSelf);
        hub.OpenSettings();
        Assert.Equal(S.Settings, holder.UiState);

        var opened = new List<string>();
        // The opener and the host are static, so both are saved here and put back in the finally
        // block. The replacement opener only records the address, and no browser starts.
        var before = MainMenuUiMainPanelBehaviour.OpenUrl;
        string host = MainMenuUiMainPanelBehaviour.PrivacyPolicyHost;
        MainMenuUiMainPanelBehaviour.OpenUrl = opened.Add;
        MainMenuUiMainPanelBehaviour.PrivacyPolicyHost = "https://example.test/";
        try
        {
            hub.PrivacyPolice();
        }
        finally
        {
            MainMenuUiMainPanelBehaviour.OpenUrl = before;
            MainMenuUiMainPanelBehaviour.PrivacyPolicyHost = host;
        }
        Assert.Equal(new[] { "https://example.test/privacy-policy" }, opened);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(980)]
    [InlineData(10300)]
    [InlineData(14700)]
    [InlineData(2147483)]
    public void The_header_shows_every_digit_of_a_balance_on_one_line(int balance)
    {
        // The wallet is set up before the header is built, so the counter has a balance to follow.
        Velkars.Store.CurrencyBehaviour.EnsureWallet();
        var canvas = Velkars.Engine.UI.RectTransform.Create("Canvas", null, default, new System.Numerics.Vector2(1920, 1080));
        var strip = MenuHeader.Build(canvas);
        var counter = strip.GetComponentsInChildren<Velkars.Store.CurrencyUiView>().First(v => v.Type == CurrencyType.SOFT);
        _engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.SOFT, balance);
        Host.Step();
        // The counter may need several frames to reach the new balance. The limit of 400 keeps a
        // counter that never arrives from hanging the run; the assertions below then fail instead.
        for (int i = 0; i < 400 && counter.Value!.Value != balance.ToString(); i++)
            Host.Step();
        var layout = counter.Value!.Layout;
        // Read back from the laid-out glyphs and not from the text value, since a digit cut off by
        // the layout would still be in the value. The digits must stand without group separators,
        // as in 10300.
        string drawn = new(layout.Glyphs.Select(g => (char)g.Codepoint).ToArray());
        Assert.Equal(balance.ToString(), drawn);
        Assert.Equal(1, layout.LineCount);
        Assert.True(layout.Fits);
    }
}

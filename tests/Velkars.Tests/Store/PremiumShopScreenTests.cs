/*
 * Builds the premium-shop screen by hand from template objects and checks how shop rows turn into
 * tabs and item cards. Screen registers the rows, wires the containers and templates on an
 * inactive canvas object, then activates it and steps the host, which makes the screen load. The
 * tests then read the generated tabs and bodies, switch tabs through SelectTab and compare line
 * colours.
 */
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.Store;

/// <summary>The premium-shop feature's own screen: tabs by row, their order, selection and underline colours.</summary>
public class PremiumShopScreenTests : ClientWorld
{
    /// <summary>
    /// The id doubles as the name, so the texts read by Names can be compared with row ids.
    /// </summary>
    private static PremiumShopItemDef Row(string id, string tab) => new() { Id = id, TabId = tab, Name = id, SkuId = "sku." + id };

    private UiPremiumShop Screen(params PremiumShopItemDef[] rows)
    {
        // The rows have to be registered before the object is activated, since the screen builds
        // its tabs from them during the first step.
        Root.RegisterInstance(rows.ToList());
        var canvas = ScreenParts.MakeCanvas("Shop", 0);
        var rt = (RectTransform)canvas.Transform;
        // While inactive, the shop component does not wake, so its fields can be filled one by one
        // without it seeing a half-wired screen.
        rt.GameObject.SetActive(false);
        var shop = rt.GameObject.AddComponent<UiPremiumShop>();
        shop._tabsContainer = RectTransform.Create("Tabs", rt, default, default);
        shop._tabGroup = shop._tabsContainer.GameObject.AddComponent<ToggleGroup>();
        shop._tabsBodyContainer = RectTransform.Create("Bodies", rt, default, default);
        // The templates are inactive and sit beside the containers, not in them. The child counts
        // of "Bodies" and "Items" therefore cover generated objects only.
        var tab = RectTransform.Create("Tab", rt, default, default);
        var tabComponent = tab.GameObject.AddComponent<UiPremiumShopTab>();
        tabComponent._toggle = tab.GameObject.AddComponent<Toggle>();
        tabComponent._lineImage = RectTransform.Create("Line", tab, default, default).GameObject.AddComponent<Image>();
        tabComponent._text = RectTransform.Create("Caption", tab, default, default).GameObject.AddComponent<Text>();
        tab.GameObject.SetActive(false);
        shop._tabTemplate = tabComponent;
        var body = RectTransform.Create("Body", rt, default, default);
        var bodyComponent = body.GameObject.AddComponent<UiPremiumShopTabBody>();
        bodyComponent._itemsContainer = RectTransform.Create("Items", body, default, default);
        var card = RectTransform.Create("Card", body, default, default);
        var item = card.GameObject.AddComponent<UiPremiumShopItem>();
        item._name = RectTransform.Create("Name", card, default, default).GameObject.AddComponent<Text>();
        card.GameObject.SetActive(false);
        bodyComponent._itemTemplate = item;
        body.GameObject.SetActive(false);
        shop._tabBodyTemplate = bodyComponent;
        rt.GameObject.SetActive(true);
        Host.Step();
        return shop;
    }

    /// <summary>
    /// Reads the cards in child order, so it checks the order of the rows within a tab as well as
    /// their presence.
    /// </summary>
    private static List<string> Names(UiPremiumShopTabBody body) =>
        Enumerable.Range(0, body._itemsContainer!.ChildCount).Select(i => body._itemsContainer.GetChild(i).GetComponent<UiPremiumShopItem>()!)
            .Select(c => c._name!.Value).ToList();

    [Fact]
    public void Rows_make_tabs_in_first_appearance_order_and_the_first_rows_tab_is_selected()
    {
        // Row a2 comes after b1 but must join the existing tab A instead of opening a third one.
        UiPremiumShop shop = Screen(Row("a1", "A"), Row("b1", "B"), Row("a2", "A"));
        var tabs = shop.Tabs.ToList();
        Assert.Equal(["A", "B"], tabs.Select(t => t.TabType));
        var bodies = Enumerable.Range(0, shop._tabsBodyContainer!.ChildCount).Select(i => shop._tabsBodyContainer.GetChild(i).GetComponent<UiPremiumShopTabBody>()!).ToList();
        Assert.Equal(["a1", "a2"], Names(bodies[0]));
        Assert.Equal(["b1"], Names(bodies[1]));
        Assert.True(tabs[0]._toggle!.IsOn);
        Assert.True(bodies[0].GameObject.ActiveSelf);
        Assert.False(bodies[1].GameObject.ActiveSelf);
        Assert.Equal(tabs[0]._selectColor, tabs[0]._lineImage!.Color);

        shop.Load();   // a rebuild replaces everything
        Assert.Equal(2, shop.Tabs.Count());
        // Checked without a step after Load, so the old bodies must leave the container during the
        // rebuild and not at a later frame; otherwise 4 would be counted.
        Assert.Equal(2, shop._tabsBodyContainer.ChildCount);
    }

    [Fact]
    public void The_premium_tab_underlines_in_yellow_and_an_initial_selection_raises_nothing()
    {
        UiPremiumShop shop = Screen(Row("x", "Other"), Row("p", UiPremiumShopTab.PremiumTab));
        var tabs = shop.Tabs.ToList();
        var raised = new List<string>();
        Action<string> record = raised.Add;
        UiPremiumShopTab.OnPremiumShopTabSelected += record;
        try
        {
            // With true the call neither raises the event nor turns the toggle on; with false it
            // raises the event once with the tab's id.
            shop.SelectTab(UiPremiumShopTab.PremiumTab, true);
            Assert.Empty(raised);
            Assert.False(tabs[1]._toggle!.IsOn);
            shop.SelectTab(UiPremiumShopTab.PremiumTab, false);
            Assert.Equal([UiPremiumShopTab.PremiumTab], raised);
        }
        finally
        {
            // The event is static, so a handler left behind would keep receiving selections made
            // by later tests.
            UiPremiumShopTab.OnPremiumShopTabSelected -= record;
        }
        Assert.Equal(tabs[1]._premiumColor, tabs[1]._lineImage!.Color);
        Assert.Equal(tabs[0]._unselectColor, tabs[0]._lineImage!.Color);
    }

    [Fact]
    public void No_rows_build_no_tabs()
    {
        // No arguments register an empty list, not null, and the screen must load it without
        // making a tab.
        UiPremiumShop shop = Screen();
        Assert.Empty(shop.Tabs);
    }
}

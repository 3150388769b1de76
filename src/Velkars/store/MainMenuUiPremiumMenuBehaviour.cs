/*
 * Builds the bank's tab strip, its pages and their pack cards from code, then lets a TabPanel
 * switch between them. Build makes one toggle and one page for each entry of Tabs; Page asks its
 * UI_PremiumPacksBehaviour for the rows to sell, and Card turns each row into an advert pack or a
 * real-money pack. Tabs, TabCategories, TabToggles, PagesList and PackTabs share one index, so
 * they must keep the same order. Wallet pictures are gathered in _icons while building and
 * refreshed on each enable.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// The bank: three tabs (subscriptions, soft-currency packs, hard-currency packs) over their pages, switched by
/// the <see cref="TabPanel"/> on this object; Back and the back key (while no pop-up is open) leave it.
/// </summary>
public class MainMenuUiPremiumMenuBehaviour : MainMenuUiPanelBase
{
    public const string BackLabel = "Back";

    /// <summary>The tabs in order: caption, the currency its page sells (none for subscriptions) and the term of its page's line.</summary>
    public static readonly (string Caption, CurrencyType? Currency, string Text)[] Tabs =
    {
        ("PREMIUM", null, "BankPremiumText"),
        ("CREDITS", CurrencyType.SOFT, "BankCreditsText"),
        ("GOLD", CurrencyType.HARD, "BankGoldText"),
    };

    /// <summary>
    /// The strip and the tab positions are both derived from this size. Three tabs of 340 make a
    /// strip of 1060, while the tabs with their gaps of 16 take 1052, so they just fit.
    /// </summary>
    public static readonly Vector2 TabSize = new(340, 96);

    [NonSerialized] public Button? BackButton;
    [NonSerialized] public readonly List<Toggle> TabToggles = new();
    [NonSerialized] public readonly List<RectTransform> PagesList = new();

    /// <summary>
    /// Holds the heading picture of each currency page and the picture on each currency card, added
    /// by Page and Card so that OnEnable can set them again.
    /// </summary>
    private readonly List<(Image Icon, CurrencyType Currency)> _icons = new();

    /// <summary>The currency pictures come from the wallet, which may load them after the bank was built.</summary>
    protected override void OnEnable()
    {
        foreach (var (icon, currency) in _icons)
        {
            // A missing wallet, currency or picture gives a null sprite, and the image is then
            // switched off rather than drawn blank. The next enable tries again.
            icon.Sprite = CurrencyBehaviour.instance?.GetCurency(currency)?.Icon;
            icon.Enabled = icon.Sprite != null;
        }
    }

    public override void OnTryReturnByEscape()
    {
        // While a pop-up is open the back key leaves the bank where it is. The Back button calls
        // ReturnBack directly and skips this check.
        if (!PopupsStatesHolder.IsPopupOpen)
            ReturnBack();
    }

    public override void ReturnBack() => UiState?.RemoveState(UserInterfaceState.PremiumMenu);

    /// <summary>The index of the tab that is on, or -1.</summary>
    public int ActiveTab => TabToggles.FindIndex(t => t.IsOn);

    /// <summary>
    /// Meant to run once per object: it appends to the toggle, page, pack and icon lists without
    /// clearing them, so a second call would add a second set of controls and shift the shared
    /// indexes.
    /// </summary>
    public void Build()
    {
        var rt = (RectTransform)Transform;
        MenuLook.Label(rt, "Heading", new Vector2(0, 380), new Vector2(1000, 80), MenuTexts.Get("BANK"), 56, MenuLook.Ink, bold: true);

        var strip = RectTransform.Create("Tabs", rt, new Vector2(0, 270), new Vector2(TabSize.X * Tabs.Length + 40, TabSize.Y));
        var group = strip.GameObject.AddComponent<ToggleGroup>();
        var customTabs = strip.GameObject.AddComponent<CustomTabs>();
        customTabs._toogleGroup = group;
        var pages = RectTransform.Create("Pages", rt, new Vector2(0, -60), new Vector2(1140, 520));
        for (int i = 0; i < Tabs.Length; i++)
        {
            var toggle = TabToggle(strip, i, group);
            TabToggles.Add(toggle);
            customTabs._customTabs.Add(toggle.GetComponent<CustomTab>()!);
            PagesList.Add(Page(pages, i, _icons));
        }
        // The page switcher reads its pages when it is created, so it comes after them.
        GameObject.SetActive(false);
        // Added while the object is inactive, so both fields below are set before the panel
        // starts. Switching the object back on also runs OnEnable, which by now has the icons
        // collected by Page to fill in.
        var tabPanel = GameObject.AddComponent<TabPanel>();
        tabPanel._pagesContainer = pages;
        tabPanel._toggleGroup = group;
        GameObject.SetActive(true);
        // Turned on only after the group, the pages and the switcher are connected. It matches
        // Page, which leaves only the page at index 0 active.
        TabToggles[0].IsOn = true;

        BackButton = MenuLook.Button(rt, "BackButton", MenuTexts.Get(BackLabel), Vector2.Zero, new Vector2(300, 90), MenuButtonStyle.Quiet, 38, "Esc");
        MenuLook.Pin((RectTransform)BackButton.Transform, Vector2.Zero, new Vector2(40, 40));
        BackButton.OnClick.AddListener(ReturnBack);
        BuildAdverts(rt);
    }

    private static Toggle TabToggle(RectTransform strip, int index, ToggleGroup group)
    {
        // Centres the row on the strip: with three tabs and a step of 356, the indexes 0, 1 and 2
        // give -356, 0 and 356.
        float x = (index - (Tabs.Length - 1) / 2f) * (TabSize.X + 16);
        var face = ScreenParts.Child<Image>(strip, "Tab" + index, new Vector2(x, 0), TabSize);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        face.Color = Color.White;
        var toggle = face.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        var colors = MenuLook.Colors(MenuButtonStyle.Secondary);
        // Selected repeats the normal colour, so keyboard or pad focus does not look like the
        // chosen tab; the overlay below marks that one.
        toggle.Colors = new ColorBlock
        {
            NormalColor = colors.Normal, HighlightedColor = colors.Hover, PressedColor = colors.Pressed,
            SelectedColor = colors.Normal, DisabledColor = colors.Disabled, ColorMultiplier = 1f, FadeDuration = 0.08f,
        };
        // The active look: an accent face with dark text over the plain one.
        var active = ScreenParts.Child<Image>(face.Transform, "Active", Vector2.Zero, Vector2.Zero);
        // The overlay is created with no size and takes its extent from the face here.
        ScreenParts.Stretch(active.RectTransform);
        active.Sprite = MenuLook.Rounded;
        active.Type = ImageType.Sliced;
        active.Color = MenuLook.Accent;
        // The overlay covers the whole face, so it must not catch the pointer, or presses would
        // land on it instead of on the toggle's own graphic.
        active.RaycastTarget = false;
        MenuLook.Label(active.Transform, "Text", Vector2.Zero, TabSize, MenuTexts.Get(Tabs[index].Caption), 38, MenuLook.InkDark, bold: true);
        var label = MenuLook.Label(face.Transform, "Text", Vector2.Zero, TabSize, MenuTexts.Get(Tabs[index].Caption), 38, colors.Label, bold: true);
        // The plain label is created after the overlay and would be drawn over it. Moved to the
        // first place it lies underneath, so the active tab shows only its dark caption.
        label.Transform.SetSiblingIndex(0);
        active.GameObject.SetActive(false);
        var tab = face.GameObject.AddComponent<CustomTab>();
        tab.activeContainer = active.GameObject;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>The category of each tab's packs, in tab order.</summary>
    public static readonly PremiumRewardCategory[] TabCategories =
        { PremiumRewardCategory.PremiumSubscription, PremiumRewardCategory.CCPack, PremiumRewardCategory.QVPack };

    /// <summary>
    /// Four cards in a row take 3 × 272 + 250 = 1066 of the page's 1140; a fifth would need 1338
    /// and run over the edges. Changing the width calls for a matching CardSpacing, which now
    /// leaves a gap of 22.
    /// </summary>
    public static readonly Vector2 CardSize = new(250, 330);
    public const float CardSpacing = 272;

    /// <summary>The tab bodies, in tab order.</summary>
    [NonSerialized] public readonly List<UI_PremiumPacksBehaviour> PackTabs = new();

    private RectTransform Page(RectTransform pages, int index, List<(Image, CurrencyType)> icons)
    {
        var page = MenuLook.Panel(pages, "Page" + index, Vector2.Zero, new Vector2(1140, 520));
        var (caption, currency, text) = Tabs[index];
        if (currency is { } type)
        {
            var image = ScreenParts.Child<Image>(page.Transform, "Icon", new Vector2(-500, 212), new Vector2(60, 60));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            icons.Add((image, type));
        }
        MenuLook.Label(page.Transform, "Caption", new Vector2(-250, 212), new Vector2(420, 60), MenuTexts.Get(caption), 40, MenuLook.Accent,
            TextAnchor.MiddleLeft, bold: true);
        MenuLook.Label(page.Transform, "Text", new Vector2(-130, 168), new Vector2(660, 36), MenuTexts.Get(text), 24, MenuLook.InkDim, TextAnchor.MiddleLeft);

        var body = page.GameObject.AddComponent<UI_PremiumPacksBehaviour>();
        // Set before SourceRows is called on the body below, so the body already knows its
        // category when it is asked for its rows.
        body._premiumShopType = TabCategories[index];
        if (index == 0)
            UI_PremiumAccountMng.Build(page.Transform, new Vector2(370, 200));   // premium already running
        if (index > 0)
        {
            // The first-purchase bonus badge of the currency tabs, and the thanks once it has been used.
            var badge = MenuLook.Panel(page.Transform, "PaymentBonus", new Vector2(370, 200), new Vector2(360, 64), MenuLook.Accent);
            // Starts empty, and the body receives the label so that it can write the bonus text
            // later.
            body._paymentBonus = MenuLook.Label(badge.Transform, "Text", Vector2.Zero, new Vector2(344, 56), "", 21, MenuLook.InkDark, bold: true);
            body._thanksForSupportText = MenuLook.Label(page.Transform, "Thanks", new Vector2(390, 200), new Vector2(320, 56),
                MenuTexts.Get("Thank you for your support!"), 24, MenuLook.Accent, bold: true);
            // The thanks occupy nearly the same place as the badge, so they start hidden to keep
            // the two from overlapping.
            body._thanksForSupportText.GameObject.SetActive(false);
        }
        // Undefined shop data and a null row list both become an empty list, so the page still
        // builds and shows the line about no offers instead of cards.
        var rows = PremiumShopData.IfDefined is { } data ? body.SourceRows(data) ?? new() : new();
        for (int i = 0; i < rows.Count; i++)
        {
            // Centres the cards whatever their number: two rows give -136 and 136, three give
            // -272, 0 and 272.
            var position = new Vector2((i - (rows.Count - 1) / 2f) * CardSpacing, -50);
            body._premiumPackSourceObjects.Add(Card(page.Transform, rows[i], position, currency, icons));
        }
        if (rows.Count == 0)
            MenuLook.Label(page.Transform, "Empty", new Vector2(0, -50), new Vector2(1000, 50), MenuTexts.Get("No offers are on sale right now."), 28, MenuLook.InkDim);
        PackTabs.Add(body);
        page.GameObject.SetActive(index == 0);
        return page.RectTransform;
    }

    /// <summary>One pack card: real-money packs show their amount and price, advert packs their amount and the cool-down.</summary>
    private static UI_PremiumPack Card(Transform page, PremiumShopItem row, Vector2 position, CurrencyType? currency, List<(Image, CurrencyType)> icons)
    {
        Definitions? defs = ContainerHolder.Container.Resolve<Definitions>();
        // The definition is matched by the row's name. Without one the card counts as a real-money
        // pack, and its pack id falls back to that name.
        VelkarsPremiumShopItemDef? def = defs?.VelkarsPremiumShopItemDefs.FirstOrDefault(r => r.Id == row.Name);
        bool byAds = def?.AvailableByAds ?? false;
        var card = MenuLook.Panel(page, "Pack_" + row.Name, position, CardSize, byAds ? new Color(0.1f, 0.16f, 0.12f, 0.95f) : null);
        // Kept inactive until the pack component has its labels and ids, so that it does not start
        // with empty fields; the card is switched on just before it is returned.
        card.GameObject.SetActive(false);
        var name = MenuLook.Label(card.Transform, "Name", new Vector2(0, 128), new Vector2(CardSize.X - 12, 50), "", 23, MenuLook.Accent, bold: true);
        Image? icon = null;
        if (currency is { } type)
        {
            icon = ScreenParts.Child<Image>(card.Transform, "Currency", new Vector2(0, 46), new Vector2(96, 96));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icon.Sprite = CurrencyBehaviour.instance?.GetCurency(type)?.Icon;
            icon.Enabled = icon.Sprite != null;
            // The picture may still be missing at this point, so it is also registered for
            // OnEnable to load later.
            icons.Add((icon, type));
        }
        else
        {
            var crown = ScreenParts.Child<Image>(card.Transform, "Premium", new Vector2(0, 46), new Vector2(96, 96));
            crown.PreserveAspect = true;
            crown.RaycastTarget = false;
            crown.Sprite = RareColorHolder.Instance?.GetPremiumHolder().BigIcon;
            crown.Enabled = crown.Sprite != null;
        }
        var count = MenuLook.Label(card.Transform, "Count", new Vector2(0, -30), new Vector2(CardSize.X - 20, 50), "", 36, MenuLook.Ink, bold: true);
        var button = MenuLook.Button(card.Transform, "Buy", "", new Vector2(0, -118), new Vector2(CardSize.X - 40, 72),
            byAds ? MenuButtonStyle.Secondary : MenuButtonStyle.Primary, 28);
        // Relies on the menu button having a child called "Text" with a Text component; renaming
        // that child would make building the card fail.
        var price = button.Transform.Find("Text")!.GetComponent<Text>()!;
        UI_PremiumPack pack;
        if (byAds)
        {
            var free = card.GameObject.AddComponent<FreeGoldWidgetMenuUI>();
            free._amountText = count;
            // On an advert card the button's caption is handed over as the widget's text, in the
            // place where a real-money card shows its price.
            free._widgetText = price;
            var ring = ScreenParts.Child<Image>(button.Transform, "Loading", new Vector2(-(CardSize.X - 40) / 2 + 30, 0), new Vector2(44, 44));
            ring.Sprite = MenuLook.Rounded;
            ring.Type = ImageType.Filled;
            ring.Color = MenuLook.Accent;
            ring.RaycastTarget = false;
            ring.GameObject.SetActive(false);
            free._loading = ring;
            free._packNameText = name;
            // One ring serves both as the loading picture and as the widget's image, so a change
            // made through either field shows on the other.
            free._widgetImg = ring;
            row.Initialize();
            name.Value = row.RewardCategory == PremiumRewardCategory.PremiumSubscription ? UI_PremiumPack.PackName(row) : MenuTexts.Get("Free");
            pack = free;
            button.OnClick.AddListener(pack.OnAnalyticClick);
            button.OnClick.AddListener(pack.OnFreePackageClicked);
        }
        else
        {
            pack = card.GameObject.AddComponent<UI_PremiumPack>();
            pack._packNameText = name;
            // Subscriptions get no count label to write to, so the one created above stays empty
            // on their cards.
            pack._currencyCountText = row.RewardCategory == PremiumRewardCategory.PremiumSubscription ? null : count;
            pack._priceText = price;
            pack._currencyImage = icon;
            button.OnClick.AddListener(pack.OnAnalyticClick);
            button.OnClick.AddListener(pack.OnPackageClicked);
        }
        // The two ids can differ: _packID takes the definition's SkuId when there is one, while
        // _packIdForSearch keeps the row's own name.
        pack._packID = def?.SkuId ?? row.Name;
        pack._packIdForSearch = row.Name;
        card.GameObject.SetActive(true);
        return pack;
    }

    /// <summary>The free-currency adverts of the menu and the GET GOLD button beside the way back.</summary>
    private void BuildAdverts(RectTransform rt)
    {
        // Placed on the bank's own object, where the GET GOLD button finds it by a scene search.
        // Its currency is left at the default, SOFT, so this button's adverts are for credits.
        GameObject.AddComponent<MainMenuUIGetGoldFromAdsPanel>();
        var button = MenuLook.Button(rt, "GetGoldButton", MenuTexts.Get(MainMenuUiGetGoldButton.Label), Vector2.Zero, new Vector2(300, 90),
            MenuButtonStyle.Secondary, 34);
        MenuLook.Pin((RectTransform)button.Transform, new Vector2(1, 0), new Vector2(-40, 40));
        var get = button.GameObject.AddComponent<MainMenuUiGetGoldButton>();
        get.Button = button;
        get.Text = button.Transform.Find("Text")?.GetComponent<Text>();
        button.OnClick.AddListener(get.TryPlay);
    }
}

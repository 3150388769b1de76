/*
 * Builds the two panels and the pop-up of the daily-rewards screen in code and wires the fields of
 * their components. BuildPage makes both tile rows, hidden tile templates and one pointer per day,
 * then hands them to the DailiyRewardInitializer it returns. BuildClaimPanel makes the claim strip
 * and a DailyRewardsInterface on an inactive host; BuildClaimPopup takes that interface, fills in
 * its pop-up fields and activates the host, so it has to run afterwards. Page and panel are left
 * inactive for the switcher to show. PointerCentre and ClaimButtonCentre use the same constants as
 * the builders, so they follow a changed layout.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Layout;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>
/// Builds the daily-rewards screen of the menu: the seven-day page (two rows of day items and the day pointers)
/// and the claim panel (the week's cells, the claim button or the countdown, Back), both shown by the state
/// <c>DailyRewards</c>, plus the claim pop-up over them.
/// </summary>
public static class DailyRewardsLayout
{
    public const string PageName = "DailyRewardsPage";
    public const string ClaimPanelName = "DailyRewards";

    /// <summary>
    /// Both tile sizes have the same width because Row takes its spacing from TileSize.X for the
    /// standard and the premium row alike; another premium width would put those tiles out of line
    /// with DayX.
    /// </summary>
    public static readonly Vector2 TileSize = new(170, 210);
    public static readonly Vector2 PremiumTileSize = new(170, 150);
    /// <summary>
    /// Distance between neighbouring day centres. It must exceed the tile width: 190 less 170
    /// leaves a gap of 20.
    /// </summary>
    public const float TileStep = 190;
    public const float StandardRowY = 215;
    /// <summary>
    /// PointerCentre reads this too, so the reported centre follows the button. The standard row
    /// ends at 215 - 105 = 110 and the 72 high button reaches up to 55 + 36 = 91, so they don't
    /// touch.
    /// </summary>
    public const float PointerY = 55;
    public const float PremiumRowY = -175;
    /// <summary>
    /// The strip is 150 high and so spans -460 to -310, just under the premium status line, which
    /// ends at -302.
    /// </summary>
    public const float ClaimStripY = -385;

    public static readonly Color PremiumFill = new(0.2f, 0.13f, 0.3f, 0.95f);
    public static readonly Color OpenedPremiumFill = new(0.33f, 0.2f, 0.45f, 0.98f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);

    /// <summary>The centre of the pointer of <paramref name="day"/> (its claim button or countdown) in reference units from the screen's centre.</summary>
    public static Vector2 PointerCentre(int day) => new(DayX(day), PointerY - MenuLook.HeaderHeight / 2);

    /// <summary>The centre of the claim panel's button in reference units from the screen's centre.</summary>
    public static Vector2 ClaimButtonCentre => new(ClaimX, ClaimStripY - MenuLook.HeaderHeight / 2);

    /// <summary>The centre of the claim pop-up's close button in reference units from the screen's centre.</summary>
    public static Vector2 CloseButtonCentre => new(0, -150);

    /// <summary>
    /// Horizontal centre of the claim button and of the waiting text within the strip.
    /// ClaimButtonCentre uses it as a screen position, which holds only while the strip itself is
    /// centred at x 0.
    /// </summary>
    private const float ClaimX = 0;
    private const float ClaimStripWidth = 600;

    /// <summary>
    /// Day 4 is the middle of the week and lies at 0; day 1 gives (1 - 4) * 190 = -570 and day 7
    /// gives 570.
    /// </summary>
    private static float DayX(int day) => (day - 4) * TileStep;

    /// <summary>The page and its host controller; <paramref name="page"/> is the stretched panel the switcher shows.</summary>
    public static DailiyRewardInitializer BuildPage(RectTransform page, Transform canvas)
    {
        // Switched off before components are added and left so on return, so that their fields are
        // set before the switcher first shows the page.
        page.GameObject.SetActive(false);
        MenuLook.Panel(page, "Window", new Vector2(0, 0), new Vector2(1460, 900));
        MenuLook.Label(page, "Heading", new Vector2(0, 410), new Vector2(900, 70), MenuTexts.Get("DAILY REWARDS"), 46, MenuLook.Accent, bold: true);

        var standard = Row(page, "StandardRow", StandardRowY, TileSize.Y);
        MenuLook.Label(page, "PremiumCaption", new Vector2(0, -70), new Vector2(900, 50), MenuTexts.Get("PREMIUM"), 32, Gold, bold: true);
        var premium = Row(page, "PremiumRow", PremiumRowY, PremiumTileSize.Y);

        var templates = RectTransform.Create("Templates", page, Vector2.Zero, Vector2.Zero);
        // The templates hang under an inactive parent, so they stay out of sight even while the
        // page is shown.
        templates.GameObject.SetActive(false);
        var initializer = page.GameObject.AddComponent<DailiyRewardInitializer>();
        page.GameObject.AddComponent<PopupsStatesHolder>().IsScreen = true;   // no queued pop-up comes over the page
        initializer.standartRewardItemTemplate = StandardTile(templates);
        initializer.potentialPremiumItemTemplate = PremiumTile<DailyRewardItemPotentialPremium>(templates, PremiumFill, locked: true);
        initializer.openedPremiumItemTemplate = PremiumTile<DailyRewardItemOpenedPremium>(templates, OpenedPremiumFill, locked: false);
        initializer.standartRewardItemsParent = standard;
        initializer.potentialPremiumItemsParent = premium;
        initializer.standartRewardsContainer = standard.GameObject;
        initializer.rewardPointerSwitcher = Pointers(page);
        // Instance is read once, here, so the pop-ups controller has to exist before the page is
        // built for the initializer to get it.
        initializer.popupsController = RewardsPopupsController.Instance;
        // This label and the hint below share the position (0, -282), so the two icon lists must
        // not be visible together. The line lies between the premium row's lower edge at -250 and
        // the claim strip's upper edge at -310.
        initializer.premiumIcons.Add(MenuLook.Label(page, "PremiumActive", new Vector2(0, -282), new Vector2(1200, 40),
            MenuTexts.Get("dailyRewards_premium_active"), 26, Gold).GameObject);
        initializer.standartIcons.Add(MenuLook.Label(page, "PremiumHint", new Vector2(0, -282), new Vector2(1200, 40),
            MenuTexts.Get("dailyRewards_premium_hint"), 26, MenuLook.InkDim).GameObject);

        // The controller sits on its own object under the canvas, not on the page, so its Start
        // doesn't wait for the page to be active; it gets the page only to ask whether it is
        // shown.
        var host = RectTransform.Create(nameof(DailyRewardsPanelController), canvas, Vector2.Zero, Vector2.Zero);
        var controller = host.GameObject.AddComponent<DailyRewardsPanelController>();
        controller.page = page.GameObject;
        return initializer;
    }

    /// <summary>
    /// Makes an empty row seven steps wide whose layout group places the tiles added later. Seven
    /// tiles take 7 * 170 + 6 * 20 = 1310 units; centred, the first has its middle at -655 + 85 =
    /// -570, which is DayX(1). With fewer tiles the row closes up around the centre and no longer
    /// matches the pointers.
    /// </summary>
    private static RectTransform Row(RectTransform page, string name, float y, float height)
    {
        var row = RectTransform.Create(name, page, new Vector2(0, y), new Vector2(TileStep * 7, height));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = TileStep - TileSize.X;
        // With control and expansion off, the group only positions its children: tiles keep the
        // size of their template and the gaps stay at Spacing.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    /// <summary>
    /// Lays an image over the whole tile, in the rounded shape if no sprite is given. The sliced
    /// type keeps the sprite's borders undistorted at tile size, and with raycasts off the overlay
    /// doesn't catch clicks.
    /// </summary>
    private static GameObject Overlay(RectTransform tile, string name, Color color, Sprite? sprite = null)
    {
        var image = ScreenParts.Child<Image>(tile, name, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(image.RectTransform);
        image.Sprite = sprite ?? MenuLook.Rounded;
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        return image.GameObject;
    }

    /// <summary>
    /// Unlike Overlay, places a square image at a fixed spot and keeps the sprite's proportions, so
    /// a sprite that isn't square fits inside the square instead of filling it.
    /// </summary>
    private static GameObject Badge(RectTransform tile, string name, Sprite sprite, Vector2 position, float size)
    {
        var image = ScreenParts.Child<Image>(tile, name, position, new Vector2(size, size));
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image.GameObject;
    }

    /// <summary>
    /// Makes the pattern for a standard day. The texts start empty and the coin images without a
    /// sprite; the component gets references to them plus two sprites and a colour per currency,
    /// from which a tile can be dressed for its reward.
    /// </summary>
    private static DailyRewardItemStandart StandardTile(RectTransform templates)
    {
        var tile = MenuLook.Panel(templates, "StandardDay", Vector2.Zero, TileSize, new Color(0.1f, 0.14f, 0.22f, 0.96f)).RectTransform;
        var stripe = ScreenParts.Child<Image>(tile, "CurrencyStripe", new Vector2(0, 62), new Vector2(TileSize.X - 24, 4));
        stripe.RaycastTarget = false;
        var day = MenuLook.Label(tile, "Day", new Vector2(0, 84), new Vector2(TileSize.X, 40), "", 28, MenuLook.Ink, bold: true);
        // The single and the triple coin share the centre (0, 4), so they would overlap if a tile
        // showed both.
        var solo = ScreenParts.Child<Image>(tile, "SoloCoin", new Vector2(0, 4), new Vector2(96, 96));
        solo.PreserveAspect = true;
        solo.RaycastTarget = false;
        var triple = ScreenParts.Child<Image>(tile, "TripleCoin", new Vector2(0, 4), new Vector2(110, 110));
        triple.PreserveAspect = true;
        triple.RaycastTarget = false;
        var count = MenuLook.Label(tile, "Count", new Vector2(0, -76), new Vector2(TileSize.X, 50), "", 36, MenuLook.Ink, bold: true);

        var open = Overlay(tile, "OpenLook", MenuLook.Accent.WithAlpha(0.9f), MenuLook.Frame);
        var hidden = Overlay(tile, "HiddenLook", new Color(0, 0, 0, 0.35f));
        var received = Overlay(tile, "ReceivedLook", new Color(0.05f, 0.08f, 0.12f, 0.45f));
        var tick = Badge(tile, "ReceivedTick", SpriteIcons.Make("daily_received", SpriteIcons.Shape.Success, null, withLabel: false), new Vector2(52, 34), 48);
        var highlight = Overlay(tile, "Highlight", Gold, MenuLook.Frame);
        var star = Badge(tile, "HighlightStar", SpriteIcons.Make("daily_star", SpriteIcons.Shape.Star, Gold, withLabel: false), new Vector2(62, 82), 52);

        var item = tile.GameObject.AddComponent<DailyRewardItemStandart>();
        item.dayText = day;
        item.countText = count;
        item.soloCoinImg = solo;
        item.tripleCoinImg = triple;
        item.basicTextColor = MenuLook.Ink;
        item.hiddenDayTextColor = MenuLook.InkDim;
        item.imagesToChangeColor.Add(stripe);
        // DailyCoinIcons.Currencies decides what a tile can show: a currency left out of it gets
        // no solo icon, no triple icon and no colour here.
        foreach (CurrencyType type in DailyCoinIcons.Currencies)
        {
            item.soloCoinIcons.Add(new CoinSpritesOfType { currencyType = type, Sprite = DailyCoinIcons.Solo(type) });
            item.tripleCoinIcons.Add(new CoinSpritesOfType { currencyType = type, Sprite = DailyCoinIcons.Triple(type) });
            item.colorsByCurrencyTypes.Add(new ColorsByCurrencyType { currencyType = type, Color = DailyCoinIcons.ColorOf(type) });
        }
        Looks(item, open, hidden, received, tick, highlight, star);
        return item;
    }

    /// <summary>
    /// Ties each state to the objects of its look, one container per state and no object in two of
    /// them, so switching one container leaves the other looks alone. RECEIVED, for example, has
    /// the dimming layer and the tick. A new RewardItemState needs a container here to get a look
    /// of its own.
    /// </summary>
    private static void Looks(DailyRewardItemBase item, GameObject open, GameObject hidden, GameObject received, GameObject tick, GameObject highlight, GameObject star)
    {
        item.imageContainers.Add(new DailyRewardItemBase.ChildrenImageContainer { itemState = RewardItemState.OPEN, sceneObjectsToActive = { open } });
        item.imageContainers.Add(new DailyRewardItemBase.ChildrenImageContainer { itemState = RewardItemState.HIDDEN, sceneObjectsToActive = { hidden } });
        item.imageContainers.Add(new DailyRewardItemBase.ChildrenImageContainer { itemState = RewardItemState.RECEIVED, sceneObjectsToActive = { received, tick } });
        item.imageContainers.Add(new DailyRewardItemBase.ChildrenImageContainer { itemState = RewardItemState.HIGHLIGHTED, sceneObjectsToActive = { highlight, star } });
        // All looks start off, so a tile doesn't show its four looks at once before a state is
        // chosen.
        foreach (var container in item.imageContainers)
            container.SwitchActiveOfChildren(false);
    }

    /// <summary>
    /// Makes the pattern for a premium day, named after T. Of the display fields only the count and
    /// the solo icon are wired; dayText, tripleCoinImg, the text colours and the colour list keep
    /// what the component starts with, so code shared with the standard tile has to allow for that.
    /// </summary>
    private static T PremiumTile<T>(RectTransform templates, Color fill, bool locked) where T : DailyRewardItemStandart
    {
        var tile = MenuLook.Panel(templates, typeof(T).Name, Vector2.Zero, PremiumTileSize, fill).RectTransform;
        // The day's own currency, with the premium star in its corner.
        var icon = Badge(tile, "PremiumIcon", DailyCoinIcons.Solo(CurrencyType.SOFT), new Vector2(0, 20), 76);
        Badge(tile, "PremiumMark", SpriteIcons.Make("daily_premium", SpriteIcons.Shape.Star, Gold, withLabel: false), new Vector2(-60, 50), 34);
        var count = MenuLook.Label(tile, "Count", new Vector2(0, -46), new Vector2(PremiumTileSize.X, 46), "", 32, Gold, bold: true);
        var open = Overlay(tile, "OpenLook", MenuLook.Accent.WithAlpha(0.9f), MenuLook.Frame);
        var hidden = Overlay(tile, "HiddenLook", new Color(0, 0, 0, 0.35f));
        var received = Overlay(tile, "ReceivedLook", new Color(0.05f, 0.08f, 0.12f, 0.45f));
        var tick = Badge(tile, "ReceivedTick", SpriteIcons.Make("daily_received", SpriteIcons.Shape.Success, null, withLabel: false), new Vector2(54, 22), 40);
        var highlight = Overlay(tile, "Highlight", Gold, MenuLook.Frame);
        var star = Badge(tile, "HighlightStar", SpriteIcons.Make("daily_star", SpriteIcons.Shape.Star, Gold, withLabel: false), new Vector2(62, 52), 44);
        var item = tile.GameObject.AddComponent<T>();
        item.countText = count;
        // Badge returns the object, hence the lookup of its image. The icon starts with the SOFT
        // coin, and the entries added next hold the sprite of each currency.
        item.soloCoinImg = icon.GetComponent<Image>();
        foreach (CurrencyType type in DailyCoinIcons.Currencies)
            item.soloCoinIcons.Add(new CoinSpritesOfType { currencyType = type, Sprite = DailyCoinIcons.Solo(type) });
        // The lock needs both the flag and the type, since miniLockImg is reached through
        // DailyRewardItemPotentialPremium; with another T the flag has no effect.
        if (locked && item is DailyRewardItemPotentialPremium potential)
        {
            var lockImage = ScreenParts.Child<Image>(tile, "Lock", new Vector2(58, -50), new Vector2(40, 40));
            lockImage.Sprite = DailyCoinIcons.Lock();
            lockImage.PreserveAspect = true;
            lockImage.RaycastTarget = false;
            lockImage.GameObject.SetActive(false);
            potential.miniLockImg = lockImage;
        }
        Looks(item, open, hidden, received, tick, highlight, star);
        return item;
    }

    /// <summary>
    /// Makes one pointer per day with IDs from 1 to COUNT_OF_DAYS, the numbers ShowPointerByID
    /// looks up. DayX centres on day 4, so another count of days needs DayX and the width in Row
    /// changed with it.
    /// </summary>
    private static RewardPointerSwitcher Pointers(RectTransform page)
    {
        var holder = RectTransform.Create("Pointers", page, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(holder);
        var switcher = holder.GameObject.AddComponent<RewardPointerSwitcher>();
        for (int day = 1; day <= DailiyRewardInitializer.COUNT_OF_DAYS; day++)
        {
            // The pointer lies at y 0, so its children can use page heights such as StandardRowY
            // without conversion.
            var rt = RectTransform.Create("Pointer_" + day, holder, new Vector2(DayX(day), 0), new Vector2(TileStep, 100));
            // The frame is 186 by 226, 8 units beyond the tile on each side, which leaves 190 -
            // 186 = 4 units to the next day's frame.
            var marker = ScreenParts.Child<Image>(rt, "Marker", new Vector2(0, StandardRowY), TileSize + new Vector2(16, 16));
            marker.Sprite = MenuLook.Frame;
            marker.Type = ImageType.Sliced;
            marker.Color = MenuLook.Accent;
            marker.RaycastTarget = false;
            // The screen offers its day once: the claim panel below the rows holds the CLAIM and the countdown the
            // player sees, so the pointer's own pair stays out of sight (the page still drives and reads them).
            var unseen = RectTransform.Create("Unseen", rt, Vector2.Zero, Vector2.Zero);
            // Hiding the parent and not the pair lets RewardPointer go on switching the active
            // flags of button and countdown without either coming into view.
            unseen.GameObject.SetActive(false);
            var claim = MenuLook.Button(unseen, "ClaimButton", MenuTexts.Get("CLAIM"), new Vector2(0, PointerY), new Vector2(176, 72), MenuButtonStyle.Primary, 32);
            var timer = MenuLook.Panel(unseen, "Countdown", new Vector2(0, PointerY), new Vector2(176, 72), new Color(0.1f, 0.14f, 0.22f, 0.96f));
            var timerText = MenuLook.Label(timer.Transform, "Time", Vector2.Zero, new Vector2(176, 60), "", 32, MenuLook.Ink, bold: true);
            var pointer = rt.GameObject.AddComponent<RewardPointer>();
            pointer.pointerID = day;
            pointer.imagesToActivate.Add(marker);
            pointer.getRewarContainer = claim.GameObject;
            pointer.getRewardButton = claim;
            pointer.showTimerContainer = timer.GameObject;
            pointer.timerTextUI = timerText;
            // Pointers start dark. ShowPointerByID later lights the images of one, and
            // InitializeTimer or InitializeGetRewardButton picks between its two containers.
            pointer.SetActiveChildImgs(false);
            pointer.SetActiveAllContainers(false);
            switcher.rewardPointers.Add(pointer);
        }
        return switcher;
    }

    /// <summary>The claim panel (the stretched panel the switcher shows) and its run-long interface host.</summary>
    public static DailyRewardsInterface BuildClaimPanel(RectTransform panel, Transform canvas)
    {
        // The panel must be off while it is built: MainMenuUiDialyRewardBehaviour looks for an
        // interface in Awake and reads it in OnEnable, but its field is set only after the
        // component is added.
        panel.GameObject.SetActive(false);
        var strip = MenuLook.Panel(panel, "Strip", new Vector2(0, ClaimStripY), new Vector2(ClaimStripWidth, 150));
        // The week's cells the interface fills stay out of sight: the page's rows above already show the seven days.
        var cells = RectTransform.Create("Week", strip.Transform, new Vector2(-260, 0), new Vector2(7 * 118, 120));
        cells.GameObject.SetActive(false);
        var layout = cells.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var claim = MenuLook.Button(strip.Transform, "ClaimButton", MenuTexts.Get("CLAIM"), new Vector2(ClaimX, 0), new Vector2(300, 96),
            MenuButtonStyle.Primary, 40, "Enter");
        claim.IsDefault = true;
        // Shares the strip's centre with the claim button, so one must be hidden while the other
        // shows.
        var due = MenuLook.Label(strip.Transform, "TimeDue", new Vector2(ClaimX, 0), new Vector2(ClaimStripWidth - 40, 120), "", 30, MenuLook.Ink);
        // Wraps within 600 - 40 = 560 units, so a long translation breaks into lines instead of
        // running past the strip.
        due.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var back = MenuLook.Button(panel, "BackButton", MenuTexts.Get(MainMenuScene.BackLabel), new Vector2(600, 410), new Vector2(240, 76), MenuButtonStyle.Quiet, 34, "Esc");
        // Built in every run, but the panel behaviour's OnEnable shows it only in the editor.
        var reset = MenuLook.Button(panel, "ResetButton", MenuTexts.Get("Reset"), new Vector2(-600, 410), new Vector2(200, 70), MenuButtonStyle.Quiet, 28);

        var templates = RectTransform.Create("Templates", panel, Vector2.Zero, Vector2.Zero);
        templates.GameObject.SetActive(false);
        var cellFace = MenuLook.Panel(templates, "DayCell", Vector2.Zero, new Vector2(110, 120));
        var cell = cellFace.GameObject.AddComponent<DailyRewardUI>();
        cell.imgBackground = cellFace;
        cell.txtDay = MenuLook.Label(cellFace.Transform, "Day", new Vector2(0, 40), new Vector2(110, 32), "", 22, MenuLook.InkDim, bold: true);
        var icon = ScreenParts.Child<Image>(cellFace.Transform, "Icon", new Vector2(0, 2), new Vector2(46, 46));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        cell.imgIcon = icon;
        cell.txtReward = MenuLook.Label(cellFace.Transform, "Amount", new Vector2(0, -38), new Vector2(110, 34), "", 26, MenuLook.Ink, bold: true);

        var host = RectTransform.Create(nameof(DailyRewardsInterface), canvas, Vector2.Zero, Vector2.Zero);
        // Kept inactive so that the interface doesn't start before its pop-up fields exist;
        // BuildClaimPopup switches the host on as its last step. The host hangs under the canvas,
        // so hiding the panel doesn't deactivate it.
        host.GameObject.SetActive(false);
        var ui = host.GameObject.AddComponent<DailyRewardsInterface>();
        ui.dayTemplate = cell;
        ui.dailyRewardsGroup = cells;
        ui.btnClaim = claim;
        ui.txtTimeDue = due;

        var behaviour = panel.GameObject.AddComponent<MainMenuUiDialyRewardBehaviour>();
        // Set here, so Awake keeps this interface and skips its lookup by object name.
        behaviour._dailyRewardsInterface = ui;
        behaviour.ResetButton = reset.GameObject;
        claim.OnClick.AddListener(behaviour.OnClaimClick);
        back.OnClick.AddListener(behaviour.OnBackClick);
        reset.OnClick.AddListener(behaviour.OnResetClick);
        return ui;
    }

    /// <summary>The claim pop-up over the menu: the currency's icon, "You got" n "coins!" and Close.</summary>
    public static void BuildClaimPopup(Transform canvas, DailyRewardsInterface ui)
    {
        var dim = ScreenParts.Backdrop(canvas, "DailyRewardPopup", new Color(0, 0, 0, 0.6f));
        var root = dim.RectTransform;
        var window = MenuLook.Panel(root, "Window", Vector2.Zero, new Vector2(680, 460));
        MenuLook.Label(window.Transform, "Caption", new Vector2(0, 180), new Vector2(640, 60), MenuTexts.Get("DAILY REWARDS"), 38, MenuLook.Accent, bold: true);
        var icon = ScreenParts.Child<Image>(window.Transform, "Icon", new Vector2(0, 60), new Vector2(130, 130));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = MenuLook.Label(window.Transform, "Text", new Vector2(0, -50), new Vector2(640, 70), "", 44, MenuLook.Ink, bold: true);
        // CloseButtonCentre repeats this position by hand, so the two have to change together. The
        // window is centred on the backdrop, and no header offset comes in.
        var close = MenuLook.Button(window.Transform, "CloseButton", MenuTexts.Get("Close"), new Vector2(0, -150), new Vector2(280, 84),
            MenuButtonStyle.Primary, 36, "Enter");
        close.IsDefault = true;
        // IsScreen keeps its default here, unlike on the page. The back-key handlers ask
        // PopupsStatesHolder whether a pop-up is open over the screens before they close anything.
        root.GameObject.AddComponent<PopupsStatesHolder>();
        // Hidden before the interface is switched on, so the menu doesn't come up with an empty
        // pop-up over it.
        root.GameObject.SetActive(false);
        ui.panelReward = root.GameObject;
        ui.imgReward = icon;
        ui.txtReward = text;
        var closer = window.GameObject.AddComponent<MainMenuUiPanelReward>();
        closer._dailyRewardsInterface = ui;
        close.OnClick.AddListener(closer.OnClickClose);
        ui.GameObject.SetActive(true);   // wired: the interface may start now
    }
}

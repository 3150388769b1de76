/*
 * Assembles the leagues panel under a RectTransform supplied by the caller and hands back its
 * LeaguesScreenView with the parts wired into its fields. Build switches the panel off first, then
 * runs one helper per region: banner, list, chest bands, move bands, ladder and connection notice.
 * The list comes before the two band columns because it creates the Carousel that they share with
 * it. Row height, list position and band width are constants used on both sides, which keeps rows,
 * headings and bands aligned. Rows, bands, tabs and division numbers are made as inactive
 * templates, and texts that depend on the player start empty. The panel is still inactive when
 * Build returns, so the caller has to switch it on.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;
using Velkars.Menu;
using Velkars.UI;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>Builds the leagues panel of the main menu in code: tabs, banner, rank list with its bands, ladder and notices.</summary>
public static class LeaguesLayout
{
    /// <summary>
    /// Height of one rank row, and also the carousel's step, the scroll sensitivity and the unit
    /// for placing band contents. These must stay equal or rows and bands drift apart; at 64 the
    /// 640-high list shows ten rows.
    /// </summary>
    public const float RowPitch = 64;
    /// <summary>
    /// Centre of the list root in the panel, headings included. The visible rows are centred 30
    /// lower, at y -100, and SideColumn repeats that offset.
    /// </summary>
    public static readonly Vector2 ListCentre = new(40, -70);
    /// <summary>
    /// Size of the row window without its headings; the list root adds 60 in height for them.
    /// </summary>
    public static readonly Vector2 ListSize = new(900, 640);
    /// <summary>
    /// Width of each side column. With the 10 gap, the chest column spans x -570 to -420, the list
    /// -410 to 490 and the move column 500 to 650, so a wider band runs into the banner, which ends
    /// at -580.
    /// </summary>
    public const float BandWidth = 150;
    public static readonly Color RowStripe = new(0.12f, 0.17f, 0.27f, 0.9f);
    /// <summary>
    /// Shared by the frame on the player's row, the frame on the player's league in the ladder and,
    /// at 0.35 alpha, the division marker.
    /// </summary>
    public static readonly Color Marker = new(1f, 0.72f, 0.2f);

    /// <summary>The tab buttons' centres, first to last, from the panel's centre.</summary>
    public static Vector2 TabCentre(int index) => new(-540 + index * 360, 380);

    /// <summary>
    /// Must be given a panel that does not yet hold these children, since each call adds a complete
    /// new set and a new view component.
    /// </summary>
    public static LeaguesScreenView Build(RectTransform rt)
    {
        // Components added below an inactive object do not wake yet, so the view and its widgets
        // find their fields filled when the panel is first switched on. Activating earlier would
        // wake them with null references.
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<LeaguesScreenView>();
        // A dark veil over the hangar keeps the tables readable.
        var veil = ScreenParts.Child<Image>(rt, "Veil", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(veil.RectTransform);
        veil.Color = MenuLook.BackgroundBottom.WithAlpha(0.82f);
        // Decoration must not take pointer input, or it would swallow clicks and drags meant for
        // the controls; the same flag is cleared on the other decorative images here.
        veil.RaycastTarget = false;

        // Tabs across the top, with the marker under the active one.
        var tabsRoot = RectTransform.Create("Tabs", rt, new Vector2(0, 380), new Vector2(1440, 80));
        var tabs = tabsRoot.GameObject.AddComponent<Tabs>();
        // The marker behind the active tab: a warm pill with a bright line along its foot.
        var picker = ScreenParts.Child<Image>(tabsRoot, "Picker", Vector2.Zero, new Vector2(340, 76));
        picker.Sprite = MenuLook.Rounded;
        picker.Type = ImageType.Sliced;
        picker.Color = MenuLook.Accent.WithAlpha(0.28f);
        picker.RaycastTarget = false;
        var line = ScreenParts.Child<Image>(picker.Transform, "Line", Vector2.Zero, Vector2.Zero);
        // Anchored to 10% and 90% of the picker's width, so the line follows the picker if that is
        // resized: 272 units at the present 340. Being 6 high and centred 3 above the foot, it
        // rests exactly on the lower edge.
        line.RectTransform.AnchorMin = new Vector2(0.1f, 0);
        line.RectTransform.AnchorMax = new Vector2(0.9f, 0);
        line.RectTransform.SizeDelta = new Vector2(0, 6);
        line.RectTransform.AnchoredPosition = new Vector2(0, 3);
        line.Color = MenuLook.Accent;
        line.RaycastTarget = false;
        tabs._picker = picker.RectTransform;
        tabs._additionPickerSize = Vector2.Zero;
        // Created after the picker, so buttons in this root are drawn over the marker. At 340 wide
        // against the 360 step of TabCentre, neighbouring tabs keep a gap of 20.
        var tabTemplate = MenuLook.Button(tabsRoot, "TabTemplate", "", Vector2.Zero, new Vector2(340, 76), MenuButtonStyle.Quiet, 32);
        var tab = tabTemplate.GameObject.AddComponent<Tab>();
        tab.text = tabTemplate.Transform.Find("Text")?.GetComponent<Text>();   // set now: the panel wakes later than its tabs are made
        tab.rectTransform = (RectTransform)tabTemplate.Transform;
        // Kept inactive as a pattern for the Tabs component, so the captionless button itself does
        // not appear in the bar.
        tabTemplate.GameObject.SetActive(false);
        tabs._widgetTemplate = tab;
        tabs._activeTabColor = MenuLook.Accent;
        tabs._unactiveTabColor = MenuLook.InkDim;
        view._tabs = tabs;
        view._topAmount = 50;

        view._banner = BuildBanner(rt);
        // Has to run before the two band builders, which need the carousel it returns. Sibling
        // order is also drawing order, so the ladder and the notice built afterwards lie over the
        // list.
        var list = BuildList(rt, out Carousel carousel);
        view._playersList = list;
        view._rewardsContainer = BuildChestBands(rt, carousel);
        view._translationContainer = BuildMoveBands(rt, carousel);
        view._leagueStatusScreen = BuildLadder(rt);
        view._noConnectionObj = BuildNoConnection(rt);

        var back = MenuLook.Button(rt, "BackButton", MenuTexts.Get("Back"), Vector2.Zero, new Vector2(300, 90), MenuButtonStyle.Quiet, 38, "Esc");
        // Pin ties the button to the panel's lower left corner, 40 units in on both axes, which is
        // why the position passed to the button is zero. The help button mirrors this at the lower
        // right with a negative x.
        MenuLook.Pin((RectTransform)back.Transform, Vector2.Zero, new Vector2(40, 40));
        back.OnClick.AddListener(view.OnTryReturnByEscape);
        var help = MenuLook.Button(rt, "TutorialButton", "?", Vector2.Zero, new Vector2(90, 90), MenuButtonStyle.Secondary, 50, null);
        MenuLook.Pin((RectTransform)help.Transform, new Vector2(1, 0), new Vector2(-40, 40));
        help.OnClick.AddListener(() => view.ShowTutorial(0));
        view.TutorialButton = help;
        view._tutorialPortrait1 = Missions.MenuTutorialSteps.Portrait(new Velkars.Engine.Maths.Color32(52, 74, 112, 255), new Velkars.Engine.Maths.Color32(236, 190, 150, 255), headset: true);
        view._tutorialPortrait2 = Missions.MenuTutorialSteps.Portrait(new Velkars.Engine.Maths.Color32(70, 90, 60, 255), new Velkars.Engine.Maths.Color32(214, 168, 128, 255), headset: false);
        return view;
    }

    /// <summary>
    /// Builds the column at the far left, x -910 to -580. Titles, pictures and the time are left
    /// blank and handed to the LeagueScreenBanner, while the timer caption is fixed text resolved
    /// once here.
    /// </summary>
    private static LeagueScreenBanner BuildBanner(RectTransform rt)
    {
        var panel = MenuLook.Panel(rt, "Banner", new Vector2(-745, 10), new Vector2(330, 640));
        var banner = panel.GameObject.AddComponent<LeagueScreenBanner>();
        // Added before the badge so that it is drawn behind it. Both share the centre (0, 160),
        // and at 260 against 220 the glow shows 20 units around the badge once it is switched on.
        var glow = ScreenParts.Child<Image>(panel.Transform, "Glow", new Vector2(0, 160), new Vector2(260, 260));
        glow.Sprite = BadgePainter.Glow("league_badge_glow", 128);
        glow.Color = MenuLook.Accent;
        glow.RaycastTarget = false;
        glow.GameObject.SetActive(false);
        banner._badgeGlow = glow;
        banner._badgeIcon = ScreenParts.Child<Image>(panel.Transform, "Badge", new Vector2(0, 160), new Vector2(220, 220));
        banner._badgeIcon.PreserveAspect = true;
        banner._badgeIcon.RaycastTarget = false;
        banner._leagueTitle = MenuLook.Label(panel.Transform, "LeagueTitle", new Vector2(0, 15), new Vector2(310, 70), "", 38, MenuLook.Ink, bold: true);
        banner._devisionIcon = ScreenParts.Child<Image>(panel.Transform, "DivisionIcon", new Vector2(0, -75), new Vector2(100, 100));
        banner._devisionIcon.PreserveAspect = true;
        banner._devisionIcon.RaycastTarget = false;
        banner._devisionTitle = MenuLook.Label(panel.Transform, "DivisionTitle", new Vector2(0, -145), new Vector2(310, 50), "", 32, MenuLook.InkDim, bold: true);
        var timer = MenuLook.Panel(panel.Transform, "Timer", new Vector2(0, -245), new Vector2(290, 120), new Color(0.05f, 0.08f, 0.13f, 0.95f));
        MenuLook.Label(timer.Transform, "Caption", new Vector2(0, 28), new Vector2(280, 40), MenuTexts.Get("LeagueSeasonEnds"), 24, MenuLook.InkDim);
        banner._timerTxt = MenuLook.Label(timer.Transform, "Time", new Vector2(0, -18), new Vector2(280, 56), "", 40, MenuLook.Accent, bold: true);
        return banner;
    }

    /// <summary>
    /// Builds headings, masked row window, scroll parts, player marker and row template, and passes
    /// the carousel out so that the side columns can be tied to the same scrolling.
    /// </summary>
    private static LeaguesPlayerList BuildList(RectTransform rt, out Carousel carousel)
    {
        var root = RectTransform.Create("PlayersList", rt, ListCentre, ListSize + new Vector2(0, 60));
        var list = root.GameObject.AddComponent<LeaguesPlayerList>();
        // Column headings over the rows.
        float headY = ListSize.Y / 2 + 30 - 30;
        // headY works out at 320, the middle of the 60-high strip above the row window, which ends
        // at 290. The x positions and widths of these headings are repeated in RowTemplate, so a
        // column has to be moved in both places.
        MenuLook.Label(root, "PlaceHeading", new Vector2(-400, headY), new Vector2(90, 40), "#", 26, MenuLook.InkDim, bold: true);
        MenuLook.Label(root, "NameHeading", new Vector2(-130, headY), new Vector2(420, 40), MenuTexts.Get("LeaguePilot"), 26, MenuLook.InkDim, TextAnchor.MiddleLeft, true);
        list._leaguesTitle = MenuLook.Label(root, "LeagueHeading", new Vector2(180, headY), new Vector2(220, 40), MenuTexts.Get("LeagueColumn"), 26, MenuLook.InkDim, bold: true).GameObject;
        MenuLook.Label(root, "ScoreHeading", new Vector2(360, headY), new Vector2(160, 40), MenuTexts.Get("LeaguePoints"), 26, MenuLook.InkDim, TextAnchor.MiddleRight, true);
        // Sits outside the root's left edge, over the chest column: -535 here plus the root's 40
        // gives -495, the x used by BuildChestBands. It stays visible because the mask is on the
        // row window and not on the root.
        list._rewardsTitle = MenuLook.Label(root, "RewardHeading", new Vector2(-ListSize.X / 2 - 10 - BandWidth / 2, headY), new Vector2(BandWidth + 20, 40),
            MenuTexts.Get("LeagueReward"), 26, MenuLook.InkDim, bold: true).GameObject;

        // Shifted down by half of the extra 60, so the window fills the lower 640 units of the
        // root and leaves the top strip to the headings.
        var view = RectTransform.Create("View", root, new Vector2(0, -30), ListSize);
        view.GameObject.AddComponent<RectMask2D>();
        view.GameObject.AddComponent<Image>().Color = new Color(0.04f, 0.06f, 0.1f, 0.85f);
        var content = RectTransform.Create("Content", view, Vector2.Zero, new Vector2(ListSize.X, RowPitch * 12));
        // Anchors and pivot at the top left make the content hang from the window's upper edge:
        // position zero shows the first row, and added height extends downwards.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The layout group only stacks the rows and leaves their size alone, so each keeps the 900
        // by 64 of its template. Stretching them would break the match with the carousel's step.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var scroll = view.GameObject.AddComponent<CarouselScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // The scroll view sets no limits of its own; keeping the list within its data is left to
        // the carousel through clampToData.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.ScrollSensitivity = RowPitch;
        carousel = view.GameObject.AddComponent<Carousel>();
        carousel.stepSize = RowPitch;
        carousel.clampToData = true;
        list._carousel = carousel;

        // A child of the window and not of the content, because the layout group would otherwise
        // stack it like another row. Coming after the content it is drawn over the rows, and the
        // window's mask still clips it.
        var marker = ScreenParts.Child<Image>(view, "PlayerMarker", Vector2.Zero, new Vector2(ListSize.X - 4, RowPitch));
        marker.Sprite = MenuLook.Frame;
        marker.Type = ImageType.Sliced;
        marker.Color = Marker;
        marker.RaycastTarget = false;
        list._widgetHighlighter = marker.RectTransform;
        marker.GameObject.SetActive(false);

        // Parented to the list root, outside the content, so the template never counts among the
        // stacked rows.
        list._template = RowTemplate(root);
        return list;
    }

    /// <summary>A hidden rank row: place, name, league and score over its zebra stripe.</summary>
    private static LeaguePlayerWidget RowTemplate(RectTransform parent)
    {
        var row = RectTransform.Create("RowTemplate", parent, Vector2.Zero, new Vector2(ListSize.X, RowPitch));
        // The stripe is an Image on the row object itself, which puts it behind the labels added
        // as children.
        var stripe = row.GameObject.AddComponent<Image>();
        stripe.Color = RowStripe;
        stripe.RaycastTarget = false;
        var widget = row.GameObject.AddComponent<LeaguePlayerWidget>();
        widget._highlighter = stripe;
        widget._place = MenuLook.Label(row, "Place", new Vector2(-400, 0), new Vector2(90, RowPitch), "", 30, MenuLook.Accent, bold: true);
        widget._name = MenuLook.Label(row, "Name", new Vector2(-130, 0), new Vector2(420, RowPitch), "", 30, MenuLook.Ink, TextAnchor.MiddleLeft);
        widget._leagueTitle = MenuLook.Label(row, "League", new Vector2(180, 0), new Vector2(220, RowPitch), "", 22, MenuLook.InkDim, bold: true);
        widget._score = MenuLook.Label(row, "Score", new Vector2(360, 0), new Vector2(160, RowPitch), "", 30, MenuLook.Ink, TextAnchor.MiddleRight, true);
        row.GameObject.SetActive(false);
        return widget;
    }

    /// <summary>A masked column beside the list; the bands container inside it is pinned to its top.</summary>
    private static RectTransform SideColumn(RectTransform rt, string name, float x)
    {
        // Same vertical centre and height as the row window (y -100, 640 high), so a band placed n
        // rows down starts level with row n. The mask cuts off bands that scroll past either end.
        var column = RectTransform.Create(name, rt, new Vector2(x, ListCentre.Y - 30), new Vector2(BandWidth, ListSize.Y));
        column.GameObject.AddComponent<RectMask2D>();
        var bands = RectTransform.Create("Bands", column, Vector2.Zero, new Vector2(BandWidth, 0));
        // Pinned at the top left like the list's content, so offsets in both are measured from the
        // same upper edge. The height can stay 0 because the bands hang below it and the mask
        // belongs to the column.
        bands.AnchorMin = bands.AnchorMax = bands.Pivot = new Vector2(0, 1);
        bands.AnchoredPosition = Vector2.Zero;
        return bands;
    }

    /// <summary>
    /// Makes the body shared by both kinds of band: a top-left anchored rectangle with a rounded
    /// face that follows its size. The face is passed out so that the caller can colour it.
    /// </summary>
    private static RectTransform BandFace(RectTransform parent, string name, out Image face)
    {
        var band = RectTransform.Create(name, parent, Vector2.Zero, new Vector2(BandWidth - 10, RowPitch));
        band.AnchorMin = band.AnchorMax = band.Pivot = new Vector2(0, 1);
        face = ScreenParts.Child<Image>(band, "Face", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(face.RectTransform);
        // The insets turn into gaps between stacked bands: 3 above and 3 below leave 6 between
        // neighbours. A band three rows high, 192 units, shows a face of 186.
        face.RectTransform.OffsetMin = new Vector2(4, 3);
        face.RectTransform.OffsetMax = new Vector2(-4, -3);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        return band;
    }

    /// <summary>
    /// Builds the column left of the list, centred at x -495, with one hidden band as template:
    /// chest picture above, chest title below.
    /// </summary>
    private static LeaguesScreenRewardContainers BuildChestBands(RectTransform rt, Carousel carousel)
    {
        var bands = SideColumn(rt, "ChestBands", ListCentre.X - ListSize.X / 2 - 10 - BandWidth / 2);
        var container = bands.GameObject.AddComponent<LeaguesScreenRewardContainers>();
        container._carousel = carousel;
        container._startOffset = Vector2.Zero;
        var band = BandFace(bands, "ChestBandTemplate", out Image face);
        face.Color = new Color(0.1f, 0.14f, 0.22f, 0.95f);
        var widget = band.GameObject.AddComponent<LeagesScreenContainerWidget>();
        widget._boxIcon = ScreenParts.Child<Image>(band, "Chest", new Vector2(0, 14), new Vector2(86, 86));
        widget._boxIcon.PreserveAspect = true;
        widget._boxIcon.RaycastTarget = false;
        // Must follow the placing of the picture, because the helper reads the current position
        // and converts it. The chest's y of 14 becomes -82, measured from the band's top edge.
        SetAnchorMiddle(widget._boxIcon.RectTransform);
        widget._boxTitle = MenuLook.Label(band, "Title", new Vector2(0, -50), new Vector2(BandWidth - 16, 56), "", 20, MenuLook.Ink, bold: true);
        SetAnchorMiddle(widget._boxTitle.RectTransform);
        band.GameObject.SetActive(false);
        container._template = widget;
        return container;
    }

    /// <summary>
    /// Builds the column right of the list, centred at x 575. Its template shows a movement from
    /// left to right: the larger A pictures, the arrow, then the smaller B pictures.
    /// </summary>
    private static LeagueScreenTranlationContainer BuildMoveBands(RectTransform rt, Carousel carousel)
    {
        var bands = SideColumn(rt, "MoveBands", ListCentre.X + ListSize.X / 2 + 10 + BandWidth / 2);
        var container = bands.GameObject.AddComponent<LeagueScreenTranlationContainer>();
        container._carousel = carousel;
        container._startOffset = Vector2.Zero;
        var band = BandFace(bands, "MoveBandTemplate", out Image face);
        face.Color = new Color(0.1f, 0.14f, 0.22f, 0.95f);
        var widget = band.GameObject.AddComponent<LeagueTranslationWidget>();
        // Positions are given from the middle of a band three rows high and converted by
        // SetAnchorMiddle, so HerbA's y of 16 ends up 80 below the top edge.
        Image Picture(string name, Vector2 at, float size)
        {
            var image = ScreenParts.Child<Image>(band, name, at, new Vector2(size, size));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            SetAnchorMiddle(image.RectTransform);
            return image;
        }
        widget._herbAIcon = Picture("HerbA", new Vector2(-40, 16), 56);
        widget._herbDivisionA = Picture("DivisionA", new Vector2(-40, -30), 36);
        widget._arrowIcon = Picture("Arrow", new Vector2(8, 0), 40);
        widget._arrowIcon.Sprite = ArrowSprite();
        widget._herbBIcon = Picture("HerbB", new Vector2(48, 16), 44);
        widget._herbDivisionB = Picture("DivisionB", new Vector2(48, -22), 28);
        band.GameObject.SetActive(false);
        container._template = widget;
        return container;
    }

    /// <summary>Children of a band keep their place under its top edge however high the band is.</summary>
    private static void SetAnchorMiddle(RectTransform rt)
    {
        // Anchors to the top edge at half width, so "middle" holds for x alone. Subtracting 1.5
        // rows, 96 units, moves the origin to the centre of a three-row band. The chest title then
        // reaches 174 below the top, so a band of fewer than three rows lets its contents hang out
        // underneath.
        Vector2 at = rt.AnchoredPosition;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = at - new Vector2(0, RowPitch * 1.5f);
    }

    /// <summary>
    /// Painted on first use and then shared by later builds of the panel, so the texture is created
    /// once.
    /// </summary>
    private static Sprite? _arrow;

    private static Sprite ArrowSprite()
    {
        if (_arrow != null)
            return _arrow;
        const int size = 64;
        var tex = new Velkars.Engine.Rendering.Texture2D(size, size) { Name = "league_arrow" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1: x 0 gives about -0.98 and x 63 about
                // 0.98, which keeps the arrow symmetrical.
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                // A triangle narrowing as v grows: half width 0.72 at v 0.05, 0.36 at 0.45 and 0
                // at 0.85. The shaft runs on to v 0.1, overlapping the head so that no gap opens
                // between them.
                bool head = v >= 0.05f && v <= 0.85f && MathF.Abs(u) <= (0.85f - v) * 0.9f;
                bool shaft = MathF.Abs(u) <= 0.18f && v >= -0.85f && v < 0.1f;
                tex.SetPixel(x, y, head || shaft ? new Velkars.Engine.Maths.Color32(120, 230, 140, 255) : new Velkars.Engine.Maths.Color32(0, 0, 0, 0));
            }
        // Pixels written with SetPixel take effect in the drawn texture only after Apply, so it
        // comes before the sprite is handed out.
        tex.Apply();
        return _arrow = Sprite.Create(tex, 100);
    }

    /// <summary>
    /// Builds the league overview, one column per league, hidden until it is asked for. It occupies
    /// the same area as the list, so the two are meant to be shown in turn.
    /// </summary>
    private static LeaguesStatusScreen BuildLadder(RectTransform rt)
    {
        var root = RectTransform.Create("Ladder", rt, new Vector2(0, -40), new Vector2(1760, 760));
        var screen = root.GameObject.AddComponent<LeaguesStatusScreen>();
        // Added before the columns and therefore drawn behind them. At 400 by 640 against 380 by
        // 620, a rim of 10 shows around the column it is placed on; its starting x of 0 falls
        // between columns.
        var highlight = ScreenParts.Child<Image>(root, "PlayerLeague", new Vector2(0, 30), new Vector2(400, 640));
        highlight.Sprite = MenuLook.Frame;
        highlight.Type = ImageType.Sliced;
        highlight.Color = Marker;
        highlight.RaycastTarget = false;
        screen._highlighter = highlight.RectTransform;
        var number = MenuLook.Label(root, "DivisionNumberTemplate", Vector2.Zero, new Vector2(56, 56), "", 36, MenuLook.InkDim, bold: true);
        number.GameObject.SetActive(false);
        screen._divisionWidget = number;
        for (int i = 0; i < LeaguesBadgesData.LeagueCount; i++)
        {
            // The start of -630 and the step of 420 centre four columns, at -630, -210, 210 and
            // 630, with 40 between them. A different LeagueCount needs a new start value to stay
            // centred.
            var column = MenuLook.Panel(root, "League" + i, new Vector2(-630 + i * 420, 30), new Vector2(380, 620));
            var group = column.GameObject.AddComponent<CanvasGroup>();
            // A plain object and not a component, so its fields have to be filled here by hand.
            // The CanvasGroup lets the whole column be faded through one alpha value.
            var w = new LeagueStatusWidget { canvasGroup = group };
            w.badgeImage = ScreenParts.Child<Image>(column.Transform, "Badge", new Vector2(0, 180), new Vector2(200, 200));
            w.badgeImage.PreserveAspect = true;
            w.badgeImage.RaycastTarget = false;
            w.leagueTitle = MenuLook.Label(column.Transform, "Title", new Vector2(0, 35), new Vector2(360, 90), "", 36, MenuLook.Ink, bold: true);
            w.divisionImage = ScreenParts.Child<Image>(column.Transform, "Division", new Vector2(0, -85), new Vector2(110, 110));
            w.divisionImage.PreserveAspect = true;
            w.divisionImage.RaycastTarget = false;
            // Shares its centre and parent with the divisions row created below, so an x inside
            // that row is valid for the marker too. Being created first, it lies behind the
            // numbers.
            var marker = ScreenParts.Child<Image>(column.Transform, "DivisionMarker", new Vector2(0, -220), new Vector2(60, 60));
            marker.Sprite = MenuLook.Rounded;
            marker.Type = ImageType.Sliced;
            marker.Color = Marker.WithAlpha(0.35f);
            marker.RaycastTarget = false;
            w.highlighter = marker.RectTransform;
            w.divisionsParent = RectTransform.Create("Divisions", column.Transform, new Vector2(0, -220), new Vector2(340, 60));
            MenuLook.Label(column.Transform, "DivisionsCaption", new Vector2(0, -268), new Vector2(340, 30), MenuTexts.Get("LeagueDivisions"), 20, MenuLook.InkDim);
            // Appended in loop order, so the index in this list equals the league index used for
            // the column.
            screen._statusWidgets.Add(w);
        }
        MenuLook.Label(root, "ScoreCaption", new Vector2(-160, -330), new Vector2(400, 50), MenuTexts.Get("LeagueYourPoints"), 30, MenuLook.InkDim, TextAnchor.MiddleRight);
        // Left aligned from x 50, while the right aligned caption ends at x 40, so the pair reads
        // as one line whatever the number of digits.
        screen._score = MenuLook.Label(root, "Score", new Vector2(200, -330), new Vector2(300, 50), "", 38, MenuLook.Accent, TextAnchor.MiddleLeft, true);
        root.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Returns the bare GameObject, since the notice has no changing content and needs only to be
    /// shown or hidden. It starts hidden.
    /// </summary>
    private static GameObject BuildNoConnection(RectTransform rt)
    {
        var panel = MenuLook.Panel(rt, "NoConnection", new Vector2(0, -40), new Vector2(900, 300));
        var icon = ScreenParts.Child<Image>(panel.Transform, "Icon", new Vector2(0, 70), new Vector2(90, 90));
        icon.Sprite = SpriteIcons.Make("warning_league", SpriteIcons.Shape.Warning, null, false);
        icon.RaycastTarget = false;
        MenuLook.Label(panel.Transform, "Title", new Vector2(0, -20), new Vector2(860, 60), MenuTexts.Get("LeagueNoConnection"), 40, MenuLook.Ink, bold: true);
        // Two lines of room, and smaller letters where a language needs more: the hint is never cut.
        var hint = MenuLook.Label(panel.Transform, "Hint", new Vector2(0, -100), new Vector2(860, 90), MenuTexts.Get("LeagueNoConnectionHint"), 28, MenuLook.InkDim);
        // The upper limit equals the label's normal size of 28, so short texts look unchanged and
        // longer ones shrink, down to 16 at the least.
        hint.ResizeTextForBestFit = true;
        hint.ResizeTextMinSize = 16;
        hint.ResizeTextMaxSize = 28;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}

/*
 * Creates the reward screen's object tree in code and hands each created part to the component
 * that drives it. Build must run first: it fills the given panel, leaves it inactive and returns
 * the screen component, which BuildOverlays then needs to hang the level announcement and the
 * doubling result on the canvas. The private helpers each make one piece and return its component,
 * so the callers only connect references and click handlers. Sibling order matters throughout,
 * because later children are drawn over earlier ones. Texts and amounts left empty here are
 * written later by the components that receive the labels.
 */
using Velkars.Engine.UI.Events;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>
/// Builds the post-battle reward screen of the main menu: the reward rows on the left, the regular and premium
/// totals on the right, the experience bar with its two badges along the bottom and the buttons under it; the
/// doubling result and the level announcement are pop-ups over the whole menu.
/// </summary>
public static class RoundStatsLayout
{
    public const string PanelName = "RoundStatsPanel";
    /// <summary>
    /// The list's layout leaves heights alone, so each row keeps this one. Five rows with gaps of 8
    /// take 5 × 84 + 4 × 8 = 452 of the 488 units of content height; a sixth would need 544.
    /// </summary>
    public const float RowHeight = 84;
    /// <summary>
    /// Positions are centres. The list spans x from -720 to 60, the regular column 105 to 395 and
    /// the premium column 415 to 705, so a wider list or column soon runs into its neighbour.
    /// </summary>
    public static readonly Vector2 ListPosition = new(-330, 60), ListSize = new(780, 520);
    public static readonly Vector2 RegularColumn = new(250, 60), PremiumColumn = new(560, 60), ColumnSize = new(290, 520);
    /// <summary>
    /// The bar runs from -520 to 520. The badges in Build are placed from BarWidth, 90 beyond each
    /// end; being 140 wide, they leave a gap of 20 to the bar and move with it when the width
    /// changes.
    /// </summary>
    public const float BarY = -280, BarWidth = 1040, BarHeight = 34;
    public const float ButtonsY = -400;
    /// <summary>
    /// With buttons 420 wide, the three span -680 to -260, -210 to 210 and 260 to 680, which leaves
    /// 50 between neighbours.
    /// </summary>
    public static readonly Vector2 DoublePosition = new(0, ButtonsY), ContinuePosition = new(-470, ButtonsY), PremiumPosition = new(470, ButtonsY);
    public static readonly Vector2 ButtonSize = new(420, 92);

    /// <summary>The currencies of each column, top first.</summary>
    public static readonly CurrencyType[] ColumnCurrencies =
        { CurrencyType.SOFT, CurrencyType.HARD, CurrencyType.EVENT_01, CurrencyType.EXPIRIENCE, CurrencyType.ACE_TOKEN };

    private static readonly Color Track = new(0.1f, 0.13f, 0.2f);
    private static readonly Color BaseFill = new(0.3f, 0.55f, 0.95f);
    private static readonly Color EarnedFill = new(0.35f, 0.85f, 0.45f);
    /// <summary>
    /// Partly see-through as a bar layer; Build raises the alpha to 1 where the same colour is used
    /// for the marker and the label.
    /// </summary>
    private static readonly Color PremiumFill = new(0.98f, 0.72f, 0.2f, 0.75f);

    /// <summary>The screen's panel (inactive; the switcher opens it for <see cref="UserInterfaceState.RoundStats"/>).</summary>
    public static MainMenuUiRewardCalculatorBehaviour Build(RectTransform panel)
    {
        // Switched off before anything is added, so that the screen is completely wired before it
        // first becomes active.
        panel.GameObject.SetActive(false);
        MenuLook.Backdrop(panel);   // the hangar's aircraft stays behind the screen, never between or through its columns
        MenuLook.Label(panel, "Title", new Vector2(0, 390), new Vector2(1200, 80), MenuTexts.Get("postmatch_title"), 56, MenuLook.Ink, bold: true);
        // Added before its parts exist, because the steps below fill its lists in place (the
        // currency views, the level badges) and bind buttons to its methods.
        var screen = panel.GameObject.AddComponent<MainMenuUiRewardCalculatorBehaviour>();
        screen._panel = panel;
        // The screen comes up by itself after a battle: a pop-up that also comes by itself (the daily rewards, a
        // rating request) waits until it is closed instead of replacing it.
        panel.GameObject.AddComponent<PopupsStatesHolder>().IsScreen = true;

        // The rows.
        var listFrame = MenuLook.Panel(panel, "RewardList", ListPosition, ListSize);
        var content = RectTransform.Create("Content", listFrame.Transform, Vector2.Zero, Vector2.Zero);
        // Both anchors lie on the frame's top edge and the pivot is at the top, so the content
        // hangs from there and a change of height moves its lower edge only.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.OffsetMin = new Vector2(16, 0);
        content.OffsetMax = new Vector2(-16, -16);
        // Has to follow the offsets, which by themselves give a height of -16. Setting the size
        // keeps the top edge 16 below the frame's and makes the content 520 - 32 = 488 high, so 16
        // remain free at the bottom too. The width comes to 780 - 32 = 748, the width of a row.
        content.SizeDelta = new Vector2(-32, ListSize.Y - 32);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        layout.Spacing = 8;
        screen._scrollRectTransform = content;
        // The template hangs on the frame and not on the content, so it is never one of the rows
        // that the layout group stacks.
        screen._rewardItemReference = RowTemplate(listFrame.Transform);

        // The two columns.
        var regular = Column(panel, "RegularRewards", RegularColumn, MenuTexts.Get("postmatch_regular"), false, screen._currencyViews, out var regularBox);
        var premium = Column(panel, "PremiumRewards", PremiumColumn, MenuTexts.Get("postmatch_premium"), true, screen._currencyViewsPremium, out var premiumBox);
        screen._regularRewards = regular;
        screen._premiumRewards = premium;
        var boxes = panel.GameObject.AddComponent<RoundStatsPassiveCheckboxesController>();
        boxes.regularRewardsCheckBox = regularBox;
        boxes.premiumRewardsCheckBox = premiumBox;
        boxes.regularPanelTab = regular;
        boxes.premiumPanelTab = premium;
        // Called here so that the handler is attached without waiting for Start. Start calls it
        // again, which does nothing once a tab is subscribed. The premium tab has to be assigned
        // before this line, or Subscribe returns without attaching.
        boxes.Subscribe();

        // The experience bar and its badges.
        var bar = RectTransform.Create("ExperienceBar", panel, new Vector2(0, BarY), new Vector2(BarWidth, BarHeight));
        var track = bar.GameObject.AddComponent<Image>();
        track.Sprite = MenuLook.Rounded;
        track.Type = ImageType.Sliced;
        track.Color = Track;
        track.RaycastTarget = false;
        // The three layers share the bar's full area and the order of creation decides what shows:
        // base over earned over premium. With the sliders at 0.4, 0.55 and 0.7, blue fills up to
        // 40%, green shows from 40% to 55% and gold from 55% to 70%. Creating the longest layer
        // last would hide the other two.
        screen._premiumSlider = Layer(bar, "PremiumLayer", PremiumFill);
        screen._expirincesEarnedSlider = Layer(bar, "EarnedLayer", EarnedFill);
        screen._expiriencesSlider = Layer(bar, "BaseLayer", BaseFill);
        screen.earnedExpPointer = Pointer(screen._expirincesEarnedSlider, EarnedFill);
        screen.premiumExpPointer = Pointer(screen._premiumSlider, PremiumFill.WithAlpha(1f));
        screen.premiumLabelTextForSlider = MenuLook.Label(bar, "PremiumLabel", new Vector2(0, 44), new Vector2(300, 40),
            MenuTexts.Get("postmatch_premium"), 26, PremiumFill.WithAlpha(1f), bold: true);
        MenuLook.Label(bar, "Caption", new Vector2(0, -44), new Vector2(600, 40), MenuTexts.Get("EXPERIENCE"), 26, MenuLook.InkDim);
        // Centred at 520 - 200 = 320 and 400 wide, the box ends at 520, so the right-aligned
        // figures finish flush with the end of the bar.
        screen._experienceFigures = MenuLook.Label(bar, "Figures", new Vector2(BarWidth / 2 - 200, -44), new Vector2(400, 40), "", 26, MenuLook.Ink,
            TextAnchor.MiddleRight, bold: true);
        // The left badge goes in first: index 0 of the list is the badge at the bar's start, index
        // 1 the one at its end.
        screen._LevelWidgets.Add(Badge(panel, "LevelFrom", new Vector2(-BarWidth / 2 - 90, BarY)));
        screen._LevelWidgets.Add(Badge(panel, "LevelTo", new Vector2(BarWidth / 2 + 90, BarY)));
        screen._levelReacHSound = MenuSounds.Accept;

        // The buttons.
        var close = MenuLook.Button(panel, "ContinueButton", MenuTexts.Get("postmatch_continue"), ContinuePosition, ButtonSize, MenuButtonStyle.Quiet, 34, "Esc");
        close.OnClick.AddListener(screen.Close);
        close.IsDefault = true;   // Return leaves the screen too
        // No click handler is attached here. BuildOverlays looks this button up by its object name
        // and passes it to the doubling window, so the name has to stay the same in both places.
        MenuLook.Button(panel, "DoubleButton", MenuTexts.Get("postmatch_double"), DoublePosition, ButtonSize, MenuButtonStyle.Primary, 34);
        var buyPremium = MenuLook.Button(panel, "BuyPremiumButton", MenuTexts.Get("postmatch_buy_premium"), PremiumPosition, ButtonSize, MenuButtonStyle.Secondary, 34);
        buyPremium.OnClick.AddListener(screen.GotoPremiumMenu);
        screen._buyPremiumButton = buyPremium.GameObject;

        // The premium look of the rows.
        var icons = panel.GameObject.AddComponent<RewardsIconReplacer>();
        icons.uiRewardCalcBehaviour = screen;
        icons.premiumMedalSprite = SpriteIcons.Make("premium_medal", SpriteIcons.Shape.Star, MenuLook.Accent, withLabel: false);
        // Pairs each base icon name with its premium sprite, for example "reward_kill" with the
        // sprite made for "reward_kill_premium". A reward whose icon is to change as well needs
        // its base name in this list.
        foreach (string name in new[] { "reward_kill", "reward_place", "reward_final", "reward_win" })
            icons.iconsToReplaceContainerCollection.Add(new IconToReplaceContainer { BaseName = name, SpriteToReplace = SpriteIcons.Make(name + "_premium") });
        icons.Subscribe();

        // Comes last so that the click catcher and the tooltip window lie over everything else on
        // the panel.
        ToolTips(panel);
        return screen;
    }

    /// <summary>
    /// The screen's pop-ups over the whole menu (built after the header so that they cover it): the level
    /// announcement and the doubling with its result, which stays up after the screen has closed.
    /// </summary>
    public static MainMenuUiDoubleAwardWindow BuildOverlays(Transform canvas, MainMenuUiRewardCalculatorBehaviour screen)
    {
        // Made before the doubling result, which therefore covers the announcement if both are up.
        screen._itemReachWindow = ReachWindow(canvas);
        var doubling = DoubleResult(canvas, screen);
        // The lookup goes by the name given in Build. If no such button is found, the window is
        // still returned, with its button list left as it was.
        if (screen.Transform.Find("DoubleButton")?.GameObject.GetComponent<Button>() is { } doubleButton)
            doubling._doubleButtons = new[] { doubleButton };
        return doubling;
    }

    /// <summary>
    /// Builds the inactive pattern of a reward row and returns its item component with the icon,
    /// medal, name and count connected. The texts are empty and no icon is set; whoever uses the
    /// pattern has to supply them.
    /// </summary>
    private static MainMenuUiRewardItem RowTemplate(Transform parent)
    {
        var row = MenuLook.Panel(parent, "RewardRow", Vector2.Zero, new Vector2(ListSize.X - 32, RowHeight), new Color(0.12f, 0.17f, 0.27f, 0.95f));
        row.GameObject.SetActive(false);
        var icon = ScreenParts.Child<Image>(row.Transform, "Icon", new Vector2(-ListSize.X / 2 + 70, 0), new Vector2(64, 64));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Sits on the icon's lower right corner, and is created after the icon so that it is drawn
        // over it. It starts disabled, so a row shows no medal unless one is switched on.
        var medal = ScreenParts.Child<Image>(row.Transform, "Medal", new Vector2(-ListSize.X / 2 + 100, -22), new Vector2(32, 32));
        medal.RaycastTarget = false;
        medal.Enabled = false;
        var name = MenuLook.Label(row.Transform, "Name", new Vector2(30, 0), new Vector2(ListSize.X - 280, 60), "", 34, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        var count = MenuLook.Label(row.Transform, "Count", new Vector2(ListSize.X / 2 - 90, 0), new Vector2(120, 60), "", 36, MenuLook.Accent, TextAnchor.MiddleRight, bold: true);
        // The whole row acts as the button, with the row's own panel as its graphic. The icon and
        // the medal are no raycast targets, so they do not take the pointer away from it.
        var button = row.GameObject.AddComponent<Button>();
        button.TargetGraphic = row;
        MenuLook.Style(button, MenuButtonStyle.Quiet);
        var item = row.GameObject.AddComponent<MainMenuUiRewardItem>();
        item._icon = icon;
        item._name = name;
        item._count = count;
        item.medalImage = medal;
        row.GameObject.AddComponent<RewardItemToolTipShower>();
        return item;
    }

    /// <summary>The name of a column's currency, as its amount's caption.</summary>
    public static string CurrencyCaption(CurrencyType type) => MenuTexts.Get(type switch
    {
        CurrencyType.SOFT => "Credits",
        CurrencyType.HARD => "Golds",
        CurrencyType.EVENT_01 => "EventTokens",
        CurrencyType.ACE_TOKEN => "AceTokens",
        _ => "Experience",
    }).Trim();

    /// <summary>
    /// Builds one totals column, with the premium flag choosing only the tint and the caption
    /// colour. One view per currency is appended to the given list in the order of
    /// ColumnCurrencies, so with an empty list at the start the view at index i shows
    /// ColumnCurrencies[i]. The list is changed in place and must not be null.
    /// </summary>
    private static PanelTab Column(RectTransform parent, string name, Vector2 position, string caption, bool premium,
        List<CurrencyUiView> views, out PassiveCheckBox checkBox)
    {
        var frame = MenuLook.Panel(parent, name, position, ColumnSize, premium ? new Color(0.16f, 0.12f, 0.05f, 0.94f) : null);
        // The group sits on the frame, so one alpha value covers the column with all its contents.
        // The PanelTab made at the end receives it.
        var group = frame.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        MenuLook.Label(frame.Transform, "Caption", new Vector2(0, ColumnSize.Y / 2 - 40), new Vector2(ColumnSize.X - 20, 50), caption, 28,
            premium ? MenuLook.Accent : MenuLook.Ink, bold: true);

        // The "you get" line: a check mark and its label.
        var boxRoot = RectTransform.Create("CheckBox", frame.Transform, new Vector2(0, ColumnSize.Y / 2 - 88), new Vector2(ColumnSize.X - 20, 40));
        // The line is 270 wide, so the mark is centred at -115 and ends at -99; the label starts
        // at -85, 14 to the right of it.
        var mark = ScreenParts.Child<Image>(boxRoot, "Check", new Vector2(-(ColumnSize.X - 20) / 2 + 20, 0), new Vector2(32, 32));
        mark.Sprite = SpriteIcons.Make("done", SpriteIcons.Shape.Success, null, withLabel: false);
        mark.RaycastTarget = false;
        // Empty for now: OnPremiumTabStateChanged of the check box controller writes the wording
        // when the premium tab reports its state.
        var label = MenuLook.Label(boxRoot, "Label", new Vector2(20, 0), new Vector2(ColumnSize.X - 80, 40), "", 24, MenuLook.InkDim, TextAnchor.MiddleLeft);
        var box = boxRoot.GameObject.AddComponent<PassiveCheckBox>();
        box.checkedIco = mark;
        box.labelText = label;
        box.childsContainer.Add(mark.GameObject);
        box.childsContainer.Add(label.GameObject);
        checkBox = box;

        // The currency rows stack from the top; a hidden row leaves no gap.
        float rowsHeight = ColumnSize.Y - 130;
        var rows = RectTransform.Create("Rows", frame.Transform, new Vector2(0, -130 / 2f - 8), new Vector2(ColumnSize.X - 30, rowsHeight));
        var stack = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        // The group only positions the lines and neither stretches nor resizes them, so each keeps
        // the size given to it below.
        stack.ChildForceExpandHeight = false;
        stack.ChildControlHeight = false;
        stack.ChildForceExpandWidth = false;
        stack.ChildControlWidth = false;
        stack.ChildAlignment = TextAnchor.UpperCenter;
        stack.Spacing = 10;
        for (int i = 0; i < ColumnCurrencies.Length; i++)
        {
            CurrencyType type = ColumnCurrencies[i];
            var line = RectTransform.Create(type + "Row", rows, Vector2.Zero, new Vector2(ColumnSize.X - 30, 66));
            var icon = ScreenParts.Child<Image>(line, "Icon", new Vector2(-(ColumnSize.X - 30) / 2 + 34, 0), new Vector2(52, 52));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // Falls back to a generated sprite when the holder, its entry for this currency or the
            // entry's icon is null. The fallback name is "star_xp" for experience and otherwise
            // the lower-case type name after "coin_", such as "coin_event_01".
            icon.Sprite = RareColorHolder.Instance?.GetCurrencyHolderByType(type)?.SmallIcon
                          ?? SpriteIcons.Make(type == CurrencyType.EXPIRIENCE ? "star_xp" : "coin_" + type.ToString().ToLowerInvariant());
            var value = MenuLook.Label(line, "Value", new Vector2(24, 8), new Vector2(ColumnSize.X - 110, 48), "0", 36, MenuLook.Ink, TextAnchor.MiddleRight, bold: true);
            // What the amount is, under it: two stars (event tokens, experience) are told apart by colour alone.
            MenuLook.Label(line, "Caption", new Vector2(24, -22), new Vector2(ColumnSize.X - 110, 24), CurrencyCaption(type), 18, MenuLook.InkDim,
                TextAnchor.MiddleRight).RaycastTarget = false;
            // The view counts towards the value written to it, not the wallet's balance.
            var holder = RectTransform.Create("View", line, Vector2.Zero, Vector2.Zero);
            // Kept inactive while the view is added and configured, so that it first becomes
            // active with its type, label and flags already set.
            holder.GameObject.SetActive(false);
            var view = holder.GameObject.AddComponent<CurrencyUiView>();
            view.Type = type;
            view.Value = value;
            view.AutoGetValueFromProfile = false;
            view.isGetSpriteIconFromCurrencyBehavior = false;
            holder.GameObject.SetActive(true);
            views.Add(view);
        }
        var tab = frame.GameObject.AddComponent<PanelTab>();
        tab.canvasGroup = group;
        tab.basicAlpha = 1f;
        return tab;
    }

    /// <summary>
    /// Makes one fill layer of the experience bar: a slider that the player cannot move, used as a
    /// progress display. Its value is a share of the bar from 0 to 1, so callers have to convert
    /// experience points to that range first.
    /// </summary>
    private static Slider Layer(RectTransform bar, string name, Color color)
    {
        var root = RectTransform.Create(name, bar, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        var area = RectTransform.Create("Fill Area", root, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(area);
        var fill = ScreenParts.Child<Image>(area, "Fill", Vector2.Zero, Vector2.Zero);
        fill.Sprite = MenuLook.Rounded;
        fill.Type = ImageType.Sliced;
        fill.Color = color;
        fill.RaycastTarget = false;
        // No size beyond the anchors that the slider moves, so the fill's width is exactly its
        // share: at 0.5 it covers 520 of the 1040 units.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 0;
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A small marker at the end of a layer's fill.</summary>
    private static Image Pointer(Slider layer, Color color)
    {
        // A child of the fill, anchored to the middle of its right edge, so it follows the
        // slider's value without code of its own. The layer must already have its FillRect, as
        // those from Layer do. At 34 + 18 = 52 high, the marker stands out 9 above and 9 below the
        // bar.
        var pointer = ScreenParts.Child<Image>(layer.FillRect!, "Pointer", Vector2.Zero, new Vector2(10, BarHeight + 18));
        pointer.RectTransform.AnchorMin = new Vector2(1, 0.5f);
        pointer.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        pointer.Sprite = MenuLook.Rounded;
        pointer.Type = ImageType.Sliced;
        pointer.Color = color;
        pointer.RaycastTarget = false;
        pointer.GameObject.SetActive(false);
        return pointer;
    }

    /// <summary>
    /// Makes a square level badge with the rank picture above the number. Both are empty until the
    /// returned widget is given a level.
    /// </summary>
    private static MainMenuUiRewardLevelWidget Badge(RectTransform parent, string name, Vector2 position)
    {
        var frame = MenuLook.Panel(parent, name, position, new Vector2(140, 140), new Color(0.12f, 0.17f, 0.27f, 0.95f));
        var icon = ScreenParts.Child<Image>(frame.Transform, "Rank", new Vector2(0, 14), new Vector2(84, 84));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = MenuLook.Label(frame.Transform, "Level", new Vector2(0, -46), new Vector2(130, 44), "", 34, MenuLook.Ink, bold: true);
        var badge = frame.GameObject.AddComponent<MainMenuUiRewardLevelWidget>();
        badge._levelImage = icon;
        badge._levelText = text;
        return badge;
    }

    /// <summary>
    /// Builds the panel's tooltip: a window over a click catcher that fills the panel, and a
    /// manager that owns both. The catcher is created first so that it lies under the window, and a
    /// click on it hides the tooltip.
    /// </summary>
    private static void ToolTips(RectTransform panel)
    {
        var hiderImage = ScreenParts.Child<Image>(panel, "ToolTipHider", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(hiderImage.RectTransform);
        // Practically invisible, yet still a graphic over the whole panel that can receive the
        // click.
        hiderImage.Color = new Color(0, 0, 0, 0.01f);
        var hider = hiderImage.GameObject.AddComponent<Button>();
        hider.TargetGraphic = hiderImage;
        var window = MenuLook.Panel(panel, "ToolTip", Vector2.Zero, new Vector2(360, 250), new Color(0.05f, 0.08f, 0.13f, 0.98f));
        // The window's background lets the pointer through to the catcher beneath, so a click on
        // it closes the tooltip as well.
        window.RaycastTarget = false;
        var title = MenuLook.Label(window.Transform, "Title", new Vector2(0, 90), new Vector2(340, 50), "", 28, MenuLook.Accent, bold: true);
        var items = RectTransform.Create("Items", window.Transform, new Vector2(0, -30), new Vector2(320, 170));
        var itemsLayout = items.GameObject.AddComponent<VerticalLayoutGroup>();
        itemsLayout.ChildForceExpandHeight = false;
        itemsLayout.ChildControlHeight = false;
        itemsLayout.Spacing = 4;
        // The line template is kept beside the items container and not in it, so it takes no place
        // in the layout. Three lines of 48 with gaps of 4 need 152 of the container's 170; a
        // fourth would need 204.
        var itemRoot = RectTransform.Create("ToolTipItem", window.Transform, Vector2.Zero, new Vector2(320, 48));
        itemRoot.GameObject.SetActive(false);
        var itemIcon = ScreenParts.Child<Image>(itemRoot, "Icon", new Vector2(-130, 0), new Vector2(40, 40));
        itemIcon.PreserveAspect = true;
        itemIcon.RaycastTarget = false;
        var itemText = MenuLook.Label(itemRoot, "Text", new Vector2(30, 0), new Vector2(260, 44), "", 30, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        var template = itemRoot.GameObject.AddComponent<ToolTipItem>();
        template.icoImg = itemIcon;
        template.infoText = itemText;
        var holder = RectTransform.Create("ToolTips", panel, Vector2.Zero, Vector2.Zero);
        // The manager's object is separate from the window and the catcher, which are hidden
        // between uses, and it is switched on only after all references and the click handler are
        // set.
        holder.GameObject.SetActive(false);
        var toolTipWindow = window.GameObject.AddComponent<ToolTipWindow>();
        toolTipWindow.toolWindowRect = window.RectTransform;
        toolTipWindow.labelText = title;
        toolTipWindow.itemsParent = items;
        toolTipWindow.toolTipItemTemplate = template;
        var manager = holder.GameObject.AddComponent<ToolTipManager>();
        manager.toolTipWindow = toolTipWindow;
        manager.toolTipButtonHider = hider;
        hider.OnClick.AddListener(manager.HideToolTip);
        holder.GameObject.SetActive(true);
        window.GameObject.SetActive(false);
        hiderImage.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the level announcement and returns the component that fills in its title, description
    /// and icon. Nothing in it is a button.
    /// </summary>
    private static MainMenuUiRewardItemReachWindow ReachWindow(Transform parent)
    {
        var window = MenuLook.Panel(parent, "LevelReachWindow", new Vector2(0, 250), new Vector2(620, 200), new Color(0.1f, 0.08f, 0.03f, 0.97f));
        // The background does not catch the pointer, so the announcement's panel does not block
        // the menu under it.
        window.RaycastTarget = false;
        var icon = ScreenParts.Child<Image>(window.Transform, "Icon", new Vector2(-220, 0), new Vector2(130, 130));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var title = MenuLook.Label(window.Transform, "Title", new Vector2(70, 36), new Vector2(440, 60), "", 44, MenuLook.Accent, bold: true);
        var description = MenuLook.Label(window.Transform, "Description", new Vector2(70, -34), new Vector2(440, 60), "", 40, MenuLook.Ink, bold: true);
        window.GameObject.SetActive(false);
        // The component stays on an always active holder: the window itself is hidden between messages.
        var holder = RectTransform.Create("LevelReach", parent, Vector2.Zero, Vector2.Zero);
        var reach = holder.GameObject.AddComponent<MainMenuUiRewardItemReachWindow>();
        reach._windowRectTransform = window.RectTransform;
        reach._titleText = title;
        reach._descriptionText = description;
        reach._icon = icon;
        reach._unlockAudioClip = MenuSounds.Show;
        return reach;
    }

    /// <summary>
    /// Builds the doubling result: a dimmed backdrop holding the window, and the component that
    /// shows it. That component sits on an object of its own on the canvas, so neither hiding the
    /// backdrop nor closing the reward screen switches it off.
    /// </summary>
    private static MainMenuUiDoubleAwardWindow DoubleResult(Transform parent, MainMenuUiRewardCalculatorBehaviour screen)
    {
        var dim = ScreenParts.Backdrop(parent, "DoubleRewardResult", new Color(0, 0, 0, 0.55f));
        var root = dim.RectTransform;
        var window = MenuLook.Panel(root, "Window", Vector2.Zero, new Vector2(700, 460));
        MenuLook.Label(window.Transform, "Caption", new Vector2(0, 160), new Vector2(660, 60), MenuTexts.Get("postmatch_doubled"), 44, MenuLook.Accent, bold: true);
        var coin = ScreenParts.Child<Image>(window.Transform, "Coin", new Vector2(-150, 20), new Vector2(120, 120));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        coin.Sprite = RareColorHolder.Instance?.GetCurrencyHolderByType(CurrencyType.SOFT)?.SmallIcon;
        var amount = MenuLook.Label(window.Transform, "Amount", new Vector2(80, 20), new Vector2(300, 110), "", 84, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        MenuLook.Label(window.Transform, "YouGet", new Vector2(0, -70), new Vector2(660, 50), MenuTexts.Get("postmatch_youGet"), 30, MenuLook.InkDim);
        var ok = MenuLook.Button(window.Transform, "CloseButton", MenuTexts.Get("postmatch_continue"), new Vector2(0, -160), new Vector2(340, 86), MenuButtonStyle.Primary, 34, "Enter");
        // Unlike the holder on the reward panel in Build, this one is not marked as a screen.
        root.GameObject.AddComponent<PopupsStatesHolder>();
        root.GameObject.SetActive(false);
        var holder = RectTransform.Create("DoubleAward", parent, Vector2.Zero, Vector2.Zero);
        var doubling = holder.GameObject.AddComponent<MainMenuUiDoubleAwardWindow>();
        doubling._menuUiRewardCalculatorBehaviour = screen;
        doubling._doubleRewardCalculationText = amount;
        doubling._doubleRewardRectTransform = root;
        // The button and the cancel key below share one handler, so anything that has to happen on
        // closing belongs in OnClickClose.
        ok.OnClick.AddListener(doubling.OnClickClose);
        ok.IsDefault = true;   // Return presses it while the result is up
        // The result takes the keys while it is up: Return and Escape close it and reach nothing under it.
        root.GameObject.AddComponent<ModalScope>().Cancelled = doubling.OnClickClose;
        return doubling;
    }
}

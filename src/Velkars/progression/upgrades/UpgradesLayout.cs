/*
 * Assembles the upgrade screens in code from panels, labels and buttons, and stores the parts in
 * the fields of the components that drive them. Build is the entry point for the hub's screens: it
 * makes the two dialogs and the finished popup, then puts them into the controllers that
 * UpgradesController supplies. BuildHubButton stands apart and is called with its own parent and
 * click action. Screen, PriceButton and Side are the pieces the dialogs share. Where a component
 * needs other parts, its object is switched off first, wired, and then switched on here or left
 * for its user to show. Positions are offsets from the parent's centre, so resizing one part
 * usually means rechecking its neighbours.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.UI;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>
/// Builds the upgrade screens into a menu scene and hands them to the run's upgrade controller: the upgrade
/// dialog, the compare dialog and the finished popup over the hub, and the hub's upgrade button.
/// </summary>
public static class UpgradesLayout
{
    /// <summary>
    /// These become the names of the root objects under the canvas, so a lookup by name has to use
    /// the same constants.
    /// </summary>
    public const string DialogName = "UpgradesDialog";
    public const string CompareDialogName = "UpgradesCompareDialog";
    public const string FinishedPopupName = "UpgradeFinishedPopup";
    public static readonly Vector2 DialogSize = new(1120, 700);
    /// <summary>The dialog's bottom row of buttons, from the dialog's centre.</summary>
    public const float ButtonsY = -700 / 2 + 80;
    /// <summary>
    /// The two speed-up buttons form a centred pair: 460 wide at -200 covers -430 to 30, and 360
    /// wide at 250 covers 70 to 430, which leaves a gap of 40.
    /// </summary>
    public const float SpeedUpButtonX = -200;
    public const float AdvertButtonX = 250;
    /// <summary>
    /// Both the height of one row and the distance between rows, because the list adds no spacing
    /// of its own.
    /// </summary>
    public const float RowStep = 96;
    public static readonly Color Shade = new(0, 0, 0, 0.55f);
    /// <summary>
    /// Better colours the bonus text and the positive glow of a row, Worse the negative glow.
    /// </summary>
    public static readonly Color Better = new(0.35f, 0.95f, 0.45f);
    public static readonly Color Worse = new(1f, 0.4f, 0.3f);

    /// <summary>Makes the three screens under <paramref name="canvas"/> (hidden) and gives them to the controller.</summary>
    public static UpgradesController Build(Transform canvas)
    {
        // Ensure comes first because the two sub-controllers that receive the views are read from
        // its result. If either is null, its screens are still built under the canvas but are not
        // attached to it.
        UpgradesController controller = UpgradesController.Ensure();
        UpgradesDialogView dialog = BuildDialog(canvas);
        UpgradesCompareDialogView compare = BuildCompareDialog(canvas);
        UpgradeFinishedDialog popup = BuildFinishedPopup(canvas);
        if (controller.DialogController is { } dialogs)
        {
            // HideDialog runs before the new view is assigned, so it acts on whatever view the
            // controller held until now and not on the fresh one, which is hidden already.
            dialogs.HideDialog();
            dialogs._dialog = dialog;
            dialogs._finishedPopup = popup;
        }
        if (controller.CompareDialogController is { } compares)
        {
            // Same order as above: hide through the old reference, then replace it.
            compares.HideDialog();
            compares._dialog = compare;
        }
        return controller;
    }

    /// <summary>
    /// Common base of the two dialogs: a root stretched over the canvas, hidden, with a shading
    /// image as its first child. Callers add their panel afterwards, so it lies in front of the
    /// veil.
    /// </summary>
    private static RectTransform Screen(Transform canvas, string name)
    {
        var root = RectTransform.Create(name, canvas, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        // Pulls the top edge down by the header's height, so the menu header stays uncovered and
        // the veil does not block it.
        root.OffsetMax = new Vector2(0, -MenuLook.HeaderHeight);
        // Switched off before the callers add their components, so a view is fully wired by the
        // time the screen is first shown.
        root.GameObject.SetActive(false);
        // A dark veil that takes the clicks meant for the hangar behind.
        var veil = ScreenParts.Child<Image>(root, "Veil", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(veil.RectTransform);
        veil.Color = Shade;
        return root;
    }

    /// <summary>
    /// Makes a button with a title on the left and a currency icon and cost on the right, tied
    /// together by a ButtonWithCurrency. Title and cost are placeholders here ("" and "0") until
    /// that component is given its values.
    /// </summary>
    private static ButtonWithCurrency PriceButton(Transform parent, string name, Vector2 at, Vector2 size, MenuButtonStyle style, Action click)
    {
        Button button = MenuLook.Button(parent, name, "", at, size, style, 34);
        button.OnClick.AddListener(() => click());
        var text = button.Transform.Find("Text")!.GetComponent<Text>()!;
        // Keeps the title clear of the icon. On a button 460 wide the right inset is 174.8, so the
        // title ends 285.2 from the left edge; the icon, 46 wide and centred at 80 from the
        // middle, begins at 287.
        text.RectTransform.OffsetMax = new Vector2(-size.X * 0.38f, 0);
        text.RectTransform.OffsetMin = new Vector2(22, 0);
        MenuLook.FitOnOneLine(text, 20);   // clear of the rounded edge and on one line: a longer word is drawn smaller
        var price = button.GameObject.AddComponent<ButtonWithCurrency>();
        price._title = text;
        var icon = ScreenParts.Child<Image>(button.Transform, "CurrencyIcon", new Vector2(size.X / 2 - 150, 0), new Vector2(46, 46));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        price._currencyIcon = icon;
        price._cost = MenuLook.Label(button.Transform, "Cost", new Vector2(size.X / 2 - 70, 0), new Vector2(110, 60), "0", 34,
            MenuLook.Colors(style).Label, TextAnchor.MiddleLeft, bold: true);
        // With no RareColorHolder instance, or no holder for the currency, the icon stays null and
        // the button is built all the same. The lookup happens once, at build time.
        price._softIcon = RareColorHolder.Instance?.GetCurrencyHolderByType(CurrencyType.SOFT)?.SmallIcon;
        price._hardIcon = RareColorHolder.Instance?.GetCurrencyHolderByType(CurrencyType.HARD)?.SmallIcon;
        return price;
    }

    /// <summary>
    /// Builds the main dialog: picture on the left, characteristic rows on the right, timer below
    /// them and the action buttons at the bottom. The view component is added early because the
    /// buttons take its methods as their handlers.
    /// </summary>
    public static UpgradesDialogView BuildDialog(Transform canvas)
    {
        RectTransform root = Screen(canvas, DialogName);
        var view = root.GameObject.AddComponent<UpgradesDialogView>();
        // While open the dialog holds the keys: Return no longer reaches the hub under it (it pressed PLAY).
        root.GameObject.AddComponent<ModalScope>();
        var panel = MenuLook.Panel(root, "Panel", Vector2.Zero, DialogSize);
        Transform p = panel.Transform;

        // The header is 920 wide, so it ends at 460 from the centre. The close button, 76 wide and
        // centred at 500, begins at 462; widening either makes them overlap.
        var header = RectTransform.Create("Header", p, new Vector2(0, DialogSize.Y / 2 - 60), new Vector2(DialogSize.X - 200, 70)).GameObject
            .AddComponent<UpgradesStateHeader>();
        header._caption = MenuLook.Label(header.Transform, "Caption", Vector2.Zero, new Vector2(DialogSize.X - 200, 70), "", 40, MenuLook.Ink, bold: true);
        view._header = header;
        view._closeBtn = MenuLook.Button(p, "CloseButton", "X", new Vector2(DialogSize.X / 2 - 60, DialogSize.Y / 2 - 60), new Vector2(76, 76),
            MenuButtonStyle.Quiet, 40, null);
        view._closeBtn.OnClick.AddListener(view.OnHidePressed);

        // The frame is centred at -360 and ends at -210, just short of the rows, which begin at
        // -200.
        var frame = MenuLook.Panel(p, "ItemFrame", new Vector2(-DialogSize.X / 2 + 200, 40), new Vector2(300, 300), new Color(0.12f, 0.17f, 0.27f, 0.95f));
        view._itemImg = ScreenParts.Child<Image>(frame.Transform, "Icon", Vector2.Zero, new Vector2(260, 260));
        view._itemImg.PreserveAspect = true;
        view._itemImg.RaycastTarget = false;
        // The item's flag and name under its picture, the frame in the colour of its price type.
        var changer = frame.GameObject.AddComponent<UpgradeItemChanger>();
        changer.dialogView = view;
        changer.flagImg = ScreenParts.Child<Image>(frame.Transform, "Flag", new Vector2(-112, 124), new Vector2(48, 32));
        changer.flagImg.PreserveAspect = true;
        changer.flagImg.RaycastTarget = false;
        changer.planeName = MenuLook.Label(p, "ItemName", new Vector2(-DialogSize.X / 2 + 200, -140), new Vector2(340, 44), "", 28, MenuLook.Ink,
            TextAnchor.MiddleCenter, bold: true);
        // "Edge" is a child that the panel helper creates; the lookup relies on that name. The
        // edge and the item name both go into colorHolders, so they can be tinted together.
        var edge = frame.Transform.Find("Edge")!.GameObject;
        changer.colorHolders.Add(edge.AddComponent<ImageColorHolder>());
        changer.colorHolders.Add(changer.planeName.GameObject.AddComponent<TextColorHolder>());
        // Sits on the root so that it follows the whole screen: enabling the dialog calls
        // ChageColor(false) on the backdrop, disabling it calls ChageColor(true).
        root.GameObject.AddComponent<UpgradeMenuPlugActivator>();

        // Room for four rows: 4 * 96 = 384. The layout group neither stretches nor sets row
        // heights, so a row keeps the RowStep height it is created with; a fifth would run past
        // the container.
        var rows = RectTransform.Create("Rows", p, new Vector2(150, 30), new Vector2(700, 4 * RowStep));
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 0;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        view._parameteresContainer = rows;
        // The Row method itself is stored as the template, not a finished row, so no rows exist
        // until it is called with a container.
        view._parameterSliderTemplate = Row;

        // The running upgrade's time and bar, under the rows.
        var timerRow = RectTransform.Create("Timer", p, new Vector2(150, -190), new Vector2(700, 70));
        Slider bar = UIFactory.CreateSlider(timerRow, "Bar", new Vector2(-110, 0), new Vector2(460, 26));
        bar.Interactable = false;
        // The bar works on a scale of 0 to 1; UpgradesTimer writes 1 to it when no upgrade is
        // running.
        bar.MaxValue = 1;
        bar.Transform.Find("Background")!.GameObject.GetComponent<Image>()!.Color = new Color(0.12f, 0.16f, 0.24f);
        bar.FillRect!.GameObject.GetComponent<Image>()!.Color = MenuLook.Accent;
        bar.HandleRect!.GameObject.SetActive(false);
        var time = MenuLook.Label(timerRow, "Time", new Vector2(250, 0), new Vector2(220, 60), "", 36, MenuLook.Ink, TextAnchor.MiddleRight, bold: true);
        // The row is off while the timer is added, because UpgradesTimer.OnEnable calls
        // InitializeTimer at once, and that uses both _upgradeTime and timerSlider.
        timerRow.GameObject.SetActive(false);
        var timer = timerRow.GameObject.AddComponent<UpgradesTimer>();
        timer._upgradeTime = time;
        // The bar is switched off in the same way until SliderByTimer has its provider and its
        // slider. The two refer to each other: the bar reads the timer's times, and the timer
        // shows or hides the bar.
        bar.GameObject.SetActive(false);
        var byTimer = bar.GameObject.AddComponent<SliderByTimer>();
        byTimer.timerProvider = timer;
        byTimer.slider = bar;
        bar.GameObject.SetActive(true);
        timer.timerSlider = byTimer;
        // This restores the row's own flag, but the screen's root is still hidden, so the timer
        // starts when the dialog is opened.
        timerRow.GameObject.SetActive(true);
        view._timer = timer;

        const float buttonsY = ButtonsY;
        // The four buttons share one line, and the centred ones (-230 to 230) cover the same space
        // as the speed-up pair. Showing a centred button together with the pair would make them
        // overlap.
        view._upgradeBtn = PriceButton(p, "UpgradeButton", new Vector2(0, buttonsY), new Vector2(460, 100), MenuButtonStyle.Primary, view.OnUpgradePressed);
        view._forceBtn = PriceButton(p, "SpeedUpButton", new Vector2(SpeedUpButtonX, buttonsY), new Vector2(460, 100), MenuButtonStyle.Primary, view.OnForcePressed);
        Button ads = MenuLook.Button(p, "SpeedUpByAdsButton", "", new Vector2(AdvertButtonX, buttonsY), new Vector2(360, 100), MenuButtonStyle.Secondary, 34);
        ads.OnClick.AddListener(view.OnForceByAdsPressed);
        var adsText = ads.Transform.Find("Text")!.GetComponent<Text>()!;
        // Moves the start of the button's own text 150 to the right, leaving the left part to the
        // separate caption. The view receives the own text, while the caption keeps the wording
        // set here.
        adsText.RectTransform.OffsetMin = new Vector2(150, 0);
        MenuLook.Label(ads.Transform, "Caption", new Vector2(-90, 0), new Vector2(170, 60), MenuTexts.Get("watch_ad"), 30,
            MenuLook.Colors(MenuButtonStyle.Secondary).Label, bold: true);
        view._forceByAdsBtn = ads.GameObject;
        view._forceByAdsBtnText = adsText;
        Button complete = MenuLook.Button(p, "CompleteButton", MenuTexts.Upper("complete"), new Vector2(0, buttonsY),
            new Vector2(460, 100), MenuButtonStyle.Primary, 38);
        complete.OnClick.AddListener(view.OnCompletePressed);
        complete.IsDefault = true;   // Return collects a finished upgrade (nothing is paid by a key)
        view._completeBtn = complete.GameObject;
        // The dialog starts with no action button visible; one appears when its object is
        // activated through the view's references.
        foreach (GameObject b in new[] { view._upgradeBtn.GameObject, view._forceBtn.GameObject, ads.GameObject, complete.GameObject })
            b.SetActive(false);
        return view;
    }

    /// <summary>One characteristic row: icon, name, bar with the value and the next level's bonus.</summary>
    public static BonusSlider Row(Transform container)
    {
        var row = RectTransform.Create("Row", container, Vector2.Zero, new Vector2(700, RowStep));
        // The row is returned still hidden, so the caller has to activate it after filling it in.
        row.GameObject.SetActive(false);
        var icon = ScreenParts.Child<Image>(row, "Icon", new Vector2(-320, 0), new Vector2(52, 52));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Color = MenuLook.Accent;
        var caption = MenuLook.Label(row, "Caption", new Vector2(-110, 22), new Vector2(360, 40), "", 28, MenuLook.InkDim, TextAnchor.MiddleLeft);
        Slider slider = UIFactory.CreateSlider(row, "Bar", new Vector2(0, -20), new Vector2(580, 22));
        slider.Interactable = false;
        slider.Transform.Find("Background")!.GameObject.GetComponent<Image>()!.Color = new Color(0.12f, 0.16f, 0.24f);
        slider.FillRect!.GameObject.GetComponent<Image>()!.Color = new Color(0.35f, 0.6f, 0.95f);
        slider.HandleRect!.GameObject.SetActive(false);
        // Replaces the position given at creation and shifts the bar 30 to the right. At 580 wide
        // it now runs from -260 to 320, between the icon, which ends at -294, and the glow, which
        // begins at 332.
        slider.Transform.LocalPosition = new Vector3(30, -20, 0);
        var value = MenuLook.Label(row, "Value", new Vector2(145, 22), new Vector2(180, 40), "", 30, MenuLook.Ink, TextAnchor.MiddleRight, bold: true);
        // The value is right-aligned up to 235 and the bonus left-aligned from 245, so the two
        // read as a pair whatever their lengths.
        var bonus = MenuLook.Label(row, "Bonus", new Vector2(305, 22), new Vector2(120, 40), "", 30, Better, TextAnchor.MiddleLeft, bold: true);
        var glow = ScreenParts.Child<Image>(row, "Glow", new Vector2(340, -20), new Vector2(16, 16));
        glow.Sprite = MenuLook.Rounded;
        glow.RaycastTarget = false;
        var bar = row.GameObject.AddComponent<BonusSlider>();
        bar._slider = slider;
        bar._valueText = value;
        // In BonusSlider, name is the caption's text component and not the name of the object.
        bar.name = caption;
        bar._bonus = bonus;
        bar._icon = icon;
        bar.bonusGlowImg = glow;
        bar._defaultColor = MenuLook.Ink;
        bar.glowPositiveColor = Better;
        bar.glowNegativeColor = Worse;
        glow.GameObject.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Builds the dialog that sets the item being upgraded (left, x = -270) beside the selected one
    /// (right, x = 270), with a button under each.
    /// </summary>
    public static UpgradesCompareDialogView BuildCompareDialog(Transform canvas)
    {
        RectTransform root = Screen(canvas, CompareDialogName);
        var view = root.GameObject.AddComponent<UpgradesCompareDialogView>();
        var panel = MenuLook.Panel(root, "Panel", Vector2.Zero, DialogSize);
        Transform p = panel.Transform;
        MenuLook.Label(p, "Caption", new Vector2(0, DialogSize.Y / 2 - 60), new Vector2(DialogSize.X - 200, 70), MenuTexts.Get("one_upgrade_at_a_time"),
            36, MenuLook.Ink, bold: true);
        Button close = MenuLook.Button(p, "CloseButton", "X", new Vector2(DialogSize.X / 2 - 60, DialogSize.Y / 2 - 60), new Vector2(76, 76),
            MenuButtonStyle.Quiet, 40);
        close.OnClick.AddListener(view.OnHidePressed);
        // Side adds the frame's edge image to the list passed in and returns the flag through the
        // out parameter, so the view's own collection is filled here.
        view._upgradingItem = Side(p, "Upgrading", -270, view.currentItemImagesToSetColorCollection, out view._currentItemFlagImg);
        view._selectedItem = Side(p, "Selected", 270, view.selectedItemImagesToSetColorCollection, out view._selectedItemFlagImg);
        // A plain label, without the UpgradesTimer and bar of the main dialog, so the countdown
        // text has to be written into it.
        view._timer = MenuLook.Label(p, "Timer", new Vector2(-270, -170), new Vector2(400, 50), "", 34, MenuLook.Accent, bold: true);
        float y = -DialogSize.Y / 2 + 80;
        view._forceCurrentBtn = PriceButton(p, "ForceCurrentButton", new Vector2(-270, y), new Vector2(440, 100), MenuButtonStyle.Primary, view.OnForcePressed);
        // This button gets its title and currency here with a starting cost of 0. The button
        // beside it is left untitled, so it must be initialized before it makes sense on screen.
        view._forceCurrentBtn.Initialize(MenuTexts.Get("upgrade_speedup"), CurrencyType.HARD, 0);
        view._buyAndForceNextBtn = PriceButton(p, "BuyAndForceButton", new Vector2(270, y), new Vector2(440, 100), MenuButtonStyle.Primary, view.OnUpgradePressed);
        return view;
    }

    /// <summary>
    /// Builds one half of the compare dialog and returns its labels and icon as a group. The name
    /// prefixes the frame's object, so "Upgrading" gives "UpgradingFrame".
    /// </summary>
    private static UpgradesCompareDialogView.ItemDisplayComponents Side(Transform p, string name, float x, List<Image> tinted, out Image flag)
    {
        var frame = MenuLook.Panel(p, name + "Frame", new Vector2(x, 60), new Vector2(420, 330), new Color(0.12f, 0.17f, 0.27f, 0.95f));
        var edge = frame.Transform.Find("Edge")!.GetComponent<Image>()!;
        tinted.Add(edge);
        var parts = new UpgradesCompareDialogView.ItemDisplayComponents
        {
            status = MenuLook.Label(frame.Transform, "Status", new Vector2(0, 135), new Vector2(400, 44), "", 26, MenuLook.InkDim, bold: true),
            icon = ScreenParts.Child<Image>(frame.Transform, "Icon", new Vector2(0, 10), new Vector2(200, 200)),
            name = MenuLook.Label(frame.Transform, "Name", new Vector2(0, -120), new Vector2(300, 50), "", 34, MenuLook.Ink, bold: true),
            level = MenuLook.Label(frame.Transform, "Level", new Vector2(170, -120), new Vector2(60, 50), "", 34, MenuLook.Accent, bold: true),
        };
        parts.icon.PreserveAspect = true;
        parts.icon.RaycastTarget = false;
        flag = ScreenParts.Child<Image>(frame.Transform, "Flag", new Vector2(-170, -120), new Vector2(54, 36));
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        // The image component is disabled, not its object, so whoever sets a flag must set Enabled
        // again for it to show.
        flag.Enabled = false;
        return parts;
    }

    /// <summary>
    /// Unlike the dialogs, the popup does not go through Screen: it has no veil and is a 900 by 220
    /// panel placed 260 above the canvas centre.
    /// </summary>
    public static UpgradeFinishedDialog BuildFinishedPopup(Transform canvas)
    {
        var root = MenuLook.Panel(canvas, FinishedPopupName, new Vector2(0, 260), new Vector2(900, 220));
        root.GameObject.SetActive(false);
        var popup = root.GameObject.AddComponent<UpgradeFinishedDialog>();
        root.GameObject.AddComponent<PopupsStatesHolder>();   // one pop-up at a time: the others wait for it
        MenuLook.Label(root.Transform, "Title", new Vector2(0, 66), new Vector2(800, 50), MenuTexts.Get("upgrade_finished"), 30, MenuLook.Accent, bold: true);
        // _currentLevel is left null, so the header writes the caption line alone.
        var header = RectTransform.Create("Header", root.Transform, new Vector2(0, 8), new Vector2(860, 60)).GameObject.AddComponent<UpgradesStateHeader>();
        // A longer name and caption ("M61-Gatlingkanone: Verbesserung abgeschlossen") is drawn smaller on its one line, not cut.
        header._caption = MenuLook.FitOnOneLine(MenuLook.Label(header.Transform, "Caption", Vector2.Zero, new Vector2(860, 60), "", 38, MenuLook.Ink, bold: true), 20);
        popup._header = header;
        Button ok = MenuLook.Button(root.Transform, "OkButton", MenuTexts.Get("OK"), new Vector2(0, -70), new Vector2(240, 70), MenuButtonStyle.Primary, 32);
        ok.OnClick.AddListener(popup.OnCompletePressed);
        ok.IsDefault = true;   // while the notice shows, Return closes it (not the hub's PLAY behind it)
        return popup;
    }

    /// <summary>The hub's upgrade button inside its owned-item group: caption, countdown and the two layouts.</summary>
    public static BuyUpgradeMenuButton BuildHubButton(Transform group, Action click)
    {
        Button button = MenuLook.Button(group, "UpgradeButton", MenuTexts.Upper("upgrade"), Vector2.Zero, new Vector2(400, 90),
            MenuButtonStyle.Primary, 36);
        button.OnClick.AddListener(() => click());
        var caption = button.Transform.Find("Text")!.GetComponent<Text>()!;
        var captionRt = RectTransform.Create("CaptionPosition", button.Transform, Vector2.Zero, new Vector2(400, 90));
        // The caption moves into its own holder so that it can be shifted without moving the
        // button. It is stretched again because its size must now follow the holder.
        caption.Transform.SetParent(captionRt, false);
        ScreenParts.Stretch(caption.RectTransform);
        var time = MenuLook.Label(button.Transform, "Time", new Vector2(150, 0), new Vector2(200, 60), "", 34, MenuLook.InkDark, TextAnchor.MiddleRight, bold: true);
        // A rectangle without a picture; it marks where the caption belongs while an upgrade runs,
        // 90 left of the centre, to make room for the time.
        var marker = RectTransform.Create("InProgressPosition", button.Transform, new Vector2(-90, 0), new Vector2(10, 10));
        // The button is handed back hidden, with the component's fields filled; the caller decides
        // when to show it.
        button.GameObject.SetActive(false);
        var hubButton = button.GameObject.AddComponent<BuyUpgradeMenuButton>();
        hubButton._upgradeCaption = caption;
        hubButton._upgradeTime = time;
        hubButton.upgradeBackground = (RectTransform)button.Transform;
        // The in-progress width has to hold the time label, which ends at 250 from the centre:
        // half of 560 is 280, while half of the base width of 400 is just 200.
        hubButton.upgradeProgressBackgroundSize = new Vector2(560, 90);
        hubButton.buttonPos = captionRt;
        hubButton.buttonInProgressPosition = marker;
        hubButton.backgroundBaseSize = new Vector2(400, 90);
        hubButton.buttonPositionBase = Vector2.Zero;
        time.GameObject.SetActive(false);
        return hubButton;
    }
}

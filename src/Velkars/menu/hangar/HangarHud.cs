/*
 * Builds the hangar's widgets on the hub in code and wires them together. BuildDragArea lays an
 * invisible press catcher first, then Build puts the strip, category column, bars, aircraft title,
 * camera buttons and paint row over it. Several builders keep an object inactive while its
 * components receive their references, so that scripts starting on activation find them set. Once
 * built, a category press passes its class to the strip's slider menu, while the view buttons and
 * HangarDragArea both act on KR_LodoutCamera.instance. The layout fields are shared by the
 * builders and the helpers that compute centres.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;
using Velkars.UI;
using Velkars.UI.Widgets;
using Velkars.Vehicles;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>
/// The hangar's controls on the hub: the category buttons and the characteristics bars at the top of the right
/// column, the name and weapons of the aircraft on display over it, the camera views and the camouflage row under
/// it, the cover of a hidden aircraft, and the drag area over the hangar that starts the orbit. Positions are in
/// reference units of the hub panel (the screen below the header); window tests read them.
/// </summary>
public static class HangarHud
{
    /// <summary>
    /// A bar's row (520) and its slider (480) derive from this width, but the category buttons do
    /// not: their row spans 5 * 96 + 4 * 12 = 528 units, so a column narrower than that no longer
    /// holds them.
    /// </summary>
    public const float ColumnWidth = 560;
    public const float ColumnMargin = 30;
    /// <summary>
    /// Only the height reaches the bars: Bar replaces the width with ColumnWidth - 80, so the
    /// sliders come out 480 by 22.
    /// </summary>
    public static readonly Vector2 BarSize = new(400, 22);
    /// <summary>
    /// With the first row at y 40 the others fall at -32 and -104. The last row is 66 high and ends
    /// at -137, 8 units inside the panel's lower edge at -145, so a larger step needs a taller
    /// panel.
    /// </summary>
    public const float BarStep = 72;
    /// <summary>
    /// With a height of 290 the panel spans y 70 to 360. The underline of a category lies at 420 -
    /// 48 - 7 = 365 and is 6 high, so it clears the panel by 2 units; raising the panel makes them
    /// overlap.
    /// </summary>
    public static readonly Vector2 CharacteristicsCentre = new(0, 215);
    public static readonly Vector2 CharacteristicsSize = new(ColumnWidth, 290);
    public const float CategoryRowY = 420;
    public static readonly Vector2 CategorySize = new(96, 96);
    /// <summary>
    /// The title, the cover, the view buttons, the paint row with its caption and the strip are
    /// centred on this x instead of 0, so they shift together when it changes.
    /// </summary>
    public const float CenterX = 30;
    public const float ViewRowY = -150;
    public static readonly Vector2 ViewButtonSize = new(116, 64);
    /// <summary>
    /// The buttons stand 116 + 8 = 124 apart around CenterX, which puts the five views at x -218,
    /// -94, 30, 154 and 278.
    /// </summary>
    public const float ViewButtonGap = 8;
    public const float CamoRowY = -290;
    /// <summary>The camouflage row's caption: between the view buttons and the row, nearer the row it names.</summary>
    public const float PaintCaptionY = CamoRowY + 84 / 2f + 20;
    /// <summary>
    /// Centred at -290 + 42 + 20 = -228, the plate spans y -243 to -213: 5 units above the paint
    /// entries and 31 below the view buttons.
    /// </summary>
    public static readonly Vector2 PaintCaptionPlateSize = new(320, 30);
    /// <summary>
    /// PaintCaptionY repeats the height of 84 as a literal because a constant cannot read a static
    /// readonly field, so change both together.
    /// </summary>
    public static readonly Vector2 CamoEntrySize = new(100, 84);
    /// <summary>
    /// Entries stand 100 + 12 = 112 apart and the row stays centred on CenterX whatever the count:
    /// three are at x -82, 30 and 142, four at -138, -26, 86 and 198.
    /// </summary>
    public const float CamoEntryGap = 12;
    public const float TitleY = 420;
    public const float StripY = -418;
    public const float StripX = CenterX;
    public static readonly Vector2 StripEntrySize = new(124, 92);
    public const float StripSpacing = 8;
    public const float StripPadding = 6;
    /// <summary>
    /// The literal 124 repeats StripEntrySize.X, which a constant cannot read, so the two must
    /// change together. Five visible entries, for example, would give 620 + 32 + 12 = 664 and entry
    /// centres at x -234, -102, 30, 162 and 294.
    /// </summary>
    public const float StripWidth = MainMenuUiAircraftSliderMenu.VisibleEntries * 124 + (MainMenuUiAircraftSliderMenu.VisibleEntries - 1) * StripSpacing + 2 * StripPadding;

    public static readonly Color BarFill = new(0.22f, 0.6f, 0.9f);
    public static readonly Color BarTrack = new(0.12f, 0.16f, 0.24f);
    public static readonly Color Better = new(0.45f, 0.95f, 0.45f);
    public static readonly Color Worse = new(1f, 0.42f, 0.38f);

    /// <summary>
    /// The order here is the order of the buttons from left to right. Each label is both the key
    /// given to MenuTexts and the end of the button's object name, so rewording one also renames
    /// its object.
    /// </summary>
    public static readonly (string Label, int Mode)[] Views =
    {
        ("VIEW", KR_LodoutCamera.LOOK_STD), ("MISSILES", KR_LodoutCamera.LOOK_MISSILES), ("GUNS", KR_LodoutCamera.LOOK_GUNS),
        ("DECALS", KR_LodoutCamera.LOOK_DECALS), ("ORBIT", KR_LodoutCamera.LOOK_CUSTOM),
    };

    /// <summary>
    /// The order sets the buttons' places from left to right. Objects are named after the class and
    /// not the caption, so a caption can change without renaming its button.
    /// </summary>
    public static readonly (ItemClass Class, string Caption)[] Categories =
    {
        (ItemClass.SHIP, "Aircraft"), (ItemClass.PRIMARYWEAPON, "Cannon"), (ItemClass.SECONDARYWEAPON, "Missiles"),
        (ItemClass.ABILITY, "Flares"), (ItemClass.COLOR, "Camo"),
    };

    /// <summary>The centre of camouflage entry <paramref name="index"/> of <paramref name="count"/>, in hub units from the centre.</summary>
    public static Vector2 CamoEntryCentre(int index, int count) =>
        new(CenterX + (index - (count - 1) / 2f) * (CamoEntrySize.X + CamoEntryGap), CamoRowY);

    /// <summary>The centre of view button <paramref name="index"/>, in hub units from the centre.</summary>
    public static Vector2 ViewButtonCentre(int index) =>
        new(CenterX + (index - (Views.Length - 1) / 2f) * (ViewButtonSize.X + ViewButtonGap), ViewRowY);

    /// <summary>Builds the drag area first (behind everything of the hub); the rest goes on top with <see cref="Build"/>.</summary>
    public static void BuildDragArea(RectTransform hub)
    {
        var area = ScreenParts.Child<Image>(hub, "HangarDragArea", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(area.RectTransform);
        // Alpha 0 keeps the image invisible, while its raycast target is left alone, unlike that
        // of the decorative images, so presses and wheel turns on the bare hangar have something
        // to hit.
        area.Color = new Color(0, 0, 0, 0);
        area.GameObject.AddComponent<HangarDragArea>();
    }

    /// <summary>The hangar's widgets on the hub; <paramref name="right"/> is the right column.</summary>
    public static void Build(RectTransform hub, RectTransform right)
    {
        // None of these builders needs another's result, since the category buttons look up the
        // strip only when pressed. The order of the calls therefore settles which hub children lie
        // over which.
        BuildStrip(hub);

        BuildCategories(right);
        BuildCharacteristics(right);
        BuildCurrent(hub);
        BuildViews(hub);
        BuildCamouflages(hub);
    }

    /// <summary>The centre of the strip's view, in hub units from the centre.</summary>
    public static Vector2 StripCentre => new(StripX, StripY);

    /// <summary>The centre of visible strip entry <paramref name="index"/> (0 the leftmost) with the strip at its start.</summary>
    public static Vector2 StripEntryCentre(int index) =>
        new(StripX - StripWidth / 2 + StripPadding + StripEntrySize.X / 2 + index * (StripEntrySize.X + StripSpacing), StripY);

    /// <summary>The strip of the listed category along the bottom: a clipped horizontal scroll view with pooled entries.</summary>
    private static void BuildStrip(RectTransform hub)
    {
        var view = ScreenParts.Child<Image>(hub, "HangarStrip", StripCentre, new Vector2(StripWidth, StripEntrySize.Y + 2 * StripPadding));
        // Stays inactive until the scroll view, content and entry template have been handed to the
        // slider menu at the end.
        view.GameObject.SetActive(false);
        view.Sprite = MenuLook.Rounded;
        view.Type = ImageType.Sliced;
        view.Color = MenuLook.PanelFill.WithAlpha(0.75f);
        // The same rectangle is the mask and the scroll view's viewport, so entries are cut
        // exactly at the strip's edge.
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 40;

        var content = RectTransform.Create("Content", view.RectTransform, Vector2.Zero, Vector2.Zero);
        // The anchors tie the content to the viewport's left edge at full height, and the left
        // pivot makes it grow to the right. The zero SizeDelta means no width of its own until the
        // size fitter supplies one.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = StripSpacing;
        row.Padding = new RectOffset((int)StripPadding, (int)StripPadding, (int)StripPadding, (int)StripPadding);
        // With control and expansion off, the layout group only places the entries and each keeps
        // its own 124 by 92.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var fit = content.GameObject.AddComponent<ContentSizeFitter>();
        // The content becomes as wide as its entries, gaps and padding: three entries give 372 +
        // 16 + 12 = 400. The scroll range follows from comparing this with the viewport.
        fit.HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = view.RectTransform;

        // The template is a child of the view and not of Content, so the layout group and size
        // fitter do not count it as an entry.
        var template = BuildStripEntry(view.RectTransform);
        var menu = view.GameObject.AddComponent<MainMenuUiAircraftSliderMenu>();
        view.GameObject.AddComponent<UIMenuSelectorManager>();
        view.GameObject.AddComponent<UIAircraftDynamicContentInitializer>();
        menu.scrollRect = scroll;
        menu._ContentTransform = content;
        menu._scrollView = view.RectTransform;
        menu._scrollViewItem = template.GameObject;
        // No count of owned entries over the strip: the entries show what is owned (BUY and the padlock mark the rest),
        // and a bare "1 / 3" under the paint row read as a stray page number.
        view.GameObject.SetActive(true);
    }

    /// <summary>
    /// Builds the entry that serves the slider menu as its template. Later children are drawn over
    /// earlier ones, so the lock covers the icon and name, and the frame goes over everything. The
    /// scripts added last receive references to these parts.
    /// </summary>
    private static RectTransform BuildStripEntry(RectTransform parent)
    {
        var face = ScreenParts.Child<Image>(parent, "StripEntry", Vector2.Zero, StripEntrySize);
        // Is not switched on again here: the template itself must stay out of sight.
        face.GameObject.SetActive(false);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        face.Color = Color.White;
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        MenuLook.Style(button, MenuButtonStyle.Quiet);
        button.OnClick.AddListener(MenuSounds.PlayClick);

        var rarity = ScreenParts.Child<Image>(face.Transform, "Rarity", new Vector2(0, -StripEntrySize.Y / 2 + 3), new Vector2(StripEntrySize.X - 16, 6));
        rarity.Sprite = MenuLook.Rounded;
        // The images laid over the face take no raycasts, so a press on them lands on the face,
        // which is the button's target graphic.
        rarity.RaycastTarget = false;
        var icon = ScreenParts.Child<Image>(face.Transform, "Icon", new Vector2(0, 10), new Vector2(StripEntrySize.X - 20, StripEntrySize.Y - 40));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var flag = ScreenParts.Child<Image>(face.Transform, "Flag", new Vector2(-StripEntrySize.X / 2 + 22, StripEntrySize.Y / 2 - 16), new Vector2(30, 20));
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        // A name too long for one line at a readable size ("Magnesium-Täuschkörper") takes two smaller lines.
        var name = MenuLook.Label(face.Transform, "Name", new Vector2(0, -StripEntrySize.Y / 2 + 22),
            new Vector2(StripEntrySize.X - 12, 28), "", 20, MenuLook.Ink, bold: true);
        name.ResizeTextForBestFit = true;
        name.ResizeTextMaxSize = name.FontSize;
        name.ResizeTextMinSize = 9;
        var level = MenuLook.Label(face.Transform, "Level", new Vector2(StripEntrySize.X / 2 - 30, StripEntrySize.Y / 2 - 18), new Vector2(52, 26), "",
            18, MenuLook.Ink, TextAnchor.MiddleRight, bold: true);
        // The missile's badge keeps to the left half, clear of the padlock's BUY on the right of a locked entry
        // (a longer word, GELENKT or 誘導, is drawn smaller rather than under the other).
        var badge = ScreenParts.Child<Image>(face.Transform, "WeaponBadge", new Vector2(-StripEntrySize.X / 4, StripEntrySize.Y / 2 - 18),
            new Vector2(StripEntrySize.X / 2 - 8, 22));
        badge.Sprite = MenuLook.Rounded;
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        var badgeText = MenuLook.Label(badge.Transform, "Text", Vector2.Zero, new Vector2(StripEntrySize.X / 2 - 12, 22), "", 14, MenuLook.InkDark, bold: true);
        MenuLook.FitOnOneLine(badgeText, 8);
        badge.GameObject.SetActive(false);

        // A transparent parent for the dimming layer and the padlock plate, so that both can be
        // shown or hidden as one through the entry's _lock reference.
        var shade = ScreenParts.Child<Image>(face.Transform, "Lock", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(shade.RectTransform);
        shade.Color = new Color(0, 0, 0, 0);
        shade.RaycastTarget = false;
        var dim = ScreenParts.Child<Image>(shade.Transform, "Dim", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(dim.RectTransform);
        dim.Sprite = MenuLook.Rounded;
        dim.Type = ImageType.Sliced;
        dim.Color = new Color(0.02f, 0.03f, 0.06f, 0.45f);
        dim.RaycastTarget = false;
        // The plate spans x -2 to 58 around the entry's centre, and the weapon badge ends at -4.
        // Widening either makes them overlap.
        var padlock = ScreenParts.Child<Image>(shade.Transform, "Padlock", new Vector2(StripEntrySize.X / 2 - 34, StripEntrySize.Y / 2 - 18), new Vector2(60, 26));
        padlock.Sprite = MenuLook.Rounded;
        padlock.Type = ImageType.Sliced;
        padlock.RaycastTarget = false;
        var reason = MenuLook.Label(padlock.Transform, "Reason", Vector2.Zero, new Vector2(60, 26), "", 16, MenuLook.Ink, bold: true);
        MenuLook.FitOnOneLine(reason, 9);   // "ACHETER", "КУПИТЬ": smaller, never cut

        var frame = ScreenParts.Child<Image>(face.Transform, "Frame", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(frame.RectTransform);
        frame.Sprite = MenuLook.Frame;
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        // Starts hidden; the reference kept in the view container is the handle for showing it.
        frame.GameObject.SetActive(false);

        var entry = face.GameObject.AddComponent<MainMenuUiAircraftSliderItem>();
        entry._background = face;
        entry._icon = icon;
        entry._text = name;
        entry._level = level;
        entry._lock = shade;
        entry._nationImage = flag;
        entry._button = button;
        var looks = face.GameObject.AddComponent<UIScrollItemViewContainer>();
        // One alpha is added for the one image, so the two lists stay equally long; add to both
        // when another image is to be coloured.
        looks.imagesToSetColor.Add(rarity);
        looks.neededAlpha.Add(0.9f);
        looks.frame = frame;
        // The scripts form a chain, with the lock changer pointing at the effect holder and that
        // at the view container, so they have to be created in this order.
        var effects = face.GameObject.AddComponent<UIScrollItemEffectHolder>();
        effects.scrollItemViewContainer = looks;
        effects.homingMissleIcon = badge;
        effects.homingMissleText = badgeText;
        var lockLook = face.GameObject.AddComponent<UIScrollItemLockIconChanger>();
        lockLook.effectHolder = effects;
        lockLook.lockImage = padlock;
        lockLook.lockText = reason;
        // Added after the click sound, because the entry component does not exist until the parts
        // above are built.
        button.OnClick.AddListener(entry.Select);
        return face.RectTransform;
    }

    /// <summary>
    /// Builds one button per category, each with its icon, caption, rarity frame and underline, and
    /// registers it with the selector manager. Only the aircraft's button gets a further mark for a
    /// hidden aircraft.
    /// </summary>
    private static void BuildCategories(RectTransform right)
    {
        // The pressed category is underlined; the aircraft's when the hangar opens.
        var manager = right.GameObject.AddComponent<UIMenuSelectorManager>();
        right.GameObject.AddComponent<UICustomizationItemsStartSelector>().selectedClassAtStart = ItemClass.SHIP;
        for (int i = 0; i < Categories.Length; i++)
        {
            var (itemClass, caption) = Categories[i];
            // Centres the row on the column: with a step of 96 + 12 = 108 the five buttons stand
            // at x -216, -108, 0, 108 and 216.
            float x = (i - (Categories.Length - 1) / 2f) * (CategorySize.X + 12);
            var button = MenuLook.Button(right, "Category" + itemClass, "", new Vector2(x, CategoryRowY), CategorySize, MenuButtonStyle.Quiet);
            // The button is switched on again only when its widget, underline effect and image
            // container are set up.
            button.GameObject.SetActive(false);
            var rarity = ScreenParts.Child<Image>(button.Transform, "Rarity", Vector2.Zero, Vector2.Zero);
            ScreenParts.Stretch(rarity.RectTransform);
            rarity.Sprite = MenuLook.Frame;
            rarity.Type = ImageType.Sliced;
            rarity.Color = RareColorHolder.StandardColor.WithAlpha(0.7f);
            rarity.RaycastTarget = false;
            var icon = ScreenParts.Child<Image>(button.Transform, "Icon", new Vector2(0, 8), new Vector2(70, 62));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            MenuLook.Label(button.Transform, "Caption", new Vector2(0, -34), new Vector2(CategorySize.X, 24), MenuTexts.Get(caption), 16, MenuLook.InkDim);
            MainMenuUiCustomizeCategoryWidget widget;
            // The aircraft category uses a widget of its own type, which also takes the question
            // mark. Both branches end in the same variable, so the settings and the click handler
            // below serve either kind.
            if (itemClass == ItemClass.SHIP)
            {
                var velkar = button.GameObject.AddComponent<UIVelkarCategoryWidget>();
                var hidden = ScreenParts.Child<Image>(button.Transform, "Hidden", new Vector2(0, 8), new Vector2(70, 62));
                // The image is only a transparent holder: switching it on or off shows or hides
                // the question mark inside it.
                hidden.Color = new Color(0, 0, 0, 0);
                hidden.RaycastTarget = false;
                MenuLook.Label(hidden.Transform, "Mark", Vector2.Zero, new Vector2(70, 62), "?", 52, MenuLook.Accent, bold: true);
                hidden.GameObject.SetActive(false);
                velkar.hiddenElementIcon = hidden;
                widget = velkar;
            }
            else
                widget = button.GameObject.AddComponent<MainMenuUiCustomizeCategoryWidget>();
            widget._itemCategory = itemClass;
            widget._icon = icon;
            var mark = ScreenParts.Child<Image>(button.Transform, "Selected", new Vector2(0, -CategorySize.Y / 2 - 7), new Vector2(CategorySize.X - 16, 6));
            mark.Sprite = MenuLook.Rounded;
            // The underline starts at alpha 0 and the effect below has 1 as its target, so it
            // stays unseen until the effect runs.
            mark.Color = MenuLook.Accent.WithAlpha(0);
            mark.RaycastTarget = false;
            var fade = mark.GameObject.AddComponent<UIAlphaChangerEffect>();
            fade.neededAlpha = 1;
            fade.speed = 12;
            var effects = button.GameObject.AddComponent<UIEffectHolder>();
            effects.effects.Add(fade);
            // Ties the button to its own effects; a category left out of this list would have no
            // underline for the manager to drive.
            manager.containersToSelect.Add(new ButtonUIEffectContainer { button = button, effectHolder = effects });
            var container = button.GameObject.AddComponent<UIImageContainer>();
            container.imagesParentContainer = rarity.GameObject;
            button.GameObject.AddComponent<UIColorChangerByItemClass>();
            button.GameObject.SetActive(true);
            ItemClass category = itemClass;
            button.OnClick.AddListener(() =>
            {
                // The widget reacts first, then the strip switches to this category. The strip is
                // searched for at each press, and when none is found only the widget responds.
                widget.OnItemSelected();
                if (EngineObject.FindObjectOfType<MainMenuUiAircraftSliderMenu>() is { } menu)
                    menu.SortCategory = category;
            });
        }
    }

    /// <summary>
    /// Builds six bars for three rows: armour and resistance share the top one, firepower and
    /// cooldown the middle one, speed and charges the bottom one. Only one bar of each pair may be
    /// visible at a time, or they are drawn on top of each other.
    /// </summary>
    private static void BuildCharacteristics(RectTransform right)
    {
        var panel = MenuLook.Panel(right, "Characteristics", CharacteristicsCentre, CharacteristicsSize);
        panel.GameObject.SetActive(false);
        // The name stands over the bars' captions, flush left: the corners under the category tabs stay clear
        // (the tour's hand points at a tab from there).
        var name = MenuLook.Label(panel.Transform, "ItemName", new Vector2(0, 110), new Vector2(ColumnWidth - 80, 50), "", 34, MenuLook.Accent,
            TextAnchor.MiddleLeft, bold: true);
        name.GameObject.AddComponent<UICurrentItemText>().textUI = name;
        var characteristics = panel.GameObject.AddComponent<MainMenuUiAircraftCharacteristics>();
        float top = 40;
        characteristics._armorSlider = Bar(panel.Transform, "Armour", new Vector2(0, top));
        characteristics._firepowerSlider = Bar(panel.Transform, "Firepower", new Vector2(0, top - BarStep));
        characteristics._speedSlider = Bar(panel.Transform, "Speed", new Vector2(0, top - 2 * BarStep));
        characteristics._resistSlider = Bar(panel.Transform, "Resistance", new Vector2(0, top));
        characteristics._cooldownSlider = Bar(panel.Transform, "Cooldown", new Vector2(0, top - BarStep));
        characteristics._chargesSlider = Bar(panel.Transform, "Charges", new Vector2(0, top - 2 * BarStep));
        // Bar returns its row switched off. Turning on just these three makes the aircraft's set
        // the one shown at first and leaves the other three hidden in the same places.
        foreach (UiSlider bar in new[] { characteristics._armorSlider, characteristics._firepowerSlider, characteristics._speedSlider })
            bar.GameObject.SetActive(true);
        characteristics._armorSlider.round = 0;
        characteristics._firepowerSlider.round = 0;
        characteristics._speedSlider.round = 0;
        characteristics._resistSlider.round = 0;
        characteristics._cooldownSlider.round = 1;
        panel.GameObject.SetActive(true);
    }

    /// <summary>
    /// Makes one captioned, read-only bar and returns its UiSlider with the row inactive, so the
    /// caller decides which bars show.
    /// </summary>
    private static UiSlider Bar(Transform parent, string caption, Vector2 centre)
    {
        var row = RectTransform.Create(caption + "Bar", parent, centre, new Vector2(ColumnWidth - 40, BarStep - 6));
        Slider slider = UIFactory.CreateSlider(row, "Slider", new Vector2(0, -16), BarSize with { X = ColumnWidth - 80 });
        // The slider only displays a value on a scale up to 100: it accepts no input here, and its
        // handle is hidden below.
        slider.Interactable = false;
        slider.MaxValue = 100;
        // Relies on the factory naming this child "Background"; a missing child would raise an
        // exception while the hub is being built.
        slider.Transform.Find("Background")!.GameObject.GetComponent<Image>()!.Color = BarTrack;
        slider.FillRect!.GameObject.GetComponent<Image>()!.Color = BarFill;
        slider.HandleRect!.GameObject.SetActive(false);
        // The caption takes x -240 to 20 and the value 40 to 240, which leaves 20 units between
        // them over a slider of the same total width.
        MenuLook.Label(row, "Caption", new Vector2(-(ColumnWidth - 80) / 2 + 130, 14), new Vector2(260, 30), MenuTexts.Get(caption), 24, MenuLook.InkDim,
            TextAnchor.MiddleLeft);
        var value = MenuLook.Label(row, "Value", new Vector2((ColumnWidth - 80) / 2 - 100, 14), new Vector2(200, 30), "", 26, MenuLook.Ink,
            TextAnchor.MiddleRight, bold: true);
        row.GameObject.SetActive(false);
        var bar = row.GameObject.AddComponent<UiSlider>();
        bar._slider = slider;
        bar._valueText = value;
        bar._defaultColor = MenuLook.Ink;
        bar._highlightColor = Better;
        bar.negativeColor = Worse;
        return bar;
    }

    /// <summary>
    /// Builds the title block and the cover, which lie apart on the hub but are linked: the title's
    /// component holds the hidder that works the cover.
    /// </summary>
    private static void BuildCurrent(RectTransform hub)
    {
        var top = RectTransform.Create("CurrentAircraft", hub, new Vector2(CenterX, TitleY), new Vector2(700, 110));
        // Kept inactive to the end of the method, because the hidder it refers to is made last.
        top.GameObject.SetActive(false);
        var current = top.GameObject.AddComponent<MainMenuUiAircraftCurrentCustomization>();
        current._shipNameText = MenuLook.Label(top, "ShipName", new Vector2(0, 22), new Vector2(700, 60), "", 48, MenuLook.Ink, bold: true);
        // The block has no ship icon among its children, so there is nothing to refer to.
        current._shipIcon = null;
        // Under the name, a line in the rarity colour of the entry chosen on the strip.
        var rarityLine = ScreenParts.Child<Image>(top, "RarityLine", new Vector2(0, -6), new Vector2(260, 5));
        rarityLine.Sprite = MenuLook.Rounded;
        rarityLine.Type = ImageType.Sliced;
        rarityLine.RaycastTarget = false;
        rarityLine.GameObject.AddComponent<UIElementColorChangerByItemPrice>();
        current._shipCurrentPrimaryWeaponIcon = Icon(top, "PrimaryIcon", new Vector2(-300, -30));
        current._shipCurrentPrimaryWeaponNameText = MenuLook.Label(top, "Primary", new Vector2(-130, -30), new Vector2(300, 36), "", 24,
            MenuLook.InkDim, TextAnchor.MiddleLeft);
        current._shipCurrentSecondaryWeaponIcon = Icon(top, "SecondaryIcon", new Vector2(40, -30));
        current._shipCurrentPrimarySecondaryNameText = MenuLook.Label(top, "Secondary", new Vector2(210, -30), new Vector2(300, 36), "", 24,
            MenuLook.InkDim, TextAnchor.MiddleLeft);

        // The cover of a hidden aircraft not owned: the hangar blurred and a question mark over the stand.
        var cover = RectTransform.Create("AircraftHidder", hub, new Vector2(CenterX, 40), new Vector2(680, 560));
        cover.GameObject.SetActive(false);
        // Created before the picture so that the question mark is drawn over the blur and stays
        // sharp.
        var blur = RectTransform.Create("Blur", cover, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(blur);
        var blurEffect = blur.GameObject.AddComponent<BackdropBlur>();
        blurEffect.BlurSize = 6;
        blurEffect.BlurIterations = 2;
        blurEffect.RaycastTarget = false;
        // Both the blur and the picture start off, so the aircraft is uncovered until they are
        // switched on through the hidder's references.
        blurEffect.Enabled = false;
        var picture = ScreenParts.Child<Image>(cover, "Cover", Vector2.Zero, new Vector2(300, 300));
        picture.Sprite = MenuLook.Rounded;
        picture.Type = ImageType.Sliced;
        picture.Color = new Color(0.05f, 0.07f, 0.11f, 0.85f);
        picture.RaycastTarget = false;
        MenuLook.Label(picture.Transform, "Mark", Vector2.Zero, new Vector2(300, 300), "?", 200, MenuLook.Accent, bold: true);
        picture.GameObject.SetActive(false);
        var hidder = cover.GameObject.AddComponent<MainMenuUiAircraftHidder>();
        hidder._imageHidder = picture;
        hidder._blur = blurEffect;
        current._aircraftHidder = hidder;
        // The cover goes live before the title, so the title's component finds a hidder that is
        // already active.
        cover.GameObject.SetActive(true);
        top.GameObject.SetActive(true);
    }

    private static Image Icon(Transform parent, string name, Vector2 at)
    {
        var icon = ScreenParts.Child<Image>(parent, name, at, new Vector2(44, 44));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>
    /// Builds the camera buttons and hands them, paired with their modes, to HangarViewButtons.
    /// Only ORBIT gets a key hint, "Q".
    /// </summary>
    private static void BuildViews(RectTransform hub)
    {
        var row = RectTransform.Create("CameraViews", hub, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(row);
        var buttons = new List<(Button Button, int Mode)>();
        for (int i = 0; i < Views.Length; i++)
        {
            var (label, mode) = Views[i];
            var button = MenuLook.Button(row, "View" + label, MenuTexts.Get(label), ViewButtonCentre(i), ViewButtonSize, MenuButtonStyle.Quiet, 22,
                mode == KR_LodoutCamera.LOOK_CUSTOM ? "Q" : null);
            if (mode == KR_LodoutCamera.LOOK_CUSTOM && button.Transform.Find("Text")?.GetComponent<Text>() is { } text)
                text.RectTransform.OffsetMax = new Vector2(-24, 0);   // the label keeps clear of its key hint
            int m = mode;
            button.OnClick.AddListener(() =>
            {
                // The camera is read at each press and not when the hub is built, so without one
                // the press does nothing.
                if (KR_LodoutCamera.instance is not { } camera)
                    return;
                // ORBIT is a toggle. VIEW leaves the orbit when it is on and otherwise selects the
                // standard look; MISSILES, GUNS and DECALS set their look mode whether or not the
                // camera is orbiting.
                if (m == KR_LodoutCamera.LOOK_CUSTOM)
                    camera.SetCustomizeRotateMode(!camera.rotateMode);
                else if (m == KR_LodoutCamera.LOOK_STD && camera.rotateMode)
                    camera.SetCustomizeRotateMode(false);
                else
                    camera.SetCameraLookMode(m);
            });
            buttons.Add((button, mode));
        }
        row.GameObject.AddComponent<HangarViewButtons>().Buttons = buttons;
    }

    /// <summary>
    /// Builds one entry for each camouflage item known at this moment, so KR_LodoutData must be
    /// filled beforehand and items added later get no entry. Without any camouflage the caption
    /// plate is still built.
    /// </summary>
    private static void BuildCamouflages(RectTransform hub)
    {
        var list = RectTransform.Create("CamoCustomization", hub, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(list);
        // Stays inactive until the loop has filled _scrollViewItems, so the painting component
        // does not start with a partial list.
        list.GameObject.SetActive(false);
        var painting = list.GameObject.AddComponent<MainMenuUIAircraftCamoCustomization>();
        painting._paintSound = MenuSounds.Accept;
        var camos = KR_LodoutData.instance.Items.Where(g => g.GetComponent<KR_Item>()?.itemClass == ItemClass.COLOR).ToList();
        for (int i = 0; i < camos.Count; i++)
        {
            // Cannot be null here, because the filter above kept only objects whose KR_Item has
            // the COLOR class.
            KR_Item item = camos[i].GetComponent<KR_Item>()!;
            var button = MenuLook.Button(list, "Camo_" + item.itemId, "", CamoEntryCentre(i, camos.Count), CamoEntrySize, MenuButtonStyle.Quiet);
            button.GameObject.SetActive(false);
            // Leaves 10 units at each side and the lower part for the name: the swatch is 80 by 40
            // in an entry of 100 by 84.
            var swatch = ScreenParts.Child<Image>(button.Transform, "Swatch", new Vector2(0, 10), CamoEntrySize - new Vector2(20, 44));
            swatch.RaycastTarget = false;
            // An item with an empty display name is labelled with its itemId, so no entry goes
            // unnamed.
            MenuLook.FitOnOneLine(MenuLook.Label(button.Transform, "Name", new Vector2(0, -34), new Vector2(CamoEntrySize.X - 6, 26),
                item.GetDisplayName().Length > 0 ? item.GetDisplayName() : item.itemId, 17, MenuLook.Ink), 11);
            var entry = button.GameObject.AddComponent<MainMenuUiCamouflageItem>();
            entry._spriteImage = swatch;
            entry.KRItem = item;
            entry._customizationController = painting;
            button.GameObject.SetActive(true);
            // Set after the entry is activated, unlike the fields above, and null when the object
            // carries no ItemShipCamouflage.
            entry.Camouflage = camos[i].GetComponent<ItemShipCamouflage>()?.Camouflage;
            button.OnClick.AddListener(entry.OnClick);
            // The painting component gets the entries in the order of the item list, which is also
            // their order from left to right.
            painting._scrollViewItems.Add(entry);
        }
        // The row's caption on a plate of its own, clear of the view buttons above and readable over the lit floor.
        var plate = ScreenParts.Child<Image>(list, "PaintCaptionPlate", new Vector2(CenterX, PaintCaptionY), PaintCaptionPlateSize);
        plate.Sprite = MenuLook.Rounded;
        plate.Type = ImageType.Sliced;
        plate.Color = MenuLook.PanelFill with { A = 0.85f };
        plate.RaycastTarget = false;
        MenuLook.FitOnOneLine(MenuLook.Label(plate.Transform, "PaintCaption", Vector2.Zero, PaintCaptionPlateSize - new Vector2(24, 4),
            MenuTexts.Get("PAINT PREVIEW"), 20, MenuLook.Ink, bold: true), 12);
        list.GameObject.SetActive(true);
    }
}

/// <summary>
/// The hangar behind the hub's panels: pressing on it (either mouse button) or turning the wheel over it switches
/// the camera to the orbit, which the drag then steers.
/// </summary>
public class HangarDragArea : Behaviour, IPointerDownHandler, IScrollHandler
{
    /// <summary>
    /// Neither handler reads the event data, so the pressed button and the direction of the wheel
    /// make no difference.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => StartOrbit();

    public void OnScroll(PointerEventData eventData) => StartOrbit();

    private static void StartOrbit()
    {
        // Matches only an existing camera that is not yet orbiting, so further presses or wheel
        // turns during an orbit do not start it again. Unlike the ORBIT button, this never ends
        // the orbit.
        if (KR_LodoutCamera.instance is { rotateMode: false } camera)
            camera.SetCustomizeRotateMode(true);
    }
}

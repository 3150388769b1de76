/*
 * Builds one screen of generic UI widgets entirely in code and then keeps them moving without a
 * user. Build makes the 3-D preview world first, then the canvas with its panels, and then the
 * widget groups. The group builders hand the widgets that need outside help to a GalleryDriver,
 * which the driver reads from its Start onwards. The driver runs on one accumulated clock: smooth
 * work such as the loading progress and the reel's scrolling happens per frame, and the on/off
 * changes happen once per whole second. GalleryTimer and GalleryOperation feed the timer bar and
 * the loading bar. The row and cell templates and their fill methods are passed to the two
 * carousels when the driver starts.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;
using Velkars.Shared.App;
using Velkars.UI.Widgets;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "WidgetGallery": every generic widget on one screen, moving on its own. Left: stat bars (plain with its maximum,
/// with a bonus, inverted), the loading bar and a timer bar, then pulses, fades, press feedback and movers. Middle:
/// a recycling standings list and the endless reward reel (scrolling by itself) with its scrollbar. Right: enable
/// events, depending activators, a lifted card and a width-limited banner above the 3-D object preview, which spins
/// its models and shows a name label over the current one; a plain GUI box in the top-left corner. Positions are in
/// reference units (1920 × 1080, matching the height) from the screen's centre, for the window test.
/// </summary>
public static class WidgetGalleryScene
{
    public const string Name = "WidgetGallery";

    public static readonly Color Background = new(0.07f, 0.08f, 0.11f);
    public static readonly Color TitleColor = new(0.8f, 0.84f, 0.92f);
    public static readonly Color PanelColor = new(0.13f, 0.15f, 0.21f);
    public static readonly Color TrackColor = new(0.05f, 0.06f, 0.08f);
    public static readonly Color FillColor = new(0.25f, 0.6f, 0.95f);
    public static readonly Color GlowColor = new(0.3f, 1f, 0.4f);
    public static readonly Color TimerFillColor = new(0.95f, 0.6f, 0.2f);
    public static readonly Color LoadingFillColor = new(0.55f, 0.85f, 0.35f);
    public static readonly Color RowColor = new(0.2f, 0.24f, 0.34f);
    public static readonly Color RowAltColor = new(0.26f, 0.31f, 0.44f);
    public static readonly Color ReelCellColor = new(0.32f, 0.22f, 0.42f);
    public static readonly Color BadgeColor = new(0.2f, 0.75f, 0.35f);
    public static readonly Color LiftedCardColor = new(0.95f, 0.8f, 0.25f);
    public static readonly Color BannerColor = new(0.6f, 0.2f, 0.25f);
    public static readonly Color BoxColor = new(0.9f, 0.2f, 0.8f);
    /// <summary>
    /// Paired by index with ModelNames: BuildPreviewWorld loops over the names and reads the colour
    /// at the same index, so a new name needs a colour here too.
    /// </summary>
    public static readonly Color[] ModelColors = { new(0.9f, 0.3f, 0.25f), new(0.3f, 0.8f, 0.4f), new(0.3f, 0.5f, 0.95f) };

    // Panels: centre and size.
    public static readonly Vector2 SlidersPanel = new(-640, 270), SlidersSize = new(600, 420);
    /// <summary>
    /// Reaches from y = -520 to y = 40, which leaves a gap of 20 under the sliders panel, whose
    /// lower edge is at 270 - 210 = 60.
    /// </summary>
    public static readonly Vector2 EffectsPanel = new(-640, -240), EffectsSize = new(600, 560);
    public static readonly Vector2 ListPanel = new(0, 170), ListSize = new(560, 480);
    public static readonly Vector2 ReelPanel = new(0, -330), ReelSize = new(560, 160);
    public static readonly Vector2 ActivatorsPanel = new(640, 300), ActivatorsSize = new(600, 360);

    /// <summary>The 3-D preview's part of the window (normalised, lower-left origin): the lower right.</summary>
    public static readonly Rect PreviewViewport = new(0.675f, 0.03f, 0.315f, 0.56f);

    // Stat bars (centres of their tracks; all 500 × 28).
    public static readonly Vector2 BarSize = new(500, 28);
    /// <summary>
    /// The five bars stand 70 units apart. Their captions and value texts sit 30 above the track
    /// centre, so a smaller step would bring the texts close to the bar above.
    /// </summary>
    public static readonly Vector2 ArmourBar = new(-640, 380), SpeedBar = new(-640, 310), WeightBar = new(-640, 240);
    public static readonly Vector2 LoadingBar = new(-640, 170), TimerBar = new(-640, 100);
    /// <summary>
    /// These are on the 0 to 100 scale that Bar gives its sliders; the loading and timer bars are
    /// switched to 0 to 1 instead.
    /// </summary>
    public const float ArmourValue = 70, SpeedValue = 55, SpeedBonus = 5, WeightValue = 30;

    public static readonly Vector2 PulseButton = new(-790, -60), FlashingStar = new(-640, -60), ScalingGem = new(-490, -60);
    public static readonly Vector2 FadingText = new(-640, -160), ScaledBox = new(-790, -280), PressButton = new(-640, -280);
    public static readonly Vector2 MoverLeft = new(-880, -420), MoverRight = new(-400, -420);

    public const int StandingsCount = 50;
    /// <summary>
    /// Used in two places that have to agree: RowTemplate makes its rows 6 units shorter than this,
    /// and the carousel takes it as its step size.
    /// </summary>
    public const float RowPitch = 100;
    /// <summary>
    /// FillCell takes the index modulo this number to read RewardIcons, so it must not exceed that
    /// array's length, which is eight.
    /// </summary>
    public const int RewardCount = 8;
    public static readonly Vector2 ReelCell = new(140, 140);
    public const float ReelSpacing = 10;
    /// <summary>
    /// Reference units per second. A cell and its spacing take 140 + 10 = 150 units, so a new
    /// reward comes by about every 2.5 seconds.
    /// </summary>
    public const float ReelSpeed = 60;

    public static readonly Vector2 Badge = new(480, 390), CounterText = new(640, 390), CounterIcon = new(780, 390);
    /// <summary>
    /// The card, 160 by 90, covers x from 440 to 600 and y from 235 to 325. That is wholly inside
    /// the overlay's area of 360 to 920 by 225 to 335, so only its lifted layer keeps it in front
    /// of the shade.
    /// </summary>
    public static readonly Vector2 LiftedCard = new(520, 280), OverlayCentre = new(640, 280), OverlaySize = new(560, 110);
    public static readonly Vector2 Banner = new(640, 170);

    public static readonly string[] ModelNames = { "Falcon", "Viper", "Raven" };

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// The order matters: the preview has to exist before it is given to the driver, and the driver
    /// has to exist before the builders below store their widgets in it.
    /// </summary>
    private static void Build(Scene scene)
    {
        Container container = ContainerHolder.Container;
        // The container can outlive one build of the scene, so the sprite database is registered
        // only if it is missing. FillCell looks it up there.
        if (!container.IsRegistred<SpritesDatabase>())
            container.RegisterSceneSingleton<SpritesDatabase>(persistent: true);
        BuildPreviewWorld(out ObjectPreview preview);

        Canvas canvas = ScreenParts.MakeCanvas("WidgetGallery Canvas", 0);
        canvas.GameObject.AddComponent<Velkars.Engine.UI.Events.GraphicRaycaster>();
        // Creates an event system only when none is current, so an existing one keeps handling the
        // input.
        if (Velkars.Engine.UI.Events.EventSystem.Current == null)
            Velkars.Engine.UI.Events.EventSystem.Create();
        var root = (RectTransform)canvas.Transform;
        var driver = canvas.GameObject.AddComponent<GalleryDriver>();
        driver.Preview = preview;

        Panel(root, "Sliders and progress", SlidersPanel, SlidersSize);
        Panel(root, "Effects and pulses", EffectsPanel, EffectsSize);
        // The backdrop is larger than the list's viewport and shifted up by 25, which leaves a
        // margin of 20 below the viewport and 70 above it for the title.
        Panel(root, "Recycling list", ListPanel + new Vector2(0, 25), ListSize + new Vector2(40, 90));
        // Leaves 80 units above the reel for the title and 60 below it, where the scrollbar lies
        // 24 under the reel's edge.
        Panel(root, "Endless reel", ReelPanel + new Vector2(0, 10), ReelSize + new Vector2(40, 140));
        Panel(root, "Activators and layout", ActivatorsPanel, ActivatorsSize);
        ScreenParts.Label(root, "Preview Title", new Vector2(640, 70), new Vector2(600, 40), 30, TitleColor).Value = "Object preview";
        BuildSliders(root, driver);
        BuildEffects(root, driver);
        BuildLists(root, driver);
        BuildActivators(root, driver);
        // GalleryDriver.OnGUI reaches this component through DrawRect.instance to draw the plain
        // box.
        canvas.GameObject.AddComponent<DrawRect>();
    }

    /// <summary>
    /// Adds a coloured backdrop and a title whose centre is 26 below the top edge: a panel 420 high
    /// at y = 270 has its title at 270 + 210 - 26 = 454. The backdrop is no raycast target, so it
    /// does not catch pointer input meant for the widgets.
    /// </summary>
    private static RectTransform Panel(RectTransform root, string title, Vector2 centre, Vector2 size)
    {
        var panel = ScreenParts.Child<Image>(root, title + " Panel", centre, size);
        panel.Color = PanelColor;
        panel.RaycastTarget = false;
        ScreenParts.Label(root, title + " Title", centre + new Vector2(0, size.Y / 2 - 26), new Vector2(size.X, 40), 30, TitleColor).Value = title;
        return panel.RectTransform;
    }

    /// <summary>
    /// Makes a display-only slider: not interactable, with its handle hidden and a range up to 100
    /// that callers may change. The caption is left empty and is a child of the root, not of the
    /// slider; callers find it as name + " Caption", so bar names must be unique under the root.
    /// </summary>
    private static Slider Bar(RectTransform root, string name, Vector2 centre, Color fill)
    {
        Slider slider = UIFactory.CreateSlider(root, name, centre, BarSize);
        slider.Interactable = false;
        slider.MaxValue = 100;
        slider.Transform.Find("Background")!.GameObject.GetComponent<Image>()!.Color = TrackColor;
        slider.FillRect!.GameObject.GetComponent<Image>()!.Color = fill;
        slider.HandleRect!.GameObject.SetActive(false);
        ScreenParts.Label(root, name + " Caption", centre + new Vector2(-BarSize.X / 2 + 60, 30), new Vector2(240, 30), 22, Color.White, TextAnchor.MiddleLeft);
        return slider;
    }

    private static void BuildSliders(RectTransform root, GalleryDriver driver)
    {
        // Turns a plain slider into a stat widget. The add delegate chooses the component type,
        // and the widget is returned with its slider still inactive, so the caller can finish the
        // settings before switching it on.
        UiSlider StatBar(string name, Vector2 centre, Func<GameObject, UiSlider> add)
        {
            Slider slider = Bar(root, name, centre, FillColor);
            // Switched off before the component is added, so that the widget is not enabled while
            // its text references are still unset.
            slider.GameObject.SetActive(false);
            UiSlider bar = add(slider.GameObject);
            bar._valueText = ScreenParts.Label(root, name + " Value", centre + new Vector2(BarSize.X / 2 - 80, 30), new Vector2(200, 30), 22, Color.White, TextAnchor.MiddleRight);
            // Here name is the widget's caption Text, not a string. It is the label that Bar
            // created, found again by its object name.
            bar.name = root.Find(name + " Caption")!.GameObject.GetComponent<Text>();
            bar.name!.Value = name;
            return bar;
        }
        UiSlider armour = StatBar("Armour", ArmourBar, go => go.AddComponent<UiSlider>());
        armour._showMaximumInText = true;
        armour.round = 0;
        // The cast holds because StatBar returns the very component that this delegate adds.
        var speed = (BonusSlider)StatBar("Speed", SpeedBar, go => go.AddComponent<BonusSlider>());
        speed._bonus = ScreenParts.Label(root, "Speed Bonus", SpeedBar + new Vector2(BarSize.X / 2 - 10, 30), new Vector2(120, 30), 22, GlowColor, TextAnchor.MiddleRight);
        speed.bonusGlowImg = ScreenParts.Child<Image>(root, "Speed Glow", SpeedBar + new Vector2(BarSize.X / 2 + 20, 0), new Vector2(24, 24));
        speed.glowPositiveColor = GlowColor;
        // Makes room for the bonus label, whose left edge is 180 right of the bar's centre. The
        // value text's right edge moves from 270 to 160, so the two stay 20 apart.
        speed._valueText!.RectTransform.AnchoredPosition -= new Vector2(110, 0);
        UiSlider weight = StatBar("Weight", WeightBar, go => go.AddComponent<UiSlider>());
        weight.isInverse = true;
        weight.useProcent = true;
        weight.round = 0;
        // The three bars are switched on only now, with their texts, glow and number formats in
        // place; the values follow after that.
        foreach (UiSlider bar in new[] { armour, speed, weight })
            bar.GameObject.SetActive(true);
        armour.Value = ArmourValue;
        speed.Value = SpeedValue;
        speed.bonusValue = SpeedBonus;
        weight.Value = WeightValue;
        weight.UsePositiveColor();

        Slider loading = Bar(root, "Loading", LoadingBar, LoadingFillColor);
        // GalleryOperation reports progress from 0 to 1, so the bar's range is cut from 100 to
        // match.
        loading.MaxValue = 1;
        loading.GameObject.SetActive(false);
        var progress = loading.GameObject.AddComponent<ProgressBar>();
        loading.GameObject.SetActive(true);
        loading.Transform.Find("Loading Caption");
        root.Find("Loading Caption")!.GameObject.GetComponent<Text>()!.Value = "Loading";
        var percent = ScreenParts.Label(root, "Loading Percent", LoadingBar + new Vector2(BarSize.X / 2 - 80, 30), new Vector2(200, 30), 22, Color.White, TextAnchor.MiddleRight);
        percent.GameObject.AddComponent<ShowSliderValue>();
        // The percentage is pushed by the slider's change event rather than polled, so the label
        // is refreshed when the slider's value changes.
        loading.OnValueChanged.AddListener(v => percent.GameObject.GetComponent<ShowSliderValue>()!.UpdateLabel(v));
        driver.Loading = progress;

        Slider timerSlider = Bar(root, "Upgrade timer", TimerBar, TimerFillColor);
        timerSlider.MaxValue = 1;
        root.Find("Upgrade timer Caption")!.GameObject.GetComponent<Text>()!.Value = "Upgrade timer";
        // The timer has an object of its own, outside the canvas, and runs by its own Update. The
        // slider below only holds a reference to it as its time provider.
        var timerObject = new GameObject("Gallery Timer");
        var timer = timerObject.AddComponent<GalleryTimer>();
        var lamp = ScreenParts.Child<Image>(root, "Timer Lamp", TimerBar + new Vector2(BarSize.X / 2 + 20, 0), new Vector2(24, 24));
        lamp.Color = new Color(0.3f, 0.3f, 0.3f);
        // The lamp stays inactive until its effect has a colour and is listed in the holder, so
        // neither component is enabled half set up.
        lamp.GameObject.SetActive(false);
        var lampEffect = lamp.GameObject.AddComponent<UIColorChangerEffect>();
        lampEffect.neededColor = new Color(1f, 0.85f, 0.2f);
        var holder = lamp.GameObject.AddComponent<UIEffectHolder>();
        holder.effects.Add(lampEffect);
        lamp.GameObject.SetActive(true);
        // As with the other bars, the object is off while the timer, the lamp's effect holder and
        // the slider are assigned, and goes on again once they are all set.
        timerSlider.GameObject.SetActive(false);
        var byTimer = timerSlider.GameObject.AddComponent<SliderByTimer>();
        byTimer.timerProvider = timer;
        byTimer.effectHolder = holder;
        byTimer.slider = timerSlider;
        byTimer.IsActive = true;
        timerSlider.GameObject.SetActive(true);
    }

    /// <summary>
    /// Most of these widgets animate by themselves once created. The scaled box, the press button
    /// and the mover do not, so they are handed to the driver.
    /// </summary>
    private static void BuildEffects(RectTransform root, GalleryDriver driver)
    {
        Button pulse = ScreenParts.Button(root, "Claim", PulseButton, new Vector2(130, 60), new Color(0.85f, 0.5f, 0.15f), out Text? claim);
        claim!.Value = "Claim";
        AlphaPulseExtension.AddPulseToObj(pulse.GameObject, 2);

        var star = ScreenParts.Child<Image>(root, "Flashing Star", FlashingStar, new Vector2(80, 80));
        star.Sprite = SpriteIcons.Make("star_bonus");
        star.GameObject.AddComponent<ImageColorFlashing>()._speed = 3;

        var gem = ScreenParts.Child<Image>(root, "Pulsing Gem", ScalingGem, new Vector2(80, 80));
        gem.Sprite = SpriteIcons.Make("gem_hard");
        var scalePulse = gem.GameObject.AddComponent<ScalePulse>();
        // Both axes get the same curve, so the gem keeps its proportions while it grows and
        // shrinks; the constant alpha curve below leaves the pulse to the size alone.
        scalePulse._scaleCurveX = scalePulse._scaleCurveY = Engine.Animation.AnimationCurve.Polyline(0, 1, 1, 1.25f, 1);
        scalePulse._alphaCurve = Engine.Animation.AnimationCurve.Constant(0, 1, 1);

        var fading = ScreenParts.Label(root, "Tap to continue", FadingText, new Vector2(500, 50), 30, Color.White);
        fading.Value = "Tap to continue";
        var fade = fading.GameObject.AddComponent<TweenAlpha_StandartGUI>();
        fade.Style = TweenStyle.Loop;
        fade.From = 1;
        fade.To = 0.2f;
        fade.Speed = 0.6f;

        var box = ScreenParts.Child<Image>(root, "Scaled Box", ScaledBox, new Vector2(90, 90));
        box.Color = new Color(0.3f, 0.7f, 0.9f);
        var scale = box.GameObject.AddComponent<UIScaleEffect>();
        var boxHolder = box.GameObject.AddComponent<UIEffectHolder>();
        // The driver starts and stops the effect through the holder, so an effect missing from
        // this list would not be reached.
        boxHolder.effects.Add(scale);
        driver.ScaleHolder = boxHolder;

        Button press = ScreenParts.Button(root, "Press", PressButton, new Vector2(130, 60), new Color(0.3f, 0.45f, 0.8f), out Text? pressLabel);
        pressLabel!.Value = "Press";
        press.GameObject.AddComponent<UIButtonClickScaleEffect>();
        driver.PressButton = press;

        // The offset puts the bubble at (-490, -280), under the gem and in one row with the scaled
        // box and the press button.
        var bubble = ScreenParts.Child<Image>(root, "Bubble", ScalingGem + new Vector2(0, -220), new Vector2(90, 90));
        bubble.Sprite = SpriteIcons.Make("coin_soft");
        var scaler = bubble.GameObject.AddComponent<TransformScaler>();
        scaler.isShowing = true;
        bubble.GameObject.AddComponent<UIDissapearingByClick>();

        // The two end points are empty rectangles, because the mover is given transforms and not
        // coordinates. The arrow is created on the left one, so its trip to the right one is 480
        // units long.
        var left = RectTransform.Create("Mover Left", root, MoverLeft, Vector2.One);
        var right = RectTransform.Create("Mover Right", root, MoverRight, Vector2.One);
        var arrow = ScreenParts.Child<Image>(root, "Mover", MoverLeft, new Vector2(70, 40));
        arrow.Color = new Color(0.9f, 0.9f, 0.95f);
        var mover = arrow.GameObject.AddComponent<UIPositionMover>();
        mover.hidingTransform = left;
        mover.showingTransform = right;
        mover.speed = 2;
        driver.Mover = mover;
    }

    /// <summary>
    /// Sets up the two scroll views but puts no items in them. The driver's Start calls Init on
    /// both carousels with a count, a template and a fill method.
    /// </summary>
    private static void BuildLists(RectTransform root, GalleryDriver driver)
    {
        // The standings: a vertical carousel of rows at a pitch of 100.
        var view = RectTransform.Create("Standings", root, ListPanel, ListSize);
        view.Pivot = new Vector2(0, 1);
        // With the pivot in the top-left corner the position has to name that corner instead of
        // the centre: (0, 170) + (-280, 240) = (-280, 410). The viewport thus still lies centred
        // on ListPanel.
        view.AnchoredPosition = ListPanel + new Vector2(-ListSize.X / 2, ListSize.Y / 2);
        view.GameObject.AddComponent<RectMask2D>();
        view.GameObject.AddComponent<Image>().Color = TrackColor;
        // The content is 800 high, while 50 rows at this pitch would need 5000: the list reuses a
        // small set of rows instead of holding one for each place.
        var content = RectTransform.Create("Content", view, Vector2.Zero, new Vector2(ListSize.X, RowPitch * 8));
        // Anchors and pivot share the top-left corner, so position zero lines the content up with
        // the viewport's top-left corner.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The layout group only places the rows. Their size stays as RowTemplate made it, neither
        // controlled nor stretched to fill the content.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var scroll = view.GameObject.AddComponent<CarouselScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Unrestricted movement lets the content pass its own edges without being pulled back,
        // which a recycling list needs because its content is shorter than what it stands for.
        scroll.MovementType = MovementType.Unrestricted;
        var carousel = view.GameObject.AddComponent<Carousel>();
        carousel.stepSize = RowPitch;
        driver.Standings = carousel;

        // The reward reel: a grid of cells in a horizontal scroll view, with its scrollbar below.
        var reel = RectTransform.Create("Reel", root, ReelPanel, ReelSize);
        reel.Pivot = new Vector2(0, 1);
        reel.AnchoredPosition = ReelPanel + new Vector2(-ReelSize.X / 2, ReelSize.Y / 2);
        reel.GameObject.AddComponent<RectMask2D>();
        reel.GameObject.AddComponent<Image>().Color = TrackColor;
        // Wide enough for ten cells at 150 units each, two more than there are rewards.
        var reelContent = RectTransform.Create("Content", reel, Vector2.Zero, new Vector2(1500, ReelSize.Y));
        reelContent.AnchorMin = reelContent.AnchorMax = reelContent.Pivot = new Vector2(0, 1);
        reelContent.AnchoredPosition = Vector2.Zero;
        var grid = reelContent.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = ReelCell;
        grid.Spacing = new Vector2(ReelSpacing, 0);
        // The reel is 160 high and a cell 140, so 10 units of padding at the top centre the single
        // row.
        grid.Padding = new RectOffset(0, 0, 10, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        var reelScroll = reel.GameObject.AddComponent<CarouselScrollViewWithScrollbars>();
        reelScroll.Content = reelContent;
        reelScroll.Vertical = false;
        reelScroll.MovementType = MovementType.Unrestricted;
        // Without inertia the content does not coast on a velocity of its own on top of the steady
        // shift the driver applies each frame.
        reelScroll.Inertia = false;
        Scrollbar bar = UIFactory.CreateScrollbar(root, "Reel Scrollbar", ReelPanel + new Vector2(0, -ReelSize.Y / 2 - 24), new Vector2(ReelSize.X, 18), SliderDirection.LeftToRight);
        reelScroll.horizontalScrollbar = bar;
        var horizontal = reel.GameObject.AddComponent<CarouselHorizontal>();
        horizontal.scrollRect = reelScroll;
        horizontal.grid = grid;
        driver.Reel = horizontal;
    }

    /// <summary>A standings row: place, pilot and score on alternating colours.</summary>
    public static GameObject RowTemplate()
    {
        // The row has no parent, as it serves only as the pattern passed to the carousel's Init.
        // Each call builds a new one.
        var row = RectTransform.Create("Row", null, Vector2.Zero, new Vector2(ListSize.X, RowPitch - 6));
        row.GameObject.AddComponent<Image>().Color = RowColor;
        var label = ScreenParts.Label(row, "Label", Vector2.Zero, Vector2.Zero, 30, Color.White, TextAnchor.MiddleLeft);
        ScreenParts.Stretch(label.RectTransform);
        // Has to come after Stretch, which fits the label to the row; this then moves its left
        // edge in by 24 so the text does not touch the border.
        label.RectTransform.OffsetMin = new Vector2(24, 0);
        // Returned inactive, so the pattern itself does not show up as a row.
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>
    /// Writes one standing into a row; index counts from zero. Index 0 gives place 1, Pilot 1 and
    /// 10000 points, index 49 gives place 50 and 10000 - 7350 = 2650. Colour and text are both set
    /// on every call, because a reused row still carries those of its former place.
    /// </summary>
    public static void FillRow(GameObject row, int index)
    {
        row.GetComponent<Image>()!.Color = index % 2 == 0 ? RowColor : RowAltColor;
        row.GetComponentInChildren<Text>()!.Value = string.Create(CultureInfo.InvariantCulture, $"{index + 1,2}.  Pilot {index + 1}   {10000 - index * 150}");
    }

    public static readonly string[] RewardIcons = { "coin_soft", "gem_hard", "item_f16", "missile_r77", "rank_07", "star_bonus", "coin_gold", "gem_blue" };

    public static GameObject CellTemplate()
    {
        var cell = RectTransform.Create("Cell", null, Vector2.Zero, ReelCell);
        cell.GameObject.AddComponent<Image>().Color = ReelCellColor;
        // FillCell finds this child by the name "Icon", so the two must be renamed together.
        var icon = ScreenParts.Child<Image>(cell, "Icon", Vector2.Zero, new Vector2(96, 96));
        icon.RaycastTarget = false;
        cell.GameObject.SetActive(false);
        return cell.GameObject;
    }

    /// <summary>
    /// Shows the reward for an index, which wraps after eight: index 9 gives entry 1, "gem_hard".
    /// The index must not be negative, since the remainder would be negative too and fall outside
    /// the array. The sprite comes from the registered database; if there is none, or it returns
    /// null, one is made from the name.
    /// </summary>
    public static void FillCell(GameObject cell, int index)
    {
        string name = RewardIcons[index % RewardCount];
        cell.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite =
            ContainerHolder.Container.Resolve<SpritesDatabase>()?.GetSprite(name) ?? SpriteIcons.Make(name);
    }

    private static void BuildActivators(RectTransform root, GalleryDriver driver)
    {
        var badge = ScreenParts.Child<Image>(root, "Online Badge", Badge, new Vector2(180, 60));
        badge.Color = BadgeColor;
        ScreenParts.Label(badge.RectTransform, "Label", Vector2.Zero, new Vector2(180, 60), 26, Color.White).Value = "ONLINE";
        // The listening tab further down depends on this component, which ties the tab's colour to
        // the badge being enabled.
        var caller = badge.GameObject.AddComponent<UISceneObjectEnableEventCaller>();

        var activatorObject = new GameObject("Online Activator");
        // Inactive until it knows its depending objects, so that its first enabling already acts
        // on the badge. Afterwards the driver switches this object and not the badge itself.
        activatorObject.SetActive(false);
        var activator = activatorObject.AddComponent<UIDependingSetActivator>();
        activator.dependingObjects = new[] { badge.GameObject };
        activatorObject.SetActive(true);
        driver.Activator = activatorObject;

        var counter = ScreenParts.Label(root, "Counter", CounterText, new Vector2(120, 60), 34, Color.White);
        var counterIcon = ScreenParts.Child<Image>(root, "Counter Icon", CounterIcon, new Vector2(56, 56));
        counterIcon.Sprite = SpriteIcons.Make("icon_info");
        // The icon watches the counter's text; the driver empties that text every fifth second to
        // show the icon going away.
        counterIcon.GameObject.AddComponent<ImageDisablerByEmptyText>().textToCheck = counter;
        driver.Counter = counter;

        var tab = ScreenParts.Label(root, "Listening Tab", CounterIcon + new Vector2(110, 0), new Vector2(120, 60), 28, new Color(0.6f, 0.6f, 0.65f));
        tab.Value = "Tab";
        // Kept off while the listener gets the object it depends on and its active colour.
        tab.GameObject.SetActive(false);
        var listener = tab.GameObject.AddComponent<UITextColorChangerEnableEventListener>();
        listener.ObjectsToDepend.Add(caller);
        listener.activeColor = BadgeColor;
        tab.GameObject.SetActive(true);

        // A card lifted above the overlay that covers the rest of its row.
        var card = ScreenParts.Child<Image>(root, "Lifted Card", LiftedCard, new Vector2(160, 90));
        card.Color = LiftedCardColor;
        // The overlay is a canvas of its own at 20, above the gallery's 0. The card stays a child
        // of the gallery but is raised to 30, so it shows in front of the shade that darkens its
        // surroundings.
        var overlay = ScreenParts.MakeCanvas("Gallery Overlay", 20);
        var shade = ScreenParts.Child<Image>((RectTransform)overlay.Transform, "Shade", OverlayCentre, OverlaySize);
        shade.Color = new Color(0, 0, 0, 0.7f);
        shade.RaycastTarget = false;
        LayoutLayerExtension.MoveUpLayout(card.GameObject, 30, true);

        // The area is far wider than the limit on purpose: the banner is stretched to its 2400
        // units, and LimitWidth then has to hold it at 560.
        var bannerArea = RectTransform.Create("Banner Area", root, Banner, new Vector2(2400, 70));
        var banner = ScreenParts.Child<Image>(bannerArea, "Banner", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(banner.RectTransform);
        banner.Color = BannerColor;
        var limit = banner.GameObject.AddComponent<LimitWidth>();
        limit._maxWidth = 560;
        ScreenParts.Label(banner.RectTransform, "Label", Vector2.Zero, new Vector2(560, 70), 26, Color.White).Value = "At most 560 wide";
    }

    /// <summary>
    /// Sets up the light, two cameras and the models, and returns the preview for the driver. The
    /// main camera draws only into PreviewViewport, so a second camera has to clear the rest of the
    /// window.
    /// </summary>
    private static void BuildPreviewWorld(out ObjectPreview preview)
    {
        SceneStage.Sun(new Color(0.5f, 0.5f, 0.55f), new Vector3(50, -30, 0), 0.8f);

        var camera = SceneStage.MainCamera(new Vector3(0, 1.6f, -6.5f), new Vector3(10, 0, 0));
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.FieldOfView = 40;

        var backdrop = new GameObject("Backdrop Camera");
        backdrop.Transform.Position = new Vector3(0, 500, 0);
        var back = backdrop.AddComponent<Camera>();
        // The lower depth makes this camera render first. It fills the whole window with the
        // background colour, and with an empty culling mask it draws no objects; the preview
        // camera then draws over its own part.
        back.Depth = -10;
        back.ClearFlags = CameraClearFlags.SolidColor;
        back.BackgroundColor = Background;
        back.CullingMask = 0;
        camera.Rect = PreviewViewport;
        // A lighter tone than the backdrop's, so the preview's rectangle stands out from the rest
        // of the window.
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.28f);

        var previewObject = new GameObject("Object Preview");
        preview = previewObject.AddComponent<ObjectPreview>();
        preview._camera = camera;
        var row = new GameObject("Models").Transform;
        var close = new GameObject("Close View").Transform;
        close.Position = new Vector3(0, 0.3f, -2f);
        preview._modelsRoot = row;
        preview._closeViewModelRoot = close;
        preview._cellSizeX = 6;
        for (int i = 0; i < ModelNames.Length; i++)
        {
            var model = new GameObject(ModelNames[i]);
            model.Transform.SetParent(row, false);
            model.AddComponent<MeshFilter>().SharedMesh = PlaneMesh(ModelColors[i]);
            // The material is white for all models, because the colour is already in the mesh
            // through PlaneMesh's tint.
            model.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = ModelNames[i] };
            model.AddComponent<Projections>();
            // Added last, when the model already has its mesh, material and Projections component.
            preview.AddModel(model.Transform);
        }
    }

    /// <summary>A small aircraft from primitives: body, wings, tail fin, in one colour with a dark canopy.</summary>
    public static Mesh PlaneMesh(Color color)
    {
        // The nose points along +Z; the 90 degree turns about X lay the cylinder and the cone
        // along that axis. A tint stays in force until the next one, so the body's colour also
        // covers the cone, wings, tailplane and fin, and only the canopy changes it.
        var b = new MeshBuilder();
        b.Tint(color).At(Vector3.Zero, Quat.Euler(90, 0, 0)).AddCylinder(0.3f, 3.2f, 16);
        b.At(new Vector3(0, 0, 1.9f), Quat.Euler(90, 0, 0)).AddCone(0.3f, 0.7f, 16);
        b.At(new Vector3(0, 0, 0.1f)).AddBox(new Vector3(3.6f, 0.08f, 0.9f));
        b.At(new Vector3(0, 0.05f, -1.4f)).AddBox(new Vector3(1.4f, 0.06f, 0.45f));
        b.At(new Vector3(0, 0.45f, -1.4f)).AddBox(new Vector3(0.06f, 0.8f, 0.5f));
        // A unit sphere squashed into an ellipsoid. Its top is at 0.28 + 0.18 = 0.46, which is
        // 0.16 above the body's radius of 0.3, so the rest is sunk into the fuselage.
        b.Tint(new Color(0.1f, 0.12f, 0.18f)).At(new Vector3(0, 0.28f, 0.8f), null, new Vector3(0.22f, 0.18f, 0.5f)).AddSphere(1, 12, 8);
        return b.ToMesh("Gallery Plane");
    }

    /// <summary>A timer that runs six seconds, reports its finish and starts again.</summary>
    public sealed class GalleryTimer : TimeProviderBase
    {
        public const double Length = 6;

        /// <summary>
        /// The events start with an empty handler, so they can be raised without a null check even
        /// when nobody has subscribed.
        /// </summary>
        public override event Action OnTimerFinish = () => { };
        public override event Action OnTimerStart = () => { };
        public override event Action OnTimerActive = () => { };

        protected override void Start()
        {
            DesiredTime = TimeSpan.FromSeconds(Length);
            OnTimerStart();
            OnTimerActive();
        }

        protected override void Update()
        {
            CurrentTime += TimeSpan.FromSeconds(Time.DeltaTime);
            if (CurrentTime < DesiredTime)
                return;
            // Finish is raised before the reset, so handlers still see the full time, and start is
            // raised after it, so they see zero. Time past the six seconds is dropped: a frame
            // that ends at 6.01 begins the next round at 0, not at 0.01.
            OnTimerFinish();
            CurrentTime = TimeSpan.Zero;
            OnTimerStart();
        }
    }

    /// <summary>An operation that reports progress over three seconds.</summary>
    public sealed class GalleryOperation : AsyncOperation
    {
        /// <summary>
        /// Adds a third of the elapsed time, about 0.0056 for a frame of 1/60 s, and stops at 1, so
        /// further calls after completion change nothing.
        /// </summary>
        public void Advance(float dt) => Progress = Math.Min(1, Progress + dt / 3);
    }

    /// <summary>Fills the lists, feeds the loading bar, and every second switches the effects and activators that need a hand.</summary>
    public sealed class GalleryDriver : Behaviour
    {
        /// <summary>
        /// These references are filled in while the scene is built and read from Start onwards.
        /// They may be null, and the driver then leaves out the work for that widget.
        /// </summary>
        public ObjectPreview? Preview;
        public ProgressBar? Loading;
        public UIEffectHolder? ScaleHolder;
        public Button? PressButton;
        public UIPositionMover? Mover;
        public Carousel? Standings;
        public CarouselHorizontal? Reel;
        public GameObject? Activator;
        public Text? Counter;
        /// <summary>
        /// Null until the clock has passed one second. It is not cleared afterwards, so the loading
        /// bar runs once and then stays full.
        /// </summary>
        private GalleryOperation? _operation;
        private float _clock;
        /// <summary>
        /// Starts at -1 so that second 0 counts as new and the first Update already runs the
        /// once-a-second steps.
        /// </summary>
        private int _second = -1;

        protected override void Start()
        {
            Standings?.Init(StandingsCount, RowTemplate(), FillRow, null);
            Reel?.Init(RewardCount, CellTemplate(), FillCell);
            // Imitates one quick drag of 40 units to the left within a sixtieth of a second, which
            // sets the preview in motion without a pointer.
            Preview?.Drag(new Vector2(-40, 0), 1 / 60f);
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            _clock += dt;
            if (_clock > 1 && _operation == null && Loading != null)
                Loading.Setup(_operation = new GalleryOperation());
            _operation?.Advance(dt);
            // Waits until the carousel is initialised, then shifts its content left by speed times
            // frame time, 1 unit for a frame of 1/60 s.
            if (Reel?.scrollRect?.Content is { } reel && Reel.Initialized)
                reel.AnchoredPosition -= new Vector2(ReelSpeed * dt, 0);
            // Everything past the early return runs once for each new whole second seen. A long
            // frame that takes the clock from 2.9 to 5.1 runs the steps for 5 only; 3 and 4 are
            // skipped.
            int second = (int)_clock;
            if (second == _second)
                return;
            _second = second;
            if (second % 2 == 0)
                ScaleHolder?.StartAllEffects();
            else
                ScaleHolder?.StopAllEffects();
            Mover?.TurnOnShowing();
            // Presses the button at seconds 1, 4, 7 and so on by invoking its click event
            // directly, with no pointer involved.
            if (second % 3 == 1)
                PressButton?.OnClick.Invoke();
            // On for three seconds and off for one: it goes off at seconds 3, 7 and 11 and comes
            // back a second later.
            Activator?.SetActive(second % 4 != 3);
            // Empty at seconds 4, 9, 14 and so on; otherwise a digit from 1 to 9 that wraps, so
            // second 8 shows 9 and second 10 shows 2.
            if (Counter != null)
                Counter.Value = second % 5 == 4 ? "" : (second % 9 + 1).ToString(CultureInfo.InvariantCulture);
            // Changes the model every four seconds; the check for second > 0 keeps the first model
            // from being skipped at the start.
            if (Preview != null && second > 0 && second % 4 == 0)
            {
                // Goes back to the first model after the last one. With three models, starting
                // from index 0, seconds 4, 8 and 12 show indices 1, 2 and 0.
                if (Preview.CurrentIndex == Preview.models.Count - 1)
                    Preview.ShowIndex(0);
                else
                    Preview.ShowNext();
            }
        }

        /// <summary>
        /// Draws the box through the GUI pass instead of the canvas. Only red, green and blue are
        /// passed, and nothing is drawn while there is no DrawRect instance.
        /// </summary>
        protected override void OnGUI() => DrawRect.instance?.Render_Colored_Rectangle(8, 8, 60, 30, BoxColor.R, BoxColor.G, BoxColor.B);
    }
}

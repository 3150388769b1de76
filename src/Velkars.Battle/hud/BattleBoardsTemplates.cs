/*
 * Builds the battle canvas's boards as trees of rects, pictures and labels, and connects each tree
 * to the component that runs it. Add is the entry point: it calls the builders one after another
 * and stores some of their results on the new HudSystemController or on the instrument panel,
 * while the other boards are only attached to the canvas. The builders share one pattern: place a
 * rect, add the behaviour, fill its public fields with the parts just made, and switch off what
 * must start hidden. Apart from the fixed colours no state is kept here, so everything that
 * changes during a battle lives in those behaviours.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;
using Velkars.Hud.Instruments;
using Velkars.Missions;
using Velkars.UI;
using static Velkars.UI.ScreenParts;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Hud;

/// <summary>
/// The battle canvas's boards, built in code: the HUD controller, the radar, the kill log, the kill-camera card,
/// the result banner and the score table (opened with Tab or its button).
/// </summary>
public static class BattleBoardsTemplates
{
    /// <summary>
    /// Read once, when this class is initialised, so the boards keep the instrument panel's text
    /// colour as it was at that moment.
    /// </summary>
    public static readonly Color Ink = BattleUiTemplates.Ink;
    /// <summary>
    /// Backing shared by the banner, the kill log rows, the task rows and the cards; its alpha of
    /// 0.72 lets the battle show through.
    /// </summary>
    public static readonly Color Plate = new(0.03f, 0.05f, 0.08f, 0.72f);
    /// <summary>
    /// The wave text in AddGameMode writes out these same numbers, so it does not follow a change
    /// made here.
    /// </summary>
    public static readonly Color Header = new(1f, 0.85f, 0.45f);
    /// <summary>Adds the boards to the battle canvas <paramref name="root"/> around its instrument panel.</summary>
    public static HudSystemController Add(RectTransform root, UiPlayerAcircrafthud hud, GameObject? controls)
    {
        // Nothing checks for an earlier call: a second Add on the same canvas would build a second
        // controller and a second set of boards. The controls object may be null and is passed on
        // as it is.
        var system = root.GameObject.AddComponent<HudSystemController>();
        system._hudAcircrafthud = hud;
        system._controls = controls;
        AddRadar(root);
        AddKillLog(root);
        // The kill camera, like the kill effect and the win status, comes back switched off, so
        // the reference stored here is the controller's way to reach it and switch it on.
        system._killCamera = AddKillCamera(root);
        system._UiWinStatus = AddWinStatus(root);
        system._scoreUI = AddScoreTable(root, hud.Transform);
        system._killEffect = AddKillEffect(hud.Transform);
        // Must be built before AddGameMode, which keeps a reference to this banner for its own
        // messages.
        var notification = AddNotification(root);
        AddGameMode(root, notification);
        AddBossHpBar(root);
        AddKillBox(root);
        // Stored as an object and not as the component, because the list is returned inactive and
        // has to be switched on from outside.
        hud._taskList = AddTaskList(root).GameObject;
        hud._outOfRangeDialog = AddOutOfRangeNotice(hud.Transform);
        AddDialoguePanel(root);
        return system;
    }

    /// <summary>The message banner (survival radio, mission dialogue) under the top warnings: author and description lines.</summary>
    public static BattleNotification AddNotification(Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        var holder = Part(root, "BattleNotification", top, new Vector2(0, -330), new Vector2(1000, 120));
        // The behaviour sits on the holder and only the box inside is switched off. The holder
        // thus stays active between messages, and ShowNotification can start its hiding routine
        // there at any time.
        var banner = holder.GameObject.AddComponent<BattleNotification>();
        var box = Picture(holder, "Container", Centre, Vector2.Zero, new Vector2(1000, 120), HudSprites.Panel, Plate);
        banner._container = box.GameObject;
        // ShowNotification switches each of these two fields on or off by the length of its text,
        // so a message without an author shows the description alone.
        banner._author = Label(box.Transform, "Author", Centre, new Vector2(0, 30), new Vector2(960, 40), "", 28, Header);
        banner._description = Label(box.Transform, "Description", Centre, new Vector2(0, -14), new Vector2(960, 60), "", 40, new Color(0.75f, 0.95f, 1f));
        // The starting state matters: BattleNotification.canShow reads this object's active flag,
        // and a box left on would count as a banner already up.
        box.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>The survival countdown and wave banner at the top of the screen (shown in survival battles only).</summary>
    public static UiGameMode AddGameMode(Transform root, BattleNotification? notification)
    {
        var top = new Vector2(0.5f, 1f);
        var holder = Part(root, "GameMode", top, new Vector2(0, -110), new Vector2(1200, 110));
        var mode = holder.GameObject.AddComponent<UiGameMode>();
        // The visible parts hang under a root of their own, so they can be hidden together while
        // the object that carries UiGameMode stays active.
        var survival = Part(holder, "SurvivalRoot", Centre, Vector2.Zero, new Vector2(1200, 110));
        mode.SurvivalRoot = survival;
        // Kept as a separate object, apart from the text, so that the two can be switched
        // independently. The text box is 1200 wide against the plate's 620, so a long line runs
        // past the plate instead of wrapping at its edge.
        mode._waveTextPlate = Picture(survival, "WavePlate", Centre, Vector2.Zero, new Vector2(620, 100), HudSprites.Panel, Plate).GameObject;
        mode.SurivalWaveText = Label(survival, "WaveText", Centre, Vector2.Zero, new Vector2(1200, 110), "", 72, new Color(1f, 0.85f, 0.45f));
        mode._WaveStartedClip = UiGameMode.WaveSound;
        mode._notification = notification;
        return mode;
    }

    /// <summary>The boss health bar at the top (a raid's headquarters): its state line above a tinted fill.</summary>
    public static BossHpBar AddBossHpBar(Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        var holder = Part(root, "BossHpBar", top, new Vector2(0, -80), new Vector2(760, 90));
        var bar = holder.GameObject.AddComponent<BossHpBar>();
        var red = new Color(0.9f, 0.27f, 0.2f);
        bar._sliderMsg = Label(holder, "Message", Centre, new Vector2(0, 24), new Vector2(760, 40), "", 28, Color.White);
        var frame = Picture(holder, "Frame", Centre, new Vector2(0, -20), new Vector2(740, 34), HudSprites.Panel, new Color(0.05f, 0.05f, 0.07f, 0.8f));
        // Made at the centre, then moved down to the frame's lower edge: the frame is 34 high, so
        // its bottom lies at -17, and a strip 4 high centred on -15 covers -17 to -13.
        bar._border = Picture(frame.Transform, "Border", Centre, Vector2.Zero, new Vector2(740, 4), HudSprites.Panel, red);
        ((RectTransform)bar._border.Transform).AnchoredPosition = new Vector2(0, -15);
        // Anchored to the frame's right edge: 6 wide and centred 3 inside it, it covers exactly
        // the last 6 units.
        bar._rightBord = Picture(frame.Transform, "RightBorder", new Vector2(1f, 0.5f), new Vector2(-3, 0), new Vector2(6, 34), HudSprites.Panel, red);
        // The area is 10 smaller than the frame each way, which leaves a margin of 5 on every
        // side. The fill is stretched to this area, not to the frame, so a full bar keeps that
        // margin.
        var area = Part(frame.Transform, "FillArea", Centre, Vector2.Zero, new Vector2(730, 24));
        var fill = Picture(area, "Fill", Centre, Vector2.Zero, new Vector2(730, 24), HudSprites.Panel, red);
        ScreenParts.Stretch((RectTransform)fill.Transform);
        bar._sliderImage = fill;
        var slider = frame.GameObject.AddComponent<Slider>();
        // With a range of 0 to 1 the slider takes a fraction, so health has to be divided by its
        // maximum first: 300 of 1200 is 0.25, a quarter of the bar.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = (RectTransform)fill.Transform;
        // The bar only displays a value; the player must not be able to drag it.
        slider.Interactable = false;
        bar._slider = slider;
        return bar;
    }

    /// <summary>The text kill box under the radar: lines with colour codes, added by whoever feeds it.</summary>
    public static UIKillBox AddKillBox(Transform root)
    {
        var topLeft = new Vector2(0f, 1f);
        var rt = Part(root, "KillBox", topLeft, new Vector2(250, -395), new Vector2(460, 200));   // under the health plate
        // With the pivot at the top centre the position names the box's upper edge: it hangs down
        // from 395 below the screen's top and spans 20 to 480 from the left edge.
        rt.Pivot = new Vector2(0.5f, 1f);
        var box = rt.GameObject.AddComponent<UIKillBox>();
        var grid = Part(rt, "Grid", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(460, 200));
        grid.Pivot = new Vector2(0.5f, 1f);
        var layout = grid.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        layout.Spacing = 2;
        box.UIKillerGrid = grid.GameObject;
        // The template line hangs under the box and not under the grid, so it takes no place among
        // the lines that are shown.
        var line = Label(rt, "Line", Centre, Vector2.Zero, new Vector2(460, 32), "", 24, Ink, TextAnchor.MiddleLeft);
        // The message component sits on the label's own object and points back at that label, so a
        // copy of this one object would be a complete line.
        line.GameObject.AddComponent<UIKillMessage>().killMessage = line;
        line.GameObject.SetActive(false);
        box.UIKillerTemplate = line.GameObject;
        return box;
    }

    /// <summary>
    /// The mission radio's dialogue panel at the lower left, clear of the task panel above it and of the weapon
    /// counters at the right: the speaker's picture on its dark side, the speaker's name and the line (hidden until
    /// a line plays).
    /// </summary>
    public static UiDialogueBehaiour AddDialoguePanel(Transform root)
    {
        var size = new Vector2(880, 180);
        // Anchored to the lower left corner; adding half the size to 40 puts the centre at (480,
        // 130), which leaves a gap of 40 to both screen edges whatever the size is.
        var holder = Part(root, "MissionDialogue", Vector2.Zero, new Vector2(40 + size.X / 2, 40 + size.Y / 2), size);
        var panel = holder.GameObject.AddComponent<UiDialogueBehaiour>();
        var box = Picture(holder, "DialogRoot", Centre, Vector2.Zero, size, HudSprites.Panel, Plate);
        // The picture side is centred at -440 + 90 = -350 and is 150 wide, so it ends at -275. The
        // texts are 670 wide around 85 and start at -250, which keeps 25 between them. Changing
        // the panel's width moves the picture but not the texts.
        var black = Picture(box.Transform, "BlackSide", Centre, new Vector2(-size.X / 2 + 90, 0), new Vector2(150, 150), HudSprites.Panel, new Color(0f, 0f, 0f, 0.85f));
        var icon = Picture(box.Transform, "Icon", Centre, new Vector2(-size.X / 2 + 90, 0), new Vector2(120, 120), HudSprites.RadioPilot, Header);
        var author = Label(box.Transform, "Author", Centre, new Vector2(85, 60), new Vector2(670, 40), "", 28, Header, TextAnchor.MiddleLeft);
        var line = Label(box.Transform, "Line", Centre, new Vector2(85, -20), new Vector2(670, 120), "", 30, Ink, TextAnchor.UpperLeft);
        panel.DialogRootPanel = box.GameObject;
        panel.DialogPanel = new DialogInterface { DialogLabel = line, AuthorLabel = author, Icon = icon, BlackSprite = black };
        // Only the box is hidden; the holder with UiDialogueBehaiour stays active.
        box.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>The mission task panel at the left (the instruments show it in missions).</summary>
    public static UiPlayerTaskList AddTaskList(Transform root)
    {
        var left = new Vector2(0f, 0.5f);
        var rt = Part(root, "TaskList", left, new Vector2(250, -90), new Vector2(460, 300));   // under the kill box
        // Hung from its top edge, 90 below the middle of the screen's left side, over the same 20
        // to 480 span as the kill box.
        rt.Pivot = new Vector2(0.5f, 1f);
        var tasks = Part(rt, "Tasks", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(460, 300));
        tasks.Pivot = new Vector2(0.5f, 1f);
        var layout = tasks.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.Spacing = 4;
        // The template row stays outside the Tasks rect, which holds the layout. Rows 48 high with
        // 4 between them take 256 for five; a sixth would need 308 of the 300 available.
        var itemBack = Picture(rt, "TaskItem", Centre, Vector2.Zero, new Vector2(460, 48), HudSprites.Panel, Plate);
        var item = itemBack.GameObject.AddComponent<UiTaskItem>();
        item._missionTaskIcon = Picture(itemBack.Transform, "Icon", Centre, new Vector2(-204, 0), new Vector2(36, 36), HudSprites.Disc, Header);
        item._missionTaskText = Label(itemBack.Transform, "Text", Centre, new Vector2(24, 0), new Vector2(400, 44), "", 26, Ink, TextAnchor.MiddleLeft);
        itemBack.GameObject.SetActive(false);
        // The panel hides itself when it wakes; its template fields are set first.
        rt.GameObject.SetActive(false);
        var list = rt.GameObject.AddComponent<UiPlayerTaskList>();
        list._rootOfTasks = tasks;
        list._taskItam = item;
        // The row's rect is handed over beside its component, and both must come from the same
        // template object.
        list._ItemRectTransform = (RectTransform)itemBack.Transform;
        return list;
    }

    /// <summary>The laser's notice that its target is out of range, over the sight for a moment.</summary>
    public static UiNotifciator AddOutOfRangeNotice(Transform instruments)
    {
        var holder = Part(instruments, "OutOfRangeDialog", Centre, new Vector2(0, 110), new Vector2(700, 60));
        var notice = holder.GameObject.AddComponent<UiNotifciator>();
        // The text is looked up once, while the board is built, so a later change of language does
        // not reach this label.
        var text = Label(holder, "Text", Centre, Vector2.Zero, new Vector2(700, 60), Velkars.Hud.Instruments.HudTexts.Localization.Get(OutOfRangeTerm), 36,
            new Color(1f, 0.55f, 0.3f));
        text.GameObject.SetActive(false);
        // The notice switches the objects in this list and not its own holder, so any further part
        // of the notice has to be added here too.
        notice._viewObjects.Add(text.GameObject);
        return notice;
    }

    /// <summary>
    /// The key under which the notice's text is looked up, not the text itself.
    /// </summary>
    public const string OutOfRangeTerm = "LaserOutOfRange";

    public static RadarSystem AddRadar(Transform root)
    {
        var topLeft = new Vector2(0f, 1f);
        var rt = Part(root, "Radar", topLeft, new Vector2(170, -190), new Vector2(260, 260));
        rt.GameObject.AddComponent<CanvasGroup>();
        // The first child is the turning disc the blips sit on.
        var disc = Picture(rt, "Disc", Centre, Vector2.Zero, new Vector2(250, 250), HudSprites.Disc, new Color(0.02f, 0.08f, 0.05f, 0.55f));
        // The scope and the north mark are children of the disc, so they turn with it, as the
        // blips do.
        Picture(disc.Transform, "Scope", Centre, Vector2.Zero, new Vector2(250, 250), HudSprites.RadarScope, new Color(0.45f, 1f, 0.55f, 0.55f));
        Label(disc.Transform, "North", Centre, new Vector2(0, 104), new Vector2(40, 30), "N", 22, new Color(0.6f, 1f, 0.65f, 0.8f));
        // Switched off as a template. It is a child of the disc, so its position is measured from
        // the disc's centre.
        var blip = Picture(disc.Transform, "Blip", Centre, Vector2.Zero, new Vector2(16, 16), HudSprites.Disc, Color.White);
        blip.GameObject.SetActive(false);
        // The player's arrow hangs on the radar's rect and not on the disc, so it keeps still
        // while the disc turns. It has to be added after the disc, which must remain the first
        // child.
        Picture(rt, "Self", Centre, Vector2.Zero, new Vector2(30, 30), HudSprites.RadarArrow, Ink);
        var radar = rt.GameObject.AddComponent<RadarSystem>();
        radar._radarRect = (RectTransform)disc.Transform;
        // Just inside the disc's half width of 125.
        radar._radious = 120;
        radar._planeNavImg = blip;
        return radar;
    }

    public static KillLogUI AddKillLog(Transform root)
    {
        var rt = Part(root, "KillLog", Vector2.One, new Vector2(-300, -330), new Vector2(560, 360));
        // Hung from its top edge: the 560 wide column ends 20 short of the screen's right edge.
        rt.Pivot = new Vector2(0.5f, 1f);
        var layout = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their own height of 48. Six rows with gaps of 6 take 318 of the 360, and a
        // seventh would need 372.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperRight;
        layout.Spacing = 6;
        var log = rt.GameObject.AddComponent<KillLogUI>();

        var row = Picture(rt, "Row", Centre, Vector2.Zero, new Vector2(560, 48), HudSprites.Panel, Plate);
        var element = row.GameObject.AddComponent<KillLogElementUI>();
        // One group on the row, so that a single alpha value fades the plate, both names and the
        // weapon picture together.
        element.group = row.GameObject.AddComponent<CanvasGroup>();
        // Right-aligned against the icon, as the victim's name is left-aligned: the names end at
        // -30 and begin at 30, the icon covers -22 to 22, and names of any length stay 8 away from
        // it.
        element.leftField = Label(row.Transform, "Killer", Centre, new Vector2(-150, 0), new Vector2(240, 44), "", 26, Ink, TextAnchor.MiddleRight);
        element.image = Picture(row.Transform, "Weapon", Centre, Vector2.Zero, new Vector2(44, 44), null, Color.White);
        element.rightField = Label(row.Transform, "Victim", Centre, new Vector2(150, 0), new Vector2(240, 44), "", 26, Ink, TextAnchor.MiddleLeft);
        log.defaultListElement = row.GameObject;
        return log;
    }

    /// <summary>The kill-reward card under the sight: the reward's amount in gold.</summary>
    public static MainMenuUiKillEffect AddKillEffect(Transform instruments)
    {
        // A child of the instrument panel and not of the canvas root, so the card disappears
        // whenever the panel is hidden.
        var card = Picture(instruments, "KillEffect", Centre, new Vector2(0, -210), new Vector2(260, 70), HudSprites.Panel, Plate);
        var effect = card.GameObject.AddComponent<MainMenuUiKillEffect>();
        effect._itemName = Label(card.Transform, "Reward", Centre, Vector2.Zero, new Vector2(260, 70), "", 44, Header);
        // Here the behaviour sits on the hidden object itself, so showing the card means
        // activating the object that carries the component.
        card.GameObject.SetActive(false);
        return effect;
    }

    public static UiKillCamera AddKillCamera(Transform root)
    {
        var bottom = new Vector2(0.5f, 0f);
        var card = Picture(root, "KillCamera", bottom, new Vector2(0, 230), new Vector2(640, 150), HudSprites.Panel, Plate);
        var camera = card.GameObject.AddComponent<UiKillCamera>();
        Label(card.Transform, "Title", Centre, new Vector2(0, 48), new Vector2(600, 40), "SHOT DOWN BY", 26, new Color(1f, 0.45f, 0.4f));
        // Made without a sprite, like the ship picture below: both depend on who made the kill and
        // are filled in through these fields.
        camera.KillerRank = Picture(card.Transform, "Rank", Centre, new Vector2(-260, -14), new Vector2(64, 64), null, Color.White);
        camera.KillerRankText = Label(card.Transform, "RankText", Centre, new Vector2(-260, -56), new Vector2(80, 28), "", 20, Ink);
        // The text column runs from -220 to 140, between the rank picture, which ends at -228, and
        // the ship picture, which starts at 160. Widening it means moving one of the two.
        camera.KillerName = Label(card.Transform, "Name", Centre, new Vector2(-40, 0), new Vector2(360, 50), "", 38, Ink, TextAnchor.MiddleLeft);
        camera.KillerPlane = Label(card.Transform, "Plane", Centre, new Vector2(-40, -44), new Vector2(360, 34), "", 26, new Color(0.75f, 0.85f, 0.95f), TextAnchor.MiddleLeft);
        camera.KillerShip = Picture(card.Transform, "Ship", Centre, new Vector2(230, -4), new Vector2(140, 90), null, Color.White);
        // Placed over the ship picture's lower right corner, and therefore created after it.
        camera.KillerPlaneLevel = Label(card.Transform, "Level", Centre, new Vector2(280, -50), new Vector2(60, 30), "", 22, Header);
        card.GameObject.SetActive(false);
        return camera;
    }

    public static UiWinStatus AddWinStatus(Transform root)
    {
        // The width of 4000 is meant to exceed the canvas, so the band runs from edge to edge
        // without being stretched.
        var band = Picture(root, "WinStatus", Centre, new Vector2(0, 60), new Vector2(4000, 240), HudSprites.Panel, new Color(0.03f, 0.04f, 0.08f, 0.85f));
        var status = band.GameObject.AddComponent<UiWinStatus>();
        status._winSound = UiWinStatus.Fanfare;
        status._missioNStatusText = Label(band.Transform, "Status", Centre, new Vector2(0, 24), new Vector2(1600, 140), "", 96, UiWinStatus.WinColor);
        status._returnText = Label(band.Transform, "Return", Centre, new Vector2(0, -80), new Vector2(1200, 50), "", 32, Ink);
        band.GameObject.SetActive(false);
        return status;
    }

    /// <summary>
    /// The score table over <paramref name="root"/>; its TAB button sits on <paramref name="buttons"/> (the
    /// instrument panel, beside the HUD button: both hide with the HUD, in the layout editor too).
    /// </summary>
    public static ScoreUiBehaviour AddScoreTable(Transform root, Transform? buttons = null)
    {
        var rt = RectTransform.Create("ScoreTable", root, Vector2.Zero, Vector2.Zero);
        // Created with no size and then stretched over its parent. This rect stays active while
        // the table is closed; only the panel and the fader are switched off, so ScoreUiBehaviour
        // stays on an active object.
        ScreenParts.Stretch(rt);
        var score = rt.GameObject.AddComponent<ScoreUiBehaviour>();

        // Without a separate parent the button falls back to the table's own rect, which also
        // stays active, so it remains reachable while the table is closed.
        var button = ScreenParts.Button(buttons ?? rt, "ScoresButton", Vector2.Zero, new Vector2(120, 70), new Color(0.1f, 0.12f, 0.16f, 0.7f), out var buttonLabel);
        var buttonRect = (RectTransform)button.Transform;
        // ScreenParts.Button is given no anchor, so the button is fixed to the upper right corner
        // here, and its position then counts from that corner.
        buttonRect.AnchorMin = buttonRect.AnchorMax = Vector2.One;
        buttonRect.AnchoredPosition = new Vector2(-220, -60);
        if (buttonLabel != null)
            buttonLabel.Value = "TAB";
        button.Navigation = button.SelectOnPress = false;   // held Tab shows the table; a focused button would take the next Return
        score._scoresButton = button;

        // Large enough to dim the whole canvas, and created before the panel so that it lies
        // behind it.
        var fader = Picture(rt, "Fader", Centre, Vector2.Zero, new Vector2(4000, 3000), HudSprites.Panel, new Color(0, 0, 0, 0.45f));
        score.faderPanel = fader.GameObject;
        var panel = Picture(rt, "Panel", Centre, Vector2.Zero, new Vector2(1240, 760), HudSprites.Panel, new Color(0.04f, 0.06f, 0.1f, 0.92f));
        score.scorePanel = panel.GameObject;
        var top = new Vector2(0.5f, 1f);
        // The title band: the player count, the title and the server side by side, the columns' team names below it.
        score._gameTitle = Label(panel.Transform, "Title", top, new Vector2(0, -50), new Vector2(620, 70), "", 52, Header);
        score._playerCountLabel = Label(panel.Transform, "Players", top, new Vector2(-465, -50), new Vector2(270, 40), "", 26, new Color(0.7f, 0.78f, 0.9f), TextAnchor.MiddleLeft);
        score._serverName = Label(panel.Transform, "Server", top, new Vector2(465, -50), new Vector2(270, 40), "", 26, new Color(0.7f, 0.78f, 0.9f), TextAnchor.MiddleRight);

        // Columns 590 wide at -305 and 305 leave a gap of 20 in the middle and 20 at each side of
        // the panel. Their height of 660 below the top 100 uses up the panel's 760.
        var left = Column(panel.Transform, "LeftPart", new Vector2(-305, -100), out var leftTable, out var leftTeam);
        var right = Column(panel.Transform, "RightPart", new Vector2(305, -100), out var rightTable, out var rightTeam);
        score._table = leftTable.GameObject;
        score._rightTable = rightTable.GameObject;
        score._rightPart = right.GameObject;
        // The order is the index: the left team's name is entry 0 and the right team's is entry 1.
        score._teamNames.Add(leftTeam);
        score._teamNames.Add(rightTeam);
        score._leftPart = left;

        // One template row serves both tables. It hangs on the table's root, outside both layouts,
        // and is switched off so that it is not shown itself.
        score._firstTableElement = Row(rt).GameObject;
        score._firstTableElement.SetActive(false);
        panel.GameObject.SetActive(false);
        fader.GameObject.SetActive(false);
        return score;
    }

    private static RectTransform Column(Transform panel, string name, Vector2 position, out RectTransform table, out Text teamName)
    {
        var top = new Vector2(0.5f, 1f);
        var part = Part(panel, name, top, position, new Vector2(590, 660));
        part.Pivot = new Vector2(0.5f, 1f);
        teamName = Label(part, "Team", top, new Vector2(0, -22), new Vector2(560, 40), "", 30, Header);
        string[] heads = ["#", "PILOT", "POINTS", "KILLS", "DEATHS"];
        // Runs parallel to heads, so a new heading needs an entry here or the loop fails on the
        // index. The offsets must also agree with Row: points, kills and deaths use the same 110,
        // 190 and 260, and the # at -250 stands midway between the rank icon at -268 and the rank
        // number at -232.
        float[] xs = [-250, -120, 110, 190, 260];
        for (int i = 0; i < heads.Length; i++)
            Label(part, "Head" + i, top, new Vector2(xs[i], -68), new Vector2(i == 1 ? 220 : 80, 30), heads[i], 20,
                new Color(0.6f, 0.66f, 0.76f), i == 1 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        // As wide as a row, and centred in the column, so that a row's offsets and the headings'
        // offsets count from the same middle line.
        table = Part(part, "Table", top, new Vector2(0, -92), new Vector2(580, 560));
        table.Pivot = new Vector2(0.5f, 1f);
        var layout = table.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Rows are 52 high, so ten with gaps of 4 take 556 of the table's 560; an eleventh would
        // run to 612, past the bottom of the panel.
        layout.Spacing = 4;
        return part;
    }

    private static ScoreUiTableElement Row(Transform parent)
    {
        var back = Picture(parent, "ScoreRow", Centre, Vector2.Zero, new Vector2(580, 52), HudSprites.Panel, new Color(1f, 1f, 1f, 0.06f));
        var row = back.GameObject.AddComponent<ScoreUiTableElement>();
        // A tint of exactly the row's size, created before the texts so that it lies beneath them,
        // and kept in its own field so that it can be switched without touching the row's plate.
        row.rowBackground = Picture(back.Transform, "Mine", Centre, Vector2.Zero, new Vector2(580, 52), HudSprites.Panel, new Color(0.3f, 0.6f, 1f, 0.3f));
        row.rankImage = Picture(back.Transform, "RankIcon", Centre, new Vector2(-268, 0), new Vector2(36, 36), null, Color.White);
        row.rankText = Label(back.Transform, "Rank", Centre, new Vector2(-232, 0), new Vector2(44, 44), "", 22, Header);
        row.nicknameTextField = Label(back.Transform, "Name", Centre, new Vector2(-90, 0), new Vector2(240, 44), "", 28, Ink, TextAnchor.MiddleLeft);
        row.pointsScoreTextField = Label(back.Transform, "Points", Centre, new Vector2(110, 0), new Vector2(80, 44), "", 28, Ink);
        row.fragScoreTextField = Label(back.Transform, "Frags", Centre, new Vector2(190, 0), new Vector2(80, 44), "", 28, Ink);
        row.deathScoreTextField = Label(back.Transform, "Deaths", Centre, new Vector2(260, 0), new Vector2(80, 44), "", 28, Ink);
        return row;
    }
}

/*
 * Builds the battle screen's boards as object trees under a given canvas and ties their components
 * to one controller. Add is the entry point: it puts a HudSystemController on the root, runs the
 * board builders in turn and stores the boards that the controller refers to. The builders share
 * Picture and Label, which both rest on Part, so a position is an offset from an anchor point of
 * the parent. Later siblings are drawn over earlier ones, which makes the order of creation the
 * layering too. Texts that depend on the battle start empty, and rank, weapon and ship pictures
 * start without a sprite.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;
using Velkars.Hud.Instruments;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Hud;

/// <summary>
/// The battle canvas's boards, built in code: the HUD controller, the radar, the kill log, the kill-camera card,
/// the result banner and the score table (opened with Tab or its button).
/// </summary>
public static class BattleBoardsTemplates
{
    /// <summary>
    /// Taken from the instrument panel's templates, so the boards and the panel change their text
    /// colour together.
    /// </summary>
    public static readonly Color Ink = BattleUiTemplates.Ink;
    public static readonly Color Plate = new(0.03f, 0.05f, 0.08f, 0.72f);
    public static readonly Color Header = new(1f, 0.85f, 0.45f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Both anchors get the same point, so the element keeps its fixed size whatever the parent's
    /// size, and the position counts from that point. With anchor (0, 1), for example, x runs right
    /// from the parent's left edge and negative y runs down from its top.
    /// </summary>
    private static RectTransform Part(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent, position, size);
        rt.AnchorMin = rt.AnchorMax = anchor;
        return rt;
    }

    /// <summary>
    /// A null sprite is accepted for pictures whose image is only known during the battle. Raycasts
    /// are off, so a picture lying over a button does not take its clicks.
    /// </summary>
    private static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var image = Part(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value,
        int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Part(parent, name, anchor, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        // Markup inside a value is rendered as formatting, not shown as plain characters.
        text.SupportRichText = true;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Adds the boards to the battle canvas <paramref name="root"/> around its instrument panel.</summary>
    public static HudSystemController Add(RectTransform root, UiPlayerAcircrafthud hud, GameObject? controls)
    {
        // The controller sits on the canvas root itself, so hiding a single board does not stop
        // it.
        var system = root.GameObject.AddComponent<HudSystemController>();
        system._hudAcircrafthud = hud;
        system._controls = controls;
        // The radar, the kill log and the boss bar are added without keeping the returned
        // component: the controller gets no reference to them from here.
        AddRadar(root);
        AddKillLog(root);
        system._killCamera = AddKillCamera(root);
        system._UiWinStatus = AddWinStatus(root);
        system._scoreUI = AddScoreTable(root);
        // Parented to the instrument panel, not the root, so the reward card moves and hides
        // together with the instruments.
        system._killEffect = AddKillEffect(hud.Transform);
        AddBossBar(root);
        return system;
    }

    /// <summary>
    /// The boss health bar under the top edge (hidden until a raid's headquarters subscribes): a framed track, the
    /// fill and the state line ("RaidStabHpUnlocked" / "RaidStabHpLocked") over it.
    /// </summary>
    public static BossHpBar AddBossBar(Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        // Centred 170 below the top edge and 54 high, the frame covers 143 to 197 units down. The
        // track inside is 20 narrower and 16 lower, which leaves a rim of 10 at the sides and 8
        // above and below.
        var frame = Picture(root, "BossHpBar", top, new Vector2(0, -170), new Vector2(760, 54), HudSprites.Panel, new Color(0.12f, 0.12f, 0.14f, 0.9f));
        // Has to exist before the fill and the edge are made, because both take their first colour
        // from its _blockColor.
        var bar = frame.GameObject.AddComponent<BossHpBar>();
        var track = Picture(frame.Transform, "Track", Centre, Vector2.Zero, new Vector2(740, 38), HudSprites.Panel, new Color(0.03f, 0.04f, 0.06f, 0.85f));
        var fill = Picture(track.Transform, "Fill", Centre, Vector2.Zero, Vector2.Zero, HudSprites.Panel, bar._blockColor);
        // Anchors at opposite corners with zero offsets make the fill cover the whole track; the
        // slider then shortens it through FillRect. The zero size passed at creation therefore
        // does not matter.
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        fill.RectTransform.OffsetMin = fill.RectTransform.OffsetMax = Vector2.Zero;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // The bar only displays health: the player cannot drag it. Its range is 0 to 1, so it
        // takes a fraction and not hit points, and it starts full.
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 1;
        // Anchored to the frame's right edge: 8 wide and shifted by -4, it covers exactly the last
        // 8 units inside the frame.
        var edge = Picture(frame.Transform, "Edge", new Vector2(1f, 0.5f), new Vector2(-4, 0), new Vector2(8, 54), HudSprites.Panel, bar._blockColor);
        bar._slider = slider;
        bar._sliderImage = fill;
        bar._border = frame;
        bar._rightBord = edge;
        // Created after the track and the edge so that the state line is drawn over the fill.
        bar._sliderMsg = Label(frame.Transform, "State", Centre, Vector2.Zero, new Vector2(740, 44), "", 28, Color.White);
        bar.sliderColor = bar._blockColor;
        return bar;
    }

    /// <summary>
    /// Splits the radar into what turns and what stays: the scope, the "N" and the blips are
    /// children of the disc and follow its rotation, while the player's own arrow is a child of the
    /// outer part and keeps pointing up.
    /// </summary>
    public static RadarSystem AddRadar(Transform root)
    {
        var topLeft = new Vector2(0f, 1f);
        var rt = Part(root, "Radar", topLeft, new Vector2(170, -190), new Vector2(260, 260));
        rt.GameObject.AddComponent<CanvasGroup>();
        // The first child is the turning disc the blips sit on.
        var disc = Picture(rt, "Disc", Centre, Vector2.Zero, new Vector2(250, 250), HudSprites.Disc, new Color(0.02f, 0.08f, 0.05f, 0.55f));
        Picture(disc.Transform, "Scope", Centre, Vector2.Zero, new Vector2(250, 250), HudSprites.RadarScope, new Color(0.45f, 1f, 0.55f, 0.55f));
        Label(disc.Transform, "North", Centre, new Vector2(0, 104), new Vector2(40, 30), "N", 22, new Color(0.6f, 1f, 0.65f, 0.8f));
        // The blip is handed over switched off, as the image the radar works from; left active it
        // would show as a white dot in the middle of the disc.
        var blip = Picture(disc.Transform, "Blip", Centre, Vector2.Zero, new Vector2(16, 16), HudSprites.Disc, Color.White);
        blip.GameObject.SetActive(false);
        Picture(rt, "Self", Centre, Vector2.Zero, new Vector2(30, 30), HudSprites.RadarArrow, Ink);
        var radar = rt.GameObject.AddComponent<RadarSystem>();
        radar._radarRect = (RectTransform)disc.Transform;
        // Slightly less than the disc's half width of 125, so a blip centred at this distance
        // still has its middle on the disc.
        radar._radious = 120;
        radar._planeNavImg = blip;
        return radar;
    }

    public static KillLogUI AddKillLog(Transform root)
    {
        var rt = Part(root, "KillLog", Vector2.One, new Vector2(-300, -330), new Vector2(560, 360));
        // With the pivot at the top centre, the y of -330 is the list's upper edge instead of its
        // middle. Horizontally it reaches from 580 to 20 units left of the screen's right edge.
        rt.Pivot = new Vector2(0.5f, 1f);
        var layout = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        // The layout group only places the rows and leaves their size alone, so each keeps its own
        // 560 by 48. With the spacing of 6, six rows take 6 × 48 + 5 × 6 = 318 of the 360 units; a
        // seventh would need 372.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperRight;
        layout.Spacing = 6;
        var log = rt.GameObject.AddComponent<KillLogUI>();

        // The sample row the log is given as its list element. The killer's name is aligned right
        // and the victim's left, so both stay close to the weapon icon between them whatever their
        // length.
        var row = Picture(rt, "Row", Centre, Vector2.Zero, new Vector2(560, 48), HudSprites.Panel, Plate);
        var element = row.GameObject.AddComponent<KillLogElementUI>();
        element.group = row.GameObject.AddComponent<CanvasGroup>();
        element.leftField = Label(row.Transform, "Killer", Centre, new Vector2(-150, 0), new Vector2(240, 44), "", 26, Ink, TextAnchor.MiddleRight);
        element.image = Picture(row.Transform, "Weapon", Centre, Vector2.Zero, new Vector2(44, 44), null, Color.White);
        element.rightField = Label(row.Transform, "Victim", Centre, new Vector2(150, 0), new Vector2(240, 44), "", 26, Ink, TextAnchor.MiddleLeft);
        log.defaultListElement = row.GameObject;
        return log;
    }

    /// <summary>The kill-reward card under the sight: the reward's amount in gold.</summary>
    public static MainMenuUiKillEffect AddKillEffect(Transform instruments)
    {
        var card = Picture(instruments, "KillEffect", Centre, new Vector2(0, -210), new Vector2(260, 70), HudSprites.Panel, Plate);
        var effect = card.GameObject.AddComponent<MainMenuUiKillEffect>();
        effect._itemName = Label(card.Transform, "Reward", Centre, Vector2.Zero, new Vector2(260, 70), "", 44, Header);
        // Switched off last, once the component and its text are in place; the same order is used
        // for the kill-camera card and the result banner.
        card.GameObject.SetActive(false);
        return effect;
    }

    /// <summary>
    /// Builds the card 230 units above the bottom edge, with the rank at the left, name and plane
    /// in the middle and the aircraft's picture at the right. Apart from the fixed title, its
    /// fields are blank and are reached through the UiKillCamera references.
    /// </summary>
    public static UiKillCamera AddKillCamera(Transform root)
    {
        var bottom = new Vector2(0.5f, 0f);
        var card = Picture(root, "KillCamera", bottom, new Vector2(0, 230), new Vector2(640, 150), HudSprites.Panel, Plate);
        var camera = card.GameObject.AddComponent<UiKillCamera>();
        Label(card.Transform, "Title", Centre, new Vector2(0, 48), new Vector2(600, 40), "SHOT DOWN BY", 26, new Color(1f, 0.45f, 0.4f));
        camera.KillerRank = Picture(card.Transform, "Rank", Centre, new Vector2(-260, -14), new Vector2(64, 64), null, Color.White);
        camera.KillerRankText = Label(card.Transform, "RankText", Centre, new Vector2(-260, -56), new Vector2(80, 28), "", 20, Ink);
        camera.KillerName = Label(card.Transform, "Name", Centre, new Vector2(-40, 0), new Vector2(360, 50), "", 38, Ink, TextAnchor.MiddleLeft);
        camera.KillerPlane = Label(card.Transform, "Plane", Centre, new Vector2(-40, -44), new Vector2(360, 34), "", 26, new Color(0.75f, 0.85f, 0.95f), TextAnchor.MiddleLeft);
        camera.KillerShip = Picture(card.Transform, "Ship", Centre, new Vector2(230, -4), new Vector2(140, 90), null, Color.White);
        // Overlaps the lower right corner of the ship picture, so it must be created after it to
        // stay readable.
        camera.KillerPlaneLevel = Label(card.Transform, "Level", Centre, new Vector2(280, -50), new Vector2(60, 30), "", 22, Header);
        card.GameObject.SetActive(false);
        return camera;
    }

    public static UiWinStatus AddWinStatus(Transform root)
    {
        // A fixed width of 4000 is used instead of stretched anchors, so the band reaches both
        // sides on canvases up to that width.
        var band = Picture(root, "WinStatus", Centre, new Vector2(0, 60), new Vector2(4000, 240), HudSprites.Panel, new Color(0.03f, 0.04f, 0.08f, 0.85f));
        var status = band.GameObject.AddComponent<UiWinStatus>();
        status._winSound = UiWinStatus.Fanfare;
        status._missioNStatusText = Label(band.Transform, "Status", Centre, new Vector2(0, 24), new Vector2(1600, 140), "", 96, UiWinStatus.WinColor);
        status._returnText = Label(band.Transform, "Return", Centre, new Vector2(0, -80), new Vector2(1200, 50), "", 32, Ink);
        band.GameObject.SetActive(false);
        return status;
    }

    /// <summary>
    /// The behaviour sits on a stretched parent that stays active, while only the panel and the
    /// fader below it are switched off. It can therefore still react and open the table when
    /// nothing but the button is visible.
    /// </summary>
    public static ScoreUiBehaviour AddScoreTable(Transform root)
    {
        var rt = RectTransform.Create("ScoreTable", root, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(rt);
        var score = rt.GameObject.AddComponent<ScoreUiBehaviour>();

        var button = ScreenParts.Button(rt, "ScoresButton", Vector2.Zero, new Vector2(120, 70), new Color(0.1f, 0.12f, 0.16f, 0.7f), out var buttonLabel);
        var buttonRect = (RectTransform)button.Transform;
        // Moves the button from the centre to the top right corner; the anchored position is set
        // afterwards because it counts from the new anchors.
        buttonRect.AnchorMin = buttonRect.AnchorMax = Vector2.One;
        buttonRect.AnchoredPosition = new Vector2(-220, -60);
        if (buttonLabel != null)
            buttonLabel.Value = "TAB";
        score._scoresButton = button;

        // Created after the button and before the panel, so it darkens the battle and the button
        // but not the table. As pictures ignore raycasts, the button can still be clicked beneath
        // it.
        var fader = Picture(rt, "Fader", Centre, Vector2.Zero, new Vector2(4000, 3000), HudSprites.Panel, new Color(0, 0, 0, 0.45f));
        score.faderPanel = fader.GameObject;
        var panel = Picture(rt, "Panel", Centre, Vector2.Zero, new Vector2(1240, 760), HudSprites.Panel, new Color(0.04f, 0.06f, 0.1f, 0.92f));
        score.scorePanel = panel.GameObject;
        var top = new Vector2(0.5f, 1f);
        score._gameTitle = Label(panel.Transform, "Title", top, new Vector2(0, -50), new Vector2(1000, 70), "", 52, Header);
        score._playerCountLabel = Label(panel.Transform, "Players", top, new Vector2(-420, -50), new Vector2(360, 40), "", 26, new Color(0.7f, 0.78f, 0.9f), TextAnchor.MiddleLeft);
        score._serverName = Label(panel.Transform, "Server", top, new Vector2(420, -50), new Vector2(360, 40), "", 26, new Color(0.7f, 0.78f, 0.9f), TextAnchor.MiddleRight);

        // Two columns of 590 at -305 and 305 fill -600 to -10 and 10 to 600, which leaves 20 units
        // between them and 20 at each side of the 1240 wide panel.
        var left = Column(panel.Transform, "LeftPart", new Vector2(-305, -60), out var leftTable, out var leftTeam);
        var right = Column(panel.Transform, "RightPart", new Vector2(305, -60), out var rightTable, out var rightTeam);
        score._table = leftTable.GameObject;
        score._rightTable = rightTable.GameObject;
        score._rightPart = right.GameObject;
        // The order counts: index 0 is the left team's heading and index 1 the right team's.
        score._teamNames.Add(leftTeam);
        score._teamNames.Add(rightTeam);
        score._leftPart = left;

        // The sample row is a child of the screen and not of a table, so it is never among the
        // rows that a table's layout group arranges.
        score._firstTableElement = Row(rt).GameObject;
        score._firstTableElement.SetActive(false);
        panel.GameObject.SetActive(false);
        fader.GameObject.SetActive(false);
        return score;
    }

    /// <summary>
    /// Builds one team's half: its name, the column heads and an empty table whose layout group
    /// stacks rows from the top. The pivot is at the top centre, so the position given is that of
    /// the upper edge.
    /// </summary>
    private static RectTransform Column(Transform panel, string name, Vector2 position, out RectTransform table, out Text teamName)
    {
        var top = new Vector2(0.5f, 1f);
        var part = Part(panel, name, top, position, new Vector2(590, 660));
        part.Pivot = new Vector2(0.5f, 1f);
        teamName = Label(part, "Team", top, new Vector2(0, -22), new Vector2(560, 40), "", 30, Header);
        string[] heads = ["#", "PILOT", "POINTS", "KILLS", "DEATHS"];
        // Offsets from the column's centre, which is also the centre of the rows. 110, 190 and 260
        // repeat the x values of points, frags and deaths in Row, and -250 lies midway between its
        // rank icon and rank number; move them together.
        float[] xs = [-250, -120, 110, 190, 260];
        for (int i = 0; i < heads.Length; i++)
            Label(part, "Head" + i, top, new Vector2(xs[i], -68), new Vector2(i == 1 ? 220 : 80, 30), heads[i], 20,
                new Color(0.6f, 0.66f, 0.76f), i == 1 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        // Ten rows of 52 with nine gaps of 4 take 556 of the 560 units.
        table = Part(part, "Table", top, new Vector2(0, -92), new Vector2(580, 560));
        table.Pivot = new Vector2(0.5f, 1f);
        var layout = table.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Spacing = 4;
        return part;
    }

    private static ScoreUiTableElement Row(Transform parent)
    {
        var back = Picture(parent, "ScoreRow", Centre, Vector2.Zero, new Vector2(580, 52), HudSprites.Panel, new Color(1f, 1f, 1f, 0.06f));
        var row = back.GameObject.AddComponent<ScoreUiTableElement>();
        // A blue tint of the row's full size, created first among the children so that the texts
        // and the rank icon are drawn over it.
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

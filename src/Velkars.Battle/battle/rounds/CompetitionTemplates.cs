/*
 * Builds the object trees of the competition overlay, the results screen and the players log, and
 * wires the fields of their components. Register files the two screen builders in Templates under
 * Gui.ScreensPath, while AddPlayersLog is called directly with the parent to build on. The live
 * leaders and the final standings both go through Users and Row, so a change to the row layout
 * affects both, at two different sizes. Positions are offsets from the given anchor to the part's
 * centre, with y pointing up. What is shown later, and when, is decided by the components.
 */
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.UI;
using static Velkars.UI.ScreenParts;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Battle.Rounds;

/// <summary>
/// The looks of the competition overlay and the results screen, built in code on a 1920 × 1080 canvas: the
/// countdown in the middle, the round timer at the top, the leaders at the left, and the results in a panel.
/// </summary>
public static class CompetitionTemplates
{
    /// <summary>
    /// Taken from the class names, so renaming a screen class also changes the name its template is
    /// registered under.
    /// </summary>
    public const string ScreenName = nameof(CompetitionScreen);
    public const string ResultsName = nameof(CompetitionResultsScreen);

    private static readonly Color Ink = BattleUiTemplates.Ink;
    private static readonly Color Plate = new(0.03f, 0.05f, 0.08f, 0.55f);
    private static readonly Color Gold = new(1f, 0.82f, 0.29f);
    /// <summary>
    /// Tint of a row's background, which CompetitionUserView activates for the local player only.
    /// </summary>
    private static readonly Color LocalRow = new(0.25f, 0.55f, 0.95f, 0.45f);

    public static void Register()
    {
        // The check makes repeated calls harmless and keeps a builder that is already registered
        // under that name.
        if (!Templates.IsRegistered(Gui.ScreensPath + ScreenName))
            Templates.Register(Gui.ScreensPath + ScreenName, BuildScreen);
        if (!Templates.IsRegistered(Gui.ScreensPath + ResultsName))
            Templates.Register(Gui.ScreensPath + ResultsName, BuildResults);
    }

    /// <summary>A one-line label of the overlay, which runs past its box rather than wrap; with a key it follows the key's text.</summary>
    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value,
        int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, string? key = null)
    {
        var text = ScreenParts.Label(parent, name, anchor, position, size, value, fontSize, color, alignment);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        if (key != null)
        {
            // Labels whose text is written at run time, such as digits, time, names and scores,
            // pass no key, so that no LocalizeText is bound to a text the code also sets.
            var localized = text.GameObject.AddComponent<LocalizeText>();
            localized._text = text;
            localized._key = key;
        }
        return text;
    }

    /// <summary>The leaders' panel from the screen's top-left corner (its centre) and its size.</summary>
    public static readonly Vector2 LeadersPosition = new(530, -190), LeadersSize = new(420, 250);

    public static GameObject BuildScreen()
    {
        var root = RectTransform.Create(ScreenName, null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        var screen = root.GameObject.AddComponent<CompetitionScreen>();

        // The countdown: big pulsing digits over a faint disc.
        var countdown = Part(root, "BeginCountdown", Centre, new Vector2(0, 60), new Vector2(600, 420));
        Picture(countdown, "Disc", Centre, new Vector2(0, -20), new Vector2(300, 300), HudSprites.Disc, Plate);
        Label(countdown, "Caption", Centre, new Vector2(0, 180), new Vector2(900, 60), "ROUND STARTS IN", 46, Ink, key: "competition_starts");
        var begin = countdown.GameObject.AddComponent<CompetitionRoundBeginCountdown>();
        // Starts empty because ChangeWithTween ignores a text the label already shows; any first
        // number differs from "" and so pulses.
        begin._text = Label(countdown, "Digits", Centre, new Vector2(0, -20), new Vector2(300, 300), "", 220, Gold);
        screen._beginCountdown = begin;
        // Starts hidden; CompetitionScreen.Update activates it in Countdown mode. The disc,
        // caption and digits are children and follow it.
        countdown.GameObject.SetActive(false);

        // The round timer at the top.
        var top = new Vector2(0.5f, 1f);
        var timerPlate = Picture(root, "RoundTimer", top, new Vector2(0, -56), new Vector2(230, 76), HudSprites.Panel, Plate);
        // The component sits on the plate itself, so hiding the plate also disables the timer and
        // stops its refresh routine.
        var timer = timerPlate.GameObject.AddComponent<CompetitionRoundTimer>();
        // "05:00" only stands until the first refresh. The Ink colour matters longer: the timer's
        // Awake stores it as the default that alternates with red in the last seconds.
        timer._text = Label(timerPlate.Transform, "Time", Centre, Vector2.Zero, new Vector2(230, 76), "05:00", 54, Ink);
        screen._competitionRoundTimer = timer;
        timerPlate.GameObject.SetActive(false);

        // The leaders beside the radar (the column under it holds the health, the kills and the tasks).
        var leaders = Picture(root, "Leaders", new Vector2(0f, 1f), LeadersPosition, LeadersSize, HudSprites.Panel, Plate);
        Label(leaders.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(400, 44), "LEADERS", 32, Gold, key: "competition_top");
        // Live list with bare score numbers. Rows are 58 high at y 40, -24 and -88, so the last
        // one ends at -117, inside the panel's lower edge at -125.
        screen._competitionsUsers = Users(leaders.RectTransform, new Vector2(0, 40), new Vector2(400, 58), 64, false, true);
        return root.GameObject;
    }

    /// <summary>A list of the top three on <paramref name="parent"/>, with its row template at <paramref name="firstRow"/>.</summary>
    private static CompetitionsUsers Users(RectTransform parent, Vector2 firstRow, Vector2 rowSize, float spacing, bool once, bool shortScore)
    {
        var row = Row(parent, firstRow, rowSize, shortScore);
        var users = parent.GameObject.AddComponent<CompetitionsUsers>();
        // CompetitionsUsers.Awake copies _template into _container at steps of RowSpacing, so
        // these fields must be set before it runs. The container is the parent itself, which makes
        // the copies siblings of the template: hiding the template afterwards does not hide them.
        users._container = parent;
        users._template = row;
        users.RowSpacing = spacing;
        users.UpdateOnlyOnce = once;
        return users;
    }

    private static CompetitionUserView Row(RectTransform parent, Vector2 position, Vector2 size, bool shortScore)
    {
        var rt = Part(parent, "Player", Centre, position, size);
        var view = rt.GameObject.AddComponent<CompetitionUserView>();
        // Left edge of the row, from which the parts are laid out. For a 400 × 58 row it is -200:
        // team bar -200 to -192, place -186 to -146, avatar -138 to -90, name -76 to 84, score 85
        // to 195.
        float left = -size.X / 2;
        view._background = Picture(rt, "Background", Centre, Vector2.Zero, size, HudSprites.Panel, LocalRow);
        view._useColors = true;
        view._teamColor = Picture(rt, "Team", Centre, new Vector2(left + 4, 0), new Vector2(8, size.Y - 8), HudSprites.Panel, Color.White);
        // Font sizes follow the row height, cut to whole numbers: 58 gives 34 here and 29 for name
        // and score; 72 gives 43 and 36.
        view._position = Label(rt, "Place", Centre, new Vector2(left + 34, 0), new Vector2(40, size.Y), "1", (int)(size.Y * 0.6f), Gold);
        var avatar = Part(rt, "Avatar", Centre, new Vector2(left + 86, 0), new Vector2(size.Y - 10, size.Y - 10)).GameObject.AddComponent<RawImage>();
        avatar.RaycastTarget = false;
        avatar.Enabled = false;   // shown once the player has a picture
        view._playerAvatar = avatar;
        // Shares its centre with the avatar and is 4 units smaller. It stays hidden until
        // ShowPlayer finds an icon for the player's rank.
        view._playerBadge = Picture(rt, "Rank", Centre, new Vector2(left + 86, 0), new Vector2(size.Y - 14, size.Y - 14), HudSprites.Panel, Color.White);
        view._playerBadge.GameObject.SetActive(false);
        // The width leaves 240 units for the other columns, and the centre is shifted by half the
        // name's width, so the name starts at left + 124 whatever the row size.
        view._playerName = Label(rt, "Name", Centre, new Vector2(left + 124 + (size.X - 240) / 2, 0), new Vector2(size.X - 240, size.Y), "", (int)(size.Y * 0.5f), Ink, TextAnchor.MiddleLeft);
        // Undoes the overflow set by Label: the score box begins one unit after the name box, and
        // a long nickname would run into it.
        view._playerName.HorizontalOverflow = HorizontalWrapMode.Wrap;
        view._score = Label(rt, "Score", Centre, new Vector2(size.X / 2 - 60, 0), new Vector2(110, size.Y), "0", (int)(size.Y * 0.5f), Ink, TextAnchor.MiddleRight);
        view._scoreShortView = shortScore;
        // Lies just outside the row: its left edge is 7 units beyond the row's right edge.
        // ShowPlayer activates it for the local player.
        var mark = Picture(rt, "LocalMark", Centre, new Vector2(size.X / 2 + 12, 0), new Vector2(10, size.Y - 12), HudSprites.Panel, Gold);
        view._localPlayerMark = mark.GameObject;
        return view;
    }

    /// <summary>The players log at the right edge of <paramref name="parent"/> (the battle canvas's instrument panel).</summary>
    public static PlayersLog AddPlayersLog(RectTransform parent)
    {
        // Anchored to the middle of the right edge: centred 150 units in and 260 wide, the list
        // keeps 20 units clear of that edge.
        var list = Part(parent, "PlayersLog", new Vector2(1f, 0.5f), new Vector2(-150, 150), new Vector2(260, 300));
        var log = list.GameObject.AddComponent<PlayersLog>();
        log.scroll = list;
        var row = Part(list, "Player", new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(260, 32));
        var line = row.GameObject.AddComponent<PlayerLogLine>();
        // Right-aligned name and left-aligned kills face each other across a 10-unit gap (the name
        // box ends at 70, the kills box starts at 80), so the pair stays together for short and
        // long names.
        line.PlayerName = Label(row, "Name", Centre, new Vector2(-30, 0), new Vector2(200, 32), "", 28, Ink, TextAnchor.MiddleRight);
        line.PlayerScores = Label(row, "Kills", Centre, new Vector2(105, 0), new Vector2(50, 32), "", 28, Ink, TextAnchor.MiddleLeft);
        log.reference = line;
        return log;
    }

    public static GameObject BuildResults()
    {
        var root = RectTransform.Create(ResultsName, null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        var dim = root.GameObject.AddComponent<Image>();
        dim.Sprite = HudSprites.Panel;
        dim.Color = new Color(0, 0, 0, 0.45f);
        var results = root.GameObject.AddComponent<CompetitionResultsScreen>();
        root.GameObject.AddComponent<Vehicles.PointerScreen>();   // its leave button is clicked: the pointer is free meanwhile

        var panel = Picture(root, "Panel", Centre, Vector2.Zero, new Vector2(980, 700), HudSprites.Panel, new Color(0.04f, 0.06f, 0.1f, 0.88f)).RectTransform;
        Picture(panel, "Rule", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(860, 4), HudSprites.Panel, Gold.WithAlpha(0.8f));
        Label(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(900, 90), "ROUND OVER", 76, Gold, key: "competition_round_over");
        // Reaches from y 220, the height of the rule, down to -40, which leaves the lower part of
        // the panel to the place, reward, timer and button.
        var standings = Part(panel, "Standings", Centre, new Vector2(0, 90), new Vector2(860, 260));
        // Filled once each time it is enabled, so the standings do not move while they are read.
        // With shortScore false the score goes through the localized "competition_scores" format.
        Users(standings, new Vector2(0, 80), new Vector2(820, 72), 84, true, false);
        results._placeText = Label(panel, "Place", Centre, new Vector2(0, -110), new Vector2(900, 64), "", 52, Ink);
        results._rewardText = Label(panel, "Reward", Centre, new Vector2(0, -180), new Vector2(900, 56), "", 40, Ink);
        results._nextRoundTimer = Label(panel, "NextRound", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(900, 50), "", 36, Ink.WithAlpha(0.85f));

        var leave = ScreenParts.Button(panel, "LeaveButton", Vector2.Zero, new Vector2(300, 70), new Color(0.55f, 0.2f, 0.2f), out var leaveLabel);
        var leaveRect = (RectTransform)leave.Transform;
        // Both anchors on one point keep the button's size fixed. AnchoredPosition is measured
        // from that point, so the 50 set next means 50 units above the panel's bottom edge.
        leaveRect.AnchorMin = leaveRect.AnchorMax = new Vector2(0.5f, 0f);
        leaveRect.AnchoredPosition = new Vector2(0, 50);
        // This label is made by ScreenParts.Button and not by Label above, so its localization is
        // attached by hand.
        if (leaveLabel != null)
        {
            leaveLabel.Value = "LEAVE BATTLE";
            var localized = leaveLabel.GameObject.AddComponent<LocalizeText>();
            localized._text = leaveLabel;
            localized._key = "competition_leave";
        }
        results._leaveButton = leave;
        return root.GameObject;
    }
}

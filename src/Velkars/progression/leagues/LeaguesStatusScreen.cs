/*
 * Draws the league ladder as one column per league and marks where the player stands in it. Build
 * does its work once: it sets badges and colours, clones the division numbers and writes the
 * titles, which OnEnable refreshes on later showings. UpdateState then splits a single league
 * level into a column and a division and repaints the columns from them. It can only highlight
 * numbers that Build has added, so Build has to come first. List position ties it together: column
 * i covers the levels from i * _divisionsInLeague up to the start of the next column.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>One league column of the ladder: badge, title, division badge and the numbered divisions.</summary>
[Serializable]
public class LeagueStatusWidget
{
    public CanvasGroup? canvasGroup;
    public Image? badgeImage;
    public Image? divisionImage;
    public Text? leagueTitle;
    public Transform? divisionsParent;
    public RectTransform? highlighter;
    /// <summary>
    /// Build appends these in label order, so index 0 reads "1"; UpdateState picks the number to
    /// light by this index.
    /// </summary>
    public List<Text> divisions = new();
}

/// <summary>
/// The ladder of leagues and divisions: a column per league with its badge, name and divisions 1 to 5, the
/// player's league and division highlighted and the leagues not yet reached greyed out.
/// </summary>
public class LeaguesStatusScreen : Behaviour
{
    public const string FallbackTitle = "League";

    /// <summary>
    /// UpdateState divides by this, so it must not be zero. It also sets how many numbers Build
    /// clones, so changing it after Build leaves the two out of step.
    /// </summary>
    public int _divisionsInLeague = LeagueLevelsPerLeague;
    public Text? _score;
    public RectTransform? _highlighter;
    public Text? _divisionWidget;
    public List<LeagueStatusWidget> _statusWidgets = new();
    public Color _activeColor = new(1f, 0.82f, 0.25f);
    public Color _unactiveColor = new(0.55f, 0.6f, 0.7f);
    public bool isInitialized;

    private const int LeagueLevelsPerLeague = 5;

    /// <summary>Screen height over width from which titles break at every blank (a screen that is not wide); tests replace it.</summary>
    private static readonly WorldLocal<Func<float>> ScreenShapeSlot = new(static () => DefaultScreenShape, heldByHost: true);
    public static Func<float> ScreenShape { get => ScreenShapeSlot.Value; set => ScreenShapeSlot.Value = value; }

    /// <summary>
    /// The divisor is kept at 1 or more, so a zero width still gives a finite ratio.
    /// </summary>
    public static float DefaultScreenShape() => Screen.Height / (float)Math.Max(1, Screen.Width);

    protected override void OnEnable()
    {
        if (isInitialized)
            SetTitles();
    }

    public void Build()
    {
        // A second pass would clone another set of numbers into the same columns.
        if (isInitialized)
            return;
        LeaguesBadgesData? badges = LeaguesBadgesData.instance;
        for (int i = 0; i < _statusWidgets.Count; i++)
        {
            LeagueStatusWidget w = _statusWidgets[i];
            if (w.badgeImage != null && badges != null && i < badges._leagueBadges.Count)
                w.badgeImage.Sprite = badges._leagueBadges[i];
            // Column 0 is bronze, columns 1 and 2 silver, and 3 onwards gold.
            if (w.divisionImage != null && badges != null)
                w.divisionImage.Color = i == 0 ? badges._bronzeColor : i <= 2 ? badges._silverColor : badges._goldColor;
            if (_divisionWidget != null && w.divisionsParent != null)
                for (int d = 0; d < _divisionsInLeague; d++)
                {
                    // The numbers are spaced 62 apart around the parent's centre: five of them
                    // stand at -124, -62, 0, 62 and 124.
                    Text number = Instantiate(_divisionWidget, w.divisionsParent, false);
                    number.GameObject.SetActive(true);
                    number.Value = (d + 1).ToString(CultureInfo.InvariantCulture);
                    ((RectTransform)number.Transform).AnchoredPosition = new Vector2((d - (_divisionsInLeague - 1) / 2f) * 62, 0);
                    w.divisions.Add(number);
                }
        }
        isInitialized = true;
        SetTitles();
    }

    private void SetTitles()
    {
        List<LeagueDef>? defs = ContainerHolder.Container.Resolve<Definitions>()?.LeagueDefs;
        // A 4:3 screen gives 0.75 and breaks the titles; 16:9 gives about 0.56 and keeps them on
        // one line.
        bool narrow = ScreenShape() >= 0.7f;
        for (int i = 0; i < _statusWidgets.Count; i++)
        {
            if (_statusWidgets[i].leagueTitle is not { } title)
                continue;
            // A league is found by its lowest level: with five divisions, column 2 looks for Level
            // 10.
            LeagueDef? row = defs?.FirstOrDefault(l => l.Level == i * _divisionsInLeague);
            string text = row == null ? FallbackTitle : MenuTexts.Get(row.Name);
            title.Value = narrow ? text.Replace(' ', '\n') : text;
        }
    }

    /// <summary>Marks the player's league and division and greys the leagues not reached.</summary>
    public void UpdateState(int leagueLevel, long score)
    {
        if (_score != null)
            _score.Value = score.ToString(CultureInfo.InvariantCulture);
        // Division numbers fall as the level rises: level 7 gives column 1 and index 5 - 1 - 2 =
        // 2, labelled "3", while level 9 gives index 0, labelled "1".
        int a = leagueLevel / _divisionsInLeague, d = _divisionsInLeague - 1 - leagueLevel % _divisionsInLeague;
        LeaguesBadgesData? badges = LeaguesBadgesData.instance;
        for (int i = 0; i < _statusWidgets.Count; i++)
        {
            LeagueStatusWidget w = _statusWidgets[i];
            bool reached = _divisionsInLeague * (i + 1) <= _divisionsInLeague + leagueLevel;
            // Columns below the player's get 0, which lights their division 1. Some later columns
            // get 0 too, but reached keeps their numbers unlit.
            int m = i == a ? d : i > leagueLevel ? -1 : 0;
            w.highlighter?.GameObject.SetActive(reached);
            if (w.canvasGroup != null)
                w.canvasGroup.Alpha = reached ? 1f : 0.3f;
            if (w.divisionImage != null)
            {
                w.divisionImage.GameObject.SetActive(reached);
                // The clamp turns -1 into 0, so the badge lookup gets no negative index.
                w.divisionImage.Sprite = badges?.GetDivisionBadgeByIndex(Math.Clamp(m, 0, _divisionsInLeague));
            }
            for (int idx = 0; idx < w.divisions.Count; idx++)
            {
                Text number = w.divisions[idx];
                if (idx == m && reached)
                {
                    number.Color = _activeColor;
                    StartRoutine(MoveHighlighter(w, number));
                }
                else
                {
                    number.Color = _unactiveColor;
                }
            }
            if (i == a && _highlighter != null && w.canvasGroup != null)
            {
                // Only X follows the column; the marker keeps its own height.
                Vector3 at = w.canvasGroup.Transform.Position;
                _highlighter.Position = new Vector3(at.X, _highlighter.Position.Y, 0);
            }
        }
    }

    private static IEnumerator MoveHighlighter(LeagueStatusWidget widget, Text number)
    {
        // The position is read at the end of the frame, and the number may have been destroyed by
        // then, hence the IsAlive check.
        yield return new WaitForEndOfFrame();
        if (widget.highlighter != null && number.IsAlive)
            widget.highlighter.Position = number.Transform.Position;
    }
}

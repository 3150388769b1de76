using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;
using Velkars.UI.Widgets;

namespace Velkars.Progression;

/// <summary>One rank row: place, score, name and (in the global top) the league, on a zebra stripe.</summary>
public class LeaguePlayerWidget : Behaviour
{
    public Text? _place;
    public Text? _score;
    public Text? _name;
    public Text? _leagueTitle;
    public Image? _highlighter;

    public void Initialize(string place, string score, string name, string leagueTitle)
    {
        if (_place != null) _place.Value = place;
        if (_score != null) _score.Value = score;
        if (_name != null) _name.Value = name;
        if (_leagueTitle != null)
        {
            _leagueTitle.GameObject.SetActive(!string.IsNullOrEmpty(leagueTitle));
            _leagueTitle.Value = leagueTitle;
        }
    }

    public void SetHighlighterActivity(bool activate)
    {
        _highlighter ??= GetComponent<Image>();
        if (_highlighter != null && _highlighter.Enabled != activate)
            _highlighter.Enabled = activate;
    }
}

/// <summary>
/// A scrolling ranking (the division or a top list) on a recycling list, with a marker over the player's own row
/// that follows the row while it scrolls and hides when the row leaves the list.
/// </summary>
public class LeaguesPlayerList : Behaviour
{
    public LeaguePlayerWidget? _template;
    public RectTransform? _widgetHighlighter;
    public Carousel? _carousel;
    public GameObject? _leaguesTitle;
    public GameObject? _rewardsTitle;

    private LeaguePlayerWidget? _playerWidget;
    private LeaguePlayerInfo[]? _ranks;
    private int _myRank;
    private bool _showLeagueTitle;
    private bool _subscribed;

    public LeaguePlayerInfo[]? Ranks => _ranks;
    public int MyRank => _myRank;

    /// <summary>The row that shows the player, or none.</summary>
    public LeaguePlayerWidget? PlayerWidget => _playerWidget;

    protected override void Awake() => _widgetHighlighter?.GameObject.SetActive(false);

    protected override void OnEnable()
    {
        if (_carousel != null && !_subscribed)
        {
            _carousel.onScrollOffsetChanget += PlaceMarker;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_carousel != null && _subscribed)
        {
            _carousel.onScrollOffsetChanget = (_carousel.onScrollOffsetChanget - PlaceMarker) ?? (() => { });
            _subscribed = false;
        }
        StopAllRoutines();
    }

    public void UpdateData(LeaguePlayerInfo[]? ranks, int myRank, bool showLeagueTitle, bool showReward)
    {
        _ranks = ranks;
        _myRank = myRank;
        _showLeagueTitle = showLeagueTitle;
        _leaguesTitle?.SetActive(showLeagueTitle);
        _rewardsTitle?.SetActive(showReward);
        _widgetHighlighter?.GameObject.SetActive(false);
        _playerWidget = null;
        if (_carousel == null || _template == null)
            return;
        _carousel.Init(ranks?.Length ?? 0, _template.GameObject, (row, id) => Fill(row, id), OnRemove);
        int count = ranks?.Length ?? 0;
        for (int i = 0; i < _carousel.listItems.Count && i < count; i++)
            Fill(_carousel.listItems[i], i);
        if (GameObject.ActiveInHierarchy)
            StartRoutine(PlaceAfterFrame());
    }

    // The list lays its rows out after they are recycled: the marker follows the row every frame.
    protected override void LateUpdate() => PlaceMarker();

    private IEnumerator PlaceAfterFrame()
    {
        yield return new WaitForEndOfFrame();
        PlaceMarker();
    }

    /// <summary>Fills row <paramref name="id"/> (0-based) of the list.</summary>
    public void Fill(GameObject row, int id)
    {
        if (_ranks == null || id < 0 || id >= _ranks.Length)
            return;
        LeaguePlayerInfo entry = _ranks[id];
        var widget = row.GetComponent<LeaguePlayerWidget>();
        if (widget == null)
            return;
        string league = "";
        if (_showLeagueTitle)
        {
            LeagueDef? def = ContainerHolder.Container.Resolve<Definitions>()?.LeagueDefs.FirstOrDefault(l => l.Level == entry.LeagueLevel);
            league = def == null ? "" : MenuTexts.Get(def.Name).ToUpperInvariant();
        }
        widget.Initialize((id + 1).ToString(CultureInfo.InvariantCulture), entry.Score.ToString(CultureInfo.InvariantCulture), entry.Name ?? "", league);
        widget.SetHighlighterActivity(id % 2 == 0);
        if (id + 1 == _myRank)
        {
            _widgetHighlighter?.GameObject.SetActive(true);
            _playerWidget = widget;
            PlaceMarker();
        }
        else if (ReferenceEquals(widget, _playerWidget))
        {
            _playerWidget = null;
            _widgetHighlighter?.GameObject.SetActive(false);
        }
    }

    private void OnRemove(int id)
    {
        if (_ranks != null && id + 1 == _myRank)
        {
            _widgetHighlighter?.GameObject.SetActive(false);
            _playerWidget = null;
        }
    }

    private void PlaceMarker()
    {
        if (_playerWidget == null || _widgetHighlighter == null || !_playerWidget.IsAlive)
            return;
        _widgetHighlighter.Position = _playerWidget.Transform.Position;
    }
}

/// <summary>One chest band beside the division: the chest's picture and its title.</summary>
public class LeagesScreenContainerWidget : Behaviour
{
    public Image? _boxIcon;
    public Text? _boxTitle;

    public void Initialize(Sprite? icon, string title)
    {
        if (_boxIcon != null) _boxIcon.Sprite = icon;
        if (_boxTitle != null) _boxTitle.Value = title;
    }
}

/// <summary>
/// The three chest bands beside the division list: the places that win the epic, the advance and the common
/// season chest, one row of the list high per place; the bands scroll with the list.
/// </summary>
public class LeaguesScreenRewardContainers : CarouselFollower
{
    public LeagesScreenContainerWidget? _template;
    public readonly List<LeagesScreenContainerWidget> _widgets = new();

    public LeaguesScreenRewardContainers() => _startOffset = new Vector2(-80, 0);

    /// <summary>The bands' row counts, epic first, as the last <see cref="Initialize"/> made them.</summary>
    public (int Epic, int Advance, int Common) Rows { get; private set; }

    /// <summary>The bands' row counts for the league's reward rows and a list of <paramref name="elements"/> rows.</summary>
    public static (int Epic, int Advance, int Common) BandRows(IEnumerable<LeagueRewardDef>? rewardDefs, int elements)
    {
        var rows = rewardDefs?.ToList() ?? new List<LeagueRewardDef>();
        LeagueRewardDef? epic = rows.FirstOrDefault(r => r.ChestId.Contains("epic", StringComparison.Ordinal));
        LeagueRewardDef? advance = rows.FirstOrDefault(r => r.ChestId.Contains("advance", StringComparison.Ordinal));
        int e = epic?.Top ?? 5;
        int a = advance != null ? advance.Top - e : 20;
        return (e, a, elements - e - a);
    }

    public void Initialize(IEnumerable<LeagueRewardDef>? rewardDefs, int elements)
    {
        foreach (LeagesScreenContainerWidget old in _widgets)
            if (old != null)
                Destroy(old.GameObject);
        _widgets.Clear();
        Rows = BandRows(rewardDefs, elements);
        if (_template == null)
            return;
        float s = _carousel?.StepSize ?? 100;
        LeaguesBadgesData? badges = LeaguesBadgesData.instance;
        Band(Rows.Epic, 0, badges?.epicBox, "LeagueEpicCase", s);
        Band(Rows.Advance, Rows.Epic, badges?.advanceBox, "LeagueAdvanceCase", s);
        Band(Rows.Common, Rows.Epic + Rows.Advance, badges?.commonBox, "LeagueCommonCase", s);
        Follow();
    }

    private void Band(int rows, int startRow, Sprite? icon, string title, float step)
    {
        LeagesScreenContainerWidget band = Instantiate(_template!, Transform, false);
        band.GameObject.SetActive(rows >= 1);
        var rt = (RectTransform)band.Transform;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, step * Math.Max(0, rows));
        rt.AnchoredPosition = new Vector2(0, -step * startRow);
        band.Initialize(icon, MenuTexts.Get(title));
        _widgets.Add(band);
    }
}

/// <summary>
/// A column beside a scrolling list that keeps level with its rows: it sits at <see cref="_startOffset"/> less the
/// carousel's scroll offset, following every scroll while enabled.
/// </summary>
public abstract class CarouselFollower : Behaviour
{
    public Carousel? _carousel;
    public Vector2 _startOffset;
    private RectTransform? _rect;
    private bool _subscribed;

    protected override void Awake() => _rect = Transform as RectTransform;

    protected override void OnEnable()
    {
        if (_carousel != null && !_subscribed)
        {
            _carousel.onScrollOffsetChanget += Follow;
            _subscribed = true;
        }
        Follow();
    }

    protected override void OnDisable()
    {
        if (_carousel != null && _subscribed)
        {
            _carousel.onScrollOffsetChanget = (_carousel.onScrollOffsetChanget - Follow) ?? (() => { });
            _subscribed = false;
        }
    }

    protected void Follow()
    {
        _rect ??= Transform as RectTransform;
        if (_rect != null && _carousel != null)
            _rect.AnchoredPosition = _startOffset - _carousel.scrollOffset;
    }
}

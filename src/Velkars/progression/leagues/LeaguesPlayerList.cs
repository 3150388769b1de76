/*
 * Feeds an array of ranked players to a recycling carousel and keeps a marker on the player's own
 * row. UpdateData stores the array and restarts the carousel with Fill and OnRemove as its row
 * callbacks; these two decide which widget, if any, is the player's. PlaceMarker then copies that
 * widget's position to the marker, on scrolling, at the end of the frame and in LateUpdate. Ranks
 * count from 1 and row ids from 0, so id 0 is rank 1.
 */
using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI.Widgets;

namespace Velkars.Progression;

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
        // The flag keeps PlaceMarker subscribed once, and OnDisable clears it so that the next
        // enable subscribes again.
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
            // Removing the last handler from a delegate gives null, so an empty action takes its
            // place and the field stays callable.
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
        // The old row is forgotten before Init, because a Fill during Init may already find the
        // player's new one.
        _playerWidget = null;
        if (_carousel == null || _template == null)
            return;
        _carousel.Init(ranks?.Length ?? 0, _template.GameObject, (row, id) => Fill(row, id), OnRemove);
        int count = ranks?.Length ?? 0;
        // Fills the rows the carousel already holds, taking the index in listItems as the row id;
        // the second bound keeps ids inside the ranks.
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
            // An entry whose level matches no league definition gets an empty league text instead
            // of failing.
            LeagueDef? def = ContainerHolder.Container.Resolve<Definitions>()?.LeagueDefs.FirstOrDefault(l => l.Level == entry.LeagueLevel);
            league = def == null ? "" : MenuTexts.Get(def.Name).ToUpperInvariant();
        }
        widget.Initialize((id + 1).ToString(CultureInfo.InvariantCulture), entry.Score.ToString(CultureInfo.InvariantCulture), entry.Name ?? "", league);
        // Even ids, that is ranks 1, 3, 5 and so on, get the highlighter, which stripes the list.
        widget.SetHighlighterActivity(id % 2 == 0);
        // With _myRank 7 the row with id 6 matches; a rank of 0 matches no row, so the marker
        // stays hidden.
        if (id + 1 == _myRank)
        {
            _widgetHighlighter?.GameObject.SetActive(true);
            _playerWidget = widget;
            PlaceMarker();
        }
        else if (ReferenceEquals(widget, _playerWidget))
        {
            // This widget showed the player before and now carries another entry, so the marker
            // must let go of it.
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
        // The remembered widget can be destroyed while it is still referenced, hence the IsAlive
        // test.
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

    /// <summary>
    /// A null icon is still assigned and so replaces the former picture.
    /// </summary>
    public void Initialize(Sprite? icon, string title)
    {
        if (_boxIcon != null) _boxIcon.Sprite = icon;
        if (_boxTitle != null) _boxTitle.Value = title;
    }
}

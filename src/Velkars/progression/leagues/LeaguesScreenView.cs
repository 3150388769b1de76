/*
 * Ties the tab buttons, the league client's events and the panel's widgets together. Choosing a
 * tab runs Activate, which stores the tab, drops the former subscriptions, subscribes one handler
 * to that tab's rank event and runs it at once on the data at hand. A handler first lets
 * SetVisibility choose between the widgets and the notice, then fills the widgets if there is
 * data. Redraw repeats this when the connection comes or goes. OnEnable's subscriptions and timer
 * are undone in OnDisable, so the two must be changed together.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Missions;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Clock;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// The main menu's leagues panel (state <see cref="UserInterfaceState.Leagues"/>): four tabs over the player's
/// division (ranks, season countdown, chest bands and promotion, stay and demotion bands), the top of the player's
/// league, the ladder of leagues and divisions, and the global top. All data comes from the league client, which
/// the screen refreshes through the league controller each time it is shown; without a connection or data only the
/// no-connection notice shows, and the screen redraws when the data arrives.
/// </summary>
public class LeaguesScreenView : MainMenuUiPanelBase
{
    public const string PanelName = "LeaguesPanel";

    /// <summary>
    /// The values double as tab indexes: OpenTab casts them for ChangeActiveTab and the banner
    /// receives them as numbers. They must match the order in which BuildTabs creates the tabs.
    /// </summary>
    public enum LeagueScreens
    {
        theLeague = 0,
        topOfTheLeague = 1,
        divisions = 2,
        top50 = 3,
    }

    /// <summary>
    /// Sets the number in the last tab's caption; how many rows that tab shows depends on the
    /// client's ranks.
    /// </summary>
    public int _topAmount = 50;
    /// <summary>The distance between the tab buttons' centres.</summary>
    public float TabPitch = 360;
    public Tabs? _tabs;
    public LeagueScreenBanner? _banner;
    public LeaguesPlayerList? _playersList;
    public LeaguesStatusScreen? _leagueStatusScreen;
    public GameObject? _noConnectionObj;
    public LeaguesScreenRewardContainers? _rewardsContainer;
    public LeagueScreenTranlationContainer? _translationContainer;
    public Sprite? _tutorialPortrait1;
    public Sprite? _tutorialPortrait2;
    public Button? TutorialButton;

    [Dependency] private LeaguesController? _leaguesController = null;
    [Dependency] private LeaguesClient? _leaguesClient = null;
    [Dependency] private SharedTime? _sharedTime = null;

    private LeagueScreens _leagueScreen;
    private TutorialDialog? _tutorialDialog;
    /// <summary>
    /// The page on show, 0 or 1, or -1 when the tutorial is closed.
    /// </summary>
    private int _tutorialPage = -1;
    private bool _built;
    private bool _listening;
    /// <summary>
    /// The handler of the open rank tab; null on the ladder tab, which has no rank event of its
    /// own.
    /// </summary>
    private Action? _activeHandler;
    private Routine? _updateBannerTimerCor;
    private readonly WaitForSeconds _secondDelay = new(1f);
    private MainMenuUiState? _uiStateBehaviour;
    /// <summary>
    /// The last connection state seen, kept so that Update redraws on a change and not on each
    /// poll.
    /// </summary>
    private bool _lastOnline;
    private float _nextOnlineCheck;

    /// <summary>Whether the room service is reachable; tests replace it.</summary>
    private static readonly WorldLocal<Func<bool>> RoomOnlineSlot = new(static () => DefaultRoomOnline, heldByHost: true);
    public static Func<bool> RoomOnline { get => RoomOnlineSlot.Value; set => RoomOnlineSlot.Value = value; }

    public static bool DefaultRoomOnline() => MainMenuUiPlayGameItem.Connected(Battle.Session.RoomConnection.Client);

    public LeagueScreens ActiveScreen => _leagueScreen;

    /// <summary>Whether the last redraw found the screen online (a connection and data for the tab).</summary>
    public bool ShowsData { get; private set; }

    public LeaguesClient? Client => _leaguesClient;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(LeaguesScreenView), this);
        BuildTabs();
    }

    private void BuildTabs()
    {
        // _built is set once _tabs exists, so a call that comes too early does nothing and
        // OnEnable can try again.
        if (_built || _tabs == null)
            return;
        _built = true;
        _tabs.CreateTab(MenuTexts.Get("yourLeague"), ActivateTheLeagueScreen);
        _tabs.CreateTab(MenuTexts.Get("divisionTop"), ActivateTheLeagueTopScreen);
        _tabs.CreateTab(MenuTexts.Get("leaguesAndDivisions"), ActivateDivisionsScreen);
        _tabs.CreateTab(MenuTexts.Compose("{0} {1}", MenuTexts.Term("topN"), _topAmount.ToString(CultureInfo.InvariantCulture)), ActivateTopScreen);
        // Spreads the tabs evenly around the centre: four tabs at a pitch of 360 land at -540,
        // -180, 180 and 540.
        for (int i = 0; i < _tabs.TabList.Count; i++)
            if (_tabs.TabList[i].Transform is RectTransform rt)
                rt.AnchoredPosition = new Vector2((i - (_tabs.TabList.Count - 1) / 2f) * TabPitch, 0);
        _tabs._picker?.Transform.SetAsFirstSibling();   // behind the tab it marks
        // The picker is updated after the tabs have been moved, since it marks one of them.
        _tabs.UpdatePicker();
    }

    protected override void OnEnable()
    {
        // Requests the dependencies again on each enable, before anything below uses the client or
        // the controller.
        ContainerHolder.Container.BuildUp(typeof(LeaguesScreenView), this);
        BuildTabs();
        if (_leaguesClient != null)
            _leaguesClient.PlayerInfoUpdated += OnPlayerInfoUpdated;
        // Takes the starting state now, so that Update reacts to later changes alone.
        _lastOnline = RoomOnlineSafe();
        // The tab is activated before the refresh starts, so its handler is already subscribed
        // when new ranks arrive; until then it shows what the client holds.
        ActivateTheLeagueScreen();
        _leaguesController?.UpdateData();
        if (_updateBannerTimerCor != null)
            StopRoutine(_updateBannerTimerCor);
        // Has to follow the activation above, because the routine ends at once unless the division
        // tab is open.
        _updateBannerTimerCor = StartRoutine(UpdateBannerTimer());
        _tabs?.ChangeActiveTab(0);
        // Places the picker once more at the end of the frame, when layout has had its chance to
        // move the tabs.
        StartRoutine(UpdatePickerAfterFrame());
    }

    protected override void OnDisable()
    {
        HideTutorial();
        StopListening();
        if (_leaguesClient != null)
            _leaguesClient.PlayerInfoUpdated -= OnPlayerInfoUpdated;
        if (_updateBannerTimerCor != null)
            StopRoutine(_updateBannerTimerCor);
        _updateBannerTimerCor = null;
    }

    protected override void Update()
    {
        base.Update();
        // Polls at most every half second, on unscaled time, so a paused or slowed game does not
        // hold it back.
        if (Time.UnscaledNow < _nextOnlineCheck)
            return;
        _nextOnlineCheck = Time.UnscaledNow + 0.5f;
        bool online = RoomOnlineSafe();
        if (online == _lastOnline)
            return;
        _lastOnline = online;
        Redraw();   // the room service came or went: show or hide the data
    }

    private static bool RoomOnlineSafe()
    {
        // An InvalidOperationException from the check counts as offline; other exceptions pass
        // through.
        try
        {
            return RoomOnline();
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private IEnumerator UpdatePickerAfterFrame()
    {
        yield return new WaitForEndOfFrame();
        _tabs?.UpdatePicker();
    }

    private IEnumerator UpdateBannerTimer()
    {
        // Tested once, at the start. After that the loop runs on through tab changes until
        // OnDisable stops it, so coming back to the division tab needs no restart.
        if (_leagueScreen != LeagueScreens.theLeague)
            yield break;
        while (true)
        {
            // Uses the shared clock and falls back to the machine's UTC time without one. After
            // the season's end the difference is negative and is passed on as it is.
            if (_leaguesClient != null && _banner != null)
                _banner.UpdateTime(_leaguesClient.SeasonEnd - (_sharedTime?.Now ?? DateTime.UtcNow));
            yield return _secondDelay;
        }
    }

    public override void OnTryReturnByEscape()
    {
        if (_tutorialDialog != null && _tutorialDialog.IsAlive && _tutorialDialog.GameObject.ActiveSelf)
            return;   // the key hides the tutorial page instead
        base.OnTryReturnByEscape();
        // The state object is looked up on the first use and kept for later presses.
        _uiStateBehaviour ??= UiState;
        _uiStateBehaviour?.RemoveState(UserInterfaceState.Leagues);
    }

    // ---- tabs ----

    private void ActivateTheLeagueScreen() => Activate(LeagueScreens.theLeague);

    private void ActivateTheLeagueTopScreen() => Activate(LeagueScreens.topOfTheLeague);

    private void ActivateDivisionsScreen() => Activate(LeagueScreens.divisions);

    private void ActivateTopScreen() => Activate(LeagueScreens.top50);

    /// <summary>Opens a tab as its button would (keys and tests).</summary>
    public void OpenTab(LeagueScreens screen)
    {
        // Activate changes the content and ChangeActiveTab the tab strip, so both are called.
        Activate(screen);
        _tabs?.ChangeActiveTab((int)screen);
    }

    private void Activate(LeagueScreens screen)
    {
        // Must be set first: SetupBanner, Listen and SetVisibility all read the tab from this
        // field.
        _leagueScreen = screen;
        // The ladder hides the banner, so there is nothing to set up for it.
        if (screen != LeagueScreens.divisions)
            SetupBanner();
        StopListening();
        switch (screen)
        {
            case LeagueScreens.theLeague: Listen(OnDivisionRanksUpdated); break;
            case LeagueScreens.topOfTheLeague: Listen(OnLeagueRanksUpdated); break;
            case LeagueScreens.top50: Listen(OnGlobalRanksUpdated); break;
            default: ShowDivisions(); break;
        }
    }

    private void Redraw()
    {
        // The ladder leaves _activeHandler null, so it needs its own branch here.
        if (_leagueScreen == LeagueScreens.divisions)
            ShowDivisions();
        else
            _activeHandler?.Invoke();
    }

    private void Listen(Action handler)
    {
        _activeHandler = handler;
        // Without a client nothing is subscribed, but the handler below still runs and brings up
        // the notice.
        if (_leaguesClient != null)
        {
            switch (_leagueScreen)
            {
                case LeagueScreens.theLeague: _leaguesClient.DivisionRanksUpdated += handler; break;
                case LeagueScreens.topOfTheLeague: _leaguesClient.LeagueRanksUpdated += handler; break;
                case LeagueScreens.top50: _leaguesClient.GlobalRanksUpdated += handler; break;
            }
            _listening = true;
        }
        // Draws straight away from the ranks the client already has, rather than waiting for the
        // next event.
        handler();
    }

    private void StopListening()
    {
        if (_leaguesClient != null && _listening)
        {
            // Removes the three handlers without asking which one was added. Activate has already
            // overwritten the tab by now, and removing a handler that isn't subscribed has no
            // effect.
            _leaguesClient.DivisionRanksUpdated -= OnDivisionRanksUpdated;
            _leaguesClient.LeagueRanksUpdated -= OnLeagueRanksUpdated;
            _leaguesClient.GlobalRanksUpdated -= OnGlobalRanksUpdated;
        }
        _listening = false;
        _activeHandler = null;
    }

    private void ShowDivisions()
    {
        LeaguePlayerInfo? info = _leaguesClient?.leaguePlayerInfo;
        SetVisibility(info != null);
        if (info == null || _leagueStatusScreen == null)
            return;
        // The ladder is built when it is first shown with player data; later visits just move its
        // mark.
        if (!_leagueStatusScreen.isInitialized)
            _leagueStatusScreen.Build();
        _leagueStatusScreen.UpdateState(info.LeagueLevel, info.Score);
        Log.Info("Leagues: the ladder marks level " + info.LeagueLevel);
    }

    private void SetVisibility(bool hasData)
    {
        // Both conditions are needed: ranks already loaded are hidden as well while the room
        // service is away.
        bool online = hasData && RoomOnlineSafe();
        ShowsData = online;
        bool ladder = _leagueScreen == LeagueScreens.divisions;
        _banner?.GameObject.SetActive(online && !ladder);
        _playersList?.GameObject.SetActive(online && !ladder);
        _leagueStatusScreen?.GameObject.SetActive(online && ladder);
        // Switches the container's parent, so whatever else sits under that parent is shown and
        // hidden with the bands.
        _rewardsContainer?.Transform.Parent?.GameObject.SetActive(online && _leagueScreen == LeagueScreens.theLeague);
        _translationContainer?.Transform.Parent?.GameObject.SetActive(online && _leagueScreen == LeagueScreens.theLeague);
        // Comes down to being offline while the notice is still hidden, so the message is logged
        // once per appearance. It has to run before the SetActive below, which would make the
        // condition false.
        if (_noConnectionObj != null && _noConnectionObj.ActiveSelf != !online && !online)
            Log.Info("Leagues: no connection or no data for the " + _leagueScreen + " tab");
        _noConnectionObj?.SetActive(!online);
    }

    private void OnDivisionRanksUpdated()
    {
        LeaguesClient? client = _leaguesClient;
        LeaguePlayerInfo[]? ranks = client?.DivisionRanks;
        // The division tab needs the player's info besides the ranks, because the bands depend on
        // the league level. The pattern is false for null and for an empty array.
        bool has = client?.leaguePlayerInfo != null && ranks is { Length: > 0 };
        SetVisibility(has);
        if (!has)
            return;
        int level = client!.leaguePlayerInfo!.LeagueLevel;
        Log.Info("Leagues: the division tab shows " + ranks!.Length + " ranks, the player at " + client.DivisionRank);
        _playersList?.UpdateData(ranks, client.DivisionRank, false, true);
        // The bands are sized from the number of ranks. Without reward rows BandRows falls back to
        // 5 and 20 places, so 100 ranks give bands of 5, 20 and 75.
        _rewardsContainer?.Initialize(_leaguesController?.GetLeagueRewardDefs(level), ranks!.Length);
        _translationContainer?.Initialize(_leaguesController?.GetLeagueDef(level), ranks!.Length);
    }

    private void OnLeagueRanksUpdated()
    {
        LeaguePlayerInfo[]? ranks = _leaguesClient?.LeagueRanks;
        // Ranks alone are enough here, as no bands are drawn and the player's level isn't used.
        bool has = ranks is { Length: > 0 };
        SetVisibility(has);
        if (has)
            _playersList?.UpdateData(ranks, _leaguesClient!.LeagueRank, false, false);
    }

    private void OnGlobalRanksUpdated()
    {
        LeaguePlayerInfo[]? ranks = _leaguesClient?.GlobalRanks;
        bool has = ranks is { Length: > 0 };
        SetVisibility(has);
        // The third argument adds the league's name to each row, since this list isn't tied to one
        // league.
        if (has)
            _playersList?.UpdateData(ranks, _leaguesClient!.GlobalRank, true, false);
    }

    private void OnPlayerInfoUpdated(LeaguePlayerInfo info)
    {
        // The controller hears of the new info before the banner and the open tab are redrawn.
        _leaguesController?.OnPlayerInfoUpdated(_leaguesClient?.leaguePlayerInfo);
        SetupBanner();
        if (_leagueScreen == LeagueScreens.divisions)
            ShowDivisions();
        else
            _activeHandler?.Invoke();   // the division's bands depend on the player's level
    }

    private void SetupBanner()
    {
        LeaguePlayerInfo? info = _leaguesClient?.leaguePlayerInfo;
        // Without player info the banner keeps its last content.
        if (info == null || _banner == null)
            return;
        _banner.InitBadge((int)_leagueScreen, info.LeagueLevel);
        _banner.InitTitles((int)_leagueScreen, info.LeagueLevel);
        _banner.TimerActivate(_leagueScreen == LeagueScreens.theLeague);
    }

    // ---- tutorial ----

    /// <summary>The leagues' two-page tutorial; page 0 leads to page 1, closing page 1 ends it.</summary>
    public int TutorialPage => _tutorialPage;

    /// <summary>The tutorial dialog, made on first use.</summary>
    public TutorialDialog? Tutorial => _tutorialDialog;

    public static readonly Vector2 TutorialAuthorOffset = new(300, 0);

    /// <summary>
    /// Page 0 selects the first message, header and portrait; any other number selects the second
    /// set.
    /// </summary>
    public void ShowTutorial(int page)
    {
        // Stored before the dialog is shown, because OnTutorialHidden reads it to decide what
        // comes next.
        _tutorialPage = page;
        bool first = page == 0;
        string text = MenuTexts.Get(first ? "leagueTutorialMsg1" : "leagueTutorialMsg2");
        string caption = MenuTexts.Get(first ? "MenuTutorialCharacter_01_header" : "MenuTutorialCharacter_02_header");
        Sprite? portrait = first ? _tutorialPortrait1 : _tutorialPortrait2;
        // Builds the dialog on first use or after it was destroyed. The handlers are attached in
        // here so that reusing the dialog doesn't attach them twice.
        if (_tutorialDialog == null || !_tutorialDialog.IsAlive)
        {
            _tutorialDialog = TutorialDialog.Build("LeaguesTutorialDialog");
            // The box stands left of the speaker, whose picture sits at the author offset.
            _tutorialDialog.SetSize(900, 300);
            _tutorialDialog.SetOffset(-250, 0);
            _tutorialDialog.SetTextOffset(40, 110);
            _tutorialDialog.onHide += OnTutorialHidden;
            _tutorialDialog.onSkipPressed += HideTutorial;
        }
        _tutorialDialog.GameObject.SetActive(true);
        _tutorialDialog.Initialize(caption, text, true);
        _tutorialDialog.InitializeAuthor(portrait, TutorialAuthorOffset.X, TutorialAuthorOffset.Y);
    }

    /// <summary>
    /// Hiding page 0 leads on to page 1, whereas the skip button goes straight to HideTutorial and
    /// ends both.
    /// </summary>
    private void OnTutorialHidden()
    {
        if (_tutorialPage == 0)
            ShowTutorial(1);
        else
            HideTutorial();
    }

    private void HideTutorial()
    {
        // Reset before the dialog is deactivated: if that raises onHide, OnTutorialHidden sees -1
        // and does not open page 1.
        _tutorialPage = -1;
        if (_tutorialDialog != null && _tutorialDialog.IsAlive)
            _tutorialDialog.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The dialog is built by name, without this panel as its parent, so it is destroyed
        // explicitly here.
        if (_tutorialDialog != null && _tutorialDialog.IsAlive)
            Destroy(_tutorialDialog.GameObject);
    }
}

using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.UI;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Services.Dialogs;

/// <summary>Where the menu's guided tour is asked whether it is over: null while the scene has none.</summary>
public static class MenuTutorialLookup
{
    public static readonly Func<bool?> SceneTour = () =>
        EngineObject.FindObjectOfType<Velkars.Missions.MenuTutorial>() is { } tour ? tour.isTutorialFinished : null;

    private static readonly WorldLocal<Func<bool?>> FinishedSlot = new(static () => SceneTour, heldByHost: true);
    public static Func<bool?> Finished { get => FinishedSlot.Value; set => FinishedSlot.Value = value; }

    /// <summary>True where no tour runs: none in the scene, or one that is over.</summary>
    public static bool FinishedOrAbsent => Finished() ?? true;
}

/// <summary>
/// Asks for a rating after a good battle: in the menu, once the guided tour is over, after enough flights, with
/// enough kills since the menu was last left, and never again after a rating or a refusal ("later" waits
/// <see cref="_skipFlights"/> more flights). A high rating opens the game's store page, a low one the feedback dialog.
/// </summary>
public class RateUsController : Behaviour
{
    public const string _refusedKey = "RateUsRefused";
    public const string _ratedKey = "RateUsRated";
    public const string _skippedKey = "RateUsSkipped";
    public const string RateLow = "UI_RATE_GAME_LOW";
    public const string RateHigh = "UI_RATE_GAME_HIGH";
    public const string RateRefuse = "UI_RATE_GAME_REFUSE";
    public const string RateLater = "UI_RATE_GAME_LATER";

    /// <summary>The store page of the game's own application id.</summary>
    private static readonly WorldLocal<string> StorePageUrlSlot = new(static () => "https://play.google.com/store/apps/details?id=", heldByHost: true);
    public static string StorePageUrl { get => StorePageUrlSlot.Value; set => StorePageUrlSlot.Value = value; }

    private static readonly WorldLocal<RateUsController?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static RateUsController? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly WorldLocal<int?> KillsInPrevGameSlot = new(static () => default!, heldByHost: true);
    private static int? _killsInPrevGame { get => KillsInPrevGameSlot.Value; set => KillsInPrevGameSlot.Value = value; }

    public uint _needKills = 2;
    public uint _minFlights = 3;
    public uint _skipFlights = 5;
    public UserInterfaceState _stateToShowAtStart = UserInterfaceState.MainMenu;
    public float delayToShowAtStart = 1f;
    public Func<Transform, RateUsDlgView> _rateDialogTemplate = RateUsDlgView.Build;
    public Func<Transform, SendFeedbackDlg> _sendFeedbackDialogTemplate = SendFeedbackDlg.Build;
    /// <summary>Where the dialogs are made (the menu's canvas).</summary>
    [NonSerialized] public Transform? DialogParent;

    [NonSerialized] private MainMenuUiState? _uiState;
    [NonSerialized] private RateUsDlgView? _rateDialog;
    [NonSerialized] private string _appLink = "";

    public static RateUsController? instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool isOpen { get; private set; }

    public RateUsDlgView? Dialog => _rateDialog;

    public string AppLink => _appLink;

    /// <summary>The kill count when the menu was last left (none at the start of a run).</summary>
    public static int? KillsInPrevGame
    {
        get => _killsInPrevGame;
        set => _killsInPrevGame = value;
    }

    /// <summary>Forgets the run's kill mark (tests: each run starts without one).</summary>
    public static void Forget()
    {
        _killsInPrevGame = null;
        _instance = null;
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_uiState != null && _uiState.IsAlive)
            _uiState.onStateChanged -= OnStateChanged;
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    private static int Kills => StatisticTracker.Ensure().GetLabel(StatisticTracker.KILL_STAT)?.Value ?? 0;

    private static int Flights
    {
        get
        {
            StatisticTracker tracker = StatisticTracker.Ensure();
            return tracker.GetLabel(tracker.madeFlightsKey)?.Value ?? 0;
        }
    }

    /// <summary>Whether the request may be shown now (read anew each time).</summary>
    public bool canShow
    {
        get
        {
            long flights = Flights;
            bool skipOk = true;
            if (PlayerPrefs.HasKey(_skippedKey))
                skipOk = flights - PlayerPrefs.GetInt(_skippedKey) >= _skipFlights;
            long? killsDelta = _killsInPrevGame is { } before ? Kills - (long)before : null;
            bool tutorialOver = MenuTutorialLookup.Finished() == true;
            return tutorialOver && !GetBool(_refusedKey) && !GetBool(_ratedKey) && flights >= _minFlights && skipOk
                   && killsDelta is { } delta && delta >= _needKills;
        }
    }

    protected override void Start()
    {
        _killsInPrevGame ??= Kills;
        _appLink = StorePageUrl + Application.Identifier;
        _uiState = FindObjectOfType<MainMenuUiState>();
        if (_uiState == null)
            return;
        _uiState.onStateChanged += OnStateChanged;
        StartRoutine(DelayedCheck());
    }

    /// <summary>Leaving the menu for a battle: the kills made from now on count towards the next request.</summary>
    protected override void OnDisable() => _killsInPrevGame = Kills;

    private System.Collections.IEnumerator DelayedCheck()
    {
        yield return new WaitForSeconds(delayToShowAtStart);
        if (_uiState != null && _uiState.IsAlive && _uiState.UiState == _stateToShowAtStart)
            TryShow();
    }

    private void OnStateChanged(UserInterfaceState state)
    {
        if (state == UserInterfaceState.MainMenu)
            TryShow();
    }

    /// <summary>Asks through the pop-up queue: the request waits for the pop-ups open or asked before it (a reward, say).</summary>
    public void TryShow()
    {
        if (!canShow || isOpen || _queued)
            return;
        _queued = true;
        PopupsStatesHolder.Enqueue("rate us", () => { _queued = false; Show(); }, () =>
        {
            _queued = false;
            return IsAlive && canShow && !isOpen;
        });
    }

    [NonSerialized] private bool _queued;

    public void Show()
    {
        if (isOpen)
            return;
        _rateDialog ??= _rateDialogTemplate(DialogParent ?? Transform);
        if (_rateDialog.GetComponent<PopupsStatesHolder>() == null)
            _rateDialog.GameObject.AddComponent<PopupsStatesHolder>();   // the others wait while it is open
        _rateDialog.GameObject.SetActive(true);
        _rateDialog.Transform.SetAsLastSibling();
        _rateDialog.onRatePressed += OnRatePressed;
        _rateDialog.onRefusePressed += OnRefusePressed;
        _rateDialog.onLaterPressed += OnRateLaterPressed;
        _rateDialog.onHidePressed += OnRateLaterPressed;   // closing counts as "later"
        isOpen = true;
        Log.Info("Rate us: asked");
    }

    public void Hide()
    {
        if (_rateDialog != null && _rateDialog.IsAlive)
        {
            _rateDialog.GameObject.SetActive(false);
            _rateDialog.onRatePressed -= OnRatePressed;
            _rateDialog.onRefusePressed -= OnRefusePressed;
            _rateDialog.onLaterPressed -= OnRateLaterPressed;
            _rateDialog.onHidePressed -= OnRateLaterPressed;
        }
        isOpen = false;
    }

    /// <summary>The back key closes the dialog without an answer.</summary>
    protected override void LateUpdate()
    {
        if (isOpen && In.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            Hide();
    }

    public void OnRatePressed(int rate)
    {
        SetBool(_ratedKey);
        if (rate < 4)
        {
            GameStatistics.DesignEvent(RateLow);
            _sendFeedbackDialogTemplate(DialogParent ?? Transform).Transform.SetAsLastSibling();
        }
        else
        {
            GameStatistics.DesignEvent(RateHigh);
            Application.OpenURL(_appLink);
        }
        Log.Info("Rate us: rated " + rate.ToString(CultureInfo.InvariantCulture));
        Hide();
    }

    public void OnRefusePressed()
    {
        SetBool(_refusedKey);
        GameStatistics.DesignEvent(RateRefuse);
        Log.Info("Rate us: refused");
        Hide();
    }

    public void OnRateLaterPressed()
    {
        PlayerPrefs.SetInt(_skippedKey, Flights);
        PlayerPrefs.Save();
        GameStatistics.DesignEvent(RateLater);
        Log.Info("Rate us: later");
        Hide();
    }

    private static bool GetBool(string key) => PlayerPrefs.GetInt(key, 0) != 0;

    private static void SetBool(string key)
    {
        PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.Save();
    }
}

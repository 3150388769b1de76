using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.Sync.Prefs;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// The running in-game event, a run-long service: its id, start and end, caption keys, store icon and store
/// entries. It decides whether the event runs (strictly between start and end on the shared clock), resets the
/// event currency once per new event, opens the event store on demand and once at menu start (after the menu
/// tutorial, from the player's second session on), and gives the store's countdown the time left.
/// </summary>
public class IngameEventController : Behaviour
{
    public const string LatestEventIdKey = "LatestEventId";

    /// <summary>Switches events off for the whole run (the helicopter edition sets it before start-up).</summary>
    private static readonly WorldLocal<bool> DeactivatedSlot = new(static () => default, heldByHost: true);
    public static bool Deactivated { get => DeactivatedSlot.Value; set => DeactivatedSlot.Value = value; }

    /// <summary>The store was already opened by itself during this run.</summary>
    private static readonly WorldLocal<bool> WasEventWindowShownOnStartUpSlot = new(static () => default, heldByHost: true);
    public static bool _wasEventWindowShownOnStartUp { get => WasEventWindowShownOnStartUpSlot.Value; set => WasEventWindowShownOnStartUpSlot.Value = value; }

    public int _eventId;
    /// <summary>Unix seconds.</summary>
    public long _eventStartTimestamp, _eventEndTimestamp;
    public string _eventCaptionKey = "", _eventCaptionShortKey = "", _eventDescriptionKey = "";
    public string _storeDescriptionKey = "";
    public Sprite? _eventShopIcon;
    public List<SpecialStoreItem> storeItems = new();
    public List<SpecialStoreProduct> storeProducts = new();

    [Dependency] private VelkarsConfig? _config = null;
    [Dependency] private SharedTime? _sharedTime = null;
    [Dependency] private Gui? _gui = null;

    [NonSerialized] private EventSpecialStoreView? _store;
    [NonSerialized] private EventSpecialStore? _storeController;
    [NonSerialized] private Missions.MenuTutorial? _menuTutorial;
    [NonSerialized] private bool _injected;

    public string eventCaptionKey => _eventCaptionKey;
    public string eventCaptionShortKey => _eventCaptionShortKey;
    public string eventDescriptionKey => _eventDescriptionKey;
    public Sprite? eventShopIcon => _eventShopIcon;

    /// <summary>The store's window while it lives.</summary>
    public EventSpecialStoreView? StoreView => _store != null && _store.IsAlive ? _store : null;

    public EventSpecialStore? StoreController => _storeController;

    /// <summary>The screen manager, held for the store's dialogs.</summary>
    public Gui? Gui => _gui;

    /// <summary>Puts the run-long flags back (tests).</summary>
    public static void ResetRun()
    {
        Deactivated = false;
        _wasEventWindowShownOnStartUp = false;
        Design = null;
    }

    /// <summary>The design of the running event, applied to each controller made; a run without it has no event.</summary>
    private static readonly WorldLocal<Action<IngameEventController>?> DesignSlot = new(static () => default!, heldByHost: true);
    public static Action<IngameEventController>? Design { get => DesignSlot.Value; set => DesignSlot.Value = value; }

    protected override void Awake() => Design?.Invoke(this);

    protected override void Start()
    {
        Inject();
        CheckIfNewEventStarted();
    }

    private void Inject()
    {
        if (_injected)
            return;
        _injected = true;
        ContainerHolder.Container.BuildUp(typeof(IngameEventController), this);
    }

    /// <summary>
    /// Resets the event currency when this event is newer than the one stored in the profile. The stored id only
    /// ever rises: a profile that already saw a later event keeps that id (and its currency).
    /// </summary>
    public void CheckIfNewEventStarted()
    {
        int stored = PlayerPrefsProxy.GetInt(LatestEventIdKey, 0);
        if (stored < _eventId)
        {
            SharedLogicCommand.MoneyModule.ResetEventCurrency();
            PlayerPrefsProxy.SetInt(LatestEventIdKey, _eventId);
        }
    }

    /// <summary>Whether the event runs now: strictly after its start and before its end on the shared clock.</summary>
    public bool IsEventActive()
    {
        Inject();
        if (_config?.ForceDisableIngameEvent == true || _sharedTime == null)
            return false;
        long now = DateTimeUtils.TotalSeconds(_sharedTime.Now);
        return _eventStartTimestamp < now && now < _eventEndTimestamp;
    }

    /// <summary>The time to the event's end, negative once it has ended; the smallest span without a shared clock.</summary>
    public TimeSpan TimeTillEventEnd()
    {
        Inject();
        if (_sharedTime == null)
            return TimeSpan.MinValue;
        return ServerTiming.FromUnixTime(_eventEndTimestamp) - _sharedTime.Now;
    }

    /// <summary>The session the player is in: 1 in the first run, 2 in the second…</summary>
    public static int CurrentSession => AnalyticsHelpers.SessionNumber + 1;

    /// <summary>
    /// Opens the store while the event runs. At start-up (<paramref name="isOnStartup"/>) only once per run, only
    /// after the menu tutorial and only from the player's second session on.
    /// </summary>
    public void TryShowEvent(bool isOnStartup)
    {
        if (Deactivated || !IsEventActive())
            return;
        if (isOnStartup)
        {
            if (_wasEventWindowShownOnStartUp || !WasMenuTutorialFinished() || CurrentSession < 2)
                return;
            _wasEventWindowShownOnStartUp = true;
            // Not asked for by the player: it waits for the pop-ups before it (a finished upgrade, say).
            PopupsStatesHolder.Enqueue("event store", ShowStore, () => IsAlive && !Deactivated && IsEventActive());
            return;
        }
        ShowStore();
    }

    /// <summary>False when the scene has no menu tutorial, else whether it is finished.</summary>
    public bool WasMenuTutorialFinished()
    {
        if (_menuTutorial == null || !_menuTutorial.IsAlive)
            _menuTutorial = FindObjectOfType<Missions.MenuTutorial>();
        return _menuTutorial != null && _menuTutorial.isTutorialFinished;
    }

    public void ShowStore()
    {
        Inject();
        _storeController ??= new EventSpecialStore();
        if (_store == null || !_store.IsAlive)
        {
            _store = SpecialStoreLayout.Build<EventSpecialStoreView>("EventSpecialStoreView", _eventCaptionKey, _storeDescriptionKey, _eventShopIcon,
                Shared.Records.CurrencyType.EVENT_01);
            _storeController.Setup(_store, CurrencyBehaviour.instance);
            _storeController.Initialize();
        }
        _storeController.Show();
        Log.Info("Event store: shown");
    }
}

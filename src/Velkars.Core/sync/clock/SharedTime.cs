using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Network;

namespace Velkars.Sync.Clock;

/// <summary>
/// The game clock: the backend's timestamp of the last OK answer plus the real time passed since, so that timers
/// and command timestamps do not depend on the device's clock. Before the first OK answer, in local-state mode
/// and without a configuration it is the device's UTC time. Every OK answer restarts the count and schedules a
/// "SyncTime" call 60 s later. After 30 minutes without an OK answer (while online) the clock stands still at
/// the last server time and <see cref="OnTimeDesync"/> fires once; the next OK answer raises
/// <see cref="OnTimeSync"/>. A persistent scene object registered in the root container; main thread only.
/// The device's time is read once per run and then advanced by the engine's monotonic real-time clock, so turning
/// the device's clock inside a run is no time passed; and it never runs earlier than the latest command time the
/// player's profile has seen (<see cref="ISharedLogic.LatestTime"/>), so turning it back between runs is none either.
/// Online the backend's time stands as it comes.
/// </summary>
public class SharedTime : Behaviour, ITimeProvider
{
    public const string SyncTimeMethod = "SyncTime";
    public const long TimeSinceLastSyncThreshold = 18_000_000_000L;
    public const float SyncTimeDelay = 60f;

    [Dependency] private NetworkState? _networkState = null;
    [Dependency] private RequestQueue? _requestQueue = null;
    [Dependency] private Config? _config = null;

    private long _lastSyncTimeStamp;
    private long _timeSinceLastSync;
    private float _timeLastUpdate;
    private bool _counting;
    private bool _isDesynced = true;
    private bool _isSuspended;
    private bool _syncInProgress;
    private readonly List<float> _scheduledSyncs = new();
    private RequestQueue? _subscribedTo;

    /// <summary>The device's UTC time (tests replace it); read once per run, see <see cref="DeviceTime"/>.</summary>
    public Func<DateTime> DeviceUtcNow
    {
        get => _deviceUtcNow;
        set
        {
            _deviceUtcNow = value ?? throw new ArgumentNullException(nameof(value));
            _deviceAnchored = false;
        }
    }

    /// <summary>Seconds of monotonic real time (the engine's real-time clock; tests replace it).</summary>
    public Func<double> RealSeconds
    {
        get => _realSeconds;
        set
        {
            _realSeconds = value ?? throw new ArgumentNullException(nameof(value));
            _deviceAnchored = false;
        }
    }

    private Func<DateTime> _deviceUtcNow = () => DateTime.UtcNow;
    private Func<double> _realSeconds = () => Time.RealtimeSinceStartup;
    private bool _deviceAnchored;
    private DateTime _deviceAnchor;
    private double _deviceAnchorSeconds;

    /// <summary>
    /// The device's time as the game counts it: the device's clock read at the first use, then advanced by the
    /// monotonic clock; moved forward to the latest time the player's profile has seen whenever it is behind it.
    /// </summary>
    public DateTime DeviceTime()
    {
        double seconds = _realSeconds();
        if (!_deviceAnchored)
        {
            _deviceAnchor = _deviceUtcNow();
            _deviceAnchorSeconds = seconds;
            _deviceAnchored = true;
        }
        DateTime now = _deviceAnchor + TimeSpan.FromSeconds(Math.Max(0, seconds - _deviceAnchorSeconds));
        DateTime floor = LatestSeen();
        if (now < floor)
        {
            _deviceAnchor += floor - now;
            now = floor;
        }
        return DateTime.SpecifyKind(now, DateTimeKind.Utc);
    }

    private static DateTime LatestSeen()
    {
        Container container = ContainerHolder.Container;
        if (!container.IsRegistred<ISharedLogic>())
            return DateTime.MinValue;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;
        try
        {
            return container.Resolve<ISharedLogic>()?.LatestTime ?? DateTime.MinValue;
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
    }

    public event Action OnTimeDesync = () => { };
    public event Action OnTimeSync = () => { };

    /// <summary>Set by the first sync; never cleared.</summary>
    public bool Inited { get; private set; }

    public bool IsSynced => !_isDesynced;

    public DateTime LastSyncDateTime => new(_lastSyncTimeStamp, DateTimeKind.Utc);

    /// <summary>Ticks of real time counted since the last OK answer.</summary>
    public long TimeSinceLastSync => _timeSinceLastSync;

    public virtual DateTime Now
    {
        get
        {
            if (_networkState != null && _networkState.OfflineMode)
                return _lastSyncTimeStamp == 0 ? DeviceTime() : new DateTime(_lastSyncTimeStamp + _timeSinceLastSync, DateTimeKind.Utc);
            if (_config == null || _config.UseLocalState)
                return DeviceTime();
            if (_timeSinceLastSync > TimeSinceLastSyncThreshold && !_isSuspended)
            {
                if (!_isDesynced)
                {
                    _isDesynced = true;
                    RaiseDesync();
                }
                return new DateTime(_lastSyncTimeStamp, DateTimeKind.Utc);
            }
            return _lastSyncTimeStamp == 0 ? DeviceTime() : new DateTime(_lastSyncTimeStamp + _timeSinceLastSync, DateTimeKind.Utc);
        }
    }

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        if (_requestQueue != null)
        {
            _subscribedTo = _requestQueue;
            _requestQueue.OnComplete += SyncTime;
        }
        RequestSync();
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null)
            _subscribedTo.OnComplete -= SyncTime;
        _subscribedTo = null;
    }

    /// <summary>Asks the backend for its time, unless suspended or a "SyncTime" call is already waiting.</summary>
    public void RequestSync()
    {
        if (_isSuspended || _syncInProgress || _requestQueue == null)
            return;
        var header = new Request { SyncTime = new Velkars.Shared.Records.Backend.SyncTime() };
        if (_requestQueue.SendRequest(SyncTimeMethod, header, (_, _) => _syncInProgress = false) != null)
            _syncInProgress = true;
    }

    /// <summary>The handler of every OK answer of the request queue.</summary>
    public void SyncTime(Response response, DataCollection data)
    {
        _lastSyncTimeStamp = response.Timestamp;
        _timeSinceLastSync = 0;
        _scheduledSyncs.Add(Time.RealtimeSinceStartup + SyncTimeDelay);
        _counting = true;
        _timeLastUpdate = Time.RealtimeSinceStartup;
        Inited = true;
        if (_isDesynced)
        {
            _isDesynced = false;
            try { OnTimeSync(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>A suspended clock sends no "SyncTime" calls and never desyncs by age; it still counts.</summary>
    public void SetSuspend(bool suspended) => _isSuspended = suspended;

    public void DebugPrint()
    {
        DateTime local = DeviceUtcNow();
        var server = new DateTime(_lastSyncTimeStamp + _timeSinceLastSync, DateTimeKind.Utc);
        Log.Info("Time since last sync " + _timeSinceLastSync);
        Log.Info(string.Format("LocalTime: {0:D2}:{1:D2}:{2:D2}:", local.Hour, local.Minute, local.Second));
        Log.Info(string.Format("ServerTime: {0:D2}:{1:D2}:{2:D2}:", server.Hour, server.Minute, server.Second));
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (_counting)
        {
            _timeSinceLastSync += (long)((now - _timeLastUpdate) * 10_000_000.0);
            _timeLastUpdate = now;
        }
        for (int i = _scheduledSyncs.Count - 1; i >= 0; i--)
        {
            if (_scheduledSyncs[i] > now)
                continue;
            _scheduledSyncs.RemoveAt(i);
            RequestSync();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _isDesynced = true;
            RaiseDesync();
        }
        else
        {
            RequestSync();
        }
    }

    private void RaiseDesync()
    {
        try { OnTimeDesync(); }
        catch (Exception e) { Log.Exception(e); }
    }
}

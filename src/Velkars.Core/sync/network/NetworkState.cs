using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records.Backend;

namespace Velkars.Sync.Network;

/// <summary>
/// Whether the game is online to its backend: offline in local-state mode, when the device has no network, and
/// until the request queue's first OK answer (again after its connection problem or warning). Raises
/// <see cref="OnOffline"/> when the connection is lost and <see cref="OnTimeToReplaceStateOnServer"/> when the
/// backend answers OK again. Every 2 s it also notices a device that lost its network while online. A persistent
/// scene object registered in the root container; main thread only.
/// </summary>
public class NetworkState : Behaviour
{
    public const float WaitTime = 2f;

    /// <summary>The device's reachability as new instances read it (the operating system's by default).</summary>
    private static readonly WorldLocal<Func<NetworkReachability>> DefaultReachabilitySourceSlot = new(static () => () => Application.InternetReachability, heldByHost: true);
    public static Func<NetworkReachability> DefaultReachabilitySource { get => DefaultReachabilitySourceSlot.Value; set => DefaultReachabilitySourceSlot.Value = value; }

    [Dependency] private Config? _config = null;
    [Dependency] private RequestQueue? _requestQueue = null;

    private bool _requestQueueOK;
    private bool _isEditor;
    private float _currTime;
    private bool _reachabilityOutdated = true;
    private NetworkReachability _reachability;
    private RequestQueue? _subscribedTo;

    public event Action OnTimeToReplaceStateOnServer = () => { };
    public event Action OnTimeToSaveStateOnServer = () => { };
    public event Action OnOffline = () => { };

    /// <summary>Where this instance reads the device's reachability.</summary>
    public Func<NetworkReachability> ReachabilitySource { get; set; } = DefaultReachabilitySource;

    public bool OfflineMode =>
        _config == null || _config.UseLocalState || NetworkReachability == NetworkReachability.NotReachable || !_requestQueueOK;

    /// <summary>The device's reachability, read at most once per frame.</summary>
    public NetworkReachability NetworkReachability
    {
        get
        {
            if (_reachabilityOutdated)
            {
                _reachability = GetNetworkReachability();
                _reachabilityOutdated = false;
            }
            return _reachability;
        }
    }

    public NetworkReachability GetNetworkReachability() => ReachabilitySource();

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        _isEditor = Application.IsEditor;
        if (_requestQueue != null)
        {
            _subscribedTo = _requestQueue;
            _requestQueue.OnConnectionProblem += OnConnectionProblem;
            _requestQueue.OnConnectionWarning += OnConnectionProblem;
            _requestQueue.OnComplete += OnConnectionRestored;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo == null)
            return;
        _subscribedTo.OnConnectionProblem -= OnConnectionProblem;
        _subscribedTo.OnConnectionWarning -= OnConnectionProblem;
        _subscribedTo.OnComplete -= OnConnectionRestored;
        _subscribedTo = null;
    }

    protected override void Update()
    {
        _currTime += Time.UnscaledDeltaTime;
        if (_currTime < WaitTime)
            return;
        if (_requestQueueOK && NetworkReachability == NetworkReachability.NotReachable)
            OnConnectionProblem(null, new IOException("The device has no network"));
        _currTime = 0;
    }

    protected override void LateUpdate() => _reachabilityOutdated = true;

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && !OfflineMode && _requestQueue != null)
            OnTimeToSaveStateOnServer();
    }

    public void OnConnectionProblem(Response? response, Exception exception)
    {
        if (!_requestQueueOK)
            return;
        if (_isEditor)
            Log.Info("OnConnectionProblem");
        _requestQueueOK = false;
        OnOffline();
    }

    public void OnConnectionRestored(Response response, DataCollection data)
    {
        if (_requestQueueOK)
            return;
        if (_isEditor)
            Log.Info("OnConnectionRestored");
        _requestQueueOK = true;
        OnTimeToReplaceStateOnServer();
    }
}

/// <summary>Whether the internet is reachable, with a blocking wait for worker threads.</summary>
public interface IInternetReachability
{
    bool HasInternet { get; }

    /// <summary>Waits up to <paramref name="timeoutMs"/> for the internet; refused (false at once) on the main thread.</summary>
    bool WaitInternet(int timeoutMs);
}

/// <summary>The shared part of the waiting sources: a gate that the main thread opens each frame the internet is there.</summary>
public abstract class WaitableInternetReachability : Behaviour, IInternetReachability
{
    public const string MainThreadRefusal = "Can't wait on main thread";

    private static readonly WorldLocal<Thread?> MainThreadSlot = new(static () => default!, heldByHost: true);
    private static Thread? _mainThread { get => MainThreadSlot.Value; set => MainThreadSlot.Value = value; }
    private readonly ManualResetEventSlim _manualResetEvent = new(false);

    protected WaitableInternetReachability()
    {
        // Components are made on the thread that runs the frames; the newest one names it (a new engine world in
        // the same process may run its frames on another thread than the first one did).
        _mainThread = Thread.CurrentThread;
    }

    public abstract bool HasInternet { get; }

    public bool WaitInternet(int timeoutMs)
    {
        if (ReferenceEquals(Thread.CurrentThread, _mainThread))
        {
            Log.Error(MainThreadRefusal);
            return false;
        }
        return _manualResetEvent.Wait(Math.Max(0, timeoutMs));
    }

    /// <summary>Opens or closes the gate from the current state; call once a frame on the main thread.</summary>
    protected void Signal()
    {
        if (HasInternet)
            _manualResetEvent.Set();
        else
            _manualResetEvent.Reset();
    }

    protected override void OnDestroy() => _manualResetEvent.Set();
}

/// <summary>
/// Probes the backend's host every 10 s with a plain GET: reachable when an HTTP answer (of any status) arrives
/// within 3 s. A probe still running at 3 s is aborted and counts as unreachable, so probes never pile up.
/// </summary>
public class InternetReachabilityBackendTcpPing : WaitableInternetReachability
{
    public const float CheckPeriod = 10f;
    public const float Timeout = 3f;

    [Dependency] private Config? _config = null;

    private bool _internetState;
    private string? _pingUri;
    private WebRequest? _probe;
    private float _probeStartedAt;
    private float _nextProbeAt;

    public override bool HasInternet => _internetState;

    /// <summary>The address probed: the scheme and host (and port) of the backend's base address.</summary>
    public string? PingUri => _pingUri;

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        if (_config != null && Uri.TryCreate(_config.DynamicURL, UriKind.Absolute, out Uri? url))
            _pingUri = url.Scheme + "://" + url.Authority;
        else
            Log.Warning("InternetReachabilityBackendTcpPing: no backend address to probe");
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (_probe != null)
        {
            bool timedOut = now - _probeStartedAt >= Timeout;
            if (_probe.IsDone || timedOut)
            {
                _internetState = _probe.IsDone && _probe.Error == null;
                _probe.Abort();
                _probe = null;
                _nextProbeAt = now + CheckPeriod;
            }
        }
        else if (_pingUri != null && now >= _nextProbeAt)
        {
            _probe = WebRequest.Get(_pingUri).Send();
            _probeStartedAt = now;
        }
        Signal();
    }

    protected override void OnDestroy()
    {
        _probe?.Abort();
        _probe = null;
        base.OnDestroy();
    }
}

/// <summary>Takes its answer from the engine's <see cref="InternetVerifier"/> (verified means reachable).</summary>
public class InternetReachabilityDI : WaitableInternetReachability
{
    /// <summary>The page checked; set before the component starts.</summary>
    public string CheckUrl = "http://127.0.0.1/";
    public string? ExpectedText;

    private InternetVerifier? _verifier;

    public InternetStatus Status => _verifier?.Status ?? InternetStatus.PendingVerification;

    public override bool HasInternet => Status == InternetStatus.Verified;

    protected override void Awake()
    {
        ContainerHolder.Container.RegisterInstance<IInternetReachability>(this);
    }

    protected override void Start() => _verifier = new InternetVerifier(CheckUrl, ExpectedText);

    protected override void Update()
    {
        _verifier?.Update(Time.RealtimeSinceStartup);
        Signal();
    }

    protected override void OnDestroy()
    {
        _verifier?.Dispose();
        base.OnDestroy();
    }
}

/// <summary>Always reachable; for scenes and tests without a network.</summary>
public sealed class InternetReachabilityStub : IInternetReachability
{
    public bool HasInternet => true;

    public bool WaitInternet(int timeoutMs) => true;
}

/// <summary>Picks the reachability source of a scene: the stub, or the backend probe.</summary>
public class InternetReachabilityInit : Behaviour
{
    public bool UseStub;

    protected override void Start()
    {
        Container container = ContainerHolder.Container;
        if (UseStub)
        {
            container.RegisterSingleton<InternetReachabilityStub>();
            container.RegisterCustom<IInternetReachability>(() => container.Resolve<InternetReachabilityStub>()!);
        }
        else
        {
            Velkars.Common.ContainerExtensions.RegisterSceneSingleton<InternetReachabilityBackendTcpPing>(container, persistent: true);
            container.RegisterCustom<IInternetReachability>(() => container.Resolve<InternetReachabilityBackendTcpPing>()!);
        }
    }
}

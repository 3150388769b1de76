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

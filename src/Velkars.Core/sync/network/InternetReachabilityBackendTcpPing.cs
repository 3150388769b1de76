using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Sync.Network;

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

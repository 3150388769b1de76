namespace Velkars.Engine.Platform;

/// <summary>What <see cref="InternetVerifier"/> last found.</summary>
public enum InternetStatus
{
    /// <summary>The device has no network at all.</summary>
    Offline = 0,
    /// <summary>A network is there; the check page has not answered yet.</summary>
    PendingVerification = 1,
    /// <summary>The check page could not be fetched (no answer, or a status other than 2xx).</summary>
    Error = 2,
    /// <summary>The check page answered with other content, as a captive portal or proxy would.</summary>
    Mismatch = 3,
    /// <summary>The check page answered as expected: the internet is reachable.</summary>
    Verified = 4,
}

/// <summary>
/// Verifies internet access by fetching a known page and comparing its body with the expected text, again and
/// again: every <see cref="CheckPeriod"/> seconds while verified, every <see cref="RetryPeriod"/> seconds
/// otherwise. Driven by <see cref="Update"/> from the main thread (once a frame, with the real time); the fetch
/// itself runs in the background. With no network interface up, the status is <see cref="InternetStatus.Offline"/>
/// and nothing is fetched.
/// </summary>
public sealed class InternetVerifier : IDisposable
{
    private readonly Func<NetworkReachability> _reachability;
    private readonly Func<string, WebRequest> _makeRequest;
    private WebRequest? _probe;
    private double _nextCheck = double.NegativeInfinity;

    /// <param name="checkUrl">The page to fetch.</param>
    /// <param name="expectedText">Text the page's body must contain; null accepts any 2xx answer.</param>
    /// <param name="reachability">The device's reachability; the operating system's by default.</param>
    /// <param name="makeRequest">Builds the probe for an address; a no-cache GET by default.</param>
    public InternetVerifier(string checkUrl, string? expectedText = null,
        Func<NetworkReachability>? reachability = null, Func<string, WebRequest>? makeRequest = null)
    {
        CheckUrl = checkUrl ?? throw new ArgumentNullException(nameof(checkUrl));
        ExpectedText = expectedText;
        _reachability = reachability ?? Reachability.ReadFromSystem;
        _makeRequest = makeRequest ?? (url => WebRequest.Get(url));
    }

    public string CheckUrl { get; }
    public string? ExpectedText { get; }

    /// <summary>Seconds between checks while verified.</summary>
    public double CheckPeriod { get; set; } = 10;

    /// <summary>Seconds between checks while not verified.</summary>
    public double RetryPeriod { get; set; } = 2;

    /// <summary>Seconds a check may take before it counts as an error.</summary>
    public double Timeout { get; set; } = 5;

    public InternetStatus Status { get; private set; } = InternetStatus.PendingVerification;

    public bool IsVerified => Status == InternetStatus.Verified;

    /// <summary>Raised on the thread calling <see cref="Update"/> when <see cref="Status"/> changes.</summary>
    public event Action<InternetStatus>? StatusChanged;

    /// <summary>Makes the next <see cref="Update"/> check at once.</summary>
    public void Recheck() => _nextCheck = double.NegativeInfinity;

    /// <summary>Advances the checks; <paramref name="realTime"/> is seconds of real time since any fixed start.</summary>
    public void Update(double realTime)
    {
        if (_probe != null)
        {
            if (!_probe.IsDone)
                return;
            SetStatus(Judge(_probe));
            _probe.Dispose();
            _probe = null;
            _nextCheck = realTime + (IsVerified ? CheckPeriod : RetryPeriod);
            return;
        }
        if (realTime < _nextCheck)
            return;
        if (_reachability() == NetworkReachability.NotReachable)
        {
            SetStatus(InternetStatus.Offline);
            _nextCheck = realTime + RetryPeriod;
            return;
        }
        if (Status == InternetStatus.Offline)
            SetStatus(InternetStatus.PendingVerification);
        _probe = _makeRequest(CheckUrl);
        if (!_probe.IsStarted)
        {
            _probe.Timeout = Timeout;
            _probe.Send();
        }
    }

    public void Dispose()
    {
        _probe?.Dispose();
        _probe = null;
    }

    private InternetStatus Judge(WebRequest probe)
    {
        if (probe.Result != WebRequestResult.Success)
            return InternetStatus.Error;
        return ExpectedText == null || probe.Text.Contains(ExpectedText, StringComparison.Ordinal)
            ? InternetStatus.Verified
            : InternetStatus.Mismatch;
    }

    private void SetStatus(InternetStatus status)
    {
        if (status == Status)
            return;
        Status = status;
        StatusChanged?.Invoke(status);
    }
}

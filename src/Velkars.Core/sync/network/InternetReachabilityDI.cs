/*
 * Offers an engine verifier's result as the game's reachability answer: the component registers
 * itself on waking, builds the verifier at start, then steps it each frame and disposes it when
 * destroyed.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;

namespace Velkars.Sync.Network;

/// <summary>Takes its answer from the engine's <see cref="InternetVerifier"/> (verified means reachable).</summary>
public class InternetReachabilityDI : WaitableInternetReachability
{
    /// <summary>The page checked; set before the component starts.</summary>
    public string CheckUrl = "http://127.0.0.1/";
    public string? ExpectedText;

    private InternetVerifier? _verifier;

    /// <summary>
    /// Until Start has run there is no verifier, so this reads as pending and HasInternet is false.
    /// </summary>
    public InternetStatus Status => _verifier?.Status ?? InternetStatus.PendingVerification;

    public override bool HasInternet => Status == InternetStatus.Verified;

    protected override void Awake()
    {
        ContainerHolder.Container.RegisterInstance<IInternetReachability>(this);
    }

    protected override void Start() => _verifier = new InternetVerifier(CheckUrl, ExpectedText);

    protected override void Update()
    {
        // Stepped before Signal, so the signal follows this frame's status.
        _verifier?.Update(Time.RealtimeSinceStartup);
        Signal();
    }

    protected override void OnDestroy()
    {
        _verifier?.Dispose();
        base.OnDestroy();
    }
}

using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Services.Ads;

/// <summary>
/// The desktop's advert provider in place of an ad network: an advert is a full-screen card that says it is a
/// local stand-in, counts down <see cref="Duration"/> seconds of real time and then rewards (the menu's advert,
/// which pays nothing, counts down to its end instead); Skip (or Escape) closes
/// it without reward and reports the skip. It can be set not ready, or failing once started, to try those paths.
/// An application key, when the configuration has one, is only noted as present; none is built in. Played against
/// the backend, each advert is a view the backend serves (<see cref="AdvertView"/>): its reward is paid only once the
/// backend took the view's finish, so the card waits a moment after its countdown if the view's token has not come
/// yet, and an advert the backend never served fails.
/// </summary>
public sealed class LocalAdsProvider : IAdsController
{
    public const float DefaultDuration = 5f;

    private Action? _onCompleted, _onFailed, _onSkipped;
    private LocalAdvertScreen? _screen;
    private AdvertView? _view;

    /// <summary>Makes the backend's record of one advert view; null where no backend is played against. Replaceable (tests).</summary>
    public Func<AdvertView?> ViewFactory { get; set; } = AdvertView.ForBackend;

    /// <summary>Whether an advert is ready (false: the controller shows its "not ready" notice).</summary>
    public bool Ready { get; set; } = true;

    /// <summary>Adverts start and then fail (the provider's "show failed").</summary>
    public bool Failing { get; set; }

    /// <summary>Seconds of real time until the reward.</summary>
    public float Duration { get; set; } = DefaultDuration;

    public int Shown { get; private set; }

    public LocalAdvertScreen? Screen => _screen != null && EngineObject.IsValid(_screen) ? _screen : null;

    public void Initialize()
    {
        Container container = ContainerHolder.Container;
        VelkarsConfig? config = container.IsRegistred<VelkarsConfig>() ? container.Resolve<VelkarsConfig>() : null;
        bool hasKey = !string.IsNullOrEmpty(config?.AdMediationKey);
        Log.Info("Adverts: local advert provider (no ad network on the desktop)" + (hasKey ? "; an application key is configured and not needed here" : ""));
    }

    public bool IsAdsReady(string placement) => Ready;

    public bool ShowAd(string placement, Action? onCompleted, Action? onFailed, Action? onSkipped)
    {
        // A new request replaces the callbacks of an earlier one, as a network's SDK does.
        _onCompleted = onCompleted;
        _onFailed = onFailed;
        _onSkipped = onSkipped;
        if (!Ready)
            return false;
        Shown++;
        Screen?.Close();
        _view?.Cancel();
        _view = Failing ? null : ViewFactory();
        _view?.Start(placement);
        AdvertView? view = _view;
        _screen = LocalAdvertScreen.Open(placement, Failing ? Math.Min(1f, Duration) : Duration, Outcome,
            view == null ? null : () => view.Pending, AdsController.IsRewarded(placement));
        Log.Info("Adverts: local advert shown for placement " + placement);
        return true;
    }

    private void Outcome(LocalAdvertScreen screen, LocalAdvertScreen.Result result)
    {
        if (!ReferenceEquals(screen, _screen))
            return;
        _screen = null;
        AdvertView? view = _view;
        _view = null;
        // The backend's view is finished ahead of the reward's commands (both on the sync lane), so it is paid.
        bool confirmed = result != LocalAdvertScreen.Result.Watched || view == null || view.Finish();
        if (!confirmed)
            Log.Warning("Adverts: the backend did not serve this advert (" + (view!.Refused ? "refused" : "no answer") + "); no reward");
        Action? callback = result switch
        {
            LocalAdvertScreen.Result.Watched when Failing || !confirmed => _onFailed,
            LocalAdvertScreen.Result.Watched => _onCompleted,
            _ => _onSkipped,
        };
        if (result != LocalAdvertScreen.Result.Watched)
            view?.Cancel();
        _onCompleted = _onFailed = _onSkipped = null;
        Log.Info("Adverts: local advert " + ((Failing || !confirmed) && result == LocalAdvertScreen.Result.Watched ? "failed" : result.ToString().ToLowerInvariant()));
        callback?.Invoke();
    }
}

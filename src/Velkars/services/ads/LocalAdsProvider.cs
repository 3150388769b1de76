using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Network;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Time = Velkars.Engine.Core.Time;

namespace Velkars.Services.Ads;

/// <summary>
/// The desktop's advert provider in place of an ad network: an advert is a full-screen card that says it is a
/// local stand-in, counts down <see cref="Duration"/> seconds of real time and then rewards; Skip (or Escape) closes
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
            view == null ? null : () => view.Pending);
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

/// <summary>
/// One advert view as the backend records it: "AdvertStart" when the advert is shown (async lane; the answer's data
/// holds a one-use token), "AdvertFinish" with that token once it played to its end (sync lane, so it reaches the
/// backend before the batch with the reward's command). The backend pays one advert reward for each finished view.
/// </summary>
public sealed class AdvertView
{
    private static readonly BinaryMessagePackSerializer Envelope = new();
    private readonly RequestQueue _queue;
    private RequestQueueItem? _start;

    private AdvertView(RequestQueue queue) => _queue = queue;

    /// <summary>The token the backend gave, once its answer came.</summary>
    public string? Token { get; private set; }

    /// <summary>The backend refused to serve the view.</summary>
    public bool Refused { get; private set; }

    /// <summary>Neither a token nor a refusal has come yet.</summary>
    public bool Pending => Token == null && !Refused;

    /// <summary>A view for the backend this run plays against; null in device-only play or without a request queue.</summary>
    public static AdvertView? ForBackend()
    {
        Container root = ContainerHolder.Container;
        if (!root.IsRegistred<VelkarsConfig>() || root.Resolve<VelkarsConfig>() is not { UseLocalState: false } || !root.IsRegistred<RequestQueue>())
            return null;
        return root.Resolve<RequestQueue>() is { IsFrozen: false } queue ? new AdvertView(queue) : null;
    }

    private static Request Header(AdvertViewRequest view) => new() { GameSpecificRequest = Envelope.Serialize(view) };

    public void Start(string placement)
    {
        _start = _queue.SendRequest(AdvertMethods.Start, Header(new AdvertViewRequest { Placement = placement }),
            (_, data) =>
            {
                try
                {
                    Token = data.Data == null ? null : Envelope.Deserialize<AdvertViewResponse>(data.Data)?.Token;
                }
                catch (RecordSerializationException e)
                {
                    Log.Warning("Adverts: the backend's view answer cannot be read: " + e.Message);
                }
                Refused |= Token == null;
            },
            async: true, onRefused: _ => Refused = true);
        if (_start == null)
            Refused = true;
    }

    /// <summary>Reports the view played to its end; false (nothing sent) when the backend gave no token.</summary>
    public bool Finish()
    {
        if (Token == null)
        {
            Cancel();
            return false;
        }
        _queue.SendRequest(AdvertMethods.Finish, Header(new AdvertViewRequest { Token = Token }),
            onRefused: r => Log.Warning("Adverts: the backend did not take the advert's end: " + r.ResponseCode));
        return true;
    }

    /// <summary>Drops the start call if it is still under way.</summary>
    public void Cancel()
    {
        if (_start is { Finished: false })
            _queue.CancelRequest(_start);
    }
}

/// <summary>The local advert's full-screen card: title, the local notice, a countdown with its bar, and Skip.</summary>
public class LocalAdvertScreen : Behaviour
{
    public enum Result { Watched, Skipped }

    public const int SortOrder = 2100;
    public const string LocalNotice = "Local advert · desktop stand-in, no ad network";
    public static readonly Color Background = new(0.05f, 0.07f, 0.12f);
    public static readonly Color BarColor = new(0.98f, 0.62f, 0.18f);

    [NonSerialized] private float _duration, _left;
    [NonSerialized] private Action<LocalAdvertScreen, Result>? _outcome;
    [NonSerialized] private bool _done;
    [NonSerialized] private Func<bool>? _holdWhile;
    [NonSerialized] private float _held;

    /// <summary>Real seconds the card waits after its countdown for the backend's view before it gives up.</summary>
    public const float MaxHoldSeconds = 15f;
    public const string ConfirmingText = "Confirming the advert...";
    [NonSerialized] public Text? Countdown;
    [NonSerialized] private Image? _bar;
    [NonSerialized] private float _barWidth;

    public float SecondsLeft => _left;

    /// <param name="holdWhile">While it holds once the countdown ended, the card waits (at most <see cref="MaxHoldSeconds"/>).</param>
    public static LocalAdvertScreen Open(string placement, float duration, Action<LocalAdvertScreen, Result> outcome, Func<bool>? holdWhile = null)
    {
        Canvas canvas = ScreenParts.MakeCanvas("LocalAdvert", SortOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();
        var screen = canvas.GameObject.AddComponent<LocalAdvertScreen>();
        screen._duration = Math.Max(0.1f, duration);
        screen._left = screen._duration;
        screen._outcome = outcome;
        screen._holdWhile = holdWhile;
        screen.Build(canvas.Transform, placement);
        return screen;
    }

    private void Build(Transform root, string placement)
    {
        ScreenParts.Backdrop(root, "Background", Background);
        var band = ScreenParts.Child<Image>(root, "Band", new Vector2(0, 120), new Vector2(1920, 360));
        band.Color = new Color(0.12f, 0.2f, 0.36f);
        ScreenParts.Label(band.Transform, "Title", new Vector2(0, 70), new Vector2(1700, 140), "VELKARS  —  ADVERT", 110, Color.White);
        ScreenParts.Label(band.Transform, "Slogan", new Vector2(0, -70), new Vector2(1700, 80),
            "Fly the new jets of the season in the hangar!", 48, new Color(0.8f, 0.86f, 0.96f));
        ScreenParts.Label(root, "Notice", new Vector2(0, 470), new Vector2(1800, 60), LocalNotice + "  ·  placement \"" + placement + "\"", 32,
            new Color(0.66f, 0.72f, 0.83f));
        Countdown = ScreenParts.Label(root, "Countdown", new Vector2(0, -200), new Vector2(1200, 110), "", 80, BarColor);
        _barWidth = 1200;
        var track = ScreenParts.Child<Image>(root, "Track", new Vector2(0, -300), new Vector2(_barWidth, 24));
        track.Color = new Color(0.2f, 0.24f, 0.32f);
        _bar = ScreenParts.Child<Image>(track.Transform, "Bar", Vector2.Zero, new Vector2(0, 24));
        _bar.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        _bar.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        _bar.RectTransform.Pivot = new Vector2(0, 0.5f);
        _bar.Color = BarColor;

        var skip = ScreenParts.Button(root, "Skip", new Vector2(760, 440), new Vector2(280, 90), new Color(0.3f, 0.33f, 0.4f), out var label,
            value: "Skip");
        label!.FontSize = 40;
        skip.Colors = new ColorBlock
        {
            NormalColor = new Color(0.85f, 0.85f, 0.85f), HighlightedColor = new Color(1.3f, 1.3f, 1.3f),
            PressedColor = new Color(0.6f, 0.6f, 0.6f), SelectedColor = Color.White, DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
            ColorMultiplier = 1, FadeDuration = 0.08f,
        };
        skip.OnClick.AddListener(() => Finish(Result.Skipped));
        Refresh();
    }

    private void Refresh()
    {
        if (Countdown != null)
            Countdown.Value = "Reward in " + Math.Max(1, (int)Math.Ceiling(_left)) + " s";
        if (_bar != null)
            _bar.RectTransform.SizeDelta = new Vector2(_barWidth * (1f - _left / _duration), 24);
    }

    protected override void Update()
    {
        if (_done)
            return;
        if (Velkars.Engine.Input.Input.GetKeyDown(Velkars.Engine.Input.KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
        {
            Finish(Result.Skipped);
            return;
        }
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0)
        {
            _left = 0;
            if (_holdWhile != null && _holdWhile() && _held < MaxHoldSeconds)
            {
                _held += Time.UnscaledDeltaTime;
                if (Countdown != null)
                    Countdown.Value = ConfirmingText;
                return;
            }
            Finish(Result.Watched);
            return;
        }
        Refresh();
    }

    /// <summary>Closes the advert without an outcome (a newer advert replaces it).</summary>
    public void Close()
    {
        _done = true;
        Destroy(GameObject);
    }

    public void Finish(Result result)
    {
        if (_done)
            return;
        _done = true;
        Destroy(GameObject);
        _outcome?.Invoke(this, result);
    }
}

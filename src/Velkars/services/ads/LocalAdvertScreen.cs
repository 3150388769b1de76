using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Time = Velkars.Engine.Core.Time;

namespace Velkars.Services.Ads;

/// <summary>
/// The local advert's full-screen card: title, the local notice, a countdown with its bar ("Reward in 4 s" for an
/// advert watched for a reward, "Advert ends in 4 s" for one that pays nothing), and Skip.
/// </summary>
public class LocalAdvertScreen : Behaviour
{
    public enum Result { Watched, Skipped }

    public const int SortOrder = 2100;
    /// <summary>The card's text keys; the notice and the countdown take the placement and the seconds left.</summary>
    public const string TitleKey = "AdvertTitle", SloganKey = "AdvertSlogan", NoticeKey = "AdvertNotice", CountdownKey = "AdvertCountdown",
        ConfirmingKey = "AdvertConfirming", SkipKey = "AdvertSkip";
    public static readonly Color Background = new(0.05f, 0.07f, 0.12f);
    public static readonly Color BarColor = new(0.98f, 0.62f, 0.18f);

    [NonSerialized] private float _duration, _left;
    [NonSerialized] private Action<LocalAdvertScreen, Result>? _outcome;
    [NonSerialized] private bool _done;
    [NonSerialized] private bool _rewarded = true;
    [NonSerialized] private Func<bool>? _holdWhile;
    [NonSerialized] private float _held;

    /// <summary>Real seconds the card waits after its countdown for the backend's view before it gives up.</summary>
    public const float MaxHoldSeconds = 15f;
    /// <summary>What the countdown reads while the card waits for the backend's view.</summary>
    public static string ConfirmingText => Velkars.Menu.MenuTexts.Get(ConfirmingKey);
    /// <summary>What the countdown reads: to the reward of an advert watched for one, else to the advert's end.</summary>
    public const string RewardCountdownKey = CountdownKey, EndCountdownKey = "AdvertEndCountdown";
    [NonSerialized] public Text? Countdown;
    [NonSerialized] private Image? _bar;
    [NonSerialized] private float _barWidth;

    public float SecondsLeft => _left;

    /// <param name="holdWhile">While it holds once the countdown ended, the card waits (at most <see cref="MaxHoldSeconds"/>).</param>
    /// <param name="rewarded">Whether the advert is watched for a reward (the countdown names the reward).</param>
    public static LocalAdvertScreen Open(string placement, float duration, Action<LocalAdvertScreen, Result> outcome, Func<bool>? holdWhile = null,
        bool rewarded = true)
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
        screen._rewarded = rewarded;
        screen.Build(canvas.Transform, placement);
        return screen;
    }

    private void Build(Transform root, string placement)
    {
        ScreenParts.Backdrop(root, "Background", Background);
        var band = ScreenParts.Child<Image>(root, "Band", new Vector2(0, 120), new Vector2(1920, 360));
        band.Color = new Color(0.12f, 0.2f, 0.36f);
        ScreenParts.Label(band.Transform, "Title", new Vector2(0, 70), new Vector2(1700, 140), Velkars.Menu.MenuTexts.Get(TitleKey), 110, Color.White);
        ScreenParts.Label(band.Transform, "Slogan", new Vector2(0, -70), new Vector2(1700, 80),
            Velkars.Menu.MenuTexts.Get(SloganKey), 48, new Color(0.8f, 0.86f, 0.96f));
        // The notice stands at the foot of the card, clear of Skip in the corner whatever its language's length.
        MenuLook.FitOnOneLine(ScreenParts.Label(root, "Notice", new Vector2(0, -470), new Vector2(1800, 60), Format(NoticeKey, placement), 32,
            new Color(0.66f, 0.72f, 0.83f)), 18);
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
            value: Velkars.Menu.MenuTexts.Get(SkipKey));
        label!.FontSize = 40;
        MenuLook.FitOnOneLine(label, 20);   // "Überspringen" reads whole in the button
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
            Countdown.Value = Format(_rewarded ? RewardCountdownKey : EndCountdownKey, Math.Max(1, (int)Math.Ceiling(_left)));
        if (_bar != null)
            _bar.RectTransform.SizeDelta = new Vector2(_barWidth * (1f - _left / _duration), 24);
    }

    private static string Format(string key, object value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Velkars.Menu.MenuTexts.Get(key), value);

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

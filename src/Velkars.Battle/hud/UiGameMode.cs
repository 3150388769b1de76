using System.Collections;
using System.Globalization;
using Velkars.Battle;
using Velkars.Battle.Survival;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Hud;

/// <summary>
/// The survival texts of the battle canvas: the start countdown and the banner announcing each new wave. In a
/// survival battle it also puts the mode's radio lines on the canvas's message banner while that is free.
/// </summary>
public class UiGameMode : Behaviour
{
    public const string WaveStartedInTerm = "WaveStartedIn";
    public const string WaveStartedTerm = "WaveStarted";
    public const float WaveTextSeconds = 3f;
    /// <summary>How long the canvas looks for the scene's game mode (it may be added after the canvas starts).</summary>
    public const float FindModeSeconds = 10f;

    [NonSerialized] public GameModeBase? _gameMode;
    public RectTransform? SurvivalRoot;
    public Text? SurivalWaveText;
    /// <summary>A plate behind the wave text, shown with it (optional).</summary>
    public GameObject? _waveTextPlate;
    public RoundType _roundType = RoundType.KR_DEATHMATCH;
    public AudioClip? _WaveStartedClip;
    /// <summary>The banner the survival radio lines go to, optional.</summary>
    public BattleNotification? _notification;

    [NonSerialized] private Routine? _waveRoutine;

    private static AudioClip? _waveSound;
    /// <summary>The wave's horn: a short rising sweep.</summary>
    public static AudioClip WaveSound => _waveSound ??= AudioSynth.Sweep("wave_started", 220f, 520f, 0.5f, Waveform.Square, volume: 0.25f);

    protected override void Start()
    {
        SurvivalRoot?.GameObject.SetActive(false);
        ShowWaveText(false);
        StartRoutine(FindMode());
    }

    private IEnumerator FindMode()
    {
        float until = Time.Now + FindModeSeconds;
        while (_gameMode == null && Time.Now < until)
        {
            _gameMode = FindObjectOfType<GameModeBase>();
            if (_gameMode == null)
                yield return null;
        }
        if (_gameMode is GameModeSurvival survival && _gameMode.GetType() == typeof(GameModeSurvival))
            Bind(survival);
    }

    /// <summary>Takes the survival mode's countdown, waves and radio lines.</summary>
    public void Bind(GameModeSurvival survival)
    {
        _gameMode = survival;
        SurvivalRoot?.GameObject.SetActive(true);
        _roundType = RoundType.KR_SURVIVAL;
        survival.GameStartTick += OnGameStartTick;
        survival.WaveStarted += OnWaveStarted;
        if (_notification != null)
        {
            var banner = _notification;
            survival.CanShowRadio = () => IsValid(banner) && banner.canShow;
            survival.RadioLine += OnRadioLine;
        }
    }

    protected override void OnDestroy()
    {
        if (_gameMode is not GameModeSurvival survival)
            return;
        survival.GameStartTick -= OnGameStartTick;
        survival.WaveStarted -= OnWaveStarted;
        survival.RadioLine -= OnRadioLine;
    }

    private static ILocalization? Texts => ContainerHolder.Container.Resolve<ILocalization>();

    private static string Localized(string term) => Texts?.Get(term) ?? term;

    /// <summary>A format in the current language; one that lost its place for the number gets it at the end.</summary>
    private static string LocalizedFormat(string term)
    {
        string format = Localized(term);
        return format.Contains("{0}", StringComparison.Ordinal) ? format : format + " {0}";
    }

    /// <summary>The countdown text of tick <paramref name="tick"/> of <paramref name="timeMax"/>: the seconds left in white.</summary>
    public static string CountdownText(string format, int tick, int timeMax) =>
        format.Replace("{0}", "<color=white>" + (timeMax - tick).ToString(CultureInfo.InvariantCulture) + "</color>", StringComparison.Ordinal);

    public static string WaveText(string format, int wave) =>
        format.Replace("{0}", wave.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void OnGameStartTick(int tick, int timeMax)
    {
        if (SurivalWaveText == null)
            return;
        SurivalWaveText.Value = CountdownText(LocalizedFormat(WaveStartedInTerm), tick, timeMax);
        ShowWaveText(true);
    }

    public void OnWaveStarted(int wave)
    {
        if (_waveRoutine != null)
            StopRoutine(_waveRoutine);
        _waveRoutine = StartRoutine(ShowWave(wave));
    }

    private IEnumerator ShowWave(int wave)
    {
        if (SurivalWaveText != null)
        {
            SurivalWaveText.Value = WaveText(LocalizedFormat(WaveStartedTerm), wave);
            ShowWaveText(true);
            SurivalWaveText.GetComponent<UiTypewriteEffect>()?.StartEffect();
        }
        if (_WaveStartedClip != null && Velkars.Menu.KR_AudioSys.instance is { } audio && IsValid(audio) && audio.mainCamera is { } camera)
            audio.Play(_WaveStartedClip, camera.Transform, 1f, 1f, true, false);
        yield return new WaitForSeconds(WaveTextSeconds);
        ShowWaveText(false);
        _waveRoutine = null;
    }

    /// <summary>The wave text (and its plate) is on screen.</summary>
    public bool WaveTextShown => SurivalWaveText != null && SurivalWaveText.GameObject.ActiveSelf;

    private void ShowWaveText(bool show)
    {
        SurivalWaveText?.GameObject.SetActive(show);
        _waveTextPlate?.SetActive(show);
    }

    private void OnRadioLine(string term)
    {
        if (_notification != null && IsValid(_notification))
            _notification.ShowNotification("", Localized(term));
    }
}

/*
 * Builds a canvas with two labels and fills them from the events of a GameModeSurvival. Create
 * makes the labels and subscribes the handlers; each handler writes a text and stores its expiry
 * time, and Update blanks the label once that time has passed. Countdown and wave number share the
 * headline, so the later one replaces the earlier text and its deadline.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Battle.Survival;

/// <summary>The survival texts at the top of the battle screen: the start countdown, the wave number and the radio lines.</summary>
public class SurvivalHud : Behaviour
{
    public const int SortOrder = 400;
    public const float WaveTextSeconds = 3f;
    public const float RadioSeconds = 2.5f;

    public GameModeSurvival? Mode;
    public Text? Headline;
    public Text? Radio;
    [NonSerialized] private float _headlineUntil, _radioUntil;

    public static SurvivalHud Create(GameModeSurvival mode)
    {
        var canvas = ScreenParts.MakeCanvas("SurvivalHud", SortOrder);
        var hud = canvas.GameObject.AddComponent<SurvivalHud>();
        hud.Mode = mode;
        hud.Headline = ScreenParts.Label(canvas.Transform, "Headline", new Vector2(0, 380), new Vector2(1200, 120), "", 72, new Color(1f, 0.92f, 0.6f));
        hud.Radio = ScreenParts.Label(canvas.Transform, "Radio", new Vector2(0, 280), new Vector2(1200, 80), "", 44, new Color(0.75f, 0.95f, 1f));
        mode.GameStartTick += hud.OnTick;
        mode.WaveStarted += hud.OnWave;
        mode.RadioLine += hud.OnRadio;
        // True only while the radio label is empty, so it turns true again when Update blanks an
        // expired line.
        mode.CanShowRadio = () => hud.Radio != null && hud.Radio.Value.Length == 0;
        return hud;
    }

    private static ILocalization? Texts => ContainerHolder.Container.Resolve<ILocalization>();

    /// <summary>
    /// Without a localization service the raw key is shown, as in "Survival_Wave 3".
    /// </summary>
    private static string Format(string key, object arg) =>
        Texts is { } texts ? texts.Format(key, arg) : key + " " + arg;

    /// <summary>
    /// With max 5, tick 1 shows 5 and tick 5 shows 1. The 1.05 s outlasts a one-second gap between
    /// ticks, which keeps the headline from blanking in between.
    /// </summary>
    private void OnTick(int tick, int max) => Show(Format("Survival_Start", max - tick + 1), 1.05f);

    private void OnWave(int wave) => Show(Format("Survival_Wave", wave), WaveTextSeconds);

    private void OnRadio(string term)
    {
        if (Radio == null) return;
        Radio.Value = Texts?.Get(term) ?? term;
        _radioUntil = Time.Now + RadioSeconds;
    }

    private void Show(string text, float seconds)
    {
        if (Headline == null) return;
        Headline.Value = text;
        _headlineUntil = Time.Now + seconds;
    }

    protected override void Update()
    {
        if (Headline != null && Headline.Value.Length > 0 && Time.Now > _headlineUntil)
            Headline.Value = "";
        if (Radio != null && Radio.Value.Length > 0 && Time.Now > _radioUntil)
            Radio.Value = "";
    }

    protected override void OnDestroy()
    {
        // The mode's events hold these handlers and would go on calling them after this object is
        // destroyed.
        if (Mode == null) return;
        Mode.GameStartTick -= OnTick;
        Mode.WaveStarted -= OnWave;
        Mode.RadioLine -= OnRadio;
    }
}

/*
 * Exercises the slider-based widgets by building small object trees in code, stepping the
 * simulated host and reading back slider values, label texts and colours. Where a widget reads its
 * fields at start-up, the test keeps the object inactive until they are set and then activates it.
 * TestTimer, CountingEffect and TestOperation take the place of the timer, the effect and the
 * async operation that the bars watch, so a test can raise events or progress by hand. The culture
 * is pinned to the invariant one around each test, because expected labels such as "12.12" contain
 * a decimal point.
 */
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI.Widgets;

namespace Velkars.Tests.UI;

/// <summary>Stat bars, bonus labels, percentage labels, the timer bar and the loading bar.</summary>
public class SliderWidgetTests : UIWorld
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public SliderWidgetTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// The culture goes back first, so it is restored even if the base clean-up throws.
    /// </summary>
    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    /// <summary>
    /// Builds an active stat bar with a range up to 100 and its label as a child. Options that must
    /// be in place before the bar wakes up go through setUp, which runs while the object is still
    /// inactive.
    /// </summary>
    private static (UiSlider Bar, Slider Slider, Text Label) StatBar(Action<UiSlider>? setUp = null)
    {
        var go = RectTransform.Create("Stat", null, default, new System.Numerics.Vector2(200, 20)).GameObject;
        go.SetActive(false);
        var slider = go.AddComponent<Slider>();
        slider.MaxValue = 100;
        var label = RectTransform.Create("Value", (RectTransform)go.Transform, default, default).GameObject.AddComponent<Text>();
        var bar = go.AddComponent<UiSlider>();
        bar._valueText = label;
        setUp?.Invoke(bar);
        go.SetActive(true);
        return (bar, slider, label);
    }

    [Fact]
    public void A_stat_bar_eases_toward_its_clamped_value_in_about_0_3_s_while_the_label_shows_it_at_once()
    {
        var (bar, slider, label) = StatBar();
        // The setter clamps to the slider's maximum: 150 becomes 100 before any frame has run.
        bar.Value = 150;
        Assert.Equal(100, bar.Value);
        Host.Step(0.02f);
        Assert.Equal("100", label.Value);
        // After one 0.02 s step the label already shows the target, while the slider has only
        // begun to move. At 0.32 s it is past 60 but not there yet, and one second later it is
        // within 0.5 of 100.
        Assert.InRange(slider.Value, 0.1f, 30);
        Host.RunFor(0.3f, 0.02f);
        Assert.InRange(slider.Value, 60, 99.9f);
        Host.RunFor(1f, 0.02f);
        Assert.InRange(slider.Value, 99.5f, 100);
    }

    /// <summary>
    /// The values are exact in binary, so the halves are true ties: 42.5 goes down to 42 and 30.25
    /// to 30.2, while 12.375 goes up to 12.38. With both options on, the maximum comes before the
    /// percent sign, as in "7/100 %".
    /// </summary>
    [Theory]
    [InlineData(false, false, 2, 12.125f, "12.12")]                 // halves to even
    [InlineData(false, false, 2, 12.375f, "12.38")]
    [InlineData(false, true, 0, 42.5f, "42 %")]
    [InlineData(true, false, 1, 30.25f, "30.2/100")]
    [InlineData(true, true, 0, 7, "7/100 %")]
    public void Stat_labels_round_and_add_the_maximum_and_percent_sign(bool withMaximum, bool percent, int digits, float value, string label)
    {
        var (bar, _, text) = StatBar(b =>
        {
            b._showMaximumInText = withMaximum;
            b.useProcent = percent;
            b.round = digits;
        });
        bar.Value = value;
        Host.Step(0.02f);
        Assert.Equal(label, text.Value);
    }

    [Fact]
    public void An_inverted_bar_fills_from_the_other_end_and_swaps_its_colours()
    {
        // An inverted bar shows maximum minus value, so 30 of 100 settles at 70. Three seconds are
        // enough for the easing to agree to one decimal.
        var (bar, slider, label) = StatBar(b => b.isInverse = true);
        bar.Value = 30;
        Host.RunFor(3f, 0.02f);
        Assert.Equal(70, slider.Value, 1);
        // Inversion swaps the positive and negative calls only; the default colour is the same
        // either way.
        bar.UsePositiveColor();
        Assert.Equal(bar.negativeColor, label.Color);
        bar.UseNegativeColor();
        Assert.Equal(bar._highlightColor, label.Color);
        bar.UseDefaultColor();
        Assert.Equal(bar._defaultColor, label.Color);
    }

    [Fact]
    public void A_bonus_shows_its_sign_and_amount_in_the_better_or_worse_colour_and_hides_its_glow_at_zero()
    {
        var go = new GameObject("Bonus");
        go.SetActive(false);
        go.AddComponent<Slider>();
        var bonus = go.AddComponent<BonusSlider>();
        bonus._bonus = new GameObject("Label").AddComponent<Text>();
        bonus.bonusGlowImg = new GameObject("Glow").AddComponent<Image>();
        go.SetActive(true);

        // With IsInversed on, less is better, so -2.5 gets the positive colour. It is set before
        // the amount, so the colour is chosen with the right direction.
        bonus.IsInversed = true;
        bonus.bonusValue = -2.5f;
        Assert.Equal(" - 2.5", bonus._bonus.Value);
        Assert.Equal(bonus.glowPositiveColor, bonus._bonus.Color);
        Assert.Equal(bonus.glowPositiveColor, bonus.bonusGlowImg.Color);
        Assert.True(bonus.bonusGlowImg.GameObject.ActiveSelf);
        // Back in the normal direction, a gain of 3 earns the same positive colour.
        bonus.IsInversed = false;
        bonus.bonusValue = 3;
        Assert.Equal((" + 3", bonus.glowPositiveColor), (bonus._bonus.Value, bonus._bonus.Color));
        // Zero is neither better nor worse: the text is emptied and the glow object is switched
        // off, not just recoloured.
        bonus.bonusValue = 0;
        Assert.Equal("", bonus._bonus.Value);
        Assert.False(bonus.bonusGlowImg.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The fraction is multiplied by 100 and then rounded: 12.5 goes to the even 12 and 13.5 to the
    /// even 14.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Progress_labels_show_whole_percentages_rounding_halves_to_even(float value, string label)
    {
        var slider = new GameObject("Volume").AddComponent<Slider>();
        var go = new GameObject("Percent");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<UITextProgressObserver>()._slider = slider;
        go.SetActive(true);
        slider.Value = value;
        // For 0 the test does not rely on the assignment above to refresh the label, so it calls
        // the observer directly.
        if (value == 0)
            text.GameObject.GetComponent<UITextProgressObserver>()!.UpdateProgress(0);
        Assert.Equal(label, text.Value);
        var shown = text.GameObject.AddComponent<ShowSliderValue>();
        // The label is emptied so that the second check can pass only if ShowSliderValue writes
        // the text itself.
        text.Value = "";
        shown.UpdateLabel(value);
        Assert.Equal(label, text.Value);
    }

    [Fact]
    public void A_timer_bar_shows_the_part_left_and_switches_effects_with_the_timer()
    {
        // The timer lives on its own object, so it can still raise events after the bar has been
        // destroyed.
        var timerObject = new GameObject("Timer");
        var timer = timerObject.AddComponent<TestTimer>();
        var go = new GameObject("TimerBar");
        go.SetActive(false);
        var effect = go.AddComponent<CountingEffect>();
        var holder = go.AddComponent<UIEffectHolder>();
        holder.effects.Add(effect);
        var bar = go.AddComponent<SliderByTimer>();
        bar.timerProvider = timer;
        bar.effectHolder = holder;
        bar.slider = go.AddComponent<Slider>();
        int started = 0, finished = 0;
        bar.OnTimerStart += () => started++;
        bar.OnTimerFinish += () => finished++;
        go.SetActive(true);
        Host.Step();
        Assert.Equal(1, bar.slider.Value);                                  // not active: full

        bar.IsActive = true;
        // 15 of 60 seconds have passed, so the part left is 1 - 15/60 = 0.75.
        timer.Run(TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(60));
        Host.Step();
        Assert.Equal(0.75f, bar.slider.Value, 3);
        // The effect runs opposite to the timer: a timer start stops it, and a timer finish starts
        // it. The tuple reads as one start reported, no effect start and exactly one effect stop.
        Assert.Equal((1, 0, 0), (started, effect.Starts, effect.Stops - 1));
        timer.Finish();
        Assert.Equal((1, 1), (finished, effect.Starts));
        go.SetActive(false);                                                // disabling reports a start
        Assert.Equal(2, started);
        // Once the bar is destroyed, a further finish must not reach its effect, so the count
        // stays at 1.
        EngineObject.DestroyImmediate(go);
        timer.Finish();
        Assert.Equal(1, effect.Starts);
    }

    [Fact]
    public void A_loading_bar_creeps_to_0_3_and_then_follows_its_operation_on_top_of_that()
    {
        var go = new GameObject("Loading");
        go.AddComponent<Slider>();
        var bar = go.AddComponent<ProgressBar>();
        // Without an operation the bar moves by itself, but no further than CreepLimit.
        Host.RunFor(1f, 0.02f);
        Assert.Equal(ProgressBar.CreepLimit, bar.currentProgress, 3);
        Assert.Equal(0.3f, bar.slider!.Value, 2);

        var operation = new TestOperation();
        bar.Setup(operation);
        // Reported progress is added to the 0.3 already reached: 0.3 + 0.25 = 0.55.
        operation.Report(0.25f);
        Host.RunFor(0.5f, 0.02f);
        Assert.Equal(0.55f, bar.currentProgress, 2);
        // 0.3 + 0.9 would be 1.2, so the sum is capped at 1.
        operation.Report(0.9f);
        Host.RunFor(0.5f, 0.02f);
        Assert.Equal(1, bar.currentProgress);
        Assert.Equal(1, bar.slider.Value, 3);
        Assert.Equal(1, bar.ProgressValue, 3);
    }

    public sealed class TestTimer : TimeProviderBase
    {
        /// <summary>
        /// The empty handlers let the methods below raise these events without a null check when
        /// nobody has subscribed.
        /// </summary>
        public override event Action OnTimerFinish = () => { };
        public override event Action OnTimerStart = () => { };
        public override event Action OnTimerActive = () => { };

        /// <summary>
        /// Both times are set before the event is raised, so a handler that reads them sees the new
        /// run.
        /// </summary>
        public void Run(TimeSpan current, TimeSpan desired)
        {
            CurrentTime = current;
            DesiredTime = desired;
            OnTimerStart();
        }

        public void Finish() => OnTimerFinish();

        public void Active() => OnTimerActive();
    }

    public sealed class CountingEffect : UIEffectBase
    {
        public int Starts, Stops;

        public override void StartEffect() => Starts++;

        public override void StopEffect() => Stops++;
    }

    public sealed class TestOperation : AsyncOperation
    {
        /// <summary>
        /// Progress is set from inside a subclass, which gives the test a public way to move the
        /// operation along.
        /// </summary>
        public void Report(float progress) => Progress = progress;
    }
}

/*
 * Steps the host with fixed frame times and compares colours, alphas and scales with values worked
 * out from speed, frame time or game time. Each test puts the effect on a new object, starts it by
 * a direct call, a click event or simply by running frames, and then checks a point on the way as
 * well as the end state. The checks at the end cover what an effect leaves behind: the old alpha
 * or scale, a removed component or an inactive object.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Tests.UI;

/// <summary>Eased effects and their holder, press feedback, pulses and the alpha fade's styles.</summary>
public class EffectWidgetTests : UIWorld
{
    private static Image NewImage(string name, Color color)
    {
        var image = RectTransform.Create(name, null, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    [Theory]
    [InlineData(5, 0.25f, 1f)]          // the factor clamps to 1: on target in one frame
    [InlineData(5, 0.05f, 0.25f)]
    [InlineData(1, 0.1f, 0.1f)]
    public void The_easing_step_moves_speed_times_frame_time_of_the_way(float speed, float dt, float moved)
    {
        // The factor is speed times frame time, limited to 1. In the second row 5 × 0.05 = 0.25,
        // so a step from 0 toward 10 lands on 2.5.
        Assert.Equal(moved * 10, UIEasing.Step(0, 10, speed, dt), 4);
        Assert.Equal(moved, UIEasing.Factor(speed, dt), 4);
    }

    [Fact]
    public void A_holder_switches_every_effect_which_then_eases_toward_and_back_from_its_target()
    {
        Image image = NewImage("Glow", new Color(1, 1, 1, 1));
        var alpha = image.GameObject.AddComponent<UIAlphaChangerEffect>();
        alpha.neededAlpha = 0.2f;
        var scale = image.GameObject.AddComponent<UIScaleEffect>();
        var instant = image.GameObject.AddComponent<UIColorChangerImmediately>();
        instant.colorToChange = new Color(1, 0, 0, 1);
        var holder = image.GameObject.AddComponent<UIEffectHolder>();
        // The instant colour effect is left out of the holder, so starting all effects does not
        // disturb the alpha measured below.
        holder.effects.AddRange(new UIEffectBase[] { alpha, scale });
        Host.Step(0.05f);

        holder.StartAllEffects();
        Host.Step(0.05f);
        // One frame covers 5 × 0.05 = 0.25 of the way, which takes alpha from 1 to 0.8 and the
        // scale from 1 to 1.05 on its way to 1.2.
        Assert.Equal(1 + (0.2f - 1) * 0.25f, image.Color.A, 3);
        Assert.Equal(1 + 0.2f * 0.25f, image.Transform.LocalScale.X, 3);
        // Each of the 40 frames leaves three quarters of the remaining way, so the value nears its
        // target without landing on it; hence the check to two decimals.
        Host.RunFor(2f, 0.05f);
        Assert.Equal(0.2f, image.Color.A, 2);
        Assert.Equal(1.2f, image.Transform.LocalScale.X, 2);
        holder.StopAllEffects();
        Host.RunFor(2f, 0.05f);
        Assert.Equal(1f, image.Color.A, 2);
        Assert.Equal(1f, image.Transform.LocalScale.X, 2);

        instant.StartEffect();
        // No frame runs between the call and the check, since this effect sets the colour directly
        // instead of easing.
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        instant.StopEffect();
        Assert.Equal(1f, image.Color.G, 2);
    }

    [Fact]
    public void A_press_squeezes_the_button_once_at_a_time_and_disabling_restores_its_scale()
    {
        var go = RectTransform.Create("Button", null, Vector2.Zero, new Vector2(10, 10)).GameObject;
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var effect = go.AddComponent<UIButtonClickScaleEffect>();
        button.OnClick.Invoke();
        Assert.True(effect.IsRunning);
        Host.Step(0.05f);
        float squeezed = go.Transform.LocalScale.X;
        Assert.True(squeezed < 1);
        button.OnClick.Invoke();                                            // ignored while running
        Host.RunFor(3f, 0.05f);
        Assert.False(effect.IsRunning);
        // The comparison is exact: the squeeze has to end on the original scale and not merely
        // near it, or repeated clicks could add up to a drift.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);

        button.OnClick.Invoke();
        Host.Step(0.05f);
        // Switched off in the middle of a squeeze, the effect must restore the scale at once,
        // because its own updates end here.
        effect.Enabled = false;
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.False(effect.IsRunning);
    }

    [Fact]
    public void Pulses_follow_the_absolute_sine_of_game_time_and_give_back_the_alpha_they_found()
    {
        var go = new GameObject("Pulsing");
        var group = go.AddComponent<CanvasGroup>();
        // A starting alpha other than 1 makes it visible that removal gives back the value found
        // and not full opacity.
        group.Alpha = 0.6f;
        AlphaPulse pulse = AlphaPulseExtension.AddPulseToObj(go, 2)!;
        Assert.Same(pulse, AlphaPulseExtension.AddPulseToObj(go, 3));       // already pulsing: only the speed changes
        Assert.Single(go.GetComponents<AlphaPulse>());
        Host.RunFor(0.5f, 0.05f);
        // The phase comes from Time.Now and not from the moment the pulse was added, so the
        // expected value needs no start time.
        Assert.Equal(AlphaPulse.MinAlpha + (1 - AlphaPulse.MinAlpha) * MathF.Abs(MathF.Sin(Time.Now * 3)), group.Alpha, 3);
        // Over a whole period it still pulses, but a pulsed button never fades out of sight.
        float low = 1f, high = 0f;
        for (int i = 0; i < 40; i++)
        {
            // At speed 3 the absolute sine repeats every π / 3 seconds. Forty steps cover one
            // period, so the samples pass close to both the lowest and the highest point.
            Host.Step(MathF.PI / 3 / 40);
            low = MathF.Min(low, group.Alpha);
            high = MathF.Max(high, group.Alpha);
        }
        Assert.InRange(low, AlphaPulse.MinAlpha, AlphaPulse.MinAlpha + 0.05f);
        Assert.InRange(high, 0.95f, 1f);
        AlphaPulseExtension.RemovePulseOfObj(go);
        Host.Step(0.05f);
        Assert.Null(go.GetComponent<AlphaPulse>());
        Assert.Equal(0.6f, group.Alpha, 3);

        Image image = NewImage("Flashing", new Color(0.2f, 0.4f, 0.6f, 1));
        image.GameObject.AddComponent<ImageColorFlashing>()._speed = 4;
        Host.Step(0.05f);
        // Flashing replaces only the alpha and leaves red at 0.2. Unlike the pulse above, it has
        // no lower limit and can reach full transparency.
        Assert.Equal((0.2f, MathF.Abs(MathF.Sin(Time.Now * 4))), (image.Color.R, image.Color.A));
    }

    [Fact]
    public void The_ping_pong_fade_runs_ten_times_then_leaves_the_element_opaque_and_removes_itself()
    {
        Image image = NewImage("Fading", new Color(1, 1, 1, 1));
        var fade = image.GameObject.AddComponent<TweenAlpha_StandartGUI>();
        fade.Style = TweenStyle.PinPong3;
        Host.Step(0.1f);
        Assert.True(image.Color.A < 1 && image.Color.A > 0.9f);
        int laps = 0;
        // The fade removes its own component, so the loop ends on IsAlive; the limit of 1000
        // frames keeps a fade that does not finish from hanging the test.
        for (int i = 0; i < 1000 && fade != null && fade.IsAlive; i++)
        {
            int before = fade.CurrentPingPongIterations;
            Host.Step(0.1f);
            // A lap counts only if the component is still alive after the step. The tenth raises
            // the counter and removes the component in the same step, which gives 9 laps but a
            // counter of 10.
            if (fade.IsAlive && fade.CurrentPingPongIterations > before)
                laps++;
        }
        Assert.False(fade!.IsAlive);
        Assert.Equal(9, laps);                                              // the tenth lap ends with the removal
        Assert.Equal(1, image.Color.A);
        Assert.Equal(10, fade.CurrentPingPongIterations);
    }

    [Fact]
    public void A_loop_fade_starts_over_and_a_once_fade_stays_at_its_end()
    {
        Image image = NewImage("Loop", new Color(1, 1, 1, 1));
        var loop = image.GameObject.AddComponent<TweenAlpha_StandartGUI>();
        loop.Style = TweenStyle.Loop;
        loop.Speed = 1;
        Host.RunFor(0.9f, 0.1f);
        // Around the turn the alpha may be almost gone or already starting over, so both are
        // accepted. The later range, 0.4 to 1, rules out a fade that stayed at zero.
        Assert.True(image.Color.A > 0.9f || image.Color.A < 0.2f);
        Host.RunFor(0.5f, 0.1f);
        Assert.InRange(image.Color.A, 0.4f, 1f);

        Image other = NewImage("Once", new Color(1, 1, 1, 1));
        var once = other.GameObject.AddComponent<TweenAlpha_StandartGUI>();
        once.Speed = 1;
        Host.RunFor(3f, 0.1f);
        Assert.Equal(0, other.Color.A);
        // Reaching the end does not remove a once fade, unlike the ping-pong fade.
        Assert.True(once.IsAlive);
    }

    [Fact]
    public void A_pressed_disappearing_object_shrinks_away_and_switches_off()
    {
        var go = RectTransform.Create("Bubble", null, Vector2.Zero, new Vector2(10, 10)).GameObject;
        var scaler = go.AddComponent<TransformScaler>();
        // The scaler begins in its shown state, so the press has something to shrink.
        scaler.isShowing = true;
        var disappear = go.AddComponent<UIDissapearingByClick>();
        Host.Step(0.05f);
        disappear.OnPointerDown(new PointerEventData(null));
        Assert.True(disappear.isDisabling);
        Host.RunFor(5f, 0.05f);
        Assert.False(go.ActiveSelf);
        // The object is switched off when its scale is nearly zero, so the check allows a small
        // remainder.
        Assert.True(go.Transform.LocalScale.X < 1e-3f);
    }
}

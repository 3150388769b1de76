/*
 * Turns a tween's linear progress into a shaped value, using pure arithmetic with no stored state.
 * Evaluate settles both ends first, then picks one formula by Ease; the power, back and bounce
 * shapes share private helpers that rely on that clamping and do no range checks themselves.
 * Several Out shapes are the In shape mirrored, 1 - f(1 - t), and InOut shapes squeeze one
 * half-size copy into each side of t = 0.5.
 */
namespace Velkars.Engine.Tweens;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear = 0,
    /// <summary>
    /// Values follow declaration order from Linear = 0, so InSine is 1, InQuad 4 and InOutBounce
    /// 30; inserting a name midway renumbers those after it.
    /// </summary>
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Easing functions: each maps progress t in [0, 1] to an eased value that is 0 at t = 0 and 1 at t = 1
/// (the back and elastic shapes overshoot in between). "In" starts slowly, "Out" ends slowly, "InOut" does both.
/// </summary>
public static class Easing
{
    /// <summary>The overshoot of the back shapes (about 10 %).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of <paramref name="t"/> (clamped to [0, 1]; NaN counts as 0).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negated test because every comparison with NaN is false, so NaN lands here
        // too. It also gives an exact 0 where InExpo's formula would give 2^-10.
        if (!(t > 0f))
            return 0f;
        // Gives an exact 1, where OutExpo's formula would stop at 1 - 2^-10, about 0.999.
        if (t >= 1f)
            return 1f;
        // InOutQuad at 0.25 gives 2 * 0.0625 = 0.125. InOutBack raises the overshoot by 1.525 so
        // that, after halving, the dip is still about 0.1. A value outside the enum falls back to
        // linear.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1f - MathF.Pow(1f - t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => MathF.Pow(t, 5),
            Ease.OutQuint => 1f - MathF.Pow(1f - t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2)) + 1f) / 2f,
            Ease.InBack => InBack(t),
            Ease.OutBack => 1f - InBack(1f - t),
            Ease.InOutBack => t < 0.5f ? InBackWith(2f * t, BackOvershoot * 1.525f) / 2f
                                       : 1f - InBackWith(2f - 2f * t, BackOvershoot * 1.525f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f)),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f))) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f)) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    /// <summary>The symmetric in-out power curve: t^p scaled into each half.</summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(-2f * t + 2f, power) / 2f;

    private static float InBack(float t) => InBackWith(t, BackOvershoot);

    /// <summary>
    /// Negative while t &lt; s / (s + 1); with s = 1.70158 the lowest point is about -0.1 near t =
    /// 0.42.
    /// </summary>
    private static float InBackWith(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float OutBounce(float t)
    {
        // n equals d squared, so each parabola reaches 1 where the next begins.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        // The assignment shifts t before the second factor reads it, which squares the shifted
        // value: t = 0.5 becomes about -0.045, giving 0.7656.
        if (t < 2f / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}

using Velkars.Engine.Animation;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Effects;

public enum MinMaxMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}

/// <summary>
/// A particle setting: a constant, a random value between two constants, a curve over a normalised time
/// (0–1) times a multiplier, or a random value between two such curves. Converts from a float.
/// </summary>
[Serializable]
public sealed class MinMaxCurve
{
    public MinMaxCurve() { }

    public MinMaxCurve(float constant) => Constant = constant;

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = MinMaxMode.Curve;
        CurveMultiplier = multiplier;
        CurveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = MinMaxMode.TwoCurves;
        CurveMultiplier = multiplier;
        CurveMin = min;
        CurveMax = max;
    }

    public MinMaxMode Mode { get; set; }

    /// <summary>The constant (same as <see cref="ConstantMax"/>).</summary>
    public float Constant
    {
        get => ConstantMax;
        set
        {
            ConstantMax = value;
            Mode = MinMaxMode.Constant;
        }
    }

    public float ConstantMin { get; set; }
    public float ConstantMax { get; set; }
    public float CurveMultiplier { get; set; } = 1;
    public AnimationCurve? CurveMin { get; set; }
    public AnimationCurve? CurveMax { get; set; }

    /// <summary>The value at a normalised time, with a random blend (0–1) between the two ends.</summary>
    public float Evaluate(float time, float random = 1) => Mode switch
    {
        MinMaxMode.Constant => ConstantMax,
        MinMaxMode.TwoConstants => Mathf.LerpUnclamped(ConstantMin, ConstantMax, random),
        MinMaxMode.Curve => (CurveMax?.Evaluate(time) ?? 0) * CurveMultiplier,
        _ => Mathf.LerpUnclamped(CurveMin?.Evaluate(time) ?? 0, CurveMax?.Evaluate(time) ?? 0, random) * CurveMultiplier,
    };

    /// <summary>The largest value it can take (for sizing and bounds).</summary>
    public float Max => Mode switch
    {
        MinMaxMode.Constant => ConstantMax,
        MinMaxMode.TwoConstants => MathF.Max(ConstantMin, ConstantMax),
        _ => CurveMultiplier * MathF.Max(CurveMaxOf(CurveMin), CurveMaxOf(CurveMax)),
    };

    private static float CurveMaxOf(AnimationCurve? c) => c == null || c.Length == 0 ? 0 : c.Keys.Max(k => k.Value);

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

/// <summary>Colour keys and alpha keys over 0–1, blended linearly (or stepped in <see cref="Fixed"/> mode).</summary>
[Serializable]
public sealed class Gradient
{
    private (float Time, Color Color)[] _colors = { (0, Color.White), (1, Color.White) };
    private (float Time, float Alpha)[] _alphas = { (0, 1), (1, 1) };

    public Gradient() { }

    /// <summary>From one colour (with its alpha) to another.</summary>
    public Gradient(Color start, Color end)
    {
        SetKeys(new[] { (0f, start), (1f, end) }, new[] { (0f, start.A), (1f, end.A) });
    }

    /// <summary>Each key's colour holds until the next key instead of blending.</summary>
    public bool Fixed { get; set; }

    public IReadOnlyList<(float Time, Color Color)> ColorKeys => _colors;
    public IReadOnlyList<(float Time, float Alpha)> AlphaKeys => _alphas;

    /// <summary>Replaces the keys (sorted by time; at least one of each, else white and opaque).</summary>
    public Gradient SetKeys((float Time, Color Color)[] colors, (float Time, float Alpha)[] alphas)
    {
        _colors = colors.Length > 0 ? colors.OrderBy(k => k.Time).ToArray() : new[] { (0f, Color.White) };
        _alphas = alphas.Length > 0 ? alphas.OrderBy(k => k.Time).ToArray() : new[] { (0f, 1f) };
        return this;
    }

    public Color Evaluate(float time)
    {
        var c = Sample(_colors, time, static (a, b, t) => Color.LerpUnclamped(a, b, t));
        c.A = Sample(_alphas, time, static (a, b, t) => a + (b - a) * t);
        return c;
    }

    private T Sample<T>((float Time, T Value)[] keys, float time, Func<T, T, float, T> lerp)
    {
        if (time <= keys[0].Time)
            return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time)
                continue;
            var (t0, a) = keys[i - 1];
            var (t1, b) = keys[i];
            if (Fixed)
                return time >= t1 ? b : a;
            return t1 > t0 ? lerp(a, b, (time - t0) / (t1 - t0)) : b;
        }
        return keys[^1].Value;
    }
}

public enum GradientMode
{
    Color = 0,
    Gradient = 1,
    TwoColors = 2,
    /// <summary>A random point of the gradient.</summary>
    RandomColor = 4,
}

/// <summary>A particle colour: one colour, a random blend of two, a gradient over time, or a random point of a gradient.</summary>
[Serializable]
public sealed class MinMaxGradient
{
    public MinMaxGradient() { }

    public MinMaxGradient(Color color) => ColorMax = color;

    public MinMaxGradient(Color min, Color max)
    {
        Mode = GradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        Mode = GradientMode.Gradient;
        Gradient = gradient;
    }

    public GradientMode Mode { get; set; }
    public Color ColorMin { get; set; } = Color.White;
    public Color ColorMax { get; set; } = Color.White;
    public Gradient? Gradient { get; set; }

    /// <summary>The colour at a normalised time with a random blend (0–1).</summary>
    public Color Evaluate(float time, float random = 1) => Mode switch
    {
        GradientMode.Color => ColorMax,
        GradientMode.TwoColors => Color.LerpUnclamped(ColorMin, ColorMax, random),
        GradientMode.Gradient => Gradient?.Evaluate(time) ?? Color.White,
        _ => Gradient?.Evaluate(random) ?? Color.White,
    };

    public static implicit operator MinMaxGradient(Color color) => new(color);
}

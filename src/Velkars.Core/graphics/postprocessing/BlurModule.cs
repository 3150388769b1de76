using Velkars.Engine.Rendering;

namespace Velkars.Graphics.PostProcessing;

/// <summary>
/// A one-sided Gaussian kernel folded for bilinear sampling: <see cref="Iterations"/> taps, each a weight and an
/// offset in texels (tap 0 at the centre; the others are used on both sides).
/// </summary>
public sealed class BlurKernel
{
    public int Iterations;
    public float[] Weights = [];
    public float[] Offsets = [];
}

/// <summary>
/// A separable Gaussian blur on a reduced copy of the picture: the radius and the reduction follow
/// <see cref="Intensity"/>; kernels are made once per radius.
/// </summary>
public sealed class BlurModule : PostProcessModule
{
    public const int MaxRadius = 10;

    public bool GaussianBlur = true;
    public float Intensity = 0.5f;
    public float MaxDownsample = 0.15f;
    public readonly Dictionary<int, BlurKernel> _KernelCache = new();

    public override string ShaderName => PostProcessShaders.BlurName;

    /// <summary>The blur radius in texels for the current intensity.</summary>
    public int Radius => (int)(Intensity * MaxRadius);

    /// <summary>The scale of the reduced copy: 1 at intensity 0 down to <see cref="MaxDownsample"/> at 1.</summary>
    public float Downscale => MaxDownsample + (1 - Intensity) * (1 - Intensity) * (1 - MaxDownsample);

    public BlurKernel GetKernel(int radius)
    {
        if (!_KernelCache.TryGetValue(radius, out var kernel))
            _KernelCache[radius] = kernel = GenerateKernel(radius);
        return kernel;
    }

    public override void OnProcessImage(RenderTexture? destination, RenderTexture[] source)
    {
        var src = source[0];
        int radius = Radius;
        if (!GaussianBlur || radius == 0)
        {
            Engine.Rendering.Graphics.Blit(src, destination);
            return;
        }
        float d = Downscale;
        int w = Math.Max(1, (int)(d * src.Width)), h = Math.Max(1, (int)(d * src.Height));
        var rt1 = RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.ARGB32);
        var rt2 = RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.ARGB32);
        rt1.Name = "BlurRT1";
        rt2.Name = "BlurRT2";
        var m = RenderMaterial!;
        var kernel = GetKernel(radius);
        m.SetFloatArray("_Weight", kernel.Weights);
        m.SetFloatArray("_Offset", kernel.Offsets);
        PackKernel(m, kernel);
        Engine.Rendering.Graphics.Blit(src, rt1);
        m.SetVector("_Direction", new System.Numerics.Vector4(1f / w, 0, 0, 0));
        Engine.Rendering.Graphics.Blit(rt1, rt2, m);
        m.SetVector("_Direction", new System.Numerics.Vector4(0, 1f / h, 0, 0));
        Engine.Rendering.Graphics.Blit(rt2, rt1, m);
        Engine.Rendering.Graphics.Blit(rt1, destination);
        RenderTexture.ReleaseTemporary(rt1);
        RenderTexture.ReleaseTemporary(rt2);
    }

    /// <summary>
    /// The variant of the blur program that reduces its source to a quarter on each side: each texel the mean of the
    /// 4 × 4 source texels under it, from four filtered reads (no kernel).
    /// </summary>
    public const string ReduceKeyword = "REDUCE_ON";

    /// <summary>The variant of the blur program whose result keeps only the glow of what is brighter than "_Threshold".</summary>
    public const string GlowKeyword = "GLOW_ON";

    /// <summary>
    /// The variant of the blur program that blurs across and up and down in one pass: every pair of an across tap
    /// and an up-and-down tap read, weighed by the product of their weights ("_Direction" holds both steps).
    /// </summary>
    public const string SquareKeyword = "SQUARE_ON";

    /// <summary>
    /// The most kernel taps (the centre and those on one side) that <see cref="BlurInto"/> blurs in one pass: up to
    /// 5 × 5 reads a texel; a wider kernel takes the two passes.
    /// </summary>
    public const int MaxSquareTaps = 3;

    /// <summary>A kernel of the centre tap alone: a halving without a blur.</summary>
    private static readonly BlurKernel CentreOnly = new() { Iterations = 1, Weights = [1f], Offsets = [0f] };

    /// <summary>
    /// Blurs <paramref name="source"/> into the smaller <paramref name="destination"/>: a source more than twice its
    /// size is first reduced to twice its size by the 4 × 4 mean (one pass that reads every source texel once, in
    /// order), then blurred across while halving (each tap a filtered read between two rows and two columns) and up
    /// and down at the destination's size straight into it; a kernel of up to <see cref="MaxSquareTaps"/> taps does
    /// both in one pass from the source. The same kernel as <see cref="OnProcessImage"/>.
    /// With <paramref name="glowThreshold"/> the last pass keeps only the glow: each blurred texel in proportion to
    /// how far its lightness is above the threshold (a bloom's bright parts, worked out at the reduced size instead
    /// of for every pixel of the picture).
    /// </summary>
    public void BlurInto(RenderTexture destination, RenderTexture source, float? glowThreshold = null)
    {
        Initialize();
        int radius = Radius;
        var m = RenderMaterial!;
        bool blurs = GaussianBlur && radius > 0;
        if (!blurs && glowThreshold is null)
        {
            Engine.Rendering.Graphics.Blit(source, destination);
            return;
        }
        int w = destination.Width, h = destination.Height;
        RenderTexture? quarter = null;
        var from = source;
        if (source.Width > 2 * w && source.Height > 2 * h)
        {
            quarter = RenderTexture.GetTemporary(2 * w, 2 * h, 0, RenderTextureFormat.ARGB32);
            quarter.Name = "BlurQuarter";
            quarter.FilterMode = FilterMode.Bilinear;
            m.EnableKeyword(ReduceKeyword);
            Engine.Rendering.Graphics.Blit(source, quarter, m);
            m.DisableKeyword(ReduceKeyword);
            from = quarter;
        }
        if (!blurs)
        {
            // No blur, but the glow still wants its threshold: one halving pass of the centre tap.
            PackKernel(m, CentreOnly);
            SetGlow(m, glowThreshold);
            m.SetVector("_Direction", new System.Numerics.Vector4(1f / w, 0, 0, 0));
            Engine.Rendering.Graphics.Blit(from, destination, m);
            SetGlow(m, null);
            RenderTexture.ReleaseTemporary(quarter);
            return;
        }
        var kernel = GetKernel(radius);
        if (kernel.Iterations <= MaxSquareTaps)
        {
            // A small kernel in one pass: each tap across times each tap up and down, read straight from the
            // source while halving, so the glow costs one small pass instead of two (under a software renderer a
            // pass costs more for being one than for its reads at this size).
            PackKernel(m, kernel);
            m.EnableKeyword(SquareKeyword);
            SetGlow(m, glowThreshold);
            m.SetVector("_Direction", new System.Numerics.Vector4(1f / w, 1f / h, 0, 0));
            Engine.Rendering.Graphics.Blit(from, destination, m);
            SetGlow(m, null);
            m.DisableKeyword(SquareKeyword);
            RenderTexture.ReleaseTemporary(quarter);
            return;
        }
        var across = RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.ARGB32);
        across.Name = "BlurRT1";
        across.FilterMode = FilterMode.Bilinear;
        PackKernel(m, kernel);
        m.SetVector("_Direction", new System.Numerics.Vector4(1f / w, 0, 0, 0));
        Engine.Rendering.Graphics.Blit(from, across, m);
        RenderTexture.ReleaseTemporary(quarter);
        SetGlow(m, glowThreshold);
        m.SetVector("_Direction", new System.Numerics.Vector4(0, 1f / h, 0, 0));
        Engine.Rendering.Graphics.Blit(across, destination, m);
        SetGlow(m, null);
        RenderTexture.ReleaseTemporary(across);
    }

    private static void SetGlow(Material m, float? threshold)
    {
        if (threshold is { } t)
        {
            m.EnableKeyword(GlowKeyword);
            m.SetFloat("_Threshold", t);
        }
        else
            m.DisableKeyword(GlowKeyword);
    }

    /// <summary>The switches whose sum (1, 2 and 4) gives the blur program its taps beyond the centre.</summary>
    public static readonly string[] TapSwitches = ["TAPS_1", "TAPS_2", "TAPS_4"];

    /// <summary>The most taps the blur program reads (the centre and seven a side).</summary>
    public const int MaxTaps = 8;

    /// <summary>
    /// The blur program reads the first eight taps from two vectors each; the tap count is set through
    /// <see cref="TapSwitches"/>, so each count is a program of its own.
    /// </summary>
    private static void PackKernel(Material m, BlurKernel k)
    {
        int extra = Math.Clamp(k.Iterations, 1, MaxTaps) - 1;
        for (int bit = 0; bit < TapSwitches.Length; bit++)
            m.SetFloat(TapSwitches[bit], (extra >> bit & 1) == 1 ? 1f : 0f);
        float W(int i) => i < k.Weights.Length ? k.Weights[i] : 0f;
        float O(int i) => i < k.Offsets.Length ? k.Offsets[i] : 0f;
        m.SetVector("_Weight0", new(W(0), W(1), W(2), W(3)));
        m.SetVector("_Weight1", new(W(4), W(5), W(6), W(7)));
        m.SetVector("_Offset0", new(O(0), O(1), O(2), O(3)));
        m.SetVector("_Offset1", new(O(4), O(5), O(6), O(7)));
    }

    /// <summary>The value of the 2-D Gaussian of σ = radius ÷ 3 at (x, y).</summary>
    public static float CalculateKernelElement(int x, int y, int radius)
    {
        float sigma = radius / 3f;
        return (float)(1.0 / (2 * Math.PI * sigma * sigma) * Math.Exp(-(x * x + y * y) / (2.0 * sigma * sigma)));
    }

    /// <summary>A normalised one-sided kernel: tap 0 plus taps ±1 … ±radius sum to 1, folded.</summary>
    public static BlurKernel GenerateKernel(int radius)
    {
        var k = new float[radius + 1];
        for (int i = 0; i <= radius; i++)
            for (int j = 0; j <= radius; j++)
                k[i] += CalculateKernelElement(i, j, radius);
        float sum = k[0];
        for (int i = 1; i <= radius; i++)
            sum += 2 * k[i];
        for (int i = 0; i <= radius; i++)
            k[i] /= sum;
        return OptimizeKernel(k, radius);
    }

    /// <summary>Folds pairs of neighbouring taps into one bilinear sample between them.</summary>
    public static BlurKernel OptimizeKernel(float[] kernel, int radius)
    {
        int n = (int)Math.Ceiling(radius * 0.5);
        var result = new BlurKernel { Weights = new float[radius + 1], Offsets = new float[radius + 1] };
        result.Weights[0] = kernel[0];
        result.Offsets[0] = 0;
        int start = 1;
        if (radius % 2 == 1)
        {
            result.Weights[1] = kernel[1];
            result.Offsets[1] = 1;
            start = 2;
        }
        if (radius >= 2)
            for (int i = start; i <= n; i++)
            {
                int a = start + 2 * (i - start);
                float w = kernel[a] + kernel[a + 1];
                result.Weights[i] = w;
                result.Offsets[i] = (a * kernel[a] + (a + 1) * kernel[a + 1]) / w;
            }
        result.Iterations = n + 1;
        return result;
    }
}

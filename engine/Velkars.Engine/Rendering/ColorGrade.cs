using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>
/// A colour grade given by its terms: saturation, contrast around the middle grey, how much warmer the lights get
/// (red up, green up a third as much, blue down, in proportion to how far the lightness is above the middle) and a
/// desaturation mixed in last. A camera with an <see cref="Camera.OutputGrade"/> has every program that draws its
/// view grade its own output (see <see cref="GlslFunction"/>), so the picture needs no full-screen pass for it.
/// </summary>
public readonly record struct ColorGrade(float Saturation, float Contrast, float Warmth, float Desaturation = 0f)
{
    /// <summary>
    /// The terms as the programs' "outputGrade" vector: the saturation with the desaturation folded in, the
    /// contrast, and the offset that keeps the middle grey (see <see cref="GlslFunction"/>).
    /// </summary>
    public Vector4 Params => new(Saturation * (1f - Desaturation), Contrast, 0.5f - 0.5f * Contrast, 0);

    /// <summary>
    /// The warmth as the programs' "outputWarmth" vector: what each channel gains per unit of lightness above the
    /// middle, the desaturation folded in.
    /// </summary>
    public Vector3 WarmthParams
    {
        get
        {
            var v = new Vector3(1f, 0.3f, -1f);
            float l = Luma(v.X, v.Y, v.Z);
            return ((1f - Desaturation) * v + new Vector3(Desaturation * l)) * Warmth;
        }
    }

    /// <summary>The graded colour, each channel clamped to 0–1 before and after; alpha is kept.</summary>
    public Color Apply(Color c)
    {
        float cr = Math.Clamp(c.R, 0f, 1f), cg = Math.Clamp(c.G, 0f, 1f), cb = Math.Clamp(c.B, 0f, 1f);
        float luma = Luma(cr, cg, cb);
        float warm = MathF.Max(luma - 0.5f, 0f) * Warmth, saturation = Saturation, contrast = Contrast;
        float Grade(float v, float warmth) => Math.Clamp(0.5f + (luma + (v - luma) * saturation + warm * warmth - 0.5f) * contrast, 0f, 1f);
        float r = Grade(cr, 1f), g = Grade(cg, 0.3f), b = Grade(cb, -1f);
        float l = Luma(r, g, b);
        return new Color(r + (l - r) * Desaturation, g + (l - g) * Desaturation, b + (l - b) * Desaturation, c.A);
    }

    /// <summary>The lightness the grades and the bloom use.</summary>
    public static float Luma(float r, float g, float b) => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// The GLSL of the grade: <c>vec3 GradeOutput(vec3 c)</c> reading <c>uniform vec4 outputGrade</c>
    /// (<see cref="Params"/>) and <c>uniform vec3 outputWarmth</c> (<see cref="WarmthParams"/>). The sums of
    /// <see cref="Apply"/> with the desaturation mixed in before the contrast's clamp instead of after it (the same
    /// colour wherever no channel is clamped), in a few operations a pixel: every pixel of a graded view pays them.
    /// </summary>
    public const string GlslFunction = """
        uniform vec4 outputGrade;
        uniform vec3 outputWarmth;
        vec3 GradeOutput(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            vec3 s = vec3(luma) + (c - vec3(luma)) * outputGrade.x + max(luma - 0.5, 0.0) * outputWarmth;
            return clamp(s * outputGrade.y + vec3(outputGrade.z), 0.0, 1.0);
        }
        """;
}

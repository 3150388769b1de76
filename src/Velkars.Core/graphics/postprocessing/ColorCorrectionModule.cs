using Velkars.Engine.Rendering;

namespace Velkars.Graphics.PostProcessing;

/// <summary>
/// Colour grading through a lookup table (a strip of 16 slices of 16 × 16: "_LUTParams" = 1 ÷ width, 1 ÷ height,
/// height − 1), with desaturation and the chromatic-aberration variant "ABERRATION_ON".
/// </summary>
public sealed class ColorCorrectionModule : PostProcessModule
{
    public const string AberrationKeyword = "ABERRATION_ON";
    /// <summary>The variant that adds a blurred copy's bright parts (<c>source[1]</c>) before the grade.</summary>
    public const string BloomKeyword = "BLOOM_ON";
    /// <summary>The variant that works the grade out from <see cref="Formula"/> instead of looking it up in <see cref="LUT"/>.</summary>
    public const string FormulaKeyword = "GRADE_FORMULA_ON";

    public Texture2D? LUT;

    /// <summary>
    /// A grade worked out per pixel; when set it takes the place of <see cref="LUT"/> (the pass reads no table, two
    /// filtered lookups fewer a pixel).
    /// </summary>
    public GradeFormula? Formula;
    public float Aberration;
    public float Desaturation;
    public float _LastAberration;
    public string _LUTField = "", _LUTParamsField = "", _AberrationField = "", _DesaturationField = "";

    /// <summary>
    /// How strongly the glow given as <c>source[1]</c> is added, in the same pass: a reduced copy that already holds
    /// only the bright parts' glow (<see cref="BlurModule.BlurInto"/> with a threshold; see <see cref="BloomModule"/>).
    /// </summary>
    public float BloomIntensity;

    /// <summary>With the package controller's off-test a value within float precision of 0 counts as 0.</summary>
    public bool ApproximateOffTest;

    public override string ShaderName => PostProcessShaders.ColorCorrectionName;

    protected override void InitMaterial()
    {
        _LUTField = "_LUT";
        _LUTParamsField = "_LUTParams";
        _AberrationField = "_Aberration";
        _DesaturationField = "_Desaturation";
    }

    /// <summary>The lookup table's sampling values.</summary>
    public static System.Numerics.Vector4 LutParams(Texture lut) => new(1f / lut.Width, 1f / lut.Height, lut.Height - 1, 0);

    public override void OnProcessImage(RenderTexture? destination, RenderTexture[] source)
    {
        var m = RenderMaterial!;
        if (Formula is { } formula)
        {
            m.EnableKeyword(FormulaKeyword);
            m.SetVector("_GradeParams", formula.Params);
        }
        else
            m.DisableKeyword(FormulaKeyword);
        if (LUT != null)
        {
            m.SetTexture(_LUTField, LUT);
            m.SetVector(_LUTParamsField, LutParams(LUT));
        }
        UpdateAberrationKeyword();
        if (source.Length > 1 && BloomIntensity > 0)
        {
            m.EnableKeyword(BloomKeyword);
            m.SetTexture("_BlurTex", source[1]);
            m.SetFloat("_Intensity", BloomIntensity);
        }
        else
            m.DisableKeyword(BloomKeyword);
        m.SetFloat(_AberrationField, Aberration);
        m.SetFloat(_DesaturationField, Desaturation);
        Engine.Rendering.Graphics.Blit(source[0], destination, m);
    }

    /// <summary>Switches the aberration variant only where the strength crosses between zero and non-zero.</summary>
    public void UpdateAberrationKeyword()
    {
        Initialize();
        bool off = ApproximateOffTest ? MathF.Abs(Aberration) < 1e-6f : Aberration == 0f;
        if (_LastAberration == 0f && Aberration > 0f)
            RenderMaterial!.EnableKeyword(AberrationKeyword);
        else if (_LastAberration > 0f && off)
            RenderMaterial!.DisableKeyword(AberrationKeyword);
        _LastAberration = Aberration;
    }
}

/*
 * Copies its public fields into the pass's material on each call, then blits the first source
 * through it, so changed values show at the next draw.
 */
using Velkars.Engine.Rendering;

namespace Velkars.Graphics.PostProcessing;

/// <summary>An outline and a scrolling pattern fill over the selected parts of a picture.</summary>
public sealed class SelectionModule : PostProcessModule
{
    /// <summary>
    /// Alpha scales only the fill (0.35 at most, times mask and pattern); the outline takes the RGB
    /// at full strength.
    /// </summary>
    public Engine.Maths.Color FillColor = new(1f, 0.8f, 0.2f, 0.35f);
    public Texture? FillPattern;
    public float FillPatternSpeed = 2f;
    /// <summary>
    /// Multiplies the mask's step at an edge, clamped to 1: at 3, a difference of a third already
    /// gives a solid outline.
    /// </summary>
    public float OutlineHardness = 3f;
    public string _OutlineHardnessField = "", _FillColorField = "", _FillPatternField = "", _FillPatternSpeedField = "";

    public override string ShaderName => PostProcessShaders.SelectionName;

    protected override void InitMaterial()
    {
        _OutlineHardnessField = "_OutlineHardness";
        _FillColorField = "_FillColor";
        _FillPatternField = "_FillPattern";
        _FillPatternSpeedField = "_FillPatternSpeed";
    }

    public override void OnProcessImage(RenderTexture? destination, RenderTexture[] source)
    {
        var m = RenderMaterial!;
        m.SetFloat(_OutlineHardnessField, OutlineHardness);
        m.SetFloat(_FillPatternSpeedField, FillPatternSpeed);
        m.SetColor(_FillColorField, FillColor);
        m.SetTexture(_FillPatternField, FillPattern);
        Engine.Rendering.Graphics.Blit(source[0], destination, m);
    }
}

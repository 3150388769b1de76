using Velkars.Engine.Rendering;

namespace Velkars.Graphics.PostProcessing;

/// <summary>
/// One image pass of the camera post-processing: owns one material made on first use from the hidden shader it
/// names, and turns its source images into the destination.
/// </summary>
public abstract class PostProcessModule
{
    public Material? RenderMaterial;
    public bool _Dirty = true;

    public abstract string ShaderName { get; }

    /// <summary>Makes the material when it is missing or marked dirty, then looks up its property names.</summary>
    public void Initialize()
    {
        if (!_Dirty && RenderMaterial != null)
            return;
        _Dirty = false;
        RenderMaterial = new Material(Shader.Find(ShaderName) ?? PostProcessShaders.Copy) { Name = ShaderName };
        InitMaterial();
    }

    public void ProcessImage(RenderTexture? destination, params RenderTexture[] source)
    {
        Initialize();
        OnProcessImage(destination, source);
    }

    protected virtual void InitMaterial() { }

    /// <summary>Draws <paramref name="source"/>[0] (and any extra inputs) into <paramref name="destination"/> (null: the camera's area of the window).</summary>
    public abstract void OnProcessImage(RenderTexture? destination, RenderTexture[] source);
}

/// <summary>Adds a blurred copy of the bright parts of the picture over it: "_BlurTex" is <c>source[1]</c>.</summary>
public sealed class BloomModule : PostProcessModule
{
    public float Intensity = 0.6f;
    public float Threshold = 0.7f;
    public string _BlurTexField = "", _IntensityField = "", _ThresholdField = "";

    public override string ShaderName => PostProcessShaders.BloomName;

    protected override void InitMaterial()
    {
        _BlurTexField = "_BlurTex";
        _IntensityField = "_Intensity";
        _ThresholdField = "_Threshold";
    }

    public override void OnProcessImage(RenderTexture? destination, RenderTexture[] source)
    {
        var m = RenderMaterial!;
        m.SetTexture(_BlurTexField, source.Length > 1 ? source[1] : null);
        m.SetFloat(_IntensityField, Intensity);
        m.SetFloat(_ThresholdField, Threshold);
        Engine.Rendering.Graphics.Blit(source[0], destination, m);
    }
}

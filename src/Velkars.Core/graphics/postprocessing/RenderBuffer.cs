using Velkars.Engine.Rendering;

namespace Velkars.Graphics.PostProcessing;

/// <summary>A temporary render texture kept at <see cref="Downsample"/> × a wanted size, remade only when that size changes.</summary>
public class RenderBuffer
{
    private readonly bool _requireDepth;
    private readonly RenderTextureFormat _format;
    private float _downsample;
    public RenderTexture? _RenderTexture;

    public RenderBuffer() : this(false, RenderTextureFormat.Default, 1f) { }

    public RenderBuffer(bool requireDepth, RenderTextureFormat format, float downsample)
    {
        _requireDepth = requireDepth;
        _format = format;
        _downsample = downsample;
    }

    public virtual bool RequireDepth => _requireDepth;
    public virtual RenderTextureFormat Format => _format;

    public virtual float Downsample
    {
        get => _downsample;
        set => _downsample = value;
    }

    /// <summary>The current texture, or null before the first refresh.</summary>
    public RenderTexture? Texture => _RenderTexture;

    /// <summary>(Re)makes the texture for a source of that size; true when a new one was made.</summary>
    public virtual bool RefreshRT(int width, int height)
    {
        int w = (int)(Downsample * width), h = (int)(Downsample * height);
        if (_RenderTexture != null && _RenderTexture.Width == w && _RenderTexture.Height == h)
            return false;
        var rt = RenderTexture.GetTemporary(Math.Max(1, w), Math.Max(1, h), RequireDepth ? 16 : 0, Format);
        rt.FilterMode = FilterMode.Bilinear;
        RenderTexture.ReleaseTemporary(_RenderTexture);
        _RenderTexture = rt;
        return true;
    }

    /// <summary>Gives the texture back to the pool.</summary>
    public void Release()
    {
        RenderTexture.ReleaseTemporary(_RenderTexture);
        _RenderTexture = null;
    }
}

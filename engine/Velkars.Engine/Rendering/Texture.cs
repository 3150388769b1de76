namespace Velkars.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

/// <summary>What a texture does with coordinates outside 0–1.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}

/// <summary>A picture the renderer samples: a <see cref="Texture2D"/> drawn in code or a <see cref="RenderTexture"/>.</summary>
public abstract class Texture
{
    private FilterMode _filter = FilterMode.Bilinear;
    private TextureWrapMode _wrap = TextureWrapMode.Repeat;

    public string Name { get; set; } = "";

    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => _filter;
        set { if (_filter != value) { _filter = value; SamplingVersion++; } }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; SamplingVersion++; } }
    }

    /// <summary>Raised by every change of the sampling settings; the backend re-applies them.</summary>
    internal int SamplingVersion { get; private set; } = 1;

    /// <summary>Set by the backend: its native copy of this texture.</summary>
    internal object? Native { get; set; }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}

using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Effects;

/// <summary>Procedural textures for effects.</summary>
public static class EffectTextures
{
    private static Texture2D? _softDot;

    /// <summary>A white disc whose alpha falls off smoothly from the centre to the edge (64 × 64).</summary>
    public static Texture2D SoftDot => _softDot ??= MakeSoftDot(64);

    private static Texture2D MakeSoftDot(int size)
    {
        var t = new Texture2D(size, size) { Name = "SoftDot", WrapMode = TextureWrapMode.Clamp };
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r2 = Mathf.Clamp01(dx * dx + dy * dy);
                float a = (1 - r2) * (1 - r2);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255)));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Shared default materials of effects (copy one before changing it: <c>new Material(EffectMaterials.Additive)</c>).</summary>
public static class EffectMaterials
{
    private static Material? _additive, _alpha, _line, _sky;

    /// <summary>Glowing particles, flashes and tracers: soft dot, added to what is behind.</summary>
    public static Material Additive => _additive ??= new Material(Shader.Find(Shader.AdditiveName)) { Name = "Effect Additive", MainTexture = EffectTextures.SoftDot };

    /// <summary>Smoke and dust: soft dot, alpha-blended.</summary>
    public static Material AlphaBlended => _alpha ??= new Material(Shader.Find(Shader.TransparentName)) { Name = "Effect Alpha", MainTexture = EffectTextures.SoftDot };

    /// <summary>Lines and trails: untextured, alpha-blended (the vertex colours' alpha fades them).</summary>
    public static Material Line => _line ??= new Material(Shader.Find(Shader.TransparentName)) { Name = "Effect Line" };

    /// <summary>The sky dome: untextured and opaque.</summary>
    public static Material Sky => _sky ??= new Material(Shader.Find(Shader.UnlitName)) { Name = "Sky" };
}

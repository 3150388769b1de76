using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>
/// A shader with its property values: colours ("_Color", "_TintColor"), textures ("_MainTex", "_CamoTex")
/// with offset and scale, floats ("_Opacity") and vectors, looked up by name. A material set on several
/// renderers is shared; <see cref="MeshRenderer.Material"/> hands out a renderer's own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string MainTextureProperty = "_MainTex";
    public const string OpacityProperty = "_Opacity";
    /// <summary>
    /// A float switch (on above 0.5) for the engine's lit program: the fog worked out per vertex instead of per
    /// pixel, for meshes of small triangles.
    /// </summary>
    public const string FogPerVertexProperty = "fogPerVertex";

    private static int _nextId;
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureST = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> _floatArrays = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    private int _renderQueue = -1;

    public Material(Shader? shader = null)
    {
        _shader = shader ?? Shader.Default;
        Name = _shader.Name;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source) : this(source._shader)
    {
        CopyPropertiesFrom(source);
        Name = source.Name;
        _renderQueue = source._renderQueue;
    }

    /// <summary>A material of that shader tinted <paramref name="color"/>.</summary>
    public Material(Shader shader, Color color) : this(shader) => Color = color;

    public string Name { get; set; }

    /// <summary>Distinct per material; the renderer sorts opaque draws by it to change state less.</summary>
    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? Shader.Default;
    }

    /// <summary>The render queue: the shader's unless set (−1 goes back to the shader's).</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set => _renderQueue = value < 0 ? -1 : value;
    }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public bool HasProperty(string name) =>
        _vectors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name) || IsBuiltIn(name);

    /// <summary>A colour property; white when unset.</summary>
    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? v : Color.White;

    public void SetColor(string name, Color value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>A float property; <paramref name="fallback"/> (1 for "_Opacity", else 0) when unset.</summary>
    public float GetFloat(string name, float? fallback = null) =>
        _floats.TryGetValue(name, out var f) ? f : fallback ?? (name == OpacityProperty ? 1f : 0f);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>An int property, kept as a float (programs read it as "uniform float NAME;").</summary>
    public void SetInt(string name, int value) => _floats[name] = value;

    public int GetInt(string name) => (int)GetFloat(name);

    /// <summary>
    /// A float array property (a copy is kept). Programs do not read arrays themselves: a caller that draws with a
    /// program also packs the values into vectors the program declares.
    /// </summary>
    public void SetFloatArray(string name, float[] values) => _floatArrays[name] = (float[])values.Clone();

    /// <summary>A copy of a float array property, or null when unset.</summary>
    public float[]? GetFloatArray(string name) => _floatArrays.TryGetValue(name, out var a) ? (float[])a.Clone() : null;

    /// <summary>
    /// Switches a shader variant on: the keyword is kept and its program reads it as the float uniform of the same
    /// name (1 while enabled, 0 after <see cref="DisableKeyword"/>).
    /// </summary>
    public void EnableKeyword(string keyword)
    {
        _keywords.Add(keyword);
        _floats[keyword] = 1f;
    }

    public void DisableKeyword(string keyword)
    {
        _keywords.Remove(keyword);
        _floats[keyword] = 0f;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;

    public Vector2 GetTextureOffset(string name) => TextureST(name) is var st ? new Vector2(st.Z, st.W) : default;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = TextureST(name);
        _textureST[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
    }

    public Vector2 GetTextureScale(string name) => TextureST(name) is var st ? new Vector2(st.X, st.Y) : default;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = TextureST(name);
        _textureST[name] = new Vector4(scale.X, scale.Y, st.Z, st.W);
    }

    /// <summary>Scale in XY and offset in ZW of a texture property; (1, 1, 0, 0) when unset.</summary>
    public Vector4 TextureST(string name) => _textureST.TryGetValue(name, out var st) ? st : new Vector4(1, 1, 0, 0);

    /// <summary>Takes every property value of <paramref name="source"/> (the shader and queue stay).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._textureST) _textureST[k] = v;
        foreach (var (k, v) in source._floatArrays) _floatArrays[k] = (float[])v.Clone();
        foreach (var k in source._keywords) _keywords.Add(k);
    }

    private static bool IsBuiltIn(string name) =>
        name is ColorProperty or TintColorProperty or MainTextureProperty or OpacityProperty;

    public override string ToString() => $"Material '{Name}' ({_shader.Name})";
}

using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>How a shader's output is combined with what is already drawn.</summary>
public enum BlendMode
{
    Opaque = 0,
    Alpha = 1,
    Additive = 2,
}

/// <summary>Which triangle faces are dropped.</summary>
public enum CullMode
{
    Back = 0,
    Front = 1,
    Off = 2,
}

/// <summary>GLSL 330 source of a shader's own program.</summary>
public sealed record ShaderProgramSource(string Vertex, string Fragment)
{
    /// <summary>
    /// Float uniforms (declared <c>uniform float NAME;</c>) that switch parts of the program on (above 0.5) or off,
    /// set from the material or globally like any other value (a material keyword sets its name to 1). The
    /// backend draws with a variant of the program in which each is a constant, so a part switched off costs
    /// nothing; the engine's own switches ("lit", "useDetail", "useFog", "useTexture", "fogPerVertex", "fogMode") are treated so without being named.
    /// </summary>
    public IReadOnlyList<string> Switches { get; init; } = Array.Empty<string>();
}

/// <summary>
/// A named way of drawing: whether it is lit, how it blends, its default render queue and level of detail.
/// The desktop backend draws every shader with one lit program configured by these settings. Shaders are
/// looked up by name; game code registers its own (for instance a lit body shader that multiplies a
/// detail texture such as "_CamoTex"). A shader whose <see cref="Lod"/> exceeds the allowed maximum is drawn
/// as its <see cref="Fallback"/>.
/// </summary>
public sealed class Shader
{
    public const string LitName = "Velkars/Lit";
    public const string UnlitName = "Velkars/Unlit";
    public const string TransparentName = "Velkars/Transparent";
    public const string TransparentLitName = "Velkars/TransparentLit";
    public const string AdditiveName = "Velkars/Additive";

    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> GlobalTextures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);

    static Shader()
    {
        Register(new Shader(LitName) { Lod = 200, Fallback = LitFallback() });
        Register(new Shader(UnlitName) { Lit = false, Lod = 100 });
        Register(new Shader(TransparentName) { Lit = false, Blend = BlendMode.Alpha, ZWrite = false, RenderQueue = 3000, Lod = 100 });
        Register(new Shader(TransparentLitName) { Blend = BlendMode.Alpha, ZWrite = false, RenderQueue = 3000, Lod = 200 });
        Register(new Shader(AdditiveName) { Lit = false, Blend = BlendMode.Additive, ZWrite = false, Cull = CullMode.Off, RenderQueue = 3000, Lod = 100 });
    }

    public Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>Lit by the scene's directional light and ambient colour; unlit shaders show their colour as is (fog still applies).</summary>
    public bool Lit { get; init; } = true;

    public BlendMode Blend { get; init; } = BlendMode.Opaque;

    public bool ZWrite { get; init; } = true;

    public CullMode Cull { get; init; } = CullMode.Back;

    /// <summary>Fog applies unless switched off (e.g. for sky and screen overlays).</summary>
    public bool Fog { get; init; } = true;

    /// <summary>The render queue of materials that do not set their own (2000 opaque, 3000 transparent).</summary>
    public int RenderQueue { get; init; } = 2000;

    /// <summary>The shader's level of detail, compared with <see cref="GlobalMaximumLod"/> and <see cref="MaximumLod"/>.</summary>
    public int Lod { get; init; } = 100;

    /// <summary>Drawn instead when this shader's level of detail is not allowed.</summary>
    public Shader? Fallback { get; init; }

    /// <summary>A texture property multiplied over the main texture (same coordinates), or null.</summary>
    public string? DetailTextureProperty { get; init; }

    /// <summary>
    /// The shader's own GLSL 330 program (vertex and fragment source), or null to use the engine's lit program.
    /// A program gets the engine's inputs under the lit program's names (vertexPosition, vertexTexCoord,
    /// vertexNormal, vertexColor; mvp, matModel, matNormal; texture0 = "_MainTex", mainST, baseColor, tintColor,
    /// opacity; lightDir, lightColor, ambientColor, viewPos, fogColor, fogParams, time) and, for every other
    /// uniform it declares (one "uniform TYPE NAME;" per line), the material property of the same name (float,
    /// vec2–4 or sampler2D), else the global one (<see cref="SetGlobalTexture"/> and friends). For <see cref="Graphics.Blit"/> a program needs only
    /// vertexPosition, vertexTexCoord, mvp and texture0.
    /// </summary>
    public ShaderProgramSource? Program { get; init; }

    /// <summary>This shader's own level-of-detail limit; int.MaxValue means none.</summary>
    public int MaximumLod { get; set; } = int.MaxValue;

    /// <summary>The level-of-detail limit of every shader; int.MaxValue means none.</summary>
    private static readonly WorldLocal<int> GlobalMaximumLodSlot = new(static () => int.MaxValue, heldByHost: true);
    public static int GlobalMaximumLod { get => GlobalMaximumLodSlot.Value; set => GlobalMaximumLodSlot.Value = value; }

    public bool IsTransparent => Blend != BlendMode.Opaque;

    /// <summary>The shader actually drawn: this one or the first fallback within the level-of-detail limits.</summary>
    public Shader Resolve()
    {
        var s = this;
        while (s.Fallback != null && s.Lod > Math.Min(GlobalMaximumLod, s.MaximumLod))
            s = s.Fallback;
        return s;
    }

    /// <summary>Adds or replaces a shader under its name.</summary>
    public static void Register(Shader shader) => Registry[shader.Name] = shader;

    /// <summary>The shader of that name, or null (logged once per name).</summary>
    public static Shader? Find(string name)
    {
        if (Registry.TryGetValue(name, out var s))
            return s;
        if (ReportedMissing.Add(name))
            Log.Warning($"Shader '{name}' is not known");
        return null;
    }

    /// <summary>The default lit shader.</summary>
    public static Shader Default => Registry[LitName];

    public static void SetGlobalTexture(string name, Texture? texture)
    {
        if (texture == null)
            GlobalTextures.Remove(name);
        else
            GlobalTextures[name] = texture;
    }

    public static Texture? GetGlobalTexture(string name) => GlobalTextures.GetValueOrDefault(name);

    public static void SetGlobalVector(string name, Vector4 value) => GlobalVectors[name] = value;

    public static Vector4 GetGlobalVector(string name) => GlobalVectors.GetValueOrDefault(name);

    public static void SetGlobalFloat(string name, float value) => GlobalVectors[name] = new Vector4(value, 0, 0, 0);

    public static float GetGlobalFloat(string name) => GlobalVectors.GetValueOrDefault(name).X;

    public static void SetGlobalColor(string name, Color value) => GlobalVectors[name] = value;

    public static Color GetGlobalColor(string name) => GlobalVectors.GetValueOrDefault(name);

    private static Shader LitFallback() => new(UnlitName + " (lit fallback)") { Lit = false, Lod = 100 };

    public override string ToString() => Name;
}

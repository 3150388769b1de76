/*
 * Compiles a vertex and fragment source pair through Raylib and finds where its inputs live, so
 * that draws set uniforms by stored location. Compile is the way in and returns null on failure,
 * so an instance holds a compiled program. The constructor sorts the inputs: those Raylib's mesh
 * drawing fills go into the shader's location table, the engine's into fields, the rest into
 * Extras. ProgramVariants keeps the instances; RaylibGraphicsDevice sets their uniforms, draws
 * with Material and unloads them when it closes.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using Velkars.Engine.Core;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Velkars.Engine.Desktop;

/// <summary>
/// A compiled GLSL program with the locations of the engine's inputs and of the extra uniforms its source
/// declares (filled from material or global properties of the same name).
/// </summary>
internal sealed partial class NativeProgram
{
    /// <summary>Uniforms the device sets itself; any other declared uniform is looked up by name.</summary>
    private static readonly HashSet<string> EngineUniforms = new(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matNormal", "matView", "matProjection", "texture0", "texture1", "texture2", "mainST", "baseColor",
        "tintColor", "opacity", "lit", "useDetail", "useFog", "useTexture", "lightDir", "lightColor", "ambientColor", "viewPos",
        "fogColor", "fogParams", "fogMode", "time", "colDiffuse", "useLightmap", "lightmapST", "outputGrade", "outputWarmth", "vertexGrade",
    };

    public readonly RlShader Shader;
    /// <summary>
    /// One material serves all draws of this program, so the device rewrites its texture maps
    /// before drawing; a map left unset would keep the previous draw's texture.
    /// </summary>
    public RlMaterial Material;
    /// <summary>
    /// A location is -1 when the program lacks the uniform, as when a variant has made it a
    /// constant; setting it then does nothing, so callers need not check.
    /// </summary>
    public readonly int MainST, BaseColor, Tint, Opacity, Lit, Detail, UseFog, UseTexture, UseLightmap, LightmapST;
    public readonly int LightDir, LightColor, Ambient, ViewPos, FogColor, FogParams, FogMode, Time, OutputGrade, OutputWarmth;
    public readonly (string Name, string Type, int Location)[] Extras;

    /// <summary>The view whose uniforms were last set on this program.</summary>
    public int ViewStamp = -1;

    private NativeProgram(RlShader shader, string vertex, string fragment)
    {
        Shader = shader;
        SetLoc(ShaderLocationIndex.VertexPosition, "vertexPosition", attribute: true);
        SetLoc(ShaderLocationIndex.VertexTexcoord01, "vertexTexCoord", attribute: true);
        SetLoc(ShaderLocationIndex.VertexNormal, "vertexNormal", attribute: true);
        SetLoc(ShaderLocationIndex.VertexColor, "vertexColor", attribute: true);
        SetLoc(ShaderLocationIndex.MatrixMvp, "mvp");
        SetLoc(ShaderLocationIndex.MatrixModel, "matModel");
        SetLoc(ShaderLocationIndex.MatrixNormal, "matNormal");
        SetLoc(ShaderLocationIndex.MapAlbedo, "texture0");
        SetLoc(ShaderLocationIndex.MapMetalness, "texture1");
        // The device puts the lightmap in Raylib's normal map slot and the detail texture in the
        // metalness slot, so these names must match its map indices.
        SetLoc(ShaderLocationIndex.MapNormal, "texture2");
        MainST = Loc("mainST");
        BaseColor = Loc("baseColor");
        Tint = Loc("tintColor");
        Opacity = Loc("opacity");
        Lit = Loc("lit");
        Detail = Loc("useDetail");
        UseFog = Loc("useFog");
        UseTexture = Loc("useTexture");
        UseLightmap = Loc("useLightmap");
        LightmapST = Loc("lightmapST");
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        Ambient = Loc("ambientColor");
        ViewPos = Loc("viewPos");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        FogMode = Loc("fogMode");
        Time = Loc("time");
        OutputGrade = Loc("outputGrade");
        OutputWarmth = Loc("outputWarmth");
        // A uniform declared in both stages is listed once, and one the compiler dropped has
        // location -1 and is left out, so it takes no texture unit. For example, "uniform float
        // glow;" in use becomes ("glow", "float", its location).
        Extras = DeclaredUniforms(vertex + "\n" + fragment)
            .Where(u => !EngineUniforms.Contains(u.Name))
            .Select(u => (u.Name, u.Type, Loc(u.Name)))
            .Where(u => u.Item3 >= 0)
            .ToArray();
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    /// <summary>Compiles a program; null (logged) when it does not compile.</summary>
    public static NativeProgram? Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        NativeUploads.ProgramMade(name);
        // Raylib can answer a failed compile with its shared default program, whose location table
        // the constructor would then overwrite.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' did not compile; it is drawn with the default program");
            return null;
        }
        return new NativeProgram(shader, vertex, fragment);
    }

    public void SetFloat(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    public void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

    public void SetVec2(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);

    public void SetSampler(int loc, int unit) => Raylib.SetShaderValue(Shader, loc, unit, ShaderUniformDataType.Sampler2D);

    public unsafe void Unload()
    {
        Raylib.UnloadShader(Shader);
        // Only the map array is freed: the textures in it belong to their own native resources.
        Raylib.MemFree(Material.Maps);
    }

    private void SetLoc(ShaderLocationIndex index, string name, bool attribute = false)
    {
        unsafe
        {
            // The table is native memory shared by copies of the shader struct, so Material.Shader
            // sees these entries too.
            Shader.Locs[(int)index] = attribute ? Raylib.GetShaderLocationAttrib(Shader, name) : Raylib.GetShaderLocation(Shader, name);
        }
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>The "uniform TYPE NAME;" declarations of GLSL source (arrays and blocks are not read).</summary>
    internal static IEnumerable<(string Type, string Name)> DeclaredUniforms(string source) =>
        UniformPattern().Matches(source).Select(m => (m.Groups[1].Value, m.Groups[2].Value)).Distinct();

    /// <summary>
    /// A precision qualifier or a comma list does not match, so such uniforms never reach Extras.
    /// </summary>
    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();
}

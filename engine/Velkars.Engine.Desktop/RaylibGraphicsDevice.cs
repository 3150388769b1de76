using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using BlendMode = Velkars.Engine.Rendering.BlendMode;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;
using Material = Velkars.Engine.Rendering.Material;
using RenderTexture = Velkars.Engine.Rendering.RenderTexture;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using Shader = Velkars.Engine.Rendering.Shader;
using Texture = Velkars.Engine.Rendering.Texture;
using Texture2D = Velkars.Engine.Rendering.Texture2D;

namespace Velkars.Engine.Desktop;

/// <summary>
/// Draws <see cref="RenderView"/>s with Raylib: uploads meshes and textures on first use, binds the window or
/// a render texture, clears the view's area and draws every item with the lit program. The engine's
/// left-handed geometry reaches OpenGL through the mirrored view matrix, so the culled face is flipped here.
/// Needs an open window; every call is on the window's thread.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private RlShader _program;
    private RlMaterial _material;
    private readonly int _locMainST, _locBaseColor, _locTint, _locOpacity, _locLit, _locDetail, _locUseFog;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogParams;
    private readonly List<NativeRenderTexture> _renderTextures = new();
    private bool _disposed;

    public RaylibGraphicsDevice()
    {
        _program = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (!Raylib.IsShaderValid(_program) || _program.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile");
        SetLoc(ShaderLocationIndex.VertexPosition, "vertexPosition", attribute: true);
        SetLoc(ShaderLocationIndex.VertexTexcoord01, "vertexTexCoord", attribute: true);
        SetLoc(ShaderLocationIndex.VertexNormal, "vertexNormal", attribute: true);
        SetLoc(ShaderLocationIndex.VertexColor, "vertexColor", attribute: true);
        SetLoc(ShaderLocationIndex.MatrixMvp, "mvp");
        SetLoc(ShaderLocationIndex.MatrixModel, "matModel");
        SetLoc(ShaderLocationIndex.MatrixNormal, "matNormal");
        SetLoc(ShaderLocationIndex.MapAlbedo, "texture0");
        SetLoc(ShaderLocationIndex.MapMetalness, "texture1");
        _locMainST = Loc("mainST");
        _locBaseColor = Loc("baseColor");
        _locTint = Loc("tintColor");
        _locOpacity = Loc("opacity");
        _locLit = Loc("lit");
        _locDetail = Loc("useDetail");
        _locUseFog = Loc("useFog");
        _locLightDir = Loc("lightDir");
        _locLightColor = Loc("lightColor");
        _locAmbient = Loc("ambientColor");
        _locViewPos = Loc("viewPos");
        _locFogColor = Loc("fogColor");
        _locFogParams = Loc("fogParams");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _program;
        RenderTexture.NativeRelease = ReleaseRenderTexture;
    }

    public int ScreenWidth => Raylib.GetRenderWidth();
    public int ScreenHeight => Raylib.GetRenderHeight();

    /// <summary>Draw calls issued since the last <see cref="ResetStatistics"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetStatistics() => DrawCalls = 0;

    public void Render(RenderView view)
    {
        NativeResources.FreePending();
        Rlgl.DrawRenderBatchActive();
        int targetW, targetH;
        if (view.Target != null)
        {
            var rt = EnsureRenderTexture(view.Target);
            Rlgl.EnableFramebuffer(rt.Target.Id);
            targetW = view.Target.Width;
            targetH = view.Target.Height;
        }
        else
        {
            targetW = ScreenWidth;
            targetH = ScreenHeight;
        }
        var vp = view.Viewport;
        if (!vp.IsEmpty)
        {
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
            Clear(view, vp);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.WorldToCamera));
            Rlgl.EnableDepthTest();
            SetViewUniforms(view);
            Effects.RaylibEffectDrawer.DrawBackground(this, view);
            DrawItems(view);
            Effects.RaylibEffectDrawer.DrawEffects(this, view);
        }
        RestoreState(targetW, targetH, view.Target != null);
    }

    private void Clear(RenderView view, PixelRect vp)
    {
        if (view.ClearFlags == CameraClearFlags.Nothing)
            return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
        Color32 c = view.Background;
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        if (view.ClearFlags == CameraClearFlags.Depth)
        {
            // glClear honours the colour mask: with colour writes off only depth is cleared.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    private void SetViewUniforms(RenderView view)
    {
        var l = view.Lighting;
        SetVec3(_locLightDir, l.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(l.LightDirection) : -Vector3.UnitY);
        SetVec3(_locLightColor, Rgb(l.LightColor));
        SetVec3(_locAmbient, Rgb(l.Ambient));
        SetVec3(_locViewPos, view.Position);
        SetVec3(_locFogColor, Rgb(l.FogColor));
        SetVec4(_locFogParams, new Vector4(l.Fog.HasValue ? (int)l.Fog.Value : 0, l.FogDensity, l.FogStart, l.FogEnd));
    }

    private void DrawItems(RenderView view)
    {
        Material? lastMaterial = null;
        Shader? lastShader = null;
        foreach (var item in view.Items)
        {
            var native = EnsureMesh(item.Mesh);
            if ((uint)item.SubMesh >= (uint)native.Parts.Length)
                continue;
            var part = native.Parts[item.SubMesh];
            if (part.VertexCount == 0)
                continue;
            if (!ReferenceEquals(item.Shader, lastShader))
            {
                ApplyShaderState(item.Shader, view.InvertCulling);
                lastShader = item.Shader;
                lastMaterial = null;
            }
            if (!ReferenceEquals(item.Material, lastMaterial))
            {
                ApplyMaterial(item.Material, item.Shader);
                lastMaterial = item.Material;
            }
            Raylib.DrawMesh(part, _material, Matrix4x4.Transpose(item.World));
            DrawCalls++;
        }
    }

    private void ApplyShaderState(Shader shader, bool invert)
    {
        switch (shader.Blend)
        {
            case BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.Alpha:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                break;
            case BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
                break;
        }
        if (shader.ZWrite)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        var cull = shader.Cull;
        if (invert && cull != CullMode.Off)
            cull = cull == CullMode.Back ? CullMode.Front : CullMode.Back;
        if (cull == CullMode.Off)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            // Our front faces run clockwise on screen, OpenGL's counter-clockwise: drop OpenGL's front to drop our back.
            Rlgl.SetCullFace(cull == CullMode.Back ? CullFront : CullBack);
        }
        SetFloat(_locLit, shader.Lit ? 1 : 0);
        SetFloat(_locUseFog, shader.Fog ? 1 : 0);
    }

    private void ApplyMaterial(Material m, Shader shader)
    {
        var main = m.MainTexture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = main != null ? NativeTextureOf(main) : DefaultTexture();
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        bool detail = false;
        if (shader.DetailTextureProperty is { } detailName)
        {
            var t = m.GetTexture(detailName) ?? Shader.GetGlobalTexture(detailName);
            if (t != null)
            {
                _material.Maps[(int)MaterialMapIndex.Metalness].Texture = NativeTextureOf(t);
                detail = true;
            }
        }
        if (!detail)
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        SetFloat(_locDetail, detail ? 1 : 0);
        SetVec4(_locMainST, m.TextureST(Material.MainTextureProperty));
        SetVec4(_locBaseColor, m.Color);
        SetVec4(_locTint, m.GetColor(Material.TintColorProperty));
        SetFloat(_locOpacity, m.GetFloat(Material.OpacityProperty));
    }

    private static void RestoreState(int targetW, int targetH, bool toTexture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (toTexture)
            Rlgl.DisableFramebuffer();
        // Back to the 2-D state Raylib's own drawing expects for the window.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Ortho2D(w, h)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        _ = targetW + targetH;
    }

    /// <summary>Raylib's screen projection: origin at the top left, y down, depth 0–1.</summary>
    private static Matrix4x4 Ortho2D(int w, int h) => new(
        2f / w, 0, 0, 0,
        0, -2f / h, 0, 0,
        0, 0, -2f, 0,
        -1, 1, -1, 1);

    // ---- meshes ---------------------------------------------------------------------------------------

    private NativeMesh EnsureMesh(Rendering.Mesh mesh)
    {
        if (mesh.Native is NativeMesh n && n.Version == mesh.Version)
            return n;
        (mesh.Native as NativeMesh)?.Free();
        var uploaded = Upload(mesh);
        mesh.Native = uploaded;
        return uploaded;
    }

    private static NativeMesh Upload(Rendering.Mesh mesh)
    {
        var parts = new RlMesh[mesh.SubMeshCount];
        bool indexed = mesh.SubMeshCount == 1 && mesh.VertexCount <= ushort.MaxValue;
        for (int s = 0; s < parts.Length; s++)
            parts[s] = indexed ? UploadIndexed(mesh) : UploadExpanded(mesh, s);
        return new NativeMesh(parts, mesh.Version);
    }

    private static RlMesh UploadIndexed(Rendering.Mesh mesh)
    {
        var tris = mesh.SubMeshSpan(0);
        int n = mesh.VertexCount;
        var m = NewMesh(n, tris.Length / 3, indexed: true);
        for (int i = 0; i < n; i++)
            WriteVertex(ref m, i, mesh, i);
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < tris.Length; i++)
            idx[i] = (ushort)tris[i];
        return Finish(m);
    }

    /// <summary>One vertex per corner: for sub-meshes and for meshes past the 16-bit index limit.</summary>
    private static RlMesh UploadExpanded(Rendering.Mesh mesh, int subMesh)
    {
        var tris = mesh.SubMeshSpan(subMesh);
        var m = NewMesh(tris.Length, tris.Length / 3, indexed: false);
        for (int i = 0; i < tris.Length; i++)
            WriteVertex(ref m, i, mesh, tris[i]);
        return Finish(m);
    }

    private static RlMesh NewMesh(int vertices, int triangles, bool indexed)
    {
        var m = new RlMesh(vertices, triangles);
        if (vertices == 0)
            return m;
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        if (indexed)
            m.AllocIndices();
        return m;
    }

    private static void WriteVertex(ref RlMesh m, int to, Rendering.Mesh mesh, int from)
    {
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        var c = mesh.ColorSpan;
        m.VerticesAs<Vector3>()[to] = v[from];
        m.NormalsAs<Vector3>()[to] = n.Length > 0 ? n[from] : Vector3.UnitY;
        m.TexCoordsAs<Vector2>()[to] = uv.Length > 0 ? uv[from] : Vector2.Zero;
        m.ColorsAs<Color32>()[to] = c.Length > 0 ? c[from] : new Color32(255, 255, 255, 255);
    }

    private static RlMesh Finish(RlMesh m)
    {
        if (m.VertexCount > 0)
            Raylib.UploadMesh(ref m, false);
        return m;
    }

    // ---- textures -------------------------------------------------------------------------------------

    private static RlTexture DefaultTexture() =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    internal RlTexture NativeTextureOf(Texture texture)
    {
        switch (texture)
        {
            case Texture2D t2:
                return EnsureTexture(t2);
            case RenderTexture rt:
                var n = EnsureRenderTexture(rt);
                ApplySampling(n.Target.Texture, rt, ref n.SamplingVersion);
                return n.Target.Texture;
            default:
                return DefaultTexture();
        }
    }

    private static RlTexture EnsureTexture(Texture2D t)
    {
        var n = t.Native as NativeTexture;
        if (n != null && n.Version == t.Version && n.Texture.Width == t.Width && n.Texture.Height == t.Height)
        {
            ApplySampling(n.Texture, t, ref n.SamplingVersion);
            return n.Texture;
        }
        fixed (Color32* pixels = t.PixelSpan)
        {
            if (n != null && n.Texture.Width == t.Width && n.Texture.Height == t.Height)
            {
                Raylib.UpdateTexture(n.Texture, pixels);
            }
            else
            {
                n?.Free();
                var image = new Image
                {
                    Data = pixels,
                    Width = t.Width,
                    Height = t.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                n = new NativeTexture { Texture = Raylib.LoadTextureFromImage(image) };
                t.Native = n;
            }
        }
        n.Version = t.Version;
        n.SamplingVersion = 0;
        ApplySampling(n.Texture, t, ref n.SamplingVersion);
        return n.Texture;
    }

    private static void ApplySampling(RlTexture native, Texture t, ref int applied)
    {
        if (applied == t.SamplingVersion)
            return;
        applied = t.SamplingVersion;
        Raylib.SetTextureFilter(native, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(native, t.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    private NativeRenderTexture EnsureRenderTexture(RenderTexture rt)
    {
        if (rt.Native is NativeRenderTexture n && !n.Freed && n.Version == rt.Version)
            return n;
        (rt.Native as NativeRenderTexture)?.Free();
        var made = new NativeRenderTexture
        {
            Target = Raylib.LoadRenderTexture(rt.Width, rt.Height),
            Version = rt.Version,
        };
        if (!Raylib.IsRenderTextureValid(made.Target))
            Log.Error($"Render texture {rt.Width}x{rt.Height} could not be made");
        rt.Native = made;
        rt.IsCreated = true;
        _renderTextures.Add(made);
        _renderTextures.RemoveAll(r => r.Freed);
        // A new buffer starts cleared, like a fresh texture.
        Rlgl.EnableFramebuffer(made.Target.Id);
        Rlgl.Viewport(0, 0, rt.Width, rt.Height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        return made;
    }

    private static void ReleaseRenderTexture(RenderTexture rt)
    {
        if (rt.Native is NativeRenderTexture n)
        {
            n.Free();
            rt.Native = null;
        }
    }

    // ---- uniforms -------------------------------------------------------------------------------------

    private void SetLoc(ShaderLocationIndex index, string name, bool attribute = false) =>
        _program.Locs[(int)index] = attribute ? Raylib.GetShaderLocationAttrib(_program, name) : Raylib.GetShaderLocation(_program, name);

    private int Loc(string name) => Raylib.GetShaderLocation(_program, name);

    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(_program, loc, v, ShaderUniformDataType.Float);

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_program, loc, v, ShaderUniformDataType.Vec3);

    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(_program, loc, v, ShaderUniformDataType.Vec4);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        RenderTexture.NativeRelease = null;
        foreach (var rt in _renderTextures)
            rt.Free();
        NativeResources.FreePending();
        Raylib.UnloadShader(_program);
        Raylib.MemFree(_material.Maps);
    }
}

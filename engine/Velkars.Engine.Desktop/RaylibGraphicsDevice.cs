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
using RlMesh = Raylib_cs.Mesh;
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
    /// <summary>Texture units for the extra samplers of shaders' own programs (Raylib's own maps use the first ones).</summary>
    private const int FirstExtraUnit = 4, LastExtraUnit = 11;
    private ProgramVariants? _litVariants;
    private NativeProgram? _lit;
    private readonly Dictionary<Shader, ProgramVariants> _programs = new();
    /// <summary>
    /// Render textures made, held weakly: one whose texture was dropped unreleased is freed by its finalizer (a
    /// strong list kept every battle's buffers alive); the device frees those still alive when it closes.
    /// </summary>
    private readonly List<WeakReference<NativeRenderTexture>> _renderTextures = new();
    private int _viewStamp;
    private RenderView? _currentView;
    private bool _disposed;
    private Effects.EffectVertexBuffer? _effectVertices;

    /// <summary>The buffer effect triangles are drawn from (made on first use).</summary>
    internal Effects.EffectVertexBuffer EffectVertices => _effectVertices ??= new Effects.EffectVertexBuffer();

    public RaylibGraphicsDevice()
    {
        RenderTexture.NativeRelease = ReleaseRenderTexture;
    }

    /// <summary>
    /// Compiles the engine's lit program now if nothing has drawn with it yet; throws when it does not compile. The
    /// host calls it after the first frame (the loading screen draws without it), and the first 3-D drawing does
    /// it otherwise.
    /// </summary>
    public void CompileLitProgram()
    {
        if (_lit != null)
            return;
        _litVariants = new ProgramVariants(Shader.LitName, LitShaderSource.Vertex, LitShaderSource.Fragment, Array.Empty<string>());
        _lit = _litVariants.Uniform ?? throw new InvalidOperationException("the lit shader did not compile");
    }

    private NativeProgram Lit
    {
        get
        {
            CompileLitProgram();
            return _lit!;
        }
    }

    private ProgramVariants LitVariants
    {
        get
        {
            CompileLitProgram();
            return _litVariants!;
        }
    }

    public int ScreenWidth => Raylib.GetRenderWidth();
    public int ScreenHeight => Raylib.GetRenderHeight();

    /// <summary>Draw calls issued since the last <see cref="ResetStatistics"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetStatistics() => DrawCalls = 0;

    public void ClearWindow() => Raylib.ClearBackground(Raylib_cs.Color.Black);

    /// <summary>The mesh as this device draws it (uploaded now if it was not): one Raylib mesh per sub-mesh.</summary>
    public RlMesh[] Uploaded(Rendering.Mesh mesh) => EnsureMesh(mesh).Parts;

    public void Render(RenderView view)
    {
        NativeResources.FreePending();
        _viewStamp++;
        _currentView = view;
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
            if (view.Covered.Count > 0)
                MarkCovered(view.Covered, vp, targetW, targetH);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.WorldToCamera));
            Rlgl.EnableDepthTest();
            // The sky goes in after the opaque meshes, behind them: only the pixels they left uncovered are filled
            // with it, before anything is blended over it.
            int opaque = OpaqueRun(view.Items);
            DrawItems(view, 0, opaque);
            Effects.RaylibEffectDrawer.DrawBackground(this, view);
            DrawItems(view, opaque, view.Items.Count);
            Effects.RaylibEffectDrawer.DrawEffects(this, view);
        }
        RestoreState(view.Target != null);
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

    /// <summary>
    /// Writes the nearest depth, and no colour, over the window rectangles the interface will cover with opaque
    /// pixels: the depth test then drops the scene's pixels there before they are shaded (a software renderer
    /// spends most of a frame shading), and the interface's copy replaces whatever is left in them.
    /// </summary>
    private static void MarkCovered(List<PixelRect> rects, PixelRect vp, int w, int h)
    {
        if (w <= 0 || h <= 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
        // Corners straight in clip space: x and y from the window's pixels, z on the near plane (depth 0).
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.ColorMask(false, false, false, false);
        float sx = 2f / w, sy = 2f / h;
        foreach (var r in rects)
        {
            float x0 = r.X * sx - 1f, x1 = (r.X + r.Width) * sx - 1f;
            float y0 = r.Y * sy - 1f, y1 = (r.Y + r.Height) * sy - 1f;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.Vertex3f(x0, y0, -1f);
            Rlgl.Vertex3f(x1, y0, -1f);
            Rlgl.Vertex3f(x1, y1, -1f);
            Rlgl.Vertex3f(x0, y1, -1f);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
    }

    private void SetViewUniforms(NativeProgram p, RenderView view)
    {
        if (p.ViewStamp == _viewStamp)
            return;
        p.ViewStamp = _viewStamp;
        var l = view.Lighting;
        p.SetVec3(p.LightDir, l.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(l.LightDirection) : -Vector3.UnitY);
        p.SetVec3(p.LightColor, Rgb(l.LightColor));
        p.SetVec3(p.Ambient, Rgb(l.Ambient));
        p.SetVec3(p.ViewPos, view.Position);
        p.SetVec3(p.FogColor, Rgb(l.FogColor));
        p.SetVec4(p.FogParams, new Vector4(FogModeOf(view), l.FogDensity, l.FogStart, l.FogEnd));
        p.SetFloat(p.FogMode, FogModeOf(view));
        p.SetFloat(p.Time, view.Time);
        if (view.Grade is { } grade)
        {
            p.SetVec4(p.OutputGrade, grade.Params);
            p.SetVec3(p.OutputWarmth, grade.WarmthParams);
        }
    }

    private static int FogModeOf(RenderView? view) => view?.Lighting.Fog is { } mode ? (int)mode : 0;

    /// <summary>
    /// How many draws from the first are opaque and write depth (the sky can go behind them afterwards); the rest,
    /// from the first blended or depth-keeping one, are drawn after the sky.
    /// </summary>
    internal static int OpaqueRun(List<DrawItem> items)
    {
        int i = 0;
        while (i < items.Count && items[i].Shader is { Blend: BlendMode.Opaque, ZWrite: true } && items[i].Material.RenderQueue <= RenderSystem.TransparentQueueStart)
            i++;
        return i;
    }

    private void DrawItems(RenderView view, int from, int to)
    {
        Material? lastMaterial = null;
        Texture? lastLightmap = null;
        Shader? lastShader = null;
        NativeProgram? program = null;
        for (int i = from; i < to; i++)
        {
            var item = view.Items[i];
            var native = EnsureMesh(item.Mesh);
            if ((uint)item.SubMesh >= (uint)native.Parts.Length)
                continue;
            var part = native.Parts[item.SubMesh];
            if (part.VertexCount == 0)
                continue;
            if (!ReferenceEquals(item.Shader, lastShader) || !ReferenceEquals(item.Material, lastMaterial) || !ReferenceEquals(item.Lightmap, lastLightmap))
            {
                // The variant follows the material's switches as well as the shader's, and the renderer's lightmap.
                var variant = ProgramFor(item.Shader, item.Material, view, item.Lightmap != null);
                if (!ReferenceEquals(item.Shader, lastShader) || !ReferenceEquals(variant, program))
                {
                    program = variant;
                    SetViewUniforms(program, view);
                    ApplyShaderState(program, item.Shader, view.InvertCulling);
                    lastShader = item.Shader;
                }
                ApplyMaterial(program, item.Material, item.Shader, null);
                ApplyLightmap(program, item.Lightmap, item.LightmapST);
                lastMaterial = item.Material;
                lastLightmap = item.Lightmap;
            }
            // The first item drawn always picked its program above (no shader came before it).
            Raylib.DrawMesh(part, program!.Material, Matrix4x4.Transpose(item.World));
            DrawCalls++;
        }
    }

    /// <summary>
    /// The program a shader draws a material with: the variant of its own program (or of the engine's lit program)
    /// for the switches the shader, the material and the view set.
    /// </summary>
    private NativeProgram ProgramFor(Shader shader, Material material, RenderView? view, bool lightmap = false) =>
        VariantFor(shader, material, view, lightmap, graded: view?.Grade != null) ?? Lit;

    /// <summary>As <see cref="ProgramFor"/>, but null when the shader's own program did not compile (logged when compiled).</summary>
    private NativeProgram? VariantFor(Shader shader, Material material, RenderView? view, bool lightmap = false, bool graded = false)
    {
        var variants = VariantsOf(shader);
        return variants.Uniform == null ? null : variants.Get(VariantKey(variants, shader, material, view, lightmap, graded));
    }

    /// <summary>
    /// The GLSL sources of the variant a material is drawn with when a view has no fog, for a tool that draws the
    /// device's meshes with its own copy of the same program.
    /// </summary>
    public (string Vertex, string Fragment) ProgramSources(Material material)
    {
        var shader = material.Shader.Resolve();
        var variants = VariantsOf(shader);
        return variants.Sources(VariantKey(variants, shader, material, null));
    }

    private ProgramVariants VariantsOf(Shader shader)
    {
        if (shader.Program is not { } source)
            return LitVariants;
        if (!_programs.TryGetValue(shader, out var variants))
        {
            variants = new ProgramVariants(shader.Name, source.Vertex, source.Fragment, source.Switches);
            _programs[shader] = variants;
        }
        return variants;
    }

    private static int VariantKey(ProgramVariants variants, Shader shader, Material material, RenderView? view, bool lightmap = false, bool graded = false) =>
        variants.Key(name => SwitchOn(name, shader, material, lightmap), FogModeOf(view), graded,
            graded && ColourPerVertex(shader, material, view, lightmap));

    /// <summary>
    /// Whether a draw's colour is all worked out per vertex (no texture, detail or lightmap; fog per vertex or
    /// none), so that a graded view can grade its vertices instead of its pixels.
    /// </summary>
    private static bool ColourPerVertex(Shader shader, Material m, RenderView? view, bool lightmap) =>
        !lightmap && m.MainTexture == null && DetailOf(shader, m) == null
        && (!shader.Fog || FogModeOf(view) == 0 || SwitchOn(Material.FogPerVertexProperty, shader, m, lightmap));

    /// <summary>Whether a program switch is on for a shader and material (the engine's from the shader, the rest by value).</summary>
    private static bool SwitchOn(string name, Shader shader, Material m, bool lightmap) => name switch
    {
        "useLightmap" => lightmap,
        "lit" => shader.Lit,
        "useFog" => shader.Fog,
        "useDetail" => DetailOf(shader, m) != null,
        "useTexture" => m.MainTexture != null,
        _ => (m.HasProperty(name) ? m.GetFloat(name) : Shader.GetGlobalFloat(name)) > 0.5f,
    };

    private static Texture? DetailOf(Shader shader, Material m) =>
        shader.DetailTextureProperty is { } name ? m.GetTexture(name) ?? Shader.GetGlobalTexture(name) : null;

    private static void ApplyShaderState(NativeProgram p, Shader shader, bool invert)
    {
        ApplyBlend(shader.Blend);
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
        p.SetFloat(p.Lit, shader.Lit ? 1 : 0);
        p.SetFloat(p.UseFog, shader.Fog ? 1 : 0);
    }

    /// <summary>Binds a renderer's lightmap (or none) to a program, with its scale and offset.</summary>
    private void ApplyLightmap(NativeProgram p, Texture? lightmap, Vector4 scaleOffset)
    {
        p.Material.Maps[(int)MaterialMapIndex.Normal].Texture = lightmap != null ? NativeTextureOf(lightmap) : default;
        p.SetFloat(p.UseLightmap, lightmap != null ? 1 : 0);
        p.SetVec4(p.LightmapST, scaleOffset);
    }

    /// <summary>Sets a material's values on a program; <paramref name="mainOverride"/> replaces "_MainTex" (blits).</summary>
    private void ApplyMaterial(NativeProgram p, Material m, Shader shader, Texture? mainOverride)
    {
        var main = mainOverride ?? m.MainTexture;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = main != null ? NativeTextureOf(main) : DefaultTexture();
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        p.SetFloat(p.UseTexture, main != null ? 1 : 0);
        bool detail = false;
        if (DetailOf(shader, m) is { } t)
        {
            p.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = NativeTextureOf(t);
            detail = true;
        }
        if (!detail)
            p.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        p.SetFloat(p.Detail, detail ? 1 : 0);
        p.SetVec4(p.MainST, m.TextureST(Material.MainTextureProperty));
        p.SetVec4(p.BaseColor, m.Color);
        p.SetVec4(p.Tint, m.GetColor(Material.TintColorProperty));
        p.SetFloat(p.Opacity, m.GetFloat(Material.OpacityProperty));
        int unit = FirstExtraUnit;
        foreach (var (name, type, loc) in p.Extras)
        {
            switch (type)
            {
                case "sampler2D":
                    if (unit > LastExtraUnit)
                        break;
                    var tex = m.GetTexture(name) ?? Shader.GetGlobalTexture(name) ?? Texture2D.BlackTexture;
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(NativeTextureOf(tex).Id);
                    Rlgl.ActiveTextureSlot(0);
                    p.SetSampler(loc, unit++);
                    break;
                case "float":
                    p.SetFloat(loc, m.HasProperty(name) ? m.GetFloat(name) : Shader.GetGlobalFloat(name));
                    break;
                case "vec2":
                    var v2 = Value(m, name);
                    p.SetVec2(loc, new Vector2(v2.X, v2.Y));
                    break;
                case "vec3":
                    var v3 = Value(m, name);
                    p.SetVec3(loc, new Vector3(v3.X, v3.Y, v3.Z));
                    break;
                case "vec4":
                    p.SetVec4(loc, Value(m, name));
                    break;
            }
        }
    }

    /// <summary>A vector or colour property of the material, else the global one.</summary>
    private static Vector4 Value(Material m, string name) =>
        m.HasProperty(name) ? m.GetVector(name) : Shader.GetGlobalVector(name);

    /// <summary>
    /// Sets up a flat pass over <paramref name="area"/>: its viewport and 2-D projection, no depth test, the material's
    /// blend (a plain copy replaces what is there; a material that blends, such as a mirror laid over the picture,
    /// blends) and the material's program with <paramref name="source"/> bound. A pass whose program did not compile
    /// is a plain copy (the default program, null here), not a mesh program drawn over the window.
    /// </summary>
    private NativeProgram? BeginFlatPass(Texture source, Material? material, PixelRect area)
    {
        Rlgl.Viewport(area.X, area.Y, area.Width, area.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Ortho2D(area.Width, area.Height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        ApplyBlend(material?.Shader.Blend ?? BlendMode.Opaque);
        NativeProgram? program = material != null && material.Shader.Program != null ? VariantFor(material.Shader, material, _currentView) : null;
        if (program != null)
        {
            _viewStamp++;
            if (_currentView != null)
                SetViewUniforms(program, _currentView);
            ApplyMaterial(program, material!, material!.Shader, source);
            Raylib.BeginShaderMode(program.Shader);
        }
        return program;
    }

    private readonly List<PixelRect> _windowCovered = new(), _uncovered = new();

    public void SetWindowCovered(IReadOnlyList<PixelRect> rects)
    {
        _windowCovered.Clear();
        _windowCovered.AddRange(rects);
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, PixelRect? windowArea)
    {
        NativeResources.FreePending();
        Rlgl.DrawRenderBatchActive();
        var src = NativeTextureOf(source);
        int w, h;
        PixelRect area;
        if (destination != null)
        {
            Rlgl.EnableFramebuffer(EnsureRenderTexture(destination).Target.Id);
            area = new PixelRect(0, 0, destination.Width, destination.Height);
            (w, h) = (destination.Width, destination.Height);
        }
        else
        {
            (w, h) = (ScreenWidth, ScreenHeight);
            area = windowArea is { IsEmpty: false } a ? a : new PixelRect(0, 0, w, h);
        }
        NativeProgram? program = BeginFlatPass(source, material, area);
        if (destination == null && _windowCovered.Count > 0 && source.Width == area.Width && source.Height == area.Height)
        {
            // Only what the interface leaves showing, pixel for pixel.
            _uncovered.Clear();
            PixelRects.Uncovered(area, _windowCovered, _uncovered);
            foreach (var r in _uncovered)
            {
                int x = r.X - area.X, y = r.Y - area.Y;
                Raylib.DrawTexturePro(src, new Rectangle(x, y, r.Width, -r.Height),
                    new Rectangle(x, area.Height - y - r.Height, r.Width, r.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
        }
        else
        {
            // Our textures keep their bottom row first, as OpenGL does; the 2-D quad puts the first row at the top.
            Raylib.DrawTexturePro(src, new Rectangle(0, 0, source.Width, -source.Height),
                new Rectangle(0, 0, area.Width, area.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        if (program != null)
            Raylib.EndShaderMode();
        RestoreState(destination != null);
    }

    // OpenGL's names for the framebuffer copy.
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlLinear = 0x2601;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private bool _blitLooked;

    /// <summary>The GL entry point of the framebuffer copy as Raylib's loader found it (null before a window, or when missing).</summary>
    private delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer
    {
        get
        {
            if (!_blitLooked)
            {
                _blitLooked = true;
                if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                    && NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out var slot) && slot != 0)
                    _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)*(nint*)slot;
                if (_blitFramebuffer == null)
                    Log.Warning("The GL framebuffer copy was not found: the window cannot be copied into a texture");
            }
            return _blitFramebuffer;
        }
    }

    public bool CopiesWindow => BlitFramebuffer != null;

    public bool CopyWindow(PixelRect area, RenderTexture destination)
    {
        var blit = BlitFramebuffer;
        if (blit == null || area.IsEmpty)
            return false;
        NativeResources.FreePending();
        Rlgl.DrawRenderBatchActive();
        var target = EnsureRenderTexture(destination);
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Target.Id);
        blit(area.X, area.Y, area.X + area.Width, area.Y + area.Height, 0, 0, destination.Width, destination.Height, GlColorBufferBit, GlLinear);
        RestoreState(toTexture: true);
        return true;
    }

    private static void RestoreState(bool toTexture)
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
        {
            Raylib.UploadMesh(ref m, false);
            NativeUploads.Meshes++;
        }
        return m;
    }

    // ---- textures -------------------------------------------------------------------------------------

    internal static RlTexture DefaultTexture() =>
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
        NativeUploads.Textures++;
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
        NativeUploads.RenderTextures++;
        var made = new NativeRenderTexture
        {
            Target = Raylib.LoadRenderTexture(rt.Width, rt.Height),
            Version = rt.Version,
        };
        if (!Raylib.IsRenderTextureValid(made.Target))
            Log.Error($"Render texture {rt.Width}x{rt.Height} could not be made");
        rt.Native = made;
        rt.IsCreated = true;
        _renderTextures.RemoveAll(r => !r.TryGetTarget(out var t) || t.Freed);
        _renderTextures.Add(new WeakReference<NativeRenderTexture>(made));
        // A new buffer starts cleared, like a fresh texture.
        Rlgl.EnableFramebuffer(made.Target.Id);
        Rlgl.Viewport(0, 0, rt.Width, rt.Height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        return made;
    }

    public Rendering.Texture2D? ReadPixels(RenderTexture source)
    {
        if (source.Native is not NativeRenderTexture n || n.Freed || n.Version != source.Version)
            return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(n.Target.Texture);
        try
        {
            if (image.Data == null)
                return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var pixels = new Color32[w * h];
            // The buffer's rows come bottom first, as a picture keeps them.
            new ReadOnlySpan<Color32>(image.Data, w * h).CopyTo(pixels);
            var picture = new Rendering.Texture2D(w, h) { Name = source.Name };
            picture.SetPixels32(pixels);
            return picture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public bool ReadPixels(RenderTexture source, Span<Color32> into)
    {
        if (source.Native is not NativeRenderTexture n || n.Freed || n.Version != source.Version || into.Length < source.Width * source.Height)
            return false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(n.Target.Texture);
        try
        {
            if (image.Data == null || image.Width != source.Width || image.Height != source.Height)
                return false;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(into);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void BlitRegions(Texture source, Material? material, PixelRect windowArea, ReadOnlySpan<Rect> regions)
    {
        if (regions.IsEmpty || windowArea.IsEmpty)
            return;
        NativeResources.FreePending();
        Rlgl.DrawRenderBatchActive();
        var src = NativeTextureOf(source);
        var area = windowArea;
        NativeProgram? program = BeginFlatPass(source, material, area);
        float tw = source.Width, th = source.Height, aw = area.Width, ah = area.Height;
        foreach (var r in regions)
        {
            // The texture's rows run bottom first and the 2-D quad's top down: the source rectangle is flipped.
            var from = new Rectangle(r.X * tw, r.Y * th, r.Width * tw, -r.Height * th);
            var to = new Rectangle(r.X * aw, (1f - r.YMax) * ah, r.Width * aw, r.Height * ah);
            Raylib.DrawTexturePro(src, from, to, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        if (program != null)
            Raylib.EndShaderMode();
        RestoreState(false);
    }

    private static void ReleaseRenderTexture(RenderTexture rt)
    {
        if (rt.Native is NativeRenderTexture n)
        {
            n.Free();
            rt.Native = null;
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        RenderTexture.NativeRelease = null;
        _effectVertices?.Dispose();
        foreach (var rt in _renderTextures)
            if (rt.TryGetTarget(out var t))
                t.Free();
        NativeResources.FreePending();
        foreach (var variants in _litVariants == null ? _programs.Values : _programs.Values.Append(_litVariants))
            foreach (var p in variants.All())
                p.Unload();
    }

    /// <summary>Sets the colour blending a program's blend mode asks for (opaque draws replace what is there).</summary>
    internal static void ApplyBlend(BlendMode blend)
    {
        if (blend == BlendMode.Opaque)
        {
            Rlgl.DisableColorBlend();
            return;
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }
}

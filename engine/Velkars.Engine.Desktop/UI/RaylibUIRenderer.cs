using System.Numerics;
using Raylib_cs;
using Velkars.Engine.UI;
using Font = Velkars.Engine.UI.Font;
using PixelRect = Velkars.Engine.Rendering.PixelRect;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.Engine.Desktop.UI;

/// <summary>
/// Draws the frame's <see cref="UIDrawList"/> over the window with Raylib's batched immediate mode: triangles
/// with their texture (uploaded by the graphics device), glyph quads from the font atlases, each command inside
/// its scissor rectangle, alpha-blended, without depth. The list is in screen pixels from the lower left; the
/// window's 2-D space has its origin at the top left, so y is mirrored here. Installs its fonts as the layout
/// measures while it lives.
/// </summary>
public sealed unsafe class RaylibUIRenderer : IUIRenderer, IDisposable
{
    private readonly RaylibGraphicsDevice _device;
    private readonly IFontBackend _previousFonts;
    private bool _disposed;

    public RaylibUIRenderer(RaylibGraphicsDevice device)
    {
        _device = device;
        Fonts = new RaylibFonts();
        _previousFonts = Font.Backend;
        Font.Backend = Fonts;
    }

    public RaylibFonts Fonts { get; }

    /// <summary>Commands drawn in the last frame.</summary>
    public int CommandsDrawn { get; private set; }

    /// <summary>
    /// Whether layers whose drawing did not change since the last frame are drawn from a kept picture (on unless a
    /// benchmark compares): each root canvas's run is drawn into a texture of its own once it stays the same for a
    /// frame, then only the screen cells it covers are copied from there until it changes again.
    /// </summary>
    public bool CacheLayers { get; set; } = true;

    /// <summary>Layers drawn from their kept pictures in the last frame.</summary>
    public int LayersFromCache { get; private set; }

    /// <summary>Layers drawn into their kept pictures in the last frame.</summary>
    public int LayersRedrawn { get; private set; }

    /// <summary>Layers drawn straight onto the window in the last frame (changed, or never kept).</summary>
    public int LayersDrawnDirectly { get; private set; }

    private readonly Dictionary<UIDrawList, (UIDrawCache Cache, List<LayerPicture> Pictures)> _caches = new();

    /// <summary>
    /// A layer's kept picture: the texture (at least the layer's bounds), the drawing it holds, and the screen
    /// rectangles to copy back (pixels from the lower left), found by reading the picture once when it is drawn:
    /// runs of cells it covers entirely (copied without blending) and runs it covers in part (blended); cells it
    /// leaves clear are not copied at all.
    /// </summary>
    private sealed class LayerPicture
    {
        public RenderTexture2D Target;
        public int Version = -1;
        public int X, Y, Width, Height;
        public readonly List<(int X0, int Y0, int X1, int Y1)> Opaque = new();
        public readonly List<(int X0, int Y0, int X1, int Y1)> Blended = new();
    }

    // The list whose layers were already compared this frame (by CollectCovered), so Draw does not compare again.
    private UIDrawList? _compared;

    /// <summary>
    /// The opaque cells of the layers that will be copied from their kept pictures this frame: unchanged since the
    /// last frame, their picture already holding this drawing, and no blur before them in the list (a blur reads what
    /// is under the later layers too). A layer that changes or moves is drawn afresh and reports nothing, so the 3-D
    /// pass fills everything under it that frame.
    /// </summary>
    public void CollectCovered(UIDrawList list, List<PixelRect> rects)
    {
        _compared = null;
        if (!CacheLayers || list.Commands.Count == 0 || !_caches.TryGetValue(list, out var kept))
            return;
        UIDrawCache cache = kept.Cache;
        cache.Update(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _compared = list;
        var pictures = kept.Pictures;
        for (int i = 0; i < cache.Layers.Count && i < pictures.Count; i++)
        {
            UIDrawLayer layer = cache.Layers[i];
            if (list.Commands[layer.First].Kind == UIDrawKind.Blur)
                break;
            if (!layer.Cacheable || layer.Changed || pictures[i].Version != layer.CoverageVersion)
                continue;
            foreach (var (x0, y0, x1, y1) in pictures[i].Opaque)
                if (x1 > x0 && y1 > y0)
                    rects.Add(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        }
    }

    public void Draw(UIDrawList list)
    {
        bool compared = ReferenceEquals(_compared, list);
        _compared = null;
        CommandsDrawn = 0;
        LayersFromCache = 0;
        LayersRedrawn = 0;
        LayersDrawnDirectly = 0;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!_caches.TryGetValue(list, out var kept))
            _caches[list] = kept = (new UIDrawCache(), new List<LayerPicture>());
        if (list.Commands.Count == 0 || !CacheLayers)
        {
            kept.Cache.Clear();
            FreePictures(kept.Pictures, 0);
        }
        if (list.Commands.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        WindowState(w, h);
        try
        {
            if (!CacheLayers)
            {
                DrawRange(list, 0, list.Commands.Count, w, h, 0, 0);
                return;
            }
            UIDrawCache cache = kept.Cache;
            if (!compared)
                cache.Update(list, w, h);
            var pictures = kept.Pictures;
            FreePictures(pictures, cache.Layers.Count);
            while (pictures.Count < cache.Layers.Count)
                pictures.Add(new LayerPicture());
            for (int i = 0; i < cache.Layers.Count; i++)
            {
                UIDrawLayer layer = cache.Layers[i];
                LayerPicture picture = pictures[i];
                if (!layer.Cacheable || layer.Changed)
                {
                    picture.Version = -1;
                    LayersDrawnDirectly++;
                    DrawRange(list, layer.First, layer.First + layer.Count, w, h, 0, 0);
                    continue;
                }
                var bounds = cache.BoundsOf(i);
                if (bounds.Width <= 0 || bounds.Height <= 0)
                    continue;
                if (picture.Version != layer.CoverageVersion)
                {
                    DrawIntoPicture(list, layer, picture, bounds, w, h);
                    ClassifyCells(cache, i, picture);
                    LayersRedrawn++;
                }
                else
                {
                    LayersFromCache++;
                }
                CopyPicture(picture, h);
                WindowState(w, h);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.DisableScissorTest();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The UI's drawing state over the whole window.</summary>
    private static void WindowState(int w, int h)
    {
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>Draws commands [first, end) as they come; scissor rectangles are moved by (−offsetX, −offsetY).</summary>
    private void DrawRange(UIDrawList list, int first, int end, int w, int h, int offsetX, int offsetY)
    {
        Rect? scissor = null;
        Rlgl.DisableScissorTest();
        for (int n = first; n < end; n++)
        {
            UIDrawCommand cmd = list.Commands[n];
            if (cmd.Clip != scissor)
            {
                Rlgl.DrawRenderBatchActive();
                scissor = cmd.Clip;
                if (scissor is { } c)
                {
                    Rlgl.EnableScissorTest();
                    int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
                    int x1 = (int)MathF.Ceiling(c.XMax), y1 = (int)MathF.Ceiling(c.YMax);
                    Rlgl.Scissor(x0 - offsetX, y0 - offsetY, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
            }
            if (cmd.Kind == UIDrawKind.Triangles)
                DrawTriangles(list, cmd, h);
            else if (cmd.Kind == UIDrawKind.Blur)
            {
                DrawBlur(list, cmd, w, h);
                scissor = cmd.Clip;
            }
            else
                DrawGlyphs(list, cmd, h);
            CommandsDrawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>
    /// Draws a layer into its picture over transparent black, colour weighted by alpha as on the window and alpha
    /// gathered as coverage, so the picture is the layer premultiplied: copied back with (1, 1 − alpha) it gives
    /// the window what drawing the layer there would have.
    /// </summary>
    private void DrawIntoPicture(UIDrawList list, UIDrawLayer layer, LayerPicture picture, (int X, int Y, int Width, int Height) b, int w, int h)
    {
        if (picture.Target.Id == 0 || picture.Target.Texture.Width < b.Width || picture.Target.Texture.Height < b.Height)
        {
            if (picture.Target.Id != 0)
                Raylib.UnloadRenderTexture(picture.Target);
            picture.Target = Raylib.LoadRenderTexture(b.Width, b.Height);
            Raylib.SetTextureFilter(picture.Target.Texture, TextureFilter.Point);
        }
        (picture.X, picture.Y, picture.Width, picture.Height) = b;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(picture.Target.Id);
        int tw = picture.Target.Texture.Width, th = picture.Target.Texture.Height;
        Rlgl.Viewport(0, 0, tw, th);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // The window's pixel (x, y from the lower left) lands on the picture's (x − X, y − Y).
        float top = h - b.Y - th;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(b.X, b.X + tw, h - b.Y, top, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        DrawRange(list, layer.First, layer.First + layer.Count, w, h, b.X, b.Y);
        Rlgl.DisableFramebuffer();
        picture.Version = layer.CoverageVersion;
        WindowState(w, h);
    }

    /// <summary>Sorts the cells a layer may cover by what its picture holds there: all opaque, partly covered, or clear.</summary>
    private static void ClassifyCells(UIDrawCache cache, int layer, LayerPicture picture)
    {
        picture.Opaque.Clear();
        picture.Blended.Clear();
        Raylib_cs.Image image = Raylib.LoadImageFromTexture(picture.Target.Texture);
        try
        {
            byte* pixels = (byte*)image.Data;
            int tw = image.Width, th = image.Height;
            bool known = pixels != null && image.Format == PixelFormat.UncompressedR8G8B8A8;
            int xMax = picture.X + picture.Width, yMax = picture.Y + picture.Height;
            const int Cell = UIDrawCache.CellSize;
            foreach (var (row, cx, count) in cache.CoverageOf(layer))
            {
                int y0 = row * Cell, y1 = Math.Min(yMax, (row + 1) * Cell);
                // Runs of cells of one kind along the row.
                int kind = -1, runStart = 0;
                for (int c = cx; c <= cx + count; c++)
                {
                    int cellKind = 1;   // partly covered, unless the picture says otherwise
                    if (c == cx + count)
                        cellKind = -1;
                    else if (known)
                        cellKind = CellKind(pixels, tw, th, c * Cell - picture.X, Math.Min(xMax, (c + 1) * Cell) - picture.X,
                            y0 - picture.Y, y1 - picture.Y);
                    if (cellKind == kind)
                        continue;
                    if (kind >= 0)
                    {
                        var rect = (runStart * Cell, y0, Math.Min(xMax, c * Cell), y1);
                        (kind == 2 ? picture.Opaque : picture.Blended).Add(rect);
                    }
                    kind = cellKind == 0 ? -1 : cellKind;
                    runStart = c;
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>0 when a cell of the picture is clear, 2 when every pixel is opaque, else 1. Rows are bottom first.</summary>
    private static int CellKind(byte* pixels, int width, int height, int x0, int x1, int y0, int y1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(width, x1);
        y1 = Math.Min(height, y1);
        bool any = false, all = true;
        for (int y = y0; y < y1; y++)
        {
            byte* p = pixels + ((long)y * width + x0) * 4 + 3;
            for (int x = x0; x < x1; x++, p += 4)
            {
                any |= *p != 0;
                all &= *p == 255;
            }
        }
        return !any ? 0 : all ? 2 : 1;
    }

    /// <summary>Copies the cells a layer covers from its picture onto the window: opaque runs as they are, the rest blended.</summary>
    private static void CopyPicture(LayerPicture picture, int h)
    {
        if (picture.Opaque.Count > 0)
        {
            // Opaque cells replace what is under them: drawn without blending, the window's pixels are never read.
            // (A framebuffer blit would make a threaded software renderer finish the frame so far first.)
            Rlgl.DisableColorBlend();
            CopyRects(picture, picture.Opaque, h);
            Rlgl.EnableColorBlend();
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        CopyRects(picture, picture.Blended, h);
    }

    private static void CopyRects(LayerPicture picture, List<(int X0, int Y0, int X1, int Y1)> rects, int h)
    {
        uint texture = picture.Target.Texture.Id;
        float tw = picture.Target.Texture.Width, th = picture.Target.Texture.Height;
        foreach (var (x0, y0, x1, y1) in rects)
        {
            if (x1 <= x0 || y1 <= y0)
                continue;
            float u0 = (x0 - picture.X) / tw, u1 = (x1 - picture.X) / tw;
            float v0 = (y0 - picture.Y) / th, v1 = (y1 - picture.Y) / th;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x0, h - y0);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x0, h - y1);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x1, h - y1);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x1, h - y0);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void FreePictures(List<LayerPicture> pictures, int keep)
    {
        for (int i = pictures.Count - 1; i >= keep; i--)
        {
            if (pictures[i].Target.Id != 0)
                Raylib.UnloadRenderTexture(pictures[i].Target);
            pictures.RemoveAt(i);
        }
    }

    private void DrawTriangles(UIDrawList list, UIDrawCommand cmd, int height)
    {
        uint texture = cmd.Texture != null ? _device.NativeTextureOf(cmd.Texture).Id : Rlgl.GetTextureIdDefault();
        for (int i = cmd.First; i < cmd.First + cmd.Count; i += 3)
        {
            // Everything goes through quads (a triangle repeats its last corner): the batch keeps a texture per
            // draw only while the primitive kind stays the same.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int k = 0; k < 4; k++)
            {
                var v = list.Vertices[list.Indices[i + Math.Min(k, 2)]];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                // Managed textures and render targets both keep their bottom row first: v maps straight to t.
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
            Rlgl.End();
        }
    }

    // ---- blur of what is drawn so far ------------------------------------------------------------------------

    private const string BlurFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 blurStep;
out vec4 finalColor;
void main()
{
    // Seven binomial taps along blurStep (1 6 15 20 15 6 1 / 64).
    vec3 c = texture(texture0, fragTexCoord).rgb * 0.3125;
    c += (texture(texture0, fragTexCoord + blurStep).rgb + texture(texture0, fragTexCoord - blurStep).rgb) * 0.234375;
    c += (texture(texture0, fragTexCoord + 2.0 * blurStep).rgb + texture(texture0, fragTexCoord - 2.0 * blurStep).rgb) * 0.09375;
    c += (texture(texture0, fragTexCoord + 3.0 * blurStep).rgb + texture(texture0, fragTexCoord - 3.0 * blurStep).rgb) * 0.015625;
    finalColor = vec4(c, 1.0);
}";

    private Raylib_cs.Shader _blurShader;
    private int _blurStepLocation = -1;
    private bool _blurFailed;
    private RenderTexture2D _blurA, _blurB;
    private int _blurWidth, _blurHeight;

    /// <summary>The half-size work textures and the blur program, made on first use and when the window's size changes.</summary>
    private bool EnsureBlur(int w, int h)
    {
        if (_blurFailed)
            return false;
        if (_blurShader.Id == 0)
        {
            _blurShader = Raylib.LoadShaderFromMemory(null, BlurFragment);
            if (!Raylib.IsShaderValid(_blurShader))
            {
                _blurFailed = true;
                Velkars.Engine.Core.Log.Error("The UI blur program did not compile; blurred backgrounds draw sharp");
                return false;
            }
            _blurStepLocation = Raylib.GetShaderLocation(_blurShader, "blurStep");
        }
        int bw = Math.Max(1, w / 2), bh = Math.Max(1, h / 2);
        if (bw != _blurWidth || bh != _blurHeight || _blurA.Id == 0)
        {
            FreeBlurTargets();
            _blurA = Raylib.LoadRenderTexture(bw, bh);
            _blurB = Raylib.LoadRenderTexture(bw, bh);
            Raylib.SetTextureFilter(_blurA.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_blurB.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_blurA.Texture, TextureWrap.Clamp);
            Raylib.SetTextureWrap(_blurB.Texture, TextureWrap.Clamp);
            (_blurWidth, _blurHeight) = (bw, bh);
        }
        return true;
    }

    private void FreeBlurTargets()
    {
        if (_blurA.Id != 0)
            Raylib.UnloadRenderTexture(_blurA);
        if (_blurB.Id != 0)
            Raylib.UnloadRenderTexture(_blurB);
        _blurA = default;
        _blurB = default;
    }

    /// <summary>
    /// Copies the window's picture so far into a half-size texture, blurs it with separable passes (each
    /// iteration wider than the last) and draws it back under the command's triangles, weighted by their alpha.
    /// </summary>
    private void DrawBlur(UIDrawList list, UIDrawCommand cmd, int w, int h)
    {
        if (cmd.BlurRadius <= 0 || cmd.BlurIterations <= 0 || !EnsureBlur(w, h))
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _blurA.Id);
        NativeBlit(0, 0, w, h, 0, 0, _blurWidth, _blurHeight, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        Rlgl.DisableColorBlend();
        // One tap step in work-texture pixels: the radius is in window pixels and the work textures are half size.
        float step = cmd.BlurRadius / 2f / 3f;
        for (int i = 0; i < cmd.BlurIterations; i++)
        {
            float spread = step * (1 + 0.5f * i);
            BlurPass(_blurA, _blurB, new Vector2(spread / _blurWidth, 0));
            BlurPass(_blurB, _blurA, new Vector2(0, spread / _blurHeight));
        }
        // Back to the UI's own drawing state.
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        if (cmd.Clip is { } c)
        {
            Rlgl.EnableScissorTest();
            int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
            Rlgl.Scissor(x0, y0, Math.Max(0, (int)MathF.Ceiling(c.XMax) - x0), Math.Max(0, (int)MathF.Ceiling(c.YMax) - y0));
        }
        for (int i = cmd.First; i < cmd.First + cmd.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(_blurA.Texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int k = 0; k < 4; k++)
            {
                var v = list.Vertices[list.Indices[i + Math.Min(k, 2)]];
                Rlgl.Color4ub(255, 255, 255, v.Color.A);
                // The copy keeps the window's bottom row first, as the draw list's y does.
                Rlgl.TexCoord2f(v.Position.X / w, v.Position.Y / h);
                Rlgl.Vertex2f(v.Position.X, h - v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
    }

    // The managed binding declares this call without its arguments; the native one copies a rectangle between the
    // bound read and draw framebuffers.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void NativeBlit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void BlurPass(RenderTexture2D source, RenderTexture2D destination, Vector2 blurStep)
    {
        Raylib.BeginTextureMode(destination);
        Raylib.BeginShaderMode(_blurShader);
        Raylib.SetShaderValue(_blurShader, _blurStepLocation, blurStep, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, _blurWidth, -_blurHeight),
            new Rectangle(0, 0, _blurWidth, _blurHeight), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void DrawGlyphs(UIDrawList list, UIDrawCommand cmd, int height)
    {
        for (int i = cmd.First; i < cmd.First + cmd.Count; i++)
        {
            UIGlyph g = list.Glyphs[i];
            float pixels = g.Size * g.AxisX.Length();
            if (pixels < 0.5f)
                continue;
            var face = Fonts.FaceFor(g.Font, g.Style, g.Codepoint);
            float shift = Fonts.BaselineShift(face, g.Font, g.Style) * g.Size;
            var atlas = face.AtlasForDrawing(g.Codepoint, pixels);
            var font = atlas.Font;
            int index = atlas.IndexOf(g.Codepoint);
            Rectangle rec = font.Recs[index];
            GlyphInfo info = font.Glyphs[index];
            float pad = font.GlyphPadding;
            float k = g.Size / font.BaseSize;
            // The glyph's quad in its em box (x right, y down, in size units), then on the screen.
            float x0 = (info.OffsetX - pad) * k, y0 = (info.OffsetY - pad) * k + shift;
            float x1 = x0 + (rec.Width + 2 * pad) * k, y1 = y0 + (rec.Height + 2 * pad) * k;
            float tw = font.Texture.Width, th = font.Texture.Height;
            float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
            float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
            // A face without a bold of its own draws bold text twice, the second copy a pixel or so to the right.
            int copies = Fonts.Emboldens(face, g.Style) ? 2 : 1;
            float step = copies > 1 ? SyntheticBoldPixels(pixels) / g.AxisX.Length() : 0f;
            for (int c = 0; c < copies; c++)
            {
                float dx = c * step;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.Color4ub(g.Color.R, g.Color.G, g.Color.B, g.Color.A);
                Corner(g, x0 + dx, y0, u0, v0, height);
                Corner(g, x0 + dx, y1, u0, v1, height);
                Corner(g, x1 + dx, y1, u1, v1, height);
                Corner(g, x1 + dx, y0, u1, v0, height);
                Rlgl.End();
            }
        }
    }

    /// <summary>How far apart, in pixels, the two copies of an emboldened glyph drawn <paramref name="pixels"/> high stand.</summary>
    internal static float SyntheticBoldPixels(float pixels) => Math.Clamp(pixels / 24f, 1f, 3f);

    private static void Corner(in UIGlyph g, float x, float y, float u, float v, int height)
    {
        Vector2 p = g.Origin + g.AxisX * x + g.AxisY * y;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        FreeBlurTargets();
        foreach (var (_, pictures) in _caches.Values)
            FreePictures(pictures, 0);
        _caches.Clear();
        if (_blurShader.Id != 0)
            Raylib.UnloadShader(_blurShader);
        if (ReferenceEquals(Font.Backend, Fonts))
            Font.Backend = _previousFonts;
        Fonts.Dispose();
    }
}

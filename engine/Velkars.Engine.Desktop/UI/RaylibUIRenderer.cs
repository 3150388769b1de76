using System.Numerics;
using Raylib_cs;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Font = Velkars.Engine.UI.Font;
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

    public void Draw(UIDrawList list)
    {
        CommandsDrawn = 0;
        if (list.Commands.Count == 0)
            return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rect? scissor = null;
        try
        {
            foreach (var cmd in list.Commands)
            {
                if (cmd.Clip != scissor)
                {
                    Rlgl.DrawRenderBatchActive();
                    scissor = cmd.Clip;
                    if (scissor is { } c)
                    {
                        Rlgl.EnableScissorTest();
                        int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
                        int x1 = (int)MathF.Ceiling(c.XMax), y1 = (int)MathF.Ceiling(c.YMax);
                        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    }
                    else
                    {
                        Rlgl.DisableScissorTest();
                    }
                }
                if (cmd.Kind == UIDrawKind.Triangles)
                    DrawTriangles(list, cmd, h);
                else if (cmd.Kind == UIDrawKind.Blur)
                    DrawBlur(list, cmd, w, h);
                else
                    DrawGlyphs(list, cmd, h);
                CommandsDrawn++;
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.DisableScissorTest();
            Rlgl.EnableBackfaceCulling();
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
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(g.Color.R, g.Color.G, g.Color.B, g.Color.A);
            Corner(g, x0, y0, u0, v0, height);
            Corner(g, x0, y1, u0, v1, height);
            Corner(g, x1, y1, u1, v1, height);
            Corner(g, x1, y0, u1, v0, height);
            Rlgl.End();
        }
    }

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
        if (_blurShader.Id != 0)
            Raylib.UnloadShader(_blurShader);
        if (ReferenceEquals(Font.Backend, Fonts))
            Font.Backend = _previousFonts;
        Fonts.Dispose();
    }
}

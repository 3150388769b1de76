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

    private void DrawGlyphs(UIDrawList list, UIDrawCommand cmd, int height)
    {
        for (int i = cmd.First; i < cmd.First + cmd.Count; i++)
        {
            UIGlyph g = list.Glyphs[i];
            float pixels = g.Size * g.AxisX.Length();
            if (pixels < 0.5f)
                continue;
            var face = Fonts.FaceOf(g.Font, g.Style);
            var atlas = face.AtlasForDrawing(g.Codepoint, pixels);
            var font = atlas.Font;
            int index = atlas.IndexOf(g.Codepoint);
            Rectangle rec = font.Recs[index];
            GlyphInfo info = font.Glyphs[index];
            float pad = font.GlyphPadding;
            float k = g.Size / font.BaseSize;
            // The glyph's quad in its em box (x right, y down, in size units), then on the screen.
            float x0 = (info.OffsetX - pad) * k, y0 = (info.OffsetY - pad) * k;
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
        if (ReferenceEquals(Font.Backend, Fonts))
            Font.Backend = _previousFonts;
        Fonts.Dispose();
    }
}

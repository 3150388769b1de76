/*
 * Checks the meshes that images build for their fill, slice and aspect settings, and the sprites,
 * atlases and raw images behind them. The mesh tests put a graphic on one shared reference canvas,
 * set its properties and have the Mesh helper call PopulateMesh directly, so no frame has to run.
 * Results are judged by extreme or distinct coordinates, index counts or covered area, not by the
 * order of the vertices. The rectangles are centred, so a width of 100 runs from −50 to 50.
 */
using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.UI;

public class ImageTests : UITestBase
{
    private readonly Canvas _canvas;

    public ImageTests() => _canvas = ReferenceCanvas();

    private Image Image(Vector2 size, Sprite? sprite = null)
    {
        var img = Add<Image>(_canvas.Transform, "img", Vector2.Zero, size);
        img.Sprite = sprite;
        return img;
    }

    private static UIMesh Mesh(Graphic g)
    {
        // A fresh mesh for each call keeps the counts of an earlier build out of the next one.
        var m = new UIMesh();
        g.PopulateMesh(m);
        return m;
    }

    /// <summary>The area covered by the mesh's triangles and its centroid.</summary>
    private static (float Area, Vector2 Centroid) Coverage(UIMesh m)
    {
        float area = 0;
        Vector2 c = Vector2.Zero;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector2 a = m.Vertices[m.Indices[i]].Position, b = m.Vertices[m.Indices[i + 1]].Position, d = m.Vertices[m.Indices[i + 2]].Position;
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // the winding irrelevant, and triangles that overlap would count twice and push the
            // total above the expected share.
            float t = MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) / 2;
            area += t;
            // Each triangle's own centroid is weighted by its area, so the result does not depend
            // on how the shape is split up.
            c += t * (a + b + d) / 3;
        }
        // An empty mesh has no centroid; returning zero avoids dividing by an area of 0.
        return (area, area > 0 ? c / area : Vector2.Zero);
    }

    /// <summary>
    /// Within this class the plain name Sprite in an expression means this helper, hence the full
    /// name of the type.
    /// </summary>
    private static Sprite Sprite(int w, int h, float ppu = 100, Vector4 border = default) =>
        Velkars.Engine.UI.Sprite.Create(new Texture2D(w, h, new Color32(255, 255, 255, 255)), ppu, border);

    [Theory]
    [InlineData(FillOrigin.Left, -50f, -25f)]
    [InlineData(FillOrigin.Right, 25f, 50f)]
    public void A_horizontal_fill_shows_its_amount_from_the_origin_side(int origin, float x0, float x1)
    {
        // A quarter of 100 is 25, so a fill from the left ends at −25 and one from the right
        // starts at 25.
        var img = Image(new Vector2(100, 50));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        var m = Mesh(img);
        Near(x0, m.Vertices.Min(v => v.Position.X));
        Near(x1, m.Vertices.Max(v => v.Position.X));
        Near(origin == FillOrigin.Left ? 0 : 0.75f, m.Vertices.Min(v => v.Uv.X));   // the texture is cut, not squeezed
    }

    [Theory]
    // method, origin, clockwise, amount, covered share, side of the centroid (x, y) seen from the rectangle's centre
    [InlineData(FillMethod.Radial360, FillOrigin.Start360Bottom, true, 0.25f, 0.25f, -1, -1)]
    [InlineData(FillMethod.Radial360, FillOrigin.Start360Bottom, false, 0.25f, 0.25f, 1, -1)]
    [InlineData(FillMethod.Radial360, FillOrigin.Start360Top, true, 0.5f, 0.5f, 1, 0)]
    [InlineData(FillMethod.Radial360, FillOrigin.Start360Bottom, true, 0.875f, 0.875f, 0, 0)]
    [InlineData(FillMethod.Radial360, FillOrigin.Start360Bottom, true, 1f, 1f, 0, 0)]
    [InlineData(FillMethod.Radial180, FillOrigin.Edge180Bottom, true, 0.5f, 0.5f, -1, 0)]
    [InlineData(FillMethod.Radial90, FillOrigin.BottomLeft, true, 0.5f, 0.5f, -1, 1)]
    [InlineData(FillMethod.Radial90, FillOrigin.BottomLeft, false, 0.5f, 0.5f, 1, -1)]
    public void Radial_fills_sweep_from_their_origin(FillMethod method, int origin, bool clockwise, float amount, float share, int sx, int sy)
    {
        var img = Image(new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        // Example: a clockwise quarter from the bottom sweeps towards the left and covers the
        // lower-left quadrant, which is 2500 of 10000 with its centroid at (−25, −25).
        var (area, centroid) = Coverage(Mesh(img));
        Near(share * 100 * 100, area, 0.5f);
        // An expected 0 means "not checked", not "centred": a fill of 0.875 has its centroid off
        // the centre, and for a symmetric shape rounding could give either sign.
        if (sx != 0)
            Assert.Equal(sx, MathF.Sign(centroid.X));
        if (sy != 0)
            Assert.Equal(sy, MathF.Sign(centroid.Y));
        // An amount of 0 must give no triangles at all, not ones without area.
        img.FillAmount = 0;
        Assert.Empty(Mesh(img).Indices);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_shrink_them_when_the_rectangle_is_smaller()
    {
        var img = Image(new Vector2(100, 50), Sprite(30, 30, border: new Vector4(10, 10, 10, 10)));
        img.Type = ImageType.Sliced;
        var m = Mesh(img);
        // Three columns by three rows make nine quads of two triangles. The 10-unit borders keep
        // their size while the middle column stretches to 80.
        Assert.Equal(9 * 6, m.Indices.Count);
        var xs = m.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -50f, -40f, 40f, 50f }, xs);
        var us = m.Vertices.Select(v => v.Uv.X).Distinct().OrderBy(u => u).ToArray();
        // The cuts lie at 10 and 20 of the sprite's 30 pixels, which gives thirds of the texture.
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3, 1f }, us, new Tolerance());
        img.FillCenter = false;
        Assert.Equal(8 * 6, Mesh(img).Indices.Count);
        // Two borders of 10 do not fit into 15, so each shrinks to 7.5. The middle column is left
        // without width and its two edges meet at 0, leaving three distinct positions instead of
        // four.
        img.RectTransform.SizeDelta = new Vector2(15, 15);
        var small = Mesh(img).Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -7.5f, 0f, 7.5f }, small, new Tolerance());
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_native_size_follows_pixels_per_unit()
    {
        var img = Image(new Vector2(100, 100), Sprite(200, 100));
        // A 200 × 100 sprite in a 100 × 100 square is scaled by half to 100 × 50 and centred, so y
        // runs from −25 to 25.
        img.PreserveAspect = true;
        var m = Mesh(img);
        Near(new Vector2(-50, -25), new Vector2(m.Vertices.Min(v => v.Position.X), m.Vertices.Min(v => v.Position.Y)));
        Near(new Vector2(50, 25), new Vector2(m.Vertices.Max(v => v.Position.X), m.Vertices.Max(v => v.Position.Y)));
        img.SetNativeSize();
        Near(new Vector2(200, 100), img.RectTransform.Rect.Size());
        // At 100 pixels per unit a pixel took one canvas unit; at 200 it takes half, so 64 × 32
        // becomes 32 × 16.
        img.Sprite = Sprite(64, 32, ppu: 200);
        img.SetNativeSize();
        Near(new Vector2(32, 16), img.RectTransform.Rect.Size());
    }

    [Fact]
    public void Sprites_cut_their_rectangle_from_the_texture_and_refuse_one_outside_it()
    {
        var tex = new Texture2D(128, 64);
        var s = Velkars.Engine.UI.Sprite.Create(tex, new Rect(32, 16, 64, 32), new Vector2(0.5f, 0f), 50);
        // The pivot goes in as a share of the rectangle and comes back in pixels: 0.5 × 64 = 32.
        // The size is in units, 64 / 50 = 1.28.
        Near(new Vector2(32, 0), s.Pivot);
        Near(new Vector2(1.28f, 0.64f), s.Size);
        // The pixel rectangle divided by the texture size: 32 / 128 and 16 / 64 are both 0.25.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), s.UvRect);
        // 100 + 64 = 164 runs past the texture's width of 128. In the next case the left and right
        // borders, 15 + 10, exceed the width of 20.
        Assert.Throws<ArgumentException>(() => Velkars.Engine.UI.Sprite.Create(tex, new Rect(100, 0, 64, 32), Vector2.Zero));
        Assert.Throws<ArgumentException>(() => Velkars.Engine.UI.Sprite.Create(tex, new Rect(0, 0, 20, 20), Vector2.Zero, 100, new Vector4(15, 0, 10, 0)));
    }

    [Fact]
    public void Atlases_pack_pictures_and_are_found_by_name()
    {
        var red = new Texture2D(10, 20, new Color32(255, 0, 0, 255));
        var blue = new Texture2D(30, 5, new Color32(0, 0, 255, 255));
        var atlas = SpriteAtlas.Pack("icons", new[] { ("red", red), ("blue", blue) });
        // Atlases are registered under their name for the whole process, so the finally block must
        // remove this one even when an assert fails.
        SpriteAtlases.Register(atlas);
        try
        {
            var r = SpriteAtlases.GetSprite("icons", "red")!;
            var b = SpriteAtlases.GetSprite("icons", "blue")!;
            Assert.Same(r.Texture, b.Texture);
            var tex = (Texture2D)r.Texture;
            Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel((int)r.Rect.X + 5, (int)r.Rect.Y + 10));
            // XMax and YMax lie just past the picture, so one less is its last pixel; the red one
            // is sampled in its middle.
            Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixel((int)b.Rect.XMax - 1, (int)b.Rect.YMax - 1));
            // Shared edges are allowed: the pictures overlap just when the intersection has both
            // width and height.
            Assert.False(r.Rect.Intersect(b.Rect).Width > 0 && r.Rect.Intersect(b.Rect).Height > 0);
            Assert.Null(atlas.GetSprite("green"));
            Assert.Null(SpriteAtlases.Get("no-such-atlas"));
        }
        finally
        {
            SpriteAtlases.Unregister("icons");
        }
    }

    [Fact]
    public void A_raw_image_shows_its_uv_rectangle_of_the_texture()
    {
        var raw = Add<RawImage>(_canvas.Transform, "raw", Vector2.Zero, new Vector2(10, 10));
        raw.Texture = new Texture2D(8, 4);
        // Takes the right half of the texture and runs twice over its height, so v goes up to 2.
        // The native size follows the same share: 8 × 0.5 = 4 by 4 × 2 = 8.
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 2);
        var m = Mesh(raw);
        Near(new Vector2(0.5f, 0), new Vector2(m.Vertices.Min(v => v.Uv.X), m.Vertices.Min(v => v.Uv.Y)));
        Near(new Vector2(1, 2), new Vector2(m.Vertices.Max(v => v.Uv.X), m.Vertices.Max(v => v.Uv.Y)));
        raw.SetNativeSize();
        Near(new Vector2(4, 8), raw.RectTransform.SizeDelta);
    }

    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}

internal static class RectSize
{
    public static Vector2 Size(this Rect r) => new(r.Width, r.Height);
}

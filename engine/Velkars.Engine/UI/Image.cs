using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>How an <see cref="Image"/> lays its sprite over the rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine parts: the sprite's border stays unstretched, the middle stretches.</summary>
    Sliced = 1,

    /// <summary>Repeated at its native size from the lower-left corner.</summary>
    Tiled = 2,

    /// <summary>Only <see cref="Image.FillAmount"/> of it shows, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled = 3,
}

/// <summary>How a filled image is cut.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>Where fills start. Horizontal: Left 0, Right 1. Vertical: Bottom 0, Top 1.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;

    /// <summary>Radial90 corners.</summary>
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;

    /// <summary>Radial180 edges (the pivot of the half turn).</summary>
    public const int Edge180Bottom = 0, Edge180Left = 1, Edge180Top = 2, Edge180Right = 3;

    /// <summary>Radial360 start directions.</summary>
    public const int Start360Bottom = 0, Start360Right = 1, Start360Top = 2, Start360Left = 3;
}

/// <summary>
/// Shows a <see cref="Sprite"/> (or, without one, plain <see cref="Graphic.Color"/>) in its rectangle: simple,
/// sliced, tiled or filled. The colour multiplies the sprite.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled), placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The part shown by a filled image, 0–1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Radial fills turn clockwise (otherwise counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Where the fill starts (see <see cref="UI.FillOrigin"/>).</summary>
    public int FillOrigin { get; set; }

    public override Texture? MainTexture => Sprite?.Texture;

    /// <summary>The sprite's size in canvas units.</summary>
    public Vector2 NativeSize => Sprite == null ? Vector2.Zero :
        new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * UnitsPerSpritePixel(Sprite.PixelsPerUnit);

    public override void SetNativeSize()
    {
        if (Sprite == null)
            return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = NativeSize;
    }

    protected internal override void PopulateMesh(UIMesh mesh)
    {
        Rect r = RectTransform.Rect;
        Rect uv = Sprite?.UvRect ?? Rect.Unit;
        Color32 c = Color;
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                Sliced(mesh, r, uv, c);
                break;
            case ImageType.Tiled when Sprite != null:
                Tiled(mesh, r, uv, c);
                break;
            case ImageType.Filled:
                Filled(mesh, Fit(r), uv, c);
                break;
            default:
                mesh.AddQuad(Fit(r), uv, c);
                break;
        }
    }

    private Rect Fit(Rect r)
    {
        if (!PreserveAspect || Sprite == null || r.Width <= 0 || r.Height <= 0)
            return r;
        float aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        Vector2 pivot = RectTransform.Pivot;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    private void Sliced(UIMesh mesh, Rect r, Rect uv, Color32 c)
    {
        Sprite s = Sprite!;
        Vector4 b = s.Border * UnitsPerSpritePixel(s.PixelsPerUnit);
        // Borders wider than the rectangle shrink together.
        if (b.X + b.Z > r.Width && b.X + b.Z > 0)
        {
            float k = r.Width / (b.X + b.Z);
            b.X *= k;
            b.Z *= k;
        }
        if (b.Y + b.W > r.Height && b.Y + b.W > 0)
        {
            float k = r.Height / (b.Y + b.W);
            b.Y *= k;
            b.W *= k;
        }
        float tw = s.Texture.Width, th = s.Texture.Height;
        float[] xs = { r.X, r.X + b.X, r.XMax - b.Z, r.XMax };
        float[] ys = { r.Y, r.Y + b.Y, r.YMax - b.W, r.YMax };
        float[] us = { uv.X, uv.X + s.Border.X / tw, uv.XMax - s.Border.Z / tw, uv.XMax };
        float[] vs = { uv.Y, uv.Y + s.Border.Y / th, uv.YMax - s.Border.W / th, uv.YMax };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter)
                    continue;
                mesh.AddQuad(new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]),
                    new Rect(us[x], vs[y], us[x + 1] - us[x], vs[y + 1] - vs[y]), c);
            }
    }

    private void Tiled(UIMesh mesh, Rect r, Rect uv, Color32 c)
    {
        Vector2 tile = NativeSize;
        if (tile.X <= 0 || tile.Y <= 0)
            return;
        // A guard against absurd tile counts from tiny sprites on huge rectangles.
        if (r.Width / tile.X * (r.Height / tile.Y) > 10_000)
        {
            mesh.AddQuad(r, uv, c);
            return;
        }
        for (float y = r.Y; y < r.YMax - 1e-4f; y += tile.Y)
            for (float x = r.X; x < r.XMax - 1e-4f; x += tile.X)
            {
                float w = Math.Min(tile.X, r.XMax - x), h = Math.Min(tile.Y, r.YMax - y);
                mesh.AddQuad(new Rect(x, y, w, h), new Rect(uv.X, uv.Y, uv.Width * w / tile.X, uv.Height * h / tile.Y), c);
            }
    }

    private void Filled(UIMesh mesh, Rect r, Rect uv, Color32 c)
    {
        float f = FillAmount;
        if (f <= 0)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    bool fromRight = FillOrigin == UI.FillOrigin.Right;
                    float w = r.Width * f, du = uv.Width * f;
                    mesh.AddQuad(new Rect(fromRight ? r.XMax - w : r.X, r.Y, w, r.Height),
                        new Rect(fromRight ? uv.XMax - du : uv.X, uv.Y, du, uv.Height), c);
                    return;
                }
            case FillMethod.Vertical:
                {
                    bool fromTop = FillOrigin == UI.FillOrigin.Top;
                    float h = r.Height * f, dv = uv.Height * f;
                    mesh.AddQuad(new Rect(r.X, fromTop ? r.YMax - h : r.Y, r.Width, h),
                        new Rect(uv.X, fromTop ? uv.YMax - dv : uv.Y, uv.Width, dv), c);
                    return;
                }
        }
        var (center, start, turn) = RadialSweep(FillMethod, FillOrigin & 3, FillClockwise);
        var poly = RadialFill.Polygon(center, start, turn * f);
        int first = mesh.Vertices.Count;
        foreach (Vector2 p in poly)
            mesh.AddVertex(new Vector2(r.X + p.X * r.Width, r.Y + p.Y * r.Height), new Vector2(uv.X + p.X * uv.Width, uv.Y + p.Y * uv.Height), c);
        for (int i = 1; i + 1 < poly.Count; i++)
            mesh.AddTriangle(first, first + i, first + i + 1);
    }

    /// <summary>The centre (in the unit square), start angle and signed turn (degrees, negative clockwise) of a full radial fill.</summary>
    internal static (Vector2 Center, float Start, float Turn) RadialSweep(FillMethod method, int origin, bool clockwise)
    {
        switch (method)
        {
            case FillMethod.Radial90:
                {
                    Vector2[] corners = { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
                    float cw = 90 - 90 * origin;
                    return clockwise ? (corners[origin], cw, -90) : (corners[origin], cw - 90, 90);
                }
            case FillMethod.Radial180:
                {
                    Vector2[] edges = { new(0.5f, 0), new(0, 0.5f), new(0.5f, 1), new(1, 0.5f) };
                    float cw = 180 - 90 * origin;
                    return clockwise ? (edges[origin], cw, -180) : (edges[origin], cw - 180, 180);
                }
            default:
                return (new Vector2(0.5f, 0.5f), -90 + 90 * origin, clockwise ? -360 : 360);
        }
    }
}

/// <summary>The part of the unit square swept by a turn about a point, as a fan polygon (centre first).</summary>
internal static class RadialFill
{
    public static List<Vector2> Polygon(Vector2 center, float startDegrees, float turnDegrees)
    {
        var points = new List<Vector2> { center, Boundary(center, startDegrees) };
        float sweep = MathF.Abs(turnDegrees);
        float sign = MathF.Sign(turnDegrees);
        var between = new List<(float Rel, Vector2 P)>();
        foreach (var corner in new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) })
        {
            Vector2 d = corner - center;
            if (d.LengthSquared() < 1e-10f)
                continue;
            float angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            float rel = Mathf.Repeat(sign * (angle - startDegrees), 360f);
            if (rel > 1e-3f && rel < sweep - 1e-3f)
                between.Add((rel, corner));
        }
        between.Sort((a, b) => a.Rel.CompareTo(b.Rel));
        foreach (var (_, p) in between)
            points.Add(p);
        points.Add(Boundary(center, startDegrees + turnDegrees));
        return points;
    }

    /// <summary>Where the ray from the centre at an angle leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 c, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0;
        float t = float.MaxValue;
        if (d.X > 0) t = Math.Min(t, (1 - c.X) / d.X);
        if (d.X < 0) t = Math.Min(t, -c.X / d.X);
        if (d.Y > 0) t = Math.Min(t, (1 - c.Y) / d.Y);
        if (d.Y < 0) t = Math.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue)
            t = 0;
        Vector2 p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }
}

/// <summary>Shows a texture (a picture or a render texture) over its rectangle, through <see cref="UvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, normalised (lower-left origin); values outside 0–1 repeat or clamp.</summary>
    public Rect UvRect { get; set; } = Rect.Unit;

    public override Texture? MainTexture => Texture;

    public override void SetNativeSize()
    {
        if (Texture == null)
            return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    protected internal override void PopulateMesh(UIMesh mesh) => mesh.AddQuad(RectTransform.Rect, UvRect, Color);
}

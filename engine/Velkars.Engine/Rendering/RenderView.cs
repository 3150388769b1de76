using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The background colour (a sky component may draw over it first).</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Only the depth buffer: draws over what earlier cameras drew.</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>The light and fog one view is drawn with.</summary>
public struct ViewLighting
{
    /// <summary>The direction the light travels, in world space (normalised).</summary>
    public Vector3 LightDirection;
    /// <summary>Colour × intensity; black when there is no light.</summary>
    public Color LightColor;
    public Color Ambient;
    /// <summary>0 when fog is off.</summary>
    public FogMode? Fog;
    public Color FogColor;
    public float FogDensity, FogStart, FogEnd;
}

/// <summary>
/// One mesh draw: a sub-mesh with its material and world matrix (row-vector convention), and the lightmap of its
/// renderer (none for most) with that renderer's lightmap scale (XY) and offset (ZW).
/// </summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Material Material, Shader Shader, Matrix4x4 World, float Distance)
{
    public Texture? Lightmap { get; init; }
    public Vector4 LightmapST { get; init; }
}

/// <summary>
/// One camera's draw as the backend receives it: matrices, target and area, clearing, light, and the draws
/// already culled and in order (by queue; opaque near to far by octaves of distance, by state within one; transparent back to front).
/// </summary>
public sealed class RenderView
{
    /// <summary>World to camera space in the OpenGL convention: the camera looks along −Z, so this holds the Z mirror.</summary>
    public Matrix4x4 WorldToCamera;
    /// <summary>Camera space to clip space (OpenGL depth range −1 to 1).</summary>
    public Matrix4x4 Projection;
    public Vector3 Position;
    /// <summary>The area drawn, in pixels of the target, origin at the lower left.</summary>
    public PixelRect Viewport;
    /// <summary>The render texture drawn into, or null for the window.</summary>
    public RenderTexture? Target;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color Background = Color.Black;
    /// <summary>Swap front and back faces (for mirrored views such as reflections).</summary>
    public bool InvertCulling;
    public ViewLighting Lighting;
    /// <summary>Game time in seconds, for animated programs.</summary>
    public float Time;
    /// <summary>The grade every program applies to its own output in this view (null: none).</summary>
    public ColorGrade? Grade;
    public readonly List<DrawItem> Items = new();
    /// <summary>Camera-facing effect geometry and the sky, built for this view (see Effects/EffectsSystem).</summary>
    public readonly Effects.EffectDrawList Effects = new();
    /// <summary>
    /// Parts of the window (pixels from the lower left) that the interface is about to cover with opaque pixels
    /// after this view, in the target's pixels: a device may leave them undrawn. Filled only for views drawn into
    /// the window, straight or through effects that work pixel by pixel.
    /// </summary>
    public readonly List<PixelRect> Covered = new();
}

/// <summary>Sets of pixel rectangles.</summary>
public static class PixelRects
{
    /// <summary>
    /// Adds to <paramref name="into"/> rectangles that together make up what of <paramref name="area"/> none of
    /// <paramref name="covered"/> overlaps (each point once): bands between the rectangles' edges, cut along x.
    /// </summary>
    public static void Uncovered(PixelRect area, IReadOnlyList<PixelRect> covered, List<PixelRect> into)
    {
        if (area.IsEmpty)
            return;
        int ax1 = area.X + area.Width, ay1 = area.Y + area.Height;
        var edges = new List<int> { area.Y, ay1 };
        var clipped = new List<PixelRect>(covered.Count);
        foreach (var r in covered)
        {
            int x0 = Math.Max(r.X, area.X), y0 = Math.Max(r.Y, area.Y);
            int x1 = Math.Min(r.X + r.Width, ax1), y1 = Math.Min(r.Y + r.Height, ay1);
            if (x1 <= x0 || y1 <= y0)
                continue;
            clipped.Add(new PixelRect(x0, y0, x1 - x0, y1 - y0));
            edges.Add(y0);
            edges.Add(y1);
        }
        edges.Sort();
        var spans = new List<(int X0, int X1)>();
        int start = into.Count;
        for (int e = 0; e + 1 < edges.Count; e++)
        {
            int y0 = edges[e], y1 = edges[e + 1];
            if (y1 <= y0)
                continue;
            spans.Clear();
            foreach (var r in clipped)
                if (r.Y <= y0 && r.Y + r.Height >= y1)
                    spans.Add((r.X, r.X + r.Width));
            spans.Sort();
            int x = area.X;
            foreach (var (s0, s1) in spans)
            {
                if (s0 > x)
                    Add(into, start, x, y0, s0, y1);
                x = Math.Max(x, s1);
            }
            if (x < ax1)
                Add(into, start, x, y0, ax1, y1);
        }
    }

    // A band's piece joins the piece right below it when they line up, so a plain column stays one rectangle.
    private static void Add(List<PixelRect> into, int start, int x0, int y0, int x1, int y1)
    {
        for (int i = into.Count - 1; i >= start; i--)
        {
            var r = into[i];
            if (r.Y + r.Height == y0 && r.X == x0 && r.Width == x1 - x0)
            {
                into[i] = r with { Height = y1 - r.Y };
                return;
            }
        }
        into.Add(new PixelRect(x0, y0, x1 - x0, y1 - y0));
    }
}

/// <summary>
/// What draws over the 3-D pass and can tell, before it, which parts of the window it will cover with opaque
/// pixels this frame (the canvas system, from its renderer's kept pictures).
/// </summary>
public interface IScreenCover
{
    /// <summary>Adds this frame's covered window rectangles (pixels from the lower left) to <paramref name="rects"/>.</summary>
    void CollectCovered(List<PixelRect> rects);
}

/// <summary>The native side that draws views; the headless host has none.</summary>
public interface IGraphicsDevice
{
    /// <summary>The size of the window's drawing area in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void Render(RenderView view);

    /// <summary>
    /// Draws <paramref name="source"/> over <paramref name="destination"/> (null: the window, within
    /// <paramref name="windowArea"/> when given) with the material's program, or a plain copy.
    /// </summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, PixelRect? windowArea);

    /// <summary>Clears the whole window to black: a frame that no camera clears all over starts with this.</summary>
    void ClearWindow() { }

    /// <summary>
    /// Window rectangles (pixels from the lower left) that copies into the window (<see cref="Blit"/>) may leave
    /// undrawn until this is called again (empty: draw everything): the interface covers them afterwards.
    /// </summary>
    void SetWindowCovered(IReadOnlyList<PixelRect> rects) { }

    /// <summary>
    /// A copy of what has been drawn into <paramref name="source"/> (8 bits per channel, rows bottom first), or null
    /// when the device cannot read it back (nothing drawn into it yet, or a device without read-back).
    /// </summary>
    Texture2D? ReadPixels(RenderTexture source) => null;

    /// <summary>
    /// Reads what has been drawn into <paramref name="source"/> into <paramref name="into"/> (8 bits per channel,
    /// rows bottom first, at least width × height texels); false when the device cannot.
    /// </summary>
    bool ReadPixels(RenderTexture source, Span<Color32> into) => false;

    /// <summary>
    /// Draws the parts of <paramref name="source"/> under <paramref name="regions"/> (shares of the texture and of
    /// the window's area alike, from the lower left) over the same parts of <paramref name="windowArea"/>, through
    /// the material's program when given, in one batch: the same pixels a whole-area blit gives there.
    /// </summary>
    void BlitRegions(Texture source, Material? material, PixelRect windowArea, ReadOnlySpan<Rect> regions) { }

    /// <summary>Whether <see cref="CopyWindow"/> works on this device.</summary>
    bool CopiesWindow => false;

    /// <summary>
    /// Copies what has been drawn into an area of the window (pixels from the lower left) over the whole of
    /// <paramref name="destination"/>, scaled with filtering (at half size each texel is the mean of the 2 × 2 pixels
    /// under it); false when the device cannot.
    /// </summary>
    bool CopyWindow(PixelRect area, RenderTexture destination) => false;
}

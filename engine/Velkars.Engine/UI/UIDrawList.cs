using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>A corner of UI geometry: position, texture coordinate (lower-left origin) and colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public UIVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>
/// One glyph to draw: its em box (<see cref="Size"/> units high, the font's full height) has its upper-left corner
/// at <see cref="Origin"/>; <see cref="AxisX"/> and <see cref="AxisY"/> are the screen vectors of one unit to the
/// right along the line and one unit down, so rotated and scaled text needs nothing more.
/// </summary>
public struct UIGlyph
{
    public int Codepoint;
    public Font Font;
    public FontStyle Style;
    public float Size;
    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;
    public Color32 Color;
}

public enum UIDrawKind
{
    /// <summary><see cref="UIDrawCommand.Count"/> indices from <see cref="UIDrawCommand.First"/> into <see cref="UIDrawList.Indices"/>, three per triangle.</summary>
    Triangles = 0,

    /// <summary><see cref="UIDrawCommand.Count"/> glyphs from <see cref="UIDrawCommand.First"/> in <see cref="UIDrawList.Glyphs"/>.</summary>
    Glyphs = 1,

    /// <summary>
    /// Blur what is already drawn under the triangles (given as in <see cref="Triangles"/>) and draw the blurred
    /// picture there, weighted by the vertices' alpha; <see cref="UIDrawCommand.BlurRadius"/> (pixels) and
    /// <see cref="UIDrawCommand.BlurIterations"/> say how strongly.
    /// </summary>
    Blur = 2,
}

/// <summary>
/// One graphic's share of a frame's UI drawing. <see cref="Texture"/> null means plain colour; <see cref="Clip"/>
/// is the scissor rectangle in screen pixels from the lower left, or null for none. <see cref="Source"/> and
/// <see cref="Canvas"/> are null for immediate-mode GUI drawing. The blur values matter only for <see cref="UIDrawKind.Blur"/>.
/// <see cref="Layer"/> is the nested canvas (one drawn in its parent's place, without its own sorting) the graphic
/// lies under, or null when it lies straight under <see cref="Canvas"/>.
/// </summary>
public readonly record struct UIDrawCommand(Graphic? Source, Canvas? Canvas, UIDrawKind Kind, Texture? Texture, int First, int Count, Rect? Clip,
    float BlurRadius = 0, int BlurIterations = 0, Canvas? Layer = null);

/// <summary>
/// Everything the canvases draw in one frame, in order (later on top), in screen pixels from the lower left.
/// Built by <see cref="CanvasSystem"/> each frame and handed to the backend's <see cref="IUIRenderer"/>.
/// </summary>
public sealed class UIDrawList
{
    public List<UIVertex> Vertices { get; } = new();
    public List<int> Indices { get; } = new();
    public List<UIGlyph> Glyphs { get; } = new();
    public List<UIDrawCommand> Commands { get; } = new();

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Glyphs.Clear();
        Commands.Clear();
    }

    /// <summary>The commands drawn for one graphic.</summary>
    public IEnumerable<UIDrawCommand> CommandsOf(Graphic g) => Commands.Where(c => ReferenceEquals(c.Source, g));

    /// <summary>The screen vertices of a triangle command, one per index.</summary>
    public IEnumerable<UIVertex> VerticesOf(UIDrawCommand c)
    {
        if (c.Kind != UIDrawKind.Triangles)
            yield break;
        for (int i = c.First; i < c.First + c.Count; i++)
            yield return Vertices[Indices[i]];
    }
}

/// <summary>Draws a frame's UI (the desktop backend implements it with Raylib).</summary>
public interface IUIRenderer
{
    void Draw(UIDrawList list);

    /// <summary>
    /// Before the 3-D pass, with the list already built for this frame: adds the window rectangles (pixels from the
    /// lower left) that drawing the list will cover with opaque pixels, leaving nothing of what is under them to
    /// show. Only what it is sure of: none by default.
    /// </summary>
    void CollectCovered(UIDrawList list, List<Rendering.PixelRect> rects) { }
}

/// <summary>
/// The geometry a graphic makes in its own rectangle's local space; the canvas system moves it to the screen.
/// </summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = new();
    public List<int> Indices { get; } = new();

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Vertices.Add(new UIVertex(position, uv, color));
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A rectangle with the texture area <paramref name="uv"/> stretched over it.</summary>
    public void AddQuad(Rect position, Rect uv, Color32 color)
    {
        if (position.Width <= 0 || position.Height <= 0)
            return;
        int a = AddVertex(new Vector2(position.X, position.Y), new Vector2(uv.X, uv.Y), color);
        int b = AddVertex(new Vector2(position.X, position.YMax), new Vector2(uv.X, uv.YMax), color);
        int c = AddVertex(new Vector2(position.XMax, position.YMax), new Vector2(uv.XMax, uv.YMax), color);
        int d = AddVertex(new Vector2(position.XMax, position.Y), new Vector2(uv.XMax, uv.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(c, d, a);
    }
}

using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Engine.IMGUI;

/// <summary>
/// The immediate-mode GUI's frame: before the behaviours' OnGUI (after the canvases are drawn) it resets the GUI
/// state and takes the frame's input; the GUI calls made in OnGUI add drawing; after OnGUI the drawing is sorted
/// by depth (higher depth behind, ties in call order) and handed to the <see cref="Renderer"/> as a
/// <see cref="UIDrawList"/> in screen pixels from the lower left, so it lands on top of the canvases. Added by the
/// first GUI call, or by the desktop host with its renderer.
/// </summary>
public sealed class GUISystem : IEngineSystem
{
    internal readonly List<GUIGroup> Groups = new();
    private readonly List<Item> _items = new();
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly List<UIGlyph> _glyphs = new();
    private int _frame = -1;
    private int _sequence;

    public GUISystem(IUIRenderer? renderer = null) => Renderer = renderer;

    public IUIRenderer? Renderer { get; set; }

    public int Order => 300;

    /// <summary>Where the GUI reads input; null reads the engine's input.</summary>
    public IGUIInput? InputOverride { get; set; }

    /// <summary>The last frame's drawing (screen pixels from the lower left, already sorted).</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>Draw calls of the current (or last) frame in GUI space, in call order.</summary>
    public IReadOnlyList<GUIDrawItem> Items => _items.Select(i => i.Public).ToList();

    internal static GUISystem Current => EngineSystems.GetOrAdd(static () => new GUISystem());

    // State of the frame being drawn.
    internal GUISkin Skin = GUISkin.CreateDefault();
    internal Color Color = Color.White, BackgroundColor = Color.White, ContentColor = Color.White;
    internal int Depth;
    internal Matrix4x4 Matrix = Matrix4x4.Identity;
    internal bool Enabled = true;
    internal bool Changed;
    internal IGUIInput Input = EngineGUIInput.Instance;
    internal bool MouseUsed;
    internal int NextId;
    internal float ScreenHeight, ScreenWidth;

    // State kept between frames.
    internal int HotControl, KeyboardControl, CursorIndex;
    internal Vector2 DragOffset;
    internal readonly Dictionary<int, Vector2> ContentSizes = new();
    internal readonly GUILayoutState Layout = new();

    public void BeforeGui() => BeginFrame();

    public void Gui() => EndFrame();

    /// <summary>Makes sure a frame is open (a GUI call outside the GUI phase draws into the next frame).</summary>
    internal void EnsureFrame()
    {
        if (_frame != Time.FrameCount)
            BeginFrame();
    }

    private void BeginFrame()
    {
        _frame = Time.FrameCount;
        _items.Clear();
        _sequence = 0;
        Groups.Clear();
        Color = BackgroundColor = ContentColor = Color.White;
        Depth = 0;
        Matrix = Matrix4x4.Identity;
        Enabled = true;
        Changed = false;
        MouseUsed = false;
        NextId = 0;
        Input = InputOverride ?? EngineGUIInput.Instance;
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
        Layout.BeginFrame(ScreenWidth, ScreenHeight);
    }

    private void EndFrame()
    {
        if (_frame != Time.FrameCount)
            BeginFrame();
        if (Groups.Count > 0)
            Log.Warning($"GUI: {Groups.Count} group(s) or scroll view(s) were not ended this frame");
        Groups.Clear();
        Layout.EndFrame();
        if (Input.MouseUp || !Input.MouseHeld)
            HotControl = 0;
        BuildDrawList();
        if (DrawList.Commands.Count > 0)
            Renderer?.Draw(DrawList);
    }

    /// <summary>The current group's origin and clip in GUI space (before the matrix).</summary>
    internal (Vector2 Origin, Rect? Clip) Frame => Groups.Count == 0 ? (Vector2.Zero, null) : (Groups[^1].Origin, Groups[^1].Clip);

    /// <summary>Whether a point of the current group's space is visible (inside every clip) — for hit tests.</summary>
    internal bool MouseIn(Rect r)
    {
        Vector2 m = MouseLocal();
        if (!(m.X >= r.X && m.X < r.XMax && m.Y >= r.Y && m.Y < r.YMax))
            return false;
        var (origin, clip) = Frame;
        Vector2 g = m + origin;
        return clip is not { } c || (g.X >= c.X && g.X < c.XMax && g.Y >= c.Y && g.Y < c.YMax);
    }

    /// <summary>The pointer in the current group's space (through the inverse of the GUI matrix).</summary>
    internal Vector2 MouseLocal()
    {
        Vector2 p = Input.MousePosition;
        if (!Matrix.IsIdentity && Matrix4x4.Invert(Matrix, out var inv))
            p = Vector2.Transform(p, inv);
        return p - Frame.Origin;
    }

    internal void AddTexture(Rect r, Texture texture, Rect uv, RectOffset? border, Color color)
    {
        var (origin, clip) = Frame;
        r.X += origin.X;
        r.Y += origin.Y;
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0)
            return;
        if (!Enabled)
            color.A *= 0.5f;
        _items.Add(new Item(new GUIDrawItem(GUIDrawKind.Texture, r, texture, null, color, Depth, clip), Matrix, uv, border, null, _sequence++));
    }

    internal void AddText(Rect r, string text, GUIStyle style, Color color)
    {
        var (origin, clip) = Frame;
        r.X += origin.X;
        r.Y += origin.Y;
        if (text.Length == 0 || color.A <= 0)
            return;
        if (!Enabled)
            color.A *= 0.5f;
        _items.Add(new Item(new GUIDrawItem(GUIDrawKind.Text, r, null, text, color, Depth, clip), Matrix, Rect.Unit, null, style, _sequence++));
    }

    private void BuildDrawList()
    {
        var list = DrawList;
        list.Clear();
        _items.Sort(static (a, b) => a.Public.Depth != b.Public.Depth ? b.Public.Depth.CompareTo(a.Public.Depth) : a.Sequence.CompareTo(b.Sequence));
        foreach (var item in _items)
        {
            try
            {
                if (item.Public.Kind == GUIDrawKind.Texture)
                    EmitTexture(list, item);
                else
                    EmitText(list, item);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>A GUI point on the screen, in pixels from the lower left.</summary>
    private Vector2 ToScreen(Vector2 gui, in Matrix4x4 m)
    {
        Vector2 s = Vector2.Transform(gui, m);
        return new Vector2(s.X, ScreenHeight - s.Y);
    }

    private Rect? ScreenClip(Rect? clip, in Matrix4x4 m)
    {
        if (clip is not { } c)
            return null;
        Vector2 a = ToScreen(new Vector2(c.X, c.Y), m), b = ToScreen(new Vector2(c.XMax, c.Y), m);
        Vector2 d = ToScreen(new Vector2(c.X, c.YMax), m), e = ToScreen(new Vector2(c.XMax, c.YMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private void EmitTexture(UIDrawList list, Item item)
    {
        var p = item.Public;
        Texture tex = p.Texture!;
        Color32 color = p.Color;
        int first = list.Indices.Count;
        var b = item.Border;
        Rect r = p.Rect;
        if (b == null || (b.Horizontal == 0 && b.Vertical == 0))
        {
            Quad(list, r, item.Uv, color, item.Matrix);
        }
        else
        {
            // Nine slices: the border keeps its pixel size, the rest stretches.
            float l = Math.Min(b.Left, r.Width / 2), rr = Math.Min(b.Right, r.Width / 2);
            float t = Math.Min(b.Top, r.Height / 2), bb = Math.Min(b.Bottom, r.Height / 2);
            float[] xs = { r.X, r.X + l, r.XMax - rr, r.XMax };
            float[] ys = { r.Y, r.Y + t, r.YMax - bb, r.YMax };
            float tw = tex.Width, th = tex.Height;
            float[] us = { 0, b.Left / tw, 1 - b.Right / tw, 1 };
            float[] vs = { 1, 1 - b.Top / th, b.Bottom / th, 0 };
            for (int iy = 0; iy < 3; iy++)
                for (int ix = 0; ix < 3; ix++)
                {
                    var cell = new Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                    var uv = new Rect(us[ix], vs[iy + 1], us[ix + 1] - us[ix], vs[iy] - vs[iy + 1]);
                    Quad(list, cell, uv, color, item.Matrix);
                }
        }
        if (list.Indices.Count > first)
            list.Commands.Add(new UIDrawCommand(null, null, UIDrawKind.Triangles, tex, first, list.Indices.Count - first, ScreenClip(p.Clip, item.Matrix)));
    }

    /// <summary>A GUI rectangle (top-left corner first) with the texture area <paramref name="uv"/> (lower-left origin).</summary>
    private void Quad(UIDrawList list, Rect r, Rect uv, Color32 color, in Matrix4x4 m)
    {
        if (r.Width <= 0 || r.Height <= 0)
            return;
        int n = list.Vertices.Count;
        list.Vertices.Add(new UIVertex(ToScreen(new Vector2(r.X, r.YMax), m), new Vector2(uv.X, uv.Y), color));
        list.Vertices.Add(new UIVertex(ToScreen(new Vector2(r.X, r.Y), m), new Vector2(uv.X, uv.YMax), color));
        list.Vertices.Add(new UIVertex(ToScreen(new Vector2(r.XMax, r.Y), m), new Vector2(uv.XMax, uv.YMax), color));
        list.Vertices.Add(new UIVertex(ToScreen(new Vector2(r.XMax, r.YMax), m), new Vector2(uv.XMax, uv.Y), color));
        list.Indices.Add(n); list.Indices.Add(n + 1); list.Indices.Add(n + 2);
        list.Indices.Add(n + 2); list.Indices.Add(n + 3); list.Indices.Add(n);
    }

    private void EmitText(UIDrawList list, Item item)
    {
        var p = item.Public;
        var style = item.Style!;
        Rect r = p.Rect;
        var layout = TextLayout.Layout(p.Text, style.Settings(Skin, p.Color, style.WordWrap), new Rect(0, 0, r.Width, r.Height));
        if (layout.Glyphs.Count == 0)
            return;
        Font font = style.FontOr(Skin);
        int first = list.Glyphs.Count;
        var m = item.Matrix;
        foreach (var g in layout.Glyphs)
        {
            // Layout works upwards from the rectangle's bottom; the GUI counts downwards from its top.
            var at = new Vector2(r.X + g.Position.X, r.Y + r.Height - g.Position.Y);
            Vector2 o = ToScreen(at, m);
            list.Glyphs.Add(new UIGlyph
            {
                Codepoint = g.Codepoint,
                Font = font,
                Style = g.Style,
                Size = g.Size,
                Origin = o,
                AxisX = ToScreen(at + Vector2.UnitX, m) - o,
                AxisY = ToScreen(at + Vector2.UnitY, m) - o,
                Color = g.Color,
            });
        }
        list.Commands.Add(new UIDrawCommand(null, null, UIDrawKind.Glyphs, null, first, list.Glyphs.Count - first, ScreenClip(p.Clip, m)));
    }

    public void Shutdown() => DrawList.Clear();

    private readonly record struct Item(GUIDrawItem Public, Matrix4x4 Matrix, Rect Uv, RectOffset? Border, GUIStyle? Style, int Sequence);
}

/// <summary>A group's origin and clip in GUI space.</summary>
internal readonly record struct GUIGroup(Vector2 Origin, Rect? Clip, bool IsScrollView);

public enum GUIDrawKind
{
    Texture = 0,
    Text = 1,
}

/// <summary>One GUI draw call as made: its rectangle in GUI space (groups applied, before the matrix), texture or text, colour, depth and clip.</summary>
public readonly record struct GUIDrawItem(GUIDrawKind Kind, Rect Rect, Texture? Texture, string? Text, Color Color, int Depth, Rect? Clip);

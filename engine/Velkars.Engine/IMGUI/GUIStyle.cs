using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Engine.IMGUI;

/// <summary>Four distances in pixels: a style's padding or a background's unstretched border.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    /// <summary>The GUI rectangle shrunk by these distances (never below zero size).</summary>
    public Rect Remove(Rect r) =>
        new(r.X + Left, r.Y + Top, Math.Max(0, r.Width - Horizontal), Math.Max(0, r.Height - Vertical));

    public RectOffset Clone() => new(Left, Right, Top, Bottom);
}

/// <summary>How a style looks in one state: the background (drawn nine-sliced by the style's border) and the text colour.</summary>
public sealed class GUIStyleState
{
    public Texture2D? Background { get; set; }
    public Color TextColor { get; set; } = Color.White;

    public GUIStyleState Clone() => new() { Background = Background, TextColor = TextColor };
}

/// <summary>What a control shows: text, a picture, or both (the picture first).</summary>
public sealed class GUIContent
{
    public GUIContent(string? text = null, Texture? image = null)
    {
        Text = text ?? "";
        Image = image;
    }

    public static GUIContent None { get; } = new();

    public string Text { get; set; }
    public Texture? Image { get; set; }
}

/// <summary>
/// The look of a kind of control: a background and text colour per state (normal, hover, active = pressed,
/// focused = has the keyboard), the background's border, padding, font, size, alignment, wrapping, and optional
/// fixed sizes that layout uses.
/// </summary>
public sealed class GUIStyle
{
    public GUIStyle(string name = "") => Name = name;

    public string Name { get; set; }
    public GUIStyleState Normal { get; set; } = new();
    public GUIStyleState Hover { get; set; } = new();
    public GUIStyleState Active { get; set; } = new();
    public GUIStyleState Focused { get; set; } = new();

    /// <summary>The background's edge, in pixels of its texture, kept unstretched.</summary>
    public RectOffset Border { get; set; } = new();
    public RectOffset Padding { get; set; } = new();

    /// <summary>Null takes the skin's font.</summary>
    public Font? Font { get; set; }

    /// <summary>Pixels; 0 takes the skin's size.</summary>
    public int FontSize { get; set; }
    public FontStyle FontStyle { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; set; }
    public bool RichText { get; set; } = true;

    /// <summary>Layout sizes in pixels; 0 means "from the content".</summary>
    public float FixedWidth { get; set; }
    public float FixedHeight { get; set; }

    /// <summary>Draws the text in the band of the top padding (a title over the content) rather than inside the padding.</summary>
    public bool TextInTopPadding { get; set; }

    /// <summary>Whether layout stretches controls of this style across a vertical group.</summary>
    public bool StretchWidth { get; set; } = true;

    /// <summary>An invisible style (no background, no text colour change).</summary>
    public static GUIStyle None => new("none");

    /// <summary>The current skin's style of that name ("box", "button", "window", …), as callers often name styles.</summary>
    public static implicit operator GUIStyle(string name) => GUI.Skin.GetStyle(name);

    public GUIStyle Clone() => new(Name)
    {
        Normal = Normal.Clone(), Hover = Hover.Clone(), Active = Active.Clone(), Focused = Focused.Clone(),
        Border = Border.Clone(), Padding = Padding.Clone(), Font = Font, FontSize = FontSize,
        FontStyle = FontStyle, Alignment = Alignment, WordWrap = WordWrap, RichText = RichText,
        FixedWidth = FixedWidth, FixedHeight = FixedHeight, StretchWidth = StretchWidth, TextInTopPadding = TextInTopPadding,
    };

    internal Font FontOr(GUISkin skin) => Font ?? skin.Font ?? Font.Default;

    internal int SizeOr(GUISkin skin) => FontSize > 0 ? FontSize : skin.FontSize;

    /// <summary>The size the content wants with this style's padding (text on one line unless it holds line breaks).</summary>
    public Vector2 CalcSize(GUIContent content)
    {
        var skin = GUI.Skin;
        Vector2 size = Vector2.Zero;
        if (content.Image != null)
            size = new Vector2(content.Image.Width, content.Image.Height);
        if (content.Text.Length > 0)
        {
            var layout = TextLayout.Layout(content.Text, Settings(skin, Color.White, wrap: false), new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity));
            size = new Vector2(size.X + MathF.Ceiling(layout.Width), Math.Max(size.Y, MathF.Ceiling(layout.Height)));
        }
        if (FixedWidth > 0) size.X = FixedWidth - Padding.Horizontal;
        if (FixedHeight > 0) size.Y = FixedHeight - Padding.Vertical;
        return size + new Vector2(Padding.Horizontal, Padding.Vertical);
    }

    /// <summary>The height the content wants at <paramref name="width"/> pixels wide (wrapping when the style wraps).</summary>
    public float CalcHeight(GUIContent content, float width)
    {
        if (FixedHeight > 0)
            return FixedHeight;
        if (!WordWrap || content.Text.Length == 0)
            return CalcSize(content).Y;
        var layout = TextLayout.Layout(content.Text, Settings(GUI.Skin, Color.White, wrap: true),
            new Rect(0, 0, Math.Max(1, width - Padding.Horizontal), float.PositiveInfinity));
        float h = MathF.Ceiling(layout.Height);
        if (content.Image != null)
            h = Math.Max(h, content.Image.Height);
        return h + Padding.Vertical;
    }

    internal TextSettings Settings(GUISkin skin, Color color, bool wrap) => new(
        FontOr(skin), SizeOr(skin), FontStyle, color, 1f, Alignment,
        wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, RichText);
}

/// <summary>The styles of every control kind, the font and its size; <see cref="CreateDefault"/> makes the built-in look.</summary>
public sealed class GUISkin
{
    public Font? Font { get; set; }
    public int FontSize { get; set; } = 16;
    public GUIStyle Box { get; set; } = new("box");
    public GUIStyle Label { get; set; } = new("label");
    public GUIStyle Button { get; set; } = new("button");
    public GUIStyle Toggle { get; set; } = new("toggle");
    public GUIStyle TextField { get; set; } = new("textfield");
    public GUIStyle ScrollView { get; set; } = new("scrollview");
    public GUIStyle VerticalScrollbar { get; set; } = new("verticalscrollbar");
    public GUIStyle VerticalScrollbarThumb { get; set; } = new("verticalscrollbarthumb");
    public GUIStyle HorizontalScrollbar { get; set; } = new("horizontalscrollbar");
    public GUIStyle HorizontalScrollbarThumb { get; set; } = new("horizontalscrollbarthumb");
    public GUIStyle HorizontalSlider { get; set; } = new("horizontalslider");
    public GUIStyle HorizontalSliderThumb { get; set; } = new("horizontalsliderthumb");

    /// <summary>A panel with its title at the top (for titled groups and areas).</summary>
    public GUIStyle Window { get; set; } = new("window");

    /// <summary>Every style of the skin, by name.</summary>
    public IEnumerable<GUIStyle> Styles => new[]
    {
        Box, Label, Button, Toggle, TextField, ScrollView, VerticalScrollbar, VerticalScrollbarThumb,
        HorizontalScrollbar, HorizontalScrollbarThumb, HorizontalSlider, HorizontalSliderThumb, Window,
    };

    /// <summary>The style named <paramref name="name"/> (ignoring case); an unknown name is logged and draws nothing.</summary>
    public GUIStyle GetStyle(string name)
    {
        foreach (var s in Styles)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
                return s;
        Core.Log.Warning($"GUI skin has no style named '{name}'");
        return GUIStyle.None;
    }

    /// <summary>Width of a vertical (height of a horizontal) scrollbar, pixels.</summary>
    public float ScrollbarSize { get; set; } = 14;

    /// <summary>The colour of the text cursor in a focused field.</summary>
    public Color CursorColor { get; set; } = Color.White;

    /// <summary>
    /// Dark translucent panels with a light one-pixel edge, buttons that lighten under the pointer and darken
    /// when pressed, fields with a blue edge while focused; white 16-pixel text in the system's sans-serif face.
    /// </summary>
    public static GUISkin CreateDefault()
    {
        var edge = new Color(0.62f, 0.64f, 0.7f, 0.95f);
        var skin = new GUISkin();
        skin.Box.Normal.Background = Panel(new Color(0.08f, 0.09f, 0.11f, 0.8f), edge);
        skin.Box.Border = new RectOffset(3, 3, 3, 3);
        skin.Box.Padding = new RectOffset(6, 6, 4, 4);
        skin.Box.Alignment = TextAnchor.UpperCenter;

        skin.Label.Padding = new RectOffset(2, 2, 2, 2);
        skin.Label.WordWrap = true;

        var b = skin.Button;
        b.Normal.Background = Panel(new Color(0.22f, 0.25f, 0.31f, 0.95f), edge);
        b.Hover.Background = Panel(new Color(0.32f, 0.36f, 0.45f, 0.95f), Color.White);
        b.Active.Background = Panel(new Color(0.12f, 0.3f, 0.55f, 1f), Color.White);
        b.Focused.Background = b.Normal.Background;
        b.Border = new RectOffset(3, 3, 3, 3);
        b.Padding = new RectOffset(8, 8, 4, 4);
        b.Alignment = TextAnchor.MiddleCenter;

        var tg = skin.Toggle;
        tg.Normal.Background = Panel(new Color(0.1f, 0.1f, 0.12f, 0.95f), edge);
        tg.Hover.Background = Panel(new Color(0.2f, 0.22f, 0.27f, 0.95f), Color.White);
        tg.Active.Background = Panel(new Color(0.2f, 0.6f, 0.3f, 1f), Color.White);
        tg.Border = new RectOffset(3, 3, 3, 3);
        tg.Padding = new RectOffset(24, 4, 3, 3);
        tg.Alignment = TextAnchor.MiddleLeft;

        var f = skin.TextField;
        f.Normal.Background = Panel(new Color(0.03f, 0.03f, 0.04f, 0.95f), edge);
        f.Hover.Background = Panel(new Color(0.06f, 0.06f, 0.08f, 0.95f), Color.White);
        f.Focused.Background = Panel(new Color(0.03f, 0.03f, 0.05f, 1f), new Color(0.3f, 0.6f, 1f, 1f));
        f.Active.Background = f.Focused.Background;
        f.Border = new RectOffset(3, 3, 3, 3);
        f.Padding = new RectOffset(5, 5, 3, 3);
        f.Alignment = TextAnchor.MiddleLeft;
        f.RichText = false;

        var w = skin.Window;
        w.Normal.Background = Panel(new Color(0.1f, 0.11f, 0.14f, 0.9f), edge);
        w.Border = new RectOffset(3, 3, 3, 3);
        w.Padding = new RectOffset(6, 6, 24, 6);
        w.Alignment = TextAnchor.UpperCenter;
        w.FontStyle = FontStyle.Bold;
        w.TextInTopPadding = true;

        skin.HorizontalSlider.Normal.Background = Panel(new Color(0.05f, 0.05f, 0.06f, 0.9f), new Color(0.35f, 0.35f, 0.4f, 0.9f));
        skin.HorizontalSlider.Border = new RectOffset(2, 2, 2, 2);
        skin.HorizontalSlider.FixedHeight = 12;
        var thumb = skin.HorizontalSliderThumb;
        thumb.Normal.Background = Panel(new Color(0.55f, 0.58f, 0.66f, 1f), Color.White);
        thumb.Hover.Background = Panel(new Color(0.7f, 0.73f, 0.82f, 1f), Color.White);
        thumb.Active.Background = Panel(new Color(0.3f, 0.6f, 1f, 1f), Color.White);
        thumb.Border = new RectOffset(2, 2, 2, 2);
        thumb.FixedWidth = 12;

        skin.ScrollView.Normal.Background = Panel(new Color(0f, 0f, 0f, 0.35f), new Color(0.4f, 0.42f, 0.48f, 0.8f));
        skin.ScrollView.Border = new RectOffset(2, 2, 2, 2);
        foreach (var s in new[] { skin.VerticalScrollbar, skin.HorizontalScrollbar })
        {
            s.Normal.Background = Panel(new Color(0.05f, 0.05f, 0.06f, 0.8f), new Color(0.3f, 0.3f, 0.35f, 0.9f));
            s.Border = new RectOffset(2, 2, 2, 2);
        }
        foreach (var s in new[] { skin.VerticalScrollbarThumb, skin.HorizontalScrollbarThumb })
        {
            s.Normal.Background = Panel(new Color(0.45f, 0.48f, 0.56f, 1f), new Color(0.7f, 0.72f, 0.78f, 1f));
            s.Hover.Background = Panel(new Color(0.6f, 0.63f, 0.72f, 1f), Color.White);
            s.Active.Background = s.Hover.Background;
            s.Border = new RectOffset(2, 2, 2, 2);
        }
        return skin;
    }

    /// <summary>An 8 × 8 background: <paramref name="fill"/> inside a one-pixel <paramref name="edge"/>.</summary>
    public static Texture2D Panel(Color fill, Color edge)
    {
        var t = new Texture2D(8, 8) { Name = "GUI panel", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, x == 0 || y == 0 || x == 7 || y == 7 ? edge : fill);
        t.Apply();
        return t;
    }
}

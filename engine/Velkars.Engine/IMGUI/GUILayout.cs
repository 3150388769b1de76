using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.IMGUI;

/// <summary>A size rule for one layout control or group (see the factories on <see cref="GUILayout"/>).</summary>
public sealed class GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MinHeight, MaxWidth, MaxHeight, ExpandWidth }

    internal GUILayoutOption(Kind kind, float value)
    {
        Type = kind;
        Value = value;
    }

    internal Kind Type { get; }
    internal float Value { get; }
}

/// <summary>
/// Immediate-mode controls placed automatically, one after another: down a vertical group (the screen, an area,
/// a scroll view, <see cref="BeginVertical"/>) where they stretch to the group's width unless their style or
/// <see cref="ExpandWidth"/> says otherwise, or along a horizontal group at their content's width. Heights come
/// from the content (wrapped text at the width it gets). Layout is made in the same pass as drawing: flexible
/// space, scroll views' content sizes and the backgrounds of styled groups use the previous frame's measures, so a
/// new layout settles in its second frame.
/// </summary>
public static class GUILayout
{
    public static GUILayoutOption Width(float pixels) => new(GUILayoutOption.Kind.Width, pixels);
    public static GUILayoutOption Height(float pixels) => new(GUILayoutOption.Kind.Height, pixels);
    public static GUILayoutOption MinWidth(float pixels) => new(GUILayoutOption.Kind.MinWidth, pixels);
    public static GUILayoutOption MinHeight(float pixels) => new(GUILayoutOption.Kind.MinHeight, pixels);
    public static GUILayoutOption MaxWidth(float pixels) => new(GUILayoutOption.Kind.MaxWidth, pixels);
    public static GUILayoutOption MaxHeight(float pixels) => new(GUILayoutOption.Kind.MaxHeight, pixels);

    /// <summary>Whether the control stretches across a vertical group (overrides its style).</summary>
    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1 : 0);

    private static GUISystem S
    {
        get
        {
            var s = GUISystem.Current;
            s.EnsureFrame();
            return s;
        }
    }

    private static GUISkin Skin => S.Skin;

    public static void Label(string text, params GUILayoutOption[] options) => Label(new GUIContent(text), Skin.Label, options);
    public static void Label(string text, GUIStyle style, params GUILayoutOption[] options) => Label(new GUIContent(text), style, options);
    public static void Label(Texture image, params GUILayoutOption[] options) => Label(new GUIContent(null, image), Skin.Label, options);

    public static void Label(GUIContent content, GUIStyle style, params GUILayoutOption[] options) =>
        GUI.Label(GetRect(content, style, options), content, style);

    public static void Box(string text, params GUILayoutOption[] options) => Box(new GUIContent(text), Skin.Box, options);
    public static void Box(Texture image, params GUILayoutOption[] options) => Box(new GUIContent(null, image), Skin.Box, options);

    public static void Box(GUIContent content, GUIStyle style, params GUILayoutOption[] options) =>
        GUI.Box(GetRect(content, style, options), content, style);

    public static bool Button(string text, params GUILayoutOption[] options) => Button(new GUIContent(text), Skin.Button, options);
    public static bool Button(string text, GUIStyle style, params GUILayoutOption[] options) => Button(new GUIContent(text), style, options);
    public static bool Button(Texture image, params GUILayoutOption[] options) => Button(new GUIContent(null, image), Skin.Button, options);

    public static bool Button(GUIContent content, GUIStyle style, params GUILayoutOption[] options) =>
        GUI.Button(GetRect(content, style, options), content, style);

    public static bool Toggle(bool value, string text, params GUILayoutOption[] options) =>
        GUI.Toggle(GetRect(new GUIContent(text), Skin.Toggle, options), value, text, Skin.Toggle);

    /// <summary>A one-line field as tall as one line of its style's text.</summary>
    public static string TextField(string? text, params GUILayoutOption[] options) => TextField(text, -1, options);

    public static string TextField(string? text, int maxLength, params GUILayoutOption[] options)
    {
        var style = Skin.TextField;
        var size = style.CalcSize(new GUIContent("Wg"));
        return GUI.TextField(GetRect(new Vector2(Math.Max(size.X, 60), size.Y), style, options), text, maxLength, style);
    }

    /// <summary>A rectangle of the layout for drawing of one's own.</summary>
    public static Rect GetRect(float width, float height, params GUILayoutOption[] options) =>
        GetRect(new Vector2(width, height), GUIStyle.None, options);

    /// <summary>A gap of <paramref name="pixels"/> along the group.</summary>
    public static void Space(float pixels) => S.Layout.Space(pixels);

    /// <summary>Takes up whatever the group has left (shared with the other flexible spaces in it).</summary>
    public static void FlexibleSpace() => S.Layout.FlexibleSpace();

    public static void BeginHorizontal(params GUILayoutOption[] options) => BeginGroup(true, null, options);
    public static void BeginHorizontal(GUIStyle style, params GUILayoutOption[] options) => BeginGroup(true, style, options);

    /// <summary>A row drawn in a style with a title (e.g. "window").</summary>
    public static void BeginHorizontal(string text, GUIStyle style, params GUILayoutOption[] options) => BeginGroup(true, style, options, text);
    public static void EndHorizontal() => S.Layout.End(LayoutKind.Horizontal);

    public static void BeginVertical(params GUILayoutOption[] options) => BeginGroup(false, null, options);
    public static void BeginVertical(GUIStyle style, params GUILayoutOption[] options) => BeginGroup(false, style, options);

    /// <summary>A column drawn in a style with a title (e.g. "window").</summary>
    public static void BeginVertical(string text, GUIStyle style, params GUILayoutOption[] options) => BeginGroup(false, style, options, text);

    public static float HorizontalSlider(float value, float leftValue, float rightValue, params GUILayoutOption[] options)
    {
        var style = Skin.HorizontalSlider;
        float h = style.FixedHeight > 0 ? style.FixedHeight : 12;
        return GUI.HorizontalSlider(GetRect(new Vector2(100, h), style, options), value, leftValue, rightValue);
    }
    public static void EndVertical() => S.Layout.End(LayoutKind.Vertical);

    /// <summary>A fixed area of the screen (GUI space) with a vertical layout inside; drawing is clipped to it.</summary>
    public static void BeginArea(Rect screenRect) => BeginArea(screenRect, GUIContent.None, GUIStyle.None);

    public static void BeginArea(Rect screenRect, GUIStyle style) => BeginArea(screenRect, GUIContent.None, style);

    public static void BeginArea(Rect screenRect, GUIContent content, GUIStyle style)
    {
        var s = S;
        GUI.BeginGroup(screenRect, content, style);
        s.Layout.Push(LayoutKind.Area, style.Padding.Remove(new Rect(0, 0, screenRect.Width, screenRect.Height)), false, Array.Empty<GUILayoutOption>(), guiGroups: s.Groups.Count);
    }

    public static void EndArea()
    {
        var s = S;
        if (s.Layout.End(LayoutKind.Area))
            GUI.EndGroup();
    }

    /// <summary>A scroll view filling the rest of the group (or the size asked) whose content is laid out vertically inside.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GUILayoutOption[] options)
    {
        var s = S;
        var layout = s.Layout;
        Rect window = layout.Reserve(options, fillRest: true);
        Vector2 content = layout.LastContent(layout.NextKey);
        float bar = s.Skin.ScrollbarSize;
        float width = content.Y > window.Height ? window.Width - bar : window.Width;
        var view = new Rect(0, 0, Math.Max(width, content.X), content.Y);
        Vector2 scroll = GUI.BeginScrollView(window, scrollPosition, view);
        layout.Push(LayoutKind.ScrollView, new Rect(0, 0, Math.Max(0, width), float.PositiveInfinity), false, options, window, guiGroups: s.Groups.Count);
        return scroll;
    }

    public static void EndScrollView()
    {
        var s = S;
        if (s.Layout.End(LayoutKind.ScrollView))
            GUI.EndScrollView();
    }

    private static void BeginGroup(bool horizontal, GUIStyle? style, GUILayoutOption[] options, string? title = null)
    {
        var s = S;
        var layout = s.Layout;
        int key = layout.NextKey;
        Rect r = layout.Reserve(options, fillRest: false, horizontalChild: horizontal);
        if (style?.Normal.Background != null)
        {
            Vector2 last = layout.LastSize(key);
            if (last != Vector2.Zero)
                GUI.DrawStyle(s, new Rect(r.X, r.Y, last.X, last.Y), style, new GUIContent(title), false, false, false);
        }
        Rect inner = style != null ? style.Padding.Remove(new Rect(r.X, r.Y, r.Width, float.PositiveInfinity)) : r;
        layout.Push(horizontal ? LayoutKind.Horizontal : LayoutKind.Vertical, inner, horizontal, options, r, style?.Padding);
    }

    /// <summary>The rectangle for content of a style, with the options applied.</summary>
    private static Rect GetRect(GUIContent content, GUIStyle style, GUILayoutOption[] options)
    {
        var layout = S.Layout;
        Vector2 want = style.CalcSize(content);
        bool stretch = style.StretchWidth;
        float width = layout.ItemWidth(want.X, stretch, options);
        float height = style.WordWrap ? style.CalcHeight(content, width) : want.Y;
        return layout.Place(new Vector2(width, height), options);
    }

    private static Rect GetRect(Vector2 size, GUIStyle style, GUILayoutOption[] options)
    {
        var layout = S.Layout;
        float width = layout.ItemWidth(size.X, style.StretchWidth && style != GUIStyle.None, options);
        return layout.Place(new Vector2(width, size.Y), options);
    }
}

internal enum LayoutKind { Root, Area, Vertical, Horizontal, ScrollView }

/// <summary>The layout groups of the frame being drawn, and the measures kept from the last frame.</summary>
internal sealed class GUILayoutState
{
    public const float Spacing = 4f;

    private readonly List<Group> _stack = new();
    private Dictionary<int, Measure> _last = new(), _now = new();
    private int _keys;
    private float _screenW, _screenH;

    private sealed class Group
    {
        public LayoutKind Kind;
        public Rect Rect;          // inner rectangle in the GUI group's space
        public Rect Outer;         // what it takes in its parent
        public RectOffset? Padding;
        public bool Horizontal;
        public float Cursor, Cross, FixedUsed;
        public int Flexible, Key, Items;
        public int GuiGroups;      // GUI groups open once an area's or scroll view's own was pushed
        public GUILayoutOption[] Options = Array.Empty<GUILayoutOption>();
    }

    private readonly record struct Measure(float FixedUsed, int Flexible, Vector2 Content, Vector2 Size);

    public int NextKey => _keys + 1;

    /// <summary>How many layout groups are open (the screen's own counts once something was placed).</summary>
    public int Depth => _stack.Count;

    /// <summary>For an area or scroll view on top: how many GUI groups were open with its own one.</summary>
    public int TopGuiGroups => _stack.Count == 0 ? 0 : _stack[^1].GuiGroups;

    /// <summary>The kind of the innermost open group (the screen's when none is).</summary>
    public LayoutKind TopKind => _stack.Count == 0 ? LayoutKind.Root : _stack[^1].Kind;

    public void BeginFrame(float width, float height)
    {
        _stack.Clear();
        _keys = 0;
        _screenW = width;
        _screenH = height;
        (_last, _now) = (_now, _last);
        _now.Clear();
    }

    public void EndFrame()
    {
        if (_stack.Count > 1)
            Log.Warning($"GUILayout: {_stack.Count - 1} layout group(s) were not ended this frame");
        _stack.Clear();
    }

    public Vector2 LastContent(int key) => _last.TryGetValue(key, out var m) ? m.Content : Vector2.Zero;

    public Vector2 LastSize(int key) => _last.TryGetValue(key, out var m) ? m.Size : Vector2.Zero;

    private Group Top
    {
        get
        {
            if (_stack.Count == 0)
                _stack.Add(new Group { Kind = LayoutKind.Root, Rect = new Rect(0, 0, _screenW, _screenH), Key = 0 });
            return _stack[^1];
        }
    }

    private static float? Option(GUILayoutOption[] options, GUILayoutOption.Kind kind)
    {
        float? v = null;
        foreach (var o in options)
            if (o.Type == kind)
                v = o.Value;
        return v;
    }

    /// <summary>The width an item gets: its option, the group's width when it stretches in a vertical group, else its content's.</summary>
    public float ItemWidth(float content, bool stretch, GUILayoutOption[] options)
    {
        var g = Top;
        float w;
        if (Option(options, GUILayoutOption.Kind.Width) is { } fixedW)
            w = fixedW;
        else if (!g.Horizontal && (Option(options, GUILayoutOption.Kind.ExpandWidth) is { } e ? e > 0 : stretch))
            w = g.Rect.Width;
        else
            w = content;
        if (Option(options, GUILayoutOption.Kind.MaxWidth) is { } max) w = Math.Min(w, max);
        if (Option(options, GUILayoutOption.Kind.MinWidth) is { } min) w = Math.Max(w, min);
        return Math.Max(0, w);
    }

    /// <summary>Puts an item of <paramref name="size"/> at the group's cursor and moves the cursor past it.</summary>
    public Rect Place(Vector2 size, GUILayoutOption[] options)
    {
        if (Option(options, GUILayoutOption.Kind.Height) is { } h) size.Y = h;
        if (Option(options, GUILayoutOption.Kind.MaxHeight) is { } maxH) size.Y = Math.Min(size.Y, maxH);
        if (Option(options, GUILayoutOption.Kind.MinHeight) is { } minH) size.Y = Math.Max(size.Y, minH);
        var g = Top;
        if (g.Items > 0)
            Advance(g, Spacing, flexible: false);
        g.Items++;
        Rect r = g.Horizontal
            ? new Rect(g.Rect.X + g.Cursor, g.Rect.Y, size.X, size.Y)
            : new Rect(g.Rect.X, g.Rect.Y + g.Cursor, size.X, size.Y);
        Advance(g, g.Horizontal ? size.X : size.Y, flexible: false);
        g.Cross = Math.Max(g.Cross, g.Horizontal ? size.Y : size.X);
        return r;
    }

    private static void Advance(Group g, float by, bool flexible)
    {
        g.Cursor += by;
        if (!flexible)
            g.FixedUsed += by;
    }

    public void Space(float pixels)
    {
        var g = Top;
        Advance(g, Math.Max(0, pixels), flexible: false);
    }

    public void FlexibleSpace()
    {
        var g = Top;
        g.Flexible++;
        if (!_last.TryGetValue(g.Key, out var m) || m.Flexible == 0)
            return;
        float room = (g.Horizontal ? g.Rect.Width : g.Rect.Height) - m.FixedUsed;
        if (float.IsFinite(room) && room > 0)
            Advance(g, room / m.Flexible, flexible: true);
    }

    /// <summary>
    /// The rectangle a nested group or scroll view takes at the cursor: the options' size, else the group's width
    /// in a vertical parent (the rest of the width in a horizontal one) and, for a scroll view, the rest of the height.
    /// </summary>
    public Rect Reserve(GUILayoutOption[] options, bool fillRest, bool horizontalChild = false)
    {
        var g = Top;
        if (g.Items > 0)
            Advance(g, Spacing, flexible: false);
        float x = g.Horizontal ? g.Rect.X + g.Cursor : g.Rect.X;
        float y = g.Horizontal ? g.Rect.Y : g.Rect.Y + g.Cursor;
        float w = Option(options, GUILayoutOption.Kind.Width) ?? (g.Horizontal ? g.Rect.Width - g.Cursor : g.Rect.Width);
        float restH = g.Horizontal ? g.Rect.Height : g.Rect.Height - g.Cursor;
        float h = Option(options, GUILayoutOption.Kind.Height) ?? (fillRest && float.IsFinite(restH) ? restH : float.PositiveInfinity);
        if (fillRest && !float.IsFinite(h))
            h = 200;   // a scroll view inside unbounded content needs a height of its own
        if (Option(options, GUILayoutOption.Kind.MaxHeight) is { } maxH) h = Math.Min(h, maxH);
        if (Option(options, GUILayoutOption.Kind.MinHeight) is { } minH && float.IsFinite(h)) h = Math.Max(h, minH);
        return new Rect(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    public void Push(LayoutKind kind, Rect inner, bool horizontal, GUILayoutOption[] options, Rect? outer = null, RectOffset? padding = null, int guiGroups = 0)
    {
        _ = Top;   // make sure the root exists below
        _stack.Add(new Group { Kind = kind, Rect = inner, Outer = outer ?? inner, Horizontal = horizontal, Options = options, Key = ++_keys, Padding = padding, GuiGroups = guiGroups });
    }

    /// <summary>Ends the innermost group when it is of <paramref name="kind"/>; false (logged) when it is not.</summary>
    public bool End(LayoutKind kind)
    {
        if (_stack.Count < 2 || _stack[^1].Kind != kind)
        {
            Log.Error($"GUILayout: End{kind} without a matching Begin{kind}");
            return false;
        }
        var g = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        var content = g.Horizontal ? new Vector2(g.Cursor, g.Cross) : new Vector2(g.Cross, g.Cursor);
        int padH = g.Padding?.Horizontal ?? 0, padV = g.Padding?.Vertical ?? 0;
        Vector2 size = kind switch
        {
            LayoutKind.Horizontal => new Vector2(g.Outer.Width, Option(g.Options, GUILayoutOption.Kind.Height) ?? content.Y + padV),
            LayoutKind.Vertical => new Vector2(g.Outer.Width, Option(g.Options, GUILayoutOption.Kind.Height) ?? content.Y + padV),
            LayoutKind.ScrollView => new Vector2(g.Outer.Width, g.Outer.Height),
            _ => Vector2.Zero,
        };
        if (kind == LayoutKind.Horizontal && Option(g.Options, GUILayoutOption.Kind.Width) is null)
            size.X = _stack[^1].Horizontal || !float.IsFinite(g.Outer.Width) ? content.X + padH : Math.Max(g.Outer.Width, content.X + padH);   // a row is at least as wide as its items
        _now[g.Key] = new Measure(g.FixedUsed, g.Flexible, content, size);
        if (kind != LayoutKind.Area)
        {
            var parent = _stack[^1];
            parent.Items++;
            Advance(parent, parent.Horizontal ? size.X : size.Y, flexible: false);
            parent.Cross = Math.Max(parent.Cross, parent.Horizontal ? size.Y : size.X);
        }
        return true;
    }
}

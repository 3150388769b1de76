using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Engine.IMGUI;

/// <summary>How <see cref="GUI.DrawTexture"/> fits a picture into its rectangle.</summary>
public enum ImageScaleMode
{
    /// <summary>Fill the rectangle, changing the picture's aspect.</summary>
    StretchToFill = 0,

    /// <summary>Fill the rectangle keeping the aspect; what sticks out is cut off.</summary>
    ScaleAndCrop = 1,

    /// <summary>The whole picture, as large as fits with its aspect, centred.</summary>
    ScaleToFit = 2,
}

/// <summary>
/// The immediate-mode GUI: called from a behaviour's OnGUI, each control draws itself and answers the frame's
/// input at once (a button returns true in the frame it is clicked, a field returns its edited text). Positions
/// are GUI space: pixels from the screen's top-left corner, y down, relative to the innermost group or scroll
/// view, then through <see cref="Matrix"/>. The state set here (<see cref="Color"/>, <see cref="Depth"/>,
/// <see cref="Matrix"/>, <see cref="Enabled"/>) applies to what is drawn after it in the same frame and is reset
/// before every frame's OnGUI. Lower <see cref="Depth"/> draws on top. The first control under the pointer that
/// the pointer goes down on (in call order) takes the press.
/// </summary>
public static class GUI
{
    private const float WheelStep = 20f;

    private static GUISystem S
    {
        get
        {
            var s = GUISystem.Current;
            s.EnsureFrame();
            return s;
        }
    }

    /// <summary>The styles controls use when none is given (kept between frames).</summary>
    public static GUISkin Skin
    {
        get => GUISystem.Current.Skin;
        set => GUISystem.Current.Skin = value ?? GUISkin.CreateDefault();
    }

    /// <summary>Tints everything drawn after it.</summary>
    public static Color Color { get => S.Color; set => S.Color = value; }

    /// <summary>Tints the backgrounds of controls (with <see cref="Color"/>).</summary>
    public static Color BackgroundColor { get => S.BackgroundColor; set => S.BackgroundColor = value; }

    /// <summary>Tints the text and pictures of controls (with <see cref="Color"/>).</summary>
    public static Color ContentColor { get => S.ContentColor; set => S.ContentColor = value; }

    /// <summary>Drawing order: lower draws on top of higher; the same depth keeps call order.</summary>
    public static int Depth { get => S.Depth; set => S.Depth = value; }

    /// <summary>Maps GUI space to screen pixels (top-left origin) for what is drawn after it, input included.</summary>
    public static Matrix4x4 Matrix { get => S.Matrix; set => S.Matrix = value; }

    /// <summary>With false, controls are drawn faded and ignore input.</summary>
    public static bool Enabled { get => S.Enabled; set => S.Enabled = value; }

    /// <summary>Set when a control changed its value this frame (field, toggle, scroll view).</summary>
    public static bool Changed { get => S.Changed; set => S.Changed = value; }

    /// <summary>The control that has the keyboard (0 for none).</summary>
    public static int FocusedControl => GUISystem.Current.KeyboardControl;

    /// <summary>Takes the keyboard from any field.</summary>
    public static void UnfocusAll() => GUISystem.Current.KeyboardControl = 0;

    /// <summary>The next control's number; a control that keeps state between frames is found by it, so call controls in the same order each frame.</summary>
    public static int GetControlID() => ++S.NextId;

    public static void Box(Rect position, string text) => Box(position, new GUIContent(text), null);

    public static void Box(Rect position, Texture image) => Box(position, new GUIContent(null, image), null);

    public static void Box(Rect position, GUIContent content, GUIStyle? style)
    {
        var s = S;
        s.NextId++;
        DrawStyle(s, position, style ?? s.Skin.Box, content, false, false, false);
    }

    public static void Label(Rect position, string text) => Label(position, new GUIContent(text), null);

    public static void Label(Rect position, string text, GUIStyle style) => Label(position, new GUIContent(text), style);

    public static void Label(Rect position, Texture image) => Label(position, new GUIContent(null, image), null);

    public static void Label(Rect position, GUIContent content, GUIStyle? style)
    {
        var s = S;
        DrawStyle(s, position, style ?? s.Skin.Label, content, false, false, false);
    }

    public static bool Button(Rect position, string text) => Button(position, new GUIContent(text), null);

    public static bool Button(Rect position, string text, GUIStyle style) => Button(position, new GUIContent(text), style);

    public static bool Button(Rect position, Texture image) => Button(position, new GUIContent(null, image), null);

    /// <summary>True in the frame the pointer is released over the button after being pressed on it.</summary>
    public static bool Button(Rect position, GUIContent content, GUIStyle? style)
    {
        var s = S;
        int id = ++s.NextId;
        bool clicked = Press(s, id, position, out bool hover);
        DrawStyle(s, position, style ?? s.Skin.Button, content, hover, s.HotControl == id && s.Input.MouseHeld, false);
        return clicked;
    }

    /// <summary>A check box: returns the new state (flipped in the frame it is clicked).</summary>
    public static bool Toggle(Rect position, bool value, string text, GUIStyle? style = null)
    {
        var s = S;
        int id = ++s.NextId;
        if (Press(s, id, position, out bool hover))
        {
            value = !value;
            s.Changed = true;
        }
        var st = style ?? s.Skin.Toggle;
        DrawStyle(s, position, st, new GUIContent(text), hover, value, false);
        if (value && st == s.Skin.Toggle)
        {
            // The default look marks "on" with a white square in the left padding.
            float k = Math.Min(10, position.Height - 8);
            var mark = new Rect(position.X + 7, position.Y + (position.Height - k) / 2, k, k);
            s.AddTexture(mark, Texture2D.WhiteTexture, Rect.Unit, null, s.Color * s.ContentColor);
        }
        return value;
    }

    /// <summary>
    /// A one-line text field: a click gives it the keyboard (cursor at the end), a click elsewhere, Return or
    /// Escape takes it away. While focused, typed characters go in at the cursor; Backspace, Delete, Left,
    /// Right, Home and End edit and move. Control characters are dropped and the text is cut to
    /// <paramref name="maxLength"/> (negative: no limit). Returns the text as edited this frame.
    /// </summary>
    public static string TextField(Rect position, string? text, int maxLength = -1, GUIStyle? style = null)
    {
        var s = S;
        text ??= "";
        int id = ++s.NextId;
        bool hover = s.Enabled && s.MouseIn(position);
        if (s.Input.MouseDown && s.Enabled)
        {
            if (hover && !s.MouseUsed)
            {
                s.MouseUsed = true;
                s.KeyboardControl = id;
                s.CursorIndex = text.Length;
            }
            else if (s.KeyboardControl == id)
            {
                s.KeyboardControl = 0;
            }
        }
        bool focused = s.KeyboardControl == id && s.Enabled;
        if (focused)
        {
            string edited = Edit(s, text, maxLength);
            if (edited != text)
                s.Changed = true;
            text = edited;
        }
        var st = style ?? s.Skin.TextField;
        // The text is clipped to the field and slides left so the cursor stays in view.
        float shift = focused ? Math.Max(0, PrefixWidth(s, st, text, s.CursorIndex) - st.Padding.Remove(position).Width + 2) : 0;
        DrawStyle(s, position, st, GUIContent.None, hover, false, focused);
        PushGroup(s, position, Vector2.Zero, scrollView: false);
        var local = new Rect(-shift, 0, position.Width + shift, position.Height);
        DrawStyle(s, local, TextOnly(st), new GUIContent(text), hover, false, focused);
        if (focused)
            DrawCursor(s, local, st, text);
        PopGroup(s, scrollView: false);
        return text;
    }

    /// <summary>A copy of a style without backgrounds (for drawing only its content).</summary>
    private static GUIStyle TextOnly(GUIStyle style)
    {
        var t = style.Clone();
        t.Normal.Background = t.Hover.Background = t.Active.Background = t.Focused.Background = null;
        return t;
    }

    private static float PrefixWidth(GUISystem s, GUIStyle style, string text, int length)
    {
        var font = style.FontOr(s.Skin);
        float size = style.SizeOr(s.Skin), x = 0;
        int end = Math.Min(length, text.Length);
        for (int i = 0; i < end; i++)
            x += Font.Backend.GetAdvance(font, style.FontStyle, text[i], size);
        return x;
    }

    /// <summary>A slider: dragging its thumb (or pressing its track) sets a value between the two ends.</summary>
    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue,
        GUIStyle? slider = null, GUIStyle? thumb = null)
    {
        var s = S;
        int id = ++s.NextId;
        slider ??= s.Skin.HorizontalSlider;
        thumb ??= s.Skin.HorizontalSliderThumb;
        float thumbW = thumb.FixedWidth > 0 ? thumb.FixedWidth : position.Height;
        float travel = Math.Max(0, position.Width - thumbW);
        float span = rightValue - leftValue;
        bool hover = s.Enabled && s.MouseIn(position);
        if (s.Enabled && s.Input.MouseDown && hover && !s.MouseUsed)
        {
            s.MouseUsed = true;
            s.HotControl = id;
        }
        if (s.HotControl == id && s.Input.MouseHeld && travel > 0)
        {
            float k = Math.Clamp((s.MouseLocal().X - position.X - thumbW / 2) / travel, 0, 1);
            float v = leftValue + k * span;
            if (v != value)
                s.Changed = true;
            value = v;
        }
        float lo = Math.Min(leftValue, rightValue), hi = Math.Max(leftValue, rightValue);
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        float at = span != 0 ? (value - leftValue) / span * travel : 0;
        DrawStyle(s, position, slider, GUIContent.None, hover, false, false);
        DrawStyle(s, new Rect(position.X + at, position.Y, thumbW, position.Height), thumb, GUIContent.None,
            hover, s.HotControl == id, false);
        return value;
    }

    private static string Edit(GUISystem s, string text, int maxLength)
    {
        var input = s.Input;
        int cursor = Math.Clamp(s.CursorIndex, 0, text.Length);
        if (input.KeyDown(KeyCode.Return) || input.KeyDown(KeyCode.KeypadEnter) || input.KeyDown(KeyCode.Escape))
        {
            s.KeyboardControl = 0;
            return text;
        }
        if (input.KeyDown(KeyCode.Backspace) && cursor > 0)
        {
            int n = cursor >= 2 && char.IsSurrogatePair(text[cursor - 2], text[cursor - 1]) ? 2 : 1;
            text = text.Remove(cursor - n, n);
            cursor -= n;
        }
        if (input.KeyDown(KeyCode.Delete) && cursor < text.Length)
            text = text.Remove(cursor, cursor + 1 < text.Length && char.IsSurrogatePair(text[cursor], text[cursor + 1]) ? 2 : 1);
        if (input.KeyDown(KeyCode.LeftArrow) && cursor > 0)
            cursor--;
        if (input.KeyDown(KeyCode.RightArrow) && cursor < text.Length)
            cursor++;
        if (input.KeyDown(KeyCode.Home))
            cursor = 0;
        if (input.KeyDown(KeyCode.End))
            cursor = text.Length;
        string typed = input.TypedText;
        if (typed.Length > 0)
        {
            var add = new System.Text.StringBuilder();
            foreach (char c in typed)
                if (!char.IsControl(c))
                    add.Append(c);
            if (maxLength >= 0)
            {
                int room = Math.Max(0, maxLength - text.Length);
                if (add.Length > room)
                    add.Length = room;
            }
            text = text.Insert(cursor, add.ToString());
            cursor += add.Length;
        }
        if (maxLength >= 0 && text.Length > maxLength)
            text = text[..maxLength];
        s.CursorIndex = Math.Min(cursor, text.Length);
        return text;
    }

    private static void DrawCursor(GUISystem s, Rect position, GUIStyle style, string text)
    {
        var content = style.Padding.Remove(position);
        float size = style.SizeOr(s.Skin);
        float x = PrefixWidth(s, style, text, s.CursorIndex);
        float h = size * TextLayout.LineHeightFactor;
        var caret = new Rect(content.X + x, content.Y + (content.Height - h) / 2, 2, h);
        s.AddTexture(caret, Texture2D.WhiteTexture, Rect.Unit, null, s.Color * s.ContentColor * s.Skin.CursorColor);
    }

    /// <summary>Handles a press on a clickable control: true when released over it after being pressed on it.</summary>
    private static bool Press(GUISystem s, int id, Rect position, out bool hover)
    {
        hover = s.Enabled && s.MouseIn(position);
        var input = s.Input;
        if (!s.Enabled)
            return false;
        if (input.MouseDown && hover && !s.MouseUsed)
        {
            s.MouseUsed = true;
            s.HotControl = id;
            s.KeyboardControl = 0;
        }
        if (input.MouseUp && s.HotControl == id)
        {
            s.HotControl = 0;
            return hover;
        }
        return false;
    }

    /// <summary>
    /// Draws a picture in <paramref name="position"/>. Without <paramref name="alphaBlend"/> the picture's colour
    /// is drawn opaque (the GUI colour's alpha is ignored). <paramref name="imageAspect"/> 0 takes the texture's
    /// own width ÷ height.
    /// </summary>
    public static void DrawTexture(Rect position, Texture? image, ImageScaleMode scaleMode = ImageScaleMode.StretchToFill,
        bool alphaBlend = true, float imageAspect = 0f)
    {
        var s = S;
        if (image == null)
            return;
        FitImage(position, image, scaleMode, imageAspect, out Rect screen, out Rect uv);
        Color c = s.Color;
        if (!alphaBlend)
            c.A = 1f;
        s.AddTexture(screen, image, uv, null, c);
    }

    /// <summary>Draws the part <paramref name="texCoords"/> (0–1, lower-left origin) of a picture stretched over <paramref name="position"/>.</summary>
    public static void DrawTextureWithTexCoords(Rect position, Texture? image, Rect texCoords, bool alphaBlend = true)
    {
        var s = S;
        if (image == null)
            return;
        Color c = s.Color;
        if (!alphaBlend)
            c.A = 1f;
        s.AddTexture(position, image, texCoords, null, c);
    }

    /// <summary>Where a picture lands in a rectangle, and the part of it shown, for a scale mode.</summary>
    public static void FitImage(Rect position, Texture image, ImageScaleMode mode, float imageAspect, out Rect screen, out Rect uv)
    {
        screen = position;
        uv = Rect.Unit;
        float aspect = imageAspect > 0 ? imageAspect : (float)image.Width / image.Height;
        if (position.Width <= 0 || position.Height <= 0 || mode == ImageScaleMode.StretchToFill)
            return;
        float boxAspect = position.Width / position.Height;
        if (mode == ImageScaleMode.ScaleToFit)
        {
            if (boxAspect > aspect)
            {
                float w = position.Height * aspect;
                screen = new Rect(position.X + (position.Width - w) / 2, position.Y, w, position.Height);
            }
            else
            {
                float h = position.Width / aspect;
                screen = new Rect(position.X, position.Y + (position.Height - h) / 2, position.Width, h);
            }
            return;
        }
        if (boxAspect > aspect)
        {
            float shown = aspect / boxAspect;   // share of the picture's height shown
            uv = new Rect(0, (1 - shown) / 2, 1, shown);
        }
        else
        {
            float shown = boxAspect / aspect;
            uv = new Rect((1 - shown) / 2, 0, shown, 1);
        }
    }

    /// <summary>Starts a group: later positions are relative to its corner, and drawing is clipped to it.</summary>
    public static void BeginGroup(Rect position) => BeginGroup(position, GUIContent.None, GUIStyle.None);

    public static void BeginGroup(Rect position, GUIContent content, GUIStyle style)
    {
        var s = S;
        if (content != GUIContent.None || style.Normal.Background != null)
            DrawStyle(s, position, style, content, false, false, false);
        PushGroup(s, position, Vector2.Zero, scrollView: false);
    }

    public static void EndGroup() => PopGroup(S, scrollView: false);

    /// <summary>
    /// Starts a scroll view showing <paramref name="viewRect"/> (the content's area) through the window
    /// <paramref name="position"/>, with scrollbars where the content is larger (or always, when asked). The
    /// wheel over it and dragging a thumb scroll it; returns the scroll position, kept within the content.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect,
        bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        var s = S;
        var skin = s.Skin;
        int idV = ++s.NextId, idH = ++s.NextId;
        float bar = skin.ScrollbarSize;
        bool needV = alwaysShowVertical || viewRect.Height > position.Height;
        bool needH = alwaysShowHorizontal || viewRect.Width > position.Width - (needV ? bar : 0);
        if (needH && !needV)
            needV = viewRect.Height > position.Height - bar;
        var window = new Rect(position.X, position.Y, Math.Max(0, position.Width - (needV ? bar : 0)), Math.Max(0, position.Height - (needH ? bar : 0)));
        var max = new Vector2(Math.Max(0, viewRect.Width - window.Width), Math.Max(0, viewRect.Height - window.Height));
        Vector2 scroll = scrollPosition;
        if (s.Enabled && s.MouseIn(position) && s.Input.Scroll != Vector2.Zero)
        {
            scroll.Y -= s.Input.Scroll.Y * WheelStep;
            scroll.X -= s.Input.Scroll.X * WheelStep;
        }
        if (skin.ScrollView.Normal.Background != null)
            DrawStyle(s, position, skin.ScrollView, GUIContent.None, false, false, false);
        if (needV)
            scroll.Y = Scrollbar(s, idV, new Rect(window.XMax, position.Y, bar, window.Height), scroll.Y, window.Height, viewRect.Height, vertical: true);
        if (needH)
            scroll.X = Scrollbar(s, idH, new Rect(position.X, window.YMax, window.Width, bar), scroll.X, window.Width, viewRect.Width, vertical: false);
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);
        if (scroll != scrollPosition)
            s.Changed = true;
        PushGroup(s, window, new Vector2(-scroll.X - viewRect.X, -scroll.Y - viewRect.Y), scrollView: true);
        return scroll;
    }

    public static void EndScrollView() => PopGroup(S, scrollView: true);

    private static float Scrollbar(GUISystem s, int id, Rect track, float value, float visible, float content, bool vertical)
    {
        var skin = s.Skin;
        float length = vertical ? track.Height : track.Width;
        float max = Math.Max(0, content - visible);
        float thumbLength = content > 0 ? Math.Clamp(length * visible / content, Math.Min(skin.ScrollbarSize, length), length) : length;
        float travel = length - thumbLength;
        float at = max > 0 ? Math.Clamp(value / max, 0, 1) * travel : 0;
        Rect thumb = vertical ? new Rect(track.X, track.Y + at, track.Width, thumbLength) : new Rect(track.X + at, track.Y, thumbLength, track.Height);
        Vector2 m = s.MouseLocal();
        float pointer = vertical ? m.Y : m.X;
        if (s.Enabled && s.Input.MouseDown && !s.MouseUsed && s.MouseIn(track))
        {
            s.MouseUsed = true;
            if (s.MouseIn(thumb))
            {
                s.HotControl = id;
                s.DragOffset = new Vector2(pointer - (vertical ? thumb.Y : thumb.X), 0);
            }
            else
            {
                value += (pointer < (vertical ? thumb.Y : thumb.X) ? -1 : 1) * visible;   // a page
            }
        }
        else if (s.HotControl == id && s.Input.MouseHeld && travel > 0)
        {
            float start = pointer - s.DragOffset.X - (vertical ? track.Y : track.X);
            value = Math.Clamp(start / travel, 0, 1) * max;
        }
        value = Math.Clamp(value, 0, max);
        at = max > 0 ? value / max * travel : 0;
        thumb = vertical ? new Rect(track.X, track.Y + at, track.Width, thumbLength) : new Rect(track.X + at, track.Y, thumbLength, track.Height);
        DrawStyle(s, track, vertical ? skin.VerticalScrollbar : skin.HorizontalScrollbar, GUIContent.None, false, false, false);
        DrawStyle(s, thumb, vertical ? skin.VerticalScrollbarThumb : skin.HorizontalScrollbarThumb, GUIContent.None,
            s.MouseIn(thumb), s.HotControl == id, false);
        return value;
    }

    /// <summary>How deep the groups, scroll views and layout groups opened so far this frame are.</summary>
    public static GUINesting Nesting
    {
        get
        {
            var s = S;
            return new GUINesting(s.Groups.Count, s.Layout.Depth);
        }
    }

    /// <summary>
    /// Ends, innermost first, every group, scroll view, area and layout group opened since <paramref name="nesting"/>
    /// was taken: drawing that stopped half-way (a drawing callback that threw) leaves the rest of the frame's GUI
    /// as it was before it.
    /// </summary>
    public static void CloseTo(GUINesting nesting)
    {
        var s = S;
        while (s.Layout.Depth > Math.Max(1, nesting.Layout))
        {
            LayoutKind kind = s.Layout.TopKind;
            // Groups opened inside an area or scroll view end before it.
            if (kind is LayoutKind.Area or LayoutKind.ScrollView)
                while (s.Groups.Count > Math.Max(s.Layout.TopGuiGroups, nesting.Groups))
                    PopGroup(s, s.Groups[^1].IsScrollView);
            switch (kind)
            {
                case LayoutKind.Area: GUILayout.EndArea(); break;
                case LayoutKind.ScrollView: GUILayout.EndScrollView(); break;
                case LayoutKind.Horizontal: GUILayout.EndHorizontal(); break;
                default: GUILayout.EndVertical(); break;
            }
        }
        while (s.Groups.Count > nesting.Groups)
            PopGroup(s, s.Groups[^1].IsScrollView);
    }

    private static void PushGroup(GUISystem s, Rect position, Vector2 scroll, bool scrollView)
    {
        var (origin, clip) = s.Frame;
        var abs = new Rect(origin.X + position.X, origin.Y + position.Y, position.Width, position.Height);
        Rect c = clip is { } k ? abs.Intersect(k) : abs;
        s.Groups.Add(new GUIGroup(new Vector2(abs.X, abs.Y) + scroll, c, scrollView));
    }

    private static void PopGroup(GUISystem s, bool scrollView)
    {
        if (s.Groups.Count == 0 || s.Groups[^1].IsScrollView != scrollView)
        {
            Log.Error(scrollView ? "GUI.EndScrollView without a matching BeginScrollView" : "GUI.EndGroup without a matching BeginGroup");
            return;
        }
        s.Groups.RemoveAt(s.Groups.Count - 1);
    }

    /// <summary>Draws a style's background and content in a rectangle, in the state given.</summary>
    internal static void DrawStyle(GUISystem s, Rect position, GUIStyle style, GUIContent content, bool hover, bool active, bool focused)
    {
        var state = focused ? style.Focused : active ? style.Active : hover ? style.Hover : style.Normal;
        var background = state.Background ?? style.Normal.Background;
        if (background != null)
            s.AddTexture(position, background, Rect.Unit, style.Border, s.Color * s.BackgroundColor);
        Rect inner = style.Padding.Remove(position);
        if (style.TextInTopPadding)
            inner = new Rect(inner.X, position.Y + 2, inner.Width, Math.Max(0, style.Padding.Top - 2));
        Color tint = s.Color * s.ContentColor;
        if (content.Image != null)
        {
            Rect box = inner;
            if (content.Text.Length > 0)
                box.Width = Math.Min(inner.Width, inner.Height * content.Image.Width / Math.Max(1, content.Image.Height));
            FitImage(box, content.Image, ImageScaleMode.ScaleToFit, 0, out Rect r, out Rect uv);
            s.AddTexture(r, content.Image, uv, null, tint);
            if (content.Text.Length > 0)
            {
                inner.X += box.Width + 4;
                inner.Width = Math.Max(0, inner.Width - box.Width - 4);
            }
        }
        if (content.Text.Length > 0)
            s.AddText(inner, content.Text, style, tint * (state.Background != null || state == style.Normal ? state.TextColor : style.Normal.TextColor));
    }
}

/// <summary>A mark of the GUI's open groups (see <see cref="GUI.Nesting"/> and <see cref="GUI.CloseTo"/>).</summary>
public readonly record struct GUINesting(int Groups, int Layout);

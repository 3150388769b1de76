using System.Numerics;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>
/// A text in its rectangle: <see cref="Value"/> drawn in <see cref="Font"/> at <see cref="FontSize"/> canvas units,
/// with rich-text tags when <see cref="SupportRichText"/> is on (see <see cref="RichText"/>), aligned, wrapped and
/// truncated as set. With <see cref="ResizeTextForBestFit"/> the size is the largest between the minimum and the
/// maximum at which everything fits with no word broken inside it.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    [NonSerialized] private TextLayoutResult? _layout;
    [NonSerialized] private (string Value, TextSettings Settings, Rect Rect, IFontBackend Backend, bool BestFit, int Min, int Max) _key;

    /// <summary>The text, markup included. Giving it another string than it holds raises <see cref="ValueGiven"/>.</summary>
    public string Value
    {
        get => _value;
        set
        {
            string given = value ?? "";
            if (ReferenceEquals(given, _value))
                return;
            _value = given;
            ValueGiven?.Invoke(this);
        }
    }

    /// <summary>
    /// Heard whenever a text is given another string: the application learns there what a label's value was made
    /// from (a language's text of a term, say). Registered once for the process.
    /// </summary>
    public static event Action<Text>? ValueGiven;

    /// <summary>The font; null uses <see cref="UI.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; }

    /// <summary>Multiplies the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool SupportRichText { get; set; } = true;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public bool ResizeTextForBestFit { get; set; }

    public int ResizeTextMinSize { get; set; } = 10;

    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>The width the text wants on one line per paragraph (measured again only when what it depends on changed).</summary>
    public float PreferredWidth
    {
        get
        {
            var key = (_value, Settings(FontSize), UI.Font.Backend, float.PositiveInfinity);
            if (_preferredWidth is { } kept && kept.Key == key)
                return kept.Width;
            float width = WidthOf(_value);
            _preferredWidth = (key, width);
            return width;
        }
    }

    /// <summary>
    /// The last measured preferred width and height with what they were measured from (the height's key holds the
    /// width it was wrapped at): layout asks for them every frame.
    /// </summary>
    [NonSerialized] private ((string, TextSettings, IFontBackend, float) Key, float Width)? _preferredWidth;
    [NonSerialized] private ((string, TextSettings, IFontBackend, float) Key, float Height)? _preferredHeight;

    /// <summary>The width <paramref name="value"/> takes on one line in this text's font and size.</summary>
    public float WidthOf(string value) => TextLayout.Layout(value, Settings(FontSize) with { HorizontalOverflow = HorizontalWrapMode.Overflow },
        new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity)).Width;

    /// <summary>The height the text wants, wrapped at the current width (measured again only when what it depends on changed).</summary>
    public float PreferredHeight
    {
        get
        {
            Rect r = RectTransform.Rect;
            var key = (_value, Settings(FontSize), UI.Font.Backend, r.Width);
            if (_preferredHeight is { } kept && kept.Key == key)
                return kept.Height;
            float height = TextLayout.Layout(_value, Settings(FontSize) with { VerticalOverflow = VerticalWrapMode.Overflow },
                new Rect(0, 0, r.Width, float.PositiveInfinity)).Height;
            _preferredHeight = (key, height);
            return height;
        }
    }

    /// <summary>The size drawn: <see cref="FontSize"/>, or the best fit.</summary>
    public int DrawnFontSize { get; private set; }

    /// <summary>The current layout (glyphs in local space), made again when anything it depends on changed.</summary>
    public TextLayoutResult Layout
    {
        get
        {
            Rect rect = RectTransform.Rect;
            var settings = Settings(FontSize);
            var key = (_value, settings, rect, UI.Font.Backend, ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize);
            if (_layout != null && key == _key)
                return _layout;
            _key = key;
            if (ResizeTextForBestFit)
                _layout = BestFit(rect);
            else
            {
                DrawnFontSize = FontSize;
                _layout = TextLayout.Layout(_value, settings, rect);
            }
            return _layout;
        }
    }

    private TextSettings Settings(float size) => new(Font ?? UI.Font.Default, size, FontStyle, Color, LineSpacing, Alignment,
        HorizontalOverflow, VerticalOverflow, SupportRichText);

    private TextLayoutResult BestFit(Rect rect)
    {
        int lo = Math.Max(1, Math.Min(ResizeTextMinSize, ResizeTextMaxSize)), hi = Math.Max(lo, ResizeTextMaxSize);
        TextLayoutResult? best = null;
        int bestSize = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var r = TextLayout.Layout(_value, Settings(mid), rect);
            // A word is drawn smaller rather than broken inside it ("BESCHLEUNIGE/N").
            if (r.Fits && !r.BrokeWord)
            {
                best = r;
                bestSize = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        if (best == null)
        {
            bestSize = Math.Max(1, Math.Min(ResizeTextMinSize, ResizeTextMaxSize));
            best = TextLayout.Layout(_value, Settings(bestSize), rect);
        }
        DrawnFontSize = bestSize;
        return best;
    }

    internal override void Emit(CanvasDrawContext ctx)
    {
        var layout = Layout;
        if (layout.Glyphs.Count == 0)
            return;
        var font = Font ?? UI.Font.Default;
        var list = ctx.List;
        int first = list.Glyphs.Count;
        ctx.Visible = true;
        foreach (var g in layout.Glyphs)
        {
            Vector2 o = ctx.ToScreen(g.Position);
            Vector2 exact = ctx.ToScreen(g.Position, exact: true);
            Vector2 ax = ctx.ToScreen(g.Position + Vector2.UnitX, exact: true) - exact;
            Vector2 ay = ctx.ToScreen(g.Position - Vector2.UnitY, exact: true) - exact;
            list.Glyphs.Add(new UIGlyph
            {
                Codepoint = g.Codepoint,
                Font = font,
                Style = g.Style,
                Size = g.Size,
                Origin = o,
                AxisX = ax,
                AxisY = ay,
                Color = ctx.Fade(g.Color),
            });
        }
        if (!ctx.Visible)
        {
            list.Glyphs.RemoveRange(first, list.Glyphs.Count - first);
            return;
        }
        list.Commands.Add(new UIDrawCommand(this, ctx.Canvas, UIDrawKind.Glyphs, null, first, list.Glyphs.Count - first, ctx.Clip, Layer: ctx.Layer));
    }

    /// <summary>Text has no geometry of its own besides glyphs.</summary>
    protected internal override void PopulateMesh(UIMesh mesh) { }
}

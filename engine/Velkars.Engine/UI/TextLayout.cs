using System.Numerics;
using System.Text;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>What text wider than its rectangle does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (long words at any character) to fit the width.</summary>
    Wrap = 0,

    /// <summary>Lines run past the rectangle's sides.</summary>
    Overflow = 1,
}

/// <summary>What text taller than its rectangle does.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit completely are not drawn.</summary>
    Truncate = 0,

    /// <summary>Lines run past the rectangle's top or bottom.</summary>
    Overflow = 1,
}

/// <summary>One laid-out glyph in the text's local space: the upper-left corner of its em box, its size and colour.</summary>
public readonly record struct TextGlyph(int Codepoint, FontStyle Style, float Size, Vector2 Position, Color32 Color);

/// <summary>What a text layout needs besides the text and the rectangle.</summary>
public readonly record struct TextSettings(
    Font Font,
    float FontSize,
    FontStyle Style,
    Color32 Color,
    float LineSpacing,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    bool RichText);

/// <summary>The result of a layout: glyphs, the lines kept, and the size the whole text wants.</summary>
public sealed class TextLayoutResult
{
    public List<TextGlyph> Glyphs { get; } = new();

    /// <summary>Lines drawn (after truncation).</summary>
    public int LineCount { get; internal set; }

    /// <summary>Lines the text has at this width, drawn or not.</summary>
    public int TotalLineCount { get; internal set; }

    /// <summary>The widest line's width.</summary>
    public float Width { get; internal set; }

    /// <summary>The height of all lines.</summary>
    public float Height { get; internal set; }

    /// <summary>Whether every line fits the rectangle (nothing truncated, nothing wider than it).</summary>
    public bool Fits { get; internal set; }

    /// <summary>Whether a word longer than the width had to be broken inside it (between two letters).</summary>
    public bool BrokeWord { get; internal set; }
}

/// <summary>
/// Lays text out in a rectangle: rich-text runs, line breaks at '\n', word wrapping, line spacing, alignment and
/// truncation. Line height is <see cref="LineHeightFactor"/> × the largest size on the line × the line spacing;
/// glyphs of different sizes on a line share its baseline.
/// </summary>
public static class TextLayout
{
    public const float LineHeightFactor = 1.15f;

    private struct Ch
    {
        public int Codepoint;
        public FontStyle Style;
        public float Size;
        public Color32 Color;
        public float Advance;
        public bool IsSpace => Codepoint == ' ' || Codepoint == '\t';
    }

    private struct Line
    {
        public int Start, End;  // chars [Start, End)
        public float Width;     // without trailing spaces
        public float MaxSize;
    }

    public static TextLayoutResult Layout(string? text, TextSettings s, Rect rect)
    {
        var result = new TextLayoutResult();
        var chars = Characters(text, s);
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var lines = BreakLines(chars, wrap ? rect.Width : float.PositiveInfinity, s.FontSize, out bool brokeWord);
        result.BrokeWord = brokeWord;
        float spacing = s.LineSpacing > 0 ? s.LineSpacing : 1f;
        float total = 0, widest = 0;
        var heights = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            heights[i] = lines[i].MaxSize * LineHeightFactor * spacing;
            total += heights[i];
            widest = Math.Max(widest, lines[i].Width);
        }
        result.TotalLineCount = lines.Count;
        result.Width = widest;
        result.Height = total;

        int kept = lines.Count;
        float keptHeight = total;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            kept = 0;
            keptHeight = 0;
            while (kept < lines.Count && keptHeight + heights[kept] <= rect.Height + 1e-3f)
                keptHeight += heights[kept++];
        }
        result.LineCount = kept;
        result.Fits = kept == lines.Count && keptHeight <= rect.Height + 1e-3f && (!float.IsFinite(rect.Width) || widest <= rect.Width + 1e-3f);

        int h = (int)s.Alignment % 3, v = (int)s.Alignment / 3;
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - keptHeight) / 2,
            _ => rect.Y + keptHeight,
        };
        float ascent = Font.Backend.GetAscent(s.Font, s.Style);
        float y = top;
        for (int li = 0; li < kept; li++)
        {
            Line line = lines[li];
            float lineHeight = heights[li];
            float x = h switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2,
                _ => rect.XMax - line.Width,
            };
            float lead = (lineHeight - line.MaxSize) / 2;
            float baseline = y - lead - ascent * line.MaxSize;
            for (int i = line.Start; i < line.End; i++)
            {
                Ch c = chars[i];
                if (!c.IsSpace && c.Codepoint != '\n')
                    result.Glyphs.Add(new TextGlyph(c.Codepoint, c.Style, c.Size, new Vector2(x, baseline + ascent * c.Size), c.Color));
                x += c.Advance;
            }
            y -= lineHeight;
        }
        return result;
    }

    private static List<Ch> Characters(string? text, TextSettings s)
    {
        var chars = new List<Ch>();
        if (string.IsNullOrEmpty(text))
            return chars;
        foreach (var run in RichText.Parse(text, s.RichText))
        {
            FontStyle style = s.Style | (run.Bold ? FontStyle.Bold : 0) | (run.Italic ? FontStyle.Italic : 0);
            float size = run.Size ?? s.FontSize;
            Color32 color = s.Color;
            if (run.Color is { } rc)
                color = new Color32(rc.R, rc.G, rc.B, (byte)MathF.Round(rc.A * (s.Color.A / 255f)));
            foreach (Rune r in run.Text.EnumerateRunes())
            {
                int cp = r.Value;
                if (cp == '\r')
                    continue;
                float adv = cp == '\n' ? 0 : Font.Backend.GetAdvance(s.Font, style, cp, size);
                chars.Add(new Ch { Codepoint = cp, Style = style, Size = size, Color = color, Advance = adv });
            }
        }
        return chars;
    }

    private static List<Line> BreakLines(List<Ch> chars, float maxWidth, float baseSize, out bool brokeWord)
    {
        var lines = new List<Line>();
        brokeWord = false;
        int start = 0;
        float width = 0;
        int lastSpace = -1;
        int paragraph = 0;
        for (int i = 0; i <= chars.Count; i++)
        {
            if (i == chars.Count || chars[i].Codepoint == '\n')
            {
                lines.Add(MakeLine(chars, start, i, baseSize));
                KeepLastLineWhole(chars, lines, paragraph, maxWidth, baseSize);
                paragraph = lines.Count;
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            Ch c = chars[i];
            if (c.IsSpace)
            {
                lastSpace = i;
                width += c.Advance;
                continue;
            }
            if (width + c.Advance > maxWidth + 1e-3f && i > start)
            {
                // Break after the last space of the line, or before this character when the word fills it.
                int breakAt = lastSpace >= start ? lastSpace + 1 : i;
                if (lastSpace < start && !BreaksAnywhere(chars[i - 1].Codepoint) && !BreaksAnywhere(c.Codepoint))
                    brokeWord = true;
                // Closing punctuation and small kana never begin a line: the character before goes down with them.
                if (breakAt == i && i - 1 > start && NeverStartsLine(c.Codepoint) && BreaksAnywhere(chars[i - 1].Codepoint))
                    breakAt = i - 1;
                lines.Add(MakeLine(chars, start, breakAt, baseSize));
                start = breakAt;
                width = 0;
                for (int k = start; k < i; k++)
                    width += chars[k].Advance;
                lastSpace = -1;
            }
            width += c.Advance;
            // A compound joined by a hyphen ("Magnesium-Täuschkörper") may end a line after its hyphen.
            if (c.Codepoint == '-' && i > start && i + 1 < chars.Count
                && Rune.IsLetter(new Rune(chars[i - 1].Codepoint)) && Rune.IsLetter(new Rune(chars[i + 1].Codepoint)))
                lastSpace = i;
        }
        return lines;
    }

    /// <summary>The fewest characters the last line of a paragraph broken inside a Chinese or Japanese run keeps.</summary>
    public const int ShortestLastLine = 4;

    /// <summary>
    /// A paragraph whose last line, broken off between two spaceless characters, holds only one or two (a lone
    /// "す。") takes characters down from the line above until it holds <see cref="ShortestLastLine"/> (or
    /// three when the line above is short), never starting it with closing punctuation.
    /// </summary>
    private static void KeepLastLineWhole(List<Ch> chars, List<Line> lines, int paragraph, float maxWidth, float baseSize)
    {
        if (lines.Count - paragraph < 2)
            return;
        Line last = lines[^1], above = lines[^2];
        int cut = last.Start;
        if (above.End != cut || cut <= above.Start || cut >= chars.Count || chars[cut].IsSpace || chars[cut - 1].IsSpace
            || !BreaksAnywhere(chars[cut].Codepoint) && !BreaksAnywhere(chars[cut - 1].Codepoint))
            return;
        int shown = last.End - last.Start;
        if (shown >= 3 || shown == 0)
            return;
        int aboveLength = above.End - above.Start;
        int want = aboveLength >= 2 * ShortestLastLine ? ShortestLastLine : 3;
        int at = cut - (want - shown);
        while (at > above.Start + 1 && NeverStartsLine(chars[at].Codepoint))
            at--;
        if (at <= above.Start + 1 || at >= cut || !BreaksAnywhere(chars[at].Codepoint) && !BreaksAnywhere(chars[at - 1].Codepoint))
            return;
        Line longer = MakeLine(chars, at, last.End, baseSize);
        if (longer.Width > maxWidth + 1e-3f)
            return;
        lines[^2] = MakeLine(chars, above.Start, at, baseSize);
        lines[^1] = longer;
    }

    /// <summary>Characters that must not begin a line in Chinese and Japanese: closing punctuation, small kana, the long-vowel mark.</summary>
    private static bool NeverStartsLine(int codepoint) => codepoint switch
    {
        '。' or '、' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》' or '・' or 'ー' or '…' => true,
        '］' or '｝' or '!' or '?' or '.' or ',' or ')' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        _ => false,
    };

    /// <summary>Scripts written without spaces between words (Chinese, Japanese, Korean syllables): a line may end after any of their characters.</summary>
    private static bool BreaksAnywhere(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    private static Line MakeLine(List<Ch> chars, int start, int end, float baseSize)
    {
        float width = 0, trimmed = 0, maxSize = 0;
        for (int i = start; i < end; i++)
        {
            width += chars[i].Advance;
            if (!chars[i].IsSpace)
                trimmed = width;
            maxSize = Math.Max(maxSize, chars[i].Size);
        }
        return new Line { Start = start, End = end, Width = trimmed, MaxSize = maxSize > 0 ? maxSize : baseSize };
    }
}

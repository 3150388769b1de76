using System.Globalization;
using System.Text;
using Velkars.Engine.Maths;

namespace Velkars.Engine.UI;

/// <summary>A stretch of text with one look. Null values mean "as the text component says".</summary>
public readonly record struct RichTextRun(string Text, Color32? Color, bool Bold, bool Italic, float? Size);

/// <summary>
/// Markup in texts: <c>&lt;color=red&gt;</c> (a colour name or "#rgb", "#rgba", "#rrggbb", "#rrggbbaa", quotes
/// allowed), <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=N&gt;</c>, each closed by its own closing tag in
/// reverse order of opening. Everything else is text as it stands: unknown or malformed tags, tags never closed,
/// closing tags without their opening, and other brackets such as "[ff0000]".
/// </summary>
public static class RichText
{
    private enum TagKind { Bold, Italic, Size, Color }

    private readonly record struct Token(int Start, int End, bool Closing, TagKind Kind, Color32 Color, float Size);

    /// <summary>The runs of a text; without <paramref name="rich"/>, one run of the whole text.</summary>
    public static List<RichTextRun> Parse(string? text, bool rich = true)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(text))
            return runs;
        if (!rich)
        {
            runs.Add(new RichTextRun(text, null, false, false, null));
            return runs;
        }
        List<Token> tags = MatchedTags(text);
        var open = new List<Token>();
        var sb = new StringBuilder();
        int pos = 0;
        void Flush()
        {
            if (sb.Length == 0)
                return;
            Color32? color = null;
            float? size = null;
            bool bold = false, italic = false;
            foreach (var t in open)
            {
                switch (t.Kind)
                {
                    case TagKind.Bold: bold = true; break;
                    case TagKind.Italic: italic = true; break;
                    case TagKind.Size: size = t.Size; break;
                    case TagKind.Color: color = t.Color; break;
                }
            }
            runs.Add(new RichTextRun(sb.ToString(), color, bold, italic, size));
            sb.Clear();
        }
        foreach (var tag in tags)
        {
            sb.Append(text, pos, tag.Start - pos);
            Flush();
            if (tag.Closing)
                open.RemoveAt(open.Count - 1);
            else
                open.Add(tag);
            pos = tag.End;
        }
        sb.Append(text, pos, text.Length - pos);
        Flush();
        return runs;
    }

    /// <summary>The text without the tags that take effect.</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text))
            sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>How many tags of the text take effect (an opening and its closing tag count two).</summary>
    public static int CountTags(string? text) => string.IsNullOrEmpty(text) ? 0 : MatchedTags(text).Count;

    /// <summary>The well-formed tags that have their partner, in text order.</summary>
    private static List<Token> MatchedTags(string text)
    {
        var all = new List<Token>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<')
                continue;
            int end = text.IndexOf('>', i + 1);
            if (end < 0)
                break;
            int nextOpen = text.IndexOf('<', i + 1);
            if (nextOpen >= 0 && nextOpen < end)
                continue;
            if (TryTag(text.AsSpan(i + 1, end - i - 1), out var kind, out bool closing, out Color32 color, out float size))
            {
                all.Add(new Token(i, end + 1, closing, kind, color, size));
                i = end;
            }
        }
        var keep = new bool[all.Count];
        var stack = new Stack<int>();
        for (int k = 0; k < all.Count; k++)
        {
            if (!all[k].Closing)
            {
                stack.Push(k);
            }
            else if (stack.Count > 0 && all[stack.Peek()].Kind == all[k].Kind)
            {
                keep[stack.Pop()] = true;
                keep[k] = true;
            }
        }
        // An opening tag left unmatched between matched ones cannot stay open: it is text.
        var result = new List<Token>();
        for (int k = 0; k < all.Count; k++)
            if (keep[k])
                result.Add(all[k]);
        return result;
    }

    private static bool TryTag(ReadOnlySpan<char> body, out TagKind kind, out bool closing, out Color32 color, out float size)
    {
        kind = default;
        color = default;
        size = 0;
        closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
            if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Bold; return true; }
            if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Italic; return true; }
            if (body.Equals("size", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Size; return true; }
            if (body.Equals("color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Color; return true; }
            return false;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Bold; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Italic; return true; }
        int eq = body.IndexOf('=');
        if (eq < 0)
            return false;
        var name = body[..eq];
        var value = Unquote(body[(eq + 1)..]);
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Size;
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && size < 10_000;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
            return ColorUtility.TryParseHtmlString32(value.ToString(), out color);
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
            return v[1..^1];
        return v;
    }
}

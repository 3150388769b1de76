using System.Text;
using System.Text.RegularExpressions;

namespace Velkars.Chat;

/// <summary>
/// How chat texts from other players are made safe to show: cut to a length, control characters dropped, and
/// markup made inert so that a player's text is shown as typed and never recolours, resizes or fakes a row.
/// </summary>
public static class ChatText
{
    /// <summary>The most characters a player may type into a chat line.</summary>
    public const int MaxTypedLength = 160;
    /// <summary>The most characters of a received text that a row shows.</summary>
    public const int MaxShownLength = 300;
    /// <summary>The most characters of a sender's name that a row shows.</summary>
    public const int MaxNameLength = 40;

    // After '<' so that no tag of the text's own can take effect; it has no width on screen.
    private const char TagBreaker = '\u200B';

    private static readonly Regex SizeTags = new("(<(/?)size[^\\>]*>)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant,
        TimeSpan.FromMilliseconds(200));

    /// <summary>The text with every size tag removed (other tags stay).</summary>
    public static string RemoveSizeTags(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        try
        {
            return SizeTags.Replace(text, "");
        }
        catch (RegexMatchTimeoutException)
        {
            return text.Replace("<", "");   // a text built to stall the pattern loses its brackets instead
        }
    }

    /// <summary>
    /// The text cut to <paramref name="maxLength"/> characters (an ellipsis marks a cut; a surrogate pair is never
    /// split), line breaks turned into blanks, other control characters dropped, and every '&lt;' made unable to
    /// open a tag.
    /// </summary>
    public static string Literal(string? text, int maxLength = MaxShownLength)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        int taken = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (taken >= maxLength)
            {
                sb.Append('…');
                break;
            }
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    if (taken + 2 > maxLength)
                    {
                        sb.Append('…');
                        break;
                    }
                    sb.Append(c).Append(text[++i]);
                    taken += 2;
                }
                continue;   // a lone half of a pair is dropped
            }
            if (char.IsLowSurrogate(c))
                continue;
            if (c is '\n' or '\r' or '\t')
            {
                sb.Append(' ');
                taken++;
                continue;
            }
            if (char.IsControl(c) || c == TagBreaker)
                continue;
            sb.Append(c);
            taken++;
            if (c == '<')
                sb.Append(TagBreaker);
        }
        return sb.ToString();
    }

    /// <summary>A text as typed for sending: trimmed, without control characters, cut to the typed limit.</summary>
    public static string Typed(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c is '\n' or '\r' or '\t')
                sb.Append(' ');
            else if (!char.IsControl(c))
                sb.Append(c);
        }
        string clean = sb.ToString().Trim();
        if (clean.Length > MaxTypedLength)
            clean = clean[..(char.IsHighSurrogate(clean[MaxTypedLength - 1]) ? MaxTypedLength - 1 : MaxTypedLength)].TrimEnd();
        return clean;
    }

    /// <summary>Words longer than <paramref name="pieceLength"/> characters broken into lines, so no word runs out of its row.</summary>
    public static string BreakLongWords(string text, int pieceLength)
    {
        if (text.Length <= pieceLength)
            return text;
        var sb = new StringBuilder(text.Length + 8);
        int run = 0;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c))
                run = 0;
            else if (run >= pieceLength && !char.IsLowSurrogate(c))
            {
                sb.Append('\n');
                run = 0;
            }
            sb.Append(c);
            if (!char.IsWhiteSpace(c) && c != '\u200B')
                run++;
        }
        return sb.ToString();
    }
}

namespace Velkars.Engine.Core;

/// <summary>
/// Log lines that carry other players' texts (names, chat lines, packets' contents) stay one readable line: no
/// control character of theirs reaches a terminal or a log file raw. The engine's log and the chat server's both use it.
/// </summary>
public static class LogText
{
    /// <summary>
    /// The text with every control character except line break and tab written as a "\\u" escape with four hex
    /// digits (escape, NUL, carriage return, delete and the C1 range among them); the text itself when it holds none.
    /// </summary>
    public static string EscapeControls(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i]))
            i++;
        if (i == text.Length)
            return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (NeedsEscape(c))
                sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => c is not ('\n' or '\t') && (c < ' ' || c is >= '\u007F' and <= '\u009F');
}

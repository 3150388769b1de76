using System.Globalization;
using Velkars.Engine.Maths;

namespace Velkars.Common;

/// <summary>Hexadecimal colour texts ("#RRGGBB", "RRGGBBAA", "[RRGGBBAA]", short forms padded with zeros).</summary>
public static class ColorUnitls
{
    /// <summary>
    /// Reads a colour text: one leading "#" and a pair of brackets are dropped, at most 8 digits are kept, and
    /// short texts are padded with "0" to 6 (RRGGBB, opaque) or 8 (RRGGBBAA) digits. False (and white) when the
    /// digits are not hexadecimal.
    /// </summary>
    public static bool HexToColor(string? hex, out Color color)
    {
        color = Color.White;
        string text = hex ?? "0";
        if (text.StartsWith('#'))
            text = text[1..];
        if (text.Length >= 2 && text[0] == '[' && text[^1] == ']')
            text = text[1..^1];
        if (text.Length > 8)
            text = text[..8];
        if (text.Length < 6)
            text = text.PadRight(6, '0');
        if (text.Length > 6)
            text = text.PadRight(8, '0');
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            return false;
        if (text.Length == 6)
            color = new Color(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f, 1f);
        else
            color = new Color((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f,
                (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>Six upper-case hexadecimal digits for red, green and blue; alpha is ignored.</summary>
    public static string ColorToHex(Color color) => Utilities.ColorToHex((Color32)color);
}

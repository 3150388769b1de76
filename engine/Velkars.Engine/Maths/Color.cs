/*
 * Holds colours as four floats or four bytes, converts between those forms, hue/saturation/value
 * and HTML text, and blends them. Float and byte colours convert implicitly in both directions;
 * going to bytes clamps and rounds, so values outside [0, 1] and fine differences are lost there.
 * HTML parsing builds a byte colour first and widens it for float callers, while formatting
 * narrows to bytes before printing hex. Everything works on value copies, and the only shared
 * state is a table of colour names that is only read after it is built.
 */
using System.Globalization;

namespace Velkars.Engine.Maths;

/// <summary>A colour with float channels, normally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Nothing here clamps: constructor and operators store what they are given, so sums and
    /// products may leave [0, 1] until a conversion to Color32 clamps them.
    /// </summary>
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    /// <summary>
    /// Green is 235/255 and blue 4/255, so this is a warmer shade than the "yellow" that
    /// ColorUtility parses, which is 255, 255, 0.
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Grey => Gray;
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>The perceived brightness.</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public readonly float MaxColorComponent => MathF.Max(R, MathF.Max(G, B));

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Interpolates every channel with t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0 to 1 with t = 1.5 a channel becomes 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too: White * 0.5f gives 0.5 in all four channels. To darken without changing
    /// opacity, follow with WithAlpha.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator *(float k, Color a) => a * k;
    public static Color operator /(Color a, float k) => new(a.R / k, a.G / k, a.B / k, a.A / k);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1, and the rounding in ToByte brings each byte back
    /// unchanged.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static implicit operator System.Numerics.Vector4(Color c) => new(c.R, c.G, c.B, c.A);

    public static implicit operator Color(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>A colour from hue, saturation and value, all in [0, 1].</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Without saturation the hue has no effect, so the result is a grey of brightness v.
        if (s <= 0f)
            return new Color(v, v, v);
        // Wraps the hue, so 1 is the same red as 0, then scales it to six sectors of the colour
        // wheel.
        h = Mathf.Repeat(h, 1f) * 6f;
        int i = (int)MathF.Floor(h);
        // Within a sector, p is the lowest channel, q falls from v to p and t rises from p to v as
        // f grows. For h = 0.25, s = v = 1: the scaled hue is 1.5, i = 1, f = 0.5, p = 0, q = 0.5,
        // and the result is (0.5, 1, 0).
        float f = h - i, p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>Hue, saturation and value, all in [0, 1].</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = c.MaxColorComponent, min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        v = max;
        float d = max - min;
        // Black has max 0, so the test avoids dividing by zero and reports saturation 0.
        s = max > 0f ? d / max : 0f;
        // Equal channels have no hue; returning 0 here also keeps d = 0 out of the divisions
        // below.
        if (d <= 0f) { h = 0f; return; }
        // The offsets 0, 2 and 4 are the wheel positions of red, green and blue in sixths; the
        // quotient shifts by up to one sixth either way.
        if (max == c.R) h = (c.G - c.B) / d;
        else if (max == c.G) h = 2f + (c.B - c.R) / d;
        else h = 4f + (c.R - c.G) / d;
        // Red with more blue than green gives a negative hue: (1, 0, 0.5) yields -0.5, then
        // -0.083, which wraps to about 0.917.
        h = Mathf.Repeat(h / 6f, 1f);
    }

    /// <summary>
    /// Compares exactly, with no tolerance, so colours that differ only by float rounding are
    /// unequal.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
}

/// <summary>A colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r; G = g; B = b; A = a;
    }

    /// <summary>Rounds each channel of a float colour (clamped to [0, 1]) to a byte.</summary>
    public static implicit operator Color32(Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping comes first so the product stays within 0 to 255 and the cast cannot overflow. 0.5
    /// gives 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    /// <summary>Interpolates every channel with t clamped to [0, 1].</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Mathf.Clamp01(t);
        // Bytes widen to int before subtracting, so a falling channel gets a negative difference.
        // The cast truncates, unlike ToByte: halfway from 0 to 255 is 127.
        return new Color32((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}

/// <summary>Colours written as HTML strings: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Lookup ignores case. "green" is the half-bright HTML shade, while "lime" matches
    /// Color.Green.
    /// </summary>
    private static readonly Dictionary<string, Color32> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color32(255, 0, 0, 255),
        ["cyan"] = new Color32(0, 255, 255, 255),
        ["blue"] = new Color32(0, 0, 255, 255),
        ["darkblue"] = new Color32(0, 0, 160, 255),
        ["lightblue"] = new Color32(173, 216, 230, 255),
        ["purple"] = new Color32(128, 0, 128, 255),
        ["yellow"] = new Color32(255, 255, 0, 255),
        ["lime"] = new Color32(0, 255, 0, 255),
        ["fuchsia"] = new Color32(255, 0, 255, 255),
        ["magenta"] = new Color32(255, 0, 255, 255),
        ["white"] = new Color32(255, 255, 255, 255),
        ["silver"] = new Color32(192, 192, 192, 255),
        ["grey"] = new Color32(128, 128, 128, 255),
        ["gray"] = new Color32(128, 128, 128, 255),
        ["black"] = new Color32(0, 0, 0, 255),
        ["orange"] = new Color32(255, 165, 0, 255),
        ["brown"] = new Color32(165, 42, 42, 255),
        ["maroon"] = new Color32(128, 0, 0, 255),
        ["green"] = new Color32(0, 128, 0, 255),
        ["olive"] = new Color32(128, 128, 0, 255),
        ["navy"] = new Color32(0, 0, 128, 255),
        ["teal"] = new Color32(0, 128, 128, 255),
        ["aqua"] = new Color32(0, 255, 255, 255),
    };

    /// <summary>Parses an HTML colour; false (and black) for anything malformed.</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        bool ok = TryParseHtmlString32(text, out Color32 c);
        // Failure needs its own colour because a failed name lookup overwrites c with the default
        // value, whose alpha is 0.
        color = ok ? c : new Color(0f, 0f, 0f, 1f);
        return ok;
    }

    public static bool TryParseHtmlString32(string? text, out Color32 color)
    {
        color = new Color32(0, 0, 0, 255);
        if (string.IsNullOrWhiteSpace(text))
            return false;
        // The blank check above guarantees that at least one character remains for text[0].
        text = text.Trim();
        if (text[0] != '#')
            return Named.TryGetValue(text, out color);
        ReadOnlySpan<char> hex = text.AsSpan(1);
        // Checking all digits first means Short and Byte never meet a character they would throw
        // on. A lone "#" passes this loop and is rejected by the length switch.
        foreach (char ch in hex)
            if (!Uri.IsHexDigit(ch))
                return false;
        switch (hex.Length)
        {
            case 3:
            case 4:
                {
                    byte r = Short(hex[0]), g = Short(hex[1]), b = Short(hex[2]);
                    // Forms without alpha digits are opaque.
                    byte a = hex.Length == 4 ? Short(hex[3]) : (byte)255;
                    color = new Color32(r, g, b, a);
                    return true;
                }
            case 6:
            case 8:
                {
                    byte r = Byte(hex[..2]), g = Byte(hex.Slice(2, 2)), b = Byte(hex.Slice(4, 2));
                    byte a = hex.Length == 8 ? Byte(hex.Slice(6, 2)) : (byte)255;
                    color = new Color32(r, g, b, a);
                    return true;
                }
            default:
                return false;
        }
    }

    private static byte Short(char c)
    {
        int v = Convert.ToInt32(c.ToString(), 16);
        // Multiplying by 17 repeats the hex digit: 8 becomes 136, which is 0x88, and F becomes
        // 255.
        return (byte)(v * 17);
    }

    private static byte Byte(ReadOnlySpan<char> s) => byte.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>"RRGGBB" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGB(Color c)
    {
        // The implicit conversion clamps and rounds, so channels above 1 print as FF; Color.Yellow
        // gives "FFEB04".
        Color32 k = c;
        return $"{k.R:X2}{k.G:X2}{k.B:X2}";
    }

    /// <summary>"RRGGBBAA" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGBA(Color c)
    {
        Color32 k = c;
        return $"{k.R:X2}{k.G:X2}{k.B:X2}{k.A:X2}";
    }
}

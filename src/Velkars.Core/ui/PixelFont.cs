using Velkars.Engine.Rendering;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.UI;

/// <summary>A 3 × 5 pixel font for capital letters and digits, drawn scaled into a texture's label strip.</summary>
public static class PixelFont
{
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
        ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
        ['Q'] = "010101101011001", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111", ['0'] = "111101101101111", ['1'] = "010110010010111",
        ['2'] = "110001010100111", ['3'] = "110001010001110", ['4'] = "101101111001001", ['5'] = "111100110001110",
        ['6'] = "011100111101111", ['7'] = "111001010010010", ['8'] = "111101111101111", ['9'] = "111101111001110",
        ['?'] = "110001010000010",
    };

    /// <summary>The width in pixels of <paramref name="text"/> drawn at <paramref name="scale"/>, without its outline.</summary>
    public static int WidthOf(string text, int scale) => text.Length * 4 * scale - scale;

    /// <summary>
    /// Writes <paramref name="text"/> centred along the bottom of the texture, each font pixel <paramref name="scale"/>
    /// wide (smaller when the text would not fit the texture's width with its outline), with an outline.
    /// </summary>
    public static void Draw(Texture2D tex, string text, int scale, Color32 ink, Color32 outline)
    {
        while (scale > 1 && WidthOf(text, scale) + 2 > tex.Width)
            scale--;
        int advance = 4 * scale;
        int width = text.Length * advance - scale;
        int x0 = (tex.Width - width) / 2, y0 = 2;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < text.Length; i++)
            {
                if (!Glyphs.TryGetValue(text[i], out string? g))
                    g = Glyphs['?'];
                for (int row = 0; row < 5; row++)
                    for (int col = 0; col < 3; col++)
                    {
                        if (g[row * 3 + col] != '1')
                            continue;
                        int px = x0 + i * advance + col * scale, py = y0 + (4 - row) * scale;
                        int grow = pass == 0 ? 1 : 0;
                        for (int y = py - grow; y < py + scale + grow; y++)
                            for (int x = px - grow; x < px + scale + grow; x++)
                                if (x >= 0 && y >= 0 && x < tex.Width && y < tex.Height)
                                    tex.SetPixel(x, y, pass == 0 ? outline : ink);
                    }
            }
    }
}

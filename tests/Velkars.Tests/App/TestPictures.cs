using Velkars.Common;

namespace Velkars.Tests.App;

/// <summary>Small PNG files built in memory for picture, download and bundle tests.</summary>
public static class TestPictures
{
    /// <summary>An 8-bit RGBA PNG of the given rows (4 bytes per pixel), every row stored with one filter type (0, 1 or 2).</summary>
    public static byte[] Png(byte[][] rows, byte filter = 0)
    {
        int width = rows[0].Length / 4;
        var raw = new MemoryStream();
        byte[]? previous = null;
        foreach (byte[] row in rows)
        {
            raw.WriteByte(filter);
            for (int i = 0; i < row.Length; i++)
            {
                int left = i >= 4 ? row[i - 4] : 0;
                int up = previous?[i] ?? 0;
                raw.WriteByte(filter switch { 1 => (byte)(row[i] - left), 2 => (byte)(row[i] - up), _ => row[i] });
            }
            previous = row;
        }
        return PngWriter.FromScanlines(width, rows.Length, raw.ToArray());
    }

    /// <summary>A 1 × 1 PNG of one colour.</summary>
    public static byte[] OnePixel(byte r, byte g, byte b, byte a = 255) => Png([[r, g, b, a]]);
}

using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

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
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)rows.Length);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A 1 × 1 PNG of one colour.</summary>
    public static byte[] OnePixel(byte r, byte g, byte b, byte a = 255) => Png([[r, g, b, a]]);

    private static void Chunk(Stream png, string type, byte[] body)
    {
        byte[] typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(number, (uint)body.Length);
        png.Write(number);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.HashToUInt32(typed));
        png.Write(number);
    }
}

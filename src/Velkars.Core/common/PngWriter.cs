using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Common;

/// <summary>Writes a texture as an 8-bit RGBA PNG (rows unfiltered), the form <see cref="PngReader"/> reads back.</summary>
public static class PngWriter
{
    public static byte[] Encode(Texture2D texture)
    {
        int width = texture.Width, height = texture.Height;
        Color32[] pixels = texture.GetPixels32();
        var raw = new MemoryStream(height * (width * 4 + 1));
        for (int y = height - 1; y >= 0; y--) // PNG rows run downwards, texture rows upwards
        {
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                Color32 p = pixels[y * width + x];
                raw.Write([p.R, p.G, p.B, p.A]);
            }
        }
        return FromScanlines(width, height, raw.ToArray());
    }

    /// <summary>An RGBA PNG around scan lines that already carry their filter bytes (top row first).</summary>
    public static byte[] FromScanlines(int width, int height, byte[] scanlines)
    {
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(scanlines);
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. body];
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(number, (uint)body.Length);
        png.Write(number);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.HashToUInt32(typed));
        png.Write(number);
    }
}

/*
 * Decodes a PNG held in memory. Decode walks the chunks, gathers the IDAT bodies, inflates them
 * into filtered rows, lets Unfilter restore those rows in place and then converts them to texture
 * pixels. Read wraps it and turns the exceptions that damaged data provokes into a null result
 * with a reason, so the helpers can simply throw. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Common;

/// <summary>
/// Reads PNG pictures (8-bit grey, grey with alpha, RGB, RGBA and palette, not interlaced) into textures.
/// Anything else, or a damaged file, is refused with a reason.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private const int MaxSide = 8192;

    /// <summary>The picture as a texture, or null with <paramref name="error"/> saying why not.</summary>
    public static Texture2D? Read(byte[] data, out string? error)
    {
        try
        {
            return Decode(data, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException
                                      or OverflowException or IOException)
        {
            error = "Damaged PNG picture: " + e.Message;
            return null;
        }
    }

    private static Texture2D? Decode(byte[] data, out string? error)
    {
        error = null;
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            error = "Not a PNG picture";
            return null;
        }
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        var compressed = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            // A length above int.MaxValue throws here, and one that runs past the end of the data
            // throws when the body is sliced; Read reports both as damage.
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos)));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            ReadOnlySpan<byte> body = data.AsSpan(pos + 8, length);
            // Length, type and checksum take 4 bytes each around the body, so a 13-byte IHDR at 8
            // puts the next chunk at 33. The checksum is skipped unread.
            pos = checked(pos + 12 + length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    colorType = body[9];
                    if (body[8] != 8 || body[12] != 0 || colorType is not (0 or 2 or 3 or 4 or 6))
                    {
                        error = "Unsupported PNG format (only 8-bit, not interlaced)";
                        return null;
                    }
                    // Also catches sizes that turned negative in the cast to int. The limit keeps
                    // the buffer sizes below within int: 8192 x 8192 RGBA needs 268,443,648 bytes.
                    if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
                    {
                        error = "Unsupported PNG size " + width + "x" + height;
                        return null;
                    }
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                case "IDAT":
                    // The IDAT bodies are slices of a single zlib stream, cut at arbitrary points,
                    // so they must be joined in file order before inflating.
                    compressed.Write(body);
                    break;
                case "IEND":
                    // Ends the loop, so bytes after IEND are ignored.
                    pos = data.Length;
                    break;
            }
        }
        if (colorType < 0)
        {
            error = "Damaged PNG picture: no header";
            return null;
        }
        if (colorType == 3 && palette == null)
        {
            error = "Damaged PNG picture: no palette";
            return null;
        }
        // Bytes per pixel in the inflated rows; a palette pixel is one index byte.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row is preceded by its filter byte: an RGB picture 3 pixels wide has a stride of 9
        // and 10 bytes per row.
        byte[] raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        // Throws when the stream holds fewer bytes than the header promises.
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
            inflater.ReadExactly(raw);
        Unfilter(raw, stride, height, channels);

        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            int target = (height - 1 - y) * width; // PNG rows run downwards, texture rows upwards
            for (int x = 0; x < width; x++)
            {
                int i = row + x * channels;
                pixels[target + x] = colorType switch
                {
                    0 => new Color32(raw[i], raw[i], raw[i], 255),
                    2 => new Color32(raw[i], raw[i + 1], raw[i + 2], 255),
                    3 => PaletteColor(palette!, paletteAlpha, raw[i]),
                    4 => new Color32(raw[i], raw[i], raw[i], raw[i + 1]),
                    _ => new Color32(raw[i], raw[i + 1], raw[i + 2], raw[i + 3]),
                };
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static Color32 PaletteColor(byte[] palette, byte[]? alpha, byte index)
    {
        int p = index * 3;
        // Entries are three bytes each: index 2 reads bytes 6 to 8, so the palette needs at least
        // 9.
        if (p + 2 >= palette.Length)
            throw new InvalidDataException("palette index " + index + " out of range");
        // The alpha table may be shorter than the palette; entries beyond its end are opaque.
        byte a = alpha != null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color32(palette[p], palette[p + 1], palette[p + 2], a);
    }

    /// <summary>
    /// Works top down and left to right because each byte is predicted from neighbours that must
    /// already be restored. Neighbours outside the picture count as 0.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int prior = row - (stride + 1);
            byte filter = raw[row];
            for (int x = 0; x < stride; x++)
            {
                int i = row + 1 + x;
                int left = x >= bpp ? raw[i - bpp] : 0;
                int up = y > 0 ? raw[prior + 1 + x] : 0;
                int upLeft = y > 0 && x >= bpp ? raw[prior + 1 + x - bpp] : 0;
                // Sums wrap modulo 256, as the filters require: 200 + 100 gives 44. The average is
                // taken in int, before any wrapping.
                raw[i] = filter switch
                {
                    0 => raw[i],
                    1 => (byte)(raw[i] + left),
                    2 => (byte)(raw[i] + up),
                    3 => (byte)(raw[i] + ((left + up) >> 1)),
                    4 => (byte)(raw[i] + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException("unknown row filter " + filter),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

using System.Text;

namespace Velkars.Engine.Platform;

/// <summary>
/// Reads files that are small by nature (identifiers, checksums) without trusting their size: at most the given
/// number of bytes is read, and a longer file is an <see cref="IOException"/> instead of a read of all of it.
/// </summary>
public static class BoundedFile
{
    /// <summary>The limit for identifier and checksum files.</summary>
    public const int SmallFileBytes = 4096;

    /// <summary>The file's bytes; an <see cref="IOException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes = SmallFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[maxBytes + 1];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += read;
        if (total > maxBytes)
            throw new IOException(path + " is larger than " + maxBytes + " bytes");
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>The file's text (UTF-8, a byte-order mark skipped); an <see cref="IOException"/> past the limit.</summary>
    public static string ReadAllText(string path, int maxBytes = SmallFileBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}

namespace Velkars.Shared.App;

public static class StringUtils
{
    /// <summary>The text's UTF-16 code units, low byte first, no byte-order mark; lone surrogates are kept as they are.</summary>
    public static byte[] GetBytes(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = new byte[text.Length * 2];
        for (var i = 0; i < text.Length; i++)
        {
            bytes[2 * i] = (byte)text[i];
            bytes[2 * i + 1] = (byte)(text[i] >> 8);
        }
        return bytes;
    }
}

public static class BinaryUtils
{
    /// <summary>Everything left in the reader, exactly the bytes read.</summary>
    public static byte[] ReadAllBytes(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return ReadToEnd(reader.Read, 4096);
    }

    internal static byte[] ReadToEnd(Func<byte[], int, int, int> read, int chunkSize)
    {
        using var collected = new MemoryStream();
        var chunk = new byte[chunkSize];
        int count;
        while ((count = read(chunk, 0, chunk.Length)) > 0)
            collected.Write(chunk, 0, count);
        return collected.ToArray();
    }
}

public static class StreamExtensions
{
    /// <summary>Everything left in the stream, exactly the bytes read.</summary>
    public static byte[] ReadAll(this Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return BinaryUtils.ReadToEnd(stream.Read, 1024);
    }
}

using System.Text;
using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

/// <summary>
/// Reads files without trusting their size: at most the given number of bytes is read (memory grows with what
/// the file really holds, never past the limit), and a longer file is a <see cref="FileTooLargeException"/>
/// instead of a read of all of it. Every file of the data folder is read through it with a limit that fits its
/// kind; a file over its limit is set aside (<see cref="SetAside"/>) so that the next start does not meet it again.
/// </summary>
public static class BoundedFile
{
    /// <summary>The limit for identifier and checksum files.</summary>
    public const int SmallFileBytes = 4096;

    /// <summary>The suffix of a file set aside for its size.</summary>
    public const string SetAsideSuffix = ".too-large";

    // The files the host's start-up set aside, until the game takes them.
    private static readonly WorldLocal<List<string>> Held = new(static () => new List<string>(), heldByHost: true);

    /// <summary>Raised (on the thread that set it aside) with the file's path and where it went (null when it could not be moved).</summary>
    private static readonly WorldLocal<Action<string, string?>?> FileSetAsideSlot = new(static () => default!, heldByHost: true);
    public static event Action<string, string?>? FileSetAside { add => FileSetAsideSlot.Value += value; remove => FileSetAsideSlot.Value -= value; }

    /// <summary>The file's bytes; a <see cref="FileTooLargeException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes = SmallFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long known = stream.CanSeek ? stream.Length : -1;
        if (known > maxBytes)
            throw new FileTooLargeException(path, maxBytes);
        // The announced length is only a hint (the file may grow while it is read): reading stops past the limit.
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, known >= 0 ? known + 1 : 64 * 1024)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
                break;
            total += read;
        }
        if (total > maxBytes)
            throw new FileTooLargeException(path, maxBytes);
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>The file's text (UTF-8, a byte-order mark skipped); a <see cref="FileTooLargeException"/> past the limit.</summary>
    public static string ReadAllText(string path, int maxBytes = SmallFileBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Moves a file that is over its limit to its name + <see cref="SetAsideSuffix"/> (replacing an older one there),
    /// logs it and keeps it for the game to tell the player (<see cref="TakeSetAside"/>, <see cref="FileSetAside"/>).
    /// Returns where it went, or null when it could not be moved (it is then only skipped).
    /// </summary>
    public static string? SetAside(string path)
    {
        string? aside = path + SetAsideSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Error("The file " + path + " is too large to read; it was set aside as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The file " + path + " is too large to read and could not be set aside (" + e.Message + "); it is skipped");
            aside = null;
        }
        List<string> pending = Held.Value;
        lock (pending)
            pending.Add(Path.GetFileName(path));
        FileSetAsideSlot.Value?.Invoke(path, aside);
        return aside;
    }

    /// <summary>The names of the files set aside since the last call, oldest first.</summary>
    public static IReadOnlyList<string> TakeSetAside()
    {
        List<string> pending = Held.Value;
        lock (pending)
        {
            var names = pending.ToList();
            pending.Clear();
            return names;
        }
    }
}

/// <summary>A file holds more than its reader's limit; nothing of it was kept.</summary>
public sealed class FileTooLargeException(string path, long limit) : IOException(path + " is larger than " + limit + " bytes")
{
    public string FilePath { get; } = path;
    public long Limit { get; } = limit;
}

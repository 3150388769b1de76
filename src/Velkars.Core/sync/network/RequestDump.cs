using MessagePack;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;

namespace Velkars.Sync.Network;

/// <summary>
/// The debug dump of posted bodies, "requests.bin" in the data folder: one MessagePack
/// <see cref="BenchmarkRequest"/> holding every signed body as posted, in sending order, one per attempt. The
/// bodies are replayable, so the dump is written only in debug builds (and only when the configuration asks),
/// and it is capped: once it would pass <see cref="MaxBytes"/>, the oldest bodies are dropped. A dump that
/// cannot be read is started afresh; a write that fails is logged and never stops a call.
/// </summary>
public static class RequestDump
{
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Whether this build may write the dump: debug builds and the editor (tests may switch it).</summary>
    private static readonly WorldLocal<Func<bool>> AllowedInThisBuildSlot = new(static () => () => Application.IsDebugBuild || Application.IsEditor, heldByHost: true);
    public static Func<bool> AllowedInThisBuild { get => AllowedInThisBuildSlot.Value; set => AllowedInThisBuildSlot.Value = value; }

    public static string DumpPath => Path.Combine(Application.PersistentDataPath, BenchmarkRequest.FileName);

    public static void Append(byte[] body)
    {
        if (!AllowedInThisBuild())
            return;
        string path = DumpPath;
        try
        {
            BenchmarkRequest record = Read(path);
            List<byte[]> bodies = record.SerializedRequest ??= new();
            bodies.Add(body);
            long total = bodies.Sum(b => (long)b.Length);
            while (total > MaxBytes && bodies.Count > 1)
            {
                total -= bodies[0].Length;
                bodies.RemoveAt(0);
            }
            if (total > MaxBytes)
                bodies.Clear();
            AtomicFile.WriteAllBytes(path, MessagePackSerializer.Serialize(record, MessagePackSetup.Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Can't write " + BenchmarkRequest.FileName + ": " + e.Message);
        }
    }

    /// <summary>The dump's record; an empty one when there is no file or it cannot be read.</summary>
    public static BenchmarkRequest Read(string path)
    {
        if (!File.Exists(path))
            return new BenchmarkRequest();
        try
        {
            return MessagePackSerializer.Deserialize<BenchmarkRequest>(File.ReadAllBytes(path), MessagePackSetup.Options)
                   ?? new BenchmarkRequest();
        }
        catch (MessagePackSerializationException e)
        {
            Log.Warning("Unreadable " + BenchmarkRequest.FileName + " is started afresh: " + e.Message);
            return new BenchmarkRequest();
        }
    }
}

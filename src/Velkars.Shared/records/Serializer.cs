using System.Runtime.Serialization;

namespace Velkars.Shared.Records;

/// <summary>Turns records into bytes and back; one of the two implementations is active process-wide.</summary>
public interface ISerializer
{
    byte[] Serialize<T>(T value);
    T Deserialize<T>(byte[] bytes);
    /// <summary>Decodes a value whose type is only known at run time (a command record looked up by id).</summary>
    object? Deserialize(Type type, byte[] bytes);
}

/// <summary>
/// The process-wide serializer of module states, command records and containers, command batches, the profile,
/// the settings record and the vehicle's instantiation record. Binary MessagePack until <see cref="SetTextMode"/>;
/// data written in one mode reads back only in the same mode. The backend envelope, design-data pages, league
/// answers, the request dump and the push cache do not come here: they always use <see cref="MessagePackSetup.Options"/>.
/// </summary>
public static class Serializer
{
    private static ISerializer _implementation = new BinaryMessagePackSerializer();
    private static readonly AsyncLocal<ISerializer?> Scoped = new();

    /// <summary>The active implementation (a scoped one of the current flow first, see <see cref="Use"/>).</summary>
    public static ISerializer Implementation => Scoped.Value ?? _implementation;

    /// <summary>True while the active implementation writes JSON.</summary>
    public static bool IsTextMode => Implementation is TextJsonSerializer;

    public static byte[] Serialize<T>(T value) => Implementation.Serialize(value);
    public static T Deserialize<T>(byte[] bytes) => Implementation.Deserialize<T>(bytes);
    public static object? Deserialize(Type type, byte[] bytes) => Implementation.Deserialize(type, bytes);

    public static void SetBinaryMode() => _implementation = new BinaryMessagePackSerializer();
    public static void SetTextMode() => _implementation = new TextJsonSerializer();

    /// <summary>
    /// Makes <paramref name="serializer"/> the active one for the current thread and the tasks it starts, until
    /// the returned handle is disposed; the process-wide mode is untouched. Tests and tools use it so that a
    /// mode switch never leaks into code running beside them.
    /// </summary>
    public static IDisposable Use(ISerializer serializer)
    {
        var previous = Scoped.Value;
        Scoped.Value = serializer;
        return new Restore(previous);
    }

    private sealed class Restore(ISerializer? previous) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            Scoped.Value = previous;
        }
    }
}

/// <summary>
/// A record could not be written or read: malformed or truncated bytes, a value of the wrong kind, a type without
/// formatter, a JSON syntax error or a refused type name. The inner exception holds the encoder's own error.
/// </summary>
public sealed class RecordSerializationException : SerializationException
{
    public RecordSerializationException(string message, Exception? inner) : base(message, inner) { }

    /// <summary>The record type that was being written or read.</summary>
    public Type? RecordType { get; init; }

    internal static RecordSerializationException Reading(Type type, int length, string mode, Exception inner) =>
        new($"Cannot read {type.Name} from {length} bytes of {mode}: {Describe(inner)}", inner) { RecordType = type };

    internal static RecordSerializationException Writing(Type type, string mode, Exception inner) =>
        new($"Cannot write {type.Name} as {mode}: {Describe(inner)}", inner) { RecordType = type };

    private static string Describe(Exception e)
    {
        // The encoder wraps the real cause ("Failed to deserialize X value."); name the innermost one too.
        var innermost = e;
        while (innermost.InnerException != null) innermost = innermost.InnerException;
        return ReferenceEquals(innermost, e) ? e.Message : $"{e.Message} ({innermost.Message})";
    }
}

/*
 * Turns values into MessagePack bytes and back under one shared set of options, so bytes must be
 * read with options compatible with those that wrote them; failures surface as
 * RecordSerializationException built from the type, the mode and the cause.
 */
using MessagePack;

namespace Velkars.Shared.Records;

/// <summary>Plain MessagePack through the program's resolver chain: no header, length or version byte.</summary>
public sealed class BinaryMessagePackSerializer : ISerializer
{
    private const string Mode = "MessagePack";

    public byte[] Serialize<T>(T value)
    {
        // The filter lets a RecordSerializationException through unchanged, so it is not wrapped a
        // second time.
        try
        {
            return MessagePackSerializer.Serialize(value, MessagePackSetup.Options);
        }
        catch (Exception e) when (e is not RecordSerializationException)
        {
            throw RecordSerializationException.Writing(typeof(T), Mode, e);
        }
    }

    public T Deserialize<T>(byte[] bytes)
    {
        // Checked outside the try, so null surfaces as ArgumentNullException unwrapped and the
        // catch can rely on bytes.Length.
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            return MessagePackSerializer.Deserialize<T>(bytes, MessagePackSetup.Options);
        }
        catch (Exception e) when (e is not RecordSerializationException)
        {
            throw RecordSerializationException.Reading(typeof(T), bytes.Length, Mode, e);
        }
    }

    /// <summary>
    /// Serves callers that know the type only at run time.
    /// </summary>
    public object? Deserialize(Type type, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            return MessagePackSerializer.Deserialize(type, bytes, MessagePackSetup.Options);
        }
        catch (Exception e) when (e is not RecordSerializationException)
        {
            throw RecordSerializationException.Reading(type, bytes.Length, Mode, e);
        }
    }
}

using MessagePack;
using Newtonsoft.Json;

namespace Velkars.Shared.Records;

/// <summary>One encoded command record, named by its command id (<see cref="CommandCode"/>).</summary>
[MessagePackObject]
public class CommandContainer
{
    [Key(1)] public int CommandId;
    /// <summary>Free text for logs; the client leaves it null.</summary>
    [Key(2)] public string? DebugInfo;
    /// <summary>The command record, encoded with <see cref="Serializer"/>; embedded as a JSON object in text mode.</summary>
    [Key(3)] [JsonConverter(typeof(CommandDataConverter))] public byte[]? CommandData;

    /// <summary>A container for <paramref name="record"/>, encoded with the serializer's current mode.</summary>
    public static CommandContainer For<T>(T record) where T : class =>
        new() { CommandId = CommandCode.CodeOf<T>(), CommandData = Serializer.Serialize(record) };
}

/// <summary>An executed command: its time, serial number and encoded <see cref="CommandContainer"/>.</summary>
[MessagePackObject]
public class Command
{
    /// <summary>Server time of execution in ticks of 100 ns.</summary>
    [Key(0)] public long Timestamp;
    /// <summary>The engine's serial number; each command is the previous + 1.</summary>
    [Key(1)] public int SerialNumber;
    [Key(2)] public byte[]? SerializedCommandData;
}

/// <summary>Commands sent to the backend together, with the state hash after the last one.</summary>
[MessagePackObject]
public class CommandBatch
{
    [Key(0)] public List<Command>? commandsList = new();
    [Key(1)] public int controlHash;
    [Key(2)] public uint SharedLogicCrc;
    [Key(3)] public uint DefinitionsVersion;
    [Key(4)] public bool IsEditor;
}

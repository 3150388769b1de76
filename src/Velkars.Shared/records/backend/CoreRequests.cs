using MessagePack;

namespace Velkars.Shared.Records.Backend;

/// <summary>Method "InitRequest": sent with <see cref="State"/> null; the answer's Data is the player's profile.</summary>
[MessagePackObject]
public class InitRequest
{
    [Key(1)] public byte[]? State;
    /// <summary>
    /// The device's secret credential (random bytes made at its first launch): the backend opens an existing player
    /// only for the credential it registered the player with. Sent with this call only; never logged.
    /// </summary>
    [Key(2)] public byte[]? Credential;
}

/// <summary>Method "ProcessCommandsBatchRequest": the call's Data is the encoded <see cref="CommandBatch"/>.</summary>
[MessagePackObject]
public class ProcessCommandsBatchRequest
{
    /// <summary>The state control hash after the batch.</summary>
    [Key(2)] public int hashCode;
    [Key(3)] public int CommandCount;
    /// <summary>True in the editor or a debug build.</summary>
    [Key(4)] public bool IsEditor;
}

/// <summary>Method "SyncTime": the answer's Response.Timestamp is the server time.</summary>
[MessagePackObject]
public class SyncTime
{
}

/// <summary>Method "DefsRequest": the answer's Data is an encoded <see cref="DefsData"/>.</summary>
[MessagePackObject]
public class DefsRequest
{
}

/// <summary>A set of design-data pages: names and their JSON texts, pairwise.</summary>
[MessagePackObject]
public class DefsData
{
    [Key(1)] public List<string>? PageName = new();
    [Key(2)] public List<string>? Json = new();
    [Key(3)] public int Version;
}

/// <summary>
/// Method "ReplaceState": the complete encoded profile the server is to take. The envelope's data may carry the
/// device's command log (a <see cref="CommandBatch"/>) that accounts for it; the server takes the profile only when
/// its own copy with that log replayed holds at least as much.
/// </summary>
[MessagePackObject]
public class ReplaceStateRequest
{
    [Key(1)] public byte[]? State;
}

[MessagePackObject]
public class ResetRequest
{
}

[MessagePackObject]
public class DeleteUserRequest
{
}

/// <summary>A typed server call (kind and encoded argument).</summary>
[MessagePackObject]
public class TypedApiCall
{
    [Key(0)] public int Type;
    [Key(1)] public byte[]? Data;
}

/// <summary>A player inbox message.</summary>
[MessagePackObject]
public class Message
{
    [Key(1)] public string? Sender;
    [Key(2)] public string? ChestId;
    [Key(3)] public int MessageType;
    [Key(4)] public byte[]? Data;
    [Key(5)] public long Time;
}

/// <summary>The request dump file: every posted body (signature and encoded envelope) in sending order.</summary>
[MessagePackObject]
public class BenchmarkRequest
{
    /// <summary>The dump's file name in the persistent data folder.</summary>
    public const string FileName = "requests.bin";

    [Key(1)] public List<byte[]>? SerializedRequest = new();
}

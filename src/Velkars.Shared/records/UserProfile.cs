using MessagePack;

namespace Velkars.Shared.Records;

/// <summary>
/// The whole persisted state of one player: id, last command serial and one encoded state per module, keyed by
/// the module's class name in insertion order (the order is part of the encoding, and so of the state hash).
/// </summary>
[MessagePackObject]
public class UserProfile
{
    /// <summary>The player id in the 16-byte form of <see cref="GuidBytes"/>.</summary>
    [Key(1)] public byte[]? UserId;
    [Key(2)] public int CommandSerialNumber;
    /// <summary>Module class name to module state, each encoded with <see cref="Serializer"/>.</summary>
    [Key(3)] public Dictionary<string, byte[]>? ModulesDict = new();
    /// <summary>Data-migration step: 0 for a new or unmigrated profile.</summary>
    [Key(4)] public int Version;
    /// <summary>Carried unchanged.</summary>
    [Key(5)] public int SerializationVersion;
    /// <summary>Version of the shared logic that last wrote the profile.</summary>
    [Key(6)] public uint SharedLogicVersion;
    /// <summary>The latest command time this profile has seen (UTC ticks): the game's clock never runs earlier.</summary>
    [Key(7)] public long LatestTime;
}

/// <summary>One module's name and encoded state.</summary>
[MessagePackObject]
public class ModuleData
{
    [Key(0)] public string? ModuleName { get; set; }
    [Key(1)] public byte[]? Data { get; set; }
}

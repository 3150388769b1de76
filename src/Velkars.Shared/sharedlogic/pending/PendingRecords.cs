// TEMPORARY: stand-ins for the records layer until it lands on main; deleted at that merge. Never landed.
using System.Text;
using Newtonsoft.Json;

namespace Velkars.Shared.Records;

public interface ISerializer
{
    byte[] Serialize<T>(T value);
    T Deserialize<T>(byte[] bytes);
    object? Deserialize(Type type, byte[] bytes);
}

public sealed class TextJsonSerializer : ISerializer
{
    private static readonly JsonSerializerSettings Settings = new() { Formatting = Formatting.Indented };
    public byte[] Serialize<T>(T value) => Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(value, typeof(T), Settings));
    public T Deserialize<T>(byte[] bytes) => JsonConvert.DeserializeObject<T>(Encoding.UTF8.GetString(bytes), Settings)!;
    public object Deserialize(Type type, byte[] bytes) => JsonConvert.DeserializeObject(Encoding.UTF8.GetString(bytes), type, Settings)!;
}

public static class Serializer
{
    public static ISerializer Implementation { get; set; } = new TextJsonSerializer();
    public static byte[] Serialize<T>(T value) => Implementation.Serialize(value);
    public static T Deserialize<T>(byte[] bytes) => Implementation.Deserialize<T>(bytes);
}

[AttributeUsage(AttributeTargets.Class)] public sealed class PendingRecordAttribute : Attribute { }

[PendingRecord] public class UserProfile
{
    public byte[]? UserId;
    public int CommandSerialNumber;
    public Dictionary<string, byte[]>? ModulesDict = new();
    public int Version;
    public int SerializationVersion;
    public uint SharedLogicVersion;
}

[PendingRecord] public class CommandContainer
{
    public int CommandId;
    public string? DebugInfo;
    public byte[]? CommandData;
}

[PendingRecord] public class Command
{
    public long Timestamp;
    public int SerialNumber;
    public byte[]? SerializedCommandData;
}

[PendingRecord] public class CommandBatch
{
    public List<Command> commandsList { get; set; } = new();
    public int controlHash { get; set; }
    public uint SharedLogicCrc { get; set; }
    public uint DefinitionsVersion { get; set; }
    public bool IsEditor { get; set; }
}

[PendingRecord] public class RandomModuleState { public int RandomSeed { get; set; } }
[PendingRecord] public class CompositeModuleState { public Dictionary<string, byte[]> ModulesDict { get; set; } = new(); }
[PendingRecord] public class EmptyState { }
[PendingRecord] public class RandomModule_Random { }

public enum ResponseCode { UNDEFINED_RESPONSE = 1, OK = 2, SERVER_EXCEPTION = 6 }
public enum CurrencyType { SOFT, HARD, EXPIRIENCE, LEVEL, REAL, EVENT_01, ACE_TOKEN }
public enum EquipTypes { Plane = 0, Cannon = 1, Missle = 2, Camo = 3, Flare = 4, Laser = 5 }

public class ResponseException : Exception
{
    public ResponseException(ResponseCode code, string debugMessage) : base(debugMessage) { ResponseCode = code; DebugMessage = debugMessage; }
    public ResponseCode ResponseCode { get; }
    public string DebugMessage { get; }
}

public static class CommandCode
{
    public static int CodeByName(string? name) =>
        string.IsNullOrEmpty(name) ? 0 : unchecked((int)System.IO.Hashing.Crc32.HashToUInt32(Encoding.Unicode.GetBytes(name)));
}

public class ChestsRewardDef
{
    public string? Id; public string? Description; public string? ItemType; public int Amount; public string? ItemId;
    public bool UseRarityAndTier; public int Rarity; public int Tier; public bool UseMaxPlayerTier; public string? Tag; public string? RewardSource;
}

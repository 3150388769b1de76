/*
 * Measures encoding and decoding of the same data through two sets of MessagePack formatters.
 * Setup builds a profile and a command batch, copies both into mirror classes, encodes them once
 * with our options and stops if the mirrors don't yield identical bytes. Each benchmark then makes
 * one serializer call on that prepared state, so both decoders of a pair read the same array. The
 * mirror classes only carry the key layout that makes the bytes match.
 */
using BenchmarkDotNet.Attributes;
using MessagePack;
using Velkars.Shared.Records;

namespace Velkars.Benchmarks;

/// <summary>
/// Encodes and decodes a profile with 22 module states and a batch of 100 commands with our generated record
/// formatters, against MessagePack's own generated formatters for the same shapes (the "Theirs" baselines).
/// </summary>
[MemoryDiagnoser]
public class RecordsBenchmarks
{
    private UserProfile _profile = null!;
    private CommandBatch _batch = null!;
    private MirrorProfile _mirrorProfile = null!;
    private MirrorBatch _mirrorBatch = null!;
    private byte[] _profileBytes = null!;
    private byte[] _batchBytes = null!;
    // With the security options our side decodes with (untrusted data: depth limit, hash-collision-resistant keys), so the
    // two differ only in their formatters.
    private static readonly MessagePackSerializerOptions Theirs = MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the payload lengths and contents from run to run; only the user
        // id differs, and it is always 16 bytes, so the encoded size is unaffected.
        var random = new Random(7);
        _profile = new UserProfile { UserId = Guid.NewGuid().ToByteArray(), CommandSerialNumber = 1234, Version = 2, SharedLogicVersion = 0xABCDEF, LatestTime = 638_000_000_000_000_000 };
        for (var i = 0; i < 22; i++)
        {
            // Lengths run from 40 to 239 bytes, as the upper bound of Next is exclusive.
            var state = new byte[40 + random.Next(200)];
            random.NextBytes(state);
            // Relies on a new UserProfile already holding a dictionary.
            _profile.ModulesDict!["Module" + i + "State"] = state;
        }
        _batch = new CommandBatch { controlHash = -42, SharedLogicCrc = 0xDEADBEEF, DefinitionsVersion = 12 };
        for (var i = 0; i < 100; i++)
        {
            var container = new byte[12 + random.Next(30)];
            random.NextBytes(container);
            // Timestamps step by 10,000,000 ticks, one second each, and serial numbers run from
            // 1000 to 1099.
            _batch.commandsList!.Add(new Command { Timestamp = 638_000_000_000_000_000 + i * 10_000_000L, SerialNumber = 1000 + i, SerializedCommandData = container });
        }
        // The dictionary is copied but its byte arrays are shared. Entry order matters too, since
        // the map is written in enumeration order and the check below compares bytes.
        _mirrorProfile = new MirrorProfile
        {
            UserId = _profile.UserId, CommandSerialNumber = _profile.CommandSerialNumber, ModulesDict = new(_profile.ModulesDict!),
            Version = _profile.Version, SharedLogicVersion = _profile.SharedLogicVersion, LatestTime = _profile.LatestTime,
        };
        _mirrorBatch = new MirrorBatch
        {
            commandsList = _batch.commandsList!.Select(c => new MirrorCommand { Timestamp = c.Timestamp, SerialNumber = c.SerialNumber, SerializedCommandData = c.SerializedCommandData }).ToList(),
            controlHash = _batch.controlHash, SharedLogicCrc = _batch.SharedLogicCrc, DefinitionsVersion = _batch.DefinitionsVersion,
        };
        _profileBytes = MessagePackSerializer.Serialize(_profile, MessagePackSetup.Options);
        _batchBytes = MessagePackSerializer.Serialize(_batch, MessagePackSetup.Options);
        // Without this check a changed key or field type could leave the two sides doing different
        // work, or the mirror decoders reading bytes that don't fit them.
        if (!MessagePackSerializer.Serialize(_mirrorProfile, Theirs).AsSpan().SequenceEqual(_profileBytes) ||
            !MessagePackSerializer.Serialize(_mirrorBatch, Theirs).AsSpan().SequenceEqual(_batchBytes))
            throw new InvalidOperationException("the mirror shapes must encode to the same bytes");
    }

    /// <summary>
    /// Results are returned so that the runner consumes them and the call can't be optimised away.
    /// </summary>
    [Benchmark] public byte[] EncodeProfile() => MessagePackSerializer.Serialize(_profile, MessagePackSetup.Options);
    [Benchmark] public byte[] EncodeProfileTheirs() => MessagePackSerializer.Serialize(_mirrorProfile, Theirs);
    [Benchmark] public UserProfile DecodeProfile() => MessagePackSerializer.Deserialize<UserProfile>(_profileBytes, MessagePackSetup.Options);
    [Benchmark] public MirrorProfile DecodeProfileTheirs() => MessagePackSerializer.Deserialize<MirrorProfile>(_profileBytes, Theirs);
    [Benchmark] public byte[] EncodeBatch() => MessagePackSerializer.Serialize(_batch, MessagePackSetup.Options);
    [Benchmark] public byte[] EncodeBatchTheirs() => MessagePackSerializer.Serialize(_mirrorBatch, Theirs);
    [Benchmark] public CommandBatch DecodeBatch() => MessagePackSerializer.Deserialize<CommandBatch>(_batchBytes, MessagePackSetup.Options);
    [Benchmark] public MirrorBatch DecodeBatchTheirs() => MessagePackSerializer.Deserialize<MirrorBatch>(_batchBytes, Theirs);
}

/// <summary>
/// Keys start at 1, so the encoded array has 8 slots with nil in slot 0; renumbering from 0 would
/// break the byte match.
/// </summary>
[MessagePackObject]
public class MirrorProfile
{
    [Key(1)] public byte[]? UserId;
    [Key(2)] public int CommandSerialNumber;
    [Key(3)] public Dictionary<string, byte[]>? ModulesDict = new();
    [Key(4)] public int Version;
    /// <summary>
    /// Setup assigns this on neither side, yet it is still encoded, so its default of 0 must equal
    /// the profile's.
    /// </summary>
    [Key(5)] public int SerializationVersion;
    [Key(6)] public uint SharedLogicVersion;
    [Key(7)] public long LatestTime;
}

[MessagePackObject]
public class MirrorCommand
{
    [Key(0)] public long Timestamp;
    [Key(1)] public int SerialNumber;
    [Key(2)] public byte[]? SerializedCommandData;
}

/// <summary>
/// Encoded as an array of five slots, the first holding the commands as nested three-slot arrays.
/// </summary>
[MessagePackObject]
public class MirrorBatch
{
    [Key(0)] public List<MirrorCommand>? commandsList = new();
    [Key(1)] public int controlHash;
    [Key(2)] public uint SharedLogicCrc;
    [Key(3)] public uint DefinitionsVersion;
    [Key(4)] public bool IsEditor;
}

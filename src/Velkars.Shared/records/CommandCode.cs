using Velkars.Shared.Records.Backend;

namespace Velkars.Shared.Records;

/// <summary>
/// The wire id of a command record: the CRC-32 (zlib/PNG) of its simple type name in UTF-16LE, the bits read as
/// int32. Renaming a command record type therefore changes its id.
/// </summary>
public static class CommandCode
{
    /// <summary>Null answers as the empty name does (0).</summary>
    public static int CodeByName(string? name) => unchecked((int)Crc32.Compute(name));

    public static int CodeOf(Type recordType) => CodeByName(recordType.Name);

    public static int CodeOf<T>() => Id<T>.Value;

    private static class Id<T>
    {
        public static readonly int Value = CodeByName(typeof(T).Name);
    }
}

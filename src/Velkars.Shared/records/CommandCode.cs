using System.IO.Hashing;
using System.Text;

namespace Velkars.Shared.Records;

/// <summary>
/// The wire id of a command record: the CRC-32 (zlib/PNG) of its simple type name in UTF-16LE, the bits read as
/// int32. Renaming a command record type therefore changes its id.
/// </summary>
public static class CommandCode
{
    public static int CodeByName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return unchecked((int)Crc32.HashToUInt32(Encoding.Unicode.GetBytes(name)));
    }

    public static int CodeOf(Type recordType) => CodeByName(recordType.Name);

    public static int CodeOf<T>() => Id<T>.Value;

    private static class Id<T>
    {
        public static readonly int Value = CodeByName(typeof(T).Name);
    }
}

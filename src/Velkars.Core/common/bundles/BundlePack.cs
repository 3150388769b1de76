using System.Buffers.Binary;
using System.Text;

namespace Velkars.Common.Bundles;

/// <summary>
/// The bundle pack file: "VKBP", format version (uint16 LE, 1), entry count (uint16 LE), then per entry its name
/// (uint16 LE byte length + UTF-8), its kind (one byte), its data length (int32 LE) and the data. Reading checks
/// every length against the bytes present, refuses unknown kinds, duplicate or empty names and trailing bytes, so a
/// damaged or hostile file gives an error text, never an exception or a half-read bundle.
/// </summary>
public static class BundlePack
{
    public const ushort FormatVersion = 1;
    public const int MaxNameBytes = 255;
    public const int MaxEntries = 4096;
    /// <summary>The largest pack accepted from disk or from the network.</summary>
    public const int MaxPackBytes = 64 * 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "VKBP"u8;

    public static byte[] Write(IEnumerable<BundleEntry> entries)
    {
        List<BundleEntry> list = entries.ToList();
        if (list.Count > MaxEntries)
            throw new ArgumentException("A pack holds at most " + MaxEntries + " entries");
        var output = new MemoryStream();
        output.Write(Magic);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(number, FormatVersion);
        output.Write(number[..2]);
        BinaryPrimitives.WriteUInt16LittleEndian(number, (ushort)list.Count);
        output.Write(number[..2]);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (BundleEntry entry in list)
        {
            byte[] name = Encoding.UTF8.GetBytes(entry.Name);
            if (name.Length is 0 or > MaxNameBytes || !names.Add(entry.Name))
                throw new ArgumentException("Bad or repeated entry name: '" + entry.Name + "'");
            if (!Enum.IsDefined(entry.Kind))
                throw new ArgumentException("Unknown entry kind " + entry.Kind);
            BinaryPrimitives.WriteUInt16LittleEndian(number, (ushort)name.Length);
            output.Write(number[..2]);
            output.Write(name);
            output.WriteByte((byte)entry.Kind);
            BinaryPrimitives.WriteInt32LittleEndian(number, entry.Data.Length);
            output.Write(number);
            output.Write(entry.Data);
        }
        return output.ToArray();
    }

    /// <summary>The entries of a pack, or null with the reason in <paramref name="error"/>.</summary>
    public static List<BundleEntry>? TryRead(ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        if (bytes.Length > MaxPackBytes)
            return Fail("the pack is larger than " + MaxPackBytes + " bytes", out error);
        if (bytes.Length < 8 || !bytes[..4].SequenceEqual(Magic))
            return Fail("not a bundle pack", out error);
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != FormatVersion)
            return Fail("unknown pack format " + version, out error);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        if (count > MaxEntries)
            return Fail("too many entries: " + count, out error);
        var entries = new List<BundleEntry>(count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        int at = 8;
        for (int i = 0; i < count; i++)
        {
            if (bytes.Length - at < 2)
                return Fail("entry " + i + " is cut off", out error);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            at += 2;
            if (nameLength is 0 or > MaxNameBytes || bytes.Length - at < nameLength + 5)
                return Fail("entry " + i + " has a bad name or is cut off", out error);
            string name;
            try
            {
                name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.Slice(at, nameLength));
            }
            catch (DecoderFallbackException)
            {
                return Fail("entry " + i + " has a name that is not UTF-8", out error);
            }
            at += nameLength;
            var kind = (BundleAssetKind)bytes[at++];
            if (!Enum.IsDefined(kind))
                return Fail("entry '" + name + "' has the unknown kind " + (byte)kind, out error);
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
            at += 4;
            if (length < 0 || bytes.Length - at < length)
                return Fail("entry '" + name + "' is cut off", out error);
            if (!names.Add(name))
                return Fail("entry '" + name + "' is repeated", out error);
            entries.Add(new BundleEntry(name, kind, bytes.Slice(at, length).ToArray()));
            at += length;
        }
        if (at != bytes.Length)
            return Fail((bytes.Length - at) + " bytes after the last entry", out error);
        return entries;
    }

    private static List<BundleEntry>? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}

using Newtonsoft.Json;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Common.Bundles;

/// <summary>What an entry of a bundle pack holds. Packs carry data only: pictures, texts and raw bytes.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>A PNG picture, read as a <see cref="Texture2D"/>.</summary>
    Texture = 1,
    /// <summary>UTF-8 text.</summary>
    Text = 2,
    /// <summary>Bytes handed out as they are.</summary>
    Binary = 3,
}

/// <summary>One named entry of a bundle pack.</summary>
public sealed record BundleEntry(string Name, BundleAssetKind Kind, byte[] Data);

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

/// <summary>
/// A loaded bundle: named assets read out of one pack. Pictures are decoded when first asked for and kept, so every
/// caller of a name gets the same texture.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, BundleEntry> _entries;
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);

    public AssetBundle(string name, IEnumerable<BundleEntry> entries)
    {
        Name = name;
        _entries = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
    }

    /// <summary>The name the bundle was loaded under (its file name without extension).</summary>
    public string Name { get; }

    public IReadOnlyCollection<string> AssetNames => _entries.Keys;

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>A pack's bundle, or null with the reason.</summary>
    public static AssetBundle? FromPack(string name, ReadOnlySpan<byte> bytes, out string? error) =>
        BundlePack.TryRead(bytes, out error) is { } entries ? new AssetBundle(name, entries) : null;

    /// <summary>
    /// The asset of that name as <typeparamref name="T"/> (a texture for pictures, a string for texts, bytes for
    /// binary entries); null when the bundle has no such asset or it is of another kind.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name) as T;

    /// <summary>The asset of that name in its own kind's type, or null.</summary>
    public object? LoadAsset(string name)
    {
        if (_loaded.TryGetValue(name, out object? done))
            return done;
        if (!_entries.TryGetValue(name, out BundleEntry? entry))
            return null;
        object? asset = entry.Kind switch
        {
            BundleAssetKind.Texture => DecodePicture(entry),
            BundleAssetKind.Text => Encoding.UTF8.GetString(entry.Data),
            _ => entry.Data,
        };
        _loaded[name] = asset;
        return asset;
    }

    /// <summary>The asset, loaded for a routine to wait on.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : class => new(LoadAsset<T>(name));

    private object? DecodePicture(BundleEntry entry)
    {
        Texture2D? texture = PngReader.Read(entry.Data, out string? error);
        if (texture == null)
        {
            Log.Warning("Bundle " + Name + ": picture " + entry.Name + " can't be read: " + error);
            return null;
        }
        texture.Name = entry.Name;
        return texture;
    }
}

/// <summary>An asset load a routine can wait on; it is done on the frame after it was asked for.</summary>
public sealed class AssetBundleRequest(object? asset) : CustomYieldInstruction
{
    private readonly int _frame = Time.FrameCount;

    public object? asset { get; } = asset;

    public bool IsDone => Time.FrameCount > _frame;

    public override bool KeepWaiting => !IsDone;
}

/// <summary>
/// The list of bundles a bundle host serves ("manifest.json" beside them): per file name its size in bytes and its
/// SHA-256 (lower-case hex). A downloaded bundle is used only when both match.
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "manifest.json";

    public sealed class Entry
    {
        public long size { get; set; }
        public string sha256 { get; set; } = "";
    }

    public Dictionary<string, Entry> bundles { get; set; } = new();

    /// <summary>The manifest of these files (file name → bytes), as a host would publish it.</summary>
    public static BundleManifest Describe(IEnumerable<KeyValuePair<string, byte[]>> files) => new()
    {
        bundles = files.ToDictionary(f => f.Key, f => new Entry { size = f.Value.Length, sha256 = Sha256(f.Value) }),
    };

    public string ToJson() => JsonConvert.SerializeObject(this);

    /// <summary>The manifest of a JSON text, or null with the reason.</summary>
    public static BundleManifest? TryParse(string json, out string? error)
    {
        error = null;
        try
        {
            var manifest = JsonConvert.DeserializeObject<BundleManifest>(json);
            if (manifest?.bundles == null)
            {
                error = "the manifest lists no bundles";
                return null;
            }
            return manifest;
        }
        catch (JsonException e)
        {
            error = "the manifest is not valid: " + e.Message;
            return null;
        }
    }

    /// <summary>Null when the bytes are the listed file, else why not.</summary>
    public string? Check(string fileName, byte[] bytes)
    {
        if (!bundles.TryGetValue(fileName, out Entry? entry) || entry == null)
            return fileName + " is not in the manifest";
        if (entry.size != bytes.Length)
            return fileName + " has " + bytes.Length + " bytes, the manifest says " + entry.size;
        if (!string.Equals(entry.sha256, Sha256(bytes), StringComparison.OrdinalIgnoreCase))
            return fileName + " does not match the manifest's SHA-256";
        return null;
    }

    public static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}

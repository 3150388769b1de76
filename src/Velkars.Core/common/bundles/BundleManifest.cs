using Newtonsoft.Json;
using System.Security.Cryptography;

namespace Velkars.Common.Bundles;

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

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

using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Common.Bundles;

/// <summary>
/// Where bundles come from: "file://" addresses (and plain paths) are local packs read from disk; http and https
/// addresses are downloaded, and used only when their size and SHA-256 match the host's "manifest.json" beside them.
/// <see cref="LoadFromCacheOrDownload"/> keeps each verified download in a versioned disk cache (one file per
/// address and version, named by a hash of the address, written to a temporary file and renamed; a cached copy whose
/// checksum no longer matches is deleted and downloaded again), so an address is downloaded once per version.
/// </summary>
public static class BundleCache
{
    public const string PackExtension = ".vkb";

    private static readonly WorldLocal<string?> FolderSlot = new(static () => default!, heldByHost: true);
    private static string? _folder { get => FolderSlot.Value; set => FolderSlot.Value = value; }
    private static readonly ConcurrentDictionary<string, Lazy<Task<(BundleManifest?, string?)>>> Manifests = new();

    /// <summary>The cache folder; by default "bundles" in the persistent data folder.</summary>
    public static string Folder
    {
        get => _folder ?? Path.Combine(Application.PersistentDataPath, "bundles");
        set => _folder = value;
    }

    /// <summary>The cache can be used at once (it needs no start-up).</summary>
    public static bool IsReady => true;

    /// <summary>The bundle at the address: a cached copy of this address and version, else a verified download.</summary>
    public static BundleDownload LoadFromCacheOrDownload(string url, int version) =>
        new(url, System.Threading.Tasks.Task.Run(() => LoadAsync(url, version)));

    /// <summary>The bundle at the address, loaded without the disk cache.</summary>
    public static BundleDownload Load(string url) => new(url, System.Threading.Tasks.Task.Run(() => LoadAsync(url, null)));

    /// <summary>Forgets the manifests read in this run (tests, or a host that changed its files).</summary>
    public static void ForgetManifests() => Manifests.Clear();

    /// <summary>The file a cached copy of this address and version is kept in.</summary>
    public static string CachePath(string url, int version)
    {
        string key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..40];
        return Path.Combine(Folder, key + "-v" + version + PackExtension);
    }

    private static async Task<(AssetBundle?, string?)> LoadAsync(string url, int? version)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
            return (null, "not an address: " + url);
        string name = Path.GetFileNameWithoutExtension(uri.AbsolutePath);
        if (uri.IsFile)
            return ReadLocalPack(uri.LocalPath, name);
        if (uri.Scheme is not ("http" or "https"))
            return (null, "unsupported address: " + url);

        string? cachePath = version is { } v ? CachePath(url, v) : null;
        if (cachePath != null && ReadCached(cachePath, name) is { } cached)
            return (cached, null);

        (BundleManifest? manifest, string? manifestError) = await ManifestFor(new Uri(uri, BundleManifest.FileName).AbsoluteUri);
        if (manifest == null)
            return (null, manifestError);
        (byte[]? bytes, string? error) = await DownloadAsync(url);
        if (bytes == null)
            return (null, error);
        string fileName = Path.GetFileName(uri.AbsolutePath);
        if (manifest.Check(fileName, bytes) is { } mismatch)
            return (null, "refused: " + mismatch);
        AssetBundle? bundle = AssetBundle.FromPack(name, bytes, out error);
        if (bundle == null)
            return (null, "not a valid pack: " + error);
        if (cachePath != null)
            Store(cachePath, bytes);
        return (bundle, null);
    }

    private static (AssetBundle?, string?) ReadLocalPack(string path, string name)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return (null, "no such file: " + path);
            if (info.Length > BundlePack.MaxPackBytes)
                return (null, "the pack is too large: " + path);
            AssetBundle? bundle = AssetBundle.FromPack(name, File.ReadAllBytes(path), out string? error);
            return bundle == null ? (null, "not a valid pack: " + error) : (bundle, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "can't read " + path + ": " + e.Message);
        }
    }

    private static AssetBundle? ReadCached(string path, string name)
    {
        string sumPath = path + ".sha256";
        try
        {
            if (!File.Exists(path) || !File.Exists(sumPath))
                return null;
            byte[] bytes = File.ReadAllBytes(path);
            if (BundleManifest.Sha256(bytes) == BoundedFile.ReadAllText(sumPath).Trim()
                && AssetBundle.FromPack(name, bytes, out _) is { } bundle)
                return bundle;
            Log.Warning("Cached bundle " + path + " is damaged; downloading it again");
            File.Delete(path);
            File.Delete(sumPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Can't read cached bundle " + path + ": " + e.Message);
        }
        return null;
    }

    private static void Store(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteAtomically(path, bytes);
            WriteAtomically(path + ".sha256", Encoding.ASCII.GetBytes(BundleManifest.Sha256(bytes)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The bundle is still used; it is downloaded again next time.
            Log.Warning("Can't keep bundle in cache " + path + ": " + e.Message);
        }
    }

    private static void WriteAtomically(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);

    private static Task<(BundleManifest?, string?)> ManifestFor(string manifestUrl)
    {
        var lazy = Manifests.GetOrAdd(manifestUrl, u => new Lazy<Task<(BundleManifest?, string?)>>(() => FetchManifest(u)));
        return Continue(lazy);

        async Task<(BundleManifest?, string?)> Continue(Lazy<Task<(BundleManifest?, string?)>> shared)
        {
            var result = await shared.Value;
            if (result.Item1 == null)
                Manifests.TryRemove(new KeyValuePair<string, Lazy<Task<(BundleManifest?, string?)>>>(manifestUrl, shared));
            return result;
        }
    }

    private static async Task<(BundleManifest?, string?)> FetchManifest(string url)
    {
        (byte[]? bytes, string? error) = await DownloadAsync(url);
        if (bytes == null)
            return (null, "no manifest at " + url + ": " + error);
        BundleManifest? manifest = BundleManifest.TryParse(Encoding.UTF8.GetString(bytes), out error);
        return manifest == null ? (null, url + ": " + error) : (manifest, null);
    }

    private static async Task<(byte[]?, string?)> DownloadAsync(string url)
    {
        using WebRequest request = WebRequest.Get(url).Send();
        while (!request.IsDone)
        {
            if (request.DownloadedBytes > BundlePack.MaxPackBytes)
            {
                request.Abort();
                return (null, "the answer is larger than " + BundlePack.MaxPackBytes + " bytes");
            }
            await System.Threading.Tasks.Task.Delay(2);
        }
        if (request.Result != WebRequestResult.Success)
            return (null, request.Error ?? "HTTP " + request.ResponseCode);
        return (request.Bytes, null);
    }
}

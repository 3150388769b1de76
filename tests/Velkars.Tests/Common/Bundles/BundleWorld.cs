using System.Text;
using Velkars.Common.Bundles;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Shared.App.Config;
using Velkars.Tests.App;

namespace Velkars.Tests.Common.Bundles;

/// <summary>
/// A bundle host on 127.0.0.1 serving packs and their manifest from memory, a temporary cache folder and a client
/// configuration pointing at the host.
/// </summary>
public abstract class BundleWorld : ClientWorld
{
    protected readonly LoopbackHttpServer Server;
    protected readonly Dictionary<string, byte[]> Files = new();
    protected readonly string CacheFolder = Directory.CreateTempSubdirectory("velkars-bundles-").FullName;
    protected readonly VelkarsConfig Config = new();

    protected BundleWorld() : base(0.02f)
    {
        Server = new LoopbackHttpServer((request, stream) =>
        {
            byte[]? body;
            lock (Files)
                Files.TryGetValue(request.Path.TrimStart('/'), out body);
            return body == null
                ? LoopbackHttpServer.WriteResponse(stream, 404, "Not Found", Encoding.ASCII.GetBytes("missing"))
                : LoopbackHttpServer.WriteResponse(stream, 200, "OK", body);
        });
        BundleCache.Folder = CacheFolder;
        Config.AssetBundleUrl = Server.Url("/");
        Root.RegisterInstance<Config>(Config);
    }

    public override void Dispose()
    {
        base.Dispose();
        Server.DisposeAsync().AsTask().Wait();
        BundleCache.ForgetManifests();
        BundleCache.Folder = null!;
        BundleLoaderBase.AssetsCache.Clear();
        Directory.Delete(CacheFolder, recursive: true);
    }

    /// <summary>Publishes a pack whose pictures are one-pixel PNGs of the given red values, and a fresh manifest.</summary>
    protected byte[] Publish(string fileName, params (string Name, byte Red)[] pictures)
    {
        byte[] pack = BundlePack.Write(pictures.Select(p =>
            new BundleEntry(p.Name, BundleAssetKind.Texture, TestPictures.OnePixel(p.Red, 0, 0))));
        lock (Files)
        {
            Files[fileName] = pack;
            RefreshManifest();
        }
        return pack;
    }

    protected void RefreshManifest()
    {
        lock (Files)
        {
            var packs = Files.Where(f => f.Key != BundleManifest.FileName).ToList();
            Files[BundleManifest.FileName] = Encoding.UTF8.GetBytes(BundleManifest.Describe(packs).ToJson());
        }
    }

    protected int RequestsFor(string path) => Server.Requests.Count(r => r.Path == "/" + path);

    protected bool RunUntil(Func<bool> condition) =>
        FramesUntil(condition);

    /// <summary>An object whose renderer shows a texture of that name through a material shared with nobody else yet.</summary>
    protected static MeshRenderer Textured(string objectName, string textureName, Material? shared = null)
    {
        var go = new GameObject(objectName);
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        shared ??= new Material();
        shared.MainTexture ??= new Texture2D(1, 1) { Name = textureName };
        renderer.SharedMaterials = [shared];
        return renderer;
    }

    /// <summary>Adds a texture loader for a bundle to the object (its start registers it on the next frame).</summary>
    protected static TextureBundleLoader LoaderOn(MeshRenderer renderer, string bundle, bool priority = true)
    {
        var loader = renderer.GameObject.AddComponent<TextureBundleLoader>();
        loader.bundleName = bundle;
        loader.isInPriory = priority;
        return loader;
    }

    protected static string? TextureNameOf(MeshRenderer renderer) => renderer.Materials[0]?.MainTexture?.Name;
}

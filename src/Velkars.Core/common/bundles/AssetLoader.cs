/*
 * Fetches one named resource and passes it to the handlers gathered in onLoadComplete. Each Load
 * routine adds its caller's handler, skips the download if loadedObjects already has the name, and
 * otherwise waits on www (icons) or bundleRequest (bundles), which routines on the same loader
 * share. Success is stored in loadedObjects; a failure is logged and stores nothing, so a later
 * load tries again. Answer calls the handlers and then Kill, which frees the name in the manager's
 * loaders and destroys the component.
 */
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Common.Bundles;

/// <summary>
/// Loads one named resource for the catalogue manager and hands it to every callback waiting for that name; it
/// removes itself once it has answered. A failed download answers with none.
/// </summary>
public class AssetLoader : Behaviour
{
    private static readonly WorldLocal<bool> IsEnableAssetCachingSlot = new(static () => true, heldByHost: true);
    public static bool isEnableAssetCaching { get => IsEnableAssetCachingSlot.Value; set => IsEnableAssetCachingSlot.Value = value; }
    private static readonly WorldLocal<bool> IsAssetLoaderDebugSlot = new(static () => default!, heldByHost: true);
    public static bool isAssetLoaderDebug { get => IsAssetLoaderDebugSlot.Value; set => IsAssetLoaderDebugSlot.Value = value; }

    public string resourceName = "";
    [NonSerialized] public Action<object?>? onLoadComplete;
    [NonSerialized] public WebRequest? www;
    [NonSerialized] public BundleDownload? bundleRequest;

    public IEnumerator LoadIconFromWWW(IconToLoad icon)
    {
        resourceName = icon.name;
        onLoadComplete += icon.OnTextureLoaded;
        // A name already loaded is answered without a single yield.
        if (!AssetBundleManager.loadedObjects.ContainsKey(icon.name))
        {
            string address = AssetBundleManager.url + "icons/" + icon.name + ".png";
            // A second icon routine on this loader finds www set and waits on the same request
            // instead of sending another.
            www ??= WebRequest.Get(address).Send();
            WebRequest request = www;
            while (!request.IsDone)
                yield return null;
            if (WWWMultiRequester.ErrorOf(request) is { } failure)
                Velkars.Engine.Core.Log.Warning("Can't load icon " + address + ": " + failure);
            else if (PngReader.Read(request.Bytes, out string? error) is { } picture)
                AssetBundleManager.loadedObjects[icon.name] = picture;
            else
                Velkars.Engine.Core.Log.Warning("Can't load icon " + address + ": " + error);
        }
        // Null after a failed download, and also when the name holds something other than a
        // picture.
        Answer(AssetBundleManager.loadedObjects.GetValueOrDefault(icon.name) as Texture2D);
    }

    public IEnumerator LoadTextureFromWWW(TextureToLoad texture)
    {
        resourceName = texture.name;
        onLoadComplete += texture.textureHandler;
        if (!AssetBundleManager.loadedObjects.ContainsKey(texture.name))
        {
            string address = AssetBundleManager.url + "textures/" + texture.name + BundleManager.FILE_EXTENSION;
            // Texture bundles have no catalogue lookup: their version is fixed at 1, so the disk
            // cache keeps one copy per address.
            yield return LoadBundle(address, 1, texture.name);
        }
        object? asset = null;
        if (AssetBundleManager.loadedObjects.GetValueOrDefault(texture.name) is AssetBundle bundle)
            asset = bundle.LoadAsset(texture.name);
        // While the download ran, the handlers may have been cancelled or answered, or this
        // handler's engine object destroyed. In those cases the loader closes without calling
        // anyone.
        if (onLoadComplete != null && IsBound(texture.textureHandler))
            Answer(asset);
        else
            Kill();
    }

    public IEnumerator LoadElementFromBundle(AssetBundleElementToLoad element)
    {
        resourceName = element.name;
        onLoadComplete += element.handler;
        if (!AssetBundleManager.loadedObjects.ContainsKey(element.name))
        {
            // An asset with no catalogue row loads as version 0.
            int version = GetBundleElementByName(element.name)?.GetVersion() ?? 0;
            yield return LoadBundle(AssetBundleManager.url + element.name, version, element.name);
        }
        object? asset = null;
        if (AssetBundleManager.loadedObjects.GetValueOrDefault(element.name) is AssetBundle bundle)
            asset = bundle.LoadAsset(Path.GetFileNameWithoutExtension(element.name));
        Answer(asset);
    }

    /// <summary>
    /// Scans in catalogue order and gives the first row of that exact name, or null.
    /// </summary>
    public static BundleElement? GetBundleElementByName(string name) =>
        AssetBundleManager.bundleElements.FirstOrDefault(e => e.GetName() == name);

    public void CancelLoad(Action<object?>? callback)
    {
        onLoadComplete -= callback;
        // Other waiting handlers keep the load alive; it ends when the last one is withdrawn and a
        // download has been started.
        if (onLoadComplete == null && (www != null || bundleRequest != null))
            Kill();
    }

    public void Kill()
    {
        www?.Dispose();
        www = null;
        // Dropping the reference doesn't stop the background task, which can still finish and fill
        // the disk cache.
        bundleRequest = null;
        // A newer loader may hold this name by now, so the entry is removed only if it is this
        // one.
        if (AssetBundleManager.loaders.TryGetValue(resourceName, out AssetLoader? mine) && mine == this)
            AssetBundleManager.loaders.Remove(resourceName);
        Destroy(this);
    }

    public bool IsLoadingNow() => (www != null && !www.IsDone) || (bundleRequest != null && !bundleRequest.IsDone);

    public static void Log(string msg)
    {
        if (isAssetLoaderDebug)
            Velkars.Engine.Core.Log.Info(msg);
    }

    private IEnumerator LoadBundle(string address, int version, string name)
    {
        // With caching off the version is ignored and the disk cache is neither read nor written.
        bundleRequest ??= isEnableAssetCaching ? BundleCache.LoadFromCacheOrDownload(address, version) : BundleCache.Load(address);
        BundleDownload request = bundleRequest;
        yield return request;
        if (request.assetBundle is { } bundle)
            AssetBundleManager.loadedObjects[name] = bundle;
        else
            Velkars.Engine.Core.Log.Warning("Can't load bundle " + address + ": " + request.Error);
    }

    private void Answer(object? asset)
    {
        Action<object?>? callbacks = onLoadComplete;
        // Cleared before the call, so another routine ending on this loader can't call the same
        // handlers twice.
        onLoadComplete = null;
        try
        {
            callbacks?.Invoke(asset);
        }
        catch (Exception e)
        {
            // An exception from a handler is logged here, so Kill below still runs and the name is
            // freed.
            Velkars.Engine.Core.Log.Exception(e);
        }
        Kill();
    }

    /// <summary>
    /// Static handlers and those on plain objects count as bound; a null handler or one on a
    /// destroyed engine object doesn't.
    /// </summary>
    private static bool IsBound(Delegate? handler) =>
        handler != null && (handler.Target is not EngineObject target || EngineObject.IsValid(target));
}

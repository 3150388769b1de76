using System.Collections;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Common.Bundles;

/// <summary>
/// A scene component that needs one asset of a bundle: it registers with the bundle manager when it starts, waits
/// for its bundle, loads the asset (kept process-wide by asset name) and applies it.
/// </summary>
public abstract class BundleLoaderBase : Behaviour
{
    /// <summary>Loaded assets by name, shared by every loader; a value may be null (the bundle lacked it).</summary>
    private static readonly WorldLocal<Dictionary<string, object?>> AssetsCacheSlot = new(static () => new Dictionary<string, object?>(), heldByHost: true);
    public static Dictionary<string, object?> AssetsCache => AssetsCacheSlot.Value;

    public string assetName = "";
    public bool isInPriory = true;
    public string bundleName = "";

    [Dependency] protected BundleManager? _manager = null;
    [Dependency] protected Config? _config = null;

    /// <summary>The manager of the root container (filled when the loader starts).</summary>
    public BundleManager? Manager => _manager;

    [NonSerialized] public AssetBundle? Bundle;

    public bool IsInPriory => isInPriory;
    public string AssetName => assetName;
    public string BundleName => bundleName;

    public abstract object? Resource { get; set; }

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        if (_config is { DontLoadAssetBundles: true })
        {
            Enabled = false;
            return;
        }
        GetReferences();
        RegisterThisResourceInManager();
    }

    public virtual void RegisterThisResourceInManager()
    {
        if (Manager == null)
        {
            Log.Warning(GameObject.Name + ": no bundle manager, " + assetName + " stays as it is");
            return;
        }
        Manager.RegisterBundleLoader(this);
    }

    public abstract void GetReferences();

    public abstract void LoadResource();

    public abstract IEnumerator LoadingProcessRoutine();

    protected IEnumerator LoadResourceRoutine<T>() where T : class
    {
        yield return WaitingForLoadingBundleRoutine<T>();
        AssetBundleRequest request = Bundle!.LoadAssetAsync<T>(assetName);
        yield return request;
        Resource = request.asset;
        AssetsCache[AssetName] = Resource;
    }

    protected IEnumerator WaitingForLoadingBundleRoutine<T>() where T : class
    {
        while (true)
        {
            if (Manager?.GetBundleByType(bundleName) is { } bundle)
            {
                Bundle = bundle;
                yield break;
            }
            yield return null;
        }
    }
}

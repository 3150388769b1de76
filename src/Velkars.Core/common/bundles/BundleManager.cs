using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Common.Bundles;

/// <summary>
/// Downloads bundles by name, once each, and keeps every loaded bundle for the run. Names on
/// <see cref="bundlesNamesToLoad"/> are loaded as soon as the manager wakes, in list order; loaders that register
/// with priority are served one download at a time, the one registered last first. A name that is being
/// downloaded is never downloaded a second time at once: whoever asks for it meanwhile waits for that download.
/// </summary>
public class BundleManager : Behaviour
{
    public const string TemplateName = "BundleManagerVantors";

    /// <summary>The file extension bundles are served with.</summary>
    public static readonly string FILE_EXTENSION = BundleCache.PackExtension;

    /// <summary>The cache version asked for every bundle.</summary>
    public static readonly int VERSION = 0;

    /// <summary>The first manager that woke.</summary>
    private static readonly WorldLocal<BundleManager?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static BundleManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    [Dependency] private Config? _config = null;

    /// <summary>The base address of every bundle; ends with its own separator.</summary>
    public string ROOT_URL = "";

    /// <summary>Bundles loaded when the manager wakes, in this order.</summary>
    public List<string> bundlesNamesToLoad = new();

    [NonSerialized] private Dictionary<string, AssetBundle> bundlesDict = new();
    [NonSerialized] private List<BundleLoaderBase> loadersQueue = new();
    [NonSerialized] private Dictionary<string, BundleDownload> _inFlight = new();
    [NonSerialized] private Routine? _loadingRoutine;

    public event Action<BundleLoaderBase> OnLoaderAddedEvent = _ => { };
    public event Action<string, AssetBundle> OnBundleLoadedEvent = (_, _) => { };

    /// <summary>Loaders still waiting in the priority queue, first served first.</summary>
    public IReadOnlyList<BundleLoaderBase> LoadersQueue => loadersQueue;

    /// <summary>True while the priority queue routine runs.</summary>
    public bool IsQueueRunning => _loadingRoutine != null;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        string url = _config?.AssetBundleUrl ?? "";
        Log.Info("url " + url);
        ROOT_URL = _config is { LoadBundlesFromFileSystem: true } && Application.IsEditor
            ? "file://" + Application.DataPath + "/" + _config.EditorAssetBundleUrl
            : url;
        Instance ??= this;
        StartRoutine(PreloadRoutine());
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Loads the preload list once more (names already loaded are skipped).</summary>
    public void LoadAllBundles() => StartRoutine(PreloadRoutine());

    public bool IsBundleAlreadyLoaded(string bundleName) => bundlesDict.ContainsKey(bundleName);

    public string GetBundleUrlByBuilder(string bundleName) => ROOT_URL + bundleName + FILE_EXTENSION;

    public AssetBundle? GetBundleByType(string bundleName) => bundlesDict.GetValueOrDefault(bundleName);

    /// <summary>Drops queued loaders whose objects have been destroyed.</summary>
    public void ClearListFromUnusing() => loadersQueue.RemoveAll(l => !EngineObject.IsValid(l) || !l.GameObject.IsAlive);

    public void RegisterBundleLoader(BundleLoaderBase loader)
    {
        if (loader.IsInPriory)
        {
            ClearListFromUnusing();
            loadersQueue.Insert(0, loader);
        }
        OnLoaderAddedEvent(loader);
        loader.LoadResource();
        if (_loadingRoutine == null)
        {
            Routine routine = StartRoutine(QueueRoutine());
            _loadingRoutine = routine.IsRunning ? routine : null;
        }
    }

    private IEnumerator PreloadRoutine()
    {
        foreach (string name in bundlesNamesToLoad.ToList())
        {
            if (!IsBundleAlreadyLoaded(name))
                yield return StartRoutine(DownloadRoutine(name));
        }
    }

    private IEnumerator QueueRoutine()
    {
        while (loadersQueue.Count > 0)
        {
            BundleLoaderBase loader = loadersQueue[0];
            loadersQueue.RemoveAt(0);
            if (!IsBundleAlreadyLoaded(loader.BundleName))
                yield return StartRoutine(DownloadRoutine(loader.BundleName));
        }
        _loadingRoutine = null;
    }

    private IEnumerator DownloadRoutine(string bundleName)
    {
        while (!BundleCache.IsReady)
            yield return null;
        if (_inFlight.TryGetValue(bundleName, out BundleDownload? running) && !running.IsDone)
        {
            // Another routine is downloading this bundle: its result serves this one too.
            yield return running;
            Keep(bundleName, running.assetBundle);
            yield break;
        }
        string url = GetBundleUrlByBuilder(bundleName);
        BundleDownload download = BundleCache.LoadFromCacheOrDownload(url, VERSION);
        _inFlight[bundleName] = download;
        yield return download;
        _inFlight.Remove(bundleName);
        if (download.assetBundle == null)
        {
            Log.Error(string.Format("Unable to load bundle {0} at url: {1} !", bundleName, url));
            Log.Warning("Bundle " + bundleName + ": " + download.Error);
            yield break;
        }
        Keep(bundleName, download.assetBundle);
    }

    private void Keep(string bundleName, AssetBundle? bundle)
    {
        if (bundle != null && bundlesDict.TryAdd(bundleName, bundle))
            OnBundleLoadedEvent(bundleName, bundle);
    }
}

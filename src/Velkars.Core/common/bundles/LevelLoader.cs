/*
 * Takes the player from one scene to another while room messages are held back. LoadLevel records
 * the level and, if it is not ready, starts LoadScene, which downloads the bundle, records it in
 * loadedBundels and switches scene. For a level that is ready, LoadLevel only pauses the queue and
 * sets the name; OnShowLoadingScreen must follow to load the scene and resume messages. Update
 * reads the shared www field to report progress while the download runs.
 */
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Scenes;

namespace Velkars.Common.Bundles;

/// <summary>
/// Downloads a level's bundle from the bundle server, then loads the level's scene with the room client's message
/// queue paused. A failed download is reported through <see cref="OnLoadFailed"/>: the scene is not loaded and
/// completion is not reported.
/// </summary>
public class LevelLoader : Behaviour
{
    public const float MinimumLoadSeconds = 0.5f;
    public const string MenuSceneName = Utilities.MenuBootLevelName;

    private static readonly WorldLocal<bool> IsEmbedResourcesSlot = new(static () => default!, heldByHost: true);
    public static bool IsEmbedResources { get => IsEmbedResourcesSlot.Value; set => IsEmbedResourcesSlot.Value = value; }

    public event Action<float>? OnLoadProgress;
    public event Action? OnLoadComplete;
    /// <summary>The level's bundle could not be loaded (argument: why); the message queue runs again.</summary>
    public event Action<string>? OnLoadFailed;

    public AssetBundleManager? assetBundleManager;
    public string levelToLoad = "";
    public string levelFormat = ".pdf";

    [NonSerialized] public BundleDownload? www;
    [NonSerialized] public float loadBeginTime;
    [NonSerialized] public float levelStreamProcess;
    [NonSerialized] public Dictionary<string, AssetBundle> loadedBundels = new();

    /// <summary>
    /// Embedded levels need no bundle; otherwise the bundle must have been kept by an earlier
    /// LoadScene under exactly this name.
    /// </summary>
    public bool IsLevelReady => IsEmbedResources || loadedBundels.ContainsKey(levelToLoad);

    public float GetStreamProcess() => levelStreamProcess;

    public void LoadLevel(string sceneName)
    {
        SetMessageQueue(false);
        assetBundleManager?.StopAllRoutines();
        levelToLoad = sceneName;
        levelStreamProcess = 0;
        Log.Info("Begin loading scene1 " + sceneName);
        if (!IsLevelReady)
            StartRoutine(LoadScene(levelToLoad));
    }

    public void LoadMenu()
    {
        SetMessageQueue(false);
        assetBundleManager?.StopAllRoutines();
        SceneManager.LoadScene(MenuSceneName);
        SetMessageQueue(true);
    }

    /// <summary>
    /// Does nothing for a level still downloading, because LoadScene makes the switch itself once
    /// the bundle arrives.
    /// </summary>
    public void OnShowLoadingScreen()
    {
        if (!IsLevelReady)
            return;
        OnLoadComplete?.Invoke();
        SceneManager.LoadScene(levelToLoad);
        SetMessageQueue(true);
    }

    public IEnumerator LoadScene(string sceneName)
    {
        loadBeginTime = Time.RealtimeSinceStartup;
        Log.Info("Begin loading scene " + sceneName);
        // The three parts are joined with no separator added, so the base url must bring its own.
        string address = AssetBundleManager.url + sceneName + levelFormat;
        www = AssetLoader.isEnableAssetCaching ? BundleCache.LoadFromCacheOrDownload(address, 17) : BundleCache.Load(address);
        // The local keeps this routine on its own download even if www is replaced during the
        // waits below.
        BundleDownload request = www;
        yield return request;
        float spent = Time.RealtimeSinceStartup - loadBeginTime;
        // Pads short downloads: one that took 0.2 s waits another 0.3 s, one of 0.5 s or more goes
        // straight on.
        if (spent < MinimumLoadSeconds)
            yield return new WaitForSeconds(MinimumLoadSeconds - spent);
        www = null;
        if (request.assetBundle is not { } bundle)
        {
            string error = request.Error ?? "no bundle";
            Log.Error("Can't load scene " + address + ": " + error);
            // The queue must resume on this path too, or the client would stay paused after
            // LoadLevel.
            SetMessageQueue(true);
            OnLoadFailed?.Invoke(error);
            yield break;
        }
        OnLoadComplete?.Invoke();
        loadedBundels[sceneName] = bundle;
        SceneManager.LoadScene(sceneName);
        SetMessageQueue(true);
    }

    protected override void Update()
    {
        if (www is { IsDone: false } request)
        {
            OnLoadProgress?.Invoke(request.Progress);
            levelStreamProcess = request.Progress;
        }
    }

    /// <summary>
    /// Does nothing without a current session or client, so levels also load offline.
    /// </summary>
    private static void SetMessageQueue(bool running)
    {
        RoomClient? client = NetworkSession.Current?.Client;
        if (client != null)
            client.IsMessageQueueRunning = running;
    }
}

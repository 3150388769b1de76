using Velkars.Engine.Core;

namespace Velkars.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. While <see cref="AllowSceneActivation"/> is false the load stops at progress 0.9;
/// it finishes (progress 1, <see cref="AsyncOperation.IsDone"/>) at the end of the frame activation is allowed.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>Whether the loaded scene may replace (or join) the running ones; true by default.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal void ReportReady() => Progress = MathF.Max(Progress, 0.9f);
}

/// <summary>An asynchronous scene unload; done at the end of the frame it was asked in.</summary>
public sealed class SceneUnloadOperation : AsyncOperation
{
    internal SceneUnloadOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }
}

/// <summary>
/// Scenes are builders registered by name. A builder runs when the scene loads and creates the scene's objects;
/// their Awake and OnEnable run once the builder has returned (so every object of the scene exists by then), and
/// Start before their first Update. A synchronous load asked during a frame takes effect at that frame's end;
/// outside a frame (tests, start-up) at once.
/// </summary>
public static class SceneManager
{
    private static readonly object Gate = new();
    private static readonly List<string> Order = new();
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        lock (Gate)
        {
            if (!Builders.ContainsKey(name))
                Order.Add(name);
            Builders[name] = builder;
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (Gate)
            return Builders.ContainsKey(name);
    }

    /// <summary>Registered scene names in registration order.</summary>
    public static IReadOnlyList<string> RegisteredNames
    {
        get
        {
            lock (Gate)
                return Order.ToArray();
        }
    }

    private static Action<Scene>? BuilderOf(string name, out int index)
    {
        lock (Gate)
        {
            index = Order.IndexOf(name);
            return Builders.GetValueOrDefault(name);
        }
    }

    /// <summary>The scene new objects go to.</summary>
    public static Scene ActiveScene => World.Current.ActiveScene;

    public static string ActiveSceneName => World.Current.ActiveScene.Name;

    /// <summary>The number of loaded scenes (the scene of objects kept across loads not counted).</summary>
    public static int SceneCount => World.Current.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => World.Current.LoadedScenes[index];

    /// <summary>A loaded scene by name, or null.</summary>
    public static Scene? GetSceneByName(string name) =>
        World.Current.LoadedScenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        World w = World.Current;
        if (!scene.IsLoaded || !w.LoadedScenes.Contains(scene))
            return false;
        if (w.ActiveScene == scene)
            return true;
        Scene old = w.ActiveScene;
        w.ActiveScene = scene;
        RaiseActiveChanged(w, old, scene);
        return true;
    }

    /// <summary>Raised after a scene was built and its objects awakened (before their Start).</summary>
    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => World.Current.SceneLoaded += value;
        remove => World.Current.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<Scene> SceneUnloaded
    {
        add => World.Current.SceneUnloaded += value;
        remove => World.Current.SceneUnloaded -= value;
    }

    /// <summary>Raised with the previous and the new active scene.</summary>
    public static event Action<Scene, Scene> ActiveSceneChanged
    {
        add => World.Current.ActiveSceneChanged += value;
        remove => World.Current.ActiveSceneChanged -= value;
    }

    /// <summary>Loads a scene; false (and an error) when no builder has that name.</summary>
    public static bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsRegistered(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered");
            return false;
        }
        World w = World.Current;
        if (w.InFrame)
            w.PendingSceneOps.Add(new SceneLoadOperation(name, mode));
        else
            LoadNow(w, name, mode);
        return true;
    }

    /// <summary>Starts loading a scene; null (and an error) when no builder has that name.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsRegistered(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered");
            return null;
        }
        var op = new SceneLoadOperation(name, mode);
        World.Current.PendingSceneOps.Add(op);
        return op;
    }

    /// <summary>Unloads the first loaded scene of that name; false when none is loaded or it is the only one.</summary>
    public static bool UnloadScene(string name)
    {
        World w = World.Current;
        Scene? scene = GetSceneByName(name);
        if (scene == null || w.LoadedScenes.Count < 2)
        {
            Log.Error($"Scene '{name}' cannot be unloaded: " + (scene == null ? "it is not loaded" : "it is the only scene"));
            return false;
        }
        UnloadNow(w, scene);
        return true;
    }

    /// <summary>Unloads a scene at the end of the frame; null when it cannot be unloaded.</summary>
    public static SceneUnloadOperation? UnloadSceneAsync(string name)
    {
        World w = World.Current;
        Scene? scene = GetSceneByName(name);
        if (scene == null || w.LoadedScenes.Count < 2)
        {
            Log.Error($"Scene '{name}' cannot be unloaded: " + (scene == null ? "it is not loaded" : "it is the only scene"));
            return null;
        }
        var op = new SceneUnloadOperation(scene);
        w.PendingSceneOps.Add(op);
        return op;
    }

    /// <summary>Runs the scene operations of the frame that ends now.</summary>
    internal static void ProcessPending(World w)
    {
        if (w.PendingSceneOps.Count == 0)
            return;
        foreach (AsyncOperation op in w.PendingSceneOps.ToArray())
        {
            switch (op)
            {
                case SceneLoadOperation load:
                    load.ReportReady();
                    if (!load.AllowSceneActivation)
                        continue;
                    w.PendingSceneOps.Remove(op);
                    LoadNow(w, load.SceneName, load.Mode);
                    load.Complete();
                    break;
                case SceneUnloadOperation unload:
                    w.PendingSceneOps.Remove(op);
                    if (unload.Scene.IsLoaded && w.LoadedScenes.Count > 1)
                        UnloadNow(w, unload.Scene);
                    unload.Complete();
                    break;
                default:
                    w.PendingSceneOps.Remove(op);
                    break;
            }
        }
    }

    private static void LoadNow(World w, string name, LoadSceneMode mode)
    {
        Action<Scene>? builder = BuilderOf(name, out int index);
        if (builder == null)
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered");
            return;
        }
        var scene = new Scene(name, index);
        Scene? savedBuilding = w.BuildingScene;
        w.BuildingScene = scene;
        w.LoadedScenes.Add(scene);
        try
        {
            if (mode == LoadSceneMode.Single)
            {
                foreach (Scene old in w.LoadedScenes.ToArray())
                    if (old != scene)
                        UnloadNow(w, old, raiseActiveChanged: false);
                w.Time.SceneLoadTime = w.Time.GameTime;
            }
            Scene previous = w.ActiveScene;
            bool activate = mode == LoadSceneMode.Single || !previous.IsLoaded;
            if (activate)
                w.ActiveScene = scene;
            w.HoldActivation++;
            try { builder(scene); }
            catch (Exception e) { Log.Exception(e); }
            finally { w.HoldActivation--; }
            if (w.HoldActivation == 0)
                ActivateAll(w);
            if (activate && previous != scene)
                RaiseActiveChanged(w, previous, scene);
        }
        finally
        {
            w.BuildingScene = savedBuilding;
        }
        Handlers.Raise(w.SceneLoaded, scene, mode);
    }

    /// <summary>Runs Awake/OnEnable for everything created while activation was held.</summary>
    private static void ActivateAll(World w)
    {
        foreach (Scene s in w.ScenesInFindOrder())
            foreach (GameObject root in s.RootList.ToArray())
                if (!root.Destroyed)
                    root.RefreshActivation();
    }

    private static void UnloadNow(World w, Scene scene, bool raiseActiveChanged = true)
    {
        foreach (IEngineSystem system in w.Systems)
        {
            try { system.SceneUnloading(scene); }
            catch (Exception e) { Log.Exception(e); }
        }
        foreach (GameObject root in scene.RootList.ToArray())
            w.DestroyNow(root);
        scene.RootList.Clear();
        scene.IsLoaded = false;
        w.LoadedScenes.Remove(scene);
        Handlers.Raise(w.SceneUnloaded, scene);
        if (w.ActiveScene == scene && w.LoadedScenes.Count > 0 && raiseActiveChanged)
        {
            Scene next = w.LoadedScenes[0];
            w.ActiveScene = next;
            RaiseActiveChanged(w, scene, next);
        }
    }

    private static void RaiseActiveChanged(World w, Scene old, Scene next) =>
        Handlers.Raise(w.ActiveSceneChanged, old, next);
}

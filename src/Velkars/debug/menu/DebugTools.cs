using Velkars.Debug.ObjectsWindow;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Debug.DebugMenu;

/// <summary>Which developers' windows a run has, and which of them are open from the start.</summary>
public sealed record DebugToolsOptions(bool Menu, bool OpenMenu, bool Inspector, bool ShowInspector);

/// <summary>
/// Puts the developers' windows into the running game: once the first scene has loaded, the debug menu (F10,
/// with the game's "Battle" and "Profile" tabs) and the objects inspector (F12), both kept across scene loads, so
/// they work in every scene and battle. Which of them a run has is the program's choice (debug builds have both;
/// the command line asks for them in any build).
/// </summary>
public static class DebugTools
{
    private static readonly WorldLocal<DebugToolsOptions> OptionsSlot = new(static () => new DebugToolsOptions(false, false, false, false), heldByHost: true);
    public static DebugToolsOptions Options { get => OptionsSlot.Value; private set => OptionsSlot.Value = value; }

    /// <summary>Makes the windows the options ask for when the next scene loads (nothing when they ask for none).</summary>
    public static void Install(DebugToolsOptions options)
    {
        Options = options;
        if (!options.Menu && !options.Inspector)
            return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Create(Options);
    }

    /// <summary>Makes (or finds) the windows the options ask for now.</summary>
    public static void Create(DebugToolsOptions options)
    {
        if (options.Menu)
        {
            DebugMenuController menu = DebugMenuController.Instance;
            GameDebugTabs.Register(menu);
            menu.Enable(options.OpenMenu);
        }
        if (options.Inspector && ObjectsStatistic.instance == null && EngineObject.FindObjectOfType<ObjectsStatistic>() == null)
        {
            var go = new GameObject(ObjectsStatistic.ObjectName);
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<ObjectsStatistic>().ShowDebugWindow = options.ShowInspector;
        }
    }

    /// <summary>Back to a new run's state.</summary>
    public static void Forget() => Options = new(false, false, false, false);
}

using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Scenes;

namespace Velkars.Battle.Launcher;

/// <summary>
/// Loads a scene's companion scenes additively behind the loading screen when it wakes (with the room client's
/// incoming messages paused meanwhile), and unloads them again when it is destroyed.
/// </summary>
public class SceneLoader : Behaviour
{
    public const string CannotUnload = "Can't unload scene with name: ";

    public List<string> _scenesNames = new();

    protected override void Awake()
    {
        RoomClient? client = NetworkSession.Current?.Client;
        if (client != null)
            client.IsMessageQueueRunning = false;
        foreach (string name in _scenesNames)
        {
            SceneLoadOperation? load = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
            LoadingScreen.instance?.AddAsyncOperation(load, true);
        }
        if (client != null)
            client.IsMessageQueueRunning = true;
    }

    protected override void OnDestroy()
    {
        foreach (string name in _scenesNames)
        {
            if (string.IsNullOrEmpty(name))
                continue;
            try
            {
                if (SceneManager.UnloadSceneAsync(name) == null)
                    throw new InvalidOperationException("the scene is not loaded or is the only one");
            }
            catch (Exception e)
            {
                Log.Error(CannotUnload + name + " " + e.Message + " " + e.StackTrace);
            }
        }
    }
}

using Velkars.Engine.Core;

namespace Velkars.Sync.Logging;

/// <summary>
/// Placed in the first scene: when it starts it keeps its object across scene loads and points the shared
/// library's log at the engine log through <see cref="EngineLogAppender"/>, so the lines of the shared logic, the
/// records and the league module reach the engine log (and from there the server log's error collector).
/// </summary>
public class ConfigureLogBehaviour : Behaviour
{
    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        EngineLogAppender.Install();
    }
}

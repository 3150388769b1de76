using Velkars.Engine.Core;

namespace Velkars.Missions;

/// <summary>
/// The battle scene's mission script: the tasks of the mission, which the HUD's task panel lists. A scene
/// without a mission has none.
/// </summary>
public class MissionBase : Behaviour
{
    public List<MissionTask> _tasks = new();

    public IReadOnlyList<MissionTask> Tasks => _tasks;
}

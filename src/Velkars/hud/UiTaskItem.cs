using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Missions;

namespace Velkars.Hud;

/// <summary>One row of the mission task panel: the task's icon and its localised description.</summary>
public class UiTaskItem : Behaviour
{
    public Image? _missionTaskIcon;
    public Text? _missionTaskText;

    [NonSerialized] private MissionTask? _missionTask;

    public MissionTask? MissionTask
    {
        get => _missionTask;
        set
        {
            _missionTask = value;
            if (_missionTaskText != null)
                _missionTaskText.Value = value?.GetLocalizedDescription() ?? "";
        }
    }
}

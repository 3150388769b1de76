/*
 * Shows one mission task as a text and a coloured icon, both written when MissionTask is assigned.
 * The row does not watch the task, so UiPlayerTaskList assigns the same task again to show a new
 * status.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Missions;

namespace Velkars.Hud;

/// <summary>One row of the mission task panel: the task's icon and its localised description.</summary>
public class UiTaskItem : Behaviour
{
    public Image? _missionTaskIcon;
    public Color InProgressColor = new(1f, 0.85f, 0.3f);
    public Color CompletedColor = new(0.45f, 0.9f, 0.4f);
    public Color FailedColor = new(0.95f, 0.3f, 0.28f);
    public Text? _missionTaskText;

    [NonSerialized] private MissionTask? _missionTask;

    public Color ColorOf(MissionStatusType status) => status switch
    {
        MissionStatusType.COMPLETED => CompletedColor,
        MissionStatusType.FAILED => FailedColor,
        _ => InProgressColor,
    };

    public MissionTask? MissionTask
    {
        get => _missionTask;
        set
        {
            _missionTask = value;
            if (_missionTaskText != null)
                _missionTaskText.Value = value?.GetLocalizedDescription() ?? "";
            // A null task empties the text but leaves the icon's last colour, since there is no
            // status to choose one from.
            if (_missionTaskIcon != null && value != null)
                _missionTaskIcon.Color = ColorOf(value.MissionStatus);
        }
    }
}

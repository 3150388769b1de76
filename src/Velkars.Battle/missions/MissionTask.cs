using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Missions;

/// <summary>Where a mission task stands.</summary>
public enum MissionStatusType
{
    INPROGRESS = 0,
    FAILED = 1,
    COMPLETED = 2,
}

/// <summary>Who hears about a mission task's status changes (the HUD's task panel).</summary>
public interface IMissionTaskObserver
{
    void OnMissionTaskStatusChanged(MissionTask task);
}

/// <summary>
/// One task of a mission for the HUD's task panel: the localisation keys of its name and description and its
/// status; creating it and every status change are reported to the panel (which may be missing).
/// </summary>
public class MissionTask
{
    public readonly string _missionName;
    public readonly string _missionTaskName;
    private MissionStatusType _missionStatus;
    private readonly IMissionTaskObserver? _taskUi;

    public MissionTask(IMissionTaskObserver? taskList, string nameKey, string descriptionKey, MissionStatusType status)
    {
        _taskUi = taskList;
        _missionName = nameKey;
        _missionTaskName = descriptionKey;
        _missionStatus = status;
        _taskUi?.OnMissionTaskStatusChanged(this);
    }

    public MissionStatusType MissionStatus
    {
        get => _missionStatus;
        set
        {
            _missionStatus = value;
            _taskUi?.OnMissionTaskStatusChanged(this);
        }
    }

    public string GetLocalizedName() => Localized(_missionName);

    /// <summary>The description in the current language (the key itself when the tables have none); the HUD's row shows it.</summary>
    public virtual string GetLocalizedDescription() => Localized(_missionTaskName);

    private static string Localized(string key) =>
        ContainerHolder.Container.IsRegistred<ILocalization>() && ContainerHolder.Container.Resolve<ILocalization>() is { } texts
            ? texts.Get(key)
            : key;
}

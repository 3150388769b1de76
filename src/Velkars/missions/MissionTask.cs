using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Missions;

/// <summary>Where a mission task stands.</summary>
public enum MissionTaskStatus
{
    NotStarted = 0,
    Active = 1,
    Completed = 2,
    Failed = 3,
}

/// <summary>Who hears about a mission task's status changes (the HUD's task panel).</summary>
public interface IMissionTaskObserver
{
    void OnMissionTaskStatusChanged(MissionTask task);
}

/// <summary>One task of a mission: a localised description and a status whose changes it reports to the task panel.</summary>
public class MissionTask : Behaviour
{
    /// <summary>The localisation term of the task's description.</summary>
    public string _description = "";

    [NonSerialized] private MissionTaskStatus _status;

    public MissionTaskStatus Status
    {
        get => _status;
        set
        {
            if (_status == value)
                return;
            _status = value;
            ContainerHolder.Container.Resolve<IMissionTaskObserver>()?.OnMissionTaskStatusChanged(this);
        }
    }

    /// <summary>The description in the current language (the term itself when the tables have none).</summary>
    public virtual string GetLocalizedDescription() =>
        ContainerHolder.Container.Resolve<ILocalization>()?.Get(_description) ?? _description;
}

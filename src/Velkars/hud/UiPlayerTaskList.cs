using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Missions;
using Velkars.Shared.App;

namespace Velkars.Hud;

/// <summary>
/// The mission task panel of the battle canvas: hidden until the instruments show it in a mission; it registers
/// itself in the root container, so the mission's tasks report their status changes to it.
/// </summary>
public class UiPlayerTaskList : Behaviour, IMissionTaskObserver
{
    public RectTransform? _rootOfTasks;
    public UiTaskItem? _taskItam;
    public RectTransform? _ItemRectTransform;
    [NonSerialized] public List<UiTaskItem> _taskList = new();
    [NonSerialized] public MissionBase? _missionBase;

    protected override void Awake()
    {
        ContainerHolder.Container.RegisterInstance<UiPlayerTaskList>(this);
        ContainerHolder.Container.RegisterInstance<IMissionTaskObserver>(this);
        GameObject.SetActive(false);
        _missionBase = FindObjectOfType<MissionBase>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ContainerHolder.Container.Resolve<UiPlayerTaskList>(), this))
        {
            ContainerHolder.Container.Unregister<UiPlayerTaskList>();
            ContainerHolder.Container.Unregister<IMissionTaskObserver>();
        }
    }

    public void UpdateTaskList()
    {
    }

    public void OnMissionTaskStatusChanged(MissionTask task)
    {
    }

    public void RemoveAlLTaskList()
    {
        foreach (var item in _taskList)
            if (item != null && IsValid(item))
                Destroy(item.GameObject);
        _taskList.Clear();
    }
}

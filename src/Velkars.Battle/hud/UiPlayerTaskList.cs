using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Missions;
using Velkars.Shared.App;

namespace Velkars.Hud;

/// <summary>
/// The mission task panel of the battle canvas: hidden until the instruments show it in a mission; it registers
/// itself in the root container, so the mission's tasks report their creation and status changes to it, and keeps
/// one row per task (its description, the icon coloured by its status).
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

    /// <summary>Rebuilds the rows from the scene mission's tasks, in their order.</summary>
    public void UpdateTaskList()
    {
        RemoveAlLTaskList();
        if (_missionBase == null || !IsValid(_missionBase))
            _missionBase = FindObjectOfType<MissionBase>();
        if (_missionBase != null)
            foreach (var task in _missionBase.Tasks)
                OnMissionTaskStatusChanged(task);
    }

    /// <summary>A task was made or changed its status: its row is added (last) or refreshed.</summary>
    public void OnMissionTaskStatusChanged(MissionTask task)
    {
        var item = _taskList.FirstOrDefault(i => i != null && IsValid(i) && ReferenceEquals(i.MissionTask, task));
        if (item == null)
        {
            if (_taskItam == null)
                return;
            item = Instantiate(_taskItam, _rootOfTasks != null ? _rootOfTasks : Transform, false);
            item.GameObject.SetActive(true);
            _taskList.Add(item);
        }
        item.MissionTask = task;
    }

    public void RemoveAlLTaskList()
    {
        foreach (var item in _taskList)
            if (item != null && IsValid(item))
                Destroy(item.GameObject);
        _taskList.Clear();
    }
}

/*
 * Ties the player's vehicle to the objective chain and mirrors the chain's progress in the task
 * list. OnPlayerStarted hands the vehicle to the objectives and fills the tasks; after that
 * UpdateTasks runs every frame and derives each status afresh from the chain.
 */
using Velkars.Shared.App;
using Velkars.Vehicles;

namespace Velkars.Missions;

/// <summary>The strike mission's glue: the player's plane becomes the chain's actor and carries the navigator.</summary>
public class MissionStrike : MissionBase
{
    public KR_Mission? _chain;
    [NonSerialized] public VehicleNavigator? Navigator;
    [NonSerialized] public KR_MissionRadio? Radio;

    public override void OnPlayerStarted(VehShip? vehicle)
    {
        if (vehicle == null || _chain == null)
            return;
        foreach (KR_MissionObjectiveBase? objective in _chain.KR_MissionObjectives)
            if (objective != null)
                objective.Actor = vehicle.GameObject;
        Navigator = StrikeMissionLevel.AttachNavigator(vehicle, _chain);
        // Tasks already present are kept; otherwise one is made per non-null objective, in chain
        // order, which the pairing in UpdateTasks relies on.
        if (_tasks.Count == 0)
        {
            var taskList = ContainerHolder.Container.IsRegistred<IMissionTaskObserver>() ? ContainerHolder.Container.Resolve<IMissionTaskObserver>() : null;
            foreach (KR_MissionObjectiveBase? objective in _chain.KR_MissionObjectives)
                if (objective != null)
                    _tasks.Add(new MissionTask(taskList, objective.ObjectiveName, objective.ObjectiveDesc, MissionStatusType.INPROGRESS));
        }
        UpdateTasks();
    }

    protected override void OnMissionUpdate()
    {
        base.OnMissionUpdate();
        UpdateTasks();
    }

    /// <summary>Each objective's task follows the chain: done once passed, failed when the mission failed on it.</summary>
    private void UpdateTasks()
    {
        if (_chain == null)
            return;
        int n = 0;
        for (int i = 0; i < _chain.KR_MissionObjectives.Length; i++)
        {
            if (_chain.KR_MissionObjectives[i] is not { } objective || n >= _tasks.Count)
                continue;
            // The task index advances only for non-null entries, matching how the tasks were
            // added: with objectives A, null, B, the B at index 2 takes task 1.
            var task = _tasks[n++];
            bool passed = i < _chain.mCurrentObjective || _chain.isMissionCompleted || (objective.IsAlive && objective.isCompleted);
            // Failure is tested first but spares the entries before the current one: failing at
            // index 1 of 3 gives completed, failed, failed.
            var status = _chain.isMissionFailed && i >= _chain.mCurrentObjective ? MissionStatusType.FAILED
                : passed ? MissionStatusType.COMPLETED : MissionStatusType.INPROGRESS;
            if (task.MissionStatus != status)
                task.MissionStatus = status;
        }
    }
}

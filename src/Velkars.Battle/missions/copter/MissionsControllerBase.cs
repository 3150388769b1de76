using System.Collections;
using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// Runs a queue of lessons: waits for the player's vehicle, hands it to every lesson, then starts the lessons
/// one after another (skipping those whose object is inactive), waiting <see cref="delayBetweenMissions"/>
/// seconds of game time after each completed one.
/// </summary>
public class MissionsControllerBase : Behaviour
{
    public event Action onMissionsQueueStart = delegate { };
    public event Action onMissionsQueueFinish = delegate { };
    public List<MissionBase> missionsQueue = new();
    public float delayBetweenMissions = 2.5f;
    public string currentMissionText = "";
    [NonSerialized] public VehShip? player;

    /// <summary>The queue has raised its finish event.</summary>
    public bool QueueFinished { get; private set; }

    protected override void Start() => StartRoutine(SearchPlayer());

    private IEnumerator SearchPlayer()
    {
        while (player == null)
        {
            player = FindObjectOfType<VehShip>();
            if (player == null)
                yield return new WaitForEndOfFrame();
        }
        RunMissions();
    }

    public virtual void RunMissions() => StartRoutine(Queue());

    /// <summary>The first lesson of the queue not yet complete, or none.</summary>
    public MissionBase? GetCurrentMission() => missionsQueue.FirstOrDefault(m => m != null && !m.IsComplete);

    private IEnumerator Queue()
    {
        Handlers.Raise(onMissionsQueueStart);
        foreach (var mission in missionsQueue)
            mission?.InitializePlayer(player);
        foreach (var mission in missionsQueue)
        {
            if (mission == null || !IsValid(mission) || !mission.GameObject.ActiveInHierarchy)
                continue;
            mission.MissionStart();
            currentMissionText = mission.Description;
            while (!mission.IsComplete)
                yield return null;
            yield return new WaitForSeconds(delayBetweenMissions);
        }
        QueueFinished = true;
        Handlers.Raise(onMissionsQueueFinish);
    }
}

using System.Collections;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Vehicles;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

// The periodic target search with the choice of the nearest target, and the forward obstacle probe.
public partial class AritifitialInteligence
{
    /// <summary>Metres of the forward obstacle probe's ray.</summary>
    public const float ForwardProbeDistance = 300f;

    [NonSerialized] private Routine? _searchRoutine;

    /// <summary>The search that is running now, or none.</summary>
    public Routine? RunningSearch => _searchRoutine is { IsRunning: true } r ? r : null;

    /// <summary>The search loop: a search, 3 s, the choice of the target, the next search, for the life of the bot.</summary>
    public IEnumerator UpdateSearchTargets()
    {
        while (true)
        {
            StartSearch();
            yield return new WaitForSeconds(SEARCH_TARGETS_TIME);
            OnTargetsSearchComplete();
            ProcessCurrentTarget();
        }
    }

    /// <summary>Starts one search, stopping a previous one that still runs so two never fill the list together.</summary>
    private void StartSearch()
    {
        if (_searchRoutine is { IsRunning: true })
            StopRoutine(_searchRoutine);
        _searchRoutine = StartRoutine(SearchTargets());
    }

    /// <summary>One search: empties the list and takes the battle's targets in order, at most one accepted per frame.</summary>
    public IEnumerator SearchTargets()
    {
        if (_searchTargetsMode != AritifitialInteligenceSearchTargetsMode.FULL_SEARCH)
            yield break;
        _targetiblesList.Clear();
        while (!EngineObject.IsValid(GameMode.instance))
            yield return new WaitForSeconds(1f);
        var candidates = GameMode.instance!.Targets.ToArray();
        foreach (var candidate in candidates)
        {
            if (!EngineObject.IsValid(candidate) || ReferenceEquals(candidate.GameObject, GameObject) || IsIgnoreTarget(candidate))
                continue;
            if (OnTargetFounded(candidate))
                yield return null;
        }
    }

    /// <summary>Takes a candidate as an enemy record unless it is a dead or switched-off vehicle or not an enemy.</summary>
    public virtual bool OnTargetFounded(Targetable candidate)
    {
        var vehicle = candidate.GetComponent<VehShip>();
        if (vehicle != null && (vehicle.Vehicle_GetDeathStatus() || !vehicle._enableControl))
            return false;
        if (!IsEnemy(candidate))
            return false;
        AddTarget(new VehicelTargetibles(vehicle, candidate, 1f));
        return true;
    }

    /// <summary>A pilot on another team is an enemy; bots, turrets and navigation points never are; anything else always is.</summary>
    public virtual bool IsEnemy(Targetable candidate)
    {
        if (candidate._targetibleType == Weapons.Targeting.TargetibleType.NAVPOINT)
            return false;
        var pilot = candidate.GetComponent<Player>();
        if (pilot != null)
            return PilotTeam(pilot) != _team;
        if (candidate.GetComponent<AritifitialInteligence>() != null || candidate.GetComponent<TurretAritifitialInteligence>() != null)
            return false;
        return true;
    }

    /// <summary>A pilot's team by its room player; UNDEFINED outside a room (no owner to ask).</summary>
    public static int PilotTeam(Player pilot) =>
        pilot.View is { Owner: not null } view ? TeamExtensions.GetTeam(view) : (int)Battle.Team.UNDEFINED;

    public void AddTarget(VehicelTargetibles record) => _targetiblesList.Add(record);

    public void AddInIgroneTargetList(Targetable target) => _ignoreTargetable.Add(target);

    public bool IsIgnoreTarget(Targetable target) => _ignoreTargetable.Contains(target);

    /// <summary>The nearest record becomes the current target; a change (also to none) is told to the kind.</summary>
    public void ProcessCurrentTarget()
    {
        var choice = _targetiblesList.Count == 0 ? null : GetTargetByNear();
        CurrentTarget = choice;
    }

    /// <summary>The nearest record whose target still exists; among equal distances the later one.</summary>
    public VehicelTargetibles? GetTargetByNear()
    {
        VehicelTargetibles? best = null;
        float bestDistance = float.MaxValue;
        Vector3 own = Transform.Position;
        foreach (var record in _targetiblesList)
        {
            if (record == null || !EngineObject.IsValid(record.target))
                continue;
            float d = Vector3.Distance(record.target.Transform.Position, own);
            if (d <= bestDistance)
            {
                best = record;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The obstacle-probe loop: a probe at once, then every 2 s.</summary>
    public IEnumerator UpdateByTime()
    {
        while (true)
        {
            UpdateShootraysObstacleAvoidance();
            yield return new WaitForSeconds(UPDATE_TIME);
        }
    }

    public void UpdateShootraysObstacleAvoidance()
    {
        if (_obstacleAvoidance == AritifitialInteligenceObstacleAvoidanceType.SHOOTRAY_SIMPLY)
            _obstacleAvoidanceForwardPathIsFree = !AvoidanceCheckDirection(new Vector3(0, 0, 1), ForwardProbeDistance);
    }

    /// <summary>Whether a ray from the bot along <paramref name="direction"/> (in its own frame) hits a collider within <paramref name="distance"/>.</summary>
    public bool AvoidanceCheckDirection(Vector3 direction, float distance) =>
        Physics.Raycast(Transform.Position, Transform.TransformDirection(direction), distance);
}

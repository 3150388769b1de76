using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Physics;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

/// <summary>
/// A land vehicle with turrets: it drives with its navigation agent from one random point of the walkable grid
/// to the next (also while under attack: its turrets do the fighting), pausing at each, keeps its body on the
/// ground's slope through a <see cref="GroundUnitAligner"/> and shows its engine effects while it moves. Its
/// agent stays off for the first second of real time after it starts, and the unit does nothing meanwhile.
/// </summary>
public class GroundUnitArtifitialIntelegence : AritifitialInteligence
{
    public const string NoDestinationError = "CAN'T FIND DESTINY";
    /// <summary>Distance around the unit in which its next point is looked for, world units (the trace stops at the mesh's edge).</summary>
    public const float HopRadius = 100f;
    /// <summary>Real-time seconds before the agent is switched on.</summary>
    public const float AgentDelay = 1f;

    public List<TurretAritifitialInteligence?> _turretList = new();
    public List<ParticleSystem> _engineParticleSystems = new();
    /// <summary>The assignment whose destination has been handed to the agent (each assignment hands it over once).</summary>
    [NonSerialized] private AritifitialInteligenceAssigment? _handedOver;

    public GroundUnitArtifitialIntelegence()
    {
        _movementType = AritifitialInteligenceMovementType.NAVMESH;
    }

    public override int SpawnPointType() => (int)Battle.SpawnPointType.GROUND;

    public NavMeshAgent? GetNavmeshAgent() => NavMesh;

    private bool AgentOn => NavMesh is { } agent && agent.Enabled;

    protected override void Start()
    {
        base.Start();
        UnitBots.IgnoreTurrets(this, _turretList);
        if (NavMesh is { } agent)
            agent.Enabled = false;
        StartRoutine(SwitchAgentOnLater());
        if (GetComponent<GroundUnitAligner>() == null)
            GameObject.AddComponent<GroundUnitAligner>();
        UnitBots.NameAfterMarker(this);
    }

    private IEnumerator SwitchAgentOnLater()
    {
        yield return new WaitForSecondsRealtime(AgentDelay);
        if (!_isDead && NavMesh is { } agent)
            agent.Enabled = true;
    }

    protected override void Update()
    {
        if (!AgentOn)
            return;
        RunFrame();
        if (_isDead)
            return;
        UnitBots.FeedTurrets(this, _turretList);
        UpdateEngineEffects();
    }

    /// <summary>Whether the engine effects play: always for DEFAULT movement, for NAVMESH while the live unit's agent moves.</summary>
    public bool IsMoving() => _movementType switch
    {
        AritifitialInteligenceMovementType.DEFAULT => true,
        AritifitialInteligenceMovementType.NAVMESH => !_isDead && NavMesh is { Enabled: true } agent && agent.Velocity != Vector3.Zero,
        _ => false,
    };

    private void UpdateEngineEffects()
    {
        if (_engineParticleSystems.Count == 0)
            return;
        bool moving = IsMoving();
        foreach (var ps in _engineParticleSystems)
        {
            if (ps == null)
                continue;
            if (!moving && ps.IsPlaying)
                ps.Stop();
            else if (moving && ps.IsStopped)
                ps.Play();
        }
    }

    public override void OnAssigmentCompleted(AritifitialInteligenceAssigment assigment)
    {
        if (assigment is AritifitialInteligenceAssigmentAttackTarget && _behaviour == AritifitialInteligenceBehaviour.PATROL_AND_ATTACK)
            Order_MoveToRandomRange(true);
    }

    public override void SetFireMultiplier(float mult) { }

    public override void SetHpMultiplier(float mult) => UnitBots.ScaleHealth(this, mult);

    public override void OnChangeCurrentTarget(VehicelTargetibles? target) => Order_AttackTarget(target, false);

    /// <summary>
    /// Near the end of its path the unit hands the current assignment's destination to the agent (a move: its
    /// point; an attack: a random point of the grid nearby) and queues one stand behind it: once per assignment.
    /// </summary>
    public override void UpdateControl()
    {
        var agent = NavMesh;
        if (agent == null || !agent.Enabled || _isDead)
            return;
        var a = _currentAssigment;
        if (a == null || ReferenceEquals(a, _handedOver))
            return;
        if (agent.RemainingDistance > _movementTargetReachRadius)
            return;
        switch (a)
        {
            case AritifitialInteligenceAssigmentMove move:
                agent.SetDestination(move._destiny);
                break;
            case AritifitialInteligenceAssigmentAttackTarget attack when attack._target != null && EngineObject.IsValid(attack._target.target):
                if (RandomNavmeshLocation(HopRadius) is not { } p)
                {
                    Log.Error(NoDestinationError);
                    return;
                }
                agent.SetDestination(new Vector3(p.X, Transform.Position.Y, p.Z));
                break;
            default:
                return;
        }
        _handedOver = a;
        _assigmentsList.Add(new AritifitialInteligenceStandAssigment(this));
    }

    /// <summary>A patrol to a random point of the grid nearby (the unit's own position when there is none, which completes at once).</summary>
    public override void Order_MoveToRandomRange(bool force)
    {
        if (force)
            ClearAssigmentsList();
        var move = new AritifitialInteligenceAssigmentMove(this);
        move.SetDestiny(RandomNavmeshLocation(HopRadius) ?? Transform.Position);
        move.Initialize();
        _assigmentsList.Add(move);
        if (force)
            ProcessCurrentAssigments();
    }

    public override void OnDeath()
    {
        onDeath?.Invoke();
        UnitBots.KillTurrets(_turretList);
        DestroyObject();
    }
}

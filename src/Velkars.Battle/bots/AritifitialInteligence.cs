using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Weapons;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

public enum AritifitialInteligencePreset { EASY = 0, MEDIUM = 1, HARD = 2 }

public enum AritifitialInteligenceType { AIR = 0, GROUND = 1, WATER = 2 }

public enum AritifitialInteligenceBehaviour { NOTHING_TO_DO = 0, PATROL_AND_ATTACK = 1, ATTACK = 2 }

public enum AritifitialInteligenceMovementType { DEFAULT = 0, NAVMESH = 1 }

public enum AritifitialInteligenceObstacleAvoidanceType { SHOOTRAY_SIMPLY = 0, NOTHING = 1 }

public enum AritifitialInteligenceSearchTargetsMode { NOTHING = 0, FULL_SEARCH = 1 }

/// <summary>
/// The bot controller on a bot's object; a vehicle tests its presence to know that it is a bot. It works through
/// a queue of assignments (move, attack, break away, stand), keeps the enemies of a search that runs every 3 s
/// and the answer of a forward obstacle probe every 2 s, and each frame lets its kind turn the current
/// assignment into controls (<see cref="UpdateMovement"/>, <see cref="UpdateControl"/>, <see cref="UpdateWeapons"/>).
/// The health on the same object tells it of hits ("Damage") and of its death ("Death").
/// Spawners call <see cref="SetFireMultiplier"/>, <see cref="SetHpMultiplier"/>, <see cref="SpawnPointType"/> and
/// <see cref="Initialize"/> in that order before the component starts.
/// </summary>
public partial class AritifitialInteligence : Behaviour, ITeamProvider
{
    /// <summary>Seconds between two forward obstacle probes.</summary>
    public const float UPDATE_TIME = 2f;
    /// <summary>Seconds between two target searches.</summary>
    public const float SEARCH_TARGETS_TIME = 3f;
    public const string NavMeshMissingError = "Required NAVMESH AGENT for : ";

    /// <summary>The bot's display name (the killed name of an offline kill reward).</summary>
    public string NAME = "bot";
    /// <summary>Raised by <see cref="OnDeath"/>; spawners add their handlers.</summary>
    public Action? onDeath;
    public int _team;
    [NonSerialized] public SceneBehaviour? _scene;
    public AritifitialInteligencePreset _preset = AritifitialInteligencePreset.HARD;
    public AritifitialInteligenceType _type = AritifitialInteligenceType.AIR;
    public AritifitialInteligenceBehaviour _behaviour = AritifitialInteligenceBehaviour.PATROL_AND_ATTACK;
    public AritifitialInteligenceMovementType _movementType = AritifitialInteligenceMovementType.DEFAULT;
    public AritifitialInteligenceObstacleAvoidanceType _obstacleAvoidance = AritifitialInteligenceObstacleAvoidanceType.SHOOTRAY_SIMPLY;
    public AritifitialInteligenceSearchTargetsMode _searchTargetsMode = AritifitialInteligenceSearchTargetsMode.FULL_SEARCH;
    [NonSerialized] public List<AritifitialInteligenceAssigment> _assigmentsList = new();
    [NonSerialized] public AritifitialInteligenceAssigment? _currentAssigment;
    /// <summary>The enemies of the last search; turrets and the aircraft's vehicle hold this same list object.</summary>
    [NonSerialized] public List<VehicelTargetibles> _targetiblesList = new();
    public List<Targetable> _ignoreTargetable = new();
    [NonSerialized] public VehicelTargetibles? _currentTargetible;
    public bool _detectLongTimeAssigments = true;
    public bool _controlMovement = true;
    public bool _controlWeapon = true;
    public float _movementPatrolSceneSizeScale = 1f;
    public float _movementTargetReachRadius = 20f;
    public float _attackTargetReachRadius = 40f;
    [NonSerialized] public NavMeshAgent? _navMesh;
    public int _destroyObjectAfterDeathDelay;
    public GameObject? _deathEffect;
    [NonSerialized] public bool _isDead;
    public KillReward? _rewardFromKill;
    [NonSerialized] public bool _obstacleAvoidanceForwardPathIsFree = true;

    // ---- virtual operations ------------------------------------------------------------------------------

    public virtual int Team => _team;

    /// <summary>The kind of spawn point the bot takes (a <see cref="Battle.SpawnPointType"/> value).</summary>
    public virtual int SpawnPointType() => (int)Battle.SpawnPointType.AIR;

    /// <summary>Set-up called once after the bot is created and before it is placed.</summary>
    public virtual void Initialize() { }

    public virtual void OnAssigmentCompleted(AritifitialInteligenceAssigment assigment) { }

    /// <summary>Multiplies the damage of the bot's weapons.</summary>
    public virtual void SetFireMultiplier(float mult) { }

    /// <summary>Sets the bot's maximum and current health to its present maximum times <paramref name="mult"/>.</summary>
    public virtual void SetHpMultiplier(float mult) { }

    public virtual AritifitialInteligenceAssigment? GetCurrentAssigment() => _currentAssigment;

    public virtual void UpdateMovement() { }

    public virtual void UpdateControl() { }

    public virtual void OnChangeCurrentTarget(VehicelTargetibles? target) { }

    public virtual void OnTargetsSearchComplete() { }

    public virtual void UpdateWeapons() { }

    // ---- members for subclasses, spawners and missions ----------------------------------------------------------

    public bool IsDead => _isDead;

    public VehicelTargetibles? CurrentTarget
    {
        get => _currentTargetible;
        set
        {
            if (ReferenceEquals(value, _currentTargetible)) return;
            _currentTargetible = value;
            OnChangeCurrentTarget(value);
        }
    }

    public AritifitialInteligenceAssigment? CurrentAssigment
    {
        get => _currentAssigment;
        set
        {
            if (ReferenceEquals(value, _currentAssigment)) return;
            _currentAssigment = value;
            value?.OnStart();
        }
    }

    public NavMeshAgent? NavMesh
    {
        get
        {
            if (_navMesh == null)
                _navMesh = GetComponent<NavMeshAgent>();
            return _navMesh;
        }
        set => _navMesh = value;
    }

    public AritifitialInteligencePreset GetPreset() => _preset;
    public bool ForwardPathIsFree() => _obstacleAvoidanceForwardPathIsFree;
    public List<VehicelTargetibles> GetTargetList() => _targetiblesList;

    /// <summary>Empties the queue without completion calls; the current assignment stays until the next processing.</summary>
    public void ClearAssigmentsList() => _assigmentsList.Clear();

    // ---- lifecycle ------------------------------------------------------------------------------------------------

    protected override void Start()
    {
        if (_movementType == AritifitialInteligenceMovementType.NAVMESH && NavMesh == null)
            Log.Error(NavMeshMissingError + Name);
        _scene = FindObjectOfType<SceneBehaviour>();
        StartRoutine(UpdateByTime());
        StartRoutine(UpdateSearchTargets());
    }

    protected override void Update() => RunFrame();

    /// <summary>The per-frame pipeline: behaviour and queue, then movement and control, then weapons.</summary>
    protected void RunFrame()
    {
        UpdateBehaviour();
        if (_controlMovement)
        {
            UpdateMovement();
            UpdateControl();
        }
        if (_controlWeapon)
            UpdateWeapons();
    }

    /// <summary>With an empty queue, queues what the behaviour asks for; then processes the queue.</summary>
    public virtual void UpdateBehaviour()
    {
        if (_assigmentsList.Count == 0)
        {
            switch (_behaviour)
            {
                case AritifitialInteligenceBehaviour.ATTACK:
                    Order_AttackTarget(_currentTargetible, true);
                    break;
                case AritifitialInteligenceBehaviour.PATROL_AND_ATTACK:
                    Order_MoveToRandomRange(false);
                    break;
            }
        }
        ProcessCurrentAssigments();
    }

    /// <summary>Drops empty and completed entries; the first one left becomes current and is updated.</summary>
    public void ProcessCurrentAssigments()
    {
        _assigmentsList.RemoveAll(a => a == null || a.IsCompleted);
        if (_assigmentsList.Count > 0)
        {
            CurrentAssigment = _assigmentsList[0];
            _currentAssigment!.UpdateAssigment();
        }
        else
        {
            _currentAssigment = null;
        }
    }

    // ---- damage and death ---------------------------------------------------------------------------------------

    /// <summary>The health took a hit (the message "Damage"): the local vehicle shows its hit marker for this bot, whoever fired.</summary>
    public void Damage()
    {
        if (_isDead || KillReward.LocalPilot() is not { } pilot || pilot.Vehicle == null)
            return;
        pilot.Vehicle.HitHighlight(GameObject, 1);
    }

    /// <summary>The health reached zero (the message "Death" with the fatal hit's weapon name).</summary>
    public virtual void Death(string weaponName)
    {
        if (_isDead) return;
        _isDead = true;
        if (NavMesh != null)
            NavMesh.Enabled = false;
        if (_deathEffect != null)
            Instantiate(_deathEffect, Transform.Position, Transform.Rotation);
        var targetable = GetComponent<Targetable>();
        if (targetable != null)
            Destroy(targetable);
        if (_rewardFromKill != null && KillReward.LocalPilot() is { } pilot && CausedByLocalPlayer())
        {
            float distance = Vector3.Distance(Transform.Position, pilot.Transform.Position);
            _rewardFromKill.AddReward(weaponName, GameObject, distance.ToString(CultureInfo.InvariantCulture));
        }
        OnDeath();
    }

    public virtual void OnDeath() => onDeath?.Invoke();

    /// <summary>The local player's weapons have hit this bot's plane (set by the plane's damage receiver).</summary>
    [NonSerialized] public bool _hitByLocalPlayer;

    /// <summary>
    /// Whether the local player earned this death: a bot plane only when the player's weapons hit it (a plane
    /// that flies into the sea or a hill by itself pays nothing); any other bot whenever it dies.
    /// </summary>
    public bool CausedByLocalPlayer() => GetComponent<Vehicles.VehShip>() == null || _hitByLocalPlayer;

    /// <summary>Destroys the bot's object <see cref="_destroyObjectAfterDeathDelay"/> seconds later (0: at the end of the frame).</summary>
    public void DestroyObject() => Destroy(GameObject, _destroyObjectAfterDeathDelay);
}

using System.Collections;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Vehicles;
using Velkars.Engine.Maths;
using Velkars.Weapons;
using Velkars.Weapons.Control;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

/// <summary>
/// The bot of an enemy helicopter. It turns its current assignment into goals for its <see cref="HelicopterInputAI"/>
/// (which flies along grid paths), approaching from a random side at a random distance that changes every 15–29 s,
/// fires its guns in bursts of 2–3 s with 2–3 s pauses while the target is in its sights, and gives up a target it
/// cannot bring into its sights (10 s without ever seeing it, or at once once seen and lost): 3 s later it tries
/// again from a new side. A goal is handed on only when the destination or the approach offset changes.
/// </summary>
public class CopterArtificialInteligence : AritifitialInteligence
{
    public const string BotLayer = "Player";
    /// <summary>Sight cone: heading and pitch to the target, degrees.</summary>
    public const float SightHeading = 10f, SightPitch = 30f;
    public const float MaxCantSightTime = 10f;
    public const float AttackResetDelay = 3f;

    [NonSerialized] public VehShip? _vehicle;
    [NonSerialized] public HelicopterInputAI? _helicopterInputAi;
    public bool _useMissiles = true;
    public bool _useAbilities = true;
    [NonSerialized] public int _lastRandomPositionUpdate;
    [NonSerialized] public float _randomPositionUpdatePeriod;
    [NonSerialized] public Vector3 _randomOffset;
    [NonSerialized] public float _randomDistanceToTarget;
    public float _minBurstTime = 2f, _maxBurstTime = 3f;
    public float _minIdleTime = 2f, _maxIdleTime = 3f;
    [NonSerialized] public bool _primaryWeaponShootingAllowed = true;
    [NonSerialized] public bool _wasInSight;
    [NonSerialized] public float _cantSightTime;
    [NonSerialized] public Routine? _resetAttackRoutine;

    // The last goal handed on, so that the same goal is not asked for again every frame.
    [NonSerialized] private Vector3? _lastDestination;
    [NonSerialized] private Vector3 _lastOffset;
    [NonSerialized] private bool _weaponsBuilt;

    protected override void Awake()
    {
        Initialize();
        VehicleLayers.Ensure();
        int layer = LayerMask.NameToLayer(BotLayer);
        if (layer >= 0)
            GameObject.Layer = layer;
        _randomPositionUpdatePeriod = EngineRandom.Range(15, 30);
        // A whole number of world units from 80 to 159.
        _randomDistanceToTarget = EngineRandom.Range(80, 160);
    }

    public override void Initialize()
    {
        _vehicle ??= GetComponent<VehShip>();
        _helicopterInputAi ??= GetComponent<HelicopterInputAI>();
        if (_vehicle == null)
            return;
        // The colliders and the flight model bind once the airframe is on (the vehicle's initialisation); a
        // helicopter that already wears one is bound now.
        if (_vehicle.GetComponentInChildren<Ship>() != null)
        {
            GetComponent<CopterMeshColliderCreator>()?.InitializeController(_vehicle);
            GetComponent<HelicopterControllerNew>()?.InitializeController(_vehicle);
        }
        if (_weaponsBuilt)
            return;
        _vehicle.SetupWeaponFromPublicList();
        _weaponsBuilt = true;
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine(BurstCycle());
        var collider = GetComponent<Collider>();
        if (collider != null)
            collider.Enabled = true;
    }

    protected override void Update()
    {
        RunFrame();
        int period = (int)(Time.TimeSinceSceneLoad / _randomPositionUpdatePeriod);
        if (period != _lastRandomPositionUpdate)
        {
            var c = EngineRandom.InsideUnitCircle;
            _randomOffset = new Vector3(c.X, 0, c.Y);
            _lastRandomPositionUpdate = period;
        }
    }

    /// <summary>Allows primary fire for a burst, forbids it for a pause, for the bot's whole life.</summary>
    public IEnumerator BurstCycle()
    {
        while (true)
        {
            _primaryWeaponShootingAllowed = true;
            yield return new WaitForSeconds(EngineRandom.Range(_minBurstTime, _maxBurstTime));
            _primaryWeaponShootingAllowed = false;
            yield return new WaitForSeconds(EngineRandom.Range(_minIdleTime, _maxIdleTime));
        }
    }

    public Vector3 GetRandomOffset(Vector3 targetPos) =>
        _randomOffset * (MathF.Abs(targetPos.Y - Transform.Position.Y) + _randomDistanceToTarget);

    /// <summary>Hands the input a goal near <paramref name="destination"/> when the destination or the offset changed.</summary>
    private void GoTowards(Vector3 destination)
    {
        if (_helicopterInputAi == null)
            return;
        if (_lastDestination == destination && _lastOffset == _randomOffset)
            return;
        _lastDestination = destination;
        _lastOffset = _randomOffset;
        _helicopterInputAi.Goto(destination + GetRandomOffset(destination));
    }

    public override void UpdateControl()
    {
        if (_vehicle == null)
            return;
        if (_useAbilities && GetComponent<AircraftAlertDetector>() is { } detector)
            _vehicle._controlAbilityUse = detector.HasAlert();
        var a = _currentAssigment;
        if (a == null)
            return;
        bool fireGuns = false, fireMissiles = false;
        float distance = 0f;
        var kind = a.GetType();
        float secondaryRange = _vehicle.Vehicle_GetSecondaryFireRange(1);
        if (kind == typeof(AritifitialInteligenceAssigmentMove))
        {
            GoTowards(((AritifitialInteligenceAssigmentMove)a).GetDestiny());
        }
        else if (kind == typeof(AritifitialInteligenceAssigmentAttackTarget))
        {
            var attack = (AritifitialInteligenceAssigmentAttackTarget)a;
            distance = attack.GetDistanceToTarget();
            Vector3 targetPosition = attack.GetTarget()?.target is { } t && EngineObject.IsValid(t) ? t.Transform.Position : Vector3.Zero;
            GoTowards(targetPosition);
            var angles = Utilities.GetAngleToTarget(Transform, targetPosition);
            (fireGuns, fireMissiles) = Sight(angles.Y, angles.X, distance, _vehicle.Vehicle_GetPrimaryFireRange(1), secondaryRange, Time.DeltaTime);
        }
        if (distance < secondaryRange && _targetiblesList.Count > 0 && _targetiblesList[0].target is { } first && EngineObject.IsValid(first))
            _helicopterInputAi?.LookAt(first.Transform);
        else
            _helicopterInputAi?.FreeLook();
        _vehicle._controlFirePrimary = fireGuns && _primaryWeaponShootingAllowed;
        _vehicle._controlFireSecodary = fireMissiles;
    }

    /// <summary>
    /// The sight test of one frame of an attack: in the cone the weapons fire within their ranges; out of it the
    /// time without sight grows until the bot gives up (at once once the target had been in sight).
    /// </summary>
    public (bool Guns, bool Missiles) Sight(float heading, float pitch, float distance, float primaryRange, float secondaryRange, float deltaTime)
    {
        if (MathF.Abs(heading) < SightHeading && MathF.Abs(pitch) < SightPitch)
        {
            _cantSightTime = 0;
            _wasInSight = true;
            return (distance < primaryRange, _useMissiles && distance < secondaryRange);
        }
        if (_cantSightTime <= MaxCantSightTime && !_wasInSight)
            _cantSightTime += deltaTime;
        else if (_resetAttackRoutine is not { IsRunning: true })
            _resetAttackRoutine = StartRoutine(ResetAttack());
        return (false, false);
    }

    public IEnumerator ResetAttack()
    {
        yield return new WaitForSeconds(AttackResetDelay);
        _cantSightTime = 0;
        _wasInSight = false;
        _lastRandomPositionUpdate = 0;
        _resetAttackRoutine = null;
    }

    public override void UpdateMovement()
    {
        if (_vehicle != null)
            _vehicle._controlMoveForward = 1;
    }

    public override void OnAssigmentCompleted(AritifitialInteligenceAssigment assigment)
    {
        var kind = assigment.GetType();
        if (kind != typeof(AritifitialInteligenceAssigmentAttackTarget) && kind != typeof(AritifitialInteligenceAssigmentAvoid))
            return;
        if (_targetiblesList.Count > 0)
            Order_AttackTarget(_targetiblesList[0], true);
        else
            Order_MoveToRandomRange(true);
    }

    public override void OnChangeCurrentTarget(VehicelTargetibles? target) => Order_AttackTarget(target, false);

    public override void OnTargetsSearchComplete()
    {
        if (_vehicle == null)
            return;
        var control = VehicleTargetControl.Attach(_vehicle);
        control.CopyTargetList(_targetiblesList);
        control.ProximalToSightTarget = _currentTargetible;
    }

    public override void SetFireMultiplier(float mult)
    {
        if (_vehicle == null)
            return;
        foreach (var go in _vehicle.PrimaryWeapons)
        {
            var weapon = go != null ? go.GetComponent<VehWeapon>() : null;
            if (weapon == null)
                continue;
            for (int i = 0; i < weapon._bulletDamage.Length; i++)
                weapon._bulletDamage[i] *= mult;
        }
    }

    public override void SetHpMultiplier(float mult)
    {
        var health = GetComponent<FireableObjects>();
        health?.SetHealth(health.MaxHealth * mult);
    }

    /// <summary>A dead helicopter's object goes, which also takes it out of its wave.</summary>
    public override void OnDeath()
    {
        base.OnDeath();
        DestroyObject();
    }
}

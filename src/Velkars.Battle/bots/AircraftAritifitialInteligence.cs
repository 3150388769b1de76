using System.Collections;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Vehicles;
using Velkars.Weapons.Control;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

/// <summary>
/// Flies an enemy plane: an ordinary <see cref="VehShip"/> whose control fields this controller writes every frame
/// from the current assignment instead of a pilot's input. It cruises slowly, turns and pitches in proportion to
/// the angles towards its goal, fires inside a narrow cone and in range, lights the afterburner on long legs,
/// climbs when low or blocked ahead, gives up long chases for a while, breaks away from a target it is about
/// to fly into and turns back towards the middle before it leaves the battle area (whose edge destroys it).
/// </summary>
public class AircraftAritifitialInteligence : AritifitialInteligence
{
    /// <summary>Seconds of attacking without ever having the target in the sight cone before the pursuit breaks.</summary>
    public const float _maxSearchSightTime = 10f;
    /// <summary>Seconds a pursuit break lasts.</summary>
    public const float _resetAttackDelay = 10f;
    /// <summary>Degrees: the target is in the sight cone when |pitch| + |yaw| is below this.</summary>
    public const float SightCone = 10f;
    /// <summary>Metres of altitude at or below which the plane pulls up and keeps the afterburner off.</summary>
    public const float LowAltitude = 10f;
    /// <summary>Metres of a leg from which the afterburner is lit.</summary>
    public const float ForsageDistance = 100f;
    /// <summary>Metres to a target under which the nose ray watches for a collision.</summary>
    public const float CollisionWatchDistance = 50f;
    /// <summary>Metres to the right of the plane that a break-away steers at.</summary>
    public const float AvoidSideDistance = 70f;
    /// <summary>The steering gain during a pursuit break.</summary>
    public const float BrokenPursuitSensivity = 0.1f;
    /// <summary>Share of the battle area's radius, and of its ceiling, within which the plane turns back to the middle.</summary>
    public const float AreaEdgeMargin = 0.15f;
    /// <summary>The sine of the nose's climb or dive under which a plane back from the edge counts as levelled out.</summary>
    public const float LevelledOut = 0.25f;
    /// <summary>Share of the ceiling the plane flies back to when it turns back from the edge.</summary>
    public const float AreaReturnHeight = 0.5f;

    [NonSerialized] public VehShip? _vehicle;
    [NonSerialized] public Player? _player;
    public bool _alwaysForsage;
    public bool _useMissiles = true;
    public bool _useAbilities = true;
    public float _flySensetivityBackup;
    public float _flySensivity = 10f;
    [NonSerialized] public bool _wasInSight;
    [NonSerialized] public float _cantSightTime;
    [NonSerialized] public Routine? _resetAttackRoutine;
    /// <summary>The plane is flying back from the battle area's edge.</summary>
    [NonSerialized] public bool _returningToArea;
    [NonSerialized] private OutOfMapDetector? _area;

    /// <summary>The steering gain of a preset; none for values outside the table (the template's gain stays).</summary>
    public static float? SensivityOf(AritifitialInteligencePreset preset) => preset switch
    {
        AritifitialInteligencePreset.EASY => 3.5f,
        AritifitialInteligencePreset.MEDIUM => 7f,
        AritifitialInteligencePreset.HARD => 10f,
        _ => null,
    };

    protected override void Awake()
    {
        Initialize();
        VehicleLayers.Ensure();
        int layer = LayerMask.NameToLayer(VehShip.PlayerTag);
        if (layer >= 0)
            GameObject.Layer = layer;
    }

    [NonSerialized] private bool _weaponsBuilt;

    /// <summary>Finds the pilot and the vehicle and lets the vehicle build its weapon slots from its public lists (once, so a spawner's fire multiplier stays).</summary>
    public override void Initialize()
    {
        if (_player == null) _player = GetComponent<Player>();
        if (_vehicle == null) _vehicle = GetComponent<VehShip>();
        if (_area == null) _area = GetComponent<OutOfMapDetector>();
        if (_vehicle == null || _weaponsBuilt) return;
        _vehicle.SetupWeaponFromPublicList();
        _weaponsBuilt = true;
    }

    protected override void Start()
    {
        base.Start();
        if (SensivityOf(_preset) is { } gain)
            _flySensivity = gain;
        _flySensetivityBackup = _flySensivity;
        if (_area == null) _area = GetComponent<OutOfMapDetector>();
        var collider = GetComponent<Collider>();
        if (collider != null)
            collider.Enabled = true;
    }

    protected override void Update()
    {
        RunFrame();
        WatchForCollision();
    }

    /// <summary>Closer than 50 m to the target with something straight ahead: roll and break away.</summary>
    private void WatchForCollision()
    {
        if (_currentTargetible?.target is not { } target || !EngineObject.IsValid(target) || _vehicle == null)
            return;
        if (Vector3.Distance(Transform.Position, target.Transform.Position) >= CollisionWatchDistance)
            return;
        if (Physics.Raycast(Transform.Position, Transform.Forward))
        {
            _vehicle._controlRollStates = 1;
            Order_Avoid();
        }
    }

    /// <summary>A dead plane's object goes (after the template's delay), which also takes it out of its wave.</summary>
    public override void OnDeath()
    {
        base.OnDeath();
        DestroyObject();
    }

    public override void SetFireMultiplier(float mult)
    {
        if (_vehicle == null) return;
        foreach (var go in _vehicle.PrimaryWeapons)
        {
            var weapon = go != null ? go.GetComponent<Weapons.VehWeapon>() : null;
            if (weapon == null) continue;
            for (int i = 0; i < weapon._bulletDamage.Length; i++)
                weapon._bulletDamage[i] *= mult;
        }
    }

    public override void SetHpMultiplier(float mult)
    {
        var health = GetComponent<FireableObjects>();
        health?.SetHealth(health.MaxHealth * mult);
    }

    public override void OnChangeCurrentTarget(VehicelTargetibles? target) => Order_AttackTarget(target, false);

    /// <summary>The vehicle gets this bot's target list object and the current (previous period's) target.</summary>
    public override void OnTargetsSearchComplete()
    {
        if (_vehicle == null) return;
        var control = VehicleTargetControl.Attach(_vehicle);
        control.CopyTargetList(_targetiblesList);
        control.ProximalToSightTarget = _currentTargetible;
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

    /// <summary>Cruise at the airframe's minimum speed.</summary>
    public override void UpdateMovement()
    {
        if (_vehicle != null)
            _vehicle._controlMoveForward = 1;
    }

    /// <summary>What the controls should be this frame, worked out from the current assignment.</summary>
    public readonly record struct Decision(bool FirePrimary, bool FireSecondary, bool Forsage, float OrientX, float OrientY);

    public override void UpdateControl()
    {
        if (_vehicle == null) return;
        if (_useAbilities && GetComponent<AircraftAlertDetector>() is { } detector)
            _vehicle._controlAbilityUse = detector.HasAlert();
        var a = _currentAssigment;
        if (a == null)
            return;
        var d = Decide(a);
        _vehicle._controlFirePrimary = d.FirePrimary;
        _vehicle._controlFireSecodary = d.FireSecondary;
        _vehicle._controlMoveForsage = d.Forsage ? 1 : 0;
        _vehicle._controlOrientX = d.OrientX;
        _vehicle._controlOrientY = d.OrientY;
    }

    /// <summary>The decision for assignment <paramref name="a"/>; also runs the sight bookkeeping and the pursuit break.</summary>
    public Decision Decide(AritifitialInteligenceAssigment a)
    {
        bool firePrimary = false, fireSecondary = false, forced = false;
        float distance = 0;
        Vector3 angles = Vector3.Zero;
        var kind = a.GetType();
        if (kind == typeof(AritifitialInteligenceAssigmentMove))
        {
            var move = (AritifitialInteligenceAssigmentMove)a;
            distance = move._distanceToTarget;
            angles = Utilities.GetAngleToTarget(Transform, move._destiny);
        }
        else if (kind == typeof(AritifitialInteligenceAssigmentAttackTarget))
        {
            var attack = (AritifitialInteligenceAssigmentAttackTarget)a;
            distance = attack._distanceToTarget;
            Vector3 aim = attack._target?.target is { } t && EngineObject.IsValid(t) ? t.Transform.Position : Vector3.Zero;
            angles = Utilities.GetAngleToTarget(Transform, aim);
            if (MathF.Abs(angles.X) + MathF.Abs(angles.Y) < SightCone)
            {
                _cantSightTime = 0;
                _wasInSight = true;
                firePrimary = distance < (_vehicle?.Vehicle_GetPrimaryFireRange(1) ?? 0);
                fireSecondary = _useMissiles && distance < (_vehicle?.Vehicle_GetSecondaryFireRange(1) ?? 0);
            }
            else if (_cantSightTime > _maxSearchSightTime || _wasInSight)
            {
                _flySensivity = BrokenPursuitSensivity;
                forced = true;
                if (_resetAttackRoutine is not { IsRunning: true })
                    _resetAttackRoutine = StartRoutine(ResetAttack());
            }
            else
            {
                _cantSightTime += Time.DeltaTime;
            }
        }
        else if (kind == typeof(AritifitialInteligenceAssigmentAvoid))
        {
            angles = Utilities.GetAngleToTarget(Transform, Transform.Position + Transform.Right * AvoidSideDistance);
            forced = true;
        }
        float gain = _flySensivity;
        if (_area != null)
        {
            // Once back inside, the plane levels out before it takes up its goal again (a pursuit break's low gain
            // would otherwise hold a steep dive all the way down).
            bool atEdge = ReturnsToArea(Transform.Position, _area._maxMapDistance, _returningToArea);
            _returningToArea = atEdge || _returningToArea && MathF.Abs(Transform.Forward.Y) > LevelledOut;
            if (_returningToArea)
            {
                // Back to the middle at full gain, even in a pursuit break: the edge would destroy the plane.
                Vector3 goal = atEdge ? AreaReturnPoint(Transform.Position, _area._maxMapDistance) : LevelAhead();
                angles = Utilities.GetAngleToTarget(Transform, goal);
                gain = MathF.Max(gain, _flySensetivityBackup);
                forced = false;
            }
        }
        float height = _vehicle?.GetVehicleHeight() ?? Transform.Position.Y;
        return Controls(firePrimary, fireSecondary, forced, distance, angles.X, angles.Y, height, gain);
    }

    /// <summary>The control values from the decided triggers, the leg's distance, the angles to the goal and the altitude.</summary>
    public Decision Controls(bool firePrimary, bool fireSecondary, bool forcedForsage, float distance, float pitch, float yaw, float height, float? gain = null) =>
        Steer(firePrimary, fireSecondary, forcedForsage || _alwaysForsage, distance, pitch, yaw, height, _obstacleAvoidanceForwardPathIsFree, gain ?? _flySensivity);

    /// <summary>
    /// Whether a plane at <paramref name="position"/> flies back from the edge of a battle area of radius
    /// <paramref name="maxDistance"/> (ceiling at half of it): it turns back within the margin of the radius or of
    /// the ceiling, and keeps returning (<paramref name="returning"/>) until it is a second margin inside both.
    /// </summary>
    public static bool ReturnsToArea(Vector3 position, float maxDistance, bool returning)
    {
        float margin = returning ? 2f * AreaEdgeMargin : AreaEdgeMargin;
        float ceiling = maxDistance * 0.5f;
        return position.Length() >= maxDistance * (1f - margin) || position.Y >= ceiling * (1f - margin);
    }

    /// <summary>A point ahead of the plane at its own height (along its back when it flies straight up or down).</summary>
    private Vector3 LevelAhead()
    {
        var along = Transform.Forward with { Y = 0 };
        if (along.LengthSquared() < 1e-4f)
            along = Transform.Up with { Y = 0 };
        return Transform.Position + Vector3.Normalize(along) * ForsageDistance;
    }

    /// <summary>Where a plane returning from the edge heads: the middle of the area, at most at half the ceiling's height.</summary>
    public static Vector3 AreaReturnPoint(Vector3 position, float maxDistance) =>
        new(0f, MathF.Min(position.Y, maxDistance * 0.5f * AreaReturnHeight), 0f);

    /// <summary>
    /// The bot's steering rule: turn and pitch in proportion to the angles to the goal, afterburner on long legs
    /// with a free way and height to spare, full nose-up when low or blocked ahead.
    /// </summary>
    public static Decision Steer(bool firePrimary, bool fireSecondary, bool forcedForsage, float distance, float pitch, float yaw,
        float height, bool free, float sensivity)
    {
        bool forsage = forcedForsage || (free && height > LowAltitude && distance >= ForsageDistance);
        float climb = !free || height <= LowAltitude ? -1f : 0f;
        float x = Math.Clamp(yaw * sensivity / 180f, -1f, 1f);
        float y = Math.Clamp(pitch * sensivity / 180f + climb, -1f, 1f);
        return new Decision(firePrimary, fireSecondary, forsage, x, y);
    }

    /// <summary>The pursuit break: after 10 s the gain and the sight counters are restored.</summary>
    public IEnumerator ResetAttack()
    {
        yield return new WaitForSeconds(_resetAttackDelay);
        _wasInSight = false;
        _cantSightTime = 0;
        _flySensivity = _flySensetivityBackup;
        _resetAttackRoutine = null;
    }
}

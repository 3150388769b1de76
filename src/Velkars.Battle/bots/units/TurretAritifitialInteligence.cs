using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Weapons;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

/// <summary>
/// A gun on a mount that turns its base about its up axis and its gun part towards the first record of the
/// target list its owner hands it, at <see cref="turretRotationSpeed"/> degrees a second, and fires its weapon
/// once the base points at the target (within <see cref="OnTargetDegrees"/>) and the target is within the
/// owner's attack range. It never searches by itself; bots never take it as a target. It creates its own
/// weapon from the weapon template at creation, and dies once (with its owner, or when its own health runs out).
/// </summary>
public class TurretAritifitialInteligence : Behaviour, ITeamProvider
{
    public const string NotInstantiatedError = "Not instantiated";
    /// <summary>Degrees within which the base counts as pointing at the target.</summary>
    public const float OnTargetDegrees = 10f;

    /// <summary>The weapon's template; at creation replaced by the instance the turret makes.</summary>
    public VehWeapon? _weapon;
    public float turretRotationSpeed = 25f;
    public Transform? _turretGun;
    public List<Transform> _firePoint = new();
    /// <summary>The owner's target list object (the same object, not a copy).</summary>
    [NonSerialized] public List<VehicelTargetibles>? CurrentTargetList;
    public GameObject? _deathEffect;
    [NonSerialized] public bool _isDead;
    [NonSerialized] public bool _turretOnTarget;
    [NonSerialized] public AritifitialInteligence? _owner;
    [NonSerialized] public Targetable? _myTargetable;
    [NonSerialized] public Quaternion qTurret = Quaternion.Identity, qGun = Quaternion.Identity;
    [NonSerialized] public VehicelTargetibles? _target;
    [NonSerialized] public Vector3 _directionToTarget;
    [NonSerialized] private bool _weaponReady;

    public virtual int Team => _owner != null ? _owner.Team : 1;

    public bool IsDead => _isDead;
    public bool TurretOnTarget => _turretOnTarget;
    public AritifitialInteligence? Owner => _owner;

    /// <summary>The weapon instance, once created.</summary>
    public VehWeapon? Weapon => _weaponReady ? _weapon : null;

    protected override void Awake()
    {
        _owner = GetComponentInParent<AritifitialInteligence>();
        _myTargetable = GetComponent<Targetable>();
        SetupWeapon();
    }

    /// <summary>Creates the weapon instance below the turret and hands it the turret's transform and fire points, trigger off.</summary>
    public virtual void SetupWeapon() => SetupWeaponUnder(Transform);

    protected void SetupWeaponUnder(Transform parent)
    {
        if (_weapon == null)
        {
            Log.Error(NotInstantiatedError);
            return;
        }
        var instance = Instantiate(_weapon.GameObject, Transform.Position, Transform.Rotation);
        var weapon = instance != null ? instance.GetComponent<VehWeapon>() : null;
        if (weapon == null)
        {
            Log.Error(NotInstantiatedError);
            return;
        }
        instance!.Transform.SetParent(parent, true);
        _weapon = weapon;
        weapon.VehicleTransform = Transform;
        weapon.FirePoints = _firePoint.ToArray();
        weapon.Weapon_Fire(false);
        _weaponReady = true;
    }

    public void SetCurrentTargets(List<VehicelTargetibles> list) => CurrentTargetList = list;

    public virtual VehicelTargetibles? GetPrimaryTarget() =>
        CurrentTargetList is { Count: > 0 } list ? list[0] : null;

    /// <summary>
    /// Whether the turret fires this frame: a live target, the base on it since the last frame and, with an
    /// owner, the target within the owner's attack range.
    /// </summary>
    public static bool ShouldFire(bool hasLiveTarget, bool onTarget, bool hasOwner, float distanceSquared, float attackRange) =>
        hasLiveTarget && onTarget && (!hasOwner || distanceSquared <= attackRange * attackRange);

    /// <summary>
    /// The heading, in degrees from −180 to 180, of the direction from <paramref name="from"/> to
    /// <paramref name="to"/> seen in the frame of <paramref name="rotation"/> (0: dead ahead, positive: to the right).
    /// </summary>
    public static float YawInFrame(Quaternion rotation, Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-12f)
            return 0f;
        var local = Vector3.Transform(Vector3.Normalize(d), Quaternion.Inverse(rotation));
        float yaw = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        return Quat.Wrap360(yaw + 180f) - 180f;
    }

    public virtual void UpdateFire()
    {
        var t = GetPrimaryTarget();
        bool live = t != null && EngineObject.IsValid(t.target);
        float distanceSquared = live ? Vector3.DistanceSquared(Transform.Position, t!.target!.Transform.Position) : 0f;
        float range = _owner != null ? _owner._attackTargetReachRadius : 0f;
        bool fire = ShouldFire(live, _turretOnTarget, _owner != null, distanceSquared, range);
        if (_weaponReady && EngineObject.IsValid(_weapon))
            _weapon.Weapon_Fire(fire, CurrentTargetList, _firePoint);
    }

    protected override void Update()
    {
        if (_isDead)
            return;
        UpdateFire();
        _target = GetPrimaryTarget();
        if (_target == null || !EngineObject.IsValid(_target.target))
            return;
        Vector3 targetPosition = _target.target.Transform.Position;
        float step = turretRotationSpeed * Time.DeltaTime;
        // Base: about its own up axis, towards the target's direction flattened onto the base's plane.
        var t = Transform;
        Vector3 up = t.Up;
        Vector3 v = targetPosition - t.Position;
        Vector3 h = v - up * Vector3.Dot(up, v);
        if (h.LengthSquared() > 1e-8f)
        {
            qTurret = Quat.LookRotation(h, up);
            t.Rotation = Quat.RotateTowards(t.Rotation, qTurret, step);
        }
        // Gun part: straight at the target.
        if (_turretGun != null)
        {
            var toTarget = targetPosition - _turretGun.Position;
            if (toTarget.LengthSquared() > 1e-8f)
            {
                _directionToTarget = Vector3.Normalize(toTarget);
                qGun = Quat.LookRotation(_directionToTarget);
                _turretGun.Rotation = Quat.RotateTowards(_turretGun.Rotation, qGun, step);
            }
        }
        _turretOnTarget = MathF.Abs(YawInFrame(t.Rotation, t.Position, targetPosition)) <= OnTargetDegrees;
    }

    /// <summary>The turret took a hit: the local vehicle shows its hit marker for the turret.</summary>
    public void Damage()
    {
        if (_isDead || KillReward.LocalPilot() is not { } pilot || pilot.Vehicle == null)
            return;
        pilot.Vehicle.HitHighlight(GameObject, 1);
    }

    /// <summary>Once only: the death effect, the marker hidden, the turret's object destroyed.</summary>
    public virtual void Death()
    {
        if (_isDead)
            return;
        _isDead = true;
        if (_weaponReady && EngineObject.IsValid(_weapon))
            _weapon.Weapon_Fire(false);
        if (_deathEffect != null)
            Instantiate(_deathEffect, Transform.Position, Transform.Rotation);
        if (EngineObject.IsValid(_myTargetable))
            _myTargetable.ForceHideHudInfo();
        Destroy(GameObject);
    }

    /// <summary>The message "Death" of a health on the turret's own object.</summary>
    public void Death(string weaponName) => Death();
}

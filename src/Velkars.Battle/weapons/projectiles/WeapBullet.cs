/*
 * Flies one pooled projectile from launch to its end. Either SetProjectileInfo overload records
 * the owner and runs LaunchSetUp, which wipes the state of the previous flight, takes the target,
 * registers guided rounds with the target vehicle's HeatTrap and turns the nose to the aim. Update
 * then calls Step each frame, which handles free fall, expiry, steering, movement and the hit test
 * in that order. Expiry and self-detonation end in OnDestroyBullet, which hands the object to the
 * pool, so each field that a flight changes has to be set again at launch. The static GetEffect
 * and AddPoolByTimeout lend out trails and end effects and take them back.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.App;
using Velkars.UI.Widgets;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;
using Velkars.Weapons.Effects;

namespace Velkars.Weapons.Projectiles;

/// <summary>
/// VERTICALLY changes the flight only when _bulletGuidance is also set, because the climb sits
/// inside the guidance branch of Step.
/// </summary>
public enum ProjectileFlyBehaviour { FORWARD = 0, VERTICALLY = 1 }

/// <summary>
/// DROPDOWN starts deactivated and falls for _activateTime seconds before its engine, trail and hit
/// test come on.
/// </summary>
public enum ProjectilLaunchType { FORWARD = 0, DROPDOWN = 1 }

/// <summary>
/// One projectile (shell, rocket, guided missile, dropped bomb or cluster part). It moves itself each frame:
/// straight ahead, optionally homing on its target with a guidance that ramps up, corkscrewing, climbing first
/// or falling free before it ignites; it tests the segment just flown for hits, ends on a hit or when its
/// lifetime runs out, and then goes back to the bullets pool under its id.
/// </summary>
public partial class WeapBullet : Behaviour
{
    public const int _distanceLimit = 1000;
    /// <summary>
    /// Added to the fall speed per second. Over the default 1.2 s delay the speed reaches 2.88
    /// units/s and the drop is about 1.7 units.
    /// </summary>
    public const float GravityAcceleration = 2.4f;
    public const float ClimbDegreesPerSecond = 25f;
    /// <summary>
    /// Both the ceiling of _bulletGuidanceMlt and its growth per second, so full guidance takes
    /// about one second of homing, whatever value is set here.
    /// </summary>
    public const float GuidanceRampMax = 3f;

    private static readonly WorldLocal<int?> AllLayersExceptPlayerCollisionSlot = new(static () => default!, heldByHost: true);
    private static int? _allLayersExceptPlayerCollision { get => AllLayersExceptPlayerCollisionSlot.Value; set => AllLayersExceptPlayerCollisionSlot.Value = value; }

    public List<WeapBullet>? Burst;
    public string _id = "";
    public ProjectileFlyBehaviour FlyBehaviour = ProjectileFlyBehaviour.FORWARD;
    public ProjectilLaunchType LaunchType = ProjectilLaunchType.FORWARD;
    public GameObject? SpewerBullet;
    public int SpewerCount;
    public bool AutoCalculateSpewerDamage = true;
    public VehWeapon? Weapon;
    public VehShip? Vehicle;
    public Transform? VehicleTransform;
    public GameObject? EngineFlare;
    public GameObject? Trail;
    public GameObject? _BulletEndEffect;
    public GameObject? _BulletWaterEndEffect;
    public float[] _bulletDamage = [20f, 20f];
    public float RadiusDamageDistance;
    public float _activateTime = 1.2f;
    public float _bulletSpeed = 40f;
    public float _lauchSpear;
    public float _trailDestroyDelay = 3f;
    public float _bulletGuidanceMlt;
    public bool _bulletGuidance;
    public bool _forvardShoot;
    public bool _bulletSpiral;
    /// <summary>
    /// Divides the sideways speed of the corkscrew, so a larger value gives a tighter spiral; it
    /// must not be zero. The default 8 gives 60 / 8 = 7.5 units/s.
    /// </summary>
    public float _bulletSpiralRamp = 8f;
    public bool _bulletAutodetonate;
    public bool _bulletDetonateOnExpired;
    public bool RandomRotateOnStart = true;
    public float _bulletDistanceDetonateRadius = 10f;
    public Vector3 _verticallyGuidancePoint;
    public float _verticallyDelay = 1f;
    public GameObject? _targetGo;
    public Transform? target;
    public Vector3 _trapOffset;
    public VehShip? targetingVehicle;
    public HeatTrap? _targetTrap;
    public float _bulletGuidanceSpeed = 0.1f;
    public string weaponName = "";
    private bool _isActivated = true;
    public bool _optimized = true;
    public float _timeToLive = 10f;
    public GameObject? _trail;
    public GameObject? _currentEffect;
    public Renderer? _renderer;
    public float _activationDelay;
    public float _gravityVelocity;
    public Vector3 _lastPosition;
    public float _destroyTimestamp;
    public bool _isStationryTarget;
    /// <summary>The camera of a TV-guided missile, shown on the HUD while the local player's missile flies.</summary>
    public WeapBulletTVCamera? _tvCamera;
    /// <summary>The competition rounds: their results end every projectile in flight.</summary>
    public Competition? _competition;

    public string id => _id;

    /// <summary>Every layer but "PlayerCollision" (the airframes' crash triggers).</summary>
    public static int AllLayersExceptPlayerCollision
    {
        // A missing layer yields a mask of all layers and is not cached, so the next read looks it
        // up again. For layer 8 the result is ~(1 << 8), which clears bit 8 alone.
        get
        {
            if (_allLayersExceptPlayerCollision is { } mask) return mask;
            int layer = LayerMask.NameToLayer(VehShip.PlayerCollisionLayer);
            if (layer < 0) return ~0;
            _allLayersExceptPlayerCollision = ~(1 << layer);
            return _allLayersExceptPlayerCollision.Value;
        }
    }

    /// <summary>Flying and hit-tested; changing it shows or hides the trail and the engine flare.</summary>
    public bool IsActivated
    {
        get => _isActivated;
        set
        {
            _isActivated = value;
            OnActivateUpdated(value);
        }
    }

    /// <summary>
    /// Nominal reach in a straight line: the defaults give 10 s * 40 = 400 units. A dropped round
    /// covers less, since its fall uses up part of the same lifetime.
    /// </summary>
    public float Projectile_GetFireRange() => _timeToLive * _bulletSpeed;

    protected override void Awake()
    {
        // The competition is optional; without one the field stays null and Step skips the
        // end-of-round check.
        if (ContainerHolder.Container.IsRegistred<Competition>())
            _competition = ContainerHolder.Container.Resolve<Competition>();
        _renderer = GetComponentInChildren<Renderer>();
    }

    public void SetCannonDef(CannonInfo info)
    {
        // Call this before SetProjectileInfo, because the launch derives the climb time and the
        // target lead from _bulletSpeed. Without the override flag the template's speed stays.
        if (info.overrideTemplateSetup) _bulletSpeed = info.bulletSpeed;
    }

    public void SetMissileDef(MissleInfo info)
    {
        if (info.overrideTemplateSetup) _bulletGuidanceSpeed = info.bulletGuidanceSpeed;
    }

    /// <summary>Launch by a vehicle's weapon.</summary>
    public void SetProjectileInfo(VehShip owner, VehWeapon? weapon, GameObject? targetObject, float dmg1, float dmg2, string name)
    {
        // The owner must be set before LaunchSetUp, which reads Vehicle to decide on the trail and
        // on the parent. Vehicle and VehicleTransform exclude each other, so the other one is
        // cleared in case the last flight left it set.
        Vehicle = owner;
        VehicleTransform = null;
        LaunchSetUp(weapon, targetObject, dmg1, dmg2, name);
        if (_tvCamera != null && owner != null && owner._isGlobalPlayer)
            _tvCamera.Initialize(this);
    }

    /// <summary>Launch by a turret (no owner vehicle).</summary>
    public void SetProjectileInfo(Transform? owner, VehWeapon? weapon, GameObject? targetObject, float dmg1, float dmg2, string name)
    {
        Vehicle = null;
        VehicleTransform = owner;
        LaunchSetUp(weapon, targetObject, dmg1, dmg2, name);
    }

    /// <summary>Moves the aim point by a random offset of up to the flare's reach (a flare decoyed the projectile).</summary>
    public void RetargetToTrap(HeatTrap? trap)
    {
        if (trap == null) return;
        // Step adds this offset to the target's live position, so a decoyed missile keeps
        // following the vehicle but aims beside it, by up to 50 units with the default reach.
        _trapOffset = EngineRandom.InsideUnitSphere * trap.maxDistance;
    }

    /// <summary>
    /// Run at launch and again when the target vehicle dies. A zero guidance point means there is
    /// nothing to steer to, and a zero multiplier makes homing build up from nothing.
    /// </summary>
    private void ResetGuidance()
    {
        _verticallyDelay = 1;
        _verticallyGuidancePoint = Vector3.Zero;
        _gravityVelocity = 0;
        _bulletGuidanceMlt = 0;
        _trapOffset = Vector3.Zero;
    }

    private void LaunchSetUp(VehWeapon? weapon, GameObject? targetObject, float dmg1, float dmg2, string name)
    {
        IsActivated = true;
        ResetGuidance();
        _lastPosition = Vector3.Zero;
        _targetGo = null;
        target = null;
        weaponName = name;
        Weapon = weapon;
        _targetGo = targetObject;
        if (targetObject != null)
        {
            target = targetObject.Transform;
            targetingVehicle = targetObject.GetComponent<VehShip>();
            _isStationryTarget = targetObject.GetComponent<Targetable>() is { } t && t.isStationary;
        }
        else
        {
            targetingVehicle = null;
            // With no target the round is treated as aimed at something stationary.
            _isStationryTarget = true;
        }
        _bulletDamage = [dmg1, dmg2];
        // Registration has to follow ResetGuidance: if flares are burning with charges left,
        // RegisterBullet calls RetargetToTrap at once, and a later reset would wipe the decoy
        // offset.
        if (targetingVehicle != null && _bulletGuidance)
        {
            _targetTrap = targetingVehicle.heatTrap;
            _targetTrap?.RegisterBullet(this);
        }
        // Needs the launch heading for its raycast, so it runs before TryPredict turns the
        // projectile.
        CalculateDistanceForVerticallyWeapon();
        EnableBullet();
        TryPredict();
    }

    private void CalculateDistanceForVerticallyWeapon()
    {
        if (FlyBehaviour != ProjectileFlyBehaviour.VERTICALLY) return;
        Vector3 aim = Vector3.Zero;
        // A vehicle's position only serves to time the climb, since Step follows it live. A
        // raycast hit is also stored as the fixed point to steer to.
        if (targetingVehicle != null)
            aim = targetingVehicle.Transform.Position;
        else if (Physics.Raycast(Transform.Position, Transform.Forward, out var hit, float.PositiveInfinity, AllLayersExceptPlayerCollision))
            aim = _verticallyGuidancePoint = hit.Point;
        // Climbs for a third of the straight flight time: 240 units at speed 40 take 6 s, so the
        // climb lasts 2 s and turns the nose by 50 degrees. If no aim was found, the 1 s from
        // ResetGuidance stands.
        if (aim != Vector3.Zero && _bulletSpeed > 0)
            _verticallyDelay = Vector3.Distance(aim, Transform.Position) / _bulletSpeed / 3f;
    }

    private void EnableBullet()
    {
        // Optimized rounds go without a trail unless they are guided or their vehicle has
        // _Optimize off. The trail is fetched without a timeout because DestroyTrail returns it
        // when the flight ends.
        if (Trail != null && _trail == null && (!_optimized || (Vehicle != null && !Vehicle._Optimize) || _bulletGuidance))
        {
            _trail = GetEffect(Trail, Transform.Position, Transform.Rotation, false, "");
            if (_trail != null)
            {
                _trail.Transform.SetParent(Transform, true);
                if (_trail.GetComponent<TrailRenderer>() is { } tr) tr.Clear();
            }
        }
        if (LaunchType == ProjectilLaunchType.DROPDOWN)
        {
            // Writes the field, not the property, so that OnActivateUpdated runs just once below,
            // after the state is settled.
            _isActivated = false;
            _activationDelay = _activateTime;
        }
        else
            _isActivated = true;
        OnActivateUpdated(_isActivated);
        _lastPosition = Transform.Position;
        _currentEffect = null;
        // The lifetime counts from launch, so a dropped round spends part of it falling, although
        // Step checks it only after ignition.
        _destroyTimestamp = Time.TimeSinceSceneLoad + _timeToLive;
    }

    private void OnActivateUpdated(bool activated)
    {
        if (EngineObject.IsValid(_trail)) _trail.SetActive(activated);
        if (EngineFlare != null) EngineFlare.SetActive(activated);
        // Turret rounds have no vehicle to hang on, so their parent is left alone. For the rest,
        // an inactive round rides on the vehicle and falls relative to it, and activation releases
        // it in place.
        if (Vehicle == null) return;
        if (activated)
        {
            if (Transform.Parent != null) Transform.SetParent(null, true);
        }
        else
            Transform.SetParent(Vehicle.Transform, true);
    }

    private void TryPredict()
    {
        if (target == null) return;
        Vector3 aim = target.Position;
        targetingVehicle = target.GameObject.GetComponent<VehShip>();
        // Leads the target by its velocity times the flight time over the present distance. At 400
        // units and speed 40 that is 10 s, so a target moving at 20 units/s is aimed at 200 units
        // ahead.
        if (_forvardShoot && targetingVehicle != null && _bulletSpeed > 0)
            aim = targetingVehicle.Transform.Position + targetingVehicle._realVelocity *
                (Vector3.Distance(Transform.Position, targetingVehicle.Transform.Position) / _bulletSpeed);
        // Normalizing a zero vector would give an invalid rotation, so a target at the launch
        // point leaves the heading unchanged.
        if (aim != Transform.Position)
            Transform.Rotation = Quat.LookRotation(Vector3.Normalize(aim - Transform.Position));
        // Scatters pitch and yaw by up to _lauchSpear degrees each way and rolls at random, which
        // also varies the direction of the corkscrew. Launches without a target returned earlier
        // and get no scatter.
        if (RandomRotateOnStart)
            Transform.Rotation *= Quat.Euler(EngineRandom.Range(-_lauchSpear, _lauchSpear), EngineRandom.Range(-_lauchSpear, _lauchSpear), EngineRandom.Range(-180f, 180f));
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of flight of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        // While falling, the step returns before the expiry, guidance and hit checks. In the frame
        // the delay runs out it carries on into powered flight.
        if (!_isActivated)
        {
            _gravityVelocity += dt * GravityAcceleration;
            Transform.LocalPosition -= Vector3.UnitY * (_gravityVelocity * dt);
            _activationDelay -= dt;
            if (_activationDelay > 0) return;
            IsActivated = true;
            // Restarts the flown segment at the ignition point, so that the fall is not part of
            // it.
            _lastPosition = Transform.Position;
        }
        if (GameObject.ActiveInHierarchy && _isActivated && _destroyTimestamp < Time.TimeSinceSceneLoad)
        {
            DestroyByLifetime();
            return;
        }
        if (_competition != null && _competition.Mode == Competition.CompetitionMode.ShowResults)
        {
            DestroyByLifetime();
            return;
        }
        // Drops a dead target before steering, so the missile flies straight on or self-detonates
        // instead of homing on the wreck.
        if (targetingVehicle != null && !targetingVehicle.IsAlive())
        {
            target = null;
            targetingVehicle = null;
            ResetGuidance();
        }
        Vector3 aim = _verticallyGuidancePoint;
        if (_bulletGuidance)
        {
            if (FlyBehaviour == ProjectileFlyBehaviour.VERTICALLY && _verticallyDelay > 0)
            {
                _verticallyDelay -= dt;
                Transform.Rotation *= Quat.AngleAxis(-ClimbDegreesPerSecond * dt, Vector3.UnitX);
            }
            else
            {
                if (EngineObject.IsValid(target)) aim = target.Position + _trapOffset;
                if (aim != Vector3.Zero)
                {
                    // Uses the multiplier before it grows, so the first homing frame does not turn
                    // at all. At full ramp, with guidance speed 0.1 and dt 0.02, each step closes
                    // 0.006 of the remaining angle.
                    float turn = dt * _bulletGuidanceSpeed * _bulletGuidanceMlt;
                    if (_bulletGuidanceMlt < GuidanceRampMax) _bulletGuidanceMlt += dt * GuidanceRampMax;
                    var to = aim - Transform.Position;
                    if (to.LengthSquared() > 1e-6f)
                        Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(Vector3.Normalize(to)), turn);
                }
                else if (_bulletAutodetonate)
                {
                    // The return is essential: the object is already inactive and handed back, so
                    // it must not move or be hit-tested again.
                    OnDestroyBullet();
                    return;
                }
            }
        }
        if (_bulletSpiral)
        {
            // Scales the corkscrew by distance to the aim: full from 500 units out, half at 250,
            // fading to nothing so that the path closes on the point.
            float f = Math.Min(Vector3.Distance(Transform.Position, aim), 500f) / 500f;
            float t = Time.RealtimeSinceStartup;
            Transform.Position += Transform.Up * (dt * (MathF.Sin(t) / _bulletSpiralRamp * 60f) * f);
            Transform.Position += Transform.Right * (dt * (MathF.Cos(t) / _bulletSpiralRamp * 60f) * f);
        }
        Transform.Position += Transform.Forward * (_bulletSpeed * dt);
        if (_isActivated)
            CheckBulletHit();
    }

    private bool RendererVisible => _renderer == null || (_renderer.Enabled && _renderer.GameObject.ActiveInHierarchy);

    public void DestroyByLifetime()
    {
        // The effect comes first because OnDestroyBullet deactivates the object, after which
        // RendererVisible would be false for a round with a renderer. A round without one counts
        // as visible.
        if (_bulletDetonateOnExpired && _BulletEndEffect != null && RendererVisible)
            GetEffect(_BulletEndEffect, Transform.Position, Transform.Rotation, true, "");
        OnDestroyBullet();
    }

    /// <summary>Every end of the projectile: splash, cluster parts, trail to the pool, back to the bullets pool.</summary>
    public void OnDestroyBullet()
    {
        // Stops a second end in the same flight from repeating the splash and pooling the object
        // twice.
        if (!GameObject.ActiveSelf) return;
        CheckRadiusDamage();
        UseSpewer();
        DestroyTrail();
        if (_tvCamera != null && Vehicle != null && Vehicle._isGlobalPlayer)
            _tvCamera.Hide(this);
        // Also clears the target's missile alert. Dropping the reference keeps the next flight
        // from unregistering from a trap it never joined.
        _targetTrap?.UnregisterBullet(this);
        _targetTrap = null;
        // A round that ends while still hanging on its vehicle must not stay its child in the
        // pool.
        if (Transform.Parent != null) Transform.SetParent(null, true);
        ObjectsPoolsManager.instance?.bullets.Add(id, GameObject);
        GameObject.SetActive(false);
        if (ObjectsPoolsManager.instance == null || id.Length == 0)
            Destroy(GameObject);
    }

    private void DestroyTrail()
    {
        if (!EngineObject.IsValid(_trail))
        {
            _trail = null;
            return;
        }
        // Detached before the projectile is deactivated, otherwise the trail would vanish with it.
        // It stops emitting and lingers for _trailDestroyDelay seconds while the drawn part fades.
        _trail.Transform.SetParent(null, true);
        if (_trail.GetComponent<TrailRenderer>() is { } tr) tr.Emitting = false;
        // Pooled under the template's name, the same key GetEffect falls back to when EnableBullet
        // asks with an empty id.
        if (Trail != null) AddPoolByTimeout(_trail, Trail.Name, _trailDestroyDelay);
        else Destroy(_trail, _trailDestroyDelay);
        _trail = null;
    }

    /// <summary>
    /// An effect object for <paramref name="template"/> from the effects pool (or a new one made to survive being
    /// pooled), placed and replayed; with <paramref name="destroyByTimeout"/> it goes back to the pool after 2 s.
    /// </summary>
    public static GameObject? GetEffect(GameObject? template, Vector3 position, Quaternion rotation, bool destroyByTimeout = true, string id = "")
    {
        if (template == null) return null;
        if (string.IsNullOrEmpty(id)) id = template.Name;
        var go = ObjectsPoolsManager.instance?.effects.Get(id);
        if (go == null)
        {
            go = Instantiate(template, position, rotation);
            go.SetActive(true);
            // Switches off whatever would destroy or disable the new object by itself, since the
            // pool has to be able to hand it out again.
            foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
                ps.Main.StopAction = ParticleSystemStopAction.None;
            foreach (var tr in go.GetComponentsInChildren<TrailRenderer>(true))
                tr.Autodestruct = false;
            if (go.GetComponent<TimeOutDestroy>() is { } timer)
                timer.Enabled = false;
        }
        else
        {
            go.Transform.SetPositionAndRotation(position, rotation);
            go.SetActive(true);
            if (go.GetComponent<ParticleSystem>() is { } ps)
            {
                // A reused effect still holds its last run, so it is cleared and restarted. Trails
                // also need Emitting back on, because DestroyTrail turned it off.
                ps.Clear(true);
                ps.Play(true);
            }
            if (go.GetComponent<TrailRenderer>() is { } tr)
            {
                tr.Clear();
                tr.Emitting = true;
            }
        }
        if (destroyByTimeout) AddPoolByTimeout(go, template.Name, 2f);
        return go;
    }

    /// <summary>Returns <paramref name="effect"/> to the effects pool under <paramref name="key"/> after <paramref name="timeout"/> seconds.</summary>
    public static void AddPoolByTimeout(GameObject effect, string key, float timeout)
    {
        // Reuses the timer already on the object, so repeated pooling does not stack up
        // components.
        var t = effect.GetComponent<TimeOutPool>() ?? effect.AddComponent<TimeOutPool>();
        t.Initialize(timeout, key);
    }
}

using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Vehicles;
using Velkars.Weapons;
using Velkars.Weapons.Effects;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

/// <summary>
/// The attack craft of a room: placed in the battle scene (tagged "VehicleAI", with a network view), it flies
/// between random waypoints above its start, takes a flying carrier within reach as its target and swings its
/// turrets at it. The copy that owns the view flies and picks targets and streams target, position and rotation;
/// damage, death and respawn go to every copy as remote calls. The carriers' attack cycle switches it on and off.
/// </summary>
public class VehicleAI : NetworkBehaviour, IStreamObserver
{
    public const string VehicleAITag = "VehicleAI";
    public const string DamageCall = "DamageVehicle_MP", DeathCall = "DeathVehicle_MP", RespawnCall = "RespawnVehicle_MP";
    public const float RespawnDelay = 5f;

    public List<MothershipTurret?> MothershipWeapons = new();
    public float _vehicleForwardSpeedSmooth = 15f;
    /// <summary>Travel speed, units per second.</summary>
    public float _forwardSpeed;
    public float _forwardSpeedSmoothRef;
    public float _orientSpeed = 0.5f;
    public float _vehicleOrientSpeedSmooth = 5f;
    public float _orientZAngleMax = 15f;
    public float _vehicleOrientZSpeedSmooth = 1f;
    public Vector3 _orient;
    public Vector3 _orient_ref;
    public float _controlOrientX;
    public float _controlOrientY;
    public GameObject? Chunks;
    public GameObject? Target;
    public int WaypointReached = 300;
    public int AttackDistance = 300;
    public Vector3 destination;
    public float tListDelay;
    public Vector3 destinationStart;
    public FireableObjects? Fireable;
    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;
    public bool IsDeadds;
    /// <summary>Turrets fire their guns at the target while they look at it.</summary>
    public bool FireAtTarget = true;
    private float _yawSmoothRef;

    public bool ISDead() => IsDeadds;

    protected override void Start()
    {
        destinationStart = Transform.Position;
        correctPlayerPos = Transform.Position;
        correctPlayerRot = Transform.Rotation;
        _orient = Transform.EulerAngles;
        GenerateWaypoint();
        foreach (var turret in MothershipWeapons)
            turret?.SetupWeapon(Transform);
        Fireable = GetComponent<FireableObjects>();
    }

    /// <summary>A new waypoint above the start: x and z in [−50, 50), height in [100, 120).</summary>
    public void GenerateWaypoint() => destination = destinationStart + RandomAboveStart();

    private static Vector3 RandomAboveStart()
    {
        float a = EngineRandom.Range(-50, 50);
        float b = EngineRandom.Range(100, 120);
        float c = EngineRandom.Range(-50, 50);
        return new Vector3(a, b, c);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsMine)
        {
            if (IsDeadds)
                return;
            Steer();
            Move(dt);
            tListDelay += dt;
            if (tListDelay > 1f)
            {
                PickTarget();
                tListDelay = 0;
            }
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, correctPlayerPos, dt);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, correctPlayerRot, dt));
        }
        UpdateTurrets(dt);
    }

    /// <summary>The turn and pitch commands toward the waypoint; a waypoint within reach is replaced.</summary>
    public void Steer()
    {
        var angles = Common.Utilities.GetAngleToTarget(Transform, destination);
        if (Vector3.Distance(Transform.Position, destination) < WaypointReached)
            GenerateWaypoint();
        _controlOrientY = Math.Clamp(angles.X / 180f, -1f, 1f);
        _controlOrientX = Math.Clamp(angles.Y / 180f, -1f, 1f);
    }

    public void Move(float dt)
    {
        _orient.X += Mathf.SmoothDamp(0f, _controlOrientY * _orientSpeed, ref _orient_ref.X, _vehicleOrientSpeedSmooth, 999f, dt);
        _orient.X = Math.Clamp(Mothership.WrapAngle(_orient.X), -25f, 25f);
        _orient.Y += Mathf.SmoothDamp(0f, _controlOrientX * _orientSpeed, ref _yawSmoothRef, _vehicleOrientSpeedSmooth, 999f, dt);
        _orient.Z = Mathf.SmoothDamp(_orient.Z, -_orientZAngleMax * _controlOrientX, ref _orient_ref.Z, _vehicleOrientZSpeedSmooth, 999f, dt);
        float speed = Mathf.SmoothDamp(_forwardSpeed, 0f, ref _forwardSpeedSmoothRef, _vehicleForwardSpeedSmooth, 999f, dt);
        Transform.Position += Transform.Forward * (speed * dt);
        Transform.LocalRotation = Quat.Euler(_orient.X, _orient.Y, _orient.Z);
    }

    /// <summary>The first carrier (in scene order) closer than <see cref="AttackDistance"/>, or none.</summary>
    public void PickTarget()
    {
        Target = null;
        var position = Transform.Position;
        foreach (var carrier in GameObject.FindGameObjectsWithTag(Mothership.MothershipTag))
        {
            if (Vector3.Distance(carrier.Transform.Position, position) < AttackDistance)
            {
                Target = carrier;
                break;
            }
        }
    }

    public void UpdateTurrets(float dt)
    {
        var target = Target != null && EngineObject.IsValid(Target) ? Target : null;
        foreach (var turret in MothershipWeapons)
            turret?.UpdateTurret(target, dt, FireAtTarget && !IsDeadds);
    }

    // ---- damage, death and respawn ---------------------------------------------------------------------------

    /// <summary>Damages the craft on its owner's copy; nothing for no damage or a dead craft.</summary>
    public void DamageVehicle(float damage)
    {
        if (damage <= 0 || IsDeadds)
            return;
        CallAll(DamageCall, [damage]);
    }

    [RemoteCall]
    public void DamageVehicle_MP(object?[] args, string text)
    {
        _ = text;
        if (!IsMine || Fireable == null)
            return;
        float damage = args.Length > 0 ? Convert.ToSingle(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
        Fireable.AddDamage(GameObject, new FireableObjects.DamageOptions(damage, ""));
    }

    /// <summary>The receiver of the health component's death message.</summary>
    public void Death(string weaponName) => Death();

    public void Death()
    {
        if (!IsMine)
            return;
        Log.Info("Death Global");
        if (IsDeadds)
            return;
        Invoke(nameof(Respawn), RespawnDelay);
        IsDeadds = true;
        CallAll(DeathCall, [true]);
    }

    [RemoteCall]
    public void DeathVehicle_MP(object?[] args, string text)
    {
        _ = text;
        IsDeadds = args.Length > 0 && args[0] is true;
        if (!IsDeadds)
            return;
        HideVehicle(Transform, false);
        if (Chunks != null && Instantiate(Chunks, Transform.Position, Transform.Rotation) is { } debris &&
            debris.GetComponent<Chunk>() is { } chunk)
            chunk.Push(new Vector3(0, 0, 10000), new Vector3(EngineRandom.Range(-3, 3), EngineRandom.Range(-3, 3), EngineRandom.Range(-30, 30)));
    }

    public void Respawn()
    {
        Log.Info("Respawn ");
        CallAll(RespawnCall, []);
    }

    [RemoteCall]
    public void RespawnVehicle_MP(object?[] args, string text)
    {
        _ = (args, text);
        Log.Info("Respawn!");
        if (IsMine)
        {
            Transform.Position = destinationStart + RandomAboveStart();
            correctPlayerPos = Transform.Position;
            // A craft that came back at zero health could never be hurt again: it returns whole.
            Fireable?.SetMaxHealth();
        }
        HideVehicle(Transform, true);
        IsDeadds = false;
    }

    /// <summary>Shows or hides every renderer and collider below <paramref name="root"/> (not the root's own).</summary>
    public static void HideVehicle(Transform root, bool show)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.GetComponent<Renderer>() is { } renderer)
                renderer.Enabled = show;
            if (child.GameObject.GetComponent<Collider>() is { } collider)
            {
                collider.Enabled = show;
                if (child.GameObject.GetComponent<Rigidbody>() is { } body)
                    body.IsKinematic = !show;
            }
            HideVehicle(child, show);
        }
    }

    /// <summary>Sends a call to every copy through the view, or runs it here without a room.</summary>
    private void CallAll(string method, object?[] args)
    {
        if (View is { } view && view.Session != null && view.Session.Client.CurrentRoom != null)
            view.Rpc(method, RpcTarget.All, args, "");
        else
            switch (method)
            {
                case DamageCall: DamageVehicle_MP(args, ""); break;
                case DeathCall: DeathVehicle_MP(args, ""); break;
                case RespawnCall: RespawnVehicle_MP(args, ""); break;
            }
    }

    /// <summary>The owner writes the target's view id (0 for none), the position and the rotation.</summary>
    public void OnStreamSerialize(StreamBuffer stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            int id = Target != null && EngineObject.IsValid(Target) && Target.GetComponent<NetworkView>() is { } v ? v.ViewId : 0;
            stream.SendNext(id);
            stream.SendNext(Transform.Position);
            stream.SendNext(Transform.Rotation);
        }
        else
        {
            if (stream.ReceiveNext() is int id && id != 0 && NetworkView.Find(id) is { } found && EngineObject.IsValid(found))
                Target = found.GameObject;
            if (stream.ReceiveNext() is Vector3 p) correctPlayerPos = p;
            if (stream.ReceiveNext() is Quaternion r) correctPlayerRot = r;
        }
    }

    /// <summary>One turret of the craft (a plain record, unlike the carrier's <see cref="Battle.MothershipTurret"/> component): a
    /// turning base, a gun part and the weapon mounted on it; it fires at whatever target its gun looks at.</summary>
    public class MothershipTurret
    {
        public GameObject? Weapon;
        public VehWeapon? realWeapon;
        public KR_Item? realWeaponItem;
        public string realWeaponName = "";
        public Transform? TurretPlace;
        public Transform? TurretGun;
        public Transform? Firepoint;
        public float FireAngleMinimum = 5f;
        public MothershipTurretClass WeaponClass = MothershipTurretClass.Standart;
        public float TurretTranslateSpeed = 1f;
        public float TimeToIdle;
        public Vector3 targetPoint;
        private readonly List<VehicelTargetibles> _targets = new();
        private readonly List<Transform> _firePoints = new();

        public string GetWeaponName() => realWeaponName;

        /// <summary>Creates the weapon on the fire point (or the gun part); its shots belong to <paramref name="craft"/>.</summary>
        public void SetupWeapon(Transform craft)
        {
            if (Weapon == null)
                return;
            var mount = Firepoint ?? TurretGun;
            if (mount == null)
                return;
            var instance = EngineObject.Instantiate(Weapon, mount.Position, mount.Rotation);
            if (instance == null)
                return;
            instance.Transform.SetParent(mount, true);
            realWeapon = instance.GetComponent<VehWeapon>();
            if (realWeapon != null)
                realWeapon.VehicleTransform = craft;
            realWeaponItem = instance.GetComponent<KR_Item>();
            realWeaponName = realWeaponItem != null ? realWeaponItem._name : Weapon.Name;
            _firePoints.Add(mount);
        }

        /// <summary>Aims at the target (or, without one, at idle points below); Standart turrets turn their base.</summary>
        public void UpdateTurret(GameObject? target, float dt, bool fire)
        {
            if (target != null)
                targetPoint = target.Transform.Position;
            var place = TurretPlace;
            if (place == null)
                return;
            float yaw = Battle.MothershipTurret.YawError(place.Position, place.Rotation, targetPoint);
            if (TurretGun != null)
            {
                var goal = Quaternion.Identity;
                var to = targetPoint - TurretGun.Position;
                if (target != null && to.LengthSquared() > 1e-8f)
                    goal = Quat.LookRotation(Vector3.Normalize(to), Vec3.Up);
                TurretGun.Rotation = Quat.Slerp(TurretGun.Rotation, goal, dt * TurretTranslateSpeed);
            }
            if (WeaponClass == MothershipTurretClass.Standart && MathF.Abs(yaw) > FireAngleMinimum)
                place.LocalRotation = place.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Math.Clamp(yaw, -1f, 1f) * TurretTranslateSpeed * MathF.PI / 180f);
            if (realWeapon != null && TurretGun != null)
            {
                bool onTarget = target != null && fire && Vector3.Dot(TurretGun.Forward, Vector3.Normalize(targetPoint - TurretGun.Position)) > 0.97f;
                if (onTarget && target!.GetComponent<Targetable>() is { } t)
                {
                    if (_targets.Count == 0) _targets.Add(new VehicelTargetibles(null, t, 0.1f));
                    _targets[0].target = t;
                }
                realWeapon.Weapon_Fire(onTarget, _targets, _firePoints);
            }
            TimeToIdle += dt;
            if (TimeToIdle > 2f)
            {
                targetPoint = place.Position + new Vector3(EngineRandom.Range(-150, 150), EngineRandom.Range(-90, 0), EngineRandom.Range(-150, 150));
                TimeToIdle = 0;
            }
        }
    }
}

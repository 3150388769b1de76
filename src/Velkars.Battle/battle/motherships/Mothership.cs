using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Vehicles;
using Velkars.Weapons.Targeting;

namespace Velkars.Battle;

/// <summary>
/// A flying carrier: it cruises between random points around the scene origin (only its yaw changes), fires at
/// enemy targets with its turrets and offers a landing pad. The client that owns its network view steers it and
/// chooses its target once a second; the others follow the streamed position and rotation. A landing vehicle
/// tells every copy through "SetLandingShip_MP"; while a vehicle lands the carrier holds its heading.
/// </summary>
public class Mothership : NetworkBehaviour, IStreamObserver
{
    public const string MothershipTag = "Mothership";
    public const string SetLandingShipCall = "SetLandingShip_MP";
    public const string DefaultId = "98380661";
    public const string DefaultName = "Flagman";

    /// <summary>The enabled carriers: each adds itself when enabled and leaves when disabled.</summary>
    private static readonly WorldLocal<List<Mothership>> MothershipsSlot = new(static () => new List<Mothership>(), heldByHost: true);
    public static List<Mothership> motherships => MothershipsSlot.Value;

    public List<MothershipTurret?> MothershipDistanceWeapons = new();
    public List<MothershipTurret> MothershipWeapons = new();
    public float _vehicleForwardSpeedSmooth = 15f;
    /// <summary>Units per second the carrier cruises at.</summary>
    public float _forwardSpeed;
    public float _forwardSpeedSmoothRef;
    /// <summary>Degrees per second the carrier turns at a full yaw command.</summary>
    public float _orientSpeed = 0.5f;
    /// <summary>Degrees per second the carrier never turns faster than, however far off course it is.</summary>
    public float _orientRateLimit = float.PositiveInfinity;
    /// <summary>Seconds the turn rate takes to follow the yaw command.</summary>
    public float _vehicleOrientSpeedSmooth = 5f;
    /// <summary>The turn rate now (degrees per second), smoothed toward the yaw command.</summary>
    public float _orientRate;
    public bool _dontChangeAltitude;
    /// <summary>Destinations lie within this many units of the scene origin along x and z.</summary>
    public int _wanderHalfSize = 150;
    public Vector3 _orient;
    public Vector3 _orient_ref;
    public float _controlOrientX;
    public Targetable? Target;
    public int WaypointReached = 300;
    public int AttackDistance = 300;
    public Vector3 destination;
    public float tListDelay;
    public string MothershipID = DefaultId;
    public string MothershipName = DefaultName;
    public Transform? UIGroup;
    public Transform? LandingGroup;
    public List<Transform> LandingWay = new();
    public List<Transform> UILandingWaypoints = new();
    public bool LandingDetected;
    public bool LandingStage;
    public VehShip? LandingShip;
    public VehShip? LandedShip;
    public FireableObjects? Fireable;
    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;

    protected override void OnEnable()
    {
        if (!motherships.Contains(this))
            motherships.Add(this);
    }

    protected override void OnDisable() => motherships.Remove(this);

    protected override void Start()
    {
        AIGenerateDestPoint();
        if (IsMine)
        {
            correctPlayerPos = Transform.Position;
            correctPlayerRot = Transform.Rotation;
        }
        MothershipWeapons = GameObject.GetComponentsInChildren<MothershipTurret>().ToList();
        foreach (var turret in MothershipWeapons)
            if (turret != null) turret.SetupWeapon(this);
        Fireable = GetComponent<FireableObjects>();
        LoadLandingWay();
    }

    /// <summary>The landing path and the HUD's waypoints, in child order of their groups.</summary>
    public void LoadLandingWay()
    {
        if (LandingGroup != null)
            for (int i = 0; i < LandingGroup.ChildCount; i++)
                LandingWay.Add(LandingGroup.GetChild(i));
        if (UIGroup != null)
            for (int i = 0; i < UIGroup.ChildCount; i++)
                UILandingWaypoints.Add(UIGroup.GetChild(i));
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsMine)
        {
            UpdateAI();
            UpdateMovement(dt);
            tListDelay += dt;
            if (tListDelay > 1f)
            {
                CreateTargetList();
                tListDelay = 0;
            }
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, correctPlayerPos, dt);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, correctPlayerRot, dt));
        }
        UpdateTurrets();
    }

    public void UpdateTurrets()
    {
        foreach (var turret in MothershipWeapons)
            if (turret != null) turret.UpdateTurret(Target);
    }

    /// <summary>A new destination around the origin: x and z in [−half, half) (half 150 unless set), height in [70, 90) or 0.</summary>
    public void AIGenerateDestPoint() =>
        destination = new Vector3(EngineRandom.Range(-_wanderHalfSize, _wanderHalfSize), _dontChangeAltitude ? 0 : EngineRandom.Range(70, 90),
            EngineRandom.Range(-_wanderHalfSize, _wanderHalfSize));

    /// <summary>The yaw command toward the destination; a destination within reach is replaced.</summary>
    public void UpdateAI()
    {
        if (LandingStage)
            return;
        var position = Transform.Position;
        var dir = destination - position;
        float yawError = 0;
        if (dir.LengthSquared() > 1e-8f)
        {
            var local = Vector3.Transform(Vector3.Normalize(dir), Quaternion.Inverse(Transform.Rotation));
            yawError = WrapAngle(Quat.LookRotation(local, Vec3.Up).EulerAngles().Y);
        }
        if (Vector3.Distance(position, destination) < WaypointReached)
            AIGenerateDestPoint();
        _controlOrientX = Math.Clamp(yawError / 180f, -1f, 1f);
    }

    /// <summary>Cruise along the nose and turn by the yaw command; pitch and bank stay as they are.</summary>
    public void UpdateMovement(float dt)
    {
        float speed = Mathf.SmoothDamp(_forwardSpeed, 0f, ref _forwardSpeedSmoothRef, _vehicleForwardSpeedSmooth, 999f, dt);
        // The turn rate follows the command from where it is, so a held command turns the carrier at its full rate.
        float rate = Math.Clamp(_controlOrientX * _orientSpeed, -_orientRateLimit, _orientRateLimit);
        _orientRate = Mathf.SmoothDamp(_orientRate, rate, ref _orient_ref.X, _vehicleOrientSpeedSmooth, 999f, dt);
        _orient.Y = WrapAngle(_orient.Y + _orientRate * dt);
        Transform.Position += Transform.Forward * (speed * dt);
        Transform.LocalRotation = Quat.Euler(_orient.X, _orient.Y, _orient.Z);
    }

    /// <summary>The first live enemy within <see cref="AttackDistance"/> that is not on the local player's team.</summary>
    public void CreateTargetList()
    {
        if (GameMode.instance is not { } mode || mode.Targets is not { } targets)
            return;
        Target = null;
        var position = Transform.Position;
        foreach (var entry in targets)
        {
            if (entry == null || entry._targetibleType != TargetibleType.ENEMY)
                continue;
            if (Vector3.Distance(entry.Transform.Position, position) >= AttackDistance)
                continue;
            var local = VehShip.GlobalPlayer;
            if (local == null || !EngineObject.IsValid(local))
            {
                Target = entry;
                break;
            }
            if (entry.CurrentPlayer is { } pilot && pilot.Vehicle != null && pilot.Vehicle.Team == local.Team)
                continue;
            var vehicle = entry.CurrentVehicle;
            if (vehicle == null || vehicle.IsAlive())
            {
                Target = entry;
                break;
            }
        }
    }

    public static float WrapAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    // ---- landing ---------------------------------------------------------------------------------------------

    public bool GetLandingStage() => LandingStage;
    public bool GetLandingDetected() => LandingDetected;
    public List<MothershipTurret> GetWeapons() => MothershipWeapons;
    public string GetMothrshipName() => MothershipName;
    public string GetMothrshipID() => MothershipID;
    public List<Transform> GetLandingWaypointList() => UILandingWaypoints;
    public bool EmptyLanding() => LandedShip == null && LandingShip == null;
    public VehShip? GetParkingShip() => LandedShip ?? LandingShip;

    /// <summary>The approach entry (first point of the landing path), or none without a path.</summary>
    public Transform? LandingEntry => LandingWay.Count > 0 ? LandingWay[0] : null;
    /// <summary>The landing spot (last point of the landing path), or none without a path.</summary>
    public Transform? LandingSpot => LandingWay.Count > 0 ? LandingWay[^1] : null;

    public void SetLandingDetected(VehShip? vehicle) => LandingDetected = vehicle != null;

    /// <summary>Tells every copy (this one too) which vehicle is landing; view id 0 for none.</summary>
    public void SetLandingShip(VehShip? vehicle)
    {
        int id = vehicle?.View?.ViewId ?? 0;
        object?[] args = [id];
        if (View is { } view && view.Session != null)
            view.Rpc(SetLandingShipCall, RpcTarget.All, args, "");
        else
            SetLandingShip_MP(args, "", vehicle);
    }

    [RemoteCall]
    public void SetLandingShip_MP(object?[] args, string text) => SetLandingShip_MP(args, text, null);

    /// <summary>Offline the vehicle has no view: the caller hands it over directly.</summary>
    private void SetLandingShip_MP(object?[] args, string text, VehShip? offline)
    {
        _ = text;
        int id = args.Length > 0 && args[0] is int n ? n : 0;
        var ship = offline;
        if (ship == null && id != 0 && NetworkView.Find(id) is { } found && EngineObject.IsValid(found.GameObject))
            ship = found.GetComponent<VehShip>();
        if (ship == null && (id == 0 || NetworkView.Find(id) == null))
        {
            Log.Info("NULL");
            LandingStage = false;
            LandingShip = null;
            return;
        }
        LandingShip = ship;
        LandingStage = ship != null;
        if (ship != null)
            ClearControls();
    }

    public void SetLandedShip(VehShip vehicle)
    {
        LandingShip = null;
        LandedShip = vehicle;
        LandingStage = false;
    }

    public void ClearMyLandedShip(VehShip vehicle)
    {
        if (LandedShip != vehicle) return;
        LandedShip = null;
        Log.Info("Cleared!");
    }

    public void SetLandingStage(bool flag)
    {
        LandingStage = flag;
        if (flag) ClearControls();
    }

    /// <summary>Drops the yaw command and the turn under way: the carrier holds its heading.</summary>
    public void ClearControls()
    {
        _controlOrientX = 0;
        _orientRate = 0;
        _orient_ref.X = 0;
    }

    public void DamageMothership(float amount)
    {
        Log.Info("Cruiser Is Damaged: " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (IsMine && Fireable != null)
            Fireable.AddDamage(GameObject, new FireableObjects.DamageOptions(amount, ""));
    }

    /// <summary>The receiver of the health component's death message.</summary>
    public void Death(string weaponName)
    {
        _ = weaponName;
        Log.Info("Cruiser Is Death");
    }

    public void StateMissiles(bool flag) => StateClass(MothershipTurretClass.Missiles, flag);
    public void StateRailgun(bool flag) => StateClass(MothershipTurretClass.Reilgun, flag);

    private void StateClass(MothershipTurretClass kind, bool flag)
    {
        foreach (var turret in MothershipDistanceWeapons)
            if (turret != null && turret.WeaponClass == kind) turret.State(flag);
        foreach (var turret in MothershipWeapons)
            if (turret != null && turret.WeaponClass == kind) turret.State(flag);
    }

    /// <summary>The owner writes the world position then the rotation; the others keep them to glide to.</summary>
    public void OnStreamSerialize(StreamBuffer stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            var p = Transform.Position;
            var r = Transform.Rotation;
            stream.SendNext(p);
            stream.SendNext(r);
        }
        else
        {
            if (stream.ReceiveNext() is Vector3 p) correctPlayerPos = p;
            if (stream.ReceiveNext() is Quaternion r) correctPlayerRot = r;
        }
    }
}

using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Menu;
using Velkars.Weapons;
using Velkars.Weapons.Targeting;

namespace Velkars.Battle;

/// <summary>What a carrier's turret fires at: standard guns at live vehicles, railguns also at static targets;
/// missile turrets are switched on and off as a group and neither turn nor fire by themselves.</summary>
public enum MothershipTurretClass
{
    Standart = 1,
    Reilgun = 2,
    Missiles = 3,
}

/// <summary>
/// One turret under a carrier: its base turns about its own up axis toward the target, its barrel aims freely,
/// and it fires its weapon once the target lies within <see cref="FireAngleMinimum"/> degrees of yaw. Without a
/// target it sweeps to a random point below it every two seconds.
/// </summary>
public class MothershipTurret : Behaviour
{
    public Mothership? mother;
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
    public bool Enable = true;
    public VehicelTargetibles _targetigble = new(null, null, 0.1f);
    public List<Transform> firePoints = new();
    private readonly List<VehicelTargetibles> _targetList = new();

    /// <summary>The last frame's trigger decision (for the HUD and tests).</summary>
    public bool LastFire { get; private set; }
    /// <summary>The last frame's yaw error toward the aim point, in (−180, 180].</summary>
    public float LastYawError { get; private set; }

    public void SetupWeapon(Mothership carrier)
    {
        mother = carrier;
        if (Weapon == null)
        {
            Log.Error("Weapon is null fck!");
            return;
        }
        var parent = Firepoint ?? TurretGun ?? Transform;
        var instance = Instantiate(Weapon, parent.Position, parent.Rotation);
        if (instance == null)
        {
            Log.Error("Not instantiated");
            return;
        }
        instance.Transform.SetParent(parent, true);
        realWeapon = instance.GetComponent<VehWeapon>();
        realWeaponItem = instance.GetComponent<KR_Item>();
        realWeaponName = ShownName(realWeaponItem, Weapon.Name);
        if (firePoints.Count == 0 && TurretGun != null)
            firePoints.Add(TurretGun);
    }

    /// <summary>The name a turret's marker shows: its weapon's display name ("GSh-30 twin cannon"), the item id only without one.</summary>
    public static string ShownName(KR_Item? item, string fallback)
    {
        if (item == null)
            return fallback;
        string shown = item.GetDisplayName();
        return shown.Length > 0 ? shown : item._name;
    }

    /// <summary>The yaw error, degrees in (−180, 180], of a point seen from a base with that rotation.</summary>
    public static float YawError(Vector3 basePosition, Quaternion baseRotation, Vector3 point)
    {
        var dir = point - basePosition;
        if (dir.LengthSquared() < 1e-8f) return 0;
        var local = Vector3.Transform(Vector3.Normalize(dir), Quaternion.Inverse(baseRotation));
        return Mothership.WrapAngle(Quat.LookRotation(local, Vec3.Up).EulerAngles().Y);
    }

    /// <summary>Whether a turret of that class, within its angle, fires at the target.</summary>
    public static bool FiresAt(MothershipTurretClass kind, Targetable? target)
    {
        if (target == null || !target.GameObject.ActiveInHierarchy) return false;
        var vehicle = target.CurrentVehicle;
        return kind switch
        {
            MothershipTurretClass.Standart => vehicle != null && vehicle.IsAlive(),
            MothershipTurretClass.Reilgun => vehicle == null || vehicle.IsAlive(),
            _ => false,
        };
    }

    public void UpdateTurret(Targetable? target)
    {
        if (!Enable) return;
        float dt = Time.DeltaTime;
        if (target != null)
            targetPoint = target.Transform.Position;
        var place = TurretPlace ?? Transform;
        float yawError = YawError(place.Position, place.Rotation, targetPoint);
        LastYawError = yawError;
        float turn = Math.Clamp(yawError, -1f, 1f);
        if (TurretGun != null)
        {
            var desired = Quaternion.Identity;
            var toTarget = targetPoint - TurretGun.Position;
            if (target != null && toTarget.LengthSquared() > 1e-8f)
                desired = Quat.LookRotation(Vector3.Normalize(toTarget), Vec3.Up);
            TurretGun.Rotation = Quat.Slerp(TurretGun.Rotation, desired, dt * TurretTranslateSpeed);
        }
        bool fire = false;
        if (WeaponClass != MothershipTurretClass.Missiles)
        {
            if (MathF.Abs(yawError) > FireAngleMinimum)
                place.LocalRotation = place.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * TurretTranslateSpeed * MathF.PI / 180f);
            else
                fire = FiresAt(WeaponClass, target);
        }
        LastFire = fire;
        if (realWeapon == null)
        {
            if (target != null) Log.Error("weapon is null");
        }
        else if (target != null)
        {
            _targetigble.target = target;
            if (_targetList.Count == 0) _targetList.Add(_targetigble);
            realWeapon.Weapon_Fire(fire, _targetList, firePoints);
        }
        TimeToIdle += dt;
        if (TimeToIdle > 2f)
        {
            GenerateTargetPoint();
            TimeToIdle = 0;
        }
    }

    /// <summary>An idle aim point below the turret: x and z in [−150, 150), y in [−90, 0).</summary>
    public void GenerateTargetPoint()
    {
        var place = TurretPlace ?? Transform;
        targetPoint = place.Position + new Vector3(EngineRandom.Range(-150, 150), EngineRandom.Range(-90, 0), EngineRandom.Range(-150, 150));
    }

    public void State(bool flag)
    {
        Enable = flag;
        if (TurretPlace != null) TurretPlace.GameObject.SetActive(flag);
    }

    public string GetWeaponName() => realWeaponName;
    public bool IsEnabled() => Enable;
}

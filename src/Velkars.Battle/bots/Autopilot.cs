using System.Numerics;
using Velkars.Common;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Vehicles;
using Velkars.Weapons.Control;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

/// <summary>
/// Lets the bot brain fly the local player's plane (the <c>--autopilot</c> switch and tests): it picks the nearest
/// enemy (a bot, or another player in a deathmatch or on the other team), steers at it by the aircraft bot's rule,
/// fires the guns when the target sits in the sight cone and in range (aiming ahead of it), the missiles when it is
/// in missile range, climbs when low or when something is ahead, and fires flares at a missile warning. The plane
/// stays the local player's: its hits, kills and rewards are the player's.
/// </summary>
public class Autopilot : Behaviour
{
    /// <summary>Set at start-up by <c>--autopilot</c>: every local player's plane flies on the autopilot.</summary>
    private static readonly WorldLocal<bool> SwitchedOnSlot = new(static () => default!, heldByHost: true);
    public static bool SwitchedOn { get => SwitchedOnSlot.Value; set => SwitchedOnSlot.Value = value; }

    /// <summary>Seconds between target choices.</summary>
    public const float SearchInterval = 1f;
    /// <summary>Units of the forward obstacle probe.</summary>
    public const float ProbeDistance = 300f;
    /// <summary>Height over the sea at which the autopilot patrols while it has no target.</summary>
    public const float PatrolHeight = 150f;
    /// <summary>Units over the sea or ground below which the autopilot pulls up.</summary>
    public const float SafeHeight = 30f;
    /// <summary>Units short of a surface target within which the ground or sea ahead still counts as an obstacle.</summary>
    public const float StrafeMargin = 60f;
    /// <summary>The steering gain (the hard bot's).</summary>
    public float Sensivity = 10f;

    [NonSerialized] private VehShip? _vehicle;
    [NonSerialized] private Targetable? _target;
    [NonSerialized] private float _nextSearch, _nextProbe;
    [NonSerialized] private bool _free = true, _low;

    public Targetable? Target => _target;

    /// <summary>Puts the autopilot on <paramref name="vehicle"/> (once) and switches its pilot's input off.</summary>
    public static Autopilot Fly(VehShip vehicle)
    {
        if (vehicle.GetComponent<Player>() is { } pilot)
            pilot._enableControl = false;
        return vehicle.GetComponent<Autopilot>() ?? vehicle.GameObject.AddComponent<Autopilot>();
    }

    protected override void Update()
    {
        _vehicle ??= GetComponent<VehShip>();
        var vehicle = _vehicle;
        if (vehicle == null || vehicle.Vehicle_GetDeathStatus())
            return;
        float now = Time.Now;
        if (now >= _nextSearch || _target == null || !EngineObject.IsValid(_target) || !IsAliveTarget(_target))
        {
            _nextSearch = now + SearchInterval;
            _target = Nearest(vehicle);
        }
        if (now >= _nextProbe)
        {
            _nextProbe = now + AritifitialInteligence.UPDATE_TIME / 4f;
            _low = VehShip.FindGround(Transform.Position, Transform.Position - Vector3.UnitY * SafeHeight, out _);
            // The ground, the buildings and the sea ahead; against a ship or a ground target only what lies
            // before it, so a strafing run is not broken off by the surface the target stands on.
            float probe = ProbeDistance;
            if (_target != null && EngineObject.IsValid(_target) && _target.vehicle == null)
                probe = Math.Clamp(Vector3.Distance(Transform.Position, _target.Transform.Position) - StrafeMargin, StrafeMargin, ProbeDistance);
            _free = !VehShip.FindGround(Transform.Position, Transform.Position + Transform.Forward * probe, out _) &&
                    !Physics.Raycast(Transform.Position, Transform.Forward, out _, probe, LayerMaskUtils.WaterMask);
        }
        vehicle._controlMoveForward = 0; // the normal cruise, not the bots' slow one
        vehicle._controlAbilityUse = AircraftAlertDetector.Of(vehicle).HasAlert();
        bool firePrimary = false, fireSecondary = false;
        float distance;
        Vector3 angles;
        if (_target != null)
        {
            var at = _target.Transform.Position;
            // A ship or a ground unit is aimed at the middle of its hull, not at its waterline or wheels.
            if (_target.vehicle == null && _target.GetComponent<Collider>() is BoxCollider box)
                at = _target.Transform.TransformPoint(box.Center);
            distance = Vector3.Distance(Transform.Position, at);
            var lead = at;
            if (_target.vehicle is { } tv)
                lead += tv.GetRealVelocity() * (distance / ShellSpeed(vehicle));
            angles = Utilities.GetAngleToTarget(Transform, lead);
            if (MathF.Abs(angles.X) + MathF.Abs(angles.Y) < AircraftAritifitialInteligence.SightCone)
            {
                // The trigger comes off while the gun is overheated, so it cools down.
                firePrimary = distance < vehicle.Vehicle_GetPrimaryFireRange(1) && !Overheated(vehicle);
                fireSecondary = distance < vehicle.Vehicle_GetSecondaryFireRange(1) * 0.6f;
            }
        }
        else
        {
            var home = new Vector3(0, PatrolHeight, 0);
            distance = Vector3.Distance(Transform.Position, home);
            angles = Utilities.GetAngleToTarget(Transform, home);
        }
        // Below the safe height over the sea or the ground beneath, or with something ahead, the autopilot climbs
        // whatever the target's bearing (a bot's nose-up can lose against a target far below).
        float height = vehicle.GetVehicleHeight();
        if (_low)
            height = MathF.Min(height, AircraftAritifitialInteligence.LowAltitude);
        // A ship or a ground target is strafed low: over the surface the height alone does not break the run off.
        bool surface = _target != null && _target.vehicle == null;
        if ((_low && !surface) || !_free || height <= AircraftAritifitialInteligence.LowAltitude)
        {
            angles.X = MathF.Min(angles.X, 0f);
            firePrimary = fireSecondary = false;
        }
        var d = AircraftAritifitialInteligence.Steer(firePrimary, fireSecondary, false, distance, angles.X, angles.Y,
            height > SafeHeight ? height : MathF.Min(height, AircraftAritifitialInteligence.LowAltitude), _free, Sensivity);
        vehicle._controlFirePrimary = d.FirePrimary;
        vehicle._controlFireSecodary = d.FireSecondary;
        vehicle._controlMoveForsage = d.Forsage ? 1 : 0;
        vehicle._controlOrientX = d.OrientX;
        vehicle._controlOrientY = d.OrientY;
    }

    private static bool Overheated(VehShip vehicle) =>
        vehicle._primaryWeapons.Length > 0 && vehicle._primaryWeapons[0] is { } gun && gun.GetWeaponOverheatState();

    private static float ShellSpeed(VehShip vehicle)
    {
        float range = vehicle.Vehicle_GetPrimaryFireRange(1);
        return range > 0 ? MathF.Max(range / 2.5f, 1f) : 160f;
    }

    private static bool IsAliveTarget(Targetable t) => t.vehicle is not { } v || !v.Vehicle_GetDeathStatus();

    /// <summary>The nearest living enemy of the battle's target list, or none.</summary>
    private Targetable? Nearest(VehShip own)
    {
        if (GameMode.instance is not { } mode)
            return null;
        Targetable? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in mode.Targets)
        {
            if (t == null || !EngineObject.IsValid(t) || ReferenceEquals(t.GameObject, GameObject) || !IsAliveTarget(t) || !IsEnemy(own, t))
                continue;
            float d = Vector3.Distance(t.Transform.Position, Transform.Position);
            if (d < bestDistance)
                (best, bestDistance) = (t, d);
        }
        return best;
    }

    private static bool IsEnemy(VehShip own, Targetable t)
    {
        if (t._targetibleType != TargetibleType.ENEMY)
            return false;
        if (t.GetComponent<AritifitialInteligence>() != null)
            return true;
        if (t.GetComponent<Player>() is { } pilot)
            return GameMode.CurrentRoomMode() == RoundType.KR_DEATHMATCH || pilot.GetTeam() != own.Pilot.GetTeam();
        return false;
    }
}

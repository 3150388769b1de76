using System.Numerics;
using Velkars.Vehicles;
using Velkars.Weapons.Control;
using Velkars.Weapons.Targeting;

namespace Velkars.Hud.Instruments;

/// <summary>What the aircraft instruments read of the local vehicle each frame.</summary>
public interface IAircraftHudReader
{
    /// <summary>Overheat of the first gun, 0 to 1 (0 without a gun).</summary>
    float PrimaryOverheat { get; }
    /// <summary>The first gun is locked by overheating.</summary>
    bool PrimaryOverheatLocked { get; }
    /// <summary>The smoothed throttle level, 0 to 1.</summary>
    float ForwardSpeed { get; }
    /// <summary>The smoothed afterburner level, 0 to 1.</summary>
    float ForsageSpeed { get; }
    /// <summary>A target lies nearest the sight line.</summary>
    bool HasSightTarget { get; }
    /// <summary>Special-weapon readiness, 0 to 1.</summary>
    float SpecialWeaponReadyProcent { get; }
    /// <summary>World position of the special weapon's aim point ahead of the plane, or none.</summary>
    Vector3? SpecialAimPoint { get; }
    /// <summary>The turn and pitch commands, −1 to 1.</summary>
    Vector2 ControlOrient { get; }
    /// <summary>Ammunition of the first secondary slot (0 without one).</summary>
    int SecondaryAmmo { get; }
    /// <summary>Reload fraction of the first secondary slot (1 = ready, 0 without one).</summary>
    float SecondaryReloading { get; }
    /// <summary>Flares left.</summary>
    int HeatTrapCount { get; }
    /// <summary>Flare reload fraction (1 = ready).</summary>
    float HeatTrapProcent { get; }
    /// <summary>The laser's charge, 0 to 1, when the first secondary weapon is a laser; otherwise none.</summary>
    float? LaserCharge { get; }
    /// <summary>An incoming missile is detected, and the rounded distance in metres to the nearest (0 when none).</summary>
    (bool Active, int Distance) MissileAlert { get; }
}

/// <summary>Reads the instruments' values from a <see cref="VehShip"/> and its weapons.</summary>
public class VehShipHudReader : IAircraftHudReader
{
    private readonly VehShip _vehicle;
    private VehicleTargetControl? _targetControl;
    private AircraftAlertDetector? _alertDetector;

    public VehShipHudReader(VehShip vehicle) => _vehicle = vehicle;

    public VehShip Vehicle => _vehicle;

    public float PrimaryOverheat => _vehicle.Vehicle_GetPrimaryOverheat(1);
    public bool PrimaryOverheatLocked => _vehicle.Vehicle_GetPrimaryOverheatState(1);
    public float ForwardSpeed => _vehicle._forwardSpeed;
    public float ForsageSpeed => _vehicle._forsageSpeed;

    public bool HasSightTarget
    {
        get
        {
            if (_targetControl == null)
                _targetControl = _vehicle.GetComponent<VehicleTargetControl>();
            return _targetControl != null && _targetControl.GetProximalToSightTarget() != null;
        }
    }

    public float SpecialWeaponReadyProcent => _vehicle.GetSpecialWeaponReadyProcent();
    public Vector3? SpecialAimPoint => _vehicle.SpecFrontal != null ? _vehicle.SpecFrontal.Position : null;
    public Vector2 ControlOrient => new(_vehicle._controlOrientX, _vehicle._controlOrientY);
    public int SecondaryAmmo => _vehicle.Vehicle_GetSecondaryAmmo(1);
    public float SecondaryReloading => _vehicle.Vehicle_GetSecondaryReloading(1);
    public int HeatTrapCount => _vehicle._heatTrapCnt;
    public float HeatTrapProcent => _vehicle.Vehicle_HeatTrapProcent();
    public virtual float? LaserCharge =>
        _vehicle._secondaryWeapons.Length > 0 && _vehicle._secondaryWeapons[0] is Weapons.LaserWeapon laser ? laser.CurrentChargeTime : null;

    public (bool Active, int Distance) MissileAlert
    {
        get
        {
            if (_alertDetector == null)
                _alertDetector = _vehicle.GetComponent<AircraftAlertDetector>();
            return _alertDetector != null ? (_alertDetector.MissileWarning, _alertDetector.MissileDistance) : (false, 0);
        }
    }
}

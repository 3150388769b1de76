/*
 * Adapts one vehicle to the values the instrument panel polls each frame. Reads go straight
 * through to the vehicle, so changes show at the next read; just the two looked-up components are
 * kept. The panel makes a new reader for each vehicle it binds.
 */
using System.Numerics;
using Velkars.Vehicles;
using Velkars.Weapons.Control;
using Velkars.Weapons.Targeting;

namespace Velkars.Hud.Instruments;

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
            // While the component is missing the lookup repeats on every read, so one added later
            // is still found.
            if (_targetControl == null)
                _targetControl = _vehicle.GetComponent<VehicleTargetControl>();
            return _targetControl != null && _targetControl.GetProximalToSightTarget() != null;
        }
    }

    public float SpecialWeaponReadyProcent => _vehicle.GetSpecialWeaponReadyProcent();
    /// <summary>
    /// On null the panel leaves the crosshair where it last stood.
    /// </summary>
    public Vector3? SpecialAimPoint => _vehicle.SpecFrontal != null ? _vehicle.SpecFrontal.Position : null;
    public Vector2 ControlOrient => new(_vehicle._controlOrientX, _vehicle._controlOrientY);
    public int SecondaryAmmo => _vehicle.Vehicle_GetSecondaryAmmo(1);
    public float SecondaryReloading => _vehicle.Vehicle_GetSecondaryReloading(1);
    public int HeatTrapCount => _vehicle._heatTrapCnt;
    public float HeatTrapProcent => _vehicle.Vehicle_HeatTrapProcent();
    /// <summary>
    /// Null means no laser, while a drained laser must give 0: the panel shows the gauge on any
    /// non-null value.
    /// </summary>
    public virtual float? LaserCharge =>
        _vehicle._secondaryWeapons.Length > 0 && _vehicle._secondaryWeapons[0] is Weapons.LaserWeapon laser ? laser.CurrentChargeTime : null;

    public (bool Active, int Distance) MissileAlert
    {
        get
        {
            if (_alertDetector == null)
                _alertDetector = _vehicle.GetComponent<AircraftAlertDetector>();
            // Without a detector the distance is 0, which the panel counts as close (0 < 500), so
            // Active must be false.
            return _alertDetector != null ? (_alertDetector.MissileWarning, _alertDetector.MissileDistance) : (false, 0);
        }
    }
}

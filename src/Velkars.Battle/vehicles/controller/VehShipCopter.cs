using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Vehicles.Cameras;

namespace Velkars.Vehicles;

/// <summary>
/// The vehicle of every helicopter. Its flight model moves it with a rigid body, so the shown speed is the
/// body's horizontal speed; there is no altitude step of the plane (the altitude control holds the height) and
/// no aiming zoom; each respawn of the local helicopter points the chase camera along it and loads the
/// aircraft's camera preset; the secondary weapons fire from the same points as the gun.
/// </summary>
public class VehShipCopter : VehShip
{
    public Rigidbody? rb;
    public List<Transform>? _overrideSecondaryWeaponFirePosition;

    /// <summary>Raised when the helicopter object is destroyed (the helicopter HUD listens).</summary>
    public event Action OnCopterDestroy = delegate { };

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        OnRespawn += OnOnRespawn;
        base.Start();
    }

    protected override void OnDestroy()
    {
        OnCopterDestroy();
        OnRespawn -= OnOnRespawn;
        base.OnDestroy();
    }

    /// <summary>On the local helicopter: the chase camera looks along it and takes this aircraft's preset.</summary>
    public void OnOnRespawn(VehShip vehShip)
    {
        if (!_isGlobalPlayer)
            return;
        // The first respawn comes before the vehicle has bound the rig: the scene's rig is the one it will bind.
        var rig = CameraRig ?? (IsValid(CameraControl.instance) ? CameraControl.instance : null);
        if (rig?.CameraTranslate is CameraTranslateCopter copterCamera)
        {
            copterCamera.ForceXToSpecifiedValue(Transform.EulerAngles.Y);
            if (_ship?.GetKrItem() is { } item)
                copterCamera.LoadPreset(item._dBidx);
        }
    }

    /// <summary>The shown speed: the body's horizontal speed in km/h of the modelled metres, rounded.</summary>
    public override void CalculateVehicleSpeedInMetrics()
    {
        Vector3 v = rb != null ? rb.Velocity : _realVelocity;
        SetDisplayedSpeed(HorizontalKmh(v / Content.WorldScale.PerMetre));
    }

    /// <summary>round(|(v.x, 0, v.z)| × 3.6) of a velocity in metres per second, halves to even.</summary>
    public static int HorizontalKmh(Vector3 velocity) =>
        (int)MathF.Round(new Vector2(velocity.X, velocity.Z).Length() * 3.6f, MidpointRounding.ToEven);

    /// <summary>
    /// No ground impact by altitude and no low-altitude voice: the altitude control keeps the helicopter up.
    /// The shown altitude still follows the helicopter.
    /// </summary>
    public override void UpdateAltitude() => UpdateVehicleHeight();

    /// <summary>The plane's own steering and movement do not run: the flight model flies the helicopter.</summary>
    protected override void Vehicle_Control() { }

    protected override void Vehicle_Forces() { }

    /// <summary>No aiming zoom: a request for it keeps the chase view.</summary>
    public override void Vehicle_CameraUpdate()
    {
        if (_controlCameraView == ViewZoom)
            _controlCameraView = ViewChase;
        base.Vehicle_CameraUpdate();
    }

    /// <summary>As the vehicle's, but the secondary weapons fire from their own points (the gun's).</summary>
    public override void Vehicle_WeaponControl()
    {
        if (landingComplete || landingProcess || Vehicle_Death || !_enableWeapons)
            Vehicle_FlushWeapons();
        foreach (var weapon in _primaryWeapons)
            weapon?.Weapon_Fire(_controlFirePrimary, null, _overridePrimaryWeaponFirePosition);
        bool simulated = _isGlobalPlayer || IsAIPlayer();
        if (simulated)
        {
            var targets = GetComponent<Weapons.Targeting.VehicleTargetControl>()?.VehicleTargets;
            foreach (var weapon in _secondaryWeapons)
                weapon?.Weapon_Fire(_controlFireSecodary, targets, _overrideSecondaryWeaponFirePosition);
        }
        _controlFireSecodary = false;
        if (simulated && !Vehicle_Death && _enableControl)
        {
            Vehicle_FlareControl(Time.DeltaTime);
            Vehicle_ShipAbilityControl(Time.DeltaTime);
        }
    }

    /// <summary>The gun's fire points serve the primary and the secondary weapons.</summary>
    public override void OverridePrimaryWeaponFirePosition(List<Transform> firePoints)
    {
        _overrideSecondaryWeaponFirePosition = firePoints;
        _overridePrimaryWeaponFirePosition = firePoints;
    }
}

/// <summary>A destroyable ship target that only shows its explosion when it dies.</summary>
public class VehCruiser : Behaviour
{
    public GameObject? _effectDeath;

    /// <summary>The message "Death" of its health: the explosion at the cruiser, when it has one.</summary>
    public void Death(string weaponName) => Death();

    public void Death()
    {
        if (_effectDeath != null)
            Instantiate(_effectDeath, Transform.Position, Transform.Rotation);
    }
}

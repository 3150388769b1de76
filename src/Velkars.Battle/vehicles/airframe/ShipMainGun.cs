using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>The airframe's guns: the fire points the vehicle's primary weapons shoot from.</summary>
public class ShipMainGun : Behaviour
{
    public List<Transform> FirePoints = new();
    public ShipGunBehaviour HideBehaviour = ShipGunBehaviour.HIDE_WEAPON;
    public Ship? _ship;
    public bool _fire;

    public void Initialize(Ship ship)
    {
        _ship = ship;
        if (ship.Vehicle == null) return;
        if (FirePoints.Count == 0)
            Log.Error("Fire poin is null");
        ship.Vehicle.OverridePrimaryWeaponFirePosition(FirePoints);
    }

    public bool Fire
    {
        get => _fire;
        set => _fire = value;
    }

    protected override void Update()
    {
        if (_ship?.Vehicle is { } vehicle && vehicle._controlFirePrimary != _fire)
            Fire = vehicle._controlFirePrimary;
    }

    /// <summary>With <see cref="ShipGunBehaviour.HIDE_WEAPON"/>, every primary weapon of the vehicle hides its own mesh.</summary>
    public void SetupBehaviour()
    {
        if (HideBehaviour != ShipGunBehaviour.HIDE_WEAPON || _ship?.Vehicle == null) return;
        foreach (var weapon in _ship.Vehicle.GetPrimaryWeapons())
            if (weapon != null)
                weapon.SetMeshVisible(false);
    }
}

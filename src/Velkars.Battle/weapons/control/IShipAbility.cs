using Velkars.Vehicles;

namespace Velkars.Weapons.Control;

/// <summary>The component of a special-weapon object that the vehicle starts when it uses its special weapon.</summary>
public interface IShipAbility
{
    /// <summary>Starts the ability for <paramref name="vehicle"/>.</summary>
    void Init(VehShip vehicle);

    /// <summary>The weapon the ability fires, whose launches the other copies show; none for abilities without one.</summary>
    VehWeapon? Weapon { get; }
}

using Velkars.Engine.Core;

namespace Velkars.Vehicles;

public partial class VehShip
{
    /// <summary>
    /// Raised by <see cref="HitHighlight"/> with the shooter's vehicle, the object it damaged and the damage: the
    /// battle HUD's hit marker and the aircraft instruments' hit flash listen to it.
    /// </summary>
    public static event Action<VehShip, GameObject?, float>? HitConfirmed;

    /// <summary>Hit confirmation on the HUD after this vehicle damaged <paramref name="damagedObject"/>.</summary>
    public void HitHighlight(GameObject? damagedObject, float damage) => HitConfirmed?.Invoke(this, damagedObject, damage);
}

using Velkars.Engine.Core;
using Velkars.Hud;

namespace Velkars.Vehicles;

public partial class VehShip
{
    /// <summary>
    /// Raised by <see cref="HitHighlight"/> with the shooter's vehicle, the object it damaged and the damage, for
    /// the HUD parts that confirm hits (the battle HUD's hit marker).
    /// </summary>
    public static event Action<VehShip, GameObject?, float>? HitConfirmed;

    /// <summary>Hit confirmation on the HUD after this vehicle damaged <paramref name="damagedObject"/>: the aircraft instruments flash.</summary>
    public void HitHighlight(GameObject? damagedObject, float damage)
    {
        HitConfirmed?.Invoke(this, damagedObject, damage);
        if (BattleUiSpawner.BattleUi is { } battleUi && EngineObject.IsValid(battleUi) && battleUi.AircraftHud is { } hud)
            hud.OnHitTarget();
    }
}

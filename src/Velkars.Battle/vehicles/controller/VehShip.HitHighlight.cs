using Velkars.Engine.Core;
using Velkars.Hud;

namespace Velkars.Vehicles;

public partial class VehShip
{
    /// <summary>
    /// Raised by <see cref="HitHighlight"/> with the shooter's vehicle, the object it damaged and the damage, for
    /// the HUD parts that confirm hits (the battle HUD's hit marker).
    /// </summary>
    private static readonly WorldLocal<Action<VehShip, GameObject?, float>?> HitConfirmedSlot = new(static () => default!, heldByHost: true);
    public static event Action<VehShip, GameObject?, float>? HitConfirmed { add => HitConfirmedSlot.Value += value; remove => HitConfirmedSlot.Value -= value; }

    /// <summary>Hit confirmation on the HUD after this vehicle damaged <paramref name="damagedObject"/>: the aircraft instruments flash.</summary>
    public void HitHighlight(GameObject? damagedObject, float damage)
    {
        HitConfirmedSlot.Value?.Invoke(this, damagedObject, damage);
        if (BattleUiSpawner.BattleUi is { } battleUi && EngineObject.IsValid(battleUi) && battleUi.AircraftHud is { } hud)
            hud.OnHitTarget();
    }
}

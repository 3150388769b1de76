using Velkars.Engine.Core;
namespace Velkars.Menu;

/// <summary>
/// Finished upgrades as the battle side hears of them: raised with the item id once its new level holds, so
/// vehicles and weapons reload their values. The upgrade flow raises it; subscribers need not know that flow.
/// </summary>
public static class ItemUpgrades
{
    private static readonly WorldLocal<Action<string>?> ParamsChangedSlot = new(static () => default!, heldByHost: true);
    public static event Action<string>? ParamsChanged { add => ParamsChangedSlot.Value += value; remove => ParamsChangedSlot.Value -= value; }

    public static void RaiseParamsChanged(string itemId) => ParamsChangedSlot.Value?.Invoke(itemId);

    /// <summary>Drops every subscriber (a new run's state).</summary>
    public static void Forget() => ParamsChangedSlot.Value = null;
}

namespace Velkars.Menu;

/// <summary>
/// Finished upgrades as the battle side hears of them: raised with the item id once its new level holds, so
/// vehicles and weapons reload their values. The upgrade flow raises it; subscribers need not know that flow.
/// </summary>
public static class ItemUpgrades
{
    public static event Action<string>? ParamsChanged;

    public static void RaiseParamsChanged(string itemId) => ParamsChanged?.Invoke(itemId);

    /// <summary>Drops every subscriber (a new run's state).</summary>
    public static void Forget() => ParamsChanged = null;
}

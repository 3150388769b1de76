using Velkars.Menu;

namespace Velkars.App;

/// <summary>
/// Connects the catalogue and the battle to the menu side: the hooks through which they reach the store and the
/// open menu without naming them. Set once at start-up, before the first scene.
/// </summary>
public static class MetaLinks
{
    public static void Install()
    {
        KR_Item.FormatSku = Store.BillingManager.FormatSkuIdForABTest;
        PlayerInventory.MenuItemGot = ItemGotEffects.Show;
    }
}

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
        Links.BattleAnalytics.Current = new Services.BattleAnalyticsLink();
        Links.BattleRewards.Current = new Progression.BattleRewardsLink();
        Links.MenuSide.Current = new MenuSideLink();
        // Before a battle starts from the hangar, the VIP offer may come first.
        Battle.Launcher.Hangar.OfferGate = Store.VipByAdsDialog.TryStartMode;
        Battle.Raid.RaidContent.StoreEntries = Store.RaidStoreDesign.Entries;
    }
}

using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Store;

/// <summary>One row of the bank: what it grants, in which currency and amount, and how it is paid.</summary>
public sealed class PremiumShopItem
{
    public string Name = "";
    public PremiumRewardCategory RewardCategory;
    public CurrencyType CurrencyType = CurrencyType.SOFT;
    public ProductType iapType = ProductType.Consumable;
    public PremiumShopType ShopType;
    public PremiumRewardPrice RewardPrice = PremiumRewardPrice.ByAds;
    public int eventCurrencyBonus;
    public int Count;
    public bool IgnoreFirstPurchaseBonus;

    /// <summary>Refreshes the row from its design row in the running premium shop (unchanged without one).</summary>
    public void Initialize()
    {
        VelkarsPremiumShop? shop;
        try
        {
            Container container = ContainerHolder.Container;
            shop = container.IsRegistred<VelkarsPremiumShop>() ? container.Resolve<VelkarsPremiumShop>() : null;
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
        {
            shop = null;
        }
        VelkarsPremiumShopItemDef? row = shop?.GetItemDef(Name);
        if (row == null)
            return;
        Count = row.Amount;
        eventCurrencyBonus = row.EventCurrency;
        RewardPrice = row.AvailableByAds ? PremiumRewardPrice.ByAds : PremiumRewardPrice.ByReal;
        IgnoreFirstPurchaseBonus = row.IgnoreFirstPurchaseBonus;
    }
}

using Velkars.Engine.Core;

namespace Velkars.Store;

/// <summary>The name, id and description of a good.</summary>
[Serializable]
public class GoodsDBItemInfoBase
{
    public string name = "";
    public string itemId = "";
    public string description = "";
}

[Serializable] public class FBGoodsDBItemInfo { public string product = ""; public int price; }

[Serializable] public class MMGoodsDBItemInfo { public int serviceId; public int price; }

[Serializable] public class MobileGoodsDBItemInfo { public string item = ""; public int price; }

[Serializable] public class ODKGoodsDBItemInfo { public string code = ""; public int price; }

[Serializable] public class OfflineGoodsDBItemInfo { public string item = ""; public int price; }

[Serializable] public class VKGoodsDBItemInfo { public string item = ""; public int price; public bool currency; }

/// <summary>A good with one price variant per social network's payment interface.</summary>
[Serializable]
public class GoodsDBItemInfo : GoodsDBItemInfoBase
{
    public FBGoodsDBItemInfo fbItemInfo = new();
    public MMGoodsDBItemInfo mmItemInfo = new();
    public MobileGoodsDBItemInfo mobileItemInfo = new();
    public ODKGoodsDBItemInfo odkItemInfo = new();
    public OfflineGoodsDBItemInfo offlineItemInfo = new();
    public VKGoodsDBItemInfo vkItemInfo = new();
}

/// <summary>A price as a social network's payment interface returns it.</summary>
public sealed class PaymentsItemInfo
{
    public int price;
    public string currency = "";
    public string currencyWithDeclension = "";

    public override string ToString() => price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currencyWithDeclension;
}

/// <summary>The scene's table of goods for the social networks' payment interfaces; <see cref="Instance"/> is the newest.</summary>
public class GoodsDB : Behaviour
{
    private static readonly WorldLocal<GoodsDB?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static GoodsDB? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public List<GoodsDBItemInfo> items = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public GoodsDBItemInfo? GetByItemId(string itemId) => items.FirstOrDefault(i => i.itemId == itemId);
}

/// <summary>
/// The hangar's receipt check: a real-money hangar item whose store product still holds a receipt is handed to
/// the hangar purchase. The hangar sets the two lookups (the selected item's id, the purchase to call).
/// </summary>
public class BoughtItemChecking : Behaviour
{
    /// <summary>The item id selected in the hangar's item selector, or null.</summary>
    public Func<string?>? SelectedItemId;

    /// <summary>The hangar purchase's "purchased" step for a store product.</summary>
    public Action<StoreProduct>? Purchased;

    public void Check()
    {
        Purchaser? purchaser = Velkars.Shared.App.ContainerHolder.Container.Resolve<Purchaser>();
        string? itemId = SelectedItemId?.Invoke();
        if (purchaser == null || string.IsNullOrEmpty(itemId))
            return;
        string packageId = BillingManager.FormatSkuIdForABTest(itemId);
        StoreProduct? product = purchaser.Products.FirstOrDefault(p => p.definition.id == packageId);
        if (product != null && product.hasReceipt && Purchased != null)
            Purchased(product);
    }
}

namespace Velkars.Store;

/// <summary>The store's side once started: its products, and starting or confirming purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> products { get; }

    StoreProduct? WithId(string id);

    void InitiatePurchase(StoreProduct product, string developerPayload);

    /// <summary>Ends a purchase that the listener answered <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

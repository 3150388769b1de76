namespace Velkars.Store;

/// <summary>Who hears the store: start-up results and purchase outcomes, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason reason);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

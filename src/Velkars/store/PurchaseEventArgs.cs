/*
 * Hands one delivered store product to Purchaser.ProcessPurchase.
 */
namespace Velkars.Store;

/// <summary>A delivered purchase.</summary>
public sealed class PurchaseEventArgs(StoreProduct purchasedProduct)
{
    /// <summary>
    /// Set only at construction.
    /// </summary>
    public StoreProduct purchasedProduct { get; } = purchasedProduct;
}

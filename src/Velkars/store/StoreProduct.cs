namespace Velkars.Store;

/// <summary>One product of the store, with the receipt of its latest purchase while the store holds one.</summary>
public sealed class StoreProduct
{
    public ProductDefinition definition = new();
    public ProductMetadata? metadata = new();
    public bool availableToPurchase = true;
    public string? receipt;
    public string? transactionID;

    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}

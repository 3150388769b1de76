namespace Velkars.Store;

/// <summary>The purchaser's answer to a delivered purchase: done with it, or keep it and deliver it again later.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

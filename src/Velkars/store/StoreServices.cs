using Velkars.Engine.Core;

namespace Velkars.Store;

/// <summary>
/// The store purchasing front, a persistent scene service. There is no store on the desktop yet: nothing can be
/// bought, so it only carries the name of the payment-processing screen set at start-up.
/// </summary>
public class Purchaser : Behaviour
{
    /// <summary>The screen shown while a payment is processed ("PaymentProcessing", set at start-up).</summary>
    public static string PaymentProcessingTemplateName = "";
}

/// <summary>Purchase settings, a persistent scene service; it holds nothing until the store exists.</summary>
public class PurchaserSettings : Behaviour
{
}

/// <summary>Premium status at the game clock's time. Without a store no subscription can be active.</summary>
public class PremiumSubscription : Behaviour
{
    public bool IsActive => false;
}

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

    /// <summary>Whether the store can be asked for products; never without a store.</summary>
    public bool IsInitialized() => false;

    /// <summary>The store's price text of a product times <paramref name="multiplier"/>; "N/A" for a product it does not list.</summary>
    public virtual string GetPriceString(string productId, decimal multiplier) => "N/A";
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

/// <summary>
/// Product ids of the store by purchase test group. Without a store no player is put in a test group, so every id
/// stays as it is until the purchasing client assigns one.
/// </summary>
public class BillingManager
{
    public const string GroupBPrefix = "group_b_";

    public static BillingManager instance { get; set; } = new();

    /// <summary>The player's purchase test group (0 or 1).</summary>
    public int userPurchaseGroup;

    /// <summary>Product ids kept the same in both groups.</summary>
    public HashSet<string> SkusExcludedFromAbTest { get; } = new(StringComparer.Ordinal);

    /// <summary>The product id of <paramref name="id"/> for the player's group.</summary>
    public static string FormatSkuIdForABTest(string id)
    {
        BillingManager billing = instance;
        return billing.userPurchaseGroup == 1 && !billing.SkusExcludedFromAbTest.Contains(id) ? GroupBPrefix + id : id;
    }
}

namespace Velkars.Store;

/// <summary>What kind of product the store sells: used up on purchase, owned for good, or a subscription.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

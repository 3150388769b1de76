namespace Velkars.Store;

/// <summary>What the store tells about a product in the player's locale.</summary>
public sealed class ProductMetadata
{
    public string localizedTitle = "";
    public string localizedDescription = "";
    public decimal localizedPrice;
    public string localizedPriceString = "";
    public string isoCurrencyCode = "";
}

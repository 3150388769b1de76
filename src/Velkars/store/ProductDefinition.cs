namespace Velkars.Store;

/// <summary>A product's identity: the game's id, the store's own id and its kind.</summary>
public sealed class ProductDefinition
{
    public string id = "";
    public string storeSpecificId = "";
    public ProductType type;
}

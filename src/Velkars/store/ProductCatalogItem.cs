namespace Velkars.Store;

/// <summary>One product of the catalogue: id, kind, the texts and price the store shows, and the per-store ids.</summary>
public sealed class ProductCatalogItem
{
    public string id = "";
    public ProductType type;
    public string title = "";
    public string description = "";
    public decimal price;
    public string currency = "USD";
    public List<StoreID> storeIDs = new();

    /// <summary>The id of the product in <paramref name="store"/>: its own entry, else the catalogue id.</summary>
    public string StoreIdFor(string store) => storeIDs.FirstOrDefault(s => s.store == store)?.id is { Length: > 0 } own ? own : id;
}

namespace Velkars.Store;

/// <summary>A store purchasing service: started once with the products to sell and a listener.</summary>
public interface IStoreService
{
    /// <summary>Says on screen and in the log which store this is.</summary>
    string Name { get; }

    void Initialize(IStoreListener listener, IReadOnlyList<ProductCatalogItem> products);
}

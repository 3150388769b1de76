namespace Velkars.Store;

/// <summary>The helicopter edition's catalogue loader: the resource "IAPProductCatalogVantors".</summary>
public sealed class VantorsProductCatalogImpl
{
    public const string Resource = "IAPProductCatalogVantors";

    public ProductCatalog LoadDefaultCatalog() => ProductCatalog.LoadResource(Resource);
}

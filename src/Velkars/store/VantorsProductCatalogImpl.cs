using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Store;

/// <summary>The helicopter edition's catalogue loader: the resource "IAPProductCatalogVantors".</summary>
public sealed class VantorsProductCatalogImpl
{
    public const string Resource = "IAPProductCatalogVantors";

    public ProductCatalog LoadDefaultCatalog() => ProductCatalog.LoadResource(Resource);
}

using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Store;

/// <summary>A delivered purchase.</summary>
public sealed class PurchaseEventArgs(StoreProduct purchasedProduct)
{
    public StoreProduct purchasedProduct { get; } = purchasedProduct;
}

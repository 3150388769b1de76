using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Store;

/// <summary>What kind of product the store sells: used up on purchase, owned for good, or a subscription.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>Why the store refused or ended a purchase (the names fill the failure text).</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>The purchaser's answer to a delivered purchase: done with it, or keep it and deliver it again later.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

/// <summary>A product's identity: the game's id, the store's own id and its kind.</summary>
public sealed class ProductDefinition
{
    public string id = "";
    public string storeSpecificId = "";
    public ProductType type;
}

/// <summary>What the store tells about a product in the player's locale.</summary>
public sealed class ProductMetadata
{
    public string localizedTitle = "";
    public string localizedDescription = "";
    public decimal localizedPrice;
    public string localizedPriceString = "";
    public string isoCurrencyCode = "";
}

/// <summary>One product of the store, with the receipt of its latest purchase while the store holds one.</summary>
public sealed class StoreProduct
{
    public ProductDefinition definition = new();
    public ProductMetadata? metadata = new();
    public bool availableToPurchase = true;
    public string? receipt;
    public string? transactionID;

    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}

/// <summary>A delivered purchase.</summary>
public sealed class PurchaseEventArgs(StoreProduct purchasedProduct)
{
    public StoreProduct purchasedProduct { get; } = purchasedProduct;
}

/// <summary>The store's side once started: its products, and starting or confirming purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> products { get; }

    StoreProduct? WithId(string id);

    void InitiatePurchase(StoreProduct product, string developerPayload);

    /// <summary>Ends a purchase that the listener answered <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>Store extensions (platform features); the desktop store has none beyond its name.</summary>
public interface IExtensionProvider
{
    string StoreName { get; }
}

/// <summary>Who hears the store: start-up results and purchase outcomes, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason reason);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>A store purchasing service: started once with the products to sell and a listener.</summary>
public interface IStoreService
{
    /// <summary>Says on screen and in the log which store this is.</summary>
    string Name { get; }

    void Initialize(IStoreListener listener, IReadOnlyList<ProductCatalogItem> products);
}

/// <summary>A per-store id of a catalogue product.</summary>
public sealed class StoreID
{
    public string store = "";
    public string id = "";
}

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

/// <summary>
/// The product catalogue, a text resource of the content folder ("IAPProductCatalog.json"; the helicopter edition
/// installs its own loader). A missing or broken catalogue is logged and gives no products.
/// </summary>
public sealed class ProductCatalog
{
    public const string DefaultResource = "IAPProductCatalog";

    public List<ProductCatalogItem> allProducts = new();

    /// <summary>The installed catalogue loader (the edition's start-up replaces it before the purchaser starts).</summary>
    private static readonly WorldLocal<Func<ProductCatalog>> LoadDefaultSlot = new(static () => DefaultLoader, heldByHost: true);
    public static Func<ProductCatalog> LoadDefault { get => LoadDefaultSlot.Value; set => LoadDefaultSlot.Value = value; }

    /// <summary>The jet edition's loader: the content folder's default catalogue.</summary>
    public static ProductCatalog DefaultLoader() => LoadResource(DefaultResource);

    /// <summary>The catalogue in "store/" + <paramref name="resource"/> + ".json" of the content folder.</summary>
    public static ProductCatalog LoadResource(string resource, string? contentRoot = null)
    {
        string path = Path.Combine(contentRoot ?? Application.ContentPath, "store", resource + ".json");
        if (!File.Exists(path))
        {
            Log.Error("Product catalogue: the resource " + resource + " is missing");
            return new ProductCatalog();
        }
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Product catalogue: the resource " + resource + " cannot be read: " + e.Message);
            return new ProductCatalog();
        }
    }

    /// <summary>Reads {"products": [ … ]}; entries without an id are left out.</summary>
    public static ProductCatalog FromJson(string json)
    {
        var root = JObject.Parse(json);
        var list = root["products"]?.ToObject<List<ProductCatalogItem>>() ?? new List<ProductCatalogItem>();
        return new ProductCatalog { allProducts = list.Where(p => p != null && !string.IsNullOrEmpty(p.id)).ToList() };
    }
}

/// <summary>The helicopter edition's catalogue loader: the resource "IAPProductCatalogVantors".</summary>
public sealed class VantorsProductCatalogImpl
{
    public const string Resource = "IAPProductCatalogVantors";

    public ProductCatalog LoadDefaultCatalog() => ProductCatalog.LoadResource(Resource);
}

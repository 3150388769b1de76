using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Store;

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

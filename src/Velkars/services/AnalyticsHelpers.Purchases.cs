using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.Sync.Prefs;

namespace Velkars.Services;

/// <summary>The answer of the receipt validator for one purchase.</summary>
public sealed record IapValidationResult(bool IsValid, bool IsTest);

/// <summary>
/// The receipt validator. On the desktop the purchases come from the local store, whose receipts are checked here
/// on the machine (a store's receipt naming the product's own transaction); nothing is sent anywhere.
/// </summary>
public class IapValidatorClient
{
    public IapValidatorClient(string url) => Url = url;

    public string Url { get; }

    /// <summary>Answers the validation of the product's receipt (at once, on the calling thread).</summary>
    public virtual void ValidateReceipt(StoreProduct product, Action<IapValidationResult?> callback) =>
        callback(Purchaser.ReadReceipt(product) is { } receipt ? new IapValidationResult(true, false) : new IapValidationResult(false, false));
}

public partial class AnalyticsHelpers
{
    private static readonly WorldLocal<IapValidatorClient?> ValidatorSlot = new(static () => default!, heldByHost: true);
    private static IapValidatorClient? _validator { get => ValidatorSlot.Value; set => ValidatorSlot.Value = value; }
    private static readonly WorldLocal<Purchaser?> PurchaserSlot = new(static () => default!, heldByHost: true);
    private static Purchaser? _purchaser { get => PurchaserSlot.Value; set => PurchaserSlot.Value = value; }
    private static readonly WorldLocal<bool> FirstPurchaseReportedSlot = new(static () => default, heldByHost: true);
    private static bool _firstPurchaseReported { get => FirstPurchaseReportedSlot.Value; set => FirstPurchaseReportedSlot.Value = value; }

    /// <summary>Makes the validator client; tests replace it.</summary>
    private static readonly WorldLocal<Func<string, IapValidatorClient?>> ValidatorFactorySlot = new(static () => url => new IapValidatorClient(url), heldByHost: true);
    public static Func<string, IapValidatorClient?> ValidatorFactory { get => ValidatorFactorySlot.Value; set => ValidatorFactorySlot.Value = value; }

    /// <summary>The premium-shop item definitions by SKU (the design data unless a test sets another source).</summary>
    public static Func<IReadOnlyDictionary<string, VelkarsPremiumShopItemDef>?> PremiumShopItems = () =>
    {
        Container root = ContainerHolder.Container;
        // The running state's own design data first (the one its shop claims against), then the root's.
        Container? logic = root.IsRegistred<Shared.SharedLogic.Engine.ISharedLogic>() ? root.Resolve<Shared.SharedLogic.Engine.ISharedLogic>()?.Container : null;
        if (logic != null && logic.IsRegistred<Dictionary<string, VelkarsPremiumShopItemDef>>())
            return logic.Resolve<Dictionary<string, VelkarsPremiumShopItemDef>>();
        return root.IsRegistred<Definitions>() ? root.Resolve<Definitions>()?.VelkarsPremiumShopItemDefDict : null;
    };

    private static void DevLog(string text)
    {
        if (Engine.Platform.Application.IsDebugBuild)
            Log.Info(text);
    }

    private static void HookPurchases()
    {
        Container root = ContainerHolder.Container;
        _purchaser = root.IsRegistred<Purchaser>() ? root.Resolve<Purchaser>() : null;
        if (_purchaser != null)
            _purchaser.OnProductPurchased += ValidatePurchase;
    }

    private static void UnhookPurchases()
    {
        if (_purchaser != null && _purchaser.IsAlive)
            _purchaser.OnProductPurchased -= ValidatePurchase;
        _purchaser = null;
    }

    /// <summary>A completed purchase: validated, then, when valid, not a test and a premium-shop product, reported.</summary>
    public static void ValidatePurchase(StoreProduct product)
    {
        DevLog("[IAPManager] call ValidatePurchase");
        if (_validator == null)
        {
            Container root = ContainerHolder.Container;
            string? url = root.IsRegistred<Velkars.Shared.App.Config.Config>() ? root.Resolve<Velkars.Shared.App.Config.Config>()?.IapValidatorUrl : null;
            if (string.IsNullOrEmpty(url))
                DevLog("[IAPManager] Can't get validator url");
            _validator = ValidatorFactory(url ?? "");
            if (_validator == null)
            {
                DevLog("[IAPManager] Can't get validator");
                return;
            }
        }
        _validator.ValidateReceipt(product, result => OnValidated(product, result));
    }

    /// <summary>Forgets the validator client (tests).</summary>
    public static void ForgetValidator() => _validator = null;

    private static void OnValidated(StoreProduct product, IapValidationResult? result)
    {
        string sku = product.definition.id;
        if (result == null)
        {
            DevLog("[IAPManager] validation result is null: " + sku);
            return;
        }
        DevLog("[IAPManager] validation result: " + Analytic.Text(result.IsValid) + " " + Analytic.Text(result.IsTest));
        if (!result.IsValid)
            return;
        // Rows are keyed by their id; a store SKU names the rows that carry it.
        IReadOnlyDictionary<string, VelkarsPremiumShopItemDef>? items = PremiumShopItems();
        if ((items?.GetValueOrDefault(sku) ?? items?.Values.FirstOrDefault(r => r.SkuId == sku)) is not { } item)
            return;
        decimal price = product.metadata?.localizedPrice ?? 0m;
        string currency = product.metadata?.isoCurrencyCode ?? "";
        if (result.IsTest)
        {
            DevLog("[IAPManager] skip test result: " + sku + " " + item.Type + " " + price.ToString(CultureInfo.InvariantCulture) + " " + currency + " " + product);
            return;
        }
        Purchased(sku, item.Type, price, currency, product);
    }

    /// <summary>Whole cents of a price: decimal arithmetic, rounded half away from zero (19.99 is 1999 cents).</summary>
    public static int Cents(decimal price) => (int)Math.Round(price * 100m, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Reports one confirmed purchase: "In_App_Purchase"; the business event and the payment record when the receipt
    /// carries purchase data and a signature; and, on the player's first confirmed purchase, "First_In_App_Purchase".
    /// </summary>
    public static void Purchased(string itemId, string group, decimal price, string currencyCode, StoreProduct product)
    {
        string cart = _menuOpened.ToString();
        Analytic.InAppPurchase(itemId, group, cart, Text(SessionNumber));
        try
        {
            JObject? receipt = GetReceiptData(product.receipt ?? "");
            if (receipt?["json"] is JValue { Type: JTokenType.String } json && receipt["signature"] is JValue { Type: JTokenType.String } signature)
            {
                AnalyticsServices.Design?.BusinessEvent(currencyCode, Cents(price), group, itemId, cart, (string?)json, (string?)signature);
                AnalyticsServices.EventLog?.LogPayment(group, itemId, 1, price, currencyCode, product.transactionID);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or InvalidCastException)
        {
            DevLog("[IAPManager] the receipt of " + itemId + " has an unexpected shape: " + e.Message);
        }
        if (!_firstPurchaseReported && PlayerPrefsProxy.GetInt(WAS_FIRST_PURCHASE_NAME, 0) == 0)
        {
            _firstPurchaseReported = true;
            StoreCounter(WAS_FIRST_PURCHASE_NAME, 1);
            CurrencyBehaviour? wallet = CurrencyBehaviour.instance;
            Analytic.FirstInAppPurchase(itemId, price.ToString(CultureInfo.InvariantCulture), group, cart, Text(SessionNumber),
                Text(wallet == null ? 0 : Balance(wallet, CurrencyType.SOFT)), Text(wallet == null ? 0 : Balance(wallet, CurrencyType.HARD)),
                TotalInGameTime);
        }
    }

    /// <summary>
    /// The inner object of a store receipt: its "Payload" text parsed as JSON, when that holds both "json" and
    /// "signature"; null when either level does not parse or the keys are missing. A receipt that parses to
    /// something other than an object, or whose "Payload" is missing or not text, is an <see cref="InvalidOperationException"/>.
    /// </summary>
    public static JObject? GetReceiptData(string receipt)
    {
        JToken? outer = Parse(receipt);
        if (outer == null)
            return null;
        if (outer is not JObject outerObject)
            throw new InvalidOperationException("the receipt is not a JSON object");
        if (outerObject["Payload"] is not JValue { Type: JTokenType.String } payload)
            throw new InvalidOperationException("the receipt has no Payload text");
        JToken? inner = Parse((string)payload!);
        if (inner == null)
            return null;
        if (inner is not JObject innerObject)
            throw new InvalidOperationException("the receipt's Payload is not a JSON object");
        return innerObject.ContainsKey("json") && innerObject.ContainsKey("signature") ? innerObject : null;
    }

    private static JToken? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return JToken.Parse(text);
        }
        catch (JsonReaderException)
        {
            return null;
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>The fields of a store receipt that the subscription report reads.</summary>
public sealed class IAPReceipt
{
    public string Store = "";
    public string TransactionID = "";
    public string Payload = "";
}

/// <summary>
/// The client's front to the store: starts it with the product catalogue (again every 3 s of real time after a
/// failed start), buys a product for a screen behind the processing box, turns every completed purchase into one
/// <c>PremiumShopModule_ClaimItem</c> command (it grants nothing itself), reports failures to the player and formats
/// local prices. A delivered purchase is claimed only with a well-formed receipt of the store for that very
/// transaction, once per transaction, and the store is told "complete" only after the claim was recorded by the
/// shared logic; otherwise the store keeps it and delivers it again at its next start.
/// </summary>
public class Purchaser : Behaviour, IStoreListener
{
    public const float InitializeRetryDelay = 3f;

    /// <summary>The message-box template of the processing box (the start-up sets "PaymentProcessing").</summary>
    private static readonly WorldLocal<string> ProcessingPaymentTemplateSlot = new(static () => GenericMessageBoxScreen.DefaultTemplateName, heldByHost: true);
    public static string ProcessingPaymentTemplate { get => ProcessingPaymentTemplateSlot.Value; set => ProcessingPaymentTemplateSlot.Value = value; }

    /// <summary>Makes the store service; the desktop's is the local store in the data folder.</summary>
    private static readonly WorldLocal<Func<IStoreService>> StoreFactorySlot = new(static () => () => new LocalStore(Application.PersistentDataPath) { Ui = new LocalStoreWindow.Presenter() }, heldByHost: true);
    public static Func<IStoreService> StoreFactory { get => StoreFactorySlot.Value; set => StoreFactorySlot.Value = value; }

    private static readonly WorldLocal<IStoreController?> StoreControllerSlot = new(static () => default!, heldByHost: true);
    private static IStoreController? _storeController { get => StoreControllerSlot.Value; set => StoreControllerSlot.Value = value; }
    private static readonly WorldLocal<IExtensionProvider?> StoreExtensionProviderSlot = new(static () => default!, heldByHost: true);
    private static IExtensionProvider? _storeExtensionProvider { get => StoreExtensionProviderSlot.Value; set => StoreExtensionProviderSlot.Value = value; }
    private static readonly WorldLocal<IStoreService?> StoreSlot = new(static () => default!, heldByHost: true);
    private static IStoreService? _store { get => StoreSlot.Value; set => StoreSlot.Value = value; }

    [Dependency] private ILocalization? _localization = null;
    [Dependency] private Gui? _gui = null;

    [NonSerialized] private GenericMessageBoxScreen? _processingBox;
    [NonSerialized] private bool _restorePending;
    [NonSerialized] private bool _initializing;
    [NonSerialized] private readonly HashSet<string> _claimedTransactions = new(StringComparer.Ordinal);
    [NonSerialized] private readonly List<string> _subscriptionInfo = new();

    public event Action OnProductsLoaded = () => { };
    public event Action<string> OnPurchaseSuccessfull = _ => { };
    public event Action<StoreProduct> OnProductPurchased = _ => { };

    public StoreProduct[] Products { get; set; } = Array.Empty<StoreProduct>();

    /// <summary>The store service in use (made on the first start).</summary>
    public static IStoreService? Store => _store;

    /// <summary>Forgets the started store (tests; a new run starts with none).</summary>
    public static void ResetStore()
    {
        _storeController = null;
        _storeExtensionProvider = null;
        _store = null;
    }

    /// <summary>The processing box while a purchase runs.</summary>
    [NonSerialized] private Menu.KR_RequestOperator? _requestOverlay;

    public GenericMessageBoxScreen? ProcessingBox => _processingBox != null && IsValid(_processingBox) ? _processingBox : null;

    public bool IsInitialized() => _storeController != null && _storeExtensionProvider != null;

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        _restorePending = Application.Platform == RuntimePlatform.IPhonePlayer;
        if (_storeController == null)
            InitializePurchasing();
        else
            Products = _storeController.products.ToArray();   // the store started before this copy: list its products
    }

    public void InitializePurchasing()
    {
        if (IsInitialized() || _initializing)
            return;
        _store ??= StoreFactory();
        ProductCatalog catalogue = ProductCatalog.LoadDefault();
        Log.Info("PURCHASER: starting the store: " + _store.Name);
        _initializing = true;
        try
        {
            _store.Initialize(this, AddAllProductsFromGameDefinitions(catalogue));
        }
        finally
        {
            _initializing = false;
        }
    }

    /// <summary>The catalogue's products in catalogue order, each with its per-store ids.</summary>
    public virtual IReadOnlyList<ProductCatalogItem> AddAllProductsFromGameDefinitions(ProductCatalog catalogue) => catalogue.allProducts;

    public bool BuyProductID(string productId) => BuyProductID(productId, "");

    public virtual bool BuyProductID(string productId, string developerPayload)
    {
        if (ProcessingBox != null)
        {
            Log.Error("Payment process has already startet before");
            return false;
        }
        _processingBox = GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Caption = Text("ProcessingPaymentCaption"),
            Description = Text("ProcessingPaymentDescription"),
            AutoHide = false,
            Template = ProcessingPaymentTemplate,
        });
        _requestOverlay = Menu.KR_RequestOperator.instance;   // the menu steps aside while the store answers
        _requestOverlay?.StartOperator();
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            HideProcessingMessageBox();
            return false;
        }
        StoreProduct? product = _storeController!.WithId(productId);
        if (product == null || !product.availableToPurchase)
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            HideProcessingMessageBox();
            return false;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.definition.id));
        SharedLogicCommand.PremiumShopModule.SetDeveloperPayload(developerPayload ?? "");
        _storeController.InitiatePurchase(product, developerPayload ?? "");
        return true;
    }

    public void HideProcessingMessageBox()
    {
        GenericMessageBoxScreen? box = ProcessingBox;
        _processingBox = null;
        if (_requestOverlay is { } overlay)
        {
            _requestOverlay = null;
            if (overlay.IsAlive)
                overlay.EndOperator();
        }
        if (box == null)
            return;
        Gui? gui = _gui ?? ContainerHolder.Container.Resolve<Gui>();
        if (gui != null)
            gui.Close(box.GameObject);
        else
            Destroy(box.GameObject);
    }

    public virtual PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        HideProcessingMessageBox();
        StoreProduct product = e.purchasedProduct;
        string productId = product.definition.id;
        if (_storeController == null || !_storeController.products.Any(p => string.Equals(p.definition.id, productId, StringComparison.Ordinal)))
        {
            // Kept by the store and delivered again at its next start, so the payment is not lost.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'", productId));
            return PurchaseProcessingResult.Pending;
        }
        string? transaction = product.transactionID;
        StorePurchaseReceipt? receipt = ReadReceipt(product);
        if (receipt == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "ProcessPurchase: FAIL. Product '{0}', transaction '{1}': the receipt is missing or does not belong to the transaction; nothing is granted",
                productId, transaction));
            return PurchaseProcessingResult.Pending;
        }
        if (ResolveShop() is { } paidShop && paidShop.IsTransactionClaimed(receipt))
        {
            // Paid in an earlier run (the player's profile keeps every paid transaction): the store may forget it.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: transaction '{0}' of '{1}' was paid already; nothing is granted again", transaction, productId));
            return PurchaseProcessingResult.Complete;
        }
        if (!_claimedTransactions.Add(transaction!))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: transaction '{0}' of '{1}' was claimed already", transaction, productId));
            return PurchaseProcessingResult.Complete;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}', transaction: '{1}'", productId, transaction));
        if (!AddPurchasedItemById(productId, receipt))
        {
            _claimedTransactions.Remove(transaction!);
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "ProcessPurchase: the claim of '{0}' (transaction '{1}') was not recorded; the store keeps the purchase", productId, transaction));
            return PurchaseProcessingResult.Pending;
        }
        Log.Info("Item type: " + product.definition.type);
        if (product.definition.type == ProductType.Subscription)
            ProcessSubscription(product);
        Handlers.Raise(OnPurchaseSuccessfull, productId);
        Handlers.Raise(OnProductPurchased, product);
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>
    /// The receipt of a delivered purchase, when it is a store's receipt of that product's transaction: a JSON
    /// object naming the store and the same transaction id. Anything else is refused.
    /// </summary>
    public static StorePurchaseReceipt? ReadReceipt(StoreProduct product)
    {
        if (string.IsNullOrEmpty(product.receipt) || string.IsNullOrEmpty(product.transactionID))
            return null;
        try
        {
            StorePurchaseReceipt receipt = StorePurchaseReceipt.FromString(product.receipt!);
            if (string.IsNullOrEmpty(receipt.Store) || !string.Equals(receipt.TransactionID, product.transactionID, StringComparison.Ordinal))
                return null;
            return receipt;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Issues the claim of <paramref name="skuId"/> with its receipt; true when the shared logic recorded and
    /// granted it (the shop reported the claim), false when the command was refused, there is no premium shop, or
    /// the claim granted nothing (a claim that carries a developer payload is only counted; the store then keeps
    /// the purchase, and its next delivery, without the payload, grants it).
    /// </summary>
    public virtual bool AddPurchasedItemById(string skuId, StorePurchaseReceipt receipt)
    {
        receipt.DeveloperPayload = GetDeveloperPayload(JsonConvert.SerializeObject(new { receipt.Store, receipt.Payload }));
        VelkarsPremiumShop? shop = ResolveShop();
        if (shop == null)
        {
            Log.Error("ProcessPurchase: there is no premium shop to claim " + skuId);
            return false;
        }
        bool granted = false;
        void Claimed(string sku, bool first) => granted = true;
        shop.OnClaimItem.Subscribe(Claimed);
        try
        {
            SharedLogicCommand.PremiumShopModule.ClaimItem(skuId, receipt);
        }
        finally
        {
            shop.OnClaimItem.Unsubscribe(Claimed);
        }
        return granted;
    }

    private static VelkarsPremiumShop? ResolveShop()
    {
        Container container = ContainerHolder.Container;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;
        try
        {
            return container.IsRegistred<VelkarsPremiumShop>() ? container.Resolve<VelkarsPremiumShop>() : null;
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
    }

    /// <summary>The developer payload carried in a Google Play receipt ("" for every other store or when missing).</summary>
    public static string GetDeveloperPayload(string receiptText)
    {
        try
        {
            JObject receipt = JObject.Parse(receiptText);
            if (receipt["Store"] == null || receipt["Payload"] == null)
            {
                Log.Info("The product receipt does not contain enough information");
                return "";
            }
            if ((string?)receipt["Store"] != StorePurchaseReceipt.ANDROID)
                return "";
            JObject payload = JObject.Parse((string?)receipt["Payload"] ?? "");
            if (payload["json"] == null)
            {
                Log.Info("The product receipt does not contain enough information, the 'json' field is missing");
                return "";
            }
            JObject json = JObject.Parse((string?)payload["json"] ?? "");
            if (json["developerPayload"] == null)
            {
                Log.Info("The product receipt does not contain enough information, the 'developerPayload' field is missing");
                return "";
            }
            JObject developer = JObject.Parse((string?)json["developerPayload"] ?? "");
            if (developer["developerPayload"] == null)
            {
                Log.Info("The product 'developerPayload' doesn't contain 'developerPayload'");
                return "";
            }
            return Encoding.UTF8.GetString(Convert.FromBase64String((string?)developer["developerPayload"] ?? ""));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            Log.Info("The product receipt cannot be read: " + e.GetType().Name);
            return "";
        }
    }

    /// <summary>The text key of the player's reason why a purchase failed.</summary>
    public static string FailureReasonKey(PurchaseFailureReason reason) => "PurchaseFailed_" + reason;

    /// <summary>
    /// What the player reads when a purchase failed: the pack by the name the store shows (its id only when the
    /// store gave none) and the reason in a sentence of the current language.
    /// </summary>
    public static string FailureText(StoreProduct product, PurchaseFailureReason reason, Func<string, string> text)
    {
        string name = product.metadata?.localizedTitle is { Length: > 0 } title ? title : product.definition.storeSpecificId;
        string key = FailureReasonKey(reason);
        string why = text(key);
        if (why == key)
            why = text(FailureReasonKey(PurchaseFailureReason.Unknown));
        string format = text("SystemErrorPurchaseFailedDescription");
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, name, why);
        }
        catch (FormatException)
        {
            return why;
        }
    }

    public virtual void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        HideProcessingMessageBox();
        if (reason == PurchaseFailureReason.DuplicateTransaction && Application.Platform == RuntimePlatform.IPhonePlayer)
            return;   // the store delivers the first transaction; the box is closed so later purchases can start
        Log.Info("Purchase failed: product '" + product.definition.storeSpecificId + "', reason " + reason);
        if (reason == PurchaseFailureReason.UserCancelled)
            return;
        string message = FailureText(product, reason, Text);
        if (Menu.KR_RequestOperator.instance is { } request && request.IsAlive)
        {
            request.Message_Failed(Text("SystemErrorPurchaseFailedCaption"), message);   // over the menu, in its own window
            return;
        }
        GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Caption = Text("SystemErrorPurchaseFailedCaption"),
            Description = message,
            ButtonALabel = Text("SystemOK"),
            AutoHide = true,
        });
    }

    /// <summary>Whether the store can sell: true without a purchaser (nothing to wait for) or once its store has started.</summary>
    public static bool StoreStarted() => ContainerHolder.Container.Resolve<Purchaser>() is not { } purchaser || purchaser.IsInitialized();

    public virtual void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Log.Info("PURCHASER: OnInitialized: PASS");
        Menu.MenuView.SetLoadingOverlayVisiblity(false);   // the menu's store stops waiting
        _storeController = controller;
        _storeExtensionProvider = extensions;
        Products = controller.products.ToArray();
        var lines = new StringBuilder("PURCHASER: OnInitialized: ");
        foreach (StoreProduct p in Products.Where(p => p.availableToPurchase))
        {
            lines.Append('\n').Append(string.Join(" - ", p.metadata?.localizedTitle, p.metadata?.localizedDescription,
                p.metadata?.isoCurrencyCode, p.metadata?.localizedPrice.ToString(CultureInfo.InvariantCulture),
                p.metadata?.localizedPriceString, p.definition.id, p.definition.type));
        }
        Log.Info(lines.ToString());
        UpdateSubscriptions(true);
        if (_restorePending)
        {
            _restorePending = false;
            RestorePurchases();
        }
        Handlers.Raise(OnProductsLoaded);
    }

    public virtual void OnInitializeFailed(InitializationFailureReason reason)
    {
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
        Menu.MenuView.SetLoadingOverlayVisiblity(true);   // the menu's store waits for the next attempt
        StartRoutine(RetryInitialization());
    }

    private IEnumerator RetryInitialization()
    {
        yield return new WaitForSecondsRealtime(InitializeRetryDelay);
        InitializePurchasing();
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            _restorePending = true;
            return;
        }
        if (Application.Platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.OSXPlayer)
        {
            Log.Info("RestorePurchases: the store delivers its kept transactions at its start");
            return;
        }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Application.Platform);
    }

    public void UpdateSubscriptions(bool withLog)
    {
        if (_storeController == null)
            return;
        _subscriptionInfo.Clear();
        Products = _storeController.products.ToArray();
        var lines = new StringBuilder();
        foreach (StoreProduct p in Products.Where(p => p.hasReceipt))
        {
            lines.Append("Item type: ").Append(p.definition.type).Append('\n');
            if (p.definition.type == ProductType.Subscription)
                ProcessSubscription(p);
        }
        if (withLog)
            Log.Info("PURCHASER: UpdateSubscriptions: " + lines);
    }

    /// <summary>Reports a subscription's receipt (information only; it grants nothing).</summary>
    private void ProcessSubscription(StoreProduct product)
    {
        HideProcessingMessageBox();
        IAPReceipt? receipt = null;
        try { receipt = JsonConvert.DeserializeObject<IAPReceipt>(product.receipt ?? ""); }
        catch (JsonException) { }
        if (receipt == null || string.IsNullOrEmpty(receipt.Payload))
        {
            // The receipt itself is never logged: only the product and its transaction.
            Log.Error("PURCHASER: Strange king of receipt: no payload. Item id: " + product.definition.id + " transaction: " + product.transactionID);
            return;
        }
        string line = "subscription " + product.definition.id + ", transaction " + product.transactionID + " (store " + receipt.Store + ")";
        _subscriptionInfo.Add(line);
        Log.Info("PURCHASER: " + line);
    }

    /// <summary>
    /// The local price of <paramref name="productId"/> times <paramref name="multiplier"/>, cut to whole cents, with
    /// no decimals from 100 up and two below, followed by the currency code; "N/A" for a product the store lacks.
    /// </summary>
    public virtual string GetPriceString(string productId, decimal multiplier)
    {
        StoreProduct? product = Products.FirstOrDefault(p => p.definition.id == productId);
        if (product?.metadata == null)
            return "N/A";
        return FormatPrice(product.metadata.localizedPrice * multiplier, product.metadata.isoCurrencyCode, NumberTexts.Format);
    }

    /// <summary>The price text of <see cref="GetPriceString"/> in <paramref name="culture"/>'s number format (a culture or a <see cref="NumberFormatInfo"/>).</summary>
    public static string FormatPrice(decimal value, string isoCode, IFormatProvider culture)
    {
        decimal hundredfold = value * 100m;
        if (hundredfold > int.MaxValue || hundredfold < int.MinValue)
            return "N/A";
        value = (int)hundredfold / 100m;
        // "N0" on a decimal rounds halves away from zero, as wanted.
        string number = value >= 100m ? value.ToString("N0", culture) : value.ToString("N2", culture);
        return number + " " + isoCode;
    }

    private string Text(string key)
    {
        ILocalization? localization = _localization ?? ContainerHolder.Container.Resolve<ILocalization>();
        return localization?.Get(key) ?? key;
    }
}


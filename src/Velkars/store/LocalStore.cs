using System.Globalization;
using Newtonsoft.Json;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Store;

/// <summary>What the player (or a test) answers in the local store's window.</summary>
public enum LocalStoreAnswer
{
    Buy,
    Cancel,
    Declined,
    Unavailable,
    StoreError,
    /// <summary>The payment is left to finish later: the purchase arrives at the next start of the store.</summary>
    PayLater,
}

/// <summary>A transaction the local store keeps in the data folder until the game has taken it.</summary>
public sealed class LocalStoreTransaction
{
    public string product = "";
    public string transaction = "";
    public string payload = "";
    /// <summary>Paid later: not delivered before the next start of the store.</summary>
    public bool deferred;
}

/// <summary>Shows a purchase to the player and reports the answer once.</summary>
public interface ILocalStoreUi
{
    void Show(StoreProduct product, string storeName, Action<LocalStoreAnswer> answer);
}

/// <summary>
/// The desktop's store: there is no phone store here, so this stand-in sells the catalogue's products at the
/// catalogue's prices and behaves as a store would. A purchase opens its window (product, price, Buy, Cancel and a
/// failure per reason); a bought product carries a receipt (store "fake", a new transaction id) and is written to
/// "local_store_transactions.json" in the data folder before it is delivered, and stays there until the game
/// answers "complete" — so a purchase interrupted by a crash, answered "pending" or paid later arrives again at
/// the next start. It says it is local in its window and in the log.
/// </summary>
public sealed class LocalStore : IStoreService, IStoreController, IExtensionProvider
{
    public const string LocalStoreName = "LocalStore";
    public const string TransactionsFileName = "local_store_transactions.json";
    /// <summary>The most the transactions file may hold (thousands of transactions); a larger one is set aside.</summary>
    public const int MaxTransactionsBytes = 1024 * 1024;

    private readonly string _folder;
    private readonly List<StoreProduct> _products = new();
    private IStoreListener? _listener;
    private StoreProduct? _inFlight;

    public LocalStore(string dataFolder)
    {
        _folder = dataFolder;
    }

    public string Name => "Local store (desktop stand-in, no real payment)";

    public string StoreName => LocalStoreName;

    /// <summary>The window; without one (headless) every purchase gets <see cref="AutoAnswer"/>, or is cancelled.</summary>
    public ILocalStoreUi? Ui { get; set; }

    /// <summary>Answers every purchase at once instead of asking (tests, scripted runs).</summary>
    public LocalStoreAnswer? AutoAnswer { get; set; }

    /// <summary>How many of the next starts fail (with <see cref="InitializationFailureReason.PurchasingUnavailable"/>).</summary>
    public int FailNextInitializations { get; set; }

    /// <summary>Number of starts asked for.</summary>
    public int Initializations { get; private set; }

    public IReadOnlyList<StoreProduct> products => _products;

    public string TransactionsPath => Path.Combine(_folder, TransactionsFileName);

    public StoreProduct? WithId(string id) => _products.FirstOrDefault(p => string.Equals(p.definition.id, id, StringComparison.Ordinal));

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductCatalogItem> catalogue)
    {
        Initializations++;
        _listener = listener;
        if (FailNextInitializations > 0)
        {
            FailNextInitializations--;
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        if (catalogue.Count == 0)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }
        _products.Clear();
        foreach (ProductCatalogItem item in catalogue)
        {
            _products.Add(new StoreProduct
            {
                definition = new ProductDefinition { id = item.id, storeSpecificId = item.StoreIdFor(LocalStoreName), type = item.type },
                metadata = new ProductMetadata
                {
                    localizedTitle = item.title,
                    localizedDescription = item.description,
                    localizedPrice = item.price,
                    localizedPriceString = item.price.ToString("0.00", CultureInfo.InvariantCulture) + " " + item.currency,
                    isoCurrencyCode = item.currency,
                },
            });
        }
        Log.Info("Store: " + Name + " started with " + _products.Count + " products");
        listener.OnInitialized(this, this);
        DeliverKept();
    }

    /// <summary>Delivers again every kept transaction (also those paid later) of a product the store sells.</summary>
    private void DeliverKept()
    {
        List<LocalStoreTransaction> kept = ReadTransactions();
        if (kept.Count == 0)
            return;
        bool changed = false;
        foreach (LocalStoreTransaction t in kept.ToList())
        {
            if (t.deferred)
            {
                t.deferred = false;
                changed = true;
            }
        }
        if (changed)
            WriteTransactions(kept);
        foreach (LocalStoreTransaction t in kept)
        {
            StoreProduct? product = WithId(t.product);
            if (product == null)
            {
                // Sold no more (or another edition's catalogue): kept for a store that sells it.
                Log.Warning("Store: a kept transaction " + t.transaction + " is for a product not sold here: " + t.product);
                continue;
            }
            Log.Info("Store: delivering the kept transaction " + t.transaction + " of " + t.product);
            Deliver(product, t);
        }
    }

    public void InitiatePurchase(StoreProduct product, string developerPayload)
    {
        if (_listener == null)
            return;
        StoreProduct? own = WithId(product.definition.id);
        if (own == null || !own.availableToPurchase)
        {
            _listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (_inFlight != null)
        {
            _listener.OnPurchaseFailed(own, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        _inFlight = own;
        string payload = developerPayload ?? "";
        if (AutoAnswer is { } answer)
            Answer(own, payload, answer);
        else if (Ui != null)
            Ui.Show(own, Name, a => Answer(own, payload, a));
        else
            Answer(own, payload, LocalStoreAnswer.Cancel);
    }

    private void Answer(StoreProduct product, string payload, LocalStoreAnswer answer)
    {
        if (!ReferenceEquals(_inFlight, product))
            return;   // answered already
        _inFlight = null;
        IStoreListener listener = _listener!;
        switch (answer)
        {
            case LocalStoreAnswer.Buy:
            case LocalStoreAnswer.PayLater:
                var t = new LocalStoreTransaction
                {
                    product = product.definition.id,
                    transaction = "LS." + Guid.NewGuid().ToString("N"),
                    payload = payload,
                    deferred = answer == LocalStoreAnswer.PayLater,
                };
                // Kept before it is delivered: a crash in between delivers it again at the next start.
                List<LocalStoreTransaction> kept = ReadTransactions();
                kept.Add(t);
                if (!WriteTransactions(kept))
                {
                    listener.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
                    return;
                }
                Log.Info("Store: transaction " + t.transaction + " of " + t.product + (t.deferred ? " waits for its payment" : " paid"));
                if (t.deferred)
                    listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
                else
                    Deliver(product, t);
                break;
            case LocalStoreAnswer.Cancel:
                listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
                break;
            case LocalStoreAnswer.Declined:
                listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined);
                break;
            case LocalStoreAnswer.Unavailable:
                listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
                break;
            default:
                listener.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
                break;
        }
    }

    private void Deliver(StoreProduct product, LocalStoreTransaction t)
    {
        product.transactionID = t.transaction;
        product.receipt = Receipt(t);
        PurchaseProcessingResult result = _listener!.ProcessPurchase(new PurchaseEventArgs(product));
        if (result == PurchaseProcessingResult.Complete)
            Forget(t.transaction);
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        if (!string.IsNullOrEmpty(product.transactionID))
            Forget(product.transactionID!);
    }

    private void Forget(string transaction)
    {
        List<LocalStoreTransaction> kept = ReadTransactions();
        if (kept.RemoveAll(k => k.transaction == transaction) > 0)
            WriteTransactions(kept);
    }

    /// <summary>The receipt text: the store, the transaction and the purchase data, as a store's receipt JSON.</summary>
    public static string Receipt(LocalStoreTransaction t)
    {
        string data = JsonConvert.SerializeObject(new { productId = t.product, orderId = t.transaction, developerPayload = t.payload });
        return JsonConvert.SerializeObject(new { Store = Velkars.Shared.Records.Backend.StorePurchaseReceipt.FAKE, TransactionID = t.transaction, Payload = data });
    }

    /// <summary>The kept transactions; an unreadable file is logged, kept aside as ".corrupt" and read as none.</summary>
    public List<LocalStoreTransaction> ReadTransactions()
    {
        string path = TransactionsPath;
        if (!File.Exists(path))
            return new List<LocalStoreTransaction>();
        try
        {
            return JsonConvert.DeserializeObject<List<LocalStoreTransaction>>(BoundedFile.ReadAllText(path, MaxTransactionsBytes))?.Where(t => t != null && t.transaction.Length > 0).ToList()
                ?? new List<LocalStoreTransaction>();
        }
        catch (FileTooLargeException)
        {
            BoundedFile.SetAside(path);
            return new List<LocalStoreTransaction>();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Store: the kept transactions cannot be read (" + e.Message + "); the file is kept as " + TransactionsFileName + ".corrupt");
            try { File.Copy(path, path + ".corrupt", overwrite: true); }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { Log.Error("Store: " + copy.Message); }
            return new List<LocalStoreTransaction>();
        }
    }

    private bool WriteTransactions(List<LocalStoreTransaction> kept)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllText(TransactionsPath, JsonConvert.SerializeObject(kept, Formatting.Indented));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Store: the transactions cannot be written: " + e.Message);
            return false;
        }
    }
}

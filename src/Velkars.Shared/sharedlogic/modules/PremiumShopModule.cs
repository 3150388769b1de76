using System.Text;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>A receipt validation request: the platform ("ios", "android", "fake") and the receipt text.</summary>
public sealed class IapValidateQuery
{
    public string Platform = "";
    public string Receipt = "";
}

/// <summary>A receipt validation answer; a new one has every flag false.</summary>
public sealed class IapValidateResult
{
    public bool IsValid;
    public bool IsTest;
    public bool IsPromo;
    public bool IsCanceled;
}

/// <summary>A store receipt validator; the backend registers one in its engines, the client none.</summary>
public interface IIapValidator
{
    IapValidateResult IsValid(IapValidateQuery query, bool acceptOnFail);
}

/// <summary>
/// The generic in-app purchase claim: the store client reports a completed purchase as <c>ClaimItem</c>; the module
/// counts it and hands the SKU to its grant operation. The claim is not validated here: the backend validates
/// the receipt and answers a failed validation with its own response code.
/// </summary>
public class PremiumShopModule : SharedLogicModule<PremiumShopModuleState>
{
    public const string IosPlatform = "ios";
    public const string AndroidPlatform = "android";
    public const string FakePlatform = "fake";

    [Dependency("PremiumShopItems")] protected List<PremiumShopItemDef> _premiumShopItemDefs = null!;
    [Dependency] protected Dictionary<string, PremiumShopItemDef> _premiumShopItemDefsDict = null!;
    [Dependency] protected List<PremiumShopClaimDef> _premiumShopClaimDefs = null!;

    public int PurchasesCount => State.PurchasesCount;

    /// <summary>Grants a claim that carries a developer payload; nothing here.</summary>
    protected virtual void ClaimItemReward(string skuId, IapValidateResult validatorResult, string developerPayload) { }

    /// <summary>Grants a claim without developer payload; nothing here.</summary>
    protected virtual void ClaimItemReward(string skuId, IapValidateResult validatorResult) { }

    /// <summary>
    /// Asks the validator registered in the engine's container about the receipt (accepting when the validator
    /// itself fails); with none registered every flag of the answer is false. An unknown store is an error.
    /// </summary>
    public IapValidateResult ValidateReceipt(StorePurchaseReceipt receipt)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        var payload = receipt.Payload ?? string.Empty;
        var query = receipt.Store switch
        {
            StorePurchaseReceipt.IOS => new IapValidateQuery { Platform = IosPlatform, Receipt = payload },
            StorePurchaseReceipt.ANDROID => new IapValidateQuery { Platform = AndroidPlatform, Receipt = Convert.ToBase64String(Encoding.UTF8.GetBytes(payload)) },
            StorePurchaseReceipt.FAKE => new IapValidateQuery { Platform = FakePlatform, Receipt = payload },
            _ => throw new NotSupportedException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unsupported store '{0}'", receipt.Store)),
        };
        var validator = Container.Resolve<IIapValidator>();
        return validator == null ? new IapValidateResult() : validator.IsValid(query, true);
    }

    /// <summary>Stored just before a purchase starts; used by the next claim that carries none.</summary>
    [SharedCommand]
    internal void SetDeveloperPayload(string developerPayload) => State.DeveloperPayload = developerPayload;

    /// <summary>The key under which a receipt's transaction is kept once paid, or null for a receipt without one.</summary>
    public static string? TransactionKey(StorePurchaseReceipt? receipt) =>
        string.IsNullOrEmpty(receipt?.TransactionID) ? null : (receipt!.Store ?? string.Empty) + ":" + receipt.TransactionID;

    /// <summary>Whether the receipt's transaction was paid already (in any run, on any device of this player).</summary>
    public bool IsTransactionClaimed(StorePurchaseReceipt? receipt) =>
        TransactionKey(receipt) is { } key && State.ClaimedTransactions is { } claimed && claimed.Contains(key);

    /// <summary>
    /// Counts a completed purchase and grants it (without payload) or hands it on with its payload. A transaction
    /// that was paid already is refused: it pays once per player for good, however often the store delivers it.
    /// </summary>
    [SharedCommand]
    internal void ClaimItem(string skuId, StorePurchaseReceipt receipt)
    {
        if (IsTransactionClaimed(receipt))
            return;
        var result = new IapValidateResult { IsValid = true };
        var payload = !string.IsNullOrEmpty(receipt?.DeveloperPayload) ? receipt!.DeveloperPayload! : State.DeveloperPayload;
        if (string.IsNullOrEmpty(payload))
        {
            ClaimItemReward(skuId ?? string.Empty, result);
            if (TransactionKey(receipt) is { } key)
                (State.ClaimedTransactions ??= new List<string>()).Add(key);
        }
        else
        {
            ClaimItemReward(skuId ?? string.Empty, result, payload);
            State.DeveloperPayload = string.Empty;
        }
        State.PurchasesCount++;
    }
}

/// <summary>
/// The game's shop: a purchase of an SKU grants every shop row of that SKU (currency with the first-purchase
/// bonus ×3, premium time, items, event currency); advert rows are granted by <c>GiveRewardForWatchingAds</c>.
/// </summary>
public class VelkarsPremiumShop : PremiumShopModule
{
    public const int FIRST_PAYMENT_BONUS = 3;
    /// <summary>The SKU marker of the second test group, dropped from the SKU that <see cref="OnClaimItem"/> reports.</summary>
    public const string GroupBMarker = "group_b_";

    [Dependency] private MoneyModule _moneyModule = null!;
    [Dependency] private PropertyModule _propertyModule = null!;
    [Dependency] private SubscribePremiumModule _premiumModule = null!;
    [Dependency("PremiumShopItems")] private List<VelkarsPremiumShopItemDef> _items = null!;

    public VelkarsPremiumShop()
    {
        OnClaimItem = new ScheduledAction<string, bool>(ScheduledActionCaller);
    }

    /// <summary>A claim: the SKU without "group_b_", and whether the first-purchase bonus was still available.</summary>
    public ScheduledAction<string, bool> OnClaimItem { get; }

    /// <summary>The first shop row with that id, or null.</summary>
    public VelkarsPremiumShopItemDef? GetItemDef(string? id) => _items?.FirstOrDefault(r => r.Id == id);

    /// <summary>The shop rows of an SKU in page order.</summary>
    public IEnumerable<VelkarsPremiumShopItemDef> RowsOf(string? skuId) => (_items ?? []).Where(r => r.SkuId == skuId);

    protected override void ClaimItemReward(string skuId, IapValidateResult validatorResult)
    {
        OnClaimItem.Schedule(skuId.Replace(GroupBMarker, string.Empty, StringComparison.Ordinal), !_moneyModule.FirstPurchaseBonusUsed);
        foreach (var row in RowsOf(skuId).ToList())
        {
            // Read again for each row: the first currency row that uses the bonus up ends it for the rest.
            var multiplier = _moneyModule.FirstPurchaseBonusUsed || row.IgnoreFirstPurchaseBonus ? 1 : FIRST_PAYMENT_BONUS;
            GiveItemToPlayer(row, multiplier);
        }
    }

    private void GiveItemToPlayer(VelkarsPremiumShopItemDef row, int multiplier)
    {
        switch (row.Type)
        {
            case "HARD":
            case "SOFT":
                _moneyModule.AddAmount(row.Type == "HARD" ? CurrencyType.HARD : CurrencyType.SOFT, unchecked(multiplier * row.Amount));
                if (!row.AvailableByAds && !row.IgnoreFirstPurchaseBonus) _moneyModule.State.FirstPurchaseBonusUsed = true;
                break;
            case "PREMIUM":
                _premiumModule.GivePremiumSubscription(row.Amount, !row.AvailableByAds, row.ItemId);
                break;
            case "ITEM":
                _propertyModule.SetPropertyAsOwned(row.ItemId);
                break;
        }
        if (row.EventCurrency > 0) _moneyModule.AddAmount(CurrencyType.EVENT_01, row.EventCurrency);
    }

    /// <summary>Grants the first row of that SKU once (×1) when it may be earned by an advert; false otherwise.</summary>
    [SharedCommand]
    internal bool GiveRewardForWatchingAds(string itemName)
    {
        var row = RowsOf(itemName).FirstOrDefault();
        if (row == null || !row.AvailableByAds) return false;
        GiveItemToPlayer(row, 1);
        return true;
    }
}

using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Store;

/// <summary>Reports currency granted by a premium shop row.</summary>
public interface IConsumeable
{
    void OnConsumed(PremiumShopItem item, string source);
}

/// <summary>
/// The purchase groups of the price test and the report of a claimed purchase. Each device falls in group A or B
/// by its id (the same every run); in group B a SKU becomes "group_b_" + SKU, except the excluded offer packs.
/// When the shared logic reports a claim, the player is shown what was granted.
/// </summary>
public class BillingManager : Behaviour, IConsumeable
{
    public const string GroupBPrefix = "group_b_";

    private static readonly WorldLocal<BillingManager?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static BillingManager? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Shows the coins popup for a currency amount (set by the reward popups once they exist).</summary>
    private static readonly WorldLocal<Action<CurrencyType, int>?> ShowCoinsPopupSlot = new(static () => default!, heldByHost: true);
    public static Action<CurrencyType, int>? ShowCoinsPopup { get => ShowCoinsPopupSlot.Value; set => ShowCoinsPopupSlot.Value = value; }

    /// <summary>Shows the menu message of a claimed offer pack (header key, text key), when the menu has one.</summary>
    private static readonly WorldLocal<Action<string, string>?> ShowMenuMessageSlot = new(static () => default!, heldByHost: true);
    public static Action<string, string>? ShowMenuMessage { get => ShowMenuMessageSlot.Value; set => ShowMenuMessageSlot.Value = value; }

    /// <summary>Raised after a claimed purchase was shown (the SKU without group marker).</summary>
    private static readonly WorldLocal<Action<string>> ConsumedSlot = new(static () => _ => { }, heldByHost: true);
    public static event Action<string> Consumed { add => ConsumedSlot.Value += value; remove => ConsumedSlot.Value = (ConsumedSlot.Value - value)!; }

    /// <summary>The player's group: 0 (A) or 1 (B).</summary>
    public int userPurchaseGroup;

    public string[] SkusExcludedFromAbTest = { "pp_offer_qvpack_4", "pp_offer_qvpack_3", "pp_offer_qvpack_2" };

    [NonSerialized] private VelkarsPremiumShop? _subscribed;

    /// <summary>The group of a device id: the lowest bit of its first character (none: group A).</summary>
    public static int GroupOf(string? deviceId) => string.IsNullOrEmpty(deviceId) ? 0 : deviceId[0] & 1;

    protected override void Awake()
    {
        if (instance != null && IsValid(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        userPurchaseGroup = GroupOf(SystemInfo.DeviceUniqueIdentifier);
        // The device id itself stays out of the log.
        Log.Info("[BM] ab group: " + userPurchaseGroup);
        Subscribe();
        if (PremiumShopData.instance is { } data)
        {
            foreach (PremiumShopItem item in data.allItems)
                item.Initialize();
        }
    }

    protected override void Update()
    {
        // The player state arrives after start-up and is replaced when the profile is reloaded.
        Subscribe();
    }

    private void Subscribe()
    {
        VelkarsPremiumShop? shop = Shop();
        if (ReferenceEquals(shop, _subscribed))
            return;
        if (_subscribed != null)
            _subscribed.OnClaimItem.Unsubscribe(ProductConsumed);
        _subscribed = shop;
        shop?.OnClaimItem.Subscribe(ProductConsumed);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnClaimItem.Unsubscribe(ProductConsumed);
        _subscribed = null;
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private static VelkarsPremiumShop? Shop()
    {
        Container container = ContainerHolder.Container;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;
        try
        {
            return container.IsRegistred<VelkarsPremiumShop>() ? container.Resolve<VelkarsPremiumShop>() : null;
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
        {
            return null;
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
    }

    /// <summary>The store product id of <paramref name="sku"/> for this player (the live manager's group; A without one).</summary>
    public static string FormatSkuIdForABTest(string sku)
    {
        BillingManager? billing = instance;
        return billing == null || !IsValid(billing) ? sku : billing.FormatSku(sku);
    }

    public string FormatSku(string sku)
    {
        if (userPurchaseGroup != 1 || Array.IndexOf(SkusExcludedFromAbTest, sku) >= 0)
            return sku;
        return GroupBPrefix + sku;
    }

    /// <summary>Shows what a claimed purchase granted: the claimed mark of an offer pack, or a coins popup per currency row.</summary>
    public void ProductConsumed(string productID, bool firstInapp)
    {
        PremiumShopData? data = PremiumShopData.instance;
        if (data == null)
        {
            Log.Error("Premium shop is null");
            return;
        }
        PremiumPackagesItem? package = data.GetPackageByName(productID);
        if (package != null)
        {
            package.PackageClaimed = true;
            ShowMenuMessage?.Invoke("REWARD", "PackageEarnSucces");
        }
        else
        {
            foreach (PremiumShopItem item in data.allItems)
            {
                if (item.Name != productID || item.RewardCategory is PremiumRewardCategory.Ships or PremiumRewardCategory.PremiumSubscription)
                    continue;
                int amount = firstInapp && !item.IgnoreFirstPurchaseBonus ? VelkarsPremiumShop.FIRST_PAYMENT_BONUS * item.Count : item.Count;
                Log.Info("[BM] claimed " + productID + ": " + amount + " " + item.CurrencyType);
                if (ShowCoinsPopup != null)
                {
                    ShowCoinsPopup(item.CurrencyType, amount);
                    OnConsumed(item, "Purchase");
                }
            }
        }
        Handlers.Raise(ConsumedSlot.Value, productID);
    }

    public void OnConsumed(PremiumShopItem item, string source) =>
        Velkars.Services.AnalyticsHelpers.CurrencyGain(item.CurrencyType, item.Count, source);
}

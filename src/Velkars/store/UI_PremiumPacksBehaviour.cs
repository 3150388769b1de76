using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Sync.Clock;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;

namespace Velkars.Store;

/// <summary>
/// One tab body of the bank: the rows of its category (premium time, soft or hard currency) in a fixed set of pack
/// slots. A slot sells its row for real money through the store, or, for rows earned by adverts, grants it after a
/// watched advert once the shop-advert cool-down has run out. The first-purchase bonus badge shows until the bonus is used.
/// </summary>
public class UI_PremiumPacksBehaviour : Behaviour, IAdShower, IConsumeable
{
    public const int PaymentBonusPercent = 300;
    public const string PaymentBonusKey = "PaymentBonus";

    [Dependency] private Purchaser? _purchaser = null;
    [Dependency] private MoneyModule? _moneyModule = null;
    [Dependency] private SubscribePremiumModule? premiumModule = null;
    [Dependency] private SharedTime? _sharedTime = null;

    public List<UI_PremiumPack> _premiumPackSourceObjects = new();
    public Text? _paymentBonus;
    public Text? _thanksForSupportText;
    public PremiumRewardCategory _premiumShopType;

    [NonSerialized] public readonly List<UI_PremiumPack> _premiumPacks = new();
    [NonSerialized] public MainMenuUIGetGoldFromAdsPanel? _adsControler;
    [NonSerialized] public PremiumShopItem? _selectedItem;
    [NonSerialized] private Purchaser? _subscribedPurchaser;
    [NonSerialized] private SubscribePremiumModule? _subscribedPremium;

    public Purchaser? Purchaser { get => _purchaser; set => _purchaser = value; }

    /// <summary>The popups that show what an advert granted (the menu's, found when needed).</summary>
    private static RewardsPopupsController? Popups => RewardsPopupsController.Instance;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(UI_PremiumPacksBehaviour), this);
        _adsControler = FindObjectOfType<MainMenuUIGetGoldFromAdsPanel>();
        _subscribedPremium = premiumModule;
        _subscribedPremium?.OnPremiumActivated.Subscribe(ShowPremiumPopup);
        _subscribedPurchaser = _purchaser ?? FindObjectOfType<Purchaser>();
        if (_subscribedPurchaser != null)
            _subscribedPurchaser.OnProductsLoaded += GeneratePacks;
    }

    protected override void OnDestroy()
    {
        _subscribedPremium?.OnPremiumActivated.Unsubscribe(ShowPremiumPopup);
        if (_subscribedPurchaser != null)
            _subscribedPurchaser.OnProductsLoaded -= GeneratePacks;
    }

    private static void ShowPremiumPopup(TimeSpan left) => Popups?.ShowPremiumPopupByTime(left);

    protected override void Start() => GeneratePacks();

    protected override void Update()
    {
        UpdateBonus();
        UpdatePackages();
    }

    /// <summary>The rows of this tab's category; none for a category the bank has no tab for.</summary>
    public List<PremiumShopItem>? SourceRows(PremiumShopData data) => _premiumShopType switch
    {
        PremiumRewardCategory.PremiumSubscription => data.premiumShop,
        PremiumRewardCategory.CCPack => data.silverShop,
        PremiumRewardCategory.QVPack => data.goldShop,
        _ => null,
    };

    /// <summary>Fills the slots with the rows in order; a slot with a search name shows the row of that name.</summary>
    public void GeneratePacks()
    {
        if (PremiumShopData.IfDefined is not { } data || SourceRows(data) is not { } rows)
            return;
        _premiumPacks.Clear();
        for (int i = 0; i < rows.Count; i++)
        {
            if (i >= _premiumPackSourceObjects.Count)
            {
                Log.Warning("[" + GetType().Name + "] Ui elements less then items in the shop!");
                return;
            }
            UI_PremiumPack slot = _premiumPackSourceObjects[i];
            rows[i].Initialize();
            slot.Purchaser ??= _purchaser;
            if (string.IsNullOrEmpty(slot.PackIdForSearch))
                slot.SetPackItem(rows[i]);
            else if (rows.FirstOrDefault(r => r.Name == slot.PackIdForSearch) is { } named)
                slot.SetPackItem(named);
            else
                Log.Error("Can't find shop item with name: " + slot.PackIdForSearch);
            _premiumPacks.Add(slot);
        }
    }

    public AdsController.Placements Placement => _selectedItem?.RewardCategory switch
    {
        PremiumRewardCategory.QVPack => AdsController.Placements.shopFreeHard,
        PremiumRewardCategory.CCPack => AdsController.Placements.shopFreeSoft,
        PremiumRewardCategory.PremiumSubscription => AdsController.Placements.shopFreePremium,
        _ => AdsController.Placements.Video,
    };

    /// <summary>An advert slot was pressed: rows earned by adverts start the free-currency advert.</summary>
    public void OnFreePackageClicked(UI_PremiumPack pack)
    {
        _selectedItem = pack.GetPackageReference();
        switch (_selectedItem?.RewardPrice)
        {
            case PremiumRewardPrice.ByAds:
                if (_adsControler == null || !_adsControler.IsAlive)
                    _adsControler = FindObjectOfType<MainMenuUIGetGoldFromAdsPanel>();
                if (_adsControler == null)
                    return;
                _adsControler.CurrencyType = _selectedItem.CurrencyType;
                _adsControler.GetFreePackageWithCallback(OnAdsCompleted, OnAdsFailed, OnAdsSkipped);
                break;
            case PremiumRewardPrice.Free:
            case PremiumRewardPrice.ByReal:
                Log.Error("No logic for " + _selectedItem.RewardPrice);
                break;
            default:
                Log.Error("No cases for this!");
                break;
        }
    }

    /// <summary>The advert was watched: the shared logic grants the row once; only a grant is shown and counted.</summary>
    public void OnAdsCompleted()
    {
        if (_selectedItem is not { } row || !SharedLogicCommand.VelkarsPremiumShop.GiveRewardForWatchingAds(row.Name))
            return;
        switch (row.RewardCategory)
        {
            case PremiumRewardCategory.PremiumSubscription:
                DateTime now = _sharedTime != null && _sharedTime.IsAlive ? _sharedTime.Now : DateTime.UtcNow;
                if (premiumModule != null)
                    Popups?.ShowPremiumPopupByTime(premiumModule.GetDuration(now));
                break;
            case PremiumRewardCategory.CCPack:
                Popups?.ShowCoinsPopup(CurrencyType.SOFT, row.Count);
                break;
            case PremiumRewardCategory.QVPack:
                Popups?.ShowCoinsPopup(CurrencyType.HARD, row.Count);
                break;
        }
        SendAnalytics(true);
        if (row.RewardCategory is not (PremiumRewardCategory.PremiumSubscription or PremiumRewardCategory.Ships))
            OnConsumed(row, "Ads");
    }

    public void OnAdsFailed() =>
        Analytic.VideoAdsFailed(Placement.ToString(), Session, KR_PlayerInfo.instance?.playerLevel ?? -1, "none");

    public void OnAdsSkipped() => SendAnalytics(false);

    private void SendAnalytics(bool isShowed) =>
        Analytic.VideoWatched(Placement.ToString(), Session, KR_PlayerInfo.instance?.playerLevel ?? -1, "none", isShowed);

    private static string Session => AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture);

    public void OnConsumed(PremiumShopItem item, string source) => AnalyticsHelpers.CurrencyGain(item.CurrencyType, item.Count, source);

    /// <summary>The first-purchase badge until the bonus is used, then the thank-you text.</summary>
    public void UpdateBonus()
    {
        bool used = _moneyModule?.FirstPurchaseBonusUsed ?? false;
        if (_thanksForSupportText != null && _thanksForSupportText.GameObject.ActiveSelf != used)
            _thanksForSupportText.GameObject.SetActive(used);
        if (_paymentBonus == null)
            return;
        if (!used)
            _paymentBonus.Value = MenuTexts.Compose("<b>{0}%</b> {1}", PaymentBonusPercent.ToString(CultureInfo.InvariantCulture), MenuTexts.TermUpper(PaymentBonusKey));
        GameObject? badge = _paymentBonus.Transform.Parent?.GameObject;
        if (badge != null && badge.ActiveSelf == used)
            badge.SetActive(!used);
    }

    public void UpdatePackages()
    {
        foreach (UI_PremiumPack pack in _premiumPacks)
            if (pack.GetPackageReference()?.RewardPrice == PremiumRewardPrice.ByAds)
                pack.SetLoadingProgress(_adsControler);
    }
}

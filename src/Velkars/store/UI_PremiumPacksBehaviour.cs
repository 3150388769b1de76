using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Sync.Clock;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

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
            _paymentBonus.Value = "<b>" + PaymentBonusPercent.ToString(CultureInfo.InvariantCulture) + "%</b> " + MenuTexts.Get(PaymentBonusKey).ToUpperInvariant();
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

/// <summary>One pack slot of the bank: a row's name, amount, currency and price; bought for real money or by an advert.</summary>
public class UI_PremiumPack : Behaviour
{
    public const int MinutesPerDay = 1440;

    [Dependency] private Purchaser? _purchaser = null;
    [Dependency] private IngameEventController? _ingameEventController = null;

    public Text? _packNameText;
    public Text? _priceText;
    public Text? _currencyCountText;
    public Image? _currencyImage;
    public Image? _loading;
    public Text? _eventCurrencyBonus;
    public string _packID = "";
    public string _packIdForSearch = "";

    [NonSerialized] protected PremiumShopItem? _packItem;
    [NonSerialized] private UI_PremiumPacksBehaviour? _controller;

    public Purchaser? Purchaser { get => _purchaser; set => _purchaser = value; }

    /// <summary>The store product this slot sells, for the player's purchase group.</summary>
    public string packageId => BillingManager.FormatSkuIdForABTest(_packID);

    public string PackIdForSearch => _packIdForSearch;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(UI_PremiumPack), this);
        OnCreated();
    }

    /// <summary>The creation hook of a slot kind.</summary>
    protected virtual void OnCreated()
    {
    }

    public PremiumShopItem? GetPackageReference() => _packItem;

    /// <summary>Shows a row: the event badge, name, price, amount and currency icon.</summary>
    public virtual void SetPackItem(PremiumShopItem? item)
    {
        if (item == null)
            return;
        if (_eventCurrencyBonus != null)
        {
            GameObject? badge = _eventCurrencyBonus.Transform.Parent?.GameObject;
            bool active = _ingameEventController?.IsEventActive() ?? false;
            if (active && CurrencyBehaviour.instance?.GetCurency(CurrencyType.EVENT_01) is { } eventCurrency)
            {
                _eventCurrencyBonus.Color = eventCurrency.Color;
                if (_eventCurrencyBonus.Transform.ChildCount > 0 && _eventCurrencyBonus.Transform.GetChild(0).GetComponent<Image>() is { } icon)
                    icon.Sprite = eventCurrency.Icon;
            }
            badge?.SetActive(active && item.eventCurrencyBonus != 0);
            _eventCurrencyBonus.Value = "+ " + item.eventCurrencyBonus.ToString(CultureInfo.InvariantCulture);
        }
        _packItem = item;
        if (_packNameText != null)
            _packNameText.Value = PackName(item);
        if (_priceText != null)
            _priceText.Value = item.RewardPrice == PremiumRewardPrice.ByReal
                ? _purchaser?.GetPriceString(packageId, 1m) ?? "N/A"
                : MenuTexts.Get("Free");
        if (_currencyCountText != null)
            _currencyCountText.Value = "+ " + item.Count.ToString(CultureInfo.InvariantCulture);
        if (_currencyImage != null)
        {
            _currencyImage.Sprite = CurrencyBehaviour.instance?.GetCurency(item.CurrencyType)?.Icon;
            _currencyImage.Enabled = _currencyImage.Sprite != null;
        }
    }

    /// <summary>The name of a row: premium time in days from one day up, else in minutes; other rows by their text key.</summary>
    public static string PackName(PremiumShopItem item)
    {
        if (item.RewardCategory != PremiumRewardCategory.PremiumSubscription)
            return MenuTexts.Get("PremiumShop/" + item.Name);
        if (item.Count >= MinutesPerDay)
            return DaysOfPremium(item.Count / (double)MinutesPerDay);
        return string.Format(CultureInfo.InvariantCulture, MenuTexts.Get("premium_pack_minutes"), item.Count);
    }

    /// <summary>Premium time of <paramref name="days"/> days as the current language says it: one day has its own text ("1 Tag Premium", not "1 Tage").</summary>
    public static string DaysOfPremium(double days) => days == 1
        ? MenuTexts.Get("premium_pack_one_day")
        : string.Format(CultureInfo.InvariantCulture, MenuTexts.Get("premium_pack_days"), days);

    /// <summary>The advert cool-down ring: shown while the cool-down runs within the panel's span, filled by what is left.</summary>
    public virtual void SetLoadingProgress(MainMenuUIGetGoldFromAdsPanel? adsPanel)
    {
        if (_loading == null || adsPanel == null)
            return;
        float p = adsPanel.GetDelayTimeProcent();
        bool show = p > 0 && p != 1f;
        if (_loading.GameObject.ActiveSelf != show)
            _loading.GameObject.SetActive(show);
        _loading.FillAmount = 1 - p;
    }

    public void OnPackageClicked()
    {
        if (_purchaser == null || !_purchaser.IsInitialized())
            return;
        _purchaser.BuyProductID(packageId);
    }

    public void OnFreePackageClicked()
    {
        _controller ??= GetComponentInParent<UI_PremiumPacksBehaviour>() ?? FindObjectOfType<UI_PremiumPacksBehaviour>();
        _controller?.OnFreePackageClicked(this);
    }

    public void OnAnalyticClick() =>
        Analytic.ShopItemClick(_packItem?.Name ?? _packID, AnalyticsHelpers.LastTransferToPremiumShop,
            AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture));
}

/// <summary>A free pack slot: its amount, and either the "watch" label or the cool-down left.</summary>
public class FreeGoldWidgetMenuUI : UI_PremiumPack
{
    public Text? _amountText;
    public Text? _widgetText;
    public Image? _widgetImg;
    public Sprite? _clockIco;
    public Sprite? _videoIco;

    protected override void OnCreated()
    {
        base.OnCreated();
        HVTesting.AssertNull(this, _amountText);
        HVTesting.AssertNull(this, _widgetText);
        HVTesting.AssertNull(this, _widgetImg);
    }

    public override void SetPackItem(PremiumShopItem? pack)
    {
        _packItem = pack;
        if (_amountText != null)
            _amountText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", pack?.Count ?? 0);
        // The name in the current language each time the slot is shown (premium minutes, or "Free").
        if (_packNameText != null && pack != null)
            _packNameText.Value = pack.RewardCategory == PremiumRewardCategory.PremiumSubscription ? PackName(pack) : MenuTexts.Get("Free");
    }

    public override void SetLoadingProgress(MainMenuUIGetGoldFromAdsPanel? panel)
    {
        int left = AdsController.instance?.ShopAdsCooldown() ?? 0;
        if (left < 1)
        {
            if (_widgetImg != null)
                _widgetImg.Sprite = _videoIco;
            if (_widgetText != null)
                _widgetText.Value = MenuTexts.Get("WatchAds").ToUpperInvariant();
            return;
        }
        if (_widgetImg != null)
            _widgetImg.Sprite = _clockIco;
        if (_widgetText != null)
            _widgetText.Value = CooldownText(left);
    }

    /// <summary>Seconds as hh:mm:ss, with the day count and a point in front from one day up.</summary>
    public static string CooldownText(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        string clock = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
        return span.Days >= 1 ? span.Days.ToString(CultureInfo.InvariantCulture) + "." + clock : clock;
    }
}

/// <summary>
/// The menu's free-currency adverts: starts one for soft or hard currency once the shop-advert cool-down is over,
/// answers how far the cool-down has run, and tells the player when no advert can play without internet. Its own
/// advert (the player panel's and the GET GOLD button's) grants the by-advert row of its currency and says so.
/// </summary>
public class MainMenuUIGetGoldFromAdsPanel : Behaviour
{
    public const string OfflineKey = "Please switch on internet for unlock this feature";
    public const string YouGotKey = "You got";
    public const string ThanksKey = "gold coins. Thank you!";

    public CurrencyType CurrencyType { get; set; } = CurrencyType.SOFT;
    public int _goldFromAds = 2;
    public int _timeDelayMax = 60;

    /// <summary>Whether the device is online; replaced by tests.</summary>
    private static readonly WorldLocal<Func<bool>> IsOnlineSlot = new(static () => Utilities.IsinternetEnabled, heldByHost: true);
    public static Func<bool> IsOnline { get => IsOnlineSlot.Value; set => IsOnlineSlot.Value = value; }

    [NonSerialized] private MainMenuUiMessageBox? _messageBox;

    private MainMenuUiMessageBox? MessageBox => _messageBox != null && _messageBox.IsAlive ? _messageBox : _messageBox = FindObjectOfType<MainMenuUiMessageBox>();

    private static int Cooldown => AdsController.instance?.ShopAdsCooldown() ?? 0;

    public void GetGold() => GetFreePackageWithCallback(null, null, null);

    public void GetGoldFreeTest() => GetGold();

    /// <summary>Starts the advert of the current currency when the cool-down is over; without one the panel's own completion runs.</summary>
    public void GetFreePackageWithCallback(Action? onCompleted, Action? onFailed, Action? onSkipped)
    {
        if (Cooldown >= 1 || AdsController.instance is not { } ads)
            return;
        var placement = CurrencyType == CurrencyType.HARD ? AdsController.Placements.shopFreeHard : AdsController.Placements.shopFreeSoft;
        if (!ads.ShowAd(placement, onCompleted ?? OnOwnAdvertCompleted, onFailed, onSkipped) && !IsOnline())
            MessageBox?.ShowMessageBox(MenuTexts.Get("WARNING"), MenuTexts.Get(OfflineKey), MainMenuUiMessageBoxType.Message, null, null, true);
    }

    /// <summary>The by-advert row of the panel's currency, if the bank has one.</summary>
    public PremiumShopItem? AdvertRow()
    {
        PremiumShopData? data = PremiumShopData.IfDefined;
        List<PremiumShopItem>? rows = CurrencyType == CurrencyType.HARD ? data?.goldShop : data?.silverShop;
        if (rows == null)
            return null;
        foreach (PremiumShopItem row in rows)
            row.Initialize();
        return rows.FirstOrDefault(r => r.RewardPrice == PremiumRewardPrice.ByAds);
    }

    /// <summary>The panel's own advert was watched: the by-advert row is granted, and only a grant is announced, with its amount.</summary>
    public void OnOwnAdvertCompleted()
    {
        PremiumShopItem? row = AdvertRow();
        if (row == null || !SharedLogicCommand.VelkarsPremiumShop.GiveRewardForWatchingAds(row.Name))
        {
            Log.Warning("The watched advert granted nothing: no row earned by adverts for " + CurrencyType);
            return;
        }
        string text = MenuTexts.Get(YouGotKey) + " <color=orange><size=40>" + row.Count.ToString(CultureInfo.InvariantCulture) + "</size></color> " + MenuTexts.Get(ThanksKey);
        MessageBox?.ShowMessageBox(MenuTexts.Get("REWARD"), text, MainMenuUiMessageBoxType.Message, null, null, true);
        AnalyticsHelpers.CurrencyGain(row.CurrencyType, row.Count, "Ads");
    }

    public int GetTimeDelayMax() => _timeDelayMax;

    public int GetDelayTime() => _timeDelayMax - Cooldown;

    public float GetDelayTimeProcent() => GetDelayTime() / (float)_timeDelayMax;
}

/// <summary>A button that shows the advert cool-down's seconds and starts the free-currency advert once it is over.</summary>
public class MainMenuUiGetGoldButton : Behaviour
{
    public const string Label = "GET GOLD";

    public Image? CurrencyIcon;
    public Button? Button;
    public Text? Text;
    public Animator? _effect;
    [NonSerialized] private MainMenuUIGetGoldFromAdsPanel? _panel;

    protected override void Start() => _panel = FindObjectOfType<MainMenuUIGetGoldFromAdsPanel>();

    public void TryPlay() => (_panel ??= FindObjectOfType<MainMenuUIGetGoldFromAdsPanel>())?.GetGold();

    /// <summary>The wait as a time: m:ss under an hour (298 s → "4:58"), else h:mm:ss.</summary>
    public static string WaitText(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return span.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", span.Minutes, span.Seconds);
    }

    protected override void Update()
    {
        int left = AdsController.instance?.ShopAdsCooldown() ?? 0;
        if (Text != null)
            Text.Value = left > 0 ? WaitText(left) : MenuTexts.Get(Label);
        bool ready = left < 1;
        if (Button == null)
            return;
        if (ready && !Button.Interactable)
            _effect?.SetTrigger(MainMenuUiShopPriceButton.HighlightTrigger);
        Button.Interactable = ready;
        CurrencyIcon?.GameObject.SetActive(ready);
    }
}

/// <summary>
/// The premium-account block: the way to buy premium for gold, a note of too little gold, or the running premium.
/// Premium counts as the player-info flag or the running premium time. The bank's premium tab carries one with
/// only its running-premium label (the tab sells premium itself).
/// </summary>
public class UI_PremiumAccountMng : Behaviour
{
    public int premiumPrice = 100;
    public GameObject? PremiumButton;
    public Text? PremiumNoMoney;
    public Text? PremiumAccountLabel;
    [NonSerialized] private (int Hard, bool Vip)? _shown;

    protected override void OnEnable()
    {
        _shown = null;
        Refresh();
    }

    /// <summary>Premium bought while the block is shown shows at once.</summary>
    protected override void Update() => Refresh();

    /// <summary>Reads the wallet's hard balance (the running player state), not a legacy counter.</summary>
    public void Refresh()
    {
        int hard = CurrencyBehaviour.instance?.GetCurency(CurrencyType.HARD)?.Value ?? 0;
        bool vip = (KR_PlayerInfo.instance?.GetVIPStatus() ?? false) || PremiumIconController.PremiumActive();
        if (_shown == (hard, vip))
            return;
        _shown = (hard, vip);
        PremiumButton?.SetActive(hard >= premiumPrice && !vip);
        PremiumNoMoney?.GameObject.SetActive(hard < premiumPrice && !vip);
        PremiumAccountLabel?.GameObject.SetActive(vip);
    }

    /// <summary>The bank tab's block: "PREMIUM ACTIVATED" while premium runs.</summary>
    public static UI_PremiumAccountMng Build(Transform parent, Vector2 position)
    {
        var host = RectTransform.Create("PremiumAccount", parent, position, new Vector2(360, 64));
        host.GameObject.SetActive(false);
        var block = host.GameObject.AddComponent<UI_PremiumAccountMng>();
        block.PremiumAccountLabel = MenuLook.Label(host, "Active", Vector2.Zero, new Vector2(360, 64),
            MenuTexts.Get("premium_subscription_caption"), 28, new Color(1f, 0.84f, 0.3f), bold: true);
        host.GameObject.SetActive(true);
        return block;
    }
}

/// <summary>The premium status icon: shown exactly while premium time runs.</summary>
public class PremiumIconController : Behaviour
{
    [Dependency] private PremiumSubscription? _premium = null;
    [NonSerialized] private Image? _image;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(PremiumIconController), this);
        _image = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (_premium == null || !_premium.IsAlive)
            _premium = FindObjectOfType<PremiumSubscription>();
        if (_premium != null && _image != null && _image.Enabled != _premium.IsActive)
            _image.Enabled = _premium.IsActive;
    }

    /// <summary>Whether the player's premium time runs now (false without the premium service).</summary>
    public static bool PremiumActive()
    {
        var root = ContainerHolder.Container;
        PremiumSubscription? premium = root.IsRegistred<PremiumSubscription>() ? root.Resolve<PremiumSubscription>() : FindObjectOfType<PremiumSubscription>();
        return premium != null && premium.IsAlive && premium.IsActive;
    }

    /// <summary>A premium crown image under <paramref name="parent"/>, hidden until premium runs.</summary>
    public static PremiumIconController Build(Transform parent, Vector2 position, float size)
    {
        var image = ScreenParts.Child<Image>(parent, "PremiumIcon", position, new Vector2(size, size));
        image.Sprite = RareColorHolder.Instance?.GetPremiumHolder().BigIcon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Enabled = false;
        return image.GameObject.AddComponent<PremiumIconController>();
    }
}

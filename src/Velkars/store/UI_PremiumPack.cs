using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Shared.Records;

namespace Velkars.Store;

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
        return MenuTexts.Format("premium_pack_minutes", item.Count);
    }

    /// <summary>Premium time of <paramref name="days"/> days as the current language says it: one day has its own text ("1 Tag Premium", not "1 Tage").</summary>
    public static string DaysOfPremium(double days) => days == 1
        ? MenuTexts.Get("premium_pack_one_day")
        : MenuTexts.Format("premium_pack_days", days);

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

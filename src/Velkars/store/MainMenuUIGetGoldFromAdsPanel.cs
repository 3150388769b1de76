using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Shared.Records;
using Velkars.Sync.Commands;

namespace Velkars.Store;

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
    /// <summary>The thanks after a soft-currency advert, which names credits as the rest of the menu does.</summary>
    public const string CreditsThanksKey = "credits. Thank you!";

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
        string text = MenuTexts.Get(YouGotKey) + " <color=orange><size=40>" + row.Count.ToString(CultureInfo.InvariantCulture) + "</size></color> " +
            MenuTexts.Get(row.CurrencyType == CurrencyType.HARD ? ThanksKey : CreditsThanksKey);
        MessageBox?.ShowMessageBox(MenuTexts.Get("REWARD"), text, MainMenuUiMessageBoxType.Message, null, null, true);
        AnalyticsHelpers.CurrencyGain(row.CurrencyType, row.Count, "Ads");
    }

    public int GetTimeDelayMax() => _timeDelayMax;

    public int GetDelayTime() => _timeDelayMax - Cooldown;

    public float GetDelayTimeProcent() => GetDelayTime() / (float)_timeDelayMax;
}

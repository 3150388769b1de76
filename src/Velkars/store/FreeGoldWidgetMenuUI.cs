using System.Globalization;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Services.Ads;
using Velkars.UI;

namespace Velkars.Store;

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
            _amountText.Value = string.Format(CultureInfo.InvariantCulture, "+ {0}", pack?.Count ?? 0);   // as the bought packs beside it read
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
                _widgetText.Value = MenuTexts.Upper("WatchAds");
            return;
        }
        if (_widgetImg != null)
            _widgetImg.Sprite = _clockIco;
        if (_widgetText != null)
            _widgetText.Value = CooldownText(left);
    }

    /// <summary>The cool-down left as a countdown (285 s → "4:45").</summary>
    public static string CooldownText(int seconds) => Velkars.Shared.App.FormatTime.Countdown(TimeSpan.FromSeconds(seconds));
}

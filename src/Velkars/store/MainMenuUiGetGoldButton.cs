/*
 * Polls the shop-advert cool-down every frame and turns it into the button's caption, whether it
 * can be pressed and whether the currency picture shows. A press goes through TryPlay to the
 * scene's MainMenuUIGetGoldFromAdsPanel, which checks the cool-down again before it starts an
 * advert.
 */
using System.Globalization;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Services.Ads;

namespace Velkars.Store;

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

    /// <summary>The wait as a countdown (298 s → "4:58").</summary>
    public static string WaitText(int seconds) => Velkars.Shared.App.FormatTime.Countdown(TimeSpan.FromSeconds(seconds));

    protected override void Update()
    {
        int left = AdsController.instance?.ShopAdsCooldown() ?? 0;
        if (Text != null)
            Text.Value = left > 0 ? WaitText(left) : MenuTexts.Get(Label);
        bool ready = left < 1;
        if (Button == null)
            return;
        // Interactable still holds the previous frame's value here, so the highlight trigger fires
        // only on the change from waiting to ready. Assigning it first would leave nothing to
        // compare.
        if (ready && !Button.Interactable)
            _effect?.SetTrigger(MainMenuUiShopPriceButton.HighlightTrigger);
        Button.Interactable = ready;
        CurrencyIcon?.GameObject.SetActive(ready);
    }
}

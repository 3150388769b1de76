/*
 * Lets a player without a raid ticket buy one for gold or watch an advert that shortens the wait
 * for the free one. Build makes the window hidden, Show turns it on, and OnEnable then reads the
 * current price while Update keeps the waiting line fresh. Both offers close the window before
 * they act and report back through events: HQRaidManager answers onTicketBought by trying to start
 * the battle and onAdsFinished by showing the intro again. Tickets are changed through
 * SharedLogicCommand, and TicketModule is just read here.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.Sync.Commands;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>
/// The raid's ticket window, opened when neither the free ticket nor a bought one is at hand: buy a ticket for
/// gold (the bank opens when the gold is short) or watch an advert that brings the free ticket 30 minutes nearer.
/// </summary>
public class BuyRaidAccessDlg : Behaviour, IAdShower
{
    public const string SpendSource = "HQ Raid access";

    public AdsController.Placements Placement => AdsController.Placements.raidSkipCooldown;

    public event Action onTicketBought = () => { };
    public event Action onAdsFinished = () => { };
    [NonSerialized] public Button? _buyButton, AdsButton, CloseButton;
    [NonSerialized] public Text? PriceText, FreeInText;
    [NonSerialized] public Image? PriceIcon;

    public static BuyRaidAccessDlg Build(Transform? parent)
    {
        var (cover, box) = RaidWindows.Build(parent, "BuyRaidAccessDlg", new Vector2(900, 520));
        // The cover is switched off before the component goes on, so OnEnable waits for Show, when
        // the price label and icon exist.
        cover.SetActive(false);
        var dialog = cover.AddComponent<BuyRaidAccessDlg>();
        var t = box.Transform;
        MenuLook.Label(t, "Title", new Vector2(0, 190), new Vector2(820, 70), MenuTexts.Get("RaidAccess_Title"), 44, MenuLook.Accent, bold: true);
        MenuLook.Label(t, "Text", new Vector2(0, 100), new Vector2(800, 110), MenuTexts.Get("RaidAccess_Text"), 32, MenuLook.Ink);
        // When the free ticket comes back, so the player can also just wait for it.
        dialog.FreeInText = MenuLook.Label(t, "FreeIn", new Vector2(0, 28), new Vector2(800, 40), "", 28, MenuLook.InkDim);
        dialog._buyButton = MenuLook.Button(t, "Buy", "", new Vector2(-200, -50), new Vector2(360, 96), MenuButtonStyle.Primary, 40);
        // The button sits under the inactive cover, so its label is found only with
        // includeInactive.
        if (dialog._buyButton.GetComponentInChildren<Text>(includeInactive: true) is { } price)
        {
            dialog.PriceText = price;
            price.RectTransform.OffsetMin = new Vector2(70, 0);
        }
        dialog.PriceIcon = ScreenParts.Child<Image>(dialog._buyButton.Transform, "Icon", new Vector2(-120, 0), new Vector2(56, 56));
        dialog.PriceIcon.PreserveAspect = true;
        dialog.PriceIcon.RaycastTarget = false;
        dialog._buyButton.OnClick.AddListener(dialog.OnBuyPressed);
        dialog.AdsButton = MenuLook.Button(t, "Advert", MenuTexts.Get("RaidAccess_Ads"), new Vector2(200, -50), new Vector2(360, 96), MenuButtonStyle.Secondary, 32);
        dialog.AdsButton.OnClick.AddListener(dialog.OnShowAdsPressed);
        dialog.CloseButton = MenuLook.Button(t, "Close", MenuTexts.Get(MainMenuScene.BackLabel), new Vector2(0, -180), new Vector2(260, 84), MenuButtonStyle.Quiet, 36, "Esc");
        dialog.CloseButton.OnClick.AddListener(dialog.Hide);
        return dialog;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // HQRaidIntroDialog sets this same static flag, so the order in which the two windows are
        // shown and hidden matters.
        PopupsStatesHolder.IsPopupOpen = true;
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        PopupsStatesHolder.IsPopupOpen = false;
    }

    /// <summary>The price of the next ticket on the buy button, with the gold icon.</summary>
    protected override void OnEnable()
    {
        // Read on each opening because a purchase raises the price; without the ticket module it
        // shows 0.
        int price = HQRaidManager.TicketModule?.ticketCost ?? 0;
        if (PriceText != null)
            PriceText.Value = price.ToString(CultureInfo.InvariantCulture);
        // A missing currency or icon disables the image instead of leaving an empty one on the
        // button.
        if (PriceIcon != null)
        {
            PriceIcon.Sprite = CurrencyBehaviour.instance?.GetCurency(CurrencyType.HARD)?.Icon;
            PriceIcon.Enabled = PriceIcon.Sprite != null;
        }
    }

    protected override void Update()
    {
        if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            Hide();
        // The clock is the manager's Now, which tests can replace; DefaultNow stands in when the
        // scene has no manager.
        if (FreeInText != null)
            FreeInText.Value = FreeTicketLine(HQRaidManager.TicketModule, (FindObjectOfType<HQRaidManager>()?.Now ?? HQRaidManager.DefaultNow)());
    }

    /// <summary>"Free ticket in" and the wait while the free ticket cools down; empty once it is back or without the module.</summary>
    public static string FreeTicketLine(Velkars.Shared.SharedLogic.Modules.HQRaidTicketModule? tickets, DateTime now) =>
        tickets == null || tickets.HaveFreeTicket(now) ? "" : MenuTexts.Compose("{0} {1}", MenuTexts.Term("RaidFreeIn"), RaidWindows.Duration(tickets.GetFreeTicketCooling(now)));

    /// <summary>Buys a ticket; the spend is reported at the price paid (read before the purchase raises it).</summary>
    public void OnBuyPressed()
    {
        int paid = HQRaidManager.TicketModule?.ticketCost ?? 0;
        // The window closes before the purchase because both outcomes can open something else: a
        // handler of onTicketBought may show this dialog again, and a later Hide would close it.
        Hide();
        if (SharedLogicCommand.HQRaidTicketModule.BuyTicket())
        {
            Analytic.CurrencySpent(nameof(CurrencyType.HARD), SpendSource, "", paid.ToString(CultureInfo.InvariantCulture),
                AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture), KR_PlayerInfo.instance?.playerLevel ?? -1,
                AnalyticsHelpers.TotalInGameTime);
            // The ticket is already in the player's state here, so TryStartBattle finds it and can
            // start the raid at once.
            onTicketBought();
        }
        else
            FindObjectOfType<MainMenuUiTransfer>(includeInactive: true)?.OnAcceptGoingToBank(CurrencyType.HARD);
    }

    public void OnShowAdsPressed()
    {
        Hide();
        var ads = AdsController.instance;
        // The window is already closed, so when no advert starts only the log tells of it and the
        // cooldown stays as it was.
        if (ads == null || !ads.ShowForceAds(Placement, OnAdsCompleted, OnAdsFailed, OnAdsSkipped))
            Engine.Core.Log.Info("Raid ticket: no advert to show");
    }

    private void OnAdsCompleted()
    {
        // The cooldown is shortened before the event, so the intro that HQRaidManager shows in
        // answer reads the new wait.
        SharedLogicCommand.HQRaidTicketModule.ForceTicketTimeByAds();
        onAdsFinished();
        AdsShown(true);
        Hide();
    }

    /// <summary>
    /// A failed advert is reported and leaves the ticket time alone; onAdsFinished is not raised.
    /// </summary>
    private void OnAdsFailed()
    {
        Analytic.VideoAdsFailed(Placement.ToString(), AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture),
            KR_PlayerInfo.instance?.playerLevel ?? -1, "none");
        AnalyticsHelpers.GA_SendOnAdsFailed(this);
        Hide();
    }

    private void OnAdsSkipped()
    {
        AdsShown(false);
        Hide();
    }

    private void AdsShown(bool shown)
    {
        AnalyticsHelpers.GA_SendOnAdsShowed(this, shown);
        Analytic.VideoWatched(Placement.ToString(), AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture),
            KR_PlayerInfo.instance?.playerLevel ?? -1, "none", shown);
    }
}

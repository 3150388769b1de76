/*
 * Stands between the player's choice of a mode and its start, offering a short premium in return
 * for an advert. TryStartMode either runs the start action at once or shows the dialog and hands
 * the action to it. The dialog keeps the action in _playMode, and declining as well as the
 * advert's callbacks lead to StartPlayMode, which uses it up. A decline also clears the static
 * canShow, which closes the offer for later modes. The template is built in code and registered
 * just before it is first needed.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// The pre-battle offer of premium for an advert: shown when the player starts a mode without premium while an
/// advert is ready; the player watches the advert and flies the battle with a short premium, or declines (once
/// per run: later modes start without the offer).
/// </summary>
public class VipByAdsDialog : BackButtonController, IAdShower
{
    public const string TemplateName = "VipByAdsDialog";
    public const string PremiumSku = "light_premium1";
    public const string PlacementName = "prebattleFreePremium";

    /// <summary>Whether the offer may still be shown in this run (false after the first decline).</summary>
    private static readonly WorldLocal<bool> CanShowSlot = new(static () => true, heldByHost: true);
    public static bool canShow { get => CanShowSlot.Value; set => CanShowSlot.Value = value; }

    /// <summary>Whether the main-menu tutorial is finished (true where the scene has none).</summary>
    private static readonly WorldLocal<Func<bool>> TutorialFinishedSlot = new(static () => Missions.MenuTutorial.FinishedOrAbsent, heldByHost: true);
    public static Func<bool> TutorialFinished { get => TutorialFinishedSlot.Value; set => TutorialFinishedSlot.Value = value; }

    /// <summary>
    /// The pending start of the mode, set by Initialize and cleared by StartPlayMode, so one offer
    /// starts the mode at most once.
    /// </summary>
    [NonSerialized] private Action? _playMode;
    public Text? Description;

    public bool IsValiable { get; set; }

    public AdsController.Placements Placement => AdsController.Placements.prebattleFreePremium;

    public void Initialize(Action playMode) => _playMode = playMode;

    /// <summary>
    /// The hangar's gate before a mode: shows the offer and leaves the start to it when it is valid, else starts
    /// the mode at once.
    /// </summary>
    public static void TryStartMode(Action startMode)
    {
        // Called ahead of the condition and not inside it, because the && chain stops at the first
        // false test and would then skip this call.
        bool tourLaunch = Missions.MenuTutorial.TakeTourLaunch();
        Container container = ContainerHolder.Container;
        AdsController? ads = Ads();
        PremiumSubscription? premium = container.IsRegistred<PremiumSubscription>() ? container.Resolve<PremiumSubscription>() : null;
        // All conditions must hold: no earlier decline, an advert ready, a registered premium that
        // is not active, the tutorial finished and no tour launch. The null tests stand before the
        // members they protect.
        bool valid = canShow && ads != null && ads.IsAdsReady(AdsController.Placements.prebattleFreePremium)
            && premium != null && !premium.IsActive && TutorialFinished() && !tourLaunch;
        Gui? gui = container.IsRegistred<Gui>() ? container.Resolve<Gui>() : null;
        if (!valid || gui == null)
        {
            // An offer still on screen from an earlier call is hidden before the mode starts
            // without it.
            if (gui?.Get<VipByAdsDialog>() is { } shown)
                gui.Hide(shown.GameObject);
            startMode();
            return;
        }
        // Must precede Show, which asks for the template by name.
        RegisterTemplate();
        VipByAdsDialog? dialog = gui.Show<VipByAdsDialog>(TemplateName, GuiScreenType.Dialog);
        // If the dialog cannot be shown, the mode starts anyway, so a failed offer does not hold
        // the player back.
        if (dialog == null)
        {
            startMode();
            return;
        }
        dialog.IsValiable = true;
        // The action is handed over only after Show, since the dialog instance does not exist
        // earlier. Refresh then replaces the template's general text with one for the current
        // minutes.
        dialog.Initialize(startMode);
        dialog.Refresh();
        Log.Info("VIP_BY_ADS: offer shown");
    }

    private static AdsController? Ads()
    {
        // The static instance may refer to a component that has been destroyed, hence the validity
        // test before the container is asked.
        if (AdsController.instance != null && IsValid(AdsController.instance))
            return AdsController.instance;
        Container container = ContainerHolder.Container;
        return container.IsRegistred<AdsController>() ? container.Resolve<AdsController>() : null;
    }

    /// <summary>The premium minutes the advert gives, from the design data (0 when the row is missing).</summary>
    public static int PremiumMinutes()
    {
        Container container = ContainerHolder.Container;
        try
        {
            // Takes the Amount of the first row for PremiumSku. An unregistered or null shop, or
            // no row, gives 0, and so do the two exception types caught below. Refresh then falls
            // back to the text without a number.
            return container.IsRegistred<VelkarsPremiumShop>() ? container.Resolve<VelkarsPremiumShop>()?.RowsOf(PremiumSku).FirstOrDefault()?.Amount ?? 0 : 0;
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
        {
            return 0;
        }
    }

    private void Refresh()
    {
        if (Description == null)
            return;
        int minutes = PremiumMinutes();
        // With 15 minutes the text comes from "VipAds_text_minutes" with 15 filled in; with 0 it
        // is the plain "VipAds_text".
        Description.Value = minutes > 0
            ? Menu.MenuTexts.Format("VipAds_text_minutes", minutes)
            : Menu.MenuTexts.Get("VipAds_text");
    }

    public override void OnBack() => Decline();

    public void OnLaterPressed()
    {
        // Hidden first, because Decline starts the mode straight away.
        Hide();
        Decline();
    }

    private void Decline()
    {
        // Makes the first test in TryStartMode fail from now on. A failed or skipped advert does
        // not come through here, so the offer can return after those.
        canShow = false;
        Log.Info("VIP_BY_ADS: declined");
        StartPlayMode();
    }

    public void OnAdsPressed()
    {
        Hide();
        Log.Info("VIP_BY_ADS: ADS STARTED!");
        AdsController? ads = Ads();
        if (ads == null)
            return;
        // Each of the three callbacks goes on to start the mode, either directly or, after a
        // grant, through the premium message.
        ads.ShowAd(Placement, OnAdsFinished, OnAdsFailed, OnAdsSkipped);
    }

    private void OnAdsFinished()
    {
        Log.Info("VIP_BY_ADS: INVOKE: OnAdsFinished!");
        // Reported before the reward is requested, so a finished advert is counted even when the
        // grant is refused.
        SendWatched(true);
        bool granted = SharedLogicCommand.VelkarsPremiumShop.GiveRewardForWatchingAds(PremiumSku);
        PremiumSubscription? premium = ContainerHolder.Container.Resolve<PremiumSubscription>();
        if (granted && premium != null)
        {
            // StartPlayMode is passed as a callback and not called here, which leaves the start of
            // the battle to the premium message.
            premium.ShowPremiumMessage(premium.Duration, StartPlayMode);
            return;
        }
        // Nothing was granted: no premium message, the battle starts without premium.
        Log.Warning("VIP_BY_ADS: the premium for the advert was not granted");
        StartPlayMode();
    }

    private void OnAdsFailed()
    {
        Analytic.VideoAdsFailed(PlacementName, AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture), Utilities.GetPlayerLevel(), "none");
        StartPlayMode();
    }

    private void OnAdsSkipped()
    {
        // Reported as watched but not finished; no premium is requested on this path.
        SendWatched(false);
        StartPlayMode();
    }

    private static void SendWatched(bool finished) =>
        Analytic.VideoWatched(PlacementName, AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture), Utilities.GetPlayerLevel(), "none", finished);

    private void StartPlayMode()
    {
        Log.Info("VIP_BY_ADS: INVOKE: StartPlayMode!");
        Action? play = _playMode;
        // Cleared before the action runs. A repeated callback then finds null and does nothing,
        // and an action stored while the old one is running is not wiped afterwards.
        _playMode = null;
        play?.Invoke();
    }

    private void Hide()
    {
        // Goes through the Gui when there is one, otherwise just deactivates the object. An object
        // that is no longer valid is left alone.
        if (Gui != null && IsValid(GameObject))
            Gui.Hide(GameObject);
        else if (IsValid(GameObject))
            GameObject.SetActive(false);
    }

    /// <summary>Registers "Screens/VipByAdsDialog" unless it exists.</summary>
    public static void RegisterTemplate()
    {
        // Opening the offer comes here each time, so the check keeps the same name from being
        // registered twice. The builder method is registered, not a finished object.
        if (!Templates.IsRegistered(Gui.ScreensPath + TemplateName))
            Templates.Register(Gui.ScreensPath + TemplateName, BuildTemplate);
    }

    public static readonly Vector2 PanelSize = new(1100, 600);

    private static GameObject BuildTemplate()
    {
        var root = RectTransform.Create(TemplateName, null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        var catcher = root.GameObject.AddComponent<Image>();
        // Alpha 0 makes this full-screen image invisible. It lies behind the panel to catch
        // presses that land beside it.
        catcher.Color = new Color(0, 0, 0, 0);
        // The frame is 12 larger than the panel in both directions, 1112 by 612, so a border 6
        // wide shows on each side.
        var frame = ScreenParts.Child<Image>(root, "Frame", Vector2.Zero, PanelSize + new Vector2(12, 12));
        frame.Color = new Color(0.98f, 0.72f, 0.25f);
        var panel = ScreenParts.Child<Image>(frame.RectTransform, "Panel", Vector2.Zero, PanelSize);
        panel.Color = MessageBoxTemplates.PanelColor;
        // The component sits on the root, so hiding its GameObject removes the catcher and the
        // frame together with the panel.
        var dialog = root.GameObject.AddComponent<VipByAdsDialog>();
        ScreenParts.Label(panel.RectTransform, "Caption", new Vector2(0, 210), new Vector2(1000, 100), 62, MessageBoxTemplates.CaptionColor).Value = Menu.MenuTexts.Get("VipAds_caption");
        // The premium crown the player panel and the bank show, not a lettered stand-in.
        var icon = ScreenParts.Child<Image>(panel.RectTransform, "Icon", new Vector2(-400, 30), new Vector2(150, 150));
        // Uses the premium picture from the colour holder; if the holder, its entry or the picture
        // is null, a star is drawn instead.
        icon.Sprite = Menu.RareColorHolder.Instance?.GetPremiumHolder()?.BigIcon
                      ?? SpriteIcons.Make("premium", SpriteIcons.Shape.Star, null, withLabel: false);
        icon.PreserveAspect = true;
        dialog.Description = ScreenParts.Label(panel.RectTransform, "Description", new Vector2(90, 30), new Vector2(780, 220), 40, Color.White);
        dialog.Description.Value = Menu.MenuTexts.Get("VipAds_text");
        // Button centres at -230 and 230 with a width of 380 leave a gap of 80 between them, and
        // their outer edges at 420 stay inside the panel's half width of 550.
        Button later = ScreenParts.Button(panel.RectTransform, "Later", new Vector2(-230, -200), new Vector2(380, 110), MessageBoxTemplates.NegativeButton, out Text? laterLabel);
        laterLabel!.Value = Menu.MenuTexts.Get("VipAds_later");
        Button watch = ScreenParts.Button(panel.RectTransform, "Watch", new Vector2(230, -200), new Vector2(380, 110), MessageBoxTemplates.PositiveButton, out Text? watchLabel);
        watchLabel!.Value = Menu.MenuTexts.Get("RaidAccess_Ads");
        watch.IsDefault = true;
        later.OnClick.AddListener(dialog.OnLaterPressed);
        watch.OnClick.AddListener(dialog.OnAdsPressed);
        return root.GameObject;
    }
}

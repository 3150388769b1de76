using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Shared.App;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>
/// The main menu scene "Loduot_newUI": the backdrop, the header with the balances, and the panels the switcher
/// shows by the menu state (the hub and the battle-mode choice so far). "MainMenu" loads it at once.
/// </summary>
public static class MainMenuScene
{
    public const string CanvasName = "MainMenuCanvas";
    public const string PlayLabel = "PLAY";
    public const string QuitLabel = "Quit game";
    public const string BackLabel = "Back";

    public const float LeftColumnWidth = 620;

    /// <summary>The hub's Play button: its centre within the hub's left column.</summary>
    public static readonly Vector2 PlayPosition = new(0, 60);

    /// <summary>The centre of the hub's left column in reference units from the screen's centre, on a screen of that aspect.</summary>
    public static Vector2 LeftColumnCentreAt(float aspect) =>
        new(-ScreenParts.Reference.Y * aspect / 2 + HangarHud.ColumnMargin + LeftColumnWidth / 2, -MenuLook.HeaderHeight / 2);

    /// <summary>The Play button's centre in reference units from the screen's centre, on a screen of that aspect.</summary>
    public static Vector2 PlayButtonCentreAt(float aspect) => LeftColumnCentreAt(aspect) + PlayPosition;

    /// <summary>The Play button's centre on a 16:9 screen.</summary>
    public static Vector2 PlayButtonCentre => PlayButtonCentreAt(16f / 9f);

    public static void Register()
    {
        SceneManager.Register(Utilities.MainMenuPreloaderLevelName, _ => MainMenuHud.Build());
        SceneManager.SceneLoaded -= NoteScene;
        SceneManager.SceneLoaded += NoteScene;
        SceneManager.Register(Utilities.MainMenuLevelName, _ => Build());
        HangarScene.Register();
    }

    private static void NoteScene(Scene scene, LoadSceneMode mode) => MainMenuHud.NoteSceneLoaded(scene.Name);

    /// <summary>Builds the menu into the scene being loaded.</summary>
    public static void Build()
    {
        var cameraObject = new GameObject("MainMenu Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = MenuLook.BackgroundBottom;

        if (!Engine.Content.Templates.Paths(KR_LodoutData.ItemsPrefix).Any())
            Content.VehicleContent.Register();   // the catalogue's templates: the aircraft, weapons, flares, camouflages
        KR_LodoutData lodout = KR_LodoutData.instance;
        lodout.EnsureInventory();
        CurrencyBehaviour.EnsureWallet();
        Progression.AchievementSystem.Ensure();   // the lifetime counters and the achievements that follow them
        Progression.RewardTracker.EnsureInScene();
        KR_Customizer.instance.LoadLastEquip();
        Progression.DailyRewards.Ensure();   // the normal daily-reward track, kept for the run

        new GameObject(nameof(MainMenuUiState)).AddComponent<MainMenuUiState>();
        Canvas canvas = ScreenParts.MakeCanvas(CanvasName, 10);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();   // a menu started on its own has no boot event system
        if (!ContainerHolder.Container.IsRegistred<Gui>())
            ContainerHolder.Container.RegisterSceneSingleton<Gui>(persistent: true);   // nor a screen manager for its dialogs
        if (!ContainerHolder.Container.IsRegistred<Graphics.IQualitySettingsManager>())
        {
            // nor the quality service the settings screen stores the player's choice through
            ContainerHolder.Container.RegisterSceneSingleton<Graphics.QnQualitySettingsManager>(persistent: true);
            ContainerHolder.Container.RegisterCustom<Graphics.IQualitySettingsManager>(
                () => ContainerHolder.Container.Resolve<Graphics.QnQualitySettingsManager>()!);
        }
        var backdrop = MenuLook.Backdrop(canvas.Transform);
        var hangarLoader = new GameObject(nameof(HangarLoader)).AddComponent<HangarLoader>();
        hangarLoader.MenuBackdrop = backdrop.GameObject;
        hangarLoader.MenuCamera = camera;

        Store.PackagePictures.Provide();   // the offer banner's picture of each package
        UIIconHolder.Build(new GameObject(nameof(UIIconHolder)));   // the camouflages' pictures on the strip
        // The nations' flags that the hangar strip, the upgrade dialog and the compare dialog show beside an aircraft.
        KR_NationBehaviour.Place(new GameObject(nameof(KR_NationBehaviour)), KR_NationBehaviour.DrawnFlags());
        var hub = Panel(canvas.Transform, "MainPanel");
        hub.GameObject.AddComponent<MainMenuUiMainPanelBehaviour>().Build();
        var bank = Panel(canvas.Transform, "PremiumMenuPanel");
        bank.GameObject.AddComponent<MainMenuUiPremiumMenuBehaviour>().Build();
        bank.GameObject.SetActive(false);
        new GameObject(nameof(Progression.MainMenuUiDayTimer)).AddComponent<Progression.MainMenuUiDayTimer>();
        var offers = Panel(canvas.Transform, "PackagesPanel");
        offers.GameObject.AddComponent<MainMenuUiSpecialOfferBehaviour>().Build();
        offers.GameObject.SetActive(false);
        new GameObject(nameof(HQRaidManager)).AddComponent<HQRaidManager>().WindowParent = canvas.Transform;
        new GameObject(nameof(Battle.Session.PingServers)).AddComponent<Battle.Session.PingServers>();   // which game server answers fastest
        new GameObject(nameof(Battle.Session.BattleSessionConnection)).AddComponent<Battle.Session.BattleSessionConnection>();   // reconnects a lost link
        new GameObject(nameof(Battle.Session.CorvathStateMachine)).AddComponent<Battle.Session.CorvathStateMachine>();   // one for the run
        var play = Panel(canvas.Transform, "PlayGamePanel");
        var playPanel = play.GameObject.AddComponent<MainMenuUiPlayGamePanelBehaviour>();
        playPanel.Build();
        play.GameObject.SetActive(false);
        var customGames = MainMenuUiCustomGames.Build(Panel(canvas.Transform, MainMenuUiCustomGames.PanelName));
        var settings = MainMenuUiSettingsBehaviour.BuildPanel(Panel(canvas.Transform, "SettingsPanel"));
        var pilot = Progression.MainMenuUiPlayerInfoPanelBehaviour.BuildPanel(Panel(canvas.Transform, Progression.MainMenuUiPlayerInfoPanelBehaviour.PanelName));
        hub.GetComponent<MainMenuUiMainPanelBehaviour>()!._playerPanel = pilot;
        var rewards = Progression.RoundStatsLayout.Build(Panel(canvas.Transform, Progression.RoundStatsLayout.PanelName));
        var dailyPage = Panel(canvas.Transform, Progression.DailyRewardsLayout.PageName);
        var dailyClaim = Panel(canvas.Transform, Progression.DailyRewardsLayout.ClaimPanelName);
        var leagues = Progression.LeaguesLayout.Build(Panel(canvas.Transform, Progression.LeaguesScreenView.PanelName));
        // The menu's view of the screens: over the bank and the offers it says so while the store has not started.
        var view = MenuView.Build(canvas.Transform);
        EngineObject.FindObjectOfType<MainMenuUiState>()!.onStateChanged += state =>
        {
            view.Follow(state);
            if (MenuView.ViewOf(state) == MenuView.MenuState.Store)
                MenuView.SetLoadingOverlayVisiblity(!Purchaser.StoreStarted());
        };
        var chat = Chat.MainMenuChatPanel.Build(canvas.Transform);   // over the hub, under the header and the message boxes
        var header = MenuHeader.Build(canvas.Transform);
        MenuHeader.HoldEventButton(header, hub.GetComponent<MainMenuUiMainPanelBehaviour>()!);
        Services.Social.SocialMenu.Build(hub.GetComponent<MainMenuUiMainPanelBehaviour>()!, header);
        // Sharing shows the hangar: the header's SHARE button is there on the hub only.
        if (header.Find("ShareButton") is { } share)
            ShowOnlyOn(share.GameObject, UserInterfaceState.MainMenu);
        new GameObject(nameof(MainMenuUiTransfer)).AddComponent<MainMenuUiTransfer>();
        MainMenuUiMessageBox.Build(canvas.Transform);
        // While a store request runs the menus step aside for its wait panel (and the hangar camera keeps still).
        RequestOverlay.Build(canvas.Transform, hub.GameObject, header.GameObject, chat.GameObject, bank.GameObject, offers.GameObject);
        // The rating request after a good battle, over the menu's message boxes.
        new GameObject(nameof(Services.Dialogs.RateUsController)).AddComponent<Services.Dialogs.RateUsController>().DialogParent = canvas.Transform;
        new GameObject(nameof(Services.Dialogs.Crosspromo)).AddComponent<Services.Dialogs.Crosspromo>();
        Progression.RoundStatsLayout.BuildOverlays(canvas.Transform, rewards);
        Progression.RewardsPopupsController.Build(canvas.Transform);
        Progression.DailyRewardsLayout.BuildPage(dailyPage, canvas.Transform);
        var dailyInterface = Progression.DailyRewardsLayout.BuildClaimPanel(dailyClaim, canvas.Transform);
        Progression.UpgradesController upgrades = Progression.UpgradesLayout.Build(canvas.Transform);
        Progression.DailyRewardsLayout.BuildClaimPopup(canvas.Transform, dailyInterface);
        MenuSounds.AddSoundPlayer(new GameObject(nameof(KR_AudioSys)));

        // The switcher goes last: enabling it opens the panel of the current state.
        var switcher = new GameObject(nameof(MainMenuUiBehaviour));
        switcher.SetActive(false);
        var behaviour = switcher.AddComponent<MainMenuUiBehaviour>();
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = hub.GameObject, panelType = UserInterfaceState.MainMenu, isMainPanel = true });
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = play.GameObject, panelType = UserInterfaceState.PlayGame });
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = customGames.GameObject, panelType = UserInterfaceState.CustomGames });
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = bank.GameObject, panelType = UserInterfaceState.PremiumMenu });
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = offers.GameObject, panelType = UserInterfaceState.Packages });
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = settings.GameObject, panelType = UserInterfaceState.Settings });
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = pilot.GameObject, panelType = UserInterfaceState.PlayerInfo });
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = rewards.GameObject, panelType = UserInterfaceState.RoundStats });
        // The seven-day page and the claim panel make the daily-rewards screen together.
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = dailyPage.GameObject, panelType = UserInterfaceState.DailyRewards });
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = dailyClaim.GameObject, panelType = UserInterfaceState.DailyRewards });
        behaviour.PanelsList.Add(new MainMenuUiPanel { Panel = leagues.GameObject, panelType = UserInterfaceState.Leagues });
        // The upgrade dialog opens and closes itself over the hub; its state only keeps the hub shown under it.
        behaviour.PanelsList.Add(new MainMenuUiPanel
        {
            Panel = upgrades.DialogController?.Dialog?.GameObject, panelType = UserInterfaceState.Upgrades, IgnoreHidding = true,
            AdditionPanels = { hub.GameObject },
        });
        behaviour.buyEffect = MenuHeader.BuildBuyEffect(canvas.Transform);
        switcher.SetActive(true);
        var exit = switcher.AddComponent<MainMenuUiExitFromMessageBox>();
        exit._mainMenuUiBehaviour = behaviour;
        switcher.AddComponent<Progression.MainMenuUiRewardsChecker>();
        header.GameObject.AddComponent<MainMenuHeaderController>().Build(header);
        // The newcomer's guided tour of the hub, after everything it points at exists.
        Missions.MenuTutorialSteps.Build(hub.GetComponent<MainMenuUiMainPanelBehaviour>()!, upgrades, playPanel);
    }

    /// <summary>Shows <paramref name="target"/> when the menu enters <paramref name="state"/> and hides it on every other state.</summary>
    public static void ShowOnlyOn(GameObject target, UserInterfaceState state)
    {
        var host = new GameObject(target.Name + "ByState");
        host.Transform.SetParent(target.Transform.Parent, false);
        var show = host.AddComponent<UIDependingObjectByMenuState>();
        show.statesToReact.Add(state);
        show.dependingObjects = [target];
        var hide = host.AddComponent<UIDependingObjectByMenuState>();
        hide.statesToReact.AddRange(Enum.GetValues<UserInterfaceState>().Where(s => s != state));
        hide.isInversed = true;
        hide.dependingObjects = [target];
    }

    private static RectTransform Panel(Transform parent, string name)
    {
        var rt = RectTransform.Create(name, parent, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(rt);
        rt.OffsetMax = new Vector2(0, -MenuLook.HeaderHeight);   // below the header
        return rt;
    }
}

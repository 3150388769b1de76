using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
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
        new GameObject(nameof(HangarLoader)).AddComponent<HangarLoader>().MenuBackdrop = backdrop.GameObject;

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

/// <summary>The menu's request overlay: a wait panel shown while the menu anchors are hidden.</summary>
public static class RequestOverlay
{
    public const string WaitText = "PLEASE WAIT…";

    public static KR_RequestOperator Build(Transform canvas, params GameObject[] anchors)
    {
        var host = new GameObject(nameof(KR_RequestOperator));
        host.Transform.SetParent(canvas, false);
        var dim = ScreenParts.Backdrop(canvas, "RequestOverlay", new Velkars.Engine.Maths.Color(0, 0, 0, 0.35f));   // the hangar stays in sight; presses stop here
        var panel = dim.RectTransform;
        var chip = MenuLook.Panel(panel, "Chip", new Vector2(0, -400), new Vector2(520, 90));
        var label = MenuLook.Label(chip.Transform, "Message", Vector2.Zero, new Vector2(500, 80), MenuTexts.Get(WaitText), 38, MenuLook.Ink, bold: true);
        var box = host.AddComponent<MainMenuUiLoadingBoxBehaviour>();
        box._loadingPanelRoot = panel.GameObject;
        box._messageBox = label;
        panel.GameObject.SetActive(false);
        var request = host.AddComponent<KR_RequestOperator>();
        request.ROprator = panel.GameObject;
        KR_MessageLoadout.Build(canvas);   // the menu's own message window, shown while the anchors step aside
        request.Anchors = anchors;
        request.Messges = new KR_UIMessage?[]
        {
            MessageWindow(canvas, request, "RequestFailedWindow", "SystemErrorPurchaseFailedCaption", bank: false),
            MessageWindow(canvas, request, "NoMoneyWindow", "NotEnoughMoney", bank: true),
        };
        return request;
    }

    /// <summary>A message window of the overlay: caption, a line below it, OK and, when asked, a way to the bank.</summary>
    private static KR_UIMessage MessageWindow(Transform canvas, KR_RequestOperator request, string name, string titleKey, bool bank)
    {
        var panel = MenuLook.Panel(canvas, name, Vector2.Zero, new Vector2(960, 460));
        var window = panel.GameObject.AddComponent<KR_UIMessage>();
        panel.GameObject.AddComponent<ModalScope>().Cancelled = request.MessageStop;   // its keys; Escape closes it
        window.Title = MenuLook.Label(panel.Transform, "Title", new Vector2(0, 150), new Vector2(880, 80), MenuTexts.Get(titleKey), 54, MenuLook.Accent, bold: true);
        window.Price = MenuLook.Label(panel.Transform, "Price", new Vector2(0, 20), new Vector2(880, 160), "", 38, MenuLook.Ink);
        var ok = MenuLook.Button(panel.Transform, "OkButton", MenuTexts.Get("OK"), new Vector2(bank ? -190 : 0, -140),
            new Vector2(340, 100), bank ? MenuButtonStyle.Quiet : MenuButtonStyle.Primary, 42);
        ok.OnClick.AddListener(request.MessageStop);
        if (bank)
        {
            window.BankButton = MenuLook.Button(panel.Transform, "BankButton", MenuTexts.Get("BANK"), new Vector2(190, -140),
                new Vector2(340, 100), MenuButtonStyle.Primary, 42);
            window.BankButton.IsDefault = true;
            window.BankButton.OnClick.AddListener(() =>
            {
                request.MessageStop();
                EngineObject.FindObjectOfType<MainMenuUiTransfer>()?.OnAcceptGoingToBank(window.goldBuy ? CurrencyType.HARD : CurrencyType.SOFT);
            });
        }
        else
            ok.IsDefault = true;
        panel.GameObject.SetActive(false);
        return window;
    }
}

/// <summary>The strip across the top of every menu screen: the game's name and the soft and hard balances.</summary>
public static class MenuHeader
{
    public static readonly Vector2 CounterSize = new(300, 84);
    /// <summary>The bank button's centre from its counter's centre, along the strip.</summary>
    public const float BankButtonOffset = 300 / 2f - 42;
    /// <summary>The balance's label: from the icon's right edge to the bank button's left edge, less a small gap.</summary>
    private const float ValueLeft = -300 / 2f + 48 + 30 + 6, ValueRight = BankButtonOffset - 30 - 8;
    private const float ValueWidth = ValueRight - ValueLeft, ValueCentre = (ValueLeft + ValueRight) / 2;

    public static RectTransform Build(Transform parent)
    {
        var strip = MenuLook.TopStrip(RectTransform.Create("Header", parent, Vector2.Zero, Vector2.Zero), MenuLook.HeaderHeight);
        var fill = strip.GameObject.AddComponent<Image>();
        fill.Color = MenuLook.HeaderFill;
        var line = ScreenParts.Child<Image>(strip, "Line", Vector2.Zero, Vector2.Zero);
        line.RectTransform.AnchorMin = Vector2.Zero;
        line.RectTransform.AnchorMax = new Vector2(1, 0);
        line.RectTransform.Pivot = new Vector2(0.5f, 0);
        line.RectTransform.SizeDelta = new Vector2(0, 3);
        line.Color = MenuLook.Accent.WithAlpha(0.8f);
        line.RaycastTarget = false;
        var title = MenuLook.Label(strip, "Title", Vector2.Zero, new Vector2(600, 90), "VELKARS", 64, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        MenuLook.Pin(title.RectTransform, new Vector2(0, 0.5f), new Vector2(40, 0));
        Counter(strip, CurrencyType.HARD, new Vector2(-36, 0));
        Counter(strip, CurrencyType.SOFT, new Vector2(-36 - CounterSize.X - 24, 0));
        return strip;
    }

    public static readonly Vector2 EventButtonSize = new(420, 88);
    public static readonly Vector2 EventButtonOffset = new(-30, 0);

    /// <summary>
    /// The in-game event's button sits in the header between the title and the balances, so it is at hand on
    /// every panel while the event runs (the hub shows and hides it).
    /// </summary>
    public static void HoldEventButton(RectTransform strip, MainMenuUiMainPanelBehaviour hub)
    {
        if (hub._ingameEventButton is not { } button)
            return;
        var rt = (RectTransform)button.Transform;
        rt.SetParent(strip, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = EventButtonSize;
        rt.AnchoredPosition = EventButtonOffset;
        if (rt.Find("Icon") is { } icon)
            ((RectTransform)icon).AnchoredPosition = new Vector2(-EventButtonSize.X / 2 + 48, 0);
        if (rt.Find("Text") is { } text)
            ((RectTransform)text).OffsetMin = new Vector2(70, 0);
    }

    /// <summary>A balance counter: a rounded chip with the currency's icon and the counted number.</summary>
    public static CurrencyUiView Counter(RectTransform strip, CurrencyType type, Vector2 offsetFromRight)
    {
        var chip = MenuLook.Panel(strip, type + "Counter", Vector2.Zero, CounterSize, new Velkars.Engine.Maths.Color(0.1f, 0.14f, 0.22f, 0.95f));
        MenuLook.Pin(chip.RectTransform, new Vector2(1, 0.5f), offsetFromRight);
        var icon = ScreenParts.Child<Image>(chip.Transform, "Icon", new Vector2(-CounterSize.X / 2 + 48, 0), new Vector2(60, 60));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // The number fills the room between the icon and the bank button; a long balance is drawn smaller, never cut.
        var value = MenuLook.Label(chip.Transform, "Value", new Vector2(ValueCentre, 0), new Vector2(ValueWidth, 70), "0", 44,
            MenuLook.Ink, TextAnchor.MiddleRight, bold: true);
        value.ResizeTextForBestFit = true;
        value.ResizeTextMaxSize = 44;
        value.ResizeTextMinSize = 18;
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The way to the bank tab that sells this currency.
        var add = MenuLook.Button(chip.Transform, "BankButton", "+", new Vector2(BankButtonOffset, 0), new Vector2(60, 60),
            MenuButtonStyle.Primary, 44);
        add.OnClick.AddListener(() => EngineObject.FindObjectOfType<MainMenuUiTransfer>()?.OnAcceptGoingToBank(type));
        chip.GameObject.SetActive(false);
        var view = chip.GameObject.AddComponent<CurrencyUiView>();
        view.Type = type;
        view.Icon = icon;
        view.Value = value;
        chip.GameObject.SetActive(true);
        return view;
    }

    /// <summary>The purchase celebration: a banner under the header with the received item.</summary>
    public static MainMenuUiBuyEffect BuildBuyEffect(Transform parent)
    {
        var banner = MenuLook.Panel(parent, "BuyEffect", new Vector2(0, 300), new Vector2(900, 140));
        var icon = ScreenParts.Child<Image>(banner.Transform, "Icon", new Vector2(-360, 0), new Vector2(110, 110));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        MenuLook.Label(banner.Transform, "Caption", new Vector2(60, 28), new Vector2(700, 50), MenuTexts.Get("RECEIVED"), 30, MenuLook.Accent, bold: true);
        var name = MenuLook.Label(banner.Transform, "Name", new Vector2(60, -22), new Vector2(700, 60), "", 44, MenuLook.Ink, bold: true);
        var effect = banner.GameObject.AddComponent<MainMenuUiBuyEffect>();
        effect._itemIcon = icon;
        effect._itemName = name;
        banner.GameObject.SetActive(false);
        return effect;
    }
}

/// <summary>The equipped set of the player state, one row per slot: the item's picture, the slot and the item's name.</summary>
public class MainMenuUiLoadoutView : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    private static readonly (EquipTypes Slot, string Caption)[] Rows =
    {
        (EquipTypes.Plane, "Aircraft"), (EquipTypes.Cannon, "Cannon"), (EquipTypes.Missle, "Missiles"),
        (EquipTypes.Flare, "Flares"), (EquipTypes.Camo, "Camouflage"),
    };

    private readonly List<(EquipTypes Slot, Image Icon, Text Name)> _rows = new();
    private float _nextRefresh;

    /// <summary>Builds the rows; <paramref name="compact"/> fits them into a shorter panel.</summary>
    public void Build(bool compact = false)
    {
        var rt = (RectTransform)Transform;
        float titleY = compact ? 222 : 300, firstY = compact ? 140 : 190, step = compact ? 86 : 118, box = compact ? 78 : 104;
        MenuLook.Label(rt, "Title", new Vector2(0, titleY), new Vector2(520, 60), MenuTexts.Get("YOUR AIRCRAFT"), compact ? 30 : 36, MenuLook.Accent, bold: true);
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = firstY - i * step;
            var row = RectTransform.Create(Rows[i].Caption, rt, new Vector2(0, y), new Vector2(520, box));
            var frame = ScreenParts.Child<Image>(row, "Frame", new Vector2(-260 + box / 2 + 10, 0), new Vector2(box, box));
            frame.Sprite = MenuLook.Rounded;
            frame.Type = ImageType.Sliced;
            frame.Color = new Velkars.Engine.Maths.Color(0.14f, 0.19f, 0.29f);
            frame.RaycastTarget = false;
            var icon = ScreenParts.Child<Image>(frame.Transform, "Icon", Vector2.Zero, new Vector2(box - 16, box - 16));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            float textX = compact ? 50 : 70;
            MenuLook.Label(row, "Slot", new Vector2(textX, box * 0.21f), new Vector2(400, 36), MenuTexts.Get(Rows[i].Caption), compact ? 22 : 26, MenuLook.InkDim,
                TextAnchor.MiddleLeft);
            var name = MenuLook.Label(row, "Name", new Vector2(textX, -box * 0.17f), new Vector2(400, 48), "", compact ? 30 : 38, MenuLook.Ink,
                TextAnchor.MiddleLeft, bold: true);
            _rows.Add((Rows[i].Slot, icon, name));
            if (Rows[i].Slot == EquipTypes.Missle)
            {
                // The missile slot also takes the TV-guided missile and the laser: the arrow equips the next one owned.
                NextSecondaryButton = MenuLook.Button(row, "Next", ">", new Vector2(compact ? 222 : 262, 0),
                    new Vector2(compact ? 56 : 64, compact ? box - 8 : 84), MenuButtonStyle.Quiet, 40);
                NextSecondaryButton.OnClick.AddListener(EquipNextSecondary);
            }
        }
    }

    /// <summary>The missile row's arrow: equips the next owned item of the missile slot.</summary>
    public Button? NextSecondaryButton;

    /// <summary>The items of the missile slot in catalogue order: missiles, the TV-guided missile and the laser.</summary>
    public static IEnumerable<string> SecondaryChoices() =>
        KR_LodoutData.instance.Items.Select(go => go.GetComponent<KR_Item>()).Where(item => item != null && item.itemClass == ItemClass.SECONDARYWEAPON).Select(item => item!.itemId);

    /// <summary>Equips the owned missile-slot item after the equipped one (wrapping round), then shows it.</summary>
    public void EquipNextSecondary()
    {
        var owned = ContainerHolder.Container.Resolve<PropertyModule>();
        var choices = SecondaryChoices().Where(id => owned == null || owned.IsPropertyOwned(id)).ToList();
        if (choices.Count == 0)
            return;
        int at = choices.IndexOf(KR_Customizer.EquippedId(EquipTypes.Missle));
        string next = choices[(at + 1) % choices.Count];
        Sync.Commands.SharedLogicCommand.CurrentEquipModule.EquipItem(EquipTypes.Missle, next);
        KR_Customizer.Current?.UseItemByDBX(next, "", true, false, false);   // the hangar aircraft wears it too
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Time.UnscaledNow < _nextRefresh)
            return;
        Refresh();
    }

    /// <summary>Reads the equipped ids of the player state and shows their catalogue items.</summary>
    public void Refresh()
    {
        _nextRefresh = Time.UnscaledNow + RefreshSeconds;
        foreach (var (slot, icon, name) in _rows)
        {
            string id = KR_Customizer.EquippedId(slot);
            KR_Item? item = KR_LodoutData.instance.GetItemById(id)?.GetComponent<KR_Item>();
            string shown = item == null ? "-" : item.GetDisplayName().Length > 0 ? item.GetDisplayName() : item.itemId;
            if (name.Value != shown)
                name.Value = shown;
            Sprite? picture = item?.GetIcon();
            if (icon.Sprite != picture)
                icon.Sprite = picture;
            icon.Enabled = picture != null;
        }
    }
}

using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>
/// The hub: the player panel with Play (the default control: Return presses it), the bank, the screens of the
/// menu (a button whose screen the menu does not have stays hidden), the event button while an event runs, the
/// privacy policy, quitting, the purchase area of the hangar's selected item and the equipped loadout.
/// </summary>
public class MainMenuUiMainPanelBehaviour : MainMenuUiPanelBase
{
    public const string PrivacyPolicyPath = "/privacy-policy";
    /// <summary>The maker's web host the privacy policy lives on.</summary>
    private static readonly WorldLocal<string> PrivacyPolicyHostSlot = new(static () => "https://velkars.game", heldByHost: true);
    public static string PrivacyPolicyHost { get => PrivacyPolicyHostSlot.Value; set => PrivacyPolicyHostSlot.Value = value; }
    public const float StoreRetrySeconds = 5f;
    public const float EventCheckSeconds = 1f;
    /// <summary>The height of the purchase area's centre in the hub, under the shown aircraft's name.</summary>
    public const float PurchaseAreaY = 300;

    /// <summary>Where the row's screen button <paramref name="index"/> sits in the left column (0 SETTINGS, 1 PILOT, 2 DAILY, 3 LEAGUES).</summary>
    public static Vector2 ScreenButtonAt(int index) => new(-3 * 80 + index * 160, -230);

    [Dependency] private Purchaser? _purchaser = null;
    public MainMenuUiPlayerInfoPanelBehaviour? _playerPanel;
    [NonSerialized] private MainMenuUiState? _uiStateBehaviour;
    public GameObject? ChatAlertIcon;
    public GameObject? buyRealButton;
    public GameObject? haveItemGroup;
    public GameObject? notHaveItemGroup;
    public GameObject? _upgradeBtn;
    [NonSerialized] public BuyUpgradeMenuButton? _buyUpgradeButton;
    public GameObject? _ingameEventButton;
    public Text? _eventShopTitle;
    [NonSerialized] private MainMenuUiItemSelector? _itemSelector;
    public MainMenuUiState? uiStateBehaviour;
    public Text? _iapText;
    [Dependency] private IngameEventController? _ingameEventController = null;
    [Dependency] private PropertyModule? _propertyModule = null;
    [Dependency] private LeaguesController? _leagues = null;
    [NonSerialized] private Routine? _setRealButtonEnabledRoutine;

    [NonSerialized] public Button? PlayButton;
    [NonSerialized] public Button? BankButton;
    [NonSerialized] public Button? QuitButton;
    [NonSerialized] public Button? PrivacyButton;
    [NonSerialized] public Button? ChatButton;
    /// <summary>The buttons that open another menu screen, by the state they open.</summary>
    [NonSerialized] public readonly Dictionary<UserInterfaceState, Button> ScreenButtons = new();

    /// <summary>Opens a web address in the system's browser; replaced by tests.</summary>
    private static readonly WorldLocal<Action<string>> OpenUrlSlot = new(static () => OpenInBrowser, heldByHost: true);
    public static Action<string> OpenUrl { get => OpenUrlSlot.Value; set => OpenUrlSlot.Value = value; }

    private MainMenuUiState? StateHolder => _uiStateBehaviour ??= uiStateBehaviour ?? UiState;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(MainMenuUiMainPanelBehaviour), this);
        uiStateBehaviour ??= FindObjectOfType<MainMenuUiState>();
        _itemSelector = GetComponent<MainMenuUiItemSelector>();
        LocalizationManager.OnLocalizeEvent += UpdateEventWidgetName;
    }

    protected override void OnDestroy() => LocalizationManager.OnLocalizeEvent -= UpdateEventWidgetName;

    protected override void OnEnable()
    {
        _uiStateBehaviour ??= uiStateBehaviour ?? FindObjectOfType<MainMenuUiState>();
        MainMenuUiItemSelector.OfferChanged += OnOfferChanged;
        UpgradesController.onStateChanged += OnOfferChanged;
        OnOfferChanged();
        ShowScreenButtons();
        StartRoutine(CheckIfIngameEventStarted());
    }

    protected override void Start() => ShowScreenButtons();

    protected override void OnDisable()
    {
        MainMenuUiItemSelector.OfferChanged -= OnOfferChanged;
        UpgradesController.onStateChanged -= OnOfferChanged;
    }

    /// <summary>The upgrade button: opens the upgrade screen that fits the selected hangar item.</summary>
    public void BuyUpgrade()
    {
        string? id = _itemSelector?.SelectedItem?.GetComponent<KR_Item>()?.itemId;
        if (!string.IsNullOrEmpty(id))
            UpgradesController.instance?.OnUpgradePressed(id);
    }

    /// <summary>
    /// Shows the upgrade button for an owned item that has a level above its own, or that is being upgraded now
    /// (then with the speed-up caption and the time left); hidden without an upgrade flow.
    /// </summary>
    private void ShowUpgradeButton(string? id)
    {
        UpgradesController? upgrades = UpgradesController.instance;
        bool running = upgrades is { state: UpgradesController.State.Upgrading } && upgrades.currentUpgradeId == id;
        bool show = upgrades != null && id != null && (running || upgrades.HaveUpgrade(id));
        _upgradeBtn?.SetActive(show);
        if (show)
            _buyUpgradeButton?.Initialize(running ? "upgrade_speedup" : "upgrade", running);
    }

    public void OpenSettings() => StateHolder?.ChangeState(UserInterfaceState.Settings, false);

    public void OpenPlayerStatistics()
    {
        StateHolder?.ChangeState(UserInterfaceState.PlayerInfo, false);
        _playerPanel?.OpenStatistics();
    }

    public void OpenAchievements()
    {
        StateHolder?.ChangeState(UserInterfaceState.PlayerInfo, false);
        _playerPanel?.OpenAchievements();
    }

    public void OpenDialyTasks() => StateHolder?.ChangeState(UserInterfaceState.PlayerInfo, false);

    public void OpenDailyBonuses() => StateHolder?.ChangeState(UserInterfaceState.DailyRewards, false);

    public void OpenLeagues() => StateHolder?.ChangeState(UserInterfaceState.Leagues, false);

    /// <summary>Opens the bank on its hard-currency tab.</summary>
    public void OpenBank() => FindObjectOfType<MainMenuUiTransfer>()?.OpenQVPacks();

    public void SetChatAlertVisible(bool visible) => ChatAlertIcon?.SetActive(visible);

    /// <summary>The chat button: opens or closes the chat panel over the hub.</summary>
    public void ToggleChat() => FindObjectOfType<Chat.MainMenuUIChatWindow>()?.ToogleMenu();

    public void OpenEventScreen() => _ingameEventController?.TryShowEvent(false);

    public void PrivacyPolice() => OpenPrivacyPolicy();

    /// <summary>Opens the maker's privacy-policy page in the system browser.</summary>
    public static void OpenPrivacyPolicy() => OpenUrl(PrivacyPolicyHost.TrimEnd('/') + PrivacyPolicyPath);

    public void UpdateEventWidgetName()
    {
        if (_eventShopTitle == null || _ingameEventController == null)
            return;
        _eventShopTitle.Value = MenuTexts.Get(_ingameEventController.eventCaptionShortKey);
    }

    /// <summary>Shows the purchase area for the hangar's selected item.</summary>
    public void OnOfferChanged()
    {
        if (_itemSelector == null)
            return;
        bool owned = _itemSelector.HaveSelectedItem;
        haveItemGroup?.SetActive(owned);
        KR_Item? item = _itemSelector.SelectedItem?.GetComponent<KR_Item>();
        string? id = item?.itemId;
        if (owned)
            ShowUpgradeButton(id);
        if (_setRealButtonEnabledRoutine != null)
            StopRoutine(_setRealButtonEnabledRoutine);
        _setRealButtonEnabledRoutine = null;
        int itemLeague = _propertyModule?.GetItemLeagueLevel(id) ?? 0;
        int playerLeague = _leagues?.GetLeagueLevel() ?? 0;
        if (playerLeague < itemLeague && !owned && itemLeague > 0)
        {
            notHaveItemGroup?.SetActive(false);
            buyRealButton?.SetActive(false);   // the previous item's real-money button must not stay
            return;
        }
        if (_itemSelector.Offer is { } offer && offer.PreferedCurrencyType == CurrencyType.REAL && item != null)
        {
            if (_iapText != null)
                _iapText.Value = _purchaser?.GetPriceString(item.packageId, 1m) ?? "N/A";
            notHaveItemGroup?.SetActive(false);
            _setRealButtonEnabledRoutine = StartRoutine(SetRealButtonEnabled(!owned));
        }
        else
        {
            notHaveItemGroup?.SetActive(!owned);
            _setRealButtonEnabledRoutine = StartRoutine(SetRealButtonEnabled(false));
        }
    }

    private IEnumerator SetRealButtonEnabled(bool isEnabled)
    {
        buyRealButton?.SetActive(isEnabled);
        if (!isEnabled)
            yield break;
        while (_purchaser == null || !_purchaser.IsInitialized())
            yield return new WaitForSeconds(StoreRetrySeconds);
    }

    private IEnumerator CheckIfIngameEventStarted()
    {
        while (true)
        {
            bool active = _ingameEventController?.IsEventActive() ?? false;
            if (_ingameEventButton != null && active != _ingameEventButton.ActiveSelf)
            {
                _ingameEventButton.SetActive(active);
                if (active && _ingameEventButton.Transform.ChildCount > 0 &&
                    _ingameEventButton.Transform.GetChild(0).GetComponent<Image>() is { } icon)
                {
                    icon.Sprite = _ingameEventController?.eventShopIcon;
                    UpdateEventWidgetName();
                }
            }
            yield return new WaitForSeconds(EventCheckSeconds);
        }
    }

    /// <summary>Shows each screen button exactly when the menu has a panel for its screen.</summary>
    public void ShowScreenButtons()
    {
        MainMenuUiBehaviour? switcher = MainMenuUi;
        foreach (var (state, button) in ScreenButtons)
            button.GameObject.SetActive(switcher?.GetPanelByState(state) != null);
    }

    /// <summary>Opens the battle-mode choice when the shown loadout can fly.</summary>
    public void PlayGame() => MainMenuUiPlayerPanelBehaviour.PlayGame(StateHolder);

    private void AskToQuit()
    {
        Log.Info("Menu: " + MainMenuScene.QuitLabel + " pressed");
        MainMenuUiExitFromMessageBox? exit = FindObjectOfType<MainMenuUiExitFromMessageBox>();
        if (exit != null)
            exit.SetExit(true);
        else
            QuitUtilities.Quit();
    }

    /// <summary>Starts the system's opener of web addresses; replaced by tests.</summary>
    private static readonly WorldLocal<Func<ProcessStartInfo, Process?>> StartProcessSlot = new(static () => Process.Start, heldByHost: true);
    public static Func<ProcessStartInfo, Process?> StartProcess { get => StartProcessSlot.Value; set => StartProcessSlot.Value = value; }

    /// <summary>How long a started opener is watched for a failure (an opener that finds no browser ends with an error).</summary>
    public const float BrowserWatchSeconds = 10f;

    private static void OpenInBrowser(string url)
    {
        Log.Info("Opening " + url);
        Process? process;
        try
        {
            // The address is ours and fixed; it goes to the browser as one argument, never through a shell.
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(url);
            process = StartProcess(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            NoBrowser(url, e.Message);
            return;
        }
        if (process == null)
            return;
        // Explorer's exit code says nothing about the page (it ends with 1 when it opened it), so only the
        // openers of the other systems are watched.
        if (!OperatingSystem.IsWindows() && KR_MessageLoadout.instance is { IsAlive: true } window)
            window.StartRoutine(WatchOpener(process, url));
        else
            process.Dispose();
    }

    /// <summary>An opener that ends with an error found no browser: the player is told where the page is.</summary>
    private static IEnumerator WatchOpener(Process process, string url)
    {
        float until = Time.UnscaledNow + BrowserWatchSeconds;
        using (process)
        {
            while (!HasExited(process) && Time.UnscaledNow < until)
                yield return null;
            if (HasExited(process) && process.ExitCode != 0)
                NoBrowser(url, "the opener ended with code " + process.ExitCode);
        }
    }

    private static bool HasExited(Process process)
    {
        try
        {
            return process.HasExited;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    /// <summary>The key of the message saying that no browser opened the page; its argument is the address.</summary>
    public const string NoBrowserKey = "NoBrowserOpened";

    /// <summary>No browser opened <paramref name="url"/>: logged, and the menu's message window gives the address.</summary>
    private static void NoBrowser(string url, string reason)
    {
        Log.Warning("No browser could open " + url + ": " + reason);
        KR_MessageLoadout.instance?.InitWindow(
            string.Format(System.Globalization.CultureInfo.CurrentCulture, MenuTexts.Get(NoBrowserKey), url), MenuTexts.Get("Privacy policy"));
    }

    public void Build()
    {
        var rt = (RectTransform)Transform;
        HangarHud.BuildDragArea(rt);   // the hangar behind the panels: a press there starts the orbit
        // Two columns against the screen's edges, the hangar aircraft between them.
        var left = MenuLook.Pin(RectTransform.Create("LeftColumn", rt, Vector2.Zero, new Vector2(MainMenuScene.LeftColumnWidth, 960)),
            new Vector2(0, 0.5f), new Vector2(HangarHud.ColumnMargin, 0));
        var right = MenuLook.Pin(RectTransform.Create("RightColumn", rt, Vector2.Zero, new Vector2(HangarHud.ColumnWidth, 960)),
            new Vector2(1, 0.5f), new Vector2(-HangarHud.ColumnMargin, 0));
        var player = MenuLook.Panel(left, "PlayerPanel", new Vector2(0, 300), new Vector2(620, 170));
        player.GameObject.AddComponent<MainMenuUiPlayerPanelBehaviour>().Build(this);

        PlayButton = MenuLook.Button(left, "PlayButton", MenuTexts.Get(MainMenuScene.PlayLabel), MainMenuScene.PlayPosition, new Vector2(620, 170),
            MenuButtonStyle.Primary, 76, "Enter");
        PlayButton.IsDefault = true;   // Return (and Space) press it while no other control has the focus
        PlayButton.OnClick.AddListener(PlayGame);

        BankButton = MenuLook.Button(left, "BankButton", MenuTexts.Get("BANK"), new Vector2(-155, -110), new Vector2(300, 96),
            MenuButtonStyle.Secondary, 38);
        BankButton.OnClick.AddListener(OpenBank);
        QuitButton = MenuLook.Button(left, "QuitButton", MenuTexts.Get(MainMenuScene.QuitLabel), new Vector2(155, -110), new Vector2(300, 96),
            MenuButtonStyle.Quiet, 34, "Esc");
        QuitButton.OnClick.AddListener(AskToQuit);

        // The screens of the menu, one row (SETTINGS, PILOT, DAILY, LEAGUES); each shows only when the menu has its screen.
        (UserInterfaceState State, string Label, Action Open)[] screens =
        {
            (UserInterfaceState.Settings, "SETTINGS", OpenSettings),
            (UserInterfaceState.PlayerInfo, "PILOT", OpenPlayerStatistics),
            (UserInterfaceState.DailyRewards, "DAILY", OpenDailyBonuses),
            (UserInterfaceState.Leagues, "LEAGUES", OpenLeagues),
        };
        for (int i = 0; i < screens.Length; i++)
        {
            var button = MenuLook.Button(left, screens[i].State + "Button", MenuTexts.Get(screens[i].Label),
                ScreenButtonAt(i), new Vector2(150, 80), MenuButtonStyle.Secondary, 24);
            if (button.Transform.Find("Text")?.GetComponent<Text>() is { } caption)
            {
                // A long word of a language ("EINSTELLUNGEN") is drawn smaller on one line, not broken in two.
                caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
                caption.ResizeTextForBestFit = true;
                caption.ResizeTextMinSize = 14;
                caption.ResizeTextMaxSize = 24;
                caption.RectTransform.SizeDelta = new Vector2(-16, 0);
            }
            button.GameObject.AddComponent<Services.AnalyticsButton>();
            Action open = screens[i].Open;
            button.OnClick.AddListener(() => open());
            ScreenButtons[screens[i].State] = button;
            if (screens[i].State == UserInterfaceState.DailyRewards)
                Progression.DailyButtonCountdown.Attach(button, new Vector2(150, 80));
        }

        var eventButton = MenuLook.Button(left, "EventButton", "", new Vector2(0, -330), new Vector2(620, 90), MenuButtonStyle.Secondary, 34);
        var eventIcon = ScreenParts.Child<Image>(eventButton.Transform, "Icon", new Vector2(-250, 0), new Vector2(70, 70));
        eventIcon.Transform.SetSiblingIndex(0);
        eventIcon.RaycastTarget = false;
        eventIcon.PreserveAspect = true;
        _eventShopTitle = eventButton.Transform.Find("Text")?.GetComponent<Text>();
        eventButton.OnClick.AddListener(OpenEventScreen);
        _ingameEventButton = eventButton.GameObject;
        _ingameEventButton.SetActive(false);

        // The banner of the special offer the player may buy, over the event button's place (no event runs beside an offer).
        var packages = GameObject.AddComponent<MainMenuUiPackagesBehaviour>();
        packages._packageBanner = MainMenuUiPackagesBanner.Build(left, new Vector2(0, -320));

        PrivacyButton = MenuLook.Button(rt, "PrivacyButton", MenuTexts.Get("Privacy policy"), Vector2.Zero, new Vector2(260, 60),
            MenuButtonStyle.Quiet, 24);
        MenuLook.Pin((RectTransform)PrivacyButton.Transform, Vector2.Zero, new Vector2(40, 30));
        PrivacyButton.OnClick.AddListener(PrivacyPolice);

        ChatButton = Chat.MainMenuChatPanel.HubButton(left, ToggleChat, out GameObject alert);
        ChatAlertIcon = alert;

        var loadout = MenuLook.Panel(right, "Loadout", new Vector2(0, -185), new Vector2(HangarHud.ColumnWidth, 520));
        loadout.GameObject.AddComponent<MainMenuUiLoadoutView>().Build(compact: true);
        HangarHud.Build(rt, right);

        // The purchase area of the hangar's selected item, under its name above the stand.
        var area = RectTransform.Create("PurchaseArea", rt, new Vector2(HangarHud.CenterX, PurchaseAreaY), new Vector2(700, 90));
        haveItemGroup = RectTransform.Create("HaveItemGroup", area, Vector2.Zero, new Vector2(700, 90)).GameObject;
        _buyUpgradeButton = UpgradesLayout.BuildHubButton(haveItemGroup.Transform, BuyUpgrade);
        _upgradeBtn = _buyUpgradeButton.GameObject;
        var notHave = RectTransform.Create("NotHaveItemGroup", area, Vector2.Zero, new Vector2(700, 90));
        notHaveItemGroup = notHave.GameObject;
        var shop = GameObject.AddComponent<MainMenuUiShopBehaviour>();
        shop.Build(notHave, area);
        notHaveItemGroup.SetActive(false);
        var real = MenuLook.Button(area, "BuyRealButton", "", Vector2.Zero, MainMenuUiShopBehaviour.PriceButtonSize, MenuButtonStyle.Primary, 36);
        real.OnClick.AddListener(shop.OnBuyClicked);
        _iapText = real.Transform.Find("Text")?.GetComponent<Text>();
        buyRealButton = real.GameObject;
        buyRealButton.SetActive(false);
        _itemSelector = GameObject.GetComponent<MainMenuUiItemSelector>() ?? GameObject.AddComponent<MainMenuUiItemSelector>();
    }
}

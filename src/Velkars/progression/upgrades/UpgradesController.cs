using Velkars.Services.Notifications;
using System.Collections;
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Clock;
using Commands = Velkars.Sync.Commands.SharedLogicCommand;

namespace Velkars.Progression;

/// <summary>
/// The one timed item upgrade a player can run at a time, as the screens see it: opens the upgrade or compare
/// dialog for an item, buys the next level and starts its timer, counts it down on the server clock, finishes it
/// for hard currency or shortens it by an advert, buys another item's level outright, grants the level in the
/// inventory when the time is over and tells the hangar, the hub and the vehicles. The rules and the stored state
/// are the upgrades module's; this only reads it and sends its commands. One per run, kept across scene loads.
/// </summary>
public class UpgradesController : Behaviour, IAdShower
{
    public enum State
    {
        Waiting = 0,
        Upgrading = 1,
        Completed = 2,
    }

    /// <summary>The characteristics the upgrade dialog shows; the names form text keys and icon lookups.</summary>
    public enum AllUpgrades
    {
        hp = 0,
        speed = 1,
        damage = 2,
        reloadTime = 3,
        ammo = 4,
        overheat = 5,
        charges = 6,
        damageResist = 7,
        chargeTime = 8,
    }

    public const string AdsForceTimeSetting = "adsForceTime";
    public const string FinishedNotificationId = "push_upgrade_finished";
    public const string MissingAdsSettingMessage = "Didn't found ads force time setting";
    public const string NullUpgradeMessage = "Can't complete upgrade because upgrade is null";
    public const string NoPlayerItemMessage = "Can't find player item: ";
    public const string NoProductItemMessage = "Can't find relevant product item: ";
    public const string NoInfoMessage = "Can't find relevant info about: ";
    public const string NoSelectionMessage = "Haven't selected next upgrade";
    public const string NoCurrentMessage = "Haven't current upgrade next info";
    public const string AdvertWithoutUpgradeMessage = "An advert finished with no upgrade running: nothing to shorten";
    public const float PopupWaitSeconds = 2f;
    public const string StartedMessage = "Upgrade started: {0} to level {1} in {2} s";
    public const string ShortenedMessage = "Upgrade of {0} shortened by an advert: {1} s left";
    public const string FinishedMessage = "Upgrade finished: {0} at level {1}";

    /// <summary>The resolved design and catalogue data of one item level over the module's stored state.</summary>
    public class UpgradeFullData : UpgradesModuleState
    {
        public Info? info;
        public Info? infoNext;
        public KR_Item? productItem;
        public InventoryItem? playerItem;

        public UpgradeFullData()
        {
        }

        public UpgradeFullData(UpgradesModuleState state)
        {
            itemId = state.itemId;
            level = state.level;
            upgradeStartTime = state.upgradeStartTime;
            upgradingTime = state.upgradingTime;
        }

        public override void Reset()
        {
            base.Reset();
            info = null;
            infoNext = null;
            productItem = null;
            playerItem = null;
        }
    }

    private static readonly WorldLocal<UpgradesController?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static UpgradesController? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    [Dependency] private UpgradesModule? _upgradesModule = null;
    [Dependency] private PropertyModule? _propertyModule = null;

    /// <summary>Raised when an item level has been granted.</summary>
    public event Action? onUpgradeFinished;

    /// <summary>The frame the last upgrade finished in (-1: none in this run); its notice is asked at the end of that frame.</summary>
    public int LastFinishedFrame { get; private set; } = -1;

    private readonly HashSet<string> _askedUpgrade = new(StringComparer.Ordinal);

    /// <summary>Raised each time an upgrade is asked for an item.</summary>
    public event Action OnUpgradeOpen = () => { };

    /// <summary>Raised with the item id after <see cref="onUpgradeFinished"/>: vehicles and weapons reload their values.</summary>
    public static event Action<string>? onItemParamsChanged
    {
        add => ItemUpgrades.ParamsChanged += value;
        remove => ItemUpgrades.ParamsChanged -= value;
    }

    /// <summary>Raised on every assignment of the state and after a buy-and-finish.</summary>
    private static readonly WorldLocal<Action> OnStateChangedSlot = new(static () => () => { }, heldByHost: true);
    public static event Action onStateChanged { add => OnStateChangedSlot.Value += value; remove => OnStateChangedSlot.Value = (OnStateChangedSlot.Value - value)!; }

    [NonSerialized] private TimeSpan _upgradingTime;
    [NonSerialized] private TimeSpan _selectedUpgradingTime;
    [NonSerialized] private TimeSpan _currentDuration;
    [NonSerialized] private bool _doesFinishedUpgradeInSession;
    [NonSerialized] private UpgradesDialogController? _dialogController;
    [NonSerialized] private UpgradesCompareDialogController? _compareDialogController;
    [NonSerialized] private UpgradeFullData? _currentUpgrade;
    [NonSerialized] private UpgradeFullData _selectedUpgrade = new();
    [NonSerialized] private Routine? _timerRoutine;
    [NonSerialized] private Routine? _finishPopupRoutine;
    [NonSerialized] private long _adsForceSeconds = 1800;
    [NonSerialized] private State _state = State.Waiting;
    [NonSerialized] private SharedTime? _sharedTime;
    [NonSerialized] private MainMenuUiTransfer? _transfer;

    public static UpgradesController? instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>The run's controller, made on a kept object with its two dialog controllers when there is none.</summary>
    public static UpgradesController Ensure()
    {
        if (instance is { } live)
            return live;
        var go = new GameObject(nameof(UpgradesController));
        go.SetActive(false);
        go.AddComponent<UpgradesDialogController>();
        go.AddComponent<UpgradesCompareDialogController>();
        var controller = go.AddComponent<UpgradesController>();
        go.SetActive(true);
        return controller;
    }

    /// <summary>The clock of the controller: the server clock, else the device's UTC time (tests replace it).</summary>
    public Func<DateTime>? Clock { get; set; }

    public State state => _state;
    public TimeSpan upgradingTime => _upgradingTime;
    public TimeSpan selectedUpgradingTime => _selectedUpgradingTime;

    /// <summary>The full duration of the running upgrade (shortened by adverts), for the timer's bar.</summary>
    public TimeSpan currentUpgradeDuration => _currentDuration;

    public string? currentUpgradeId => _currentUpgrade?.itemId;
    public bool doesFinishedUpgradeInSession => _doesFinishedUpgradeInSession;
    public int forceCost => _upgradesModule?.ForceCost ?? 0;
    public float adsForceSeconds => _adsForceSeconds;

    /// <summary>What one advert really takes off the running upgrade, in seconds (the advert button's label).</summary>
    public static long AdvertTakesOffSeconds => UpgradesModule.AdsForceSeconds;

    // Read before the controller has woken (a scene being built wakes its objects at its end).
    public UpgradesDialogController? DialogController => _dialogController ?? GetComponent<UpgradesDialogController>();
    public UpgradesCompareDialogController? CompareDialogController => _compareDialogController ?? GetComponent<UpgradesCompareDialogController>();
    public AdsController.Placements Placement => AdsController.Placements.upgradeSkipTime;
    public UpgradeFullData? CurrentUpgrade => _currentUpgrade;
    public UpgradeFullData SelectedUpgrade => _selectedUpgrade;

    private DateTime Now => Clock?.Invoke() ?? (_sharedTime != null && IsValid(_sharedTime) ? _sharedTime.Now : DateTime.UtcNow);

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        ContainerHolder.Container.BuildUp(typeof(UpgradesController), this);
        DontDestroyOnLoad(GameObject);
        Container container = ContainerHolder.Container;
        _sharedTime = container.IsRegistred<SharedTime>() ? container.Resolve<SharedTime>() : null;

        _dialogController = GetComponent<UpgradesDialogController>();
        if (_dialogController != null)
        {
            _dialogController.onBuyPressed = BuyUpgrade;
            _dialogController.onSpeedUpPressed = Force;
            _dialogController.onSpeedUpByAdsPressed = ForceByAds;
            _dialogController.onHidePressed = ResetState;
            _dialogController.onCompletePressed = ResetState;
        }
        _compareDialogController = GetComponent<UpgradesCompareDialogController>();
        if (_compareDialogController != null)
        {
            _compareDialogController.OnForceCurrentPressed = Force;
            _compareDialogController.onBuyNewPressed = BuyAndForceUpgrade;
        }
        LoadSettings();
        LoadCurrentState();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>Tests: forgets the run's controller and the static subscribers.</summary>
    public static void Forget()
    {
        _instance = null;
        ItemUpgrades.Forget();
        OnStateChangedSlot.Value = () => { };
    }

    private Definitions? Defs => ContainerHolder.Container.Resolve<Definitions>() ?? DefinitionsContainer.instance?.data;

    private void LoadSettings()
    {
        Settings? row = Defs?.Settingss?.FirstOrDefault(s => s.id == AdsForceTimeSetting);
        if (row == null)
        {
            DevLog.LogWarning(MissingAdsSettingMessage);
            return;
        }
        _adsForceSeconds = (long)row.value;
        if (_adsForceSeconds != AdvertTakesOffSeconds)
            DevLog.LogWarning("The setting " + AdsForceTimeSetting + " says " + _adsForceSeconds + " s while one advert takes off "
                + AdvertTakesOffSeconds + " s; the advert button shows what is taken off");
    }

    private void LoadCurrentState()
    {
        if (_upgradesModule == null)
        {
            SetState(State.Waiting);
            return;
        }
        _currentUpgrade = new UpgradeFullData(_upgradesModule.CurrentState);
        if (string.IsNullOrEmpty(_currentUpgrade.itemId))
        {
            _currentUpgrade = null;
            SetState(State.Waiting);
            return;
        }
        Resolve(_currentUpgrade, _currentUpgrade.itemId, _currentUpgrade.level);
        _currentDuration = FullLength(_currentUpgrade);
        if (_upgradesModule.GetCurrentState(Now) == UpgradesModule.UpgradesState.Completed)
            CompleteCurrentUpgrade();
        else
            SetState(State.Upgrading);
    }

    private void Resolve(UpgradeFullData data, string id, int level)
    {
        data.info = GetInfo(id, level);
        data.infoNext = GetInfo(id, level + 1);
        data.productItem = Catalogue(id);
        data.playerItem = Inventory?.GetPlayerItem(id);
    }

    /// <summary>The running upgrade's design duration: the bar's length, which adverts do not shorten.</summary>
    private static TimeSpan FullLength(UpgradeFullData data) =>
        TimeSpan.FromSeconds(Math.Max(data.infoNext?.upgradeTime ?? 0, Math.Max(0, data.upgradingTime)));

    private static KR_Item? Catalogue(string? id) => KR_LodoutData.Live?.GetItemById(id)?.GetComponent<KR_Item>();

    private static PlayerInventory? Inventory => KR_LodoutData.Live?.inventory;

    private void SetState(State value)
    {
        _state = value;
        if (_timerRoutine != null)
            StopRoutine(_timerRoutine);
        _timerRoutine = null;
        if (value == State.Upgrading)
        {
            TickTimer();
            if (_state == State.Upgrading)
                _timerRoutine = StartRoutine(TimerRoutine());
        }
        OnStateChangedSlot.Value();
    }

    /// <summary>
    /// The time an upgrade has left: its end less the clock, never more than its whole duration (an upgrade started
    /// while the clock was ahead, and seen after the clock was put right, shows its duration, not more).
    /// </summary>
    private TimeSpan TimeLeft(UpgradeFullData upgrade)
    {
        TimeSpan duration = TimeSpan.FromSeconds(Math.Max(0, upgrade.upgradingTime));
        TimeSpan left = new DateTime(upgrade.upgradeStartTime).Add(duration) - Now;
        return left > duration ? duration : left;
    }

    /// <summary>One pass of the count-down: the time left now; an upgrade whose time is over completes. False when it ended.</summary>
    private bool TickTimer()
    {
        if (_currentUpgrade == null)
            return false;
        _upgradingTime = TimeLeft(_currentUpgrade);
        if (_upgradingTime > TimeSpan.Zero)
            return true;
        _upgradingTime = TimeSpan.Zero;
        _timerRoutine = null;
        CompleteCurrentUpgrade();
        return false;
    }

    private IEnumerator TimerRoutine()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            if (!TickTimer())
                yield break;
        }
    }

    private void CompleteCurrentUpgrade()
    {
        UpgradeFullData? done = _currentUpgrade;
        TakeUpgradeReward(done);
        Commands.UpgradesModule.CleanCurrentUpgrade();
        SetState(State.Completed);
        if (_compareDialogController is { isDialogOpen: true })
            _compareDialogController.HideDialog();
        else if (done != null)
            UpdateSelectedInfo(done.itemId);
        PrepareFinishDialog(done?.productItem?.GetDisplayName(), done?.level ?? 0);
        PushNotificationsDispatcher.instance?.RemoveNotification(FinishedNotificationId);
    }

    /// <summary>Raises the owned level to the granted row's, saves, and announces the new values.</summary>
    public void TakeUpgradeReward(UpgradeFullData? data)
    {
        if (data == null)
        {
            DevLog.LogError(NullUpgradeMessage);
            return;
        }
        PlayerInventory? inventory = Inventory;
        InventoryItem? owned = inventory?.GetPlayerItem(data.itemId ?? "");
        if (owned == null)
        {
            DevLog.LogError(NoPlayerItemMessage + data.itemId);
            return;
        }
        // An inventory built after the stored upgrade ran out counts its level already.
        if (data.infoNext != null && data.infoNext.level != owned.level)
        {
            if (data.infoNext.level == owned.level + 1)
                owned.SetLevel(data.infoNext.level);
            else
                DevLog.LogError("Can't save upgrade data because item level is: " + owned.level + " and next upgrade level is: " + data.infoNext.level);
        }
        inventory!.SaveAllPlayerItems();
        LastFinishedFrame = Velkars.Engine.Core.Time.FrameCount;
        onUpgradeFinished?.Invoke();
        _doesFinishedUpgradeInSession = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, FinishedMessage, data.itemId, owned.level));
        ItemUpgrades.RaiseParamsChanged(data.itemId ?? "");
    }

    /// <summary>Refreshes the selection for an item; the fields reached before a failure stay updated.</summary>
    public bool UpdateSelectedInfo(string? itemId)
    {
        GameObject? go = KR_LodoutData.Live?.GetItemById(itemId);
        if (go == null)
            return false;
        _selectedUpgrade.productItem = go.GetComponent<KR_Item>();
        if (_selectedUpgrade.productItem == null)
        {
            DevLog.LogWarning(NoProductItemMessage + itemId);
            return false;
        }
        string id = _selectedUpgrade.productItem.itemId;
        _selectedUpgrade.playerItem = Inventory?.GetPlayerItem(id);
        if (_selectedUpgrade.playerItem == null)
        {
            DevLog.LogWarning(NoPlayerItemMessage + itemId);
            return false;
        }
        int level = _selectedUpgrade.playerItem.level;
        _selectedUpgrade.info = GetInfo(id, level);
        _selectedUpgrade.infoNext = GetInfo(id, level + 1);
        if (_selectedUpgrade.info == null)
        {
            DevLog.LogWarning(NoInfoMessage + itemId + " level: " + level);
            return false;
        }
        _selectedUpgrade.itemId = _selectedUpgrade.info.id;
        _selectedUpgrade.level = _selectedUpgrade.info.level;
        if (_selectedUpgrade.infoNext != null)
            _selectedUpgradingTime = TimeSpan.FromSeconds(_selectedUpgrade.infoNext.upgradeTime);
        _dialogController?.UpdateData(_selectedUpgrade);
        return true;
    }

    /// <summary>The hub's upgrade button: opens the dialog that fits, then announces the request.</summary>
    public void OnUpgradePressed(string? itemId)
    {
        ShowUpgrade(itemId);
        OnUpgradeOpen();
    }

    public void ShowUpgrade(string? itemId)
    {
        UpdateSelectedInfo(itemId);
        ResetState();
        if (_currentUpgrade != null)
        {
            if (_currentUpgrade.itemId != _selectedUpgrade.itemId)
                _compareDialogController?.ShowDialog(_currentUpgrade, _selectedUpgrade);
            else
            {
                _dialogController?.UpdateData(_currentUpgrade);
                _dialogController?.ShowDialog(_currentUpgrade);
            }
            return;
        }
        // A selection that failed part-way (no owned item, no row) opens nothing rather than another item's data.
        if (_selectedUpgrade.infoNext != null && _selectedUpgrade.playerItem != null && _selectedUpgrade.itemId == Catalogue(itemId)?.itemId)
            _dialogController?.ShowDialog(_selectedUpgrade);
    }

    public void HideAllDialogs()
    {
        _dialogController?.HideDialog();
        _compareDialogController?.HideDialog();
    }

    /// <summary>Acknowledges a completed upgrade; a dialog of an item at its top level closes.</summary>
    public void ResetState()
    {
        _compareDialogController?.HideDialog();
        if (_currentUpgrade?.playerItem is { } owned && IsMaxLevel(owned))
            _dialogController?.HideDialog();
        if (_state == State.Completed)
        {
            _currentUpgrade = null;
            SetState(State.Waiting);
        }
    }

    /// <summary>Buys the selected item's next level and starts its timer; a level the wallet cannot pay opens the bank.</summary>
    public void BuyUpgrade()
    {
        UpgradeFullData selected = _selectedUpgrade;
        if (selected.infoNext == null || string.IsNullOrEmpty(selected.itemId))
        {
            DevLog.LogWarning(NoSelectionMessage);
            return;
        }
        // The module starts the timer whatever the payment's outcome: ask first, so no upgrade starts unpaid.
        bool accepted = _upgradesModule != null && _upgradesModule.CanStartUpgrade(selected.itemId, selected.level + 1)
            && Commands.UpgradesModule.BuyUpgrade(selected.itemId, selected.level + 1);
        if (!accepted)
        {
            NoMoney(selected.infoNext.propertyId);
            HideAllDialogs();
            return;
        }
        _currentUpgrade = new UpgradeFullData(_upgradesModule!.CurrentState)
        {
            info = GetInfo(selected.itemId, selected.info?.level ?? selected.level),
            infoNext = GetInfo(selected.itemId, selected.infoNext.level),
            productItem = Catalogue(selected.itemId),
            playerItem = Inventory?.GetPlayerItem(selected.itemId),
        };
        _currentDuration = FullLength(_currentUpgrade);
        Log.Info(string.Format(CultureInfo.InvariantCulture, StartedMessage, _currentUpgrade.itemId, _currentUpgrade.level + 1, _currentUpgrade.upgradingTime));
        SetState(State.Upgrading);
        PushNotificationsDispatcher.instance?.CreateNotification(FinishedNotificationId, _currentUpgrade.productItem?.GetDisplayName() ?? "",
            (long)_currentUpgrade.upgradingTime);
    }

    /// <summary>Finishes the running upgrade for hard currency; too little hard currency opens the bank's hard tab.</summary>
    public void Force()
    {
        if (_currentUpgrade?.infoNext == null)
        {
            DevLog.LogWarning(NoCurrentMessage);
            return;
        }
        if (Commands.UpgradesModule.Force())
        {
            CompleteCurrentUpgrade();
            return;
        }
        OpenBank(CurrencyType.HARD);
        HideAllDialogs();
    }

    /// <summary>Buys and grants the selected item's next level at once for hard currency; the running upgrade goes on.</summary>
    public void BuyAndForceUpgrade()
    {
        UpgradeFullData selected = _selectedUpgrade;
        if (selected.infoNext == null)
        {
            DevLog.LogWarning(NoSelectionMessage);
            return;
        }
        if (!Commands.UpgradesModule.BuyAndForceUpgrade(selected.infoNext.id, selected.infoNext.level))
        {
            OpenBank(CurrencyType.HARD);
            HideAllDialogs();
            return;
        }
        TakeUpgradeReward(selected);
        HideAllDialogs();
        PrepareFinishDialog(selected.productItem?.GetDisplayName(), selected.level);
        _selectedUpgrade = new UpgradeFullData();
        OnStateChangedSlot.Value();
    }

    /// <summary>Shows a forced advert that takes time off the running upgrade.</summary>
    public void ForceByAds()
    {
        AdsController? ads = AdsController.instance;
        if (ads == null)
        {
            Log.Warning("No advert service: the upgrade cannot be shortened by an advert");
            return;
        }
        ads.ShowForceAds(Placement, OnAdvertCompleted, OnAdvertFailed, () => ReportAdvert(false));
        if (!ads.haveForceAds)
            _dialogController?.HideDialog();
    }

    private void OnAdvertCompleted()
    {
        // The upgrade may have ended (by its time or for hard currency) while the advert played.
        if (_currentUpgrade == null || _state != State.Upgrading)
        {
            Log.Warning(AdvertWithoutUpgradeMessage);
            ReportAdvert(true);
            return;
        }
        Commands.UpgradesModule.ForceByAds();
        if (_upgradesModule != null)
            _currentUpgrade.upgradingTime = _upgradesModule.CurrentState.upgradingTime;
        TimeSpan left = TimeLeft(_currentUpgrade);
        Log.Info(string.Format(CultureInfo.InvariantCulture, ShortenedMessage, _currentUpgrade.itemId, Math.Max(0, (long)left.TotalSeconds)));
        if (FindObjectOfType<AnalyticsBehaviour>() is { } analytics)
            analytics.AddEvent("Show Ads", new Dictionary<string, object>
            {
                ["Ads by force upgrade. Item id:"] = _currentUpgrade?.itemId ?? "",
                ["Ads by force upgrade. Item level:"] = _currentUpgrade?.level ?? 0,
            });
        ReportAdvert(true);
    }

    private void OnAdvertFailed()
    {
        Analytic.VideoAdsFailed("upgradeSkipTime", SessionText(), PlayerLevel(), "none");
        AnalyticsHelpers.GA_SendOnAdsFailed(this);
    }

    private void ReportAdvert(bool finished)
    {
        Analytic.VideoWatched("upgradeSkipTime", SessionText(), PlayerLevel(), "none", finished);
        AnalyticsHelpers.GA_SendOnAdsShowed(this, finished);
    }

    private static string SessionText() => AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture);

    private static int PlayerLevel() => KR_PlayerInfo.instance?.playerLevel ?? 0;

    private CurrencyType PreferredCurrency(string? propertyId) =>
        _propertyModule?.GetProperty(propertyId) != null ? _propertyModule.PrefferedCurrency(propertyId) : CurrencyType.SOFT;

    /// <summary>
    /// A level the wallet cannot pay: over the menu the not-enough-money window says what it costs and offers the
    /// bank; without it the bank opens at once.
    /// </summary>
    private void NoMoney(string? propertyId)
    {
        CurrencyType currency = PreferredCurrency(propertyId);
        PropertyDef? row = _propertyModule?.GetProperty(propertyId);
        if (row != null && !_propertyModule!.CanPay(row) && Menu.KR_RequestOperator.instance is { } request && request.IsAlive)
            request.Message_NoMoney(currency, _propertyModule.GetItemCost(row)?.Amount ?? 0);
        else
            OpenBank(currency);
    }

    private void OpenBank(CurrencyType currency)
    {
        if (_transfer == null || !_transfer.IsAlive)
            _transfer = FindObjectOfType<MainMenuUiTransfer>();
        _transfer?.OnAcceptGoingToBank(currency);
    }

    private void PrepareFinishDialog(string? name, int level)
    {
        if (_finishPopupRoutine != null)
            StopRoutine(_finishPopupRoutine);
        _finishPopupRoutine = null;
        if (_dialogController is { isDialogOpen: true } || _compareDialogController is { isDialogOpen: true } || _dialogController == null)
            return;
        _finishPopupRoutine = StartRoutine(_dialogController.PrepareUpgradeFinishPopup(name, level));
    }

    // ---- item queries ----

    /// <summary>The design row of an item level by the item's class, or null.</summary>
    public Info? GetInfo(string? itemId, int level)
    {
        GameObject? go = KR_LodoutData.Live?.GetItemById(itemId);
        if (go == null)
            return null;
        KR_Item? item = go.GetComponent<KR_Item>();
        if (item == null)
        {
            DevLog.LogWarning(NoProductItemMessage + itemId);
            return null;
        }
        return Rows(item).FirstOrDefault(r => r.id == item.itemId && r.level == level);
    }

    private IEnumerable<Info> Rows(KR_Item item)
    {
        Definitions? defs = Defs;
        if (defs == null)
            return [];
        return item.itemClass switch
        {
            ItemClass.SHIP => defs.planesData ?? [],
            ItemClass.PRIMARYWEAPON => defs.cannonsData ?? [],
            ItemClass.SECONDARYWEAPON => (defs.misslesData ?? []).Any(r => r.id == item.itemId)
                ? defs.misslesData! : (IEnumerable<Info>)(defs.lasersData ?? []),
            ItemClass.ABILITY => defs.trapsData ?? [],
            _ => [],
        };
    }

    /// <summary>Whether the owned item stands at its highest defined level (false above it, or without rows).</summary>
    public bool IsMaxLevel(InventoryItem? inventoryItem)
    {
        if (inventoryItem == null)
            return false;
        KR_Item? item = Catalogue(inventoryItem.id);
        if (item == null)
            return false;
        Info? top = Rows(item).Where(r => r.id == item.itemId).OrderByDescending(r => r.level).FirstOrDefault();
        return top != null && top.level == inventoryItem.level;
    }

    /// <summary>Whether the item is owned, has a row at its owned level and a level above it.</summary>
    public bool HaveUpgrade(string? itemId)
    {
        if (_askedUpgrade.Add(itemId ?? ""))
            DevLog.Log("HaveUpgrade: " + itemId);   // once an item: the hub asks at every selection
        InventoryItem? owned = Inventory?.GetPlayerItem(itemId ?? "");
        if (owned == null || GetInfo(itemId, owned.level) == null)
            return false;
        return !IsMaxLevel(owned);
    }

    /// <summary>The debug line of the controller: state, item and time left.</summary>
    public string DebugText() => _state switch
    {
        State.Upgrading => "Upgrading " + _currentUpgrade?.itemId + " to level " + ((_currentUpgrade?.level ?? 0) + 1) + ", "
            + Utilities.TimeStampToTime(_upgradingTime) + " left, finish for " + forceCost,
        State.Completed => "Completed " + _currentUpgrade?.itemId + " to level " + ((_currentUpgrade?.level ?? 0) + 1),
        _ => "Waiting",
    };
}

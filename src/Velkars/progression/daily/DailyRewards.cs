using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>The currency amount of one day as a daily-rewards panel shows it.</summary>
[Serializable]
public class DailyRewardsReference
{
    public CurrencyType Type = CurrencyType.HARD;
    public int _count = 50;

    public int Count => _count;

    public static explicit operator CurrencyCostSharedLogic(DailyRewardsReference reference) =>
        new() { Type = reference.Type, Cost = reference._count };
}

/// <summary>
/// One daily-reward track of the player state, kept for the whole run: the claimable day as the track last
/// answered, a local one-second clock for the countdown, and the claim. One component per track key lives in
/// <see cref="DailyRewardsInstances"/>; a later one of the same key removes itself.
/// </summary>
public class DailyRewards : Behaviour
{
    public const string NormalType = "DailyRewards";

    private static readonly WorldLocal<Dictionary<string, DailyRewards>> DailyRewardsInstancesSlot = new(static () => new Dictionary<string, DailyRewards>(), heldByHost: true);
    public static Dictionary<string, DailyRewards> DailyRewardsInstances => DailyRewardsInstancesSlot.Value;

    public string DailyRewardType = NormalType;
    /// <summary>One entry per day cell the panels draw.</summary>
    public List<DailyRewardsReference> rewards = new();
    public DateTime timer;
    public float t;
    [NonSerialized] public bool isInitialized;
    [NonSerialized] private int _currentDay;
    [NonSerialized] public int availableReward;
    [NonSerialized] private MainMenuUiMessageBox? _messageBox;

    /// <summary>Raised with the day a claim paid.</summary>
    public event Action<int> onClaimPrize = delegate { };

    /// <summary>Raised with the day just claimed once nothing more can be claimed.</summary>
    public event Action<int> onPrizeAlreadyClaimed = delegate { };

    /// <summary>Raised whenever the claimable day was asked of the track again.</summary>
    public event Action onRefreshed = delegate { };

    public int CurrentDay
    {
        get => _currentDay;
        set => _currentDay = value;
    }

    public DateTime LastRewardTime => new(DailyRewardsServices.Track(DailyRewardType)?.LastClaimedTime ?? 0, DateTimeKind.Utc);

    public int LastReward => DailyRewardsServices.Track(DailyRewardType)?.LastClaimedDay ?? 0;

    /// <summary>The live component of <paramref name="key"/>, or none.</summary>
    public static DailyRewards? Of(string key) =>
        DailyRewardsInstances.TryGetValue(key, out DailyRewards? found) && found.IsAlive ? found : null;

    /// <summary>Forgets every track component (a new engine world).</summary>
    public static void Forget() => DailyRewardsInstances.Clear();

    /// <summary>The component of <paramref name="key"/>, made on a run-long object when there is none.</summary>
    public static DailyRewards Ensure(string key = NormalType)
    {
        if (Of(key) is { } live)
            return live;
        var host = new GameObject(nameof(DailyRewards) + "_" + key);
        host.SetActive(false);
        var rewards = host.AddComponent<DailyRewards>();
        rewards.DailyRewardType = key;
        for (int i = 0; i < 7; i++)
            rewards.rewards.Add(new DailyRewardsReference());
        host.SetActive(true);
        return rewards;
    }

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(DailyRewards), this);
        _currentDay = DailyRewardsServices.Refresh(DailyRewardType);
        _messageBox = FindObjectOfType<MainMenuUiMessageBox>();
        DontDestroyOnLoad(GameObject);
        if (Of(DailyRewardType) != null)
        {
            Destroy(GameObject);
            return;
        }
        DailyRewardsInstances[DailyRewardType] = this;
    }

    protected override void OnDestroy()
    {
        if (DailyRewardsInstances.TryGetValue(DailyRewardType, out DailyRewards? registered) && ReferenceEquals(registered, this))
            DailyRewardsInstances.Remove(DailyRewardType);
    }

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        if (t >= 1f)
        {
            timer = timer.AddSeconds(1);
            t = 0;
        }
    }

    public void Initialize()
    {
        timer = DailyRewardsServices.Now;
        isInitialized = true;
    }

    /// <summary>Shows the network message when claims cannot go out, starts the clock once, and notes the claimable day.</summary>
    public void CheckRewards()
    {
        if (DailyRewardsServices.IsOffline)
            ShowOfflineMessage();
        CheckRewardsRoute();
    }

    public void CheckRewardsRoute()
    {
        if (!isInitialized)
            Initialize();
        availableReward = CurrentDay;
    }

    public bool AnyRewarIsAwailable() => CurrentDay != 0 && CurrentDay >= LastReward;

    /// <summary>Asks the track again for the day that can be claimed now and tells the panels.</summary>
    public void Resync()
    {
        Initialize();   // the local clock drops the fractions of its seconds: set it right again
        CurrentDay = DailyRewardsServices.Refresh(DailyRewardType);
        availableReward = CurrentDay;
        onRefreshed();
    }

    /// <summary>
    /// Claims the day the track offers now. The pop-up event names the day actually paid and is raised only for a
    /// claim that paid; a refused claim (nothing waits, or the streak broke meanwhile) only refreshes the day.
    /// </summary>
    public void ClaimPrize()
    {
        if (DailyRewardsServices.IsOffline)
        {
            ShowOfflineMessage();
            return;
        }
        int day = DailyRewardsServices.Refresh(DailyRewardType);
        bool paid = day != 0 && DailyRewardsServices.Claim(DailyRewardType);
        Initialize();
        CurrentDay = DailyRewardsServices.Refresh(DailyRewardType);
        if (paid)
            onClaimPrize(day);
        if (!AnyRewarIsAwailable())
            onPrizeAlreadyClaimed(day);
        CheckRewards();
        onRefreshed();
    }

    /// <summary>Restarts the generic daily-reward module's streak (a development control).</summary>
    public void ResetDailiy() => Velkars.Sync.Commands.SharedLogicCommand.DailyRewardModule.ResetRewards();

    public void ShowOfflineMessage()
    {
        if (_messageBox == null || !_messageBox.IsAlive)
            _messageBox = FindObjectOfType<MainMenuUiMessageBox>();
        _messageBox?.ShowMessageBox(MenuTexts.Get("Error"), MenuTexts.Get("DialyErrorServer"), MainMenuUiMessageBoxType.Message, null, null, true);
    }
}

/// <summary>One day cell of a daily-rewards panel: "Day n", the currency's icon and the amount in its colour.</summary>
public class DailyRewardUI : Behaviour
{
    public const string NoWallet = "No currency behaviour";

    public Text? txtDay;
    public Text? txtReward;
    public Image? imgBackground;
    public Image? imgIcon;
    public int day;
    public DailyRewardsReference? reward;
    public bool isClaimed;
    public bool isAvailable;
    public Color availableColor = new(0.85f, 0.5f, 0.12f, 1f);
    public Color claimedColor = new(0.2f, 0.26f, 0.36f, 1f);
    public Color idleColor = new(0.12f, 0.16f, 0.25f, 1f);

    public void Refresh()
    {
        if (txtDay != null)
            txtDay.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationManager.Text(UiDailyRewards.DayTerm), day);
        CurrencyBehaviour? wallet = CurrencyBehaviour.instance ?? FindObjectOfType<CurrencyBehaviour>();
        if (wallet == null)
            throw new InvalidOperationException(NoWallet);
        Currency? currency = reward != null ? wallet.GetCurency(reward.Type) : null;
        if (imgIcon != null)
            imgIcon.Sprite = currency?.Icon;
        if (txtReward != null)
        {
            txtReward.Value = reward?.Count.ToString(CultureInfo.InvariantCulture) ?? "";
            txtReward.Color = currency?.Color ?? MenuLook.Ink;
        }
        if (imgBackground != null)
            imgBackground.Color = isClaimed ? claimedColor : isAvailable ? availableColor : idleColor;
    }
}

/// <summary>
/// The daily-rewards panel of one track: the day cells, the claim button or the countdown to the next day, and the
/// pop-up with what a claim paid. Once per run of its scene it opens the daily-rewards screen by itself when a
/// reward waits and the menu tutorial is over.
/// </summary>
public class DailyRewardsInterface : Behaviour
{
    public const string NoInstance = "Can't find DailyRewards.DailyRewardsInstances";
    public const string MissingRow = " Can't load reward item!";
    public const string NotificationId = "push_daily_reward";
    public const float PremiumRetrySeconds = 5f;

    public string _dailyrewardsType = DailyRewards.NormalType;
    public bool _premium;
    public DailyRewardUI? dayTemplate;
    public Transform? dailyRewardsGroup;
    public GameObject? panelReward;
    public Image? imgReward;
    public Text? txtReward;
    public Button? btnClaim;
    public Text? txtTimeDue;
    [NonSerialized] private bool _isOpenedToday;
    [NonSerialized] private Routine? _delayedOpen;
    [NonSerialized] private DailyRewards? _dailyRewards;
    [NonSerialized] private MainMenuUiState? _uiStateBehaviour;
    [NonSerialized] private bool _expiryHandled;

    /// <summary>The clock of the countdown; the track's local clock unless a test sets it.</summary>
    public Func<DateTime>? Clock { get; set; }

    public string DailyRewardsType => _dailyrewardsType;

    public DailyRewards? Rewards => _dailyRewards;

    public bool IsOpenedToday => _isOpenedToday;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(DailyRewardsInterface), this);
        _uiStateBehaviour = FindObjectOfType<MainMenuUiState>();
        _dailyRewards = DailyRewards.Of(_dailyrewardsType);
        if (_dailyRewards == null)
            Log.Error(NoInstance);
    }

    protected override void Start()
    {
        if (_dailyRewards == null)
            return;
        StartRoutine(CheckWhenAllowed());
        _dailyRewards.onClaimPrize += OnClaimPrize;
        _dailyRewards.onPrizeAlreadyClaimed += OnPrizeAlreadyClaimed;
        _dailyRewards.onRefreshed += OnTrackRefreshed;
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (_dailyRewards == null)
            return;
        _dailyRewards.onClaimPrize -= OnClaimPrize;
        _dailyRewards.onPrizeAlreadyClaimed -= OnPrizeAlreadyClaimed;
        _dailyRewards.onRefreshed -= OnTrackRefreshed;
    }

    private static bool BonusActive => DailyRewardsServices.Premium?.IsPremiumDailyBonusActive ?? false;

    private IEnumerator CheckWhenAllowed()
    {
        while (_premium && !BonusActive)
            yield return new WaitForSeconds(PremiumRetrySeconds);
        _dailyRewards!.CheckRewards();
        UpdateUI();
    }

    private void OnTrackRefreshed()
    {
        _expiryHandled = false;
        UpdateUI();
        ShowControls();
    }

    /// <summary>The amount of <paramref name="day"/> from the premium rows on a premium panel with the bonus, else the normal rows.</summary>
    public DailyRewardsReference? GetRewardByDay(int day)
    {
        Definitions? defs = DailyRewardsServices.Definitions;
        if (defs == null)
            return null;   // a menu started on its own has no design data: nothing to show, nothing wrong
        bool premiumRows = (DailyRewardsServices.Premium?.IsActive ?? false) && _premium && BonusActive;
        VelkarsDailyRewardDef? row = DailyRewardsServices.RowOf(premiumRows ? defs?.VelkarsDailyRewardDefs2 : defs?.VelkarsDailyRewardDefs, day);
        if (row == null)
        {
            Log.Error(GameObject.Name + MissingRow);
            return null;
        }
        return GetRewardRefByDef(row);
    }

    public DailyRewardsReference GetRewardRefByDef(VelkarsDailyRewardDef row) => new() { Type = row.CurrenctyType, _count = row.Amount };

    /// <summary>Redraws the day cells; opens the screen by itself the first time a reward waits outside the tutorial.</summary>
    public void UpdateUI()
    {
        if (_dailyRewards == null)
            return;
        if (_premium && !((DailyRewardsServices.Premium?.IsActive ?? false) && BonusActive))
            return;
        if (dailyRewardsGroup != null)
            for (int i = dailyRewardsGroup.ChildCount - 1; i >= 0; i--)
                Destroy(dailyRewardsGroup.GetChild(i).GameObject);
        bool available = _dailyRewards.AnyRewarIsAwailable();
        for (int day = 1; day - 1 < _dailyRewards.rewards.Count; day++)
        {
            DailyRewardsReference? reward = GetRewardByDay(day);
            if (reward == null)
                return;
            if (dayTemplate == null || dailyRewardsGroup == null)
                continue;
            DailyRewardUI cell = Instantiate(dayTemplate, dailyRewardsGroup);
            cell.day = day;
            cell.reward = reward;
            cell.isClaimed = false;
            cell.isAvailable = day == _dailyRewards.CurrentDay;
            cell.GameObject.SetActive(true);
            cell.Refresh();
        }
        if (available && DailyRewardsGate.MayOpenByItself() && !_isOpenedToday)
        {
            _isOpenedToday = true;
            DailyRewardsGate.OpenByItself(OpenDialyPanel, () => IsAlive && _dailyRewards.AnyRewarIsAwailable());
        }
    }

    /// <summary>Opens the daily-rewards state; while it is shown already, waits until the player leaves it.</summary>
    public void OpenDialyPanel()
    {
        if (_uiStateBehaviour == null || !_uiStateBehaviour.IsAlive)
            _uiStateBehaviour = FindObjectOfType<MainMenuUiState>();
        if (_uiStateBehaviour != null)
        {
            if (_delayedOpen == null && _uiStateBehaviour.UiState == UserInterfaceState.DailyRewards)
            {
                _delayedOpen = StartRoutine(OpenWhenLeft());
                return;
            }
            if (Enum.TryParse(_dailyrewardsType, out UserInterfaceState state))
                _uiStateBehaviour.ChangeState(state, true);
        }
        if (DailyRewardsServices.IsOffline)
            _dailyRewards?.ShowOfflineMessage();
        ShowControls();
    }

    private IEnumerator OpenWhenLeft()
    {
        while (_uiStateBehaviour != null && _uiStateBehaviour.IsAlive && _uiStateBehaviour.UiState == UserInterfaceState.DailyRewards)
            yield return null;
        _delayedOpen = null;
        // Claimed meanwhile: nothing waits any more, so the screen stays closed.
        if (_dailyRewards != null && _dailyRewards.AnyRewarIsAwailable())
            OpenDialyPanel();
    }

    /// <summary>The claim button while a reward waits, else the countdown.</summary>
    public void ShowControls()
    {
        bool available = _dailyRewards?.AnyRewarIsAwailable() ?? false;
        txtTimeDue?.GameObject.SetActive(!available);
        btnClaim?.GameObject.SetActive(available);
    }

    protected override void OnEnable() => ShowControls();

    private DateTime CountdownNow => Clock?.Invoke() ?? _dailyRewards?.timer ?? DailyRewardsServices.Now;

    /// <summary>The time left until the next day can be claimed.</summary>
    public TimeSpan Remaining => _dailyRewards == null ? TimeSpan.Zero : _dailyRewards.LastRewardTime - CountdownNow + TimeSpan.FromHours(24);

    /// <summary>"Return in" + the countdown + "to claim your reward", localised.</summary>
    public static string CountdownText(TimeSpan remaining) =>
        MenuTexts.Get("Return in") + " " + DailyRewardsServices.Countdown(remaining) + " " + MenuTexts.Get("to claim your reward");

    protected override void Update()
    {
        if (_dailyRewards == null || txtTimeDue == null || !txtTimeDue.GameObject.ActiveInHierarchy)
            return;
        TimeSpan remaining = Remaining;
        if (remaining <= TimeSpan.Zero)
        {
            // Once per running-out: ask the track again instead of rebuilding every frame.
            if (_expiryHandled)
                return;
            _expiryHandled = true;
            _dailyRewards.Resync();
            _dailyRewards.CheckRewards();
            _expiryHandled = true;
            return;
        }
        txtTimeDue.Value = CountdownText(remaining);
    }

    /// <summary>The pop-up for the day a claim paid: the currency's icon and "You got" n "coins!" in its colour.</summary>
    public void OnClaimPrize(int day)
    {
        panelReward?.SetActive(true);
        DailyRewardsReference? reward = GetRewardByDay(day);
        if (reward == null)
            return;
        CurrencyBehaviour? wallet = CurrencyBehaviour.instance ?? FindObjectOfType<CurrencyBehaviour>();
        if (wallet == null)
        {
            Log.Error(GameObject.Name + " No currency behaviour");
            return;
        }
        Currency? currency = wallet.GetCurency(reward.Type);
        if (imgReward != null)
            imgReward.Sprite = currency?.Icon;
        if (txtReward != null)
        {
            txtReward.Value = ClaimText(reward.Count);
            txtReward.Color = currency?.Color ?? MenuLook.Ink;
        }
        Velkars.Services.Notifications.PushNotificationsDispatcher.instance?.CreateNotification(NotificationId, "", 0);
        Log.Info("Local notification " + NotificationId + " scheduled");
    }

    public static string ClaimText(int amount) =>
        MenuTexts.Get("You got") + " " + amount.ToString(CultureInfo.InvariantCulture) + " " + MenuTexts.Get("coins!");

    public void OnPrizeAlreadyClaimed(int day)
    {
    }

    public void OnClaimClick()
    {
        _dailyRewards?.ClaimPrize();
        UpdateUI();
        ShowControls();
    }

    public void OnCloseRewardsClick() => panelReward?.SetActive(false);

    public void OnResetClick()
    {
        Velkars.Sync.Commands.SharedLogicCommand.DailyRewardModule.ResetRewards();
        _dailyRewards?.CheckRewards();
        UpdateUI();
    }

    /// <summary>Moves the countdown's clock a day on (a development control; the track's own day does not move).</summary>
    public void OnAdvanceDayClick() => Advance(TimeSpan.FromDays(1));

    public void OnAdvanceHourClick() => Advance(TimeSpan.FromHours(1));

    private void Advance(TimeSpan by)
    {
        if (_dailyRewards == null)
            return;
        _dailyRewards.timer += by;
        _dailyRewards.CheckRewards();
        UpdateUI();
    }

    public void CloseDialy()
    {
        if (_uiStateBehaviour == null || !_uiStateBehaviour.IsAlive)
            _uiStateBehaviour = FindObjectOfType<MainMenuUiState>();
        _uiStateBehaviour?.RemoveState(UserInterfaceState.DailyRewards);
    }
}

/// <summary>The menu panel of the daily-rewards state: claim, back and the development reset.</summary>
public class MainMenuUiDialyRewardBehaviour : MainMenuUiPanelBase
{
    public DailyRewardsInterface? _dailyRewardsInterface;
    public GameObject? ResetButton;
    [NonSerialized] private MainMenuUiState? _uiStateBehaviour;

    protected override void Awake()
    {
        _uiStateBehaviour = FindObjectOfType<MainMenuUiState>();
        _dailyRewardsInterface ??= FindObjectsOfType<DailyRewardsInterface>().FirstOrDefault(i => i.DailyRewardsType == GameObject.Name);
    }

    public const string ShownReady = "Daily rewards shown: day {0} can be claimed";
    public const string ShownWaiting = "Daily rewards shown: the next day opens in {0}";

    protected override void OnEnable()
    {
        ResetButton?.SetActive(Velkars.Engine.Platform.Application.IsEditor);
        if (_dailyRewardsInterface?.Rewards is not { } rewards)
            return;
        rewards.Initialize();   // the countdown counts from the game clock's time of showing
        _dailyRewardsInterface.ShowControls();
        Log.Info(rewards.AnyRewarIsAwailable()
            ? string.Format(CultureInfo.InvariantCulture, ShownReady, rewards.CurrentDay)
            : string.Format(CultureInfo.InvariantCulture, ShownWaiting, DailyRewardsServices.Countdown(_dailyRewardsInterface.Remaining)));
    }

    public override void OnTryReturnByEscape()
    {
        if (!PopupsStatesHolder.IsPopupOpenOverScreens)
            ReturnBack();
    }

    public override void ReturnBack() => (_uiStateBehaviour ?? UiState)?.RemoveState(UserInterfaceState.DailyRewards);

    public void OnClaimClick() => _dailyRewardsInterface?.OnClaimClick();

    public void OnBackClick() => _dailyRewardsInterface?.CloseDialy();

    public void OnResetClick() => _dailyRewardsInterface?.OnResetClick();
}

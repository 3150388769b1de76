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

namespace Velkars.Progression;

/// <summary>
/// The daily-rewards panel of one track: the day cells, the claim button or the countdown to the next day, and the
/// pop-up with what a claim paid. Once per waiting reward in a run of the game it opens the daily-rewards screen by
/// itself when the menu tutorial is over.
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
            DailyRewardsGate.OpenByItself(DailyRewardsGate.WaitingReward(_dailyrewardsType), OpenDialyPanel, () => IsAlive && _dailyRewards.AnyRewarIsAwailable());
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
        MenuTexts.Compose("{0} {1} {2}", MenuTexts.Term("Return in"), DailyRewardsServices.Countdown(remaining), MenuTexts.Term("to claim your reward"));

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
            txtReward.Value = ClaimText(reward.Count, reward.Type);
            txtReward.Color = currency?.Color ?? MenuLook.Ink;
        }
        Velkars.Services.Notifications.PushNotificationsDispatcher.instance?.CreateNotification(NotificationId, "", 0);
        Log.Info("Local notification " + NotificationId + " scheduled");
    }

    public const string ClaimKey = "DailyClaimReward";

    /// <summary>What a claim paid, its currency named as everywhere else in the language ("You got 500 credits!", "Du erhältst 3 Gold!").</summary>
    public static string ClaimText(int amount, CurrencyType currency) =>
        string.Format(CultureInfo.InvariantCulture, MenuTexts.Get(ClaimKey), VelkarsChestsGameInterface.CurrencyName(currency, amount));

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

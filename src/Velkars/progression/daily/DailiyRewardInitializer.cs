/*
 * Drives the daily reward page from the state of the daily track. The first enable reads the
 * premium state and the day, builds the page and subscribes to the track; each enable then
 * re-reads premium and rebuilds. UpdateCurrentDay asks the track and sets the day and the ready
 * flag, and InitializeRewardsByPremium must follow it, since it places the pointer and rebuilds
 * both rows from those two values. It also sets timerText, which is non-null only while a
 * countdown shows and so decides whether Update has work. A claim, a track refresh and the end of
 * the countdown lead back through the same two steps.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Progression;

/// <summary>
/// The seven-day page: a standard row and a premium row of day items, the pointer on the day to claim (with the
/// claim button) or on the next day (with the countdown), and the claim through the reward popups. The week
/// and the streak are the normal track's; a claim while real-money premium runs also pays that day's premium row.
/// </summary>
public class DailiyRewardInitializer : Behaviour
{
    public static readonly string DAILY_NORMAL_KEY = "DailyRewards";
    /// <summary>
    /// Days run from 1 to this number; the day after it wraps to 1, and a 0 from the track means
    /// nothing can be claimed.
    /// </summary>
    public const int COUNT_OF_DAYS = 7;
    public const string MissingRow = " Can't load reward item!";

    public DailyRewardItemStandart? standartRewardItemTemplate;
    public DailyRewardItemPotentialPremium? potentialPremiumItemTemplate;
    public DailyRewardItemOpenedPremium? openedPremiumItemTemplate;
    public Transform? standartRewardItemsParent;
    public Transform? potentialPremiumItemsParent;
    public GameObject? standartRewardsContainer;
    public RewardPointerSwitcher? rewardPointerSwitcher;
    public RewardsPopupsController? popupsController;
    public List<GameObject> premiumIcons = new();
    public List<GameObject> standartIcons = new();

    [NonSerialized] public readonly List<DailyRewardItemStandart> standartRewardItems = new();
    /// <summary>
    /// Holds the whole premium row, both the opened and the still locked kind of item.
    /// </summary>
    [NonSerialized] public readonly List<DailyRewardItemStandart> potentialPremiumRewardItems = new();
    [NonSerialized] private Text? timerText;
    [NonSerialized] private int currentDay = 1;
    [NonSerialized] private string currentDailyKey = DAILY_NORMAL_KEY;
    [NonSerialized] private bool isPremium;
    /// <summary>
    /// Set once the page has refreshed at the end of a countdown, so that Update does not ask the
    /// track again each frame; GetReward clears it.
    /// </summary>
    [NonSerialized] private bool wasUpdatedOnDayEnd;
    [NonSerialized] private bool _created;
    [NonSerialized] private MainMenuUiMessageBox? _messageBox;
    [NonSerialized] private DailyRewardsPanelController? _dailyRwardsPanelController;
    [NonSerialized] private DailyRewards? _track;

    public event Action<bool> OnGetRewardEvent = delegate { };

    /// <summary>The clock of the countdown; the game clock unless a test sets it.</summary>
    public Func<DateTime>? Clock { get; set; }

    /// <summary>
    /// While this is false, CurrentDay names the next day to open, not one that can be claimed.
    /// </summary>
    public bool IsRewardReady { get; private set; }

    public int CurrentDay => currentDay;

    public string CurrentDailyKey => currentDailyKey;

    public bool IsPremium => isPremium;

    public Text? TimerText => timerText;

    private VelkarsDailyRewardsModule? Track => DailyRewardsServices.Track(currentDailyKey);

    /// <summary>The day after the streak (not wrapped).</summary>
    public int NextLocalDay => (Track?.LastClaimedDay ?? 0) + 1;

    /// <summary>
    /// The track keeps the time as UTC ticks. With no claim the 0 gives the earliest date, so
    /// Remaining is far below zero.
    /// </summary>
    public DateTime LastRewardTime => new(Track?.LastClaimedTime ?? 0, DateTimeKind.Utc);

    private DateTime Now => Clock?.Invoke() ?? DailyRewardsServices.Now;

    protected override void OnEnable()
    {
        if (!_created)
        {
            _created = true;
            _messageBox = FindObjectOfType<MainMenuUiMessageBox>();
            UpdatePremiumProperties();
            UpdateCurrentDay();
            InitializeRewardsByPremium();
            // The instance is kept so that OnDestroy unsubscribes from the same one. Disabling the
            // page does not unsubscribe, so a refresh still rebuilds it while it is hidden.
            _track = DailyRewards.Of(currentDailyKey);
            if (_track != null)
                _track.onRefreshed += OnTrackRefreshed;
        }
        UpdateRewardsPage();
    }

    protected override void OnDestroy()
    {
        if (_track != null)
            _track.onRefreshed -= OnTrackRefreshed;
    }

    // The claim panel claimed or asked the track again: show what the track says now.
    private void OnTrackRefreshed()
    {
        UpdateCurrentDay();
        InitializeRewardsByPremium();
    }

    private void UpdatePremiumProperties()
    {
        isPremium = DailyRewardsServices.Premium?.IsPremiumDailyBonusActive ?? false;
        // Premium does not change the track: the key is the normal one either way, and isPremium
        // only alters what the page shows.
        currentDailyKey = DAILY_NORMAL_KEY;
    }

    public void UpdateRewardsPage()
    {
        // The premium flag comes first because it picks the item templates. The day is not asked
        // for here; a caller that needs a new one runs UpdateCurrentDay before this.
        UpdatePremiumProperties();
        InitializeRewardsByPremium();
        foreach (GameObject icon in premiumIcons)
            icon?.SetActive(isPremium);
        foreach (GameObject icon in standartIcons)
            icon?.SetActive(!isPremium);
    }

    public void UpdateCurrentDay()
    {
        currentDay = DailyRewardsServices.Refresh(DAILY_NORMAL_KEY);
        // Taken before the 0 is replaced below, or the page could no longer tell a waiting reward
        // from the next day. With day 7 claimed and nothing ready, 0 becomes 8 and then wraps to
        // 1.
        IsRewardReady = currentDay != 0;
        if (currentDay == 0)
            currentDay = NextLocalDay;
        if (currentDay > COUNT_OF_DAYS)
            currentDay = 1;
    }

    private void InitializeRewardsByPremium()
    {
        // Cleared first, so Update rests unless the countdown branch below finds a timer text.
        timerText = null;
        if (rewardPointerSwitcher != null)
        {
            rewardPointerSwitcher.ShowPointerByID(currentDay);
            RewardPointer? pointer = rewardPointerSwitcher.CurrentPointer;
            pointer?.InitializeGetRewardButton();
            pointer?.InitializeGetRewwardButtonListener(GetReward);
        }
        standartRewardsContainer?.SetActive(true);
        if (!IsRewardReady && rewardPointerSwitcher != null)
        {
            int next = NextLocalDay >= COUNT_OF_DAYS + 1 ? 1 : NextLocalDay;
            rewardPointerSwitcher.ShowPointerByID(next);
            RewardPointer? pointer = rewardPointerSwitcher.CurrentPointer;
            pointer?.InitializeTimer();
            timerText = pointer?.TimerTextUI;
        }
        RebuildRows();
    }

    private void RebuildRows()
    {
        Clear(standartRewardItemsParent, standartRewardItems);
        Clear(potentialPremiumItemsParent, potentialPremiumRewardItems);
        // Without a track the 0 lies before each day, so under premium the whole row counts as
        // earned.
        int firstPremiumDay = Track?.FirstPremiumSubscriptionDay ?? 0;
        for (int day = 1; day <= COUNT_OF_DAYS; day++)
        {
            if (standartRewardItemTemplate != null && standartRewardItemsParent != null)
                standartRewardItems.Add(Make(standartRewardItemTemplate, standartRewardItemsParent, day));
        }
        for (int day = 1; day <= COUNT_OF_DAYS; day++)
        {
            // With premium, a week at day 1 opens the whole row; later in the week only days after
            // the first premium day are opened. For a first premium day of 3 and a current day of
            // 5, days 4 to 7 are opened and 1 to 3 stay locked.
            bool earned = isPremium && (currentDay == 1 || firstPremiumDay < day);
            DailyRewardItemStandart? template = earned ? openedPremiumItemTemplate : potentialPremiumItemTemplate;
            if (template != null && potentialPremiumItemsParent != null)
                potentialPremiumRewardItems.Add(Make(template, potentialPremiumItemsParent, day));
        }
        SetStates(standartRewardItems, currentDay);
        SetStates(potentialPremiumRewardItems, currentDay);
        FillCounts();
    }

    private static DailyRewardItemStandart Make(DailyRewardItemStandart template, Transform parent, int day)
    {
        DailyRewardItemStandart item = Instantiate(template, parent);
        item.GameObject.Name = template.GameObject.Name + "_" + day;
        item.GameObject.SetActive(true);
        // Set through the property, not the field, so that a label already listening to
        // OnDayChanged updates; an item that wakes later shows its stored day itself.
        item.Day = day;
        return item;
    }

    /// <summary>
    /// Removes each child of the parent, not just the listed items, so nothing that must survive a
    /// rebuild, such as a template, may sit under it.
    /// </summary>
    private static void Clear(Transform? parent, List<DailyRewardItemStandart> items)
    {
        if (parent != null)
            for (int i = parent.ChildCount - 1; i >= 0; i--)
            {
                GameObject child = parent.GetChild(i).GameObject;
                child.SetActive(false);   // gone from view at once; destroyed at the frame's end
                Destroy(child);
            }
        items.Clear();
    }

    /// <summary>Earlier days received, the day open, later days hidden (day 8 and later count as 1); the last day highlighted.</summary>
    public static void SetStates(IEnumerable<DailyRewardItemBase> items, int day)
    {
        if (day > COUNT_OF_DAYS)
            day = 1;
        foreach (DailyRewardItemBase item in items)
        {
            // For day 3, items 1 and 2 are received, 3 is open and 4 to 7 are hidden.
            item.SwitchItemViewByState(item.Day < day ? RewardItemState.RECEIVED : item.Day == day ? RewardItemState.OPEN : RewardItemState.HIDDEN);
            // MakeHighlighted toggles, so a second call would switch the highlight off; hence the
            // check. It runs after the state because a standard item's state picks its coin
            // picture, which the highlight then replaces with three coins.
            if (item.Day == COUNT_OF_DAYS && !item.IsHighlighted)
                item.MakeHighlighted();
        }
    }

    private void FillCounts()
    {
        Definitions? defs = DailyRewardsServices.Definitions;
        if (defs == null)
            return;   // a menu started on its own has no design data
        foreach (DailyRewardItemStandart item in standartRewardItems.Concat(potentialPremiumRewardItems))
        {
            // Blanked first, so a day without a design row shows no amount.
            item.CountTextString = "";
            // The standard row is looked up for premium items too; a day without one is logged and
            // skipped in both rows.
            VelkarsDailyRewardDef? row = DailyRewardsServices.RowOf(defs?.VelkarsDailyRewardDefs, item.Day);
            if (row == null)
            {
                Log.Error(GameObject.Name + MissingRow);
                continue;
            }
            if (item is DailyRewardItemPotentialPremium or DailyRewardItemOpenedPremium)
            {
                // A premium day pays its own row: its picture and amount are that row's currency, not the standard day's.
                row = DailyRewardsServices.RowOf(defs?.VelkarsDailyRewardDefs2, item.Day);
                if (row == null)
                {
                    Log.Error(GameObject.Name + MissingRow);
                    continue;
                }
            }
            item.SetCurrencyViewOfType(row.CurrenctyType);
            item.CountTextString = Amount(row.Amount);
        }
    }

    private static string Amount(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The claim button of the pointer: asks the track for the day again, claims it, and shows the reward popup only
    /// for a claim that paid, with the day that was paid; then the page shows the track's new day.
    /// </summary>
    public void GetReward()
    {
        MenuSounds.PlayClick();
        if (DailyRewardsServices.IsOffline)
        {
            _messageBox ??= FindObjectOfType<MainMenuUiMessageBox>();
            _messageBox?.ShowMessageBox(MenuTexts.Get("Error"), MenuTexts.Get("DialyErrorServer"), MainMenuUiMessageBoxType.Message, null, null, true);
            return;
        }
        // The day is asked again because the page may have been open for a while; on 0 the claim
        // is skipped. Day and premium are read before the claim, as the popup must show what was
        // paid and the track may name another day afterwards.
        int day = DailyRewardsServices.Refresh(DAILY_NORMAL_KEY);
        bool premiumPaid = DailyRewardsServices.Premium?.IsPremiumDailyBonusActive ?? false;
        bool paid = day != 0 && DailyRewardsServices.Claim(DAILY_NORMAL_KEY);
        if (paid)
            ShowRewardPopup(day, premiumPaid);
        UpdateCurrentDay();
        InitializeRewardsByPremium();
        // Raised whether or not the claim paid; the argument is the premium state the page last
        // read, not premiumPaid.
        OnGetRewardEvent(isPremium);
        // Lets Update refresh the page once more when the next countdown ends.
        wasUpdatedOnDayEnd = false;
        DailyRewards.Of(DAILY_NORMAL_KEY)?.Resync();
    }

    private void ShowRewardPopup(int day, bool premium)
    {
        // The assigned controller is used while it is alive, otherwise the shared instance.
        RewardsPopupsController? popups = popupsController != null && popupsController.IsAlive ? popupsController : RewardsPopupsController.Instance;
        Definitions? defs = DailyRewardsServices.Definitions;
        VelkarsDailyRewardDef? standard = DailyRewardsServices.RowOf(defs?.VelkarsDailyRewardDefs, day);
        if (popups == null || standard == null)
        {
            if (standard == null)
                Log.Error(GameObject.Name + MissingRow);
            return;
        }
        VelkarsDailyRewardDef? extra = premium ? DailyRewardsServices.RowOf(defs?.VelkarsDailyRewardDefs2, day) : null;
        // Two amounts of one currency are added: 100 and 50 show as a single 150. Different
        // currencies get a popup each, with the closing of the window tied to the second.
        if (extra != null && extra.CurrenctyType == standard.CurrenctyType)
            popups.ShowCoinsPopup(standard.CurrenctyType, standard.Amount + extra.Amount);
        else if (extra != null)
            popups.ShowCoinsPopups([
                new PopupProperties(standard.CurrenctyType, standard.Amount),
                new PopupProperties(extra.CurrenctyType, extra.Amount, CloseRewardsWindow),
            ]);
        else
        {
            popups.OnGetButtonClicked += CloseRewardsWindow;
            popups.ShowCoinsPopup(standard.CurrenctyType, standard.Amount);
        }
    }

    private void CloseRewardsWindow()
    {
        _dailyRwardsPanelController ??= FindObjectOfType<DailyRewardsPanelController>();
        _dailyRwardsPanelController?.CloseRewardsWindow();
    }

    /// <summary>The time left until the next day opens.</summary>
    public TimeSpan Remaining => LastRewardTime + TimeSpan.FromDays(1) - Now;

    protected override void Update()
    {
        if (timerText == null)
            return;
        // After a claim at 10:00, one hour is left at 09:00 the next day.
        TimeSpan left = Remaining;
        if (left <= TimeSpan.Zero)
        {
            if (wasUpdatedOnDayEnd)
                return;
            // If the track now has a reward, the rebuild clears timerText and Update stops at its
            // first check. If it still has none, the flag set below prevents a rebuild on each
            // frame.
            UpdateCurrentDay();
            UpdateRewardsPage();
            wasUpdatedOnDayEnd = true;
            return;
        }
        timerText.Value = DailyRewardsServices.Countdown(left);
    }
}

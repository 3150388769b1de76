using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Commands;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// The post-battle reward screen: one row per kind of reward with its count, the battle's totals for a player
/// without and with premium (the player's own column at full strength), the experience bar from the experience
/// before the battle to after it, across every level reached, with the two level badges, the way to premium and
/// the advert doubling of the soft reward. Everything shown was paid in the battle; the screen itself only issues
/// the doubling, or the lapse of the doubling offer when the menu is left without it. Closing clears the book.
/// </summary>
public class MainMenuUiRewardCalculatorBehaviour : MainMenuUiPanelBase
{
    public const string NoRowError = "item MainMenuUiRewardItem is null!";
    public const float TotalsDelaySeconds = 1f;
    /// <summary>The earned layer counts as full from here (the level-up step runs).</summary>
    public const float FullBar = 0.999f;

    public PanelTab? _regularRewards;
    public PanelTab? _premiumRewards;
    public GameObject? _buyPremiumButton;
    public MainMenuUiRewardItem? _rewardItemReference;
    public RectTransform? _scrollRectTransform;
    public Slider? _expiriencesSlider;
    public Slider? _expirincesEarnedSlider;
    public Slider? _premiumSlider;
    public Image? earnedExpPointer;
    public Image? premiumExpPointer;
    public Text? premiumLabelTextForSlider;
    /// <summary>"experience / next level" under the bar's right end.</summary>
    public Text? _experienceFigures;
    public List<MainMenuUiRewardLevelWidget> _LevelWidgets = new();
    public List<CurrencyUiView> _currencyViews = new();
    public List<CurrencyUiView> _currencyViewsPremium = new();
    public MainMenuUiRewardItemReachWindow? _itemReachWindow;
    public AudioClip? _levelReacHSound;
    public RectTransform? _panel;
    public float AutoDragSpeed = 5f;

    [NonSerialized] private List<RewardItem> _rewardItems = new();
    [NonSerialized] private List<MainMenuUiRewardItem> _rewardMainMenuItems = new();
    [NonSerialized] private readonly List<RewardMessage> _messages = new();
    [NonSerialized] private int _lastExpiriences;
    [NonSerialized] private int _earnedExpiriences;
    [NonSerialized] private int _level;
    [NonSerialized] private bool _levelEarned;
    [NonSerialized] private Vector2 basicPremiumLabelAnchoredPos;
    [NonSerialized] private bool _started;
    [NonSerialized] private bool _closed;
    [NonSerialized] private Routine? _totalsRoutine;
    [NonSerialized] public bool dragging;

    /// <summary>Whether premium runs; the premium service's answer by default (tests replace it).</summary>
    [NonSerialized] public Func<bool> IsPremiumActive = PremiumNow;

    public event Action<bool> OnCalculationStarted = _ => { };
    public event Action<bool, List<MainMenuUiRewardItem>> OnItemsGenerated = (_, _) => { };

    public IReadOnlyList<RewardItem> RewardRows => _rewardItems;
    public IReadOnlyList<MainMenuUiRewardItem> RowWidgets => _rewardMainMenuItems;
    public IReadOnlyList<RewardMessage> Messages => _messages;
    public bool LevelEarned => _levelEarned;
    public int EarnedExpiriences => _earnedExpiriences;
    /// <summary>Whether the totals have been shown (1 s after the start).</summary>
    public bool TotalsShown { get; private set; }

    /// <summary>The level the badges show; writing it runs the badge update as a real level-up.</summary>
    public int Level
    {
        get => _level;
        set => UpdateLevel(value, true);
    }

    public int TotalRewardedExpiriences => _lastExpiriences + _earnedExpiriences;

    private static bool PremiumNow()
    {
        Container container = ContainerHolder.Container;
        return container.IsRegistred<PremiumSubscription>() && container.Resolve<PremiumSubscription>() is { } premium && premium.IsActive;
    }

    private static RewardModule? Rewards()
    {
        Container container = ContainerHolder.Container;
        return container.IsRegistred<CommandProcessor>() || container.IsRegistred<Velkars.Shared.SharedLogic.Engine.ISharedLogic>()
            ? container.Resolve<RewardModule>()
            : null;
    }

    private static bool EventActive()
    {
        Container container = ContainerHolder.Container;
        return container.IsRegistred<IngameEventController>() && container.Resolve<IngameEventController>() is { } events && events.IsEventActive();
    }

    protected override void OnEnable()
    {
        if (_started)
            return;
        _started = true;
        _closed = false;
        bool eventActive = EventActive();
        foreach (List<CurrencyUiView> column in new[] { _currencyViews, _currencyViewsPremium })
        {
            foreach (CurrencyUiView view in column)
            {
                if (view.Type == CurrencyType.EVENT_01)
                    view.Parent?.GameObject.SetActiveFast(eventActive);
                else if (view.Type == CurrencyType.HARD)
                    view.Parent?.GameObject.SetActiveFast(!eventActive);
            }
            bool raidTokens = RewardTracker.instance?.earnedCurrency.Any(c => c.Type == CurrencyType.ACE_TOKEN && c.Cost > 0) ?? false;
            column.FirstOrDefault(v => v.Type == CurrencyType.ACE_TOKEN)?.Parent?.GameObject.SetActiveFast(raidTokens);
        }
        StartCalculation();
        ShowRewards();
        if (premiumLabelTextForSlider != null)
            basicPremiumLabelAnchoredPos = premiumLabelTextForSlider.RectTransform.AnchoredPosition;
    }

    /// <summary>Builds the rows and sets the columns and the badges from the book of the battle.</summary>
    public void StartCalculation()
    {
        bool isPremium = IsPremiumActive();
        Handlers.Raise(OnCalculationStarted, isPremium);
        _regularRewards?.SetPanelActive(!isPremium);
        _premiumRewards?.SetPanelActive(isPremium);
        // A newcomer still on the menu tutorial is not offered premium yet.
        _buyPremiumButton?.SetActiveFast(!isPremium && Missions.MenuTutorial.FinishedOrAbsent());
        RewardTracker? tracker = RewardTracker.instance;
        _rewardItems = PrepareData(tracker?.GetTrackedRewards() ?? new List<RewardItem>());
        _lastExpiriences = tracker?.GetLastExpiriences() ?? 0;
        KR_PlayerInfo? info = KR_PlayerInfo.instance;
        int startLevel = isPremium ? info?.Level ?? 0 : info?.RecalculateLevel(_lastExpiriences) ?? 0;
        UpdateLevel(startLevel, false);
        foreach (MainMenuUiRewardItem old in _rewardMainMenuItems)
        {
            if (old != null && old.IsAlive)
                Destroy(old.GameObject);
        }
        _rewardMainMenuItems = new List<MainMenuUiRewardItem>();
        if (_rewardItemReference != null && _scrollRectTransform != null)
        {
            foreach (RewardItem item in _rewardItems)
            {
                GameObject copy = Instantiate(_rewardItemReference.GameObject, _scrollRectTransform, false);
                copy.SetActive(true);
                MainMenuUiRewardItem? row = copy.GetComponent<MainMenuUiRewardItem>();
                if (row == null)
                {
                    Log.Error(NoRowError);
                    break;
                }
                row.RewarItem = item;
                _rewardMainMenuItems.Add(row);
            }
        }
        Handlers.Raise(OnItemsGenerated, isPremium, _rewardMainMenuItems);
        Log.Info(RowsMessage + string.Join(", ", _rewardMainMenuItems.Select(r => r._name?.Value + " " + r._count?.Value)));
        QueueAchievementMessages(tracker);
    }

    /// <summary>The start of the line naming the screen's rows as they read ("Carrier landing x1, ...").</summary>
    public const string RowsMessage = "Rewards: the screen's rows: ";

    /// <summary>
    /// One message per currency each achievement of the battle paid ("First blood: +500" with the coin), so the
    /// screen names everything the battle added to the balance, the achievements' pay included.
    /// </summary>
    private void QueueAchievementMessages(RewardTracker? tracker)
    {
        if (tracker == null)
            return;
        foreach (PaidAchievement achievement in tracker.EarnedAchievements)
        {
            foreach (CurrencyCost paid in achievement.Paid)
            {
                string line = achievement.Name + ": +" + paid.Cost.ToString(CultureInfo.InvariantCulture);
                Sprite? coin = CurrencyBehaviour.instance?.GetCurency(paid.Type)?.Icon;
                _messages.Add(new RewardMessage(MenuTexts.Get(AchievementUnlockedKey), line, coin));
            }
        }
    }

    public const string AchievementUnlockedKey = "Achievement unlocked";

    /// <summary>
    /// Merges the tracked items into rows: an item with the key, the multiplier and the name of a row already made
    /// raises that row's count; any other starts a row of its own (count 1), so kills of a boat and of an aircraft,
    /// paid under the same key offline, read as one row each. The rows keep the first item's icon.
    /// </summary>
    public static List<RewardItem> PrepareData(IEnumerable<RewardItem> data)
    {
        var rows = new List<RewardItem>();
        foreach (RewardItem item in data)
        {
            RewardItem? row = rows.FirstOrDefault(r => r.GetTableKeyName() == item.GetTableKeyName() &&
                                                      r.GetRewardMultiplayer() == item.GetRewardMultiplayer() &&
                                                      r.GetName() == item.GetName());
            if (row != null)
                row.IncermentCount(1);
            else
            {
                rows.Add(item);
                item.IncermentCount(1);
            }
        }
        return rows;
    }

    /// <summary>Shows the totals (again) after a second.</summary>
    public void ShowRewards()
    {
        if (_totalsRoutine != null)
            StopRoutine(_totalsRoutine);
        _totalsRoutine = StartRoutine(Totals());
    }

    private IEnumerator Totals()
    {
        yield return new WaitForSeconds(TotalsDelaySeconds);
        _totalsRoutine = null;
        ShowTotals();
    }

    /// <summary>Fills both columns from the book's sums: the regular column without premium, the premium column with it.</summary>
    public void ShowTotals()
    {
        RewardTracker? tracker = RewardTracker.instance;
        int eventReward = Rewards()?.EventReward ?? 0;
        foreach (var (column, premium) in new[] { (_currencyViews, false), (_currencyViewsPremium, true) })
        {
            foreach (CurrencyUiView view in column)
            {
                if (view.Type == CurrencyType.EVENT_01)
                {
                    view.RealValue = premium ? unchecked(eventReward * 2) : eventReward;
                    continue;
                }
                CurrencyCost? total = tracker?.earnedCurrency.FirstOrDefault(c => c.Type == view.Type);
                if (total == null)
                    continue;
                view.RealValue = CalculateRewardValue(total.Cost, premium);
                if (total.Cost <= 0)
                    view.Parent?.GameObject.SetActiveFast(false);
            }
        }
        if (tracker?.earnedCurrency.FirstOrDefault(c => c.Type == CurrencyType.EXPIRIENCE) is { } experience)
            _earnedExpiriences = experience.Cost;
        TotalsShown = true;
    }

    public int CalculateRewardMultiplier() => IsPremiumActive() ? 1 : 2;

    public int CalculateRewardDevider() => IsPremiumActive() ? 2 : 1;

    /// <summary>A paid total as the premium column shows it (doubled without premium) or the regular one (halved with premium).</summary>
    public int CalculateRewardValue(int value, bool isForPremiumWindow) =>
        isForPremiumWindow ? unchecked(value * CalculateRewardMultiplier()) : value / CalculateRewardDevider();

    /// <summary>The book's SOFT total, twice it while premium runs; 0 without a SOFT sum.</summary>
    public int GetTotalCoinsAward()
    {
        CurrencyCost? soft = RewardTracker.instance?.earnedCurrency.FirstOrDefault(c => c.Type == CurrencyType.SOFT);
        return soft == null ? 0 : unchecked(soft.Cost * (IsPremiumActive() ? 2 : 1));
    }

    /// <summary>What the doubling result shows: the book's SOFT total twice, for every player (the command pays it once more).</summary>
    public int GetDoubledCoinsAward() => unchecked((RewardTracker.instance?.GetEarned(CurrencyType.SOFT) ?? 0) * 2);

    public float GetNormalizedLevelUpProgress(int expiriences) => KR_PlayerInfo.instance?.GetNormalizedLevelUpProgress(expiriences) ?? 0f;

    protected override void Update()
    {
        base.Update();
        UpdateBar(Time.DeltaTime);
        ShowNextMessage();
    }

    public override void OnTryReturnByEscape()
    {
        if (PopupsStatesHolder.IsPopupOpenOverScreens || FindObjectOfType<LocalAdvertScreen>() != null)
            return;
        Close();
    }

    /// <summary>One step of the experience bar's animation, <paramref name="dt"/> seconds long.</summary>
    public void UpdateBar(float dt)
    {
        if (_expirincesEarnedSlider == null || _expiriencesSlider == null || _premiumSlider == null || KR_PlayerInfo.instance is not { } info)
            return;
        if (IsPremiumActive())
        {
            _premiumSlider.GameObject.SetActiveFast(false);
            _expiriencesSlider.Value = info.GetNormalizedLevelUpProgress();
            ShowFigures(info, info.Experience, info.Level);
            return;
        }
        int total = TotalRewardedExpiriences;
        ShowFigures(info, total, _level);
        // While the total reaches beyond the level shown, the earned layer fills the whole bar and the level-up
        // step carries it into the next level; inside the total's own level it stops at the total's progress.
        bool beyond = info.IsLevelUp(_level, total);
        float target = beyond ? 1f : GetNormalizedLevelUpProgress(total);
        float earned = MoveTowards(_expirincesEarnedSlider.Value, target, Math.Max(target, 0.2f) * dt * 0.5f);
        _expirincesEarnedSlider.Value = earned;
        if (beyond && earned >= FullBar)
        {
            LevelUp();
            earned = _expirincesEarnedSlider.Value;
        }
        float baseValue = _levelEarned ? 0f : MoveTowards(_expiriencesSlider.Value, GetNormalizedLevelUpProgress(_lastExpiriences), dt);
        _expiriencesSlider.Value = baseValue;
        _premiumSlider.Value = Math.Clamp(PremiumProgress(info, _level, earned, _lastExpiriences), 0f, 1f);
        float premium = _premiumSlider.Value;
        earnedExpPointer?.GameObject.SetActiveFast(earned > baseValue);
        premiumExpPointer?.GameObject.SetActiveFast(premium > earned);
        if (premiumLabelTextForSlider != null)
        {
            RectTransform label = premiumLabelTextForSlider.RectTransform;
            if (premium - earned > 0.14f)
            {
                label.AnchoredPosition = basicPremiumLabelAnchoredPos;
                premiumLabelTextForSlider.GameObject.SetActiveFast(true);
            }
            else
            {
                label.AnchoredPosition = new Vector2(Math.Abs(label.AnchoredPosition.X), label.AnchoredPosition.Y);
                premiumLabelTextForSlider.GameObject.SetActiveFast(false);
            }
        }
    }

    /// <summary>
    /// Where the premium layer stands in <paramref name="level"/>'s bar while the earned layer stands at
    /// <paramref name="earned"/>: premium doubles what was gained since <paramref name="startExperience"/>, read in
    /// experience points (a level reached on the way restarts the bar, so fractions of two levels never add up).
    /// </summary>
    public static float PremiumProgress(KR_PlayerInfo info, int level, float earned, int startExperience)
    {
        int from = info.GetRankExpiriences(level), to = info.GetRankExpiriences(level + 1);
        if (to <= from)
            return earned;
        float span = to - from;
        float shown = from + earned * span;
        float withPremium = startExperience + 2f * (shown - startExperience);
        return (withPremium - from) / span;
    }

    private void ShowFigures(KR_PlayerInfo info, int experience, int level)
    {
        if (_experienceFigures == null)
            return;
        int next = level < info.MaxLevel - 1 ? info.GetRankExpiriences(level + 1) : -1;
        string figures = ExperienceFigures(experience, next);
        if (_experienceFigures.Value != figures)
            _experienceFigures.Value = figures;
    }

    /// <summary>"experience / the next level's threshold"; the experience alone at the last level (<paramref name="nextLevel"/> below 0).</summary>
    public static string ExperienceFigures(int experience, int nextLevel) =>
        nextLevel < 0 ? experience.ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{experience} / {nextLevel}");

    private static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;

    /// <summary>The level-up step: the badges move on a level (a real level-up, announced) and the bar restarts in the new level.</summary>
    private void LevelUp()
    {
        UpdateLevel(_level + 1, true);
        _levelEarned = true;
        GameStatistics.OnPlayerLevelUp(_level);
    }

    /// <summary>
    /// The badges show <paramref name="level"/> and the next level, and the bar starts empty. A real level-up also
    /// plays the level sound and queues "New level" and one "Unlocked Item" per free catalogue item of that level.
    /// </summary>
    public void UpdateLevel(int level, bool isRealReached)
    {
        _level = level;
        if (_LevelWidgets.Count > 0)
        {
            _LevelWidgets[0].SetLevel(level);
            int next = KR_PlayerInfo.instance?.GetNextLevel(level) ?? level + 1;
            _LevelWidgets[^1].SetLevel(next);
        }
        if (_expiriencesSlider != null)
            _expiriencesSlider.Value = 0f;
        if (_expirincesEarnedSlider != null)
            _expirincesEarnedSlider.Value = 0f;
        if (_premiumSlider != null)
        {
            _premiumSlider.Value = 0f;
            _premiumSlider.GameObject.SetActiveFast(!IsPremiumActive());
        }
        if (!isRealReached)
            return;
        if (_levelReacHSound != null)
            KR_AudioSys.instance?.Play(_levelReacHSound, Camera.Main?.Transform ?? Transform, 1f, 1f, true, false);
        _messages.Add(new RewardMessage(MenuTexts.Get("New level"), level.ToString(CultureInfo.InvariantCulture), Utilities.GetRankIcon(level)));
        if (KR_LodoutData.Live is not { } catalogue)
            return;
        foreach (GameObject template in catalogue.Items)
        {
            if (template.GetComponent<KR_Item>() is not { } item)
                continue;
            if (item.PropertyDef is not { } def)
            {
                Log.Warning("Property def of item " + item.GetDisplayName() + " is NULL!");
                continue;
            }
            if (def.PriceHard < 1 && def.LevelLock == level)
                _messages.Add(new RewardMessage(MenuTexts.Get("Unlocked Item"), item.GetDisplayName(), item.GetIcon()));
        }
    }

    /// <summary>Shows the first queued message while the reach window is free; it leaves the queue when its time is over.</summary>
    private void ShowNextMessage()
    {
        if (_messages.Count == 0 || _itemReachWindow == null || _itemReachWindow.IsShowing)
            return;
        _itemReachWindow.StartMessage(_messages[0], OnMessageEnd);
    }

    public void OnMessageEnd()
    {
        if (_messages.Count > 0)
            _messages.RemoveAt(0);
    }

    /// <summary>Clears the book, runs its completion action and leaves the screen (the state below it shows).</summary>
    public void Close()
    {
        OnRewardShowCompleted();
        _closed = true;
        UiState?.RemoveState(UserInterfaceState.RoundStats);
    }

    public bool IsClosed => _closed;

    public void OnRewardShowCompleted()
    {
        if (RewardTracker.instance is not { } tracker)
            return;
        tracker.ClearAllEarnedRewards();
        tracker.onGetReward?.Invoke();
    }

    public void GetDoubleReward() => Close();

    /// <summary>Leaves for the bank's premium tab.</summary>
    public void GotoPremiumMenu()
    {
        Close();
        FindObjectOfType<MainMenuUiTransfer>()?.OpenSubscriptions();
    }

    public void LerpToItem(float position)
    {
        if (_panel == null)
            return;
        Vector2 at = _panel.AnchoredPosition;
        _panel.AnchoredPosition = new Vector2(at.X + (position - at.X) * Time.DeltaTime * AutoDragSpeed, at.Y);
    }

    public void StartDragging() => dragging = true;

    public void StopDragging() => dragging = false;

    protected override void OnDestroy()
    {
        if (!_started)
            return;
        OnRewardShowCompleted();
        // The doubling offer of this battle lapses once the menu is left without it.
        try
        {
            if (ContainerHolder.Container.IsRegistred<CommandProcessor>() && Rewards() is { } rewards &&
                (rewards.SoftReward > 0 || rewards.EventReward > 0))
                SharedLogicCommand.RewardModule.ResetAdReward();
        }
        catch (Exception e)
        {
            Log.Error("The doubling offer could not be withdrawn: " + e.Message);
        }
    }
}

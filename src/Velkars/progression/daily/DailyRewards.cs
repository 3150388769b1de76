using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;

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

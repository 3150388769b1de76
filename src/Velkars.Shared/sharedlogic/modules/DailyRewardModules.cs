using System.Globalization;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// The day rule of a daily-reward track: days are whole 24-hour periods since the last paid claim. The next
/// day is claimable from 24 h to 48 h after a claim; from 48 h on, or after the last day, the track restarts.
/// A time before the last claim (a clock turned back) is no day at all: nothing is claimable until a real day
/// has passed since that claim.
/// </summary>
internal static class DailyRewardDays
{
    /// <summary>The day claimable now (0 = none); <paramref name="restart"/> is set when the track must start again at day 1.</summary>
    public static int Available(int trackLength, long lastRewardTime, int rewardStreak, DateTime now, out bool restart)
    {
        restart = false;
        if (trackLength == 0) return 0;
        if (lastRewardTime == 0) return 1;
        var since = now - new DateTime(lastRewardTime);
        if (since < TimeSpan.Zero) return 0;
        var days = (long)(since.TotalHours / 24);
        if (days == 0) return 0;
        if (days == 1 && rewardStreak != trackLength) return rewardStreak + 1;
        restart = true;
        return 1;
    }
}

/// <summary>
/// The generic daily-reward module: the day rule, the claim order and the two events. Its reward hook gives
/// nothing, so its claims never pay; it stays in the module set and the profile.
/// </summary>
public class DailyRewardModule : SharedLogicModule<DailyRewardState>
{
    [Dependency("DailyRewards")] protected Dictionary<string, DailyRewardsDef> _dailyRewardsDict = null!;

    public DailyRewardModule()
    {
        OnNoRewards = new ScheduledAction(ScheduledActionCaller);
        OnRewardCantBeClaimed = new ScheduledAction<int>(ScheduledActionCaller);
    }

    /// <summary>A claim found no day available.</summary>
    public ScheduledAction OnNoRewards { get; }

    /// <summary>The available day could not be claimed.</summary>
    public ScheduledAction<int> OnRewardCantBeClaimed { get; }

    public int LastClaimedDay => State.RewardStreak;

    public long LastClaimedTime => State.LastRewardTime;

    public virtual void Reset() => State.RewardStreak = 0;

    /// <summary>Pays a day's row; nothing here.</summary>
    public virtual ChestsRewardDef? GiveRewards(DailyRewardsDef row, int multiplier) => null;

    /// <summary>The day claimable now (0 = none). Restarts the track when it is due, so it runs only inside commands.</summary>
    public virtual int GetAvailableReward()
    {
        var day = DailyRewardDays.Available(_dailyRewardsDict?.Count ?? 0, State.LastRewardTime, State.RewardStreak, CommandTimestamp, out var restart);
        if (restart) State.RewardStreak = 0;
        return day;
    }

    [SharedCommand]
    internal ChestsRewardDef? ClaimRewards(bool withBonus)
    {
        var day = GetAvailableReward();
        if (day == 0)
        {
            OnNoRewards.Schedule();
            return null;
        }
        if (day == State.RewardStreak + 1
            && _dailyRewardsDict.TryGetValue(day.ToString(CultureInfo.InvariantCulture), out var row)
            && GiveRewards(row, withBonus ? 2 : 1) is { } reward)
        {
            State.LastRewardTime = CommandTimestamp.Ticks;
            State.RewardStreak = day;
            return reward;
        }
        OnRewardCantBeClaimed.Schedule(day);
        return null;
    }

    [SharedCommand]
    internal int Refresh() => GetAvailableReward();

    [SharedCommand]
    internal void ResetRewards() => Reset();
}

/// <summary>
/// The game's daily-reward track: the day rule behind a sessions gate, payment in currency, and a second
/// payment from the page "DailyRewardsPremium" while premium bought with real money is active. On the premium
/// track both payments come from that same page, so it pays its row twice then; the command is shared with
/// the backend and keeps that behaviour.
/// </summary>
public class VelkarsDailyRewardsModule : SharedLogicModule<VelkarsDailyRewardState>
{
    /// <summary>The synced preference counting the player's sessions.</summary>
    public const string SessionsCountKey = "sessions_count";

    public const int MinSessionsCount = 1;

    [Dependency] private MoneyModule _moneyModule = null!;
    [Dependency] private SubscribePremiumModule _premiumModule = null!;
    [Dependency] private PlayerPrefsModule _prefsModule = null!;
    [Dependency("DailyRewardsPremium")] private Dictionary<string, VelkarsDailyRewardDef> _premiumRewards = null!;
    // In a track of the composite this is the track's own table; at top level the page "DailyRewards".
    [Dependency] private Dictionary<string, DailyRewardsDef> _dailyRewardsDict = null!;

    public VelkarsDailyRewardsModule()
    {
        OnNoRewards = new ScheduledAction(ScheduledActionCaller);
        OnRewardCantBeClaimed = new ScheduledAction<int>(ScheduledActionCaller);
    }

    public ScheduledAction OnNoRewards { get; }

    public ScheduledAction<int> OnRewardCantBeClaimed { get; }

    /// <summary>The track's rows by day id.</summary>
    public IReadOnlyDictionary<string, DailyRewardsDef> Rewards => _dailyRewardsDict;

    public int LastClaimedDay => State.RewardStreak;

    public long LastClaimedTime => State.LastRewardTime;

    /// <summary>The last day claimed without the premium bonus; the premium item of a later day counts as taken.</summary>
    public int FirstPremiumSubscriptionDay => State.FirstPremiumSubscriptionDay;

    public void SetLastClaimedDay(int day) => State.RewardStreak = day;

    public void SetLastClaimedTime(long ticks) => State.LastRewardTime = ticks;

    public virtual void Reset() => State.RewardStreak = 0;

    /// <summary>The claimable day (0 = none) once the player has a recorded session.</summary>
    public virtual int GetAvailableReward()
    {
        if (_prefsModule.GetInt(SessionsCountKey, 0) < MinSessionsCount) return 0;
        return GetAvailableRewardBase();
    }

    protected int GetAvailableRewardBase()
    {
        var day = DailyRewardDays.Available(_dailyRewardsDict?.Count ?? 0, State.LastRewardTime, State.RewardStreak, CommandTimestamp, out var restart);
        if (restart)
        {
            State.RewardStreak = 0;
            State.FirstPremiumSubscriptionDay = 0;
        }
        return day;
    }

    /// <summary>Pays the row's currency and, with the real-money premium bonus, the premium row of the same day.</summary>
    public virtual void GiveRewards(VelkarsDailyRewardDef row, int multiplier)
    {
        _moneyModule.AddAmount(row.CurrenctyType, row.Amount);
        if (_premiumModule.GetIsPremiumDailyBonusActive(CommandTimestamp))
        {
            var premium = _premiumRewards[row.Id];
            _moneyModule.AddAmount(premium.CurrenctyType, premium.Amount);
        }
        else
        {
            State.FirstPremiumSubscriptionDay = int.Parse(row.Id, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Claims the available day; <paramref name="withBonus"/> changes nothing. The result only says that something was paid.</summary>
    [SharedCommand]
    internal ChestsRewardDef? ClaimRewards(bool withBonus)
    {
        var streakBefore = State.RewardStreak;
        var premiumDayBefore = State.FirstPremiumSubscriptionDay;
        var day = GetAvailableReward();
        if (day == 0)
        {
            OnNoRewards.Schedule();
            return null;
        }
        if (day != State.RewardStreak + 1)
        {
            OnRewardCantBeClaimed.Schedule(day);
            State.RewardStreak = 0;
            return null;
        }
        var id = day.ToString(CultureInfo.InvariantCulture);
        if (!_dailyRewardsDict.TryGetValue(id, out var found) || found is not VelkarsDailyRewardDef row
            || !int.TryParse(row.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            || (_premiumModule.GetIsPremiumDailyBonusActive(CommandTimestamp) && !_premiumRewards.ContainsKey(row.Id)))
        {
            // Design data that cannot pay this day: refuse and leave the track as it was.
            State.RewardStreak = streakBefore;
            State.FirstPremiumSubscriptionDay = premiumDayBefore;
            Log($"Daily reward day {id} cannot be paid from the design data");
            return null;
        }
        GiveRewards(row, withBonus ? 2 : 1);
        State.LastRewardTime = CommandTimestamp.Ticks;
        State.RewardStreak = day;
        return new ChestsRewardDef();
    }

    [SharedCommand]
    internal int Refresh() => GetAvailableReward();

    [SharedCommand]
    internal void ResetRewards() => Reset();
}

/// <summary>
/// The two daily-reward tracks the screens use, "DailyRewards" and "DailyRewardsPremium", each a
/// <see cref="VelkarsDailyRewardsModule"/> with its own table and state. The premium track is refused
/// without premium time.
/// </summary>
public class VelkarsCompositeDailyRewardsModule : CompositeModule<VelkarsDailyRewardsModule>
{
    public const string Normal = "DailyRewards";
    public const string Premium = "DailyRewardsPremium";

    [Dependency("DailyRewards")] private Dictionary<string, VelkarsDailyRewardDef> _rewards = null!;
    [Dependency("DailyRewardsPremium")] private Dictionary<string, VelkarsDailyRewardDef> _premiumRewards = null!;
    [Dependency] private SubscribePremiumModule premiumModule = null!;

    public override string[] GetModuleNames() => [Normal, Premium];

    /// <summary>Gives each track its own table as the day rows it reads.</summary>
    public override void CustomizeDependencyInjectionContainer(string moduleName, Container container)
    {
        var table = moduleName switch
        {
            Normal => _rewards,
            Premium => _premiumRewards,
            _ => null,
        };
        if (table == null) return;
        container.RegisterInstance(table.ToDictionary(p => p.Key, p => (DailyRewardsDef)p.Value));
    }

    public VelkarsDailyRewardsModule? GetTrack(string? moduleType) =>
        moduleType != null && Modules.TryGetValue(moduleType, out var track) ? track : null;

    [SharedCommand]
    internal ChestsRewardDef? ClaimRewards(string moduleType, bool withBonus)
    {
        if (moduleType == Premium && premiumModule.GetDuration(CommandTimestamp).TotalSeconds <= 0) return null;
        return GetTrack(moduleType)?.ClaimRewards(withBonus);
    }

    [SharedCommand]
    internal int Refresh(string moduleType) => GetTrack(moduleType)?.GetAvailableReward() ?? 0;

    [SharedCommand]
    internal void ResetRewards(string moduleType) => GetTrack(moduleType)?.Reset();
}

/// <summary>How a daily-reward screen shows one day.</summary>
public class DailyRewardsVisualData
{
    public int Day;
    public string Description = "";
    public System.Numerics.Vector4 Color = System.Numerics.Vector4.One;
    /// <summary>The track's last claimed day is at least <see cref="Day"/>.</summary>
    public bool IsClaimed;
    /// <summary><see cref="Day"/> is the day that can be claimed now.</summary>
    public bool IsAvailable;
}

/// <summary>What a game supplies to a daily-reward screen; no module calls it.</summary>
public interface IDailyRewardsConcreteGameInterface
{
    DailyRewardsVisualData GetRewardVisualData(DailyRewardsDef reward);

    /// <summary>Shows an advert; <paramref name="callback"/> hears whether it was watched to its end.</summary>
    void ShowAds(Action<bool> callback);

    bool Claim(bool withBonus);

    void ResetRewards();
}

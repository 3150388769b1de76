using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// Turns battle events into currency: the final-blow bonus, premium doubling, soft, hard and experience, event
/// currency at most 4 times per 120 s, the soft currency an advert can double once, the one-time social-login
/// reward and currency amounts of daily rewards.
/// </summary>
public class RewardModule : SharedLogicModule<RewardModuleState>
{
    public const int MAX_REWARDS_PER_TIME_UNIT = 4;
    public const int SECONDS_IN_TIME_UNIT = 120;
    public const string FinalBlowId = "FinalBlow";
    public const string FbLoginRewardSetting = "fbLoginReward";
    public const int DefaultFbLoginReward = 10;

    [Dependency] private SubscribePremiumModule premiumModule = null!;
    [Dependency] private MoneyModule _moneyModule = null!;
    [Dependency] private List<RewardItemInfo> rewardItems = null!;
    [Dependency("VelkarsSettings")] private List<Settings> _settings = null!;

    private Settings? _fbLoginRewardSetting;

    public int SoftReward => State.SoftReward;
    public int EventReward => State.EventReward;
    /// <summary>The summed whole seconds of <c>TotalTimeInGame</c>, as stored (despite the name).</summary>
    public long TotalMinutesInGame => State.TotalTimeInGame;
    public bool FacebookHasLogin => State.ReceivedFbLoginReward;

    /// <summary>The social-login reward still to pay: null once paid; else the setting rounded, 10 without one.</summary>
    public int? FbLogicReward
    {
        get
        {
            if (State.ReceivedFbLoginReward) return null;
            _fbLoginRewardSetting ??= _settings?.FirstOrDefault(s => s.id == FbLoginRewardSetting);
            return _fbLoginRewardSetting == null ? DefaultFbLoginReward : TamskMathf.RoundToInt(_fbLoginRewardSetting.value);
        }
    }

    private RewardItemInfo? Find(string? nameId) => rewardItems?.FirstOrDefault(r => r.nameID == nameId);

    private static RewardItemInfo Copy(RewardItemInfo row) => new()
    {
        nameID = row.nameID, spriteName = row.spriteName, softEarning = row.softEarning, hardEarning = row.hardEarning,
        expEarning = row.expEarning, eventEarning = row.eventEarning, isDisplayMultiplayer = row.isDisplayMultiplayer,
        isForOnline = row.isForOnline, multipler = row.multipler,
    };

    private bool PremiumAt(DateTime now) => premiumModule.GetDuration(now) > TimeSpan.Zero;

    private static int Amount(float m, int baseAmount, float coeff) => TamskMathf.RoundToInt((float)((float)(m * baseAmount) * coeff));

    /// <summary>
    /// Pays one battle reward; null for an unknown id. With a final blow the "FinalBlow" row's multiplier applies
    /// and that row (with the amounts paid) is the result; a design without that row is a design fault.
    /// </summary>
    [SharedCommand]
    internal RewardItemInfo? GiveRewardByID(string rewardID, bool isFinalBlow)
    {
        var row = Find(rewardID);
        if (row == null) return null;
        var reward = Copy(row);
        RewardItemInfo? fb = null;
        if (isFinalBlow)
            fb = Copy(Find(FinalBlowId) ?? throw new KeyNotFoundException("The rewards have no \"" + FinalBlowId + "\" row"));

        var now = CommandTimestamp;
        var m = fb?.multipler ?? 1f;
        var coeff = (float)((PremiumAt(now) ? 2f : 1f) * row.multipler);
        var soft = Amount(m, row.softEarning, coeff);
        var hard = Amount(m, row.hardEarning, coeff);
        var exp = Amount(m, row.expEarning, coeff);

        State.SoftReward = unchecked(State.SoftReward + soft);
        _moneyModule.AddAmount(CurrencyType.SOFT, soft);
        _moneyModule.AddAmount(CurrencyType.HARD, hard);
        _moneyModule.AddAmount(CurrencyType.EXPIRIENCE, exp);

        var result = fb ?? reward;
        reward.softEarning = soft;
        reward.hardEarning = hard;
        reward.expEarning = exp;
        result.softEarning = soft;
        result.hardEarning = hard;
        result.expEarning = exp;
        GiveEventCurrency(result.eventEarning, now);
        return result;
    }

    /// <summary>At most 4 rewards in a window of 120 s pay event currency; every reward, also one of 0, counts.</summary>
    private void GiveEventCurrency(int eventEarning, DateTime now)
    {
        if (TamskMathf.Approximately(State.FirstRewardTimestamp, 0f)) State.FirstRewardTimestamp = now.Ticks;
        var elapsed = (now.Ticks - State.FirstRewardTimestamp) / TimeSpan.TicksPerSecond;
        State.TotalTimeInGame += elapsed;
        if (elapsed >= SECONDS_IN_TIME_UNIT)
        {
            State.FirstRewardTimestamp = now.Ticks;
            State.RewardsClaimed = 0;
        }
        else if (State.RewardsClaimed >= MAX_REWARDS_PER_TIME_UNIT)
        {
            return;
        }
        State.RewardsClaimed++;
        State.EventReward = unchecked(State.EventReward + eventEarning);
        _moneyModule.AddAmount(CurrencyType.EVENT_01, unchecked(eventEarning * (PremiumAt(now) ? 2 : 1)));
    }

    [SharedCommand]
    internal void GiveDailyReward(CurrencyCostSharedLogic reward)
    {
        if (reward == null) return;
        _moneyModule.AddAmount(reward.Type, reward.Cost);
    }

    /// <summary>Pays the counted soft currency once more (also 0) and clears it.</summary>
    [SharedCommand]
    internal void GiveAdDoubleReward()
    {
        _moneyModule.AddAmount(CurrencyType.SOFT, State.SoftReward);
        State.SoftReward = 0;
    }

    [SharedCommand]
    internal void ResetAdReward()
    {
        State.SoftReward = 0;
        State.EventReward = 0;
    }

    /// <summary>Pays the social-login reward in hard currency once; null (nothing paid) when none is due.</summary>
    [SharedCommand]
    internal int? GiveFacebookLoginReward()
    {
        var reward = FbLogicReward;
        if (reward is not > 0) return null;
        _moneyModule.AddAmount(CurrencyType.HARD, reward.Value);
        State.ReceivedFbLoginReward = true;
        return reward;
    }
}

/// <summary>Pays the design rewards of an achievement once per achievement id.</summary>
public class AchievementModule : SharedLogicModule<AchievementModuleState>
{
    [Dependency] private List<AchievementRewardDef> _rewards = null!;
    [Dependency] private MoneyModule _moneyModule = null!;

    public IReadOnlyList<string> Achievements => State.Achievements ?? [];

    public bool IsRegistered(string? achievementId) => State.Achievements != null && achievementId != null && State.Achievements.Contains(achievementId);

    /// <summary>Registers the id and pays its rows in page order; an id registered before pays nothing.</summary>
    [SharedCommand]
    internal void RegisterAchievement(string achievementId)
    {
        var list = State.Achievements ??= new();
        if (achievementId == null || list.Contains(achievementId)) return;
        list.Add(achievementId);
        if (_rewards == null) return;
        foreach (var row in _rewards)
            if (row.Tag == achievementId) _moneyModule.AddAmount(row.Type, row.Amount);
    }
}

using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// The player's premium time. Premium doubles battle rewards and, when it includes time bought with real money,
/// unlocks the premium daily-reward track. It has no commands: other modules grant premium time inside their
/// commands, screens read it through the queries with the server-synchronised clock.
/// </summary>
public class SubscribePremiumModule : SharedLogicModule<SubscribePremiumModuleState>
{
    public SubscribePremiumModule()
    {
        OnPremiumActivated = new ScheduledAction<TimeSpan>(ScheduledActionCaller);
    }

    /// <summary>Raised after a grant, with the premium time now remaining.</summary>
    public ScheduledAction<TimeSpan> OnPremiumActivated { get; }

    /// <summary>The end of premium time; null when the player never had premium.</summary>
    public DateTime? PremiumFinishTime =>
        State.PremiumFinishTime == 0 ? null : new DateTime(State.PremiumFinishTime);

    /// <summary>The id of the last pack or product that granted premium time.</summary>
    public string? LastPremiumItemID => State.LastPremiumPackID;

    /// <summary>Premium time left at <paramref name="now"/>; zero when none is left.</summary>
    public TimeSpan GetDuration(DateTime now)
    {
        var finish = PremiumFinishTime;
        if (finish == null) return TimeSpan.Zero;
        var left = finish.Value - now;
        return left >= TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public bool GetIsActive(DateTime now) => GetDuration(now) > TimeSpan.Zero;

    /// <summary>Premium is running and includes time bought with real money.</summary>
    public bool GetIsPremiumDailyBonusActive(DateTime now) => GetIsActive(now) && State.IsPremiumByRealMoney;

    /// <summary>
    /// Adds premium time at the command time: extends a running premium, starts from the command time otherwise
    /// (also for 0 minutes), and schedules <see cref="OnPremiumActivated"/> with the new remaining time.
    /// </summary>
    public void GivePremiumSubscription(int minutes, bool isForRealMoney, string? itemID)
    {
        var now = CommandTimestamp;
        var left = GetDuration(now);
        State.IsPremiumByRealMoney = left > TimeSpan.Zero ? isForRealMoney || State.IsPremiumByRealMoney : isForRealMoney;
        var remaining = left + TimeSpan.FromMinutes(minutes);
        State.PremiumFinishTime = (now + remaining).Ticks;
        if (!string.IsNullOrEmpty(itemID)) State.LastPremiumPackID = itemID;
        OnPremiumActivated.Schedule(remaining);
    }

    /// <summary>Writes the end of premium time directly (ticks; 0 = none).</summary>
    public void SetFinishTime(long ticks) => State.PremiumFinishTime = ticks;
}

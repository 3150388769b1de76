/*
 * Passes battle reward calls on to RewardTracker and keeps no state of its own, looking the
 * tracker up afresh on each call. While there is no tracker instance, adding a reward does nothing
 * and returns null.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Links;

namespace Velkars.Progression;

/// <summary>The battle's rewards as the scenes' <see cref="RewardTracker"/> pays them.</summary>
public sealed class BattleRewardsLink : IBattleRewards
{
    public bool InScene => RewardTracker.instance != null;

    public IBattleReward? AddRewardFromSL_ByID(string rewardName, string? killedPlaneDbIdx, bool isOnline, bool isFinalBlow,
        Sprite? victimIcon = null) =>
        RewardTracker.instance?.AddRewardFromSL_ByID(rewardName, killedPlaneDbIdx, isOnline, isFinalBlow, victimIcon);

    /// <summary>
    /// Null means either no tracker or nothing tracked yet.
    /// </summary>
    public IBattleReward? LastTracked => RewardTracker.instance?.GetTrackedRewards().LastOrDefault();

    public void EnsureInScene() => RewardTracker.EnsureInScene();

    public Sprite? VictimIcon(string? itemId, GameObject? victim, string name) => RewardTracker.VictimIcon(itemId, victim, name);
}

/*
 * Pays rewards through a RewardTracker component and checks the returned reward, the tracked list,
 * the earned event and the money balance against each other. StartEngine runs before the tracker
 * is used, because the payment itself is made by the shared logic.
 */
using Velkars.Engine.Core;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tests.Sync;

namespace Velkars.Tests.Vehicles.Damage;

/// <summary>The reward tracker over the real command processor and the built-in rewards.</summary>
public class RewardTrackerTests : CommandWorld
{
    /// <summary>
    /// In the online row the id is the name and victim joined by an underscore; in the two offline
    /// rows, with a victim of "bot" or null, it is the name alone.
    /// </summary>
    [Theory]
    [InlineData("Kill", "item_mig29", true, "Kill_item_mig29")]
    [InlineData("KR_DEATHMATCH_Kill", "bot", false, "KR_DEATHMATCH_Kill")]
    [InlineData("Landing", null, false, "Landing")]   // a touchdown on a carrier
    public void A_kill_reward_is_paid_by_the_shared_logic_under_its_id(string name, string? victim, bool online, string id)
    {
        SharedLogicCore engine = StartEngine();
        var money = engine.GetModule<MoneyModule>()!;
        // The balance before the payment, so the test checks the difference and does not depend on
        // the starting amount.
        int soft = money.GetAmount(CurrencyType.SOFT);
        var tracker = new GameObject("rewards").AddComponent<RewardTracker>();
        var earned = new List<RewardItem>();
        tracker.OnEarnReward += earned.Add;

        var reward = tracker.AddRewardFromSL_ByID(name, victim, online, false);

        Assert.NotNull(reward);
        RewardItem recorded = Assert.Single(tracker.GetTrackedRewards());
        Assert.Equal(id, recorded.GetTableKeyName());
        Assert.True(reward!.GetRewardValue(CurrencyType.SOFT) > 0);
        Assert.Equal(soft + reward.GetRewardValue(CurrencyType.SOFT), money.GetAmount(CurrencyType.SOFT));
        Assert.Equal([recorded], earned);
        Assert.Same(tracker, RewardTracker.instance);
    }

    [Fact]
    public void An_unknown_or_unnamed_reward_pays_nothing()
    {
        StartEngine();
        var tracker = new GameObject("rewards").AddComponent<RewardTracker>();
        Assert.Null(tracker.AddRewardFromSL_ByID("Kill", "no_such_plane", true, false));
        Assert.Null(tracker.AddRewardFromSL_ByID("", "item_f16", true, false));
        Assert.Empty(tracker.EarnedRewards);
        // Returning null is not enough here: the empty-id error must also reach the log.
        Assert.Contains(Errors, e => e.Contains(RewardTracker.EmptyIdError));
    }
}

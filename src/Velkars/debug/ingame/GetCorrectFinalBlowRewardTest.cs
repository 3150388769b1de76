using System.Globalization;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Debug.InGame;

/// <summary>
/// Checks the final-blow kill reward: a kill of <see cref="_shipID"/> as a final blow must pay three quarters of
/// that kill's soft amount in the design, both in what the tracker raises and in what it keeps for the reward
/// screen.
/// </summary>
public class GetCorrectFinalBlowRewardTest : SceneObjectTestBase
{
    public const float FinalBlowShare = 0.75f;

    public string _shipID = "item_mig35";

    [NonSerialized] private RewardTracker? _tracker;
    [NonSerialized] private bool _checked;

    public override void RunTests()
    {
        var tracker = RewardTracker.instance;
        if (tracker == null)
        {
            TestFailed("Reward tracker is NULL!");
            return;
        }
        tracker.ClearAllEarnedRewards();
        if (KR_LodoutData.Live == null)
        {
            TestFailed("Lodout data is NULL!");
            return;
        }
        _tracker = tracker;
        _checked = false;
        tracker.OnEarnReward += Check;
        var paid = tracker.AddRewardFromSL_ByID(RewardTracker.REWARD_KILL, _shipID, true, true);
        if (paid == null && !_checked)
        {
            // Nothing was paid, so no check ran: say so instead of staying silent.
            tracker.OnEarnReward -= Check;
            TestFailed("No reward was paid for " + RewardTracker.REWARD_KILL + "_" + _shipID + "!");
        }
    }

    /// <summary>The soft amount a final-blow kill of <paramref name="shipId"/> pays by the design: 0.75 of the kill's, rounded to even; 0 without its row.</summary>
    public static int ExpectedSoft(Definitions? design, string shipId)
    {
        string key = RewardTracker.REWARD_KILL + "_" + shipId;
        var row = design?.RewardItemInfos.FirstOrDefault(r => r.nameID != null && r.nameID.Contains(key, StringComparison.Ordinal));
        return row == null ? 0 : (int)MathF.Round(row.softEarning * FinalBlowShare, MidpointRounding.ToEven);
    }

    private void Check(RewardItem item)
    {
        _checked = true;
        int expected = ExpectedSoft(DefinitionsContainer.instance?.data, _shipID);
        var soft = item.GetEarnings().FirstOrDefault(c => c.Type == CurrencyType.SOFT);
        if (soft == null)
        {
            TestFailed("No soft money in earning money from reward tracker!");
            return;
        }
        if (soft.Cost == expected)
            TestCompleted(Text("Earned currency soft {0} == {1} !", soft.Cost, expected));
        else
            TestFailed(Text("Earned currency soft {0} != {1} !!!", soft.Cost, expected));

        var tracked = _tracker?.GetTrackedRewards().FirstOrDefault(r => r.GetTableKeyName().Contains(RewardModule.FinalBlowId, StringComparison.Ordinal));
        if (tracked == null)
        {
            TestFailed("Cannot find tracked reward with id " + RewardModule.FinalBlowId + "!");
            return;
        }
        int shown = tracked.GetCostByCurrencyType(CurrencyType.SOFT);
        if (shown == expected)
            TestCompleted(Text("Soft view in menu is correct! {0} == {1}!", expected, expected));
        else
            TestFailed(Text("Soft view in menu is NOT correct! {0} != {1}!", shown, expected));
        if (_tracker != null)
            _tracker.OnEarnReward -= Check;
    }

    private static string Text(string format, int a, int b) => string.Format(CultureInfo.InvariantCulture, format, a, b);

    protected override void OnDestroy()
    {
        if (_tracker != null && _tracker.IsAlive)
            _tracker.OnEarnReward -= Check;
    }
}

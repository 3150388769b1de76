using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>
/// The daily-reward module of the sample, in place of the generic one: the same day rule and claim order over the
/// sample's day rows, and a claim that pays the day's reward row (the generic module leaves payment to the game,
/// so on its own every claim would be refused). The reward is handed back to the screen; the sample keeps no wallet.
/// </summary>
public class DailyRewardsExampleModule : DailyRewardModule
{
    [Dependency] private Dictionary<string, DailyRewardsDef>? _days = null;
    [Dependency] private Dictionary<string, ChestsRewardDef>? _rewards = null;

    public override int GetAvailableReward()
    {
        // The sample's set indexes its days without a page name; the generic module looks them up by page.
        _dailyRewardsDict ??= _days!;
        return base.GetAvailableReward();
    }

    public override ChestsRewardDef? GiveRewards(DailyRewardsDef row, int multiplier)
    {
        if (_rewards != null && _rewards.TryGetValue(row.RewardId, out ChestsRewardDef? reward))
            return reward;
        Log("Daily reward day " + row.Id + " names no reward row (" + row.RewardId + ")");
        return null;
    }

    /// <summary>
    /// Makes the sample's engines take this module instead of the generic one. Must run before the first engine
    /// over <see cref="DailyRewardsTestDefinitions"/> is built; later calls do nothing.
    /// </summary>
    public static void Install() => _ = Installed.Value;

    private static readonly Lazy<bool> Installed = new(() =>
    {
        Type[] modules = typeof(DailyRewardsTestDefinitions).Assembly.GetTypes()
            .Where(t => typeof(ISharedLogicModule).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract && !t.IsGenericType)
            .Append(typeof(DailyRewardsExampleModule)).ToArray();
        try
        {
            SharedLogicUtils<DailyRewardsTestDefinitions>.UseModuleTypes(modules);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Velkars.Engine.Core.Log.Error("The daily-rewards sample keeps the generic daily-reward module: " + e.Message);
            return false;
        }
    });
}

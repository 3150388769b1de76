/*
 * Holds the daily rewards sample's set, read from DailyRewardsDefinitions.json; a missing file
 * leaves the initial set.
 */
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Debug.Samples;

public class DailyRewardsDefinitionsContainer : SampleDefinitionsContainer<DailyRewardsTestDefinitions>
{
    public override void OnAfterDeserialize() => SharedLogicDefs.OnAfterDeserialize();
}

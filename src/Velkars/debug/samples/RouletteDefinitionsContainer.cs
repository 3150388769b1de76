/*
 * Holds the roulette sample's set; SampleData.AfterLoad logs an ArgumentException from its rebuild
 * and returns false.
 */
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Debug.Samples;

public class RouletteDefinitionsContainer : SampleDefinitionsContainer<RouletteTestDefinitions>
{
    public override void OnAfterDeserialize() => SharedLogicDefs.OnAfterDeserialize();
}

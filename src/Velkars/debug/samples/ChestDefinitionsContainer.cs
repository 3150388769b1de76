/*
 * Holds the chest sample's definitions set, which SampleData.Load fills from ChestDefinitions.json
 * before calling OnAfterDeserialize.
 */
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Debug.Samples;

public class ChestDefinitionsContainer : SampleDefinitionsContainer<ChestsTestDefinitions>
{
    public override void OnAfterDeserialize() => SharedLogicDefs.OnAfterDeserialize();
}

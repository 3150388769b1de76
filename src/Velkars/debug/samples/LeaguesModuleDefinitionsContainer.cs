/*
 * Holds the leagues sample's set; SampleData.Files maps this exact type to
 * LeaguesModuleDefinitions.json.
 */
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Debug.Samples;

public class LeaguesModuleDefinitionsContainer : SampleDefinitionsContainer<LeaguesModuleTestDefinitions>
{
    public override void OnAfterDeserialize() => SharedLogicDefs.OnAfterDeserialize();
}

/*
 * Holds the premium shop sample's set; loading replaces the whole set, so OnAfterDeserialize must
 * run afterwards.
 */
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Debug.Samples;

public class PremiumShopDefinitionsContainer : SampleDefinitionsContainer<PremiumShopTestDefinitions>
{
    public override void OnAfterDeserialize() => SharedLogicDefs.OnAfterDeserialize();
}

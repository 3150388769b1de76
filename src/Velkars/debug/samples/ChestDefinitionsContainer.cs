using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Debug.Samples;

public class ChestDefinitionsContainer : SampleDefinitionsContainer<ChestsTestDefinitions>
{
    public override void OnAfterDeserialize() => SharedLogicDefs.OnAfterDeserialize();
}

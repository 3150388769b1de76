using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>A marker for the object that shows the version text; it has no behaviour.</summary>
public class VersionVisualizer : Behaviour
{
}

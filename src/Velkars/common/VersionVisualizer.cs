using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>A marker for the object that shows the version text; it has no behaviour.</summary>
public class VersionVisualizer : Behaviour
{
}

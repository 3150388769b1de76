using Velkars.Engine.Core;

namespace Velkars.Debug.Tools;

/// <summary>A placeholder component of the work scenes; it does nothing.</summary>
public class EditorScreenshoter : Behaviour
{
}

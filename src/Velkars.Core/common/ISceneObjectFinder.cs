using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Finds a scene object by a path.</summary>
public interface ISceneObjectFinder
{
    GameObject Find(string path);
}

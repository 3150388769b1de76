using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>The engine's own lookup by name or path.</summary>
public sealed class SceneDefaultFinder : ISceneObjectFinder
{
    public GameObject Find(string path) =>
        GameObject.Find(path) ?? throw new ContainerException("Can't find game object \"" + path + "\"");
}

/*
 * Searches the scene again on each GetObject call and keeps no result, so a later call can return
 * a different object.
 */
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>The object at a path with wildcards (<see cref="SceneMaskFinder"/>), its transform, or its first T component.</summary>
public sealed class ScenePathProvider<T> : IObjectProvider<T> where T : class
{
    private static readonly SceneMaskFinder Finder = new();
    private readonly string _path;

    public ScenePathProvider(string path)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
    }

    public T GetObject(Container container)
    {
        GameObject found;
        try
        {
            found = Finder.Find(_path);
        }
        catch (ContainerException)
        {
            // Replaces the finder's message, which may name just the failing step, with one giving
            // the whole path as configured.
            throw new ContainerException("Can't find game object \"" + _path + "\"");
        }
        // The order matters for a broad T: with EngineObject, the game object itself wins over its
        // transform and components.
        if (found is T asObject)
            return asObject;
        if (found.Transform is T asTransform)
            return asTransform;
        return found.GetComponent<T>() ??
               throw new ContainerException("Can't find component \"" + typeof(T).FullName + "\" of game object \"" +
                                            _path + "\"");
    }
}

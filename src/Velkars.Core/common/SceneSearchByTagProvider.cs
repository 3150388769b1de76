using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>
/// The first T among the objects with a tag: an object is looked at when it is the only one with the tag or
/// carries more than its transform.
/// </summary>
public sealed class SceneSearchByTagProvider<T> : IObjectProvider<T> where T : class
{
    private readonly string _tag;

    public SceneSearchByTagProvider(string tag)
    {
        _tag = tag ?? throw new ArgumentNullException(nameof(tag));
    }

    public T GetObject(Container container)
    {
        GameObject[] tagged = GameObject.FindGameObjectsWithTag(_tag);
        if (tagged.Length == 0)
            throw new ContainerException("Can't find game object with tag \"" + _tag + "\"");
        foreach (GameObject candidate in tagged)
        {
            if (tagged.Length != 1 && candidate.GetComponents<Component>().Length <= 1)
                continue;
            if (candidate.GetComponent<T>() is { } found)
                return found;
        }
        throw new ContainerException("Can't find component \"" + typeof(T).FullName +
                                     "\" of game object with tag \"" + _tag + "\"");
    }
}

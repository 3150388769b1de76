using Velkars.Engine.Content;
using Velkars.Engine.Core;

namespace Velkars.Progression;

/// <summary>
/// The loading both the achievements and the skill tree share: every object template under a resource folder, in
/// the folder's order, instantiated under a parent and kept by its id. A second template with an id already taken is
/// logged and left out, and so is one that cannot start: one bad template never stops the others from loading.
/// </summary>
public static class ProgressionTemplates
{
    /// <summary>
    /// Instantiates the templates of <paramref name="folder"/> whose component <typeparamref name="T"/> passes
    /// <paramref name="accept"/>, initialises each and returns them by id; an empty map when the folder holds none.
    /// </summary>
    public static Dictionary<string, T> LoadAll<T>(string folder, Transform parent, Func<T, string> id, Action<T> initialize,
        Func<T, bool>? accept = null) where T : Component
    {
        var loaded = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (string path in Templates.Paths(folder))
        {
            if (Templates.Load<T>(path) is not { } template || (accept != null && !accept(template)))
                continue;
            string key = id(template);
            if (loaded.ContainsKey(key))
            {
                Log.Error($"{folder}: a second template with the id \"{key}\" ({path}) is left out");
                continue;
            }
            var copy = Templates.Instantiate(path, parent)!;
            var item = copy.GetComponent<T>()!;
            try
            {
                initialize(item);
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"{folder}: {key} could not start: {e.Message}");
                EngineObject.Destroy(copy);
                continue;
            }
            loaded[key] = item;
        }
        return loaded;
    }
}

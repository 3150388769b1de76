namespace Velkars.Engine.Core;

/// <summary>
/// The components of one kind that have woken and are not yet destroyed, kept by the running engine world (a
/// new host starts with none), so that code asking for "the one in the scenes" every frame reads a short list
/// instead of searching every object. The component adds itself in Awake and removes itself in OnDestroy.
/// </summary>
public sealed class LiveRegistry<T> : IEngineSystem where T : Component
{
    private readonly List<T> _items = new();

    private static LiveRegistry<T> Current => EngineSystems.GetOrAdd(static () => new LiveRegistry<T>());

    public static void Add(T item) => Current._items.Add(item);

    public static void Remove(T item) => Current._items.Remove(item);

    /// <summary>The earliest woken one whose object is active in the hierarchy, or null.</summary>
    public static T? FirstActive()
    {
        foreach (T item in Current._items)
            if (!item.Destroyed && item.GameObject.ActiveInHierarchy)
                return item;
        return null;
    }
}

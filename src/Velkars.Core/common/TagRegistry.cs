using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>
/// The process-wide index of <see cref="Tag"/> components by tag text. A tag's set keeps the order in which its
/// components were added; emptied sets stay. Main thread only.
/// </summary>
public static class TagRegistry
{
    private static readonly WorldLocal<Dictionary<string, OrderedSet<Tag>>> RegistrySlot = new(static () => new Dictionary<string, OrderedSet<Tag>>(), heldByHost: true);
    private static Dictionary<string, OrderedSet<Tag>> _registry => RegistrySlot.Value;

    public static void AddObject(Tag tag)
    {
        foreach (string text in tag.Tags)
        {
            if (text == null)
                continue;
            if (!_registry.TryGetValue(text, out OrderedSet<Tag>? set))
            {
                set = new OrderedSet<Tag>();
                _registry[text] = set;
            }
            set.Add(tag);
        }
    }

    public static void RemoveObject(Tag tag)
    {
        foreach (string text in tag.Tags)
        {
            if (text != null && _registry.TryGetValue(text, out OrderedSet<Tag>? set))
                set.Remove(tag);
        }
    }

    /// <summary>The scene object of the first component with the tag, or null (logged).</summary>
    public static GameObject? GetObjectByTag(string tag)
    {
        if (!_registry.TryGetValue(tag, out OrderedSet<Tag>? set) || set.Count == 0)
        {
            Log.Warning(string.Format("Object with custom tag: {0} not found", tag));
            return null;
        }
        return set.First.GameObject;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the first object with the tag, or null (logged).</summary>
    public static T? GetObjectByTag<T>(string tag) where T : class
    {
        if (!_registry.TryGetValue(tag, out OrderedSet<Tag>? set))
        {
            Log.Warning("Can't find object with custom tag = " + tag);
            return null;
        }
        if (set.Count == 0)
        {
            Log.Warning(string.Format("Object with custom tag: {0} not found", tag));
            return null;
        }
        return set.First.GetComponent<T>();
    }

    /// <summary>The live set of components with the tag, or null (logged) when the tag was never registered.</summary>
    public static IReadOnlyCollection<Tag>? GetObjectsByTag(string tag)
    {
        if (!_registry.TryGetValue(tag, out OrderedSet<Tag>? set))
        {
            Log.Warning(string.Format("Objects with custom tag: {0} not found", tag));
            return null;
        }
        return set;
    }

    /// <summary>A set that keeps insertion order and ignores repeated additions.</summary>
    private sealed class OrderedSet<T> : IReadOnlyCollection<T> where T : class
    {
        private readonly List<T> _items = new();
        private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);

        public int Count => _items.Count;
        public T First => _items[0];

        public void Add(T item)
        {
            if (_members.Add(item))
                _items.Add(item);
        }

        public void Remove(T item)
        {
            if (_members.Remove(item))
                _items.Remove(item);
        }

        public IEnumerator<T> GetEnumerator() => _items.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

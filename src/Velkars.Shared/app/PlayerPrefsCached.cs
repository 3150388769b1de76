namespace Velkars.Shared.App;

/// <summary>
/// A cache of integer device preferences: the first read of a key fixes its value for the run, so later
/// reads ignore other defaults and writes made behind the cache's back; <see cref="SetInt"/> updates both.
/// Main thread only.
/// </summary>
public static class PlayerPrefsCached
{
    private static readonly Held<Dictionary<string, int>> IntCacheSlot = new(static () => new Dictionary<string, int>());
    private static Dictionary<string, int> _intCache => IntCacheSlot.Value;
    private static readonly Held<IPreferenceStore> StoreSlot = new(static () => new MemoryPreferenceStore());
    private static IPreferenceStore _store { get => StoreSlot.Value; set => StoreSlot.Value = value; }

    /// <summary>The device preferences behind the cache; installing a store empties the cache.</summary>
    public static IPreferenceStore Store
    {
        get => _store;
        set
        {
            _store = value ?? throw new ArgumentNullException(nameof(value));
            _intCache.Clear();
        }
    }

    public static void SetInt(string key, int value)
    {
        _intCache[key] = value;
        _store.SetInt(key, value);
    }

    public static int GetInt(string key, int defaultValue)
    {
        if (!_intCache.TryGetValue(key, out var value))
            _intCache[key] = value = _store.GetInt(key, defaultValue);
        return value;
    }

    public static int GetInt(string key) => GetInt(key, 0);
}

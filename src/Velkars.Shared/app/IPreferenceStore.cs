namespace Velkars.Shared.App;

/// <summary>
/// The device preferences as shared code sees them. The client installs an adapter of the engine's
/// preferences in <see cref="PlayerPrefsCached.Store"/>; by default an in-memory store serves.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is missing.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Stores the integer; writing it to storage is the store's own business.</summary>
    void SetInt(string key, int value);
}

/// <summary>An <see cref="IPreferenceStore"/> that keeps its values in memory only.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _ints = new();

    public int GetInt(string key, int defaultValue) => _ints.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value) => _ints[key] = value;
}

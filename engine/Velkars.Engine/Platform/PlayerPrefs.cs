namespace Velkars.Engine.Platform;

/// <summary>
/// The process-wide device preferences, forwarding to <see cref="Store"/>. Until the host installs the store of
/// its data folder (<see cref="PlatformServices"/>), values live in memory only. Tests install their own store.
/// </summary>
public static class PlayerPrefs
{
    private static volatile PreferenceStore _store = PreferenceStore.InMemory();

    public static PreferenceStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => _store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void SetString(string key, string? value) => _store.SetString(key, value);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>Writes the store to its file; false when that failed (already logged).</summary>
    public static bool Save() => _store.Save();

    /// <inheritdoc cref="PreferenceStore.GetKeys"/>
    public static IReadOnlyList<string> GetKeys(string typeName) => _store.GetKeys(typeName);
}

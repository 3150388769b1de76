using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

/// <summary>
/// The host's device preferences, forwarding to <see cref="Store"/>. Until the host installs the store of its data
/// folder (<see cref="PlatformServices"/>), values live in memory only (a new host starts with an empty one).
/// </summary>
public static class PlayerPrefs
{
    private static readonly WorldLocal<PreferenceStore> Held = new(PreferenceStore.InMemory, heldByHost: true);

    public static PreferenceStore Store
    {
        get => Held.Value;
        set => Held.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store to its file; false when that failed (already logged).</summary>
    public static bool Save() => Store.Save();

    /// <inheritdoc cref="PreferenceStore.GetKeys"/>
    public static IReadOnlyList<string> GetKeys(string typeName) => Store.GetKeys(typeName);
}

using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Sync.Prefs;

/// <summary>
/// Conversions between the device preferences, the player's synced preferences and the dump record
/// <see cref="PlayerPrefsData"/> (used by the import of progress that older versions kept on the device).
/// </summary>
public static class PlayerPrefsLoader
{
    /// <summary>A key and its value (int, float or string).</summary>
    public sealed class PlayerPrefPair
    {
        public string Key = "";
        public object? Value;
    }

    /// <summary>The running shared logic's synced preferences as a dump (a key listed twice keeps the later value).</summary>
    public static PlayerPrefsData PrefsToData()
    {
        var data = new PlayerPrefsData();
        PlayerPrefsModule? module = ContainerHolder.Container.Resolve<PlayerPrefsModule>();
        if (module == null)
            return data;
        PlayerPrefsModuleState state = Serializer.Deserialize<PlayerPrefsModuleState>(module.SerializedState);
        foreach (IntPair p in state.Ints ?? [])
            if (p.Key != null) data.Ints![p.Key] = p.Value;
        foreach (FloatPair p in state.Floats ?? [])
            if (p.Key != null) data.Floats![p.Key] = p.Value;
        foreach (StringPair p in state.Strings ?? [])
            if (p.Key != null) data.Strings![p.Key] = p.Value ?? "";
        return data;
    }

    /// <summary>
    /// Everything in the device store: the keys of each kind ("Integer", "String", "Float") come URL-escaped from
    /// the store's key listing. A key listed twice for one kind fails with the dictionary's duplicate-key error.
    /// </summary>
    public static PlayerPrefsData LegacyPrefsToData()
    {
        var data = new PlayerPrefsData();
        foreach (string name in PlayerPrefs.GetKeys("Integer"))
        {
            string key = Uri.UnescapeDataString(name);
            data.Ints!.Add(key, PlayerPrefs.GetInt(key, 0));
        }
        foreach (string name in PlayerPrefs.GetKeys("String"))
        {
            string key = Uri.UnescapeDataString(name);
            data.Strings!.Add(key, PlayerPrefs.GetString(key, ""));
        }
        foreach (string name in PlayerPrefs.GetKeys("Float"))
        {
            string key = Uri.UnescapeDataString(name);
            data.Floats!.Add(key, PlayerPrefs.GetFloat(key, 0f));
        }
        return data;
    }

    /// <summary>Writes every entry into the device store (ints, then strings, then floats; later kinds win) and saves it.</summary>
    public static void DataToLegacyPlayerPrefs(PlayerPrefsData prefsData)
    {
        ArgumentNullException.ThrowIfNull(prefsData);
        foreach (var p in prefsData.Ints ?? [])
            PlayerPrefs.SetInt(p.Key, p.Value);
        foreach (var p in prefsData.Strings ?? [])
            PlayerPrefs.SetString(p.Key, p.Value);
        foreach (var p in prefsData.Floats ?? [])
            PlayerPrefs.SetFloat(p.Key, p.Value);
        PlayerPrefs.Save();
    }
}

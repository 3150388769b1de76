using System.Globalization;
using Velkars.Engine.Platform;

namespace Velkars.Sync.Prefs;

/// <summary>
/// Preferences that stay on the device, in the engine's preference store. 64-bit values are kept as their decimal
/// text in the invariant culture (a text that is no number reads 0), bools as the int 1 or 0 (only 1 reads true).
/// Nothing here asks the store to save.
/// </summary>
public static class PlayerPrefsExtended
{
    public const string SAVE_DATA_VERSION_KEY = "SAVE_VERSION";

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static bool DeleteKey(string key)
    {
        PlayerPrefs.DeleteKey(key);
        return true;
    }

    public static bool SetInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        return true;
    }

    public static bool SetLong(string key, long value)
    {
        PlayerPrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public static bool SetString(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        return true;
    }

    public static bool SetBool(string key, bool value)
    {
        PlayerPrefs.SetInt(key, value ? 1 : 0);
        return true;
    }

    public static int GetInt(string key) => PlayerPrefs.GetInt(key, 0);

    public static long GetLong(string key) =>
        long.TryParse(PlayerPrefs.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;

    public static string GetString(string key) => PlayerPrefs.GetString(key, "");

    public static bool GetBool(string key) => PlayerPrefs.GetInt(key, 0) == 1;
}

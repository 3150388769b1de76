using Velkars.Engine.Platform;

namespace Velkars.Sync.Storage.Legacy;

/// <summary>The device key-value preferences the file storage keeps its checksum and player id in.</summary>
public interface IPlayerPrefs
{
    void SetString(string key, string? val);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int val);
    int GetInt(string key, int defaultValue);
}

/// <summary><see cref="IPlayerPrefs"/> straight over the device preference store (no cache, no save call).</summary>
public sealed class EnginePlayerPrefs : IPlayerPrefs
{
    public void SetString(string key, string? val) => PlayerPrefs.SetString(key, val);
    public string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);
    public void SetInt(string key, int val) => PlayerPrefs.SetInt(key, val);
    public int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);
}

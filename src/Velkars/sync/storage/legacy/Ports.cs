using Velkars.Engine.Platform;
using Velkars.Sync.Logging;

namespace Velkars.Sync.Storage.Legacy;

/// <summary>The log the file storage writes to: engine log levels plus the server log.</summary>
public interface ILog
{
    void LogWarning(string message);
    void LogError(string message);
    void Log(string message);
    void ServerLogError(string tag, string message);
    void ServerLogInfo(string tag, string message);
}

/// <summary>The device key-value preferences the file storage keeps its checksum and player id in.</summary>
public interface IPlayerPrefs
{
    void SetString(string key, string? val);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int val);
    int GetInt(string key, int defaultValue);
}

/// <summary><see cref="ILog"/> over the engine log and the server log.</summary>
public sealed class EngineLog : ILog
{
    public void LogWarning(string message) => Velkars.Engine.Core.Log.Warning(message);
    public void LogError(string message) => Velkars.Engine.Core.Log.Error(message);
    public void Log(string message) => Velkars.Engine.Core.Log.Info(message);
    public void ServerLogError(string tag, string message) => ServerLog.LogError(tag, message);
    public void ServerLogInfo(string tag, string message) => ServerLog.LogInfo(tag, message);
}

/// <summary><see cref="IPlayerPrefs"/> straight over the device preference store (no cache, no save call).</summary>
public sealed class EnginePlayerPrefs : IPlayerPrefs
{
    public void SetString(string key, string? val) => PlayerPrefs.SetString(key, val);
    public string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);
    public void SetInt(string key, int val) => PlayerPrefs.SetInt(key, val);
    public int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);
}

public enum ExceptionType
{
    WrongCRC = 0,
}

/// <summary>A damaged record in the legacy command log.</summary>
public sealed class CommandLogException(ExceptionType type) : Exception("Command log error: " + type)
{
    public ExceptionType Type { get; } = type;
}

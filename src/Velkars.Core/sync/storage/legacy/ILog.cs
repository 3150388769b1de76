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

/// <summary><see cref="ILog"/> over the engine log and the server log.</summary>
public sealed class EngineLog : ILog
{
    public void LogWarning(string message) => Velkars.Engine.Core.Log.Warning(message);
    public void LogError(string message) => Velkars.Engine.Core.Log.Error(message);
    public void Log(string message) => Velkars.Engine.Core.Log.Info(message);
    public void ServerLogError(string tag, string message) => ServerLog.LogError(tag, message);
    public void ServerLogInfo(string tag, string message) => ServerLog.LogInfo(tag, message);
}

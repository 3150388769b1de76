using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Sync.Logging;

/// <summary>
/// Points the shared library's log port at the engine log: errors as errors (with the failure's stack trace),
/// warnings as warnings, the rest as plain lines. So refused records, failed legacy imports and module errors reach
/// the engine log and, through it, the server log's error collector.
/// </summary>
public static class EngineLogAppender
{
    /// <summary>Installs the appender; the start-up calls it before any shared logic is built. Calling again is harmless.</summary>
    public static void Install() => SharedLog.SetSink(Append);

    public static void Append(SharedLogEntry entry)
    {
        switch (entry.Level)
        {
            case SharedLogLevel.Error:
                Log.Write(LogType.Error, entry.Text, entry.Exception?.StackTrace);
                break;
            case SharedLogLevel.Warning:
                Log.Warning(entry.Text);
                break;
            default:
                Log.Info(entry.Text);
                break;
        }
    }
}

using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Sync.Logging;

/// <summary>
/// The shared library's log appender for the engine log: each line is rendered as its message (a failure's type and
/// message follow, its stack trace goes with the entry) and written as an error at level Error, as a warning at
/// Warning, and as a plain line below.
/// </summary>
public static class EngineLogAppender
{
    /// <summary>Points the shared log port at the engine log; calling again is harmless.</summary>
    public static void Install() => SharedLog.SetSink(Append);

    /// <summary>The engine-log text of one line: the message, then the failure's type and message when there is one.</summary>
    public static string Render(SharedLogEntry entry)
    {
        if (entry.Exception is not { } e)
            return entry.Message;
        string failure = e.GetType().Name + ": " + e.Message;
        return entry.Message.Length > 0 ? entry.Message + "\n" + failure : failure;
    }

    public static void Append(SharedLogEntry entry)
    {
        string text = Render(entry);
        if (entry.Level >= SharedLogLevel.Error)
            Log.Write(LogType.Error, text, entry.Exception?.StackTrace);
        else if (entry.Level < SharedLogLevel.Warning)
            Log.Info(text);
        else
            Log.Warning(text);
    }
}

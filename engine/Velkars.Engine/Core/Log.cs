namespace Velkars.Engine.Core;

/// <summary>The kind of a log message.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>One logged message as subscribers see it.</summary>
public readonly record struct LogMessage(string Text, string StackTrace, LogType Type);

/// <summary>
/// The engine's log. Every message goes to standard error (or a sink set by the host) and is raised as
/// <see cref="MessageLogged"/> so the server log and error collectors can pick it up. Thread-safe.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogMessage> _sink = DefaultSink;

    // Held by the host of the world that logs, so that a test's listener hears its own world's messages only.
    private static readonly WorldLocal<Action<LogMessage>?> Listeners = new(static () => null, heldByHost: true);

    /// <summary>
    /// Raised for every message logged in the current world (its host's loops included), on the thread that logged
    /// it. A throwing handler is ignored.
    /// </summary>
    public static event Action<LogMessage>? MessageLogged
    {
        add { lock (Gate) Listeners.Value += value; }
        remove { lock (Gate) Listeners.Value -= value; }
    }

    /// <summary>Where messages are written; the default writes one line per message to standard error.</summary>
    public static Action<LogMessage> Sink
    {
        get => _sink;
        set => _sink = value ?? DefaultSink;
    }

    /// <summary>
    /// Whether <see cref="DevLog"/> writes. On in debug builds, off in release builds; tests set it to run the
    /// release path.
    /// </summary>
    public static bool DevLogEnabled
    {
        get => DevLogSwitch.Value;
        set => DevLogSwitch.Value = value;
    }

    private static readonly WorldLocal<bool> DevLogSwitch = new(static () => IsDebugBuild, heldByHost: true);

    /// <summary>True when the engine was compiled as a debug build.</summary>
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    public static void Info(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", null);

    public static void Warning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);

    public static void Error(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);

    /// <summary>Logs an exception with its stack trace.</summary>
    public static void Exception(Exception exception) =>
        Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");

    /// <summary>Logs <paramref name="message"/> with the caller's type.</summary>
    public static void Write(LogType type, string message, string? stackTrace)
    {
        // Messages carry other players' texts (names, chat lines): no control character of theirs reaches a terminal or a log file raw.
        var entry = new LogMessage(LogText.EscapeControls(message), stackTrace ?? "", type);
        lock (Gate)
        {
            try { _sink(entry); }
            catch (Exception) { /* a broken sink must not take the caller down */ }
        }
        // A subscriber's fault is its own: logging it here would only call the same subscriber again.
        Handlers.Raise(Listeners.Value, entry, IgnoreSubscriberFault);
    }

    private static readonly Action<Exception> IgnoreSubscriberFault = static _ => { };


    private static void DefaultSink(LogMessage m)
    {
        string prefix = m.Type switch
        {
            LogType.Error => "[error] ",
            LogType.Assert => "[assert] ",
            LogType.Warning => "[warning] ",
            LogType.Exception => "[exception] ",
            _ => "[info] ",
        };
        Console.Error.WriteLine(prefix + m.Text);
        if (m.StackTrace.Length > 0 && m.Type is LogType.Exception or LogType.Error)
            Console.Error.WriteLine(m.StackTrace);
    }
}

/// <summary>
/// Diagnostic lines meant for developers: written to <see cref="Log"/> in debug builds, dropped in release builds
/// (see <see cref="Log.DevLogEnabled"/>).
/// </summary>
public static class DevLog
{
    public static void Log(object? message)
    {
        if (Core.Log.DevLogEnabled)
            Core.Log.Info(message);
    }

    public static void LogWarning(object? message)
    {
        if (Core.Log.DevLogEnabled)
            Core.Log.Warning(message);
    }

    public static void LogError(object? message)
    {
        if (Core.Log.DevLogEnabled)
            Core.Log.Error(message);
    }
}

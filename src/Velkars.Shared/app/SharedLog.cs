namespace Velkars.Shared.App;

public enum SharedLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line of the shared library's log: its level, the part that wrote it, the text and the failure, if any.</summary>
public readonly record struct SharedLogEntry(SharedLogLevel Level, string Source, string Message, Exception? Exception)
{
    /// <summary>"Source: message", followed by the failure's type and message when there is one.</summary>
    public string Text
    {
        get
        {
            string body = Message;
            if (Exception != null)
                body = (body.Length > 0 ? body + ": " : "") + Exception.GetType().Name + ": " + Exception.Message;
            return Source.Length > 0 ? Source + ": " + body : body;
        }
    }
}

/// <summary>
/// The one log port of the shared library, which knows no engine: the records, the command engine and its modules
/// write here, and the host points it at its own log before it builds anything that logs (the client at the engine
/// log, the backend stand-in at its console). Until then, and after <see cref="SetSink"/>(null), lines go to the
/// standard error stream, so none is ever dropped. Any thread may write.
/// </summary>
public static class SharedLog
{
    private static readonly Action<SharedLogEntry> StandardError = static e => Console.Error.WriteLine(e.Level switch
    {
        SharedLogLevel.Error => "[error] ",
        SharedLogLevel.Warning => "[warning] ",
        _ => "[info] ",
    } + e.Text);

    private static volatile Action<SharedLogEntry> _sink = StandardError;

    /// <summary>Raised for every line after the sink has it (tests and collectors); listeners must not throw.</summary>
    private static readonly Held<Action<SharedLogEntry>?> MessageLoggedSlot = new(static () => default!);
    public static event Action<SharedLogEntry>? MessageLogged { add => MessageLoggedSlot.Value += value; remove => MessageLoggedSlot.Value -= value; }

    /// <summary>Where every line goes from now on; null for the standard error stream.</summary>
    public static void SetSink(Action<SharedLogEntry>? sink) => _sink = sink ?? StandardError;

    /// <summary>Whether lines go somewhere other than the standard error stream.</summary>
    public static bool HasSink => _sink != StandardError;

    public static void Write(SharedLogLevel level, string source, string message, Exception? exception = null)
    {
        var entry = new SharedLogEntry(level, source ?? "", message ?? "", exception);
        try { _sink(entry); }
        catch (Exception e)
        {
            // A broken sink must not take the caller down, nor lose the line.
            try { StandardError(entry); StandardError(new SharedLogEntry(SharedLogLevel.Error, nameof(SharedLog), "the log sink failed", e)); }
            catch (IOException) { }
        }
        try { MessageLoggedSlot.Value?.Invoke(entry); }
        catch (Exception) { /* a listener's fault is its own */ }
    }

    public static void Info(string source, string message) => Write(SharedLogLevel.Info, source, message);

    public static void Warning(string source, string message) => Write(SharedLogLevel.Warning, source, message);

    public static void Error(string source, string message, Exception? exception = null) =>
        Write(SharedLogLevel.Error, source, message, exception);
}

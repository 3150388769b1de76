namespace Velkars.Sync.Logging;

/// <summary>One server-log message. Field order is the order of the JSON object's keys.</summary>
public struct LogMessage
{
    /// <summary>The game clock's time, UTC.</summary>
    public DateTime Time;
    /// <summary>The running message number, one blank, then the caller's text.</summary>
    public string Message;
    public string Tag;
    public LogLevel Type;
    public Guid PlayerId;
    public string PlayerIdString;
    public string Game;
    public string BuildVersion;
    public Platform Platform;
}

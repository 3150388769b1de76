namespace Velkars.Sync.Logging;

/// <summary>Server-log levels; the numbers are what the log server stores.</summary>
public enum LogLevel
{
    Log = 0,
    Debug = 1,
    Error = 2,
    Exception = 3,
}

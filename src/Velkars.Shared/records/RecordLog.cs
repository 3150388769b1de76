namespace Velkars.Shared.Records;

/// <summary>
/// Where the records layer reports refused outside data. Velkars.Shared knows no engine: the client subscribes
/// and forwards to its own log.
/// </summary>
public static class RecordLog
{
    public static event Action<string>? ErrorLogged;

    internal static void Error(string message) => ErrorLogged?.Invoke(message);
}

using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Velkars.Sync.Logging;

/// <summary>Server-log levels; the numbers are what the log server stores.</summary>
public enum LogLevel
{
    Log = 0,
    Debug = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>The platform a message came from.</summary>
public enum Platform
{
    Android = 0,
    iOS = 1,
    Editor = 2,
    Standalone = 3,
    Other = 4,
}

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

/// <summary>A batch of messages: the body posted to "WriteLog.ashx" and the content of the spool file.</summary>
public class LogMessagesGroup
{
    public List<LogMessage> Messages = new();
}

/// <summary>Engine error texts posted to "CountLogError.ashx".</summary>
public class LogErrorsPack
{
    public string Game = "";
    public List<string> Errors = new();
}

/// <summary>The JSON form of the server-log records.</summary>
public static class LogJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        // Times as ISO 8601 UTC with up to seven fraction digits ("2019-03-04T10:11:12.1234567Z").
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.Utc,
        DateParseHandling = DateParseHandling.DateTime,
        ContractResolver = new DefaultContractResolver(),
        Formatting = Formatting.None,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    public static byte[] Serialize<T>(T value) =>
        new System.Text.UTF8Encoding(false).GetBytes(JsonConvert.SerializeObject(value, Settings));

    public static T? Deserialize<T>(byte[] bytes) =>
        JsonConvert.DeserializeObject<T>(new System.Text.UTF8Encoding(false).GetString(bytes), Settings);
}

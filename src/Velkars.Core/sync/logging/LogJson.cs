/*
 * Turns records into compact UTF-8 JSON bytes and back, with one settings object shared by both
 * directions so that what is written reads back alike.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Velkars.Sync.Logging;

/// <summary>The JSON form of the server-log records.</summary>
public static class LogJson
{
    /// <summary>
    /// The default resolver keeps member names as declared, so Game stays "Game"; renaming a
    /// record's member changes the JSON.
    /// </summary>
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

    /// <summary>
    /// Empty input or a JSON null gives default(T); malformed JSON throws.
    /// </summary>
    public static T? Deserialize<T>(byte[] bytes) =>
        JsonConvert.DeserializeObject<T>(new System.Text.UTF8Encoding(false).GetString(bytes), Settings);
}

using System.Text;
using Newtonsoft.Json;

namespace Velkars.Shared.Records;

/// <summary>
/// Indented UTF-8 JSON (no byte-order mark). A member whose run-time type differs from its declared type gets a
/// "$type" property; on reading, such a name is honoured only when it names one of the record types
/// (<see cref="RecordTypeBinder"/>), so outside data can never choose which .NET type is created.
/// </summary>
public sealed class TextJsonSerializer : ISerializer
{
    private const string Mode = "JSON";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly JsonSerializerSettings _settings = new()
    {
        TypeNameHandling = TypeNameHandling.Auto,
        SerializationBinder = RecordTypeBinder.Instance,
        Formatting = Formatting.Indented,
        CheckAdditionalContent = true,
    };

    public byte[] Serialize<T>(T value)
    {
        try
        {
            return Utf8.GetBytes(JsonConvert.SerializeObject(value, typeof(T), _settings));
        }
        catch (Exception e)
        {
            throw RecordSerializationException.Writing(typeof(T), Mode, e);
        }
    }

    public T Deserialize<T>(byte[] bytes) => (T)Deserialize(typeof(T), bytes)!;

    public object? Deserialize(Type type, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            var text = Utf8.GetString(bytes);
            // An empty or blank text is damaged data, not a null record ("null" is).
            if (string.IsNullOrWhiteSpace(text)) throw new JsonReaderException("no JSON value");
            var value = JsonConvert.DeserializeObject(text, type, _settings);
            if (value == null && type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                throw new JsonSerializationException($"null where a {type.Name} value is required");
            return value;
        }
        catch (Exception e)
        {
            throw RecordSerializationException.Reading(type, bytes.Length, Mode, e);
        }
    }
}

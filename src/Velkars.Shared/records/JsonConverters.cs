using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Velkars.Shared.Records;

/// <summary>Reads and writes embedded JSON texts without reinterpreting dates, so a text reads back unchanged.</summary>
internal static class EmbeddedJson
{
    public static JToken Parse(byte[] utf8)
    {
        using var reader = new JsonTextReader(new StringReader(Encoding.UTF8.GetString(utf8))) { DateParseHandling = DateParseHandling.None };
        return JToken.ReadFrom(reader);
    }

    /// <summary>Reads the object at the reader whole and returns it as compact UTF-8 JSON.</summary>
    public static byte[] ReadObject(JsonReader reader)
    {
        var previous = reader.DateParseHandling;
        reader.DateParseHandling = DateParseHandling.None;
        try
        {
            return Encoding.UTF8.GetBytes(JObject.Load(reader).ToString(Formatting.None));
        }
        finally
        {
            reader.DateParseHandling = previous;
        }
    }

    public static JsonSerializationException Unexpected() => new("Unexpected token!");
}

/// <summary>
/// In text mode writes a command container's payload (itself JSON text) as a nested JSON object instead of a base64
/// string, and reads such an object back into the payload bytes. In binary mode the payload stays base64.
/// </summary>
public sealed class CommandDataConverter : JsonConverter
{
    public override bool CanRead => true;
    public override bool CanWrite => Serializer.IsTextMode;
    public override bool CanConvert(Type objectType) => objectType == typeof(byte[]) && Serializer.IsTextMode;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not byte[] bytes)
        {
            writer.WriteNull();
            return;
        }
        serializer.Serialize(writer, EmbeddedJson.Parse(bytes));
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // A container without payload is written as null; read it back as such.
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.StartObject) throw EmbeddedJson.Unexpected();
        return EmbeddedJson.ReadObject(reader);
    }
}

/// <summary>
/// A readable JSON form of <see cref="UserProfile.ModulesDict"/>: each module state embedded as a JSON object.
/// Active only in text mode; installed by whoever wants that form (the serializer does not install it).
/// </summary>
public sealed class UserProfileModulesConverter : JsonConverter
{
    public override bool CanRead => true;
    public override bool CanWrite => Serializer.IsTextMode;
    public override bool CanConvert(Type objectType) => objectType == typeof(Dictionary<string, byte[]>) && Serializer.IsTextMode;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not Dictionary<string, byte[]> map)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartObject();
        foreach (var (name, state) in map)
        {
            writer.WritePropertyName(name);
            serializer.Serialize(writer, EmbeddedJson.Parse(state));
        }
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                return null;
            case JsonToken.StartArray:
                if (reader.Read() && reader.TokenType == JsonToken.EndArray) return new Dictionary<string, byte[]>();
                throw new JsonSerializationException("Non-empty JSON array does not make a valid Dictionary!");
            case JsonToken.StartObject:
                var map = new Dictionary<string, byte[]>();
                while (reader.Read())
                {
                    if (reader.TokenType == JsonToken.EndObject) return map;
                    if (reader.TokenType != JsonToken.PropertyName) throw EmbeddedJson.Unexpected();
                    var name = (string)reader.Value!;
                    if (!reader.Read() || reader.TokenType != JsonToken.StartObject) throw EmbeddedJson.Unexpected();
                    var state = EmbeddedJson.ReadObject(reader);
                    if (!map.TryAdd(name, state)) throw new JsonSerializationException($"Module '{name}' occurs twice.");
                }
                throw EmbeddedJson.Unexpected();
            default:
                throw EmbeddedJson.Unexpected();
        }
    }
}

/// <summary>Reads any JSON value into a string (numbers as their digits, booleans "True"/"False", null as "").</summary>
public sealed class StringConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(string);

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray) throw EmbeddedJson.Unexpected();
        return reader.Value switch
        {
            null => string.Empty,
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            var v => v.ToString() ?? string.Empty,
        };
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue((string?)value);
}

using System.Globalization;
using Newtonsoft.Json;
using Velkars.Shared.Records;

namespace Velkars.Sync.Network;

/// <summary>
/// Reads one design page's JSON into an object. Numbers, enumerations and strings are read from the token's
/// text, always in the invariant culture (design values must not depend on the player's locale): an empty text
/// is 0, the lowest enumeration value or the empty string; an integer or number given as a JSON string is accepted.
/// </summary>
public static class DefsParser
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Converters = { new IntConverter(), new FloatConverter(), new EnumConverter(), new StringConverter() },
        Culture = CultureInfo.InvariantCulture,
        FloatParseHandling = FloatParseHandling.Decimal,
        DateParseHandling = DateParseHandling.None,
    };

    /// <summary>Fills <paramref name="target"/> from <paramref name="json"/>; a page that does not read throws.</summary>
    public static void PopulateObject(string json, object target)
    {
        using var reader = new JsonTextReader(new StringReader(json))
        {
            Culture = CultureInfo.InvariantCulture,
            FloatParseHandling = FloatParseHandling.Decimal,
            DateParseHandling = DateParseHandling.None,
        };
        JsonSerializer.Create(Settings).Populate(reader, target);
        if (reader.Read() && reader.TokenType != JsonToken.Comment)
            throw new JsonReaderException("Additional text after the page.");
    }

    /// <summary>The token's text in the invariant culture; empty for null.</summary>
    internal static string TokenText(JsonReader reader)
    {
        if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray)
            throw new JsonSerializationException("A scalar was expected at " + reader.Path);
        return reader.Value switch
        {
            null => "",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            var v => v.ToString() ?? "",
        };
    }
}

/// <summary>32-bit integers from their text; empty is 0.</summary>
public sealed class IntConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(int);

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        string text = DefsParser.TokenText(reader).Trim();
        return text.Length == 0 ? 0 : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue((int)value!);
}

/// <summary>Single-precision numbers from their text; empty is 0.</summary>
public sealed class FloatConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(float);

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        string text = DefsParser.TokenText(reader).Trim();
        return text.Length == 0 ? 0f : float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue((float)value!);
}

/// <summary>Enumerations by name (case-sensitive) or number text; empty is the lowest value. Written as the name.</summary>
public sealed class EnumConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType.IsEnum;

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        string text = DefsParser.TokenText(reader).Trim();
        if (text.Length == 0)
        {
            List<object> values = Enum.GetValues(objectType).Cast<object>().ToList();
            return values.Count == 0
                ? Activator.CreateInstance(objectType)!
                : values.MinBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture))!;
        }
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number))
            return Enum.ToObject(objectType, number);
        return Enum.Parse(objectType, text, ignoreCase: false);
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue(value!.ToString());
}

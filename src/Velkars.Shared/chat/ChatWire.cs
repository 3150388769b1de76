using System.Text;
using Newtonsoft.Json;

namespace Velkars.Shared.Chat;

/// <summary>
/// How one <see cref="ChatProtocol"/> travels in one UDP message: its JSON text as UTF-8, preceded by the byte
/// count as a variable-length unsigned integer (seven bits a byte, lowest group first, high bit on every byte
/// but the last). Reading never throws: a malformed payload gives a reason the caller logs.
/// </summary>
public static class ChatWire
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly UTF8Encoding LenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Consts.JsonSerializerSettings);

    /// <summary>The JSON text of a record.</summary>
    public static string ToJson(ChatProtocol packet) => JsonConvert.SerializeObject(packet, Consts.JsonSerializerSettings);

    /// <summary>
    /// The record of a JSON text; null for the JSON literal null. Throws <see cref="JsonException"/> when the
    /// text is not a record of this shape.
    /// </summary>
    public static ChatProtocol? FromJson(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            MaxDepth = Consts.JsonSerializerSettings.MaxDepth,
        };
        var packet = Serializer.Deserialize<ChatProtocol>(reader);
        if (reader.Read())
            throw new JsonReaderException("text after the record");
        return packet;
    }

    /// <summary>The payload of a text: the length prefix, then the UTF-8 bytes.</summary>
    public static byte[] Frame(string? text)
    {
        byte[] utf8 = LenientUtf8.GetBytes(text ?? "");
        var frame = new byte[VarIntSize((uint)utf8.Length) + utf8.Length];
        int at = WriteVarInt(frame, (uint)utf8.Length);
        utf8.CopyTo(frame, at);
        return frame;
    }

    /// <summary>The payload of a record.</summary>
    public static byte[] Encode(ChatProtocol packet) => Frame(ToJson(packet));

    /// <summary>
    /// The text of a payload, when it is exactly one length prefix and that many bytes of valid UTF-8, and the
    /// length is at most <paramref name="maxBytes"/>; otherwise null and the reason.
    /// </summary>
    public static string? Unframe(ReadOnlySpan<byte> payload, int maxBytes, out string? error)
    {
        uint length = 0;
        int at = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (at >= payload.Length)
            {
                error = "truncated length prefix";
                return null;
            }
            if (shift > 28)
            {
                error = "length prefix too long";
                return null;
            }
            byte b = payload[at++];
            if (shift == 28 && (b & 0x70) != 0)
            {
                error = "length prefix too long";
                return null;
            }
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }
        if (length > (uint)maxBytes)
        {
            error = $"text of {length} bytes is over the limit of {maxBytes}";
            return null;
        }
        if (payload.Length - at != length)
        {
            error = $"length prefix says {length} bytes, {payload.Length - at} follow";
            return null;
        }
        try
        {
            error = null;
            return StrictUtf8.GetString(payload.Slice(at));
        }
        catch (DecoderFallbackException)
        {
            error = "text is not valid UTF-8";
            return null;
        }
    }

    /// <summary>
    /// The record of a payload, or null with the reason (framing, UTF-8 or JSON shape). A payload whose text is
    /// the JSON null gives null and no reason: there is nothing to handle.
    /// </summary>
    public static ChatProtocol? Decode(ReadOnlySpan<byte> payload, int maxBytes, out string? error)
    {
        string? text = Unframe(payload, maxBytes, out error);
        if (text == null)
            return null;
        try
        {
            return FromJson(text);
        }
        catch (JsonException e)
        {
            error = "not a chat record: " + e.Message;
            return null;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or InvalidCastException)
        {
            error = "not a chat record: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// The first <paramref name="maxLength"/> UTF-16 code units of a text, one fewer when the cut would split a
    /// surrogate pair (half a pair cannot be written as UTF-8).
    /// </summary>
    public static string Cut(string text, int maxLength)
    {
        if (text.Length <= maxLength)
            return text;
        int length = maxLength > 0 && char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
        return text[..length];
    }

    public static int VarIntSize(uint value)
    {
        int size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }
        return size;
    }

    private static int WriteVarInt(byte[] into, uint value)
    {
        int at = 0;
        while (value >= 0x80)
        {
            into[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        into[at++] = (byte)value;
        return at;
    }
}

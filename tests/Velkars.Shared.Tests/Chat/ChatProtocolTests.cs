/*
 * Pins the chat wire format, from a ChatProtocol record to its JSON text and on to a frame with a
 * length prefix. ChatWire.ToJson and FromJson cover the text, Frame and Unframe the bytes, and
 * Decode runs the whole way from payload to record under a size limit. Command samples are built
 * by P with a fixed time, so the expected JSON can be compared character by character. Malformed
 * input must come back as a null record with a reason, not as an exception.
 */
using System.Text;
using Newtonsoft.Json;
using Velkars.Shared.Chat;

namespace Velkars.Shared.Tests.Chat;

public class ChatProtocolTests
{
    /// <summary>
    /// Non-zero milliseconds make the fraction visible in the JSON, and the Utc kind gives the
    /// trailing Z.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 27, 19, 34, 0, 123, DateTimeKind.Utc);

    /// <summary>
    /// Overwrites the time stamped by the constructor with the fixed one, then lets the caller fill
    /// in the fields that belong to the command. Version is set to 1 here for each sample.
    /// </summary>
    private static ChatProtocol P(CommandType type, Action<ChatProtocol>? fill = null)
    {
        var p = new ChatProtocol { CommandType = type, Version = 1, Time = At };
        fill?.Invoke(p);
        return p;
    }

    /// <summary>
    /// Each row holds a label, a record and its exact JSON, so field order and numeric command
    /// values are part of the contract. Message rows have no CommandType key, because that is the
    /// default value and defaults are left out. Byte arrays are written as Base64: 1, 2, 255
    /// becomes "AQL/".
    /// </summary>
    public static TheoryData<string, ChatProtocol, string> Commands => new()
    {
        { "channel message", P(CommandType.Message, p => { p.ChannelName = "Velkars: English"; p.Body = "hi"; p.ClientInfo = ClientInfo.Create("T1", "Ann"); }),
            """{"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"Velkars: English","Body":"hi","ClientInfo":{"Name":"Ann","Token":"T1"}}""" },
        { "private message", P(CommandType.Message, p => { p.Body = "psst"; p.SendTo = "T2"; }),
            """{"Version":1,"Time":"2026-12-27T19:34:00.123Z","Body":"psst","SendTo":"T2"}""" },
        { "login", P(CommandType.ClientLoginInform, p => { p.ChannelName = "c"; p.ClientInfo = new ClientInfo { Id = [1, 2, 255], Name = "Ann", AuthData = [1, 2, 255] }; }),
            """{"CommandType":1,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"c","ClientInfo":{"Id":"AQL/","Name":"Ann","AuthData":"AQL/"}}""" },
        { "client list", P(CommandType.SendClientList, p => { p.ChannelName = "c"; p.Clients = [ClientInfo.Create("T1", "Ann"), ClientInfo.Create("T2", "Bob")]; }),
            """{"CommandType":3,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"c","Clients":[{"Name":"Ann","Token":"T1"},{"Name":"Bob","Token":"T2"}]}""" },
        { "history", P(CommandType.SendHistory, p => { p.ChannelName = "c"; p.MessageHistory = [P(CommandType.Message, m => m.Body = "old")]; }),
            """{"CommandType":4,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"c","MessageHistory":[{"Version":1,"Time":"2026-12-27T19:34:00.123Z","Body":"old"}]}""" },
        { "join", P(CommandType.JoinChannel, p => p.ChannelName = "x"), """{"CommandType":5,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"x"}""" },
        { "leave", P(CommandType.LeaveChannel, p => p.ChannelName = "x"), """{"CommandType":6,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"x"}""" },
        { "private history request", P(CommandType.SendPrivateHistory), """{"CommandType":7,"Version":1,"Time":"2026-12-27T19:34:00.123Z"}""" },
        { "filter report", P(CommandType.MessageFilterReport, p => { p.ChannelName = "c"; p.BanReason = BanReason.BadWord; }),
            """{"CommandType":8,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"c","BanReason":2}""" },
        { "list channels", P(CommandType.ListChannels, p => p.Tag = 7), """{"CommandType":9,"Version":1,"Time":"2026-12-27T19:34:00.123Z","Tag":7}""" },
        { "login result", P(CommandType.LoginResult, p => { p.Body = "true"; p.ChannelName = "c"; p.ClientInfo = ClientInfo.Create("T1", "Ann"); }),
            """{"CommandType":100,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"c","Body":"true","ClientInfo":{"Name":"Ann","Token":"T1"}}""" },
        { "stop flood", P(CommandType.StopFlood, p => p.Body = "12.9"), """{"CommandType":101,"Version":1,"Time":"2026-12-27T19:34:00.123Z","Body":"12.9"}""" },
        { "clients changed", P(CommandType.ClientsChanged, p => p.ChannelName = "c"), """{"CommandType":102,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"c"}""" },
        { "joined", P(CommandType.JoinedChannel, p => p.ChannelName = "c"), """{"CommandType":103,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"c"}""" },
        { "left", P(CommandType.LeftChannel, p => p.ChannelName = "c"), """{"CommandType":104,"Version":1,"Time":"2026-12-27T19:34:00.123Z","ChannelName":"c"}""" },
        { "ban granted", P(CommandType.BanGranted, p => { p.ClientInfo = ClientInfo.Create("T2", "Bob"); p.BanReason = BanReason.AdminBan; p.Body = "60"; }),
            """{"CommandType":105,"Version":1,"Time":"2026-12-27T19:34:00.123Z","Body":"60","ClientInfo":{"Name":"Bob","Token":"T2"},"BanReason":4}""" },
        { "service message", P(CommandType.ServiceMessage, p => p.Body = "Welcome"), """{"CommandType":106,"Version":1,"Time":"2026-12-27T19:34:00.123Z","Body":"Welcome"}""" },
        { "ban user", P(CommandType.BanUser, p => { p.Clients = [ClientInfo.Create("T2", null)]; p.Body = "600"; }),
            """{"CommandType":200,"Version":1,"Time":"2026-12-27T19:34:00.123Z","Body":"600","Clients":[{"Token":"T2"}]}""" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_command_is_written_with_only_its_fields_and_reads_back_the_same(string name, ChatProtocol packet, string json)
    {
        Assert.Equal(json, ChatWire.ToJson(packet));
        var back = ChatWire.FromJson(json)!;
        // The record has no equality to lean on here, so writing it again and comparing the text
        // checks the fields in one go.
        Assert.Equal(json, ChatWire.ToJson(back));
        Assert.Equal(DateTimeKind.Utc, back.Time.Kind);
        Assert.Equal(packet.Time, back.Time);
        // The label is only there to identify the row in test output; this assertion keeps the
        // parameter in use.
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void A_text_without_keys_is_a_message_with_defaults_and_unknown_keys_are_ignored()
    {
        // The "$type" key is treated like the other unknown keys: it creates no object and leaves
        // the record's own type unchanged.
        var p = ChatWire.FromJson("""{"Body":"x","Unknown":{"deep":[1,2]},"$type":"System.IO.FileInfo, System.IO"}""")!;
        Assert.Equal(CommandType.Message, p.CommandType);
        Assert.Equal(0, p.Tag);
        // With no Time in the text, the record keeps the moment it was constructed. The window
        // allows for a slow run and a small clock step.
        Assert.InRange((DateTime.UtcNow - p.Time).TotalSeconds, -1, 5); // the constructor's stamp
        Assert.Null(p.ClientInfo);
        Assert.Equal("x", p.Body);
    }

    [Fact]
    public void A_body_that_looks_like_a_date_stays_text()
    {
        // A JSON reader that detects dates could turn this string into a date and back, changing
        // its text on the way.
        var p = ChatWire.FromJson("""{"Body":"2020-01-01T00:00:00Z"}""")!;
        Assert.Equal("2020-01-01T00:00:00Z", p.Body);
    }

    [Fact]
    public void Time_of_another_zone_is_read_as_utc_and_a_new_record_is_stamped_now()
    {
        // 21:34 at two hours ahead of UTC is 19:34 UTC, so the offset is applied to the value and
        // not just dropped.
        var p = ChatWire.FromJson("""{"Time":"2026-12-27T21:34:00+02:00"}""")!;
        Assert.Equal(new DateTime(2026, 12, 27, 19, 34, 0, DateTimeKind.Utc), p.Time);
        Assert.Equal(DateTimeKind.Utc, p.Time.Kind);
        Assert.InRange((DateTime.UtcNow - new ChatProtocol().Time).TotalSeconds, -1, 5);
    }

    [Fact]
    public void Copy_gives_fresh_id_bytes_and_drops_the_identity()
    {
        var source = new ClientInfo { Id = [1, 2], Name = "Ann", Token = "T", AuthData = [9] };
        var copy = source.Copy();
        // Writing into the copy's array would show up in the source if both shared it.
        copy.Id![0] = 7;
        Assert.Equal(new byte[] { 1, 2 }, source.Id);
        Assert.Equal(("Ann", "T"), (copy.Name, copy.Token));
        Assert.Null(copy.AuthData);
        // A missing Id stays null in the copy instead of becoming an empty array.
        Assert.Null(new ClientInfo { Name = "x" }.Copy().Id);
    }

    /// <summary>
    /// The rows sit on both sides of each boundary: one byte carries 7 bits of length, up to 127,
    /// two carry 14, up to 16383, and three carry 21, up to 2097151.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(127, 1)]
    [InlineData(128, 2)]
    [InlineData(16383, 2)]
    [InlineData(16384, 3)]
    [InlineData(2097151, 3)]
    [InlineData(2097152, 4)]
    public void The_length_prefix_grows_a_byte_at_each_seven_bits(int length, int prefixBytes)
    {
        string text = new('a', length);
        byte[] frame = ChatWire.Frame(text);
        Assert.Equal(prefixBytes + length, frame.Length);
        // The high bit means that another prefix byte follows, so it is set on each prefix byte
        // but the last. For length 128 the prefix is 0x80 0x01.
        for (int i = 0; i < prefixBytes; i++)
            Assert.Equal(i < prefixBytes - 1, (frame[i] & 0x80) != 0);
        Assert.Equal(text, ChatWire.Unframe(frame, int.MaxValue, out string? error));
        Assert.Null(error);
    }

    [Fact]
    public void An_empty_text_is_one_zero_byte_and_multibyte_text_counts_bytes()
    {
        Assert.Equal(new byte[] { 0 }, ChatWire.Frame(""));
        // Two Cyrillic letters take two UTF-8 bytes each, so the prefix is 4 although the string
        // length is 2.
        byte[] frame = ChatWire.Frame("ёж");
        Assert.Equal(new byte[] { 4, 0xD1, 0x91, 0xD0, 0xB6 }, frame);
    }

    /// <summary>
    /// Rows fail at different stages: reading the prefix, checking the length, decoding UTF-8, then
    /// parsing JSON into a record. The prefix 80 80 80 05 means 5 &lt;&lt; 21, or 10485760 bytes,
    /// with only two bytes behind it.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage()
    {
        // A fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(72);
        var noise = new byte[300];
        random.NextBytes(noise);
        // A set high bit marks the prefix as continuing, so the noise cannot begin with a complete
        // one-byte length.
        noise[0] = 0xFF;
        byte[] json = Encoding.UTF8.GetBytes("[1,2,3]");
        byte[] shape = Encoding.UTF8.GetBytes("""{"CommandType":"abc"}""");
        // 100 opening and 100 closing brackets make balanced JSON, so depth is what gets it
        // refused. At 200 bytes it needs a two-byte prefix, which is why its row goes through
        // Frame.
        byte[] deep = Encoding.UTF8.GetBytes(new string('[', 100) + new string(']', 100));
        return new TheoryData<string, byte[]>
        {
            { "random bytes", noise },
            { "10 MB length prefix", [0x80, 0x80, 0x80, 0x05, (byte)'{', (byte)'}'] },
            { "prefix longer than five bytes", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01] },
            { "truncated prefix", [0x80] },
            { "nothing", [] },
            { "fewer bytes than the prefix says", [10, (byte)'{', (byte)'}'] },
            { "invalid UTF-8", [4, (byte)'{', 0xC3, 0x28, (byte)'}'] },
            { "JSON array", [(byte)json.Length, .. json] },
            { "wrong field type", [(byte)shape.Length, .. shape] },
            { "nested too deep", [.. ChatWire.Frame(Encoding.UTF8.GetString(deep))] },
            { "not JSON", [.. ChatWire.Frame("hello")] },
            { "two records", [.. ChatWire.Frame("{}{}")] },
        };
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_malformed_payload_gives_a_reason_and_no_record(string name, byte[] payload)
    {
        // The limit is 1 << 20, or 1048576 bytes, far above the samples' real size but below the
        // 10 MB that one prefix announces.
        var packet = ChatWire.Decode(payload, 1 << 20, out string? error);
        Assert.Null(packet);
        Assert.False(string.IsNullOrEmpty(error), name);
    }

    [Fact]
    public void The_json_null_is_nothing_to_handle_and_no_error()
    {
        // A null result alone does not mean failure; callers have to look at the error to tell
        // this case from a malformed payload.
        Assert.Null(ChatWire.Decode(ChatWire.Frame("null"), 100, out string? error));
        Assert.Null(error);
    }

    /// <summary>
    /// The limit counts UTF-16 units, and the emoji takes two. "abcd😀" has six, so a cut at 5 would
    /// leave half a pair and backs up to 4; "abc😀" has exactly five and stays whole.
    /// </summary>
    [Theory]
    [InlineData("abc", 5, "abc")]
    [InlineData("abcdef", 5, "abcde")]
    [InlineData("abcd😀", 5, "abcd")]
    [InlineData("abc😀", 5, "abc😀")]
    public void A_cut_never_splits_a_surrogate_pair(string text, int max, string expected) =>
        Assert.Equal(expected, ChatWire.Cut(text, max));

    [Fact]
    public void The_options_read_no_type_names()
    {
        // With None, Json.NET does not pick types from "$type" values in incoming text.
        Assert.Equal(TypeNameHandling.None, Consts.JsonSerializerSettings.TypeNameHandling);
        Assert.Equal("QMChat", Consts.ChatAppId);
        Assert.Equal(8001, Consts.ChatPort);
    }
}

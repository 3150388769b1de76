/*
 * Covers the JSON form of records: its text format, the converters that embed payloads, the limits
 * on type names, and errors for bad input. Tests that touch command payloads or module states open
 * a scope with Serializer.Use, since those payloads are written and read through the static
 * Serializer and must be in the same mode as the JSON around them. The others create a
 * TextJsonSerializer or use Newtonsoft settings directly. Small parsers for reports, receipts and
 * feedback are checked at the end.
 */
using System.Text;
using Newtonsoft.Json;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;

namespace Velkars.Shared.Tests.Records;

/// <summary>The JSON mode, always through a scoped serializer so the process-wide mode is never touched here.</summary>
public class TextModeTests
{
    private static string Text(byte[] utf8) => Encoding.UTF8.GetString(utf8);

    /// <summary>
    /// A null record is a valid value in both modes, unlike empty input, which is an error.
    /// </summary>
    [Fact]
    public void Null_is_the_text_null_in_json_and_nil_in_binary()
    {
        var json = new TextJsonSerializer();
        Assert.Equal("null", Text(json.Serialize<UserProfile?>(null)));
        Assert.Null(json.Deserialize<UserProfile?>(Encoding.UTF8.GetBytes("null")));
        var binary = new BinaryMessagePackSerializer();
        Assert.Equal([0xC0], binary.Serialize<UserProfile?>(null));
        Assert.Null(binary.Deserialize<UserProfile?>([0xC0]));
    }

    /// <summary>
    /// EF would be the first byte of a byte order mark. Carriage returns are removed before
    /// comparing because the line break depends on the platform.
    /// </summary>
    [Fact]
    public void Json_is_indented_utf8_without_byte_order_mark()
    {
        var bytes = new TextJsonSerializer().Serialize(new SendFeedback { email = "é" });
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Contains("\n  \"email\": \"é\"", Text(bytes).Replace("\r", ""));
    }

    /// <summary>
    /// The scope has to be open before CommandContainer.For, which serializes the payload right
    /// away. The payload bytes are then JSON themselves and can be placed in the container's text
    /// as an object.
    /// </summary>
    [Fact]
    public void Command_payload_embeds_as_a_readable_object_in_text_mode()
    {
        using var _ = Serializer.Use(new TextJsonSerializer());
        var container = CommandContainer.For(new LeaderboardGetRank { Type = "weekly" });
        var json = Text(Serializer.Serialize(container));
        Assert.Contains("\"CommandData\": {", json);
        Assert.Contains("\"Type\": \"weekly\"", json);

        var back = Serializer.Deserialize<CommandContainer>(Encoding.UTF8.GetBytes(json));
        Assert.Equal(CommandCode.CodeOf<LeaderboardGetRank>(), back.CommandId);
        // The restored payload is JSON in bytes again, so reading it needs the same scope.
        Assert.Equal("weekly", Serializer.Deserialize<LeaderboardGetRank>(back.CommandData!).Type);
    }

    /// <summary>
    /// No scope is opened, so the process-wide binary mode applies and the payload cannot be shown
    /// as JSON. The single byte 90 becomes "kA==" in base64.
    /// </summary>
    [Fact]
    public void Command_payload_is_base64_when_the_json_writer_runs_in_binary_mode()
    {
        var container = new CommandContainer { CommandId = 1, CommandData = [0x90] };
        Assert.Contains("\"CommandData\":\"kA==\"", JsonConvert.SerializeObject(container));
    }

    /// <summary>
    /// This is the form that binary mode writes, so container JSON has to be read in the mode it
    /// was written in.
    /// </summary>
    [Fact]
    public void A_payload_written_as_a_string_cannot_be_read_in_text_mode()
    {
        using var _ = Serializer.Use(new TextJsonSerializer());
        var error = Assert.Throws<RecordSerializationException>(() =>
            Serializer.Deserialize<CommandContainer>(Encoding.UTF8.GetBytes("{\"CommandId\":1,\"CommandData\":\"kA==\"}")));
        Assert.Contains("Unexpected token!", error.Message);
    }

    /// <summary>
    /// A null payload must pass through the converter without being taken for a wrong token.
    /// </summary>
    [Fact]
    public void A_container_without_payload_reads_back_in_text_mode()
    {
        using var _ = Serializer.Use(new TextJsonSerializer());
        var back = Serializer.Deserialize<CommandContainer>(Serializer.Serialize(new CommandContainer { CommandId = 4 }));
        Assert.Equal(4, back.CommandId);
        Assert.Null(back.CommandData);
    }

    /// <summary>
    /// Module states are serialized inside the scope, so they are JSON and the converter can embed
    /// them as objects. Both the writing and the reading call need the converter in their settings.
    /// </summary>
    [Fact]
    public void Profile_module_states_embed_readably_with_the_modules_converter()
    {
        using var _ = Serializer.Use(new TextJsonSerializer());
        var profile = new UserProfile { CommandSerialNumber = 4 };
        profile.ModulesDict!["MoneyModule"] = Serializer.Serialize(new LeaderboardGetRankResponse { Rank = 12, UserFound = true });
        profile.ModulesDict["RandomModule"] = Serializer.Serialize(new SyncTime());
        var settings = new JsonSerializerSettings { Formatting = Formatting.Indented, Converters = { new UserProfileModulesConverter() } };

        var json = JsonConvert.SerializeObject(profile, settings);
        Assert.Contains("\"MoneyModule\": {", json);
        Assert.Contains("\"Rank\": 12", json);

        var back = JsonConvert.DeserializeObject<UserProfile>(json, settings)!;
        // Equal keys in equal order show that the empty SyncTime state also survives as an entry.
        Assert.Equal(["MoneyModule", "RandomModule"], back.ModulesDict!.Keys);
        Assert.Equal(12, Serializer.Deserialize<LeaderboardGetRankResponse>(back.ModulesDict["MoneyModule"]).Rank);
    }

    /// <summary>
    /// An empty array is accepted as an empty map, but an array with elements is not. Values inside
    /// the object must be objects too, so 5 is refused. A null error marks the case that succeeds.
    /// </summary>
    [Theory]
    [InlineData("[]", null)]
    [InlineData("[1]", "Non-empty JSON array does not make a valid Dictionary!")]
    [InlineData("{\"A\": 5}", "Unexpected token!")]
    [InlineData("\"text\"", "Unexpected token!")]
    public void Modules_converter_reads_only_objects_of_objects(string json, string? error)
    {
        using var _ = Serializer.Use(new TextJsonSerializer());
        var settings = new JsonSerializerSettings { Converters = { new UserProfileModulesConverter() } };
        if (error == null)
        {
            Assert.Empty(JsonConvert.DeserializeObject<Dictionary<string, byte[]>>(json, settings)!);
            return;
        }
        var e = Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<Dictionary<string, byte[]>>(json, settings));
        Assert.Equal(error, e.Message);
    }

    /// <summary>
    /// JSON null becomes an empty string, not null, and true takes the .NET spelling "True". The
    /// json argument is pasted in unquoted, so strings bring their own quotes.
    /// </summary>
    [Theory]
    [InlineData("12", "12")]
    [InlineData("null", "")]
    [InlineData("true", "True")]
    [InlineData("\"x\"", "x")]
    public void String_converter_reads_any_value_as_text(string json, string expected)
    {
        var settings = new JsonSerializerSettings { Converters = { new StringConverter() } };
        Assert.Equal(expected, JsonConvert.DeserializeObject<LeaderboardGetRank>("{\"Type\":" + json + "}", settings)!.Type);
    }

    /// <summary>
    /// Lives in the test assembly and is therefore unknown to the binder until the test below
    /// allows it.
    /// </summary>
    public class DerivedMessage : Message
    {
        public string? Extra;
    }

    /// <summary>
    /// Declares the member as Message, so storing a subclass in it forces the writer to add the
    /// type name.
    /// </summary>
    public class Holder
    {
        public Message? Message;
    }

    /// <summary>
    /// The refusal has to be checked before Allow, because that call changes what the binder
    /// accepts from then on. Allowing DerivedMessage anywhere earlier would break the first half.
    /// </summary>
    [Fact]
    public void Type_names_are_written_for_subclasses_but_honoured_only_for_record_types()
    {
        var json = new TextJsonSerializer();
        var text = Text(json.Serialize(new Holder { Message = new DerivedMessage { Extra = "e" } }));
        Assert.Contains("\"$type\"", text);

        // the test's own subclass is no record type: refused until it is allowed
        var refused = Assert.Throws<RecordSerializationException>(() => json.Deserialize<Holder>(Encoding.UTF8.GetBytes(text)));
        Assert.Contains("not a record type", refused.Message);
        RecordTypeBinder.Allow(typeof(DerivedMessage));
        Assert.Equal("e", Assert.IsType<DerivedMessage>(json.Deserialize<Holder>(Encoding.UTF8.GetBytes(text)).Message).Extra);
    }

    /// <summary>
    /// Covers a type name at the root, one in a nested member, and one that names the library's own
    /// namespace. All three must end in the record error.
    /// </summary>
    [Theory]
    [InlineData("{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"/tmp/x\"}")]
    [InlineData("{\"Message\":{\"$type\":\"System.Diagnostics.Process, System.Diagnostics.Process\"}}")]
    [InlineData("{\"Message\":{\"$type\":\"Velkars.Shared.Records.Backend.Inbox, Velkars.Shared\"}}")]
    public void Outside_json_cannot_choose_a_type(string json)
    {
        Assert.Throws<RecordSerializationException>(() => new TextJsonSerializer().Deserialize<Holder>(Encoding.UTF8.GetBytes(json)));
    }

    /// <summary>
    /// Empty and blank text are errors, not null. "{} trailing" holds a complete object, yet the
    /// rest makes it fail, whereas binary reading ignores surplus bytes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"CommandSerialNumber\": \"many\"}")]
    [InlineData("{} trailing")]
    [InlineData("[1, 2]")]
    public void Damaged_json_raises_a_record_serialization_error(string json)
    {
        Assert.Throws<RecordSerializationException>(() => new TextJsonSerializer().Deserialize<UserProfile>(Encoding.UTF8.GetBytes(json)));
    }

    /// <summary>
    /// FF does not occur in UTF-8, and here it stands between the two braces.
    /// </summary>
    [Fact]
    public void Invalid_utf8_is_refused()
    {
        Assert.Throws<RecordSerializationException>(() => new TextJsonSerializer().Deserialize<UserProfile>([0x7B, 0xFF, 0x7D]));
    }

    /// <summary>
    /// Text that is not JSON, and null, give false instead of an exception.
    /// </summary>
    [Fact]
    public void Hash_mismatch_report_reads_its_three_texts()
    {
        Assert.True(HashMismatchInfo.TryParse("{\"Commands\":\"c\",\"Client\":\"a\",\"Server\":\"b\"}", out var info));
        Assert.Equal(("c", "a", "b"), (info!.Commands, info.Client, info.Server));
        Assert.False(HashMismatchInfo.TryParse("not json", out _));
        Assert.False(HashMismatchInfo.TryParse(null, out _));
    }

    /// <summary>
    /// The number 42 is read as the text "42", the unknown member Other is ignored, and the absent
    /// DeveloperPayload stays null. A receipt that is not an object throws the JSON library's own
    /// exception, not the record error.
    /// </summary>
    [Fact]
    public void Store_receipt_reads_members_of_the_same_names()
    {
        var receipt = StorePurchaseReceipt.FromString("{\"Store\":\"GooglePlay\",\"TransactionID\":\"t1\",\"Other\":1,\"Payload\":42}");
        Assert.Equal((StorePurchaseReceipt.ANDROID, "t1", "42", (string?)null),
            (receipt.Store, receipt.TransactionID, receipt.Payload, receipt.DeveloperPayload));
        Assert.ThrowsAny<JsonException>(() => StorePurchaseReceipt.FromString("[1]"));
    }

    [Fact]
    public void Feedback_puts_the_device_id_after_the_message()
    {
        var feedback = SendFeedback.Create("a@b", "Hi", "dev-1");
        // The message is followed by a space and a line break before the id.
        Assert.Equal("Hi \nmy id is: dev-1", feedback.description);
        Assert.Equal("ORVANE Feedback", feedback.caption);
    }
}

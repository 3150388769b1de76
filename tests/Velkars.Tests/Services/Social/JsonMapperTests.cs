/*
 * Checks JSONExtender in both directions. Reading tests go through Load, which decodes a text and
 * copies it into a new Record, so a field that no value reached still shows the default declared
 * there. Skipped or bad entries are checked through the messages that LogCapture collects. Writing
 * tests compare the exact text from ToJSON, spaces and line breaks included.
 */
using System.Globalization;
using Velkars.Services.Social;

namespace Velkars.Tests.Services.Social;

/// <summary>Reading answers into records by normalised names with lenient coercions, and writing safe JSON.</summary>
public class JsonMapperTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// Read when xUnit builds the class for a test case, before the body can switch the culture.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// xUnit calls this after each case, failed ones too, so a switch to de-DE does not reach later
    /// code.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _log.Dispose();
    }

    public enum Kind { None, Fighter, Bomber }

    public class Record
    {
        public string firstName = "";
        public string photo50 = "";
        /// <summary>
        /// Starts at 5 so that a result of 0 proves the reader wrote the field: 12.5 and "abc" must
        /// give 0, not leave 5.
        /// </summary>
        public int count = 5;
        public float ratio;
        public bool flag;
        public Kind kind = Kind.None;
        public Dictionary<string, bool> marks = new();
        public Dictionary<string, int> numbers = new();
        /// <summary>
        /// Not empty, so a rejected value can be told apart from one that cleared the array.
        /// </summary>
        public string[] tags = { "kept" };
        public Child child = new();
        /// <summary>
        /// Matched by the name in the attribute: the key alias_name has nothing in common with the
        /// field's own name.
        /// </summary>
        [FieldName("alias_name")] public string renamed = "";
    }

    public class Child
    {
        public string name = "";
    }

    private static Record Load(string json)
    {
        var record = new Record();
        JSONExtender.LoadInto(JSONExtender.DecodeTable(json), record);
        return record;
    }

    /// <summary>
    /// Each spelling must end in firstName: underscores and case are ignored, an inner params
    /// object is searched as well, an object with $id stands for that id, and spaces around the
    /// text are cut.
    /// </summary>
    [Theory]
    [InlineData("{\"first_name\":\"Ann\"}")]
    [InlineData("{\"FIRST_NAME\":\"Ann\"}")]
    [InlineData("{\"firstname\":\"Ann\"}")]
    [InlineData("{\"params\":{\"first_name\":\"Ann\"}}")]
    [InlineData("{\"first_name\":{\"$id\":\"Ann\"}}")]
    [InlineData("{\"first_name\":\"  Ann \"}")]
    public void Names_reach_the_field_after_normalising(string json) => Assert.Equal("Ann", Load(json).firstName);

    [Fact]
    public void Photo_keys_and_alternative_names_are_matched()
    {
        Record r = Load("{\"photo_50\":\"a.png\",\"alias_name\":\"x\"}");
        Assert.Equal("a.png", r.photo50);
        Assert.Equal("x", r.renamed);
    }

    /// <summary>
    /// A fraction is not rounded or cut: 12.5 gives 0, the same as text that is no number. Spaces
    /// around digits are allowed.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":12.5}", 0)]
    [InlineData("{\"count\":-7}", -7)]
    [InlineData("{\"count\":\" 42 \"}", 42)]
    [InlineData("{\"count\":\"abc\"}", 0)]
    public void Ints_are_read_leniently(string json, int expected) => Assert.Equal(expected, Load(json).count);

    /// <summary>
    /// In de-DE the dot separates groups, so parsing by the current culture could turn 3.25 into
    /// 325. The value is exact in binary, which makes plain equality sound.
    /// </summary>
    [Theory]
    [InlineData("{\"ratio\":\"3,25\"}", "de-DE")]
    [InlineData("{\"ratio\":3.25}", "de-DE")]
    [InlineData("{\"ratio\":\"3,25\"}", "en-US")]
    [InlineData("{\"ratio\":3.25}", "en-US")]
    public void Floats_take_either_decimal_mark_in_any_culture(string json, string culture)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        Assert.Equal(3.25f, Load(json).ratio);
    }

    /// <summary>
    /// The value is pasted into the JSON as it stands, so the cases with inner quotes arrive as
    /// strings and the others as a number or a literal.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("\" TRUE \"", true)]
    [InlineData("\"yes\"", false)]
    [InlineData("0", false)]
    public void Bools_are_one_or_true(string value, bool expected) => Assert.Equal(expected, Load("{\"flag\":" + value + "}").flag);

    [Fact]
    public void Enums_maps_arrays_and_nested_records()
    {
        Record r = Load("{\"kind\":\"bomber\",\"marks\":{\"a\":true,\"b\":1},\"numbers\":{\"x\":\"3\"},\"tags\":[\"p\",\"q\"],\"child\":{\"name\":\"c\"}}");
        Assert.Equal(Kind.Bomber, r.kind);
        // A map of bools takes over the keys, while true and 1 both load as false; the single flag
        // field reads the same values as true.
        Assert.Equal(new Dictionary<string, bool> { ["a"] = false, ["b"] = false }, r.marks);
        // Map values get the same lenient reading as fields, so the string "3" becomes the number
        // 3.
        Assert.Equal(3, r.numbers["x"]);
        Assert.Equal(new[] { "p", "q" }, r.tags);
        Assert.Equal("c", r.child.name);
    }

    [Fact]
    public void Bad_values_are_logged_and_leave_the_field_as_it_was()
    {
        // Bad entries share one object with a good count, which shows that a failure does not stop
        // the rest from loading. Because params is text here and not an object, it is reported
        // like any unknown field.
        Record r = Load("{\"kind\":\"tank\",\"tags\":{\"a\":1},\"child\":\"text\",\"params\":\"text\",\"unknown\":1,\"count\":3}");
        Assert.Equal(Kind.None, r.kind);
        Assert.Equal(new[] { "kept" }, r.tags);
        Assert.Equal(3, r.count);
        string log = string.Join("\n", _log.Infos);
        Assert.Contains("Error processing field value Kind kind:tank", log);
        Assert.Contains("ArrayList expected!", log);
        Assert.Contains("Unknown type to read!", log);
        Assert.Contains("Field \"params\" not found in type \"Record\"", log);
        Assert.Contains("Field \"unknown\" not found in type \"Record\"", log);
    }

    [Fact]
    public void Single_value_readers_are_neutral_for_missing_keys()
    {
        // Holds the three awkward cases: a key with null, a list asked for as a table, and an
        // object asked for as an array. All give an empty result instead of throwing.
        var table = JSONExtender.DecodeTable("{\"n\":null,\"list\":[1],\"obj\":{}}")!;
        Assert.Equal("", JSONExtender.GetString(table, "missing"));
        Assert.Equal("", JSONExtender.GetString(table, "n"));
        Assert.Empty(JSONExtender.GetArray(table, "obj"));
        Assert.Single(JSONExtender.GetArray(table, "list"));
        Assert.Empty(JSONExtender.GetHashtable(table, "list"));
        Assert.Equal(0, JSONExtender.GetInt(table, "missing"));
        Assert.False(JSONExtender.GetBool(table, "missing"));
        Assert.Null(JSONExtender.Decode("{not json"));
    }

    [Theory]
    [InlineData("é", "\"\\u00e9\"")]
    [InlineData("\t", "\"\\t\"")]
    [InlineData("\u007f", "\"\\u007f\"")]
    [InlineData("a\"b\\c/d", "\"a\\\"b\\\\c/d\"")]
    [InlineData("\b\f\n\r\u0001", "\"\\b\\f\\n\\r\\u0001\"")]
    [InlineData("</script>", "\"</script>\"")]
    public void Strings_are_escaped(string text, string json) => Assert.Equal(json, JSONExtender.ToJSON(text));

    /// <summary>
    /// Mixes properties with a field to show that the writer takes both.
    /// </summary>
    public class TwoPropsAndField
    {
        public int A { get; set; } = 1;
        public string B { get; set; } = "x";
        public bool c = true;
    }

    public class Params
    {
        public string uids = "1,2";
        public string fields = "uid";
    }

    [Fact]
    public void Objects_maps_arrays_and_numbers_are_written()
    {
        Assert.Equal("{\"A\": 1,\"B\": \"x\",\"c\": true}", JSONExtender.ToJSON(new TwoPropsAndField()));
        // The second argument switches to one member per line, indented by two spaces; without it
        // a space follows the colon but none follows the comma.
        Assert.Equal("{\n  \"uids\": \"1,2\",\n  \"fields\": \"uid\"\n}", JSONExtender.ToJSON(new Params(), 1));
        Assert.Equal("{\"uids\": \"1,2\",\"fields\": \"uid\"}", JSONExtender.ToJSON(new Params()));
        // A leading @ is dropped from the key, and null inside an array is written out.
        Assert.Equal("{\"key\": [1,2.5,null]}", JSONExtender.ToJSON(new Dictionary<string, object?> { ["@key"] = new object?[] { 1, 2.5f, null } }));
        Assert.Equal("null", JSONExtender.ToJSON(null));
        Assert.Equal("-3", JSONExtender.ToJSON(-3));
    }
}

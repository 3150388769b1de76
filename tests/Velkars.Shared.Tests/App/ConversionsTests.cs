/*
 * Fixes the exact results of small conversions: ZemId between text and number, dates to and from
 * Unix seconds, durations to text, and helpers for streams, maps, enums and arrays. Many inputs
 * sit where two reasonable implementations would part ways, such as half seconds, a lone
 * surrogate, a short read or an enum value with two names. Conversions that have an inverse are
 * checked in both directions.
 */
using System.Globalization;
using Velkars.Shared.App;

namespace Velkars.Shared.Tests.App;

public class ZemIdTests
{
    /// <summary>
    /// The text is a base-36 number of six digits, 0–9 and then A–Z, with the highest digit first.
    /// In "00A000" the A counts 10 × 36^3 = 466560, and "ZZZZZZ" is 36^6 − 1.
    /// </summary>
    [Theory]
    [InlineData("000000", 0u)]
    [InlineData("00000Z", 35u)]
    [InlineData("000010", 36u)]
    [InlineData("00A000", 466560u)]
    [InlineData("ZZZZZZ", 2176782335u)]
    public void Text_and_number_forms_match(string text, uint number)
    {
        Assert.Equal(number, (uint)new ZemId(text));
        Assert.Equal(text, new ZemId(number).ToString());
        Assert.Equal(new ZemId(text), new ZemId(number));
        Assert.True(new ZemId(text) == new ZemId(number));
        Assert.Equal(new ZemId(text).GetHashCode(), new ZemId(number).GetHashCode());
        Assert.True(ZemId.TryParse(text, out var parsed));
        Assert.Equal(number, (uint)parsed);
    }

    /// <summary>
    /// The length is checked before the symbols: "0000z" has five characters and gets the format
    /// message, although its z is invalid too. Lower case is refused, and positions count from 0.
    /// </summary>
    [Theory]
    [InlineData("0000z", "Unsupported format")]
    [InlineData("0000000", "Unsupported format")]
    [InlineData("", "Unsupported format")]
    [InlineData("00000z", "Unsupported symbol at 5 in : '00000z'")]
    [InlineData("-00000", "Unsupported symbol at 0 in : '-00000'")]
    [InlineData("00 000", "Unsupported symbol at 2 in : '00 000'")]
    public void Bad_texts_fail_with_their_message_and_TryParse_says_false(string text, string message)
    {
        Assert.Equal(message, Assert.Throws<FormatException>(() => new ZemId(text)).Message);
        Assert.False(ZemId.TryParse(text, out var id));
        // A failed parse leaves Zero in the out parameter, which is also a valid id, so callers
        // must look at the returned bool.
        Assert.Equal(ZemId.Zero, id);
        Assert.False(ZemId.TryParse(null, out _));
    }

    [Fact]
    public void Values_above_the_six_character_range_have_no_text()
    {
        // 2176782336 is 36^6 and would need a seventh digit. A uint can hold it and the
        // constructor accepts it, so the failure comes only when text is asked for.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ZemId(2176782336u).ToString());
        Assert.NotEqual(ZemId.MaxValue, new ZemId(2176782336u));
        string text = ZemId.MaxValue;
        Assert.Equal("ZZZZZZ", text);
    }
}

public class TimeConversionTests
{
    /// <summary>
    /// Without a zone in the text, parsing shifts nothing and the date has an unspecified kind.
    /// </summary>
    private static DateTime At(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.None);

    /// <summary>
    /// Half seconds separate the three: 3.5 gives 3, 3 and 4, while 2.5 gives 2 each time because
    /// the nearest even number is 2. Before 1970, −1.5 gives −2 by floor, −1 by truncation and −2
    /// as the nearest even.
    /// </summary>
    [Theory]
    [InlineData("1969-12-31T23:59:59.5", -1, 0, 0)]
    [InlineData("1970-01-01T00:00:02.5", 2, 2, 2)]
    [InlineData("1970-01-01T00:00:03.5", 3, 3, 4)]
    [InlineData("1970-01-01T00:00:03.6", 3, 3, 4)]
    [InlineData("1969-12-31T23:59:58.5", -2, -1, -2)]
    [InlineData("2026-12-27T12:00:00", 1798372800, 1798372800, 1798372800)]
    public void The_three_conversions_to_seconds_differ_only_in_rounding(string date, long floor, long truncated, long nearestEven)
    {
        var at = At(date);
        Assert.Equal(floor, TimeUtils.ConvertToUnixTimestamp(at));
        Assert.Equal(truncated, DateTimeUtils.TotalSeconds(at));
        Assert.Equal(nearestEven, ServerTiming.ToUnixTime(at));
    }

    [Fact]
    public void Conversions_use_the_clock_reading_whatever_the_kind()
    {
        var utc = new DateTime(2020, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        // SpecifyKind changes the label and keeps the clock reading, so a conversion that applied
        // the time zone would give different results wherever local time is not UTC.
        var local = DateTime.SpecifyKind(utc, DateTimeKind.Local);
        Assert.Equal(TimeUtils.ConvertToUnixTimestamp(utc), TimeUtils.ConvertToUnixTimestamp(local));
        Assert.Equal(ServerTiming.ToUnixTime(utc), ServerTiming.ToUnixTime(local));
    }

    [Fact]
    public void Conversions_from_seconds_keep_their_kind()
    {
        var plain = TimeUtils.ConvertFromUnixTimestamp(86400.5);
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, 500), plain);
        // DateTime equality ignores the kind, so it needs an assertion of its own. The two methods
        // differ here: one returns Unspecified, the other Utc.
        Assert.Equal(DateTimeKind.Unspecified, plain.Kind);

        var server = ServerTiming.FromUnixTime(1798372800);
        Assert.Equal(new DateTime(2026, 12, 27, 12, 0, 0), server);
        Assert.Equal(DateTimeKind.Utc, server.Kind);
    }

    [Theory]
    [InlineData(26, 3, 4, "26:03:04")]
    [InlineData(0, 0, 0, "0:00:00")]
    [InlineData(100, 59, 59, "100:59:59")]
    public void Format_gives_whole_hours_minutes_and_seconds(int hours, int minutes, int seconds, string text)
    {
        // Hours are the total, so a day and two hours reads 26 and not 2, and they are not padded,
        // unlike minutes and seconds.
        Assert.Equal(text, FormatTime.Format(new TimeSpan(hours, minutes, seconds)));
    }

    /// <summary>Every countdown of the menu (GET GOLD, the bank's free card, the daily page, chests, offers) reads the same way.</summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(5, "0:05")]
    [InlineData(59.9, "0:59")]      // whole seconds, as the clock ticks
    [InlineData(285, "4:45")]
    [InlineData(600, "10:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(93600, "26:00:00")]
    [InlineData(-7, "0:00")]
    public void Countdowns_read_m_ss_under_an_hour_and_h_mm_ss_from_an_hour_on(double seconds, string text)
    {
        // 3725 seconds are 1 h, 2 min and 5 s, hence "1:02:05". Hours run past 24 without turning
        // into days, and a negative time reads as zero.
        Assert.Equal(text, FormatTime.Countdown(TimeSpan.FromSeconds(seconds)));
    }

    [Theory]
    [InlineData(23, 59, 0, "short 23 59 0")]
    [InlineData(24, 0, 0, "long 1 0")]
    [InlineData(50, 10, 5, "long 2 2")]
    [InlineData(0, 0, 9, "short 0 0 9")]
    public void FormatAuto_switches_to_days_from_one_day(int hours, int minutes, int seconds, string text)
    {
        // The short format receives hours, minutes and seconds, the long one days and hours. 50 h
        // 10 min 5 s becomes 2 days and 2 hours, and the rest is dropped.
        Assert.Equal(text, FormatTime.FormatAuto(new TimeSpan(hours, minutes, seconds), "short {0} {1} {2}", "long {0} {1}"));
    }
}

public class DataConversionTests
{
    [Theory]
    [InlineData("AB", new byte[] { 65, 0, 66, 0 })]
    [InlineData("", new byte[0])]
    public void GetBytes_gives_raw_little_endian_code_units(string text, byte[] bytes)
    {
        Assert.Equal(bytes, StringUtils.GetBytes(text));
    }

    [Fact]
    public void GetBytes_keeps_a_lone_surrogate_as_it_is()
    {
        var text = new string(new[] { '\u0416', '\uD800' });
        Assert.Equal(new byte[] { 0x16, 0x04, 0x00, 0xD8 }, StringUtils.GetBytes(text));
    }

    // A stream that hands out at most a few bytes per read, as network streams do.
    private sealed class TrickleStream(byte[] data, int most) : MemoryStream(data)
    {
        /// <summary>
        /// Returning fewer bytes than requested does not mean the end of the stream; a reader has
        /// to go on until it gets 0.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, most));
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(10, 1000)]
    [InlineData(1024, 1000)]
    [InlineData(3000, 1000)]
    [InlineData(5000, 7)]
    public void Reading_a_whole_stream_returns_exactly_the_bytes_read(int length, int perRead)
    {
        // The values wrap at 256 and repeat only every 256 bytes, so lost or shifted blocks are
        // likely to show up in the comparison.
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 1)).ToArray();
        // Each reader gets a fresh stream, since reading moves the position to the end.
        Assert.Equal(data, new TrickleStream(data, perRead).ReadAll());
        Assert.Equal(data, BinaryUtils.ReadAllBytes(new BinaryReader(new TrickleStream(data, perRead))));
    }

    [Fact]
    public void Reading_starts_where_the_stream_stands()
    {
        var stream = new MemoryStream(new byte[] { 1, 2, 3, 4 });
        stream.ReadByte();
        Assert.Equal(new byte[] { 2, 3, 4 }, stream.ReadAll());
    }

    /// <summary>
    /// A last key without a value is dropped, so { "a", "1", "b" } yields just a, and a single
    /// element yields an empty map.
    /// </summary>
    public static TheoryData<string[], Dictionary<string, string>> Roughened => new()
    {
        { new[] { "a", "1", "b", "2", "a", "3" }, new() { ["a"] = "3", ["b"] = "2" } },
        { new[] { "a", "1", "b" }, new() { ["a"] = "1" } },
        { new[] { "a" }, new() },
        { new string[0], new() },
    };

    [Theory]
    [MemberData(nameof(Roughened))]
    public void Roughen_pairs_up_elements_and_later_keys_win(string[] flat, Dictionary<string, string> map)
    {
        Assert.Equal(map, flat.Roughen());
    }

    [Fact]
    public void Flatten_lists_keys_and_values_in_map_order_and_roughens_back()
    {
        var map = new Dictionary<string, string> { ["x"] = "1", ["y"] = "2" };
        Assert.Equal(new[] { "x", "1", "y", "2" }, map.Flatten());
        // Comparing the maps by content shows that the two methods undo each other for distinct
        // keys.
        Assert.Equal(map, map.Flatten().Roughen());
        Assert.Empty(new Dictionary<int, int>().Flatten());
    }

    /// <summary>
    /// Light and Pale share the value 1, so four names make three distinct values.
    /// </summary>
    private enum Shade : byte { Dark = 2, Light = 1, Pale = 1, Bright = 200 }

    private enum Signed { Minus = -1, Zero = 0, Plus = 1 }

    [Fact]
    public void Enum_values_are_distinct_and_in_unsigned_order()
    {
        Assert.Equal(3, EnumValues<Shade>.Count());
        Assert.Equal(new[] { Shade.Light, Shade.Dark, Shade.Bright }, EnumValues<Shade>.Values());
        // Seen as unsigned, −1 is the largest value of its width, so Minus comes last.
        Assert.Equal(new[] { Signed.Zero, Signed.Plus, Signed.Minus }, EnumValues<Signed>.Values());
        Assert.Equal("Bright", EnumValues<Shade>.Name(Shade.Bright));
    }

    [Fact]
    public void The_keys_cache_keeps_the_later_name_of_a_shared_value()
    {
        var names = Enum.GetNames<Shade>();
        // Which of Light and Pale comes later is taken from Enum.GetNames at run time, so the test
        // does not depend on how the runtime orders names of equal value.
        var expectedForOne = names.Last(n => Enum.Parse<Shade>(n) == Shade.Light);
        Assert.Equal(3, EnumKeysCache<Shade>.KeysCache.Count);
        Assert.Equal(expectedForOne, EnumKeysCache<Shade>.KeysCache[Shade.Light]);
        Assert.Equal("Dark", EnumKeysCache<Shade>.KeysCache[Shade.Dark]);
    }

    [Theory]
    [InlineData(new[] { 5, 3, 7, 3 }, 3, 1)]
    [InlineData(new[] { 5, 3, 7, 3 }, 9, -1)]
    [InlineData(new int[0], 1, -1)]
    public void IndexOf_finds_the_first_match(int[] array, int needle, int index)
    {
        // The value 3 occurs at indexes 1 and 3 and the lower one is returned; −1 stands for no
        // match, also in an empty array.
        Assert.Equal(index, array.IndexOf(needle));
        Assert.Equal(index, array.IndexOf(x => x == needle));
    }

    [Fact]
    public void IndexOf_by_value_uses_the_ordering_comparison()
    {
        // The string ordering tells "a" from "A"; a predicate can ignore case.
        var words = new[] { "b", "A", "a" };
        Assert.Equal(2, words.IndexOf("a"));
        // The predicate already accepts "A" at index 1, ahead of the exact match at 2.
        Assert.Equal(1, words.IndexOf(w => string.Equals(w, "a", StringComparison.OrdinalIgnoreCase)));
    }
}

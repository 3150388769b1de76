/*
 * Checks the binary format of network messages at three levels: single values through WireWriter
 * and WireReader, whole messages through Protocol, and the opening Handshake. Valid input must
 * come back equal, while oversized values and malformed packets must end in a WireFormatException.
 * The theories take their cases from the static data methods beside them, and
 * WireValues.DeepEquals serves as the measure of equality, so it has a test of its own.
 */
using System.Numerics;
using Velkars.Engine.Networking;

namespace Velkars.Engine.Tests.Networking;

public class WireFormatTests
{
    /// <summary>
    /// Covers the edges of each kind: null, extreme integers, empty and non-ASCII strings, arrays,
    /// and an object array nested in another. New value types that the writer learns belong here
    /// too.
    /// </summary>
    public static TheoryData<object?> Values() => new()
    {
        null, true, false, (byte)200, (short)-3, 0, -1, int.MinValue, int.MaxValue, long.MinValue, 1.25f, float.NaN,
        Math.PI, "", "Hi master! From:'ann' (master)", "юникод ✈", new byte[] { 0, 255 }, new[] { -1, 0, 1 << 30 },
        new[] { "RED", "" }, new[] { 1.5f }, new Vector2(1, 2), new Vector3(1, -2, 3),
        new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new object?[] { "gun", 3, null, new object?[] { true } },
        new PropertyTable { ["a"] = 1, ["b"] = new[] { "x" } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_type_survives_a_round_trip(object? value)
    {
        var w = new WireWriter();
        w.WriteValue(value);
        var r = new WireReader(w.ToArray());
        object? back = r.ReadValue();
        // Fails if bytes are left over, which catches a writer that emits more than the reader
        // consumes even when the value itself matches.
        r.ExpectEnd();
        // NaN does not equal itself under ==, so it is checked by kind instead of by comparison.
        if (value is float f && float.IsNaN(f))
            Assert.True(back is float g && float.IsNaN(g));
        else
            Assert.True(WireValues.DeepEquals(value, back), $"{value} came back as {back}");
    }

    [Fact]
    public void Enums_travel_as_their_int32_value()
    {
        var w = new WireWriter();
        w.WriteValue(RpcTarget.MasterClient);
        // The enum type is lost on the way: the reader returns a plain int 2, and the receiver has
        // to cast it back.
        Assert.Equal(2, new WireReader(w.ToArray()).ReadValue());
    }

    [Fact]
    public void Deep_equality_compares_arrays_by_element_and_never_across_types()
    {
        Assert.True(WireValues.DeepEquals(new[] { 1, 2 }, new[] { 1, 2 }));
        Assert.False(WireValues.DeepEquals(new[] { 1, 2 }, new[] { 2, 1 }));
        Assert.False(WireValues.DeepEquals(1, "1"));
        // Numerically equal values of different types count as different, so an int 1 replaced by
        // a float 1 is seen as a change.
        Assert.False(WireValues.DeepEquals(1, 1f));
        Assert.False(WireValues.DeepEquals(null, 0));
        Assert.True(WireValues.DeepEquals(null, null));
    }

    /// <summary>
    /// Each case goes just past one limit where it can: one byte, element or entry too many. Deep
    /// nesting uses six object arrays inside one another, and the big packet writes 20 arrays of
    /// 4000 bytes, 80,000 bytes of payload, so the total is what breaks the limit.
    /// </summary>
    public static TheoryData<string, Action<WireWriter>> BrokenLimits() => new()
    {
        { "long string", w => w.WriteValue(new string('x', WireLimits.MaxStringBytes + 1)) },
        { "long name", w => w.WriteName(new string('x', WireLimits.MaxNameBytes + 1)) },
        { "long array", w => w.WriteValue(new int[WireLimits.MaxArrayLength + 1]) },
        { "deep nesting", w => w.WriteValue(new object?[] { new object?[] { new object?[] { new object?[] { new object?[] { new object?[] { 1 } } } } } }) },
        { "big packet", w => { for (int i = 0; i < 20; i++) w.WriteValue(new byte[4000]); } },
        { "big table", w => w.WriteTable(new PropertyTable(Enumerable.Range(0, WireLimits.MaxTableEntries + 1).Select(i => new KeyValuePair<string, object?>("k" + i, i)))) },
    };

    [Theory]
    [MemberData(nameof(BrokenLimits))]
    public void Writing_past_a_limit_fails_with_a_format_error(string what, Action<WireWriter> write)
    {
        // The label exists to name the case in the test output; asserting on it keeps the
        // parameter in use.
        Assert.NotNull(what);
        Assert.Throws<WireFormatException>(() => write(new WireWriter()));
    }

    [Fact]
    public void Unsupported_types_are_named_when_refused()
    {
        // A type with no wire form is a caller's mistake and raises ArgumentException, unlike a
        // broken limit, which raises WireFormatException.
        var e = Assert.Throws<ArgumentException>(() => new WireWriter().WriteValue(DateTime.Now));
        Assert.Contains("DateTime", e.Message);
        // CheckSendable returns a complaint, or null when the value can be sent.
        Assert.NotNull(WireValues.CheckSendable(new List<int>()));
        Assert.Null(WireValues.CheckSendable(new object?[] { 1, "x" }));
    }

    public static TheoryData<byte[]> Garbage() => new()
    {
        new byte[] { (byte)OpCode.JoinRoom },                       // ends early
        new byte[] { (byte)OpCode.JoinRoom, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, // integer too long
        new byte[] { (byte)OpCode.JoinRoom, 2, 0xC3, 0x28, 0, 0 },   // not UTF-8
        new byte[] { (byte)OpCode.SetRoomState, 7, 0 },             // flag out of range
        new byte[] { (byte)OpCode.JoinRandom, 0, 0, 9, 0 },          // matchmaking mode out of range
        new byte[] { (byte)OpCode.LeaveRoom, 1 },                   // trailing byte
        new byte[] { 77 },                                          // unknown message
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Decoding_garbage_fails_with_a_format_error(byte[] packet)
    {
        Assert.Throws<WireFormatException>(() => Protocol.Decode(packet, 0, packet.Length));
    }

    [Fact]
    public void Random_bytes_never_fail_with_anything_but_a_format_error()
    {
        // The fixed seed repeats the same packets on every run, so a failure can be reproduced.
        var random = new Random(12345);
        var buffer = new byte[64];
        for (int i = 0; i < 20000; i++)
        {
            random.NextBytes(buffer);
            // Gives 0 to 63, so empty packets are tried as well.
            int length = random.Next(buffer.Length);
            // Puts the first byte in 1 to 15 or 101 to 119, so that more packets get past the
            // message code and into the decoding of fields.
            buffer[0] = (byte)(random.Next(2) == 0 ? random.Next(1, 16) : random.Next(101, 120));
            try
            {
                Protocol.Decode(buffer, 0, length);
            }
            catch (WireFormatException)
            {
            }
        }
    }

    [Fact]
    public void Messages_round_trip_through_the_protocol()
    {
        var sent = new InstantiateRequest
        {
            Template = "Falcon_plr", Position = new Vector3(1, 2, 3), Rotation = Quaternion.Identity, Group = 0,
            ViewIds = [2001, 2002], Data = [new byte[] { 7 }], RoomObject = false,
        };
        var back = Assert.IsType<InstantiateRequest>(Protocol.Decode(Protocol.Encode(sent), 0, Protocol.Encode(sent).Length));
        Assert.Equal(sent.Template, back.Template);
        Assert.Equal(sent.Position, back.Position);
        Assert.Equal(sent.ViewIds, back.ViewIds);
        Assert.Equal(new byte[] { 7 }, back.Data![0]);

        var hello = Handshake.Encode("velkars", "0.1.0velkars", "ann");
        Assert.Equal(("velkars", "0.1.0velkars", "ann"), Handshake.Decode(hello, 0, hello.Length));
        hello[4] = 99; // another protocol version
        // A version mismatch gives null instead of an exception, so callers have to test the
        // result.
        Assert.Null(Handshake.Decode(hello, 0, hello.Length));
    }
}

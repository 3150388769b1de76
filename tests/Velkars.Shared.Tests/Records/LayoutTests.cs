/*
 * Pins the MessagePack bytes of the shared records, and the ids derived from names and GUIDs, so
 * that a changed layout shows up as a failing comparison. Vectors feeds one theory that encodes a
 * value with the Bytes helpers, compares the hex, then decodes the expected hex and encodes the
 * result again. The other tests cover null records, the element count of a request, GUID byte
 * order and command ids. PlayerBytes, PlayerHex and HeaderOnly are shared by several cases, so a
 * new value there means new expected bytes wherever they are used.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using static Velkars.Shared.Tests.Records.Bytes;

namespace Velkars.Shared.Tests.Records;

public class LayoutTests
{
    /// <summary>
    /// Must stay the same GUID as PlayerHex spells out, because the vectors set one and expect the
    /// other.
    /// </summary>
    private static readonly byte[] PlayerBytes = GuidBytes.ToBytes(Guid.Parse("00112233-4455-6677-8899-aabbccddeeff"));
    private const string PlayerHex = "33 22 11 00 55 44 77 66 88 99 AA BB CC DD EE FF";
    /// <summary>
    /// A str8 header (D9), the length 24 hex, which is 36, and then the characters of an all-zero
    /// GUID, 30 for '0' and 2D for '-'. ReadingTests uses it as well, as the first element of a
    /// profile.
    /// </summary>
    internal const string ZeroGuidText = "D9 24 30 30 30 30 30 30 30 30 2D 30 30 30 30 2D 30 30 30 30 2D 30 30 30 30 2D 30 30 30 30 30 30 30 30 30 30 30 30";

    /// <summary>
    /// The numbers are below 128 so that they take one byte apiece. With SessionId = 300 the value
    /// would be written as CD 01 2C and the length sum in the 44-element test would no longer hold.
    /// </summary>
    private static readonly Request HeaderOnly = new()
    {
        UserId = PlayerBytes, NetworkId = NetworkType.UNDEFINED_NETWORK, SessionId = 7, DeviceUniqueId = "d",
        SharedLogicVersion = 5, DefsVersion = 3,
    };

    // name, value, expected bytes
    public static TheoryData<string, object, string> Vectors => new()
    {
        { "DataCollection with a 2-byte request", new DataCollection { Request = [1, 2] }, "95 C0 C4 02 01 02 C0 C0 C0" },
        { "int32 -1", new CommandContainer { CommandId = -1 }, "94 C0 FF C0 C0" },
        { "int32 200", new CommandContainer { CommandId = 200 }, "94 C0 CC C8 C0 C0" },
        { "int32 -200", new CommandContainer { CommandId = -200 }, "94 C0 D1 FF 38 C0 C0" },
        { "command id of UpgradesModule_BuyUpgrade", new CommandContainer { CommandId = CommandCode.CodeByName("UpgradesModule_BuyUpgrade") }, "94 C0 CE 6F AD 5C D6 C0 C0" },
        { "command id of MoneyModule_GiveMuchMoney", new CommandContainer { CommandId = CommandCode.CodeByName("MoneyModule_GiveMuchMoney") }, "94 C0 D2 D1 D9 4D 70 C0 C0" },
        { "float 0 still 5 bytes", new RegisterPayment(), "96 C0 C0 C0 CA 00 00 00 00 CA 00 00 00 00 C0" },
        { "float amounts are float32", new RegisterPayment { paymentAmountOut = 1.5f, paymentAmountLocal = 2 }, "96 C0 C0 C0 CA 3F C0 00 00 CA 40 00 00 00 C0" },
        { "double always float64", new LeaderboardRegisterRecord { Score = 1.5 }, "96 C0 CB 3F F8 00 00 00 00 00 00 C0 C0 C0 C2" },
        { "Request header only: array16 of 44",
            HeaderOnly,
            "DC 00 2C C0 C4 10 " + PlayerHex + " 04 07 " + Repeat("C0", 3) + " A1 64 " + Repeat("C0", 3) + " 05 " +
            Repeat("C0", 3) + " 00 C0 C0 03 " + Repeat("C0", 15) + " " + Repeat("C0", 10) },
        { "Response OK", new Response { ResponseCode = ResponseCode.OK, SessionId = 300 }, "9D C0 02 C0 C0 00 C0 C0 00 C0 C2 C0 CD 01 2C C0" },
        { "profile with one module", new UserProfile { UserId = PlayerBytes, CommandSerialNumber = 5, ModulesDict = new() { ["A"] = [0x90] } },
            "98 C0 C4 10 " + PlayerHex + " 05 81 A1 41 C4 01 90 00 00 00 00" },
        { "profile with its latest time", new UserProfile { UserId = PlayerBytes, LatestTime = 1 }, "98 C0 C4 10 " + PlayerHex + " 00 80 00 00 00 01" },
        { "Command", new Command { Timestamp = 1, SerialNumber = 2, SerializedCommandData = [0x90] }, "93 01 02 C4 01 90" },
        { "CommandBatch with an empty list", new CommandBatch(), "95 90 00 00 00 C2" },
        { "empty record SyncTime", new SyncTime(), "90" },
        { "empty record DefsRequest", new DefsRequest(), "90" },
        { "empty record ResetRequest", new ResetRequest(), "90" },
        { "empty record DeleteUserRequest", new DeleteUserRequest(), "90" },
        { "empty record ClearServerMessagesInbox", new ClearServerMessagesInbox(), "90" },
        { "batch request of 3 commands", new ProcessCommandsBatchRequest { hashCode = -5, CommandCount = 3 }, "95 C0 C0 FB 03 C2" },
        { "league request: GUID as 36-char str8", new LeagueDivisionRanksRequest(), "91 " + ZeroGuidText },
        { "season start as timestamp32", new LeagueRegisterResponse { SeasonStart = new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc), SeasonEnd = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
            "94 C0 00 D6 FF 00 00 00 01 D6 FF 00 00 00 00" },
        { "empty leaderboard record", new LeaderboardRecord(), "96 C0 00 C0 00 C0 C0" },
        { "rank top request", new LeaderboardGetRankTop { Amount = 10, To = 9 }, "95 C0 C0 0A 00 09" },
        { "profile lookup request", new GetProfileByFacebookIdRequest { FacebookId = "MyDebugId" }, "97 C0 C0 A9 4D 79 44 65 62 75 67 49 64 C0 C0 C0 C0" },
        { "forced social id", new SetFacebookIdRequest { Forced = true }, "93 C0 C0 C3" },
        { "empty receipt", new StorePurchaseReceipt(), "94 C0 C0 C0 C0" },
        { "replay query", new GetReplay { EloRating = 1200 }, "97 C0 CD 04 B0 C0 C0 C0 C0 90" },
        { "server message without message", new SendServerMessage(), "92 C0 C0" },
        { "empty payload is not nil", new ServerMessage { Data = [], MessageType = "x" }, "93 C0 C4 00 A1 78" },
        { "typed api call uses key 0", new TypedApiCall { Type = 3 }, "92 03 C0" },
    };

    /// <summary>
    /// To read a vector, take the array header first and then one value per position. "94 C0 CC C8
    /// C0 C0" is an array of 4 holding nil, 200 as uint8, nil and nil. Integers take the shortest
    /// form that fits (-1 is FF, -200 is D1 FF 38), while floats and doubles keep their full width
    /// even for 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vectors))]
    public void Records_encode_byte_exact(string name, object value, string expected)
    {
        // The value arrives as object, so its run-time type is passed along to pick the record's
        // own layout.
        Assert.True(ToHex(Encode(value.GetType(), value)) == expected, $"{name}: got {ToHex(Encode(value.GetType(), value))}");
        // and read back to the same bytes
        var back = Decode(value.GetType(), Hex(expected));
        // Comparing bytes instead of objects covers all encoded members at once and needs no
        // equality on the records.
        Assert.Equal(expected, ToHex(Encode(value.GetType(), back)));
    }

    /// <summary>
    /// An empty record is 90 and a missing one is C0, so a reader can tell the two apart.
    /// </summary>
    [Fact]
    public void A_null_record_is_nil_and_reads_back_as_null()
    {
        Assert.Equal("C0", ToHex(Encode<ClearServerMessagesInbox?>(null)));
        Assert.Null(Decode<UserProfile?>("C0"));
    }

    /// <summary>
    /// The count is part of the layout: unset sub-requests still hold their position as C0, which
    /// keeps the later members, such as DefsVersion at index 18, where a reader looks for them.
    /// </summary>
    [Fact]
    public void Header_only_request_has_44_elements_and_every_sub_request_slot_is_nil()
    {
        var bytes = Encode(HeaderOnly);
        var reader = new MessagePack.MessagePackReader(bytes);
        // Reads just the header, here DC 00 2C, where 2C hex is 44. The sum below comes to 65
        // bytes.
        Assert.Equal(44, reader.ReadArrayHeader());
        // the array16 header, then 42 one-byte elements, the bin8 id (2 + 16) and the string "d" (2)
        Assert.Equal(3 + 42 + 18 + 2, bytes.Length);
    }

    /// <summary>
    /// The groups 00112233, 4455 and 6677 come out reversed as 33 22 11 00, 55 44 and 77 66, while
    /// the last eight bytes keep the order of the text.
    /// </summary>
    [Theory]
    [InlineData("00112233-4455-6677-8899-aabbccddeeff", PlayerHex)]
    [InlineData("00000000-0000-0000-0000-000000000000", "00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00")]
    public void Guid_bytes_put_the_first_three_groups_little_endian(string text, string hex)
    {
        Assert.Equal(hex, ToHex(GuidBytes.ToBytes(Guid.Parse(text))));
        Assert.Equal(Guid.Parse(text), GuidBytes.FromBytes(Hex(hex)));
        // Input of the wrong length is reported through the return value, not by an exception.
        Assert.False(GuidBytes.TryFromBytes([1, 2, 3], out _));
    }

    /// <summary>
    /// Ids are signed, so a checksum above 7FFFFFFF, such as D1D94D70, becomes a negative number
    /// and needs the unchecked cast. An empty name gives 0.
    /// </summary>
    [Theory]
    [InlineData("UpgradesModule_BuyUpgrade", 0x6FAD5CD6)]
    [InlineData("MoneyModule_GiveMuchMoney", unchecked((int)0xD1D94D70))]
    [InlineData("", 0)]
    public void Command_id_is_the_crc32_of_the_utf16le_name(string name, int id)
    {
        Assert.Equal(id, CommandCode.CodeByName(name));
    }

    /// <summary>
    /// The namespace plays no part in the id, so renaming a record type changes its id on the wire.
    /// The generic and the Type overloads must agree.
    /// </summary>
    [Fact]
    public void Command_id_of_a_type_uses_its_simple_name()
    {
        Assert.Equal(CommandCode.CodeByName("CommandBatch"), CommandCode.CodeOf<CommandBatch>());
        Assert.Equal(CommandCode.CodeByName("CommandBatch"), CommandCode.CodeOf(typeof(CommandBatch)));
    }
}

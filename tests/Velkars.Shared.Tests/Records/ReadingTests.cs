/*
 * Feeds hand-written MessagePack hex to the record readers and checks what they make of arrays
 * that do not match the current layout. Missing trailing elements become type defaults, surplus or
 * unknown ones are skipped, and input that cannot be read ends in a RecordSerializationException.
 * Further tests use MessagePackExtension.Clone as a write followed by a read, to check dates, map
 * order and deep copying. Most cases go through the Bytes helpers; those about consumed length or
 * errors call the serializers directly.
 */
using MessagePack;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using static Velkars.Shared.Tests.Records.Bytes;

namespace Velkars.Shared.Tests.Records;

/// <summary>Readers given short and long arrays, odd values and damaged input.</summary>
public class ReadingTests
{
    /// <summary>
    /// The two elements are nil and 2, so reading ends after ResponseCode. This is the form an
    /// older or terse sender may use, and it must not fail for lack of the later members.
    /// </summary>
    [Fact]
    public void Response_of_two_elements_is_OK_with_every_other_member_at_its_default()
    {
        var response = Decode<Response>("92 C0 02");
        Assert.Equal(ResponseCode.OK, response.ResponseCode);
        Assert.Null(response.PlayerId);
        Assert.Equal(0, response.SessionId);
        Assert.False(response.Banned);
    }

    /// <summary>
    /// A reader must set members it found no element for, instead of keeping what the constructor
    /// put there. Here the array stops after the serial number at index 2, and the map would be at
    /// index 3.
    /// </summary>
    [Fact]
    public void Short_arrays_give_type_defaults_even_over_constructor_values()
    {
        var profile = Decode<UserProfile>("93 C0 C4 10 " + Repeat("00", 16) + " 05");
        Assert.Equal(5, profile.CommandSerialNumber);
        Assert.Null(profile.ModulesDict); // the constructor's empty map is replaced

        // A new CommandBatch starts with an empty list, as its encoding 95 90 shows, so null
        // proves that the reader replaced it.
        Assert.Null(Decode<CommandBatch>("90").commandsList);
        Assert.Null(Decode<LeaderboardGetRankTopResponse>("91 C0").Records);
        Assert.Null(Decode<Command>("92 01 02").SerializedCommandData);
        // The elements 1 to 6 are all non-zero, so a Score of 0 cannot have come from any of them.
        Assert.Equal(0, Decode<SeasonEndInfo>("96 01 02 03 04 05 06").Score);
        // The elements are nil, "a", nil and 7; the 7 must not end up in Time.
        var message = Decode<Message>("94 C0 A1 61 C0 07");
        Assert.Null(message.Data);
        Assert.Equal(0, message.Time);
        var dto = Decode<ProfileDTO>("91 " + LayoutTests.ZeroGuidText);
        Assert.Equal(default, dto.UpdateTime);
        Assert.Equal(default, dto.Expiry);
        Assert.Null(dto.Achievements);
        Assert.Null(dto.StrStats);
    }

    [Fact]
    public void Long_arrays_are_read_whole_and_extra_elements_skipped_with_their_contents()
    {
        // [nil, "a", {1: [1, 2]}, 7] read as LeaderboardGetRank (array of 2)
        var bytes = Hex("94 C0 A1 61 81 01 92 01 02 07");
        // Calls the library directly because this overload reports how many bytes were consumed.
        // If the reader stopped after its two known elements, read would be 3 and whatever follows
        // the record would be read from the wrong place.
        var rank = MessagePackSerializer.Deserialize<LeaderboardGetRank>(bytes.AsMemory(), MessagePackSetup.Options, out var read);
        Assert.Equal("a", rank.Type);
        Assert.Equal(bytes.Length, read);

        // unknown positions in the middle of a record are skipped too (key 0 of a command record holding a value)
        var container = Decode<CommandContainer>("94 92 01 02 05 C0 C4 01 90");
        // Element 0 is the array [1, 2]. Skipping only its header would make CommandId 1 instead
        // of 5.
        Assert.Equal(5, container.CommandId);
        Assert.Equal(new byte[] { 0x90 }, container.CommandData);
    }

    /// <summary>
    /// The array of 3 ends at the 03, and the two FF bytes lie outside it. The JSON mode is
    /// stricter and refuses trailing text.
    /// </summary>
    [Fact]
    public void Bytes_after_the_value_are_ignored()
    {
        Assert.Equal(3, new BinaryMessagePackSerializer().Deserialize<UserProfile>(Hex("93 C0 C0 03 FF FF")).CommandSerialNumber);
    }

    /// <summary>
    /// The array holds 1, "a" and an empty array, none of which the record has a member for. Nil
    /// still reads as null, not as an empty record.
    /// </summary>
    [Fact]
    public void Empty_records_read_any_array()
    {
        Assert.NotNull(Decode<GetServerMessagesInbox>("93 01 A1 61 90"));
        Assert.Null(Decode<SyncTime?>("C0"));
    }

    /// <summary>
    /// 63 hex is 99. Values unknown to this build survive reading, so a caller that switches on a
    /// code has to handle numbers without a name.
    /// </summary>
    [Fact]
    public void Enumerations_outside_the_named_values_stay_numbers()
    {
        Assert.Equal((ResponseCode)99, Decode<Response>("92 C0 63").ResponseCode);
        Assert.Equal((GetProfileByFacebookIdCode)7, Decode<GetProfileByFacebookIdResponse>("94 C0 C0 C0 07").ResultCode);
        Assert.Equal((NetworkType)(-1), Decode<NetworkType>("FF"));
    }

    /// <summary>
    /// 90 is an empty array and C0 is nil; merging the two would lose the difference between no
    /// ranks and no list.
    /// </summary>
    [Fact]
    public void Empty_list_and_nil_list_stay_distinct()
    {
        Assert.Empty(Decode<LeagueTopResponse>("92 90 00").Ranks!);
        Assert.Null(Decode<LeagueTopResponse>("92 C0 00").Ranks);
    }

    /// <summary>
    /// 07:08:09 at +03:00 is 04:08:09 UTC. LocalDateTime turns that into the time of the machine
    /// running the test, so the result must not depend on where it runs.
    /// </summary>
    [Fact]
    public void Dates_are_written_in_utc_whatever_their_zone()
    {
        var instant = new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.FromHours(3));
        var response = new LeagueRegisterResponse { SeasonStart = instant.LocalDateTime };
        var back = MessagePackExtension.Clone(response);
        Assert.Equal(DateTimeKind.Utc, back.SeasonStart.Kind);
        Assert.Equal(instant.UtcDateTime, back.SeasonStart);
    }

    /// <summary>
    /// The names are out of alphabetical order on purpose, so a sorted map would fail.
    /// </summary>
    [Fact]
    public void Module_map_keeps_insertion_order()
    {
        var profile = new UserProfile();
        foreach (var name in new[] { "Zeta", "Alpha", "Mid" }) profile.ModulesDict![name] = [0x90];
        Assert.Equal(["Zeta", "Alpha", "Mid"], MessagePackExtension.Clone(profile).ModulesDict!.Keys);
    }

    /// <summary>
    /// Checks the list and the byte array inside it separately, since a copied list could still
    /// share its payloads with the source. Equal encodings then show that nothing was lost.
    /// </summary>
    [Fact]
    public void Clone_is_a_deep_copy()
    {
        var batch = new CommandBatch { controlHash = 9 };
        batch.commandsList!.Add(new Command { SerialNumber = 1, SerializedCommandData = [1] });
        var copy = MessagePackExtension.Clone(batch);
        Assert.NotSame(batch.commandsList, copy.commandsList);
        Assert.NotSame(batch.commandsList[0].SerializedCommandData, copy.commandsList![0].SerializedCommandData);
        Assert.Equal(Encode(batch), Encode(copy));
    }

    // Damaged input of every kind must come back as one clear error, never a crash or a half-read record.
    public static TheoryData<string, Type, string> Damaged => new()
    {
        { "truncated array", typeof(DataCollection), "95 C0 C4 02 01" },
        { "truncated bin", typeof(DataCollection), "95 C0 C4 09 01" },
        { "string where an int is expected", typeof(Response), "92 C0 A1 78" },
        { "nil where an int is expected", typeof(Response), "92 C0 C0" },
        { "non-boolean for a bool", typeof(Response), "9A C0 02 C0 C0 00 C0 C0 00 C0 01" },
        { "not an array", typeof(UserProfile), "05" },
        { "reserved type code", typeof(UserProfile), "C1" },
        { "int out of range", typeof(CommandContainer), "92 C0 CF 00 00 00 01 00 00 00 00" },
        { "uint given a negative", typeof(UserProfile), "97 C0 C0 00 C0 00 00 FF" },
        { "GUID text that does not parse", typeof(LeagueDivisionRanksRequest), "91 A4 6E 6F 70 65" },
        { "no bytes at all", typeof(CommandBatch), "" },
        { "huge array count", typeof(CommandBatch), "91 DD 7F FF FF FF 01" },
        { "unterminated deep nesting", typeof(UserProfile), "91 " + Repeat("91", 50_000) },
        { "map with a non-string key", typeof(UserProfile), "94 C0 C0 00 81 01 C4 00" },
    };

    /// <summary>
    /// Some cases turn on their numbers: CF 00 00 00 01 00 00 00 00 is 2 to the power of 32, one
    /// more than a uint can hold and far above an int; DD 7F FF FF FF announces 2,147,483,647
    /// elements with one byte behind it; and 50,000 nested arrays must end in the exception, not in
    /// a stack overflow, which would kill the test process.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_bytes_raise_a_record_serialization_error(string name, Type type, string hex)
    {
        var error = Assert.Throws<RecordSerializationException>(() => new BinaryMessagePackSerializer().Deserialize(type, Hex(hex)));
        // The error names the type that was asked for, even when the damage lies in a nested
        // value.
        Assert.Equal(type, error.RecordType);
        Assert.Contains(type.Name, error.Message);
        Assert.False(string.IsNullOrEmpty(name));
    }

    /// <summary>
    /// The overload taking a Type returns object, so IsType also confirms that it built the record
    /// itself.
    /// </summary>
    [Fact]
    public void Typed_and_run_time_typed_reads_agree()
    {
        var serializer = new BinaryMessagePackSerializer();
        var bytes = serializer.Serialize(new UserProfile { CommandSerialNumber = 3 });
        Assert.Equal(3, serializer.Deserialize<UserProfile>(bytes).CommandSerialNumber);
        Assert.Equal(3, Assert.IsType<UserProfile>(serializer.Deserialize(typeof(UserProfile), bytes)).CommandSerialNumber);
    }

    /// <summary>
    /// Writing fails with the same exception type as reading, so callers have one kind of error to
    /// catch.
    /// </summary>
    [Fact]
    public void A_type_outside_the_chain_is_refused_with_a_clear_error()
    {
        var error = Assert.Throws<RecordSerializationException>(() => new BinaryMessagePackSerializer().Serialize(new NotARecord()));
        Assert.Contains(nameof(NotARecord), error.Message);
    }

    /// <summary>
    /// Has no formatter in the resolver chain; giving it one would defeat the test above.
    /// </summary>
    public class NotARecord
    {
        public int A;
    }
}

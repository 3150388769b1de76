/*
 * Writes filled records and reads them back in both the binary and the JSON mode, expecting no
 * loss. Samples supplies records with nested members and extreme values, and one theory runs them
 * through the two ISerializer implementations. The other tests show that the two formats cannot be
 * mixed up and how record reading differs from MessagePack's own formatters, with ProbeRecord as
 * the example.
 */
using MessagePack;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using static Velkars.Shared.Tests.Records.Bytes;

namespace Velkars.Shared.Tests.Records;

public class RoundTripTests
{
    /// <summary>
    /// The user id is new on each call, so two profiles from here differ; compare a profile with
    /// its own copy. SharedLogicVersion is above int.MaxValue to catch a signed read.
    /// </summary>
    internal static UserProfile SampleProfile()
    {
        var profile = new UserProfile { UserId = GuidBytes.ToBytes(Guid.NewGuid()), CommandSerialNumber = 41, Version = 2, SharedLogicVersion = 0xFFFFFFF0 };
        profile.ModulesDict!["MoneyModule"] = [0x92, 0x01, 0x02];
        profile.ModulesDict["UpgradesModule"] = [0x90];
        return profile;
    }

    /// <summary>
    /// Values are picked to strain the number formats. The command's Timestamp is above 2 to the
    /// power of 53, so passing through a double could round it. The milliseconds in SeasonStart,
    /// and a SeasonEnd past 2106, where 32-bit seconds run out, need a longer form than
    /// timestamp32.
    /// </summary>
    public static TheoryData<object> Samples => new()
    {
        SampleProfile(),
        new CommandBatch
        {
            commandsList = [new Command { Timestamp = 638_000_000_000_000_000, SerialNumber = 1, SerializedCommandData = [0x94, 0xC0, 0x01, 0xC0, 0xC4, 0x01, 0x90] }],
            controlHash = -123456, SharedLogicCrc = 0xDEADBEEF, DefinitionsVersion = 3, IsEditor = true,
        },
        new Request { UserId = new byte[16], SessionId = long.MaxValue, LeagueTop = new LeagueTopRequest { PlayerId = Guid.NewGuid(), Amount = 50 }, PlayerProfile = new TypedApiCall { Type = 1, Data = [1] } },
        new Response { ResponseCode = ResponseCode.WRONG_SESSION, DefsData = new DefsData { PageName = ["a"], Json = ["{}"], Version = 9 }, Banned = true, Timestamp = -1 },
        new LeagueRegisterResponse
        {
            PlayerInfo = new LeaguePlayerInfo { PlayerId = Guid.NewGuid(), Score = 1L << 40, UnclaimedRewards = [new SeasonEndInfo { Season = 3, LeagueChange = -1 }], Name = "Ace" },
            CurrentSeason = 3, SeasonStart = new DateTime(2025, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc), SeasonEnd = new DateTime(2263, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        },
        new ProfileDTO { Title = new PlayerTitle { DefId = "t" }, IntStats = new() { ["kills"] = long.MinValue }, Achievements = [new Achievement { SlotId = 2 }] },
        new SeasonState { TeamPoints = [1, -2], Records = [new LeaderboardRecord { Rank = 1, UserId = [9] }] },
        new ServerRequest { Request = new Request { SendFeedback = SendFeedback.Create("e", "m", "d") }, HostAddr = "127.0.0.1" },
        new GetRandomUserIds { IgnoreFacebookIds = ["x"], IgnorePlayerIds = [[1, 2]] },
        new ModuleData { ModuleName = "M", Data = [0x90] },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Records_round_trip_in_both_modes(object sample)
    {
        var type = sample.GetType();
        // The binary encoding of the untouched sample is the yardstick for both modes, so a value
        // lost in JSON shows up as differing bytes.
        var reference = Encode(type, sample);
        foreach (ISerializer serializer in new ISerializer[] { new BinaryMessagePackSerializer(), new TextJsonSerializer() })
        {
            // The sample's type is known only at run time, so the generic Serialize is bound to it
            // by reflection, while Deserialize accepts a Type directly.
            var method = typeof(ISerializer).GetMethod(nameof(ISerializer.Serialize))!.MakeGenericMethod(type);
            var bytes = (byte[])method.Invoke(serializer, [sample])!;
            var back = serializer.Deserialize(type, bytes);
            Assert.IsType(type, back);
            Assert.Equal(ToHex(reference), ToHex(Encode(type, back)));
        }
    }

    /// <summary>
    /// JSON starts with '{', byte 7B, which MessagePack reads as the integer 123 and not as an
    /// array. The binary profile starts with 98, which cannot begin valid UTF-8.
    /// </summary>
    [Fact]
    public void Data_written_in_one_mode_does_not_read_in_the_other()
    {
        var binary = new BinaryMessagePackSerializer().Serialize(SampleProfile());
        var json = new TextJsonSerializer().Serialize(SampleProfile());
        Assert.Throws<RecordSerializationException>(() => new TextJsonSerializer().Deserialize<UserProfile>(binary));
        Assert.Throws<RecordSerializationException>(() => new BinaryMessagePackSerializer().Deserialize<UserProfile>(json));
    }

    [Fact]
    public void MessagePacks_own_formatters_keep_constructor_values_which_our_layout_rule_forbids()
    {
        // The reason records get formatters of our own: MessagePack's generated formatter leaves the
        // constructor's list in place when the array stops before its key.
        var theirs = MessagePackSerializer.Deserialize<ProbeRecord>(Hex("91 05"), MessagePackSerializerOptions.Standard);
        // The array held only A, so a list that is still there can only come from the field
        // initializer.
        Assert.Equal(5, theirs.A);
        Assert.NotNull(theirs.Items);

        // The same situation with a record: the array ends before Records, and the reader sets
        // null.
        var ours = Decode<LeaderboardGetRankTopResponse>("91 C0");
        Assert.Null(ours.Records);
    }
}

/// <summary>
/// Carries MessagePack's attributes so that the standard options can handle it without the record
/// resolvers. The initializer on Items is what the test looks for and must stay.
/// </summary>
[MessagePackObject]
public class ProbeRecord
{
    [Key(0)] public int A;
    [Key(1)] public List<int>? Items = new();
}

/*
 * Pins the MessagePack bytes of the game's records and the rules for reading them back. The
 * helpers in Bytes encode each vector and compare it as hex, so a changed key, type or default
 * shows up as a changed byte. Other tests cover short or nil input, text mode, implicit
 * conversions and the key rule for command records, whose arguments start at position 1. The last
 * class passes loadouts through VehShipInstantiationData.TryRead, after installing the binary
 * serializer with Serializer.Use.
 */
using System.Numerics;
using System.Text;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.Conflict;
using Velkars.Shared.Records.States;
using static Velkars.Shared.Tests.Records.Bytes;

namespace Velkars.Shared.Tests.Records;

/// <summary>Command, module-state, reward, conflict, push, loadout and settings records.</summary>
public class GameRecordTests
{
    /// <summary>
    /// An empty ItemInfo is an array of three: two nil strings and level 0.
    /// </summary>
    private const string EmptySlot = "93 C0 C0 00";

    // name, value, expected bytes
    public static TheoryData<string, object, string> Vectors => new()
    {
        { "buy upgrade", new UpgradesModule_BuyUpgrade { itemId = "abc", level = 2 }, "93 C0 A3 61 62 63 02" },
        { "command without arguments", new UpgradesModule_Force(), "90" },
        { "null argument", new UpgradesModule_BuyUpgrade(), "93 C0 C0 00" },
        { "equip a missile", new CurrentEquipModule_EquipItem { equipType = EquipTypes.Missle, id = "x" }, "93 C0 02 A1 78" },
        { "debug grant keeps argument order", new MoneyModule_GiveMoney { hard = 1, soft = 2, exp = 3 }, "94 C0 01 02 03" },
        { "float argument", new HQRaidModule_SaveStabHp { hp = 0.5f }, "92 C0 CA 3F 00 00 00" },
        { "long argument", new LeaguesModule_ScoreSL { score = 1L << 32 }, "92 C0 CF 00 00 00 01 00 00 00 00" },
        { "nested record argument", new RewardModule_GiveDailyReward { reward = new CurrencyCostSharedLogic { Type = CurrencyType.HARD, Cost = 500 } }, "92 C0 92 01 CD 01 F4" },
        { "currency amount", new CurrencyCostSharedLogic { Type = CurrencyType.HARD, Cost = 500 }, "92 01 CD 01 F4" },
        { "fresh reward item", new RewardItemSharedLogic(), "96 C0 C0 90 C2 A1 31 00" },
        { "roulette events", new RouletteEventsState(), "92 00 00" },
        { "match end leaves key 1 empty", new MatchEnd { MatchId = "m", Result = MatchResult.Draw }, "94 A1 6D C0 03 C0" },
        { "raid tickets keep key 0 free", new HQRaidTicketModuleState(), "94 C0 C0 00 00" },
        { "property state", new PropertyModuleState(), "91 90" },
        { "chest state", new ChestModuleState(), "91 C0" },
        { "roulette state", new RouletteModuleState { Keys = 3, MegaChestProgress = 0.5f, LastClaimsByType = [] }, "93 03 CA 3F 00 00 00 90" },
        { "claims are [string, int64] pairs", new RouletteModuleState { LastClaimsByType = [new("a", 300)] }, "93 00 CA 00 00 00 00 91 92 A1 61 CD 01 2C" },
        { "currency state", new CurrencyState { CurrencyType = CurrencyType.HARD, Amount = 200 }, "92 01 CC C8" },
        { "raid state with nullable numbers", new HQRaidModuleState { stabHp = 1 }, "95 C0 CA 3F 80 00 00 C0 C2 00" },
        { "settings state", new SettingsModuleState(), "90" },
        { "leagues state", new VelkarsLeaguesState(), "90" },
        { "empty state", new EmptyState(), "90" },
        { "premium shop state", new PremiumShopState(), "90" },
        { "money state", new MoneyModuleState(), "92 90 C2" },
        { "prefs state", new PlayerPrefsModuleState { Ints = [new IntPair { Key = "k", Value = 1 }] }, "93 90 91 92 A1 6B 01 90" },
        { "item info", new ItemInfo("abc", "a1", 3), "93 A3 61 62 63 A2 61 31 03" },
        { "empty item info", new ItemInfo(), EmptySlot },
        { "empty loadout of team 1", new VehShipInstantiationData { team = 1 }, "96 " + Repeat(EmptySlot, 5) + " 01" },
        { "stage of one hour", new StageDef { Id = StageType.Battle, Period = TimeSpan.FromHours(1) }, "92 03 CF 00 00 00 08 61 C4 68 00" },
        { "donation bonus value as text", new DonationBonus { Value = 0.5m }, "95 C0 00 C2 A3 30 2E 35 00" },
        { "player state leaves key 6 nil", new PlayerState { RegisterTime = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc) }, "9A C0 C0 C0 00 00 00 C0 90 D6 FF 00 00 00 00 C0" },
        { "empty push cache", new PushNotificationsCached { Notifications = [] }, "91 90" },
        { "null push list", new PushNotificationsCached(), "91 C0" },
        { "push timestamp in smallest form", new PushNotificationData { Timestamp = 300 }, "96 00 C0 CD 01 2C C0 C0 00" },
        { "default settings file", new GameSettingsState(), "91 93 C3 C3 02" },
        { "preference dump", new PlayerPrefsData { Floats = new() { ["f"] = 1 } }, "94 01 80 80 81 A1 66 CA 3F 80 00 00" },
    };

    /// <summary>
    /// Numbers take their smallest form: 500 is CD 01 F4 and 300 is CD 01 2C, even for 64-bit
    /// fields. A TimeSpan is written as ticks, so one hour is 36000000000, or CF 00 00 00 08 61 C4
    /// 68 00. A decimal travels as text (0.5 is A3 30 2E 35), and a DateTime as a MessagePack
    /// timestamp, D6 FF with four bytes of seconds. Unused keys still take up a nil, C0, so later
    /// positions do not move.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vectors))]
    public void Records_encode_byte_exact(string name, object value, string expected)
    {
        // The run-time type is passed because the value arrives as object.
        var actual = ToHex(Encode(value.GetType(), value));
        Assert.True(actual == expected, $"{name}: got {actual}");
        // Decoding the expected bytes and encoding them again proves that reading loses nothing
        // the format stores.
        Assert.Equal(expected, ToHex(Encode(value.GetType(), Decode(value.GetType(), Hex(expected)))));
    }

    /// <summary>
    /// Position 0 holds 5 in the first row and is ignored. The second row has a surplus fourth
    /// element, which is skipped, and the third lacks the level, which becomes 0. A level of -1
    /// marks the row where a nil must give a null record.
    /// </summary>
    [Theory]
    [InlineData("93 05 A3 61 62 63 02", "abc", 2)]
    [InlineData("94 C0 A3 61 62 63 02 07", "abc", 2)]
    [InlineData("92 C0 A3 61 62 63", "abc", 0)]
    [InlineData("C0", null, -1)]
    public void Command_readers_skip_position_zero_and_default_missing_arguments(string hex, string? itemId, int level)
    {
        var record = Decode<UpgradesModule_BuyUpgrade?>(hex);
        if (level < 0)
        {
            Assert.Null(record);
            return;
        }
        Assert.Equal((itemId, level), (record!.itemId, record.level));
    }

    [Fact]
    public void Short_arrays_replace_constructor_values_in_game_records()
    {
        Assert.Null(Decode<PropertyModuleState>("91 C0").OwnedProperty);
        // A new PropertyModuleState encodes as 91 90, an empty list, but reading an empty array
        // gives null. Missing trailing keys therefore overwrite constructor values with type
        // defaults, and readers of old or short data must expect nulls.
        Assert.Null(Decode<PropertyModuleState>("90").OwnedProperty);
        var reward = Decode<RewardItemSharedLogic>("92 A1 6E C0");
        // A fresh reward item is written with the text "1" for a decimal, while a short array
        // leaves this one at 0.
        Assert.Equal(0m, reward.RewardMultiplayer);
        Assert.Null(reward.EarningMoney);
        var conflict = Decode<GlobalConflictState>("90");
        Assert.Equal((0, 0), (conflict.PrizePlaces, conflict.PrizesCount));
        Assert.Null(conflict.Teams);
        Assert.Equal(default, Decode<PlayerState>("91 A1 70").RegisterTime);
        Assert.Equal(0, Decode<RouletteEventsState>("90").UltraBoxEndTimestamp);
        Assert.Null(Decode<PushNotificationsCached>("90").Notifications);
        // Only the first slot is present, and its name is nil. The remaining slots become empty
        // items and the team becomes 0.
        var loadout = Decode<VehShipInstantiationData>("91 93 C0 A1 61 02");
        Assert.Equal(new ItemInfo(null, "a", 2), loadout.plane);
        Assert.True(loadout.trap.IsEmpty);
        Assert.Equal(0, loadout.team);
    }

    [Fact]
    public void Reward_count_is_never_stored()
    {
        var reward = new RewardItemSharedLogic { Name = "r", RewardCount = 7, RewardLevel = 2, RewardMultiplayer = 1.5m };
        var back = MessagePackExtension.Clone(reward);
        // The count of 7 comes back as 0 while the other fields survive, so code that clones or
        // stores a reward has to set the count again.
        Assert.Equal((0, "r", 2, 1.5m), (back.RewardCount, back.Name, back.RewardLevel, back.RewardMultiplayer));
    }

    [Fact]
    public void Wide_records_use_the_16_bit_array_header()
    {
        // MessagePack's one-byte array header holds at most 15 elements. These records have 20
        // (0x14) and 22 (0x16), so the header is DC with a two-byte count.
        Assert.Equal("DC 00 14", ToHex(Encode(new GlobalConflictState())[..3]));
        Assert.Equal("DC 00 16", ToHex(Encode(new NodeState())[..3]));
    }

    [Fact]
    public void Enumerations_are_plain_numbers()
    {
        // Renaming a member leaves the bytes alone, but renumbering one changes the meaning of
        // stored data.
        Assert.Equal("05", ToHex(Encode(EquipTypes.Laser)));
        Assert.Equal("06", ToHex(Encode(CurrencyType.ACE_TOKEN)));
        Assert.Equal((EquipTypes)7, Decode<EquipTypes>("07"));
    }

    [Fact]
    public void A_nil_item_info_is_refused()
    {
        // ItemInfo is a struct and has no null to return. The reader throws, and the binary
        // serializer reports it as a RecordSerializationException.
        var error = Assert.Throws<RecordSerializationException>(() => new BinaryMessagePackSerializer().Deserialize<ItemInfo>([0xC0]));
        Assert.Contains("typecode is null, struct not supported", error.Message);
    }

    [Fact]
    public void Profiles_with_the_same_modules_in_another_order_encode_differently()
    {
        var a = new UserProfile();
        a.ModulesDict!["A"] = [0x90];
        a.ModulesDict["B"] = [0x90];
        var b = new UserProfile();
        b.ModulesDict!["B"] = [0x90];
        b.ModulesDict["A"] = [0x90];
        // Entries are written in the dictionary's order, so different bytes do not prove that two
        // profiles hold different content.
        Assert.NotEqual(Encode(a), Encode(b));
    }

    [Fact]
    public void Every_command_record_follows_the_naming_and_key_rule()
    {
        // Finds the commands by reflection: types in the namespace of UpgradesModule_BuyUpgrade
        // that carry MessagePackObject. Adding or removing a command changes the count of 58
        // below, and a new one must also appear in
        // GeneratedResolverPluginsGetFormatterHelper.Types.
        var commands = typeof(UpgradesModule_BuyUpgrade).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(UpgradesModule_BuyUpgrade).Namespace && t.IsDefined(typeof(MessagePack.MessagePackObjectAttribute), false)).ToList();
        Assert.Equal(58, commands.Count);
        // Two commands sharing a code could not be told apart by it, so the codes must be
        // distinct.
        Assert.Equal(58, commands.Select(CommandCode.CodeOf).Distinct().Count());
        foreach (var type in commands)
        {
            Assert.Contains('_', type.Name);
            Assert.Contains(type, GeneratedResolverPluginsGetFormatterHelper.Types);
            var keys = type.GetProperties().Select(p => p.GetCustomAttributes(typeof(MessagePack.KeyAttribute), false)
                .Cast<MessagePack.KeyAttribute>().Single().IntKey!.Value).ToList();
            // Keys must run 1, 2, 3 and so on in property order, without gaps. Position 0 belongs
            // to no argument, which is why the vectors start with nil there.
            Assert.Equal(Enumerable.Range(1, keys.Count), keys);
            Assert.Empty(type.GetFields());
        }
        // The constant is above int.MaxValue, so the cast needs unchecked. Pinning one code
        // catches a change in how codes are computed, which distinctness alone would miss.
        Assert.Equal(unchecked((int)0xD222C1C3), CommandCode.CodeOf<MoneyModule_GiveMoney>());
    }

    [Fact]
    public void Command_records_are_objects_of_their_arguments_in_text_mode()
    {
        var json = Encoding.UTF8.GetString(new TextJsonSerializer().Serialize(new RouletteModule_AddKeys { amount = 3, source = "ad", itemId = "i" }));
        // Whitespace is stripped because only names, values and their order matter here, not the
        // layout.
        Assert.Equal("{\"amount\":3,\"source\":\"ad\",\"itemId\":\"i\"}", json.Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }

    [Fact]
    public void Settings_views_read_the_stored_values_in_either_mode()
    {
        var settings = new GameSettingsState { MusicEnabled = false, GraphicsLevel = 1 };
        // The same values must survive both the binary and the text form, so the named views may
        // not depend on one layout.
        foreach (var serializer in new ISerializer[] { new BinaryMessagePackSerializer(), new TextJsonSerializer() })
        {
            var back = serializer.Deserialize<GameSettingsState>(serializer.Serialize(settings));
            Assert.Equal((false, true, 1), (back.MusicEnabled, back.SoundEnabled, back.GraphicsLevel));
        }
        // With no stored values at all, the views report the defaults: music on, sound on,
        // graphics level 2.
        var missing = Decode<GameSettingsState>("90");
        Assert.Equal((true, true, 2), (missing.MusicEnabled, missing.SoundEnabled, missing.GraphicsLevel));
        // The third stored value is the string "x" where a number belongs, which is an error and
        // does not fall back to the default.
        Assert.Throws<RecordSerializationException>(() => new BinaryMessagePackSerializer().Deserialize<GameSettingsState>(Hex("91 93 C3 C3 A1 78")));
    }

    [Fact]
    public void Vector_converts_both_ways()
    {
        JsonVector2d v = new Vector2(1.5f, -2);
        Vector2 back = v;
        Assert.Equal(new Vector2(1.5f, -2), back);
        // Only x and y appear in the JSON, and a whole number keeps its ".0".
        Assert.Equal("{\"x\":1.5,\"y\":-2.0}", Newtonsoft.Json.JsonConvert.SerializeObject(v));
    }

    [Fact]
    public void Pairs_convert_from_key_value_pairs()
    {
        StringPair s = new KeyValuePair<string, string>("k", "v");
        IntPair i = new KeyValuePair<string, int>("k", 4);
        FloatPair f = new KeyValuePair<string, float>("k", 0.5f);
        Assert.Equal(("k", "v", 4, 0.5f), (s.Key, s.Value, i.Value, f.Value));
    }
}

/// <summary>A loadout from another player is outside input.</summary>
public class LoadoutReceiveTests
{
    /// <summary>
    /// Names the binary serializer directly, because the Malformed rows are built outside the
    /// tests' Serializer.Use scope.
    /// </summary>
    private static byte[] Bytes(VehShipInstantiationData data) => new BinaryMessagePackSerializer().Serialize(data);

    [Fact]
    public void A_well_formed_loadout_is_accepted()
    {
        // The installed serializer stays in place until the test ends and is then disposed, so the
        // mode does not leak into other tests.
        using var _ = Serializer.Use(new BinaryMessagePackSerializer());
        var sent = new VehShipInstantiationData { plane = new ItemInfo("Jet", "jet_1", 3), team = 2 };
        Assert.True(VehShipInstantiationData.TryRead(Bytes(sent), out var data));
        Assert.Equal(sent.plane, data!.plane);
        Assert.Equal(2, data.team);
    }

    /// <summary>
    /// The first rows fail while decoding: 91 C0 puts nil where a struct is needed, 96 93 C0
    /// promises six elements and stops early, and C1 is a byte MessagePack never uses. The last
    /// three are well-formed records refused for their content: a negative level, an id of 5000
    /// characters and a NUL inside a name.
    /// </summary>
    public static TheoryData<string, byte[]?> Malformed => new()
    {
        { "missing", null },
        { "empty", [] },
        { "nil record", [0xC0] },
        { "nil slot", Hex("91 C0") },
        { "truncated", Hex("96 93 C0") },
        { "garbage", Hex("C1 00 FF") },
        { "negative level", Bytes(new VehShipInstantiationData { primary = new ItemInfo("a", "b", -1) }) },
        { "over-long id", Bytes(new VehShipInstantiationData { trap = new ItemInfo("a", new string('x', 5000), 1) }) },
        { "control characters", Bytes(new VehShipInstantiationData { plane = new ItemInfo("a\u0000b", "id", 1) }) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_loadout_is_refused_and_logged(string name, byte[]? bytes)
    {
        using var _ = Serializer.Use(new BinaryMessagePackSerializer());
        // The capture has to be open before TryRead runs, or the refusal would not be recorded.
        using var log = new SharedLogCapture();
        Assert.False(VehShipInstantiationData.TryRead(bytes, out var data), name);
        Assert.Null(data);
        // Returning false is not enough; the refusal must also be logged as an error under the
        // record log's source.
        Assert.Contains(log.Of(SharedLogLevel.Error),
            e => e.Source == RecordLog.Source && e.Message.StartsWith("Refused a vehicle loadout", StringComparison.Ordinal));
    }
}

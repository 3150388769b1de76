/*
 * Checks how a player profile saved in an older format is brought up to version 5 when a game is
 * opened on it. LegacyProfile gathers old preference values, a version number and ready module
 * states, and Build turns them into a UserProfile. Migrated hands that profile to a new Game, and
 * the import has run by the time the constructor returns, so a test fills the profile first and
 * then reads module states. The starting version decides what happens: 0 takes over the old
 * preferences, 3 leaves them unread and corrects the identity state, and 5 changes nothing that is
 * checked.
 */
using System.Globalization;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Shared.Tests.SharedLogic.Modules;
namespace Velkars.Shared.Tests.SharedLogic.PlayerModules;

// The engine tests have a fixture module of the same name one namespace up.
using UpgradesModule = Velkars.Shared.SharedLogic.Modules.UpgradesModule;

public class LegacyMigrationTests
{
    /// <summary>
    /// Version stays 0 unless a test sets it, which selects the import of the preference values.
    /// </summary>
    private sealed class LegacyProfile
    {
        public readonly Dictionary<string, int> Ints = new();
        public readonly Dictionary<string, string> Strings = new();
        public int Version;
        public readonly Dictionary<string, byte[]> States = new();

        public void Put<T>(string module, T state) => States[module] = Game.Binary.Serialize(state);

        /// <summary>
        /// Starts from the default state, so a module the test does not mention keeps its
        /// new-player values, such as 2000 soft. That is how the later tests tell a skipped import
        /// from one that ran.
        /// </summary>
        public UserProfile Build()
        {
            var profile = new DefaultStateFactory().MakeDefaultState(Game.PlayerGuid);
            profile.Version = Version;
            var prefs = new PlayerPrefsModuleState
            {
                Ints = Ints.Select(p => new IntPair { Key = p.Key, Value = p.Value }).ToList(),
                Strings = Strings.Select(p => new StringPair { Key = p.Key, Value = p.Value }).ToList(),
            };
            profile.ModulesDict!["PlayerPrefsModule"] = Game.Binary.Serialize(prefs);
            // Written last, so a state stored with Put replaces the default state of the module
            // with that name.
            foreach (var (name, state) in States) profile.ModulesDict[name] = state;
            return profile;
        }
    }

    private static Game Migrated(LegacyProfile legacy) => new(profile: legacy.Build());

    /// <summary>
    /// A missing list counts as empty, so the assertions need no null case.
    /// </summary>
    private static List<string> Owned(Game g) => g.Property.State.OwnedProperty ?? [];

    [Fact]
    public void LegacyListHoldsTheEightyThreeIdsWithoutColour23()
    {
        var ids = SharedLogicCore.ItemsInLegacyVersion;
        Assert.Equal(83, ids.Count);
        Assert.Equal(83, ids.Distinct().Count());
        Assert.Equal("ikLights", ids[0]);
        Assert.Equal("item_jas39gripen", ids[^1]);
        Assert.DoesNotContain("item_color23", ids);
        // The colour ids must form one unbroken run. SkipWhile finds its start, and the comparison
        // fails on a gap or a swapped pair.
        Assert.Equal(Enumerable.Range(1, 22).Select(i => "item_color" + i), ids.SkipWhile(i => i != "item_color1").Take(22));
    }

    [Fact]
    public void VersionZeroWithOnlySoftEndsAtFiveWithThatSoft()
    {
        var legacy = new LegacyProfile();
        legacy.Ints["Currency.SOFT"] = 500;
        var g = Migrated(legacy);
        // Read back from the serialized state, which proves that the raised version is actually
        // saved.
        Assert.Equal(5, g.Engine.Serializer.Deserialize<UserProfile>(g.Engine.SerializedState).Version);
        Assert.Equal(500, g.Money.Soft);
        // The import replaces the default wallet instead of adding to it: currencies without an
        // old value end at 0, although a new player starts with some hard currency.
        Assert.All(Enum.GetValues<CurrencyType>().Where(c => c != CurrencyType.SOFT), c => Assert.Equal(0, g.Money.GetAmount(c)));
        Assert.Equal(Enum.GetValues<CurrencyType>(), g.Money.State.CurrencyStates!.Select(c => c.CurrencyType));
        Assert.Empty(Owned(g).Intersect(SharedLogicCore.ItemsInLegacyVersion));
        Assert.Null(g.M<CurrentEquipModule>().State.planeId);
        // Migration is not counted as a command, so numbering still starts from 0.
        Assert.Equal(0, g.Engine.CommandSerialNumber);
    }

    [Fact]
    public void OwnedItemBringsItsLevelsPropertyWithoutDuplicates()
    {
        var legacy = new LegacyProfile();
        legacy.Ints[SharedLogicCore.INVENTORY_ITEM + "item_f16"] = 1;
        legacy.Ints[SharedLogicCore.INVENTORY_ITEM_LEVEL + "item_f16"] = 2;
        // This id is not among the legacy ids, so its flag is passed over and it never reaches the
        // owned list.
        legacy.Ints[SharedLogicCore.INVENTORY_ITEM + "item_color23"] = 1;
        legacy.Ints[SharedLogicCore.INVENTORY_ITEM + "item_su37"] = 1;
        legacy.Ints[SharedLogicCore.INVENTORY_ITEM_LEVEL + "item_su37"] = 9; // no such level: base ownership only
        // Level 2 of item_f16 is owned beforehand. The import would add the same id again, so the
        // expected list shows it once, in its old first place.
        legacy.Put("PropertyModule", new PropertyModuleState { OwnedProperty = ["item_f16_2"] });
        legacy.Strings["LASTEQUIP_TYPESHIP"] = "item_f16";
        // An equipped item that the player does not own is dropped, which leaves cannonId null.
        legacy.Strings["LASTEQUIP_TYPEPRIMARYGUN"] = "item_not_owned";
        var g = Migrated(legacy);
        Assert.Equal(["item_f16_2", "item_f16", "item_su37"], Owned(g));
        Assert.Equal("item_f16", g.M<CurrentEquipModule>().State.planeId);
        Assert.Null(g.M<CurrentEquipModule>().State.cannonId);
    }

    [Fact]
    public void PremiumTimeDailyTracksAndUpgradeAreImported()
    {
        var normal = new DateTime(2019, 4, 5, 6, 7, 8);
        var legacy = new LegacyProfile();
        // Larger than int.MaxValue (2147483647), so the text has to be read as a long.
        legacy.Strings["PremiumFinishTime"] = "12345678901";
        // The default date text carries whole seconds only. The sample date has no fraction, so
        // its Ticks survive the round trip exactly.
        legacy.Strings["LastRewardTime"] = normal.ToString(CultureInfo.CurrentCulture);
        legacy.Ints["LastReward"] = 3;
        legacy.Strings["PremiumLastRewardTime"] = normal.AddDays(1).ToString(CultureInfo.CurrentCulture);
        legacy.Ints["PremiumLastReward"] = 5;
        legacy.Strings["currentUpgrade"] = "{\"itemId\":\"item_f16\",\"level\":2,\"upgradeStartTime\":100,\"upgradingTime\":60}";
        var g = Migrated(legacy);
        Assert.Equal(12345678901L, g.M<SubscribePremiumModule>().State.PremiumFinishTime);
        var tracks = g.M<VelkarsCompositeDailyRewardsModule>().Modules;
        Assert.Equal(normal.Ticks, tracks[VelkarsCompositeDailyRewardsModule.Normal].LastClaimedTime);
        Assert.Equal(3, tracks[VelkarsCompositeDailyRewardsModule.Normal].LastClaimedDay);
        Assert.Equal(normal.AddDays(1).Ticks, tracks[VelkarsCompositeDailyRewardsModule.Premium].LastClaimedTime);
        Assert.Equal(5, tracks[VelkarsCompositeDailyRewardsModule.Premium].LastClaimedDay);
        var upgrade = g.M<UpgradesModule>().State;
        Assert.Equal("item_f16", upgrade.itemId);
        // The old start time is in seconds and the state keeps ticks: 100 becomes 1,000,000,000.
        Assert.Equal(100 * TimeSpan.TicksPerSecond, upgrade.upgradeStartTime);
    }

    [Fact]
    public void UnreadableLegacyValuesAreLoggedAndTheRestGoesOn()
    {
        var legacy = new LegacyProfile();
        legacy.Strings["LastRewardTime"] = "yesterday-ish";
        legacy.Ints["LastReward"] = 3;
        legacy.Strings["PremiumLastRewardTime"] = new DateTime(2020, 1, 2, 3, 4, 5).ToString(CultureInfo.CurrentCulture);
        legacy.Ints["PremiumLastReward"] = 2;
        legacy.Strings["currentUpgrade"] = "{not json";
        legacy.Ints["Currency.HARD"] = 7;
        // Capturing must begin before the Game is built, because the migration logs during
        // construction.
        using var log = new SharedLogCapture();
        Game g = Migrated(legacy);
        var errors = log.Of(SharedLogLevel.Error).Select(e => e.Message).ToList();
        // Each refused value is reported once, as an error.
        Assert.Equal(errors.Count, errors.Distinct().Count());
        Assert.DoesNotContain(log.Of(SharedLogLevel.Info), e => e.Message.Contains("yesterday-ish", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("yesterday-ish") && e.Contains("LastRewardTime"));
        Assert.Contains(errors, e => e.Contains("running upgrade"));
        var tracks = g.M<VelkarsCompositeDailyRewardsModule>().Modules;
        Assert.Equal(0, tracks[VelkarsCompositeDailyRewardsModule.Normal].LastClaimedTime);
        // Day 3 was readable, yet it is dropped together with its unreadable time. The premium
        // track is read independently and still arrives.
        Assert.Equal(0, tracks[VelkarsCompositeDailyRewardsModule.Normal].LastClaimedDay);
        Assert.Equal(2, tracks[VelkarsCompositeDailyRewardsModule.Premium].LastClaimedDay);
        Assert.Equal(7, g.Money.Hard);
        Assert.Equal(5, g.Engine.Serializer.Deserialize<UserProfile>(g.Engine.SerializedState).Version);
    }

    [Fact]
    public void VersionThreeClampsTheNameAndFreesTheRename()
    {
        var legacy = new LegacyProfile { Version = 3 };
        legacy.Ints["Currency.SOFT"] = 500; // not read from version 3 on
        legacy.Put("PlayerIdentityModule", new PlayerIdentityState { playerName = "ABCDEFGHIJKLMNOPQRST", wasBought = true });
        var g = Migrated(legacy);
        var identity = g.M<PlayerIdentityModule>().State;
        // Twenty letters are cut to the first sixteen, A to P.
        Assert.Equal("ABCDEFGHIJKLMNOP", identity.playerName);
        Assert.False(identity.wasBought);
        Assert.Equal(2000, g.Money.Soft);
    }

    [Fact]
    public void CurrentProfileIsLeftUntouched()
    {
        var legacy = new LegacyProfile { Version = 5 };
        legacy.Ints["Currency.SOFT"] = 500;
        legacy.Ints[SharedLogicCore.INVENTORY_ITEM + "item_f16"] = 1;
        legacy.Strings["LastRewardTime"] = "garbage";
        legacy.Put("PlayerIdentityModule", new PlayerIdentityState { playerName = "ABCDEFGHIJKLMNOPQRST", wasBought = true });
        var profile = legacy.Build();
        var g = new Game(profile: profile);
        // Had the import run, soft would be 500, item_f16 would be owned and wasBought would be
        // cleared.
        Assert.Equal(2000, g.Money.Soft);
        Assert.DoesNotContain("item_f16", Owned(g));
        Assert.True(g.M<PlayerIdentityModule>().State.wasBought);
        Assert.Equal(5, profile.Version);
    }
}

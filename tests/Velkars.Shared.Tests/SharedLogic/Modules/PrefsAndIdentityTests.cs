/*
 * Tests the stored player preferences, the player's name and session counters, and the typed
 * reading of design settings. Preferences are written through commands and read back through the
 * module, or by deserialising the saved state to check what would be persisted. The identity tests
 * depend on other modules: the default name uses the random seed, a paid rename takes hard
 * currency, and the session counters are ordinary integer preferences. The settings tests edit the
 * design dictionary of a live Game to tell cached values from fresh lookups.
 */
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Maths;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.Modules;

public class PlayerPrefsModuleTests
{
    [Fact]
    public void SettingAnEqualValueChangesNothingAndANewOneUpdatesInPlace()
    {
        var g = new Game();
        var prefs = g.M<PlayerPrefsModule>();
        g.Run(new PlayerPrefsModule_SetInt { key = "a", intValue = 5 });
        g.Run(new PlayerPrefsModule_SetInt { key = "a", intValue = 5 });
        // Two equal writes leave one pair, and the later write of 6 changes that pair instead of
        // adding another.
        Assert.Single(prefs.State.Ints!);
        g.Run(new PlayerPrefsModule_SetInt { key = "a", intValue = 6 });
        Assert.Equal(6, Assert.Single(prefs.State.Ints!).Value);

        g.Run(new PlayerPrefsModule_SetFloat { key = "f", floatValue = 1000f });
        // Floats are compared with a tolerance. A difference of about 0.0005 at 1000 counts as
        // equal and the old value stays, while 0.01 below is stored as a change.
        g.Run(new PlayerPrefsModule_SetFloat { key = "f", floatValue = 1000.0005f });
        Assert.Equal(1000f, prefs.GetFloat("f", 0));
        g.Run(new PlayerPrefsModule_SetFloat { key = "f", floatValue = 1000.01f });
        Assert.Equal(1000.01f, prefs.GetFloat("f", 0));
    }

    [Fact]
    public void OneKeyMayHoldSeveralKindsAndDeleteRemovesThemAll()
    {
        var g = new Game();
        var prefs = g.M<PlayerPrefsModule>();
        g.Run(new PlayerPrefsModule_SetString { key = "k", stringValue = "x" });
        g.Run(new PlayerPrefsModule_SetInt { key = "k", intValue = 1 });
        Assert.True(prefs.HasKey("k"));
        // Each kind has its own storage: "k" holds a string and an int, so the float read falls
        // back to its default of 2.
        Assert.Equal((2f, "x", 1), (prefs.GetFloat("k", 2), prefs.GetString("k", ""), prefs.GetInt("k", 0)));
        g.Run(new PlayerPrefsModule_DeleteKey { key = "k" });
        // Deleting a key that was not stored is accepted without an exception.
        g.Run(new PlayerPrefsModule_DeleteKey { key = "missing" });
        Assert.False(prefs.HasKey("k"));
        Assert.Empty(prefs.State.Strings!);
        Assert.Empty(prefs.State.Ints!);
    }

    [Fact]
    public void KeysSerialiseInTheInvariantCulturesOrderWhateverTheCurrentCulture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Turkish treats dotted and dotless i as separate letters, so sorting by the current
            // culture would place "I" before "i". Ordinal sorting would put the capitals first.
            // The expected order matches neither.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
            var g = new Game();
            foreach (var key in new[] { "b", "a", "C", "i", "I" })
                g.Run(new PlayerPrefsModule_SetInt { key = key, intValue = 1 });
            var state = Game.Binary.Deserialize<PlayerPrefsModuleState>(g.StateOf<PlayerPrefsModule>());
            Assert.Equal(["a", "b", "C", "i", "I"], state.Ints!.Select(p => p.Key));
            // The state held in memory has the sorted order too, not just the serialised copy.
            Assert.Equal(["a", "b", "C", "i", "I"], ((PlayerPrefsModuleState)g.M<PlayerPrefsModule>().RawState!).Ints!.Select(p => p.Key));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void StoredStateReloadsWithTheLaterOfTwoPairs()
    {
        var state = new PlayerPrefsModuleState();
        // Two pairs with one key cannot come from the commands, so the state is built by hand. On
        // load the second value, 2, replaces the first.
        state.Ints!.Add(new IntPair { Key = "x", Value = 1 });
        state.Ints.Add(new IntPair { Key = "x", Value = 2 });
        state.Strings!.Add(new StringPair { Key = "big", Value = "12345678901" });
        state.Strings.Add(new StringPair { Key = "text", Value = "abc" });
        var first = new Game();
        // A fresh game supplies a complete valid profile. Only the bytes of the preferences module
        // are swapped before a second game loads it.
        var profile = Game.Binary.Deserialize<Velkars.Shared.Records.UserProfile>(first.Engine.SerializedState);
        profile.ModulesDict!["PlayerPrefsModule"] = Game.Binary.Serialize(state);
        var g = new Game(profile: profile);
        var prefs = g.M<PlayerPrefsModule>();
        Assert.Equal(2, prefs.GetInt("x", 0));
        // Legacy longs are read from the string preferences, and this value is beyond the range of
        // int. Text that is not a number gives 0, while the caller's default of 7 is used only for
        // a missing key.
        Assert.Equal(12345678901L, prefs.GetLegacyLong("big", 7));
        Assert.Equal(0L, prefs.GetLegacyLong("text", 7));
        Assert.Equal(7L, prefs.GetLegacyLong("missing", 7));
        Assert.Equal("abc", prefs.GetLegacyString("text", ""));
        // Saving again writes one pair, so the duplicate disappears from the stored profile.
        Assert.Single(Game.Binary.Deserialize<PlayerPrefsModuleState>(g.StateOf<PlayerPrefsModule>()).Ints!);
    }
}

public class PlayerIdentityModuleTests
{
    [Fact]
    public void NewProfileGetsAReproducibleDefaultName()
    {
        var g = new Game();
        var name = g.M<PlayerIdentityModule>().GetName()!;
        Assert.StartsWith("Player", name);
        // Skips the six letters of "Player" and leaves the number.
        var n = int.Parse(name[6..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(n, 1, 9998);
        // The random default state comes first; the name takes the first draw from the player's seed.
        var seed = RandomModule.NextSeed(RandomModule.SeedFromPlayerId(Game.PlayerGuid));
        // The seed is scaled to a fraction of MaxSeed, multiplied by 9998, truncated and raised by
        // 1. A fraction of 0.5 gives 4999 + 1 = 5000.
        Assert.Equal((int)((decimal)seed / RandomModule.MaxSeed * 9998) + 1, n);
        // The stored seed equals the one used for the name, so creating a profile makes exactly
        // one draw. An extra draw would shift later random results.
        Assert.Equal(seed, g.M<RandomModule>().State.RandomSeed);
        // The name depends on the player id alone, so a second new game for the same player gets
        // the same one.
        Assert.Equal(name, new Game().M<PlayerIdentityModule>().GetName());
    }

    /// <summary>
    /// Without a setting row the price is 500. Fractions round half to even, so 500.5 becomes 500
    /// and 501.5 becomes 502.
    /// </summary>
    [Theory]
    [InlineData(null, 500)]
    [InlineData(500.5f, 500)]
    [InlineData(501.5f, 502)]
    public void FirstRenameIsFreeThenItCostsTheSetting(float? setting, int cost)
    {
        var g = new Game(Game.EditedDefs(d =>
        {
            // Any existing row is removed first, so the null case really tests a missing setting.
            d.Settingss.RemoveAll(s => s.id == "changeNameCost");
            if (setting != null) d.Settingss.Add(new Settings { id = "changeNameCost", value = setting.Value });
        }));
        var id = g.M<PlayerIdentityModule>();
        var names = new List<string>();
        id.onNameChanged.Subscribe(names.Add);
        // With no hard currency at all, the first rename can succeed only if it is free.
        g.Money.SetAmount(Velkars.Shared.Records.CurrencyType.HARD, 0);
        Assert.Equal(0, id.GetCost());
        Assert.True(g.Run<bool, PlayerIdentityModule_ChangeName>(new PlayerIdentityModule_ChangeName { name = "Ace" }));
        Assert.True(id.WasBought());
        Assert.Equal(cost, id.GetCost());
        // The balance is still 0, so the paid rename is refused. It also raises no name event, as
        // the final list without "Broke" shows.
        Assert.False(g.Run<bool, PlayerIdentityModule_ChangeName>(new PlayerIdentityModule_ChangeName { name = "Broke" }));
        g.Money.SetAmount(Velkars.Shared.Records.CurrencyType.HARD, cost);
        Assert.True(g.Run<bool, PlayerIdentityModule_ChangeName>(new PlayerIdentityModule_ChangeName { name = "Rich" }));
        Assert.Equal(0, g.Money.Hard);
        Assert.Equal(["Ace", "Rich"], names);
    }

    [Fact]
    public void SocialSignInRenamesOnlyBeforeTheFirstOwnRename()
    {
        var g = new Game();
        var id = g.M<PlayerIdentityModule>();
        var names = new List<string>();
        id.onNameChanged.Subscribe(names.Add);
        // Social renames may repeat and do not use up the free rename, so the cost stays 0 until
        // the player picks a name.
        g.Run(new PlayerIdentityModule_ChangeNameBySocialNetwork { name = "Social1" });
        g.Run(new PlayerIdentityModule_ChangeNameBySocialNetwork { name = "Social2" });
        Assert.False(id.WasBought());
        Assert.Equal(0, id.GetCost());
        g.Run(new PlayerIdentityModule_ChangeName { name = "Own" });
        // The player's own choice wins from here on: this command changes neither the name nor the
        // event list.
        g.Run(new PlayerIdentityModule_ChangeNameBySocialNetwork { name = "Social3" });
        Assert.Equal(["Social1", "Social2", "Own"], names);
        Assert.Equal("Own", id.GetName());
        // Makes the next rename free again, although the first free one is already spent.
        id.GivePlayerFreeNameChange();
        Assert.Equal(0, id.GetCost());
    }

    [Theory]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")]
    [InlineData("abcdefghijklmnopq", "abcdefghijklmnop")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void NamesAreClampedTo16CodeUnits(string? name, string? clamped)
    {
        var id = new Game().M<PlayerIdentityModule>();
        id.State.playerName = name;
        id.ClampNameLength();
        Assert.Equal(clamped, id.GetName());
        // FitsLength is given the unclamped input. It accepts 16 characters, rejects 17 and
        // returns false for null, while clamping leaves null as it is.
        Assert.Equal(name != null && name.Length <= 16, PlayerIdentityModule.FitsLength(name));
    }

    [Fact]
    public void SessionCountersAreReadFromTheSyncedPreferences()
    {
        var g = new Game();
        var id = g.M<PlayerIdentityModule>();
        Assert.Equal(0, id.SessionNumber());
        // The counters have no storage of their own, so renaming either preference key would make
        // them read 0.
        g.Run(new PlayerPrefsModule_SetInt { key = "sessions_count", intValue = 3 });
        g.Run(new PlayerPrefsModule_SetInt { key = "fb_sessions_count", intValue = 2 });
        Assert.Equal((3, 2), (id.SessionNumber(), id.FacebookSessionNumber()));
    }
}

public class SettingsModuleTests
{
    [Fact]
    public void MissingSettingsGiveTheDefaultUntilTheyExist()
    {
        var g = new Game();
        g.Defs.SettingDefDict.Remove("LeaguesTopGlobalAmount");
        var settings = g.M<SettingsModuleBase>();
        Assert.Equal(500, settings.LeaguesTopAmountGlobal);
        // The spaces around the number are accepted by the conversion.
        g.Defs.SettingDefDict["LeaguesTopGlobalAmount"] = new SettingDef { Id = "LeaguesTopGlobalAmount", Value = " 42 " };
        Assert.Equal(42, settings.LeaguesTopAmountGlobal); // a missing key is not remembered
        // The row is changed in place after a successful read, so a result of 42 can only come
        // from the cache.
        g.Defs.SettingDefDict["LeaguesTopGlobalAmount"].Value = "43";
        Assert.Equal(42, settings.LeaguesTopAmountGlobal); // a found one is
        // With required set, a missing key throws even though a default of 1 is supplied.
        var e = Assert.Throws<KeyNotFoundException>(() => settings.GetValue<int>("Nope", 1, required: true));
        Assert.Equal("Setting 'Nope' not found", e.Message);
    }

    [Fact]
    public void EachTypeIsConvertedAndCachedSeparately()
    {
        var g = new Game();
        var settings = g.M<SettingsModuleBase>();
        g.Defs.SettingDefDict["d"] = new SettingDef { Id = "d", Value = "2" };
        Assert.Equal(2, settings.GetValue<int>("d"));
        // The same text is 2 as an int and two days as a TimeSpan. A cache keyed by name alone
        // would return the wrong type on the second read.
        Assert.Equal(TimeSpan.FromDays(2), settings.GetValue<TimeSpan>("d"));
        Assert.Equal(4, settings.GetValue<int>("BoxAdsCooldownHours", 9));
        Assert.Equal(TimeSpan.FromMinutes(90), SettingsModuleBase.Convert<TimeSpan>(new SettingDef { Value = "01:30" }));
        Assert.Equal(1234.5f, SettingsModuleBase.Convert<float>(new SettingDef { Value = "1,234.5" }));
        g.Defs.SettingDefDict["bad"] = new SettingDef { Id = "bad", Value = "x" };
        // The default of 3 covers a missing key only. A value that cannot be parsed throws instead
        // of falling back.
        Assert.Throws<FormatException>(() => settings.GetValue<int>("bad", 3));
        g.Defs.SettingDefDict["bad"].Value = "5";
        Assert.Equal(5, settings.GetValue<int>("bad", 3)); // nothing was cached for the failed parse
        // The saved state is still a single byte after several reads, so cached settings are not
        // written to the profile.
        Assert.Equal(new byte[] { 0x90 }, g.StateOf<SettingsModuleBase>());
    }
}

/*
 * Tests the static command facade and the preference classes, using a real engine and processor
 * from the base class. The facade tests compare its methods with the command records by
 * reflection, then follow calls into the processor's buffer, where each command is kept as
 * serialized bytes. The preference tests tell apart synced values, whose changes are commands,
 * from device values, which go straight to PlayerPrefs. Tests that send commands must call
 * StartEngine first.
 */
using System.Reflection;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Prefs;
using Facade = Velkars.Sync.Commands.SharedLogicCommand;

namespace Velkars.Tests.Sync;

public sealed class FacadeAndPrefsTests : CommandWorld
{
    /// <summary>
    /// Finds the return type of the module method behind a record. The record name splits at its
    /// first underscore, so UpgradesModule_BuyUpgrade gives the module UpgradesModule and the
    /// method BuyUpgrade. The base types are walked one by one because reflection on a derived type
    /// does not return the private methods of its bases. The result is null when no non-public
    /// instance method of that name carries the command attribute.
    /// </summary>
    private static Type? ResultOf(Type recordType)
    {
        string name = recordType.Name;
        Type module = SharedLogicUtils<Definitions>.AllModules[name[..name.IndexOf('_')]];
        string method = name[(name.IndexOf('_') + 1)..];
        for (Type? t = module; t != null; t = t.BaseType)
        {
            MethodInfo? m = t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .FirstOrDefault(x => x.Name == method && x.IsDefined(typeof(SharedCommandAttribute), true));
            if (m != null)
                return m.ReturnType;
        }
        return null;
    }

    [Fact]
    public void The_facade_has_one_method_with_its_id_for_every_command_record()
    {
        // RandomModule_Random is left out because the facade must not offer it, which the last
        // assertion of this test confirms.
        Type[] records = typeof(UpgradesModule_BuyUpgrade).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(UpgradesModule_BuyUpgrade).Namespace && t.IsClass && t.Name.Contains('_') &&
                        t.Name != nameof(RandomModule_Random))
            .ToArray();
        // The fixed count also guards the filter: if it matched nothing, the loop below would pass
        // without checking anything. Adding or removing a command record means changing this
        // number.
        Assert.Equal(57, records.Length);
        foreach (Type record in records)
        {
            string module = record.Name[..record.Name.IndexOf('_')];
            string method = record.Name[(record.Name.IndexOf('_') + 1)..];
            Type nested = typeof(Facade).GetNestedType(module) ?? throw new Xunit.Sdk.XunitException("no facade class " + module);
            MethodInfo facade = nested.GetMethod(method) ?? throw new Xunit.Sdk.XunitException("no facade method " + record.Name);
            Assert.Equal(CommandCode.CodeOf(record), (int)nested.GetField(method + "Id")!.GetValue(null)!);
            Type? result = ResultOf(record);
            Assert.NotNull(result);
            // Nullable is unwrapped on both sides, so a facade method may return int? where the
            // module returns int. The facade needs the null to report a refused command.
            Assert.Equal(Nullable.GetUnderlyingType(result!) ?? result, Nullable.GetUnderlyingType(facade.ReturnType) ?? facade.ReturnType);
            PropertyInfo[] fields = record.GetProperties();
            // Names and types are compared position by position, so swapping two facade parameters
            // fails even when their types are equal.
            Assert.Equal(fields.Select(f => (f.Name, f.PropertyType)), facade.GetParameters().Select(p => (p.Name!, p.ParameterType)));
        }
        Assert.DoesNotContain(typeof(Facade).GetNestedTypes(), t => t.Name == "RandomModule");
    }

    [Fact]
    public void BuyUpgrade_hands_the_processor_its_record_under_its_id_like_the_generic_entry()
    {
        StartEngine();
        bool bought = Facade.UpgradesModule.BuyUpgrade("item_f16", 3);
        Assert.False(bought, "a new player cannot pay for level 3");

        // The purchase was refused, yet its command is still the last entry in the buffer.
        byte[] sent = Processor.RAMBuffer.commandsList![^1].SerializedCommandData!;
        var container = Serializer.Deserialize<CommandContainer>(sent);
        Assert.Equal(0x6fad5cd6, container.CommandId);
        var record = Serializer.Deserialize<UpgradesModule_BuyUpgrade>(container.CommandData!);
        Assert.Equal(("item_f16", 3), (record.itemId, record.level));

        // The same values sent through the generic entry must serialize to identical bytes. The
        // count of 2 proves that this call added its own entry, so the bytes were not compared
        // with themselves.
        CommandProcessor.Process<bool, UpgradesModule_BuyUpgrade>(new UpgradesModule_BuyUpgrade { itemId = "item_f16", level = 3 });
        Assert.Equal(sent, Processor.RAMBuffer.commandsList![^1].SerializedCommandData);
        Assert.Equal(2, Processor.RAMBuffer.commandsList.Count);
    }

    [Fact]
    public void A_refused_command_returns_no_value_and_a_run_one_the_module_result()
    {
        SharedLogicCore engine = StartEngine();
        int? expected = engine.GetModule<RewardModule>()!.FbLogicReward;
        // A positive reward cannot be mistaken for a default value in the next assertion.
        Assert.True(expected > 0);
        Assert.Equal(expected, Facade.RewardModule.GiveFacebookLoginReward());
        Assert.Equal(1, engine.CommandSerialNumber);
        // The reward can be claimed once. This second claim returns null but still uses up serial
        // number 2, as the final assertion shows.
        Assert.Null(Facade.RewardModule.GiveFacebookLoginReward());

        // While the processor is blocked, calls return null or false and the engine's serial
        // number stays at 2, so they are not run at all.
        Processor.BlockedUntilGameRestart = true;
        Assert.Null(Facade.RewardModule.GiveFacebookLoginReward());
        Assert.False(Facade.UpgradesModule.BuyUpgrade("item_f16", 1));
        Assert.Equal(2, engine.CommandSerialNumber);
    }

    [Fact]
    public void After_the_processor_is_replaced_the_next_call_reaches_the_new_one()
    {
        StartEngine();
        CommandProcessor first = Processor;
        Facade.PlayerPrefsModule.SetInt("a", 1);
        Assert.Same(first, Facade.CommandProcessor);
        // The old processor has to be gone and the new one registered and initialized before the
        // next facade call, which must then look the processor up again instead of using the
        // destroyed one.
        EngineObject.DestroyImmediate(first.GameObject);

        var second = Spawn<CommandProcessor>();
        Root.RegisterInstance(second);
        second.Initialize();
        Facade.PlayerPrefsModule.SetInt("b", 2);
        Assert.Same(second, Facade.CommandProcessor);
        // The new buffer holds just the second command, but with serial number 2: the numbering
        // belongs to the engine and continues across the replacement.
        Assert.Equal(2, Assert.Single(second.RAMBuffer.commandsList!).SerialNumber);
    }

    // ---- preferences ----

    private int Commands => Processor.RAMBuffer.commandsList!.Count;

    [Fact]
    public void Synced_preferences_send_a_command_only_for_a_new_or_changed_value_of_that_kind()
    {
        SharedLogicCore engine = StartEngine();
        // A missing key is not the same as a stored 0, so the first write of 0 sends a command and
        // the second does not.
        PlayerPrefsProxy.SetInt("k", 0);
        Assert.Equal(1, Commands);
        PlayerPrefsProxy.SetInt("k", 0);
        Assert.Equal(1, Commands);
        PlayerPrefsProxy.SetInt("k", 4);
        Assert.Equal(2, Commands);

        PlayerPrefsProxy.SetFloat("f", 0.1f);
        PlayerPrefsProxy.SetFloat("f", 0.1f);
        // Adding 1e-9 is less than half the gap between neighbouring floats near 0.1, so the sum
        // rounds back to 0.1f and counts as unchanged.
        PlayerPrefsProxy.SetFloat("f", 0.1f + 1e-9f);
        Assert.Equal(3, Commands);
        PlayerPrefsProxy.SetString("s", "");
        PlayerPrefsProxy.SetString("s", "");
        Assert.Equal(4, Commands);

        // A key held only as a text is missing as an int: its int 0 is written.
        PlayerPrefsProxy.SetString("mixed", "text");
        PlayerPrefsProxy.SetInt("mixed", 0);
        Assert.Equal(6, Commands);
        Assert.True(PlayerPrefsProxy.HasKey("mixed"));
        // The stored int 0 comes back instead of the default 9, and the text under the same key is
        // untouched: each kind has its own value.
        Assert.Equal(0, PlayerPrefsProxy.GetInt("mixed", 9));
        Assert.Equal("text", PlayerPrefsProxy.GetString("mixed"));

        // A delete sends a command even when the key does not exist, so these two calls raise the
        // count from 6 to 8.
        PlayerPrefsProxy.DeleteKey("missing");
        PlayerPrefsProxy.DeleteKey("k");
        Assert.Equal(8, Commands);
        Assert.False(PlayerPrefsProxy.HasKey("k"));

        // Neither call sends a command, and DeleteAll leaves the synced values in place, as the
        // key "f" shows.
        PlayerPrefsProxy.DeleteAll();
        PlayerPrefsProxy.Save();
        Assert.Equal(8, Commands);
        Assert.True(PlayerPrefsProxy.HasKey("f"));
        Assert.Equal(0.1f, PlayerPrefsProxy.GetFloat("f"));
        Assert.Equal(8, engine.CommandSerialNumber);
    }

    [Fact]
    public void Device_preferences_keep_longs_as_invariant_text_and_bools_as_one_or_zero()
    {
        // The value lies outside the int range, so it would not survive being stored as an int.
        // Text that is not a number and an absent key both read as 0.
        PlayerPrefsExtended.SetLong("long", -9_000_000_000L);
        Assert.Equal("-9000000000", PlayerPrefs.GetString("long"));
        Assert.Equal(-9_000_000_000L, PlayerPrefsExtended.GetLong("long"));
        PlayerPrefsExtended.SetString("text", "12x");
        Assert.Equal(0, PlayerPrefsExtended.GetLong("text"));
        Assert.Equal(0, PlayerPrefsExtended.GetLong("absent"));

        PlayerPrefsExtended.SetBool("yes", true);
        PlayerPrefsExtended.SetBool("no", false);
        PlayerPrefsExtended.SetInt("two", 2);
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("yes"), PlayerPrefs.GetInt("no")));
        // Only a stored 1 reads as true; the 2 gives false, just like 0 or an absent key.
        Assert.Equal((true, false, false, false), (PlayerPrefsExtended.GetBool("yes"), PlayerPrefsExtended.GetBool("no"),
            PlayerPrefsExtended.GetBool("two"), PlayerPrefsExtended.GetBool("absent")));
        Assert.True(PlayerPrefsExtended.DeleteKey("two"));
        Assert.False(PlayerPrefsExtended.HasKey("two"));
        Assert.Equal("", PlayerPrefsExtended.GetString("absent"));
    }

    [Fact]
    public void The_loader_dumps_device_and_synced_preferences_and_writes_a_dump_back()
    {
        // With nothing stored, the dump still has version 1 and three empty collections, not null
        // ones.
        PlayerPrefsData empty = PlayerPrefsLoader.LegacyPrefsToData();
        Assert.Equal(1, empty.Version);
        Assert.Empty(empty.Ints!);
        Assert.Empty(empty.Strings!);
        Assert.Empty(empty.Floats!);

        PlayerPrefs.SetInt("a key/with%", 3);
        PlayerPrefs.SetString("name", "Ace");
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefsData device = PlayerPrefsLoader.LegacyPrefsToData();
        Assert.Equal(3, device.Ints!["a key/with%"]);
        Assert.Equal("Ace", device.Strings!["name"]);
        Assert.Equal(0.5f, device.Floats!["volume"]);

        // One key sits in both maps, and the text must be what remains after the write back.
        var dump = new PlayerPrefsData();
        dump.Ints!["both"] = 1;
        dump.Strings!["both"] = "text wins";
        PlayerPrefsLoader.DataToLegacyPlayerPrefs(dump);
        Assert.Equal("text wins", PlayerPrefs.GetString("both"));

        // PrefsToData reads the synced values, so it needs a running engine, unlike the device
        // dump above.
        StartEngine();
        PlayerPrefsProxy.SetInt("i", 2);
        PlayerPrefsProxy.SetString("s", "x");
        PlayerPrefsData synced = PlayerPrefsLoader.PrefsToData();
        Assert.Equal(2, synced.Ints!["i"]);
        Assert.Equal("x", synced.Strings!["s"]);
    }
}

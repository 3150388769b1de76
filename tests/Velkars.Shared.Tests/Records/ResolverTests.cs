/*
 * Checks how formatters are found for the record types. GeneratedResolverPlugins serves the types
 * listed in GeneratedResolverPluginsGetFormatterHelper, and MessagePackSetup joins it with the
 * built-in resolver into the chain used for encoding. The tests pin the content and order of that
 * table, then round-trip a default instance of every listed type in binary and in JSON. The last
 * two cover installing the chain as the library default and the references of the shared assembly.
 */
using System.Text;
using MessagePack;
using MessagePack.Formatters;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using static Velkars.Shared.Tests.Records.Bytes;

namespace Velkars.Shared.Tests.Records;

public class ResolverTests
{
    /// <summary>
    /// A resolver answers null for a type it does not serve, which lets the chain ask the next one.
    /// Request belongs to the plugins resolver, so the normal one must not claim it.
    /// </summary>
    [Fact]
    public void Primitives_fall_through_to_the_built_in_resolver()
    {
        Assert.Null(GeneratedResolverPlugins.Instance.GetFormatter<string>());
        Assert.Null(GeneratedResolverPlugins.Instance.GetFormatter<int>());
        Assert.Null(GeneratedResolverNormal.Instance.GetFormatter<Request>());
        Assert.NotNull(MessagePackSetup.Resolver.GetFormatter<string>());
    }

    /// <summary>
    /// Formatters are cached per type, so one instance serves repeated calls and should hold no
    /// state of a single read or write.
    /// </summary>
    [Fact]
    public void Each_formatter_is_created_once()
    {
        var first = GeneratedResolverPlugins.Instance.GetFormatter<Request>();
        Assert.NotNull(first);
        Assert.Same(first, GeneratedResolverPlugins.Instance.GetFormatter<Request>());
        Assert.IsType<Velkars.Shared.Records.Backend.Formatters.RequestFormatter>(first);
    }

    [Fact]
    public void Table_has_no_duplicates_and_serves_the_frame_records()
    {
        var types = GeneratedResolverPluginsGetFormatterHelper.Types;
        Assert.Equal(types.Count, types.Distinct().Count());
        foreach (var t in new[] { typeof(UserProfile), typeof(CommandContainer), typeof(Command), typeof(CommandBatch), typeof(ModuleData),
                     typeof(List<Command>), typeof(Dictionary<string, byte[]>), typeof(ResponseCode), typeof(NetworkType) })
            Assert.Contains(t, types);
    }

    /// <summary>
    /// The indexes count from 0. Inserting a type at 40, say, would move AchievementModuleState
    /// from 45 to 46 and fail here, so additions belong behind the pinned entries and change the
    /// total of 231.
    /// </summary>
    [Fact]
    public void Table_keeps_its_fixed_order_with_the_settings_records_after_it()
    {
        var types = GeneratedResolverPluginsGetFormatterHelper.Types;
        Assert.Equal(231, types.Count);
        Assert.Equal(typeof(List<string>), types[0]);
        Assert.Equal(typeof(List<Velkars.Shared.Records.PushNotificationData>), types[32]);
        Assert.Equal(typeof(Velkars.Shared.Records.EquipTypes), types[33]);
        Assert.Equal(typeof(Velkars.Shared.Records.States.AchievementModuleState), types[45]);
        Assert.Equal(typeof(BenchmarkRequest), types[134]);
        Assert.Equal(typeof(CommandContainer), types[211]);
        Assert.Equal(typeof(Velkars.Shared.Records.VehShipInstantiationData), types[221]);
        Assert.Equal(typeof(Velkars.Shared.Records.GameSettingsState), types[222]);
        Assert.Equal(typeof(Velkars.Shared.Records.PlayerPrefsData), types[223]);
    }

    /// <summary>
    /// Yields one theory case per type, so a failure names the record at fault and new table
    /// entries are covered without further work.
    /// </summary>
    public static TheoryData<Type> TableTypes()
    {
        var data = new TheoryData<Type>();
        foreach (var t in GeneratedResolverPluginsGetFormatterHelper.Types) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(TableTypes))]
    public void Every_table_entry_round_trips_a_default_instance(Type type)
    {
        var formatter = GeneratedResolverPluginsGetFormatterHelper.GetFormatter(type);
        Assert.NotNull(formatter);
        // The lookup returns a plain object, so a formatter registered for the wrong type would
        // otherwise come to light only when it is used.
        Assert.Contains(formatter!.GetType().GetInterfaces(), i => i == typeof(IMessagePackFormatter<>).MakeGenericType(type));

        // Arrays have no parameterless constructor, so they are created with length 0. The other
        // listed types need one, or Activator throws.
        var value = type.IsArray ? Array.CreateInstance(type.GetElementType()!, 0) : Activator.CreateInstance(type);
        var bytes = Encode(type, value);
        var back = Decode(type, bytes);
        Assert.NotNull(back);
        // Starting from a constructed default, a second encoding must match the first byte for
        // byte.
        Assert.Equal(ToHex(bytes), ToHex(Encode(type, back)));

        // and through the JSON mode (compared as JSON: a decimal read from JSON keeps the scale it was written with)
        var json = new TextJsonSerializer();
        // Serialize takes its type as a type argument, so it is bound by reflection to the type of
        // the case.
        var serialize = typeof(TextJsonSerializer).GetMethod(nameof(TextJsonSerializer.Serialize))!.MakeGenericMethod(type);
        var text = (byte[])serialize.Invoke(json, [value])!;
        // Writes, reads and writes again, then compares the two texts.
        Assert.Equal(Encoding.UTF8.GetString(text), Encoding.UTF8.GetString((byte[])serialize.Invoke(json, [json.Deserialize(type, text)])!));
    }

    /// <summary>
    /// The second assertion passes no options and so depends on the installed default. The setting
    /// is process-wide and stays in place after the test.
    /// </summary>
    [Fact]
    public void Install_makes_the_chain_the_encoders_default()
    {
        MessagePackSetup.Install();
        Assert.Same(MessagePackSetup.Options, MessagePackSerializer.DefaultOptions);
        Assert.Equal("92 C0 C0", ToHex(MessagePackSerializer.Serialize(new LeaderboardGetRank())));
    }

    /// <summary>
    /// Looks at the references recorded in the compiled assembly, so it fails once shared code
    /// starts to use an engine type.
    /// </summary>
    [Fact]
    public void Shared_assembly_has_no_engine_reference()
    {
        Assert.DoesNotContain(typeof(Serializer).Assembly.GetReferencedAssemblies(), a => a.Name!.StartsWith("Velkars.Engine"));
    }
}

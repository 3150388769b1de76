using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Velkars.Shared.Records;

/// <summary>
/// The program's MessagePack resolver chain: <see cref="GeneratedResolverNormal"/> (empty),
/// <see cref="GeneratedResolverPlugins"/> (every record, enumeration and record collection), the encoder's
/// built-in resolver (primitives, strings, bytes, GUIDs, dates, decimals, time spans), its attribute resolver and
/// its primitive-object resolver. Nothing in the chain builds formatters by reflection.
/// </summary>
public static class MessagePackSetup
{
    public static IFormatterResolver Resolver { get; } = CompositeResolver.Create(
        GeneratedResolverNormal.Instance,
        GeneratedResolverPlugins.Instance,
        BuiltinResolver.Instance,
        AttributeFormatterResolver.Instance,
        PrimitiveObjectResolver.Instance);

    /// <summary>
    /// The options every record encode and decode uses. Untrusted-data security: outside bytes (server answers,
    /// other players' data, saves) get depth limits and collision-resistant hashing.
    /// </summary>
    public static MessagePackSerializerOptions Options { get; } = MessagePackSerializerOptions.Standard
        .WithResolver(Resolver)
        .WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>Installs the chain as the encoder's process default (start-up task 1); safe to call again.</summary>
    public static void Install() => MessagePackSerializer.DefaultOptions = Options;
}

/// <summary>The first link of the chain; its table is empty, so it serves no type.</summary>
public sealed class GeneratedResolverNormal : IFormatterResolver
{
    public static readonly GeneratedResolverNormal Instance = new();
    private GeneratedResolverNormal() { }
    public IMessagePackFormatter<T>? GetFormatter<T>() => null;
}

/// <summary>Deep copies through the MessagePack encoding.</summary>
public static class MessagePackExtension
{
    /// <summary>A deep copy of <paramref name="value"/>: encoded and decoded again as the same type.</summary>
    public static T Clone<T>(T value) =>
        MessagePackSerializer.Deserialize<T>(MessagePackSerializer.Serialize(value, MessagePackSetup.Options), MessagePackSetup.Options);
}

using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Velkars.Shared.Records;

/// <summary>
/// Resolves "$type" names of JSON data only to the record, enumeration and collection types of the resolver table
/// (and to types registered with <see cref="Allow"/>); any other name fails the read. Writing keeps the usual
/// "Namespace.Type, Assembly" form.
/// </summary>
public sealed partial class RecordTypeBinder : ISerializationBinder
{
    public static readonly RecordTypeBinder Instance = new();
    private static readonly DefaultSerializationBinder Default = new();
    private static readonly ConcurrentDictionary<string, Type> Allowed = Build();

    private RecordTypeBinder() { }

    /// <summary>Lets JSON data name <paramref name="type"/> (a record of another assembly).</summary>
    public static void Allow(Type type) => Allowed[KeyOf(type)] = type;

    public Type BindToType(string? assemblyName, string typeName)
    {
        if (Allowed.TryGetValue(Key(assemblyName, typeName), out var type)) return type;
        throw new JsonSerializationException($"Type name '{typeName}, {assemblyName}' in the data is not a record type; refused.");
    }

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName) =>
        Default.BindToName(serializedType, out assemblyName, out typeName);

    private static ConcurrentDictionary<string, Type> Build()
    {
        var map = new ConcurrentDictionary<string, Type>();
        foreach (var type in GeneratedResolverPluginsGetFormatterHelper.Types) map[KeyOf(type)] = type;
        return map;
    }

    private static string KeyOf(Type type)
    {
        Default.BindToName(type, out var assembly, out var name);
        return Key(assembly, name!);
    }

    // Names are compared without version, culture and key token, as the JSON writer leaves them out.
    private static string Key(string? assembly, string typeName) => AssemblyDetails().Replace(typeName + ", " + assembly, "");

    [GeneratedRegex(@", (Version|Culture|PublicKeyToken)=[^,\]]*")]
    private static partial Regex AssemblyDetails();
}

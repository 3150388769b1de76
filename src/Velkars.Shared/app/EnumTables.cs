namespace Velkars.Shared.App;

/// <summary>The distinct values of an enumeration and their names, built once per type.</summary>
public static class EnumValues<T> where T : struct, Enum
{
    // Enum.GetValues lists the values by unsigned magnitude; a value with several names appears once, under its first name.
    private static readonly Dictionary<T, string> _enumToString = Build();

    private static readonly T[] _values = _enumToString.Keys.ToArray();

    private static Dictionary<T, string> Build()
    {
        var map = new Dictionary<T, string>();
        foreach (var value in Enum.GetValues<T>())
            map.TryAdd(value, value.ToString());
        return map;
    }

    public static int Count() => _values.Length;

    /// <summary>The distinct values in ascending order of their unsigned magnitude.</summary>
    public static T[] Values() => (T[])_values.Clone();

    /// <summary>The name of a value, or its number when it has none.</summary>
    public static string Name(T value) => _enumToString.TryGetValue(value, out var name) ? name : value.ToString();
}

/// <summary>
/// Name by value for an enumeration whose names are keys elsewhere (room properties): every name, in the
/// order the enumeration lists them, is parsed back and stored under its value, so of two names with one
/// value the later one remains.
/// </summary>
public static class EnumKeysCache<T> where T : struct, Enum
{
    public static readonly IReadOnlyDictionary<T, string> KeysCache = Build();

    private static Dictionary<T, string> Build()
    {
        var map = new Dictionary<T, string>();
        foreach (var name in Enum.GetNames<T>())
            map[Enum.Parse<T>(name)] = name;
        return map;
    }
}

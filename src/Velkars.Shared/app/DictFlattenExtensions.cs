namespace Velkars.Shared.App;

/// <summary>A map with keys and values of one type, as a flat array [key1, value1, key2, value2, …] and back.</summary>
public static class DictFlattenExtensions
{
    public static T[] Flatten<T>(this IDictionary<T, T> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var flat = new T[map.Count * 2];
        var i = 0;
        foreach (var (key, value) in map)
        {
            flat[i++] = key;
            flat[i++] = value;
        }
        return flat;
    }

    /// <summary>The map of the pairs; a later pair replaces an equal key, an odd last element is ignored.</summary>
    public static Dictionary<T, T> Roughen<T>(this T[] array) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(array);
        var map = new Dictionary<T, T>(array.Length / 2);
        for (var i = 0; 2 * i + 1 < array.Length; i++)
            map[array[2 * i]] = array[2 * i + 1];
        return map;
    }
}

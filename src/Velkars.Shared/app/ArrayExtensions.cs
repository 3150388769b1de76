namespace Velkars.Shared.App;

public static class ArrayExtensions
{
    /// <summary>The first index whose element the predicate accepts, else -1.</summary>
    public static int IndexOf<T>(this T[] array, Predicate<T> predicate)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(predicate);
        for (var i = 0; i < array.Length; i++)
        {
            if (predicate(array[i]))
                return i;
        }
        return -1;
    }

    /// <summary>The first index whose element compares as 0 against the needle by the element type's ordering, else -1.</summary>
    public static int IndexOf<T>(this T[] array, T needle) where T : IComparable<T>
    {
        ArgumentNullException.ThrowIfNull(array);
        var comparer = Comparer<T>.Default;
        for (var i = 0; i < array.Length; i++)
        {
            if (comparer.Compare(array[i], needle) == 0)
                return i;
        }
        return -1;
    }
}

namespace Velkars.Shared.App;

public static class CollectionsExtension
{
    private static readonly Held<IRandomSource> RandomSourceSlot = new(static () => new SystemRandomSource());
    private static IRandomSource _randomSource { get => RandomSourceSlot.Value; set => RandomSourceSlot.Value = value; }

    /// <summary>The source <see cref="RandomElement{T}"/> draws from; the client installs the engine's.</summary>
    public static IRandomSource RandomSource
    {
        get => _randomSource;
        set => _randomSource = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Shuffles the list in place with a new time-seeded generator and returns it.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list) => list.Shuffle(new Random());

    /// <summary>Shuffles the list in place (Fisher–Yates, from the end) with the given generator and returns it.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        for (var n = list.Count; n > 1; n--)
        {
            var k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
        return list;
    }

    /// <summary>An item at a random index from <see cref="RandomSource"/>; the list must not be empty.</summary>
    public static T RandomElement<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list[_randomSource.Range(0, list.Count)];
    }
}

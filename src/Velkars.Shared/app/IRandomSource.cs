namespace Velkars.Shared.App;

/// <summary>
/// The engine's random source as shared code sees it. The client installs an adapter of the engine's
/// random source in <see cref="CollectionsExtension.RandomSource"/>; by default a time-seeded generator serves.
/// </summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>An <see cref="IRandomSource"/> over <see cref="Random"/>.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;

    public SystemRandomSource() : this(new Random())
    {
    }

    public SystemRandomSource(Random random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
}

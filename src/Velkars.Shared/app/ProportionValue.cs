namespace Velkars.Shared.App;

/// <summary>A payload with a weight, for <see cref="ProportionValue"/>'s weighted choice.</summary>
public class ProportionValue<T>
{
    public float Proportion { get; set; }

    public T Value { get; set; } = default!;

    /// <summary>A new holder with the same weight and the same payload (the payload itself is not copied).</summary>
    public ProportionValue<T> Clone() => new() { Proportion = Proportion, Value = Value };
}

/// <summary>
/// Weighted random choice: an item is chosen with probability weight / sum of weights. The forms taking a
/// random number in [0, 1) are deterministic (the shared logic passes its own random numbers); arithmetic is
/// in single-precision floats, so every process choosing with the same number chooses the same item. When
/// nothing is chosen (empty sequence, all weights 0, a random number of 1) the result is the default value.
/// </summary>
public static class ProportionValue
{
    // Process-wide, time-seeded; used only by the ChooseByRandom forms, from the main thread.
    private static readonly Random _random = new();

    public static ProportionValue<T> Create<T>(float proportion, T value) => new() { Proportion = proportion, Value = value };

    public static T ChooseByPredefinedRandom<T>(IEnumerable<ProportionValue<T>> collection, float random) =>
        Choose(collection, p => p.Proportion, random) is { } chosen ? chosen.Value : default!;

    public static T ChooseByPredefinedRandom<T>(IEnumerable<T> collection, Func<T, float> proportionGetter, float rnd) =>
        Choose(collection, proportionGetter, rnd)!;

    public static T ChooseByPredefinedRandom<T>(IEnumerable<T> collection, Func<T, float> proportionGetter, decimal rnd) =>
        Choose(collection, proportionGetter, (float)rnd)!;

    public static T ChooseByRandom<T>(IEnumerable<ProportionValue<T>> collection) =>
        ChooseByPredefinedRandom(collection, (float)_random.NextDouble());

    public static T ChooseByRandom<T>(IEnumerable<T> collection, Func<T, float> proportionGetter) =>
        Choose(collection, proportionGetter, (float)_random.NextDouble())!;

    private static T? Choose<T>(IEnumerable<T> collection, Func<T, float> weight, float r)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(weight);
        var sum = 0f;
        foreach (var item in collection)
            sum = (float)(sum + weight(item));
        var x = (float)(sum * r);
        foreach (var item in collection)
        {
            var w = weight(item);
            if (x < w)
                return item;
            x = (float)(x - w);
        }
        return default;
    }
}

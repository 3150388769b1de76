/*
 * Checks a weighted choice: the draw r is scaled by the sum of the weights, and the list is
 * walked, subtracting weights, until what is left lies strictly below the current one. Tests with
 * a given r pin the exact item, while those that draw at random can only check which items turn up
 * over many draws.
 */
using Velkars.Shared.App;

namespace Velkars.Shared.Tests.App;

public class ProportionValueTests
{
    /// <summary>
    /// For { 2, 0, 2 } and r = 0.5, x starts at 2. It is not below 2 and drops to 0, which is not
    /// below the zero weight either, so the third item is taken.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3f }, 0.25f, 1)]   // x = 1 is not below 1
    [InlineData(new[] { 1f, 3f }, 0.2f, 0)]
    [InlineData(new[] { 2f, 0f, 2f }, 0.5f, 2)]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 0.99f, 3)]
    [InlineData(new[] { 0f, 0f, 5f }, 0f, 2)]  // r = 0: the first positive weight
    [InlineData(new[] { 1f, 1f }, 1f, -1)]     // r = 1 leaves x at the last weight: nothing
    [InlineData(new[] { 0f, 0f }, 0.5f, -1)]
    [InlineData(new float[0], 0.5f, -1)]
    public void Choice_walks_the_weights_with_a_strict_comparison(float[] weights, float r, int chosen)
    {
        var items = weights.Select((w, i) => ProportionValue.Create(w, "item" + i)).ToList();
        var expected = chosen < 0 ? null : "item" + chosen;

        // The three overloads must agree: the first returns the payload, the others the whole
        // item, which is null when nothing is chosen.
        Assert.Equal(expected, ProportionValue.ChooseByPredefinedRandom(items, r));
        Assert.Equal(expected, ProportionValue.ChooseByPredefinedRandom(items, p => p.Proportion, r)?.Value);
        Assert.Equal(expected, ProportionValue.ChooseByPredefinedRandom(items, p => p.Proportion, (decimal)r)?.Value);
    }

    [Fact]
    public void Nothing_chosen_gives_the_default_of_a_value_type()
    {
        // The 0 is not among the items, so it cannot be mistaken for a chosen one. A caller whose
        // items include the default could not tell the difference.
        Assert.Equal(0, ProportionValue.ChooseByPredefinedRandom(new[] { 1, 2 }, _ => 1f, 1f));
    }

    [Fact]
    public void Sums_are_in_single_precision_so_client_and_server_agree()
    {
        // In floats 2^24 + 1 + 1 stays 2^24, so x = 2^24 × (1 − 2^-24) = 2^24 − 1 falls in the first weight;
        // summed in doubles the same draw would walk on to the third item.
        var items = new[] { ("big", 16777216f), ("one", 1f), ("two", 1f) };
        // The draw 1 − 2^-24 is the largest float below 1.
        Assert.Equal("big", ProportionValue.ChooseByPredefinedRandom(items, i => i.Item2, 1f - 1f / 16777216f).Item1);
    }

    [Fact]
    public void ChooseByRandom_draws_every_positive_weight_and_never_a_zero_one()
    {
        var items = new[] { ProportionValue.Create(1f, 'a'), ProportionValue.Create(0f, 'z'), ProportionValue.Create(1f, 'b') };
        // With two equal weights, 200 draws make it practically impossible to miss either of them
        // by chance.
        var drawn = Enumerable.Range(0, 200).Select(_ => ProportionValue.ChooseByRandom(items)).ToHashSet();
        Assert.Equal(new HashSet<char> { 'a', 'b' }, drawn);
        var byGetter = Enumerable.Range(0, 200).Select(_ => ProportionValue.ChooseByRandom(items, p => p.Proportion).Value).ToHashSet();
        Assert.Equal(new HashSet<char> { 'a', 'b' }, byGetter);
    }

    [Fact]
    public void Clone_shares_the_payload()
    {
        var payload = new List<int> { 1 };
        var original = ProportionValue.Create(2.5f, payload);
        var clone = original.Clone();
        Assert.NotSame(original, clone);
        Assert.Equal(2.5f, clone.Proportion);
        // The copy is shallow, so a change to the list through one object is seen through the
        // other.
        Assert.Same(payload, clone.Value);
    }
}

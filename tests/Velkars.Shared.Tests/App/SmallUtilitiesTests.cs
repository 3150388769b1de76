/*
 * Exercises small helpers: tuples with value equality, a delegate-based equality comparer,
 * shuffling and random picks, null-tolerant callbacks and a cached integer preference store. The
 * tuple type is written with its full namespace because System also has a Tuple. Two nested fakes
 * make randomness predictable by recording what they were asked and returning scripted values. Two
 * tests replace static state (CollectionsExtension.RandomSource and PlayerPrefsCached.Store), so
 * they save the old value and put it back in a finally block.
 */
using System.Globalization;
using Velkars.Shared.App;

namespace Velkars.Shared.Tests.App;

public class TupleAndComparerTests
{
    /// <summary>
    /// The last two rows hold matching content in different types: an int against a long second
    /// item, and a plain string equal to the tuple's text. Equal content alone is not enough.
    /// </summary>
    public static TheoryData<object, object, bool> Pairs => new()
    {
        { new Velkars.Shared.App.Tuple<string, int>("a", 1), new Velkars.Shared.App.Tuple<string, int>("a", 1), true },
        { new Velkars.Shared.App.Tuple<string, int>("a", 1), new Velkars.Shared.App.Tuple<string, int>("a", 2), false },
        { new Velkars.Shared.App.Tuple<string, int>("a", 1), new Velkars.Shared.App.Tuple<string, int>("b", 1), false },
        { new Velkars.Shared.App.Tuple<string?, string?>(null, null), new Velkars.Shared.App.Tuple<string?, string?>(null, null), true },
        { new Velkars.Shared.App.Tuple<string, int>("a", 1), new Velkars.Shared.App.Tuple<string, long>("a", 1), false },
        { new Velkars.Shared.App.Tuple<string, int>("a", 1), "a,1", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Tuples_are_equal_by_items_and_type(object a, object b, bool equal)
    {
        Assert.Equal(equal, a.Equals(b));
        // Hashes are compared only for equal pairs, since unequal objects may share a hash.
        if (equal)
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void Tuple_hash_mixes_the_items_and_treats_absent_ones_as_zero()
    {
        // 3 << 3 is 24 and 7 ^ 24 is 31: the first item's hash is shifted by three bits, then
        // xored with the second's.
        Assert.Equal(7 ^ (3 << 3), new Velkars.Shared.App.Tuple<int, int>(3, 7).GetHashCode());
        Assert.Equal(0, new Velkars.Shared.App.Tuple<string?, string?>(null, null).GetHashCode());
        // The shift binds tighter than the xor. String hashes differ between processes, so the
        // expected value is computed here instead of being written as a constant.
        Assert.Equal("x".GetHashCode() << 3 ^ 5, new Velkars.Shared.App.Tuple<string, int>("x", 5).GetHashCode());
        // With a null second item the first hash comes back unshifted, so the shift belongs to
        // mixing in a present second item.
        Assert.Equal("x".GetHashCode(), new Velkars.Shared.App.Tuple<string, string?>("x", null).GetHashCode());
    }

    [Fact]
    public void Tuple_text_uses_the_format_and_provider()
    {
        Assert.Equal("a,1", new Velkars.Shared.App.Tuple<string, int>("a", 1).ToString());
        // German culture writes 1.5 with a decimal comma, which shows that the provider reaches
        // the items.
        Assert.Equal("[1,5|2]", new Velkars.Shared.App.Tuple<double, int>(1.5, 2).ToString("[{0}|{1}]", CultureInfo.GetCultureInfo("de-DE")));
    }

    [Fact]
    public void The_five_item_tuple_keeps_its_items()
    {
        var loadout = new Velkars.Shared.App.Tuple<string, string, string, string, string>("plane", "gun", "missile", "camo", "flare");
        Assert.Equal(("plane", "gun", "missile", "camo", "flare"), (loadout.Item1, loadout.Item2, loadout.Item3, loadout.Item4, loadout.Item5));
    }

    [Fact]
    public void A_function_comparer_drives_hashed_containers()
    {
        var ignoreCase = new FuncEqualityComparer<string>((x, y) => string.Equals(x, y, StringComparison.OrdinalIgnoreCase));
        // Without a hash function the hash is a constant 0, so a HashSet has to tell keys apart by
        // the equality function alone.
        Assert.Equal(0, ignoreCase.GetHashCode("anything"));
        var set = new HashSet<string>(ignoreCase) { "Alpha", "ALPHA", "beta" };
        Assert.Equal(2, set.Count);

        // Equal strings must hash alike, so an equality on length needs a hash built from nothing
        // but the length.
        var byLength = new FuncEqualityComparer<string>((x, y) => x.Length == y.Length, s => s.Length);
        Assert.Equal(3, byLength.GetHashCode("abc"));
        Assert.True(byLength.Equals("abc", "xyz"));
    }
}

public class CollectionUtilitiesTests
{
    // Records every draw and answers with a scripted value.
    private sealed class ScriptedRandom(params int[] answers) : Random
    {
        private int _next;
        public readonly List<int> Bounds = new();

        /// <summary>
        /// Only this overload is scripted and recorded. A draw beyond the last answer throws
        /// IndexOutOfRangeException, so surplus draws fail the test.
        /// </summary>
        public override int Next(int maxValue)
        {
            Bounds.Add(maxValue);
            return answers[_next++];
        }
    }

    [Fact]
    public void Shuffle_swaps_from_the_end_with_draws_below_n()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        var random = new ScriptedRandom(0, 2, 0);
        Assert.Same(list, list.Shuffle(random));
        // Four items need three draws; the loop ends before n = 1, where nothing is left to swap.
        Assert.Equal(new[] { 4, 3, 2 }, random.Bounds);
        // n = 4: k = 0 swaps 1 and 4 → 4 2 3 1; n = 3: k = 2 keeps 3 → 4 2 3 1; n = 2: k = 0 swaps 4 and 2.
        Assert.Equal(new[] { 2, 4, 3, 1 }, list);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_fewer_than_two_items_draws_nothing(int count)
    {
        var list = Enumerable.Repeat(9, count).ToList();
        var random = new ScriptedRandom();
        list.Shuffle(random);
        Assert.Empty(random.Bounds);
        Assert.Equal(count, list.Count);
    }

    [Fact]
    public void Shuffle_keeps_every_item()
    {
        var list = Enumerable.Range(0, 50).ToList();
        // Sorting undoes the unknown order, so a lost or doubled item still shows as a difference.
        Assert.Equal(Enumerable.Range(0, 50), list.Shuffle().OrderBy(x => x));
    }

    private sealed class FixedSource(int value) : IRandomSource
    {
        public (int Min, int Max) Asked;

        public int Range(int minInclusive, int maxExclusive)
        {
            Asked = (minInclusive, maxExclusive);
            return value;
        }
    }

    [Fact]
    public void RandomElement_draws_from_the_installed_source()
    {
        var saved = CollectionsExtension.RandomSource;
        try
        {
            var source = new FixedSource(2);
            CollectionsExtension.RandomSource = source;
            Assert.Equal("c", new[] { "a", "b", "c" }.RandomElement());
            // The upper bound is exclusive, so three items give the range 0 to 3 and the last
            // index is 2.
            Assert.Equal((0, 3), source.Asked);
            Assert.Throws<ArgumentOutOfRangeException>(() => new List<string>().RandomElement());
        }
        finally
        {
            CollectionsExtension.RandomSource = saved;
        }
    }

    [Fact]
    public void TryCall_calls_only_set_callbacks()
    {
        var calls = new List<string>();
        ActionsUtil.TryCall(null);
        ActionsUtil.TryCall<int>(null, 1);
        ActionsUtil.TryCall<int, int, int, int>(null, 1, 2, 3, 4);
        ActionsUtil.TryCall(() => calls.Add("0"));
        ActionsUtil.TryCall(a => calls.Add($"{a}"), 1);
        ActionsUtil.TryCall((a, b) => calls.Add($"{a}{b}"), 1, 2);
        ActionsUtil.TryCall((a, b, c) => calls.Add($"{a}{b}{c}"), 1, 2, 3);
        ActionsUtil.TryCall((a, b, c, d) => calls.Add($"{a}{b}{c}{d}"), 1, 2, 3, 4);
        Assert.Equal(new[] { "0", "1", "12", "123", "1234" }, calls);
    }
}

public class PlayerPrefsCachedTests
{
    [Fact]
    public void The_first_read_fixes_a_keys_value_and_SetInt_updates_both()
    {
        var saved = PlayerPrefsCached.Store;
        try
        {
            var store = new MemoryPreferenceStore();
            PlayerPrefsCached.Store = store;

            Assert.Equal(5, PlayerPrefsCached.GetInt("missing", 5));
            // The first read cached its default of 5, so a different default no longer matters.
            Assert.Equal(5, PlayerPrefsCached.GetInt("missing", 7));
            store.SetInt("missing", 42); // written by other code behind the cache
            Assert.Equal(5, PlayerPrefsCached.GetInt("missing"));

            store.SetInt("stored", 3);
            Assert.Equal(3, PlayerPrefsCached.GetInt("stored", 9));
            Assert.Equal(0, PlayerPrefsCached.GetInt("other"));

            PlayerPrefsCached.SetInt("missing", 11);
            Assert.Equal(11, PlayerPrefsCached.GetInt("missing", 5));
            Assert.Equal(11, store.GetInt("missing", 0));

            // Installing a store also drops the cached values: the key that held 11 now yields the
            // new default.
            PlayerPrefsCached.Store = new MemoryPreferenceStore();
            Assert.Equal(8, PlayerPrefsCached.GetInt("missing", 8));
        }
        finally
        {
            PlayerPrefsCached.Store = saved;
        }
    }
}

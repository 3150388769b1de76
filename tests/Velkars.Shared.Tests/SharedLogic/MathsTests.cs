/*
 * Pins numeric results that the game logic relies on: rounding, decimal arithmetic and float edge
 * cases of TamskMathf, then the seeded generator in RandomModule. The maths tests call static
 * functions and compare exact values or bit patterns. The generator tests go through NewRandom,
 * which builds a module on a fixture engine and overwrites its seed, so each expected value
 * follows from a known start. The module keeps its position in State.RandomSeed; a draw replaces
 * that seed first and then derives its value from it, so the number and order of draws matter as
 * much as the values drawn.
 */
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.Tests.SharedLogic;

public class TamskMathfTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 while 3.5 gives 4, and the negative rows
    /// mirror this. Rounding halves away from zero would turn 2.5 into 3 and fail.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.4999999f, 1f)]
    [InlineData(-0.6f, -1f)]
    public void RoundGoesHalvesToEven(float value, float expected)
    {
        Assert.Equal(expected, TamskMathf.Round(value));
        Assert.Equal((int)expected, TamskMathf.RoundToInt(value));
    }

    /// <summary>
    /// The decimals travel as strings because C# attributes cannot hold decimal constants; the
    /// invariant culture keeps the point a decimal separator on machines with other regional
    /// settings.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("0.4999999999999999999999999999", 0)]
    public void DecimalRoundToIntGoesHalvesToEven(string value, int expected) =>
        Assert.Equal(expected, TamskMathf.RoundToInt(decimal.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void DecimalCeilingAndOverflow()
    {
        // Ceiling moves towards positive infinity, so -1.9 becomes -1, not -2. A result beyond int
        // range throws instead of wrapping.
        Assert.Equal(2, TamskMathf.CeilToInt(1.0000001m));
        Assert.Equal(-1, TamskMathf.CeilToInt(-1.9m));
        Assert.Throws<OverflowException>(() => TamskMathf.CeilToInt(3_000_000_000m));
    }

    [Fact]
    public void DecimalArithmeticKeepsTheDigitsBothSidesAgreeOn()
    {
        // The platform's decimal type is under test here, not TamskMathf. Multiplying the rounded
        // third by 3 does not restore 1, and OneThirdTruncatesToZero depends on that loss.
        var third = 1m / 3m;
        Assert.Equal("0.3333333333333333333333333333", third.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, decimal.ToInt32(third * 3));                    // 0.9999999999999999999999999999 truncates
        Assert.Equal(0.6666666666666666666666666667m, 2m / 3m);          // division rounds to 28 places
        Assert.Equal(0.1m, (decimal)0.1);                               // 15 significant digits from a double
        Assert.Equal(2m, decimal.Round(2.5m));                           // halves to even
        Assert.Throws<OverflowException>(() => decimal.ToInt32(2_147_483_648m));
    }

    [Fact]
    public void ConstantsHaveTheirBitPatterns()
    {
        // Comparing bits tells neighbouring floats apart. PI is one step above MathF.PI, whose
        // bits are 0x40490FDB, so the two are not interchangeable here; Epsilon is the smallest
        // positive float, not a tolerance such as 1e-6.
        Assert.Equal(0x00000001, BitConverter.SingleToInt32Bits(TamskMathf.Epsilon));
        Assert.Equal(0x40490FDC, BitConverter.SingleToInt32Bits(TamskMathf.PI));
        Assert.Equal(0x3C8EFA34, BitConverter.SingleToInt32Bits(TamskMathf.Deg2Rad));
        Assert.Equal(0x42652EE1, BitConverter.SingleToInt32Bits(TamskMathf.Rad2Deg));
    }

    [Fact]
    public void EdgeCasesOfTheSmallFunctions()
    {
        Assert.True(TamskMathf.Approximately(0f, 1e-44f));
        Assert.False(TamskMathf.Approximately(1f, 1.000002f));
        // With the bounds reversed the lower one wins: 5 is below 10, so 10 comes back. Testing
        // the upper bound first would give 0.
        Assert.Equal(10f, TamskMathf.Clamp(5f, 10f, 0f));
        Assert.Equal(10, TamskMathf.Clamp(5, 10, 0));
        Assert.Equal(1f, TamskMathf.Sign(-0f));
        // The positive counterpart of int.MinValue does not fit an int, so the value comes back
        // unchanged, whereas Math.Abs would throw.
        Assert.Equal(int.MinValue, TamskMathf.Abs(int.MinValue));
        Assert.Equal(0f, TamskMathf.Min(Array.Empty<float>()));
        Assert.Equal(-3, TamskMathf.Min(4, -3, 7));
        Assert.Equal(7f, TamskMathf.Max(4f, -3f, 7f));
        Assert.Equal(-10f, TamskMathf.DeltaAngle(10f, 360f));
        // The short way from 0 to 350 is -10, within the step of 20. The result stays at -10
        // instead of being wrapped, hence the added 360.
        Assert.Equal(350f, TamskMathf.MoveTowardsAngle(0f, 350f, 20f) + 360f);
        Assert.Equal(0.5f, TamskMathf.InverseLerp(10f, 0f, 5f));
        Assert.Equal(0f, TamskMathf.InverseLerp(3f, 3f, 5f));
        Assert.Equal(1f, TamskMathf.PingPong(3f, 2f));
        Assert.Equal(-4f, TamskMathf.Gamma(-4f, 2f, 2f));
        Assert.Equal(0.5f, TamskMathf.SmoothStep(0f, 1f, 0.5f));
        // Base 1 must give NaN; dividing ln 8 by ln 1, which is zero, would give infinity.
        Assert.True(float.IsNaN(TamskMathf.Log(8f, 1f)));
        Assert.InRange(TamskMathf.RandomToLong(new System.Random(1)), 0, long.MaxValue);
    }
}

public class RandomModuleTests
{
    private static RandomModule NewRandom(int seed)
    {
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        var random = engine.GetModule<RandomModule>()!;
        random.State.RandomSeed = seed;
        return random;
    }

    [Fact]
    public void SequenceFromSeedZero()
    {
        var random = NewRandom(0);
        // The query is lazy: draws happen while Assert.Equal walks it, and a second walk would
        // carry on from the last seed. The numbers fit next = (seed × 9301 + 49297) mod 233280.
        var seeds = Enumerable.Range(0, 5).Select(_ => { random.Random(); return random.State.RandomSeed; });
        Assert.Equal(new[] { 49297, 165494, 127551, 172348, 191165 }, seeds);
    }

    [Theory]
    [InlineData(233279, 39996)]   // the product exceeds int32 and is formed in 64 bits
    [InlineData(100403, 77760)]
    [InlineData(0, 49297)]
    public void OneStep(int seed, int next) => Assert.Equal(next, RandomModule.NextSeed(seed));

    [Fact]
    public void OneThirdTruncatesToZero()
    {
        // Seed 100403 leads to 77760, and 77760 / 233280 is one third. Scaled by 3 it stays just
        // under 1, so the integer draw is 0.
        var random = NewRandom(100403);
        Assert.Equal(0.3333333333333333333333333333m, random.Random());
        random.State.RandomSeed = 100403;
        Assert.Equal(0, random.RandomInt(3));
    }

    [Fact]
    public void EveryDrawAdvancesOnce()
    {
        // Even a range with one possible result uses up a draw; skipping it would shift the later
        // values.
        var random = NewRandom(0);
        Assert.Equal(0, random.RandomInt(0));
        Assert.Equal(49297, random.State.RandomSeed);
        Assert.Equal(7, random.RandomInt(7, 7));
        Assert.Equal(165494, random.State.RandomSeed);
        // With the arguments in descending order, the accepted range runs upward from the first by
        // their distance, 6.
        var value = random.RandomDecimal(10m, 4m);
        Assert.InRange(value, 10m, 16m);
    }

    [Fact]
    public void RandomBytesNeverGive255()
    {
        var random = NewRandom(12345);
        var bytes = new byte[5000];
        random.RandomBytes(bytes);
        Assert.DoesNotContain((byte)255, bytes);
        Assert.Contains((byte)254, bytes);
    }

    [Fact]
    public void WeightedChoiceIsStrictAndSkipsZeroWeights()
    {
        var random = NewRandom(0);
        var items = new[] { ("a", 1m), ("b", 0m), ("c", 3m) };
        // The weights total 4, so 0.25 gives t = 1, which is not strictly below the first weight;
        // b adds nothing and c is taken. A fraction of 1 gives t = 4, which no entry exceeds, so
        // the default tuple with a null name comes back.
        Assert.Equal("c", random.ChooseByPredefinedRandom(items, i => i.Item2, 0.25m).Item1);
        Assert.Equal("a", random.ChooseByPredefinedRandom(items, i => i.Item2, 0m).Item1);
        Assert.Null(random.ChooseByPredefinedRandom(items, i => i.Item2, 1m).Item1);
        Assert.Null(random.ChooseByPredefinedRandom(Array.Empty<string>(), _ => 1m, 0.5m));
        Assert.Null(random.ChooseByRandom(Array.Empty<string>(), _ => 1m));
        Assert.Equal(49297, random.State.RandomSeed); // ChooseByRandom drew even for an empty collection
    }

    [Fact]
    public void RandomElementOfAnEmptyListFailsAfterAdvancing()
    {
        var random = NewRandom(0);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.RandomElement(new List<int>()));
        Assert.Equal(49297, random.State.RandomSeed);
    }

    /// <summary>
    /// The seed is the magnitude of the integer modulo 233280: -233281 leaves 1. For int.MinValue
    /// the magnitude 2147483648 exceeds int range and leaves 141248.
    /// </summary>
    [Theory]
    [InlineData(-233281, 1)]
    [InlineData(233280, 0)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, 141248)]
    public void DefaultSeedComesFromPlayerIdBytes12To15(int v, int seed)
    {
        var bytes = new byte[16];
        BitConverter.GetBytes(v).CopyTo(bytes, 12);
        Assert.Equal(seed, RandomModule.SeedFromPlayerId(new Guid(bytes)));
    }
}

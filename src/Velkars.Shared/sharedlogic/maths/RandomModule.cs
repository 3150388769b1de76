using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.SharedLogic.Maths;

/// <summary>
/// The only source of randomness inside commands: a linear congruential generator whose seed is part of
/// the player state, seed' = (seed × 9301 + 49297) mod 233280, the product formed in 64 bits. Client and
/// backend draw the same numbers for the same command history. It has no command of its own.
/// </summary>
public class RandomModule : SharedLogicModule<RandomModuleState>
{
    /// <summary>The modulus of the generator.</summary>
    public const int MaxSeed = 233280;

    /// <summary>Made before every other module's default state, which may draw from it.</summary>
    public override int MakeDefaultStatePriority => 1000;

    /// <summary>The default seed comes from bytes 12 to 15 of the player id.</summary>
    public override void MakeDefaultState()
    {
        base.MakeDefaultState();
        State.RandomSeed = SeedFromPlayerId(SharedLogic.PlayerId);
    }

    /// <summary>|v mod 233280| of bytes 12–15 of the id (profile byte order) read as a little-endian int32.</summary>
    public static int SeedFromPlayerId(Guid playerId)
    {
        var bytes = playerId.ToByteArray();
        var v = BitConverter.ToInt32(bytes, 12);
        if (!BitConverter.IsLittleEndian) v = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v);
        return System.Math.Abs(v % MaxSeed);
    }

    /// <summary>The seed after one step of the generator.</summary>
    public static int NextSeed(int seed) => (int)(((long)seed * 9301 + 49297) % MaxSeed);

    /// <summary>Advances the generator once; a decimal in [0, 1).</summary>
    public decimal Random()
    {
        State.RandomSeed = NextSeed(State.RandomSeed);
        return (decimal)State.RandomSeed / MaxSeed;
    }

    /// <summary>Random() × max truncated toward zero; one advance (also for max 0).</summary>
    public int RandomInt(int max) => decimal.ToInt32(Random() * max);

    /// <summary>min + RandomInt(max − min): for max &gt; min a value from min to max − 1.</summary>
    public int RandomInt(int min, int max) => min + RandomInt(max - min);

    /// <summary>min + Random() × |max − min|: with max below min the value lies at or above min.</summary>
    public decimal RandomDecimal(decimal min, decimal max)
    {
        var width = max - min;
        if (width < 0) width = -width;
        return min + Random() * width;
    }

    /// <summary>Fills the array with RandomInt(255) per byte: never 255; one advance per byte.</summary>
    public void RandomBytes(byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)RandomInt(255);
    }

    /// <summary>list[RandomInt(0, count)]; an empty list fails after the generator has advanced.</summary>
    public T RandomElement<T>(IList<T> list) => list[RandomInt(0, list.Count)];

    /// <summary>Draws r = Random() first, then the weighted choice with r.</summary>
    public T? ChooseByRandom<T>(IEnumerable<T> collection, Func<T, decimal> weight)
    {
        var r = Random();
        return ChooseByPredefinedRandom(collection, weight, r);
    }

    /// <summary>
    /// Weighted choice in decimal arithmetic: target = r × total; the first element, in order, whose weight is
    /// strictly above the remaining target; default when none (empty, all zero, or rounding at the end).
    /// </summary>
    public T? ChooseByPredefinedRandom<T>(IEnumerable<T> collection, Func<T, decimal> weight, decimal r)
    {
        var total = 0m;
        foreach (var item in collection) total += weight(item);
        var target = r * total;
        foreach (var item in collection)
        {
            var w = weight(item);
            if (target < w) return item;
            target -= w;
        }
        return default;
    }
}

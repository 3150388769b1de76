namespace Velkars.Shared.SharedLogic.Maths;

/// <summary>
/// Float maths that gives the same result on every machine that runs the shared logic: every operation is
/// plain IEEE arithmetic or is done in double and rounded back to float, and roundings go halves to even.
/// Amounts inside commands are made from floats only through <see cref="RoundToInt(float)"/>.
/// </summary>
public static class TamskMathf
{
    /// <summary>The smallest positive subnormal float (bit pattern 0x00000001).</summary>
    public static readonly float Epsilon = BitConverter.Int32BitsToSingle(1);

    /// <summary>3.14159298: one step above the float nearest to pi (bit pattern 0x40490FDC).</summary>
    public static readonly float PI = BitConverter.Int32BitsToSingle(0x40490FDC);

    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;

    /// <summary>0.0174532905 (bit pattern 0x3C8EFA34).</summary>
    public static readonly float Deg2Rad = BitConverter.Int32BitsToSingle(0x3C8EFA34);

    /// <summary>57.2957802 (bit pattern 0x42652EE1).</summary>
    public static readonly float Rad2Deg = BitConverter.Int32BitsToSingle(0x42652EE1);

    public static float Sin(float f) => (float)System.Math.Sin(f);
    public static float Cos(float f) => (float)System.Math.Cos(f);
    public static float Tan(float f) => (float)System.Math.Tan(f);
    public static float Asin(float f) => (float)System.Math.Asin(f);
    public static float Acos(float f) => (float)System.Math.Acos(f);
    public static float Atan(float f) => (float)System.Math.Atan(f);
    public static float Atan2(float y, float x) => (float)System.Math.Atan2(y, x);
    public static float Sqrt(float f) => (float)System.Math.Sqrt(f);

    public static float Abs(float f) => System.Math.Abs(f);

    /// <summary>Absolute value with two's-complement wrap-around: <see cref="int.MinValue"/> stays as it is.</summary>
    public static int Abs(int value) => value < 0 ? unchecked(-value) : value;

    public static float Min(float a, float b) => a < b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>The smallest element; 0 for an empty array.</summary>
    public static float Min(params float[] values)
    {
        if (values.Length == 0) return 0f;
        var m = values[0];
        for (var i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }

    public static int Min(params int[] values)
    {
        if (values.Length == 0) return 0;
        var m = values[0];
        for (var i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }

    /// <summary>The largest element; 0 for an empty array.</summary>
    public static float Max(params float[] values)
    {
        if (values.Length == 0) return 0f;
        var m = values[0];
        for (var i = 1; i < values.Length; i++) if (values[i] > m) m = values[i];
        return m;
    }

    public static int Max(params int[] values)
    {
        if (values.Length == 0) return 0;
        var m = values[0];
        for (var i = 1; i < values.Length; i++) if (values[i] > m) m = values[i];
        return m;
    }

    public static float Pow(float f, float p) => (float)System.Math.Pow(f, p);
    public static float Exp(float power) => (float)System.Math.Exp(power);
    public static float Log(float f) => (float)System.Math.Log(f);
    public static float Log(float f, float p) => (float)System.Math.Log(f, p);
    public static float Log10(float f) => (float)System.Math.Log10(f);
    public static float Ceil(float f) => (float)System.Math.Ceiling(f);
    public static float Floor(float f) => (float)System.Math.Floor(f);

    /// <summary>Nearest integer; exact halves go to the even neighbour (2.5 → 2, 3.5 → 4, −2.5 → −2).</summary>
    public static float Round(float f) => (float)System.Math.Round((double)f, MidpointRounding.ToEven);

    public static int CeilToInt(float f) => (int)System.Math.Ceiling((double)f);
    public static int FloorToInt(float f) => (int)System.Math.Floor((double)f);

    /// <summary><see cref="Round(float)"/> as an int32: halves to even.</summary>
    public static int RoundToInt(float f) => (int)System.Math.Round((double)f, MidpointRounding.ToEven);

    /// <summary>Decimal ceiling as an int32; outside the int32 range an <see cref="OverflowException"/>.</summary>
    public static int CeilToInt(decimal d) => decimal.ToInt32(decimal.Ceiling(d));

    /// <summary>Decimal rounding to an integer, halves to even, as an int32.</summary>
    public static int RoundToInt(decimal d) => decimal.ToInt32(decimal.Round(d, 0, MidpointRounding.ToEven));

    /// <summary>1 for zero and positive values (negative zero included), otherwise −1.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>min is tested first, so min wins when min &gt; max.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpAngle(float a, float b, float t)
    {
        var d = Repeat(b - a, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Clamp01(t);
    }

    public static float Repeat(float t, float length) => t - Floor(t / length) * length;

    public static float MoveTowards(float current, float target, float maxDelta) =>
        maxDelta >= Abs(target - current) ? target : current + Sign(target - current) * maxDelta;

    /// <summary>Within reach this returns current + DeltaAngle, not target itself.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta) =>
        MoveTowards(current, current + DeltaAngle(current, target), maxDelta);

    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    public static float SmoothStep(float from, float to, float t)
    {
        double x = Clamp01(t);
        var s = (float)(-2.0 * x * x * x + 3.0 * x * x);
        return (float)(to * (double)s + from * (1.0 - s));
    }

    public static float Gamma(float value, float absmax, float gamma)
    {
        var a = Abs(value);
        var r = a > absmax ? a : Pow(a / absmax, gamma) * absmax;
        return value < 0f ? -r : r;
    }

    public static bool Approximately(float a, float b) =>
        Abs(b - a) < Max(0.000001f * Max(Abs(a), Abs(b)), Epsilon * 8f);

    public static float PingPong(float t, float length) => length - Abs(Repeat(t, length + length) - length);

    public static float InverseLerp(float from, float to, float value)
    {
        if (from < to)
        {
            if (value < from) return 0f;
            if (value > to) return 1f;
            return (value - from) / (to - from);
        }
        if (from > to)
        {
            if (value < to) return 1f;
            if (value > from) return 0f;
            return (float)(1.0 - (value - (double)to) / (from - (double)to));
        }
        return 0f;
    }

    /// <summary>Eight bytes of the generator read as a little-endian uint64 with the top bit cleared.</summary>
    public static long RandomToLong(System.Random random)
    {
        Span<byte> bytes = stackalloc byte[8];
        random.NextBytes(bytes);
        return (long)(System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes) & 0x7FFF_FFFF_FFFF_FFFFUL);
    }
}

using System.Numerics;

namespace Velkars.Engine.Maths;

/// <summary>
/// The engine's random source (xorshift128), one shared stream for game code. Float ranges include both ends;
/// integer ranges exclude the maximum. Seed it with <see cref="InitState"/> for reproducible runs.
/// </summary>
public static class EngineRandom
{
    private static uint _x, _y, _z, _w;
    private static readonly object Gate = new();

    static EngineRandom() => InitState(Environment.TickCount);

    /// <summary>Restarts the stream from a seed.</summary>
    public static void InitState(int seed)
    {
        lock (Gate)
        {
            // Spread the seed over the four words (same mixing as a 32-bit linear congruential step).
            _x = (uint)seed;
            _y = _x * 1812433253u + 1u;
            _z = _y * 1812433253u + 1u;
            _w = _z * 1812433253u + 1u;
            if ((_x | _y | _z | _w) == 0)
                _w = 1;
        }
    }

    /// <summary>The next raw 32-bit value.</summary>
    public static uint NextUInt()
    {
        lock (Gate)
        {
            uint t = _x ^ (_x << 11);
            _x = _y; _y = _z; _z = _w;
            _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
            return _w;
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max): the maximum is excluded; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
            return min;
        return (int)(min + (long)(NextUInt() % (ulong)((long)max - min)));
    }

    /// <summary>A point inside (or on) the unit sphere, uniformly spread.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A point on the surface of the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 p = InsideUnitSphere;
                float sq = p.LengthSquared();
                if (sq > 1e-6f)
                    return p / MathF.Sqrt(sq);
            }
        }
    }

    /// <summary>A point inside (or on) the unit circle, uniformly spread.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniformly random rotation.</summary>
    public static Quaternion Rotation
    {
        get
        {
            float u1 = Value, u2 = Value * MathF.PI * 2f, u3 = Value * MathF.PI * 2f;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }
}

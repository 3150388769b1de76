/*
 * Hashes integer grid corners into repeatable values, blends them smoothly inside each cell and
 * sums octaves of halving weight. Only the seed is stored, so a point's value does not depend on
 * sampling order.
 */
namespace Velkars.Content.Levels;

/// <summary>Smooth value noise from a seed: <see cref="Fbm"/> in about −1..1, <see cref="Ridged"/> in 0..1.</summary>
public sealed class LevelNoise
{
    private readonly int _seed;

    public LevelNoise(int seed) => _seed = seed;

    public float Fbm(float x, float z, int octaves)
    {
        float sum = 0, amplitude = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Value(x, z, o);
            total += amplitude;
            amplitude *= 0.5f;
            x *= 2.03f;
            z *= 2.03f;
        }
        // Three octaves weigh 1 + 0.5 + 0.25 = 1.75; zero octaves would give 0/0, NaN.
        return sum / total;
    }

    public float Ridged(float x, float z, int octaves)
    {
        float sum = 0, amplitude = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            // Crests form where the noise crosses zero; the offset 11 keeps these hashes apart
            // from Fbm's first eleven octaves.
            float v = 1f - MathF.Abs(Value(x, z, o + 11));
            sum += amplitude * v * v;
            total += amplitude;
            amplitude *= 0.5f;
            x *= 2.07f;
            z *= 2.07f;
        }
        return sum / total;
    }

    private float Value(float x, float z, int octave)
    {
        // Floor, unlike a bare cast, keeps fractions in 0..1 below zero: -0.3 gives cell -1,
        // fraction 0.7.
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        // Zero slope at both cell edges avoids creases between cells.
        fx = fx * fx * (3 - 2 * fx);
        fz = fz * fz * (3 - 2 * fz);
        float a = Hash(ix, iz, octave), b = Hash(ix + 1, iz, octave), c = Hash(ix, iz + 1, octave), d = Hash(ix + 1, iz + 1, octave);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    private float Hash(int x, int z, int octave)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + octave * 1442695041 + _seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // 24 bits fit a float exactly; 0 maps to -1, 0xFFFFFF to 1.
            return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }
}

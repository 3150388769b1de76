using System.Numerics;

namespace Velkars.Content.Levels;

/// <summary>How a level's ground rises out of the sea: the raw height at a world point, before flattened sites.</summary>
public abstract record TerrainShape
{
    /// <summary>The sea floor far from land.</summary>
    public float SeaFloor { get; init; } = -60f;

    /// <summary>Raw height at (x, z) of a square of side <paramref name="size"/> centred on the origin.</summary>
    public abstract float Height(float x, float z, float size, LevelNoise noise);

    /// <summary>Samples the shape into a heightfield of <paramref name="samples"/> × <paramref name="samples"/>, <paramref name="cell"/> metres apart.</summary>
    public LevelTerrain Build(int samples, float cell, int seed)
    {
        var noise = new LevelNoise(seed);
        var heights = new float[samples, samples];
        float size = (samples - 1) * cell;
        for (int i = 0; i < samples; i++)
            for (int j = 0; j < samples; j++)
            {
                float x = -size / 2 + i * cell, z = -size / 2 + j * cell;
                // The map's rim always sinks into open sea, so no edge of the ground shows from the air.
                float rim = LevelTerrain.SmoothStep(0f, 0.12f * size, MathF.Min(size / 2 - MathF.Abs(x), size / 2 - MathF.Abs(z)));
                heights[i, j] = SeaFloor + (Height(x, z, size, noise) - SeaFloor) * rim;
            }
        return new LevelTerrain(heights, cell);
    }

    /// <summary>Land height from a "landness" value (0 open sea .. 1 inland) and rolling hills.</summary>
    protected float Land(float landness, float hills) =>
        landness <= 0f ? SeaFloor : SeaFloor + (hills - SeaFloor) * landness;
}

/// <summary>
/// A mainland on the +X side with a winding coastline, rolling hills near the shore and a mountain ridge inland;
/// open sea on the −X side.
/// </summary>
public sealed record CoastShape : TerrainShape
{
    /// <summary>Where the coast crosses z = 0, as a fraction of the map side from the centre (negative: west of it).</summary>
    public float CoastOffset { get; init; } = -0.08f;
    public float HillHeight { get; init; } = 220f;
    public float RidgeHeight { get; init; } = 900f;

    public override float Height(float x, float z, float size, LevelNoise noise)
    {
        float u = z / size;
        float coastX = size * (CoastOffset + 0.07f * MathF.Sin(u * 8.2f + 0.7f) + 0.035f * MathF.Sin(u * 19.5f + 2.1f))
                       + 300f * noise.Fbm(x * 0.0009f, z * 0.0009f, 2);
        float d = x - coastX;
        float landness = LevelTerrain.SmoothStep(-250f, 700f, d);
        float hills = 6f + HillHeight * MathF.Max(0f, noise.Fbm(x * 0.0011f, z * 0.0011f, 4) * 0.5f + 0.5f)
                      * LevelTerrain.SmoothStep(0f, 1400f, d);
        float ridge = RidgeHeight * LevelTerrain.SmoothStep(size * 0.12f, size * 0.32f, d)
                      * (0.55f + 0.45f * noise.Ridged(x * 0.0016f, z * 0.0016f, 4));
        return Land(landness, hills + ridge);
    }
}

/// <summary>An archipelago: islands of the given centres, radii (metres) and peak heights, with noisy shores.</summary>
public sealed record IslandsShape(IReadOnlyList<Island> Islands) : TerrainShape
{
    public override float Height(float x, float z, float size, LevelNoise noise)
    {
        float best = SeaFloor;
        foreach (var island in Islands)
        {
            float r = Vector2.Distance(new Vector2(x, z), island.Centre) / island.Radius;
            r *= 1f + 0.28f * noise.Fbm(x * 0.0013f + island.Centre.X, z * 0.0013f, 3);
            if (r >= 1.25f)
                continue;
            float landness = LevelTerrain.SmoothStep(1.25f, 0.85f, r);
            float peak = island.Peak * MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.6f)
                         * (0.7f + 0.3f * noise.Ridged(x * 0.002f, z * 0.002f, 3));
            float hills = 6f + peak + 40f * MathF.Max(0, noise.Fbm(x * 0.003f, z * 0.003f, 2));
            best = MathF.Max(best, Land(landness, hills));
        }
        return best;
    }
}

public sealed record Island(Vector2 Centre, float Radius, float Peak);

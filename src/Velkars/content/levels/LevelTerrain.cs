using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Content.Levels;

/// <summary>
/// A level's ground as a square heightfield centred on the world origin: heights in metres (sea level 0, the sea
/// floor below it), <see cref="Cell"/> metres apart. Built from a <see cref="TerrainShape"/> and a seed, so the
/// same level always has the same hills and coastline.
/// </summary>
public sealed class LevelTerrain
{
    public LevelTerrain(float[,] heights, float cell)
    {
        Heights = heights;
        Cell = cell;
    }

    public float[,] Heights { get; }
    public float Cell { get; }
    public int Samples => Heights.GetLength(0);
    /// <summary>The side of the square in metres.</summary>
    public float Size => (Samples - 1) * Cell;
    /// <summary>The world position of sample (0, 0).</summary>
    public Vector3 Origin => new(-Size / 2, 0, -Size / 2);

    /// <summary>The same ground at <paramref name="scale"/> (heights and cells multiplied), still centred on the origin.</summary>
    public LevelTerrain Scaled(float scale)
    {
        var heights = new float[Samples, Heights.GetLength(1)];
        for (int i = 0; i < Samples; i++)
            for (int j = 0; j < heights.GetLength(1); j++)
                heights[i, j] = Heights[i, j] * scale;
        return new LevelTerrain(heights, Cell * scale);
    }

    /// <summary>The ground height under a world point, on the same triangles as the collider.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - Origin.X) / Cell, 0f, Samples - 1);
        float fz = Math.Clamp((z - Origin.Z) / Cell, 0f, Samples - 1);
        int ix = Math.Min((int)fx, Samples - 2), iz = Math.Min((int)fz, Samples - 2);
        float u = fx - ix, v = fz - iz;
        float h00 = Heights[ix, iz], h10 = Heights[ix + 1, iz], h01 = Heights[ix, iz + 1], h11 = Heights[ix + 1, iz + 1];
        return u + v <= 1f
            ? h00 + (h10 - h00) * u + (h01 - h00) * v
            : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
    }

    /// <summary>The highest ground within <paramref name="radius"/> of a point (sampled on the grid).</summary>
    public float MaxHeightAround(float x, float z, float radius)
    {
        float max = float.MinValue;
        for (float dx = -radius; dx <= radius; dx += Cell)
            for (float dz = -radius; dz <= radius; dz += Cell)
                max = MathF.Max(max, HeightAt(x + dx, z + dz));
        return max;
    }

    /// <summary>How far around a flattened site the sea floor is raised towards the site's ground.</summary>
    public const float SeaBlend = 80f;

    /// <summary>
    /// Levels the ground of a rectangle (centre, half sizes) to <paramref name="height"/>, blending over
    /// <paramref name="blend"/> metres around it (over <see cref="SeaBlend"/> where the ground is under the sea).
    /// </summary>
    public void Flatten(Vector2 centre, Vector2 halfSize, float height, float blend)
    {
        for (int i = 0; i < Samples; i++)
            for (int j = 0; j < Samples; j++)
            {
                float x = Origin.X + i * Cell, z = Origin.Z + j * Cell;
                float dx = MathF.Max(0, MathF.Abs(x - centre.X) - halfSize.X);
                float dz = MathF.Max(0, MathF.Abs(z - centre.Y) - halfSize.Y);
                float d = MathF.Sqrt(dx * dx + dz * dz);
                // The sea floor is raised only close to the site, so a coastal site does not push the shore out.
                float reach = Heights[i, j] < 0f ? MathF.Min(blend, SeaBlend) : blend;
                if (d >= reach)
                    continue;
                float t = SmoothStep(reach, 0, d);
                Heights[i, j] = Mathf.Lerp(Heights[i, j], height, t);
            }
    }

    /// <summary>
    /// A faceted mesh of the ground, one colour per triangle from the palette by height and slope, placed so that
    /// the world origin is the middle of the square.
    /// </summary>
    public Mesh BuildMesh(TerrainPalette palette, int seed)
    {
        int n = Samples - 1;
        var vertices = new Vector3[n * n * 6];
        var normals = new Vector3[vertices.Length];
        var colors = new Color32[vertices.Length];
        var triangles = new int[vertices.Length];
        var random = new Random(seed);
        int k = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                Vector3 a = Point(i, j), b = Point(i + 1, j), c = Point(i, j + 1), d = Point(i + 1, j + 1);
                // The cell's diagonal runs from (i + 1, j) to (i, j + 1), as the collider's does.
                AddFacet(a, c, b);
                AddFacet(b, c, d);
            }
        var mesh = new Mesh("Terrain")
        {
            Vertices = vertices,
            Normals = normals,
            Colors = colors,
        };
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;

        void AddFacet(Vector3 p, Vector3 q, Vector3 r)
        {
            var normal = Mesh.FaceNormal(p, q, r);
            if (normal.Y < 0)
                (q, r) = (r, q);
            normal = Vector3.Normalize(Mesh.FaceNormal(p, q, r));
            float height = (p.Y + q.Y + r.Y) / 3f;
            Color32 color = palette.ColorFor(height, normal.Y, (float)random.NextDouble());
            foreach (var v in (ReadOnlySpan<Vector3>)[p, q, r])
            {
                vertices[k] = v;
                normals[k] = normal;
                colors[k] = color;
                triangles[k] = k;
                k++;
            }
        }
    }

    /// <summary>
    /// A map of the ground seen from above, one pixel per sample (north up): the palette's colours on land, the
    /// sea's shallows and depths in blue.
    /// </summary>
    public Texture2D BuildMap(TerrainPalette palette, Color sea)
    {
        var map = new Texture2D(Samples, Samples) { Name = "Map" };
        for (int i = 0; i < Samples; i++)
            for (int j = 0; j < Samples; j++)
            {
                float h = Heights[i, j];
                Color color = h < 0f
                    ? Color.Lerp(sea, TerrainPalette.DeepSea, Math.Clamp(-h / 40f, 0f, 1f))
                    : palette.ColorFor(h, 1f, 1f);
                map.SetPixel(i, j, color);
            }
        map.Apply();
        return map;
    }

    private Vector3 Point(int i, int j) => new(Origin.X + i * Cell, Heights[i, j], Origin.Z + j * Cell);

    internal static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>The ground colours of a level by height band, darkened a little at random per facet.</summary>
public sealed record TerrainPalette(Color Seabed, Color Sand, Color Grass, Color Forest, Color Rock, Color Snow, float SnowLine)
{
    public static readonly Color DeepSea = new(0.05f, 0.16f, 0.26f);

    public Color32 ColorFor(float height, float upness, float jitter)
    {
        Color color;
        // Under the sea the floor darkens with depth, so the shallows shine through the water near the shore.
        if (height < -2f) color = Color.Lerp(Seabed, DeepSea, Math.Clamp((-height - 2f) / 30f, 0f, 1f));
        else if (height < 9f) color = Sand;
        else if (upness < 0.72f) color = Rock;
        else if (height > SnowLine) color = Snow;
        else if (height > SnowLine * 0.7f) color = Rock;
        else if (height > 110f) color = Forest;
        else color = Grass;
        float shade = 0.9f + 0.1f * jitter;
        return new Color(color.R * shade, color.G * shade, color.B * shade);
    }
}

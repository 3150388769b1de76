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

    /// <summary>Cells along each side of the tiles the ground is drawn in (each tile is culled on its own).</summary>
    public const int TileCells = 16;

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

    /// <summary>The cell steps of each tile's meshes, finest first: far tiles are drawn with fewer, larger facets.</summary>
    public static readonly int[] LodSteps = [1, 2, 4];

    /// <summary>How far from the camera (in tiles, to the tile's nearest point) each level but the last is drawn.</summary>
    public static readonly float[] LodTileDistances = [2f, 3.5f];

    /// <summary>Below each coarse tile's edge, how far its skirt reaches under the lower of its edge and the true ground.</summary>
    public const float SkirtDrop = 2f;

    /// <summary>One square of the ground: its first cell and its meshes, finest first (see <see cref="LodSteps"/>).</summary>
    public sealed record Tile(int FirstI, int FirstJ, Mesh[] Levels);

    /// <summary>
    /// The ground cut into tiles of <see cref="TileCells"/> cells. The finest level has exactly the facets and
    /// colours of <see cref="BuildMesh"/>; each coarser one samples every <c>step</c>-th height and hangs a skirt
    /// under its edges (down from the higher of its own edge and the true ground), so no gap shows where it meets
    /// a finer neighbour.
    /// </summary>
    public List<Tile> BuildTiles(TerrainPalette palette, int seed)
    {
        int n = Samples - 1;
        var colours = FacetColours(palette, seed);
        var tiles = new List<Tile>();
        for (int j0 = 0; j0 < n; j0 += TileCells)
            for (int i0 = 0; i0 < n; i0 += TileCells)
            {
                int ci = Math.Min(TileCells, n - i0), cj = Math.Min(TileCells, n - j0);
                var levels = new List<Mesh>();
                foreach (int step in LodSteps)
                {
                    if (ci % step != 0 || cj % step != 0)
                        break;
                    levels.Add(BuildTileMesh(i0, j0, ci, cj, step, palette, colours, seed));
                }
                tiles.Add(new Tile(i0, j0, levels.ToArray()));
            }
        return tiles;
    }

    /// <summary>The colours of the two facets of every cell, drawn in the order <see cref="BuildMesh"/> draws them.</summary>
    private Color32[,,] FacetColours(TerrainPalette palette, int seed)
    {
        int n = Samples - 1;
        var colours = new Color32[n, n, 2];
        var random = new Random(seed);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                Vector3 a = Point(i, j), b = Point(i + 1, j), c = Point(i, j + 1), d = Point(i + 1, j + 1);
                colours[i, j, 0] = FacetColour(palette, a, c, b, random.NextDouble());
                colours[i, j, 1] = FacetColour(palette, b, c, d, random.NextDouble());
            }
        return colours;
    }

    private static Color32 FacetColour(TerrainPalette palette, Vector3 p, Vector3 q, Vector3 r, double jitter)
    {
        var normal = Upward(p, ref q, ref r);
        return palette.ColorFor((p.Y + q.Y + r.Y) / 3f, normal.Y, (float)jitter);
    }

    /// <summary>The facet's unit normal, its corners swapped when needed so that it faces up.</summary>
    private static Vector3 Upward(Vector3 p, ref Vector3 q, ref Vector3 r)
    {
        if (Mesh.FaceNormal(p, q, r).Y < 0)
            (q, r) = (r, q);
        return Vector3.Normalize(Mesh.FaceNormal(p, q, r));
    }

    private Mesh BuildTileMesh(int i0, int j0, int ci, int cj, int step, TerrainPalette palette, Color32[,,] colours, int seed)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        var random = new Random(seed ^ (i0 * 7919 + j0 * 104729 + step));
        for (int j = j0; j < j0 + cj; j += step)
            for (int i = i0; i < i0 + ci; i += step)
            {
                Vector3 a = Point(i, j), b = Point(i + step, j), c = Point(i, j + step), d = Point(i + step, j + step);
                bool fine = step == 1;
                Facet(a, c, b, fine ? colours[i, j, 0] : null);
                Facet(b, c, d, fine ? colours[i, j, 1] : null);
            }
        if (step > 1)
        {
            Skirt(i0, j0, 1, 0, ci, new Vector3(0, 0, -1));
            Skirt(i0, j0 + cj, 1, 0, ci, new Vector3(0, 0, 1));
            Skirt(i0, j0, 0, 1, cj, new Vector3(-1, 0, 0));
            Skirt(i0 + ci, j0, 0, 1, cj, new Vector3(1, 0, 0));
        }
        var mesh = new Mesh($"Terrain {i0 / TileCells},{j0 / TileCells} /{step}")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
        };
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;

        void Facet(Vector3 p, Vector3 q, Vector3 r, Color32? colour)
        {
            var normal = Upward(p, ref q, ref r);
            var color = colour ?? palette.ColorFor((p.Y + q.Y + r.Y) / 3f, normal.Y, (float)random.NextDouble());
            foreach (var v in (ReadOnlySpan<Vector3>)[p, q, r])
            {
                triangles.Add(vertices.Count);
                vertices.Add(v);
                normals.Add(normal);
                colors.Add(color);
            }
        }

        // A strip along one edge from sample (i, j), every sample along (di, dj), facing out.
        void Skirt(int i, int j, int di, int dj, int cells, Vector3 outward)
        {
            int first = vertices.Count;
            for (int k = 0; k <= cells; k++)
            {
                int si = i + di * k, sj = j + dj * k;
                // The coarse edge runs straight between every step-th sample.
                int k0 = k / step * step, k1 = Math.Min(k0 + step, cells);
                float t = k1 == k0 ? 0f : (k - k0) / (float)(k1 - k0);
                float chord = Mathf.Lerp(Heights[i + di * k0, j + dj * k0], Heights[i + di * k1, j + dj * k1], t);
                float ground = Heights[si, sj];
                var top = Point(si, sj) with { Y = MathF.Max(chord, ground) };
                var color = palette.ColorFor(ground, 1f, 1f);
                vertices.Add(top);
                vertices.Add(top with { Y = MathF.Min(chord, ground) - SkirtDrop });
                normals.Add(outward);
                normals.Add(outward);
                colors.Add(color);
                colors.Add(color);
            }
            for (int k = 0; k < cells; k++)
            {
                int t0 = first + 2 * k, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
                bool flip = Vector3.Dot(Mesh.FaceNormal(vertices[t0], vertices[t1], vertices[b0]), outward) < 0;
                triangles.AddRange(flip ? [t0, b0, t1, b0, b1, t1] : [t0, t1, b0, b0, t1, b1]);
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
    /// <summary>Metres under the sea level from which the floor has the deep sea's colour.</summary>
    public const float DeepSeaDepth = 32f;
    private const float ShallowsDepth = 2f;

    public Color32 ColorFor(float height, float upness, float jitter)
    {
        Color color;
        // Under the sea the floor darkens with depth, so the shallows shine through the water near the shore.
        if (height < -ShallowsDepth) color = Color.Lerp(Seabed, DeepSea, Math.Clamp((-height - ShallowsDepth) / (DeepSeaDepth - ShallowsDepth), 0f, 1f));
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

using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Graphics;

namespace Velkars.Content.Levels;

/// <summary>
/// The low vegetation of a level: thickets of shrubs scattered over the green lowland, drawn at the high
/// quality level only. One patch per ground tile (its own particle system and bounds), so a patch far from the
/// camera is neither drawn nor simulated.
/// </summary>
public static class LevelVegetation
{
    /// <summary>Shrub clumps per ground tile at full density.</summary>
    public const int PerTile = 110;
    /// <summary>Metres from the camera beyond which a patch is not drawn.</summary>
    public const float DrawDistanceMetres = 3000f;

    private static Texture2D? _shrubs;

    /// <summary>The shrubs' material of the level built last (the sky lights it by hand).</summary>
    private static readonly WorldLocal<Material?> MaterialSlot = new(static () => default!, heldByHost: true);
    public static Material? Material { get => MaterialSlot.Value; private set => MaterialSlot.Value = value; }

    public static GameObject Build(LevelTerrain terrain, LevelDesign design, Transform root, float tileSize, float worldScale)
    {
        var holder = new GameObject("Vegetation");
        holder.Transform.SetParent(root, false);
        var manager = holder.AddComponent<VegetationManager>();
        var random = new Random(design.Seed * 53 + 11);
        float half = design.Size * 0.46f;
        var byTile = new Dictionary<(int, int), List<Vector3>>();
        int tiles = (int)MathF.Ceiling(design.Size / tileSize);
        int wanted = (int)(PerTile * manager.Density) * tiles * tiles;
        for (int attempt = 0; attempt < wanted * 3 && byTile.Values.Sum(l => l.Count) < wanted; attempt++)
        {
            float x = ((float)random.NextDouble() * 2 - 1) * half, z = ((float)random.NextDouble() * 2 - 1) * half;
            float h = terrain.HeightAt(x, z);
            if (h < 6f || h > design.Palette.SnowLine * 0.55f || Steep(terrain, x, z) || NearSite(design, x, z))
                continue;
            var key = ((int)MathF.Floor(x / tileSize), (int)MathF.Floor(z / tileSize));
            if (!byTile.TryGetValue(key, out var list))
                byTile[key] = list = new List<Vector3>();
            // Thickets: a few shrubs around each spot.
            int clump = 2 + random.Next(4);
            for (int k = 0; k < clump; k++)
            {
                float sx = x + ((float)random.NextDouble() * 2 - 1) * 45f * manager.Distortion * 2f;
                float sz = z + ((float)random.NextDouble() * 2 - 1) * 45f * manager.Distortion * 2f;
                float sh = terrain.HeightAt(sx, sz);
                if (sh < 4f)
                    continue;
                list.Add(new Vector3(sx, sh + 12f, sz));
            }
        }
        var material = new Material(EffectMaterials.AlphaBlended) { Name = "Shrubs", MainTexture = Shrubs() };
        Material = material;
        foreach (var ((column, row), markers) in byTile.OrderBy(t => t.Key.Item2).ThenBy(t => t.Key.Item1))
        {
            var patch = new GameObject($"Vegetation {column},{row}");
            patch.SetActive(false);
            patch.Transform.SetParent(holder.Transform, false);
            var particles = patch.AddComponent<ParticleSystem>();
            // A seed of its own: the patches draw nothing from the engine's random stream, so seeded runs stay as they were.
            particles.UseAutoRandomSeed = false;
            particles.RandomSeed = (uint)(design.Seed * 7919 + column * 131 + row * 31337);
            particles.Material = material;
            var main = particles.Main;
            main.MaxParticles = markers.Count;
            main.StartSpeed = 0f;
            main.StartLifetime = float.PositiveInfinity;
            main.StartSize = new MinMaxCurve(22f * worldScale, 36f * worldScale);
            main.StartColor = new MinMaxGradient(new Color(0.42f, 0.56f, 0.3f), new Color(0.6f, 0.7f, 0.36f));
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            main.PlayOnAwake = false;
            main.Loop = false;
            particles.Emission.Enabled = false;
            particles.Renderer.RenderMode = ParticleSystemRenderMode.VerticalBillboard;
            foreach (var at in markers)
            {
                var marker = new GameObject("Shrub");
                marker.Transform.SetParent(patch.Transform, false);
                marker.Transform.LocalPosition = at;
            }
            var vegetation = patch.AddComponent<VegetationRenderer>();
            vegetation.DrawDistance = DrawDistanceMetres * worldScale;
            patch.SetActive(true);
        }
        return holder;
    }

    private static bool Steep(LevelTerrain terrain, float x, float z)
    {
        float c = terrain.Cell;
        float dx = terrain.HeightAt(x + c, z) - terrain.HeightAt(x - c, z);
        float dz = terrain.HeightAt(x, z + c) - terrain.HeightAt(x, z - c);
        return MathF.Sqrt(dx * dx + dz * dz) / (2 * c) > 0.45f;
    }

    private static bool NearSite(LevelDesign design, float x, float z) =>
        design.Sites.Any(s =>
        {
            var half = s.WorldFootprint;
            return MathF.Abs(s.Centre.X - x) < half.X + 80f && MathF.Abs(s.Centre.Y - z) < half.Y + 80f;
        });

    /// <summary>A shrub picture: round leafy blobs on a flat base, dark inside, lighter at the top, soft edged.</summary>
    public static Texture2D Shrubs()
    {
        if (_shrubs != null)
            return _shrubs;
        const int size = 64;
        var image = new Texture2D(size, size) { Name = "Shrub", WrapMode = TextureWrapMode.Clamp };
        var blobs = new (float X, float Y, float R)[]
        {
            (0.5f, 0.42f, 0.3f), (0.3f, 0.32f, 0.22f), (0.7f, 0.33f, 0.23f), (0.42f, 0.62f, 0.2f), (0.62f, 0.6f, 0.19f), (0.5f, 0.2f, 0.26f),
        };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float cover = 0f;
                foreach (var (bx, by, r) in blobs)
                {
                    float d = MathF.Sqrt((u - bx) * (u - bx) + (v - by) * (v - by)) / r;
                    cover = MathF.Max(cover, Math.Clamp((1f - d) * 4f, 0f, 1f));
                }
                if (v < 0.06f)
                    cover = 0f;
                float light = 0.55f + 0.45f * v;
                float speckle = ((x * 7 + y * 13) % 5) * 0.03f;
                image.SetPixel(x, y, new Color32((byte)(255 * (light - speckle) * 0.8f), (byte)(255 * (light - speckle)),
                    (byte)(255 * (light - speckle) * 0.7f), (byte)(255 * cover)));
            }
        image.Apply();
        return _shrubs = image;
    }
}

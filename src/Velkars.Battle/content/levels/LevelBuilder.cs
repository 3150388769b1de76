using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Levels;
using Velkars.Battle.Teams;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI.Controls;
using Velkars.Graphics;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Content.Levels;

/// <summary>
/// Builds a battle level from its <see cref="LevelDesign"/>: sun, sky and haze; the faceted ground with its
/// terrain collider; the sea (tag and layer "Water"); sites of buildings with box colliders; trees and clouds;
/// spawn points for both teams, for deathmatch and for the offline modes' ground and water units; the game mode
/// with its team switcher, spawn point registry and scene size settings; and the main camera behind the battle camera rig (with the
/// battle's black and damage overlays), looking over the map from RED's first spawn point until a vehicle takes it.
/// </summary>
public static class LevelBuilder
{
    public const string GameModeObjectName = "GameMode";
    public const int TeamSpawnPoints = 4;
    public const int DeathmatchSpawnPoints = 8;
    /// <summary>No cloud's middle comes this close to an air spawn point, so nobody starts inside one.</summary>
    public const float CloudClearance = 1000f;
    public static readonly Color WaterColor = new(0.13f, 0.36f, 0.52f);
    public const float WaterOpacity = 0.82f;

    /// <summary>What a built level holds, for the battle session, the bots and tests.</summary>
    public sealed record BuiltLevel(LevelDesign Design, LevelTerrain Terrain, GameMode Mode, IReadOnlyList<SpawnPoint> SpawnPoints, Camera Camera);

    public static BuiltLevel Build(LevelDesign design)
    {
        DefinitionsContainer.instance ??= DefinitionsContainer.CreateStandIn();
        VehicleContent.Register();
        VehicleLayers.Ensure();

        var root = new GameObject("Level " + design.Name).Transform;
        var sun = Light(design.Sky);

        var terrain = design.Shape.Build(design.Samples, design.Cell, design.Seed);
        var sites = design.Sites.Select(s => s.Shore != null ? ToShore(terrain, s) : s)
            .Select(s => (Site: s, Ground: MathF.Max(8f, terrain.HeightAt(s.Centre.X, s.Centre.Y)))).ToList();
        foreach (var (site, ground) in sites)
        {
            var half = site.WorldFootprint;
            terrain.Flatten(site.Centre, half + new Vector2(30, 30), ground, 260f + MathF.Max(half.X, half.Y) * 0.3f);
        }
        Ground(terrain, design, root);
        Water(design, root);

        var props = new LevelProps(design.Seed, terrain.HeightAt);
        foreach (var (site, ground) in sites)
            props.AddSite(site, ground, root);
        CombinedTiles("Buildings", props.Parts, PerVertexFog(new Material(Shader.Default, Color.White) { Name = "Buildings" }), root, TileSize(terrain));
        // Trees and shrubs keep off the sites where they stand, coastal ones moved to their shore.
        var placed = design with { Sites = sites.Select(s => s.Site).ToList() };
        Trees(terrain, placed, PerVertexFog(new Material(Shader.Default, Color.White) { Name = "Trees" }), root, TileSize(terrain));
        var points = SpawnPoints(terrain, design, sites, root);
        var clouds = Tiled("Clouds", Clouds(design, points), PerVertexFog(new Material(Shader.Default, Color.White) { Name = "Clouds" }), root, 2 * TileSize(terrain));
        LevelVegetation.Build(terrain, placed, root, TileSize(terrain), WorldScale.PerMetre);

        // Modelled in metres, the level stands at the world's scale; the heightfield collider, which takes no
        // scale, gets the scaled heights on its own object.
        float scale = WorldScale.PerMetre;
        root.LocalScale = new Vector3(scale);
        var world = terrain.Scaled(scale);
        TerrainColliderOf(world);
        var mode = GameModeObject(design, points);
        var camera = MainCamera(design, points);
        SpectatorCameras(design, terrain, sites, root, scale);
        var sky = design.Sky;
        var cycle = LevelAtmosphere.Dress(new LevelAtmosphere.Look(sky.Zenith, sky.Horizon, sky.Haze, sky.Ambient, sky.SunColor, sky.SunEuler), sun,
            clouds.Transform, root.GetComponentsInChildren<Sky>(includeInactive: true).Append(camera.GetComponent<Sky>()!), camera);
        if (LevelVegetation.Material is { } shrubs)
            cycle.litByHand.Add(shrubs);
        if (design.Rain)
            LevelAtmosphere.Rain(camera);
        SkyTraffic.Add(design.BattleRadius);
        return new BuiltLevel(design, world, mode, points, camera);
    }

    /// <summary>
    /// The spectator cameras, off until a spectator switches to one: one looking at each of the first sites from
    /// above the approach to it, one high over the whole map, and a kill camera that orbits another player's plane;
    /// then the observer that switches between them. Placed from the level's model (metres, <paramref name="terrain"/>
    /// unscaled) at <paramref name="scale"/>.
    /// </summary>
    private static void SpectatorCameras(LevelDesign design, LevelTerrain terrain, List<(LevelSite Site, float Ground)> sites, Transform root, float scale)
    {
        var holder = new GameObject("SpectatorCameras").Transform;
        holder.SetParent(root, false);
        foreach (var (site, ground) in sites.Take(3))
        {
            var half = site.WorldFootprint;
            float back = MathF.Max(half.X, half.Y) * 2.2f + 250f;
            var centre = new Vector3(site.Centre.X, ground + 20f, site.Centre.Y);
            var away = Vector3.Normalize(new Vector3(-centre.X, 0, -centre.Z) + new Vector3(0.01f, 0, 0.01f));
            var eye = centre + away * back;
            eye.Y = MathF.Max(terrain.HeightAt(eye.X, eye.Z), 0f) + back * 0.45f + 60f;
            Spectator(design, holder, "Spectator " + site.Kind, eye * scale, centre * scale, ObserverCameraType.STANDART);
        }
        // The overview: off the southern shore, above the highest ground, looking across the whole map.
        float peak = 0f;
        for (int i = 0; i <= 16; i++)
            for (int j = 0; j <= 16; j++)
                peak = MathF.Max(peak, terrain.HeightAt((i / 16f - 0.5f) * design.Size, (j / 16f - 0.5f) * design.Size));
        var overview = new Vector3(0, peak + design.Size * 0.08f, -design.Size * 0.55f);
        Spectator(design, holder, "Spectator overview", overview * scale, new Vector3(0, 0, design.Size * 0.05f) * scale, ObserverCameraType.STANDART);
        Spectator(design, holder, "Spectator kill camera", overview * scale, Vector3.Zero, ObserverCameraType.KILLCAMERA);
        new GameObject("Observer").AddComponent<ObserverBehaviour>().Transform.SetParent(root, false);
    }

    private static void Spectator(LevelDesign design, Transform holder, string name, Vector3 eye, Vector3 lookAt, ObserverCameraType type)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(holder, false);
        go.Transform.Position = eye;
        go.Transform.Rotation = Quat.LookRotation(lookAt - eye, Vector3.UnitY);
        var camera = go.AddComponent<Camera>();
        camera.Enabled = false;
        camera.Depth = 10;   // over the battle camera while it is the one watched
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.BackgroundColor = design.Sky.Horizon;
        camera.FieldOfView = 45f;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = FarPlane(design);
        SeaBuffers.SeeSeaWithoutBuffers(camera);
        var sky = go.AddComponent<Sky>();
        sky.ZenithColor = design.Sky.Zenith;
        sky.HorizonColor = design.Sky.Horizon;
        sky.GroundColor = WaterColor;
        go.AddComponent<Velkars.Engine.Audio.AudioListener>().Enabled = false;
        ObserverCamera spectator = type == ObserverCameraType.KILLCAMERA ? go.AddComponent<ObserverKillCameraBehaviour>() : go.AddComponent<ObserverCamera>();
        spectator.ObserverType = type;
        if (spectator is ObserverKillCameraBehaviour kill)
        {
            kill.FrameTarget = true;   // back by a few of the watched plane's lengths
            kill.IgnoreLayers = LayerMask.GetMask("Default");
        }
    }

    /// <summary>
    /// Moves a coastal site towards its shore heading until its ground meets the sea: the nearest water along lines
    /// across the whole ground, then back inland by half its ground along that heading plus a margin (at least
    /// 150 m), so the site sits on the land it found; unchanged when no shore lies within 4 km.
    /// </summary>
    private static LevelSite ToShore(LevelTerrain terrain, LevelSite site)
    {
        float yaw = site.Shore!.Value * Mathf.Deg2Rad;
        var seaward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var across = new Vector2(-seaward.Y, seaward.X);
        var half = site.WorldFootprint;
        float halfAlong = MathF.Abs(seaward.X) * half.X + MathF.Abs(seaward.Y) * half.Y;
        float halfAcross = MathF.Abs(across.X) * half.X + MathF.Abs(across.Y) * half.Y;
        float? nearest = null;
        for (int k = -2; k <= 2; k++)
        {
            var start = site.Centre + across * (halfAcross * k / 2f);
            for (float d = 0; d < 4000f && (nearest == null || d < nearest); d += terrain.Cell / 2)
            {
                var at = start + seaward * d;
                if (terrain.HeightAt(at.X, at.Y) < 0f)
                {
                    nearest = d;
                    break;
                }
            }
        }
        return nearest is { } shore ? site with { Centre = site.Centre + seaward * (shore - MathF.Max(150f, halfAlong + 60f)) } : site;
    }

    private static Light Light(LevelSky sky)
    {
        RenderSettings.Reset();
        // The level's own lightmaps (its runways' lights) replace those of the scene before it.
        LightmapSettings.Lightmaps = [];
        RenderSettings.AmbientLight = sky.Ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = sky.Haze;
        // The haze is authored per metre of the model: per world unit it is as much thicker as the world is smaller.
        RenderSettings.FogDensity = sky.HazeDensity / WorldScale.PerMetre;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(sky.SunEuler);
        var light = sun.AddComponent<Light>();
        light.Color = sky.SunColor;
        light.Intensity = 0.85f;
        RenderSettings.Sun = light;
        return light;
    }

    private static void Ground(LevelTerrain terrain, LevelDesign design, Transform root)
    {
        var go = new GameObject("Terrain");
        go.Transform.SetParent(root, false);
        var material = PerVertexFog(new Material(Shader.Default, Color.White) { Name = "Terrain" });
        float tile = TileSize(terrain);
        foreach (var t in terrain.BuildTiles(design.Palette, design.Seed))
        {
            var part = Visual(t.Levels[0].Name, t.Levels[0], material, go.Transform);
            if (t.Levels.Length < 2)
                continue;
            var lod = part.AddComponent<MeshLod>();
            lod.Levels = t.Levels;
            // The tiles stand at the world's scale, and so do the distances the camera is measured at.
            lod.Distances = LevelTerrain.LodTileDistances.Take(t.Levels.Length - 1).Select(d => WorldScale.Of(d * tile)).ToArray();
            if (DeepUnderTheSea(t))
                lod.HiddenAbove = 0f;
        }
    }

    /// <summary>
    /// Whether all of a tile lies so deep that from above the sea it looks as the deep sea floor under it does (the
    /// deep sea's colour, seen through the same water): a camera over the sea draws the floor instead.
    /// </summary>
    internal static bool DeepUnderTheSea(LevelTerrain.Tile tile) =>
        tile.Levels.All(l => l.Bounds.Max.Y <= -TerrainPalette.DeepSeaDepth);

    /// <summary>The ground's collider: its heightfield starts at its object's origin, placed at the square's corner.</summary>
    private static void TerrainColliderOf(LevelTerrain world)
    {
        var collider = new GameObject("TerrainCollider");
        collider.Transform.Position = world.Origin;
        collider.AddComponent<TerrainCollider>().SetHeights(world.Heights, new Vector2(world.Cell, world.Cell));
    }

    private static void Water(LevelDesign design, Transform root)
    {
        float size = design.Size * 5f;
        var material = new Material(Shader.Find(Shader.TransparentLitName) ?? Shader.Default, WaterColor) { Name = "Water" };
        material.SetFloat(Material.OpacityProperty, WaterOpacity);
        var plain = MeshBuilder.Quad(size, size);
        var go = Visual("Water", plain, material, root);
        go.Tag = VehicleLayers.Water;
        go.Layer = LayerMask.NameToLayer(VehicleLayers.Water);
        // The quad faces −Z; turned to face up, its surface is the sea level.
        go.Transform.Rotation = Quat.Euler(90, 0, 0);
        // Its program (by graphics level), the wave and white-cap patterns and the copy the spectators see.
        SeaBuffers.DressSea(go, plain, size);
        // Beyond the ground's square the deep sea floor goes on, so its edge never shows through the water.
        var floor = Visual("SeaFloor", MeshBuilder.Quad(size, size), new Material(Shader.Default, TerrainPalette.DeepSea) { Name = "SeaFloor" }, root);
        floor.Transform.Position = new Vector3(0, design.Shape.SeaFloor - 0.5f, 0);
        floor.Transform.Rotation = Quat.Euler(90, 0, 0);
        var surface = new GameObject("WaterSurface") { Tag = VehicleLayers.Water, Layer = go.Layer };
        surface.Transform.SetParent(go.Transform.Parent, false);
        surface.Transform.Position = new Vector3(0, -0.5f, 0);
        surface.AddComponent<BoxCollider>().Size = new Vector3(design.Size * 1.5f, 1f, design.Size * 1.5f);
    }

    /// <summary>
    /// The level's groves, one object per ground tile (a tree belongs to the tile under its foot), each with two
    /// meshes: the trees as modelled, and beyond <see cref="TreeNearTiles"/>, where a tree is a few pixels tall, the
    /// same crowns in four facets without the trunks.
    /// </summary>
    private static void Trees(LevelTerrain terrain, LevelDesign design, Material material, Transform root, float tileSize)
    {
        var random = new Random(design.Seed * 31 + 7);
        var tiles = new Dictionary<(int, int), (MeshBuilder Near, MeshBuilder Far)>();
        float half = design.Size * 0.42f;
        int placed = 0;
        for (int attempt = 0; attempt < design.Trees * 12 && placed < design.Trees; attempt++)
        {
            float x = ((float)random.NextDouble() * 2 - 1) * half, z = ((float)random.NextDouble() * 2 - 1) * half;
            float h = terrain.HeightAt(x, z);
            if (h < 14f || h > design.Palette.SnowLine * 0.6f || NearSite(design, x, z) || Steep(terrain, x, z))
                continue;
            // Trees grow in groves: a few around each chosen spot.
            int grove = 3 + random.Next(5);
            for (int t = 0; t < grove; t++)
            {
                float tx = x + ((float)random.NextDouble() * 2 - 1) * 60, tz = z + ((float)random.NextDouble() * 2 - 1) * 60;
                float th = terrain.HeightAt(tx, tz);
                if (th < 12f)
                    continue;
                float scale = 0.8f + (float)random.NextDouble() * 0.7f;
                var key = ((int)MathF.Floor(tx / tileSize), (int)MathF.Floor(tz / tileSize));
                if (!tiles.TryGetValue(key, out var tile))
                    tiles[key] = tile = (new MeshBuilder(), new MeshBuilder());
                tile.Near.At(new Vector3(tx, th + 2f * scale, tz), null, new Vector3(scale)).Tint(LevelProps.Wood).AddCylinder(1.2f, 4f, 3, caps: false);
                var leaves = random.NextDouble() < 0.5 ? new Color(0.16f, 0.36f, 0.16f) : new Color(0.22f, 0.42f, 0.18f);
                var crown = new Vector3(tx, th + 11f * scale, tz);
                tile.Near.At(crown, null, new Vector3(scale)).Tint(leaves).AddCone(6f, 16f, 5, cap: false);
                // Four facets a little wider, so that a far crown shows as wide as the five-faceted one.
                tile.Far.At(crown, null, new Vector3(scale)).Tint(leaves).AddCone(6f * FarCrownWidening, 16f, 4, cap: false);
            }
            placed++;
        }
        var go = new GameObject("Trees");
        go.Transform.SetParent(root, false);
        foreach (var ((column, row), (near, far)) in tiles.OrderBy(t => t.Key.Item2).ThenBy(t => t.Key.Item1))
        {
            var levels = new[] { near.ToMesh($"Trees {column},{row}"), far.ToMesh($"Trees {column},{row} far") };
            var part = Visual(levels[0].Name, levels[0], material, go.Transform);
            var lod = part.AddComponent<MeshLod>();
            lod.Levels = levels;
            lod.Distances = [WorldScale.Of(TreeNearTiles * tileSize)];
        }
    }

    /// <summary>
    /// How far from the camera (in tiles, to the tile's nearest point) trees keep their trunks and five-faceted
    /// crowns: beyond it a trunk is a pixel or two under its crown.
    /// </summary>
    public const float TreeNearTiles = 1f;

    /// <summary>A five-sided crown's mean width over a four-sided one's of the same radius.</summary>
    private const float FarCrownWidening = 1.04f;

    private static bool NearSite(LevelDesign design, float x, float z) =>
        design.Sites.Any(s =>
        {
            var half = s.WorldFootprint;
            return MathF.Abs(s.Centre.X - x) < half.X + 150f && MathF.Abs(s.Centre.Y - z) < half.Y + 150f;
        });

    private static bool Steep(LevelTerrain terrain, float x, float z)
    {
        float c = terrain.Cell;
        float dx = terrain.HeightAt(x + c, z) - terrain.HeightAt(x - c, z);
        float dz = terrain.HeightAt(x, z + c) - terrain.HeightAt(x, z - c);
        return MathF.Sqrt(dx * dx + dz * dz) / (2 * c) > 0.6f;
    }

    /// <summary>Clouds of flattened puffs, none within <see cref="CloudClearance"/> of an air spawn point.</summary>
    private static Mesh Clouds(LevelDesign design, List<SpawnPoint> points)
    {
        var random = new Random(design.Seed * 17 + 3);
        var builder = new MeshBuilder();
        float half = design.Size * 0.6f;
        var air = points.Where(p => p._type == SpawnPointType.AIR).Select(p => p.Transform.Position).ToList();
        for (int i = 0, attempt = 0; i < design.Clouds && attempt < design.Clouds * 20; attempt++)
        {
            var centre = new Vector3(((float)random.NextDouble() * 2 - 1) * half,
                design.CloudHeight + (float)random.NextDouble() * 400f, ((float)random.NextDouble() * 2 - 1) * half);
            if (air.Any(p => Vector3.Distance(p, centre) < CloudClearance))
                continue;
            i++;
            int puffs = 4 + random.Next(5);
            for (int p = 0; p < puffs; p++)
            {
                float r = 90f + (float)random.NextDouble() * 110f;
                var offset = new Vector3(((float)random.NextDouble() * 2 - 1) * 260f, ((float)random.NextDouble() - 0.3f) * 50f,
                    ((float)random.NextDouble() * 2 - 1) * 140f);
                float shade = 0.93f + 0.07f * (float)random.NextDouble();
                builder.At(centre + offset, Quat.Euler(0, (float)random.NextDouble() * 360f, 0), new Vector3(1.4f, 0.55f, 1f))
                    .Tint(new Color(shade, shade, shade * 1.02f)).AddSphere(r, 9, 6);
            }
        }
        return builder.ToMesh("Clouds");
    }

    private static List<SpawnPoint> SpawnPoints(LevelTerrain terrain, LevelDesign design, List<(LevelSite Site, float Ground)> sites, Transform root)
    {
        var parent = new GameObject("SpawnPoints").Transform;
        parent.SetParent(root, false);
        var points = new List<SpawnPoint>();
        var red = design.RedSide;
        var blue = -design.RedSide;
        AddLine(red, Team.RED);
        AddLine(blue, Team.BLUE);
        // Deathmatch: a ring around the middle, every point heading halfway between the middle and along the ring,
        // so the pilots close in while the ground ahead stays in view.
        var ring = design.DeathmatchRing ?? new Vector2(design.RedSide.Length() * 0.85f);
        for (int i = 0; i < DeathmatchSpawnPoints; i++)
        {
            float angle = i * MathF.Tau / DeathmatchSpawnPoints;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ring;
            var along = new Vector2(-MathF.Sin(angle) * ring.X, MathF.Cos(angle) * ring.Y);
            points.Add(Air(at, Vector2.Normalize(-at) + Vector2.Normalize(along), SpawnPointMode.Deathmatch, Team.ANY, i));
        }
        int id = 0;
        // Ground units start on the levelled ground beside each site, clear of its buildings.
        foreach (var (site, _) in sites)
        {
            var heading = Quat.Euler(0, site.Heading, 0);
            var beside = Vector3.Transform(new Vector3(LevelProps.Footprint(site.Kind).X + 20f, 0, 0), heading);
            var at = new Vector3(site.Centre.X + beside.X, 0, site.Centre.Y + beside.Z);
            points.Add(Point(SpawnPointType.GROUND, at with { Y = terrain.HeightAt(at.X, at.Z) + 2f }, heading, SpawnPointMode.AnyMode, Team.ANY, id++));
        }
        id = 0;
        foreach (var spot in design.WaterSpots.Where(s => terrain.HeightAt(s.X, s.Y) < -3f))
            points.Add(Point(SpawnPointType.WATER, new Vector3(spot.X, 0f, spot.Y), Quat.LookRotation(new Vector3(-spot.X, 0, -spot.Y)), SpawnPointMode.AnyMode, Team.ANY, id++));
        return points;

        void AddLine(Vector2 side, Team team)
        {
            var forward = Vector2.Normalize(-side);
            var across = new Vector2(-forward.Y, forward.X);
            for (int i = 0; i < TeamSpawnPoints; i++)
            {
                var at = side + across * ((i - (TeamSpawnPoints - 1) / 2f) * 180f);
                points.Add(Air(at, forward, SpawnPointMode.TeamDeathmatch, team, i));
            }
        }

        SpawnPoint Air(Vector2 at, Vector2 facing, SpawnPointMode mode, Team team, int pointId)
        {
            float y = MathF.Max(0f, terrain.MaxHeightAround(at.X, at.Y, 600f)) + design.SpawnClearance;
            return Point(SpawnPointType.AIR, new Vector3(at.X, y, at.Y), Quat.LookRotation(new Vector3(facing.X, 0, facing.Y)), mode, team, pointId);
        }

        SpawnPoint Point(SpawnPointType type, Vector3 position, Quaternion rotation, SpawnPointMode mode, Team team, int pointId)
        {
            var go = new GameObject($"SpawnPoint {type} {mode} {team} {pointId}") { Tag = SpawnPoint.SpawnPointTag };
            go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            var point = go.AddComponent<SpawnPoint>();
            point._type = type;
            point.Mode = mode;
            point.AllowedTeam = team;
            point.id = pointId;
            return point;
        }
    }

    private static GameMode GameModeObject(LevelDesign design, List<SpawnPoint> points)
    {
        var go = new GameObject(GameModeObjectName);
        var mode = go.AddComponent<GameMode>();
        mode.DefaulMode = design.Modes.Length > 0 ? design.Modes[0] : RoundType.KR_TEAMDEATHMATCH;
        // The scene is still being built, so the components' own tag searches found nothing: hand them the points.
        mode.RespawnPoint = points.Select(p => p.Transform).ToList();
        go.AddComponent<SpawnPointSystem>()._spawnPoints = points.Cast<SpawnPoint?>().ToList();
        go.AddComponent<TeamsSwitcher>();
        // Mouse flight: the battle holds the pointer while the player flies and frees it for every screen,
        // dialog and the chat (and while Alt is held), so the battle's buttons are clicked with a free pointer.
        var pointer = go.AddComponent<LevelSettings>();
        pointer.LockCursor = true;
        pointer.CaptureWhileFlying = true;
        go.AddComponent<OutOfMapDetectorSettings>().MaxDistance = WorldScale.Of(design.BattleRadius);
        go.AddComponent<Menu.KR_AudioSys>();
        // Helicopters hold heights from just over the ground up to under the clouds.
        var copterAltitude = go.AddComponent<Vehicles.CopterAltitudeSettings>();
        copterAltitude.Min = WorldScale.Of(20f);
        copterAltitude.Max = WorldScale.Of(MathF.Min(design.CloudHeight - 200f, design.SceneSizes.Y));
        copterAltitude.SafetyOffset = (int)MathF.Ceiling(WorldScale.Of(15));
        // The size settings that the flight code (altitudes) and the bots (patrol box) read.
        var sizes = go.AddComponent<SceneBehaviour>();
        sizes.SceneSizes = WorldScale.Of(design.SceneSizes);
        sizes.SceneHeightError = WorldScale.Of(design.SceneHeightError);
        go.AddComponent<Hud.BattleUiSpawner>();
        return mode;
    }

    private static Camera MainCamera(LevelDesign design, List<SpawnPoint> points)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var first = points.FirstOrDefault(p => p._type == SpawnPointType.AIR);
        if (first != null)
        {
            go.Transform.Position = first.Transform.Position + WorldScale.Of(new Vector3(0, 40, 0));
            go.Transform.Rotation = first.Transform.Rotation * Quat.Euler(8, 0, 0);
        }
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.BackgroundColor = design.Sky.Horizon;
        camera.FieldOfView = 40f;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = FarPlane(design);
        var sky = go.AddComponent<Sky>();
        sky.ZenithColor = design.Sky.Zenith;
        sky.HorizonColor = design.Sky.Horizon;
        sky.GroundColor = WaterColor;
        go.AddComponent<CameraControl>();
        // The sea's buffers (waves, white caps, the mirror image) and the picture's bloom and grade.
        SeaBuffers.Attach(camera);
        PostProcessController.AddTo(go);
        // The battle's black and damage overlays: every battle opens from black.
        CameraBright.Create(UIFactory.CreateCanvas("BattleOverlays").Transform);
        return camera;
    }

    /// <summary>
    /// A material of meshes made of small triangles (ground cells, trees, buildings, cloud puffs), whose fog is worked
    /// out per vertex; the sea floor, one quad as wide as the sea, keeps it per pixel.
    /// </summary>
    private static Material PerVertexFog(Material material)
    {
        material.SetFloat(Material.FogPerVertexProperty, 1f);
        return material;
    }

    /// <summary>The side of the square tiles the level's ground, trees and buildings are cut into.</summary>
    public static float TileSize(LevelTerrain terrain) => LevelTerrain.TileCells * terrain.Cell;

    /// <summary>
    /// How far the level's cameras see: as far as the level's sea reaches from its middle, or less where the haze
    /// (already set up) hides everything nearer.
    /// </summary>
    public static float FarPlane(LevelDesign design) => MathF.Min(WorldScale.Of(design.Size * 2.5f), RenderSettings.FogHidesBeyond());

    /// <summary>
    /// An object holding one child per tile of <paramref name="mesh"/> (see <see cref="MeshTiles"/>), so the
    /// camera draws only the tiles in its view.
    /// </summary>
    private static GameObject Tiled(string name, Mesh mesh, Material material, Transform root, float tileSize)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, false);
        foreach (var tile in MeshTiles.Split(mesh, tileSize))
            Visual(tile.Mesh.Name, tile.Mesh, material, go.Transform);
        return go;
    }

    /// <summary>
    /// Whether the builder puts a mesh combiner on each tile of the buildings (the game always does; the level
    /// benchmark turns it off to measure every part drawn alone).
    /// </summary>
    private static readonly WorldLocal<bool> CombineBuildingsSlot = new(static () => true, heldByHost: true);
    public static bool CombineBuildings { get => CombineBuildingsSlot.Value; set => CombineBuildingsSlot.Value = value; }

    /// <summary>
    /// An object holding one child per tile of the buildings' parts (a part belongs to the tile under its middle),
    /// each tile's parts under a <see cref="TamskMeshCombiner"/> that draws them in one call when the level starts.
    /// </summary>
    private static GameObject CombinedTiles(string name, IReadOnlyList<LevelProps.Part> parts, Material material, Transform root, float tileSize)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, false);
        var tiles = new Dictionary<(int, int), Transform>();
        foreach (var part in parts.OrderBy(p => MathF.Floor(p.Position.Z / tileSize)).ThenBy(p => MathF.Floor(p.Position.X / tileSize)))
        {
            var key = ((int)MathF.Floor(part.Position.X / tileSize), (int)MathF.Floor(part.Position.Z / tileSize));
            if (!tiles.TryGetValue(key, out var tile))
            {
                var holder = new GameObject($"{name} {key.Item1},{key.Item2}");
                holder.Transform.SetParent(go.Transform, false);
                holder.AddComponent<MeshFilter>();
                if (CombineBuildings)
                    holder.AddComponent<TamskMeshCombiner>();
                tiles[key] = tile = holder.Transform;
            }
            var piece = Visual(part.Mesh.Name, part.Mesh, material, tile);
            piece.Transform.LocalPosition = part.Position;
            piece.Transform.LocalRotation = part.Rotation;
        }
        return go;
    }

    private static GameObject Visual(string name, Mesh mesh, Material material, Transform root)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}

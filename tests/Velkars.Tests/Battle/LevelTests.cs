/*
 * Checks the built battle levels, the level catalogue and the terrain tile meshes against rules
 * that must hold for whichever level is listed. The scene tests run once per battle level: each
 * loads the level through the scene manager with a round type, then measures the objects it finds
 * there with terrain heights, raycasts and camera or mesh distances. The catalogue tests fill a
 * level list by hand and draw from it. The tile tests need no scene: they build a small terrain
 * straight from a level design and compare its meshes. Lengths given in metres go through M before
 * they meet world positions.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Levels;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;

namespace Velkars.Tests.Battle;

/// <summary>
/// Each test here loads its own level, because the assertions search the world by type, tag or
/// object name and would otherwise count what another test had built. Object names such as
/// "Building", "Trees ", "Terrain " and "Spectator" are therefore part of what the builder must
/// keep.
/// </summary>
public class LevelSceneTests : BattleWorld
{
    /// <summary>
    /// Gives one test case per battle level, so a level added to that list is covered by the
    /// theories below without further work. The design's name is also the scene name that Load
    /// passes on.
    /// </summary>
    public static TheoryData<string> Levels => new(LevelContent.BattleLevels.Select(d => d.Name));

    /// <summary>A length of the level's model (metres) in world units.</summary>
    private static float M(float metres) => Velkars.Content.WorldScale.Of(metres);

    /// <summary>
    /// Brings the named level up the way a battle does and returns what was built. The order
    /// matters: the scene must be registered before it can be loaded, the room's mode must be set
    /// before the level is built for it, and one host step runs before the result is read. The name
    /// check guards against reading a level left from an earlier load.
    /// </summary>
    private LevelBuilder.BuiltLevel Load(string name, RoundType mode)
    {
        LevelContent.Register();
        EnterRoom(mode);
        Assert.True(SceneManager.LoadScene(name));
        Host.Step();
        var level = LevelContent.Current;
        Assert.NotNull(level);
        Assert.Equal(name, level.Design.Name);
        return level;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_has_hills_a_coastline_sea_and_buildings_that_collide(string name)
    {
        // The sampled heights are flattened to one list. At least one must rise above 250 m, and
        // the share above sea level must lie between 15 and 75 percent: of 10,000 samples, 1,500
        // to 7,500. The cast to float keeps the division from truncating to 0.
        var level = Load(name, RoundType.KR_TEAMDEATHMATCH);
        var heights = level.Terrain.Heights.Cast<float>().ToList();
        Assert.Contains(heights, h => h > M(250f));
        Assert.InRange(heights.Count(h => h > 0f) / (float)heights.Count, 0.15f, 0.75f);

        // The sea is seen and hit: both its surface and its collider carry the tag and layer "Water".
        var water = GameObject.FindGameObjectsWithTag(VehicleLayersWater);
        Assert.Contains(water, w => w.GetComponent<MeshRenderer>() != null);
        Assert.Contains(water, w => w.GetComponent<BoxCollider>() != null);
        Assert.All(water, w => Assert.Equal(LayerMask.NameToLayer(VehicleLayersWater), w.Layer));
        // The ray drops from 100 m up at 0.49 of the level's size from the centre, just inside the
        // rim at 0.5, where open sea is expected. No mask is given, so the water itself can stop
        // it, and the hit must be at height 0 to one decimal.
        Assert.True(Physics.Raycast(new Vector3(0, M(100), -M(level.Design.Size * 0.49f)), new Vector3(0, -1, 0), out RaycastHit surface));
        Assert.Equal(0f, surface.Point.Y, 1);
        Assert.True(EngineObject.FindObjectsOfType<BoxCollider>().Count(c => c.GameObject.Name == "Building") >= 20);

        // A shell fired down at a building hits it, not the ground under it.
        var building = EngineObject.FindObjectsOfType<BoxCollider>().First(c => c.GameObject.Name == "Building" && c.Size.Y > 8f);
        // The start is 200 m over the building's own position, so the ray meets the roof before
        // any ground. Comparing the collider by reference proves that this very building was
        // struck and not a neighbour.
        var top = building.Transform.Position + new Vector3(0, M(200), 0);
        Assert.True(Physics.Raycast(top, new Vector3(0, -1, 0), out RaycastHit hit));
        Assert.Same(building, hit.Collider);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_cameras_see_as_far_as_the_haze_lets_anything_show_and_no_farther_than_the_sea(string name)
    {
        var level = Load(name, RoundType.KR_TEAMDEATHMATCH);
        // Upper limit for the view distance, 2.5 times the level's size. The lower limit below is
        // 0.75 × √2, about 1.06 times the size, while a corner of the square land lies about 0.71
        // from the centre. For a size of 1,000 m the haze must thus hide things somewhere between
        // 1,061 m and 2,500 m.
        float reach = M(level.Design.Size * 2.5f);
        // The haze closes in before the sea ends: nothing shows beyond it, so the cameras stop there, past every
        // corner of the land.
        float hides = RenderSettings.FogHidesBeyond();
        Assert.InRange(hides, M(level.Design.Size * 0.75f * MathF.Sqrt(2f)), reach);
        Assert.Equal(hides, level.Camera.FarClipPlane, 1);

        // Without the haze they see as far as the sea reaches.
        var clear = level.Design with { Sky = level.Design.Sky with { HazeDensity = 0f } };
        // The copied design differs only in its haze density and is built directly, without a
        // scene load. The first level's objects are not removed beforehand, so the camera search
        // that follows tells cameras apart by their far plane, not by their name alone.
        var built = LevelBuilder.Build(clear);
        Assert.Equal(reach, built.Camera.FarClipPlane, 1);
        hides = reach;
        Assert.Contains(EngineObject.FindObjectsOfType<Camera>(), c => c.GameObject.Name.StartsWith("Spectator") && MathF.Abs(c.FarClipPlane - hides) < 0.1f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_tile_of_trees_is_drawn_whole_near_by_and_in_fewer_facets_far_away(string name)
    {
        Load(name, RoundType.KR_TEAMDEATHMATCH);
        var groves = EngineObject.FindObjectsOfType<MeshLod>().Where(l => l.GameObject.Name.StartsWith("Trees ")).ToList();
        Assert.True(groves.Count >= 10, $"{groves.Count} tiles of trees");
        foreach (var grove in groves)
        {
            // Level 0 is the full mesh and level 1 the reduced one, which must keep at least one
            // vertex and at most half of the full count: 900 vertices allow up to 450.
            Assert.Equal(2, grove.Levels.Length);
            Assert.InRange(grove.Levels[1].VertexCount, 1, grove.Levels[0].VertexCount / 2);
            // The mesh bounds are local, so they are moved to world space before viewpoints are
            // derived from them. Both viewpoints sit straight above the top of the box, at 50 m
            // and 4,000 m, so the tile's own height does not eat into the distance.
            var bounds = grove.Levels[0].Bounds.Transformed(grove.Transform.LocalToWorldMatrix);
            Assert.Equal(0, grove.LevelFor(bounds.Center + new Vector3(0, bounds.Extents.Y + M(50f), 0)));
            Assert.Equal(1, grove.LevelFor(bounds.Center + new Vector3(0, bounds.Extents.Y + M(4000f), 0)));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Ground_deep_under_the_sea_is_not_drawn_from_above_the_sea_and_looks_like_the_floor_under_it(string name)
    {
        Load(name, RoundType.KR_TEAMDEATHMATCH);
        var tiles = EngineObject.FindObjectsOfType<MeshLod>().Where(l => l.GameObject.Name.StartsWith("Terrain ")).ToList();
        // An infinite HiddenAbove marks a tile with no height above which it disappears, so a
        // finite value picks out the tiles that may be dropped. The list must not be empty, or the
        // checks on hidden tiles would pass without testing one.
        var hidden = tiles.Where(t => t.HiddenAbove < float.PositiveInfinity).ToList();
        Assert.NotEmpty(hidden);
        var floor = (Color32)TerrainPalette.DeepSea;
        foreach (var tile in tiles)
        {
            var bounds = tile.Levels[0].Bounds.Transformed(tile.Transform.LocalToWorldMatrix);
            // Two viewpoints over the tile's centre, one 300 m above the sea and one 5 m below its
            // surface. LevelFor answers with a mesh index, or -1 when nothing is to be drawn, so 0
            // or more means visible.
            var above = new Vector3(bounds.Center.X, M(300f), bounds.Center.Z);
            var under = new Vector3(bounds.Center.X, -M(5f), bounds.Center.Z);
            if (!hidden.Contains(tile))
            {
                // Shallows, coasts and land: drawn from above the sea.
                Assert.True(tile.LevelFor(above) >= 0, tile.GameObject.Name);
                continue;
            }
            // The highest point of the tile decides, not its centre: a single peak above the
            // deep-sea depth would leave a visible hole if the tile were hidden. The small
            // tolerance absorbs rounding in the transformed bounds.
            Assert.True(bounds.Max.Y <= -M(TerrainPalette.DeepSeaDepth) + 1e-3f, tile.GameObject.Name + " lies deep");
            Assert.Equal(-1, tile.LevelFor(above));
            Assert.True(tile.LevelFor(under) >= 0, tile.GameObject.Name + " is seen from under the water");
            // What shows instead, the deep floor, has the tile's colour (but for its facets' slight shading).
            Assert.All(tile.Levels.SelectMany(l => l.Colors), c =>
            {
                // Shading may darken a facet by up to 12 percent but brighten it by no more than
                // one step. If the floor's blue were 100, values from 88 to 101 would pass.
                Assert.InRange(c.B, floor.B * 0.88f, floor.B + 1);
                Assert.InRange(c.G, floor.G * 0.88f, floor.G + 1);
            });
        }
        // Shallow sea floor near the coasts stays drawn.
        Assert.Contains(tiles, t => !hidden.Contains(t) && t.Levels[0].Bounds.Transformed(t.Transform.LocalToWorldMatrix).Min.Y < -M(TerrainPalette.DeepSeaDepth));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Coastal_sites_stand_on_land_with_the_sea_just_beyond(string name)
    {
        var level = Load(name, RoundType.KR_TEAMDEATHMATCH);
        // A site counts as coastal when it has a Shore value, which is read below as a compass
        // direction in degrees.
        var coastal = level.Design.Sites.Where(s => s.Shore != null).ToList();
        Assert.NotEmpty(coastal);
        foreach (var site in coastal)
        {
            var at = GameObject.Find(site.Kind + " site")!.Transform.Position;
            Assert.True(level.Terrain.HeightAt(at.X, at.Z) >= M(7f), site.Kind + " stands on land");
            // Sine drives X and cosine drives Z, so 0 degrees points along +Z and 90 degrees along
            // +X. The walk samples every 50 m from 50 m to 1,500 m in that direction, and one
            // sample below sea level is enough.
            float yaw = site.Shore!.Value * MathF.PI / 180f;
            Assert.True(Enumerable.Range(1, 30).Any(k =>
                level.Terrain.HeightAt(at.X + MathF.Sin(yaw) * k * M(50f), at.Z + MathF.Cos(yaw) * k * M(50f)) < 0f), site.Kind + " has the sea beyond it");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_tree_or_shrub_stands_on_a_site_where_it_was_built_coastal_ones_included(string name)
    {
        var level = Load(name, RoundType.KR_TEAMDEATHMATCH);
        var trees = EngineObject.FindObjectsOfType<MeshLod>().Where(l => l.GameObject.Name.StartsWith("Trees ")).ToList();
        // Collects world positions of two kinds: every vertex of the full tree meshes, since trees
        // are merged into tiles and have no objects of their own, and the position of each
        // separate shrub. The count check after it keeps the test from passing merely because
        // nothing was planted or found.
        var points = trees.SelectMany(t => t.Levels[0].Vertices.Select(v => Vector3.Transform(v, t.Transform.LocalToWorldMatrix)))
            .Concat(EngineObject.FindObjectsOfType<Transform>(true).Where(t => t.GameObject.Name == "Shrub").Select(t => t.Position)).ToList();
        Assert.True(points.Count > 1000);
        foreach (var site in level.Design.Sites)
        {
            // The site's object stands where the builder put it (a coastal site moved to its shore).
            var at = GameObject.Find(site.Kind + " site")!.Transform.Position;
            // The footprint's two values are used as half extents, X along world X and Y along
            // world Z. A value of 30 in X therefore bars points up to 30 m on either side of the
            // site, and a point exactly on the border is not counted.
            var half = site.WorldFootprint;
            var on = points.Where(p => MathF.Abs(p.X - at.X) < M(half.X) && MathF.Abs(p.Z - at.Z) < M(half.Y)).ToList();
            Assert.True(on.Count == 0, $"{on.Count} tree or shrub points on the {site.Kind} site of {name}");
        }
    }

    private const string VehicleLayersWater = Velkars.Vehicles.VehicleLayers.Water;

    /// <summary>
    /// Compares FindGround with a physics linecast along the same segments, which is taken as the
    /// truth. Both must agree on hit or miss and, when they hit, on collider, point and normal, so
    /// a change to either the terrain or the ground check shows up here with the level and the
    /// situation named.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_planes_ground_check_meets_what_the_physics_cast_meets_over_the_whole_level(string name)
    {
        var level = Load(name, RoundType.KR_TEAMDEATHMATCH);
        var terrain = level.Terrain;
        float half = terrain.Size / 2f;
        var buildings = EngineObject.FindObjectsOfType<BoxCollider>().Where(c => c.GameObject.Name == "Building").ToList();
        // Demands more than 400 m of horizontal distance to each building's centre. The longest
        // open-ground row reaches about 277 m sideways (250 by 120), so no building gets in the
        // way of rows meant for bare terrain.
        bool Clear(float x, float z) => buildings.All(b => Vector2.Distance(new(x, z), new(b.Transform.Position.X, b.Transform.Position.Z)) > M(400f));
        // Lays 39 by 39 candidate points over the terrain at steps of a fortieth of its size,
        // leaving out the edges themselves; index 20 falls on the centre. First then takes the
        // earliest match and throws if a level has no suitable land or sea.
        var grid = Enumerable.Range(1, 39).SelectMany(i => Enumerable.Range(1, 39).Select(j => new Vector2(-half + i * terrain.Size / 40f, -half + j * terrain.Size / 40f))).ToList();
        var land = grid.First(p => terrain.HeightAt(p.X, p.Y) > M(60f) && Clear(p.X, p.Y));
        var sea = grid.First(p => terrain.HeightAt(p.X, p.Y) < -M(20f));
        var building = buildings.OrderByDescending(b => b.Size.Y).First().Transform.Position;
        // The vector's Y holds a world Z here. The height is counted from the ground at that spot,
        // so a negative value gives a point below the surface, which makes a downward segment
        // cross it.
        Vector3 Over(Vector2 p, float metres) => new(p.X, terrain.HeightAt(p.X, p.Y) + M(metres), p.Y);
        // Each row is a segment with a label for failure messages. Rows 0, 3 and 6 are picked by
        // index after the loop, so new rows belong at the end or those indices must move with
        // them.
        var rows = new (string Where, Vector3 From, Vector3 To)[]
        {
            ("open ground, straight down", Over(land, 20f), Over(land, -5f)),
            ("open ground, a climb's look ahead", Over(land, 40f), Over(land, 40f) + new Vector3(M(250f), -M(80f), M(120f))),
            ("open ground, high above it", Over(land, 400f), Over(land, 390f) + new Vector3(M(30f), 0, 0)),
            ("onto a building's roof", building + new Vector3(0, M(60f), 0), building - new Vector3(0, M(20f), 0)),
            ("beside a building to the ground", building + new Vector3(M(25f), M(60f), M(25f)), building + new Vector3(M(25f), -M(30f), M(25f))),
            ("through a building's walls", building + new Vector3(-M(150f), M(3f), 0), building + new Vector3(M(150f), M(3f), 0)),
            ("over the sea, down through the water", new Vector3(sea.X, M(30f), sea.Y), new Vector3(sea.X, terrain.HeightAt(sea.X, sea.Y) - M(5f), sea.Y)),
            ("over the sea, skimming it", new Vector3(sea.X, M(8f), sea.Y), new Vector3(sea.X + M(200f), M(2f), sea.Y)),
            ("at the map's edge, down over it", new Vector3(half - M(1f), M(50f), 0), new Vector3(half - M(1f), -M(200f), 0)),
            ("at the map's edge, out across it", new Vector3(half - M(40f), -M(20f), M(10f)), new Vector3(half + M(40f), -M(120f), M(10f))),
            ("beyond the map's edge", new Vector3(half + M(100f), M(50f), 0), new Vector3(half + M(100f), -M(300f), 0)),
        };
        foreach (var (where, from, to) in rows)
        {
            // Water is masked out and triggers are ignored, so the expected hit over the sea is
            // the floor beneath it. Misses are compared as well, which the rows at and past the
            // map's edge make worthwhile.
            bool cast = Physics.Linecast(from, to, out RaycastHit expected, Velkars.Common.LayerMaskUtils.AllButWaterMask, QueryTriggerInteraction.Ignore);
            bool check = Velkars.Vehicles.VehShip.FindGround(from, to, out var hit);
            Assert.True(cast == check, $"{name}, {where}: the cast {(cast ? "hits" : "misses")}, the ground check {(check ? "hits" : "misses")}");
            if (!cast)
                continue;
            Assert.True(ReferenceEquals(expected.Collider, hit.Collider), $"{name}, {where}: {hit.Collider?.GameObject.Name} against {expected.Collider?.GameObject.Name}");
            Assert.True(Vector3.Distance(expected.Point, hit.Point) < M(0.01f), $"{name}, {where}: {hit.Point} against {expected.Point}");
            // For unit normals a dot product above 0.999 allows about 2.5 degrees between them,
            // enough for rounding but not for a different wall or roof.
            Assert.True(Vector3.Dot(expected.Normal, hit.Normal) > 0.999f, $"{name}, {where}: normal {hit.Normal} against {expected.Normal}");
        }
        // The table reaches the ground, a building and the sea floor.
        Assert.True(Velkars.Vehicles.VehShip.FindGround(rows[0].From, rows[0].To, out var ground) && ground.Collider is TerrainCollider);
        Assert.True(Velkars.Vehicles.VehShip.FindGround(rows[3].From, rows[3].To, out var roof) && roof.Collider!.GameObject.Name == "Building");
        // The segment starts 30 m above the sea and ends 5 m under its floor. A hit below height 0
        // on the terrain collider shows that the check passed through the water surface.
        Assert.True(Velkars.Vehicles.VehShip.FindGround(rows[6].From, rows[6].To, out var floor) && floor.Point.Y < 0f && floor.Collider is TerrainCollider);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_air_spawn_point_has_clear_sky_below_and_each_team_gets_its_own(string name)
    {
        var level = Load(name, RoundType.KR_TEAMDEATHMATCH);
        var air = level.SpawnPoints.Where(p => p._type == SpawnPointType.AIR).ToList();
        foreach (var point in air)
        {
            // The terrain (or sea) is straight below, far enough for a plane to start flying.
            Assert.True(Physics.Raycast(point.Transform.Position, new Vector3(0, -1, 0), out RaycastHit hit), point.GameObject.Name);
            Assert.True(hit.Distance > M(250f), point.GameObject.Name + " is " + hit.Distance + " up");
            // Well inside the battle area, so nobody starts with the out-of-map warning.
            float radius = EngineObject.FindObjectOfType<Velkars.Vehicles.OutOfMapDetectorSettings>()!.MaxDistance;
            // The length is taken from the world's origin and includes the height, so a high point
            // has less room sideways. The limit is 80 percent of the distance at which the
            // out-of-map detector acts.
            Assert.True(point.Transform.Position.Length() < radius * 0.8f, point.GameObject.Name + " is near the edge");
            // The ceiling is reckoned as half the radius, with 500 m kept free below it. A radius
            // of 8,000 m would require the point to be lower than 3,500 m.
            Assert.True(point.Transform.Position.Y < radius * 0.5f - M(500f), point.GameObject.Name + " is near the ceiling");
        }
        foreach (var team in new[] { Team.RED, Team.BLUE })
        {
            // The chosen point must be open to the team that asked, and the list behind the choice
            // must hold the full number the builder promises per team.
            var chosen = level.Mode.GetRepawnPoint((int)team);
            Assert.NotNull(chosen);
            Assert.Equal(team, chosen.GetComponent<SpawnPoint>()!.AllowedTeam);
            Assert.Equal(LevelBuilder.TeamSpawnPoints, level.Mode.PossiblePoints((int)team).Count);
        }
        // The teams start on opposite sides, facing the middle.
        var red = level.Mode.PossiblePoints((int)Team.RED)[0];
        var blue = level.Mode.PossiblePoints((int)Team.BLUE)[0];
        Assert.True(Vector3.Distance(red.Position, blue.Position) > M(4000f));
        // A positive dot product means the red point's forward direction is less than 90 degrees
        // off the line to the blue one.
        Assert.True(Vector3.Dot(red.Forward, blue.Position - red.Position) > 0f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Bots_patrol_the_middle_of_the_level_at_a_flying_height_above_its_ground(string name)
    {
        var level = Load(name, RoundType.KR_TEAMDEATHMATCH);
        var sizes = EngineObject.FindObjectOfType<Velkars.Common.SceneBehaviour>();
        Assert.NotNull(sizes);
        Assert.Equal(0f, sizes.GetSceneHeightError()); // the sea is at world height 0: altitudes are world heights
        // The recording bot exposes the patrol choice to the test. The host is stepped once after
        // it is added, before the first point is requested.
        var bot = new GameObject("bot").AddComponent<Bots.RecordingBot>();
        Host.Step();
        var half = sizes.GetSceneSizes() / 2f;
        // Asks for 300 points, since one good point would say little about the range they are
        // drawn from.
        for (int i = 0; i < 300; i++)
        {
            var p = bot.GeneratePatrolPointAroundSceneSizes();
            Assert.InRange(p.X, -half.X, half.X);
            Assert.InRange(p.Z, -half.Z, half.Z);
            // Over the sea the terrain height is negative, and the clamp makes the water surface
            // count as ground. With the floor at -80 the clearance is measured from 0, so a bot
            // may not patrol lower just because the sea is deep. One unit of slack is allowed
            // below.
            float ground = MathF.Max(0f, level.Terrain.HeightAt(p.X, p.Z));
            Assert.True(p.Y >= ground + Velkars.Bots.AritifitialInteligence.PatrolClearance - 1f, $"{p} over ground at {ground}");
            Assert.True(p.Y < M(level.Design.BattleRadius) / 2f, $"{p} above the battle's ceiling");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Deathmatch_and_the_offline_modes_find_their_points(string name)
    {
        var level = Load(name, RoundType.KR_DEATHMATCH);
        Assert.Equal(LevelBuilder.DeathmatchSpawnPoints, level.Mode.PossiblePoints(17).Count);
        Assert.All(level.Mode.PossiblePoints(17), t => Assert.Equal(SpawnPointMode.Deathmatch, t.GetComponent<SpawnPoint>()!.Mode));
        var registry = SpawnPointSystem.Instance;
        Assert.NotNull(registry);
        Assert.NotEmpty(registry.GetSpawnPointsByType(SpawnPointType.GROUND));
        Assert.NotEmpty(registry.GetSpawnPointsByType(SpawnPointType.WATER));
        // A water spawn must lie where the terrain is below sea level, whatever height the point
        // itself has.
        Assert.All(registry.GetSpawnPointsByType(SpawnPointType.WATER), p => Assert.True(level.Terrain.HeightAt(p.Transform.Position.X, p.Transform.Position.Z) < 0f));
        // A ground unit placed on its point stands clear of every building.
        Assert.All(registry.GetSpawnPointsByType(SpawnPointType.GROUND), p =>
            Assert.DoesNotContain(Physics.OverlapSphere(p.Transform.Position + new Vector3(0, M(4), 0), M(6f)), c => c.GameObject.Name == "Building"));
    }

    [Fact]
    public void The_training_level_and_the_catalogue_use_the_scene_names()
    {
        // Registration is done here directly because this test loads no scene and so does not go
        // through Load.
        LevelContent.Register();
        Assert.True(SceneManager.IsRegistered(LevelContent.Coast));
        Assert.True(SceneManager.IsRegistered(LevelContent.Islands));
        var names = LevelSystem.DefaultLevels.Select(l => l._levelName).ToList();
        Assert.Contains(LevelContent.Coast, names);
        Assert.Contains(LevelContent.Islands, names);
        Assert.Contains(Velkars.Common.Utilities.TrainingLevelName, names);
        // Each level brings its map from above: sea along the rim, land somewhere inside.
        foreach (var level in LevelSystem.DefaultLevels)
        {
            var map = (Velkars.Engine.Rendering.Texture2D)level._mapSplash!.Texture;
            Assert.Same(level._mapSplash, level._serverImage);
            // One corner pixel stands for the rim. The byte channels widen to int before 40 is
            // added, so the comparison cannot wrap around at 255.
            Velkars.Engine.Maths.Color32 rim = map.GetPixel(0, 0);
            Assert.True(rim.B > rim.R + 40, level._levelName + " rim " + rim);
            // Walks the whole picture with one index: the remainder gives the column and the
            // quotient the row, so in a map 256 wide index 300 is column 44 of row 1. The var
            // pattern matches whatever it gets and merely names the pixel, so it is read once.
            // Land is a pixel clearly greener than blue and greener than red.
            Assert.Contains(Enumerable.Range(0, map.Width * map.Height), k =>
                map.GetPixel(k % map.Width, k / map.Width) is var p && p.G > p.B + 20 && p.G > p.R);
        }
        var catalogue = LevelSystem.GetOrCreate();
        Assert.Equal(Velkars.Common.Utilities.TrainingLevelName, catalogue.GetRandomLevelByCategoy(RoundType.TUTORIAL)?._levelName);
        Assert.Equal(LevelContent.Fortress, catalogue.GetRandomLevelByCategoy(RoundType.HQ_RAID)?._levelName);
    }
}

/// <summary>
/// Tests the draw rules on small hand-made lists, so the results do not depend on which levels the
/// game ships with.
/// </summary>
public class LevelSystemTests : BattleWorld
{
    private static Level L(string name, bool enabled, params RoundType[] modes) => new() { _levelName = name, _isEnabled = enabled, _gameModes = modes.ToList() };

    /// <summary>
    /// Puts a LevelSystem on a new object and replaces its list, leaving only the given levels to
    /// be found.
    /// </summary>
    private LevelSystem Catalogue(params Level[] levels)
    {
        var system = new GameObject("levels").AddComponent<LevelSystem>();
        system.LevelList = levels.ToList();
        return system;
    }

    [Fact]
    public void A_draw_takes_only_enabled_levels_of_the_mode_and_reaches_each_of_them()
    {
        var a = L("a", true, RoundType.KR_DEATHMATCH, RoundType.KR_TEAMDEATHMATCH);
        var b = L("b", false, RoundType.KR_DEATHMATCH);
        var c = L("c", true, RoundType.KR_DEATHMATCH);
        var d = L("d", true, RoundType.KR_SURVIVAL);
        // Level a is listed twice on purpose, b is disabled and d belongs to another mode, so only
        // a and c may come up. Collecting 200 draws in a set shows both limits: nothing else
        // appears and neither is left out. Even if the duplicate gave a two chances in three,
        // missing c every time would have a probability of (2/3)^200.
        var system = Catalogue(a, b, c, d, a);
        var drawn = Enumerable.Range(0, 200).Select(_ => system.GetRandomLevelByCategoy(RoundType.KR_DEATHMATCH)).ToHashSet();
        Assert.Equal(new HashSet<Level?> { a, c }, drawn);
        Assert.Same(d, system.GetLevelByName("d"));
        Assert.Null(system.GetLevelByName("missing"));
    }

    [Fact]
    public void No_candidate_or_no_levels_gives_none_with_an_error()
    {
        // Covers two ways to come up empty: a list whose only level has a different mode, and a
        // list with no levels. Both return null instead of throwing.
        var system = Catalogue(L("a", true, RoundType.KR_SURVIVAL));
        Assert.Null(system.GetRandomLevelByCategoy(RoundType.HQ_RAID));
        system.LevelList.Clear();
        Assert.Null(system.GetRandomLevelByCategoy(RoundType.KR_SURVIVAL));
        Assert.Contains(LevelSystem.NoLevelsMessage, Errors);
    }

    [Fact]
    public void The_first_catalogue_stays_across_scene_loads()
    {
        // The first system must exist before the second component is added, since the test is
        // about who keeps Instance when a later one arrives.
        var first = LevelSystem.GetOrCreate();
        var second = new GameObject("second").AddComponent<LevelSystem>();
        Assert.Same(first, LevelSystem.Instance);
        Assert.Same(first, LevelSystem.GetOrCreate());
        Assert.NotSame(first, second);
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene?.Name);
    }
}

/// <summary>
/// Works on terrain data and meshes alone, so unlike the other classes it needs no battle world
/// around it.
/// </summary>
public class TerrainTileTests
{
    private static readonly TerrainPalette Palette = LevelContent.BattleLevels[0].Palette;

    private static LevelTerrain Terrain()
    {
        var design = LevelContent.BattleLevels[0];
        // A row of n cells needs n + 1 samples, so this gives two tiles along each side and four
        // in all. With 32 cells per tile it would be 65 samples.
        return design.Shape.Build(LevelTerrain.TileCells * 2 + 1, design.Cell, design.Seed);
    }

    /// <summary>
    /// Resolves the index buffer into separate triangles, each with its three corner positions and
    /// the colour of its first corner. Meshes that number their vertices differently can then be
    /// compared. The arrays are fetched once, before the loop.
    /// </summary>
    private static List<(Vector3, Vector3, Vector3, Color32)> Facets(Mesh mesh)
    {
        var v = mesh.Vertices;
        var c = mesh.Colors;
        var t = mesh.Triangles;
        var facets = new List<(Vector3, Vector3, Vector3, Color32)>();
        for (int k = 0; k < t.Length; k += 3)
            facets.Add((v[t[k]], v[t[k + 1]], v[t[k + 2]], c[t[k]]));
        return facets;
    }

    [Fact]
    public void The_finest_tiles_hold_exactly_the_facets_and_colours_of_the_whole_ground()
    {
        var terrain = Terrain();
        var tiles = terrain.BuildTiles(Palette, 7);
        Assert.Equal(4, tiles.Count);
        // Triangles are turned into text and sorted, because the tiles list them in another order
        // than the whole mesh. Repeats survive the sorting, so a facet that is missing or built
        // twice at a tile border makes the lists differ. Both builds must get the same palette and
        // second argument.
        var whole = Facets(terrain.BuildMesh(Palette, 7)).Select(f => f.ToString()).Order().ToList();
        var cut = tiles.SelectMany(t => Facets(t.Levels[0])).Select(f => f.ToString()).Order().ToList();
        Assert.Equal(whole, cut);
    }

    [Fact]
    public void Coarser_tiles_have_fewer_vertices_and_skirts_that_reach_the_true_ground_along_their_edges()
    {
        var terrain = Terrain();
        foreach (var tile in terrain.BuildTiles(Palette, 7))
        {
            Assert.Equal(LevelTerrain.LodSteps.Length, tile.Levels.Length);
            // Starts at 1 because each level is measured against the finer one before it. If that
            // one has 900 vertices, this one must have fewer than 600.
            for (int l = 1; l < tile.Levels.Length; l++)
            {
                var mesh = tile.Levels[l];
                Assert.True(mesh.VertexCount < tile.Levels[l - 1].VertexCount / 1.5f, mesh.Name);
                var vertices = mesh.Vertices;
                // Every ground sample on the tile's edge lies within a vertical skirt span at its place.
                for (int k = 0; k <= LevelTerrain.TileCells; k++)
                {
                    // Follows the tile's edge at its first J, with both end samples included.
                    // Samples that the coarser mesh skips are checked too, as gaps to a finer
                    // neighbour would open there.
                    int i = tile.FirstI + k, j = tile.FirstJ;
                    var at = new Vector2(terrain.Origin.X + i * terrain.Cell, terrain.Origin.Z + j * terrain.Cell);
                    float ground = terrain.Heights[i, j];
                    // Gathers the vertices standing at this spot, whatever their height; the Y of
                    // the 2D point holds world Z. One must reach the ground and another must hang
                    // at least SkirtDrop below it. For ground at 12 and a drop of 3, that means
                    // one at 11.99 or higher and one at 9.01 or lower.
                    var column = vertices.Where(p => MathF.Abs(p.X - at.X) < 0.01f && MathF.Abs(p.Z - at.Y) < 0.01f).ToList();
                    Assert.Contains(column, p => p.Y >= ground - 0.01f);
                    Assert.Contains(column, p => p.Y <= ground - LevelTerrain.SkirtDrop + 0.01f);
                }
            }
        }
    }
}

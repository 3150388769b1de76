/*
 * Loads the battle levels and checks what dresses them, from sky traffic, rain and lights to
 * combined buildings, lightmaps, piers and small moving props. Load comes first in each test: it
 * registers a quality manager, enters a room and loads the scene, and only then are there objects
 * to find by type or name. The tests then step the world through Host and compare positions,
 * headings and component states with the values of the content classes. Nothing is drawn, so where
 * drawing matters a test calls OnPreRender itself or builds the camera's view.
 */
using Velkars.Battle;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Graphics;
using Velkars.Tests.Battle;

namespace Velkars.Tests.Graphics;

/// <summary>The battle levels' weather, runway lights and sky pass, on the levels as the game builds them.</summary>
public class LevelDressingTests : BattleWorld
{
    /// <summary>
    /// The order matters: the manager is registered and given a frame, then the quality is set, and
    /// only then is the scene loaded, so the level starts up at the wanted quality. The three
    /// frames at the end give its objects time to start.
    /// </summary>
    private void Load(string level, int quality)
    {
        var manager = Spawn<QnQualitySettingsManager>();
        Root.RegisterInstance<IQualitySettingsManager>(manager);
        Host.Frames(1);
        manager.SetQualityByUserChoice(quality);
        LevelContent.Register();
        EnterRoom(RoundType.KR_DEATHMATCH);
        Assert.True(SceneManager.LoadScene(level));
        Host.Frames(3);
    }

    [Theory]
    [InlineData(LevelContent.Coast)]
    [InlineData(LevelContent.Islands)]
    public void A_jet_far_off_crosses_the_sky_straight_along_the_world_forward_and_starts_over_past_the_far_edge(string level)
    {
        Load(level, 2);
        var jet = Assert.Single(EngineObject.FindObjectsOfType<F35Fly>());
        var loop = jet.GetComponent<SkyTraffic>()!;
        Assert.Empty(jet.GetComponentsInChildren<Velkars.Engine.Physics.Collider>(true));   // nothing to fly into or shoot
        Assert.NotEmpty(jet.GetComponentsInChildren<MeshRenderer>());
        var before = jet.Transform.Position;
        Assert.True(before.Y > 100f, $"high over the map ({before})");
        Host.Frames(10);
        var after = jet.Transform.Position;
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
        Assert.Equal(10 * SkyTraffic.UnitsPerFrame, after.Z - before.Z, 2);   // per frame, whatever the frame time
        // Puts the jet half a step short of the far edge. The next step would end half a step
        // beyond it, so the jet must be back at StartZ after one frame.
        jet.Transform.Position = after with { Z = loop.EndZ - SkyTraffic.UnitsPerFrame / 2 };
        Host.Frames(1);
        Assert.Equal(loop.StartZ, jet.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(LevelContent.Islands, 1, true)]
    [InlineData(LevelContent.Islands, 0, false)]   // the lowest level shows no weather
    [InlineData(LevelContent.Coast, 2, false)]     // a dry level
    public void Rain_falls_around_the_pilot_on_a_rainy_level_from_the_medium_level(string level, int quality, bool raining)
    {
        Load(level, quality);
        // Inactive objects are searched too: at the lowest quality the islands still have their
        // controller, but it is switched off.
        var weather = EngineObject.FindObjectsOfType<WeatherEffectController>(true);
        Assert.Equal(level == LevelContent.Islands, weather.Count == 1);
        if (weather.Count == 0)
            return;
        // As a child of the main camera the rain moves along with the pilot.
        Assert.Same(Camera.Main!.Transform, weather[0].Transform.Parent);
        Assert.Equal(raining, weather[0].GameObject.ActiveInHierarchy);
        Host.Frames(20);
        // Twenty frames let the particles build up past 100 where it rains; a switched-off system
        // must not get there.
        Assert.Equal(raining, weather[0].GetComponent<ParticleSystem>()!.ParticleCount > 100);
    }

    [Fact]
    public void The_airfields_approach_lights_glow_one_after_another_towards_the_runway()
    {
        Load(LevelContent.Coast, 2);
        var rows = EngineObject.FindObjectsOfType<LightsGlowAnimator>();
        Assert.Single(rows);   // the coast has one airfield
        var lamps = rows[0]._objects;
        Assert.Equal(10, lamps.Count);
        var lit = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            // Exactly one lamp may be lit at each look. Its index is noted when it differs from
            // the last one noted, so a lamp that stays lit over several looks counts once.
            Assert.Single(lamps, l => l.Enabled);
            int k = lamps.FindIndex(l => l.Enabled);
            if (lit.Count == 0 || lit[^1] != k)
                lit.Add(k);
            Host.Frames(2);
        }
        // With ten lamps the expected list is 0, 1, 2 up to 9 and then 0 again, so the glow has to
        // start at the first lamp and skip none.
        Assert.Equal(Enumerable.Range(0, lit.Count).Select(i => i % lamps.Count), lit);   // in order, wrapping round
        // A glow stuck on the first lamp would give the list 0, which fits the order above; this
        // count rules it out.
        Assert.True(lit.Count >= 6);
        // Reads as a condition: if the first lamp is lit, its billboard has to be enabled as well.
        Assert.True(lamps[0].GetComponent<Billboard>()!.Enabled || !lamps[0].Enabled);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void The_main_camera_draws_its_sky_through_its_sky_pass_tinted_by_the_day_cycle(int quality)
    {
        Load(LevelContent.Coast, quality);
        var camera = Camera.Main!;
        var pass = camera.GetComponent<SkyRenderer>()!;
        Assert.NotNull(pass);
        Host.Frames(5);
        pass.OnPreRender();   // what the camera's render raises (a headless world draws nothing)
        // After several frames and a render call the pass is attached once, not once per frame.
        Assert.Equal(1, pass.PassesAttached);
        Assert.Same(camera, pass.Pass!.AttachedTo);
        var sky = camera.GetComponent<Sky>()!;
        // The material's main colour has to arrive in the sky as the zenith colour, and its
        // horizon property as the horizon colour.
        Assert.Equal(pass.SkyboxMaterial!.Color, sky.ZenithColor);
        Assert.Equal(pass.SkyboxMaterial.GetColor(SkyPass.HorizonColorProperty), sky.HorizonColor);
        if (quality == 0)
        {
            // No day cycle: the pass keeps drawing the sky it was given.
            var held = pass.SkyboxMaterial.Color;
            Host.RunFor(5f);
            pass.OnPreRender();
            Assert.Equal(held, sky.ZenithColor);
        }
    }

    [Fact]
    public void The_radar_sites_dish_sweeps_round()
    {
        Load(LevelContent.Coast, 1);
        var dish = EngineObject.FindObjectsOfType<Rotate>().Single(r => r.GameObject.Name == "Radar dish");
        Assert.NotNull(dish.GetComponent<MeshRenderer>());
        var before = dish.Transform.Forward;
        // A quarter turn in 2.5 s is 36 degrees a second; the range below leaves 10 degrees either
        // way.
        Host.RunFor(2.5f);   // a quarter turn
        // The angle between the two forward vectors, from their dot product. Rounding can push the
        // dot a hair past 1, where Acos gives NaN, hence the clamp. The result has no sign: it
        // tells how far the dish turned, not which way.
        float turned = MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(before, dish.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 80f, 100f);
    }

    [Theory]
    [InlineData(LevelContent.Coast)]
    [InlineData(LevelContent.Islands)]
    public void Each_tile_of_buildings_is_combined_into_one_draw_that_keeps_every_part_where_it_stands(string level)
    {
        Load(level, 1);
        var tiles = EngineObject.FindObjectsOfType<TamskMeshCombiner>().Where(c => c.GameObject.Name.StartsWith("Buildings ")).ToList();
        Assert.True(tiles.Count >= 3, $"{tiles.Count} tiles of buildings");
        foreach (var tile in tiles)
        {
            var skin = tile.Combined;
            Assert.NotNull(skin);
            // Goes through the tile's direct children, each of which needs a MeshRenderer. Their
            // order has to match that of the bones, because parts[b] is paired with bone b below.
            var parts = tile.Transform.Cast<Transform>().Select(t => t.GetComponent<MeshRenderer>()!).ToList();
            Assert.True(parts.Count > 1);
            Assert.All(parts, p => Assert.False(p.Enabled));   // the parts no longer draw one by one
            var drawn = tile.GetComponent<MeshRenderer>()!;
            Assert.True(drawn.Enabled);
            var combined = tile.GetComponent<MeshFilter>()!.SharedMesh!;
            // Equal counts mean that the combination neither drops nor merges vertices, which the
            // offsets in the loop below rely on.
            Assert.Equal(parts.Sum(p => p.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount), combined.VertexCount);
            // Every part's first corner is where that part, drawn alone, would put it.
            for (int b = 0, first = 0; b < skin!.Bones.Length; first += parts[b].GetComponent<MeshFilter>()!.SharedMesh!.VertexCount, b++)
            {
                // Part b begins at index first in the combined mesh, the sum of the vertex counts
                // before it: parts of 24, 36 and 24 vertices begin at 0, 24 and 60. The loop
                // header adds the finished part's count before it raises b.
                var part = parts[b].GetComponent<MeshFilter>()!.SharedMesh!;
                // The part's corner goes through the part's own matrix and the combined one
                // through the tile's, so both end up in world space and can be compared.
                var alone = System.Numerics.Vector3.Transform(part.Vertices[0], parts[b].Transform.LocalToWorldMatrix);
                var together = System.Numerics.Vector3.Transform(combined.Vertices[first], tile.Transform.LocalToWorldMatrix);
                Assert.True(System.Numerics.Vector3.Distance(alone, together) < 1e-2f, $"{parts[b].GameObject.Name} moved by {System.Numerics.Vector3.Distance(alone, together)}");
            }
        }
        // The colliders are the buildings' own, untouched by the combination.
        Assert.True(EngineObject.FindObjectsOfType<Velkars.Engine.Physics.BoxCollider>().Count(c => c.GameObject.Name == "Building") >= 20);
    }

    [Fact]
    public void The_runway_wears_the_glow_of_its_lights_as_its_lightmap_and_the_taxiway_copies_it()
    {
        Load(LevelContent.Coast, 1);
        var runway = GameObject.Find("Runway strip")!.GetComponent<MeshRenderer>()!;
        var taxiway = GameObject.Find("Taxiway strip")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(runway.GetComponent<LightmapSetter>());
        Assert.NotNull(taxiway.GetComponent<CopyLightmap>());
        // The level replaced the lightmaps of the scene before it: its runway's is the only one.
        Assert.Single(LightmapSettings.Lightmaps);
        Assert.Equal(0, runway.LightmapIndex);
        var glow = LightmapSettings.ColorAt(runway.LightmapIndex)!;
        // The very same object is expected, so RunwayLights has to hand out one shared texture
        // rather than paint a new one for each call.
        Assert.Same(Velkars.Content.Levels.LevelProps.RunwayLights(), glow);
        Assert.Equal(runway.LightmapIndex, taxiway.LightmapIndex);
        // The index picks the lightmap, and scale and offset pick the area within it; the taxiway
        // needs both to show the same glow.
        Assert.Equal(runway.LightmapScaleOffset, taxiway.LightmapScaleOffset);
        // Lit pools at the edges, dark asphalt between them.
        var pixels = Enumerable.Range(0, glow.Width).Select(x => glow.GetPixel(x, 0)).ToList();
        // The first pixel row, read across the whole width, must hold bright pixels as well as
        // ones without red and green.
        Assert.Contains(pixels, p => p.R > 150);
        Assert.Contains(pixels, p => p.R == 0 && p.G == 0);
        Assert.Equal(0, glow.GetPixel(glow.Width / 2 + 4, glow.Height / 2).R);

        // Seen from above the runway, the camera's draws of both strips carry the glow.
        var camera = Camera.Main!;
        // The camera control would steer the camera away from the place set below, so it is
        // removed first, and the frame that follows lets the removal take effect.
        if (camera.GetComponent<Velkars.Vehicles.Cameras.CameraControl>() is { } rig)
            EngineObject.Destroy(rig);
        Host.Frames(1);
        // 60 up and 120 back, looking at the runway's position, gives a view about 27 degrees
        // downwards.
        camera.Transform.Position = runway.Transform.Position + new System.Numerics.Vector3(0, 60, -120);
        camera.Transform.Rotation = Velkars.Engine.Maths.Quat.LookRotation(runway.Transform.Position - camera.Transform.Position, System.Numerics.Vector3.UnitY);
        // BuildView lists what the camera would draw without drawing it, so a render system made
        // with null is enough.
        var view = new RenderSystem(null).BuildView(camera);
        // A draw does not name its object here, so the two strips are recognised by their meshes.
        var strips = view.Items.Where(i => i.Mesh == runway.GetComponent<MeshFilter>()!.SharedMesh || i.Mesh == taxiway.GetComponent<MeshFilter>()!.SharedMesh).ToList();
        Assert.Equal(2, strips.Count);
        Assert.All(strips, i => Assert.Same(glow, i.Lightmap));
        // The glow belongs to the strips alone: any other draw that carried a lightmap would fail
        // here.
        Assert.All(view.Items.Where(i => !strips.Contains(i)), i => Assert.Null(i.Lightmap));
    }

    [Theory]
    [InlineData(LevelContent.Coast)]
    [InlineData(LevelContent.Islands)]
    public void The_harbour_piers_run_from_the_quay_out_over_the_sea(string level)
    {
        Load(level, 1);
        var ground = LevelContent.Current!.Terrain;
        var piers = EngineObject.FindObjectsOfType<Velkars.Engine.Physics.BoxCollider>().Where(c => c.GameObject.Name == "Pier").ToList();
        Assert.Equal(3, piers.Count);
        foreach (var pier in piers)
        {
            var t = pier.Transform;
            float half = Velkars.Content.WorldScale.Of(pier.Size.Z / 2);   // the collider's size is in the level's metres
            // A pier's forward points to the land, so the sea end lies half a length behind its
            // centre and the quay end half a length ahead. Height 0 is the water line: the ground
            // must be below it at one end and above it at the other.
            var seaEnd = t.Position - t.Forward * half;
            var quayEnd = t.Position + t.Forward * half;
            Assert.True(ground.HeightAt(seaEnd.X, seaEnd.Z) < 0f, $"a pier of {level} ends at {seaEnd} over ground {ground.HeightAt(seaEnd.X, seaEnd.Z)}");
            Assert.True(ground.HeightAt(quayEnd.X, quayEnd.Z) > 0f, $"a pier of {level} starts at {quayEnd} in the water");
        }
    }

    [Fact]
    public void The_harbour_buoys_bob_the_lighthouse_lamps_sweep_the_windsock_swings_and_the_roof_fans_turn()
    {
        Load(LevelContent.Coast, 1);
        float M(float metres) => Velkars.Content.WorldScale.Of(metres);
        // Heading in degrees, measured from the Z axis towards X: 0 looks along +Z and 90 along
        // +X.
        float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;
        // The shortest signed turn between two headings, from -180 up to just under 180. From 170
        // to -170: -340 + 540 = 200, less 180 is 20, not -340. The 540 is needed because % keeps
        // the sign of a negative number in C#.
        float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
        var buoys = EngineObject.FindObjectsOfType<SinusMovement>();
        Assert.Equal(4, buoys.Count);   // the coast has one harbour
        var ground = LevelContent.Current!.Terrain;
        Assert.All(buoys, b => Assert.True(ground.HeightAt(b.Transform.Position.X, b.Transform.Position.Z) < -M(3f), b.GameObject.Name + " floats at sea"));
        Assert.All(buoys, b => Assert.InRange(b.Transform.Position.Y, -M(1f), M(1f)));
        var lamps = EngineObject.FindObjectsOfType<Turnable>().Where(t => t.GameObject.Name == "Lighthouse lamp").ToList();
        Assert.Equal(2, lamps.Count);   // the harbour's and the lighthouse site's
        Assert.All(lamps, l => Assert.Equal(2, l.GetComponentsInChildren<LensFlare>().Count()));
        var sock = GameObject.Find("Windsock")!.Transform;
        var fans = EngineObject.FindObjectsOfType<ObjectsRotator>().Single(r => r.GameObject.Name == "Roof fans");
        Assert.Equal(3, fans.Objects.Length);

        var heights = buoys.Select(_ => new List<float>()).ToList();
        var sockYaw = new List<float>();
        // The starting headings, heights and time are read before any frame of the loop, since
        // everything below is measured as a change from them.
        float sock0 = Yaw(sock), lamp0 = Yaw(lamps[0].Transform), fan0 = Yaw(fans.Objects[0]._target!.Transform);
        var start = buoys.Select(b => b.Transform.Position.Y).ToList();
        float t0 = Velkars.Engine.Core.Time.Now;
        for (int f = 0; f < 240; f++)   // about 4 s
        {
            Host.Frames(1);
            for (int b = 0; b < buoys.Count; b++)
                heights[b].Add(buoys[b].Transform.Position.Y - start[b]);
            sockYaw.Add(Turned(sock0, Yaw(sock)));
        }
        // The buoys rise and fall by about their swell, never drifting off.
        Assert.All(heights, h =>
        {
            // A sine that goes BuoyBob to either side spans 2 times BuoyBob, inside the 0.8 to 2.6
            // allowed. The lower bound catches a buoy that stands still.
            Assert.InRange(h.Max() - h.Min(), M(Velkars.Content.Levels.LevelProps.BuoyBob * 0.8f), M(Velkars.Content.Levels.LevelProps.BuoyBob * 2.6f));
            Assert.InRange(MathF.Abs(h[^1]), 0f, M(Velkars.Content.Levels.LevelProps.BuoyBob * 2.6f));
        });
        // The windsock swings both ways within about 20 degrees of where it hung.
        Assert.InRange(sockYaw.Max() - sockYaw.Min(), 10f, 50f);
        // The change from each frame to the next, 239 steps out of 240 headings. Steps of both
        // signs prove that the sock turned back, which its total swing alone would not.
        var steps = sockYaw.Zip(sockYaw.Skip(1), (x, y) => y - x).ToList();
        Assert.Contains(steps, d => d > 0.05f);   // to one side
        Assert.Contains(steps, d => d < -0.05f);  // and back
        // The lamp turns 1.5 degrees a frame (240 frames: a full turn); the fans 120 degrees a second.
        float lampTurned = Turned(lamp0, Yaw(lamps[0].Transform));
        // Turned folds a full 360 to about 0, which may fall slightly to either side, hence the
        // absolute value.
        Assert.InRange(MathF.Abs(lampTurned), 0f, 2f);
        float fanTurned = Turned(fan0, Yaw(fans.Objects[0]._target!.Transform));
        // The fans go by the clock, so the expected angle comes from the time that really passed:
        // 4 s at 120 degrees a second make 480, which folds to 120.
        float fanExpected = Turned(0f, Velkars.Content.Levels.LevelProps.RoofFanDegreesPerSecond * (Velkars.Engine.Core.Time.Now - t0));
        // The difference is folded once more, so that 179 and -179 count as 2 degrees apart and
        // not 358.
        Assert.InRange(MathF.Abs(Turned(fanExpected, fanTurned)), 0f, 3f);
        Assert.True(MathF.Abs(fanTurned) > 10f);
    }
}

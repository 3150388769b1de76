/*
 * Drives the render system without a window: cameras and renderers are built in a headless world,
 * a step of the host runs a frame, and a recording device keeps what it was asked to draw. Tests
 * then read the recorded views and blits, whose order is the order of drawing. The screen backend,
 * graphics device and render settings are static, so the constructor sets them up for each test
 * and Dispose restores the backend and clears the device. Most scenes place the camera at z = -10
 * looking along +Z, which makes an object's distance its z plus 10.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Desktop.Tests.Rendering;

/// <summary>A device that keeps a copy of every view it was asked to draw.</summary>
internal sealed class RecordingDevice : IGraphicsDevice
{
    /// <summary>
    /// The order of entries is the order of the Render calls, which the tests on camera order
    /// depend on.
    /// </summary>
    public readonly List<(RenderTexture? Target, PixelRect Viewport, Color Background, List<DrawItem> Items, ViewLighting Lighting)> Views = new();

    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    public readonly List<(Texture Source, RenderTexture? Destination, Material? Material, PixelRect? Area)> Blits = new();

    /// <summary>Each view's grade, in the order of <see cref="Views"/>.</summary>
    public readonly List<ColorGrade?> Grades = new();

    /// <summary>Each view's covered rectangles, in the order of <see cref="Views"/>.</summary>
    public readonly List<List<PixelRect>> Covered = new();

    /// <summary>The window rectangles copies into the window could leave out at each blit, in the order of <see cref="Blits"/>.</summary>
    public readonly List<List<PixelRect>> BlitCovered = new();

    /// <summary>
    /// Holds the rectangles last announced for the window, so each blit can be stored with the ones
    /// in force at that moment.
    /// </summary>
    private List<PixelRect> _windowCovered = new();

    public void Render(RenderView view)
    {
        // Items are copied into a new list, so the record stays as it was drawn even if the view's
        // own list is changed later.
        Views.Add((view.Target, view.Viewport, view.Background, view.Items.ToList(), view.Lighting));
        Grades.Add(view.Grade);
        Covered.Add(view.Covered.ToList());
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, PixelRect? windowArea)
    {
        Blits.Add((source, destination, material, windowArea));
        BlitCovered.Add(_windowCovered.ToList());
    }

    public void SetWindowCovered(IReadOnlyList<PixelRect> rects) => _windowCovered = rects.ToList();

    /// <summary>Window clears, each recorded before the views drawn after it.</summary>
    public int WindowClears;

    public void ClearWindow() => WindowClears++;
}

public sealed class RenderSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingDevice _device = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still captures the backend that
    /// was in place before the test replaces it.
    /// </summary>
    private readonly IScreenBackend _previousScreen = Screen.Backend;

    public RenderSystemTests()
    {
        // The pixel rectangles expected below are worked out from this 800 by 600 window.
        Screen.Backend = new HeadlessScreen(800, 600);
        _host.AddSystem(new RenderSystem(_device));
        Graphics.Device = _device;
        // Fog and sun settings are static and would otherwise carry over from a test that ran
        // earlier.
        RenderSettings.Reset();
    }

    public void Dispose()
    {
        _host.Dispose();
        Screen.Backend = _previousScreen;
        Graphics.Device = null;
    }

    private static Camera MakeCamera(string name, Vector3 position, float depth = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.Depth = depth;
        // The red channel carries the depth divided by 10, so a recorded view can be traced back
        // to its camera by its background: depth 5 gives 0.5.
        cam.BackgroundColor = new Color(depth / 10f, 0, 0);
        return cam;
    }

    /// <summary>
    /// Builds a cube of side 1 through a filter and a renderer, the pair a drawable object needs
    /// here. The material goes in as the shared one, so several boxes can use the same instance.
    /// </summary>
    private static MeshRenderer MakeBox(string name, Vector3 position, Material material, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Theory]
    // mode, density, start, end; none is off
    [InlineData(null, 0.01f, 0f, 300f)]
    [InlineData(FogMode.Linear, 0.01f, 50f, 300f)]
    [InlineData(FogMode.Exponential, 0.002f, 0f, 0f)]
    [InlineData(FogMode.ExponentialSquared, 0.00044f, 0f, 0f)]
    [InlineData(FogMode.ExponentialSquared, 0f, 0f, 0f)]
    public void The_fog_hides_everything_beyond_the_distance_it_gives_and_not_before(FogMode? mode, float density, float start, float end)
    {
        RenderSettings.Fog = mode != null;
        RenderSettings.FogMode = mode ?? FogMode.Linear;
        (RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) = (density, start, end);
        // What is left of an object's own colour at a distance, as the lit program works it out.
        float Left(float d) => RenderSettings.FogMode switch
        {
            FogMode.Linear => Math.Clamp((end - d) / Math.Max(end - start, 0.0001f), 0f, 1f),
            FogMode.Exponential => MathF.Exp(-density * d),
            _ => MathF.Exp(-(density * d) * (density * d)),
        };
        float hides = RenderSettings.FogHidesBeyond();
        // Without fog, or with a density of 0 in an exponential mode, nothing is ever hidden and
        // the distance is infinite.
        if (mode == null || density == 0f)
        {
            Assert.Equal(float.PositiveInfinity, hides);
            return;
        }
        // Less than 1/255 of the object's colour is under one step of an 8-bit channel. Linear fog
        // from 50 to 300 gets there at about 299, exponential fog of density 0.002 at ln 255 /
        // 0.002, about 2771.
        Assert.True(Left(hides) <= 1f / 255f + 1e-5f, $"{Left(hides)} left at {hides}");
        // A tenth nearer the object must still show, which stops an answer that is merely far too
        // large from passing.
        Assert.True(Left(hides * 0.9f) > 1f / 255f, $"{Left(hides * 0.9f)} left at {hides * 0.9f}");
    }

    /// <summary>
    /// A solid colour or skybox camera over the full window does the clearing itself, so the device
    /// clears 0 times. A depth-only camera, one covering half the window or a disabled one leaves
    /// old pixels behind, so the device has to clear once.
    /// </summary>
    [Theory]
    [InlineData(CameraClearFlags.SolidColor, 0f, 0f, 1f, 1f, false, 0)]
    [InlineData(CameraClearFlags.Skybox, 0f, 0f, 1f, 1f, false, 0)]
    [InlineData(CameraClearFlags.Depth, 0f, 0f, 1f, 1f, false, 1)]
    [InlineData(CameraClearFlags.SolidColor, 0f, 0f, 0.5f, 1f, false, 1)]
    [InlineData(CameraClearFlags.SolidColor, 0f, 0f, 1f, 1f, true, 1)]
    public void The_window_is_cleared_once_a_frame_by_a_camera_covering_it_or_else_by_the_device(
        CameraClearFlags flags, float x, float y, float width, float height, bool disabled, int clears)
    {
        var cam = MakeCamera("Cam", Vector3.Zero);
        cam.ClearFlags = flags;
        cam.Rect = new Rect(x, y, width, height);
        cam.Enabled = !disabled;
        _host.Step();
        Assert.Equal(clears, _device.WindowClears);
    }

    [Fact]
    public void A_mesh_cut_into_tiles_keeps_every_triangle_once_in_the_tile_under_its_centre()
    {
        // Nine by nine heights at 10 m spacing make a field of 80 by 80 m, which tiles of 20 m cut
        // into 4 × 4 = 16.
        var grid = MeshBuilder.Heightfield(new float[9, 9], new Vector2(10, 10));
        var tiles = MeshTiles.Split(grid, 20f);
        Assert.Equal(16, tiles.Count);
        // An equal total rules out lost or doubled triangles, while the loop below checks that
        // each one landed in the right tile.
        Assert.Equal(grid.Triangles.Length, tiles.Sum(t => t.Mesh.Triangles.Length));
        foreach (var tile in tiles)
        {
            var v = tile.Mesh.Vertices;
            var tri = tile.Mesh.Triangles;
            for (int k = 0; k < tri.Length; k += 3)
            {
                var centre = (v[tri[k]] + v[tri[k + 1]] + v[tri[k + 2]]) / 3f;
                Assert.Equal(tile.Column, (int)MathF.Floor(centre.X / 20f));
                Assert.Equal(tile.Row, (int)MathF.Floor(centre.Z / 20f));
            }
            // Shared corners stay shared: fewer vertices than three per triangle, and only the ones used.
            Assert.True(v.Length < tri.Length, tile.Mesh.Name);
            // As many distinct indices as vertices means no tile carries along vertices it does
            // not use.
            Assert.Equal(v.Length, tri.Distinct().Count());
            Assert.True(tile.Mesh.Bounds.Size.X <= 20f, "each tile has its own small bounds");
        }
    }

    [Fact]
    public void A_mesh_lod_gives_each_camera_the_level_for_its_distance()
    {
        Mesh Level(string name) { var m = MeshBuilder.Box(new Vector3(10, 1, 10)); m.Name = name; return m; }
        var go = new GameObject("Tile");
        go.AddComponent<MeshFilter>().SharedMesh = Level("fine");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        var lod = go.AddComponent<MeshLod>();
        lod.Levels = [Level("fine"), Level("middle"), Level("coarse")];
        // Two distances separate three levels: up to 100 the first, up to 300 the second, beyond
        // that the third.
        lod.Distances = [100f, 300f];
        var near = MakeCamera("Near", new Vector3(0, 0, -50));
        var far = MakeCamera("Far", new Vector3(0, 0, -1000), depth: 1);
        var middle = MakeCamera("Middle", new Vector3(0, 0, -200), depth: 2);
        _host.Step();
        // Views come in order of camera depth, not distance, so the far camera's coarse mesh
        // stands before the middle one's.
        Assert.Equal(["fine", "coarse", "middle"], _device.Views.Select(v => Assert.Single(v.Items).Mesh.Name));
        Assert.Equal(0, lod.LevelFor(new Vector3(3, 0, 3)));   // inside the bounds
        Assert.Equal(2, lod.LevelFor(new Vector3(0, 400, 0)));
    }

    [Fact]
    public void An_object_hidden_from_above_is_drawn_only_by_cameras_at_or_under_its_height()
    {
        var go = new GameObject("Floor");
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(10, 1, 10));
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        var lod = go.AddComponent<MeshLod>();
        lod.Levels = [MeshBuilder.Box(new Vector3(10, 1, 10)), MeshBuilder.Box(new Vector3(10, 1, 10))];
        lod.Distances = [100f];
        lod.HiddenAbove = 2f;
        var cases = new (string Camera, float Height, bool Drawn)[] { ("Above", 3f, false), ("Level", 2f, true), ("Below", -5f, true), ("Above again", 50f, false) };
        // Each camera is turned towards the object, so that a view without items can only come
        // from the height rule and not from looking past it.
        for (int i = 0; i < cases.Length; i++)
            MakeCamera(cases[i].Camera, new Vector3(0, cases[i].Height, -30), depth: i).Transform.LookAt(Vector3.Zero);
        _host.Step();
        Assert.Equal(cases.Select(c => c.Drawn ? 1 : 0), _device.Views.Select(v => v.Items.Count));
        // A level of -1 means the object is not drawn from that position. The limit itself is
        // still allowed, as the camera at height 2 shows.
        Assert.Equal(-1, lod.LevelFor(new Vector3(0, 3, 0)));
        Assert.Equal(0, lod.LevelFor(new Vector3(0, 1, 0)));
    }

    [Fact]
    public void A_camera_draws_what_is_on_its_layers_and_in_front_of_it()
    {
        var cam = MakeCamera("Cam", new Vector3(0, 0, -10));
        // Clears bit 8 and leaves the others set, so the camera skips layer 8 alone.
        cam.CullingMask = ~(1 << 8);
        var m = new Material();
        // Only this box should be drawn. Each of the others fails for a single reason, so a broken
        // rule shows up as an extra item.
        MakeBox("Seen", Vector3.Zero, m);
        MakeBox("Other layer", new Vector3(1, 0, 0), m, layer: 8);
        MakeBox("Behind", new Vector3(0, 0, -20), m);
        MakeBox("Far off to the side", new Vector3(500, 0, 0), m);
        var hidden = MakeBox("Disabled", new Vector3(-1, 0, 0), m);
        hidden.Enabled = false;
        var inactive = MakeBox("Inactive", new Vector3(-2, 0, 0), m);
        inactive.GameObject.SetActive(false);
        MakeBox("No material", new Vector3(2, 0, 0), m).SharedMaterial = null;

        _host.Step();

        var view = Assert.Single(_device.Views);
        var item = Assert.Single(view.Items);
        Assert.Same(m, item.Material);
        Assert.Equal(new PixelRect(0, 0, 800, 600), view.Viewport);
        Assert.Null(view.Target);
    }

    [Fact]
    public void Draws_go_by_queue_opaque_by_material_and_transparent_from_far_to_near()
    {
        MakeCamera("Cam", new Vector3(0, 0, -10));
        var opaqueA = new Material();
        var opaqueB = new Material();
        // A queue of 1000 comes before the opaque 2000, so the sky is drawn first although it is
        // the farthest, at 40.
        var background = new Material { RenderQueue = 1000 };
        var glass = new Material(Shader.Find(Shader.TransparentName));
        MakeBox("B near", new Vector3(0, 0, 0), opaqueB);
        MakeBox("Glass near", new Vector3(0, 0, 1), glass);
        MakeBox("A", new Vector3(0, 0, 5), opaqueA);
        MakeBox("Glass far", new Vector3(0, 0, 8), glass);
        MakeBox("Sky", new Vector3(0, 0, 30), background);

        _host.Step();

        var names = _device.Views[0].Items.Select(i => (i.Material, i.Distance)).ToList();
        Assert.Equal(5, names.Count);
        Assert.Same(background, names[0].Material);
        // A is 15 away and B 10, both between 8 and 16, so distance does not separate them and the
        // material decides.
        Assert.Same(opaqueA, names[1].Material);
        Assert.Same(opaqueB, names[2].Material);
        Assert.Same(glass, names[3].Material);
        Assert.True(names[3].Distance > names[4].Distance, "transparent draws must go from far to near");
    }

    [Fact]
    public void Opaque_draws_go_near_to_far_by_octaves_of_distance_and_by_material_within_one()
    {
        MakeCamera("Cam", new Vector3(0, 0, -10));
        var first = new Material();
        var second = new Material();
        MakeBox("Far, first material", new Vector3(0, 0, 40), first);          // 50 away: octave 5
        MakeBox("Near, second material", new Vector3(0, 0, 0), second);        // 10 away: octave 3
        MakeBox("Near, first material", new Vector3(0, 0, 4), first);          // 14 away: octave 3
        MakeBox("Farther, second material", new Vector3(0, 0, 30), second);    // 40 away: octave 5

        _host.Step();

        var order = _device.Views[0].Items.Select(i => (i.Material, Near: i.Distance < 20)).ToList();
        // Within a band the material outranks the exact distance: the first material at 14 goes
        // before the second at 10, and at 50 before the second at 40.
        Assert.Equal(new[] { (first, true), (second, true), (first, false), (second, false) }, order);
    }

    [Fact]
    public void Texture_cameras_draw_before_window_cameras_each_by_depth()
    {
        var front = MakeCamera("Front", Vector3.Zero, depth: 5);
        var back = MakeCamera("Back", Vector3.Zero, depth: -1);
        // The highest depth of all, to show that drawing into a texture comes first regardless of
        // depth, so that window cameras can use the finished picture.
        var texture = MakeCamera("Texture", Vector3.Zero, depth: 9);
        texture.TargetTexture = new RenderTexture(64, 32);
        var off = MakeCamera("Off", Vector3.Zero, depth: 0);
        off.Enabled = false;

        _host.Step();

        Assert.Equal(new[] { 0.9f, -0.1f, 0.5f }, _device.Views.Select(v => v.Background.R).Select(r => MathF.Round(r, 2)));
        Assert.Equal(new PixelRect(0, 0, 64, 32), _device.Views[0].Viewport);
        Assert.Same(texture.TargetTexture, _device.Views[0].Target);
        // The camera list follows the drawing order and leaves out the disabled camera.
        Assert.Equal(new[] { texture, back, front }, Camera.AllCameras);
    }

    [Fact]
    public void Viewport_rectangles_map_to_pixels_and_screen_points_from_the_lower_left()
    {
        var cam = MakeCamera("Corner", new Vector3(0, 0, -10));
        cam.Rect = new Rect(0.5f, 0.25f, 0.5f, 0.5f);
        // Half of 800 gives x = 400 and width 400; a quarter and a half of 600 give y = 150 and
        // height 300.
        Assert.Equal(new PixelRect(400, 150, 400, 300), cam.PixelRect);
        Assert.Equal(400f / 300f, cam.Aspect, 4);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // A point straight ahead lands in the middle of the camera's own area, 400 + 200 and 150 +
        // 150, not in the middle of the window.
        Assert.Equal(600, centre.X, 1);
        Assert.Equal(300, centre.Y, 1);
        Assert.Equal(10, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);

        var ray = cam.ScreenPointToRay(new Vector3(600, 300, 0));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-3f, $"{ray}");
        // The area ends at y = 450, so 449 is just inside its top edge and the ray must point
        // upwards.
        var above = cam.ScreenPointToRay(new Vector3(600, 449, 0));
        Assert.True(above.Direction.Y > 0);

        // This rectangle reaches past the window on both sides, from -0.5 to 1.5, and is cut back
        // to the visible part.
        cam.Rect = new Rect(-0.5f, 0, 2, 1);
        Assert.Equal(new PixelRect(0, 0, 800, 600), cam.PixelRect);
    }

    [Fact]
    public void Render_hooks_run_in_order_with_the_camera_current()
    {
        var cam = MakeCamera("Cam", Vector3.Zero);
        var hook = cam.GameObject.AddComponent<HookRecorder>();
        var seen = new List<string>();
        cam.PreCull += c => seen.Add("precull:" + (Camera.Current == c));
        // The number of views recorded so far proves that the event comes after the draw: it is
        // already 1 in the first frame.
        cam.PostRender += c => seen.Add("post:" + _device.Views.Count);

        _host.Step();
        cam.Enabled = false;
        // An explicit call draws even a disabled camera, with the same hooks in the same order.
        cam.Render();

        Assert.Equal(new[] { "precull:True", "post:1", "precull:True", "post:2" }, seen);
        Assert.Equal(new[] { "cull", "pre", "post", "cull", "pre", "post" }, hook.Calls);
        Assert.Null(Camera.Current);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_for_it()
    {
        MakeCamera("Plain", Vector3.Zero);
        var main = MakeCamera("Main", Vector3.Zero);
        main.Tag = Camera.MainCameraTag;
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // No other camera steps in: the enabled but untagged one does not count as the main
        // camera.
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Own_materials_leave_the_shared_one_alone()
    {
        MakeCamera("Cam", new Vector3(0, 0, -10));
        var shared = new Material(Shader.Default, Color.Red);
        var a = MakeBox("A", Vector3.Zero, shared);
        var b = MakeBox("B", new Vector3(1, 0, 0), shared);
        // Reading Material gives the renderer a copy of its own, which then takes the place of its
        // shared material. Later reads return that same copy, so colours can be changed without
        // affecting the other box.
        a.Material!.Color = Color.Blue;

        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
        _host.Step();
        Assert.Equal(2, _device.Views[0].Items.Select(i => i.Material).Distinct().Count());
    }

    [Fact]
    public void Copies_of_cameras_and_renderers_draw_on_their_own()
    {
        var cam = MakeCamera("Cam", new Vector3(0, 0, -10));
        var shared = new Material(Shader.Default, Color.Red);
        var box = MakeBox("Box", Vector3.Zero, shared);
        box.Material!.Color = Color.Green;
        // The original already has its own material at this point, so the copied object must get a
        // separate one when its colour is changed below, or both boxes would turn yellow.
        var boxCopy = EngineObject.Instantiate(box.GameObject);
        var camCopy = EngineObject.Instantiate(cam.GameObject).GetComponent<Camera>()!;
        // A depth above the original's 0 puts the copied camera second in the recorded views.
        camCopy.Depth = 1;
        camCopy.GetComponent<Camera>()!.BackgroundColor = Color.Blue;
        boxCopy.GetComponent<MeshRenderer>()!.Material!.Color = Color.Yellow;

        _host.Step();

        Assert.Equal(Color.Green, box.SharedMaterial!.Color);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(2, _device.Views.Count);
        Assert.NotEqual(_device.Views[0].Background, _device.Views[1].Background);
        Assert.Equal(new[] { Color.Green, Color.Yellow }, _device.Views[0].Items.Select(i => i.Material.Color).OrderBy(c => c.G == 1 && c.R == 1));
    }

    [Fact]
    public void Sub_meshes_take_their_own_materials()
    {
        MakeCamera("Cam", new Vector3(0, 0, -10));
        var b = new MeshBuilder();
        b.AddBox(Vector3.One);
        // Applies to the parts added from here on, so the box stays in sub-mesh 0 and the sphere
        // goes into 1.
        b.SubMesh = 1;
        b.At(new Vector3(0, 1, 0)).AddSphere(0.5f);
        var go = new GameObject("Two parts");
        go.AddComponent<MeshFilter>().SharedMesh = b.ToMesh();
        var body = new Material();
        var canopy = new Material(Shader.Find(Shader.TransparentName));
        go.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { body, canopy };

        _host.Step();

        var items = _device.Views[0].Items;
        // The sub-mesh index selects the entry in the material array, and each pair becomes a draw
        // of its own.
        Assert.Equal(new[] { (0, body), (1, canopy) }, items.Select(i => (i.SubMesh, i.Material)));
    }

    [Fact]
    public void The_sun_is_the_chosen_light_or_the_brightest_directional_one()
    {
        MakeCamera("Cam", Vector3.Zero);
        Light MakeLight(string name, float intensity, LightType type = LightType.Directional)
        {
            var go = new GameObject(name);
            // Turning 90 degrees about X points the light's forward axis straight down, hence the
            // expected direction of -Y.
            go.Transform.Rotation = Quat.Euler(90, 0, 0);
            var l = go.AddComponent<Light>();
            l.Intensity = intensity;
            l.Type = type;
            return l;
        }
        MakeLight("Dim", 0.2f);
        var bright = MakeLight("Bright", 0.8f);
        // The strongest light of the three, but a point light, so it must not be taken for the
        // sun.
        MakeLight("Lamp", 5f, LightType.Point);

        _host.Step();
        var l = _device.Views[0].Lighting;
        Assert.Equal(0.8f, l.LightColor.R, 4);
        Assert.True(Vector3.Distance(-Vector3.UnitY, l.LightDirection) < 1e-4f, $"{l.LightDirection}");

        // Dimmer than both other directional lights, so it can only win because it was chosen
        // explicitly.
        var chosen = MakeLight("Chosen", 0.1f);
        RenderSettings.Sun = chosen;
        RenderSettings.Fog = true;
        _host.Step();
        Assert.Equal(0.1f, _device.Views[1].Lighting.LightColor.R, 4);
        Assert.Equal(RenderSettings.FogMode, _device.Views[1].Lighting.Fog);
        Assert.NotNull(bright);
    }

    [Fact]
    public void A_new_world_starts_without_the_old_cameras()
    {
        MakeCamera("Old", Vector3.Zero);
        Assert.Equal(1, Camera.AllCamerasCount);
        // Creating a second host starts a new world, and the static camera list must be emptied
        // with it.
        using var fresh = new HeadlessHost();
        Assert.Equal(0, Camera.AllCamerasCount);
    }

    [Fact]
    public void Image_effects_chain_from_a_temporary_texture_to_the_camera_target()
    {
        var cam = MakeCamera("Cam", Vector3.Zero);
        cam.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        var first = cam.GameObject.AddComponent<BlitEffect>();
        var second = cam.GameObject.AddComponent<BlitEffect>();
        var off = cam.GameObject.AddComponent<BlitEffect>();
        // A disabled effect is left out of the chain, so the one before it becomes the last and
        // writes to the target.
        off.Enabled = false;

        _host.Step();

        var view = Assert.Single(_device.Views);
        Assert.NotNull(view.Target);
        // The picture is rendered at the origin of a texture the size of the camera's area; the
        // area's position in the window matters only for the final copy.
        Assert.Equal(new PixelRect(0, 0, 400, 300), view.Viewport);
        Assert.Equal(2, _device.Blits.Count);
        Assert.Same(view.Target, _device.Blits[0].Source);
        Assert.NotNull(_device.Blits[0].Destination);
        // Each effect reads what the one before it wrote, through a second temporary texture.
        Assert.Same(_device.Blits[0].Destination, _device.Blits[1].Source);
        // The last effect writes to the window, inside the camera's own area.
        Assert.Null(_device.Blits[1].Destination);
        Assert.Equal(new PixelRect(400, 300, 400, 300), _device.Blits[1].Area);
        Assert.Equal(0, off.Calls);
        Assert.Equal((1, 1), (first.Calls, second.Calls));

        // The temporary textures went back to the pool and are reused next frame.
        _host.Step();
        // Getting the same instance shows that it was released after the first frame; otherwise
        // each frame would allocate another.
        Assert.Same(view.Target, _device.Views[1].Target);
    }

    [Fact]
    public void A_camera_whose_effects_take_no_picture_draws_straight_into_its_target_with_its_grade()
    {
        var cam = MakeCamera("Cam", Vector3.Zero);
        var effect = cam.GameObject.AddComponent<BlitEffect>();
        effect.Takes = false;
        var grade = new ColorGrade(1.1f, 1.05f, 0.05f, 0.02f);
        cam.OutputGrade = grade;

        _host.Step();

        // With no effect taking the picture there is no need for a texture in between, so the view
        // goes straight to the window and the grade travels with it.
        Assert.Null(Assert.Single(_device.Views).Target);
        Assert.Equal(grade, _device.Grades[0]);
        Assert.Empty(_device.Blits);
        Assert.Equal(0, effect.Calls);

        // Taking the picture again, it goes through a texture; a camera without a grade draws its views ungraded.
        effect.Takes = true;
        cam.OutputGrade = null;
        _host.Step();
        Assert.NotNull(_device.Views[1].Target);
        Assert.Null(_device.Grades[1]);
        Assert.Equal(1, effect.Calls);
    }

    private sealed class FixedCover(params PixelRect[] rects) : IScreenCover
    {
        /// <summary>
        /// Adds to the caller's list rather than replacing it, and reports the same rectangles
        /// every time it is asked.
        /// </summary>
        public void CollectCovered(List<PixelRect> into) => into.AddRange(rects);
    }

    [Fact]
    public void Window_cameras_leave_out_what_the_interface_covers_unless_the_window_is_read_back()
    {
        // Lies inside the upper right quarter of the window, so it touches both the full-window
        // camera and the graded one.
        var covered = new PixelRect(410, 320, 100, 50);
        EngineSystems.Get<RenderSystem>()!.Cover = new FixedCover(covered);
        var target = new RenderTexture(64, 64, 24);
        var toTexture = MakeCamera("ToTexture", Vector3.Zero, depth: 0);
        toTexture.TargetTexture = target;
        var window = MakeCamera("Window", Vector3.Zero, depth: 1);
        var graded = MakeCamera("Graded", Vector3.Zero, depth: 2);
        graded.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        var grade = graded.GameObject.AddComponent<BlitEffect>();
        grade.Pixelwise = true;

        _host.Step();

        // The texture camera draws all; the window camera leaves the rectangle; the graded one leaves it in its
        // picture (at its own corner) and in the grade's copy into the window, and only in that copy.
        Assert.Equal(3, _device.Views.Count);
        Assert.Empty(_device.Covered[0]);
        Assert.Equal([covered], _device.Covered[1]);
        // The graded camera's area starts at (400, 300), so in its own picture the rectangle moves
        // to (410 - 400, 320 - 300).
        Assert.Equal([new PixelRect(10, 20, 100, 50)], _device.Covered[2]);
        Assert.Equal([covered], Assert.Single(_device.BlitCovered));
        // The rectangle's 100 × 50 pixels are counted once, although two views and a copy leave
        // them out.
        Assert.Equal(5000, EngineSystems.Get<RenderSystem>()!.PixelsCovered);

        // An effect that reads around its pixels gets the whole picture; so does every camera the frame after
        // something copied the window, and the frame after that they leave the rectangle out again.
        grade.Pixelwise = false;
        Graphics.CopyWindow(new PixelRect(0, 0, 8, 8), new RenderTexture(8, 8, 0));
        _host.Step();
        // Skips the three views of the first frame, so this covers the second frame's views.
        Assert.All(_device.Covered.Skip(3), Assert.Empty);
        Assert.Empty(_device.BlitCovered[1]);
        grade.Pixelwise = true;
        _host.Step();
        // Each frame adds three views, so the third frame holds entries 6 to 8: the texture
        // camera, the window camera and the graded one.
        Assert.Equal([covered], _device.Covered[7]);
        Assert.Equal([new PixelRect(10, 20, 100, 50)], _device.Covered[8]);
        // Nothing is left out of copies outside the pass.
        Graphics.Blit(target, null);
        Assert.Empty(_device.BlitCovered[^1]);
    }

    /// <summary>
    /// Passes the picture on unchanged and counts its calls. The two switches let a test choose
    /// whether the effect wants the picture at all and whether it claims to read only the pixel it
    /// writes, which decides if covered areas may be left out.
    /// </summary>
    private sealed class BlitEffect : Behaviour, IImageEffect
    {
        public int Calls;
        public bool Takes = true;
        public bool Pixelwise;
        public bool TakesPicture => Takes;
        public bool PerPixel => Pixelwise;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls++;
            Graphics.Blit(source, destination);
        }
    }

    /// <summary>
    /// Notes each callback in one list, so a test can check the order as well as the number of
    /// calls.
    /// </summary>
    private sealed class HookRecorder : Behaviour, ICameraRenderCallbacks
    {
        public readonly List<string> Calls = new();
        public void OnPreCull() => Calls.Add("cull");
        public void OnPreRender() => Calls.Add("pre");
        public void OnPostRender() => Calls.Add("post");
    }
}

/*
 * Covers the sea's reflection buffer, the mirror camera's mathematics, the WaterController with
 * its copy for other views, and the grid mesh of MeshHelper. Tests of the buffer go through Scene,
 * which fixes the graphics level first, then builds a sea and a main camera with a reflection
 * camera below it, and runs three frames so that the generator has set itself up. Tests of the
 * controller build their own sea instead. Shader globals, GameSettings and the render texture pool
 * outlive a single scene, which is why the constructor and Dispose reset some of that state and
 * why one test can follow a buffer from one generator to the next.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Tests.App;

namespace Velkars.Tests.Graphics;

public class WaterBufferTests : ClientWorld
{
    private sealed class FixedQuality : IQualitySettingsManager
    {
        public int CurrentQuality { get; set; }
        /// <summary>
        /// The empty first handler lets the event be raised without a null check when nobody has
        /// subscribed.
        /// </summary>
        public event Action<int> OnChangeQuality = _ => { };
        public void SetQualityByUserChoice(int qualityLevel)
        {
            // The level is stored before the event is raised, so a handler that reads
            // CurrentQuality already sees the new one. Setting the property directly, as Scene
            // does, raises nothing.
            CurrentQuality = qualityLevel;
            OnChangeQuality(qualityLevel);
        }
    }

    private readonly FixedQuality _quality = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every scene is built and
    /// the generators find the fixed quality manager in Root when they start.
    /// </summary>
    public WaterBufferTests()
    {
        Root.RegisterInstance<IQualitySettingsManager>(_quality);
        GameSettings.Forget();
    }

    public override void Dispose()
    {
        // A global texture belongs to the shader system and not to a scene, so it would stay
        // visible to the next test. It is cleared before the base class takes the world down.
        Shader.SetGlobalTexture("_ReflectionBuffer", null);
        GameSettings.Forget();
        base.Dispose();
    }

    private static T Generator<T>(Transform parent) where T : BufferGenerator<T>
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(parent, false);
        // The camera goes on before the generator, so the generator has one on its own object from
        // the start. Parenting without keeping the world position leaves the object at its
        // parent's pose.
        go.AddComponent<Camera>();
        return go.AddComponent<T>();
    }

    /// <summary>The sea, a main camera and the reflection camera under it, started.</summary>
    private (MeshRenderer Sea, ReflectionBufferGenerator Reflection) Scene(int level)
    {
        // The level must be set before the frames below run, because the generator sets up its
        // camera and texture from it.
        _quality.CurrentQuality = level;
        var sea = new GameObject("TesselatedWater");
        sea.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(10, 10);
        var renderer = sea.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Default);
        var main = new GameObject("Main").AddComponent<Camera>();
        // An unusual angle, so that a mirror camera showing 47 can only have taken it from the
        // main camera.
        main.FieldOfView = 47;
        var reflection = Generator<ReflectionBufferGenerator>(main.Transform);
        Host.Frames(3);
        return (renderer, reflection);
    }

    /// <summary>
    /// The third row shows the rounding: 801 / 4 = 200.25 and 601 / 4 = 150.25 give 200 and 150.
    /// The size is computed at level 0 too, although the reflection camera is off there.
    /// </summary>
    [Theory]
    [InlineData(0, 1280, 720, 320, 180)]
    [InlineData(2, 1280, 720, 320, 180)]
    [InlineData(2, 801, 601, 200, 150)]
    public void The_reflection_is_a_quarter_of_the_screen_on_each_side_at_every_level(int level, int w, int h, int rw, int rh)
    {
        var (_, reflection) = Scene(level);
        Assert.Equal((rw, rh), reflection.BufferSize(w, h));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_level_switches_the_reflection_camera_and_its_texture(int level, bool reflects)
    {
        var (sea, reflection) = Scene(level);
        Assert.Equal(reflects, reflection.Camera!.Enabled);
        var material = sea.SharedMaterial!;
        Assert.Equal(reflects, material.GetTexture("_ReflectionBuffer") is RenderTexture);
        // With reflections off the material gets the shared black texture and not null, so the
        // shader still has something to sample, and the global switch reads 0.
        if (!reflects)
            Assert.Same(Texture2D.BlackTexture, material.GetTexture("_ReflectionBuffer"));
        Assert.Equal(reflects ? 1f : 0f, Shader.GetGlobalFloat(WaterShaders.ReflectionOnProperty));
        // The mirror camera keeps the main camera's field of view.
        Assert.Equal(47, reflection.Camera.FieldOfView);
    }

    [Fact]
    public void A_texture_is_remade_only_when_its_size_changes_or_when_forced_and_a_placeholder_is_never_released()
    {
        var (_, water) = Scene(2);
        // Forcing a refresh first gives the buffer the size wanted now, so the unforced call after
        // it has no reason to make another and returns false.
        water.RefreshRT(true);
        Assert.False(water.RefreshRT(false));
        // The placeholder is known by DummyName. Being 8 × 8, it also differs from the wanted
        // size, so the next unforced refresh has to replace it.
        var placeholder = new RenderTexture(8, 8) { Name = BufferGenerator<ReflectionBufferGenerator>.DummyName };
        water.Camera!.TargetTexture = placeholder;
        Assert.True(water.RefreshRT(false));
        Assert.NotSame(placeholder, water.Camera.TargetTexture);
        Assert.StartsWith("ReflectionBufferGenerator_", water.Camera.TargetTexture!.Name);
        // Handed to the pool, the placeholder would come back from it for the next 8 × 8 request.
        Assert.NotSame(placeholder, RenderTexture.GetTemporary(8, 8, 24));
    }

    [Fact]
    public void A_destroyed_generator_hands_its_buffer_back_to_the_pool_and_the_next_battles_generator_takes_it()
    {
        var (_, water) = Scene(2);
        var buffer = water.Camera!.TargetTexture!;
        EngineObject.Destroy(water.GameObject);
        // Destruction takes effect during the frame, so the buffer is back in the pool only after
        // it. The camera reference held by the destroyed generator can still be read.
        Host.Frames(1);
        Assert.Null(water.Camera.TargetTexture);
        var (_, next) = Scene(2);
        // The second scene asks for a buffer of the same size, which lets the pool answer with the
        // very same object. A leaked buffer would make this a different one.
        Assert.Same(buffer, next.Camera!.TargetTexture);
    }

    [Fact]
    public void Without_the_sea_the_generators_log_it_and_go_on()
    {
        _quality.CurrentQuality = 2;
        var main = new GameObject("Main").AddComponent<Camera>();
        Generator<ReflectionBufferGenerator>(main.Transform);
        Host.Frames(3);
        Assert.Contains(Errors, e => e.Contains(BufferGenerator<ReflectionBufferGenerator>.MissingTargetMessage));
    }

    /// <summary>
    /// A height y over a sea at h becomes 2h − y: with h = 2 a point at 5 goes to −1. A point lying
    /// on the surface, as in the last row, stays where it is.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> Mirrors() => new()
    {
        // sea height, point → its mirror image
        { 0f, new Vector3(3, 5, -2), new Vector3(3, -5, -2) },
        { 0f, new Vector3(0, -1, 0), new Vector3(0, 1, 0) },
        { 2f, new Vector3(1, 5, 1), new Vector3(1, -1, 1) },
        { -1f, new Vector3(-4, -1, 7), new Vector3(-4, -1, 7) },
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void The_reflection_matrix_mirrors_points_through_the_sea(float seaHeight, Vector3 point, Vector3 mirrored)
    {
        // The plane is given as its normal and the negated height, so y − seaHeight = 0 on the
        // surface. Passing the height without the minus sign would mirror about the wrong level.
        var r = ReflectionBufferGenerator.CalculateReflectionMatrix(new Vector4(0, 1, 0, -seaHeight));
        var p = Vector3.Transform(point, r);
        Assert.Equal(mirrored.X, p.X, 4);
        Assert.Equal(mirrored.Y, p.Y, 4);
        Assert.Equal(mirrored.Z, p.Z, 4);
    }

    [Fact]
    public void The_mirror_camera_sees_the_world_mirrored_and_clips_at_the_sea_surface()
    {
        var (sea, reflection) = Scene(2);
        // With the sea raised to 1 the mirrored height is 2 − y: the point at 9 has its image at
        // −7, and the camera at 20 goes to −18. A sea at 0 would hide an error in the offset.
        sea.Transform.Position = new Vector3(0, 1, 0);
        var source = reflection.Transform.Parent!.GetComponent<Camera>()!;
        source.Transform.Position = new Vector3(0, 20, -50);
        source.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.3f, 0);
        // Called by hand because the sea and the source camera were moved after the frames in
        // Scene; the mirror camera has to be set from the new poses before it is measured.
        reflection.RenderReflectionFor(source, reflection.Camera);
        var camera = reflection.Camera!;
        // A point above the sea seen by the mirror camera lands where its image under the sea lands for the source camera.
        var above = new Vector3(4, 9, 30);
        var below = new Vector3(4, -7, 30);
        var seen = camera.WorldToViewportPoint(above);
        var image = source.WorldToViewportPoint(below);
        Assert.Equal(image.X, seen.X, 3);
        Assert.Equal(image.Y, seen.Y, 3);
        Assert.Equal(-20f + 2f, camera.Transform.Position.Y, 3);
        // The near plane lies on the surface: a point on it is at clip depth −1, one just under it is clipped.
        var clip = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        var onSurface = Vector4.Transform(new Vector4(7, 1, 40, 1), clip);
        Assert.Equal(-1f, onSurface.Z / onSurface.W, 3);
        var under = Vector4.Transform(new Vector4(7, 0.5f, 40, 1), clip);
        Assert.True(under.Z < -under.W, "a point under the sea is in front of the near plane");
    }

    [Fact]
    public void Looking_nearly_straight_up_keeps_the_previous_mirror_set_up()
    {
        var (_, reflection) = Scene(2);
        var source = reflection.Transform.Parent!.GetComponent<Camera>()!;
        // A pitch of −1.5 radians turns the view about 86 degrees upwards, so its forward
        // direction has a vertical part of about 0.997, beyond SteepUp. The line with the dot
        // product proves that precondition.
        source.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, -1.5f, 0);
        // A position no mirroring of this source would give. Finding it unchanged shows that the
        // call returned before it moved the camera.
        reflection.Camera!.Transform.Position = new Vector3(1, 2, 3);
        Assert.True(Vector3.Dot(source.Transform.Forward, Vector3.UnitY) > ReflectionBufferGenerator.SteepUp);
        reflection.RenderReflectionFor(source, reflection.Camera);
        Assert.Equal(new Vector3(1, 2, 3), reflection.Camera.Transform.Position);
    }

    /// <summary>
    /// Levels 0 and 1 share the normal program. Level 3 shows that an unlisted level gives an empty
    /// name and no exception.
    /// </summary>
    [Theory]
    [InlineData(0, WaterShaders.NormalName)]
    [InlineData(1, WaterShaders.NormalName)]
    [InlineData(2, WaterShaders.TesselatedName)]
    [InlineData(3, "")]
    public void The_sea_program_follows_the_graphics_level(int level, string shader) =>
        Assert.Equal(shader, WaterController.ShaderNameFor(level));

    [Fact]
    public void The_sea_keeps_a_copy_without_buffers_on_its_own_layer()
    {
        // The layers have to exist before the controller starts, since it puts its copy on one of
        // them by name.
        SeaBuffers.EnsureLayers();
        var sea = new GameObject("Sea");
        sea.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(10, 10);
        sea.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default);
        var controller = sea.AddComponent<WaterController>();
        Host.Frames(2);
        var copy = controller.NoReflectionCopy!;
        Assert.Equal(LayerMask.NameToLayer(WaterController.NoReflectionLayer), copy.Layer);
        // A controller on the copy would start as well and make a further copy in its turn; the
        // count at the end checks the same from the scene's side.
        Assert.Null(copy.GetComponent<WaterController>());
        var own = copy.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The copy needs a material of its own. If it shared the controller's instance, the
        // reflection and foam set there would show up in views that have no buffers.
        Assert.NotSame(controller._MaterialInstance, own);
        Assert.Same(Texture2D.BlackTexture, own.GetTexture("_ReflectionBuffer"));
        Assert.Same(Texture2D.BlackTexture, own.GetTexture(WaterShaders.FoamPatternProperty));
        Assert.Single(EngineObject.FindObjectsOfType<WaterController>());
    }

    [Fact]
    public void A_dressed_sea_tiles_its_wave_and_white_cap_patterns_over_itself_and_scrolls_them_with_time()
    {
        var sea = new GameObject("Sea");
        sea.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(10, 10);
        sea.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default);
        // The size is given as seven wave lengths, so the wave pattern must repeat exactly 7
        // times. The foam repeats the same size divided by FoamLength. Repeats above 1 need the
        // Repeat wrap mode checked below.
        SeaBuffers.DressSea(sea, MeshBuilder.Quad(10, 10), 7 * SeaBuffers.WaveLength);
        Host.Frames(2);
        var controller = sea.GetComponent<WaterController>()!;
        var material = controller._MaterialInstance!;
        Assert.Same(controller.WavePattern, material.GetTexture(WaterShaders.WavePatternProperty));
        Assert.Same(controller.FoamPattern, material.GetTexture(WaterShaders.FoamPatternProperty));
        Assert.Equal(TextureWrapMode.Repeat, controller.WavePattern!.WrapMode);
        var before = Shader.GetGlobalVector(WaterShaders.WavePatternSTProperty);
        Assert.Equal(7f, before.X, 4);
        Assert.Equal(7f * SeaBuffers.WaveLength / SeaBuffers.FoamLength, Shader.GetGlobalVector(WaterShaders.FoamPatternSTProperty).X, 4);
        Host.Frames(30);
        var after = Shader.GetGlobalVector(WaterShaders.WavePatternSTProperty);
        Assert.True(after.W > before.W, "the waves move on with game time");
        // X and Y hold the number of repeats, Z and W the scroll offset, and Z moves at half the
        // pace of W. In the direct call below, 0.04 × 5 = 0.2 gives W and half of it, 0.1, gives
        // Z.
        Assert.Equal(0.5f * after.W, after.Z, 5);
        var st = WaterController.PatternST(10, 0.04f, 5f);
        Assert.Equal((10f, 10f), (st.X, st.Y));
        Assert.Equal(0.1f, st.Z, 5);
        Assert.Equal(0.2f, st.W, 5);
    }

    [Fact]
    public void The_main_camera_gets_its_buffer_cameras_and_other_views_see_the_sea_without_them()
    {
        var main = new GameObject("Main").AddComponent<Camera>();
        SeaBuffers.Attach(main);
        int Bit(string layer) => 1 << LayerMask.NameToLayer(layer);
        int water = Bit("Water"), copy = Bit(WaterController.NoReflectionLayer);
        // The main camera sees the real sea and not the copy. The mirror camera sees neither, as
        // the sea must not appear in its own reflection, and the spectator at the end sees only
        // the copy.
        Assert.Equal(0, main.CullingMask & copy);
        Assert.NotEqual(0, main.CullingMask & water);
        var reflection = main.GetComponentInChildren<ReflectionBufferGenerator>()!.GetComponent<Camera>()!;
        Assert.Equal(0, reflection.CullingMask & (copy | water));
        Assert.False(reflection.DrawsEffects);
        // The wave detail and the white caps are read over the surface itself: the mirror is the only buffer camera.
        Assert.Single(main.GetComponentsInChildren<Camera>(), c => c != main);

        var spectator = new GameObject("Spectator").AddComponent<Camera>();
        SeaBuffers.SeeSeaWithoutBuffers(spectator);
        Assert.Equal(0, spectator.CullingMask & water);
        Assert.NotEqual(0, spectator.CullingMask & copy);
    }

    [Fact]
    public void A_fluid_rectangle_is_a_grid_of_16_vertices_and_nine_cells()
    {
        var mesh = new Mesh();
        // After the outer size 100 × 60 and the texture size 50 × 40 come the margins left 10,
        // right 20, top 5 and bottom 8. Four columns by four rows give 16 vertices, and nine cells
        // of two triangles give 54 indices.
        MeshHelper.BuildFluidRect(mesh, 100, 60, 50, 40, 10, 20, 5, 8);
        Assert.Equal(16, mesh.VertexCount);
        var triangles = mesh.Triangles;
        Assert.Equal(54, triangles.Length);
        // Vertices run in rows of four from the bottom left, so the vertex above i is i + 4. A
        // cell starting at i is i, i + 4, i + 5 and i, i + 5, i + 1; the last cell starts at 10.
        Assert.Equal([0, 4, 5, 0, 5, 1], triangles[..6]);
        Assert.Equal([10, 14, 15, 10, 15, 11], triangles[^6..]);
        var v = mesh.Vertices;
        var uv = mesh.Uv;
        // Columns −W, left − W, W − right, W; rows −H, bottom − H, H − top, H.
        Assert.Equal(new Vector3(-50, -30, 0), v[0]);
        Assert.Equal(new Vector3(-40, -22, 0), v[5]);
        Assert.Equal(new Vector3(30, 25, 0), v[10]);
        Assert.Equal(new Vector3(50, 30, 0), v[15]);
        // Margins keep their size in texture pixels: 10 / 50 and 8 / 40 are both 0.2, and on the
        // far side 1 − 20 / 50 = 0.6.
        Assert.Equal(new Vector2(0.2f, 0.2f), uv[5]);
        Assert.Equal(new Vector2(0.6f, 1 - 5 / 40f), uv[10]);
        // The shorter call uses one margin for the four sides, so the first inner vertex is at −5
        // + 2 = −3. It also rebuilds a mesh that already holds data.
        MeshHelper.BuildFluidRect(mesh, 10, 10, 10, 10, 2);
        Assert.Equal(new Vector3(-3, -3, 0), mesh.Vertices[5]);
    }
}

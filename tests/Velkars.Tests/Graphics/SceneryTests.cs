/*
 * Builds small scenes by hand and checks the scenery in them: combined meshes, vegetation, lens
 * glow, weather, a row of flares and lightmaps. Where start-up reads the setup, the object is kept
 * inactive until its components and fields are ready, then activated. The graphics level comes in
 * two ways: SetQualityLevel fixes the level a scene starts with, and ApplyLevel writes the
 * player's setting as a change at run time. The level and the lightmap list are static, so tests
 * that change them set a known value first or put one back.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Tests.App;

namespace Velkars.Tests.Graphics;

/// <summary>Mesh combining, vegetation, lens glow and weather by the settings file's graphics level, the glow row.</summary>
public class SceneryTests : ClientWorld
{
    private readonly TempFolder _data = new();
    private readonly ApplicationInfo _previous = Application.Current;

    public SceneryTests()
    {
        // The folder is switched before the settings are forgotten, so that their next use starts
        // afresh with the temporary folder in place.
        Application.Current = new ApplicationInfo(_data.Path);
        GameSettings.Forget();
    }

    public override void Dispose()
    {
        // The settings are dropped before the folder they worked with is taken away, and the next
        // test does not inherit them.
        GameSettings.Forget();
        Application.Current = _previous;
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each part is a cube of side 2, so it reaches one unit to each side of its position; the
    /// bounds expected below count on that.
    /// </summary>
    private static GameObject Part(string name, Transform parent, Vector3 at, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(2f));
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    [Fact]
    public void Combining_merges_the_parts_into_one_mesh_with_one_bone_per_part_and_hides_the_sources()
    {
        var stone = new Material(Shader.Default, Color.Gray);
        var glass = new Material(Shader.Default, Color.Cyan);
        var root = new GameObject("tile");
        // Stays inactive until the parts, the exclusion and the material rule are set, because the
        // combiner does its work once the object is live.
        root.SetActive(false);
        // At side 50 this mesh would stretch the bounds to 25, so the expected limit of 11 also
        // proves that it was left out.
        root.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(50f));   // the tile's own mesh is not a part
        var a = Part("a", root.Transform, new Vector3(10, 0, 0), stone);
        var b = Part("b", root.Transform, new Vector3(-10, 0, 0), stone);
        var c = Part("c", root.Transform, new Vector3(0, 10, 0), glass);
        var skipped = Part("skipped", root.Transform, new Vector3(0, -10, 0), stone);
        Part("inner", skipped.Transform, new Vector3(0, -5, 0), stone);
        var combiner = root.AddComponent<TamskMeshCombiner>();
        combiner._excludedTransforms.Add(skipped.Transform);
        combiner.UseOnlyMeshesWithSameMaterial = true;
        root.SetActive(true);
        Host.Frames(1);

        int cube = MeshBuilder.Box(new Vector3(2f)).VertexCount;
        var skin = combiner.Combined!;
        Assert.Equal(new[] { a.Transform, b.Transform }, skin.Bones);
        Mesh combined = root.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(2 * cube, combined.VertexCount);
        // Vertices follow the order of the bones: the first cube's belong to bone 0 and the second
        // cube's to bone 1.
        Assert.Equal(Enumerable.Repeat(0, cube).Concat(Enumerable.Repeat(1, cube)), skin.BoneOfVertex);
        Assert.False(a.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(b.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(c.GetComponent<MeshRenderer>()!.Enabled);          // another material: left as it was
        Assert.True(skipped.GetComponent<MeshRenderer>()!.Enabled);    // excluded with its whole sub-tree
        // The combined mesh must not share the stone material object, since other parts, such as
        // the excluded one, still draw with it.
        Assert.NotSame(stone, root.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The centres lie at x = 10 and x = -10 and each cube adds 1, which gives -11 to 11 along
        // x and -1 to 1 on the other axes.
        Assert.Equal(new Vector3(-11, -1, -1), combined.Bounds.Min);
        Assert.Equal(new Vector3(11, 1, 1), combined.Bounds.Max);

        // A part that moves takes its share of the mesh along.
        a.Transform.LocalPosition = new Vector3(10, 30, 0);
        // Without force the skin has to notice the moved bone by itself. The cube's centre is now
        // at y = 30, so its top is at 31.
        skin.Skin(force: false);
        Assert.Equal(31f, combined.Bounds.Max.Y, 3);
    }

    [Fact]
    public void Nothing_to_combine_adds_nothing_and_an_own_mesh_is_combined_only_when_asked()
    {
        // Has no children, so there is no part to merge while its own mesh is not included.
        var lone = new GameObject("lone");
        lone.SetActive(false);
        lone.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(2f));
        lone.AddComponent<MeshRenderer>();
        var combiner = lone.AddComponent<TamskMeshCombiner>();
        lone.SetActive(true);
        Host.Frames(1);
        Assert.Null(combiner.Combined);
        Assert.Null(lone.GetComponent<SkinnedMeshRenderer>());

        combiner.IncludeThisTransformToCombine = true;
        // The first attempt at start-up found nothing, so the merge is asked for again by hand.
        // The object then serves as its own single bone.
        combiner.Combine();
        Assert.Equal(new[] { lone.Transform }, combiner.Combined!.Bones);
        Assert.True(lone.GetComponent<MeshRenderer>()!.Enabled);   // it now draws the combined mesh
    }

    /// <summary>
    /// Returns a live patch at the origin with one child per marker at x = 0, 10, 20 and so on. The
    /// particle system neither plays nor emits by itself, so each particle counted later was placed
    /// by the vegetation code. The markers must exist before activation.
    /// </summary>
    private static (GameObject Patch, VegetationRenderer Vegetation, ParticleSystem Particles) Patch(int markers)
    {
        var patch = new GameObject("patch");
        patch.SetActive(false);
        var particles = patch.AddComponent<ParticleSystem>();
        particles.Main.PlayOnAwake = false;
        particles.Main.StartSpeed = 0f;
        particles.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        particles.Emission.Enabled = false;
        for (int i = 0; i < markers; i++)
        {
            var marker = new GameObject("m" + i);
            marker.Transform.SetParent(patch.Transform, false);
            marker.Transform.LocalPosition = new Vector3(i * 10, 0, 0);
        }
        var vegetation = patch.AddComponent<VegetationRenderer>();
        patch.SetActive(true);
        return (patch, vegetation, particles);
    }

    /// <summary>
    /// Goes through the player's setting and not through QualitySettings, so the tests cover the
    /// path that tells running components of a change. They run a frame before they look at the
    /// result.
    /// </summary>
    private static void ApplyLevel(int level) => GameSettings.Settings.GraphicsLevel.SetValue(level);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Vegetation_appears_only_above_level_1_and_a_lower_level_hides_the_same_particles(int start)
    {
        QualitySettings.SetQualityLevel(start);
        var (_, vegetation, particles) = Patch(3);
        Host.Frames(1);
        Assert.Equal(0, particles.ParticleCount);
        // Below level 2 the particles are not even created; that happens when the level first
        // allows them.
        Assert.False(vegetation.Populated);
        Assert.False(particles.Enabled);

        ApplyLevel(2);
        Host.Frames(1);
        Assert.Equal(3, particles.ParticleCount);
        Assert.True(particles.Enabled);
        var shown = new Particle[3];
        particles.GetParticles(shown);
        // The third marker stands at 2 * 10 = 20, so particles keep the markers' order and
        // positions.
        Assert.Equal(new Vector3(20, 0, 0), shown[2].Position);

        ApplyLevel(1);
        Host.Frames(1);
        Assert.False(particles.Enabled);
        ApplyLevel(2);
        Host.Frames(1);
        Assert.True(particles.Enabled);
        Assert.Equal(3, particles.ParticleCount);   // emitted once, never again
        QualitySettings.SetQualityLevel(2);
    }

    [Fact]
    public void A_patch_without_markers_is_populated_with_nothing_and_a_far_patch_is_not_drawn()
    {
        QualitySettings.SetQualityLevel(2);
        var (_, empty, emptyParticles) = Patch(0);
        var (_, far, farParticles) = Patch(2);
        far.DrawDistance = 100f;
        Host.Frames(1);
        // Populated means that the placing was done, not that it placed something.
        Assert.True(empty.Populated);
        Assert.Equal(0, emptyParticles.ParticleCount);
        far.CullFor(new Vector3(5000, 0, 0));
        Assert.False(farParticles.Enabled);
        // About 78 units from the patch's origin, inside the draw distance of 100, so the patch
        // hidden by the call before comes back.
        far.CullFor(new Vector3(50, 0, 60));
        Assert.True(farParticles.Enabled);
    }

    [Theory]
    [InlineData(0f, true)]      // looking along +Z at the patch
    [InlineData(180f, false)]   // turned away from it
    [InlineData(90f, false)]    // looking past it along +X
    public void A_patch_outside_the_cameras_view_is_not_drawn(float yaw, bool drawn)
    {
        QualitySettings.SetQualityLevel(2);
        var (_, patch, particles) = Patch(3);
        Host.Frames(1);
        var eye = new GameObject("eye").AddComponent<Camera>();
        eye.FieldOfView = 60f;
        // The patch lies about 200 to the right and 300 ahead, some 34 degrees off +Z, which is
        // still in view. Seen along +X it is about 56 degrees off and drops out.
        eye.Transform.Position = new Vector3(-200, 0, -300);
        eye.Transform.Rotation = Quat.Euler(0, yaw, 0);
        patch.CullFor(eye.Transform.Position, eye.WorldToCameraMatrix * eye.ProjectionMatrix);
        Assert.Equal(drawn, particles.Enabled);
        // Without a view only the distance counts.
        patch.CullFor(eye.Transform.Position);
        // Also shows that a patch hidden by the view test is not stuck: a call without a view
        // turns it on again.
        Assert.True(particles.Enabled);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Lens_glow_and_weather_are_on_from_level_1(int level, bool on)
    {
        QualitySettings.SetQualityLevel(level);
        var eye = new GameObject("eye");
        var sky = eye.AddComponent<Sky>();
        // Read before the glow components are added, so that it is the plain size to compare with.
        float plain = sky.GlowSize;
        var layer = eye.AddComponent<FlareLayer>();
        eye.AddComponent<LensFlareController>();
        var weather = Spawn<WeatherEffectController>();
        Host.Frames(1);
        Assert.Equal(on, layer.Enabled);
        Assert.Equal(on, sky.GlowSize > plain);
        Assert.Equal(on, weather.GameObject.ActiveSelf);

        // A later change: the glow follows it, the weather does not.
        ApplyLevel(on ? 0 : 2);
        // The new level lies on the other side of the threshold: 0 if the effects were on,
        // otherwise 2. That is why the layer is expected to be the opposite of before.
        Host.Frames(1);
        Assert.Equal(!on, layer.Enabled);
        Assert.Equal(on, weather.GameObject.ActiveSelf);
        QualitySettings.SetQualityLevel(2);
    }

    [Fact]
    public void The_glow_row_lights_one_flare_after_another()
    {
        var animator = Spawn<LightsGlowAnimator>();
        for (int i = 0; i < 3; i++)
            animator._objects.Add(new GameObject("flare" + i).AddComponent<LensFlare>());
        animator._delay = 0.25f;   // one frame of this world
        // Reads the flares afresh on each call, so every assertion sees the state after the latest
        // frame.
        bool[] Lit() => animator._objects.Select(f => f.Enabled).ToArray();
        // A frame lasts as long as the delay, so the lit flare moves on by one per frame: indexes
        // 0, 1, 2 and then 0 again.
        Host.Frames(1);
        Assert.Equal(new[] { true, false, false }, Lit());
        Host.Frames(1);
        Assert.Equal(new[] { false, true, false }, Lit());
        Host.Frames(1);
        Assert.Equal(new[] { false, false, true }, Lit());
        Host.Frames(1);
        Assert.Equal(new[] { true, false, false }, Lit());
    }

    [Fact]
    public void A_lightmap_setter_appends_an_entry_each_time_and_points_its_renderer_at_the_last()
    {
        LightmapSettings.Lightmaps = Array.Empty<LightmapData>();
        var go = new GameObject("lit");
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        var setter = go.AddComponent<LightmapSetter>();
        setter.lightmap = new Texture2D(2, 2);
        go.SetActive(true);
        setter.Setup();
        // Activation has already added one entry and the explicit Setup adds a second, so the
        // renderer ends at index 1.
        Assert.Equal(2, LightmapSettings.Lightmaps.Length);
        Assert.Equal(1, renderer.LightmapIndex);
        Assert.Same(setter.lightmap, LightmapSettings.Lightmaps[1].LightmapDir);
        LightmapSettings.Lightmaps = Array.Empty<LightmapData>();
    }
}

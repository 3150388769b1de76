/*
 * Checks the small scene helpers: the tag registry, layer and colour utilities, child search, and
 * components that act on a material, camera, transform or animator. The component tests build a
 * GameObject, set its fields, step the host and read back what changed. Where a component reads
 * its settings on waking or enabling, the object is kept inactive until they are in place.
 * TagRegistry and the shared index of RandomAnimationParameter are static, so tests use tag names
 * of their own and reset the index.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

using Velkars.Tests.App;

namespace Velkars.Tests.Common;

public class TagsAndSceneComponentsTests : ClientWorld
{
    /// <summary>
    /// Sets the tags while the object is inactive, so that they are complete when activation
    /// enables the component and it registers itself.
    /// </summary>
    private static Tag Tagged(string name, params string[] tags)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        Tag tag = go.AddComponent<Tag>();
        tag.Tags = tags;
        go.SetActive(true);
        return tag;
    }

    [Fact]
    public void Tags_are_found_per_text_and_follow_the_lifetime_of_their_objects()
    {
        Tag first = Tagged("first", "TagsA", "TagsB");
        Tag second = Tagged("second", "TagsA");

        // Both objects share TagsA, and the single lookup gives the one registered first. Once
        // that object is destroyed the second moves up, without a warning because the set is not
        // empty.
        Assert.Equal(2, TagRegistry.GetObjectsByTag("TagsA")!.Count);
        Assert.Same(first.GameObject, TagRegistry.GetObjectByTag("TagsA"));
        Assert.Same(first, TagRegistry.GetObjectByTag<Tag>("TagsB"));

        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Equal(new[] { second }, TagRegistry.GetObjectsByTag("TagsA"));
        Assert.Same(second.GameObject, TagRegistry.GetObjectByTag("TagsA"));
        Assert.Empty(Warnings);

        // The emptied set stays: the typed lookup reports "not found" rather than an unknown tag.
        Assert.Null(TagRegistry.GetObjectByTag<Tag>("TagsB"));
        Assert.Null(TagRegistry.GetObjectByTag("TagsB"));
        // Asking for the whole set of a known but emptied tag gives an empty collection and logs
        // nothing, so three lookups leave just two warnings.
        Assert.Empty(TagRegistry.GetObjectsByTag("TagsB")!);
        Assert.Equal(new[] { "Object with custom tag: TagsB not found", "Object with custom tag: TagsB not found" },
            Warnings);
    }

    [Fact]
    public void Unknown_tags_log_their_own_warnings_and_give_null()
    {
        Assert.Null(TagRegistry.GetObjectByTag("TagsNever"));
        Assert.Null(TagRegistry.GetObjectByTag<Tag>("TagsNever"));
        Assert.Null(TagRegistry.GetObjectsByTag("TagsNever"));
        // Each lookup has its own wording, listed here in call order. For a tag that was never
        // registered the set lookup gives null, not the empty collection an emptied tag gives, so
        // callers have to handle both.
        Assert.Equal(new[]
        {
            "Object with custom tag: TagsNever not found",
            "Can't find object with custom tag = TagsNever",
            "Objects with custom tag: TagsNever not found",
        }, Warnings);
    }

    [Fact]
    public void Changing_the_tags_of_a_live_component_moves_it_in_the_registry()
    {
        Tag tag = Tagged("retagged", "TagsOld");
        // Assigning to a live component must take it out of the old set as well as add it to the
        // new one. The old tag stays known with an empty set.
        tag.Tags = new[] { "TagsNew" };
        Assert.Empty(TagRegistry.GetObjectsByTag("TagsOld")!);
        Assert.Same(tag.GameObject, TagRegistry.GetObjectByTag("TagsNew"));
    }

    /// <summary>
    /// The mask 0b1010 has bits 1 and 3 set. Layer 35 wraps to 35 - 32 = 3 and so matches, while
    /// layer 2 falls on a clear bit.
    /// </summary>
    [Theory]
    [InlineData(0b1010, 3, true)]
    [InlineData(0b1010, 2, false)]
    [InlineData(0b1010, 35, true)]
    [InlineData(0b1010, 1, true)]
    public void IsIntersect_reads_the_layer_bit_modulo_32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, LayerUtils.IsIntersect(mask, layer));

    [Fact]
    public void Layers_change_depth_first_and_by_name()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandChild = new GameObject("grandchild");
        child.Transform.SetParent(root.Transform);
        grandChild.Transform.SetParent(child.Transform);
        LayerUtils.ChangeLayersRecursively(root, "Water");
        // The name "Water" resolves to layer 4 and reaches the grandchild as well. The second call
        // starts at the child, so the root above it keeps 4 while the two lower objects become 9.
        Assert.All(new[] { root, child, grandChild }, go => Assert.Equal(4, go.Layer));
        LayerUtils.ChangeLayersRecursively(child.Transform, 9);
        Assert.Equal(new[] { 4, 9, 9 }, new[] { root.Layer, child.Layer, grandChild.Layer });
        Assert.True(LayerUtils.IsIntersect(LayerMaskUtils.WaterMask, 4));
        Assert.False(LayerUtils.IsIntersect(LayerMaskUtils.AllButWaterMask, 4));
        Assert.True(LayerUtils.IsIntersect(LayerMaskUtils.AllButWaterMask, 0));
    }

    /// <summary>
    /// Short texts are padded with zeros on the right: "abc" becomes ABC000, and the seven digits
    /// 1234567 become 12345670, whose last pair is alpha 0x70. Six digits or fewer give full alpha,
    /// and the surrounding "#" or brackets are dropped. Null counts as readable and gives opaque
    /// black, whereas text that is not hexadecimal returns false with white.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", true, 255, 0, 0, 255)]
    [InlineData("[00FF0080]", true, 0, 255, 0, 128)]
    [InlineData("abc", true, 0xAB, 0xC0, 0, 255)]
    [InlineData("#1234567", true, 0x12, 0x34, 0x56, 0x70)]
    [InlineData(null, true, 0, 0, 0, 255)]
    [InlineData("xyz", false, 255, 255, 255, 255)]
    public void HexToColor_pads_and_reads_colour_texts(string? text, bool read, int r, int g, int b, int a)
    {
        Assert.Equal(read, ColorUnitls.HexToColor(text, out Color color));
        // Compared as bytes, so the rounding of the floating-point channels cannot make the check
        // fail.
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)color);
    }

    [Fact]
    public void FindInChildren_searches_depth_first_below_the_transform_and_FullPath_names_the_way_down()
    {
        var root = new GameObject("target");
        var a = new GameObject("a");
        var deep = new GameObject("target");
        var b = new GameObject("target");
        a.Transform.SetParent(root.Transform);
        deep.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        // The root bears the searched name too but is not a candidate. The search goes down
        // through "a" before it looks at the next sibling, so the deeper object wins over the
        // direct child "b", which was attached later.
        Assert.Same(deep.Transform, root.Transform.FindInChildren("target"));
        Assert.Null(root.FindInChildren("missing"));
        Assert.Equal("target/a/target", deep.Transform.FullPath());
    }

    [Fact]
    public void ColorAnimationProxy_with_a_bad_material_index_logs_and_stays_idle()
    {
        var go = new GameObject("proxy");
        go.SetActive(false);
        go.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { new Material() };
        ColorAnimationProxy proxy = go.AddComponent<ColorAnimationProxy>();
        // One past the end: the renderer has a single material, so 0 is the last valid index. The
        // error must appear once, and no target material may be picked.
        proxy._materialIdx = 1;
        proxy._animatedColor = new Color(1, 0, 0);
        go.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "Material id is outside of range" }, Errors);
        Assert.Null(proxy.TargetMaterial);
    }

    [Fact]
    public void ColorAnimationProxy_pushes_its_colour_into_the_renderers_own_material_every_frame()
    {
        var go = new GameObject("proxy");
        go.SetActive(false);
        var shared = new Material();
        go.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { shared };
        ColorAnimationProxy proxy = go.AddComponent<ColorAnimationProxy>();
        go.SetActive(true);
        // Changed after activation, so the colour can reach the material only through the
        // per-frame update. The target must be the renderer's own copy, or the shared material
        // would be tinted for its other users.
        proxy._animatedColor = new Color(0, 0, 1);
        Host.Step();
        Assert.Equal(new Color(0, 0, 1), proxy.TargetMaterial!.GetColor("_Color"));
        Assert.NotSame(shared, proxy.TargetMaterial);
    }

    [Fact]
    public void CameraSizedPlane_fills_the_parent_camera_view_or_reports_that_it_has_none()
    {
        var cameraObject = new GameObject("camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        // At distance 5 a 90 degree view is 2 * 5 * tan(45°) = 10 high, and an aspect of 2 makes
        // it 20 wide. These are the X and Y scales expected below.
        camera.FieldOfView = 90f;
        camera.Aspect = 2f;
        var plane = new GameObject("plane");
        plane.Transform.SetParent(cameraObject.Transform);
        plane.Transform.LocalPosition = new Vector3(0, 0, 5);
        plane.AddComponent<CameraSizedPlane>();
        Host.Step();
        Vector3 scale = plane.Transform.LocalScale;
        Assert.Equal(20f, scale.X, 3);
        Assert.Equal(10f, scale.Y, 3);

        CameraSizedPlane orphan = Spawn<CameraSizedPlane>("orphan");
        Host.Step();
        Assert.Contains("CameraSizedPlane needs reference to Camera or be child of Camera", Errors);
        // Without a camera the component reports the problem and switches itself off.
        Assert.False(orphan.Enabled);
    }

    [Fact]
    public void LinkTransform_follows_at_once_when_assigned_and_after_every_frame()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(1, 2, 3);
        LinkTransform link = Spawn<LinkTransform>("follower");
        // Set before Target because assigning Target moves the follower at once, with the offset
        // in force at that moment: (1, 2, 3) + (0, 1, 0) = (1, 3, 3).
        link.Offset = new Vector3(0, 1, 0);
        link.Target = target.Transform;
        Assert.Equal(new Vector3(1, 3, 3), link.Transform.Position);
        target.Transform.Position = new Vector3(5, 0, 0);
        Host.Step();
        Assert.Equal(new Vector3(5, 1, 0), link.Transform.Position);
    }

    [Fact]
    public void RandomAnimationParameter_cycles_every_enable_through_the_numbered_states()
    {
        RandomAnimationParameter.ResetSharedIndex();
        var controller = new AnimatorController();
        foreach (string state in new[] { "Scene1", "Scene2", "Scene3" })
            controller.AddState(state);
        var go = new GameObject("animated");
        go.SetActive(false);
        go.AddComponent<Animator>().Controller = controller;
        go.AddComponent<RandomAnimationParameter>();
        var seen = new List<string>();
        // Four enables over three states, so the last must wrap round to the first. Single also
        // demands that exactly one state is current each time.
        for (int i = 0; i < 4; i++)
        {
            go.SetActive(true);
            Host.Step();
            seen.Add(new[] { "Scene1", "Scene2", "Scene3" }
                .Single(s => go.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(s)));
            go.SetActive(false);
        }
        int first = int.Parse(seen[0][^1..]);
        // The starting state is read from the first result, not assumed. If it is Scene2, the
        // formula expects 2, 3, 1, 2.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => "Scene" + ((first - 1 + i) % 3 + 1)), seen);
        RandomAnimationParameter.ResetSharedIndex();
    }

    [Fact]
    public void SetRenderQueue_sets_the_first_shared_material_then_each_listed_one()
    {
        var first = new Material { RenderQueue = 2000 };
        var second = new Material { RenderQueue = 2000 };
        var go = new GameObject("queued");
        go.SetActive(false);
        go.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { first, second };
        SetRenderQueue setter = go.AddComponent<SetRenderQueue>();
        setter.queue = 3100;
        // The single queue is written first and the list after it, so entry 0 overwrites 3100 with
        // 3200 on the first material. The list has no second entry, which leaves the second
        // material at 2000.
        setter.queues = new[] { 3200 };
        go.SetActive(true);
        Host.Step();
        Assert.Equal(3200, first.RenderQueue);
        Assert.Equal(2000, second.RenderQueue);
    }

    [Fact]
    public void SimpleRotateTransform_turns_at_its_speed_in_game_time()
    {
        SimpleRotateTransform spinner = Spawn<SimpleRotateTransform>();
        spinner.Speed = new Vector3(0, 90, 0);
        Host.Frames(2); // two frames of 0.25 s
        // 90 degrees per second over 2 * 0.25 s gives 45. The frame stepped with the clock stopped
        // must add nothing to that.
        Assert.Equal(45f, spinner.Transform.LocalEulerAngles.Y, 2);
        Time.TimeScale = 0f;
        Host.Step();
        Time.TimeScale = 1f;
        Assert.Equal(45f, spinner.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void DisposableHandler_disposes_its_content_with_its_object()
    {
        var content = new Disposed();
        DisposableHandler handler = Spawn<DisposableHandler>("IStorage");
        handler.Content = content;
        EngineObject.DestroyImmediate(handler.GameObject);
        Assert.Equal(1, content.Count);
    }

    /// <summary>
    /// Counts the calls, so the test tells a single disposal from a repeated one.
    /// </summary>
    private sealed class Disposed : IDisposable
    {
        public int Count;
        public void Dispose() => Count++;
    }
}

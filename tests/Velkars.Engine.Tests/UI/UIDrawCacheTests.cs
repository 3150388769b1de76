/*
 * Checks how UIDrawCache splits a frame's draw list into layers and decides which of them changed
 * since the previous frame. Build makes a small scene, and Frame steps the engine, hands the new
 * draw list to the cache and returns the layers. Since the cache compares with the last update,
 * each Frame call also sets the baseline for the next. Tests therefore run two frames to reach a
 * still state, alter one thing and look at the following frame.
 */
using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.UI;

public class UIDrawCacheTests : UITestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with a
    /// cache that has seen no frame.
    /// </summary>
    private readonly UIDrawCache _cache = new();

    /// <summary>Runs a frame and compares its drawing with the last one's.</summary>
    private IReadOnlyList<UIDrawLayer> Frame()
    {
        Host.Step();
        _cache.Update(Ui.DrawList, TestScreen.Width, TestScreen.Height);
        return _cache.Layers;
    }

    /// <summary>
    /// Picture is kept beside the image that shows it so that a test can edit its pixels without
    /// touching any component.
    /// </summary>
    private sealed record Scene(Canvas Canvas, Image Panel, Image Child, Text Label, Texture2D Picture, Image Pictured);

    private Scene Build()
    {
        var canvas = ReferenceCanvas();
        // At 720 pixels high the 1080-unit reference scales by 2/3, so this panel covers 400 × 267
        // pixels. The children made here lie inside it, so the panel alone sets the layer's
        // bounds.
        var panel = Add<Image>(canvas.Transform, "panel", Vector2.Zero, new Vector2(600, 400));
        panel.Color = new Color(0.1f, 0.1f, 0.2f, 0.8f);
        var child = Add<Image>(panel.Transform, "child", new Vector2(-100, 0), new Vector2(100, 50));
        var label = Add<Text>(panel.Transform, "label", new Vector2(100, 0), new Vector2(300, 60));
        label.Value = "Ready";
        var picture = new Texture2D(4, 4, new Color32(200, 100, 50, 255));
        var pictured = Add<Image>(panel.Transform, "pictured", new Vector2(0, -120), new Vector2(64, 64));
        pictured.Sprite = Sprite.Create(picture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        return new Scene(canvas, panel, child, label, picture, pictured);
    }

    public static TheoryData<string> Changes => new()
    {
        "colour", "hover tint", "text", "caret", "hidden", "shown", "moved", "resized", "picture applied", "group alpha",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_visible_change_of_a_child_marks_its_layer_changed_and_a_still_frame_does_not(string change)
    {
        var s = Build();
        // The child has to be hidden before the baseline frames, or showing it later would change
        // nothing.
        if (change == "shown")
            s.Child.GameObject.SetActive(false);
        // The first frame has no predecessor to compare with; only the second can count as still.
        Frame();
        var still = Frame();
        Assert.Single(still);
        Assert.False(still[0].Changed);
        Assert.True(still[0].Cacheable);
        int version = still[0].CoverageVersion;

        switch (change)
        {
            case "colour": s.Child.Color = new Color(1, 0, 0, 1); break;
            case "hover tint": s.Child.TintColor = new Color(0.9f, 0.9f, 0.9f, 1); break;
            case "text": s.Label.Value = "Steady"; break;
            case "caret": s.Label.Value = "Ready|"; break;
            case "hidden": s.Child.GameObject.SetActive(false); break;
            case "shown": s.Child.GameObject.SetActive(true); break;
            // One reference unit is about 0.67 of a pixel here, so even a shift smaller than a
            // pixel must be noticed.
            case "moved": ((RectTransform)s.Child.Transform).AnchoredPosition = new Vector2(-99, 0); break;
            case "resized": TestScreen.SetResolution(1024, 576, false); break;
            // Only the texture's contents change: the image keeps its place, colour and sprite, so
            // comparing geometry alone would miss this.
            case "picture applied": s.Picture.SetPixel(0, 0, new Color32(0, 0, 0, 255)); s.Picture.Apply(); break;
            // The group sits on the panel, so the change reaches the child through its parent.
            case "group alpha": s.Panel.GameObject.AddComponent<CanvasGroup>()!.Alpha = 0.5f; break;
        }
        var changed = Frame();
        Assert.True(changed[0].Changed, change);
        Assert.NotEqual(version, changed[0].CoverageVersion);
        Assert.False(Frame()[0].Changed);   // and kept again from the next frame
    }

    [Fact]
    public void Canvases_are_kept_apart_and_what_cannot_be_kept_is_never_cacheable()
    {
        var s = Build();
        // The higher sorting order draws this canvas after the first one, which fixes the order of
        // the layers below.
        var other = ReferenceCanvas("other", sortingOrder: 3);
        var blur = Add<BackdropBlur>(other.Transform, "blur", Vector2.Zero, new Vector2(200, 200));
        blur.BlurSize = 4;
        var over = Add<Image>(other.Transform, "over", Vector2.Zero, new Vector2(100, 100));
        var live = Add<RawImage>(other.Transform, "live", new Vector2(300, 0), new Vector2(100, 100));
        // A render texture makes the layer it is drawn in uncacheable, and the plain image "over"
        // shares that layer.
        live.Texture = new RenderTexture(32, 32);
        Frame();
        var layers = Frame();
        // The first canvas, the blur alone, then the rest of the second canvas.
        Assert.Equal(3, layers.Count);
        Assert.Equal(new[] { true, false, false }, layers.Select(l => l.Cacheable));
        // Changed and Cacheable are independent: a layer that cannot be kept still reports no
        // change when its drawing stays the same.
        Assert.All(layers, l => Assert.False(l.Changed));

        over.Color = new Color(0, 1, 0, 1);
        layers = Frame();
        Assert.Equal(new[] { false, false, true }, layers.Select(l => l.Changed));

        // A layer covers the cells under its drawing and no others: the panel is 400 × 267 pixels in the middle.
        var (x, y, w, h) = _cache.BoundsOf(0);
        const int Cell = UIDrawCache.CellSize;
        // Bounds widen outwards to whole cells, so each edge may lie up to one cell beyond the
        // panel's 440 to 840 and 227 to 493 pixels.
        Assert.InRange(x, 440 - Cell, 440);
        Assert.InRange(x + w, 840, 840 + Cell);
        Assert.InRange(y, 227 - Cell, 227);
        Assert.InRange(y + h, 493, 493 + Cell);
        // Counts the rows from the one holding pixel 227 to the one holding 493, both included.
        // With cells of 64, for example, that is 8 − 3 = 5 rows. Distinct is needed because a row
        // may appear in more than one entry.
        Assert.Equal((493 + Cell) / Cell - 227 / Cell, _cache.CoverageOf(0).Select(r => r.Row).Distinct().Count());
        _ = s;
    }

    [Fact]
    public void A_nested_canvas_is_a_layer_of_its_own_in_its_parents_place_and_its_changes_leave_the_rest_kept()
    {
        var s = Build();
        var field = Add<Image>(s.Panel.Transform, "field", new Vector2(0, 120), new Vector2(300, 50));
        var typed = Add<Text>(field.Transform, "typed", Vector2.Zero, new Vector2(280, 40));
        typed.Value = "Hello";
        // Adding a Canvas to the field is what splits it and its text from the panel's other
        // graphics.
        field.GameObject.AddComponent<Canvas>();
        var after = Add<Image>(s.Panel.Transform, "after", new Vector2(200, 120), new Vector2(40, 40));
        Frame();
        var layers = Frame();
        // The panel's graphics before the field, the field with its text, then the one after it: drawn in hierarchy order.
        Assert.Equal(3, layers.Count);
        var drawn = Ui.DrawList.Commands;
        // A layer's First and Count mark a run of commands in the draw list, so slicing by them
        // shows exactly which graphics it holds.
        Assert.Equal(new Graphic?[] { field, typed }, drawn.Skip(layers[1].First).Take(layers[1].Count).Select(c => c.Source));
        Assert.Same(after, drawn[layers[2].First].Source);
        Assert.All(layers, l => Assert.True(l.Cacheable && !l.Changed));

        typed.Value = "Hello|";   // the caret shows
        Assert.Equal(new[] { false, true, false }, Frame().Select(l => l.Changed));
        s.Child.Color = new Color(1, 0, 0, 1);
        // This frame is compared with the one showing the caret, so the field's layer counts as
        // unchanged again.
        Assert.Equal(new[] { true, false, false }, Frame().Select(l => l.Changed));

        // The field still belongs to the root canvas (its placement, its raycasts).
        Assert.Same(s.Canvas, field.Canvas!.RootCanvas);
        Assert.Same(s.Canvas, drawn[layers[1].First].Canvas);
    }
}

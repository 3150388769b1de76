/*
 * Checks what the canvas system puts in its draw list and which graphics a raycast finds. Tests
 * build a small canvas tree, run Host.Step to produce the drawing, then read commands, vertices,
 * clips and depths from Ui. The reference canvas is 1920x1080 units on a 1280x720 screen, so one
 * unit is 2/3 of a pixel and the canvas centre lies at (640, 360). Most expected rectangles come
 * from those two facts. Changes to the tree reach the draw list with the next step, so tests step
 * again before reading it.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.UI;

public class CanvasDrawTests : UITestBase
{
    /// <summary>
    /// Takes the smallest box around the vertices drawn for a graphic, in screen pixels. Single
    /// makes it throw unless the graphic has exactly one command, so it is of no use for a graphic
    /// that draws nothing.
    /// </summary>
    private Rect ScreenBounds(Graphic g)
    {
        var pts = Ui.DrawList.VerticesOf(Ui.DrawList.CommandsOf(g).Single()).Select(v => v.Position).ToArray();
        float x0 = pts.Min(p => p.X), y0 = pts.Min(p => p.Y);
        return new Rect(x0, y0, pts.Max(p => p.X) - x0, pts.Max(p => p.Y) - y0);
    }

    /// <summary>
    /// Compares position and size part by part with a tolerance, because scaling by 2/3 leaves
    /// rounding errors that an exact comparison would trip over.
    /// </summary>
    private static void Near(Rect expected, Rect actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol &&
            MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void An_image_draws_where_its_rectangle_lies_on_screen_in_its_colour()
    {
        var canvas = ReferenceCanvas();
        var img = Add<Image>(canvas.Transform, "img", new Vector2(0, 0), new Vector2(300, 200));
        img.Color = new Color(1, 0, 0, 0.5f);
        Host.Step();
        // 300x200 units become 200 x 133.33 pixels. Centred on (640, 360), the left edge is 640 -
        // 100 = 540 and the lower edge 360 - 66.67.
        Near(new Rect(540, 360 - 200f / 3, 200, 400f / 3), ScreenBounds(img));
        var cmd = Ui.DrawList.CommandsOf(img).Single();
        // An image with no sprite set draws as plain colour, so its command carries no texture. An
        // alpha of 0.5 is 127.5 in bytes and rounds up to 128.
        Assert.Null(cmd.Texture);
        Assert.All(Ui.DrawList.VerticesOf(cmd), v => Assert.Equal(new Color32(255, 0, 0, 128), v.Color));
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_objects_by_sibling_order()
    {
        var top = ReferenceCanvas("top", sortingOrder: 5);
        var bottom = ReferenceCanvas("bottom", sortingOrder: 1);
        var a = Add<Image>(top.Transform, "a", Vector2.Zero, new Vector2(10, 10));
        var b1 = Add<Image>(bottom.Transform, "b1", Vector2.Zero, new Vector2(10, 10));
        var b2 = Add<Image>(bottom.Transform, "b2", Vector2.Zero, new Vector2(10, 10));
        var nested = Add<Canvas>(bottom.Transform, "nested", Vector2.Zero, new Vector2(10, 10));
        var n = Add<Image>(nested.Transform, "n", Vector2.Zero, new Vector2(10, 10));
        Host.Step();
        Assert.Equal(new Graphic[] { b1, b2, n, a }, Ui.GraphicsInDrawOrder);   // a nested canvas draws with its parent

        // With its own sorting the nested canvas no longer draws inside its parent: order 10 puts
        // it after the canvas with order 5. Moving b2 to first sibling swaps it with b1 within the
        // bottom canvas.
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        b2.Transform.SetAsFirstSibling();
        Host.Step();
        Assert.Equal(new Graphic[] { b2, b1, a, n }, Ui.GraphicsInDrawOrder);
        // Depth counts on across canvases instead of starting again in each, so it matches the
        // position in the overall drawing order.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { b2.Depth, b1.Depth, a.Depth, n.Depth });
        Assert.Equal(new[] { "b2", "b1", "a", "n" }, Ui.DrawList.Commands.Select(c => c.Source!.Name));

        SortingLayers.Add("Particles");
        bottom.SortingLayerName = "Particles";                   // a later sorting layer wins over any order
        Host.Step();
        // The nested canvas overrides sorting and stays in the first layer, so n follows a there
        // by order, 10 after 5. The bottom canvas comes last despite its order of 1.
        Assert.Equal(new Graphic[] { a, n, b2, b1 }, Ui.GraphicsInDrawOrder);
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_not_drawn()
    {
        var canvas = ReferenceCanvas();
        var off = Add<Image>(canvas.Transform, "off", Vector2.Zero, new Vector2(10, 10));
        var under = Add<Image>(off.Transform, "under", Vector2.Zero, new Vector2(10, 10));
        var disabled = Add<Image>(canvas.Transform, "disabled", Vector2.Zero, new Vector2(10, 10));
        off.GameObject.SetActive(false);
        disabled.Enabled = false;
        Host.Step();
        Assert.Empty(Ui.DrawList.Commands);
        // The child is active itself but sits under an inactive parent, so it is skipped as well.
        // A depth of -1 marks a graphic that has no place in the drawing order.
        Assert.Equal(-1, under.Depth);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var canvas = ReferenceCanvas();
        var outer = Add<CanvasGroup>(canvas.Transform, "outer", Vector2.Zero, new Vector2(10, 10));
        var inner = Add<CanvasGroup>(outer.Transform, "inner", Vector2.Zero, new Vector2(10, 10));
        var img = Add<Image>(inner.Transform, "img", Vector2.Zero, new Vector2(10, 10));
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        Host.Step();
        // 0.5 x 0.5 = 0.25, which is 63.75 in bytes and rounds to 64. Once the inner group ignores
        // its parents only its own 0.5 counts, giving 128.
        Assert.Equal(64, Ui.DrawList.VerticesOf(Ui.DrawList.CommandsOf(img).Single()).First().Color.A);
        Near(0.25f, CanvasGroup.GroupAlpha(img.Transform));
        inner.IgnoreParentGroups = true;
        Host.Step();
        Assert.Equal(128, Ui.DrawList.VerticesOf(Ui.DrawList.CommandsOf(img).Single()).First().Color.A);
        outer.Alpha = 0;
        inner.IgnoreParentGroups = false;
        Host.Step();
        Assert.Empty(Ui.DrawList.CommandsOf(img));          // invisible: nothing to draw
        Assert.True(img.Depth >= 0);                             // yet still in the drawing order for raycasts
    }

    [Fact]
    public void Rect_masks_clip_their_children_and_masks_may_hide_their_own_graphic()
    {
        var canvas = ReferenceCanvas();
        var mask = Add<RectMask2D>(canvas.Transform, "mask", Vector2.Zero, new Vector2(150, 150));
        var own = mask.GameObject.AddComponent<Image>();
        var child = Add<Image>(mask.Transform, "child", Vector2.Zero, new Vector2(600, 600));
        var inner = Add<RectMask2D>(mask.Transform, "inner", new Vector2(75, 0), new Vector2(150, 150));
        var deep = Add<Image>(inner.Transform, "deep", Vector2.Zero, new Vector2(600, 600));
        Host.Step();
        // A rect mask clips the objects below it, not a graphic on its own object, so this command
        // has no clip.
        Assert.Null(Ui.DrawList.CommandsOf(own).Single().Clip);
        // The mask's 150 units are 100 pixels around the centre: 590 to 690 across and 310 to 410
        // up. The inner mask is shifted by 75 units, or 50 pixels, and spans 640 to 740, so 640 to
        // 690 is left for the deepest image.
        Near(new Rect(590, 310, 100, 100), Ui.DrawList.CommandsOf(child).Single().Clip!.Value);
        Near(new Rect(640, 310, 50, 100), Ui.DrawList.CommandsOf(deep).Single().Clip!.Value);   // nested clips intersect

        var hiding = Add<Mask>(canvas.Transform, "hiding", Vector2.Zero, new Vector2(30, 30));
        var shape = hiding.GameObject.AddComponent<Image>();
        hiding.ShowMaskGraphic = false;
        Host.Step();
        Assert.Empty(Ui.DrawList.CommandsOf(shape));
    }

    /// <summary>
    /// Asks for hits at one point while the things that may block it change one by one. Hits are
    /// listed topmost first. The label is drawn over the centre too, but is not a raycast target
    /// and so never shows up.
    /// </summary>
    [Fact]
    public void Raycasts_find_the_topmost_targets_that_groups_masks_and_filters_let_through()
    {
        var canvas = ReferenceCanvas();
        var back = Add<Image>(canvas.Transform, "back", Vector2.Zero, new Vector2(300, 300));
        var group = Add<CanvasGroup>(canvas.Transform, "group", Vector2.Zero, new Vector2(300, 300));
        var front = Add<Image>(group.Transform, "front", Vector2.Zero, new Vector2(300, 300));
        var label = Add<Text>(canvas.Transform, "label", Vector2.Zero, new Vector2(300, 300));
        var mask = Add<RectMask2D>(canvas.Transform, "mask", new Vector2(-300, 0), new Vector2(30, 30));
        // Its rectangle reaches the centre, but its mask only lets it be hit near the mask.
        var clipped = Add<Image>(mask.Transform, "clipped", new Vector2(250, 0), new Vector2(600, 300));
        label.RaycastTarget = false;
        Host.Step();
        var hits = new List<Graphic>();
        var centre = new Vector2(640, 360);
        Ui.RaycastGraphics(centre, hits);
        Assert.Equal(new Graphic[] { front, back }, hits);
        // The mask is centred 200 pixels left of the middle and is 20 pixels wide, so it covers
        // 430 to 450. The clipped image spans about 407 to 807 and is hit here but not at the
        // centre. The list is reused, and the earlier hits are gone after the call.
        Ui.RaycastGraphics(new Vector2(440, 360), hits);
        Assert.Equal(new Graphic[] { clipped }, hits);
        // Limiting the search to a canvas without graphics finds nothing, although the same point
        // hits two images on the first canvas.
        Ui.RaycastGraphics(centre, hits, canvas: ReferenceCanvas("other"));
        Assert.Empty(hits);
        // No step follows this change or the added filter below, so a raycast has to read group
        // settings and filters at the time of the call.
        group.BlocksRaycasts = false;
        Ui.RaycastGraphics(centre, hits);
        Assert.Equal(new Graphic[] { back }, hits);
        back.GameObject.AddComponent<RefuseAll>();
        Ui.RaycastGraphics(centre, hits);
        Assert.Empty(hits);
        Ui.RaycastGraphics(new Vector2(1000, 100), hits);
        Assert.Empty(hits);
    }

    /// <summary>
    /// Refuses every point, so a graphic on the same object cannot be hit wherever it lies.
    /// </summary>
    private sealed class RefuseAll : Behaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
    }

    [Fact]
    public void A_renderer_receives_the_frame_drawing_once_per_frame()
    {
        var renderer = new CountingRenderer();
        // A second canvas system is added to the host just to carry the renderer. Three frames
        // must give three Draw calls, and the one image one command.
        Host.AddSystem(new CanvasSystem(renderer));
        var canvas = ReferenceCanvas();
        Add<Image>(canvas.Transform, "img", Vector2.Zero, new Vector2(10, 10));
        Host.Frames(3);
        Assert.Equal(3, renderer.Frames);
        Assert.Equal(1, renderer.LastCommands);
    }

    /// <summary>
    /// Stands in for a real renderer: it counts the Draw calls and keeps the command count of the
    /// latest one.
    /// </summary>
    private sealed class CountingRenderer : IUIRenderer
    {
        public int Frames, LastCommands;

        public void Draw(UIDrawList list)
        {
            Frames++;
            LastCommands = list.Commands.Count;
        }
    }
}

/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size into a local
 * position and world corners, and how it works back when a position or parent is set. Parent and
 * Child build the usual pair: a 400 × 200 rectangle centred on the origin and a rectangle placed
 * in it, so world coordinates can be worked out by hand. Along each axis the size is the anchors'
 * share of the parent plus SizeDelta, and the pivot is placed from the anchors by
 * AnchoredPosition. No frame runs between a change and its check, so new values have to show at
 * once.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.UI;

public class RectTransformTests : UITestBase
{
    /// <summary>A 400 × 200 parent centred on the origin: its rectangle runs from (−200, −100) to (200, 100).</summary>
    private static RectTransform Parent()
    {
        // Creating the object with a RectTransform makes that its Transform, which is what lets
        // the cast succeed.
        var rt = (RectTransform)new GameObject("parent", typeof(RectTransform)).Transform;
        rt.SizeDelta = new Vector2(400, 200);
        return rt;
    }

    private static RectTransform Child(RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)new GameObject("child", typeof(RectTransform)).Transform;
        // With false the world position is not preserved, and the values set below place the
        // child. Anchors and pivot come before the position and size that are measured from them.
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Third row as an example: both anchors are on the parent's upper-left corner (−200, 100), and
    /// adding (15, −25) puts the pivot at (−185, 75). The pivot (0, 1) is the child's own
    /// upper-left corner, so its 60 × 30 reach right to −125 and down to 45. In the second row the
    /// anchors span the parent, and −20 and −10 shrink it to 380 × 190.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[]> Placements => new()
    {
        // anchorMin.x, .y, anchorMax.x, .y, pivot.x, .y | anchoredPosition, sizeDelta | local position | lower-left and upper-right world corners
        { new[] { .5f, .5f, .5f, .5f, .5f, .5f }, new[] { 10f, 20, 100, 50 }, new[] { 10f, 20 }, new[] { -40f, -5, 60, 45 } },
        { new[] { 0f, 0, 1, 1, .5f, .5f }, new[] { 0f, 0, -20, -10 }, new[] { 0f, 0 }, new[] { -190f, -95, 190, 95 } },
        { new[] { 0f, 1, 0, 1, 0, 1 }, new[] { 15f, -25, 60, 30 }, new[] { -185f, 75 }, new[] { -185f, 45, -125, 75 } },
        { new[] { 0f, 0, 1, 0, .5f, 0 }, new[] { 0f, 10, -40, 50 }, new[] { 0f, -90 }, new[] { -180f, -90, 180, -40 } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_its_parent(float[] a, float[] ps, float[] local, float[] corners)
    {
        var child = Child(Parent(), new(a[0], a[1]), new(a[2], a[3]), new(a[4], a[5]), new(ps[0], ps[1]), new(ps[2], ps[3]));
        // The local position is that of the pivot, which matches the centre of the rectangle just
        // when the pivot is (0.5, 0.5).
        Near(new Vector2(local[0], local[1]), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        var w = new Vector3[4];
        child.GetWorldCorners(w);
        Near(new Vector3(corners[0], corners[1], 0), w[0]);                     // lower left
        Near(new Vector3(corners[0], corners[3], 0), w[1]);                     // upper left
        Near(new Vector3(corners[2], corners[3], 0), w[2]);                     // upper right
        Near(new Vector3(corners[2], corners[1], 0), w[3]);                     // lower right
        Near(new Vector2(corners[2] - corners[0], corners[3] - corners[1]), new Vector2(child.Rect.Width, child.Rect.Height));
    }

    [Fact]
    public void Offsets_set_the_corners_relative_to_their_anchors()
    {
        var child = Child(Parent(), Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, new(-20, -10));
        // With a central pivot the missing 20 × 10 is split evenly, 10 and 5 on each side, and the
        // upper-right offset is negative because it points inwards.
        Near(new Vector2(10, 5), child.OffsetMin);
        Near(new Vector2(-10, -5), child.OffsetMax);
        // Moves the lower-left corner alone, to −200 + 30 and −100 + 20. The upper-right offset is
        // set to the value it had, so that corner must stay at (190, 95).
        child.OffsetMin = new Vector2(30, 20);
        child.OffsetMax = new Vector2(-10, -5);
        var w = new Vector3[4];
        child.GetWorldCorners(w);
        Near(new Vector3(-170, -80, 0), w[0]);
        Near(new Vector3(190, 95, 0), w[2]);
    }

    [Fact]
    public void Resizing_the_parent_stretches_stretched_children_and_keeps_corner_distances()
    {
        var parent = Parent();
        var stretched = Child(parent, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, new(-20, -10));
        var corner = Child(parent, new(0, 1), new(0, 1), new(0, 1), new(15, -25), new(60, 30));
        var deep = Child(stretched, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10, 10));
        // The children already exist, so they must follow the new size: the stretched one becomes
        // 800 − 20 = 780 wide, and the corner one keeps (15, −25) from the new corner (−400, 200).
        parent.SizeDelta = new Vector2(800, 400);
        Near(new Vector2(780, 390), new Vector2(stretched.Rect.Width, stretched.Rect.Height));
        Near(new Vector3(-385, 175, 0), corner.LocalPosition);
        Near(new Vector3(390, 195, 0), deep.Position);          // the grandchild follows its stretched parent's corner
    }

    [Fact]
    public void Setting_the_position_moves_the_anchored_position_with_it()
    {
        var parent = Parent();
        var centred = Child(parent, new(.5f, .5f), new(.5f, .5f), new(.5f, .5f), Vector2.Zero, new(10, 10));
        // The z part has no place in the two-dimensional anchored position and comes back through
        // AnchoredPosition3D.
        centred.Position = new Vector3(100, 50, 7);
        Near(new Vector2(100, 50), centred.AnchoredPosition);
        Near(new Vector3(100, 50, 7), centred.AnchoredPosition3D);
        var topLeft = Child(parent, new(0, 1), new(0, 1), new(0, 1), new(15, -25), new(60, 30));
        // This is exactly the parent's upper-left corner, where the child is anchored, so nothing
        // is left to offset.
        topLeft.LocalPosition = new Vector3(-200, 100, 0);
        Near(Vector2.Zero, topLeft.AnchoredPosition);
        parent.SizeDelta = new Vector2(100, 100);               // and it stays on its corner afterwards
        Near(new Vector3(-50, 50, 0), topLeft.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_values_or_the_world_position_as_asked()
    {
        var parent = Parent();
        var rt = (RectTransform)new GameObject("r", typeof(RectTransform)).Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = new Vector2(-10, -10);
        Near(new Vector3(-10, -10, 0), rt.Position);             // at the root the anchors have no rectangle to hang on
        // With false the anchored values stay and the object moves: the parent's corner (200, 100)
        // less 10 on both axes gives (190, 90).
        rt.SetParent(parent, false);
        Near(new Vector2(-10, -10), rt.AnchoredPosition);
        Near(new Vector3(190, 90, 0), rt.Position);
        // With true the object stays and the anchored values change. Without a parent rectangle
        // the anchors add nothing, so the two become equal.
        rt.SetParent(null, true);
        Near(new Vector3(190, 90, 0), rt.Position);
        Near(new Vector2(190, 90), rt.AnchoredPosition);
    }

    [Fact]
    public void A_stretched_rectangle_given_a_parent_takes_its_children_along_to_its_new_size()
    {
        // Built without a parent (as a template is), then placed under a 400 × 200 rectangle.
        var panel = (RectTransform)new GameObject("panel", typeof(RectTransform)).Transform;
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        // Anchored to the middle of the panel's top edge, which has no height to sit on until the
        // panel gets a parent.
        var top = Child(panel, new(.5f, 1), new(.5f, 1), new(.5f, .5f), new(0, -30), new(100, 20));
        // The panel now fills 400 × 200 with its top edge at 100, which puts the child at 100 − 30
        // = 70.
        panel.SetParent(Parent(), false);
        Near(new Vector3(0, 70, 0), top.Position);
        var other = Parent();
        other.SizeDelta = new Vector2(400, 600);
        // Even when the world position is to be kept, the stretched panel takes its height from
        // the new parent: its top edge is at 300 and the child at 270.
        panel.SetParent(other, true);
        Near(new Vector3(0, 270, 0), top.Position);
    }

    [Fact]
    public void Edge_insets_and_sizes_along_one_axis()
    {
        var child = Child(Parent(), new(.5f, .5f), new(.5f, .5f), new(.5f, .5f), Vector2.Zero, new(10, 10));
        // Measured inwards from the parent's top edge at 100: the child spans y from 90 down to
        // 50. The second call sets x alone, from −195 to −95, and must leave y as it is.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 40);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 5, 100);
        var w = new Vector3[4];
        child.GetWorldCorners(w);
        Near(new Vector3(-195, 50, 0), w[0]);
        Near(new Vector3(-95, 90, 0), w[2]);

        var stretched = Child(Parent(), Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        // The anchors already span 400, so a width of 100 needs a SizeDelta of 100 − 400 = −300.
        stretched.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Near(-300, stretched.SizeDelta.X);
        Near(100, stretched.Rect.Width);
    }

    [Fact]
    public void Rotation_and_scale_turn_the_world_corners_about_the_pivot()
    {
        var child = Child(Parent(), new(.5f, .5f), new(.5f, .5f), new(.5f, .5f), new(10, 0), new(100, 50));
        child.LocalEulerAngles = new Vector3(0, 0, 90);
        child.LocalScale = new Vector3(2, 2, 1);
        var w = new Vector3[4];
        child.GetWorldCorners(w);
        // The turn carries the corners along, so index 0 is no longer the lower left; the extremes
        // give the bounds whatever the order.
        float minX = w.Min(c => c.X), maxX = w.Max(c => c.X), minY = w.Min(c => c.Y), maxY = w.Max(c => c.Y);
        // Doubling gives 200 × 100 and the turn makes it 100 × 200. The central pivot is the fixed
        // point, so the middle stays at (10, 0).
        Near(new Vector2(100, 200), new Vector2(maxX - minX, maxY - minY));  // a quarter turn swaps the sides
        Near(new Vector2(10, 0), new Vector2((minX + maxX) / 2, (minY + maxY) / 2));
        // A positive z angle turns counter-clockwise as seen on screen: the local right edge points up.
        Near(new Vector3(10, 100, 0), child.TransformPoint(new Vector3(50, 0, 0)));
    }

    [Fact]
    public void A_clone_keeps_its_rectangle_and_hangs_on_its_new_parent()
    {
        var parent = Parent();
        var child = Child(parent, new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(30, 20));
        // The copy goes under a second parent of the same size and keeps its local values, so its
        // position must match the source.
        var copy = (RectTransform)EngineObject.Instantiate(child.GameObject, Parent(), false).Transform;
        Assert.Equal(child.AnchorMin, copy.AnchorMin);
        Assert.Equal(child.Pivot, copy.Pivot);
        Near(child.AnchoredPosition, copy.AnchoredPosition);
        Near(child.Position, copy.Position);
        ((RectTransform)copy.Parent!).SizeDelta = new Vector2(100, 100);
        // Resizing the copy's parent moves its lower-right corner to (50, −50), and the kept
        // offset (−5, 5) gives (45, −45). This shows that the copy follows the new parent and not
        // the one it was cloned from.
        Near(new Vector3(45, -45, 0), copy.Position);
    }
}

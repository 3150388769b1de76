/*
 * Builds a layout group with plain children and checks where a layout pass puts them and how large
 * it makes them. Group creates the canvas, the group and its children and keeps the group in
 * _root, from which Cell measures a child, so Group has to run first. A test then sets the group's
 * properties, runs the pass through Host.Step or an immediate rebuild, and compares the measured
 * rectangles with worked-out numbers.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Layout;

namespace Velkars.Engine.Tests.UI;

public class LayoutTests : UITestBase
{
    /// <summary>
    /// Null until Group has run; Cell and the tests read it after that.
    /// </summary>
    private RectTransform _root = null!;

    /// <summary>
    /// The child size is just the starting size, which a group keeps or overrides depending on its
    /// settings. Zero children is allowed for tests that add their own.
    /// </summary>
    private RectTransform Group<T>(Vector2 size, int children, Vector2 childSize) where T : LayoutGroup
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        _root = Add<RectTransform>(canvas.Transform, "group", Vector2.Zero, size);
        _root.GameObject.AddComponent<T>();
        for (int i = 0; i < children; i++)
            Add<RectTransform>(_root, "c" + i, Vector2.Zero, childSize);
        return _root;
    }

    /// <summary>A child's rectangle relative to the group's upper-left corner, y growing downwards: (left, top, width, height).</summary>
    private (float X, float Y, float W, float H) Cell(int i)
    {
        var c = (RectTransform)_root.GetChild(i);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        var rootCorners = new Vector3[4];
        _root.GetWorldCorners(rootCorners);
        Vector3 upperLeft = rootCorners[1];
        // World corners run from lower left (0) through upper left (1) and upper right (2) to
        // lower right (3). World y grows upwards, so the top is subtracted from the group's top to
        // make it grow downwards.
        return (corners[1].X - upperLeft.X, upperLeft.Y - corners[1].Y, corners[2].X - corners[1].X, corners[1].Y - corners[0].Y);
    }

    [Fact]
    public void A_horizontal_group_places_children_in_a_row_inside_padding_with_spacing_and_alignment()
    {
        Group<HorizontalLayoutGroup>(new Vector2(500, 100), 3, new Vector2(80, 40));
        var g = _root.GetComponent<HorizontalLayoutGroup>()!;
        g.Padding = new RectOffset(10, 20, 5, 5);
        g.Spacing = 15;
        g.ChildControlWidth = g.ChildControlHeight = false;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.MiddleRight;
        // Vertically, 100 less 5 + 5 of padding leaves 90, and centring 40 in that gives 5 + 25 =
        // 30.
        Host.Step();
        // 3 × 80 + 2 × 15 = 270 wide; right-aligned inside 500 − 20.
        Assert.Equal((210f, 30f, 80f, 40f), Cell(0));
        Assert.Equal((305f, 30f, 80f, 40f), Cell(1));
        Assert.Equal((400f, 30f, 80f, 40f), Cell(2));
        // The preferred width is what the content needs, padding included, and not the 500 the
        // group has.
        Assert.Equal(10 + 270 + 20, g.PreferredWidth);
    }

    [Fact]
    public void A_vertical_group_sizes_children_from_their_preferences_and_shares_the_rest_by_flexibility()
    {
        Group<VerticalLayoutGroup>(new Vector2(200, 400), 3, new Vector2(50, 50));
        var g = _root.GetComponent<VerticalLayoutGroup>()!;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        g.Spacing = 10;
        var e0 = _root.GetChild(0).GameObject.AddComponent<LayoutElement>();
        e0.PreferredHeight = 100;
        var e1 = _root.GetChild(1).GameObject.AddComponent<LayoutElement>();
        e1.PreferredHeight = 50;
        e1.FlexibleHeight = 1;
        var e2 = _root.GetChild(2).GameObject.AddComponent<LayoutElement>();
        // An ignored child takes neither space nor a gap, which is why just one spacing of 10 is
        // subtracted below.
        e2.IgnoreLayout = true;
        Host.Step();
        Assert.Equal((0f, 0f, 200f, 100f), Cell(0));
        Assert.Equal((0f, 110f, 200f, 290f), Cell(1));    // 400 − 100 − 10 left for the flexible one
        // A 50 × 50 child centred in 200 × 400 starts at (75, 175), so the group has not touched
        // it.
        Assert.Equal((75f, 175f, 50f, 50f), Cell(2));     // ignored: where it was

        g.Enabled = false;                                // switched off: the children stay as placed
        e0.PreferredHeight = 10;
        Host.Step();
        Assert.Equal((0f, 0f, 200f, 100f), Cell(0));
    }

    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 3, 1, 0f, 60f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 3, 1, 60f, 60f)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 3, 0, 120f, 0f)]
    public void A_grid_fills_cells_from_its_start_corner_along_its_start_axis(GridCorner corner, GridAxis axis, int child, int _, float x, float y)
    {
        // Exactly three columns and two rows: 3 × 50 + 2 × 10 = 170 and 2 × 50 + 10 = 110, so no
        // spare space shifts the cells.
        Group<GridLayoutGroup>(new Vector2(170, 110), 5, new Vector2(10, 10));
        var g = _root.GetComponent<GridLayoutGroup>()!;
        g.CellSize = new Vector2(50, 50);
        g.Spacing = new Vector2(10, 10);
        g.StartCorner = corner;
        g.StartAxis = axis;
        // The fixed count is the number of cells along the start axis before the grid wraps. Child
        // 3 thus opens the second row when rows hold three, but is second in the second column
        // when columns hold two.
        g.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        g.ConstraintCount = axis == GridAxis.Horizontal ? 3 : 2;
        Host.Step();
        Assert.Equal((x, y, 50f, 50f), Cell(child));
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_to_its_group_and_an_immediate_rebuild_shows_it_at_once()
    {
        Group<VerticalLayoutGroup>(new Vector2(200, 10), 4, new Vector2(200, 30));
        var g = _root.GetComponent<VerticalLayoutGroup>()!;
        g.ChildControlHeight = false;
        g.ChildForceExpandHeight = false;
        g.Padding = new RectOffset(0, 0, 5, 5);
        g.Spacing = 2;
        var fitter = _root.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        // No frame runs before the assert, so the height of 136 has to come from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_root);
        Assert.Equal(5 + 4 * 30 + 3 * 2 + 5, _root.Rect.Height);

        Add<RectTransform>(_root, "c4", Vector2.Zero, new Vector2(200, 30));
        // Adding a child is enough to have the next frame lay out again: 168 is the 136 from
        // before plus 30 and one more gap of 2.
        Host.Step();
        Assert.Equal(5 + 5 * 30 + 4 * 2 + 5, _root.Rect.Height);
    }

    [Fact]
    public void Texts_report_their_preferred_size_to_groups()
    {
        Group<HorizontalLayoutGroup>(new Vector2(600, 50), 0, Vector2.Zero);
        var g = _root.GetComponent<HorizontalLayoutGroup>()!;
        // Otherwise the spare part of the 600 would be shared out and the texts would be wider
        // than they prefer.
        g.ChildForceExpandWidth = false;
        var a = Add<Text>(_root, "a", Vector2.Zero, new Vector2(10, 10));
        a.Value = "short";
        var b = Add<Text>(_root, "b", Vector2.Zero, new Vector2(10, 10));
        b.Value = "a much longer label";
        Host.Step();
        Near(a.PreferredWidth, Cell(0).W);
        Near(b.PreferredWidth, Cell(1).W);
        // Guards against both widths being equal, for example 0, which the two comparisons above
        // would accept.
        Assert.True(Cell(1).W > Cell(0).W);
    }
}

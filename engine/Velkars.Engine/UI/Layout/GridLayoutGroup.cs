/*
 * Lays children out in a grid of equal cells and reports the size that grid needs.
 * CalculateLayoutInputHorizontal collects the children and must run first, since the other passes
 * reuse that list. A flexible grid derives its rows from the current width, so the width has to be
 * settled before CalculateLayoutInputVertical. SetLayoutHorizontal then only sizes the children,
 * and SetLayoutVertical works out the cell of each child and places it on both axes.
 */
using System.Numerics;

namespace Velkars.Engine.UI.Layout;

/// <summary>
/// The order matters: SetCellsAlongAxis takes an odd value as right and a value of 2 or more as
/// bottom.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns (or rows) as fit the group's rectangle.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Children in cells of <see cref="CellSize"/>, <see cref="Spacing"/> apart, filled from <see cref="StartCorner"/>
/// along <see cref="StartAxis"/>; the block of cells is aligned inside the padding by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Replaces each child's own size; the sizes children report are not consulted.
    /// </summary>
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; }
    public GridAxis StartAxis { get; set; }
    public GridConstraint Constraint { get; set; }

    private int _constraintCount = 2;

    public int ConstraintCount
    {
        get => _constraintCount;
        // Kept at 1 or more because the count is used as a divisor.
        set => _constraintCount = Math.Max(1, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        // Fixed rows turn the child count into columns, rounded up: 7 children in 3 rows need 3.
        // The 0.001 taken off keeps rounding noise in an exact quotient from adding a column.
        if (Constraint == GridConstraint.FixedColumnCount)
            minColumns = preferredColumns = _constraintCount;
        else if (Constraint == GridConstraint.FixedRowCount)
            minColumns = preferredColumns = (int)MathF.Ceiling(Children.Count / (float)_constraintCount - 0.001f);
        else
        {
            // A flexible grid can shrink to one column and prefers a roughly square block: 5
            // children give a preferred 3 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(Children.Count));
        }
        // Each column brings one spacing, so the one after the last column is taken off. The
        // flexible size of -1 means no opinion, and LayoutUtility skips it.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int rows;
        if (Constraint == GridConstraint.FixedColumnCount)
            rows = (int)MathF.Ceiling(Children.Count / (float)_constraintCount - 0.001f);
        else if (Constraint == GridConstraint.FixedRowCount)
            rows = _constraintCount;
        else
        {
            float width = RectTransform.Rect.Width;
            // One spacing is added to the width because n columns have only n - 1 gaps. With width
            // 320, no padding, cells of 100 and spacing 10, 330 / 110 gives 3 columns; without the
            // addition it would give 2. The 0.001 stops an exact fit from being rounded down.
            int cellsX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = (int)MathF.Ceiling(Children.Count / (float)cellsX);
        }
        float min = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>
    /// Axis 0 sets anchors and sizes, and axis 1 sets positions on both axes, so the vertical pass
    /// has to follow the horizontal one.
    /// </summary>
    private void SetCellsAlongAxis(int axis)
    {
        int count = Children.Count;
        if (axis == 0)
        {
            // Sizes first; positions are set with the vertical pass, when both are known.
            foreach (var child in Children)
            {
                var upperLeft = new Vector2(0, 1);
                if (child.AnchorMin != upperLeft) child.AnchorMin = upperLeft;
                if (child.AnchorMax != upperLeft) child.AnchorMax = upperLeft;
                if (child.SizeDelta != CellSize) child.SizeDelta = CellSize;
            }
            return;
        }
        var r = RectTransform.Rect;
        float width = r.Width, height = r.Height;
        int cellsX, cellsY;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows. An
            // empty grid still counts one row.
            cellsY = count > cellsX ? (count + cellsX - 1) / cellsX : 1;
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = count > cellsY ? (count + cellsY - 1) / cellsY : 1;
        }
        else
        {
            // Cells that do not advance would fit without end, so the count is left unbounded here
            // and the clamps below cut it to what the children need.
            cellsX = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellsY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }
        // LowerRight is 3, which gives 1 and 1: start at the right and at the bottom.
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        int cellsPrimary, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            cellsPrimary = cellsX;
            // The block counts only the cells in use, so alignment works on what is visible: 2
            // children in a grid 5 columns wide form a block 2 wide.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (count + cellsPrimary - 1) / Math.Max(1, cellsPrimary)));
        }
        else
        {
            cellsPrimary = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            // Filling downwards can leave fixed columns unused: 4 children with 3 fixed columns
            // make 2 rows, so only 2 columns are occupied.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (count + cellsPrimary - 1) / Math.Max(1, cellsPrimary)));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            if (StartAxis == GridAxis.Horizontal)
            {
                px = i % cellsPrimary;
                py = i / cellsPrimary;
            }
            else
            {
                px = i / cellsPrimary;
                py = i % cellsPrimary;
            }
            // Mirrors inside the occupied block, not the whole rectangle. With 3 columns in use,
            // column 0 becomes 2, so a short last row starts at the right as well.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(Children[i], 0, start.X + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(Children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}

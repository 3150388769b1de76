/*
 * Measures and places the children of a layout rectangle, with shared base code and the row and
 * column groups built on it. CalculateLayoutInputHorizontal collects the children, and the
 * calculate passes store minimum, preferred and flexible totals per axis, which parent groups and
 * fitters read through the layout element properties. The set passes then share out the actual
 * rectangle using those totals, so an axis must be calculated before it is set. The horizontal
 * axis goes first, as the child list is filled there and heights may depend on widths. Row and
 * column groups differ only in the isVertical flag they pass to the same two methods.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI.Layout;

/// <summary>
/// Places the active children of its rectangle (those not ignoring layout) inside <see cref="Padding"/>, aligned
/// by <see cref="ChildAlignment"/>, and reports the size it needs as a layout element. Each child is anchored to
/// the group's upper-left corner and placed from there. Switch it off to leave the children where they are.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private readonly Vector2[] _total = new Vector2[3];   // min, preferred, flexible per axis (x, y)
    /// <summary>
    /// Refilled by CalculateLayoutInputHorizontal and reused by the later passes, so a child added
    /// or switched off in between is noticed only at the next horizontal calculation.
    /// </summary>
    protected readonly List<RectTransform> Children = new();

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => _total[0].X;
    public float PreferredWidth => _total[1].X;
    public float FlexibleWidth => _total[2].X;
    public float MinHeight => _total[0].Y;
    public float PreferredHeight => _total[1].Y;
    public float FlexibleHeight => _total[2].Y;
    public int LayoutPriority => 0;

    public float GetTotalMinSize(int axis) => OnAxis(_total[0], axis);
    public float GetTotalPreferredSize(int axis) => OnAxis(_total[1], axis);
    public float GetTotalFlexibleSize(int axis) => OnAxis(_total[2], axis);

    private static float OnAxis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Stores the three totals of one axis and leaves the other axis as it was, so the horizontal
    /// and vertical passes do not overwrite each other.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _total[0].X = min; _total[1].X = preferred; _total[2].X = flexible;
        }
        else
        {
            _total[0].Y = min; _total[1].Y = preferred; _total[2].Y = flexible;
        }
    }

    /// <summary>Collects the children that take part (active, not ignoring layout); runs first on each pass.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        // The list is emptied but kept, so repeated passes reuse its storage. Children follow the
        // transform's child order, which becomes the order of placement.
        Children.Clear();
        Transform self = Transform;
        for (int i = 0; i < self.ChildCount; i++)
            if (self.GetChild(i) is RectTransform rt && rt.GameObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(rt))
                Children.Add(rt);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected override void OnEnable() => LayoutRebuilder.Current.Register(this);

    protected override void OnDisable() => LayoutRebuilder.Current.Unregister(this);

    protected override void OnDestroy() => LayoutRebuilder.Current.Unregister(this);

    /// <summary>The start of the children along an axis, for content of <paramref name="requiredSpaceWithoutPadding"/>.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        Rect r = RectTransform.Rect;
        float available = axis == 0 ? r.Width : r.Height;
        // Space left over is shared by alignment: width 400, padding 10 on each side and content
        // 200 leave 180, so centred content starts at 10 + 90 = 100. When content is too large the
        // surplus is negative, and centred content sticks out equally beyond both paddings.
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 at the left/top, 0.5 in the middle, 1 at the right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        // Relies on anchor values running row by row, three to a row: 5 gives 5 % 3 * 0.5 = 1
        // across and 5 / 3 * 0.5 = 0.5 down, the right of the middle row.
        int a = (int)ChildAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Places a child <paramref name="pos"/> from the group's left (axis 0) or top (axis 1), keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);

    /// <summary>Places and sizes a child along an axis, measured from the group's left or top edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        // With both anchors in one point, SizeDelta is the child's size and does not follow the
        // group's.
        var upperLeft = new Vector2(0, 1);
        if (child.AnchorMin != upperLeft)
            child.AnchorMin = upperLeft;
        if (child.AnchorMax != upperLeft)
            child.AnchorMax = upperLeft;
        Vector2 sd = child.SizeDelta, ap = child.AnchoredPosition;
        if (axis == 0)
        {
            sd.X = size;
            // The anchored position is that of the pivot, so the child's left edge lands on pos:
            // pos 20, size 80 and pivot 0.5 give 60.
            ap.X = pos + size * child.Pivot.X;
        }
        else
        {
            sd.Y = size;
            // Y grows upwards while pos counts down from the top, hence the signs: pos 20, size 80
            // and pivot 0.5 give -60. A pivot of 1 is the child's top edge and gives just -20.
            ap.Y = -pos - size * (1 - child.Pivot.Y);
        }
        // Writes only real differences, so a layout that has settled does not touch its children.
        if (child.SizeDelta != sd)
            child.SizeDelta = sd;
        if (child.AnchoredPosition != ap)
            child.AnchoredPosition = ap;
    }
}

/// <summary>Shared work of the horizontal and vertical groups: children in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>
    /// Gives each child a flexible size of at least 1, so spare width is shared out even among
    /// children that ask for none.
    /// </summary>
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    /// <summary>Whether the group sets its children's widths (else it only places them).</summary>
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    /// <summary>Whether children are placed last first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>
    /// A child whose size the group does not control counts with its present size as both minimum
    /// and preferred. Force expand applies to it too: it gets a larger slot while its own size
    /// stays.
    /// </summary>
    private void GetChildSizes(RectTransform child, int axis, bool control, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand)
            flexible = MathF.Max(flexible, 1);
    }

    /// <summary>
    /// Adds up what the group needs on one axis and stores it for SetChildrenAlongAxis and for a
    /// parent's layout. The totals start from the padding, which is all an empty group reports.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis runs across the arrangement: width in a column, height in a row.
        bool alongOther = isVertical ^ (axis == 1);
        foreach (var child in Children)
        {
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOther)
            {
                // Across the arrangement children do not add up; the largest one decides.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && Children.Count > 0)
        {
            // Each child added a spacing, but n children have n - 1 gaps. Padding 10 in total,
            // minimums 50 and 80 and spacing 5 give 10 + 55 + 85 - 5 = 145.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Shares the group's current size among the children. Along the arrangement it needs the
    /// totals CalcAlongAxis stored for the same axis.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        Rect r = RectTransform.Rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        int n = Children.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < n; i++)
            {
                var child = Children[ReverseArrangement ? n - 1 - i : i];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // A flexible child takes the whole inner space, while others stop at their
                // preferred size: with 200 inside and 120 preferred, 200 or 120. A minimum above
                // the inner space wins, and the child overflows.
                float required = Mathf.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                // A child that keeps its own size is aligned within its slot: 80 wide in a slot of
                // 200, centred, it starts 60 further in.
                if (control)
                    SetChildAlongAxis(child, axis, start, required);
                else
                    SetChildAlongAxis(child, axis, start + (required - (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y)) * alignment);
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        // Room beyond the preferred total either moves the whole block by alignment, when no child
        // is flexible, or is divided per unit of flexible size: size 400, preferred 300 and
        // flexible total 2 give 50 per unit. The stored total includes padding, which
        // GetStartOffset adds itself, so it is taken off first.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far children grow from minimum (0) to preferred (1): totals 100 and 300 with size
        // 150 give 0.25, so a child with 50 and 150 gets 75. Below the minimum total it stays at 0
        // and the children overflow. Equal totals are left out to avoid dividing by zero.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int i = 0; i < n; i++)
        {
            var child = Children[ReverseArrangement ? n - 1 - i : i];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            // The flexible share is nonzero only when the group exceeds its preferred total, so it
            // is added on top of full preferred sizes.
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexMultiplier;
            if (control)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
                SetChildAlongAxis(child, axis, pos + (childSize - (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y)) * alignment);
            // Advances by the slot, not by the child's own size, so children the group does not
            // resize still get evenly computed places.
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Children side by side from the left, <see cref="HorizontalOrVerticalLayoutGroup.Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Has to come first: it fills the child list that CalcAlongAxis measures.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children one below the other from the top, <see cref="HorizontalOrVerticalLayoutGroup.Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children before their widths are compared; the widest one sets the column's
        // width.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

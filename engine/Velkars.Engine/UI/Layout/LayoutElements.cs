using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.UI.Layout;

/// <summary>Padding inside a layout group, in canvas units.</summary>
[Serializable]
public struct RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Something that tells layout groups how big it would like to be (−1: no opinion on that value).</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>When several components of one object answer, the highest priority's answer counts.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sizes or places rectangles (layout groups place children, fitters size their own).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Overrides the sizes layout groups read for its object (values below 0 are not overridden).</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>Layout groups skip this object altogether.</summary>
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>The sizes layout reads from a rectangle's components: layout elements, layout groups, texts and images.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, e => e.MinWidth, 0);

    public static float GetMinHeight(RectTransform rect) => Get(rect, e => e.MinHeight, 0);

    /// <summary>The larger of the minimum and the preferred width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(Get(rect, e => e.MinWidth, 0), Get(rect, e => e.PreferredWidth, 0));

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(Get(rect, e => e.MinHeight, 0), Get(rect, e => e.PreferredHeight, 0));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, e => e.FlexibleWidth, 0);

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, e => e.FlexibleHeight, 0);

    /// <summary>Whether layout groups leave the object out (a layout element says so).</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        rect.GameObject.GetComponents(ElementScratch);
        foreach (var e in ElementScratch)
            if (e.IsActiveAndEnabled && e.IgnoreLayout)
                return true;
        return false;
    }

    // Layout runs on the main thread and these reads do not nest: one scratch list each saves an array per query.
    private static readonly WorldLocal<List<LayoutElement>> ElementScratchSlot = new(static () => new List<LayoutElement>(), heldByHost: true);
    private static List<LayoutElement> ElementScratch => ElementScratchSlot.Value;
    private static readonly WorldLocal<List<Component>> ComponentScratchSlot = new(static () => new List<Component>(), heldByHost: true);
    private static List<Component> ComponentScratch => ComponentScratchSlot.Value;

    /// <summary>The answer of the highest-priority component with one (the largest on a tie), else the fallback.</summary>
    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float result = fallback;
        int best = int.MinValue;
        rect.GameObject.GetComponents(ComponentScratch);
        foreach (var c in ComponentScratch)
        {
            ILayoutElement? e = c switch
            {
                ILayoutElement le => le,
                Text t => new TextSizes(t),
                Image i => new ImageSizes(i),
                _ => null,
            };
            if (e == null || c is Behaviour { IsActiveAndEnabled: false })
                continue;
            float v = read(e);
            if (v < 0)
                continue;
            if (e.LayoutPriority > best)
            {
                best = e.LayoutPriority;
                result = v;
            }
            else if (e.LayoutPriority == best && v > result)
                result = v;
        }
        return result;
    }

    private readonly struct TextSizes : ILayoutElement
    {
        private readonly Text _t;
        public TextSizes(Text t) => _t = t;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
        public float MinWidth => 0;
        public float PreferredWidth => _t.PreferredWidth;
        public float FlexibleWidth => -1;
        public float MinHeight => 0;
        public float PreferredHeight => _t.PreferredHeight;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
    }

    private readonly struct ImageSizes : ILayoutElement
    {
        private readonly Vector2 _size;
        public ImageSizes(Image i) => _size = i.Sprite == null ? Vector2.Zero : i.NativeSize;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
        public float MinWidth => 0;
        public float PreferredWidth => _size.X;
        public float FlexibleWidth => -1;
        public float MinHeight => 0;
        public float PreferredHeight => _size.Y;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
    }
}

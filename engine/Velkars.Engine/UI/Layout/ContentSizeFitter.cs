/*
 * Resizes an object's own rectangle to the minimum or preferred size that LayoutUtility reads from
 * the components on it, one axis at a time. While enabled it is registered with the current
 * LayoutRebuilder, and SetLayoutHorizontal and SetLayoutVertical both end in Fit. It holds no
 * measurements of its own, so the components' sizes must be up to date before either call.
 */
using Velkars.Engine.Core;

namespace Velkars.Engine.UI.Layout;

/// <summary>
/// Unconstrained is the zero value, so a new fitter leaves both axes alone until a mode is set.
/// </summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size its components report (a layout group, a text).</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
            return;
        var rt = (RectTransform)Transform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var edge = axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical;
        float current = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        // An unchanged size is not written again, so a settled rectangle is left untouched on
        // later passes.
        if (current != size)
            rt.SetSizeWithCurrentAnchors(edge, size);
    }

    protected override void OnEnable() => LayoutRebuilder.Current.Register(this);

    protected override void OnDisable() => LayoutRebuilder.Current.Unregister(this);

    protected override void OnDestroy() => LayoutRebuilder.Current.Unregister(this);
}

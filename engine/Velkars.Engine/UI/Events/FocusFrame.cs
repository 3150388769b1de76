using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI.Layout;

namespace Velkars.Engine.UI.Events;

/// <summary>
/// The look of keyboard focus: a bright frame just outside the focused control's rectangle, four thin bars in a
/// child object that follows the focus from control to control. It takes no clicks and no part in layouts.
/// </summary>
internal sealed class FocusFrame
{
    public const string ObjectName = "FocusFrame";
    public static readonly Color FrameColor = new(1f, 0.78f, 0.2f, 1f);
    public const float Thickness = 4f, Gap = 3f;

    private GameObject? _frame;

    /// <summary>The frame object while it exists (tests look at it).</summary>
    public GameObject? Object => _frame is { IsAlive: true } f ? f : null;

    /// <summary>Shows the frame around <paramref name="target"/>, or hides it (null, or not a control on a canvas).</summary>
    public void Show(GameObject? target)
    {
        if (target is not { IsAlive: true } || target.Transform is not RectTransform parent)
        {
            if (Object is { } old)
                old.SetActive(false);
            return;
        }
        var frame = Object ?? Build();
        var rt = (RectTransform)frame.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(-Gap - Thickness, -Gap - Thickness);
        rt.OffsetMax = new Vector2(Gap + Thickness, Gap + Thickness);
        rt.SetAsLastSibling();
        frame.SetActive(true);
    }

    private GameObject Build()
    {
        var rt = RectTransform.Create(ObjectName, null, Vector2.Zero, Vector2.Zero);
        rt.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Bar(rt, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Thickness), Vector2.Zero);
        Bar(rt, "Bottom", new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, Thickness));
        Bar(rt, "Left", new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(Thickness, 0));
        Bar(rt, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-Thickness, 0), Vector2.Zero);
        _frame = rt.GameObject;
        return _frame;
    }

    private static void Bar(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = RectTransform.Create(name, parent, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = FrameColor;
        image.RaycastTarget = false;
    }
}

using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.UI;

/// <summary>
/// The building steps every UI made in code shares: a child element carrying a component, placed from its parent's
/// centre, and an element stretched over its parent.
/// </summary>
public static class RectTransformBuilding
{
    /// <summary>A new child element named <paramref name="name"/> at <paramref name="position"/> from the parent's centre, carrying a new <typeparamref name="T"/>.</summary>
    public static T AddChild<T>(this Transform parent, string name, Vector2 position, Vector2 size) where T : Component =>
        RectTransform.Create(name, parent, position, size).GameObject.AddComponent<T>();

    /// <summary>Anchors the element to its parent's corners, <paramref name="inset"/> units in from every edge.</summary>
    public static RectTransform Stretch(this RectTransform rt, float inset = 0)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rt;
    }
}

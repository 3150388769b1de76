using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>
/// Something that clips the UI below it to its object's rectangle on screen (a scissor rectangle: a rotated
/// rectangle clips to its screen bounds). Nested clips intersect. Pointer raycasts outside the clip miss too.
/// </summary>
public abstract class UIClip : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Whether this clip applies to the graphic on its own object (masks clip their children only).</summary>
    internal virtual bool ShowsOwnGraphic => true;

    /// <summary>The rectangle's screen bounds through <paramref name="camera"/> (null: world space is the screen).</summary>
    public Rect ScreenRect(Camera? camera)
    {
        var corners = new Vector3[4];
        RectTransform.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            Vector2 s = RectTransformUtility.WorldToScreenPoint(camera, c);
            x0 = Math.Min(x0, s.X);
            y0 = Math.Min(y0, s.Y);
            x1 = Math.Max(x1, s.X);
            y1 = Math.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The intersection of every enabled clip above <paramref name="t"/> (its own object's included), or null.</summary>
    public static Rect? ClipFor(Transform t, Camera? camera, bool includeOwn = true)
    {
        Rect? clip = null;
        for (Transform? p = includeOwn ? t : t.Parent; p != null; p = p.Parent)
            foreach (var c in p.GameObject.GetComponents<UIClip>())
                if (c.IsActiveAndEnabled && p.GameObject.GetComponent<RectTransform>() != null)
                {
                    Rect r = c.ScreenRect(camera);
                    clip = clip is { } k ? k.Intersect(r) : r;
                }
        return clip;
    }
}

/// <summary>Clips its children to its rectangle.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : UIClip
{
}

/// <summary>
/// Clips its children to its rectangle; <see cref="ShowMaskGraphic"/> says whether the graphic on its own object
/// (the mask's shape) is drawn too.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : UIClip
{
    public bool ShowMaskGraphic { get; set; } = true;

    internal override bool ShowsOwnGraphic => ShowMaskGraphic;
}

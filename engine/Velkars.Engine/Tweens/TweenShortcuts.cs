using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tweens;

/// <summary>
/// Tweens of transforms and UI, each with its component as target (so <see cref="Tweening.Kill"/> finds them and
/// they stop when it is destroyed). Rotations blend Euler angles the short way round each axis.
/// </summary>
public static class TweenShortcuts
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweening.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Axis(t, end, duration, 0, local: false);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Axis(t, end, duration, 1, local: false);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Axis(t, end, duration, 2, local: false);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweening.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    /// <summary>Moves along local x only; the other coordinates stay whatever they are each frame.</summary>
    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Axis(t, end, duration, 0, local: true);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Axis(t, end, duration, 1, local: true);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Axis(t, end, duration, 2, local: true);

    /// <summary>Turns to the world Euler angles <paramref name="end"/> (degrees).</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 end, float duration) =>
        Tweening.To(() => t.EulerAngles, v => t.Rotation = Quat.Euler(v), end, duration, LerpAngles).SetTarget(t);

    /// <summary>Turns to the local Euler angles <paramref name="end"/> (degrees).</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 end, float duration) =>
        Tweening.To(() => t.LocalEulerAngles, v => t.LocalRotation = Quat.Euler(v), end, duration, LerpAngles).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweening.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    /// <summary>Slides a UI element's anchored position.</summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Tweening.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration).SetTarget(t);

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float end, float duration) =>
        Tweening.To(() => g.Color.A, a => { var c = g.Color; c.A = a; g.Color = c; }, end, duration).SetTarget(g);

    /// <summary>Fades a whole canvas group.</summary>
    public static Tweener<float> TweenFade(this CanvasGroup g, float end, float duration) =>
        Tweening.To(() => g.Alpha, a => g.Alpha = a, end, duration).SetTarget(g);

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tweening.To(() => g.Color, c => g.Color = c, end, duration).SetTarget(g);

    private static Tweener<float> Axis(Transform t, float end, float duration, int axis, bool local)
    {
        Vector3 Get() => local ? t.LocalPosition : t.Position;
        void Set(float v)
        {
            Vector3 p = Get();
            if (axis == 0) p.X = v; else if (axis == 1) p.Y = v; else p.Z = v;
            if (local) t.LocalPosition = p; else t.Position = p;
        }
        return Tweening.To(() => axis == 0 ? Get().X : axis == 1 ? Get().Y : Get().Z, Set, end, duration).SetTarget(t);
    }

    private static Vector3 LerpAngles(Vector3 a, Vector3 b, float k) => new(
        a.X + Mathf.DeltaAngle(a.X, b.X) * k,
        a.Y + Mathf.DeltaAngle(a.Y, b.Y) * k,
        a.Z + Mathf.DeltaAngle(a.Z, b.Z) * k);
}

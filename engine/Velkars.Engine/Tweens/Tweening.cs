using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Tweens;

/// <summary>Makes, finds and stops tweens (see <see cref="Tween"/>; shortcuts for transforms and UI are in <see cref="TweenShortcuts"/>).</summary>
public static class Tweening
{
    private static TweenSystem System => EngineSystems.GetOrAdd(static () => new TweenSystem());

    /// <summary>Tweens of their own that have not ended.</summary>
    public static IReadOnlyList<Tween> Active
    {
        get
        {
            var s = System;
            s.Prune();
            return s.Active;
        }
    }

    /// <summary>A tween of any value type, blended by <paramref name="lerp"/> (called with eased progress, which may leave [0, 1]).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        var t = new Tweener<T>(getter, setter, end, duration, lerp);
        System.Add(t);
        return t;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(getter, setter, end, duration, Mathf.LerpUnclamped);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(getter, setter, end, duration, static (a, b, k) => a + (b - a) * k);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(getter, setter, end, duration, static (a, b, k) => a + (b - a) * k);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(getter, setter, end, duration, Color.LerpUnclamped);

    /// <summary>An empty sequence, playing from the next frame (fill it now).</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        System.Add(s);
        return s;
    }

    /// <summary>Stops every tween whose target is <paramref name="target"/> (completing them first when asked); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(t => ReferenceEquals(t.Target, target), complete);
    }

    /// <summary>Stops every tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => KillWhere(static _ => true, complete);

    /// <summary>Whether an active tween has <paramref name="target"/> as its target.</summary>
    public static bool IsTweening(object target) =>
        Active.Any(t => t.IsActive && ReferenceEquals(t.Target, target));

    private static int KillWhere(Func<Tween, bool> match, bool complete)
    {
        var s = System;
        int n = 0;
        foreach (var t in s.Active.ToArray())
        {
            if (!t.IsActive || t.Parent != null || !match(t))
                continue;
            t.Kill(complete);
            n++;
        }
        s.Prune();
        return n;
    }
}

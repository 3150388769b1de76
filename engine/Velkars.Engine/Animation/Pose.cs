using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Animation;

/// <summary>A clip's curves resolved against one object tree: each curve writes one slot of the binder.</summary>
internal sealed class BoundClip
{
    public BoundClip(AnimationClip clip, int version, (int Slot, AnimationCurve Curve)[] curves)
    {
        Clip = clip;
        Version = version;
        Curves = curves;
    }

    public AnimationClip Clip { get; }
    public int Version { get; }
    public (int Slot, AnimationCurve Curve)[] Curves { get; }
}

/// <summary>
/// Resolves clips' bindings below one animated object into numbered slots (one per animated member), so that
/// several clips touching the same value blend into one write. Missing targets are logged once and skipped.
/// </summary>
internal sealed class ClipBinder
{
    private readonly Dictionary<(object, PropertyAccessor), int> _slotIndex = new();
    private readonly Dictionary<AnimationClip, BoundClip> _clips = new();
    private readonly HashSet<string> _reported = new();

    public ClipBinder(GameObject root) => Root = root;

    public GameObject Root { get; }

    public List<(object Target, PropertyAccessor Accessor)> Slots { get; } = new();

    public BoundClip Bind(AnimationClip clip)
    {
        if (_clips.TryGetValue(clip, out var bound) && bound.Version == clip.Version)
            return bound;
        var curves = new List<(int, AnimationCurve)>();
        foreach (var b in clip.Bindings)
        {
            var target = Resolve(b);
            var accessor = target == null ? null : PropertyAccessor.For(target.GetType(), b.Property);
            if (target == null || accessor == null)
            {
                string what = $"{b.Path}:{b.Type.Name}.{b.Property}";
                if (_reported.Add(clip.Name + "/" + what))
                    Log.Warning($"Animation clip '{clip.Name}' on '{Root.Name}' has nothing to animate at '{what}'");
                continue;
            }
            if (!_slotIndex.TryGetValue((target, accessor), out int slot))
            {
                slot = Slots.Count;
                Slots.Add((target, accessor));
                _slotIndex[(target, accessor)] = slot;
            }
            curves.Add((slot, b.Curve));
        }
        bound = new BoundClip(clip, clip.Version, curves.ToArray());
        _clips[clip] = bound;
        return bound;
    }

    private object? Resolve(CurveBinding b)
    {
        var go = Root;
        if (!string.IsNullOrEmpty(b.Path))
        {
            var t = Root.Transform.Find(b.Path);
            if (t == null)
                return null;
            go = t.GameObject;
        }
        if (b.Type == typeof(GameObject))
            return go;
        return go.GetComponent(b.Type);
    }
}

/// <summary>
/// Collects weighted clip samples per slot, layer by layer: a layer's value covers what lower layers (or the
/// member's current value) gave by its weight, then <see cref="Apply"/> writes every touched slot once.
/// Buffers are kept between frames.
/// </summary>
internal sealed class PoseBuffer
{
    private readonly ClipBinder _binder;
    private float[] _sum = Array.Empty<float>(), _weight = Array.Empty<float>(), _value = Array.Empty<float>();
    private bool[] _has = Array.Empty<bool>();
    private readonly List<int> _touched = new(), _written = new();

    public PoseBuffer(ClipBinder binder) => _binder = binder;

    public void Add(BoundClip clip, float time, float weight)
    {
        if (weight <= 0)
            return;
        Grow();
        foreach (var (slot, curve) in clip.Curves)
        {
            if (_weight[slot] == 0)
                _touched.Add(slot);
            _sum[slot] += curve.Evaluate(time) * weight;
            _weight[slot] += weight;
        }
    }

    public void EndLayer(float layerWeight)
    {
        foreach (int slot in _touched)
        {
            float v = _sum[slot] / _weight[slot];
            float cover = MathF.Min(_weight[slot], 1f) * Mathf.Clamp01(layerWeight);
            if (cover < 1f)
                v = Mathf.LerpUnclamped(_has[slot] ? _value[slot] : Current(slot), v, cover);
            _value[slot] = v;
            if (!_has[slot])
            {
                _has[slot] = true;
                _written.Add(slot);
            }
            _sum[slot] = 0;
            _weight[slot] = 0;
        }
        _touched.Clear();
    }

    public void Apply()
    {
        foreach (int slot in _written)
        {
            _has[slot] = false;
            var (target, accessor) = _binder.Slots[slot];
            if (target is EngineObject o && !o.IsAlive)
                continue;
            accessor.Set(target, _value[slot]);
        }
        _written.Clear();
    }

    private float Current(int slot)
    {
        var (target, accessor) = _binder.Slots[slot];
        return target is EngineObject o && !o.IsAlive ? 0 : accessor.Get(target);
    }

    private void Grow()
    {
        int n = _binder.Slots.Count;
        if (_sum.Length >= n)
            return;
        int size = Math.Max(n, _sum.Length * 2);
        Array.Resize(ref _sum, size);
        Array.Resize(ref _weight, size);
        Array.Resize(ref _value, size);
        Array.Resize(ref _has, size);
    }
}

/// <summary>Playback time helpers shared by the clip player and the animator.</summary>
internal static class ClipTime
{
    /// <summary>The time within the clip for a time since it started.</summary>
    public static float Local(float time, float length, WrapMode mode)
    {
        if (length <= 0)
            return 0;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Mathf.Clamp(time, 0, length),
        };
    }

    /// <summary>
    /// Sends the events passed between two times since the start (from excluded unless <paramref name="includeFrom"/>,
    /// to included) to the animated object. Looping clips fire each lap's events (at most 16 laps per call).
    /// </summary>
    public static void FireEvents(GameObject go, AnimationClip clip, float from, float to, WrapMode mode, bool includeFrom)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from)
            return;
        float length = clip.Length;
        bool loops = mode is WrapMode.Loop or WrapMode.PingPong && length > 0;
        if (!loops)
        {
            Fire(go, events, from, MathF.Min(to, MathF.Max(length, 0)), includeFrom);
            return;
        }
        int first = (int)MathF.Floor(from / length), last = (int)MathF.Floor(to / length);
        last = Math.Min(last, first + 16);
        for (int lap = first; lap <= last; lap++)
        {
            float a = MathF.Max(from - lap * length, 0), b = MathF.Min(to - lap * length, length);
            if (b < a)
                continue;
            Fire(go, events, a, b, includeFrom || lap > first);
        }
    }

    private static void Fire(GameObject go, IReadOnlyList<AnimationEvent> events, float from, float to, bool includeFrom)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool inside = e.Time <= to && (e.Time > from || includeFrom && e.Time >= from);
            if (!inside || !go.IsAlive)
                continue;
            go.SendMessage(e.FunctionName, e.Parameter);
        }
    }
}

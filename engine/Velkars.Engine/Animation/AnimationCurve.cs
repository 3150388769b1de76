using Velkars.Engine.Maths;

namespace Velkars.Engine.Animation;

/// <summary>How a curve or clip continues outside its key range.</summary>
public enum WrapMode
{
    /// <summary>The owner's default (a curve clamps, a clip player uses its own mode).</summary>
    Default = 0,
    /// <summary>Plays once: a clip stops at its end; a curve holds its end values.</summary>
    Once = 1,
    /// <summary>Same as <see cref="Once"/>.</summary>
    Clamp = 1,
    /// <summary>Repeats from the start.</summary>
    Loop = 2,
    /// <summary>Runs forward, then backward, and so on.</summary>
    PingPong = 4,
    /// <summary>Holds the last frame and keeps playing.</summary>
    ClampForever = 8,
}

/// <summary>One key of a curve: a value at a time with its incoming and outgoing slopes (value per second).</summary>
[Serializable]
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0;
        OutTangent = 0;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}; {InTangent}, {OutTangent})";
}

/// <summary>
/// A float over time: cubic Hermite segments between keys sorted by time. An infinite tangent makes its
/// segment a step (the earlier key's value holds). Outside the keys the curve clamps, loops or ping-pongs
/// (<see cref="PreWrapMode"/>, <see cref="PostWrapMode"/>). An empty curve is 0; one key is constant.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>The keys in time order (a copy; assigning sorts them).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first and last key (0 for an empty curve).</summary>
    public float StartTime => _keys.Length > 0 ? _keys[0].Time : 0;
    public float EndTime => _keys.Length > 0 ? _keys[^1].Time : 0;

    /// <summary>Adds a key (flat tangents) and returns its index; −1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Length && _keys[i].Time < key.Time)
            i++;
        if (i < _keys.Length && _keys[i].Time == key.Time)
            return -1;
        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, keys, i);
        keys[i] = key;
        Array.Copy(_keys, i, keys, i + 1, _keys.Length - i);
        _keys = keys;
        return i;
    }

    public void RemoveKey(int index)
    {
        var keys = new List<Keyframe>(_keys);
        keys.RemoveAt(index);
        _keys = keys.ToArray();
    }

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return 0;
        if (keys.Length == 1)
            return keys[0].Value;
        float start = keys[0].Time, end = keys[^1].Time, span = end - start;
        if (time < start)
        {
            if (span <= 0 || PreWrapMode is not (WrapMode.Loop or WrapMode.PingPong))
                return keys[0].Value;
            time = Wrap(time - start, span, PreWrapMode) + start;
        }
        else if (time > end)
        {
            if (span <= 0 || PostWrapMode is not (WrapMode.Loop or WrapMode.PingPong))
                return keys[^1].Value;
            time = Wrap(time - start, span, PostWrapMode) + start;
        }
        int hi = Segment(keys, time);
        return Interpolate(keys[hi - 1], keys[hi], time);
    }

    /// <summary>The index of the first key after the time (at least 1, at most the last index).</summary>
    private static int Segment(Keyframe[] keys, float time)
    {
        int lo = 1, hi = keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time < time)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private static float Interpolate(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return time >= b.Time ? b.Value : a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float m0 = a.OutTangent * dt, m1 = b.InTangent * dt;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * m1;
    }

    /// <summary>A time of a looping or ping-ponging range folded into [0, length].</summary>
    internal static float Wrap(float time, float length, WrapMode mode) =>
        mode == WrapMode.PingPong ? Mathf.PingPong(time, length) : Mathf.Repeat(time, length);

    /// <summary>A constant value between two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>An S-curve between two keys with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>Keys at evenly spaced times through the given values, joined by straight lines.</summary>
    public static AnimationCurve Polyline(float timeStart, float timeEnd, params float[] values)
    {
        if (values.Length == 0)
            return new AnimationCurve();
        if (values.Length == 1)
            return new AnimationCurve(new Keyframe(timeStart, values[0]));
        var keys = new Keyframe[values.Length];
        float step = (timeEnd - timeStart) / (values.Length - 1);
        for (int i = 0; i < values.Length; i++)
        {
            float inSlope = i > 0 ? (values[i] - values[i - 1]) / step : 0;
            float outSlope = i < values.Length - 1 ? (values[i + 1] - values[i]) / step : 0;
            keys[i] = new Keyframe(timeStart + step * i, values[i], inSlope, outSlope);
        }
        return new AnimationCurve(keys);
    }
}

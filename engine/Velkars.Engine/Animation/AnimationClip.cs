using Velkars.Engine.Core;

namespace Velkars.Engine.Animation;

/// <summary>
/// A call made when playback passes a time: the method of that name on every component of the animated object
/// (as <see cref="GameObject.SendMessage"/>), with the parameter when one is given and the method takes it.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
    }

    public float Time { get; set; }
    public string FunctionName { get; set; } = "";
    public object? Parameter { get; set; }
}

/// <summary>One animated value: a member of a component (or "active" of the object) below the animated root.</summary>
public sealed record CurveBinding(string Path, Type Type, string Property, AnimationCurve Curve);

/// <summary>
/// Curves that drive values of an object tree over time, plus events. A binding names the child by its path
/// below the animated object ("" for the object itself, "Gear/Left" for a grandchild), the component type
/// (or <see cref="GameObject"/> for its "active" flag) and a member path such as "localPosition.y",
/// "localEulerAngles.z", "localScale.x", "enabled" or "_animatedColor.a" (fields or properties, any letter
/// case; bool members are on at 0.5 and above, integers are rounded). Clips are shared assets: players keep
/// their own time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> _bindings = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name = "Clip") => Name = name;

    public string Name { get; set; }

    /// <summary>How a player that does not set its own mode continues past the end.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>True when the clip repeats (loop or ping-pong).</summary>
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public float FrameRate { get; set; } = 60;

    /// <summary>The last key or event time unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (_length.HasValue)
                return _length.Value;
            float end = 0;
            foreach (var b in _bindings)
                end = MathF.Max(end, b.Curve.EndTime);
            foreach (var e in _events)
                end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = value;
    }

    public IReadOnlyList<CurveBinding> Bindings => _bindings;

    /// <summary>The events by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Version of the bindings (players rebind when it changes).</summary>
    internal int Version { get; private set; }

    /// <summary>Sets or replaces (same path, type and property) the curve of a value; a null curve removes it.</summary>
    public AnimationClip SetCurve(string relativePath, Type type, string property, AnimationCurve? curve)
    {
        _bindings.RemoveAll(b => b.Path == relativePath && b.Type == type && string.Equals(b.Property, property, StringComparison.OrdinalIgnoreCase));
        if (curve != null)
            _bindings.Add(new CurveBinding(relativePath, type, property, curve));
        Version++;
        return this;
    }

    public void ClearCurves()
    {
        _bindings.Clear();
        Version++;
    }

    /// <summary>Adds an event (kept in time order).</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time)
            i--;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null) =>
        AddEvent(new AnimationEvent(time, functionName, parameter));

    /// <summary>Writes the clip's values at a time (in seconds, no wrapping) into an object tree.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        var binder = new ClipBinder(root);
        var pose = new PoseBuffer(binder);
        pose.Add(binder.Bind(this), time, 1f);
        pose.EndLayer(1f);
        pose.Apply();
    }

    public override string ToString() => $"AnimationClip '{Name}'";
}

using System.Collections;
using Velkars.Engine.Core;

namespace Velkars.Engine.Animation;

/// <summary>One clip of a clip player: its time, speed, weight and whether it plays.</summary>
[Serializable]
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds since the clip started (not wrapped).</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1;

    /// <summary>Default: the player's mode, else the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    public bool Enabled { get; set; }

    public float Weight { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    // Cross-fade: the weight moves to the target at this rate (per second); stop when faded out.
    internal float FadeTarget = 1, FadeRate;
    internal bool StopWhenFaded, FireFromStart;
}

/// <summary>
/// The clip player: named clips of which one or more play, with a default clip that can start by itself.
/// Each frame the playing clips advance (scaled or unscaled time), their events call methods of that name on
/// this object, and their values are written (weighted when cross-fading). A clip that plays once stops at
/// its end with its last values written.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    private readonly List<AnimationState> _states = new();
    [NonSerialized] private ClipBinder? _binder;
    [NonSerialized] private PoseBuffer? _pose;
    [NonSerialized] private List<AnimationState>? _playing;

    /// <summary>The default clip (played by <see cref="Play()"/> and at start when <see cref="PlayAutomatically"/>).</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Applies to clips whose state sets none (Default: the clip's own mode).</summary>
    public WrapMode WrapMode { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states)
                if (s.Enabled)
                    return true;
            return false;
        }
    }

    public int ClipCount => _states.Count;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    public void AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        _states.RemoveAll(s => s.Name == name);
        _states.Add(new AnimationState(name, clip));
        Clip ??= clip;
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;

    public bool IsPlayingClip(string name) => Find(name)?.Enabled == true;

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => Clip != null && Play(StateOf(Clip).Name);

    /// <summary>Plays a clip from its start and stops the others; false (logged) when the name is unknown.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null)
        {
            Log.Warning($"The animation state '{name}' could not be played because it does not exist on '{GameObject.Name}'");
            return false;
        }
        foreach (var s in _states)
            if (s != state)
                s.Enabled = false;
        Begin(state, 1, 0);
        state.Weight = 1;
        return true;
    }

    /// <summary>Fades a clip in over the given seconds while the others fade out and stop.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = Find(name);
        if (state == null)
        {
            Log.Warning($"The animation state '{name}' could not be played because it does not exist on '{GameObject.Name}'");
            return;
        }
        if (fadeLength <= 0)
        {
            Play(name);
            return;
        }
        foreach (var s in _states)
        {
            if (s == state || !s.Enabled)
                continue;
            s.FadeTarget = 0;
            s.FadeRate = 1f / fadeLength;
            s.StopWhenFaded = true;
        }
        if (!state.Enabled)
        {
            Begin(state, 1, 1f / fadeLength);
            state.Weight = 0;
        }
        else
        {
            state.FadeTarget = 1;
            state.FadeRate = 1f / fadeLength;
            state.StopWhenFaded = false;
        }
    }

    public void Stop()
    {
        foreach (var s in _states)
        {
            s.Enabled = false;
            s.Time = 0;
        }
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s)
        {
            s.Enabled = false;
            s.Time = 0;
        }
    }

    public void Rewind()
    {
        foreach (var s in _states)
            s.Time = 0;
    }

    /// <summary>Writes the playing clips' values now without advancing time.</summary>
    public void Sample() => WritePose();

    protected override void Start()
    {
        if (PlayAutomatically && Clip != null)
            Play();
    }

    protected override void Update() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves every playing clip on by a time, firing events and writing values.</summary>
    public void Advance(float deltaTime)
    {
        if (!IsPlaying)
            return;
        // Events may stop or restart clips: walk a snapshot of the playing ones (kept between frames).
        var playing = _playing ??= new List<AnimationState>();
        playing.Clear();
        foreach (var s in _states)
            if (s.Enabled)
                playing.Add(s);
        foreach (var s in playing)
        {
            float from = s.Time;
            s.Time += deltaTime * s.Speed;
            if (s.FadeRate > 0)
            {
                s.Weight = s.FadeTarget > s.Weight
                    ? MathF.Min(s.FadeTarget, s.Weight + s.FadeRate * deltaTime)
                    : MathF.Max(s.FadeTarget, s.Weight - s.FadeRate * deltaTime);
                if (s.Weight == s.FadeTarget)
                    s.FadeRate = 0;
            }
            var mode = ModeOf(s);
            if (s.Speed >= 0)
            {
                ClipTime.FireEvents(GameObject, s.Clip, from, s.Time, mode, s.FireFromStart);
                s.FireFromStart = false;
            }
        }
        WritePose();
        foreach (var s in playing)
        {
            bool ended = ModeOf(s) is WrapMode.Once && s.Time >= s.Length && s.Speed >= 0;
            if (ended || s.StopWhenFaded && s.Weight <= 0)
            {
                s.Enabled = false;
                s.Time = 0;
            }
        }
    }

    private void WritePose()
    {
        _binder ??= new ClipBinder(GameObject);
        _pose ??= new PoseBuffer(_binder);
        foreach (var s in _states)
            if (s.Enabled)
                _pose.Add(_binder.Bind(s.Clip), ClipTime.Local(s.Time, s.Length, ModeOf(s)), s.Weight);
        _pose.EndLayer(1);
        _pose.Apply();
    }

    private WrapMode ModeOf(AnimationState s)
    {
        var mode = s.WrapMode != WrapMode.Default ? s.WrapMode : WrapMode != WrapMode.Default ? WrapMode : s.Clip.WrapMode;
        return mode == WrapMode.Default ? WrapMode.Once : mode;
    }

    private static void Begin(AnimationState s, float target, float rate)
    {
        s.Enabled = true;
        s.Time = 0;
        s.FadeTarget = target;
        s.FadeRate = rate;
        s.StopWhenFaded = false;
        s.FireFromStart = true;
    }

    private AnimationState? Find(string name)
    {
        foreach (var s in _states)
            if (s.Name == name)
                return s;
        return null;
    }

    private AnimationState StateOf(AnimationClip clip)
    {
        foreach (var s in _states)
            if (s.Clip == clip)
                return s;
        var state = new AnimationState(clip.Name, clip);
        _states.Add(state);
        return state;
    }

    public IEnumerator<AnimationState> GetEnumerator() => _states.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

using Velkars.Engine.Core;

namespace Velkars.Engine.Tweens;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forwards again.</summary>
    Restart = 0,

    /// <summary>Play backwards, then forwards, and so on.</summary>
    Yoyo = 1,
}

/// <summary>
/// Something animated over time: a <see cref="Tweener{T}"/> (one value from its start to an end value) or a
/// <see cref="Sequence"/> of tweens. A tween waits out its <see cref="Delay"/>, then reads its start values and
/// plays over <see cref="Duration"/> seconds of scaled game time, or of real time when <see cref="IsUnscaled"/>
/// (so it keeps moving while the game is paused by a time scale of 0). Tweens advance once a frame, after the
/// behaviours' Update; a finished tween raises its completion callback and is forgotten. A tween whose target (a
/// component or scene object) is destroyed stops without completing. A throwing setter or callback is logged and
/// stops its tween.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete, _onStart, _onUpdate;
    private float _clock;
    private bool _started, _callbacksDone;

    /// <summary>The ease a new tweener starts with.</summary>
    private static readonly WorldLocal<Ease> DefaultEaseSlot = new(static () => Ease.OutQuad, heldByHost: true);
    public static Ease DefaultEase { get => DefaultEaseSlot.Value; set => DefaultEaseSlot.Value = value; }

    /// <summary>Seconds one cycle takes (after the delay).</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>Whether the tween runs on real time (ignoring the time scale).</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Cycles to play: 1 by default, −1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>What the tween animates (a component, a scene object or anything else), used by <see cref="Tweening.Kill"/>.</summary>
    public object? Target { get; private set; }

    /// <summary>The sequence that plays this tween, or null for a tween of its own.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Whether it is active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Whether the delay is over and the start values have been read.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds played since the tween was made (its delay included).</summary>
    public float Elapsed => _clock;

    /// <summary>Seconds from the start to the end of the last cycle, delay included (infinity for endless loops).</summary>
    public float TotalLength => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal void SetDuration(float seconds) => Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    internal void SetEaseCore(Ease ease) => Ease = ease;

    internal void SetDelayCore(float seconds) => Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    internal void SetUnscaledCore(bool unscaled) => IsUnscaled = unscaled;

    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void SetTargetCore(object? target) => Target = target;

    internal void AddOnComplete(Action action) => _onComplete += action;

    internal void AddOnStart(Action action) => _onStart += action;

    internal void AddOnUpdate(Action action) => _onUpdate += action;

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Jumps to the end (final values, completion callback) and stops. Endless loops end where one cycle ends.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (Parent != null)
        {
            Log.Warning("A tween inside a sequence completes with its sequence");
            return;
        }
        Seek(Loops < 0 ? Delay + Duration : TotalLength, forceEnd: true);
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to the end and raises its completion
    /// callback; without, everything stays where it is and the callback never runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete && !IsComplete)
            Complete();
        IsKilled = true;
    }

    /// <summary>Advances a tween of its own by one frame's time (the tween system calls this).</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || IsPaused)
            return;
        if (TargetIsGone())
        {
            IsKilled = true;
            return;
        }
        _clock += dt;
        Seek(_clock, forceEnd: false);
    }

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds from its start (delay included): reads the start values
    /// the first time the delay is over, applies the values of that moment, and completes at the end.
    /// </summary>
    internal void Seek(float time, bool forceEnd)
    {
        if (IsKilled)
            return;
        if (TargetIsGone())
        {
            IsKilled = true;   // inside a sequence too: the rest of the sequence plays on
            return;
        }
        _clock = time;
        if (time < Delay && !forceEnd)
            return;
        try
        {
            if (!_started)
            {
                _started = true;
                Begin();
                _onStart?.Invoke();
            }
            float played = time - Delay;
            bool atEnd = forceEnd || (Loops >= 0 && played >= Duration * Loops);
            if (atEnd)
            {
                if (Loops < 0)
                    played = Duration;
                Render(EndPosition(), played);
                if (_callbacksDone)
                    return;
                _callbacksDone = true;
                if (Parent == null)
                    IsComplete = true;
                _onUpdate?.Invoke();
                _onComplete?.Invoke();
                return;
            }
            Render(CyclePosition(played), played);
            _onUpdate?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            IsKilled = true;
        }
    }

    /// <summary>Back to the state before the start (a restarting sequence plays its tweens again).</summary>
    internal virtual void Rewind()
    {
        _callbacksDone = false;
        _started = false;
        _cycle = 0;
        IsComplete = false;
        _clock = 0f;
    }

    /// <summary>Where in one cycle <paramref name="played"/> seconds after the delay falls.</summary>
    private float CyclePosition(float played)
    {
        if (Duration <= 0f)
            return 0f;
        int cycle = (int)MathF.Floor(played / Duration);
        float local = played - cycle * Duration;
        if (cycle > 0 && LoopType == LoopType.Restart && cycle != _cycle)
            OnRestart();
        _cycle = cycle;
        return LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? Duration - local : local;
    }

    private int _cycle;

    /// <summary>The position a finished tween rests at: the end, or the start after an even number of yoyo cycles.</summary>
    private float EndPosition() =>
        LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0 ? 0f : Duration;

    private bool TargetIsGone() => Target is EngineObject o && !o.IsAlive;

    /// <summary>Reads the start values (once, when the delay is over).</summary>
    protected abstract void Begin();

    /// <summary>Applies the values <paramref name="position"/> seconds into a cycle.</summary>
    protected abstract void Render(float position, float played);

    /// <summary>A restarting loop begins a new cycle.</summary>
    protected virtual void OnRestart() { }

    /// <summary>Eased progress of a position in the cycle.</summary>
    protected float Progress(float position) => Duration <= 0f ? 1f : Easing.Evaluate(Ease, position / Duration);
}

/// <summary>Animates one value from its start (read when the tween starts, unless given by <see cref="From"/>) to <see cref="EndValue"/>.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private bool _hasStart;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _get = getter;
        _set = setter;
        _lerp = lerp;
        EndValue = end;
        SetDuration(duration);
    }

    public T StartValue { get; private set; }

    public T EndValue { get; private set; }

    /// <summary>Plays from <paramref name="start"/> instead of the value the tween finds when it starts.</summary>
    public Tweener<T> From(T start)
    {
        StartValue = start;
        _hasStart = true;
        return this;
    }

    /// <summary>Changes the end value; a running tween heads there from its start value.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        EndValue = end;
        return this;
    }

    protected override void Begin()
    {
        if (!_hasStart)
            StartValue = _get();
    }

    protected override void Render(float position, float played) => _set(_lerp(StartValue, EndValue, Progress(position)));

    internal override void Rewind()
    {
        if (HasStarted)
            _set(StartValue);
        base.Rewind();
    }
}

/// <summary>Fluent settings of every tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Waits this many seconds (of the tween's own clock) before starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>With true the tween runs on real time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.SetUnscaledCore(unscaled);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (−1 for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnComplete(action);
        return tween;
    }

    /// <summary>Runs once when the delay is over, after the start values are read.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnStart(action);
        return tween;
    }

    /// <summary>Runs after every change of the values.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnUpdate(action);
        return tween;
    }
}

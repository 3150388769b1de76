using Velkars.Engine.Core;

namespace Velkars.Engine.Tweens;

/// <summary>
/// Tweens played on one timeline: appended one after another, joined to start with the previous one, or
/// inserted at a time; with pauses and callbacks between them. The tweens inside follow the sequence's clock,
/// delay and time mode (their own time mode is ignored) and read their start values when the sequence reaches
/// them. Killing the sequence stops them all.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween Tween, float Start)> _items = new();
    private float _lastStart;

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(tween, Duration);

    /// <summary>Plays <paramref name="tween"/> at the same time as the tween added last.</summary>
    public Sequence Join(Tween tween) => Add(tween, _lastStart);

    /// <summary>Plays <paramref name="tween"/> <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween) => Add(tween, Math.Max(0f, at));

    /// <summary>Waits <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f)
            SetDuration(Duration + seconds);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once everything added so far has played.</summary>
    public Sequence AppendCallback(Action action) => Add(new CallbackTween(action), Duration);

    /// <summary>Runs <paramref name="action"/> <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float at, Action action) => Add(new CallbackTween(action), Math.Max(0f, at));

    /// <summary>The tweens of the sequence with the times they start at.</summary>
    public IReadOnlyList<(Tween Tween, float Start)> Items => _items;

    private Sequence Add(Tween tween, float start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this) || tween.Parent != null)
            throw new ArgumentException("a tween can be in one sequence only, and not in itself", nameof(tween));
        if (float.IsInfinity(tween.TotalLength))
            throw new ArgumentException("an endlessly looping tween cannot be part of a sequence", nameof(tween));
        if (tween.HasStarted || !tween.IsActive)
            throw new ArgumentException("a tween that already started or ended cannot join a sequence", nameof(tween));
        tween.Parent = this;
        _items.Add((tween, start));
        _lastStart = start;
        SetDuration(Math.Max(Duration, start + tween.TotalLength));
        return this;
    }

    protected override void Begin() { }

    protected override void Render(float position, float played)
    {
        foreach (var (tween, start) in _items)
        {
            if (tween.IsKilled)
                continue;
            float t = position - start;
            if (t < tween.Delay && tween.HasStarted)
                t = tween.Delay;   // played backwards past its start: rest at the start
            tween.Seek(t, forceEnd: false);
        }
    }

    protected override void OnRestart()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            _items[i].Tween.Rewind();
    }

    internal override void Rewind()
    {
        OnRestart();
        base.Rewind();
    }

    /// <summary>A point on the timeline that runs an action when reached.</summary>
    private sealed class CallbackTween : Tween
    {
        private readonly Action _action;

        public CallbackTween(Action action) => _action = action ?? throw new ArgumentNullException(nameof(action));

        protected override void Begin() => _action();

        protected override void Render(float position, float played) { }
    }
}

/// <summary>
/// Advances every tween of its own once a frame, after the behaviours' Update: by the frame's scaled time, or by
/// its real time for unscaled tweens. Added to the engine world by the first tween made.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _frame = new();

    public int Order => 50;

    /// <summary>Tweens of their own that have not ended (sequences' members are not listed).</summary>
    public IReadOnlyList<Tween> Active => _tweens;

    internal void Add(Tween tween) => _tweens.Add(tween);

    public void AfterUpdate()
    {
        float scaled = Time.DeltaTime, real = Time.UnscaledDeltaTime;
        _frame.Clear();
        _frame.AddRange(_tweens);
        foreach (var t in _frame)
            if (t.Parent == null)
                t.Advance(t.IsUnscaled ? real : scaled);
        Prune();
    }

    /// <summary>Forgets ended tweens and those that joined a sequence.</summary>
    internal void Prune() => _tweens.RemoveAll(static t => !t.IsActive || t.Parent != null);

    public void Shutdown() => _tweens.Clear();
}

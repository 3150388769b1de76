/*
 * Advances layered animation state machines by elapsed time and turns the result into one blended
 * pose on a game object. Update picks the clock and calls Advance, which steps the layers in index
 * order (time, clip events, fade, end event, next transition) and then mixes their clips in
 * WritePose. Public calls go through Bind, which lazily copies the shared controller's parameters
 * and layers into per-animator arrays, so nothing needs an explicit set-up call. Game code steers
 * it by writing parameter values that Holds tests on a later step, or directly through Play and
 * the cross-fade methods.
 */
using Velkars.Engine.Core;

namespace Velkars.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time.</summary>
    Normal = 0,
    /// <summary>Real time, unaffected by the time scale (menus, pauses).</summary>
    UnscaledTime = 2,
}

/// <summary>Where a layer of an animator is: the state's name and tag, its normalised time (1 = end of the first run).</summary>
public readonly record struct AnimatorStateInfo(string Name, string Tag, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>No state (no controller, or no state being faded in).</summary>
    public static AnimatorStateInfo None { get; } = new("", "", 0, 0, 0, false);

    public bool IsName(string name) => Name == name;
    public bool IsTag(string tag) => Tag == tag;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters (bool, float, int, trigger) chosen by
/// game code drive the transitions of each layer's state machine; states play their clips (events call methods
/// of that name on this object); cross-fades blend two states; layers above the base blend over it by their
/// weight. <see cref="StateEnded"/> is raised once when a state that does not loop reaches its end. The
/// controller may be assigned at any time (the animator then starts over from the default states).
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    /// <summary>
    /// The controller that _values, _index and _layers were built from. Null, or a different
    /// reference from _controller, makes the next Bind rebuild them.
    /// </summary>
    [NonSerialized] private AnimatorController? _bound;
    /// <summary>
    /// One float per parameter whatever its type, in the order of the controller's parameter list;
    /// bools and triggers are stored as 1 or 0.
    /// </summary>
    [NonSerialized] private float[] _values = Array.Empty<float>();
    [NonSerialized] private Dictionary<string, int> _index = new();
    [NonSerialized] private LayerRun[] _layers = Array.Empty<LayerRun>();
    [NonSerialized] private ClipBinder? _binder;
    [NonSerialized] private PoseBuffer? _pose;
    [NonSerialized] private HashSet<string>? _reported;

    /// <summary>
    /// One layer's playback progress. It lives here and not in AnimatorLayer because the controller
    /// can be shared by several animators.
    /// </summary>
    private sealed class LayerRun
    {
        public AnimatorLayer Layer = null!;
        public float Weight;
        /// <summary>
        /// Current is null while the layer has no state to play; Next is non-null only during a
        /// fade.
        /// </summary>
        public AnimatorState? Current, Next;
        /// <summary>
        /// Times are seconds since the state's start and are not wrapped at the clip's end, so a 2
        /// s loop in its third lap stands between 4 and 6. Fade counts seconds since the fade
        /// began.
        /// </summary>
        public float CurrentTime, NextTime, Fade, FadeDuration;
        /// <summary>
        /// The FromStart flags make the next step include events lying exactly at the start time,
        /// which the half-open interval would otherwise skip. EndRaised holds StateEnded back until
        /// a jump, transition or restart clears it.
        /// </summary>
        public bool CurrentFromStart, NextFromStart, EndRaised;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Only marks the binding stale; the rebuild happens at the next call that needs it.
            // Assigning the same controller again therefore also resets parameters, weights and
            // states.
            _bound = null;
        }
    }

    public bool HasController => _controller != null;

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed { get; set; } = 1;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Raised with the layer index and state when a state that does not loop reaches its end.</summary>
    public event Action<int, AnimatorState>? StateEnded;

    public int LayerCount => Bind() ? _layers.Length : 0;

    // ---- parameters -------------------------------------------------------------------------------------

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0);
    public bool GetBool(string name) => Get(name) != 0;
    public void SetFloat(string name, float value) => Set(name, value);
    public float GetFloat(string name) => Get(name);
    public void SetInteger(string name, int value) => Set(name, value);
    /// <summary>
    /// Rounds because values are stored as floats; a float parameter holding 2.6 reads as 3, and
    /// exact halves go to the even neighbour.
    /// </summary>
    public int GetInteger(string name) => (int)MathF.Round(Get(name));
    /// <summary>
    /// The value stays set until a transition that names it in a condition is taken, or
    /// ResetTrigger clears it.
    /// </summary>
    public void SetTrigger(string name) => Set(name, 1);
    public void ResetTrigger(string name) => Set(name, 0);

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => Bind() && _index.ContainsKey(name);

    private void Set(string name, float value)
    {
        // Having no controller and having no such parameter end the same way: one warning, and the
        // value is dropped.
        if (!Bind() || !_index.TryGetValue(name, out int i))
        {
            ReportOnce($"Parameter '{name}' does not exist on the animator of '{GameObject.Name}'");
            return;
        }
        _values[i] = value;
    }

    private float Get(string name)
    {
        if (!Bind() || !_index.TryGetValue(name, out int i))
        {
            ReportOnce($"Parameter '{name}' does not exist on the animator of '{GameObject.Name}'");
            return 0;
        }
        return _values[i];
    }

    // ---- layers and states -----------------------------------------------------------------------------

    public float GetLayerWeight(int layer) => CheckLayer(layer) ? _layers[layer].Weight : 0;

    /// <summary>Sets a layer's weight (0 to 1); the base layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        // The clamped value is stored for layer 0 too and GetLayerWeight returns it, but WritePose
        // passes 1 for that layer.
        if (CheckLayer(layer))
            _layers[layer].Weight = Math.Clamp(weight, 0, 1);
    }

    /// <summary>
    /// Returns the first match, since layer names are not checked for duplicates, and -1 without a
    /// warning if there is none.
    /// </summary>
    public int GetLayerIndex(string name)
    {
        if (!Bind())
            return -1;
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i].Layer.Name == name)
                return i;
        return -1;
    }

    public string GetLayerName(int layer) => CheckLayer(layer) ? _layers[layer].Layer.Name : "";

    public bool HasState(int layer, string stateName) => CheckLayer(layer) && _layers[layer].Layer.FindState(stateName) != null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        CheckLayer(layer) ? Info(_layers[layer].Current, _layers[layer].CurrentTime) : AnimatorStateInfo.None;

    /// <summary>The state being faded in, or an empty info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        CheckLayer(layer) ? Info(_layers[layer].Next, _layers[layer].NextTime) : AnimatorStateInfo.None;

    public bool IsInTransition(int layer) => CheckLayer(layer) && _layers[layer].Next != null;

    /// <summary>Jumps to a state (on the given layer, or the first layer that has it) at a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        if (!FindState(stateName, layer, out var run, out var state))
            return;
        run.Current = state;
        // Normalised time becomes seconds: 0.5 in a 3 s state starts at 1.5 s.
        run.CurrentTime = normalizedTime * state.Length;
        run.CurrentFromStart = true;
        // Drops a running fade, so the jump shows at full weight in the next pose.
        run.Next = null;
        run.EndRaised = false;
    }

    /// <summary>Cross-fades to a state over a share of the current state's length (0 = jump).</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = 0)
    {
        if (!FindState(stateName, layer, out var run, out _))
            return;
        // A share of 0.25 with a 2 s current state gives 0.5 s. During a fade the state fading out
        // is the one measured. Without a current state the result is 0, which becomes a jump.
        float seconds = normalizedDuration * (run.Current?.Length ?? 0);
        CrossFadeInFixedTime(stateName, seconds, layer, normalizedTime);
    }

    /// <summary>Cross-fades to a state over a number of seconds (0 = jump).</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = 0)
    {
        if (!FindState(stateName, layer, out var run, out var state))
            return;
        if (seconds <= 0 || run.Current == null)
        {
            // Passes the index of the layer already found, so that Play acts on that layer even
            // when the caller gave -1.
            Play(stateName, IndexOf(run), normalizedTime);
            return;
        }
        StartTransition(run, state, seconds, normalizedTime * state.Length);
    }

    /// <summary>Starts again from the controller's default states and parameter values.</summary>
    public void Rebind()
    {
        // Without this Bind would see the same controller and return early. Parameters or layers
        // added to the controller after binding are also picked up this way.
        _bound = null;
        Bind();
    }

    // ---- frame -----------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        // Back to the default states (parameters keep their values).
        if (_bound != null)
            foreach (var run in _layers)
                Restart(run);
    }

    protected override void Update() =>
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves the state machines on by a time: transitions, events, end callbacks, then the pose.</summary>
    public void Advance(float deltaTime)
    {
        if (!Bind())
            return;
        // Speed scales fade progress as well as clip time, whereas a state's own speed scales only
        // that state's time.
        float dt = deltaTime * Speed;
        for (int i = 0; i < _layers.Length; i++)
            Step(i, _layers[i], dt);
        // Runs after the stepping of all layers, because higher layers blend over the values of
        // lower ones.
        WritePose();
    }

    private void Step(int index, LayerRun run, float dt)
    {
        // A layer without a current state stays idle: its any-state transitions are not tested
        // either, so only Play or a cross-fade call can start it.
        if (run.Current == null)
            return;
        var current = run.Current;
        float from = run.CurrentTime;
        run.CurrentTime += dt * SpeedOf(current);
        FireEvents(current, from, run.CurrentTime, run.CurrentFromStart);
        run.CurrentFromStart = false;
        if (run.Next is { } next)
        {
            float nextFrom = run.NextTime;
            run.NextTime += dt * SpeedOf(next);
            FireEvents(next, nextFrom, run.NextTime, run.NextFromStart);
            run.NextFromStart = false;
            run.Fade += dt;
            // The faded-in state takes over with the time it has already played, so it does not
            // restart. Clearing EndRaised lets its own end be reported.
            if (run.Fade >= run.FadeDuration)
            {
                run.Current = next;
                run.CurrentTime = run.NextTime;
                run.Next = null;
                run.EndRaised = false;
            }
        }
        // Tested after the takeover above: a 0.3 s state faded in over 0.5 s reports its end in
        // the step that completes the fade.
        if (run.Current is { Loop: false } ended && !run.EndRaised && run.CurrentTime >= ended.Length)
        {
            run.EndRaised = true;
            // A throwing handler is logged here so that this layer's transitions, the other layers
            // and the pose still run.
            try { StateEnded?.Invoke(index, ended); }
            catch (Exception e) { Log.Exception(e); }
        }
        // Fields are read again because a handler may have called Play or started a fade.
        // Controller transitions wait until a fade is over; only explicit calls interrupt one.
        if (run.Next == null && run.Current != null)
            TakeTransition(run);
    }

    private void TakeTransition(LayerRun run)
    {
        var current = run.Current!;
        AnimatorTransition? chosen = null;
        // Indexed loops: no enumerator per check.
        var any = run.Layer.AnyStateTransitions;
        // The first transition that holds wins, in the order added. The self check keeps a
        // condition that stays true from restarting its destination at each step.
        for (int i = 0; i < any.Count && chosen == null; i++)
            if ((any[i].Destination != current || any[i].CanTransitionToSelf) && Holds(any[i], run))
                chosen = any[i];
        var own = current.Transitions;
        for (int i = 0; i < own.Count && chosen == null; i++)
            if (Holds(own[i], run))
                chosen = own[i];
        if (chosen == null)
            return;
        // Consumes only the triggers named by the chosen transition. Values are shared by the
        // layers, so a trigger used by layer 0 is already clear when layer 1 is tested in the same
        // Advance.
        foreach (var c in chosen.Conditions)
            if (_index.TryGetValue(c.Parameter, out int i) && IsTrigger(i))
                _values[i] = 0;
        // A cut starts the destination at 0 and does not carry over time spent past the exit
        // point; its events at time 0 fire in the next step.
        if (chosen.Duration <= 0)
        {
            run.Current = chosen.Destination;
            run.CurrentTime = 0;
            run.CurrentFromStart = true;
            run.EndRaised = false;
        }
        else
        {
            StartTransition(run, chosen.Destination, chosen.Duration, 0);
        }
    }

    private bool Holds(AnimatorTransition t, LayerRun run)
    {
        // Compares against unwrapped time: exit time 0.75 of a 2 s state passes at 1.5 s and, in a
        // loop, remains passed on later laps.
        if (t.HasExitTime && run.CurrentTime < t.ExitTime * run.Current!.Length)
            return false;
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            // A condition on an unknown parameter blocks the transition, without a warning.
            if (!_index.TryGetValue(c.Parameter, out int i))
                return false;
            float v = _values[i];
            // Greater and Less are strict. The equality modes round both sides, so 2.4 equals 2.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Round(v) == MathF.Round(c.Threshold),
                AnimatorConditionMode.NotEqual => MathF.Round(v) != MathF.Round(c.Threshold),
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Expects seconds above 0; both callers turn shorter durations into a jump. Without a fade in
    /// progress, Current keeps playing while it fades out.
    /// </summary>
    private static void StartTransition(LayerRun run, AnimatorState to, float seconds, float startTime)
    {
        // A layer mixes at most two states, so the one that was fading out is dropped at once.
        if (run.Next != null)
        {
            // Interrupting a fade: the state fading in becomes the one fading out.
            run.Current = run.Next;
            run.CurrentTime = run.NextTime;
        }
        run.Next = to;
        run.NextTime = startTime;
        run.NextFromStart = true;
        run.Fade = 0;
        run.FadeDuration = seconds;
        run.EndRaised = false;
    }

    private void WritePose()
    {
        // Binder and buffer depend on the object, not the controller, so they survive a change of
        // controller.
        _binder ??= new ClipBinder(GameObject);
        _pose ??= new PoseBuffer(_binder);
        for (int i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            // Share of the incoming state: 0.1 s into a 0.4 s fade gives 0.25, leaving 0.75 for
            // the outgoing one.
            float t = run.Next != null && run.FadeDuration > 0 ? Math.Clamp(run.Fade / run.FadeDuration, 0, 1) : 0;
            if (run.Current?.Motion is { } a)
                _pose.Add(_binder.Bind(a), LocalTime(run.Current, run.CurrentTime), run.Next != null ? 1 - t : 1);
            // If only one of the two clips animates a member, its weight stays below 1 in mid-fade
            // and EndLayer fills the rest from lower layers or the member's present value.
            if (run.Next?.Motion is { } b)
                _pose.Add(_binder.Bind(b), LocalTime(run.Next, run.NextTime), t);
            // Must close each layer before the next one adds samples, since it folds the sums into
            // the result and empties them.
            _pose.EndLayer(i == 0 ? 1 : run.Weight);
        }
        _pose.Apply();
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    private bool Bind()
    {
        if (_controller == null)
            return false;
        // A reference check keeps this cheap enough to call at the head of the public methods.
        if (ReferenceEquals(_bound, _controller))
            return true;
        _bound = _controller;
        var ps = _controller.Parameters;
        _values = new float[ps.Count];
        _index = new Dictionary<string, int>(ps.Count);
        for (int i = 0; i < ps.Count; i++)
        {
            _values[i] = ps[i].DefaultValue;
            _index[ps[i].Name] = i;
        }
        var layers = _controller.Layers;
        _layers = new LayerRun[layers.Count];
        for (int i = 0; i < layers.Count; i++)
        {
            // The base layer's default weight is ignored in favour of 1.
            _layers[i] = new LayerRun { Layer = layers[i], Weight = i == 0 ? 1 : layers[i].DefaultWeight };
            Restart(_layers[i]);
        }
        return true;
    }

    /// <summary>
    /// Leaves parameter values and the layer's weight alone. Current becomes null for a layer that
    /// has no default state.
    /// </summary>
    private static void Restart(LayerRun run)
    {
        run.Current = run.Layer.DefaultState;
        run.CurrentTime = 0;
        run.CurrentFromStart = true;
        run.Next = null;
        run.EndRaised = false;
    }

    private bool IsTrigger(int i) => _bound!.Parameters[i].Type == AnimatorControllerParameterType.Trigger;

    /// <summary>
    /// A missing speed parameter counts as 1. State speed 2 with a parameter of 0.5 plays at 1; a
    /// parameter of 0 freezes the state.
    /// </summary>
    private float SpeedOf(AnimatorState s)
    {
        float speed = s.Speed;
        if (s.SpeedParameter != null && _index.TryGetValue(s.SpeedParameter, out int i))
            speed *= _values[i];
        return speed;
    }

    /// <summary>
    /// Needs a state with a clip. At 2.5 s a 2 s clip gives 0.5 in loop mode, and 2 when it does
    /// not loop.
    /// </summary>
    private static float LocalTime(AnimatorState s, float time) =>
        ClipTime.Local(time, s.Motion!.Length, s.Loop ? s.Motion.WrapMode : WrapMode.Once);

    /// <summary>
    /// Time running backwards sends no events. A step of zero length still sends those at the start
    /// time when includeFrom is set.
    /// </summary>
    private void FireEvents(AnimatorState s, float from, float to, bool includeFrom)
    {
        if (s.Motion is { } clip && to >= from)
            ClipTime.FireEvents(GameObject, clip, from, to, s.Loop ? clip.WrapMode : WrapMode.Once, includeFrom);
    }

    /// <summary>
    /// The normalised time keeps growing over laps (5 s in a 2 s state is 2.5). Length falls back
    /// to 1 for empty states, so the division is never by zero.
    /// </summary>
    private static AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s == null ? AnimatorStateInfo.None : new AnimatorStateInfo(s.Name, s.Tag, time / s.Length, s.Length, s.Speed, s.Loop);

    /// <summary>
    /// A negative layer searches in index order and takes the first layer with that state. On
    /// failure run and state are null, so callers must return; an index out of range gives the
    /// state-not-found warning.
    /// </summary>
    private bool FindState(string name, int layer, out LayerRun run, out AnimatorState state)
    {
        run = null!;
        state = null!;
        if (!Bind())
        {
            ReportOnce($"Animator on '{GameObject.Name}' has no controller: state '{name}' not played");
            return false;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            if (_layers[i].Layer.FindState(name) is { } s)
            {
                run = _layers[i];
                state = s;
                return true;
            }
        }
        ReportOnce($"Animator on '{GameObject.Name}': state '{name}' could not be found");
        return false;
    }

    private int IndexOf(LayerRun run) => Array.IndexOf(_layers, run);

    private bool CheckLayer(int layer)
    {
        if (!Bind())
            return false;
        // The unsigned cast turns negative indices into huge numbers, so one comparison checks
        // both ends.
        if ((uint)layer < (uint)_layers.Length)
            return true;
        ReportOnce($"Animator on '{GameObject.Name}' has no layer {layer}");
        return false;
    }

    private void ReportOnce(string message)
    {
        // Keyed by the full text and kept across rebinds, so a faulty call made every frame logs a
        // single line per animator.
        _reported ??= new HashSet<string>();
        if (_reported.Add(message))
            Log.Warning(message);
    }
}

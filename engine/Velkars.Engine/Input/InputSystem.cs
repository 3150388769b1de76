using System.Numerics;
using System.Text;
using Velkars.Engine.Core;

namespace Velkars.Engine.Input;

/// <summary>
/// The input of one engine world: polls its devices first thing in every frame, merges every source into the
/// frame's state, advances the named axes and the fingers, and reports focus changes to the loop. Created on
/// first use (<see cref="Current"/>); the desktop host adds the window's devices, <c>--input-script</c> a script.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly List<(InputSource Source, IInputDevice? Device)> _sources = new();
    private readonly List<InputAxis> _axes = InputAxis.Defaults();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly TouchTracker _touches = new();
    private readonly List<TouchTracker.Contact> _contacts = new();
    private readonly HashSet<int> _cancelled = new();
    private readonly StringBuilder _text = new();
    private readonly List<(Func<bool> While, double Until)> _holds = new();
    private readonly HashSet<int> _heldOff = new();
    private double _clock;
    private double _lastTextAt = double.NegativeInfinity;

    internal readonly InputState State = new();
    internal readonly List<InputScriptRecorder> Recorders = new();
    internal readonly VirtualRegistry Virtual = new();

    /// <summary>The input system of the running world, created and added on first use.</summary>
    public static InputSystem Current => EngineSystems.GetOrAdd(static () => new InputSystem());

    /// <summary>Input is polled before anything else of the frame.</summary>
    public int Order => int.MinValue;

    /// <summary>Whether the primary mouse button plays a finger on the screen (default true).</summary>
    public bool MouseEmulatesTouch { get; set; } = true;

    /// <summary>Raised when the application gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Adds a source that callers write into whenever they like (tests, on-screen controls).</summary>
    public InputSource AddSource(string name)
    {
        var source = new InputSource(name);
        _sources.Add((source, null));
        return source;
    }

    /// <summary>Adds a device polled at the start of every frame; returns the source it writes.</summary>
    public InputSource AddDevice(string name, IInputDevice device)
    {
        var source = new InputSource(name);
        _sources.Add((source, device));
        return source;
    }

    /// <summary>
    /// Holds the keys and buttons off the game while <paramref name="whileTrue"/> holds, for at most
    /// <paramref name="maxSeconds"/> of real time from now: a press in that time, and the key while it stays held
    /// after, reads as not pressed (<see cref="Input.GetKeyDown"/>, <see cref="Input.AnyKeyDown"/> and the press
    /// counts); only its held state shows. A condition that throws ends its hold.
    /// </summary>
    public void HoldKeysOff(Func<bool> whileTrue, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(whileTrue);
        _holds.Add((whileTrue, _clock + Math.Max(0f, maxSeconds)));
    }

    /// <summary>Whether a hold of <see cref="HoldKeysOff"/> is in force or a key it took is still held.</summary>
    public bool HoldingKeysOff => _holds.Count > 0 || _heldOff.Count > 0;

    private void ApplyHolds(InputState s)
    {
        bool holding = false;
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            bool on;
            try { on = _clock <= _holds[i].Until && _holds[i].While(); }
            catch (Exception e) { Log.Exception(e); on = false; }
            if (on)
                holding = true;
            else
                _holds.RemoveAt(i);
        }
        for (int k = 0; k < InputState.KeySlots; k++)
        {
            if (!s.Current[k])
                _heldOff.Remove(k);
            else if (holding)
                _heldOff.Add(k);
        }
        foreach (int k in _heldOff)
            s.Used[k] = true;
    }

    /// <summary>Removes a source or device (what it held is released at the next frame).</summary>
    public bool Remove(InputSource source) => _sources.RemoveAll(s => s.Source == source) > 0;

    /// <summary>The named axes and buttons; edit the list to change them (<see cref="InputAxis.Defaults"/>).</summary>
    public IList<InputAxis> Axes => _axes;

    void IEngineSystem.FrameStart() => Poll(Time.UnscaledDeltaTime);

    internal void Poll(float dt)
    {
        _clock += dt;
        foreach (var (source, device) in _sources.ToArray())
        {
            if (device == null)
                continue;
            try { device.Poll(source, dt); }
            catch (Exception e) { Log.Exception(e); }
        }
        Merge();
        foreach (var axis in _axes)
            axis.Update(State, dt);
        foreach (var recorder in Recorders)
            recorder.Record(State);
    }

    private void Merge()
    {
        InputState s = State;
        (s.Previous, s.Current) = (s.Current, s.Previous);
        Array.Clear(s.Used);
        Array.Clear(s.Fresh);
        Array.Clear(s.Still);
        Array.Clear(s.Presses);
        Array.Clear(s.Current);
        s.PreviousOverrides.Clear();
        foreach (var kv in s.Overrides)
            s.PreviousOverrides[kv.Key] = kv.Value;
        s.Overrides.Clear();
        foreach (var pad in s.Gamepads)
        {
            pad.Clear();
            pad.Connected = false;
            pad.Name = "";
        }
        Vector2 scroll = Vector2.Zero;
        Vector2 motion = Vector2.Zero;
        _text.Clear();
        long bestStamp = 0;
        Vector2 mouse = s.MousePosition;
        bool? focused = null;
        Vector3 tilt = Vector3.Zero;
        _contacts.Clear();
        _cancelled.Clear();

        foreach (var (src, _) in _sources)
        {
            foreach (var key in src.Keys)
                if ((uint)key < InputState.KeySlots)
                    s.Current[(int)key] = s.Still[(int)key] = true;
            // Pressed and let go since the last frame: held for this one frame.
            // A new press is down in this frame even when the key still looked held in the last one (a second
            // tap right after a quick first one).
            foreach (var key in src.KeysPressedSinceMerge)
                if ((uint)key < InputState.KeySlots)
                    s.Current[(int)key] = s.Fresh[(int)key] = true;
            foreach (var (key, n) in src.PressCountsSinceMerge)
                if ((uint)key < InputState.KeySlots)
                    s.Presses[(int)key] += n;
            for (int b = 0; b < InputSource.MouseButtonCount; b++)
            {
                if (src.MouseButtons[b] || src.WasButtonPressedSinceMerge(b))
                    s.Current[(int)KeyCode.Mouse0 + b] = true;
                if (src.MouseButtons[b])
                    s.Still[(int)KeyCode.Mouse0 + b] = true;
                if (src.WasButtonPressedSinceMerge(b))
                    s.Fresh[(int)KeyCode.Mouse0 + b] = true;
            }
            motion += src.Motion;
            for (int p = 0; p < InputSource.GamepadCount; p++)
            {
                var from = src.Gamepads[p];
                if (!from.Connected)
                    continue;
                var to = s.Gamepads[p];
                to.Connected = true;
                if (to.Name.Length == 0)
                    to.Name = from.Name;
                for (int a = 0; a < GamepadState.AxisCount; a++)
                    if (MathF.Abs(from.Axes[a]) > MathF.Abs(to.Axes[a]))
                        to.Axes[a] = Math.Clamp(from.Axes[a], -1f, 1f);
                for (int b = 0; b < GamepadState.ButtonCount; b++)
                    if (from.Buttons[b])
                    {
                        to.Buttons[b] = true;
                        s.Current[(int)KeyCode.JoystickButton0 + b] = s.Still[(int)KeyCode.JoystickButton0 + b] = true;
                    }
            }
            if (src.MouseStamp > bestStamp)
            {
                bestStamp = src.MouseStamp;
                mouse = src.MousePosition;
            }
            foreach (var kv in src.AxisValues)
                if (!s.Overrides.TryGetValue(kv.Key, out var had) || MathF.Abs(kv.Value) > MathF.Abs(had))
                    s.Overrides[kv.Key] = kv.Value;
            if (src.Focused is bool f)
                focused = (focused ?? true) && f;
            if (src.Acceleration is Vector3 a3)
                tilt = a3;
            foreach (var (id, pos) in src.Touches)
                _contacts.Add(new TouchTracker.Contact(id, pos, false));
            var (sc, text) = src.TakeFrameEventsAndCancelled(_cancelled);
            scroll += sc;
            _text.Append(text);
        }

        bool nowFocused = focused ?? true;
        if (!nowFocused && s.Focused)
            LetGo(s);

        s.MouseDelta = (bestStamp > 0 && s.MouseKnown ? mouse - s.MousePosition : Vector2.Zero) + motion;
        if (bestStamp > 0)
            s.MouseKnown = true;
        s.MousePosition = mouse;
        s.Scroll = scroll;
        s.Text = _text.ToString();
        s.SinceEarlierText = float.PositiveInfinity;
        if (s.Text.Length > 0)
        {
            s.SinceEarlierText = (float)(_clock - _lastTextAt);
            _lastTextAt = _clock;
        }
        s.Acceleration = tilt;
        if (MouseEmulatesTouch && s.Current[(int)KeyCode.Mouse0] && !_contacts.Exists(c => c.Id == Touch.MouseFingerId))
            _contacts.Insert(0, new TouchTracker.Contact(Touch.MouseFingerId, mouse, true));
        s.Touches = _touches.Update(_contacts, _cancelled, _clock);
        if (_holds.Count > 0 || _heldOff.Count > 0)
            ApplyHolds(s);

        if (nowFocused != s.Focused)
        {
            s.Focused = nowFocused;
            EngineLoop.Current?.SetFocused(nowFocused);
            try { FocusChanged?.Invoke(nowFocused); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// In the frame the focus goes away, the keys, mouse buttons and fingers the sources held are let go (a key
    /// held as the window lost the focus would otherwise stay down, its release going to another window): they
    /// read as let go in this frame (<see cref="Input.GetKeyUp"/>), the fingers end cancelled, nothing typed counts
    /// and the axes the keys and mouse drive rest. Named-axis holds a source sets itself stay.
    /// </summary>
    private void LetGo(InputState s)
    {
        foreach (var (src, _) in _sources)
            src.ReleaseKeys();
        foreach (var axis in _axes)
            axis.Reset();
        Array.Clear(s.Current);
        Array.Clear(s.Still);
        Array.Clear(s.Fresh);
        Array.Clear(s.Presses);
        _text.Clear();
        _contacts.Clear();
        _touches.CancelAll();
    }

    internal float GetAxis(string name, bool raw, bool reportMissing)
    {
        if (State.Overrides.TryGetValue(name, out var scripted))
            return scripted;
        bool found = false;
        float best = 0f;
        foreach (var axis in _axes)
        {
            if (axis.Name != name)
                continue;
            found = true;
            float v = raw ? axis.Raw : axis.Value;
            if (MathF.Abs(v) > MathF.Abs(best))
                best = v;
        }
        if (!found && reportMissing && _reportedMissing.Add(name))
            Log.Error($"Input axis '{name}' is not defined");
        return best;
    }

    internal bool IsAxisDefined(string name) => State.Overrides.ContainsKey(name) || _axes.Exists(a => a.Name == name);

    internal bool GetButton(string name, int which, bool reportMissing)
    {
        // which: 0 held, 1 went down this frame, 2 went up this frame.
        bool found = false;
        bool nowHeld = State.Overrides.ContainsKey(name), wasHeld = State.PreviousOverrides.ContainsKey(name);
        found |= nowHeld || wasHeld;
        foreach (var axis in _axes)
        {
            if (axis.Name != name)
                continue;
            found = true;
            nowHeld |= axis.IsPositiveHeld(State);
            wasHeld |= State.WasHeld(axis.Positive) || State.WasHeld(axis.AltPositive);
        }
        if (!found && reportMissing && _reportedMissing.Add(name))
            Log.Error($"Input button '{name}' is not defined");
        return which switch
        {
            0 => nowHeld,
            1 => nowHeld && !wasHeld,
            _ => !nowHeld && wasHeld,
        };
    }

    /// <summary>Lets go of every key, button and finger and zeroes the axes, until the devices report them again.</summary>
    public void ResetInputAxes()
    {
        foreach (var (src, _) in _sources)
            src.ReleaseAll();
        foreach (var axis in _axes)
            axis.Reset();
        Array.Clear(State.Current);
        Array.Clear(State.Previous);
        Array.Clear(State.Still);
        State.Overrides.Clear();
        State.PreviousOverrides.Clear();
        State.Touches = Array.Empty<Touch>();
        _touches.CancelAll();
    }
}

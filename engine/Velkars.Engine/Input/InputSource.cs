using System.Numerics;
using System.Text;

namespace Velkars.Engine.Input;

/// <summary>One gamepad as a source reports it.</summary>
public sealed class GamepadState
{
    public const int ButtonCount = 16;
    public const int AxisCount = 6;

    public bool Connected { get; set; }
    public string Name { get; set; } = "";
    public float[] Axes { get; } = new float[AxisCount];
    public bool[] Buttons { get; } = new bool[ButtonCount];

    public float this[GamepadAxis axis]
    {
        get => Axes[(int)axis];
        set => Axes[(int)axis] = value;
    }

    public void Clear()
    {
        Array.Clear(Axes);
        Array.Clear(Buttons);
    }
}

/// <summary>
/// What one input source (the window's devices, an input script, a test) holds right now. Sources write here at
/// any time; <see cref="InputSystem"/> merges all sources at the start of each frame into the state the game
/// reads: keys and buttons held by any source are held, the mouse is where the source that moved it last put it,
/// wheel movement and typed text add up (and are consumed by the merge), gamepad axes take the largest deflection.
/// Positions are in pixels from the lower-left corner of the screen.
/// A key or button pressed and let go again before the next merge still counts: it is held in the next frame
/// (so that frame sees it go down, and a click is a click) and released in the one after.
/// </summary>
public sealed class InputSource
{
    public const int MouseButtonCount = 5;
    public const int GamepadCount = 4;
    private static long _moveStamp;
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<KeyCode> _pressedSinceMerge = new();
    private readonly Dictionary<KeyCode, int> _pressCounts = new();
    private readonly bool[] _buttonsPressedSinceMerge = new bool[MouseButtonCount];
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly HashSet<int> _cancelled = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly StringBuilder _text = new();

    public InputSource(string name)
    {
        Name = name;
        for (int i = 0; i < GamepadCount; i++)
            Gamepads[i] = new GamepadState();
    }

    public string Name { get; }

    public bool[] MouseButtons { get; } = new bool[MouseButtonCount];

    public Vector2 MousePosition { get; private set; }

    /// <summary>When this source last moved the mouse (a process-wide counter; 0: never).</summary>
    internal long MouseStamp { get; private set; }

    public Vector2 Scroll { get; private set; }

    /// <summary>Relative pointer motion reported since the last merge (a captured pointer moves only this way).</summary>
    public Vector2 Motion { get; private set; }

    public GamepadState[] Gamepads { get; } = new GamepadState[GamepadCount];

    /// <summary>The device tilt this source reports (null: none).</summary>
    public Vector3? Acceleration { get; set; }

    /// <summary>Whether this source sees the application focused (null: it does not say).</summary>
    public bool? Focused { get; set; }

    internal IReadOnlyCollection<KeyCode> Keys => _keys;
    internal IReadOnlyDictionary<int, Vector2> Touches => _touches;
    internal IReadOnlyDictionary<string, float> AxisValues => _axes;

    public bool IsKeyHeld(KeyCode key) => _keys.Contains(key);

    public void SetKey(KeyCode key, bool down)
    {
        if (key == KeyCode.None)
            return;
        if (down)
        {
            if (_keys.Add(key))
                Count(key);
        }
        else
            _keys.Remove(key);
    }

    /// <summary>
    /// One press of <paramref name="key"/> from the device's queue: counted even when the key looks held already
    /// (two quick taps read in one frame are two presses). The key is held until <see cref="SetKey"/> lets it go.
    /// </summary>
    public void PressKey(KeyCode key)
    {
        if (key == KeyCode.None)
            return;
        _keys.Add(key);
        Count(key);
    }

    /// <summary>The system's key repeat of a held key: a press for text editing (<see cref="Input.GetKeyPresses"/>), not a new key-down.</summary>
    public void RepeatKey(KeyCode key)
    {
        if (key != KeyCode.None)
            _pressCounts[key] = _pressCounts.GetValueOrDefault(key) + 1;
    }

    private void Count(KeyCode key)
    {
        _pressedSinceMerge.Add(key);
        _pressCounts[key] = _pressCounts.GetValueOrDefault(key) + 1;
    }

    internal IReadOnlyDictionary<KeyCode, int> PressCountsSinceMerge => _pressCounts;

    public void SetMouseButton(int button, bool down)
    {
        if (button < 0 || button >= MouseButtonCount)
            return;
        if (down && !MouseButtons[button])
            _buttonsPressedSinceMerge[button] = true;
        MouseButtons[button] = down;
    }

    /// <summary>A press that went down since the last merge, whether or not it is still held.</summary>
    internal bool WasKeyPressedSinceMerge(KeyCode key) => _pressedSinceMerge.Contains(key);

    internal IReadOnlyCollection<KeyCode> KeysPressedSinceMerge => _pressedSinceMerge;

    internal bool WasButtonPressedSinceMerge(int button) => _buttonsPressedSinceMerge[button];

    /// <summary>Moves the pointer by a relative amount without an absolute position (the pointer is captured).</summary>
    public void MoveMouseBy(Vector2 delta) => Motion += delta;

    public void MoveMouse(Vector2 position)
    {
        MousePosition = position;
        MouseStamp = Interlocked.Increment(ref _moveStamp);
    }

    public void AddScroll(Vector2 delta) => Scroll += delta;

    public void TypeText(string text) => _text.Append(text);

    /// <summary>A finger touching (or still touching) the screen at <paramref name="position"/>.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        _touches[fingerId] = position;
        _cancelled.Remove(fingerId);
    }

    /// <summary>The finger left the screen (cancelled: the system took the touch away).</summary>
    public void ReleaseTouch(int fingerId, bool cancelled = false)
    {
        if (_touches.Remove(fingerId) && cancelled)
            _cancelled.Add(fingerId);
    }

    /// <summary>Holds a named axis at <paramref name="value"/> (0 gives the axis back to the devices).</summary>
    public void SetAxis(string name, float value)
    {
        if (value == 0f)
            _axes.Remove(name);
        else
            _axes[name] = value;
    }

    /// <summary>Lets go of the keys, mouse buttons and fingers this source holds (its named-axis holds and gamepads stay).</summary>
    public void ReleaseKeys()
    {
        _keys.Clear();
        _pressedSinceMerge.Clear();
        _pressCounts.Clear();
        Array.Clear(MouseButtons);
        Array.Clear(_buttonsPressedSinceMerge);
        foreach (var id in _touches.Keys)
            _cancelled.Add(id);
        _touches.Clear();
    }

    /// <summary>Lets go of everything this source holds.</summary>
    public void ReleaseAll()
    {
        _keys.Clear();
        _pressedSinceMerge.Clear();
        _pressCounts.Clear();
        Array.Clear(MouseButtons);
        Array.Clear(_buttonsPressedSinceMerge);
        Motion = Vector2.Zero;
        foreach (var id in _touches.Keys)
            _cancelled.Add(id);
        _touches.Clear();
        _axes.Clear();
        foreach (var pad in Gamepads)
            pad.Clear();
    }

    /// <summary>Hands over this frame's wheel movement, typed text and cancelled fingers, and forgets them.</summary>
    internal (Vector2 Scroll, string Text) TakeFrameEventsAndCancelled(HashSet<int> cancelled)
    {
        var result = (Scroll, _text.ToString());
        Scroll = Vector2.Zero;
        Motion = Vector2.Zero;
        _pressedSinceMerge.Clear();
        _pressCounts.Clear();
        Array.Clear(_buttonsPressedSinceMerge);
        _text.Clear();
        cancelled.UnionWith(_cancelled);
        _cancelled.Clear();
        return result;
    }
}

/// <summary>A source polled at the start of every frame (the window's keyboard and mouse, an input script).</summary>
public interface IInputDevice
{
    /// <summary>Writes what the device holds now into <paramref name="source"/>.</summary>
    void Poll(InputSource source, float unscaledDeltaTime);
}

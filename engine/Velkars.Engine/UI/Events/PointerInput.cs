using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.UI.Events;

/// <summary>The keys the UI reads: text editing, submit and cancel, keyboard navigation.</summary>
public enum UIKey
{
    Backspace,
    Delete,
    Return,
    KeypadEnter,
    Escape,
    Tab,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Home,
    End,
    Space,
    /// <summary>Either shift key (held: Tab goes backwards).</summary>
    Shift,
    /// <summary>Either control key (held: Ctrl+A selects a field's whole text).</summary>
    Control,
    /// <summary>The A key (with Control: select all).</summary>
    A,
}

public enum PointerTouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>A finger as the event system sees it (position in screen pixels from the lower left).</summary>
public readonly record struct PointerTouch(int FingerId, Vector2 Position, PointerTouchPhase Phase);

/// <summary>
/// What the event system reads of the devices in a frame: the mouse, the fingers that are not the mouse, the
/// characters typed and the few keys the UI needs. Down/up are true in the frame the change happened.
/// </summary>
public interface IPointerInput
{
    bool MousePresent { get; }
    Vector2 MousePosition { get; }
    Vector2 MouseScrollDelta { get; }
    bool GetMouseButton(int button);
    bool GetMouseButtonDown(int button);
    bool GetMouseButtonUp(int button);

    /// <summary>Fingers on the screen this frame, without the mouse playing a finger.</summary>
    int TouchCount { get; }
    PointerTouch GetTouch(int index);

    /// <summary>The characters typed this frame.</summary>
    string TextInput { get; }
    bool GetKeyDown(UIKey key);

    /// <summary>This frame's presses of the key, its system repeats included (text editing acts once per press).</summary>
    int GetKeyPresses(UIKey key) => GetKeyDown(key) ? 1 : 0;

    /// <summary>Whether the key is held now (only the modifiers are asked).</summary>
    bool GetKey(UIKey key) => false;

    /// <summary>
    /// Whether the key is still held as the frame's input was gathered: unlike <see cref="GetKey"/>, false for a
    /// modifier pressed and let go again since the last frame.
    /// </summary>
    bool GetKeyStillHeld(UIKey key) => GetKey(key);

    /// <summary>Whether the key was let go since the last frame (only the modifiers are asked).</summary>
    bool GetKeyUp(UIKey key) => false;

    /// <summary>Spends this frame's press of the key: nothing else reads it as pressed in this frame.</summary>
    void UseKey(UIKey key) { }

    /// <summary>Spends this frame's press of mouse button <paramref name="button"/> (0 left, 1 right, 2 middle).</summary>
    void UseMouseButton(int button) { }
}

/// <summary>
/// Input set by hand, for tests and for code that drives the UI itself. Changes made between frames show in the
/// next frame: a press is "down" in the first frame that reads it, typed text and wheel movement last one frame.
/// </summary>
public sealed class ManualPointerInput : IPointerInput
{
    private readonly bool[] _held = new bool[3], _pendingDown = new bool[3], _pendingUp = new bool[3];
    private readonly bool[] _down = new bool[3], _up = new bool[3];
    private readonly List<PointerTouch> _touches = new(), _pendingTouches = new();
    private readonly HashSet<UIKey> _keys = new(), _pendingKeys = new(), _heldKeys = new(), _upKeys = new(), _pendingUpKeys = new();
    private string _text = "", _pendingText = "";
    private Vector2 _scroll, _pendingScroll;
    private int _frame = -1;

    public bool MousePresent { get; set; } = true;

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseScrollDelta { get { Sync(); return _scroll; } }

    public bool GetMouseButton(int button) { Sync(); return (uint)button < 3 && (_held[button] || _up[button]); }

    public bool GetMouseButtonDown(int button) { Sync(); return (uint)button < 3 && _down[button]; }

    public bool GetMouseButtonUp(int button) { Sync(); return (uint)button < 3 && _up[button]; }

    public int TouchCount { get { Sync(); return _touches.Count; } }

    public PointerTouch GetTouch(int index) { Sync(); return _touches[index]; }

    public string TextInput { get { Sync(); return _text; } }

    public bool GetKeyDown(UIKey key) { Sync(); return _keys.Contains(key); }

    public bool GetKey(UIKey key) => _heldKeys.Contains(key);

    public bool GetKeyUp(UIKey key) { Sync(); return _upKeys.Contains(key); }

    public void UseKey(UIKey key) { Sync(); _keys.Remove(key); }

    /// <summary>Holds or lets go of a key (a modifier such as <see cref="UIKey.Shift"/>).</summary>
    public void HoldKey(UIKey key, bool held)
    {
        if (held) _heldKeys.Add(key);
        else if (_heldKeys.Remove(key)) _pendingUpKeys.Add(key);
    }

    public void Press(int button = 0) { _pendingDown[button] = true; _held[button] = true; }

    public void Release(int button = 0) { _pendingUp[button] = true; _held[button] = false; }

    public void MoveTo(Vector2 position) => MousePosition = position;

    public void Scroll(Vector2 delta) => _pendingScroll += delta;

    public void Type(string text) => _pendingText += text;

    public void PressKey(UIKey key) => _pendingKeys.Add(key);

    /// <summary>A finger for the next frame (give every finger on the screen each frame, with its phase).</summary>
    public void Touch(int fingerId, Vector2 position, PointerTouchPhase phase) => _pendingTouches.Add(new PointerTouch(fingerId, position, phase));

    /// <summary>Moves this frame's pending changes into view at the first read of a new frame.</summary>
    private void Sync()
    {
        if (_frame == Time.FrameCount)
            return;
        _frame = Time.FrameCount;
        for (int i = 0; i < 3; i++)
        {
            _down[i] = _pendingDown[i];
            _up[i] = _pendingUp[i];
            _pendingDown[i] = _pendingUp[i] = false;
        }
        _touches.Clear();
        _touches.AddRange(_pendingTouches);
        _pendingTouches.Clear();
        _keys.Clear();
        _keys.UnionWith(_pendingKeys);
        _pendingKeys.Clear();
        _upKeys.Clear();
        _upKeys.UnionWith(_pendingUpKeys);
        _pendingUpKeys.Clear();
        _text = _pendingText;
        _pendingText = "";
        _scroll = _pendingScroll;
        _pendingScroll = Vector2.Zero;
    }
}

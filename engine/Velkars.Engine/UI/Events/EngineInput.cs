/*
 * Adapts the engine's static input state to the interface the event system reads. Mouse, wheel,
 * text and key queries go straight through on each call, with UI keys first translated to key
 * codes by one private table. Shift and Control have no entry there, so the key methods handle
 * them before the lookup, as a left and right pair. Touches are instead filtered into a list that
 * is rebuilt on the first request of a frame and shared by the count and the indexed read.
 */
using System.Numerics;
using Velkars.Engine.Input;
using EngineInputState = Velkars.Engine.Input.Input;

namespace Velkars.Engine.UI.Events;

/// <summary>
/// The engine's input as the event system reads it: the mouse and its wheel, the fingers that are real touches
/// (the mouse playing a finger is left out, so it is never handled twice), typed text and the UI's keys. Input
/// scripts feed it like the devices do.
/// </summary>
public sealed class EngineInput : IPointerInput
{
    private readonly List<PointerTouch> _touches = new();
    /// <summary>
    /// Starts at -1, which matches no real frame number, so the first request builds the list.
    /// </summary>
    private int _touchFrame = -1;

    /// <summary>A captured pointer (the cursor locked for the game) is no UI pointer: its clicks are the game's.</summary>
    public bool MousePresent => EngineInputState.MousePresent && Platform.Cursor.LockState != Platform.CursorLockMode.Locked;

    public Vector2 MousePosition
    {
        get
        {
            Vector3 p = EngineInputState.MousePosition;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 MouseScrollDelta => EngineInputState.MouseScrollDelta;

    public bool GetMouseButton(int button) => EngineInputState.GetMouseButton(button);

    public bool GetMouseButtonDown(int button) => EngineInputState.GetMouseButtonDown(button);

    public bool GetMouseButtonUp(int button) => EngineInputState.GetMouseButtonUp(button);

    public int TouchCount => Touches().Count;

    /// <summary>
    /// The index counts real touches only: if the engine lists a mouse-played finger and then a
    /// real one, the real one is index 0 here. An index outside 0 to TouchCount - 1 throws.
    /// </summary>
    public PointerTouch GetTouch(int index) => Touches()[index];

    public string TextInput => EngineInputState.InputString;

    public bool GetKeyDown(UIKey key) => key switch
    {
        UIKey.Shift => EngineInputState.GetKeyDown(KeyCode.LeftShift) || EngineInputState.GetKeyDown(KeyCode.RightShift),
        UIKey.Control => EngineInputState.GetKeyDown(KeyCode.LeftControl) || EngineInputState.GetKeyDown(KeyCode.RightControl),
        _ => EngineInputState.GetKeyDown(Map(key)),
    };

    /// <summary>
    /// A modifier gives at most 1, even when its left and right keys go down together.
    /// </summary>
    public int GetKeyPresses(UIKey key) => key is UIKey.Shift or UIKey.Control
        ? (GetKeyDown(key) ? 1 : 0)
        : EngineInputState.GetKeyPresses(Map(key));

    public void UseKey(UIKey key)
    {
        // Shift and Control would map to KeyCode.None, so a request to use them up does nothing.
        if (key is not (UIKey.Shift or UIKey.Control))
            EngineInputState.UseKeyDown(Map(key));
    }

    public void UseMouseButton(int button)
    {
        // The cast turns a negative button into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range before the button is added to Mouse0.
        if ((uint)button < InputSource.MouseButtonCount)
            EngineInputState.UseKeyDown(KeyCode.Mouse0 + button);
    }

    public bool GetKey(UIKey key) => key switch
    {
        UIKey.Shift => EngineInputState.GetKey(KeyCode.LeftShift) || EngineInputState.GetKey(KeyCode.RightShift),
        UIKey.Control => EngineInputState.GetKey(KeyCode.LeftControl) || EngineInputState.GetKey(KeyCode.RightControl),
        _ => EngineInputState.GetKey(Map(key)),
    };

    public bool GetKeyUp(UIKey key) => key switch
    {
        UIKey.Shift => EngineInputState.GetKeyUp(KeyCode.LeftShift) || EngineInputState.GetKeyUp(KeyCode.RightShift),
        UIKey.Control => EngineInputState.GetKeyUp(KeyCode.LeftControl) || EngineInputState.GetKeyUp(KeyCode.RightControl),
        _ => EngineInputState.GetKeyUp(Map(key)),
    };

    public bool GetKeyStillHeld(UIKey key) => key switch
    {
        UIKey.Shift => EngineInputState.GetKeyStillHeld(KeyCode.LeftShift) || EngineInputState.GetKeyStillHeld(KeyCode.RightShift),
        UIKey.Control => EngineInputState.GetKeyStillHeld(KeyCode.LeftControl) || EngineInputState.GetKeyStillHeld(KeyCode.RightControl),
        _ => EngineInputState.GetKeyStillHeld(Map(key)),
    };

    private static KeyCode Map(UIKey key) => key switch
    {
        UIKey.Backspace => KeyCode.Backspace,
        UIKey.Delete => KeyCode.Delete,
        UIKey.Return => KeyCode.Return,
        UIKey.KeypadEnter => KeyCode.KeypadEnter,
        UIKey.Escape => KeyCode.Escape,
        UIKey.Tab => KeyCode.Tab,
        UIKey.LeftArrow => KeyCode.LeftArrow,
        UIKey.RightArrow => KeyCode.RightArrow,
        UIKey.UpArrow => KeyCode.UpArrow,
        UIKey.DownArrow => KeyCode.DownArrow,
        UIKey.Home => KeyCode.Home,
        UIKey.Space => KeyCode.Space,
        UIKey.A => KeyCode.A,
        UIKey.End => KeyCode.End,
        _ => KeyCode.None,
    };

    /// <summary>
    /// Returns the shared list itself, which the first call in a later frame clears and refills, so
    /// callers must not keep it.
    /// </summary>
    private List<PointerTouch> Touches()
    {
        if (_touchFrame == Core.Time.FrameCount)
            return _touches;
        _touchFrame = Core.Time.FrameCount;
        _touches.Clear();
        foreach (Touch t in EngineInputState.Touches)
        {
            if (t.FromMouse)
                continue;
            // The phase is converted by number, not by name, so both enums must keep matching
            // numeric values.
            _touches.Add(new PointerTouch(t.FingerId, t.Position, (PointerTouchPhase)(int)t.Phase));
        }
        return _touches;
    }
}

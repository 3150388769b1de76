using System.Numerics;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Engine.IMGUI;

/// <summary>
/// What the immediate-mode GUI reads of the player's input in one frame, in GUI space (pixels from the screen's
/// top-left corner, y down). The GUI takes one snapshot at the start of its phase.
/// </summary>
public interface IGUIInput
{
    Vector2 MousePosition { get; }

    /// <summary>The primary button is held.</summary>
    bool MouseHeld { get; }

    /// <summary>The primary button went down this frame.</summary>
    bool MouseDown { get; }

    /// <summary>The primary button went up this frame.</summary>
    bool MouseUp { get; }

    /// <summary>Wheel movement this frame (y positive away from the player).</summary>
    Vector2 Scroll { get; }

    /// <summary>Characters typed this frame.</summary>
    string TypedText { get; }

    bool KeyDown(KeyCode key);
}

/// <summary>The engine's input (mouse, wheel, typed text, keys) seen from GUI space.</summary>
public sealed class EngineGUIInput : IGUIInput
{
    public static EngineGUIInput Instance { get; } = new();

    public Vector2 MousePosition
    {
        get
        {
            Vector3 m = EngineInput.MousePosition;
            return new Vector2(m.X, Screen.Height - m.Y);
        }
    }

    public bool MouseHeld => EngineInput.GetMouseButton(0);
    public bool MouseDown => EngineInput.GetMouseButtonDown(0);
    public bool MouseUp => EngineInput.GetMouseButtonUp(0);
    public Vector2 Scroll => EngineInput.MouseScrollDelta;
    public string TypedText => EngineInput.InputString;
    public bool KeyDown(KeyCode key) => EngineInput.GetKeyDown(key);
}

/// <summary>Input set by hand (tests, tools): the values stay until changed; <see cref="NextFrame"/> clears the one-frame events.</summary>
public sealed class GUIInputState : IGUIInput
{
    private readonly HashSet<KeyCode> _keys = new();

    public Vector2 MousePosition { get; set; }
    public bool MouseHeld { get; set; }
    public bool MouseDown { get; set; }
    public bool MouseUp { get; set; }
    public Vector2 Scroll { get; set; }
    public string TypedText { get; set; } = "";

    public bool KeyDown(KeyCode key) => _keys.Contains(key);

    public void PressKey(KeyCode key) => _keys.Add(key);

    /// <summary>Moves the pointer and presses the primary button (this frame).</summary>
    public void Press(Vector2 at)
    {
        MousePosition = at;
        MouseDown = true;
        MouseHeld = true;
    }

    /// <summary>Releases the primary button (this frame).</summary>
    public void Release()
    {
        MouseUp = true;
        MouseHeld = false;
    }

    /// <summary>Forgets the events of the frame just run (button edges, wheel, text, keys).</summary>
    public void NextFrame()
    {
        MouseDown = false;
        MouseUp = false;
        Scroll = Vector2.Zero;
        TypedText = "";
        _keys.Clear();
    }
}

using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Input;

/// <summary>
/// What the player does this frame: keys, mouse, wheel, named axes and buttons, fingers, gamepads, device tilt
/// and focus. Everything is read from the state merged at the start of the frame, so a whole frame sees the same
/// input. Screen positions are pixels from the lower-left corner. Code inside a <c>Velkars.Engine.*</c> namespace
/// sees the namespace <c>Velkars.Engine.Input</c> first: write <c>Input.Input.GetKey</c> there, or alias the class
/// under another name (<c>using In = Velkars.Engine.Input.Input;</c>).
/// </summary>
public static class Input
{
    private static InputSystem Sys => InputSystem.Current;
    private static InputState S => Sys.State;

    /// <summary>True while the key (or mouse/gamepad button) is held.</summary>
    public static bool GetKey(KeyCode key) => S.Held(key);

    /// <summary>
    /// True while the key is still held as the frame's input was gathered. Unlike <see cref="GetKey"/>, false for a
    /// key pressed and let go again since the last frame (a modifier tapped before the next letter of a slow frame).
    /// </summary>
    public static bool GetKeyStillHeld(KeyCode key) => S.StillHeld(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => S.Down(key);

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/>: for the rest of the frame <see cref="GetKeyDown"/> (and
    /// <see cref="AnyKeyDown"/> for it) reads false, so a press answered by one handler (a dialog's Return) does not
    /// also reach another (the screen under it, or the next page opened by the answer). Held state is unchanged.
    /// </summary>
    public static void UseKeyDown(KeyCode key)
    {
        if (key != KeyCode.None && (uint)key < InputState.KeySlots)
            S.Used[(int)key] = true;
    }

    /// <summary>
    /// Keeps presses from the game while <paramref name="whileTrue"/> holds (at most <paramref name="maxSeconds"/>),
    /// and a key pressed then for as long as it stays held: a key meant for the screen that is ending does not
    /// act on the next one (see <see cref="InputSystem.HoldKeysOff"/>).
    /// </summary>
    public static void HoldKeysOff(Func<bool> whileTrue, float maxSeconds) => Sys.HoldKeysOff(whileTrue, maxSeconds);

    /// <summary>
    /// How many times the key was pressed since the last frame, the system's key repeats of a held key included:
    /// text editing deletes or moves once per press, so quick taps read in one slow frame all count. Zero once a
    /// handler used the press (<see cref="UseKeyDown"/>).
    /// </summary>
    public static int GetKeyPresses(KeyCode key) => S.PressCount(key);

    /// <summary>True in the frame the key was let go.</summary>
    public static bool GetKeyUp(KeyCode key) => S.Up(key);

    /// <summary>True while any key or button is held.</summary>
    public static bool AnyKey => Array.IndexOf(S.Current, true) >= 0;

    /// <summary>True in a frame in which some key or button went down.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < InputState.KeySlots; i++)
                if (S.Current[i] && (!S.Previous[i] || S.Fresh[i]) && !S.Used[i])
                    return true;
            return false;
        }
    }

    /// <summary>The characters typed in this frame.</summary>
    public static string InputString => S.Text;

    /// <summary>
    /// In a frame with typed characters, the seconds (unscaled) since the characters typed before them, infinity for
    /// the first ever; infinity in a frame without. A quick succession is typing, not a key pressed on its own.
    /// </summary>
    public static float SecondsSinceEarlierText => S.SinceEarlierText;

    /// <summary>The mouse pointer in pixels from the lower-left corner (z is 0).</summary>
    public static Vector3 MousePosition => new(S.MousePosition, 0f);

    /// <summary>How far the pointer moved since the previous frame, in pixels (upwards positive); a captured pointer moves only this way.</summary>
    public static Vector2 MouseDelta => S.MouseDelta;

    public static bool MousePresent => true;

    /// <summary>Button 0 is the primary (left), 1 the secondary (right), 2 the middle button.</summary>
    public static bool GetMouseButton(int button) => (uint)button < InputSource.MouseButtonCount && S.Held(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => (uint)button < InputSource.MouseButtonCount && S.Down(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => (uint)button < InputSource.MouseButtonCount && S.Up(KeyCode.Mouse0 + button);

    /// <summary>Wheel movement this frame (y: away from the player positive).</summary>
    public static Vector2 MouseScrollDelta => S.Scroll;

    /// <summary>A named axis, smoothed ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel", "CameraX", "CameraY", …). Unknown names log once and read 0.</summary>
    public static float GetAxis(string axisName) => Sys.GetAxis(axisName, raw: false, reportMissing: true);

    /// <summary>A named axis without smoothing (keys give −1, 0 or 1).</summary>
    public static float GetAxisRaw(string axisName) => Sys.GetAxis(axisName, raw: true, reportMissing: true);

    /// <summary>True while a named button ("Fire1", "Fire2", "Fire3", "Jump", "Submit", "Cancel") is held.</summary>
    public static bool GetButton(string buttonName) => Sys.GetButton(buttonName, 0, reportMissing: true);

    public static bool GetButtonDown(string buttonName) => Sys.GetButton(buttonName, 1, reportMissing: true);

    public static bool GetButtonUp(string buttonName) => Sys.GetButton(buttonName, 2, reportMissing: true);

    /// <summary>Fingers on the screen in this frame, in the order they touched it.</summary>
    public static int TouchCount => S.Touches.Length;

    public static Touch GetTouch(int index) =>
        (uint)index < (uint)S.Touches.Length ? S.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"there are {S.Touches.Length} touches");

    public static IReadOnlyList<Touch> Touches => S.Touches;

    public static bool TouchSupported => true;

    private static readonly WorldLocal<bool> MultiTouchEnabledSlot = new(static () => true, heldByHost: true);
    public static bool MultiTouchEnabled { get => MultiTouchEnabledSlot.Value; set => MultiTouchEnabledSlot.Value = value; }

    /// <summary>Whether the primary mouse button plays finger 0 (default true).</summary>
    public static bool MouseEmulatesTouch
    {
        get => Sys.MouseEmulatesTouch;
        set => Sys.MouseEmulatesTouch = value;
    }

    /// <summary>The device's tilt as gravity in g; zero on the desktop unless an input script sets it.</summary>
    public static Vector3 Acceleration => S.Acceleration;

    /// <summary>Whether the game's window has the focus.</summary>
    public static bool IsFocused => S.Focused;

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => Sys.FocusChanged += value;
        remove => Sys.FocusChanged -= value;
    }

    /// <summary>The names of the gamepads by slot ("" for an empty slot).</summary>
    public static string[] GetJoystickNames() => S.Gamepads.Select(p => p.Connected ? p.Name : "").ToArray();

    public static bool IsGamepadConnected(int pad) => (uint)pad < InputSource.GamepadCount && S.Gamepads[pad].Connected;

    /// <summary>A gamepad axis as the pad reports it (no dead zone), 0 for a missing pad.</summary>
    public static float GetGamepadAxis(int pad, GamepadAxis axis) => IsGamepadConnected(pad) ? S.Gamepads[pad][axis] : 0f;

    public static bool GetGamepadButton(int pad, GamepadButton button) => IsGamepadConnected(pad) && S.Gamepads[pad].Buttons[(int)button];

    /// <summary>Lets go of every key, button and finger and zeroes the axes.</summary>
    public static void ResetInputAxes() => Sys.ResetInputAxes();
}

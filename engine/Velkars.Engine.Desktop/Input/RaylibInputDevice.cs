using System.Numerics;
using System.Text;
using Raylib_cs;
using Velkars.Engine.Input;
using EngineGamepadAxis = Velkars.Engine.Input.GamepadAxis;
using EngineGamepadButton = Velkars.Engine.Input.GamepadButton;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Engine.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse, gamepads and focus, read from Raylib once per frame into an input source.
/// Raylib reports the pointer from the top-left corner; the engine counts from the lower-left. Keys and buttons
/// pressed and let go within one frame are reported as pressed (Raylib's queue of key presses, the window's
/// button events), so the engine sees them for one frame. While the pointer is captured (locked) its motion is
/// reported as relative movement only: a captured pointer has no meaningful position.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    // Raylib's key numbers (the window library's) and the engine's key for each.
    private static readonly (int Raylib, KeyCode Key)[] KeyMap = BuildKeyMap();

    private static readonly (Raylib_cs.GamepadButton Raylib, EngineGamepadButton Button)[] ButtonMap =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, EngineGamepadButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, EngineGamepadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, EngineGamepadButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, EngineGamepadButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, EngineGamepadButton.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, EngineGamepadButton.RightShoulder),
        (Raylib_cs.GamepadButton.MiddleLeft, EngineGamepadButton.Back),
        (Raylib_cs.GamepadButton.MiddleRight, EngineGamepadButton.Start),
        (Raylib_cs.GamepadButton.LeftThumb, EngineGamepadButton.LeftStick),
        (Raylib_cs.GamepadButton.RightThumb, EngineGamepadButton.RightStick),
        (Raylib_cs.GamepadButton.LeftFaceUp, EngineGamepadButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, EngineGamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, EngineGamepadButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, EngineGamepadButton.DpadRight),
        (Raylib_cs.GamepadButton.LeftTrigger2, EngineGamepadButton.LeftTrigger),
        (Raylib_cs.GamepadButton.RightTrigger2, EngineGamepadButton.RightTrigger),
    };

    private static readonly Dictionary<int, KeyCode> KeyByRaylib = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);
    private static readonly Dictionary<KeyCode, KeyboardKey> RaylibCodeOf = KeyMap.GroupBy(k => k.Key).ToDictionary(g => g.Key, g => (KeyboardKey)g.First().Raylib);
    /// <summary>The text-editing keys whose system repeat counts as a press while held.</summary>
    private static readonly KeyCode[] RepeatingKeys = [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow];

    private readonly StringBuilder _typed = new();
    private Vector2? _lastMouse;
    private bool _wasLocked;

    /// <summary>Adds the window's devices to the running world's input.</summary>
    public static InputSource Attach() => InputSystem.Current.AddDevice("window", new RaylibInputDevice());

    public void Poll(InputSource source, float unscaledDeltaTime)
    {
        // Presses first, each one in the queue (they may be over already, and two quick taps are two), then the
        // system's repeats of held editing keys, then what is held now.
        for (int code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
            if (KeyByRaylib.TryGetValue(code, out var pressed))
                source.PressKey(pressed);
        foreach (var key in RepeatingKeys)
            if (RaylibCodeOf.TryGetValue(key, out var code) && Raylib.IsKeyPressedRepeat(code))
                source.RepeatKey(key);
        foreach (var (code, key) in KeyMap)
            source.SetKey(key, Raylib.IsKeyDown((KeyboardKey)code));
        // The main keyboard's "=" key carries "+".
        source.SetKey(KeyCode.Plus, source.IsKeyHeld(KeyCode.Equals));

        bool locked = Platform.Cursor.LockState == Platform.CursorLockMode.Locked;
        if (locked)
        {
            // The captured pointer only moves relatively (up is positive, as for positions).
            var d = Raylib.GetMouseDelta();
            if (_wasLocked && d != Vector2.Zero)
                source.MoveMouseBy(new Vector2(d.X, -d.Y));
        }
        else
        {
            var raw = Raylib.GetMousePosition();
            var mouse = new Vector2(raw.X, Raylib.GetScreenHeight() - raw.Y);
            if (_lastMouse != mouse)
            {
                source.MoveMouse(mouse);
                _lastMouse = mouse;
            }
        }
        _wasLocked = locked;

        MouseButtonEvents.EnsureHooked();
        int presses = MouseButtonEvents.TakePressed();
        for (int b = 0; b < InputSource.MouseButtonCount; b++)
        {
            if ((presses & (1 << b)) != 0)
                source.SetMouseButton(b, true);
            source.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            source.AddScroll(wheel);

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0)
            source.TypeText(_typed.ToString());

        for (int i = 0; i < InputSource.GamepadCount; i++)
            PollGamepad(i, source.Gamepads[i]);

        source.Focused = Raylib.IsWindowFocused();
    }

    private static void PollGamepad(int index, GamepadState pad)
    {
        if (!Raylib.IsGamepadAvailable(index))
        {
            if (pad.Connected)
            {
                pad.Clear();
                pad.Connected = false;
            }
            return;
        }
        if (!pad.Connected)
        {
            pad.Connected = true;
            pad.Name = Raylib.GetGamepadName_(index) ?? "Gamepad";
        }
        pad[EngineGamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(index, Raylib_cs.GamepadAxis.LeftX);
        pad[EngineGamepadAxis.LeftY] = Raylib.GetGamepadAxisMovement(index, Raylib_cs.GamepadAxis.LeftY);
        pad[EngineGamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(index, Raylib_cs.GamepadAxis.RightX);
        pad[EngineGamepadAxis.RightY] = Raylib.GetGamepadAxisMovement(index, Raylib_cs.GamepadAxis.RightY);
        // Triggers rest at −1 and read 1 fully pressed.
        pad[EngineGamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(index, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        pad[EngineGamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(index, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
        foreach (var (raylib, button) in ButtonMap)
            pad.Buttons[(int)button] = Raylib.IsGamepadButtonDown(index, raylib);
    }

    private static (int, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(int, KeyCode)>
        {
            (32, KeyCode.Space), (39, KeyCode.Quote), (44, KeyCode.Comma), (45, KeyCode.Minus), (46, KeyCode.Period),
            (47, KeyCode.Slash), (59, KeyCode.Semicolon), (61, KeyCode.Equals), (91, KeyCode.LeftBracket),
            (92, KeyCode.Backslash), (93, KeyCode.RightBracket), (96, KeyCode.BackQuote),
            (256, KeyCode.Escape), (257, KeyCode.Return), (258, KeyCode.Tab), (259, KeyCode.Backspace),
            (260, KeyCode.Insert), (261, KeyCode.Delete), (262, KeyCode.RightArrow), (263, KeyCode.LeftArrow),
            (264, KeyCode.DownArrow), (265, KeyCode.UpArrow), (266, KeyCode.PageUp), (267, KeyCode.PageDown),
            (268, KeyCode.Home), (269, KeyCode.End), (280, KeyCode.CapsLock), (284, KeyCode.Pause),
            (330, KeyCode.KeypadPeriod), (331, KeyCode.KeypadDivide), (332, KeyCode.KeypadMultiply),
            (333, KeyCode.KeypadMinus), (334, KeyCode.KeypadPlus), (335, KeyCode.KeypadEnter), (336, KeyCode.KeypadEquals),
            (340, KeyCode.LeftShift), (341, KeyCode.LeftControl), (342, KeyCode.LeftAlt),
            (344, KeyCode.RightShift), (345, KeyCode.RightControl), (346, KeyCode.RightAlt),
        };
        for (int i = 0; i < 10; i++)
        {
            map.Add((48 + i, KeyCode.Alpha0 + i));
            map.Add((320 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++)
            map.Add((65 + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++)
            map.Add((290 + i, KeyCode.F1 + i));
        return map.ToArray();
    }
}

namespace Velkars.Engine.Input;

/// <summary>Where a named axis takes its value from.</summary>
public enum AxisSource
{
    /// <summary>Positive and negative keys (also mouse and gamepad buttons), smoothed by gravity and sensitivity.</summary>
    Keys,
    /// <summary>Horizontal mouse movement in pixels this frame × sensitivity.</summary>
    MouseX,
    /// <summary>Vertical mouse movement (upwards positive) × sensitivity.</summary>
    MouseY,
    /// <summary>Wheel movement this frame × sensitivity.</summary>
    MouseWheel,
    /// <summary>A gamepad axis with a dead zone, × sensitivity.</summary>
    Gamepad,
}

/// <summary>
/// One definition of a named axis or button. Several definitions may share a name: the axis reads the one with
/// the largest deflection, the button is held when any definition's positive key is.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name) => Name = name;

    public string Name { get; }
    public AxisSource Source { get; init; } = AxisSource.Keys;
    public KeyCode Positive { get; init; }
    public KeyCode Negative { get; init; }
    public KeyCode AltPositive { get; init; }
    public KeyCode AltNegative { get; init; }

    /// <summary>Keys: units per second the value falls back to 0 with no key held.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Keys: units per second towards the target; other sources: the factor applied to the reading.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Gamepad: readings below this size count as 0 (the rest is rescaled to 0..1).</summary>
    public float Dead { get; init; } = 0.001f;

    /// <summary>Keys: reversing direction jumps to 0 first.</summary>
    public bool Snap { get; init; }

    public bool Invert { get; init; }
    public GamepadAxis GamepadAxis { get; init; }

    /// <summary>The gamepad read, or −1 for every connected one (the largest reading wins).</summary>
    public int Gamepad { get; init; } = -1;

    internal float Value;
    internal float Raw;

    internal bool IsPositiveHeld(InputState s) => s.Held(Positive) || s.Held(AltPositive);
    internal bool IsNegativeHeld(InputState s) => s.Held(Negative) || s.Held(AltNegative);

    internal void Update(InputState s, float dt)
    {
        switch (Source)
        {
            case AxisSource.Keys:
                float target = (IsPositiveHeld(s) ? 1f : 0f) - (IsNegativeHeld(s) ? 1f : 0f);
                if (Invert)
                    target = -target;
                Raw = target;
                if (target != 0f)
                {
                    if (Snap && Value != 0f && MathF.Sign(Value) != MathF.Sign(target))
                        Value = 0f;
                    Value = MoveTowards(Value, target, Sensitivity * dt);
                }
                else
                {
                    Value = MoveTowards(Value, 0f, Gravity * dt);
                }
                return;
            case AxisSource.MouseX:
                Raw = Value = Sign() * s.MouseDelta.X * Sensitivity;
                return;
            case AxisSource.MouseY:
                Raw = Value = Sign() * s.MouseDelta.Y * Sensitivity;
                return;
            case AxisSource.MouseWheel:
                Raw = Value = Sign() * s.Scroll.Y * Sensitivity;
                return;
            case AxisSource.Gamepad:
                float best = 0f;
                for (int i = 0; i < s.Gamepads.Length; i++)
                {
                    if (Gamepad >= 0 && i != Gamepad)
                        continue;
                    var pad = s.Gamepads[i];
                    if (!pad.Connected)
                        continue;
                    float v = pad[GamepadAxis];
                    if (MathF.Abs(v) > MathF.Abs(best))
                        best = v;
                }
                float size = MathF.Abs(best);
                float shaped = size <= Dead ? 0f : MathF.Sign(best) * MathF.Min(1f, (size - Dead) / (1f - Dead));
                Raw = Value = Sign() * shaped * Sensitivity;
                return;
        }
    }

    internal void Reset()
    {
        Value = 0f;
        Raw = 0f;
    }

    private float Sign() => Invert ? -1f : 1f;

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    /// <summary>The axes and buttons every game starts with.</summary>
    public static List<InputAxis> Defaults() => new()
    {
        new("Horizontal") { Positive = KeyCode.D, Negative = KeyCode.A, AltPositive = KeyCode.RightArrow, AltNegative = KeyCode.LeftArrow, Snap = true },
        new("Horizontal") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.LeftX, Dead = 0.19f, Sensitivity = 1f },
        new("Vertical") { Positive = KeyCode.W, Negative = KeyCode.S, AltPositive = KeyCode.UpArrow, AltNegative = KeyCode.DownArrow, Snap = true },
        new("Vertical") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.LeftY, Dead = 0.19f, Sensitivity = 1f, Invert = true },
        new("Mouse X") { Source = AxisSource.MouseX, Sensitivity = 0.1f },
        new("Mouse Y") { Source = AxisSource.MouseY, Sensitivity = 0.1f },
        new("Mouse ScrollWheel") { Source = AxisSource.MouseWheel, Sensitivity = 0.1f },
        new("CameraX") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.RightX, Dead = 0.19f, Sensitivity = 1f },
        new("CameraY") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.RightY, Dead = 0.19f, Sensitivity = 1f, Invert = true },
        new("Fire1") { Positive = KeyCode.LeftControl, AltPositive = KeyCode.Mouse0, Gravity = 1000f, Sensitivity = 1000f },
        new("Fire1") { Positive = KeyCode.JoystickButton0, Gravity = 1000f, Sensitivity = 1000f },
        new("Fire2") { Positive = KeyCode.LeftAlt, AltPositive = KeyCode.Mouse1, Gravity = 1000f, Sensitivity = 1000f },
        new("Fire2") { Positive = KeyCode.JoystickButton1, Gravity = 1000f, Sensitivity = 1000f },
        new("Fire3") { Positive = KeyCode.LeftShift, AltPositive = KeyCode.Mouse2, Gravity = 1000f, Sensitivity = 1000f },
        new("Fire3") { Positive = KeyCode.JoystickButton2, Gravity = 1000f, Sensitivity = 1000f },
        new("Jump") { Positive = KeyCode.Space, AltPositive = KeyCode.JoystickButton3, Gravity = 1000f, Sensitivity = 1000f },
        new("Submit") { Positive = KeyCode.Return, AltPositive = KeyCode.KeypadEnter, Gravity = 1000f, Sensitivity = 1000f },
        new("Submit") { Positive = KeyCode.JoystickButton0, Gravity = 1000f, Sensitivity = 1000f },
        new("Cancel") { Positive = KeyCode.Escape, AltPositive = KeyCode.JoystickButton1, Gravity = 1000f, Sensitivity = 1000f },
    };
}

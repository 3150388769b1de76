using Velkars.Engine.Core;

namespace Velkars.Engine.Input;

/// <summary>
/// An axis that code drives (on-screen sticks, touch buttons) and others read by name through
/// <see cref="VirtualInput"/>. Register it to make it visible; <see cref="Remove"/> unregisters it.
/// </summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name, bool matchWithInputManager = true)
    {
        Name = name;
        MatchWithInputManager = matchWithInputManager;
    }

    public string Name { get; }

    /// <summary>Whether readers also see the device axis of the same name (the larger deflection wins).</summary>
    public bool MatchWithInputManager { get; }

    public float Value { get; private set; }

    /// <summary>The value, with any non-zero value read as −1 or 1.</summary>
    public float RawValue => MathF.Sign(Value);

    public void Update(float value) => Value = float.IsFinite(value) ? value : 0f;

    /// <summary>Sets the value to 0 and unregisters the axis.</summary>
    public void Remove()
    {
        Value = 0f;
        VirtualInput.Unregister(this);
    }
}

/// <summary>A button that code presses and releases (touch buttons), read by name through <see cref="VirtualInput"/>.</summary>
public sealed class VirtualButton
{
    private int _pressedFrame = -5, _releasedFrame = -5;

    public VirtualButton(string name, bool matchWithInputManager = true)
    {
        Name = name;
        MatchWithInputManager = matchWithInputManager;
    }

    public string Name { get; }
    public bool MatchWithInputManager { get; }
    public bool IsHeld { get; private set; }

    /// <summary>Pressed now; <see cref="GetButtonDown"/> is true in the next frame, as for device input.</summary>
    public void Pressed()
    {
        if (IsHeld)
            return;
        IsHeld = true;
        _pressedFrame = Time.FrameCount;
    }

    public void Released()
    {
        if (!IsHeld)
            return;
        IsHeld = false;
        _releasedFrame = Time.FrameCount;
    }

    public bool GetButtonDown => _pressedFrame == Time.FrameCount - 1;

    public bool GetButtonUp => _releasedFrame == Time.FrameCount - 1;

    public void Remove()
    {
        IsHeld = false;
        VirtualInput.Unregister(this);
    }
}

internal sealed class VirtualRegistry
{
    public readonly Dictionary<string, VirtualAxis> Axes = new(StringComparer.Ordinal);
    public readonly Dictionary<string, VirtualButton> Buttons = new(StringComparer.Ordinal);
}

/// <summary>
/// The registry of virtual axes and buttons (find by name, register, update, unregister). Reading an axis or
/// button by name gives the registered virtual one combined with the device one of that name (the larger
/// deflection, or held when either is), so keyboard, gamepad and on-screen controls drive the same names. A name
/// nothing defines reads 0 without an error. The registry belongs to the running world.
/// </summary>
public static class VirtualInput
{
    private static VirtualRegistry R => InputSystem.Current.Virtual;

    public static bool AxisExists(string name) => R.Axes.ContainsKey(name);

    public static bool ButtonExists(string name) => R.Buttons.ContainsKey(name);

    /// <summary>Registers an axis; false (logged) when another axis has that name.</summary>
    public static bool RegisterAxis(VirtualAxis axis)
    {
        if (R.Axes.TryAdd(axis.Name, axis))
            return true;
        if (R.Axes[axis.Name] != axis)
            Log.Error($"There is already a virtual axis named {axis.Name} registered.");
        return false;
    }

    public static bool RegisterButton(VirtualButton button)
    {
        if (R.Buttons.TryAdd(button.Name, button))
            return true;
        if (R.Buttons[button.Name] != button)
            Log.Error($"There is already a virtual button named {button.Name} registered.");
        return false;
    }

    public static VirtualAxis? FindAxis(string name) => R.Axes.GetValueOrDefault(name);

    public static VirtualButton? FindButton(string name) => R.Buttons.GetValueOrDefault(name);

    /// <summary>The registered axis of that name, or a new one registered under it.</summary>
    public static VirtualAxis FindOrRegisterAxis(string name)
    {
        if (R.Axes.TryGetValue(name, out var axis))
            return axis;
        axis = new VirtualAxis(name);
        R.Axes.Add(name, axis);
        return axis;
    }

    public static VirtualButton FindOrRegisterButton(string name)
    {
        if (R.Buttons.TryGetValue(name, out var button))
            return button;
        button = new VirtualButton(name);
        R.Buttons.Add(name, button);
        return button;
    }

    public static bool UnregisterAxis(string name) => R.Axes.Remove(name);

    public static bool UnregisterButton(string name) => R.Buttons.Remove(name);

    internal static void Unregister(VirtualAxis axis)
    {
        if (R.Axes.TryGetValue(axis.Name, out var had) && had == axis)
            R.Axes.Remove(axis.Name);
    }

    internal static void Unregister(VirtualButton button)
    {
        if (R.Buttons.TryGetValue(button.Name, out var had) && had == button)
            R.Buttons.Remove(button.Name);
    }

    /// <summary>Sets (registering when needed) a virtual axis.</summary>
    public static void SetAxis(string name, float value) => FindOrRegisterAxis(name).Update(value);

    public static void SetAxisPositive(string name) => SetAxis(name, 1f);

    public static void SetAxisNegative(string name) => SetAxis(name, -1f);

    public static void SetAxisZero(string name) => SetAxis(name, 0f);

    public static void SetButtonDown(string name) => FindOrRegisterButton(name).Pressed();

    public static void SetButtonUp(string name) => FindOrRegisterButton(name).Released();

    public static float GetAxis(string name) => Read(name, raw: false);

    public static float GetAxisRaw(string name) => Read(name, raw: true);

    public static bool GetButton(string name) => ReadButton(name, 0);

    public static bool GetButtonDown(string name) => ReadButton(name, 1);

    public static bool GetButtonUp(string name) => ReadButton(name, 2);

    private static float Read(string name, bool raw)
    {
        var sys = InputSystem.Current;
        float device = 0f;
        R.Axes.TryGetValue(name, out var axis);
        if ((axis == null || axis.MatchWithInputManager) && sys.IsAxisDefined(name))
            device = sys.GetAxis(name, raw, reportMissing: false);
        if (axis == null)
            return device;
        float own = raw ? axis.RawValue : axis.Value;
        return MathF.Abs(own) >= MathF.Abs(device) ? own : device;
    }

    private static bool ReadButton(string name, int which)
    {
        R.Buttons.TryGetValue(name, out var button);
        bool own = button != null && which switch { 0 => button.IsHeld, 1 => button.GetButtonDown, _ => button.GetButtonUp };
        if (own)
            return true;
        return (button == null || button.MatchWithInputManager) && InputSystem.Current.GetButton(name, which, reportMissing: false);
    }
}

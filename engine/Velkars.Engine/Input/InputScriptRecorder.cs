/*
 * Turns the merged input of each frame into lines of script text by writing only what changed.
 * Start puts a recorder in the running InputSystem's list, and its Poll calls Record once per
 * frame, after the sources are merged and the named axes updated. Record compares that state with
 * the values last written, adds a numbered line for each difference and then updates its copy.
 * Text can be read or saved at any time, also after Stop.
 */
using System.Globalization;
using System.Text;

namespace Velkars.Engine.Input;

/// <summary>
/// Writes what the player does, frame by frame, as an <see cref="InputScript"/>: replaying the text on a fresh
/// world gives the same input frame for frame (frame 1 is the first recorded frame). Fingers played by the
/// mouse are not written (the mouse lines bring them back); typed text containing a quote is left out.
/// </summary>
public sealed class InputScriptRecorder
{
    private readonly StringBuilder _text = new();
    /// <summary>
    /// Begins as a fresh state with keys up, pads disconnected and focus on, so a key already held
    /// when recording starts is written as down in frame 1.
    /// </summary>
    private readonly InputState _last = new();
    private readonly Dictionary<string, float> _lastOverrides = new(StringComparer.Ordinal);
    private int _frame;
    private bool _mouseWritten;

    internal InputScriptRecorder()
    {
    }

    /// <summary>Starts recording the running world's input from its next frame.</summary>
    public static InputScriptRecorder Start()
    {
        var recorder = new InputScriptRecorder();
        InputSystem.Current.Recorders.Add(recorder);
        return recorder;
    }

    /// <summary>Stops recording.</summary>
    public void Stop() => InputSystem.Current.Recorders.Remove(this);

    /// <summary>The script so far.</summary>
    public string Text => _text.ToString();

    public void Save(string path) => File.WriteAllText(path, Text);

    /// <summary>
    /// Puts the frame number before the event: a key going down in frame 12 gives "12 key down A".
    /// </summary>
    private void Line(string text) => _text.Append(_frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(text).Append('\n');

    /// <summary>
    /// Rounds to at most four decimals with a point in every culture: 1.5 gives "1.5", 0.00004
    /// gives "0".
    /// </summary>
    private static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller reuses the same state object every frame, so values are copied out of it and no
    /// reference is kept.
    /// </summary>
    internal void Record(InputState s)
    {
        _frame++;
        // The flag gets the first known position written even when it is (0, 0), which equals the
        // initial copy.
        if (s.MouseKnown && (!_mouseWritten || s.MousePosition != _last.MousePosition))
        {
            Line($"mouse move {F(s.MousePosition.X)} {F(s.MousePosition.Y)}");
            _mouseWritten = true;
            _last.MousePosition = s.MousePosition;
        }
        foreach (KeyCode key in Enum.GetValues<KeyCode>())
        {
            // Pad buttons also occupy key slots, but RecordPad writes them with their pad number;
            // the slot check keeps the array index in range.
            if (key == KeyCode.None || (uint)key >= InputState.KeySlots || key >= KeyCode.JoystickButton0)
                continue;
            bool now = s.Current[(int)key];
            if (now == _last.Current[(int)key])
                continue;
            _last.Current[(int)key] = now;
            string verb = now ? "down" : "up";
            Line(key >= KeyCode.Mouse0 ? $"mouse {verb} {key - KeyCode.Mouse0}" : $"key {verb} {key}");
        }
        // Not compared with the last frame: the merge consumes wheel movement, so each value is a
        // new amount, even when equal.
        if (s.Scroll.Y != 0)
            Line($"mouse wheel {F(s.Scroll.Y)}");
        for (int p = 0; p < s.Gamepads.Length; p++)
            RecordPad(p, s.Gamepads[p], _last.Gamepads[p]);
        foreach (var t in s.Touches)
        {
            if (t.FromMouse)
                continue;
            string? line = t.Phase switch
            {
                TouchPhase.Began => $"touch down {t.FingerId} {F(t.Position.X)} {F(t.Position.Y)}",
                TouchPhase.Moved => $"touch move {t.FingerId} {F(t.Position.X)} {F(t.Position.Y)}",
                TouchPhase.Ended => $"touch up {t.FingerId}",
                TouchPhase.Canceled => $"touch cancel {t.FingerId}",
                _ => null,
            };
            if (line != null)
                Line(line);
        }
        // An axis held at 0.5 in frames 3 to 5 gives one line in frame 3 and a 0 in frame 6, since
        // setting 0 is how a source drops its hold.
        foreach (var (name, v) in s.Overrides)
            if (!_lastOverrides.TryGetValue(name, out var had) || had != v)
                Line($"axis \"{name}\" {F(v)}");
        foreach (var name in _lastOverrides.Keys)
            if (!s.Overrides.ContainsKey(name))
                Line($"axis \"{name}\" 0");
        _lastOverrides.Clear();
        foreach (var kv in s.Overrides)
            _lastOverrides[kv.Key] = kv.Value;
        if (s.Text.Length > 0 && !s.Text.Contains('"'))
            Line($"text \"{s.Text}\"");
        if (s.Acceleration != _last.Acceleration)
        {
            Line($"tilt {F(s.Acceleration.X)} {F(s.Acceleration.Y)} {F(s.Acceleration.Z)}");
            _last.Acceleration = s.Acceleration;
        }
        if (s.Focused != _last.Focused)
        {
            Line(s.Focused ? "focus on" : "focus off");
            _last.Focused = s.Focused;
        }
    }

    /// <summary>
    /// Here "was" is the recorder's own copy of the pad and is brought up to date as lines are
    /// written.
    /// </summary>
    private void RecordPad(int p, GamepadState now, GamepadState was)
    {
        if (now.Connected != was.Connected)
        {
            Line(now.Connected ? $"gamepad {p} connect \"{now.Name.Replace("\"", "")}\"" : $"gamepad {p} disconnect");
            was.Connected = now.Connected;
            // Forgets held axes and buttons, so those still active after a reconnect are written
            // again.
            if (!now.Connected)
                was.Clear();
        }
        if (!now.Connected)
            return;
        for (int a = 0; a < GamepadState.AxisCount; a++)
            if (now.Axes[a] != was.Axes[a])
            {
                Line($"gamepad {p} axis {(GamepadAxis)a} {F(now.Axes[a])}");
                was.Axes[a] = now.Axes[a];
            }
        for (int b = 0; b < GamepadState.ButtonCount; b++)
            if (now.Buttons[b] != was.Buttons[b])
            {
                Line($"gamepad {p} button {(GamepadButton)b} {(now.Buttons[b] ? "down" : "up")}");
                was.Buttons[b] = now.Buttons[b];
            }
    }
}

using System.Globalization;
using System.Numerics;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Input;

/// <summary>
/// Timed input events read from text, replayed into the same input state the devices feed, so window and
/// headless runs play the game reproducibly. One event a line; <c>#</c> starts a comment; names may be quoted
/// ("Mouse X"); keys, buttons and axes are matched ignoring case.
/// <code>
/// WHEN key down|up|tap KEY            # KEY: a KeyCode name (W, Space, LeftShift, UpArrow, F6, Mouse0, …)
/// WHEN key hold KEY FRAMES            # down now, up FRAMES frames later
/// WHEN mouse move X Y                 # pixels from the lower-left corner, or X% Y% of the screen
/// WHEN mouse down|up|click BUTTON     # 0 primary, 1 secondary, 2 middle; click: up in the next frame
/// WHEN mouse wheel DY                 # one frame of wheel movement (away from the player positive)
/// WHEN axis NAME VALUE                # holds a named axis at VALUE; 0 gives it back to the devices
/// WHEN button NAME down|up            # holds a named button ("Fire2")
/// WHEN gamepad [PAD] axis AXIS VALUE  # AXIS: LeftX LeftY RightX RightY LeftTrigger RightTrigger
/// WHEN gamepad [PAD] button BUTTON down|up|tap   # BUTTON: South East West North LeftShoulder …
/// WHEN gamepad [PAD] connect|disconnect [NAME]
/// WHEN touch down|move ID X Y / WHEN touch up|cancel ID
/// WHEN tilt X Y Z                     # device acceleration in g
/// WHEN text "typed characters"
/// WHEN focus on|off
/// </code>
/// WHEN is a frame number (1 is the first frame the script runs in) or seconds of real time since that frame
/// with an "s" suffix (<c>0.5s</c>); events of one frame apply in the order of their lines, before that frame's
/// behaviours run. A gamepad named in a script is connected from its first event.
/// </summary>
public sealed class InputScript
{
    private InputScript(string name, IReadOnlyList<InputScriptEvent> events)
    {
        Name = name;
        Events = events;
    }

    public string Name { get; }

    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the line of the first bad event.</summary>
    public static InputScript Parse(string text, string name = "input script")
    {
        var events = new List<InputScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = IndexOfComment(line);
            if (hash >= 0)
                line = line[..hash];
            var words = Tokenize(line, i + 1, name);
            if (words.Count == 0)
                continue;
            try
            {
                events.Add(ParseEvent(words, i + 1));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{name} line {i + 1}: {e.Message}");
            }
        }
        return new InputScript(name, events);
    }

    /// <summary>Reads a script file; throws <see cref="FormatException"/> for a bad event, IOException when unreadable.</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    private static int IndexOfComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
                quoted = !quoted;
            else if (line[i] == '#' && !quoted)
                return i;
        }
        return -1;
    }

    private static List<string> Tokenize(string line, int number, string name)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0)
                    throw new FormatException($"{name} line {number}: a quote is not closed");
                words.Add(line.Substring(i + 1, end - i - 1));
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
                i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    private static InputScriptEvent ParseEvent(List<string> w, int line)
    {
        if (w.Count < 3)
            throw new FormatException("expected WHEN DEVICE ACTION …");
        string when = w[0];
        int frame = 0;
        double seconds = double.NaN;
        if (when.EndsWith('s') || when.EndsWith('S'))
        {
            if (!double.TryParse(when[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || seconds < 0 || !double.IsFinite(seconds))
                throw new FormatException($"bad time '{when}' (seconds, e.g. 0.5s)");
        }
        else if (!int.TryParse(when, NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1)
        {
            throw new FormatException($"bad frame '{when}' (1 is the first frame, or seconds such as 0.5s)");
        }
        var args = w.Skip(2).ToList();
        var (apply, releaseAfter, release) = ParseAction(w[1].ToLowerInvariant(), args);
        return new InputScriptEvent(line, frame, seconds, string.Join(' ', w.Skip(1)), apply, releaseAfter, release);
    }

    private static (Action<InputSource>, int, Action<InputSource>?) ParseAction(string device, List<string> a)
    {
        switch (device)
        {
            case "key":
            {
                Need(a, 2, "key down|up|tap|hold KEY");
                var key = ParseEnum<KeyCode>(a[1], "key");
                return Verb(a[0], s => s.SetKey(key, true), s => s.SetKey(key, false), a, 2);
            }
            case "mouse":
            {
                Need(a, 1, "mouse move|down|up|click|wheel …");
                switch (a[0].ToLowerInvariant())
                {
                    case "move":
                        Need(a, 3, "mouse move X Y");
                        var (x, xs) = Coordinate(a[1]);
                        var (y, ys) = Coordinate(a[2]);
                        return (s => s.MoveMouse(new Vector2(xs ? x * Screen.Width : x, ys ? y * Screen.Height : y)), 0, null);
                    case "wheel":
                    case "scroll":
                        Need(a, 2, "mouse wheel DY");
                        float dy = Number(a[1]);
                        return (s => s.AddScroll(new Vector2(0, dy)), 0, null);
                    default:
                        Need(a, 2, "mouse down|up|click BUTTON");
                        int b = (int)Number(a[1]);
                        if (b < 0 || b >= InputSource.MouseButtonCount || b != Number(a[1]))
                            throw new FormatException($"bad mouse button '{a[1]}' (0 … {InputSource.MouseButtonCount - 1})");
                        string verb = a[0].Equals("click", StringComparison.OrdinalIgnoreCase) ? "tap" : a[0];
                        return Verb(verb, s => s.SetMouseButton(b, true), s => s.SetMouseButton(b, false), a, 2);
                }
            }
            case "axis":
            {
                Need(a, 2, "axis NAME VALUE");
                string name = a[0];
                float v = Number(a[1]);
                return (s => s.SetAxis(name, v), 0, null);
            }
            case "button":
            {
                Need(a, 2, "button NAME down|up");
                string name = a[0];
                return Verb(a[1], s => s.SetAxis(name, 1f), s => s.SetAxis(name, 0f), a, 2);
            }
            case "gamepad":
            {
                int pad = 0;
                if (a.Count > 0 && int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var p))
                {
                    if (p >= InputSource.GamepadCount)
                        throw new FormatException($"bad gamepad {p} (0 … {InputSource.GamepadCount - 1})");
                    pad = p;
                    a = a.Skip(1).ToList();
                }
                Need(a, 1, "gamepad [PAD] axis|button|connect|disconnect …");
                switch (a[0].ToLowerInvariant())
                {
                    case "axis":
                        Need(a, 3, "gamepad [PAD] axis AXIS VALUE");
                        var axis = ParseEnum<GamepadAxis>(a[1], "gamepad axis");
                        float v = Math.Clamp(Number(a[2]), -1f, 1f);
                        return (s => { Connect(s, pad, null); s.Gamepads[pad][axis] = v; }, 0, null);
                    case "button":
                        Need(a, 3, "gamepad [PAD] button BUTTON down|up|tap");
                        int button = (int)ParseEnum<GamepadButton>(a[1], "gamepad button");
                        var (on, hold, off) = Verb(a[2], s => { Connect(s, pad, null); s.Gamepads[pad].Buttons[button] = true; },
                            s => s.Gamepads[pad].Buttons[button] = false, a, 3);
                        return (on, hold, off);
                    case "connect":
                        string? name = a.Count > 1 ? a[1] : null;
                        return (s => Connect(s, pad, name), 0, null);
                    case "disconnect":
                        return (s => { s.Gamepads[pad].Clear(); s.Gamepads[pad].Connected = false; }, 0, null);
                    default:
                        throw new FormatException($"unknown gamepad action '{a[0]}'");
                }
            }
            case "touch":
            {
                Need(a, 2, "touch down|move ID X Y, touch up|cancel ID");
                int id = (int)Number(a[1]);
                switch (a[0].ToLowerInvariant())
                {
                    case "down":
                    case "move":
                        Need(a, 4, "touch down|move ID X Y");
                        var (x, xs) = Coordinate(a[2]);
                        var (y, ys) = Coordinate(a[3]);
                        return (s => s.SetTouch(id, new Vector2(xs ? x * Screen.Width : x, ys ? y * Screen.Height : y)), 0, null);
                    case "up":
                        return (s => s.ReleaseTouch(id), 0, null);
                    case "cancel":
                        return (s => s.ReleaseTouch(id, cancelled: true), 0, null);
                    default:
                        throw new FormatException($"unknown touch action '{a[0]}'");
                }
            }
            case "tilt":
            {
                Need(a, 3, "tilt X Y Z");
                var v = new Vector3(Number(a[0]), Number(a[1]), Number(a[2]));
                return (s => s.Acceleration = v, 0, null);
            }
            case "text":
            {
                Need(a, 1, "text \"characters\"");
                string t = string.Join(' ', a);
                return (s => s.TypeText(t), 0, null);
            }
            case "focus":
            {
                Need(a, 1, "focus on|off");
                bool on = a[0].ToLowerInvariant() switch
                {
                    "on" => true,
                    "off" => false,
                    _ => throw new FormatException($"focus on or off, not '{a[0]}'"),
                };
                return (s => s.Focused = on, 0, null);
            }
            default:
                throw new FormatException($"unknown device '{device}' (key, mouse, axis, button, gamepad, touch, tilt, text, focus)");
        }
    }

    private static void Connect(InputSource s, int pad, string? name)
    {
        var g = s.Gamepads[pad];
        g.Connected = true;
        if (name != null || g.Name.Length == 0)
            g.Name = name ?? "Scripted gamepad";
    }

    private static (Action<InputSource>, int, Action<InputSource>?) Verb(string verb, Action<InputSource> down, Action<InputSource> up,
        List<string> a, int holdAt)
    {
        switch (verb.ToLowerInvariant())
        {
            case "down": return (down, 0, null);
            case "up": return (up, 0, null);
            case "tap": return (down, 1, up);
            case "hold":
                Need(a, holdAt + 1, "… hold NAME FRAMES");
                if (!int.TryParse(a[holdAt], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    throw new FormatException($"bad frame count '{a[holdAt]}'");
                return (down, frames, up);
            default:
                throw new FormatException($"unknown action '{verb}' (down, up, tap, hold)");
        }
    }

    private static void Need(List<string> a, int count, string usage)
    {
        if (a.Count < count)
            throw new FormatException("expected " + usage);
    }

    private static T ParseEnum<T>(string text, string what) where T : struct, Enum
    {
        if (!int.TryParse(text, out _) && Enum.TryParse<T>(text, ignoreCase: true, out var value))
            return value;
        throw new FormatException($"unknown {what} '{text}'");
    }

    private static float Number(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
            return v;
        throw new FormatException($"bad number '{text}'");
    }

    private static (float Value, bool Fraction) Coordinate(string text) =>
        text.EndsWith('%') ? (Number(text[..^1]) / 100f, true) : (Number(text), false);
}

/// <summary>One line of an input script: when it applies, what it does, and the release a tap or hold schedules.</summary>
public sealed record InputScriptEvent(
    int Line,
    int Frame,
    double Seconds,
    string Text,
    Action<InputSource> Apply,
    int ReleaseAfterFrames,
    Action<InputSource>? Release)
{
    public bool IsTimed => !double.IsNaN(Seconds);
}

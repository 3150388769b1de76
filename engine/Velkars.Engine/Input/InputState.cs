using System.Numerics;

namespace Velkars.Engine.Input;

/// <summary>The merged input of the current frame, as the game reads it through <see cref="Input"/>.</summary>
internal sealed class InputState
{
    public const int KeySlots = 512;
    public bool[] Current = new bool[KeySlots];
    public bool[] Previous = new bool[KeySlots];
    /// <summary>Presses a handler took this frame (<see cref="Input.UseKeyDown"/>): no longer down for the rest of it.</summary>
    public readonly bool[] Used = new bool[KeySlots];
    /// <summary>Keys a device saw go down since the last frame (a new press, even right after a quick one).</summary>
    public readonly bool[] Fresh = new bool[KeySlots];
    /// <summary>Keys still held when the frame's input was gathered (a key pressed and let go since the last frame is not).</summary>
    public readonly bool[] Still = new bool[KeySlots];
    /// <summary>Presses and system repeats of each key since the last frame (two quick taps in one frame are 2).</summary>
    public readonly int[] Presses = new int[KeySlots];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public bool MouseKnown;
    public Vector2 Scroll;
    public string Text = "";
    /// <summary>In a frame with typed text: seconds since the text typed before it (infinity for the first); otherwise infinity.</summary>
    public float SinceEarlierText = float.PositiveInfinity;
    public readonly GamepadState[] Gamepads = new GamepadState[InputSource.GamepadCount];
    public Vector3 Acceleration;
    public bool Focused = true;
    public Touch[] Touches = Array.Empty<Touch>();
    public readonly Dictionary<string, float> Overrides = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> PreviousOverrides = new(StringComparer.Ordinal);

    public InputState()
    {
        for (int i = 0; i < Gamepads.Length; i++)
            Gamepads[i] = new GamepadState();
    }

    public bool Held(KeyCode key) => key != KeyCode.None && (uint)key < KeySlots && Current[(int)key];

    public bool StillHeld(KeyCode key) => key != KeyCode.None && (uint)key < KeySlots && Still[(int)key];

    public bool WasHeld(KeyCode key) => key != KeyCode.None && (uint)key < KeySlots && Previous[(int)key];

    public bool Down(KeyCode key) => Held(key) && (!WasHeld(key) || Fresh[(int)key]) && !Used[(int)key];

    public bool Up(KeyCode key) => !Held(key) && WasHeld(key);

    /// <summary>This frame's presses and repeats of the key: at least one while it is down, none once a handler used it.</summary>
    public int PressCount(KeyCode key)
    {
        if (key == KeyCode.None || (uint)key >= KeySlots || Used[(int)key])
            return 0;
        return Math.Max(Presses[(int)key], Down(key) ? 1 : 0);
    }
}

/// <summary>Keeps the fingers on the screen from frame to frame and gives each its phase.</summary>
internal sealed class TouchTracker
{
    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public double LastChange;
        public bool FromMouse;
        public TouchPhase Phase;
    }

    private readonly List<Finger> _fingers = new();
    private readonly List<Touch> _frame = new();

    public readonly record struct Contact(int Id, Vector2 Position, bool FromMouse);

    /// <summary>Updates the fingers from this frame's contacts (fingers missing from it have lifted).</summary>
    public Touch[] Update(IReadOnlyList<Contact> contacts, IReadOnlySet<int> cancelled, double now)
    {
        _fingers.RemoveAll(f => f.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        _frame.Clear();
        foreach (var f in _fingers)
        {
            int at = IndexOf(contacts, f.Id);
            float sinceChange = (float)(now - f.LastChange);
            if (at < 0)
            {
                f.Phase = cancelled.Contains(f.Id) || _forcedCancel.Contains(f.Id) ? TouchPhase.Canceled : TouchPhase.Ended;
                _frame.Add(new Touch(f.Id, f.Position, f.Position, Vector2.Zero, sinceChange, 1, f.Phase, f.FromMouse));
                continue;
            }
            Vector2 p = contacts[at].Position;
            Vector2 delta = p - f.Position;
            f.Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            if (f.Phase == TouchPhase.Moved)
                f.LastChange = now;
            f.Position = p;
            _frame.Add(new Touch(f.Id, p, p, delta, sinceChange, 1, f.Phase, f.FromMouse));
        }
        foreach (var c in contacts)
        {
            if (_fingers.Exists(f => f.Id == c.Id))
                continue;
            _fingers.Add(new Finger { Id = c.Id, Position = c.Position, LastChange = now, FromMouse = c.FromMouse, Phase = TouchPhase.Began });
            _frame.Add(new Touch(c.Id, c.Position, c.Position, Vector2.Zero, 0f, 1, TouchPhase.Began, c.FromMouse));
        }
        _forcedCancel.Clear();
        return _frame.ToArray();
    }

    private readonly HashSet<int> _forcedCancel = new();

    /// <summary>Every finger still down is cancelled at the next update unless a device reports it again.</summary>
    public void CancelAll()
    {
        foreach (var f in _fingers)
            _forcedCancel.Add(f.Id);
    }

    private static int IndexOf(IReadOnlyList<Contact> contacts, int id)
    {
        for (int i = 0; i < contacts.Count; i++)
            if (contacts[i].Id == id)
                return i;
        return -1;
    }
}

using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.UI;

/// <summary>
/// Whether the player is typing into a text field, so that keys meant as shortcuts (menu keys, battle keys)
/// leave the typed letters alone. A field that stopped taking keys this frame or the last still counts, so the
/// Return or Escape that ended the typing is not taken as a shortcut as well.
/// </summary>
public static class TextEntry
{
    private static readonly WorldLocal<int> LastTypingFrameSlot = new(static () => -10, heldByHost: true);
    private static int _lastTypingFrame { get => LastTypingFrameSlot.Value; set => LastTypingFrameSlot.Value = value; }

    /// <summary>A focused text field is selected in the current event system now.</summary>
    public static bool IsTyping
    {
        get
        {
            var selected = EventSystem.Current?.CurrentSelectedGameObject;
            bool typing = selected != null && selected.IsAlive && selected.GetComponent<InputField>() is { IsFocused: true };
            if (typing)
                _lastTypingFrame = Time.FrameCount;
            return typing;
        }
    }

    /// <summary>Marks this frame's keys as the text entry's (a chat box that takes keys without a field).</summary>
    public static void HoldKeys() => _lastTypingFrame = Time.FrameCount;

    /// <summary>Forgets the frame the text entry last took keys in (a new engine world counts its frames anew).</summary>
    public static void Forget() => _lastTypingFrame = -10;

    /// <summary>Typing now, or the keys of this frame or the last were the text entry's.</summary>
    public static bool KeysHeld => IsTyping || Time.FrameCount - _lastTypingFrame is >= 0 and <= 1;   // a frame count begun anew (a new world) is not held

    /// <summary>
    /// A typed character less than this many seconds (unscaled) after the one before is typing, not a shortcut:
    /// text typed on the hub with no field to take it presses no key of the screen.
    /// </summary>
    public const float TypingGap = 0.5f;

    /// <summary>
    /// The characters of this frame come as typing with no field to take them: more than one, or one less than
    /// <see cref="TypingGap"/> after the characters before it. The keys that typed them are no shortcuts.
    /// </summary>
    public static bool TypingWithoutField
    {
        get
        {
            string typed = Velkars.Engine.Input.Input.InputString;
            return typed.Length > 1 || (typed.Length == 1 && Velkars.Engine.Input.Input.SecondsSinceEarlierText < TypingGap);
        }
    }
}

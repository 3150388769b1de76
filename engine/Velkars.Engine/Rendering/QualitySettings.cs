using Velkars.Engine.Core;

namespace Velkars.Engine.Rendering;

/// <summary>
/// The engine's quality levels: a short list of names (0 is the lowest) and the one in use. Game code
/// chooses the level (from the device class or the player's setting) and components that depend on it
/// listen to <see cref="ActiveQualityLevelChanged"/>. The game may replace the list with its own names.
/// </summary>
public static class QualitySettings
{
    private static string[] _names = { "Low", "Medium", "High" };
    private static int _level = 2;

    /// <summary>Raised with the previous and the new level after a change.</summary>
    public static event Action<int, int>? ActiveQualityLevelChanged;

    public static IReadOnlyList<string> Names => _names;

    public static int Count => _names.Length;

    /// <summary>Whether the last change asked for expensive changes (such as remaking buffers) to be applied.</summary>
    public static bool ExpensiveChangesApplied { get; private set; } = true;

    public static int GetQualityLevel() => _level;

    /// <summary>Frames per screen refresh to wait for (0: vertical sync off).</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Switches to level <paramref name="index"/>, clamped to the list; raises the change event when it differs.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(index, 0, _names.Length - 1);
        if (clamped != index)
            Log.Warning($"Quality level {index} is outside 0–{_names.Length - 1}; using {clamped}");
        ExpensiveChangesApplied = applyExpensiveChanges;
        if (clamped == _level)
            return;
        int previous = _level;
        _level = clamped;
        Handlers.Raise(ActiveQualityLevelChanged, previous, clamped);
    }

    /// <summary>Replaces the list of levels; the current level becomes the highest.</summary>
    public static void Configure(params string[] names)
    {
        if (names.Length == 0)
            throw new ArgumentException("at least one quality level is needed", nameof(names));
        _names = (string[])names.Clone();
        _level = names.Length - 1;
    }
}

using Velkars.Engine.Core;

namespace Velkars.Engine.Rendering;

/// <summary>
/// The engine's quality levels: a short list of names (0 is the lowest) and the one in use. Game code
/// chooses the level (from the device class or the player's setting) and components that depend on it
/// listen to <see cref="ActiveQualityLevelChanged"/>. The game may replace the list with its own names.
/// </summary>
public static class QualitySettings
{
    private static readonly WorldLocal<string[]> NamesSlot = new(static () => ["Low", "Medium", "High"], heldByHost: true);
    private static string[] _names { get => NamesSlot.Value; set => NamesSlot.Value = value; }
    private static readonly WorldLocal<int> LevelSlot = new(static () => 2, heldByHost: true);
    private static int _level { get => LevelSlot.Value; set => LevelSlot.Value = value; }

    /// <summary>Raised with the previous and the new level after a change.</summary>
    private static readonly WorldLocal<Action<int, int>?> ActiveQualityLevelChangedSlot = new(static () => default!, heldByHost: true);
    public static event Action<int, int>? ActiveQualityLevelChanged { add => ActiveQualityLevelChangedSlot.Value += value; remove => ActiveQualityLevelChangedSlot.Value -= value; }

    public static IReadOnlyList<string> Names => _names;

    public static int Count => _names.Length;

    /// <summary>Whether the last change asked for expensive changes (such as remaking buffers) to be applied.</summary>
    private static readonly WorldLocal<bool> ExpensiveChangesAppliedSlot = new(static () => true, heldByHost: true);
    public static bool ExpensiveChangesApplied { get => ExpensiveChangesAppliedSlot.Value; private set => ExpensiveChangesAppliedSlot.Value = value; }

    public static int GetQualityLevel() => _level;

    /// <summary>The highest shader level of detail drawn (the game lowers it for weak devices).</summary>
    private static readonly WorldLocal<int> GlobalMaximumLodSlot = new(static () => int.MaxValue, heldByHost: true);
    public static int GlobalMaximumLod { get => GlobalMaximumLodSlot.Value; set => GlobalMaximumLodSlot.Value = value; }

    /// <summary>How many lights besides the sun may light a pixel.</summary>
    private static readonly WorldLocal<int> PixelLightCountSlot = new(static () => 2, heldByHost: true);
    public static int PixelLightCount { get => PixelLightCountSlot.Value; set => PixelLightCountSlot.Value = value; }

    /// <summary>
    /// Scales the distances at which <see cref="MeshLod"/> switches to coarser meshes: below 1 the coarser meshes
    /// come nearer.
    /// </summary>
    public static float LodBias
    {
        get => _lodBias;
        set => _lodBias = float.IsFinite(value) && value > 0 ? value : 1f;
    }
    private static readonly WorldLocal<float> LodBiasSlot = new(static () => 1f, heldByHost: true);
    private static float _lodBias { get => LodBiasSlot.Value; set => LodBiasSlot.Value = value; }

    /// <summary>The finest <see cref="MeshLod"/> level used: 1 skips each object's finest mesh.</summary>
    public static int MaximumLodLevel
    {
        get => _maximumLodLevel;
        set => _maximumLodLevel = Math.Max(0, value);
    }
    private static readonly WorldLocal<int> MaximumLodLevelSlot = new(static () => default!, heldByHost: true);
    private static int _maximumLodLevel { get => MaximumLodLevelSlot.Value; set => MaximumLodLevelSlot.Value = value; }

    /// <summary>Frames per screen refresh to wait for (0: vertical sync off).</summary>
    private static readonly WorldLocal<int> VSyncCountSlot = new(static () => 1, heldByHost: true);
    public static int VSyncCount { get => VSyncCountSlot.Value; set => VSyncCountSlot.Value = value; }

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
        Handlers.Raise(ActiveQualityLevelChangedSlot.Value, previous, clamped);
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

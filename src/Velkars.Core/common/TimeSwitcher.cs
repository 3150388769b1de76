using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>
/// Composes the engine's global time scale from named factors: the scale is always the product of every factor
/// set so far. Main thread only.
/// </summary>
public static class TimeSwitcher
{
    public enum TimeType
    {
        Game = 0,
        Pause = 1,
        System = 2,
    }

    private static readonly WorldLocal<Dictionary<TimeType, float>> ScalesSlot = new(static () => new Dictionary<TimeType, float>(), heldByHost: true);
    private static Dictionary<TimeType, float> _scales => ScalesSlot.Value;

    public static void SetTimescale(TimeType id, float scale)
    {
        _scales[id] = scale;
        float product = 1f;
        foreach (float factor in _scales.Values)
            product *= factor;
        Time.TimeScale = product;
    }

    /// <summary>The factor stored for <paramref name="id"/>; a factor never set fails with the map's missing-key error.</summary>
    public static float GetTimescale(TimeType id) => _scales[id];

    /// <summary>Forgets every factor (the global scale is left as it is); for a fresh engine world.</summary>
    public static void Clear() => _scales.Clear();
}

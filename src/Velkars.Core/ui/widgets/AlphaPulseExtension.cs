using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

public static class AlphaPulseExtension
{
    /// <summary>Makes <paramref name="target"/> pulse at <paramref name="speed"/>; one that pulses already only changes speed.</summary>
    public static AlphaPulse? AddPulseToObj(GameObject? target, float speed)
    {
        if (target == null)
            return null;
        AlphaPulse pulse = target.GetComponent<AlphaPulse>() ?? target.AddComponent<AlphaPulse>();
        pulse._speed = speed;
        return pulse;
    }

    public static void RemovePulseOfObj(GameObject? target) => target?.GetComponent<AlphaPulse>()?.Remove();
}

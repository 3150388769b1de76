using System.Collections;
using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Small waits written as routines, and starters that run them on a host behaviour.</summary>
public static class RoutineUtil
{
    /// <summary>Ends once <paramref name="time"/> real seconds have passed since its first step; the time scale does not matter.</summary>
    public static IEnumerator WaitForRealSeconds(float time)
    {
        float start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup < start + time)
            yield return null;
    }

    /// <summary>Waits for the end of the current frame, then calls back.</summary>
    public static IEnumerator WaitForEndFrameRoutine(Action? callBack)
    {
        yield return new WaitForEndOfFrame();
        callBack?.Invoke();
    }

    public static Routine WaitForEndFrame(Behaviour host, Action? callBack) =>
        host.StartRoutine(WaitForEndFrameRoutine(callBack));

    /// <summary>Waits <paramref name="delay"/> seconds of game time (a stopped clock holds it), then calls back.</summary>
    public static IEnumerator WaitForDelay(float delay, Action? callBack)
    {
        yield return new WaitForSeconds(delay);
        callBack?.Invoke();
    }

    public static Routine DelayMethod(Behaviour host, float delay, Action? callBack) =>
        host.StartRoutine(WaitForDelay(delay, callBack));
}

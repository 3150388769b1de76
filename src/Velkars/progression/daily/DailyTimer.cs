/*
 * Gathers frame time while active and moves the stored clock on by one second when a full second
 * has built up.
 */
using Velkars.Common;
using Velkars.Engine.Core;

namespace Velkars.Progression;

/// <summary>A clock that steps by whole seconds while it runs.</summary>
public class DailyTimer : TimerBase
{
    public DateTime timer;
    public float time;

    protected override void Update()
    {
        if (!IsTimerActive)
            return;
        time += Time.DeltaTime;
        if (time >= 1f)
        {
            timer = timer.AddSeconds(1);
            time = 0;
        }
    }

    public override DateTime GetCurrentTime() => timer;

    public override void StartTimer() => IsTimerActive = true;

    public override void StopTimer() => IsTimerActive = false;

    /// <summary>
    /// Clears the clock but leaves IsTimerActive alone, so a running timer goes on counting from
    /// DateTime.MinValue.
    /// </summary>
    public override void ResetTimer()
    {
        timer = DateTime.MinValue;
        time = 0;
    }
}

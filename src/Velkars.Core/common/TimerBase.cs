using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>The base of scene timers that count towards a moment (the daily-reward timer).</summary>
public abstract class TimerBase : Behaviour
{
    public bool IsTimerActive { get; protected set; }

    public abstract DateTime GetCurrentTime();
    public abstract void StartTimer();
    public abstract void StopTimer();
    public abstract void ResetTimer();
}

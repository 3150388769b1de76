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

/// <summary>The base of components that offer a running and a desired time span (the upgrade timer).</summary>
public abstract class TimeProviderBase : Behaviour
{
    public TimeSpan CurrentTime { get; protected set; }

    public TimeSpan DesiredTime { get; protected set; }

    public abstract event Action OnTimerFinish;
    public abstract event Action OnTimerStart;
    public abstract event Action OnTimerActive;
}

/// <summary>A component that offers a progress value (the progress bar widget).</summary>
public class ValueProviderBase : Behaviour
{
    public float ProgressValue { get; protected set; }
}

using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>The base of components that offer a running and a desired time span (the upgrade timer).</summary>
public abstract class TimeProviderBase : Behaviour
{
    public TimeSpan CurrentTime { get; protected set; }

    public TimeSpan DesiredTime { get; protected set; }

    public abstract event Action OnTimerFinish;
    public abstract event Action OnTimerStart;
    public abstract event Action OnTimerActive;
}

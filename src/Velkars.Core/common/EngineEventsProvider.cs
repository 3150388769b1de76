using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Relays the application's pause (true) and resume (false); a throwing handler does not stop the others.</summary>
public class EngineEventsProvider : Behaviour
{
    private Action<bool> _onApplicationPaused = _ => { };

    public event Action<bool> OnApplicationPaused
    {
        add => EventList.Add(ref _onApplicationPaused, value);
        remove => EventList.Remove(ref _onApplicationPaused, value);
    }

    protected override void OnApplicationPause(bool paused) => Handlers.Raise(_onApplicationPaused, paused);
}

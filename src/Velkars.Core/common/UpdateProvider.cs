using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>A source of a parameterless per-frame tick.</summary>
public interface IUpdateProvider
{
    event Action OnUpdate;
}

/// <summary>
/// Relays the engine's per-frame call to plain objects (request queue, timers, polling start-up tasks). One
/// persistent instance per run, resolved from the root container. Handlers run in subscription order; one that
/// throws is logged and the others still run. Subscribing and unsubscribing are safe from any thread; a pass
/// runs over the handlers as they were when it began.
/// </summary>
public class UpdateProvider : Behaviour, IUpdateProvider
{
    private Action _onUpdate = () => { };

    public virtual event Action OnUpdate
    {
        add => EventList.Add(ref _onUpdate, value);
        remove => EventList.Remove(ref _onUpdate, value);
    }

    protected override void Update() => Handlers.Raise(_onUpdate);
}

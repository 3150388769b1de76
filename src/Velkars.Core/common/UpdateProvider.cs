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

/// <summary>
/// Handler lists kept as immutable delegates swapped in with compare-and-swap; raise them with
/// <see cref="Handlers.Raise(Action?, Action{Exception}?)"/> so that one throwing handler cannot keep the rest from running.
/// </summary>
public static class EventList
{
    public static void Add<T>(ref T field, T? handler) where T : Delegate
    {
        if (handler == null)
            return;
        T current = field;
        while (true)
        {
            var combined = (T)Delegate.Combine(current, handler);
            T seen = Interlocked.CompareExchange(ref field, combined, current);
            if (ReferenceEquals(seen, current))
                return;
            current = seen;
        }
    }

    /// <summary>Takes away the most recently added occurrence of an equal handler, if any.</summary>
    public static void Remove<T>(ref T field, T? handler) where T : Delegate
    {
        if (handler == null)
            return;
        T current = field;
        while (true)
        {
            // Never remove the last handler entirely: the list keeps at least its empty starting handler.
            var reduced = (T?)Delegate.Remove(current, handler) ?? current;
            T seen = Interlocked.CompareExchange(ref field, reduced, current);
            if (ReferenceEquals(seen, current))
                return;
            current = seen;
        }
    }

}

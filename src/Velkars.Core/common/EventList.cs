using Velkars.Engine.Core;

namespace Velkars.Common;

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

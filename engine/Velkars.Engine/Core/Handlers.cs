namespace Velkars.Engine.Core;

/// <summary>
/// Raises an event so that each handler runs on its own: every handler is called in subscription order, one that
/// throws is reported (the engine log unless the caller says otherwise) and the rest are still called.
/// </summary>
public static class Handlers
{
    private static readonly Action<Exception> LogException = Log.Exception;

    public static void Raise(Action? handlers, Action<Exception>? onError = null)
    {
        if (handlers == null)
            return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { (onError ?? LogException)(e); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, Action<Exception>? onError = null)
    {
        if (handlers == null)
            return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { (onError ?? LogException)(e); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, Action<Exception>? onError = null)
    {
        if (handlers == null)
            return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)d)(a, b); }
            catch (Exception e) { (onError ?? LogException)(e); }
        }
    }

    /// <summary>For any other delegate type: <paramref name="call"/> invokes one handler with the event's arguments.</summary>
    public static void RaiseEach<TDelegate>(TDelegate? handlers, Action<TDelegate> call, Action<Exception>? onError = null)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(call);
        if (handlers == null)
            return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try { call((TDelegate)d); }
            catch (Exception e) { (onError ?? LogException)(e); }
        }
    }
}

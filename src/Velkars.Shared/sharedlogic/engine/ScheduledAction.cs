namespace Velkars.Shared.SharedLogic.Engine;

// Module events. A command method only records a call (Schedule); the recorded calls are delivered to the
// subscribers after the command, when the engine's owner invokes IScheduledActionCaller.OnExecuteScheduled.
// Each action appends its Execute to that multicast when it is created, so actions are delivered in creation order.

/// <summary>The arguments of one recorded call of a two-argument action.</summary>
public readonly record struct ParamsContainer<T1, T2>(T1 A, T2 B);

/// <summary>The arguments of one recorded call of a three-argument action.</summary>
public readonly record struct ParamsContainer<T1, T2, T3>(T1 A, T2 B, T3 C);

/// <summary>The arguments of one recorded call of a four-argument action.</summary>
public readonly record struct ParamsContainer<T1, T2, T3, T4>(T1 A, T2 B, T3 C, T4 D);

/// <summary>A module event without arguments.</summary>
public sealed class ScheduledAction
{
    private Action _callbacks = static () => { };
    private int _calls;
    private bool _inExec;

    public ScheduledAction(IScheduledActionCaller manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.OnExecuteScheduled += Execute;
    }

    public void Subscribe(Action handler) => _callbacks += handler;

    /// <summary>Removes the last occurrence of the handler; nothing when it is absent.</summary>
    public void Unsubscribe(Action handler) => _callbacks = (_callbacks - handler)!; // the no-op handler always stays

    /// <summary>Records one call; nothing is delivered until the action executes.</summary>
    public void Schedule() => _calls++;

    /// <summary>Number of calls recorded and not delivered yet.</summary>
    public int Pending => _calls;

    public void Execute()
    {
        if (_inExec || _calls == 0) return;
        _inExec = true;
        try
        {
            // The count is read on every pass: a call scheduled during delivery is delivered in this run.
            for (var i = 0; i < _calls; i++) _callbacks();
        }
        finally
        {
            _calls = 0;
            _inExec = false;
        }
    }
}

/// <summary>A module event with one argument.</summary>
public sealed class ScheduledAction<T>
{
    private Action<T> _callbacks = static (value) => { };
    private readonly List<T> _calls = new();
    private bool _inExec;

    public ScheduledAction(IScheduledActionCaller manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.OnExecuteScheduled += Execute;
    }

    public void Subscribe(Action<T> handler) => _callbacks += handler;

    /// <summary>An argument-less handler cannot receive this event's value.</summary>
    public void Subscribe(Action handler) => throw new NotImplementedException();

    /// <summary>Removes the last occurrence of the handler; nothing when it is absent.</summary>
    public void Unsubscribe(Action<T> handler) => _callbacks = (_callbacks - handler)!; // the no-op handler always stays

    /// <summary>Records one call with its arguments; nothing is delivered until the action executes.</summary>
    public void Schedule(T value) => _calls.Add(value);

    /// <summary>Number of calls recorded and not delivered yet.</summary>
    public int Pending => _calls.Count;

    public void Execute()
    {
        if (_inExec || _calls.Count == 0) return;
        _inExec = true;
        try
        {
            for (var i = 0; i < _calls.Count; i++)
            {
                var call = _calls[i];
                _callbacks(call);
            }
        }
        finally
        {
            _calls.Clear();
            _inExec = false;
        }
    }
}

/// <summary>A module event with two arguments.</summary>
public sealed class ScheduledAction<T1, T2>
{
    private Action<T1, T2> _callbacks = static (a, b) => { };
    private readonly List<ParamsContainer<T1, T2>> _calls = new();
    private bool _inExec;

    public ScheduledAction(IScheduledActionCaller manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.OnExecuteScheduled += Execute;
    }

    public void Subscribe(Action<T1, T2> handler) => _callbacks += handler;

    /// <summary>Removes the last occurrence of the handler; nothing when it is absent.</summary>
    public void Unsubscribe(Action<T1, T2> handler) => _callbacks = (_callbacks - handler)!; // the no-op handler always stays

    /// <summary>Records one call with its arguments; nothing is delivered until the action executes.</summary>
    public void Schedule(T1 a, T2 b) => _calls.Add(new ParamsContainer<T1, T2>(a, b));

    /// <summary>Number of calls recorded and not delivered yet.</summary>
    public int Pending => _calls.Count;

    public void Execute()
    {
        if (_inExec || _calls.Count == 0) return;
        _inExec = true;
        try
        {
            for (var i = 0; i < _calls.Count; i++)
            {
                var call = _calls[i];
                _callbacks(call.A, call.B);
            }
        }
        finally
        {
            _calls.Clear();
            _inExec = false;
        }
    }
}

/// <summary>A module event with three arguments.</summary>
public sealed class ScheduledAction<T1, T2, T3>
{
    private Action<T1, T2, T3> _callbacks = static (a, b, c) => { };
    private readonly List<ParamsContainer<T1, T2, T3>> _calls = new();
    private bool _inExec;

    public ScheduledAction(IScheduledActionCaller manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.OnExecuteScheduled += Execute;
    }

    public void Subscribe(Action<T1, T2, T3> handler) => _callbacks += handler;

    /// <summary>Removes the last occurrence of the handler; nothing when it is absent.</summary>
    public void Unsubscribe(Action<T1, T2, T3> handler) => _callbacks = (_callbacks - handler)!; // the no-op handler always stays

    /// <summary>Records one call with its arguments; nothing is delivered until the action executes.</summary>
    public void Schedule(T1 a, T2 b, T3 c) => _calls.Add(new ParamsContainer<T1, T2, T3>(a, b, c));

    /// <summary>Number of calls recorded and not delivered yet.</summary>
    public int Pending => _calls.Count;

    public void Execute()
    {
        if (_inExec || _calls.Count == 0) return;
        _inExec = true;
        try
        {
            for (var i = 0; i < _calls.Count; i++)
            {
                var call = _calls[i];
                _callbacks(call.A, call.B, call.C);
            }
        }
        finally
        {
            _calls.Clear();
            _inExec = false;
        }
    }
}

/// <summary>A module event with four arguments.</summary>
public sealed class ScheduledAction<T1, T2, T3, T4>
{
    private Action<T1, T2, T3, T4> _callbacks = static (a, b, c, d) => { };
    private readonly List<ParamsContainer<T1, T2, T3, T4>> _calls = new();
    private bool _inExec;

    public ScheduledAction(IScheduledActionCaller manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.OnExecuteScheduled += Execute;
    }

    public void Subscribe(Action<T1, T2, T3, T4> handler) => _callbacks += handler;

    /// <summary>Removes the last occurrence of the handler; nothing when it is absent.</summary>
    public void Unsubscribe(Action<T1, T2, T3, T4> handler) => _callbacks = (_callbacks - handler)!; // the no-op handler always stays

    /// <summary>Records one call with its arguments; nothing is delivered until the action executes.</summary>
    public void Schedule(T1 a, T2 b, T3 c, T4 d) => _calls.Add(new ParamsContainer<T1, T2, T3, T4>(a, b, c, d));

    /// <summary>Number of calls recorded and not delivered yet.</summary>
    public int Pending => _calls.Count;

    public void Execute()
    {
        if (_inExec || _calls.Count == 0) return;
        _inExec = true;
        try
        {
            for (var i = 0; i < _calls.Count; i++)
            {
                var call = _calls[i];
                _callbacks(call.A, call.B, call.C, call.D);
            }
        }
        finally
        {
            _calls.Clear();
            _inExec = false;
        }
    }
}

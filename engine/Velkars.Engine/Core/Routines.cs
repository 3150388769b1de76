using System.Collections;

namespace Velkars.Engine.Core;

/// <summary>What a routine may yield besides null (next frame), a nested IEnumerator or a <see cref="Routine"/>.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Resumes once this many seconds of scaled game time have passed (never while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes once this many seconds of unscaled time have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes at the end of the frame, after everything was drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resumes after the next fixed step (its FixedUpdate and physics step).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>A wait that is checked once per frame, after Update, until <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits until the condition is true.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => !_condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => _condition();
}

/// <summary>The handle of a running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine : YieldInstruction
{
    private enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, FixedStep, Custom, Operation, Routine }

    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _wait;
    private double _until;
    private int _yieldFrame;
    private long _yieldFixedStep;
    private FramePhase _yieldPhase;
    private object? _waitObject;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
        IsRunning = true;
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Host { get; }

    /// <summary>False once it ended, was stopped or its host went away.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Stops the routine; it will not resume again.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        Finish();
        Host.ForgetRoutine(this);
    }

    internal void Finish()
    {
        IsRunning = false;
        _stack.Clear();
        _waitObject = null;
    }

    /// <summary>Runs the routine up to its next yield (descending into nested routines at once).</summary>
    internal void Advance()
    {
        while (IsRunning)
        {
            IEnumerator top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            if (!IsRunning)
                return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            SetWait(yielded);
            return;
        }
    }

    private void SetWait(object? yielded)
    {
        World w = World.Current;
        _yieldFrame = w.Time.FrameCount;
        _yieldFixedStep = w.Time.FixedStepCount;
        _yieldPhase = w.Phase;
        _waitObject = null;
        switch (yielded)
        {
            case WaitForSeconds s:
                _wait = WaitKind.Scaled;
                _until = w.Time.GameTime + s.Seconds;
                break;
            case WaitForSecondsRealtime r:
                _wait = WaitKind.Realtime;
                _until = w.Time.UnscaledTime + r.Seconds;
                break;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                _wait = WaitKind.FixedStep;
                break;
            case CustomYieldInstruction c:
                _wait = WaitKind.Custom;
                _waitObject = c;
                break;
            case AsyncOperation op:
                _wait = WaitKind.Operation;
                _waitObject = op;
                break;
            case Routine other:
                _wait = WaitKind.Routine;
                _waitObject = other;
                break;
            default:
                _wait = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Whether the routine's wait is over in the given phase of the current frame.</summary>
    internal bool IsReady(FramePhase phase, World w)
    {
        switch (_wait)
        {
            case WaitKind.EndOfFrame:
                return phase == FramePhase.EndOfFrame &&
                       (w.Time.FrameCount > _yieldFrame || _yieldPhase != FramePhase.EndOfFrame);
            case WaitKind.FixedStep:
                return phase == FramePhase.FixedStep && w.Time.FixedStepCount > _yieldFixedStep;
        }
        if (phase != FramePhase.Routines || w.Time.FrameCount <= _yieldFrame)
            return false;
        switch (_wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Scaled:
                return w.Time.GameTime >= _until;
            case WaitKind.Realtime:
                return w.Time.UnscaledTime >= _until;
            case WaitKind.Custom:
                try { return !((CustomYieldInstruction)_waitObject!).KeepWaiting; }
                catch (Exception e)
                {
                    Log.Exception(e);
                    Stop();
                    return false;
                }
            case WaitKind.Operation:
                return ((AsyncOperation)_waitObject!).IsDone;
            case WaitKind.Routine:
                return !((Routine)_waitObject!).IsRunning;
            default:
                return false;
        }
    }
}

/// <summary>
/// Work that finishes on a later frame (scene loads, web requests). Yield it from a routine to wait for it;
/// <see cref="Completed"/> fires once when it is done (at once for a handler added after that).
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; protected set; }

    public bool IsDone { get; private set; }

    /// <summary>Higher runs earlier where operations queue; kept for callers, not used by the core.</summary>
    public int Priority { get; set; }

    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                try { value(this); }
                catch (Exception e) { Log.Exception(e); }
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done with progress 1 and raises <see cref="Completed"/>.</summary>
    protected internal void Complete()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        Handlers.Raise(handlers, this);
    }
}

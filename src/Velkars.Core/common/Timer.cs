using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>
/// A countdown on the per-frame tick of an <see cref="IUpdateProvider"/>. It counts only while running, in scaled
/// game time unless switched to unscaled time, reports every tick, every change of the whole seconds left
/// (rounded up) and the time-out once. Stopping keeps the remaining time; <see cref="Run"/> resumes from it.
/// </summary>
public sealed class Timer : IDisposable
{
    public enum State
    {
        NULL = 0,
        IDLE = 1,
        RUNNING = 2,
    }

    public const string SetWhileRunningError = "You cannot set new time while timer is running";

    private readonly IUpdateProvider _updateProvider;
    private readonly Action _tick;
    private float _timeToRun;
    private State _state = State.NULL;
    private Action? _onTimeOut;
    private Action<float, float>? _onUpdate;
    private Action<int>? _onSecondTick;
    private bool _isUnscaledTime;
    private float _currentTime;
    private int _currentSecond;
    private bool _disposed;

    public Timer(IUpdateProvider updateProvider, float timeToRun) : this(updateProvider, timeToRun, null, null)
    {
    }

    public Timer(IUpdateProvider updateProvider, float timeToRun, Action? onTimeOut)
        : this(updateProvider, timeToRun, onTimeOut, null)
    {
    }

    public Timer(IUpdateProvider updateProvider, float timeToRun, Action? onTimeOut, Action<float, float>? onUpdate)
    {
        _updateProvider = updateProvider ?? throw new ArgumentNullException(nameof(updateProvider));
        _tick = Tick;
        _updateProvider.OnUpdate += _tick;
        _timeToRun = timeToRun;
        _onTimeOut = onTimeOut ?? (() => { });
        _onUpdate = onUpdate ?? ((_, _) => { });
        ResetTime();
    }

    public State CurrentState => _state;

    /// <summary>Seconds left (at or below zero once timed out).</summary>
    public float CurrentTime => _currentTime;

    public float TimeToRun => _timeToRun;

    public bool IsUnscaledTime => _isUnscaledTime;

    /// <summary>Replaces all three handlers; an absent one is not raised.</summary>
    public void SetCallbacks(Action? onTimeOut, Action<float, float>? onUpdate, Action<int>? onSecondTick)
    {
        _onTimeOut = onTimeOut;
        _onUpdate = onUpdate;
        _onSecondTick = onSecondTick;
    }

    public void SetUnscaledTime(bool isUnscaled) => _isUnscaledTime = isUnscaled;

    public void Run() => _state = State.RUNNING;

    public void Stop() => _state = State.IDLE;

    public void ResetTime()
    {
        _currentTime = _timeToRun;
        _currentSecond = (int)MathF.Ceiling(_timeToRun);
    }

    public void SetNewTime(float time)
    {
        if (_state == State.RUNNING)
        {
            Log.Error(SetWhileRunningError);
            return;
        }
        _timeToRun = time;
        ResetTime();
    }

    /// <summary>Ends the subscription; the timer never ticks again. Its state is left as it was.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        bool providerGone = _updateProvider is EngineObject engineObject && !engineObject.IsAlive;
        if (!providerGone)
            _updateProvider.OnUpdate -= _tick;
    }

    private void Tick()
    {
        if (_disposed || _state != State.RUNNING)
            return;
        _currentTime -= _isUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        int second = (int)MathF.Ceiling(_currentTime);
        if (second != _currentSecond && _onSecondTick != null)
            _onSecondTick(second);
        _currentSecond = second;
        _onUpdate?.Invoke(_currentTime, _currentTime / _timeToRun);
        if (_currentTime <= 0f)
        {
            _state = State.IDLE;
            _onTimeOut?.Invoke();
        }
    }
}

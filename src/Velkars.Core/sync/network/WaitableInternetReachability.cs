using Velkars.Engine.Core;

namespace Velkars.Sync.Network;

/// <summary>The shared part of the waiting sources: a gate that the main thread opens each frame the internet is there.</summary>
public abstract class WaitableInternetReachability : Behaviour, IInternetReachability
{
    public const string MainThreadRefusal = "Can't wait on main thread";

    private static readonly WorldLocal<Thread?> MainThreadSlot = new(static () => default!, heldByHost: true);
    private static Thread? _mainThread { get => MainThreadSlot.Value; set => MainThreadSlot.Value = value; }
    private readonly ManualResetEventSlim _manualResetEvent = new(false);

    protected WaitableInternetReachability()
    {
        // Components are made on the thread that runs the frames; the newest one names it (a new engine world in
        // the same process may run its frames on another thread than the first one did).
        _mainThread = Thread.CurrentThread;
    }

    public abstract bool HasInternet { get; }

    public bool WaitInternet(int timeoutMs)
    {
        if (ReferenceEquals(Thread.CurrentThread, _mainThread))
        {
            Log.Error(MainThreadRefusal);
            return false;
        }
        return _manualResetEvent.Wait(Math.Max(0, timeoutMs));
    }

    /// <summary>Opens or closes the gate from the current state; call once a frame on the main thread.</summary>
    protected void Signal()
    {
        if (HasInternet)
            _manualResetEvent.Set();
        else
            _manualResetEvent.Reset();
    }

    protected override void OnDestroy() => _manualResetEvent.Set();
}

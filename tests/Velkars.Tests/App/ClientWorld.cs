using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;

// Each test has its own world, so the test classes run side by side. A test waits for what runs in real time (the
// stand-ins' answers, sockets, worker threads) on a condition with the generous bound of Waits.DefaultBound, never on
// a budget of real time; the few that time themselves against the clock, or change what is wired once for the
// process, are in the collections of ProcessWideState.cs, which run alone after the others.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Velkars.Tests.App;

/// <summary>A fresh engine world, root container, device preferences and start-up flag for each test; logs are kept.</summary>
public abstract class ClientWorld : IDisposable
{
    protected readonly HeadlessHost Host;
    private readonly LogCapture _log = new();

    protected ClientWorld(float frameTime = 0.25f)
    {
        Host = new HeadlessHost(frameTime);
        ContainerHolder.Container = new Container();
        GameInitState.InitComplete = false;
        PlayerPrefs.Store = PreferenceStore.InMemory();
        TimeSwitcher.Clear();
    }

    public virtual void Dispose()
    {
        _log.Dispose();
        // Destroy what the test made so that static instances (loading screen, singletons) are released.
        foreach (GameObject go in EngineObject.FindObjectsOfType<GameObject>(includeInactive: true))
        {
            if (go.IsAlive && go.Transform.Parent == null)
                EngineObject.DestroyImmediate(go);
        }
        Host.Dispose();
        GameInitState.InitComplete = false;
    }

    protected Container Root => ContainerHolder.Container;

    /// <summary>Every engine log message since the world was made (or since <c>Logged.Clear()</c>).</summary>
    protected LogCapture Logged => _log;

    protected IEnumerable<string> Errors => _log.Errors;

    protected IEnumerable<string> Warnings => _log.Warnings;

    protected IEnumerable<string> Infos => _log.Infos;

    /// <summary>
    /// Runs frames of <paramref name="dt"/> seconds (the host's frame time when null), pausing
    /// <paramref name="pauseMs"/> ms of real time after each so that other threads (sockets, HTTP transfers, file
    /// reads) move, until <paramref name="condition"/> holds or <see cref="Waits.DefaultBound"/> of real time passed.
    /// </summary>
    protected bool FramesUntil(Func<bool> condition, float? dt = null, int pauseMs = 1, Action? eachFrame = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Waits.DefaultBound)
                return condition();
            Host.Step(dt);
            eachFrame?.Invoke();
            Thread.Sleep(pauseMs);
        }
        return true;
    }

    protected static T Spawn<T>(string name = "") where T : Component =>
        new GameObject(name.Length == 0 ? typeof(T).Name : name).AddComponent<T>();
}

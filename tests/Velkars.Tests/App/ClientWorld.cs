using Velkars.App;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;

// Client tests still run one at a time. Each test has its own world, and side by side they pass on a quiet machine
// (about 3 minutes instead of 5½), but beside the window tests on a loaded one the tests that wait on the stand-ins
// in real time still run out of their budget now and then (see ProcessWideState.cs for the collections that would
// run alone).
[assembly: CollectionBehavior(DisableTestParallelization = true)]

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

    protected static T Spawn<T>(string name = "") where T : Component =>
        new GameObject(name.Length == 0 ? typeof(T).Name : name).AddComponent<T>();
}

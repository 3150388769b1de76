/*
 * Records a short session against a local backend once, then times its replay. Setup sends the
 * requests through a queue with disk dumping on and disposes that queue; each benchmark call then
 * builds a new container and lets a component replay the recording while the host is stepped. The
 * current application, preference store and container are process-wide statics, so they must be
 * set before the code that resolves from them runs. Nothing advances unless the host is stepped,
 * which is why each wait goes through the same polling loop.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkars.Backend;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Configuration;
using Velkars.Sync.Network;

namespace Velkars.Benchmarks;

/// <summary>
/// The request-queue replay: a recorded "requests.bin" (one "InitRequest" and <see cref="RecordedSyncCalls"/>
/// "SyncTime" calls) replayed 10 times, each pass as a new player, through the client's request queue against the
/// backend stand-in on 127.0.0.1. One operation is the whole replay; frames are stepped with a 1 ms pause so the
/// HTTP transfers move.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class RequestReplayBenchmarks
{
    private const string Key = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
    public const int RecordedSyncCalls = 20;

    private string _folder = "";
    private HeadlessHost _host = null!;
    private BackendServer _backend = null!;
    private VelkarsConfig _config = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("velkars-replay-").FullName;
        Application.Current = new ApplicationInfo(_folder);
        PlayerPrefs.Store = PreferenceStore.InMemory();
        _host = new HeadlessHost(0.01f);
        _backend = BackendServer.Start(new Config { AuthKey = Key });
        _config = new VelkarsConfig { UseLocalState = false, DynamicURL = _backend.Url, AuthKey = Key, DebugWriteRequestsOnDisk = true };
        RequestDump.AllowedInThisBuild = () => true;
        NewContainer();
        RequestQueue queue = ContainerHolder.Container.Resolve<RequestQueue>()!;
        // Counts callbacks whatever their result, since both arguments are ignored. The first call
        // must be answered before the rest are queued; the second wait then ends at 1 + 20 = 21.
        int answered = 0;
        queue.SendRequest("InitRequest", new Request { InitRequest = new InitRequest() }, (_, _) => answered++);
        Run(() => answered == 1);
        for (int i = 0; i < RecordedSyncCalls; i++)
            queue.SendRequest("SyncTime", new Request { SyncTime = new SyncTime() }, (_, _) => answered++);
        Run(() => answered == RecordedSyncCalls + 1);
        // Later containers register this same config object, so clearing the flag here keeps the
        // timed replays from dumping requests too.
        _config.DebugWriteRequestsOnDisk = false;
        queue.Dispose();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _backend.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int ReplayTenPasses()
    {
        NewContainer();
        var benchmark = new GameObject("RequestQueueBenchmark").AddComponent<RequestQueueBenchmark>();
        Run(() => benchmark.IsFinished);
        // A failed call aborts the operation, so a replay cut short by errors is not reported as a
        // timing.
        if (benchmark.FailedCount > 0)
            throw new InvalidOperationException(benchmark.FailedCount + " replayed calls failed");
        int total = benchmark.TotalRequestCount;
        EngineObject.Destroy(benchmark.GameObject);
        _host.Step();
        return total;
    }

    private void NewContainer()
    {
        var container = new Container();
        ContainerHolder.Container = container;
        ClientConfig.Register(container, _config);
        container.RegisterSceneSingleton<UpdateProvider>(persistent: true);
        container.RegisterSingleton<RequestQueue>();
    }

    /// <summary>
    /// The condition is tested before the first step, so one already met returns at once. The
    /// two-minute limit is checked only between steps and cannot interrupt a step that blocks.
    /// </summary>
    private void Run(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(2))
                throw new TimeoutException("The replay did not finish");
            _host.Step();
            Thread.Sleep(1);
        }
    }
}

using Velkars.App;
using Velkars.Backend;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Configuration;
using Velkars.Sync.Network;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.Sync;

/// <summary>
/// The client's sync services against the backend stand-in in this process, over HTTP on 127.0.0.1: a temporary
/// data folder, the start-up's registrations, a configuration pointing at the stand-in with a test key, and a
/// device that counts as reachable.
/// </summary>
public abstract class BackendWorld : ClientWorld
{
    public const string TestKey = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
    public const uint LogicCrc = 0x5EED1234;
    public const string TestGamesServiceKey = "test-games-service-key";

    protected readonly TempFolder Data = new();
    protected readonly BackendServer Backend;
    protected readonly VelkarsConfig Config;
    private readonly ApplicationInfo _previousApplication = Application.Current;
    private readonly Func<NetworkReachability> _previousReachability = NetworkState.DefaultReachabilitySource;

    protected BackendWorld(bool offlineSharedLogic = false, string clientKey = TestKey)
    {
        Application.Current = new ApplicationInfo(Data.Path);
        NetworkState.DefaultReachabilitySource = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Backend = BackendServer.Start(new Config
        {
            AuthKey = TestKey, GamesServiceKey = TestGamesServiceKey, SharedConfig = new SharedConfig { SharedLogicCrc = LogicCrc },
        });
        Config = new VelkarsConfig
        {
            UseLocalState = false,
            EnableOfflineSharedLogic = offlineSharedLogic,
            DynamicURL = Backend.Url,
            AuthKey = clientKey,
            GamesServiceKey = TestGamesServiceKey,
            SharedConfig = new SharedConfig { SharedLogicCrc = LogicCrc, DefinitionsVersion = 1 },
        };
        TaskInitDependencyInjection.Register(Root);
        ClientConfig.Register(Root, Config);
        // The headless host's real-time clock runs on the frames' time, several times faster than the wall clock
        // while a test waits frame by frame, but the stand-in answers in wall-clock time: on a busy machine the
        // queue's 15 s would run out before an answer on its way. The tests of that deadline set it back.
        RequestQueue.ConnectionTimeout = StandInConnectionTimeout;
    }

    /// <summary>The request queue's connection timeout in these worlds: no answer of a running stand-in outlasts it.</summary>
    protected const float StandInConnectionTimeout = 3600f;

    public override void Dispose()
    {
        base.Dispose();
        Backend.Dispose();
        NetworkState.DefaultReachabilitySource = _previousReachability;
        Application.Current = _previousApplication;
        Data.Dispose();
    }

    protected RequestQueue Queue => Root.Resolve<RequestQueue>()!;

    protected Gui Gui => Root.Resolve<Gui>()!;

    /// <summary>The message boxes on screen.</summary>
    protected List<GenericMessageBoxScreen> Boxes =>
        EngineObject.FindObjectsOfType<GenericMessageBoxScreen>().Where(b => b.IsAlive).ToList();

    /// <summary>
    /// Runs frames of <paramref name="dt"/> seconds, pausing 2 ms of real time between them so that the HTTP
    /// transfers can move, until the condition holds (see <see cref="ClientWorld.FramesUntil"/> for the bound).
    /// </summary>
    protected bool Until(Func<bool> condition, float dt = 0.01f) => FramesUntil(condition, dt, pauseMs: 2);

    /// <summary>Queues "InitRequest" on the sync lane.</summary>
    protected RequestQueueItem? SendInit(Action<Response, DataCollection>? done = null, bool async = false) =>
        Queue.SendRequest("InitRequest", new Request { InitRequest = new InitRequest() }, done, async: async);
}

using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Sync.Logging;

/// <summary>
/// The tagged remote log. Any code writes through the static entry points (<see cref="LogInfo"/>,
/// <see cref="LogDebug"/>, <see cref="LogError"/>, <see cref="LogException"/>); the persistent component,
/// created on first use, stamps each message and hands it to its <see cref="ServerLogClient"/>, which spools and
/// posts batches. With <see cref="Config.LogServerEnabled"/> off nothing is recorded.
/// </summary>
public class ServerLog : Behaviour
{
    public const string UndefinedGameName = "Undefined";

    private static readonly WorldLocal<ServerLog?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static ServerLog? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    [Dependency] private ITimeProvider? _sharedTime = null;
    [Dependency] private Config? _config = null;
    [Dependency] private IPlayerIdProvider? _requestQueue = null;

    private ServerLogClient? _client;

    /// <summary>The game name put into every message and error pack; the preloader sets "velkars".</summary>
    private static readonly WorldLocal<string> GameNameSlot = new(static () => UndefinedGameName, heldByHost: true);
    public static string GameName { get => GameNameSlot.Value; set => GameNameSlot.Value = value; }

    public float MaxSyncDelay = 2f;
    public int MaxResendAttemps = 15;

    /// <summary>The queue and send loop, once the component has started.</summary>
    public ServerLogClient? Client => _client;

    public double TimeSinceLastSync => _client?.TimeSinceLastSync ?? 0;

    public bool IsTimeToSync => _client?.IsTimeToSync ?? false;

    public static void LogInfo(string tag, string message) => Log(LogLevel.Log, tag, message);

    public static void LogDebug(string tag, string message) => Log(LogLevel.Debug, tag, message);

    public static void LogError(string tag, string message) => Log(LogLevel.Error, tag, message);

    public static void LogException(string tag, string message) => Log(LogLevel.Exception, tag, message);

    /// <summary>Records the message with the server log (finding or creating the component).</summary>
    public static void Log(LogLevel level, string tag, string message) => Record(level, tag, message);

    /// <summary>
    /// Like <see cref="Log"/>, and when the server log records nothing (switched off, or not set up) the line is
    /// still written to the engine log, so that errors of the save path are never silent.
    /// </summary>
    public static void Report(LogLevel level, string tag, string message)
    {
        if (Record(level, tag, message))
            return;
        string line = tag + ": " + message;
        if (level >= LogLevel.Error)
            Engine.Core.Log.Error(line);
        else
            Engine.Core.Log.Info(line);
    }

    private static bool Record(LogLevel level, string tag, string message)
    {
        try
        {
            ServerLog? log = Find();
            return log != null && log.LogMessage(level, tag, message);
        }
        catch (Exception e)
        {
            // Logging must never take its caller down.
            Engine.Core.Log.Warning("ServerLog unavailable: " + e.Message);
            return false;
        }
    }

    private static ServerLog? Find()
    {
        if (EngineObject.IsValid(_instance))
            return _instance;
        Container root = ContainerHolder.Container;
        _instance = root.IsRegistred<ServerLog>() ? root.Resolve<ServerLog>() : null;
        if (EngineObject.IsValid(_instance))
            return _instance;
        root.RegisterSceneSingleton<ServerLog>(persistent: true);
        _instance = root.Resolve<ServerLog>();
        if (root.Resolve<Config>() is { LogCollectEngineErrors: true })
        {
            root.RegisterSceneSingleton<ServerLogEngineErrorsHandler>(persistent: true);
            root.Resolve<ServerLogEngineErrorsHandler>();
        }
        return _instance;
    }

    /// <summary>The platform value of the running build.</summary>
    public static Platform CurrentPlatform()
    {
        if (Application.IsEditor)
            return Platform.Editor;
        return Application.Platform switch
        {
            RuntimePlatform.Android => Platform.Android,
            RuntimePlatform.IPhonePlayer => Platform.iOS,
            RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer => Platform.Standalone,
            _ => Platform.Other,
        };
    }

    /// <summary>Records one message; false when nothing was recorded.</summary>
    public virtual bool LogMessage(LogLevel level, string tag, string message) =>
        EnsureClient().LogMessage(level, tag, message);

    protected override void Awake() => EnsureClient();

    private ServerLogClient EnsureClient()
    {
        if (_client != null)
            return _client;
        ContainerHolder.Container.BuildUp(this);
        _client = new ServerLogClient(_config, _sharedTime, _requestQueue, Application.PersistentDataPath)
        {
            MaxSyncDelay = MaxSyncDelay,
            MaxResendAttemps = MaxResendAttemps,
        };
        return _client;
    }

    protected override void Update()
    {
        ServerLogClient client = EnsureClient();
        client.MaxSyncDelay = MaxSyncDelay;
        client.MaxResendAttemps = MaxResendAttemps;
        client.Tick(Time.RealtimeSinceStartup);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveIfActive();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
            SaveIfActive();
    }

    protected override void OnApplicationQuit() => SaveIfActive();

    private void SaveIfActive()
    {
        if (_client is { IsActive: true })
            _client.SaveLogs();
    }
}

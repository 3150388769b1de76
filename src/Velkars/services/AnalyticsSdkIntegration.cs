using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Services;

/// <summary>
/// The sink of the analytics events: subscribed to <see cref="Analytic.SentEvent"/> from its first frame, it
/// forwards every event to the event-log service (<see cref="AnalyticsServices.EventLog"/>). The events raised
/// before it started wait in <see cref="Analytic.eventsQueue"/>; it passes them on, in the order raised, as soon
/// as its session has started, so nothing raised early in the run waits for a games-service sign-in that may
/// never come. The device id is the user id until a games-service user signs in.
/// </summary>
public class AnalyticsSdkIntegration : Behaviour
{
    /// <summary>
    /// Scenes that run without the game's analytics: the feature-package samples, which run a package on a player
    /// state of their own (the analytics' session counters would be commands on it, sent before it exists).
    /// </summary>
    private static readonly WorldLocal<HashSet<string>> ScenesWithoutSlot = new(static () => new HashSet<string>(StringComparer.Ordinal), heldByHost: true);
    public static HashSet<string> ScenesWithout => ScenesWithoutSlot.Value;

    /// <summary>The event-log service's key on this platform (none is needed by the local sink).</summary>
    private static readonly WorldLocal<string> ApiKeySlot = new(static () => "", heldByHost: true);
    public static string ApiKey { get => ApiKeySlot.Value; set => ApiKeySlot.Value = value; }

    protected override void Start() => Init();

    protected override void OnDestroy() => Analytic.SentEvent -= OnReceiveEvent;

    /// <summary>Starts the session, subscribes to the events and drains the queue.</summary>
    public void Init()
    {
        string userId = SystemInfo.DeviceUniqueIdentifier;
        IEventLogSdk? sdk = AnalyticsServices.EventLog;
        sdk?.SetLogEnabled(true);
        sdk?.StartSession(ApiKey);
        sdk?.SetUserId(userId);
        Analytic.SentEvent -= OnReceiveEvent;
        Analytic.SentEvent += OnReceiveEvent;
        DrainQueue();
    }

    /// <summary>The games-service user signed in: events from now on carry its id.</summary>
    public void SetGamesServiceUser(string userId)
    {
        AnalyticsServices.EventLog?.SetUserId(userId);
        Log.Info("[" + nameof(AnalyticsSdkIntegration) + "] LogUserId: " + userId);
        DrainQueue();
    }

    private void DrainQueue()
    {
        if (Analytic.eventsQueue.Count == 0)
            return;
        Analytic.EventData[] queued = Analytic.eventsQueue.ToArray();
        Analytic.eventsQueue.Clear();
        foreach (Analytic.EventData e in queued)
            OnReceiveEvent(e.key, e.eventData);
    }

    /// <summary>Forwards one event; more than ten parameters is an error and the event is dropped.</summary>
    public static void OnReceiveEvent(string eventName, Dictionary<string, string>? args)
    {
        IEventLogSdk? sdk = AnalyticsServices.EventLog;
        if (args != null)
        {
            if (args.Count > IEventLogSdk.MaxParameters)
            {
                Log.Error("[" + nameof(AnalyticsSdkIntegration) + "] " + args.Count + " parameters in the event " + eventName +
                          ": the analytics service supports only " + IEventLogSdk.MaxParameters + " parameters; the event is dropped");
                return;
            }
            if (sdk == null)
                return;
            foreach (string key in args.Keys.ToList())
                args[key] ??= "";
            sdk.LogEvent(eventName, args);
            return;
        }
        sdk?.LogEvent(eventName);
    }
}

/// <summary>Starts the design-event analytics service when it starts.</summary>
public class AnalyticsSdkInit : Behaviour
{
    protected override void Start() => AnalyticsServices.Design?.Initialize();
}

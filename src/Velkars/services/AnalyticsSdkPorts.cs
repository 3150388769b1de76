using Velkars.Engine.Core;
namespace Velkars.Services;

/// <summary>The event-log analytics service: a session, a user id, events by name with at most 10 text parameters, payments.</summary>
public interface IEventLogSdk
{
    /// <summary>The most parameters one event may carry.</summary>
    const int MaxParameters = 10;

    void SetLogEnabled(bool enabled);
    void StartSession(string apiKey);
    void SetUserId(string userId);
    void LogEvent(string eventName);
    void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
    void LogPayment(string productName, string productId, int quantity, decimal price, string currency, string? transactionId);
}

/// <summary>The design-event analytics service: design events, store business events and two custom dimensions.</summary>
public interface IDesignEventSdk
{
    void Initialize();
    void DesignEvent(string eventName);
    void DesignEvent(string eventName, float value);
    void DesignEvent(string eventName, IReadOnlyDictionary<string, object> fields);
    void BusinessEvent(string currency, int amountInCents, string itemType, string itemId, string cartType, string? receipt, string? signature);
    void SetCustomDimension01(string value);
    void SetCustomDimension02(string value);
}

/// <summary>
/// Where the analytics services of this run are. On the desktop both are the one local file sink
/// (<see cref="LocalAnalyticsSink"/>) unless analytics is off; with none installed, events are dropped.
/// </summary>
public static class AnalyticsServices
{
    /// <summary>The device preference that turns analytics off when 1.</summary>
    public const string DisabledPreference = "AnalyticsDisabled";

    private static readonly WorldLocal<IEventLogSdk?> EventLogSlot = new(static () => default!, heldByHost: true);
    public static IEventLogSdk? EventLog { get => EventLogSlot.Value; set => EventLogSlot.Value = value; }

    private static readonly WorldLocal<IDesignEventSdk?> DesignSlot = new(static () => default!, heldByHost: true);
    public static IDesignEventSdk? Design { get => DesignSlot.Value; set => DesignSlot.Value = value; }

    /// <summary>
    /// Installs the local file sink under the data folder as both services, unless <paramref name="switchedOn"/>
    /// is false or the device preference <see cref="DisabledPreference"/> is 1; then events are dropped.
    /// </summary>
    public static LocalAnalyticsSink? InstallLocal(Velkars.Engine.Core.EngineLoop loop, bool switchedOn)
    {
        Clear();
        if (!switchedOn || Velkars.Engine.Platform.PlayerPrefs.GetInt(DisabledPreference, 0) == 1)
        {
            Velkars.Engine.Core.Log.Info("Analytics: off for this run");
            return null;
        }
        var sink = new LocalAnalyticsSink(Path.Combine(Velkars.Engine.Platform.Application.PersistentDataPath, LocalAnalyticsSink.FolderName));
        loop.AddSystem(sink);
        EventLog = sink;
        Design = sink;
        Velkars.Engine.Core.Log.Info("Analytics: written to " + sink.FilePath);
        return sink;
    }

    /// <summary>Drops both services (tests, and a run with analytics off).</summary>
    public static void Clear()
    {
        EventLog = null;
        Design = null;
    }
}

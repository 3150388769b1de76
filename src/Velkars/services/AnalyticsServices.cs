using Velkars.Engine.Core;
namespace Velkars.Services;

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

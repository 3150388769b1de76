using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;

namespace Velkars.Services.Notifications;

/// <summary>
/// Where the game asks for reminders: <see cref="CreateNotification"/> builds one from its definition, keeps one per
/// definition, moves early-morning times to 10:00 and hands it to the tracker. At its start it plans the return
/// reminders ("push_24_hours", "push_n_days", and "push_first_session" in the first session). One per run.
/// </summary>
public class PushNotificationsDispatcher : Behaviour
{
    public const string NoTrackerError = "[PushNotificationsDispatcher] notificationsTracker is null";
    public const string MissingError = "[PushNotificationsDispatcher] Cant find push with id: ";
    public const int MorningHour = 10;

    public const string Push24Hours = "push_24_hours";
    public const string PushNDays = "push_n_days";
    public const string PushFirstSession = "push_first_session";
    public const string PushUpgradeFinished = "push_upgrade_finished";
    public const string PushRaidFreeAccess = "push_raid_free_access";
    public const string PushRaidReward = "push_raid_reward";
    public const string PushDailyReward = "push_daily_reward";

    /// <summary>Draws the pilot count of the day reminder (tests pin it).</summary>
    private static readonly WorldLocal<Random> RandomSlot = new(static () => new(), heldByHost: true);
    public static Random Random { get => RandomSlot.Value; set => RandomSlot.Value = value; }

    private static readonly WorldLocal<PushNotificationsDispatcher?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static PushNotificationsDispatcher? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    [NonSerialized] public PushNotificationsTracker? _notificationsTracker;

    public static PushNotificationsDispatcher? instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>The dispatcher of the run with its tracker, made on first use.</summary>
    public static PushNotificationsDispatcher Ensure()
    {
        if (instance is { } live)
            return live;
        PushNotificationsTracker.Ensure();
        return new GameObject("PushNotificationsDispatcher").AddComponent<PushNotificationsDispatcher>();
    }

    /// <summary>Forgets the run's dispatcher and tracker (tests).</summary>
    public static void Forget()
    {
        if (_instance != null && _instance.IsAlive)
            DestroyImmediate(_instance.GameObject);
        _instance = null;
        PushNotificationsTracker.Forget();
        PushNotificationsDef.Forget();
    }

    private PushNotificationsTracker? Tracker =>
        _notificationsTracker != null && _notificationsTracker.IsAlive ? _notificationsTracker : _notificationsTracker = PushNotificationsTracker.instance;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Enabled = false;
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    protected override void Start()
    {
        Tracker?.Init();
        CreateNotification(Push24Hours, Random.Next(1000, 2500).ToString(CultureInfo.InvariantCulture), 0);
        CreateNotification(PushNDays, "", 0);
        if (AnalyticsHelpers.SessionNumber == 0)
            CreateNotification(PushFirstSession, "", 0);
    }

    /// <summary>Plans the reminder <paramref name="id"/> (replacing a pending one), its text formatted with
    /// <paramref name="replacedMsg"/> when given, due after <paramref name="delay"/> seconds (0: the definition's).</summary>
    public void CreateNotification(string id, string replacedMsg, long delay)
    {
        PushNotificationsTracker? tracker = Tracker;
        if (tracker == null)
        {
            Log.Error(NoTrackerError);
            return;
        }
        PushNotificationData? notification = PushNotificationsDef.instance?.GetNotification(id);
        if (notification == null)
        {
            Log.Error(MissingError + id);
            return;
        }
        RemoveNotification(id);
        if (!string.IsNullOrEmpty(replacedMsg))
            notification.Description = Format(notification.Description ?? "", replacedMsg);
        if (delay > 0)
            notification.Timestamp = DateTimeUtils.TotalSeconds(PushNotificationsDef.Clock().AddSeconds(delay));
        notification.Timestamp = MorningRule(notification.Timestamp);
        tracker.ScheduleNotification(notification);
        Log.Info("[PushNotificationsDispatcher] create notification: " + id + " receive time: "
                 + TimeUtils.ConvertFromUnixTimestamp(notification.Timestamp).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
                 + " description: " + notification.Description);
    }

    /// <summary>Drops the pending reminders of <paramref name="id"/>, on the device too.</summary>
    public void RemoveNotification(string id)
    {
        if (Tracker is not { } tracker)
        {
            Log.Error(NoTrackerError);
            return;
        }
        tracker.RemoveAllWithDefId(id);
    }

    /// <summary>A wall-clock time from 00:00 to 09:59 moves to 10:00 of the same day; later times stay.</summary>
    public static long MorningRule(long timestamp)
    {
        DateTime at = TimeUtils.ConvertFromUnixTimestamp(timestamp);
        return at.Hour < MorningHour ? DateTimeUtils.TotalSeconds(at.Date.AddHours(MorningHour)) : timestamp;
    }

    /// <summary>The description with {0} replaced; a text that is not a valid format stays as it is.</summary>
    public static string Format(string description, string argument)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, description, argument);
        }
        catch (FormatException)
        {
            Log.Warning("[PushNotificationsDispatcher] description is not a format text: " + description);
            return description;
        }
    }
}

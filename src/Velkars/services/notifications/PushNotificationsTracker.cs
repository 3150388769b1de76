using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;

namespace Velkars.Services.Notifications;

/// <summary>
/// Keeps the pending reminders: thins them (no two within 3 hours, at most three a day, the smallest priority
/// values winning), hands them to the device's notification centre, writes them to the cache at every scheduling
/// and reloads them when the game comes back. One per run; it survives scene loads.
/// </summary>
public class PushNotificationsTracker : Behaviour
{
    public const int _minAndroid = 20;
    public const long Spacing = 3 * 3600;
    public const long Day = 24 * 3600;
    public const int PerDay = 3;

    /// <summary>True while a rewarded advert is open: pausing and resuming then change nothing.</summary>
    private static readonly WorldLocal<bool> InAdsSlot = new(static () => default!, heldByHost: true);
    public static bool inAds { get => InAdsSlot.Value; set => InAdsSlot.Value = value; }

    /// <summary>Makes the notification centre (the desktop's local stand-in; tests record).</summary>
    private static readonly WorldLocal<Func<INotificationCentre>> CentreFactorySlot = new(static () => () => new LocalNotificationCentre(), heldByHost: true);
    public static Func<INotificationCentre> CentreFactory { get => CentreFactorySlot.Value; set => CentreFactorySlot.Value = value; }

    /// <summary>The local wall clock (tests replace it).</summary>
    private static readonly WorldLocal<Func<DateTime>> ClockSlot = new(static () => () => DateTime.Now, heldByHost: true);
    public static Func<DateTime> Clock { get => ClockSlot.Value; set => ClockSlot.Value = value; }

    /// <summary>Folder of the cache; null is the data folder (tests set their own).</summary>
    private static readonly WorldLocal<string?> CacheFolderSlot = new(static () => default!, heldByHost: true);
    public static string? CacheFolder { get => CacheFolderSlot.Value; set => CacheFolderSlot.Value = value; }

    private static readonly WorldLocal<PushNotificationsTracker?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static PushNotificationsTracker? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public List<PushNotificationData> _pendingNotifications = new();
    [NonSerialized] private PushNotificationsCache? _pushNotificationCache;
    [NonSerialized] private INotificationCentre? _centre;
    [NonSerialized] public int _androidVersion;

    public static PushNotificationsTracker? instance => _instance != null && _instance.IsAlive ? _instance : null;

    public INotificationCentre Centre => _centre ??= CentreFactory();

    private PushNotificationsCache Cache => _pushNotificationCache ??= new PushNotificationsCache(CacheFolder);

    public string CacheFilePath => Cache.CacheFilePath;

    /// <summary>The tracker of the run, made on first use.</summary>
    public static PushNotificationsTracker Ensure() =>
        instance ?? new GameObject("PushNotificationsTracker").AddComponent<PushNotificationsTracker>();

    /// <summary>Forgets the run's tracker, the advert flag and the test hooks (tests).</summary>
    public static void Forget()
    {
        if (_instance != null && _instance.IsAlive)
            DestroyImmediate(_instance.GameObject);
        _instance = null;
        inAds = false;
        CentreFactory = () => new LocalNotificationCentre();
        Clock = () => DateTime.Now;
        CacheFolder = null;
    }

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
        _androidVersion = Centre.PlatformLevel;
        Log.Info("Android version: " + _androidVersion + (Centre is LocalNotificationCentre ? " (local notification stand-in: due reminders show in the game)" : ""));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    protected override void Update() => Centre.Tick();

    private static long Now => DateTimeUtils.TotalSeconds(Clock());

    private bool Unsupported => _androidVersion < _minAndroid;

    /// <summary>Loads the cache, then acts as on a return to the game.</summary>
    public void Init()
    {
        GetNotificationsFromCache();
        OnPause(false);
    }

    public void ScheduleNotification(PushNotificationData notification)
    {
        _pendingNotifications.Add(notification);
        FilterNotifications(_pendingNotifications, Now);
        ScheduleNotifications();
    }

    /// <summary>
    /// Drops the reminders of <paramref name="defId"/> and, when any was pending, withdraws it from the device (and
    /// the cache) at once: a reminder about something already done (an upgrade finished early) never comes.
    /// </summary>
    public void RemoveAllWithDefId(string defId)
    {
        if (_pendingNotifications.RemoveAll(n => n.DefId == defId) > 0)
            ScheduleNotifications();
    }

    /// <summary>
    /// Thins <paramref name="list"/> in place: reminders already past are dropped, then of two within 3 hours the one
    /// with the larger priority value goes (equal values: the earlier one), then each day keeps its three smallest
    /// priority values. The list ends sorted latest first.
    /// </summary>
    public static void FilterNotifications(List<PushNotificationData> list, long now)
    {
        list.RemoveAll(n => n.Timestamp < now);
        list.Sort((a, b) => b.Timestamp.CompareTo(a.Timestamp));
        for (int i = list.Count - 1; i >= 1; i--)
        {
            PushNotificationData earlier = list[i], later = list[i - 1];
            if (later.Timestamp - earlier.Timestamp >= Spacing)
                continue;
            list.RemoveAt(earlier.Priority < later.Priority ? i - 1 : i);
        }
        if (list.Count <= PerDay)
            return;
        long midnight = DateTimeUtils.TotalSeconds(TimeUtils.ConvertFromUnixTimestamp(now).Date);
        int j = list.Count - 1;
        while (j >= PerDay)
        {
            int run = 0;
            while (j - run >= 0 && Math.Abs(list[j - run].Timestamp - midnight) <= Day)
                run++;
            if (run > PerDay)
            {
                var keep = list.Skip(j - run + 1).Take(run).OrderBy(n => n.Priority).Take(PerDay).ToHashSet();
                for (int k = j; k > j - run; k--)
                {
                    if (!keep.Contains(list[k]))
                        list.RemoveAt(k);
                }
            }
            if (run == 0 && list[j].Timestamp < midnight - Day)
                run = 1;   // before every window from today on: never counted, passed over
            j -= run;
            midnight += Day;
        }
    }

    /// <summary>Withdraws what was sent, drops past reminders, sends the rest in list order and writes the cache.</summary>
    public void ScheduleNotifications()
    {
        if (Unsupported)
            return;
        Centre.ClearAll();
        long now = Now;
        _pendingNotifications.RemoveAll(n => n.Timestamp < now);
        for (int k = 0; k < _pendingNotifications.Count; k++)
        {
            PushNotificationData n = _pendingNotifications[k];
            n.NotificationId = k;
            Centre.Send(k, (n.Timestamp - now) * 1000, n.Caption ?? "", n.Description ?? "");
        }
        Cache.Write(_pendingNotifications);
    }

    public void GetNotificationsFromCache()
    {
        _pendingNotifications = Cache.Read();
        long now = Now;
        _pendingNotifications.RemoveAll(n => n.Timestamp < now);
    }

    protected override void OnApplicationPause(bool paused) => OnPause(paused);

    /// <summary>Quitting schedules as a pause does, so the cache holds what is still due.</summary>
    protected override void OnApplicationQuit() => OnPause(true);

    public void OnPause(bool paused)
    {
        Log.Info("[PUSH] On app pause: " + (inAds ? "True" : "False") + " " + (Unsupported ? "True" : "False"));
        if (inAds || Unsupported)
            return;
        if (paused)
        {
            ScheduleNotifications();
            return;
        }
        Centre.ClearAll();
        GetNotificationsFromCache();
        // The desktop's centre lives in the game: what is still due is handed to it again at once.
        if (Centre is LocalNotificationCentre)
        {
            for (int k = 0; k < _pendingNotifications.Count; k++)
            {
                PushNotificationData n = _pendingNotifications[k];
                Centre.Send(k, (n.Timestamp - Now) * 1000, n.Caption ?? "", n.Description ?? "");
            }
        }
    }
}

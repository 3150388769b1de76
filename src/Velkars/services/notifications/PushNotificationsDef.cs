using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.UI;

namespace Velkars.Services.Notifications;

/// <summary>One reminder the game can ask for: its id, how it ranks when reminders are thinned, its delay and texts.</summary>
public sealed class NotificationInfo
{
    public string id = "";
    /// <summary>Smaller values win when reminders are thinned.</summary>
    public int priority;
    /// <summary>Default delay in seconds from now.</summary>
    public long delay;
    public string captionKey = "";
    /// <summary>Text keys of the message; one is drawn at random.</summary>
    public List<string> descriptionKeys = new();
}

/// <summary>
/// The reminders' design data ("PushNotificationsDef"), loaded once and kept. <see cref="GetNotification"/> turns a
/// row into a pending reminder with localised texts and a wall-clock due time.
/// </summary>
public sealed class PushNotificationsDef
{
    public const string ResourcePath = "PushNotificationsDef";
    public const string LoadError = "Can't load PushNotificationsDef resource";
    public const string MissingRowError = "[PushNotificationsDef] Can't find notification with id: ";

    /// <summary>Loads the rows (the built-in design data; tests replace it, null reads as a missing resource).</summary>
    private static readonly WorldLocal<Func<List<NotificationInfo>?>> LoaderSlot = new(static () => BuiltInRows, heldByHost: true);
    public static Func<List<NotificationInfo>?> Loader { get => LoaderSlot.Value; set => LoaderSlot.Value = value; }

    /// <summary>The local wall clock used for due times (tests replace it).</summary>
    private static readonly WorldLocal<Func<DateTime>> ClockSlot = new(static () => () => DateTime.Now, heldByHost: true);
    public static Func<DateTime> Clock { get => ClockSlot.Value; set => ClockSlot.Value = value; }

    /// <summary>Draws which description a reminder gets (tests pin it).</summary>
    private static readonly WorldLocal<Random> RandomSlot = new(static () => new(), heldByHost: true);
    public static Random Random { get => RandomSlot.Value; set => RandomSlot.Value = value; }

    private static readonly WorldLocal<PushNotificationsDef?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static PushNotificationsDef? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public List<NotificationInfo> _notificationsInfo = new();

    /// <summary>The definitions, loaded on first use; null (logged) when they cannot be loaded.</summary>
    public static PushNotificationsDef? instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            List<NotificationInfo>? rows = null;
            try
            {
                rows = Loader();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
            {
                Log.Error(LoadError + ": " + e.Message);
                return null;
            }
            if (rows == null)
            {
                Log.Error(LoadError);
                return null;
            }
            return _instance = new PushNotificationsDef { _notificationsInfo = rows };
        }
    }

    /// <summary>Forgets the loaded definitions (tests).</summary>
    public static void Forget()
    {
        _instance = null;
        Loader = BuiltInRows;
        Clock = () => DateTime.Now;
    }

    /// <summary>A new pending reminder for the row <paramref name="id"/>, or null (logged) when there is none.</summary>
    public PushNotificationData? GetNotification(string id)
    {
        NotificationInfo? row = _notificationsInfo.FirstOrDefault(r => r.id == id);
        if (row == null)
        {
            Log.Error(MissingRowError + id);
            return null;
        }
        string description = "";
        if (row.descriptionKeys.Count > 0)
            description = Text(row.descriptionKeys[Random.Next(row.descriptionKeys.Count)]);
        return new PushNotificationData
        {
            DefId = id,
            Timestamp = DateTimeUtils.TotalSeconds(Clock().AddSeconds(row.delay)),
            Caption = Text(row.captionKey),
            Description = description,
            Priority = row.priority,
        };
    }

    private static string Text(string key) => LocalizationManager.GetTranslation(key) ?? key;

    /// <summary>The game's reminders. Timer reminders pass their own delay; the return reminders use these.</summary>
    public static List<NotificationInfo> BuiltInRows() =>
    [
        Row("push_24_hours", 2, 24 * 3600, "push_24h_caption", "push_24h_desc_1", "push_24h_desc_2"),
        Row("push_n_days", 3, 3 * 24 * 3600, "push_n_days_caption", "push_n_days_desc"),
        Row("push_first_session", 1, 6 * 3600, "push_first_session_caption", "push_first_session_desc"),
        Row("push_upgrade_finished", 0, 3600, "push_upgrade_caption", "push_upgrade_desc"),
        Row("push_raid_free_access", 1, 3600, "push_raid_ticket_caption", "push_raid_ticket_desc"),
        Row("push_raid_reward", 1, 3600, "push_raid_reward_caption", "push_raid_reward_desc"),
        Row("push_daily_reward", 1, 24 * 3600, "push_daily_caption", "push_daily_desc"),
    ];

    private static NotificationInfo Row(string id, int priority, long delay, string caption, params string[] descriptions) =>
        new() { id = id, priority = priority, delay = delay, captionKey = caption, descriptionKeys = descriptions.ToList() };

}

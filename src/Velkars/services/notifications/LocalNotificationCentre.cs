using Velkars.Engine.Core;

namespace Velkars.Services.Notifications;

/// <summary>
/// The device's notification centre as the reminders use it: send one reminder with an id and a delay, withdraw
/// everything sent, and the platform level (below <see cref="PushNotificationsTracker._minAndroid"/> nothing is sent).
/// </summary>
public interface INotificationCentre
{
    int PlatformLevel { get; }

    void Send(int id, long delayMs, string title, string message);

    void ClearAll();

    /// <summary>Called once a frame by the tracker (a centre that shows reminders itself does it here).</summary>
    void Tick();
}

/// <summary>
/// The desktop's notification centre, a local stand-in: the desktop has no phone notification centre, so a reminder
/// that falls due while the game runs shows as a card in the game's top right corner, and the list of reminders not
/// yet due is kept in the reminders' cache for the next start. Nothing leaves the machine.
/// </summary>
public sealed class LocalNotificationCentre : INotificationCentre
{
    public const int DesktopLevel = 34;

    private readonly List<(int Id, DateTime Due, string Title, string Message)> _scheduled = new();

    /// <summary>Real time, for due moments (tests replace it).</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    public int PlatformLevel => DesktopLevel;

    public int ScheduledCount => _scheduled.Count;

    public int ShownCount { get; private set; }

    public void Send(int id, long delayMs, string title, string message)
    {
        _scheduled.RemoveAll(s => s.Id == id);
        _scheduled.Add((id, Clock().AddMilliseconds(Math.Max(0, delayMs)), title, message));
    }

    public void ClearAll() => _scheduled.Clear();

    public void Tick()
    {
        if (_scheduled.Count == 0)
            return;
        DateTime now = Clock();
        for (int i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].Due > now)
                continue;
            var due = _scheduled[i];
            _scheduled.RemoveAt(i--);
            ShownCount++;
            Log.Info("[PUSH] local reminder due: " + due.Title + " — " + due.Message);
            LocalReminderCard.Show(due.Title, due.Message);
        }
    }
}

/*
 * Covers the reminder chain: the dispatcher turns a definition into a pending record, the tracker
 * thins the list, hands it to the notification centre and writes the cache file. The constructor
 * points the static hooks of the tracker and the definitions at a recording centre, a temporary
 * folder, a settable clock and three hand-written rows. Tests then compare three views of the same
 * list: the tracker's pending records, what the centre was sent, and what the cache reads back.
 * The thinning and morning rules are also called directly, and the last test uses the real in-game
 * centre instead.
 */
using Velkars.Services.Notifications;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Tests.App;

namespace Velkars.Tests.Services;

/// <summary>A notification centre that records what it was told.</summary>
public sealed class RecordingCentre : INotificationCentre
{
    /// <summary>
    /// Settable so that a test can drop below the level at which reminders are sent; 30 is high
    /// enough for sending, 19 is not.
    /// </summary>
    public int PlatformLevel { get; set; } = 30;
    public readonly List<(int Id, long DelayMs, string Title, string Message)> Sent = new();
    /// <summary>
    /// Counts calls over the whole test, so tests store it and compare the difference around a
    /// step.
    /// </summary>
    public int Clears;

    public void Send(int id, long delayMs, string title, string message) => Sent.Add((id, delayMs, title, message));

    /// <summary>
    /// Emptying Sent copies what a device does on a clear. After a full resend the list therefore
    /// holds just the current schedule, not the sum of earlier ones.
    /// </summary>
    public void ClearAll()
    {
        Clears++;
        Sent.Clear();
    }

    public void Tick() { }
}

/// <summary>
/// Each test begins with no dispatcher, definitions read from the rows below and an empty cache
/// folder. Call Ensure on the tracker before creating reminders, as the dispatcher only logs an
/// error when there is none.
/// </summary>
public class PushNotificationsTests : ClientWorld
{
    /// <summary>
    /// With this start the hand-written rows and the delays passed in the tests fall between 12:00
    /// and 22:00, past the hour that MorningRule moves times to.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);
    private readonly TempFolder _data = new();
    private readonly RecordingCentre _centre = new();
    /// <summary>
    /// Both clock lambdas read this field when called, so assigning it moves time for the tracker
    /// and the definitions together.
    /// </summary>
    private DateTime _now = Noon;

    public PushNotificationsTests()
    {
        // Static state left by an earlier test has to go before the hooks are set, or an old
        // instance could be used with the new clock and folder.
        PushNotificationsDispatcher.Forget();
        PushNotificationsTracker.CentreFactory = () => _centre;
        PushNotificationsTracker.Clock = () => _now;
        PushNotificationsTracker.CacheFolder = _data.Path;
        PushNotificationsDef.Clock = () => _now;
        // A fixed seed makes random choices, such as numbers put into a text, repeat from run to
        // run.
        PushNotificationsDef.Random = new Random(1);
        // The rows differ where the tests need it: "a" has a placeholder for the argument, "b" has
        // none, and "early" has no delay, so it is due at once. A lower priority value ranks
        // higher when reminders are thinned.
        PushNotificationsDef.Loader = () =>
        [
            new NotificationInfo { id = "a", priority = 1, delay = 3600, captionKey = "A", descriptionKeys = ["Pilots: {0}"] },
            new NotificationInfo { id = "b", priority = 2, delay = 3600, captionKey = "B", descriptionKeys = ["No argument here"] },
            new NotificationInfo { id = "early", priority = 0, delay = 0, captionKey = "E", descriptionKeys = ["e"] },
        ];
    }

    public override void Dispose()
    {
        PushNotificationsDispatcher.Forget();
        base.Dispose();
        // The folder goes last, so it still exists while the base world shuts down.
        _data.Dispose();
    }

    private static long At(DateTime t) => DateTimeUtils.TotalSeconds(t);

    /// <summary>
    /// Builds a record directly, without a definition or the dispatcher, so thinning can be tested
    /// on exact times and priorities.
    /// </summary>
    private static PushNotificationData N(string id, DateTime at, int priority) => new() { DefId = id, Timestamp = At(at), Priority = priority };

    /// <summary>
    /// Rows are thinned with midnight, twelve hours before noon, as the current time. In the
    /// five-a-day row the times are 00:30, 04:00, 08:00, 12:30 and 16:00; the gaps are all at least
    /// 3.5 hours, so only the daily limit acts, and priorities 1, 2 and 3 keep n1, n3 and n4. In
    /// the survivor row n1 goes for being two hours from a better neighbour, after which n0 and n2
    /// are four hours apart and both stay.
    /// </summary>
    public static TheoryData<string, int[], double[], string[]> Thinning => new()
    {
        // name, priorities, hours after noon, ids that stay
        { "2 h 59 min apart: the larger priority value goes", [1, 2], [0, 2 + 59 / 60.0], ["n0"] },
        { "2 h 59 min apart, the later one ranks first", [2, 1], [0, 2 + 59 / 60.0], ["n1"] },
        { "exactly 3 h apart: both stay", [1, 2], [0, 3], ["n0", "n1"] },
        { "equal priorities: the earlier one goes", [1, 1], [0, 1], ["n1"] },
        { "five in one day: the three smallest values stay", [5, 1, 4, 2, 3], [-11.5, -8, -4, 0.5, 4], ["n1", "n3", "n4"] },
        { "a survivor is compared with the next one", [1, 3, 2], [0, 2, 4], ["n0", "n2"] },
        { "past ones are dropped first", [0, 1], [-30, 0], ["n1"] },
        { "one per day over a week stays whole", [1, 1, 1, 1, 1, 1, 1], [0, 24, 48, 72, 96, 120, 144], ["n0", "n1", "n2", "n3", "n4", "n5", "n6"] },
    };

    [Theory]
    [MemberData(nameof(Thinning))]
    public void Thinning_keeps_spacing_and_three_a_day(string name, int[] priorities, double[] hours, string[] kept)
    {
        var list = priorities.Select((p, i) => N("n" + i, Noon.AddHours(hours[i]), p)).ToList();
        // The filter edits the list it is given, so the same list is inspected afterwards. A
        // reminder at -30 hours lies before this reference time of -12 hours and goes even with
        // the best priority.
        PushNotificationsTracker.FilterNotifications(list, At(Noon.AddHours(-12)));
        // Both sides are sorted by id because this check is about which reminders survive; their
        // order is checked separately below.
        Assert.True(kept.OrderBy(k => k).SequenceEqual(list.Select(n => n.DefId!).OrderBy(k => k)), name + ": " + string.Join(",", list.Select(n => n.DefId)));
        Assert.Equal(list.OrderByDescending(n => n.Timestamp).Select(n => n.DefId), list.Select(n => n.DefId));   // latest first
    }

    [Fact]
    public void Thinning_ends_when_reminders_lie_before_and_far_after_every_window()
    {
        // Reminders far in the future leave runs of nothing; one far in the past must not stop the pass either.
        var list = Enumerable.Range(0, 8).Select(i => N("f" + i, Noon.AddDays(10 + i * 2), 1)).ToList();
        list.Add(N("old", Noon.AddDays(-5), 0));
        // The reference time is six days before noon, so "old", at five days before, is still a
        // day ahead and counts as pending. Neighbours are at least two days apart, so neither the
        // spacing nor the daily limit removes one: 8 + 1 = 9.
        PushNotificationsTracker.FilterNotifications(list, At(Noon.AddDays(-6)));
        Assert.Equal(9, list.Count);
    }

    [Theory]
    [InlineData(7, 30, 10, 0)]
    [InlineData(0, 0, 10, 0)]
    [InlineData(9, 59, 10, 0)]
    [InlineData(10, 0, 10, 0)]
    [InlineData(23, 30, 23, 30)]
    public void Morning_times_move_to_ten(int hour, int minute, int shownHour, int shownMinute)
    {
        // Anything before ten becomes exactly 10:00 on the same day, dropping its minutes: 07:30
        // gives 10:00, not 10:30. From 10:00 onwards the time is returned unchanged.
        long moved = PushNotificationsDispatcher.MorningRule(At(new DateTime(2026, 3, 11, hour, minute, 0)));
        Assert.Equal(At(new DateTime(2026, 3, 11, shownHour, shownMinute, 0)), moved);
    }

    [Fact]
    public void A_definition_keeps_one_pending_reminder_and_each_creation_resends_all_and_writes_the_cache()
    {
        var tracker = PushNotificationsTracker.Ensure();
        var dispatcher = PushNotificationsDispatcher.Ensure();
        dispatcher.CreateNotification("a", "1234", 0);
        dispatcher.CreateNotification("b", "ignored", 10 * 3600);
        // The second "a" replaces the first instead of joining it. Its time becomes 17:00, five
        // hours before "b" at 22:00, so thinning leaves both.
        dispatcher.CreateNotification("a", "2000", 5 * 3600);
        Assert.Equal(2, tracker._pendingNotifications.Count);
        // Sorting by time puts "a" first. The text of "b" has no placeholder, so its argument
        // leaves no trace.
        Assert.Equal(["Pilots: 2000", "No argument here"], tracker._pendingNotifications.OrderBy(n => n.Timestamp).Select(n => n.Description));
        // Three creations leave two entries because each one clears the centre and sends the whole
        // list again, numbering it from 0.
        Assert.Equal(2, _centre.Sent.Count);
        Assert.Equal([0, 1], _centre.Sent.Select(s => s.Id));
        // The delay passed in, ten hours, is used whole: the row's own 3600 seconds are not added.
        // The centre takes milliseconds, hence the factor 1000.
        Assert.Contains(_centre.Sent, s => s.DelayMs == 10 * 3600 * 1000L && s.Title == "B");
        Assert.True(File.Exists(Path.Combine(_data.Path, "pushnotifications.bin")));
        var read = new PushNotificationsCache(_data.Path).Read();
        // The file keeps the order of the pending list, and its numbers match the ids that were
        // sent.
        Assert.Equal(tracker._pendingNotifications.Select(n => n.DefId), read.Select(n => n.DefId));
        Assert.Equal([0, 1], read.Select(n => n.NotificationId));
    }

    [Fact]
    public void Missing_definitions_tracker_or_rows_log_and_schedule_nothing()
    {
        // The component is added by hand and no tracker exists yet, so the call ends in the logged
        // error instead of an exception.
        var dispatcher = new Engine.Core.GameObject("d").AddComponent<PushNotificationsDispatcher>();
        dispatcher.CreateNotification("a", "", 0);
        Assert.Contains(Errors, e => e.Contains(PushNotificationsDispatcher.NoTrackerError));
        var tracker = PushNotificationsTracker.Ensure();
        dispatcher.CreateNotification("nope", "", 0);
        Assert.Contains(Errors, e => e.Contains("[PushNotificationsDef] Can't find notification with id: nope"));
        Assert.Contains(Errors, e => e.Contains(PushNotificationsDispatcher.MissingError + "nope"));
        // The rows already loaded are dropped before the loader is swapped, so the next lookup has
        // to ask the new loader, which returns null.
        PushNotificationsDef.Forget();
        PushNotificationsDef.Loader = () => null;
        dispatcher.CreateNotification("a", "", 0);
        Assert.Contains(Errors, e => e.Contains(PushNotificationsDef.LoadError));
        Assert.Empty(tracker._pendingNotifications);
        Assert.Empty(_centre.Sent);
    }

    [Fact]
    public void Start_plans_the_return_reminders_and_the_first_session_one()
    {
        Velkars.Services.AnalyticsHelpers.SessionNumber = 0;
        // The built-in rows replace the three test rows here, because the ids planned at start
        // exist only among them.
        PushNotificationsDef.Loader = PushNotificationsDef.BuiltInRows;
        PushNotificationsDispatcher.Ensure();
        // The reminders are planned in the dispatcher's first frame, not by Ensure itself.
        Host.Step();
        var ids = PushNotificationsTracker.instance!._pendingNotifications.Select(n => n.DefId).ToList();
        Assert.Contains("push_24_hours", ids);
        Assert.Contains("push_n_days", ids);
        Assert.Contains("push_first_session", ids);
        var day = PushNotificationsTracker.instance._pendingNotifications.Single(n => n.DefId == "push_24_hours");
        // The pattern is not anchored: it looks for a number from 1000 to 2999 anywhere in the
        // text, which shows that the placeholder was filled.
        Assert.Matches("[12][0-9]{3}", day.Description);
        Assert.DoesNotContain("{0}", day.Description);
    }

    [Fact]
    public void The_cache_is_plain_messagepack_of_the_six_fields()
    {
        var cache = new PushNotificationsCache(_data.Path);
        Assert.True(cache.Write([new PushNotificationData { NotificationId = 1, DefId = "x", Timestamp = 300, Caption = "C", Description = "D", Priority = 2 }]));
        byte[] expected =
        [
            0x91,                         // [ Notifications ]
            0x91,                         //   [ one record ]
            0x96, 0x01, 0xA1, (byte)'x',  //     [ 1, "x",
            0xCD, 0x01, 0x2C,             //       300,
            0xA1, (byte)'C', 0xA1, (byte)'D', 0x02, //  "C", "D", 2 ]
        ];
        // Compares the whole file, so a change in field order or an added field fails here; files
        // already on a device depend on that layout.
        Assert.Equal(expected, File.ReadAllBytes(cache.CacheFilePath));
        // A longer record and a nil record are read; missing fields stay at their defaults.
        File.WriteAllBytes(cache.CacheFilePath, [0x91, 0x92, 0x97, 0x05, 0xA1, (byte)'y', 0x07, 0xC0, 0xC0, 0x03, 0x2A, 0x92, 0x00, 0xA1, (byte)'z']);
        var read = cache.Read();
        Assert.Equal(2, read.Count);
        // The first record has one value more than the six fields and is still read up to its
        // priority, 3. The second stops after the id, so its time stays 0 and its caption null.
        Assert.Equal((5, "y", 7L, 3), (read[0].NotificationId, read[0].DefId, read[0].Timestamp, read[0].Priority));
        Assert.Equal(("z", 0L, (string?)null), (read[1].DefId, read[1].Timestamp, read[1].Caption));
    }

    [Fact]
    public void A_corrupt_cache_is_logged_and_the_list_starts_empty()
    {
        // The bad file is in place before the tracker exists, so its first read meets it. The
        // failure is logged and swallowed, leaving a usable empty list.
        File.WriteAllBytes(Path.Combine(_data.Path, "pushnotifications.bin"), [0xC1, 0x00, 0xFF, 0x12]);
        var tracker = PushNotificationsTracker.Ensure();
        tracker.Init();
        Assert.Empty(tracker._pendingNotifications);
        Assert.Contains(Errors, e => e.StartsWith("Failed to get push notifications cache. ", StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_sends_and_resume_reloads_while_an_advert_holds_everything_back()
    {
        var tracker = PushNotificationsTracker.Ensure();
        var dispatcher = PushNotificationsDispatcher.Ensure();
        dispatcher.CreateNotification("a", "", 5 * 3600);
        dispatcher.CreateNotification("early", "", 0);   // due now: sent with delay 0
        Assert.Contains(_centre.Sent, s => s.Title == "E" && s.DelayMs == 0);
        int clears = _centre.Clears;
        // While the flag is set, neither pause nor resume touches the centre, so leaving the game
        // for an advert does not count as leaving it.
        PushNotificationsTracker.inAds = true;
        tracker.OnPause(true);
        tracker.OnPause(false);
        Assert.Equal(clears, _centre.Clears);
        PushNotificationsTracker.inAds = false;
        // At 12:30 "early", due at 12:00, is past and is dropped on reload, while "a", due at
        // 17:00, stays.
        _now = _now.AddMinutes(30);
        tracker.OnPause(false);                           // back: the centre is cleared, the list reloaded without past ones
        Assert.Equal(clears + 1, _centre.Clears);
        Assert.Equal(["a"], tracker._pendingNotifications.Select(n => n.DefId));
        tracker.OnPause(true);
        // The delay is worked out again from the current clock: 17:00 less 12:30 is 4.5 hours, or
        // 16,200,000 ms. The id starts at 0 again because only one reminder is left.
        Assert.Equal((0, 4.5 * 3600 * 1000), (_centre.Sent.Single().Id, (double)_centre.Sent.Single().DelayMs));
    }

    [Fact]
    public void Below_the_lowest_platform_level_nothing_is_sent_or_written()
    {
        _centre.PlatformLevel = 19;
        var tracker = PushNotificationsTracker.Ensure();
        PushNotificationsDispatcher.Ensure().CreateNotification("a", "", 0);
        // The reminder still enters the pending list; the level check stops only the sending and
        // the file.
        Assert.Single(tracker._pendingNotifications);
        Assert.Empty(_centre.Sent);
        Assert.False(File.Exists(tracker.CacheFilePath));
    }

    [Fact]
    public void A_reminder_about_something_done_early_is_withdrawn_from_the_device_and_the_cache_at_once()
    {
        var tracker = PushNotificationsTracker.Ensure();
        var dispatcher = PushNotificationsDispatcher.Ensure();
        dispatcher.CreateNotification("a", "M61", 300);   // the upgrade's end in five minutes
        dispatcher.CreateNotification("b", "", 10 * 3600);
        Assert.Equal(2, _centre.Sent.Count);
        dispatcher.RemoveNotification("a");                 // finished with SPEED UP
        // Removal resends what is left, so the centre holds only "B", and the cache is rewritten
        // in the same call without waiting for a pause.
        Assert.Equal(["B"], _centre.Sent.Select(s => s.Title));
        Assert.Equal(["b"], new PushNotificationsCache(_data.Path).Read().Select(n => n.DefId));
        int clears = _centre.Clears;
        dispatcher.RemoveNotification("a");                 // nothing pending: the device is left alone
        Assert.Equal(clears, _centre.Clears);
        Assert.Single(tracker._pendingNotifications);
    }

    [Fact]
    public void The_local_centre_shows_a_due_reminder_in_the_game_once()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // This centre has a clock of its own, separate from the tracker's.
        var centre = new LocalNotificationCentre { Clock = () => now };
        centre.Send(0, 2000, "Upgrade finished", "Ready");
        centre.Tick();
        Assert.Equal(0, centre.ShownCount);
        now = now.AddSeconds(2);
        // Two seconds later the 2000 ms delay is exactly used up, which already counts as due. The
        // second tick finds the reminder gone from the schedule and shows nothing more.
        centre.Tick();
        centre.Tick();
        Assert.Equal(1, centre.ShownCount);
        Assert.Equal("Upgrade finished", LocalReminderCard.Current?.Title?.Value);
        Assert.Equal(0, centre.ScheduledCount);
    }
}

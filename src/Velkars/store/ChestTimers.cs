/*
 * Keeps the season's end and the last advert time in PlayerPrefs as whole Unix seconds and tells
 * how long each still runs. The first use of Instance runs Initialize, which picks a clock and
 * then loads the stored season end or starts a new season. Remaining times are computed from that
 * clock on each read.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Sync.Clock;

namespace Velkars.Store;

/// <summary>The device's own season and free-box timers ("UltraBoxSeasonEndTime", "BoxAdsLastTime"), one per process.</summary>
public class ChestTimers
{
    public const int SEASON_PERIOD_DAYS = 7;
    public const int BOX_ADS_COOLDOWN_HOURS = 4;
    public const string SEASON_END_TIME = "UltraBoxSeasonEndTime";
    public const string BOX_ADS_LAST_TIME = "BoxAdsLastTime";

    private static readonly WorldLocal<ChestTimers?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static ChestTimers? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private Func<DateTime> _now = () => DateTime.UtcNow;
    private DateTime _seasonEndTime;

    public static ChestTimers Instance => _instance ?? Initialize();

    /// <summary>Forgets the instance (tests).</summary>
    public static void Forget() => _instance = null;

    /// <summary>
    /// The clock argument counts only when no instance exists yet; otherwise the existing one is
    /// returned unchanged. A given clock wins over SharedTime, which wins over the device's UTC
    /// time.
    /// </summary>
    public static ChestTimers Initialize(Func<DateTime>? now = null)
    {
        if (_instance != null)
            return _instance;
        var timers = new ChestTimers();
        SharedTime? shared = ContainerHolder.Container.IsRegistred<SharedTime>() ? ContainerHolder.Container.Resolve<SharedTime>() : null;
        timers._now = now ?? (shared != null ? () => shared.Now : () => DateTime.UtcNow);
        _instance = timers;
        if (!PlayerPrefs.HasKey(SEASON_END_TIME))
            timers.StartSeason();
        else
            timers._seasonEndTime = DateTimeOffset.FromUnixTimeSeconds(ReadSeconds(PlayerPrefs.GetString(SEASON_END_TIME, "0"))).UtcDateTime;
        return timers;
    }

    /// <summary>
    /// Missing or unreadable text counts as 0, the Unix epoch, so a damaged season end reads as
    /// long past.
    /// </summary>
    private static long ReadSeconds(string? text) =>
        long.TryParse(string.IsNullOrEmpty(text) ? "0" : text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long s) ? s : 0;

    public TimeSpan SeasonRemainTime => _seasonEndTime - _now();

    public void StartSeason()
    {
        _seasonEndTime = _now().AddDays(SEASON_PERIOD_DAYS);
        PlayerPrefs.SetString(SEASON_END_TIME, new DateTimeOffset(_seasonEndTime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
    }

    public void SetLastAdsTime() =>
        PlayerPrefs.SetString(BOX_ADS_LAST_TIME, new DateTimeOffset(_now()).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// An advert one hour ago leaves 3 hours; one five hours ago gives -1 hour. With nothing stored
    /// the result is far below zero.
    /// </summary>
    public TimeSpan GetCooldown()
    {
        DateTime last = DateTimeOffset.FromUnixTimeSeconds(ReadSeconds(PlayerPrefs.GetString(BOX_ADS_LAST_TIME, "0"))).UtcDateTime;
        return TimeSpan.FromHours(BOX_ADS_COOLDOWN_HOURS) - (_now() - last);
    }
}

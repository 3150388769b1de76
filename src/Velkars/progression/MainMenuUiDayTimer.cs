using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Sync.Clock;
using Velkars.Sync.Prefs;

namespace Velkars.Progression;

/// <summary>
/// The clock of the menu's one-day offer period: the cycle starts once per device (one period before the first
/// run, plus a stored offset) and every period then ends at that time of day. Offers count down with it.
/// </summary>
public class MainMenuUiDayTimer : Behaviour
{
    public const string PLAYER_TIMER_DESC = "PlayerDayTimerValue";
    public const string PLAYER_TIMER_TIMESTAMP_DESC = "PlayerDayTimestampValue";
    /// <summary>The stored cycle start: the invariant general date and time, month first, to the second.</summary>
    public const string TimestampFormat = "MM/dd/yyyy HH:mm:ss";

    [Dependency] private SharedTime? _sharedTime = null;

    public DateTime FirstDayBeginTimestamp;
    public TimeSpan SpecialOfferPeriod = TimeSpan.FromDays(1);
    public int _time;

    /// <summary>The clock read; the shared clock, else the device's (tests replace it).</summary>
    public Func<DateTime>? Clock { get; set; }

    private bool _started;

    private DateTime Now => Clock?.Invoke() ?? (_sharedTime != null && _sharedTime.IsAlive ? _sharedTime.Now : DateTime.UtcNow);

    protected override void Start() => EnsureStarted();

    /// <summary>Reads the device's cycle start, or fixes it on the first start on this device.</summary>
    public void EnsureStarted()
    {
        if (_started)
            return;
        _started = true;
        ContainerHolder.Container.BuildUp(typeof(MainMenuUiDayTimer), this);
        if (PlayerPrefsExtended.HasKey(PLAYER_TIMER_DESC))
            _time = PlayerPrefsExtended.GetInt(PLAYER_TIMER_DESC);
        if (PlayerPrefsExtended.HasKey(PLAYER_TIMER_TIMESTAMP_DESC)
            && DateTime.TryParse(PlayerPrefsExtended.GetString(PLAYER_TIMER_TIMESTAMP_DESC), CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime stored))
        {
            FirstDayBeginTimestamp = stored;
            return;
        }
        if (PlayerPrefsExtended.HasKey(PLAYER_TIMER_TIMESTAMP_DESC))
            Log.Error("The offer day's stored start is unreadable; a new cycle starts now");
        _time = PlayerPrefsExtended.GetInt(PLAYER_TIMER_DESC);
        FirstDayBeginTimestamp = Now - SpecialOfferPeriod + TimeSpan.FromSeconds(_time);
        PlayerPrefsExtended.SetString(PLAYER_TIMER_TIMESTAMP_DESC, FirstDayBeginTimestamp.ToString(TimestampFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>The whole seconds left in the current offer period.</summary>
    public int GetTimer()
    {
        EnsureStarted();
        TimeSpan elapsed = Now - FirstDayBeginTimestamp;
        int days = (int)elapsed.TotalDays;
        TimeSpan intoPeriod = Now - FirstDayBeginTimestamp - TimeSpan.FromDays(days);
        TimeSpan left = SpecialOfferPeriod - intoPeriod;
        return (int)left.TotalSeconds;
    }
}

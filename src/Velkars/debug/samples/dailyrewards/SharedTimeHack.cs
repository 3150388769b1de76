using Velkars.Engine.Core;
using Velkars.Sync.Clock;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>
/// The daily-rewards sample's clock: the device's UTC time moved on by an offset that a tester adds to, a whole
/// day at a time. The server's time is never consulted. The offset is not stored: every run starts at device time.
/// </summary>
public class SharedTimeHack : SharedTime
{
    private TimeSpan _offset = TimeSpan.Zero;

    /// <summary>Raised after each move of the clock.</summary>
    public event Action OnChange = () => { };

    /// <summary>How far the clock runs ahead of the device.</summary>
    public TimeSpan Offset => _offset;

    public override DateTime Now => DeviceUtcNow() + _offset;

    public void Add(TimeSpan period)
    {
        _offset += period;
        Handlers.Raise(OnChange);
    }

    /// <summary>Moves the clock one day on (bound to the sample's "+1 day" control).</summary>
    public void HackADay() => Add(TimeSpan.FromDays(1));
}

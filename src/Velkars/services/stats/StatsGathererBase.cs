/*
 * Runs `Gather` on each timer tick: it takes a sample from the provider and passes it to the
 * subclass's `PrepareAndSend`.
 */
namespace Velkars.Services.Stats;

/// <summary>Samples a provider on a repeating timer (on the timer's thread) and hands each sample to a client.</summary>
public abstract class StatsGathererBase<T> : IDisposable
{
    private readonly StatsClient _statsClient;
    private readonly IStatsProvider<T> _statsProvider;
    private System.Threading.Timer? _timer;

    protected StatsGathererBase(double gatherPeriod, StatsClient statsClient, IStatsProvider<T> statsProvider)
    {
        _statsClient = statsClient;
        _statsProvider = statsProvider;
        var period = TimeSpan.FromMilliseconds(gatherPeriod);
        // The first sample comes after one full period: 5000 means five seconds. Ticks do not wait
        // for each other, so a slow `Gather` can overlap the next.
        _timer = new System.Threading.Timer(_ => Gather(), null, period, period);
    }

    public virtual void Dispose()
    {
        _timer?.Dispose();
        _timer = null;
        GC.SuppressFinalize(this);
    }

    protected abstract void PrepareAndSend(StatsClient client, T stats);

    private void Gather() => PrepareAndSend(_statsClient, _statsProvider.GetStats());
}

namespace Velkars.Tools;

/// <summary>
/// Refusals and drops told without flooding the log: the first of each kind in an interval is written at once, the
/// rest are counted and written as one summary line (how many of each, the last detail) when the interval is over
/// and the next one comes, or at <see cref="Flush"/>. Thread-safe.
/// </summary>
internal sealed class LogSummary(Action<string> log, string prefix, TimeSpan interval)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, (int Count, string Last)> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _toldThisInterval = new(StringComparer.Ordinal);
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private TimeSpan _intervalStart;

    /// <summary>Everything noted since start.</summary>
    public int Total { get; private set; }

    public void Note(string kind, string detail)
    {
        string? line = null;
        string? summary;
        lock (_gate)
        {
            Total++;
            summary = TakeSummaryIfDue();
            if (_toldThisInterval.Add(kind))
                line = prefix + kind + " (" + detail + ")";
            else
            {
                _held.TryGetValue(kind, out var held);
                _held[kind] = (held.Count + 1, detail);
            }
        }
        if (summary != null)
            log(summary);
        if (line != null)
            log(line);
    }

    /// <summary>Writes what is held now.</summary>
    public void Flush()
    {
        string? summary;
        lock (_gate)
            summary = Summary();
        if (summary != null)
            log(summary);
    }

    private string? TakeSummaryIfDue()
    {
        if (_clock.Elapsed - _intervalStart < interval)
            return null;
        return Summary();
    }

    private string? Summary()
    {
        _intervalStart = _clock.Elapsed;
        _toldThisInterval.Clear();
        if (_held.Count == 0)
            return null;
        string text = prefix + "and since then: " + string.Join("; ", _held.Select(h => h.Value.Count + " × " + h.Key + " (the last: " + h.Value.Last + ")"));
        _held.Clear();
        return text;
    }
}

using Velkars.Shared.App;

namespace Velkars.Testing;

/// <summary>
/// Records the shared log port's lines written on the creating thread while it lives (tests on other threads log at
/// the same time).
/// </summary>
public sealed class SharedLogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<SharedLogEntry> _entries = new();

    public SharedLogCapture() => SharedLog.MessageLogged += OnEntry;

    public IReadOnlyList<SharedLogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlyList<SharedLogEntry> Of(SharedLogLevel level) => Entries.Where(e => e.Level == level).ToArray();

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    private void OnEntry(SharedLogEntry entry)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => SharedLog.MessageLogged -= OnEntry;
}

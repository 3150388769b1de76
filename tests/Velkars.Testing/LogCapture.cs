using Velkars.Engine.Core;

namespace Velkars.Testing;

/// <summary>
/// Records the engine log's messages while it lives: all of them, or only those that mention a marker (other tests
/// log at the same time in projects that run side by side). Thread-safe.
/// </summary>
public sealed class LogCapture : IReadOnlyList<LogMessage>, IDisposable
{
    private readonly List<LogMessage> _messages = new();

    public LogCapture(string? marker = null)
    {
        Marker = marker;
        Log.MessageLogged += OnMessage;
    }

    public string? Marker { get; }

    public IReadOnlyList<LogMessage> Messages
    {
        get { lock (_messages) return _messages.ToArray(); }
    }

    public int Count
    {
        get { lock (_messages) return _messages.Count; }
    }

    public LogMessage this[int index]
    {
        get { lock (_messages) return _messages[index]; }
    }

    /// <summary>A snapshot: messages logged while enumerating are not seen.</summary>
    public IEnumerator<LogMessage> GetEnumerator() => ((IEnumerable<LogMessage>)Messages).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public IEnumerable<string> Texts => Messages.Select(m => m.Text);

    public IEnumerable<string> Errors =>
        Messages.Where(m => m.Type is LogType.Error or LogType.Exception).Select(m => m.Text);

    public IEnumerable<string> Exceptions => Messages.Where(m => m.Type == LogType.Exception).Select(m => m.Text);

    public IEnumerable<string> Warnings => Messages.Where(m => m.Type == LogType.Warning).Select(m => m.Text);

    public IEnumerable<string> Infos => Messages.Where(m => m.Type == LogType.Log).Select(m => m.Text);

    public void Clear()
    {
        lock (_messages) _messages.Clear();
    }

    private void OnMessage(LogMessage m)
    {
        if (Marker != null && !m.Text.Contains(Marker, StringComparison.Ordinal))
            return;
        lock (_messages) _messages.Add(m);
    }

    public void Dispose() => Log.MessageLogged -= OnMessage;
}

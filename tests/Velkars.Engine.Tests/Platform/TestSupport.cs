using System.Collections.Concurrent;
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Platform;

/// <summary>A fresh folder under the system's temporary folder, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velkars-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* left for the system's cleaner */ }
    }
}

/// <summary>Records the log messages that mention <see cref="Marker"/> (other tests log at the same time).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogMessage> _messages = new();

    public LogCapture(string marker)
    {
        Marker = marker;
        Log.MessageLogged += OnMessage;
    }

    public string Marker { get; }

    public IReadOnlyList<LogMessage> Messages => _messages.ToArray();

    private void OnMessage(LogMessage m)
    {
        if (m.Text.Contains(Marker, StringComparison.Ordinal))
            _messages.Enqueue(m);
    }

    public void Dispose() => Log.MessageLogged -= OnMessage;
}

/// <summary>Tests that replace the process-wide services or switches run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "process-wide platform state";
}

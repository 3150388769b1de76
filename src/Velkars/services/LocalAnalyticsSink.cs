using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Velkars.Engine.Core;

namespace Velkars.Services;

/// <summary>
/// The desktop's analytics services: every event, design event, payment and dimension becomes one JSON line
/// appended to "events.jsonl" in its folder (under the data folder, "analytics/"). Nothing leaves the machine.
/// Lines are buffered and written every few seconds, when many are waiting, and at shutdown (the engine's
/// systems shut down after every behaviour's quit hook, so the events sent at quit are written too). When the
/// file would pass <see cref="MaxFileBytes"/> it is rotated: "events.jsonl" becomes "events.1.jsonl", the older
/// ones move up one, and at most <see cref="KeptFiles"/> old files are kept. A failing disk is logged once per
/// kind of failure and never stops the game.
/// </summary>
public sealed class LocalAnalyticsSink : IEventLogSdk, IDesignEventSdk, IEngineSystem
{
    public const string FileName = "events.jsonl";
    public const string FolderName = "analytics";
    public const long DefaultMaxFileBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;
    public const int FlushLines = 64;
    public const double FlushSeconds = 5;

    private readonly List<string> _pending = new();
    private readonly object _gate = new();
    private readonly string _runId = Guid.NewGuid().ToString("N")[..12];
    private DateTime _lastFlush = DateTime.UtcNow;
    private string? _lastError;
    private long _sequence;

    public LocalAnalyticsSink(string folder, long maxFileBytes = DefaultMaxFileBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Folder = folder;
        MaxFileBytes = maxFileBytes;
        KeptFiles = keptFiles;
    }

    public string Folder { get; }
    public long MaxFileBytes { get; }
    public int KeptFiles { get; }
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The path of the n-th older file (1 is the newest of them).</summary>
    public string RotatedPath(int n) => Path.Combine(Folder, "events." + n.ToString(CultureInfo.InvariantCulture) + ".jsonl");

    /// <summary>The user id the event-log service was given last.</summary>
    public string? UserId { get; private set; }

    public int Order => int.MaxValue;

    // ---- event-log service ----

    public void SetLogEnabled(bool enabled) { }

    /// <summary>Marks the start of the run's session in the file; the key itself is never written.</summary>
    public void StartSession(string apiKey) => Write("session", null, null);

    public void SetUserId(string userId)
    {
        UserId = userId;
        Write("user", null, w => { w.WritePropertyName("user"); w.WriteValue(userId); });
    }

    public void LogEvent(string eventName) => Write("event", eventName, null);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        Write("event", eventName, w =>
        {
            w.WritePropertyName("params");
            w.WriteStartObject();
            foreach (var (key, value) in parameters)
            {
                w.WritePropertyName(key);
                w.WriteValue(value);
            }
            w.WriteEndObject();
        });

    public void LogPayment(string productName, string productId, int quantity, decimal price, string currency, string? transactionId) =>
        Write("payment", productName, w =>
        {
            w.WritePropertyName("productId"); w.WriteValue(productId);
            w.WritePropertyName("quantity"); w.WriteValue(quantity);
            w.WritePropertyName("price"); w.WriteValue(price.ToString(CultureInfo.InvariantCulture));
            w.WritePropertyName("currency"); w.WriteValue(currency);
            w.WritePropertyName("transactionId"); w.WriteValue(transactionId);
        });

    // ---- design-event service ----

    public void Initialize() { }

    public void DesignEvent(string eventName) => Write("design", eventName, null);

    public void DesignEvent(string eventName, float value) =>
        Write("design", eventName, w => { w.WritePropertyName("value"); w.WriteValue(value); });

    public void DesignEvent(string eventName, IReadOnlyDictionary<string, object> fields) =>
        Write("design", eventName, w =>
        {
            w.WritePropertyName("fields");
            w.WriteStartObject();
            foreach (var (key, value) in fields)
            {
                w.WritePropertyName(key);
                w.WriteValue(value);
            }
            w.WriteEndObject();
        });

    public void BusinessEvent(string currency, int amountInCents, string itemType, string itemId, string cartType, string? receipt, string? signature) =>
        Write("business", itemId, w =>
        {
            w.WritePropertyName("currency"); w.WriteValue(currency);
            w.WritePropertyName("amount"); w.WriteValue(amountInCents);
            w.WritePropertyName("itemType"); w.WriteValue(itemType);
            w.WritePropertyName("cartType"); w.WriteValue(cartType);
            w.WritePropertyName("hasReceipt"); w.WriteValue(receipt != null && signature != null);
        });

    public void SetCustomDimension01(string value) => Write("dimension", "1", w => { w.WritePropertyName("value"); w.WriteValue(value); });

    public void SetCustomDimension02(string value) => Write("dimension", "2", w => { w.WritePropertyName("value"); w.WriteValue(value); });

    // ---- the file ----

    /// <summary>The lines not yet written.</summary>
    public int PendingLines
    {
        get { lock (_gate) return _pending.Count; }
    }

    private void Write(string kind, string? name, Action<JsonTextWriter>? body)
    {
        var text = new StringBuilder(128);
        using (var sw = new StringWriter(text, CultureInfo.InvariantCulture))
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            w.WritePropertyName("time"); w.WriteValue(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WritePropertyName("run"); w.WriteValue(_runId);
            w.WritePropertyName("seq"); w.WriteValue(Interlocked.Increment(ref _sequence));
            w.WritePropertyName("kind"); w.WriteValue(kind);
            if (name != null)
            {
                w.WritePropertyName("name");
                w.WriteValue(name);
            }
            body?.Invoke(w);
            w.WriteEndObject();
        }
        bool flush;
        lock (_gate)
        {
            _pending.Add(text.ToString());
            flush = _pending.Count >= FlushLines;
        }
        if (flush)
            Flush();
    }

    /// <summary>Appends the waiting lines to the file, rotating it first when they would pass the cap.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            _lastFlush = DateTime.UtcNow;
            if (_pending.Count == 0)
                return;
            try
            {
                Directory.CreateDirectory(Folder);
                var encoding = new UTF8Encoding(false);
                int i = 0;
                while (i < _pending.Count)
                {
                    long size = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
                    var chunk = new StringBuilder();
                    long chunkBytes = 0;
                    // Fill the current file up to its cap; a single line larger than the cap goes into a file of its own.
                    while (i < _pending.Count)
                    {
                        long lineBytes = encoding.GetByteCount(_pending[i]) + 1;
                        if (size + chunkBytes + lineBytes > MaxFileBytes && (size + chunkBytes) > 0)
                            break;
                        chunk.Append(_pending[i]).Append('\n');
                        chunkBytes += lineBytes;
                        i++;
                    }
                    if (chunkBytes == 0)
                    {
                        Rotate();
                        continue;
                    }
                    using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
                    {
                        stream.Write(encoding.GetBytes(chunk.ToString()));
                        stream.Flush(flushToDisk: true);
                    }
                    _pending.RemoveRange(0, i);
                    i = 0;
                }
                _lastError = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The lines stay waiting for the next attempt; the error is logged once until a write succeeds.
                if (_lastError != e.Message)
                    Log.Error("Analytics: cannot write " + FilePath + ": " + e.Message);
                _lastError = e.Message;
            }
        }
    }

    private void Rotate()
    {
        if (KeptFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }
        string oldest = RotatedPath(KeptFiles);
        if (File.Exists(oldest))
            File.Delete(oldest);
        for (int n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(RotatedPath(n)))
                File.Move(RotatedPath(n), RotatedPath(n + 1));
        File.Move(FilePath, RotatedPath(1));
    }

    public void EndOfFrame()
    {
        if ((DateTime.UtcNow - _lastFlush).TotalSeconds >= FlushSeconds)
            Flush();
    }

    public void Shutdown() => Flush();
}

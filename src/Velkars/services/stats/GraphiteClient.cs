/*
 * Sends each value at once when the socket is connected and otherwise puts its line in the
 * backlog. `SendStat` asks `ValidateConnection`, which may start a background `Connect` but does
 * not wait for it; the backlog goes out with the next value sent over a working connection.
 * `_sync` guards replacing and closing the client, while the queue serves as its own lock.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Velkars.Shared.App;
using Velkars.Engine.Core;

namespace Velkars.Services.Stats;

/// <summary>
/// Writes values as Graphite plaintext lines "counter value ts\n" over TCP. Lines sent while there is no connection
/// wait in a backlog of at most 50,000 (the oldest go first); a connection is attempted at most once every 10 s,
/// on a worker thread. Safe to call from several threads.
/// </summary>
public sealed class GraphiteClient : StatsClient, IDisposable
{
    public const int BacklogCapacity = 50_000;
    public static readonly TimeSpan RetryPeriod = TimeSpan.FromSeconds(10);

    /// <summary>Where warnings go; the engine log unless replaced.</summary>
    private static readonly WorldLocal<Action<string>> LogSlot = new(static () => Velkars.Engine.Core.Log.Warning, heldByHost: true);
    public static Action<string> Log { get => LogSlot.Value; set => LogSlot.Value = value; }

    private readonly string _host;
    private readonly int _port;
    private readonly LimitedQueue<string> _messageQueue = new(BacklogCapacity);
    private readonly object _sync = new();
    private TcpClient? _client;
    /// <summary>
    /// Volatile because `ValidateConnection` first reads it outside the lock.
    /// </summary>
    private volatile bool connecting;
    private DateTime _retryTime = DateTime.MinValue;
    private bool _disposed;

    public GraphiteClient(string host, int port)
    {
        _host = host;
        _port = port;
        // Starts the first attempt and sets `_client`, so from here on a null client means
        // disposed.
        ValidateConnection();
    }

    /// <summary>Lines waiting for a connection.</summary>
    public int BacklogCount
    {
        get { lock (_messageQueue) return _messageQueue.Count; }
    }

    /// <summary>
    /// Carries no line end; the sender adds it. ("a.b", 1.5, 100) gives "a.b 1.5 100".
    /// </summary>
    public static string FormatLine(string counter, object value, long ts) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", counter, FormatValue(value), ts);

    public override void SendStat(string counter, object value, long ts)
    {
        string line = FormatLine(counter, value, ts);
        // A local copy, since `Dispose` may clear the field on another thread meanwhile.
        TcpClient? client = _client;
        if (_disposed || client == null)
        {
            Log(string.Format("Can't send stat {0}. Client disposed", line));
            return;
        }
        if (!ValidateConnection())
        {
            lock (_messageQueue) _messageQueue.Enqueue(line);
            return;
        }
        try
        {
            // The stream stays open for later values. The encoding omits the byte order mark,
            // which each new writer would otherwise put before its first line.
            var writer = new StreamWriter(client.GetStream(), new UTF8Encoding(false), 4096, leaveOpen: true) { NewLine = "\n" };
            lock (_messageQueue)
            {
                while (_messageQueue.Count > 0)
                {
                    // Removed only after the write, so a line whose write throws stays at the
                    // head.
                    writer.Write(_messageQueue.Peek() + "\n");
                    _messageQueue.Dequeue();
                }
            }
            writer.Write(line + "\n");
            writer.Flush();
        }
        catch (Exception e)
        {
            Log("Can't send stat. Error: " + e);
            // The failed line joins the end of the backlog for a later send.
            lock (_messageQueue) _messageQueue.Enqueue(line);
        }
    }

    public void Dispose()
    {
        lock (_sync)
        {
            _disposed = true;
            _client?.Close();
            _client = null;
        }
    }

    private bool ValidateConnection()
    {
        TcpClient? client = _client;
        // `Connected` tells the state as of the last socket operation, so a lost peer may first
        // show as an exception in `SendStat`.
        if (client is { Connected: true })
            return true;
        if (connecting || _retryTime > DateTime.UtcNow)
            return false;
        lock (_sync)
        {
            // Checked again under the lock, as another thread may have started an attempt or
            // disposed the client since.
            if (_disposed || connecting || _retryTime > DateTime.UtcNow)
                return false;
            connecting = true;
            // Counted from the start of the attempt: one begun at 12:00:00 allows the next from
            // 12:00:10, provided it has ended.
            _retryTime = DateTime.UtcNow + RetryPeriod;
            try { _client?.Close(); } catch (Exception) { /* the old connection is dropped anyway */ }
            var fresh = new TcpClient();
            _client = fresh;
            ThreadPool.QueueUserWorkItem(_ => Connect(fresh));
        }
        return false;
    }

    private void Connect(TcpClient client)
    {
        try
        {
            client.Connect(_host, _port);
        }
        catch (Exception e)
        {
            Log(_host + ":" + _port + " connection error: " + e);
        }
        finally
        {
            // Cleared on failure too, or no further attempt could start.
            lock (_sync) connecting = false;
        }
    }
}

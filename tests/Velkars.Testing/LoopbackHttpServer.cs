/*
 * Serves HTTP to tests from a real local socket. The constructor starts listening and launches the
 * accept loop; each accepted connection gets its own task, which parses one request, records it,
 * passes it to the handler and then closes the client. Handlers write straight to the stream,
 * either by themselves or through WriteResponse. The request list is shared between those tasks
 * and the test, so it is locked on each access.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velkars.Testing;

/// <summary>A request as the loopback server read it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and an ephemeral port, answering each connection once through the test's
/// handler, which writes raw bytes so that it can also break the protocol (close early, stall, cut a body).
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Stream, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private readonly List<ReceivedRequest> _requests = [];

    public LoopbackHttpServer(Func<ReceivedRequest, Stream, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        // The chosen port can be read only once the listener has started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path = "/") => "http://127.0.0.1:" + Port + path;

    public IReadOnlyList<ReceivedRequest> Requests
    {
        // Returns a copy, so a test can enumerate it while connections are still adding requests.
        get { lock (_requests) return _requests.ToList(); }
    }

    /// <summary>A handler answering every request with one status and body.</summary>
    public static Func<ReceivedRequest, Stream, Task> Answer(int status, string reason, byte[] body,
        string? contentType = null) =>
        (_, stream) => WriteResponse(stream, status, reason, body, contentType);

    public static async Task WriteResponse(Stream stream, int status, string reason, byte[] body,
        string? contentType = null)
    {
        var head = new StringBuilder()
            .Append("HTTP/1.1 ").Append(status).Append(' ').Append(reason).Append("\r\n")
            .Append("Content-Length: ").Append(body.Length).Append("\r\n")
            .Append("Connection: close\r\n");
        if (contentType != null)
            head.Append("Content-Type: ").Append(contentType).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw, which
            // is how the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a handler that stalls holds up its own connection and not the next
            // accept.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var request = await ReadRequest(stream);
                        // Recorded before the handler runs, so the request is visible even when
                        // the handler throws or never answers.
                        lock (_requests) _requests.Add(request);
                        await _handler(request, stream);
                    }
                    catch (Exception)
                    {
                        // the client went away; nothing to answer
                    }
                }
            });
        }
    }

    /// <summary>
    /// Reads the head one byte at a time up to the blank line, so that no byte of the body is
    /// consumed before its length is known.
    /// </summary>
    private static async Task<ReceivedRequest> ReadRequest(Stream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("closed before the request head ended");
            buffer.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length header the body stays empty and nothing more is read.
        byte[] body = [];
        if (headers.TryGetValue("Content-Length", out string? length))
        {
            body = new byte[int.Parse(length)];
            await stream.ReadExactlyAsync(body);
        }
        return new ReceivedRequest(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        // The loop uses the stop token, so it must have finished before the token source is
        // disposed.
        try { await _acceptLoop; }
        catch (Exception) { /* stopped */ }
        _stop.Dispose();
    }
}

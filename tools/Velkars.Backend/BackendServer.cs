using System.Net;
using System.Net.Sockets;
using System.Text;
using Velkars.Shared.App.Config;

namespace Velkars.Backend;

/// <summary>
/// The stand-in's HTTP/1.1 listener on 127.0.0.1: one request per connection ("Connection: close"), POST
/// "/" + method with the signed body; a GET of any path answers 200 so that reachability probes see a live host.
/// Port 0 picks an ephemeral port. Bodies are read in bounded steps within <see cref="ReadTimeout"/>, and at most
/// <see cref="MaxConnections"/> requests are served at once. Disposing stops it and drops stalled connections.
/// </summary>
public sealed class BackendServer : IDisposable, IAsyncDisposable
{
    public const int MaxBodyBytes = 1024 * 1024;
    private const int MaxHeaderBytes = 16 * 1024;
    private const int ReadStepBytes = 64 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private readonly List<string> _calls = new();
    private readonly Action<string> _log;
    private int _callCount;

    private BackendServer(BackendService service, int port, Action<string> log)
    {
        Service = service;
        _log = log;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Starts a stand-in over <paramref name="config"/> on 127.0.0.1:<paramref name="port"/> (0: any free port),
    /// keeping its players in <paramref name="dataFolder"/> (in memory when null), with the design data of the jets or,
    /// with <paramref name="copterEdition"/>, of the helicopter edition.
    /// </summary>
    public static BackendServer Start(Config config, int port = 0, bool isDebug = DebugBuild, Action<string>? log = null, string? dataFolder = null,
        bool copterEdition = false)
    {
        log ??= _ => { };
        var service = new BackendService(config, isDebug, null, log, dataFolder, copterEdition);
        try
        {
            return new BackendServer(service, port, log);
        }
        catch
        {
            service.Dispose();
            throw;
        }
    }

    /// <summary>True when the stand-in was built in the Debug configuration (the engine's debug switch then defaults on).</summary>
    public const bool DebugBuild =
#if DEBUG
        true;
#else
        false;
#endif

    public BackendService Service { get; }

    public BackendKnobs Knobs => Service.Knobs;

    public int Port { get; }

    /// <summary>The most requests served at once; a connection over the cap is answered 503 and closed.</summary>
    public int MaxConnections { get; set; } = DefaultMaxConnections;

    public const int DefaultMaxConnections = 64;

    /// <summary>How long a request may take to arrive, head and body; a slower one is answered 408 and closed.</summary>
    public TimeSpan ReadTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Connections being served now (stalled ones included).</summary>
    public int OpenConnections => Volatile.Read(ref _open);

    private int _open;

    /// <summary>The base address a client puts in its DynamicURL.</summary>
    public string Url => "http://127.0.0.1:" + Port;

    /// <summary>The methods of the calls received so far, in arrival order (faulted calls included).</summary>
    public IReadOnlyList<string> Calls
    {
        get { lock (_calls) return _calls.ToList(); }
    }

    /// <summary>The number of calls of one method received so far.</summary>
    public int CountOf(string method)
    {
        lock (_calls) return _calls.Count(c => c == method);
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
        _listener.Stop();
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { /* the loop ends with the listener */ }
        Service.Dispose();
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            if (Interlocked.Increment(ref _open) > MaxConnections)
            {
                Interlocked.Decrement(ref _open);
                _ = Task.Run(() => Refuse(client));
                continue;
            }
            _ = Task.Run(async () =>
            {
                try { await Serve(client); }
                finally { Interlocked.Decrement(ref _open); }
            });
        }
    }

    private async Task Refuse(TcpClient client)
    {
        using (client)
        {
            try
            {
                _log("Backend: refused a connection, " + MaxConnections + " are open");
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                limit.CancelAfter(ReadTimeout);
                await Write(client.GetStream(), 503, "Service Unavailable", [], limit.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                (string verb, string path, byte[] body)? read;
                using (var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
                {
                    limit.CancelAfter(ReadTimeout);
                    try
                    {
                        read = await ReadRequest(stream, limit.Token);
                    }
                    catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
                    {
                        _log("Backend: a request did not arrive within " + ReadTimeout.TotalSeconds + " s");
                        await Write(stream, 408, "Request Timeout", []);
                        return;
                    }
                }
                if (read is not { } request)
                {
                    await Write(stream, 400, "Bad Request", []);
                    return;
                }
                if (request.verb != "POST")
                {
                    await Write(stream, 200, "OK", Encoding.ASCII.GetBytes("velkars backend stand-in"));
                    return;
                }
                string method = request.path.TrimStart('/');
                int number;
                lock (_calls)
                {
                    _calls.Add(method);
                    number = ++_callCount;
                }
                switch (Knobs.TakeFault(number, method))
                {
                    case TransportFault.Stall:
                        _log("Backend: call " + number + " (" + method + ") stalls");
                        await WaitForClose(stream);
                        return;
                    case TransportFault.Drop:
                        _log("Backend: call " + number + " (" + method + ") dropped");
                        client.Client.Close(0);
                        return;
                    case TransportFault.HttpError:
                        await Write(stream, 500, "Internal Server Error", []);
                        return;
                    case TransportFault.Garbage:
                        await Write(stream, 200, "OK", Encoding.ASCII.GetBytes("<html>not an envelope</html>"));
                        return;
                }
                string from = (client.Client.RemoteEndPoint as System.Net.IPEndPoint)?.Address.ToString() ?? "unknown";
                byte[] answer = Service.Handle(method, request.body, from);
                await Write(stream, 200, "OK", answer);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // the caller went away
            }
        }
    }

    private async Task WaitForClose(NetworkStream stream)
    {
        var buffer = new byte[256];
        try
        {
            while (await stream.ReadAsync(buffer, _stop.Token) > 0) { }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
    }

    private static async Task<(string, string, byte[])?> ReadRequest(NetworkStream stream, CancellationToken cancel)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        // Reads the head byte by byte up to the blank line, so that no body byte is consumed.
        while (!EndsWithBlankLine(head))
        {
            if (head.Length > MaxHeaderBytes || await stream.ReadAsync(one, cancel) == 0)
                return null;
            head.WriteByte(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        string[] first = lines[0].Split(' ');
        if (first.Length < 2)
            return null;
        int length = 0;
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase) &&
                (!int.TryParse(line[(colon + 1)..].Trim(), out length) || length < 0 || length > MaxBodyBytes))
                return null;
        }
        // The announced length is only a bound: memory grows with the bytes that really arrive.
        var body = new MemoryStream(Math.Min(length, ReadStepBytes));
        var step = new byte[Math.Min(Math.Max(length, 1), ReadStepBytes)];
        while (body.Length < length)
        {
            int n = await stream.ReadAsync(step.AsMemory(0, (int)Math.Min(step.Length, length - body.Length)), cancel);
            if (n == 0)
                return null;
            body.Write(step, 0, n);
        }
        return (first[0], first[1], body.Length == body.Capacity ? body.GetBuffer() : body.ToArray());
    }

    private static bool EndsWithBlankLine(MemoryStream head)
    {
        if (head.Length < 4)
            return false;
        byte[] b = head.GetBuffer();
        long n = head.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }

    private Task Write(NetworkStream stream, int status, string reason, byte[] body) => Write(stream, status, reason, body, _stop.Token);

    private static async Task Write(NetworkStream stream, int status, string reason, byte[] body, CancellationToken cancel)
    {
        string head = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: application/octet-stream\r\nContent-Length: " +
                      body.Length + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(body, cancel);
        await stream.FlushAsync(cancel);
    }
}

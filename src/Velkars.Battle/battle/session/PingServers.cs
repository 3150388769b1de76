using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Newtonsoft.Json;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.UI;

namespace Velkars.Battle.Session;

/// <summary>
/// Measures how fast each configured game server answers the room service's own ping on its port, on a background
/// thread, and keeps the fastest (the room connection then goes to it). The servers of a pass are measured at once,
/// so a pass ends within one server's budget (<see cref="ServerBudgetMs"/>, well inside <see cref="TimeoutSeconds"/>);
/// a pass that has not finished after <see cref="TimeoutSeconds"/> is cancelled and replaced; each connect has its
/// own time-out, so no worker hangs on the network, and the worker never keeps the game running.
/// </summary>
public class PingServers : Behaviour
{
    public const int TimeoutSeconds = 10;
    /// <summary>The time one server is given in a pass; a server that never answers counts this.</summary>
    public const int ServerBudgetMs = 5000;
    public const int Unresolved = int.MaxValue;
    public const int Attempts = 3;
    public const int NoMeasurement = 1000;

    private static readonly WorldLocal<SessionServerDescription?> SessionServerDescriptionSlot = new(static () => default!, heldByHost: true);
    public static SessionServerDescription? SessionServerDescription { get => SessionServerDescriptionSlot.Value; set => SessionServerDescriptionSlot.Value = value; }
    private static readonly WorldLocal<PingServers?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static PingServers? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    [Dependency] private Config? _config = null;

    private static readonly WorldLocal<Dictionary<SessionServerDescription, int>> PingTimeSlot = new(static () => new Dictionary<SessionServerDescription, int>(), heldByHost: true);
    private static Dictionary<SessionServerDescription, int> _pingTime => PingTimeSlot.Value;
    private volatile bool _finished;
    private float _runningTime;
    private Thread? _thread;
    private CancellationTokenSource? _cancel;
    private GenericMessageBoxScreen? _connectionProblemMessageBox;

    /// <summary>The chosen server's measured milliseconds; 1000 while it has none.</summary>
    public static int CurrentPing
    {
        get
        {
            lock (_pingTime)
                return SessionServerDescription != null && _pingTime.TryGetValue(SessionServerDescription, out int ms) ? ms : NoMeasurement;
        }
    }

    public bool IsResultsReady => _finished;

    public bool IsMeasuring => _thread != null;

    /// <summary>The servers measured so far and their milliseconds.</summary>
    public static IReadOnlyDictionary<SessionServerDescription, int> Measured
    {
        get
        {
            lock (_pingTime)
                return new Dictionary<SessionServerDescription, int>(_pingTime);
        }
    }

    public static SessionServerDescription? GetFastestServer
    {
        get
        {
            lock (_pingTime)
                return Fastest(_pingTime);
        }
    }

    /// <summary>The entry with the smallest time, the earlier one on a tie; none for an empty table.</summary>
    public static SessionServerDescription? Fastest(IEnumerable<KeyValuePair<SessionServerDescription, int>> table)
    {
        SessionServerDescription? best = null;
        int bestMs = 0;
        foreach (var (server, ms) in table)
        {
            if (best == null || ms < bestMs)
            {
                best = server;
                bestMs = ms;
            }
        }
        return best;
    }

    /// <summary>Forgets the measurements (a new run, or a test).</summary>
    public static void Forget()
    {
        lock (_pingTime)
            _pingTime.Clear();
        SessionServerDescription = null;
    }

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        SessionServerDescription = _config?.SessionServers.FirstOrDefault();
        TryPing();
        instance = this;
    }

    public void TryPing()
    {
        if (_thread != null)
            return;
        Enabled = true;
        _runningTime = 0;
        _finished = false;
        var servers = _config?.SessionServers.ToList() ?? new List<SessionServerDescription>();
        var cancel = _cancel = new CancellationTokenSource();
        _thread = new Thread(() => PingSessionServers(servers, cancel.Token)) { IsBackground = true, Name = "Game-server ping" };
        _thread.Start();
    }

    private void PingSessionServers(List<SessionServerDescription> servers, CancellationToken cancel)
    {
        try
        {
            MeasureAll(servers, cancel);
        }
        catch (Exception e)
        {
            // Nothing on this thread may end the game: a failed pass is logged and the next one measures again.
            Log.Error("Game-server ping failed: " + e.Message);
        }
    }

    private void MeasureAll(List<SessionServerDescription> servers, CancellationToken cancel)
    {
        var results = MeasurePass(servers, ServerBudgetMs, cancel);
        if (cancel.IsCancellationRequested)
            return;
        lock (_pingTime)
        {
            foreach (var (server, ms) in results)
                _pingTime[server] = ms;
        }
        _finished = true;
    }

    /// <summary>
    /// One pass: every server measured at once, each with <paramref name="budgetMs"/>, so the pass ends within about
    /// that budget however many servers stay silent (one after the other, two silent servers took twice the budget
    /// and ran past <see cref="TimeoutSeconds"/>, which dropped the pass and began it again, for ever). A server
    /// whose measurement has not come back by then (a name lookup that hangs) counts the budget. The results keep
    /// the servers' order.
    /// </summary>
    public static List<(SessionServerDescription Server, int Ms)> MeasurePass(IReadOnlyList<SessionServerDescription> servers, int budgetMs,
        CancellationToken cancel, Func<SessionServerDescription, int, CancellationToken, int>? ping = null)
    {
        ping ??= (server, budget, token) => PingServer(server.Uri, server.Port, budget, token);
        var measuring = servers.Select(server => Task.Factory.StartNew(() => ping(server, budgetMs, cancel), cancel,
            TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        try
        {
            Task.WaitAll(measuring, budgetMs + PassGraceMs, cancel);
        }
        catch (Exception e) when (e is OperationCanceledException or AggregateException)
        {
            // Cancelled, or a measurement failed: what came back counts, the rest the budget.
        }
        var results = new List<(SessionServerDescription, int)>(servers.Count);
        for (int i = 0; i < servers.Count; i++)
            results.Add((servers[i], measuring[i].IsCompletedSuccessfully ? measuring[i].Result : budgetMs));
        return results;
    }

    /// <summary>How much longer than its budget a pass waits for the last measurements to come back.</summary>
    public const int PassGraceMs = 500;

    /// <summary>
    /// The mean of three room-service round trips to <paramref name="host"/>:<paramref name="port"/> in
    /// milliseconds (<see cref="RoomPing"/>: the room server answers on its own port): <see cref="Unresolved"/> when
    /// the name gives no address, <paramref name="budgetMs"/> when three answers do not come within it (lost
    /// requests are retried after 50 ms and not counted). The room service's default port when none is named.
    /// </summary>
    public static int PingServer(string host, int port, int budgetMs, CancellationToken cancel)
    {
        var start = Stopwatch.StartNew();
        int counted = 0;
        long sum = 0;
        while (true)
        {
            if (start.ElapsedMilliseconds > budgetMs || cancel.IsCancellationRequested)
                return budgetMs;
            IPAddress[] addresses;
            try
            {
                addresses = Dns.GetHostAddresses(host);
            }
            catch (Exception e) when (e is SocketException or ArgumentException)
            {
                return Unresolved;
            }
            // The room client speaks IPv4 only.
            var address = addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (address == null)
                return Unresolved;
            var endPoint = new IPEndPoint(address, port > 0 ? port : RoomClientSettings.DefaultPort);
            int left = (int)Math.Max(1, budgetMs - start.ElapsedMilliseconds);
            int ms = RoomPing.Measure(endPoint, left, cancel);
            if (ms >= 0)
            {
                sum += ms;
                counted++;
                if (counted == Attempts)
                    return (int)(sum / Attempts);
            }
            if (cancel.WaitHandle.WaitOne(50))
                return budgetMs;
        }
    }

    protected override void Update()
    {
        _runningTime += Time.UnscaledDeltaTime;
        if (_runningTime > TimeoutSeconds)
        {
            // The pass took too long: it is cancelled (its worker ends at its next check) and a fresh one starts.
            Enabled = false;
            Drop();
            TryPing();
            return;
        }
        if (!_finished)
            return;
        Enabled = false;
        _thread = null;
        _cancel = null;
        SessionServerDescription = GetFastestServer;
        lock (_pingTime)
        {
            // Each menu visit measures again: the result is told when a server moves to another band (or first).
            if (LogOnce.Changed(PingSubject, Bands(_pingTime)))
                Log.Info(PingMessage + JsonConvert.SerializeObject(_pingTime.Select(p => new { p.Key.Name, p.Key.Uri, Ms = p.Value })));
        }
    }

    public const string PingMessage = "Game-server ping: ";
    private const string PingSubject = "Game-server ping";

    /// <summary>The upper ends of the bands a measurement falls in (milliseconds); above the last it is slow.</summary>
    public static readonly int[] BandLimits = [50, 150, 300, ServerBudgetMs - 1];

    /// <summary>
    /// The band of each server ("EU 0" under 50 ms, ... "EU 4" slow or silent): a measurement that moves within a
    /// band is no news for the log.
    /// </summary>
    public static string Bands(IEnumerable<KeyValuePair<SessionServerDescription, int>> table) =>
        string.Join(", ", table.Select(p => p.Key.Name + " " + Band(p.Value).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static int Band(int ms)
    {
        int band = 0;
        while (band < BandLimits.Length && ms > BandLimits[band])
            band++;
        return band;
    }

    // The worker may still be reading the token when a pass is dropped, so the source is cancelled and never
    // disposed here: a disposed source would throw on the worker's thread and end the process.
    private void Drop()
    {
        _cancel?.Cancel();
        _cancel = null;
        _thread = null;
    }

    protected override void OnDestroy()
    {
        Drop();
        if (instance == this)
            instance = null;
    }

    /// <summary>The connection-problem message with a retry that measures again.</summary>
    public void ShowConnectionProblem()
    {
        _connectionProblemMessageBox = GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Caption = Menu.MenuTexts.Get("SystemConnectionProblemCaption"),
            Description = Menu.MenuTexts.Get("SystemConnectionProblemDescription"),
            ButtonALabel = Menu.MenuTexts.Get("SystemConnectionProblemRetry"),
            ButtonAAction = () =>
            {
                if (_connectionProblemMessageBox != null && _connectionProblemMessageBox.IsAlive)
                    ContainerHolder.Container.Resolve<Gui>()?.Close(_connectionProblemMessageBox.GameObject);
                _connectionProblemMessageBox = null;
                TryPing();
            },
        });
    }
}

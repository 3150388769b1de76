/*
 * Exercises the ping from one blocking measurement up to the component a menu spawns, mostly
 * against real sockets on the loopback address. PingServer measures one server, MeasurePass
 * measures a list and keeps its order, and Fastest and Bands reduce the results to a choice and to
 * something comparable for the log. The component runs a pass in the background while the test
 * steps the host until it ends. Its results live in static members of PingServers, so the fixture
 * calls Forget around each test. Elapsed-time checks use wide limits, since they run on the real
 * clock.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Velkars.Battle.Session;
using Velkars.Engine.Networking;
using Velkars.RoomServer;
using Velkars.Shared.App.Config;
using Velkars.Tests.App;

namespace Velkars.Tests.Battle;

/// <summary>The game-server ping: connect times, hosts that do not resolve or answer, cancellation and the fastest choice.</summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public class PingServersTests : ClientWorld
{
    /// <summary>
    /// Static results from an earlier test would otherwise be taken for a finished measurement
    /// here.
    /// </summary>
    public PingServersTests() : base(0.02f) => PingServers.Forget();

    public override void Dispose()
    {
        PingServers.Forget();
        base.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so parallel runs do not collide. The real number is
    /// in server.Port once Start has returned, and the caller must dispose of the server.
    /// </summary>
    private static RoomServerHost RoomServer()
    {
        var server = new RoomServerHost(new RoomServerOptions { Port = 0 });
        server.Start();
        return server;
    }

    /// <summary>
    /// Also takes a port chosen by the system. The caller has to stop the listener.
    /// </summary>
    private static TcpListener Listening()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(16);
        return listener;
    }

    /// <summary>
    /// Valid only after Start, because until the socket is bound the endpoint still holds port 0.
    /// </summary>
    private static int PortOf(TcpListener listener) => ((IPEndPoint)listener.LocalEndpoint).Port;

    [Fact]
    public void A_room_server_is_measured_by_three_round_trips_of_its_own_ping()
    {
        using var server = RoomServer();
        int ms = PingServers.PingServer("127.0.0.1", server.Port, 5000, CancellationToken.None);
        // The upper bound lies far below the 5000 ms limit, so a server that was merely counted at
        // its limit fails here.
        Assert.InRange(ms, 0, 1000);
    }

    /// <summary>
    /// The last column is what PingServer returns in place of a time: the 400 passed to it as the
    /// limit, or Unresolved when there is no address to try. Failure is thus a number and not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("no-such-host.invalid", false, PingServers.Unresolved)]   // the name gives no address
    [InlineData("127.0.0.1", false, 400)]                                 // nothing listens: the budget
    [InlineData("127.0.0.1", true, 400)]                                  // a TCP service on that port is no room server
    public void A_server_that_cannot_be_reached_counts_its_limit(string host, bool tcpListening, int expected)
    {
        var other = Listening();
        int port = PortOf(other);
        // Opening and then closing a listener gives a port number that was free a moment ago, so
        // nothing answers on it.
        if (!tcpListening)
            other.Stop();
        try
        {
            var watch = Stopwatch.StartNew();
            Assert.Equal(expected, PingServers.PingServer(host, port, 400, CancellationToken.None));
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20));
        }
        finally
        {
            // Stopping a listener that is already stopped does nothing, so the rows that closed it
            // above can pass through here as well.
            other.Stop();
        }
    }

    [Theory]
    [InlineData(RoomPing.MessageBytes, true)]
    [InlineData(RoomPing.MessageBytes - 1, false)]
    [InlineData(RoomPing.MessageBytes + 1, false)]
    public void The_server_answers_only_a_well_formed_request_and_never_with_more_than_it_got(int length, bool answered)
    {
        byte[] request = RoomPing.Request();
        byte[] message = new byte[length];
        // Copies as much of a real request as fits. The shorter message loses its last byte and
        // the longer one gains a trailing zero, so length is the only thing wrong with either.
        request.AsSpan(0, Math.Min(length, request.Length)).CopyTo(message);
        byte[]? answer = RoomPing.AnswerTo(message);
        Assert.Equal(answered, answer != null);
        if (answer != null)
        {
            Assert.Equal(request.Length, answer.Length);
            Assert.True(RoomPing.Answers(answer, request));
            Assert.False(RoomPing.Answers(answer, RoomPing.Request()));   // another request's token
            Assert.Null(RoomPing.AnswerTo(answer));                         // an answer is not answered again
        }
    }

    [Fact]
    public void A_cancelled_pass_ends_without_waiting_for_the_network()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelled before the call, so the token is already set when the measurement begins.
        cancel.Cancel();
        var watch = Stopwatch.StartNew();
        // 10.255.255.1 takes no connection: only the cancellation ends the wait.
        Assert.Equal(5000, PingServers.PingServer("10.255.255.1", 80, 5000, cancel.Token));
        // Three seconds is less than the 5000 ms limit, so sitting the limit out would fail even
        // though the returned number is the same.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3));
    }

    [Fact]
    public void A_pass_with_several_silent_servers_ends_within_one_servers_budget_and_inside_the_pass_timeout()
    {
        // Three ports where nothing listens and a room server: the silent ones count the budget, the pass is not
        // three budgets long, and the one that answers is measured.
        var closed = Enumerable.Range(0, 3).Select(_ => Listening()).ToList();
        var ports = closed.Select(PortOf).ToList();
        closed.ForEach(l => l.Stop());
        using var server = RoomServer();
        try
        {
            var servers = ports.Select((p, i) => new SessionServerDescription { Name = "SILENT" + i, Uri = "127.0.0.1", Port = p })
                .Append(new SessionServerDescription { Name = "LOCAL", Uri = "127.0.0.1", Port = server.Port }).ToList();
            const int budget = 2000;
            var watch = Stopwatch.StartNew();
            var results = PingServers.MeasurePass(servers, budget, CancellationToken.None);
            // Waiting for the three silent servers in turn would take 3 * 2000 = 6000 ms, while
            // the bound is 4000 ms, so only measuring them side by side passes.
            Assert.True(watch.ElapsedMilliseconds < 2 * budget, $"the pass took {watch.ElapsedMilliseconds} ms for a {budget} ms budget");
            // Results follow the order of the input and not the order of arrival. The checks below
            // depend on this, taking the first three as silent and index 3 as the room server.
            Assert.Equal(servers.Select(s => s.Name), results.Select(r => r.Server.Name));
            Assert.All(results.Take(3), r => Assert.Equal(budget, r.Ms));
            Assert.InRange(results[3].Ms, 0, 1000);
            Assert.Equal("LOCAL", PingServers.Fastest(results.Select(r => KeyValuePair.Create(r.Server, r.Ms)))?.Name);
        }
        finally
        {
            server.Stop();
        }
        // The game's own budget leaves the pass well inside the time after which a pass is dropped and begun again.
        Assert.True(PingServers.ServerBudgetMs + PingServers.PassGraceMs < PingServers.TimeoutSeconds * 1000);
    }

    [Fact]
    public void A_measurement_that_never_comes_back_counts_the_budget_and_does_not_hold_the_pass()
    {
        // The HUNG measurement blocks on this event for up to 30 seconds, far beyond the 300 ms
        // budget, and pays no heed to the budget it is handed.
        using var never = new ManualResetEventSlim();
        var servers = new List<SessionServerDescription> { new() { Name = "HUNG" }, new() { Name = "QUICK" } };
        var watch = Stopwatch.StartNew();
        var results = PingServers.MeasurePass(servers, 300, CancellationToken.None,
            (s, budget, _) => { if (s.Name == "HUNG") never.Wait(TimeSpan.FromSeconds(30)); return 7; });
        // Releases the abandoned measurement so that it does not keep its thread for the rest of
        // the 30 seconds. The 7 it then returns comes too late to replace the 300 already
        // recorded.
        never.Set();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
        Assert.Equal([("HUNG", 300), ("QUICK", 7)], results.Select(r => (r.Server.Name, r.Ms)));
    }

    [Theory]
    [InlineData("a:30 b:20 c:25", "b")]
    [InlineData("a:20 b:20", "a")]   // a tie keeps the earlier
    [InlineData("", null)]
    public void The_fastest_server_is_chosen(string table, string? fastest)
    {
        // Dropping empty entries turns an empty table into no servers at all; a plain split would
        // give one blank entry and fail on its missing number.
        var entries = table.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(':'))
            .Select(p => new KeyValuePair<SessionServerDescription, int>(new SessionServerDescription { Name = p[0] }, int.Parse(p[1])));
        Assert.Equal(fastest, PingServers.Fastest(entries)?.Name);
    }

    /// <summary>
    /// In the first row the faster server changes from EU to US and the bands still match, so a new
    /// winner alone is not news.
    /// </summary>
    [Theory]
    [InlineData("EU:10 US:40", "EU:45 US:12", true)]       // both stay under 50 ms
    [InlineData("EU:40", "EU:60", false)]                   // 40 ms is fast, 60 ms is not
    [InlineData("EU:5000", "EU:2147483647", true)]          // silent and unresolved are both no answer
    [InlineData("EU:290", "EU:5000", false)]                // slow, then silent
    [InlineData("EU:10 US:5000", "EU:10", false)]           // a server fewer
    public void A_measurement_is_news_for_the_log_only_when_a_server_changes_its_band(string before, string after, bool same)
    {
        static IEnumerable<KeyValuePair<SessionServerDescription, int>> Table(string text) =>
            text.Split(' ').Select(e => e.Split(':'))
                .Select(p => KeyValuePair.Create(new SessionServerDescription { Name = p[0] }, int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(same, PingServers.Bands(Table(before)) == PingServers.Bands(Table(after)));
    }

    [Fact]
    public void Each_menu_visit_measures_again_but_the_result_is_logged_once_while_its_band_holds()
    {
        using var server = RoomServer();
        try
        {
            var config = new Config();
            config.SessionServers.Clear();
            config.SessionServers.Add(new SessionServerDescription { Name = "LOCAL", Uri = "127.0.0.1", Port = server.Port });
            // Registered before a component is spawned, because the component gets its server list
            // from this config.
            Root.RegisterInstance(config);
            var watch = Stopwatch.StartNew();
            for (int visit = 0; visit < 3; visit++)
            {
                // Every visit's menu makes its own ping component, as the hub's scene does.
                var ping = Spawn<PingServers>();
                Host.Step();
                // Stepping the host lets the component pick up what its background pass produced,
                // and the short sleep gives that pass processor time.
                while (!ping.IsResultsReady || ping.IsMeasuring)
                {
                    Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "a pass never finished");
                    Host.Step();
                    Thread.Sleep(5);
                }
                // Removes this visit's component before the next is spawned, so the three visits
                // follow one another and never overlap.
                Velkars.Engine.Core.EngineObject.DestroyImmediate(ping.GameObject);
            }
            var told = Infos.Where(l => l.StartsWith(PingServers.PingMessage, StringComparison.Ordinal)).ToList();
            // Three passes were made but one line is expected: the log must remember the last
            // bands across components, since each visit had a new one.
            Assert.Single(told);
            Assert.Contains("\"Name\":\"LOCAL\"", told[0]);
        }
        finally
        {
            server.Stop();
        }
    }

    [Fact]
    public void A_pass_on_its_background_thread_chooses_the_server_that_answers_and_the_room_connection_goes_there()
    {
        using var server = RoomServer();
        try
        {
            var config = new Config();
            config.SessionServers.Clear();
            // The unreachable server is put first on purpose. The first entry is the provisional
            // choice, so ending on LOCAL shows that the measurement decided.
            config.SessionServers.Add(new SessionServerDescription { Name = "NOWHERE", Uri = "no-such-host.invalid", Port = 5055 });
            config.SessionServers.Add(new SessionServerDescription { Name = "LOCAL", Uri = "127.0.0.1", Port = server.Port });
            Root.RegisterInstance(config);
            var ping = Spawn<PingServers>();
            Host.Step();
            Assert.Equal("NOWHERE", PingServers.SessionServerDescription?.Name);   // the first one until measured
            Assert.Equal(PingServers.NoMeasurement, PingServers.CurrentPing);
            var watch = Stopwatch.StartNew();
            while (ping.IsMeasuring)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the pass never finished");
                Host.Step();
                Thread.Sleep(5);
            }
            Assert.Equal("LOCAL", PingServers.SessionServerDescription?.Name);
            Assert.InRange(PingServers.CurrentPing, 0, 1000);
            Assert.Equal(PingServers.Unresolved, PingServers.Measured.Single(m => m.Key.Name == "NOWHERE").Value);
            Assert.Equal("LOCAL", RoomConnection.ChosenServer()?.Name);
            // Starts with another host and port, so the settings checked below can only have been
            // written by Connect.
            var client = new RoomClient(new RoomClientSettings { Host = "10.255.255.1", Port = 1 });
            try
            {
                RoomConnection.Connect(client);
                Assert.Equal(("127.0.0.1", server.Port), (client.Settings.Host, client.Settings.Port));
                // The client makes progress only while Service is called. The stopwatch has run
                // since the pass began, so the 30 seconds cover the pass and the connection
                // together.
                while (!client.IsConnected)
                {
                    Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the client never reached the chosen server");
                    client.Service();
                    Thread.Sleep(5);
                }
            }
            finally
            {
                // This inner block runs before the outer one, so the client leaves while its
                // server is still up.
                client.Disconnect();
            }
        }
        finally
        {
            server.Stop();
        }
    }
}

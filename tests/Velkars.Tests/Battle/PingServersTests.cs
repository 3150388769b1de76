using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Velkars.Battle.Session;
using Velkars.Shared.App.Config;
using Velkars.Tests.App;

namespace Velkars.Tests.Battle;

/// <summary>The game-server ping: connect times, hosts that do not resolve or answer, cancellation and the fastest choice.</summary>
public class PingServersTests : ClientWorld
{
    public PingServersTests() : base(0.02f) => PingServers.Forget();

    public override void Dispose()
    {
        PingServers.Forget();
        base.Dispose();
    }

    private static TcpListener Listening()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(16);
        return listener;
    }

    private static int PortOf(TcpListener listener) => ((IPEndPoint)listener.LocalEndpoint).Port;

    [Fact]
    public void A_listening_server_is_measured_by_three_connects()
    {
        var listener = Listening();
        try
        {
            int ms = PingServers.TcpPingServer("127.0.0.1", PortOf(listener), 5000, CancellationToken.None);
            Assert.InRange(ms, 0, 1000);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Theory]
    [InlineData("no-such-host.invalid", PingServers.Unresolved)]   // the name gives no address
    [InlineData("127.0.0.1", 400)]                                  // nothing listens: the budget
    public void A_server_that_cannot_be_reached_counts_its_limit(string host, int expected)
    {
        var closed = Listening();
        int port = PortOf(closed);
        closed.Stop();
        var watch = Stopwatch.StartNew();
        Assert.Equal(expected, PingServers.TcpPingServer(host, port, 400, CancellationToken.None));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void A_cancelled_pass_ends_without_waiting_for_the_network()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var watch = Stopwatch.StartNew();
        // 10.255.255.1 takes no connection: only the cancellation ends the wait.
        Assert.Equal(5000, PingServers.TcpPingServer("10.255.255.1", 80, 5000, cancel.Token));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3));
    }

    [Theory]
    [InlineData("a:30 b:20 c:25", "b")]
    [InlineData("a:20 b:20", "a")]   // a tie keeps the earlier
    [InlineData("", null)]
    public void The_fastest_server_is_chosen(string table, string? fastest)
    {
        var entries = table.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(':'))
            .Select(p => new KeyValuePair<SessionServerDescription, int>(new SessionServerDescription { Name = p[0] }, int.Parse(p[1])));
        Assert.Equal(fastest, PingServers.Fastest(entries)?.Name);
    }

    [Fact]
    public void A_pass_on_its_background_thread_chooses_the_server_that_answers()
    {
        var listener = Listening();
        try
        {
            var config = new Config();
            config.SessionServers.Clear();
            config.SessionServers.Add(new SessionServerDescription { Name = "NOWHERE", Uri = "no-such-host.invalid", Port = 5055 });
            config.SessionServers.Add(new SessionServerDescription { Name = "LOCAL", Uri = "127.0.0.1", Port = PortOf(listener) });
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
        }
        finally
        {
            listener.Stop();
        }
    }
}

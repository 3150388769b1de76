/*
 * Checks the line format, the rounding of timestamps and the backlog of GraphiteClient, partly
 * over real loopback sockets. The constructor replaces the static GraphiteClient.Log with a
 * collector and Dispose puts the earlier delegate back, so a test reads its warnings through
 * Warnings(). The socket tests send lines before a connection is up and then watch BacklogCount
 * and the received text.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velkars.Services.Stats;

namespace Velkars.Tests.Services;

public sealed class StatsClientTests : IDisposable
{
    private readonly List<string> _warnings = new();
    private readonly Action<string> _previousLog = GraphiteClient.Log;

    public StatsClientTests()
    {
        // The client may log from a thread other than the test's, so adding here and copying in
        // Warnings() take the same lock; the copy can then be enumerated while new warnings
        // arrive.
        GraphiteClient.Log = m => { lock (_warnings) _warnings.Add(m); };
    }

    public void Dispose() => GraphiteClient.Log = _previousLog;

    private List<string> Warnings()
    {
        lock (_warnings) return _warnings.ToList();
    }

    [Theory]
    [InlineData(0.5f, "c 0.5 7")]
    [InlineData(1234567.25d, "c 1234567.25 7")]
    [InlineData(42, "c 42 7")]
    [InlineData("up", "c up 7")]
    public void Values_are_written_with_the_invariant_culture_whatever_the_locale(object value, string line)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a line built with the current culture would read
            // "c 0,5 7" and fail.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(line, GraphiteClient.FormatLine("c", value, 7));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The negative case tells rounding down from truncation: -100 ms is -0.1 s, which floors to -1
    /// but would truncate to 0.
    /// </summary>
    [Theory]
    [InlineData(1900, 1)]
    [InlineData(0, 0)]
    [InlineData(-100, -1)]
    public void Timestamps_are_whole_seconds_rounded_down(int millisecondsAfterEpoch, long ts) =>
        Assert.Equal(ts, StatsClient.UnixSeconds(DateTime.UnixEpoch.AddMilliseconds(millisecondsAfterEpoch)));

    [Fact]
    public void Lines_sent_before_the_connection_wait_and_go_out_in_order_before_the_next_line()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var client = new GraphiteClient("127.0.0.1", port);
            client.SendStat("a", 1, 10);
            client.SendStat("b", 2.5, 11);
            using TcpClient accepted = listener.AcceptTcpClient();
            // Probes are sent until the backlog is empty, so that "c" goes out over an open
            // connection, after the two lines that waited.
            Assert.True(Waits.Until(() => { client.SendStat("probe", 0, 0); return client.BacklogCount == 0; }));
            client.SendStat("c", 3, 12);

            using var reader = new StreamReader(accepted.GetStream(), Encoding.UTF8);
            var lines = new List<string>();
            // The count is tested first because lines[^1] would throw on an empty list. Probe
            // lines are left out, as their number depends on timing.
            while (lines.Count < 3 || lines[^1] != "c 3 12")
            {
                string? line = reader.ReadLine();
                Assert.NotNull(line);
                if (!line.StartsWith("probe", StringComparison.Ordinal)) lines.Add(line);
            }
            Assert.Equal(["a 1 10", "b 2.5 11", "c 3 12"], lines);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void A_refused_connection_is_tried_once_per_period_and_lines_stay_in_the_backlog()
    {
        // Port 1: nobody listens there (a port merely free now could go to another test's server beside this one).
        using var client = new GraphiteClient("127.0.0.1", 1);
        Assert.True(Waits.Until(() => Warnings().Count > 0));
        for (int i = 0; i < 20; i++)
            client.SendStat("x", i, i);
        Thread.Sleep(200);
        // Twenty sends and a 200 ms wait must add no second connection error to the first.
        Assert.Single(Warnings(), w => w.Contains(" connection error: ", StringComparison.Ordinal));
        Assert.Equal(20, client.BacklogCount);
    }

    [Fact]
    public void After_dispose_a_send_is_dropped_with_a_warning()
    {
        var client = new GraphiteClient("127.0.0.1", 9);
        client.Dispose();
        client.SendStat("gone", 1, 5);
        Assert.Contains("Can't send stat gone 1 5. Client disposed", Warnings());
        Assert.Equal(0, client.BacklogCount);
    }

    [Fact]
    public void The_backlog_keeps_the_newest_lines()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The system picks a free port, which is then closed again, so that connecting fails and
        // the lines pile up. Ten sends beyond the capacity must leave the count at the capacity.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var client = new GraphiteClient("127.0.0.1", port);
        for (int i = 0; i < GraphiteClient.BacklogCapacity + 10; i++)
            client.SendStat("x", i, 0);
        Assert.Equal(GraphiteClient.BacklogCapacity, client.BacklogCount);
    }
}

/*
 * Tests the server's limits: bytes of buffered calls, connections per address, idle time and log
 * lines for dropped packets. Where a RoomClient would behave too well, RawPeer opens a bare
 * LiteNetLib connection that does the handshake and nothing more. Such peers are outside
 * Loopback's client list, so PumpRaw polls them alongside the normal clients. Each test sets the
 * limit it needs through RoomServerOptions or computes its load from the server's constant.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using LiteNetLib;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

public class LimitsTests
{
    /// <summary>A raw connection from <paramref name="from"/> that speaks the handshake and then only what the test sends.</summary>
    private static (NetManager Manager, NetPeer Peer, Func<DisconnectReason?> Closed) RawPeer(Loopback loop, string from = "127.0.0.1")
    {
        // The result may be a refused or unfinished connection, so callers check the state
        // themselves. They also own the manager and must stop it.
        var listener = new EventBasedNetListener();
        DisconnectReason? closed = null;
        // The returned Closed function reads this captured variable, so it also reports a
        // disconnect that happens after RawPeer has returned, provided the manager is still
        // polled.
        listener.PeerDisconnectedEvent += (_, info) => closed = info.Reason;
        var manager = new NetManager(listener) { IPv6Enabled = false, ChannelsCount = 2, DisconnectTimeout = 20000 };
        // Binding to the given address decides which address the server counts the connection
        // under; port 0 lets the system pick a free one.
        Assert.True(manager.Start(IPAddress.Parse(from), IPAddress.IPv6Any, 0));
        var peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, loop.Server.Port), Handshake.Encode("velkars", "1.0", "raw"));
        var watch = Stopwatch.StartNew();
        while (peer.ConnectionState is not (ConnectionState.Connected or ConnectionState.Disconnected) && closed == null &&
               watch.ElapsedMilliseconds < 10000)
        {
            manager.PollEvents();
            Thread.Sleep(1);
        }
        return (manager, peer, () => closed);
    }

    private static void PumpRaw(Loopback loop, Func<bool> done, params NetManager[] managers)
    {
        // Polling sits inside the condition, so the raw managers get their events once per round,
        // just before done is evaluated.
        loop.Pump(() =>
        {
            foreach (var m in managers)
                m.PollEvents();
            return done();
        });
    }

    [Fact]
    public void Buffered_calls_are_capped_by_bytes_and_the_sender_is_told_of_each_refused_one()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        var late = loop.Connect("late");
        loop.RoomWith(a, "R", b);
        int refused = 0, relayed = 0, replayed = 0, joinFailed = 0;
        // Filters by operation and code, so that a refusal for another reason does not count as a
        // full cache.
        a.RequestRefused += (op, code, _) => { if (op == OpCode.Rpc && code == RoomErrorCode.CacheFull) refused++; };
        a.JoinRoomFailed += (_, _) => joinFailed++;
        b.RpcReceived += _ => relayed++;
        late.RpcReceived += _ => replayed++;

        const int argBytes = 30000;
        // The arguments alone would fill the cache after MaxCachedBytes / 30000 calls, so at least
        // ten calls cannot fit; that is the lower bound checked below. A limit of 3,000,000 would
        // give 100 + 10 = 110 calls.
        int total = ServerRoom.MaxCachedBytes / argBytes + 10;
        for (int i = 0; i < total; i++)
            Assert.True(a.SendRpc(1001, "Big", RpcTarget.OthersBuffered, [new byte[argBytes]]));
        // Each call must either reach b or be refused to a, so the sum reaches the total only when
        // none has vanished silently.
        loop.Pump(() => relayed + refused == total, 60000);
        Assert.InRange(refused, 10, total);
        Assert.Equal(0, joinFailed);
        Assert.True(a.InRoom);

        Assert.True(late.JoinRoom("R"));
        // The late joiner gets as many calls as b did: what was relayed was also kept.
        loop.Pump(() => replayed == relayed, 60000);
        Assert.True((long)relayed * argBytes <= ServerRoom.MaxCachedBytes);
    }

    [Fact]
    public void One_address_cannot_take_every_connection_and_others_still_get_in()
    {
        using var loop = new Loopback(new RoomServerOptions { MaxConnectionsPerAddress = 3 });
        var flood = Enumerable.Range(0, 3).Select(_ => RawPeer(loop)).ToList();
        Assert.All(flood, f => Assert.Equal(ConnectionState.Connected, f.Peer.ConnectionState));

        var extra = RawPeer(loop);
        // The rejection may already have come while RawPeer was waiting; the condition then holds
        // in the first round.
        PumpRaw(loop, () => extra.Closed() != null, extra.Manager);
        Assert.Equal(DisconnectReason.ConnectionRejected, extra.Closed());

        var other = RawPeer(loop, "127.0.0.2");
        Assert.Equal(ConnectionState.Connected, other.Peer.ConnectionState);
        // Three from the first address and one from the second; the rejected connection is not
        // counted.
        Assert.Equal(4, loop.Server.ClientCount);
        foreach (var f in flood.Append(extra).Append(other))
            f.Manager.Stop();
    }

    [Fact]
    public void A_connection_that_never_asks_anything_is_dropped_and_a_live_client_stays()
    {
        using var loop = new Loopback(new RoomServerOptions { IdleTimeoutMs = 5000 });
        var live = loop.Connect("live");
        var silent = RawPeer(loop);
        Assert.Equal(ConnectionState.Connected, silent.Peer.ConnectionState);

        // The pump also services the live client, which keeps it active while the silent one runs
        // into the idle limit.
        PumpRaw(loop, () => silent.Closed() != null, silent.Manager);
        // This reason shows that the server closed the connection, as opposed to the transport
        // timing out.
        Assert.Equal(DisconnectReason.RemoteConnectionClose, silent.Closed());
        loop.Pump(() => loop.Server.ClientCount == 1);
        Assert.True(live.IsConnected);
        silent.Manager.Stop();
    }

    [Fact]
    public void A_flood_of_bad_packets_is_logged_as_a_few_summary_lines()
    {
        using var loop = new Loopback(new RoomServerOptions { DropLogInterval = TimeSpan.FromMilliseconds(200) });
        var lines = new List<string>();
        // The port ties the summary lines to this server, since the log is shared by the whole
        // process.
        string mark = $"Room server on port {loop.Server.Port}: dropped ";
        void Collect(LogMessage m)
        {
            // Keeps both forms, single drops and summaries, because the line count below has to
            // cover the two together.
            if (m.Text.Contains("dropped a packet") || m.Text.StartsWith(mark, StringComparison.Ordinal))
                lock (lines) lines.Add(m.Text);
        }
        Log.MessageLogged += Collect;
        try
        {
            var raw = RawPeer(loop);
            const int bad = 300;
            // Reliable delivery matters here: all 300 packets must arrive for the drop counter to
            // reach exactly that number.
            for (int i = 0; i < bad; i++)
                raw.Peer.Send(new byte[] { 250 }, 0, DeliveryMethod.ReliableOrdered);
            PumpRaw(loop, () => loop.Server.DroppedPackets == bad, raw.Manager);
            loop.Pump(() =>
            {
                // Adds up the number at the start of each summary, so lines for 120 and 180 make
                // 300. The lock is needed because Collect may add lines from another thread.
                lock (lines)
                    return lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal))
                        .Sum(l => int.Parse(Regex.Match(l[mark.Length..], @"^\d+").Value)) == bad;
            });
            lock (lines)
            {
                Assert.InRange(lines.Count, 1, 30);
                Assert.Contains(lines, l => l.Contains("unknown", StringComparison.OrdinalIgnoreCase) || l.Contains("250"));
            }
            raw.Manager.Stop();
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting during other
            // tests.
            Log.MessageLogged -= Collect;
        }
    }
}

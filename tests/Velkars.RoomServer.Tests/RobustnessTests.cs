/*
 * Sends the server what a well-behaved client would not, and checks that it drops or refuses it
 * and goes on serving. RawPeer connects with the transport library alone so that a test can send
 * arbitrary bytes; DroppedPackets on the server is the measure of what was thrown away. Other
 * tests stay with RoomClient to check the limit on buffered calls and the refusals on the sending
 * side. The last class starts the server clock just below the int limit to test time across the
 * wrap.
 */
using System.Diagnostics;
using LiteNetLib;
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

public class RobustnessTests
{
    /// <summary>A raw connection that speaks the handshake but then sends whatever the test wants.</summary>
    private static NetPeer RawPeer(Loopback loop, out NetManager manager)
    {
        // The caller owns the manager: it has to keep polling it while it waits, and stop it at
        // the end.
        var listener = new EventBasedNetListener();
        manager = new NetManager(listener) { IPv6Enabled = false, ChannelsCount = 2 };
        manager.Start();
        var peer = manager.Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, loop.Server.Port),
            Handshake.Encode("velkars", "1.0", "raw"));
        var watch = Stopwatch.StartNew();
        while (peer.ConnectionState != ConnectionState.Connected && watch.ElapsedMilliseconds < 5000)
        {
            manager.PollEvents();
            Thread.Sleep(1);
        }
        // The loop also ends after five seconds, so the state is checked again to tell success
        // from a timeout.
        Assert.Equal(ConnectionState.Connected, peer.ConnectionState);
        return peer;
    }

    /// <summary>
    /// Each entry becomes a test case of its own with a fresh server, so one bad packet cannot hide
    /// the effect of another.
    /// </summary>
    public static TheoryData<byte[]> BadPackets()
    {
        var oversizedName = new WireWriter();
        oversizedName.WriteByte((byte)OpCode.JoinRoom);
        oversizedName.WriteString(new string('x', 500));
        // Begins like an ordinary call with a short name, so that the trouble lies in the values
        // that follow.
        var deepValue = new WireWriter();
        deepValue.WriteByte((byte)OpCode.Rpc);
        deepValue.WriteVarInt(1);
        deepValue.WriteName("M");
        deepValue.WriteByte(0);
        deepValue.WriteVarInt(0);
        deepValue.WriteVarUInt(2);
        for (int i = 0; i < 10; i++) { deepValue.WriteByte(13); deepValue.WriteVarUInt(2); }
        return new TheoryData<byte[]>
        {
            new byte[] { 0 },                                    // no such message
            new byte[] { 250 },                                  // unknown message
            new byte[] { (byte)OpCode.JoinRoom, 200, 200, 200 },  // truncated string
            new byte[] { (byte)OpCode.SetRoomProperties, 0, 2, 1, (byte)'k', 99 }, // unknown value type
            new byte[] { (byte)OpCode.JoinLobby, 0 },            // trailing bytes
            new byte[] { (byte)OpCode.Welcome, 0, 0, 0, 0, 0, 0 }, // a server message from a client
            new byte[] { (byte)OpCode.Rpc, 2, 1, (byte)'M', 0, 0, 0 }, // a call outside a room
            oversizedName.ToArray(),
            deepValue.ToArray(),
            new byte[70000],                                      // larger than any packet
        };
    }

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void Bad_packets_are_dropped_and_logged_and_the_server_keeps_serving(byte[] packet)
    {
        using var loop = new Loopback();
        var peer = RawPeer(loop, out var raw);
        // Taken after the handshake, so only the packet under test counts.
        int dropped = loop.Server.DroppedPackets;

        // Reliable delivery is needed: a lost packet would look like one that was not counted, and
        // the 70000-byte case is too big for one datagram and has to be split into fragments.
        peer.Send(packet, 0, DeliveryMethod.ReliableOrdered);
        var watch = Stopwatch.StartNew();
        while (loop.Server.DroppedPackets == dropped && watch.ElapsedMilliseconds < 5000)
        {
            raw.PollEvents();
            Thread.Sleep(1);
        }
        // Exactly one more: the packet is neither ignored without a count nor counted twice.
        Assert.Equal(dropped + 1, loop.Server.DroppedPackets);

        // New clients must still be able to connect and share a room after the bad packet.
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        loop.RoomWith(a, "R", b);
        raw.Stop();
    }

    [Fact]
    public void A_connection_without_our_handshake_is_refused()
    {
        using var loop = new Loopback();
        var listener = new EventBasedNetListener();
        // Null means that no answer has come yet, and the loop below polls on it.
        DisconnectReason? reason = null;
        listener.PeerDisconnectedEvent += (_, info) => reason = info.Reason;
        var raw = new NetManager(listener) { IPv6Enabled = false };
        raw.Start();
        // Uses a plain text key where RawPeer sends an encoded handshake, so the server has to
        // reject the request itself.
        raw.Connect("127.0.0.1", loop.Server.Port, "some key");
        var watch = Stopwatch.StartNew();
        while (reason == null && watch.ElapsedMilliseconds < 5000)
        {
            raw.PollEvents();
            Thread.Sleep(1);
        }
        Assert.Equal(DisconnectReason.ConnectionRejected, reason);
        Assert.Equal(0, loop.Server.ClientCount);
        raw.Stop();
    }

    [Fact]
    public void A_room_keeps_a_bounded_number_of_buffered_calls()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var late = loop.Connect("late");
        loop.RoomWith(a, "R");
        int dropped = loop.Server.DroppedPackets;
        // Five calls more than the room may keep. The limit is reached first, so those five are
        // the ones counted as dropped.
        for (int i = 0; i < ServerRoom.MaxCachedEvents + 5; i++)
            a.SendRpc(1001, "Spam", RpcTarget.OthersBuffered, [i]);
        loop.Pump(() => loop.Server.DroppedPackets == dropped + 5, 20000);

        int replayed = 0;
        // Subscribed before joining, because the stored calls are replayed on entry and could
        // otherwise be missed.
        late.RpcReceived += _ => replayed++;
        late.JoinRoom("R");
        loop.Pump(() => replayed == ServerRoom.MaxCachedEvents, 20000);
    }

    [Fact]
    public void Values_the_protocol_cannot_carry_are_refused_on_the_sending_side()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        loop.RoomWith(a, "R");
        // The refusals here are return values of the calls themselves; nothing is pumped, so no
        // answer from the server is involved.
        Assert.False(a.SendRpc(1001, "M", RpcTarget.Others, [new object()]));
        // 'x' takes one byte in UTF-8, so this string is exactly one byte over the limit.
        Assert.False(a.SendRpc(1001, "M", RpcTarget.All, [new string('x', WireLimits.MaxStringBytes + 1)]));
        Assert.False(a.SetRoomProperties(new PropertyTable { ["k"] = DateTime.Now }));
        // Refused because the client is already in a room, not because of a value.
        Assert.False(a.CreateRoom("again"));
    }
}

public class ServerTimeTests
{
    [Fact]
    public void Clients_share_the_server_timestamp_across_the_int32_wrap()
    {
        // Started before the server, so the measured time is never shorter than the time the
        // server clock has run.
        var watch = Stopwatch.StartNew();
        // The clock wraps to negative numbers about 300 ms after the start, well inside the second
        // of pumping below.
        using var loop = new Loopback(new RoomServerOptions { InitialTimestamp = int.MaxValue - 300 });
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        loop.PumpFor(1000); // a few clock exchanges; the server clock passes int.MaxValue meanwhile

        int ta = a.ServerTimestamp, tb = b.ServerTimestamp, server = loop.Server.Timestamp;
        long wall = watch.ElapsedMilliseconds;
        Assert.True(server < 0, "the server clock wrapped");
        // Each client's estimate is off by at most half its fastest exchange: on a busy machine that grows.
        Assert.InRange(Math.Abs(unchecked(ta - server)), 0, 100 + a.RoundTripTime);
        Assert.InRange(Math.Abs(unchecked(tb - server)), 0, 100 + b.RoundTripTime);
        // Counts from the starting stamp across the wrap: about 1000 ms of pumping less 100 ms
        // tolerance gives the 900.
        Assert.InRange(ServerTime.Elapsed(ta, int.MaxValue - 300), 900u, (uint)(wall + 100 + a.RoundTripTime));
        // Time is in seconds and treats the stamp as unsigned, so it goes on past 2147483.647
        // where a signed reading would turn negative.
        Assert.InRange(a.Time, (uint)int.MaxValue / 1000.0, uint.MaxValue / 1000.0);
        Assert.InRange(a.RoundTripTime, 0, Math.Max(200, wall - 1000));
    }
}

/*
 * Runs a LiteNetLib listener on loopback that a test scripts from its own thread. UnsyncedEvents
 * raises the listener's events off the test's thread without polling, so what arrives passes
 * through a concurrent queue and a volatile peer. A test points its client at Port, calls
 * AcceptLogin, which waits for the login and answers it, and then uses Send or reads Received.
 */
using System.Collections.Concurrent;
using LiteNetLib;
using Velkars.Shared.Chat;

namespace Velkars.Tests.Chat;

/// <summary>A scripted chat server: accepts one chat peer, keeps what it sends, and sends what a test tells it to.</summary>
internal sealed class FakeChatServer : IDisposable
{
    private readonly NetManager _net;
    private readonly ConcurrentQueue<ChatProtocol> _received = new();
    private volatile NetPeer? _peer;

    public FakeChatServer()
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += r => _peer = r.AcceptIfKey(Consts.ChatAppId);
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var p = ChatWire.Decode(reader.GetRemainingBytesSpan(), 1 << 20, out _);
            if (p != null)
                _received.Enqueue(p);
        };
        // Port 0 lets the system pick a free port, which Port reads back after the start.
        _net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, UnsyncedEvents = true };
        _net.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0);
    }

    public int Port => _net.LocalPort;

    public List<ChatProtocol> Received => _received.ToList();

    public void Send(ChatProtocol packet) => SendRaw(ChatWire.Encode(packet));

    public void SendRaw(byte[] payload)
    {
        // A test may send before the client has connected: this waits for the peer and fails with
        // "no client" when the wait runs out.
        Assert.True(Waits.Until(() => _peer?.ConnectionState == ConnectionState.Connected), "no client");
        _peer!.Send(payload, 0, DeliveryMethod.ReliableOrdered);
    }

    public void DropClient() => _peer?.Disconnect();

    /// <summary>Answers the login as a server of version 1 (with a token) or 0 (without).</summary>
    public void AcceptLogin(string channel, string token = "TOKEN", int version = 1)
    {
        Assert.True(Waits.Until(() => Received.Any(p => p.CommandType == CommandType.ClientLoginInform)), "no login");
        Send(new ChatProtocol
        {
            CommandType = CommandType.LoginResult,
            Body = "True",
            ChannelName = channel,
            ClientInfo = version == 1 ? ClientInfo.Create(token, null) : null,
        });
    }

    public void Dispose() => _net.Stop();
}

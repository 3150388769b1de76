/*
 * Lets a test act as one chat peer over LiteNetLib. Network callbacks decode incoming records into
 * a queue, and the test thread polls that queue through Next or Take. Connecting begins in the
 * constructor but completes later, so WaitConnected or Login comes before the first send.
 */
using System.Collections.Concurrent;
using LiteNetLib;
using Velkars.Shared.Chat;

namespace Velkars.ChatServer.Tests;

/// <summary>A bare UDP chat peer for server tests: sends records or raw bytes, keeps what arrives.</summary>
internal sealed class RawChatClient : IDisposable
{
    private readonly NetManager _net;
    private readonly ConcurrentQueue<ChatProtocol> _received = new();
    private NetPeer? _peer;
    /// <summary>
    /// Set in a network callback and polled by the test thread, hence volatile.
    /// </summary>
    private volatile bool _disconnected;

    public RawChatClient(int port, string key = Consts.ChatAppId)
    {
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            // Decoded inside the handler because AutoRecycle takes the reader back afterwards.
            // Records that don't decode are dropped, so a test notices them only as nothing
            // arriving.
            var p = ChatWire.Decode(reader.GetRemainingBytesSpan(), 1 << 20, out _);
            if (p != null)
                _received.Enqueue(p);
        };
        listener.PeerDisconnectedEvent += (_, _) => _disconnected = true;
        // UnsyncedEvents raises the callbacks on the library's own threads, so nothing here has to
        // call PollEvents.
        _net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, UnsyncedEvents = true, DisconnectTimeout = 3000 };
        _net.Start();
        _peer = _net.Connect("127.0.0.1", port, key);
    }

    public List<ChatProtocol> All => _received.ToList();

    public bool Disconnected => _disconnected;

    public string Token { get; private set; } = "";

    /// <summary>
    /// Ends on either outcome, so a refused connection gives false without waiting out the full
    /// time.
    /// </summary>
    public bool WaitConnected() => Waits.Until(() => _peer?.ConnectionState == ConnectionState.Connected || _disconnected) && !_disconnected;

    public void SendRaw(byte[] payload) => _peer!.Send(payload, 0, DeliveryMethod.ReliableOrdered);

    public void Send(ChatProtocol packet)
    {
        // Overwrites the version in the caller's object; a test that needs another version has to
        // encode the record and use SendRaw.
        packet.Version = 1;
        SendRaw(ChatWire.Encode(packet));
    }

    /// <summary>Logs in to a channel and returns the login result.</summary>
    public ChatProtocol Login(string channel, string name, byte[]? identity = null, string? moderatorToken = null)
    {
        Assert.True(WaitConnected(), "not connected");
        identity ??= Guid.NewGuid().ToByteArray();
        Send(new ChatProtocol
        {
            CommandType = CommandType.ClientLoginInform,
            ChannelName = channel,
            ClientInfo = new ClientInfo { Id = identity, Name = name, AuthData = identity },
            ModeratorToken = moderatorToken,
        });
        // Next removes the result from the queue, so a later Login can't pick up this one again.
        var result = Next(p => p.CommandType == CommandType.LoginResult);
        Token = result.ClientInfo?.Token ?? "";
        return result;
    }

    /// <summary>The first received record that matches (waiting for it), removed from what is kept.</summary>
    public ChatProtocol Next(Func<ChatProtocol, bool> match)
    {
        ChatProtocol? found = null;
        Assert.True(Waits.Until(() => (found = Take(match)) != null), "nothing matching arrived");
        return found!;
    }

    /// <summary>
    /// Empties the queue, keeps the first match and puts the rest back in order: with A, B, C
    /// queued and B matching, it returns B and leaves A, C. Without a match it returns null.
    /// </summary>
    public ChatProtocol? Take(Func<ChatProtocol, bool> match)
    {
        var all = new List<ChatProtocol>();
        ChatProtocol? hit = null;
        while (_received.TryDequeue(out var p))
        {
            if (hit == null && match(p))
                hit = p;
            else
                all.Add(p);
        }
        foreach (var p in all)
            _received.Enqueue(p);
        return hit;
    }

    public void Dispose() => _net.Stop();
}

using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Tools;

namespace Velkars.RoomServer;

/// <summary>Settings of a room server.</summary>
public sealed class RoomServerOptions
{
    /// <summary>Address to listen on; loopback unless told otherwise.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>UDP port; 0 picks a free one (see <see cref="RoomServerHost.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>When set, clients of another application id are refused.</summary>
    public string? AppId { get; set; }

    /// <summary>When set, clients of another game version are refused. Unset, each version meets only its own.</summary>
    public string? GameVersion { get; set; }

    public int MaxConnections { get; set; } = 512;

    /// <summary>
    /// Moderator tokens (secrets of at least 16 characters the operator hands out): a client whose handshake carries
    /// one gets the player property <see cref="ServerPlayerProperties.Moderator"/> in every room. An account id a
    /// client merely names proves nothing. Empty by default; only their hashes are kept once the server is made.
    /// </summary>
    public List<string> ModeratorTokens { get; } = [];

    /// <summary>
    /// Remote calls relayed only when sent through a view the sender controls (the damage call: only a vehicle's
    /// own client says whom it hit). A call through another's view is dropped and counted.
    /// </summary>
    public ISet<string> OwnerOnlyCalls { get; } = new HashSet<string>(StringComparer.Ordinal) { "ApplyDamageFromDamagerToVictim" };

    /// <summary>The most clients connected at once from one IP address.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>
    /// Milliseconds without a request before a client is dropped (clients ask the time every few seconds, so only
    /// a connection that holds a slot and says nothing reaches it).
    /// </summary>
    public int IdleTimeoutMs { get; set; } = 60000;

    /// <summary>Dropped packets are logged as one summary line per interval.</summary>
    public TimeSpan DropLogInterval { get; set; } = TimeSpan.FromSeconds(5);
    public int MaxRooms { get; set; } = 1000;
    public int MaxPlayersPerRoom { get; set; } = 64;

    /// <summary>Milliseconds without an answer before a client is dropped.</summary>
    public int DisconnectTimeoutMs { get; set; } = 10000;

    /// <summary>The server timestamp at start (tests start it near the int32 limit to cross the wrap).</summary>
    public int InitialTimestamp { get; set; } = Environment.TickCount;

    /// <summary>How often the players-online count goes out to every client.</summary>
    public TimeSpan StatsInterval { get; set; } = TimeSpan.FromSeconds(2);
}

/// <summary>
/// The loopback room server: the lobby and its rooms, actor numbers and the master client, atomic
/// compare-and-set of room properties, player properties, relaying of remote calls (with the buffered ones
/// replayed to joiners) and state streams, network-instantiated objects kept for late joiners and removed with
/// their owner. Runs on its own thread; every packet is checked and a bad one is dropped and counted (logged as a
/// summary per interval). Connections are capped in all and per address, and silent ones are dropped.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    public const string PasswordKey = "password";

    private readonly RoomServerOptions _options;
    private readonly SecretSet _moderators;
    private readonly NetManager _net;
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirtyLobbies = new(StringComparer.Ordinal);
    private readonly List<ServerClient> _clients = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, int> _serialCursor = new(StringComparer.Ordinal);
    private readonly Random _random = new();
    private Thread? _thread;
    private volatile bool _running;
    private long _roomSequence;
    private long _clockShiftMs;
    private long _nextStatsMs;
    private long _nextLobbyMs;
    private int _roomCount;
    private int _clientCount;
    private int _droppedPackets;
    private int _droppedForeignCalls;
    private int _droppedSinceLog;
    private string _lastDrop = "";
    private long _nextDropLogMs;
    private long _nextIdleCheckMs;

    public RoomServerHost(RoomServerOptions? options = null)
    {
        _options = options ?? new RoomServerOptions();
        _moderators = new SecretSet(_options.ModeratorTokens);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += (endPoint, error) => Log.Warning($"Room server: network error {error} from {endPoint}");
        // Clients measure the round trip to this port before choosing a server: a ping request is sent back as
        // its answer of the same size; any other datagram outside a connection is ignored.
        listener.NetworkReceiveUnconnectedEvent += (endPoint, reader, _) =>
        {
            if (RoomPing.AnswerTo(reader.GetRemainingBytesSpan()) is { } answer)
                _net!.SendUnconnectedMessage(answer, endPoint);
        };
        _net = new NetManager(listener)
        {
            UnconnectedMessagesEnabled = true,
            ChannelsCount = 2,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = false,
            UnsyncedEvents = false,
        };
    }

    /// <summary>The UDP port the server listens on (valid after <see cref="Start"/>).</summary>
    public int Port => _net.LocalPort;

    public bool IsRunning => _running;

    /// <summary>Rooms open now (read from any thread).</summary>
    public int RoomCount => Volatile.Read(ref _roomCount);

    /// <summary>Connected clients now (read from any thread).</summary>
    public int ClientCount => Volatile.Read(ref _clientCount);

    /// <summary>Packets refused as malformed, oversized or not allowed since start.</summary>
    public int DroppedPackets => Volatile.Read(ref _droppedPackets);

    /// <summary>Owner-only calls (<see cref="RoomServerOptions.OwnerOnlyCalls"/>) dropped because their sender did not control the view.</summary>
    public int DroppedForeignCalls => Volatile.Read(ref _droppedForeignCalls);

    /// <summary>The shared server clock: int32 milliseconds that wrap around.</summary>
    public int Timestamp => unchecked(_options.InitialTimestamp + (int)(_clock.ElapsedMilliseconds + Interlocked.Read(ref _clockShiftMs)));

    /// <summary>
    /// Moves the shared clock forward (a test hook: timed room features reach their later phases without waiting);
    /// clients follow at their next time exchange, within a few seconds. Any thread.
    /// </summary>
    public void AdvanceClock(TimeSpan by)
    {
        long ms = (long)by.TotalMilliseconds;
        if (ms > 0)
            Interlocked.Add(ref _clockShiftMs, ms);
    }

    /// <summary>Starts listening and serving on a background thread.</summary>
    public void Start()
    {
        if (_running)
            return;
        if (!IPAddress.TryParse(_options.BindAddress, out var address))
            throw new ArgumentException($"not an IP address: {_options.BindAddress}");
        if (!_net.Start(address, IPAddress.IPv6Loopback, _options.Port))
            throw new InvalidOperationException($"cannot listen on {_options.BindAddress}:{_options.Port}");
        _running = true;
        _thread = new Thread(Run) { IsBackground = true, Name = "RoomServer" };
        _thread.Start();
        Log.Info($"Room server listening on {_options.BindAddress}:{Port}");
    }

    /// <summary>Stops serving; connected clients are told the server closed the connection.</summary>
    public void Stop()
    {
        if (!_running)
            return;
        _running = false;
        _thread?.Join();
        _net.DisconnectAll([RefusalReason.ServerShutdown]);
        _net.Stop();
        Log.Info("Room server stopped");
    }

    public void Dispose() => Stop();

    private void Run()
    {
        while (_running)
        {
            try
            {
                _net.PollEvents();
                Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            Thread.Sleep(1);
        }
    }

    private long NowMs => _clock.ElapsedMilliseconds;

    private void Tick()
    {
        long now = NowMs;
        if (now >= _nextDropLogMs)
        {
            _nextDropLogMs = now + (long)_options.DropLogInterval.TotalMilliseconds;
            if (_droppedSinceLog > 0)
                Log.Warning($"Room server on port {Port}: dropped {_droppedSinceLog} packet(s) in the last " +
                            $"{_options.DropLogInterval.TotalSeconds:0.#} s; the last from {_lastDrop}");
            _droppedSinceLog = 0;
        }
        if (now >= _nextIdleCheckMs)
        {
            _nextIdleCheckMs = now + Math.Min(1000, Math.Max(50, _options.IdleTimeoutMs / 4));
            foreach (var idle in _clients.Where(c => now - c.LastHeardMs > _options.IdleTimeoutMs).ToList())
            {
                Log.Warning($"Room server: dropped {idle}: no request for {_options.IdleTimeoutMs / 1000.0:0.#} s");
                idle.Peer.Disconnect([RefusalReason.ServerTimeout]);
            }
        }
        if (now >= _nextLobbyMs && _dirtyLobbies.Count > 0)
        {
            _nextLobbyMs = now + 100;
            foreach (string partition in _dirtyLobbies)
            {
                byte[] packet = RoomListPacket(partition);
                foreach (var c in _clients)
                    if (c.InLobby && c.Partition == partition)
                        Send(c, packet);
            }
            _dirtyLobbies.Clear();
        }
        if (now >= _nextStatsMs)
        {
            _nextStatsMs = now + (long)_options.StatsInterval.TotalMilliseconds;
            byte[] stats = Protocol.Encode(new StatsEvent { PlayersOnline = _clients.Count, RoomsCount = _rooms.Count });
            foreach (var c in _clients)
                Send(c, stats);
        }
    }

    // ---- connections ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        byte[] raw = request.Data.GetRemainingBytes();
        var hello = Handshake.DecodeWithUser(raw, 0, raw.Length);
        if (hello == null)
        {
            Log.Warning($"Room server: refused {request.RemoteEndPoint}: not a client of this protocol version");
            request.Reject([RefusalReason.IncompatibleVersion]);
            return;
        }
        var (appId, version, nickname, _, moderatorToken) = hello.Value;
        if (_options.AppId != null && appId != _options.AppId || _options.GameVersion != null && version != _options.GameVersion)
        {
            Log.Warning($"Room server: refused {request.RemoteEndPoint}: application '{appId}' version '{version}'");
            request.Reject([RefusalReason.IncompatibleVersion]);
            return;
        }
        if (_clients.Count >= _options.MaxConnections)
        {
            request.Reject([RefusalReason.ServerFull]);
            return;
        }
        IPAddress from = request.RemoteEndPoint.Address;
        if (_clients.Count(c => c.Peer.Address.Equals(from)) >= _options.MaxConnectionsPerAddress)
        {
            Log.Warning($"Room server: refused {request.RemoteEndPoint}: {_options.MaxConnectionsPerAddress} connections from that address");
            request.Reject([RefusalReason.ServerFull]);
            return;
        }
        var peer = request.Accept();
        var client = new ServerClient(peer, appId, version, nickname)
        {
            LastHeardMs = NowMs,
            IsModerator = _moderators.Contains(moderatorToken),
        };
        peer.Tag = client;
        _clients.Add(client);
        Volatile.Write(ref _clientCount, _clients.Count);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is ServerClient client)
            Send(client, new WelcomeEvent { PlayersOnline = _clients.Count, RoomsCount = _rooms.Count, ServerTime = Timestamp });
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerClient client)
            return;
        peer.Tag = null;
        if (client.Room != null)
            RemoveMember(client, notifyLeaver: false);
        _clients.Remove(client);
        Volatile.Write(ref _clientCount, _clients.Count);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not ServerClient client)
            return;
        NetMessage message;
        try
        {
            if (reader.AvailableBytes > WireLimits.MaxPacketBytes)
                throw new WireFormatException($"packet of {reader.AvailableBytes} bytes is over the limit");
            message = Protocol.Decode(reader.RawData, reader.Position, reader.AvailableBytes);
        }
        catch (WireFormatException e)
        {
            Drop(client, e.Message);
            return;
        }
        client.LastHeardMs = NowMs;
        try
        {
            Handle(client, message);
        }
        catch (Exception e) when (e is WireFormatException or ArgumentException)
        {
            Drop(client, e.Message);
        }
    }

    private void Drop(ServerClient client, string reason)
    {
        Interlocked.Increment(ref _droppedPackets);
        // A flood of bad packets must not become a flood of log lines: Tick writes one summary per interval.
        _droppedSinceLog++;
        _lastDrop = $"{client}: {reason}";
    }

    // ---- sending ----

    private static void Send(ServerClient client, byte[] packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered, byte channel = 0)
    {
        if (client.Peer.ConnectionState == ConnectionState.Connected)
            client.Peer.Send(packet, channel, method);
    }

    private static void Send(ServerClient client, NetMessage message) => Send(client, Protocol.Encode(message));

    private static void SendToRoom(ServerRoom room, byte[] packet, ServerClient? except = null)
    {
        foreach (var member in room.Members.Values)
            if (member != except)
                Send(member, packet);
    }

    private void Fail(ServerClient client, OpCode request, short code, string text) =>
        Send(client, new OperationFailedEvent { Request = request, Code = code, Message = text });

    // ---- dispatch ----

    private void Handle(ServerClient c, NetMessage message)
    {
        switch (message)
        {
            case JoinLobbyRequest:
                if (c.Room != null)
                    throw new ArgumentException("cannot join the lobby from a room");
                c.InLobby = true;
                Send(c, RoomListPacket(c.Partition));
                break;
            case LeaveLobbyRequest: c.InLobby = false; break;
            case CreateRoomRequest m: CreateRoom(c, m); break;
            case JoinRoomRequest m: JoinRoom(c, m); break;
            case JoinRandomRequest m: JoinRandom(c, m); break;
            case LeaveRoomRequest:
                if (c.Room != null)
                    RemoveMember(c, notifyLeaver: true);
                else
                    Send(c, new LeftRoomEvent());
                break;
            case SetRoomPropertiesRequest m: SetRoomProperties(c, m); break;
            case SetPlayerPropertiesRequest m: SetPlayerProperties(c, m); break;
            case SetRoomStateRequest m: SetRoomState(c, m); break;
            case RpcRequest m: Rpc(c, m); break;
            case InstantiateRequest m: Instantiate(c, m); break;
            case DestroyRequest m: Destroy(c, m); break;
            case StreamRequest m: Stream(c, m); break;
            case TimeRequest m: Send(c, new TimeReplyEvent { ClientTime = m.ClientTime, ServerTime = Timestamp }); break;
            case SetNicknameRequest m:
                c.Nickname = m.Nickname;
                if (c.Room != null)
                    SendToRoom(c.Room, Protocol.Encode(new NicknameChangedEvent { Actor = c.Actor, Nickname = c.Nickname }), c);
                break;
            default: throw new ArgumentException($"message {message.Op} is not a request");
        }
    }

    private static ServerRoom InRoom(ServerClient c) =>
        c.Room ?? throw new ArgumentException("the request needs a room and the client is in none");

    private static void CheckTableSize(PropertyTable? table)
    {
        if (table != null && table.Count > WireLimits.MaxTableEntries)
            throw new ArgumentException("too many properties");
    }

    // ---- rooms ----

    private string RoomKey(string partition, string name) => partition + "\n" + name;

    private void CreateRoom(ServerClient c, CreateRoomRequest m)
    {
        if (c.Room != null)
        {
            Fail(c, OpCode.CreateRoom, RoomErrorCode.InvalidOperation, "already in a room");
            return;
        }
        string name = string.IsNullOrEmpty(m.Name) ? Guid.NewGuid().ToString("N") : m.Name;
        if (_rooms.ContainsKey(RoomKey(c.Partition, name)))
        {
            Fail(c, OpCode.CreateRoom, RoomErrorCode.RoomNameTaken, $"a room named '{name}' exists");
            return;
        }
        if (_rooms.Count >= _options.MaxRooms)
        {
            Fail(c, OpCode.CreateRoom, RoomErrorCode.ServerFull, "the server holds too many rooms");
            return;
        }
        var room = new ServerRoom(name, c.Partition, ++_roomSequence)
        {
            IsOpen = m.IsOpen,
            IsVisible = m.IsVisible,
            MaxPlayers = m.MaxPlayers <= 0 ? _options.MaxPlayersPerRoom : Math.Min(m.MaxPlayers, _options.MaxPlayersPerRoom),
            LobbyKeys = m.LobbyKeys.Distinct(StringComparer.Ordinal).Take(WireLimits.MaxTableEntries).ToArray(),
        };
        if (m.Properties != null)
            room.ApplyProperties(m.Properties);
        // An explicit password wins over a "password" property; either way only "*" or "" is published.
        if (m.Password != null)
            room.ApplyProperties(new PropertyTable { [PasswordKey] = m.Password });
        _rooms[RoomKey(c.Partition, name)] = room;
        Volatile.Write(ref _roomCount, _rooms.Count);
        AddMember(room, c, m.PlayerProperties, created: true);
    }

    private void JoinRoom(ServerClient c, JoinRoomRequest m)
    {
        if (c.Room != null)
        {
            Fail(c, OpCode.JoinRoom, RoomErrorCode.InvalidOperation, "already in a room");
            return;
        }
        if (!_rooms.TryGetValue(RoomKey(c.Partition, m.Name), out var room))
        {
            Fail(c, OpCode.JoinRoom, RoomErrorCode.RoomNotFound, $"no room named '{m.Name}'");
            return;
        }
        if (!room.IsOpen)
        {
            Fail(c, OpCode.JoinRoom, RoomErrorCode.RoomClosed, "the room is closed");
            return;
        }
        if (room.IsFull)
        {
            Fail(c, OpCode.JoinRoom, RoomErrorCode.RoomFull, "the room is full");
            return;
        }
        if (room.HasPassword && !PasswordsEqual(room.Password, m.Password ?? ""))
        {
            Fail(c, OpCode.JoinRoom, RoomErrorCode.WrongPassword, "wrong password");
            return;
        }
        AddMember(room, c, m.PlayerProperties, created: false);
    }

    private static bool PasswordsEqual(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given));

    private void JoinRandom(ServerClient c, JoinRandomRequest m)
    {
        if (c.Room != null)
        {
            Fail(c, OpCode.JoinRandom, RoomErrorCode.InvalidOperation, "already in a room");
            return;
        }
        // Matching looks at what the lobby shows: visible, open, not full, unprotected rooms whose listed
        // properties hold the expected values.
        var candidates = _rooms.Values
            .Where(r => r.Partition == c.Partition && r.IsVisible && r.IsOpen && !r.IsFull && !r.HasPassword)
            .Where(r => m.ExpectedMaxPlayers <= 0 || r.MaxPlayers == m.ExpectedMaxPlayers)
            .Where(r => m.Expected == null || r.Matches(m.Expected, lobbyKeysOnly: true))
            .OrderBy(r => r.Sequence)
            .ToList();
        if (candidates.Count == 0)
        {
            Fail(c, OpCode.JoinRandom, RoomErrorCode.NoMatchFound, "no matching room");
            return;
        }
        ServerRoom chosen;
        switch (m.Mode)
        {
            case MatchmakingMode.SerialMatching:
                _serialCursor.TryGetValue(c.Partition, out int cursor);
                _serialCursor[c.Partition] = cursor + 1;
                chosen = candidates[cursor % candidates.Count];
                break;
            case MatchmakingMode.RandomMatching:
                chosen = candidates[_random.Next(candidates.Count)];
                break;
            default:
                chosen = candidates[0];
                break;
        }
        AddMember(chosen, c, m.PlayerProperties, created: false);
    }

    private void AddMember(ServerRoom room, ServerClient c, PropertyTable? playerProperties, bool created)
    {
        CheckTableSize(playerProperties);
        int actor = room.NextActor++;
        c.Room = room;
        c.Actor = actor;
        c.InLobby = false;
        c.Properties = new PropertyTable();
        if (playerProperties != null)
            c.Properties.Merge(WithoutReserved(playerProperties));
        if (c.IsModerator)
            c.Properties[ServerPlayerProperties.Moderator] = true;
        room.Members[actor] = c;
        if (room.MasterActor == 0 || !room.Members.ContainsKey(room.MasterActor))
            room.MasterActor = actor;
        Send(c, room.Snapshot(actor, created));
        SendToRoom(room, Protocol.Encode(new PlayerJoinedEvent
        {
            Player = new PlayerSnapshot { Actor = actor, Nickname = c.Nickname, Properties = c.Properties },
        }), c);
        foreach (var entry in room.Cache)
            Send(c, entry.Packet);
        _dirtyLobbies.Add(room.Partition);
    }

    private void RemoveMember(ServerClient c, bool notifyLeaver)
    {
        var room = c.Room!;
        int actor = c.Actor;
        room.Members.Remove(actor);
        c.Room = null;
        c.Actor = 0;
        c.Properties = new PropertyTable();
        if (notifyLeaver)
            Send(c, new LeftRoomEvent());
        _dirtyLobbies.Add(room.Partition);
        if (room.Members.Count == 0)
        {
            _rooms.Remove(RoomKey(room.Partition, room.Name));
            Volatile.Write(ref _roomCount, _rooms.Count);
            return;
        }
        int[] destroyed = room.ForgetActor(actor);
        if (destroyed.Length > 0)
            SendToRoom(room, Protocol.Encode(new DestroyEvent { ViewIds = destroyed }));
        SendToRoom(room, Protocol.Encode(new PlayerLeftEvent { Actor = actor }));
        if (room.MasterActor == actor)
        {
            room.MasterActor = room.Members.Keys.First();
            SendToRoom(room, Protocol.Encode(new MasterChangedEvent { Actor = room.MasterActor }));
        }
    }

    private byte[] RoomListPacket(string partition)
    {
        var rooms = _rooms.Values.Where(r => r.Partition == partition && r.IsVisible)
            .OrderBy(r => r.Sequence).Take(WireLimits.MaxListedRooms).Select(r => r.ToInfo()).ToList();
        while (true)
        {
            try
            {
                return Protocol.Encode(new RoomListEvent { Rooms = rooms });
            }
            catch (WireFormatException) when (rooms.Count > 0)
            {
                rooms.RemoveRange(rooms.Count / 2, rooms.Count - rooms.Count / 2);
            }
        }
    }

    // ---- properties ----

    private void SetRoomProperties(ServerClient c, SetRoomPropertiesRequest m)
    {
        var room = InRoom(c);
        CheckTableSize(m.Properties);
        CheckTableSize(m.Expected);
        int added = m.Properties.Count(p => p.Value != null && !room.Properties.ContainsKey(p.Key));
        bool fits = room.Properties.Count + added <= ServerRoom.MaxProperties;
        // Compare and set happen in one step on the server thread, so of two racing writers exactly one wins.
        if (!fits || m.Expected != null && !room.Matches(m.Expected, lobbyKeysOnly: false))
        {
            Send(c, new RoomPropertiesRefusedEvent { RequestId = m.RequestId, Properties = m.Properties });
            return;
        }
        var published = room.ApplyProperties(m.Properties);
        SendToRoom(room, Protocol.Encode(new RoomPropertiesChangedEvent { SenderActor = c.Actor, Changed = published }));
        if (published.Keys.Any(k => Array.IndexOf(room.LobbyKeys, k) >= 0))
            _dirtyLobbies.Add(room.Partition);
    }

    private void SetPlayerProperties(ServerClient c, SetPlayerPropertiesRequest m)
    {
        InRoom(c);
        CheckTableSize(m.Properties);
        int added = m.Properties.Count(p => p.Value != null && !c.Properties.ContainsKey(p.Key));
        if (c.Properties.Count + added > ServerRoom.MaxProperties)
            throw new ArgumentException("too many player properties");
        var change = WithoutReserved(m.Properties);
        if (change.Count == 0)
            return;
        c.Properties.Merge(change);
        // The sender applied the change itself; a client only ever writes its own table.
        SendToRoom(c.Room!, Protocol.Encode(new PlayerPropertiesChangedEvent { Actor = c.Actor, Changed = change }), c);
    }

    /// <summary>A client's property table without the keys only the server writes (a client cannot make itself a moderator).</summary>
    private static PropertyTable WithoutReserved(PropertyTable table)
    {
        if (!table.Keys.Any(ServerPlayerProperties.IsReserved))
            return table;
        var kept = new PropertyTable();
        foreach (var (key, value) in table)
        {
            if (!ServerPlayerProperties.IsReserved(key))
                kept[key] = value;
        }
        return kept;
    }

    private void SetRoomState(ServerClient c, SetRoomStateRequest m)
    {
        var room = InRoom(c);
        room.IsOpen = m.IsOpen ?? room.IsOpen;
        room.IsVisible = m.IsVisible ?? room.IsVisible;
        SendToRoom(room, Protocol.Encode(new RoomStateChangedEvent { IsOpen = room.IsOpen, IsVisible = room.IsVisible }));
        _dirtyLobbies.Add(room.Partition);
    }

    // ---- objects, calls and streams ----

    private void Rpc(ServerClient c, RpcRequest m)
    {
        var room = InRoom(c);
        if (_options.OwnerOnlyCalls.Contains(m.Method) && room.ControllerOf(m.ViewId) != c.Actor)
        {
            Interlocked.Increment(ref _droppedForeignCalls);
            Drop(c, $"{m.Method} through view {m.ViewId}, which is not the sender's");
            return;
        }
        byte[] packet = Protocol.Encode(new RpcEvent
        {
            SenderActor = c.Actor, ServerTime = Timestamp, ViewId = m.ViewId, Method = m.Method, Args = m.Args,
        });
        // Calls to all run on the sender at once, so the server never echoes a call to its sender.
        switch (m.Target)
        {
            case RpcTarget.All:
            case RpcTarget.Others:
                SendToRoom(room, packet, c);
                break;
            case RpcTarget.AllBuffered:
            case RpcTarget.OthersBuffered:
                if (Refused(c, OpCode.Rpc, room.Keep(new CachedEvent { Actor = c.Actor, Packet = packet, ViewIds = [m.ViewId] })))
                    return;
                SendToRoom(room, packet, c);
                break;
            case RpcTarget.MasterClient:
                if (room.MasterActor != c.Actor && room.Members.TryGetValue(room.MasterActor, out var master))
                    Send(master, packet);
                break;
            case RpcTarget.Player:
                if (m.TargetActor != c.Actor && room.Members.TryGetValue(m.TargetActor, out var target))
                    Send(target, packet);
                break;
        }
    }

    /// <summary>A request the room cannot keep is dropped, and its sender told so.</summary>
    private bool Refused(ServerClient c, OpCode request, string? why)
    {
        if (why == null)
            return false;
        Drop(c, why);
        Fail(c, request, RoomErrorCode.CacheFull, why);
        return true;
    }

    private void Instantiate(ServerClient c, InstantiateRequest m)
    {
        var room = InRoom(c);
        if (m.ViewIds.Length is 0 or > WireLimits.MaxViewsPerObject)
            throw new ArgumentException($"an object needs 1 to {WireLimits.MaxViewsPerObject} view ids");
        bool asRoomObject = m.RoomObject;
        if (asRoomObject && room.MasterActor != c.Actor)
            throw new ArgumentException("only the master client creates room objects");
        int range = asRoomObject ? 0 : c.Actor;
        if (m.ViewIds.Distinct().Count() != m.ViewIds.Length)
            throw new ArgumentException("an object lists a view id twice");
        foreach (int id in m.ViewIds)
        {
            if (NetworkIds.ActorOf(id) != range || id % NetworkIds.ViewIdsPerActor == 0 || id <= 0)
                throw new ArgumentException($"view id {id} is not in the sender's range");
            if (room.ViewOwners.ContainsKey(id))
                throw new ArgumentException($"view id {id} is in use");
        }
        byte[] packet = Protocol.Encode(new InstantiateEvent { OwnerActor = range, ServerTime = Timestamp, Object = m });
        if (Refused(c, OpCode.Instantiate, room.Keep(new CachedEvent
            {
                Actor = c.Actor, Packet = packet, ViewIds = m.ViewIds, IsInstantiation = true, RoomObject = asRoomObject,
            })))
            return;
        foreach (int id in m.ViewIds)
            room.ViewOwners[id] = range;
        SendToRoom(room, packet, c);
    }

    private void Destroy(ServerClient c, DestroyRequest m)
    {
        var room = InRoom(c);
        if (room.ControllerOf(m.ViewId) != c.Actor && room.MasterActor != c.Actor)
            throw new ArgumentException($"view {m.ViewId} belongs to another player");
        int[] ids = room.ForgetObject(m.ViewId);
        SendToRoom(room, Protocol.Encode(new DestroyEvent { ViewIds = ids }), c);
    }

    private void Stream(ServerClient c, StreamRequest m)
    {
        var room = InRoom(c);
        // Only the controller of a view may write its stream: the server's record, not the client's word.
        if (room.ControllerOf(m.ViewId) != c.Actor)
            throw new ArgumentException($"view {m.ViewId} is not the sender's to stream");
        byte[] packet = Protocol.Encode(new StreamEvent
        {
            SenderActor = c.Actor, ServerTime = Timestamp, ViewId = m.ViewId, Values = m.Values,
        });
        foreach (var member in room.Members.Values)
        {
            if (member == c)
                continue;
            bool fits = packet.Length <= member.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);
            if (fits)
                Send(member, packet, DeliveryMethod.Sequenced, 1);
            else
                Send(member, packet);
        }
    }
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Velkars.Engine.Core;

namespace Velkars.Engine.Networking;

/// <summary>Where and as what a <see cref="RoomClient"/> connects.</summary>
public sealed class RoomClientSettings
{
    public const int DefaultPort = 5095;

    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = DefaultPort;

    /// <summary>The application id (the host's product identifier by default); a server set to another refuses the client.</summary>
    public string AppId { get; set; } = Velkars.Engine.Platform.Application.Identifier;

    /// <summary>Milliseconds without an answer before the connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 10000;

    /// <summary>Join the default lobby (and receive its room list) whenever connected outside a room.</summary>
    public bool AutoJoinLobby { get; set; } = true;
}

/// <summary>
/// The room service client. An ordinary instance (several can live in one process); nothing happens between
/// calls to <see cref="Service"/>, which the host calls once per frame: it reads the network, dispatches the
/// incoming queue (unless paused) and raises the send tick for state streams. Callbacks are events raised on the
/// thread that calls <see cref="Service"/>; a throwing handler is logged and the others still run. In
/// <see cref="OfflineMode"/> the same API behaves as a one-player room without any server.
/// </summary>
public sealed class RoomClient : IDisposable
{
    private const string PasswordKey = "password";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Queue<NetMessage> _incoming = new();
    private readonly HashSet<int> _usedViewIds = [];
    private readonly PropertyTable _localProperties = new();
    private readonly List<(int Rtt, int Offset)> _timeSamples = [];
    private NetManager? _net;
    private NetPeer? _peer;
    private bool _offline;
    private bool _inLobby;
    private bool _disconnectRequested;
    private int _timeOffset;
    private int _syncRtt;
    private long _nextTimeSyncMs;
    private long _nextSendTickMs;
    private int _requestId;
    private readonly Queue<(int Id, Action<bool>? Done)> _pendingRoomSets = new();
    private int _sendRate = 10;
    private string _nickName = "";

    public RoomClient(RoomClientSettings? settings = null)
    {
        Settings = settings ?? new RoomClientSettings();
        LocalPlayer = new RoomPlayer(this, 0, "", isLocal: true, _localProperties);
    }

    // ---- callbacks ----

    /// <summary>Raw connection status: <see cref="StatusCode"/> values.</summary>
    public event Action<int>? StatusChanged;
    public event Action? ConnectedToMaster;
    public event Action<DisconnectCause>? ConnectFailed;
    public event Action<DisconnectCause>? ConnectionLost;
    public event Action<DisconnectCause>? Disconnected;
    public event Action? JoinedLobby;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action<short, string>? CreateRoomFailed;
    public event Action<short, string>? JoinRoomFailed;
    public event Action<short, string>? JoinRandomFailed;

    /// <summary>The server refused a request (any kind, a room join or a buffered call the room cannot keep).</summary>
    public event Action<OpCode, short, string>? RequestRefused;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEnteredRoom;
    public event Action<RoomPlayer>? PlayerLeftRoom;
    public event Action<RoomPlayer>? MasterClientSwitched;

    /// <summary>Room properties changed; the argument holds the changed keys (null values: removed).</summary>
    public event Action<PropertyTable>? RoomPropertiesChanged;

    /// <summary>A compare-and-set of room properties was refused; the argument is the change that was asked for.</summary>
    public event Action<PropertyTable>? RoomPropertiesSetFailed;

    public event Action<RoomPlayer, PropertyTable>? PlayerPropertiesChanged;

    /// <summary>A remote call for a view arrived (or runs at once on its sender).</summary>
    public event Action<RpcCall>? RpcReceived;

    /// <summary>Another client network-instantiated an object (also replayed to joiners).</summary>
    public event Action<InstantiationRequest>? InstantiationReceived;

    /// <summary>Network objects were destroyed (their view ids); also sent for the objects of a player who left.</summary>
    public event Action<int[]>? DestroyReceived;

    public event Action<StreamUpdate>? StreamReceived;

    /// <summary>Raised by <see cref="Service"/> <see cref="SendRate"/> times a second while in a room: time to write streams.</summary>
    public event Action? SendTick;

    // ---- state ----

    public RoomClientSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>The game version given to the last connect.</summary>
    public string GameVersion { get; private set; } = "";

    /// <summary>Connected to the server (any state from connected-to-master on), or in offline mode.</summary>
    public bool IsConnected => _offline || State is ClientState.ConnectedToMaster or ClientState.JoinedLobby
        or ClientState.Joining or ClientState.Joined or ClientState.Leaving;

    /// <summary>Connected and not in the middle of joining or leaving.</summary>
    public bool IsConnectedAndReady => IsConnected && State is not (ClientState.Joining or ClientState.Leaving);

    public bool InLobby => !_offline && _inLobby && State == ClientState.JoinedLobby;

    public bool InRoom => CurrentRoom != null;

    public Room? CurrentRoom { get; private set; }

    public RoomPlayer LocalPlayer { get; }

    public bool IsMasterClient => CurrentRoom != null && CurrentRoom.MasterClientId == LocalPlayer.ActorNumber;

    public RoomPlayer? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    /// <summary>The room's players ordered by actor number; empty outside a room.</summary>
    public RoomPlayer[] PlayerList => CurrentRoom?.PlayersByActor.Values.ToArray() ?? [];

    public RoomPlayer[] PlayerListOthers => PlayerList.Where(p => !p.IsLocal).ToArray();

    public RoomPlayer? GetPlayer(int actorNumber) => CurrentRoom?.GetPlayer(actorNumber);

    /// <summary>The lobby's rooms as last listed.</summary>
    public IReadOnlyList<RoomInfo> RoomList { get; private set; } = [];

    /// <summary>Players connected to the server, as it last reported.</summary>
    public int CountOfPlayers { get; private set; }

    public int CountOfRooms { get; private set; }

    /// <summary>
    /// The player's account id, told to the server at connecting (it is never shown to other players); the
    /// server grants rights such as moderation by it. Set before connecting.
    /// </summary>
    public string? UserId { get; set; }

    /// <summary>A moderator's secret token, sent at connecting (none for players); the server alone decides what it proves.</summary>
    public string? ModeratorToken { get; set; }

    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            LocalPlayer.NickName = _nickName;
            if (!_offline && IsConnected)
                Send(new SetNicknameRequest { Nickname = _nickName });
        }
    }

    /// <summary>Stream updates per second (10 by default).</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Clamp(value, 1, 100);
    }

    /// <summary>
    /// While false, incoming messages wait in the queue (callbacks, calls, instantiations and streams alike) and
    /// the send tick stops; setting it true lets the next <see cref="Service"/> deliver them in order.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Round-trip time to the server in milliseconds; 0 offline.</summary>
    public int RoundTripTime => _offline ? 0 : _peer?.RoundTripTime is > 0 and var rtt ? rtt : _syncRtt;

    /// <summary>The server's clock in int32 milliseconds, shared by every client; it wraps around.</summary>
    public int ServerTimestamp => _offline ? Environment.TickCount : unchecked(LocalMs + _timeOffset);

    /// <summary>The server clock in seconds (the timestamp read unsigned).</summary>
    public double Time => ServerTime.ToSeconds(ServerTimestamp);

    private int LocalMs => unchecked((int)_clock.ElapsedMilliseconds);

    /// <summary>How far a time sample may differ from the clock in use, beyond its round trip, before the server clock counts as stepped.</summary>
    public const int ClockStepToleranceMs = 1000;

    // ---- offline mode ----

    /// <summary>
    /// Offline mode: entering reports connected-to-master at once; rooms are created and joined at once with the
    /// local player as actor 1 and master; properties, compare-and-set, calls and instantiation work locally.
    /// </summary>
    public bool OfflineMode
    {
        get => _offline;
        set
        {
            if (value == _offline)
                return;
            if (value)
            {
                if (State != ClientState.Disconnected)
                {
                    Log.Warning("Room client: disconnecting from the server to enter offline mode");
                    Disconnect();
                }
                _offline = true;
                State = ClientState.ConnectedToMaster;
                Raise(StatusChanged, StatusCode.Connect);
                Raise(ConnectedToMaster);
            }
            else
            {
                if (CurrentRoom != null)
                    ClearRoom(raiseLeft: true);
                _offline = false;
                State = ClientState.Disconnected;
                Raise(StatusChanged, StatusCode.Disconnect);
                Raise(Disconnected, DisconnectCause.DisconnectByClientLogic);
            }
        }
    }

    // ---- connection ----

    /// <summary>Connects with <see cref="Settings"/> and the given game version. False when already connecting or connected.</summary>
    public bool ConnectUsingSettings(string gameVersion)
    {
        if (_offline)
        {
            Log.Error("Room client: cannot connect while in offline mode");
            return false;
        }
        if (State != ClientState.Disconnected)
        {
            Log.Warning($"Room client: connect ignored in state {State}");
            return false;
        }
        GameVersion = gameVersion ?? "";
        _disconnectRequested = false;
        _incoming.Clear();
        State = ClientState.Connecting;
        var listener = new EventBasedNetListener();
        var net = new NetManager(listener)
        {
            ChannelsCount = 2,
            DisconnectTimeout = Settings.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = false,
            UnsyncedEvents = false,
        };
        listener.NetworkReceiveEvent += (peer, reader, _, _) => OnReceive(net, reader);
        listener.PeerDisconnectedEvent += (peer, info) => OnPeerDisconnected(net, info);
        _net = net;
        byte[] hello;
        try
        {
            hello = Handshake.Encode(Settings.AppId, GameVersion, _nickName, UserId, ModeratorToken);
        }
        catch (WireFormatException e)
        {
            Log.Error("Room client: bad connection settings: " + e.Message);
            FailConnect(DisconnectCause.InvalidAddress);
            return false;
        }
        IPEndPoint? endPoint = Resolve(Settings.Host, Settings.Port);
        if (endPoint == null || !net.Start())
        {
            // Told once per address for the run, not at each attempt of a reconnect's back-off.
            LogOnce.Error("Room client: unusable address", $"Room client: cannot reach {Settings.Host}:{Settings.Port}");
            _incoming.Enqueue(new LinkClosed(DisconnectCause.InvalidAddress, StatusCode.ExceptionOnConnect));
            return true;
        }
        _peer = net.Connect(endPoint, hello);
        return true;
    }

    private static IPEndPoint? Resolve(string host, int port)
    {
        if (port is <= 0 or > 65535)
            return null;
        if (IPAddress.TryParse(host, out var address))
            return new IPEndPoint(address, port);
        try
        {
            var found = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            return found == null ? null : new IPEndPoint(found, port);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>Leaves the server (or offline mode); the disconnected callbacks run at once.</summary>
    public void Disconnect()
    {
        if (_offline)
        {
            OfflineMode = false;
            return;
        }
        if (_net == null)
            return;
        _disconnectRequested = true;
        State = ClientState.Disconnecting;
        CloseLink(new LinkClosed(DisconnectCause.DisconnectByClientLogic, StatusCode.Disconnect));
    }

    public void Dispose()
    {
        _net?.Stop();
        _net = null;
        _peer = null;
    }

    private void FailConnect(DisconnectCause cause) => CloseLink(new LinkClosed(cause, StatusCode.ExceptionOnConnect));

    /// <summary>A connection event travelling through the incoming queue with the server's messages.</summary>
    private sealed class LinkClosed(DisconnectCause cause, int status) : NetMessage
    {
        public DisconnectCause Cause { get; } = cause;
        public int Status { get; } = status;
        public override OpCode Op => 0;
        internal override void WriteBody(WireWriter w) => throw new NotSupportedException();
    }

    private void OnReceive(NetManager net, NetPacketReader reader)
    {
        if (net != _net)
            return;
        try
        {
            _incoming.Enqueue(Protocol.Decode(reader.RawData, reader.Position, reader.AvailableBytes));
        }
        catch (WireFormatException e)
        {
            Log.Error("Room client: dropped a malformed packet from the server: " + e.Message);
        }
    }

    private void OnPeerDisconnected(NetManager net, DisconnectInfo info)
    {
        if (net != _net)
            return;
        byte reason = info.AdditionalData != null && info.AdditionalData.AvailableBytes > 0 ? info.AdditionalData.GetByte() : (byte)0;
        bool connecting = State == ClientState.Connecting;
        (DisconnectCause cause, int status) = info.Reason switch
        {
            DisconnectReason.ConnectionRejected when reason == RefusalReason.ServerFull =>
                (DisconnectCause.MaxConnectionsReached, StatusCode.ExceptionOnConnect),
            DisconnectReason.ConnectionRejected => (DisconnectCause.IncompatibleVersion, StatusCode.ExceptionOnConnect),
            DisconnectReason.RemoteConnectionClose when reason == RefusalReason.ServerTimeout =>
                (DisconnectCause.ServerTimeout, StatusCode.DisconnectByServerTimeout),
            DisconnectReason.RemoteConnectionClose => (DisconnectCause.DisconnectByServerLogic, StatusCode.DisconnectByServerLogic),
            DisconnectReason.DisconnectPeerCalled => (DisconnectCause.DisconnectByClientLogic, StatusCode.Disconnect),
            DisconnectReason.Timeout when !connecting => (DisconnectCause.ClientTimeout, StatusCode.TimeoutDisconnect),
            _ when connecting => (DisconnectCause.ExceptionOnConnect, StatusCode.ExceptionOnConnect),
            _ => (DisconnectCause.DisconnectByServerLogic, StatusCode.DisconnectByServerLogic),
        };
        _incoming.Enqueue(new LinkClosed(cause, status));
    }

    private void CloseLink(LinkClosed closed)
    {
        bool wasConnecting = State == ClientState.Connecting;
        var net = _net;
        _net = null;
        _peer = null;
        net?.Stop(true);
        _incoming.Clear();
        _inLobby = false;
        _timeSamples.Clear();
        if (CurrentRoom != null)
            ClearRoom(raiseLeft: true);
        State = ClientState.Disconnected;
        Raise(StatusChanged, closed.Status);
        if (wasConnecting)
            Raise(ConnectFailed, closed.Cause);
        else if (!_disconnectRequested)
            Raise(ConnectionLost, closed.Cause);
        Raise(Disconnected, closed.Cause);
    }

    // ---- the frame pump ----

    /// <summary>Reads the network, delivers queued messages unless paused, keeps the clock in step, raises the send tick.</summary>
    public void Service()
    {
        if (_offline)
            return;
        _net?.PollEvents();
        while (IsMessageQueueRunning && _incoming.Count > 0)
        {
            var message = _incoming.Dequeue();
            try
            {
                Dispatch(message);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        long now = _clock.ElapsedMilliseconds;
        if (_peer != null && IsConnected && now >= _nextTimeSyncMs)
        {
            _nextTimeSyncMs = now + (_timeSamples.Count < 4 ? 200 : 2000);
            Send(new TimeRequest { ClientTime = LocalMs });
        }
        if (CurrentRoom != null && IsMessageQueueRunning && now >= _nextSendTickMs)
        {
            // Keep the rate steady whatever the frame rate; after a long stall start counting afresh.
            int interval = 1000 / _sendRate;
            _nextSendTickMs = now - _nextSendTickMs > interval ? now + interval : _nextSendTickMs + interval;
            Raise(SendTick);
        }
    }

    private void Dispatch(NetMessage message)
    {
        switch (message)
        {
            case LinkClosed closed:
                CloseLink(closed);
                break;
            case WelcomeEvent m:
                CountOfPlayers = m.PlayersOnline;
                CountOfRooms = m.RoomsCount;
                _timeOffset = unchecked(m.ServerTime - LocalMs);
                State = ClientState.ConnectedToMaster;
                Raise(StatusChanged, StatusCode.Connect);
                Raise(ConnectedToMaster);
                if (Settings.AutoJoinLobby && State == ClientState.ConnectedToMaster)
                    JoinLobby();
                break;
            case StatsEvent m:
                CountOfPlayers = m.PlayersOnline;
                CountOfRooms = m.RoomsCount;
                break;
            case RoomListEvent m:
                RoomList = m.Rooms;
                if (_inLobby && State == ClientState.ConnectedToMaster)
                {
                    State = ClientState.JoinedLobby;
                    Raise(JoinedLobby);
                }
                Raise(RoomListUpdated, RoomList);
                break;
            case JoinedRoomEvent m:
                EnterRoom(m);
                break;
            case OperationFailedEvent m:
                if (State == ClientState.Joining)
                    State = _inLobby ? ClientState.JoinedLobby : ClientState.ConnectedToMaster;
                Log.Info($"Room client: {m.Request} failed ({m.Code}): {m.Message}");
                Raise(m.Request switch
                {
                    OpCode.CreateRoom => CreateRoomFailed,
                    OpCode.JoinRandom => JoinRandomFailed,
                    OpCode.JoinRoom => JoinRoomFailed,
                    _ => null,
                }, m.Code, m.Message);
                Handlers.RaiseEach(RequestRefused, h => h(m.Request, m.Code, m.Message));
                break;
            case LeftRoomEvent:
                if (CurrentRoom != null)
                    ClearRoom(raiseLeft: true);
                State = ClientState.ConnectedToMaster;
                if (Settings.AutoJoinLobby)
                    JoinLobby();
                break;
            case PlayerJoinedEvent m when CurrentRoom != null:
                var joined = new RoomPlayer(this, m.Player.Actor, m.Player.Nickname, false, m.Player.Properties);
                CurrentRoom.PlayersByActor[joined.ActorNumber] = joined;
                Raise(PlayerEnteredRoom, joined);
                break;
            case PlayerLeftEvent m when CurrentRoom != null:
                if (CurrentRoom.PlayersByActor.Remove(m.Actor, out var left))
                    Raise(PlayerLeftRoom, left);
                break;
            case MasterChangedEvent m when CurrentRoom != null:
                CurrentRoom.MasterClientId = m.Actor;
                if (CurrentRoom.GetPlayer(m.Actor) is { } master)
                    Raise(MasterClientSwitched, master);
                break;
            case RoomPropertiesChangedEvent m when CurrentRoom != null:
                CurrentRoom.CustomProperties.Merge(m.Changed);
                // The server answers this client's own requests in the order it sent them: an applied one as
                // the room's change with this client as its sender, a refused one by its id.
                if (m.SenderActor == LocalPlayer.ActorNumber && _pendingRoomSets.Count > 0)
                    Raise(_pendingRoomSets.Dequeue().Done, true);
                Raise(RoomPropertiesChanged, m.Changed);
                break;
            case RoomPropertiesRefusedEvent m when CurrentRoom != null:
                while (_pendingRoomSets.Count > 0 && _pendingRoomSets.Peek().Id <= m.RequestId)
                {
                    var (id, done) = _pendingRoomSets.Dequeue();
                    if (id == m.RequestId)
                        Raise(done, false);
                }
                Raise(RoomPropertiesSetFailed, m.Properties);
                break;
            case PlayerPropertiesChangedEvent m when CurrentRoom != null:
                if (CurrentRoom.GetPlayer(m.Actor) is { } changed)
                {
                    changed.CustomProperties.Merge(m.Changed);
                    Raise(PlayerPropertiesChanged, changed, m.Changed);
                }
                break;
            case RoomStateChangedEvent m when CurrentRoom != null:
                CurrentRoom.SetState(m.IsOpen, m.IsVisible);
                break;
            case NicknameChangedEvent m when CurrentRoom != null:
                if (CurrentRoom.GetPlayer(m.Actor) is { } renamed)
                    renamed.NickName = m.Nickname;
                break;
            case RpcEvent m when CurrentRoom != null:
                Raise(RpcReceived, new RpcCall(Info(m.SenderActor, m.ViewId, m.ServerTime), m.Method, m.Args ?? []));
                break;
            case StreamEvent m when CurrentRoom != null:
                Raise(StreamReceived, new StreamUpdate(Info(m.SenderActor, m.ViewId, m.ServerTime), m.Values));
                break;
            case InstantiateEvent m when CurrentRoom != null:
                var o = m.Object;
                foreach (int id in o.ViewIds)
                    _usedViewIds.Add(id);
                Raise(InstantiationReceived, new InstantiationRequest(m.OwnerActor, m.ServerTime, o.Template,
                    o.Position, o.Rotation, o.Group, o.ViewIds, o.Data, o.RoomObject));
                break;
            case DestroyEvent m when CurrentRoom != null:
                foreach (int id in m.ViewIds)
                    _usedViewIds.Remove(id);
                Raise(DestroyReceived, m.ViewIds);
                break;
            case TimeReplyEvent m:
                AddTimeSample(m);
                break;
        }
    }

    private NetworkMessageInfo Info(int actor, int viewId, int serverTime) =>
        new(CurrentRoom?.GetPlayer(actor), actor, viewId, serverTime);

    private void AddTimeSample(TimeReplyEvent m)
    {
        int rtt = Math.Max(0, unchecked(LocalMs - m.ClientTime));
        int offset = unchecked(m.ServerTime + rtt / 2 - LocalMs);
        // A sample further off than its own exchange could explain means the server's clock was stepped:
        // the older samples describe a clock that no longer exists.
        if (_timeSamples.Count > 0 && Math.Abs((long)unchecked(offset - _timeOffset)) > rtt + ClockStepToleranceMs)
            _timeSamples.Clear();
        _timeSamples.Add((rtt, offset));
        if (_timeSamples.Count > 8)
            _timeSamples.RemoveAt(0);
        // The fastest exchange carries the least uncertainty about when the server read its clock.
        var best = _timeSamples.MinBy(s => s.Rtt);
        _timeOffset = best.Offset;
        _syncRtt = rtt;
    }

    // ---- lobby and rooms ----

    public bool JoinLobby()
    {
        if (_offline || !IsConnected || CurrentRoom != null)
            return false;
        _inLobby = true;
        return Send(new JoinLobbyRequest());
    }

    public bool LeaveLobby()
    {
        if (!_inLobby)
            return false;
        _inLobby = false;
        if (State == ClientState.JoinedLobby)
            State = ClientState.ConnectedToMaster;
        return Send(new LeaveLobbyRequest());
    }

    private bool CanJoin(string operation)
    {
        if (CurrentRoom != null || State is ClientState.Joining or ClientState.Leaving)
        {
            Log.Error($"Room client: cannot {operation} while in or entering a room");
            return false;
        }
        if (!IsConnected)
        {
            Log.Error($"Room client: cannot {operation} while not connected");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Creates a room and joins it. A null name lets the server choose one. The password stays on the server;
    /// the room's "password" property reads "*" when one is set and "" otherwise.
    /// </summary>
    public bool CreateRoom(string? name, RoomOptions? options = null, string? password = null)
    {
        if (!CanJoin("create a room"))
            return false;
        options ??= new RoomOptions();
        if (_offline)
        {
            var props = new PropertyTable(options.CustomRoomProperties ?? new PropertyTable());
            if (password != null || props.ContainsKey(PasswordKey))
                props[PasswordKey] = (password ?? props[PasswordKey] as string ?? "").Length > 0 ? "*" : "";
            EnterOfflineRoom(string.IsNullOrEmpty(name) ? Guid.NewGuid().ToString("N") : name, options, props);
            return true;
        }
        if (!Send(new CreateRoomRequest
        {
            Name = name,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            MaxPlayers = options.MaxPlayers,
            Properties = options.CustomRoomProperties,
            LobbyKeys = options.CustomRoomPropertiesForLobby,
            Password = password,
            PlayerProperties = _localProperties,
        }))
            return false;
        State = ClientState.Joining;
        return true;
    }

    /// <summary>Joins a room by name, with the password typed by the player when the room has one.</summary>
    public bool JoinRoom(string name, string? password = null)
    {
        if (!CanJoin("join a room"))
            return false;
        if (_offline)
        {
            EnterOfflineRoom(name, new RoomOptions(), new PropertyTable());
            return true;
        }
        if (!Send(new JoinRoomRequest { Name = name, Password = password, PlayerProperties = _localProperties }))
            return false;
        State = ClientState.Joining;
        return true;
    }

    /// <summary>
    /// Joins a visible, open, unprotected room that is not full, whose lobby-listed properties hold every
    /// expected value and whose size is <paramref name="expectedMaxPlayers"/> (0: any), picked by <paramref name="mode"/>.
    /// </summary>
    public bool JoinRandomRoom(PropertyTable? expectedProperties = null, int expectedMaxPlayers = 0,
        MatchmakingMode mode = MatchmakingMode.FillRoom)
    {
        if (!CanJoin("join a random room"))
            return false;
        if (_offline)
        {
            EnterOfflineRoom(Guid.NewGuid().ToString("N"), new RoomOptions { MaxPlayers = expectedMaxPlayers },
                new PropertyTable(expectedProperties ?? new PropertyTable()));
            return true;
        }
        if (!Send(new JoinRandomRequest
        {
            Expected = expectedProperties,
            ExpectedMaxPlayers = expectedMaxPlayers,
            Mode = mode,
            PlayerProperties = _localProperties,
        }))
            return false;
        State = ClientState.Joining;
        return true;
    }

    public bool LeaveRoom()
    {
        if (CurrentRoom == null)
            return false;
        if (_offline)
        {
            ClearRoom(raiseLeft: true);
            State = ClientState.ConnectedToMaster;
            return true;
        }
        if (!Send(new LeaveRoomRequest()))
            return false;
        State = ClientState.Leaving;
        return true;
    }

    private void EnterOfflineRoom(string name, RoomOptions options, PropertyTable properties)
    {
        int max = options.MaxPlayers > 0 ? options.MaxPlayers : 1;
        var room = new Room(this, name, options.IsOpen, options.IsVisible, max, options.CustomRoomPropertiesForLobby);
        room.CustomProperties.Merge(properties);
        LocalPlayer.ActorNumber = 1;
        room.PlayersByActor[1] = LocalPlayer;
        room.MasterClientId = 1;
        CurrentRoom = room;
        State = ClientState.Joined;
        Raise(CreatedRoom);
        Raise(JoinedRoom);
    }

    private void EnterRoom(JoinedRoomEvent m)
    {
        var room = new Room(this, m.Name, m.IsOpen, m.IsVisible, m.MaxPlayers, m.LobbyKeys)
        {
            MasterClientId = m.MasterActor,
        };
        room.CustomProperties.Merge(m.Properties);
        LocalPlayer.ActorNumber = m.LocalActor;
        foreach (var p in m.Players)
        {
            room.PlayersByActor[p.Actor] = p.Actor == m.LocalActor
                ? LocalPlayer
                : new RoomPlayer(this, p.Actor, p.Nickname, false, p.Properties);
        }
        room.PlayersByActor[m.LocalActor] = LocalPlayer;
        CurrentRoom = room;
        _inLobby = false;
        _usedViewIds.Clear();
        State = ClientState.Joined;
        if (m.Created)
            Raise(CreatedRoom);
        Raise(JoinedRoom);
    }

    private void ClearRoom(bool raiseLeft)
    {
        // Requests the server has not answered are lost with the room.
        while (_pendingRoomSets.Count > 0)
            Raise(_pendingRoomSets.Dequeue().Done, false);
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
        _usedViewIds.Clear();
        if (raiseLeft)
            Raise(LeftRoom);
    }

    // ---- properties ----

    /// <summary>
    /// Sets room properties (null values remove keys). Without <paramref name="expected"/> the change is applied
    /// by the server in arrival order; with it, the server applies it only when every expected key still holds
    /// its value (null: absent) — atomically, so of two racing writers exactly one wins and the other gets
    /// <see cref="RoomPropertiesSetFailed"/>. Members see the change through <see cref="RoomPropertiesChanged"/>.
    /// </summary>
    public bool SetRoomProperties(PropertyTable change, PropertyTable? expected = null) => SetRoomProperties(change, expected, null);

    /// <summary>
    /// <see cref="SetRoomProperties(PropertyTable, PropertyTable?)"/> with the outcome of this one request:
    /// <paramref name="done"/> gets true once the server applied it, false when it refused it (a compare-and-set
    /// that found other values, a full room table) or the room was left before the answer. Not called when the
    /// request could not be sent (the result is false then).
    /// </summary>
    public bool SetRoomProperties(PropertyTable change, PropertyTable? expected, Action<bool>? done)
    {
        var room = CurrentRoom;
        if (room == null)
        {
            Log.Error("Room client: cannot set room properties outside a room");
            return false;
        }
        if (_offline)
        {
            if (expected != null && !room.CustomProperties.Holds(expected))
            {
                Raise(done, false);
                Raise(RoomPropertiesSetFailed, change);
                return true;
            }
            var copy = new PropertyTable(change);
            room.CustomProperties.Merge(copy);
            Raise(done, true);
            Raise(RoomPropertiesChanged, copy);
            return true;
        }
        int id = ++_requestId;
        if (!Send(new SetRoomPropertiesRequest { RequestId = id, Properties = change, Expected = expected }))
            return false;
        _pendingRoomSets.Enqueue((id, done));
        return true;
    }

    /// <summary>Sets the local player's properties at once and sends them to the room (no compare-and-set).</summary>
    public bool SetPlayerProperties(PropertyTable change)
    {
        if (change.Keys.Any(ServerPlayerProperties.IsReserved))
        {
            Log.Warning("Room client: player properties starting with '#' are the server's: not set");
            return false;
        }
        if (!_offline && CurrentRoom != null)
        {
            try
            {
                Protocol.Encode(new SetPlayerPropertiesRequest { Properties = change });
            }
            catch (Exception e) when (e is WireFormatException or ArgumentException)
            {
                Log.Error("Room client: cannot send player properties: " + e.Message);
                return false;
            }
        }
        var copy = new PropertyTable(change);
        _localProperties.Merge(copy);
        if (CurrentRoom == null)
            return true;
        if (!_offline)
            Send(new SetPlayerPropertiesRequest { Properties = copy });
        Raise(PlayerPropertiesChanged, LocalPlayer, copy);
        return true;
    }

    internal void SetRoomState(bool? isOpen, bool? isVisible)
    {
        var room = CurrentRoom;
        if (room == null)
            return;
        if (_offline)
            room.SetState(isOpen ?? room.IsOpen, isVisible ?? room.IsVisible);
        else
            Send(new SetRoomStateRequest { IsOpen = isOpen, IsVisible = isVisible });
    }

    // ---- network objects, calls and streams (used by the network views) ----

    /// <summary>A free view id of the local player's range (or of the room's range for room objects); 0 outside a room.</summary>
    public int AllocateViewId(bool roomObject = false)
    {
        if (CurrentRoom == null)
        {
            Log.Error("Room client: view ids are handed out only in a room");
            return 0;
        }
        int baseId = roomObject ? 0 : LocalPlayer.ActorNumber * NetworkIds.ViewIdsPerActor;
        for (int i = 1; i < NetworkIds.ViewIdsPerActor; i++)
        {
            if (_usedViewIds.Add(baseId + i))
                return baseId + i;
        }
        Log.Error("Room client: no view id left");
        return 0;
    }

    /// <summary>Marks a view id as taken (scene views with fixed ids) or free again.</summary>
    public void ReserveViewId(int viewId, bool taken = true)
    {
        if (taken)
            _usedViewIds.Add(viewId);
        else
            _usedViewIds.Remove(viewId);
    }

    /// <summary>
    /// Sends a remote call for a view. All and AllBuffered run at once on this client too (as do MasterClient
    /// when this client is the master and Player when the target is the local player); the server never echoes
    /// a call to its sender. False when it cannot be sent (not in a room, arguments the protocol cannot carry).
    /// </summary>
    public bool SendRpc(int viewId, string method, RpcTarget target, object?[]? args, RoomPlayer? targetPlayer = null)
    {
        if (CurrentRoom == null)
        {
            Log.Error($"Room client: cannot call {method} outside a room");
            return false;
        }
        if (target == RpcTarget.Player && targetPlayer == null)
        {
            Log.Error($"Room client: call {method} to one player names no player");
            return false;
        }
        args ??= [];
        bool runHere = target is RpcTarget.All or RpcTarget.AllBuffered
                       || target == RpcTarget.MasterClient && IsMasterClient
                       || target == RpcTarget.Player && targetPlayer!.IsLocal;
        bool onlyHere = target == RpcTarget.MasterClient && IsMasterClient || target == RpcTarget.Player && targetPlayer!.IsLocal;
        if (!_offline && !onlyHere)
        {
            if (!Send(new RpcRequest
            {
                ViewId = viewId, Method = method, Target = target, TargetActor = targetPlayer?.ActorNumber ?? 0, Args = args,
            }))
                return false;
        }
        else if (WireValues.CheckSendable(args) is { } problem)
        {
            Log.Error($"Room client: cannot call {method}: {problem}");
            return false;
        }
        if (runHere)
            Raise(RpcReceived, new RpcCall(Info(LocalPlayer.ActorNumber, viewId, ServerTimestamp), method, args));
        return true;
    }

    /// <summary>Announces a network instantiation to the room (the caller builds its own copy). Offline: nothing to send.</summary>
    public bool SendInstantiate(string template, Vector3 position, Quaternion rotation, byte group, int[] viewIds,
        object?[]? data, bool roomObject)
    {
        if (CurrentRoom == null)
            return false;
        if (_offline)
            return WireValues.CheckSendable(data) is not { } problem || LogFalse("cannot instantiate " + template + ": " + problem);
        return Send(new InstantiateRequest
        {
            Template = template, Position = position, Rotation = rotation, Group = group, ViewIds = viewIds,
            Data = data, RoomObject = roomObject,
        });
    }

    /// <summary>Tells the room that a network object is gone.</summary>
    public bool SendDestroy(int viewId)
    {
        if (CurrentRoom == null)
            return false;
        _usedViewIds.Remove(viewId);
        return _offline || Send(new DestroyRequest { ViewId = viewId });
    }

    /// <summary>Sends one stream update of a view (unreliable but in order; large updates go reliably).</summary>
    public bool SendStream(int viewId, object?[] values)
    {
        if (CurrentRoom == null || _offline)
            return false;
        var message = new StreamRequest { ViewId = viewId, Values = values };
        if (_peer == null)
            return false;
        byte[] packet;
        try
        {
            packet = Protocol.Encode(message);
        }
        catch (Exception e) when (e is WireFormatException or ArgumentException)
        {
            Log.Error($"Room client: cannot stream view {viewId}: {e.Message}");
            return false;
        }
        if (packet.Length <= _peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
            _peer.Send(packet, 1, DeliveryMethod.Sequenced);
        else
            _peer.Send(packet, 0, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private static bool LogFalse(string text)
    {
        Log.Error("Room client: " + text);
        return false;
    }

    // ---- helpers ----

    private bool Send(NetMessage message)
    {
        if (_peer == null || _peer.ConnectionState != ConnectionState.Connected)
            return LogFalse($"cannot send {message.Op}: not connected");
        byte[] packet;
        try
        {
            packet = Protocol.Encode(message);
        }
        catch (Exception e) when (e is WireFormatException or ArgumentException)
        {
            return LogFalse($"cannot send {message.Op}: {e.Message}");
        }
        _peer.Send(packet, 0, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private static void Raise(Action? handlers) => Handlers.Raise(handlers);

    private static void Raise<T>(Action<T>? handlers, T arg) => Handlers.Raise(handlers, arg);

    private static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b) => Handlers.Raise(handlers, a, b);
}

/// <summary>How view ids are laid out: actor n owns [n × 1000 + 1, n × 1000 + 999]; 1..999 belong to the room and scene.</summary>
public static class NetworkIds
{
    public const int ViewIdsPerActor = 1000;

    /// <summary>The actor whose range holds <paramref name="viewId"/>; 0 for room and scene views.</summary>
    public static int ActorOf(int viewId) => viewId / ViewIdsPerActor;
}

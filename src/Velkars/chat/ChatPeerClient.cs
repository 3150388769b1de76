using System.Globalization;
using LiteNetLib;
using Newtonsoft.Json;
using Velkars.Engine.Core;
using Velkars.Shared.Chat;
using Velkars.Sync.Network;

namespace Velkars.Chat;

/// <summary>
/// The network side of the menu chat: connects to the chat server over a reliable UDP peer, logs in, sends
/// every request as a <see cref="ChatProtocol"/> from a worker job, receives on the background thread
/// "QMChatMessageLoop", and turns received messages into state and events on the main thread in
/// <see cref="Update"/>. Every public operation is for the main thread.
/// </summary>
public class ChatPeerClient
{
    public const int MAX_JOBS = 10;
    /// <summary>Largest received text (a full history or a long user list fits well within it).</summary>
    public const int MaxReceivedBytes = 1 << 20;
    /// <summary>Received messages held for the main thread at most; more are dropped (and logged).</summary>
    public const int MaxIncomingMessages = 10000;
    /// <summary>Requests held while not connected at most; the oldest goes first.</summary>
    public const int MaxPendingRequests = 100;
    public const int MaxMessageLength = 220;
    /// <summary>Seconds after a disconnect before a chat text may start a reconnect.</summary>
    public const double ReconnectDelaySeconds = 5;
    public const string ReceiveThreadName = "QMChatMessageLoop";
    private const string LogPrefix = "ChatPeerClient: ";

    public enum STATE
    {
        NONE = 0,
        CONNECTING = 1,
        CONNECTED = 2,
        DISCONNECTED = 3,
    }

    public sealed class RequestData
    {
        public ChatProtocol? Message;
        public Action<bool>? SendCallback;
        public Action<ChatProtocol>? AnswerCallback;
    }

    private IInternetReachability? _internetReachability;
    private volatile Connection? _client;
    private volatile STATE _state = STATE.NONE;
    private string? _channel;
    private readonly List<string> _extra_channels = new();
    private volatile byte[]? _auth_data;
    private string? _serverAddr;
    private int _serverPort = Consts.ChatPort;
    private volatile string? _playerName;
    private readonly List<ChatJob> _currentJobs = new();
    private readonly List<ChatJob> _todoJobs = new();
    private readonly List<ChatProtocol> _incomingMessages = new();
    private readonly object _incomingMessagesLocker = new();
    private DateTime _disconnectTime = DateTime.MinValue;
    private readonly Dictionary<string, ClientInfo[]> _channelUsers = new(StringComparer.Ordinal);
    private volatile ClientInfo? _clientInfo;
    private readonly Dictionary<string, DateTime> _lastMsg = new(StringComparer.Ordinal);
    private int _serverVersion;
    private DateTime _banExpiry = DateTime.MinValue;
    private int _nextTag;
    private readonly Dictionary<int, Action<ChatProtocol>> _tagMap = new();
    private readonly List<RequestData> _pendingRequests = new();
    private int _droppedIncoming;
    // Send jobs run on pool threads side by side; each takes a ticket when it is queued and writes in ticket
    // order, so a player's texts reach the server (and its history) in the order they were sent.
    private readonly object _sendTurnLock = new();
    private long _nextSendTicket;
    private long _sendTurn;
    private static readonly TimeSpan SendTurnPatience = TimeSpan.FromSeconds(5);

    public ChatPeerClient()
    {
        OnConnected += SendPendingRequests;
    }

    public bool UpdateChannelList { get; set; }

    public bool HistoryAsEvents { get; set; }

    public bool LeftMainChannel { get; private set; }

    public event Action OnConnected = delegate { };
    public event Action<string?> OnJoinChannel = delegate { };
    public event Action<string?> OnLeaveChannel = delegate { };
    public event Action OnDisconnected = delegate { };
    public event Action<string?, string?> OnReceiveMessage = delegate { };
    public event Action<ChatMessage> OnReceiveChannelMessage = delegate { };
    public event Action<ClientInfo[]> OnChannelUsersUpdate = delegate { };
    public event Action<string?, ClientInfo[]> OnChannelUsersListUpdate = delegate { };
    public event Action<ChatMessage> OnReceivePrivateMessage = delegate { };
    public event Action<ClientInfo, ChatMessage[]> OnReceivePrivateMessageHistory = delegate { };
    public event Action<string?, ChatMessage[]> OnChannelHistory = delegate { };
    public event Action<float> OnAutoBan = delegate { };
    public event Action<ClientInfo?, BanReason, int> OnBanGranted = delegate { };
    public event Action<string?> OnServiceMessage = delegate { };

    public STATE State => _state;

    public string? CurrentChannel => _channel;

    public string? MainChannel => _channel;

    public ClientInfo? ClientInfo => _clientInfo;

    public bool IsBanned => DateTime.UtcNow < _banExpiry;

    public string[] ExtraChannels => _extra_channels.ToArray();

    public ClientInfo[]? ChannelUsers => GetChannelUsers(_channel);

    /// <summary>A moderator's token sent with each login (none for players); the server decides what it proves.</summary>
    public string? ModeratorToken { get; set; }

    /// <summary>
    /// Whether the connection's lines stay out of the log: every menu visit connects again and its scene's end closes
    /// the connection, so a connection to the server last seen up (or an attempt at one last seen unreachable) is no
    /// news. Its coming up after a failure, its loss and its first failure are told (<see cref="LogOnce"/>, one subject
    /// per server, channel and player for the run).
    /// </summary>
    public bool Quiet => _quiet;

    private volatile bool _quiet;

    private string ReachSubject => "Chat connection " + _serverAddr + ":" + _serverPort.ToString(CultureInfo.InvariantCulture) + " " + _channel + " " + _playerName;

    /// <summary>Records the server as up or down for the run; the connection is quiet when that is no change.</summary>
    private void Reached(bool up) => _quiet = !LogOnce.Changed(ReachSubject, up ? "up" : "down");

    private void Tell(string line)
    {
        if (!_quiet)
            DevLog.Log(LogPrefix + line);
    }

    /// <summary>Whether a channel and an identity are stored, so that <see cref="Connect()"/> can log in again.</summary>
    public bool CanReconnect => !string.IsNullOrEmpty(_channel) && _auth_data != null;

    /// <summary>The server's protocol version as the login showed it (0 until a login result carried a client record).</summary>
    public int ServerVersion => _serverVersion;

    /// <summary>Jobs waiting or running (for tests and diagnostics).</summary>
    public int JobCount => _todoJobs.Count + _currentJobs.Count;

    /// <summary>Jobs handed to the thread pool and not yet completed (for tests and diagnostics).</summary>
    public int RunningJobCount => _currentJobs.Count;

    /// <summary>The receive thread of the current connection, if any (for tests and diagnostics).</summary>
    public Thread? ReceiveThread => _client?.Thread;

    public ClientInfo[]? GetChannelUsers(string? channel) =>
        channel != null && _channelUsers.TryGetValue(channel, out var users) ? users : null;

    public void Init(string? playerName, string? chatServerAddr, int chatServerPort, IInternetReachability? internetReachability)
    {
        _playerName = playerName;
        _serverAddr = chatServerAddr;
        _serverPort = chatServerPort;
        _internetReachability = internetReachability;
    }

    /// <summary>The name travels in the client record of every later message; nothing is sent now.</summary>
    public void RenamePlayer(string? newName)
    {
        _playerName = newName;
        if (_clientInfo != null)
            _clientInfo.Name = newName;
    }

    public void Connect(string? channel, byte[]? auth_data)
    {
        if (_state is not (STATE.NONE or STATE.DISCONNECTED))
            return;
        _auth_data = auth_data;
        _channel = channel;
        _state = STATE.CONNECTING;
        _todoJobs.Add(new ChatJob(ConnectJobWork, OnConnectCompleted, null));
    }

    /// <summary>Connects again with the stored channel and identity.</summary>
    public void Connect()
    {
        if (string.IsNullOrEmpty(_channel))
            throw new ArgumentException("no chat channel stored", "_channel");
        if (_auth_data == null)
            throw new ArgumentException("no chat identity stored", "_auth_data");
        Connect(_channel, _auth_data);
    }

    public void RequestChannelMessageHistory(string? channel) =>
        SendRequest(new ChatProtocol { CommandType = CommandType.SendHistory, ChannelName = channel }, null, null);

    public void RequestPrivateMessageHistory() =>
        SendRequest(new ChatProtocol { CommandType = CommandType.SendPrivateHistory }, null, null);

    public void JoinChannel(string? channelName) =>
        SendRequest(new ChatProtocol { CommandType = CommandType.JoinChannel, ChannelName = channelName }, null, null);

    public void LeaveChannel(string? channel) =>
        SendRequest(new ChatProtocol { CommandType = CommandType.LeaveChannel, ChannelName = channel }, null, null);

    public void ListChannelClients(string? channel) =>
        SendRequest(new ChatProtocol { CommandType = CommandType.SendClientList, ChannelName = channel }, null, null);

    public void SendChatMessage(string? channel, string? message, Action<bool>? sendCallback) =>
        SendChatMessageInt(message, channel, sendCallback, null);

    public void SendChatMessageTo(ClientInfo? sendTo, string? message, Action<bool>? sendCallback) =>
        SendChatMessageInt(message, null, sendCallback, sendTo);

    public void BanUser(ClientInfo user, int period) =>
        SendRequest(new ChatProtocol
        {
            CommandType = CommandType.BanUser,
            Clients = [user],
            Body = period.ToString(CultureInfo.InvariantCulture),
        }, null, null);

    /// <summary>Asks for the server's channel names; <paramref name="callback"/> gets them on the main thread.</summary>
    public void ListChannels(Action<string[]> callback) =>
        SendRequest(new ChatProtocol { CommandType = CommandType.ListChannels }, null, answer =>
        {
            try
            {
                string[] names = JsonConvert.DeserializeObject<string[]>(answer.Body ?? "", Consts.JsonSerializerSettings)
                    ?? throw new JsonSerializationException("no channel list");
                callback(names);
            }
            catch (Exception e)
            {
                Log.Error(LogPrefix + "ListChannels answer failed: " + e);
            }
        });

    /// <summary>Tells the server what the player's own filter found in a channel text.</summary>
    public void BadWordNotify(string? channel, BanReason reason) =>
        SendRequest(new ChatProtocol { CommandType = CommandType.MessageFilterReport, ChannelName = channel, BanReason = reason }, null, null);

    public void Disconnect()
    {
        if (_state == STATE.CONNECTED)
        {
            Handlers.Raise(OnLeaveChannel, _channel);
            LeftMainChannel = true;
            foreach (string channel in _extra_channels)
                Handlers.Raise(OnLeaveChannel, channel);
            _extra_channels.Clear();
        }
        _state = STATE.DISCONNECTED;
        var client = _client;
        if (client != null)
        {
            try
            {
                client.Shutdown("Shutdown by Disconnect() call");
            }
            catch (Exception)
            {
                // The connection is gone either way.
            }
            _client = null;
        }
        // Answers to requests of the old connection can no longer come.
        _tagMap.Clear();
        OnDisconnect();
    }

    private void OnDisconnect()
    {
        _state = STATE.DISCONNECTED;
        _disconnectTime = DateTime.UtcNow;
        Handlers.Raise(OnDisconnected);
    }

    /// <summary>The frame step: finished jobs complete, one waiting job starts, received messages are handled.</summary>
    public void Update()
    {
        for (int i = 0; i < _currentJobs.Count;)
        {
            var job = _currentJobs[i];
            if (!job.jobDone)
            {
                i++;
                continue;
            }
            _currentJobs.RemoveAt(i);
            job.NotifyComplete();
        }
        if (_todoJobs.Count > 0 && _currentJobs.Count < MAX_JOBS)
        {
            var job = _todoJobs[0];
            _todoJobs.RemoveAt(0);
            _currentJobs.Add(job);
            // The job runs in the caller's flow, so what it logs and the threads it starts belong to the same engine world.
            ThreadPool.QueueUserWorkItem(static j => j.DoJob(), job, preferLocal: false);
        }
        ChatProtocol[] received;
        lock (_incomingMessagesLocker)
        {
            received = _incomingMessages.Count == 0 ? [] : _incomingMessages.ToArray();
            _incomingMessages.Clear();
        }
        foreach (var packet in received)
        {
            try
            {
                ProcessPacket(packet);
            }
            catch (Exception e)
            {
                Log.Error(LogPrefix + $"handling a received {packet.CommandType} failed: " + e);
            }
        }
        int dropped = Interlocked.Exchange(ref _droppedIncoming, 0);
        if (dropped > 0)
            Log.Error(LogPrefix + $"{dropped} received messages dropped: the main thread did not keep up");
        // A connection the library reported lost is closed here, on the main thread, after what it delivered.
        var client = _client;
        if (client != null && client.LostReported && _state == STATE.CONNECTED)
            Disconnect();
    }

    // ---- connecting ----

    private bool ConnectJobWork(ChatJob job)
    {
        var connection = new Connection(this);
        // Normally there is no earlier peer here (a disconnect clears it); one left by a second connect job
        // queued before the first ran would otherwise keep its connection and thread for good.
        var earlier = _client;
        _client = connection;
        earlier?.Shutdown("Replaced by a new connection");
        bool open = connection.Open(_serverAddr ?? "", _serverPort);
        if (open && _state != STATE.CONNECTING)
        {
            // Disconnected while the attempt ran: nothing will use this connection.
            connection.Shutdown("Shutdown by Disconnect() call");
            return false;
        }
        return open;
    }

    private void OnConnectCompleted(bool success)
    {
        if (success)
        {
            if (_state == STATE.CONNECTING && !string.IsNullOrEmpty(_channel))
            {
                _state = STATE.CONNECTED;
                SendRequest(new ChatProtocol { CommandType = CommandType.ClientLoginInform, ChannelName = _channel }, null, null);
            }
            return;
        }
        // A failed attempt leaves no peer or receive thread behind.
        var client = _client;
        if (client != null && _state == STATE.CONNECTING)
        {
            Reached(false);
            client.Shutdown("Connection failed" + (client.Reason is { } reason ? " (" + reason + ")" : ""));
            _client = null;
        }
        Handlers.Raise(OnDisconnected);
        if (_state == STATE.CONNECTING)
            _state = STATE.DISCONNECTED;
        _disconnectTime = DateTime.UtcNow;
    }

    // ---- requests ----

    private bool SendRequest(ChatProtocol packet, Action<bool>? sendCallback, Action<ChatProtocol>? answer) =>
        SendRequest(new RequestData { Message = packet, SendCallback = sendCallback, AnswerCallback = answer });

    private bool SendRequest(RequestData data)
    {
        if (_state != STATE.CONNECTED)
        {
            if (_pendingRequests.Count >= MaxPendingRequests)
            {
                Log.Warning(LogPrefix + $"{_pendingRequests[0].Message?.CommandType} request dropped: too many requests wait for the connection");
                _pendingRequests.RemoveAt(0);
            }
            _pendingRequests.Add(data);
            return false;
        }
        if (data.Message == null)
            return false;
        var sendCallback = data.SendCallback ?? OnSendCompleted;
        if (data.AnswerCallback != null)
        {
            _nextTag++;
            data.Message.Tag = _nextTag;
            _tagMap[_nextTag] = data.AnswerCallback;
        }
        long ticket = _nextSendTicket++;
        _todoJobs.Add(new ChatJob(job => SendInTurn(job, ticket), sendCallback, data.Message));
        return true;
    }

    private static void OnSendCompleted(bool success)
    {
        if (!success)
            Log.Error(LogPrefix + "Can't send chat message");
    }

    /// <summary>Queues the requests held while not connected, newest first; one that cannot be sent stays.</summary>
    private void SendPendingRequests()
    {
        if (_state != STATE.CONNECTED)
            return;
        for (int i = _pendingRequests.Count - 1; i >= 0; i--)
            if (SendRequest(_pendingRequests[i]))
                _pendingRequests.RemoveAt(i);
    }

    /// <summary>
    /// Waits until the send jobs queued before this one have written (at most <see cref="SendTurnPatience"/>, so a
    /// stalled one cannot hold the rest back for good), then sends.
    /// </summary>
    private bool SendInTurn(ChatJob job, long ticket)
    {
        lock (_sendTurnLock)
        {
            var until = DateTime.UtcNow + SendTurnPatience;
            while (_sendTurn < ticket && DateTime.UtcNow < until)
                Monitor.Wait(_sendTurnLock, 100);
        }
        try
        {
            return SendDataJob(job);
        }
        finally
        {
            lock (_sendTurnLock)
            {
                _sendTurn = Math.Max(_sendTurn, ticket + 1);
                Monitor.PulseAll(_sendTurnLock);
            }
        }
    }

    private bool SendDataJob(ChatJob job)
    {
        var packet = job.ChatProtocol;
        var connection = _client;
        if (packet == null || connection == null)
            return false;
        if (packet.CommandType == CommandType.ClientLoginInform)
        {
            packet.ClientInfo = new ClientInfo { Id = _auth_data, Name = _playerName, AuthData = _auth_data };
            packet.ModeratorToken = string.IsNullOrEmpty(ModeratorToken) ? null : ModeratorToken;
        }
        else
        {
            // Before the first login the server has not yet given the player's record: wait for it, but never
            // past the end of this connection (a refused login or a disconnect ends the wait with a failure).
            ClientInfo? info;
            while ((info = _clientInfo) == null)
            {
                if (connection.Ended || !ReferenceEquals(connection, _client))
                    return false;
                Thread.Sleep(100);
            }
            packet.ClientInfo = info.Copy();
        }
        packet.Version = 1;
        return connection.Send(ChatWire.Encode(packet));
    }

    // ---- sending chat texts ----

    private void SendChatMessageInt(string? message, string? channel, Action<bool>? sendCallback, ClientInfo? sendTo)
    {
        if (_state == STATE.CONNECTED)
        {
            string text = ChatWire.Cut(message ?? "", MaxMessageLength);
            var packet = new ChatProtocol { Body = text, ChannelName = channel, SendTo = sendTo?.Token };
            var callback = sendCallback ?? (_ => { });
            SendRequest(packet, sent => SendMessageToSelf(sent, packet, callback), null);
            return;
        }
        // The text is lost; a text sent a while after a disconnect starts a reconnect (only when there is a
        // channel and an identity to log in with, so a text before the first Connect cannot wedge the state).
        if ((DateTime.UtcNow - _disconnectTime).TotalSeconds > ReconnectDelaySeconds && CanReconnect)
            Connect(_channel, _auth_data);
    }

    private void SendMessageToSelf(bool sendResult, ChatProtocol packet, Action<bool> sendCallback)
    {
        if (_serverVersion > 0)
        {
            sendCallback(sendResult);
            return;
        }
        if (sendResult)
        {
            ProcessPacket(packet);
            sendCallback(true);
            return;
        }
        Log.Error(LogPrefix + $"Send message failed: {packet.CommandType} to channel '{packet.ChannelName}', {packet.Body?.Length ?? 0} characters");
        sendCallback(false);
    }

    // ---- received messages (main thread) ----

    private void ProcessPacket(ChatProtocol packet)
    {
        if (ProcessTaggedPacket(packet))
            return;
        switch (packet.CommandType)
        {
            case CommandType.Message:
            {
                if (packet.ChannelName != null && (!_lastMsg.TryGetValue(packet.ChannelName, out var last) || last < packet.Time))
                    _lastMsg[packet.ChannelName] = packet.Time;
                var message = new ChatMessage(packet);
                if (message.Private)
                {
                    Handlers.Raise(OnReceivePrivateMessage, message);
                    break;
                }
                if (_clientInfo != null && message.FromToken != null && message.FromToken == _clientInfo.Token)
                    _banExpiry = DateTime.MinValue;
                Handlers.Raise(OnReceiveChannelMessage, message);
                Handlers.Raise(OnReceiveMessage, message.FromName, message.Message);
                break;
            }
            case CommandType.SendClientList:
            {
                if (_serverVersion == 0)
                    packet.ChannelName = _channel;
                var clients = packet.Clients ?? [];
                if (packet.ChannelName != null)
                    _channelUsers[packet.ChannelName] = clients;
                Handlers.Raise(OnChannelUsersListUpdate, packet.ChannelName, clients);
                if (packet.ChannelName == _channel || string.IsNullOrEmpty(packet.ChannelName))
                    Handlers.Raise(OnChannelUsersUpdate, clients);
                break;
            }
            case CommandType.SendHistory:
            {
                if (packet.MessageHistory == null)
                    break;
                if (HistoryAsEvents)
                {
                    Handlers.Raise(OnChannelHistory, packet.ChannelName, packet.MessageHistory.Where(e => e != null).Select(e => new ChatMessage(e)).ToArray());
                    break;
                }
                DateTime newest = packet.ChannelName != null && _lastMsg.TryGetValue(packet.ChannelName, out var t) ? t : DateTime.MinValue;
                foreach (var entry in packet.MessageHistory)
                    if (entry != null && entry.Time > newest)
                        ProcessPacket(entry);
                break;
            }
            case CommandType.SendPrivateHistory:
                if (packet.ClientInfo == null || packet.MessageHistory == null)
                    break;
                Handlers.Raise(OnReceivePrivateMessageHistory, packet.ClientInfo,
                    packet.MessageHistory.Where(e => e != null).Select(e => new ChatMessage(e)).ToArray());
                break;
            case CommandType.LoginResult:
                HandleLoginResult(packet);
                break;
            case CommandType.StopFlood:
            {
                if (!double.TryParse(packet.Body, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds))
                    break;
                Handlers.Raise(OnAutoBan, (float)seconds);
                int whole = (int)Math.Clamp(Math.Truncate(seconds), int.MinValue, int.MaxValue);
                Handlers.RaiseEach(OnBanGranted, h => h(_clientInfo, BanReason.Flood, whole));
                break;
            }
            case CommandType.ClientsChanged:
                if (UpdateChannelList)
                {
                    Tell("Requesting channel clients list");
                    ListChannelClients(packet.ChannelName);
                }
                break;
            case CommandType.JoinedChannel:
                if (packet.ChannelName != null)
                    _extra_channels.Add(packet.ChannelName);
                Handlers.Raise(OnJoinChannel, packet.ChannelName);
                break;
            case CommandType.LeftChannel:
                if (packet.ChannelName != null)
                    _extra_channels.Remove(packet.ChannelName);
                if (packet.ChannelName == _channel)
                    LeftMainChannel = true;
                Handlers.Raise(OnLeaveChannel, packet.ChannelName);
                break;
            case CommandType.BanGranted:
            {
                if (!int.TryParse(packet.Body, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seconds))
                    break;
                if (_clientInfo != null && packet.ClientInfo?.Token != null && packet.ClientInfo.Token == _clientInfo.Token)
                {
                    DateTime until = DateTime.UtcNow.AddSeconds(seconds);
                    if (until > _banExpiry)
                        _banExpiry = until;
                }
                Handlers.RaiseEach(OnBanGranted, h => h(packet.ClientInfo, packet.BanReason, seconds));
                break;
            }
            case CommandType.ServiceMessage:
                Handlers.Raise(OnServiceMessage, packet.Body);
                break;
        }
    }

    private bool ProcessTaggedPacket(ChatProtocol packet)
    {
        if (packet.Tag == 0 || !_tagMap.Remove(packet.Tag, out var answer))
            return false;
        answer(packet);
        return true;
    }

    private void HandleLoginResult(ChatProtocol packet)
    {
        if (!string.Equals(packet.Body?.ToLowerInvariant(), "true", StringComparison.Ordinal))
        {
            Log.Warning(LogPrefix + "the chat server refused the login");
            Disconnect();
            return;
        }
        Handlers.Raise(OnConnected);
        LeftMainChannel = false;
        Handlers.Raise(OnJoinChannel, packet.ChannelName);
        if (packet.ClientInfo != null)
        {
            _serverVersion = 1;
            Tell("Chat token received");
            _clientInfo = ClientInfo.Create(packet.ClientInfo.Token, _playerName);
        }
        else
        {
            _clientInfo = new ClientInfo { Id = _auth_data, Name = _playerName };
        }
        Tell($"Chat server version {_serverVersion}");
        RequestChannelMessageHistory(packet.ChannelName ?? _channel);
        RequestPrivateMessageHistory();
        foreach (string channel in _extra_channels.ToArray())
            JoinChannel(channel);
    }

    // ---- the receive thread ----

    private void Receive(Connection connection, NetPacketReader reader)
    {
        int length = reader.AvailableBytes;
        var packet = ChatWire.Decode(reader.GetRemainingBytesSpan(), MaxReceivedBytes, out string? error);
        if (packet == null)
        {
            if (error != null)
                Log.Error(LogPrefix + $"dropped a received message of {length} bytes: {error}");
            return;
        }
        lock (_incomingMessagesLocker)
        {
            if (_incomingMessages.Count >= MaxIncomingMessages)
            {
                Interlocked.Increment(ref _droppedIncoming);
                return;
            }
            _incomingMessages.Add(packet);
        }
    }

    /// <summary>
    /// One connection attempt: the UDP peer, its receive thread, and the gate the connect job waits on. The
    /// receive thread only queues what arrives and marks a lost connection; the main thread acts on both.
    /// </summary>
    private sealed class Connection
    {
        private readonly ChatPeerClient _owner;
        private readonly NetManager _net;
        private readonly ManualResetEventSlim _connectWaiter = new(false);
        private volatile NetPeer? _peer;
        private volatile bool _ended;
        private volatile bool _lostReported;

        public Connection(ChatPeerClient owner)
        {
            _owner = owner;
            var listener = new EventBasedNetListener();
            listener.PeerConnectedEvent += peer =>
            {
                _peer = peer;
                _owner.Reached(true);
                _owner.Tell("Connected: " + peer);
                _connectWaiter.Set();
            };
            listener.PeerDisconnectedEvent += (_, info) =>
            {
                Reason = info.Reason;
                // A connection that was up and that this side did not close is lost: news once. A failed attempt
                // is told by the attempt's end, and a close of this side's by its shutdown line.
                if (_peer != null && !_ended)
                {
                    _owner.Reached(false);
                    _owner.Tell("Disconnected: " + info.Reason);
                }
                _ended = true;
                _lostReported = true;
                _connectWaiter.Set();
            };
            listener.NetworkReceiveEvent += (_, reader, _, _) => _owner.Receive(this, reader);
            listener.NetworkErrorEvent += (endPoint, error) => DevLog.Log(LogPrefix + $"network error {error} from {endPoint}");
            _net = new NetManager(listener)
            {
                AutoRecycle = true,
                IPv6Enabled = false,
                UnsyncedEvents = false,
                DisconnectTimeout = 5000,
            };
            Thread = new Thread(MessageLoop) { Name = ReceiveThreadName, IsBackground = true };
        }

        public Thread Thread { get; }

        /// <summary>Why the library ended the connection, once it has.</summary>
        public DisconnectReason? Reason { get; private set; }

        /// <summary>The connection is over: lost, refused or shut down.</summary>
        public bool Ended => _ended;

        /// <summary>The library reported the connection lost (or the attempt failed).</summary>
        public bool LostReported => _lostReported;

        /// <summary>Starts the peer and its receive thread, then waits until the connection is up or has failed.</summary>
        public bool Open(string host, int port)
        {
            if (!_net.Start())
            {
                _ended = true;
                return false;
            }
            _connectWaiter.Reset();
            _net.Connect(host, port, Consts.ChatAppId);
            Thread.Start();
            _connectWaiter.Wait();
            return !_ended && _peer is { ConnectionState: ConnectionState.Connected };
        }

        public bool Send(byte[] payload)
        {
            var peer = _peer;
            if (_ended || peer == null || peer.ConnectionState != ConnectionState.Connected)
                return false;
            peer.Send(payload, 0, Consts.DefaultDeliveryMethod);
            return true;
        }

        public void Shutdown(string reason)
        {
            _ended = true;
            _connectWaiter.Set();
            _owner.Tell(reason);
            _net.Stop(sendDisconnectMessages: true);
        }

        private void MessageLoop()
        {
            while (_net.IsRunning)
            {
                try
                {
                    _net.PollEvents();
                }
                catch (Exception e)
                {
                    Log.Error(LogPrefix + "receive loop: " + e);
                }
                Thread.Sleep(5);
            }
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using Newtonsoft.Json;
using Velkars.Shared.App;
using Velkars.Shared.Chat;
using Velkars.Tools;

namespace Velkars.ChatServer;

/// <summary>Settings of a chat server.</summary>
public sealed class ChatServerOptions
{
    /// <summary>Address to listen on; loopback unless told otherwise.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>UDP port; 0 picks a free one (see <see cref="ChatServerHost.Port"/>).</summary>
    public int Port { get; set; } = Consts.ChatPort;

    /// <summary>
    /// Moderator tokens: a client whose login carries one of these secrets may ban. None by default; tokens shorter
    /// than 16 characters are ignored. Only their hashes are kept once the server is made.
    /// </summary>
    public List<string> ModeratorTokens { get; } = new();

    public int MaxConnections { get; set; } = 1000;
    /// <summary>The most connections at once from one IP address.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;
    /// <summary>Seconds a connection may stay without logging in before it is dropped.</summary>
    public double LoginTimeoutSeconds { get; set; } = 5;
    /// <summary>List requests (users, channels, history) one connection may make in a burst; then one per second.</summary>
    public int ListRequestBurst { get; set; } = 20;
    /// <summary>Renames one connection may make in a burst; then one per <see cref="RenameIntervalSeconds"/>.</summary>
    public int RenameBurst { get; set; } = 3;
    public double RenameIntervalSeconds { get; set; } = 30;
    /// <summary>Bans kept across reconnects (by the banned identity); the one ending first is forgotten first.</summary>
    public int MaxKeptBans { get; set; } = 10000;
    public int MaxChannels { get; set; } = 1000;
    public int MaxChannelsPerUser { get; set; } = 10;
    public int MaxNameLength { get; set; } = 64;
    public int MaxChannelNameLength { get; set; } = 64;
    public int MaxIdentityBytes { get; set; } = 64;
    /// <summary>Longest chat text relayed (UTF-16 code units); longer ones are cut.</summary>
    public int MaxMessageLength { get; set; } = 220;
    /// <summary>Largest payload accepted from a client.</summary>
    public int MaxPacketBytes { get; set; } = 4096;
    /// <summary>Bad packets from one connection before it is dropped.</summary>
    public int MaxBadPackets { get; set; } = 20;
    public int PrivateHistorySize { get; set; } = 20;
    /// <summary>Identities whose private history is kept; the oldest is forgotten first.</summary>
    public int MaxPrivateHistories { get; set; } = 2000;

    /// <summary>Channel messages within <see cref="FloodBurstSeconds"/> that count as a flood.</summary>
    public int FloodBurstMessages { get; set; } = 6;
    public double FloodBurstSeconds { get; set; } = 5;
    /// <summary>Seconds of the first flood stop; each further stop of the same connection adds as much again.</summary>
    public int FloodStopSeconds { get; set; } = 10;
    /// <summary>Seconds of the ban given when the player's own filter reported <see cref="Consts.BadMessageLimit"/> texts.</summary>
    public int BadWordBanSeconds { get; set; } = 60;
    /// <summary>Longest ban a moderator may grant.</summary>
    public int MaxBanSeconds { get; set; } = 30 * 24 * 3600;
    /// <summary>
    /// Seconds a kicked identity may not log in again (a moderator's ban request of 0 seconds removes the user
    /// from the chat at once, without a ban on talking afterwards).
    /// </summary>
    public int KickSeconds { get; set; } = 60;

    /// <summary>Milliseconds without an answer before a client is dropped.</summary>
    public int DisconnectTimeoutMs { get; set; } = 10000;

    /// <summary>Where log lines go; standard error by default.</summary>
    public Action<string> Log { get; set; } = line => Console.Error.WriteLine(line);
}

/// <summary>
/// The loopback chat server: logins with a token per connection, channels and their members, the last
/// <see cref="Consts.ChatChannelHistorySize"/> messages of each channel, relayed messages stamped with the
/// server's time and the sender's own record, private messages and their history (shown with the tokens of the
/// ends' current logins), user lists, flood stops, bans and kicks (a ban request of 0 seconds) from moderators it
/// knows, and bans from the players' own filter reports. Runs on its own thread; every packet is
/// checked, and a bad one is logged and dropped.
/// </summary>
public sealed class ChatServerHost : IDisposable
{
    private readonly ChatServerOptions _options;
    private readonly NetManager _net;
    private readonly Dictionary<string, ChatUser> _byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Channel> _channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LimitedQueue<PrivateEntry>> _privateHistory = new(StringComparer.Ordinal);
    private readonly Queue<string> _privateHistoryOrder = new();
    private readonly SecretSet _moderators;
    private readonly Dictionary<string, (double Until, BanReason Reason)> _bans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _kicked = new(StringComparer.Ordinal);
    /// <summary>Kicked users, told why, are cut off a moment later (so that the notice leaves before the disconnect).</summary>
    private readonly List<(ChatUser User, double At)> _cutting = new();
    private readonly Dictionary<IPAddress, int> _perAddress = new();
    private readonly List<ChatUser> _waitingForLogin = new();
    private double _nextLoginCheck;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _clockShiftMs;
    private Thread? _thread;
    private volatile bool _running;
    private int _clientCount;
    private int _droppedPackets;
    private int _relayed;

    public ChatServerHost(ChatServerOptions? options = null)
    {
        _options = options ?? new ChatServerOptions();
        _moderators = new SecretSet(_options.ModeratorTokens);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += (endPoint, error) => Log($"network error {error} from {endPoint}");
        _net = new NetManager(listener)
        {
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = false,
            UnsyncedEvents = false,
        };
    }

    /// <summary>The UDP port the server listens on (valid after <see cref="Start"/>).</summary>
    public int Port => _net.LocalPort;

    public bool IsRunning => _running;

    /// <summary>Connections now (read from any thread).</summary>
    public int ClientCount => Volatile.Read(ref _clientCount);

    /// <summary>Packets refused as malformed, oversized or not allowed since start.</summary>
    public int DroppedPackets => Volatile.Read(ref _droppedPackets);

    /// <summary>Chat texts relayed since start.</summary>
    public int RelayedMessages => Volatile.Read(ref _relayed);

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
        _thread = new Thread(Run) { IsBackground = true, Name = "ChatServer" };
        _thread.Start();
        Log($"listening on {_options.BindAddress}:{Port}");
    }

    /// <summary>Stops serving; connected clients are disconnected.</summary>
    public void Stop()
    {
        if (!_running)
            return;
        _running = false;
        _thread?.Join();
        _net.DisconnectAll();
        _net.Stop();
        _drops?.Flush();
        Log("stopped");
    }

    public void Dispose() => Stop();

    private void Log(string line) => _options.Log("Chat server: " + Velkars.Engine.Core.LogText.EscapeControls(line));

    private LogSummary? _drops;

    /// <summary>Dropped packets: the first of an interval at once, the rest as one summary line per interval (never a line each).</summary>
    private LogSummary Drops => _drops ??= new LogSummary(Log, "", TimeSpan.FromSeconds(10));

    private void Run()
    {
        while (_running)
        {
            try
            {
                _net.PollEvents();
                DropSilentConnections();
                CutKicked();
            }
            catch (Exception e)
            {
                Log("error while serving: " + e);
            }
            Thread.Sleep(1);
        }
    }

    private double NowSeconds => _clock.Elapsed.TotalSeconds + Interlocked.Read(ref _clockShiftMs) / 1000.0;

    /// <summary>
    /// Moves the server's clock forward (a test hook: login deadlines, floods and bans reach their end without
    /// waiting). Any thread.
    /// </summary>
    public void AdvanceClock(TimeSpan by)
    {
        long ms = (long)by.TotalMilliseconds;
        if (ms > 0)
            Interlocked.Add(ref _clockShiftMs, ms);
    }

    // ---- connections ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (_net.ConnectedPeersCount >= _options.MaxConnections)
        {
            Log($"refused {request.RemoteEndPoint}: server full");
            request.Reject();
            return;
        }
        IPAddress from = request.RemoteEndPoint.Address;
        if (_perAddress.GetValueOrDefault(from) >= _options.MaxConnectionsPerAddress)
        {
            Log($"refused {request.RemoteEndPoint}: {_options.MaxConnectionsPerAddress} connections from that address");
            request.Reject();
            return;
        }
        var peer = request.AcceptIfKey(Consts.ChatAppId);
        if (peer == null)
        {
            Log($"refused {request.RemoteEndPoint}: not a chat client");
            return;
        }
        var user = new ChatUser(peer, from, NowSeconds, _options);
        peer.Tag = user;
        _perAddress[from] = _perAddress.GetValueOrDefault(from) + 1;
        _waitingForLogin.Add(user);
        Volatile.Write(ref _clientCount, _net.ConnectedPeersCount);
    }

    /// <summary>A connection that has not logged in within the login time is dropped, so idle peers hold no slot.</summary>
    private void DropSilentConnections()
    {
        double now = NowSeconds;
        if (now < _nextLoginCheck || _waitingForLogin.Count == 0)
            return;
        _nextLoginCheck = now + Math.Min(0.25, _options.LoginTimeoutSeconds / 4);
        int dropped = 0;
        string? example = null;
        _waitingForLogin.RemoveAll(user =>
        {
            if (user.Token != null || user.Peer.Tag != user)
                return true;
            if (now - user.ConnectedAt < _options.LoginTimeoutSeconds)
                return false;
            dropped++;
            example ??= user.ToString();
            user.Peer.Disconnect();
            return true;
        });
        if (dropped > 0)
            Log($"dropped {dropped} connection(s) that did not log in within {_options.LoginTimeoutSeconds:0.#} s (one was {example})");
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        Volatile.Write(ref _clientCount, _net.ConnectedPeersCount);
        if (peer.Tag is not ChatUser user)
            return;
        peer.Tag = null;
        if (_perAddress.TryGetValue(user.Address, out int count))
        {
            if (count <= 1)
                _perAddress.Remove(user.Address);
            else
                _perAddress[user.Address] = count - 1;
        }
        if (user.Token != null)
            _byToken.Remove(user.Token);
        foreach (string name in user.Channels.ToArray())
            RemoveMember(user, name, tell: false);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not ChatUser user)
            return;
        if (reader.AvailableBytes > _options.MaxPacketBytes + 5)
        {
            Drop(user, $"packet of {reader.AvailableBytes} bytes is over the limit");
            return;
        }
        var packet = ChatWire.Decode(reader.GetRemainingBytesSpan(), _options.MaxPacketBytes, out string? error);
        if (packet == null)
        {
            Drop(user, error ?? "empty record");
            return;
        }
        try
        {
            Handle(user, packet);
        }
        catch (RefusedException e)
        {
            Drop(user, e.Message);
        }
    }

    private void Drop(ChatUser user, string reason)
    {
        Interlocked.Increment(ref _droppedPackets);
        // One kind per reason (its numbers aside), so that each new reason is told at once and repeats are counted.
        Drops.Note("dropped packets: " + System.Text.RegularExpressions.Regex.Replace(reason, "[0-9]+", "N"), $"from {user}: {reason}");
        if (++user.BadPackets >= _options.MaxBadPackets && user.Peer.ConnectionState == ConnectionState.Connected)
        {
            Log($"disconnecting {user}: {user.BadPackets} bad packets");
            user.Peer.Disconnect();
        }
    }

    private sealed class RefusedException(string message) : Exception(message);

    // ---- sending ----

    private static void Send(ChatUser user, byte[] payload)
    {
        if (user.Peer.ConnectionState == ConnectionState.Connected)
            user.Peer.Send(payload, 0, Consts.DefaultDeliveryMethod);
    }

    private static void Send(ChatUser user, ChatProtocol packet) => Send(user, ChatWire.Encode(packet));

    private static void SendToChannel(Channel channel, ChatProtocol packet)
    {
        byte[] payload = ChatWire.Encode(packet);
        foreach (var member in channel.Members)
            Send(member, payload);
    }

    private static ChatProtocol Reply(CommandType type, string? channel = null) =>
        new() { CommandType = type, Version = 1, ChannelName = channel };

    // ---- dispatch ----

    private void Handle(ChatUser user, ChatProtocol packet)
    {
        if (packet.CommandType == CommandType.ClientLoginInform)
        {
            Login(user, packet);
            return;
        }
        if (user.Token == null)
            throw new RefusedException($"{packet.CommandType} before login");
        UpdateName(user, packet.ClientInfo?.Name);
        if (packet.CommandType is CommandType.SendClientList or CommandType.SendHistory or CommandType.ListChannels
            or CommandType.SendPrivateHistory && !user.ListRequests.Take(NowSeconds))
        {
            // An honest client asks again at the next change, so a request over the ration is only counted.
            Interlocked.Increment(ref _droppedPackets);
            if (!user.ToldListRation)
                Log($"{user} is over the rate of list requests; further ones are dropped unanswered");
            user.ToldListRation = true;
            return;
        }
        switch (packet.CommandType)
        {
            case CommandType.Message: Message(user, packet); break;
            case CommandType.SendClientList: ClientList(user, packet.ChannelName); break;
            case CommandType.SendHistory:
            {
                var channel = ExistingChannel(packet.ChannelName);
                var answer = Reply(CommandType.SendHistory, channel.Name);
                answer.MessageHistory = channel.History.ToArray();
                Send(user, answer);
                break;
            }
            case CommandType.JoinChannel: Join(user, packet.ChannelName); break;
            case CommandType.LeaveChannel:
            {
                string name = ValidChannelName(packet.ChannelName);
                if (!user.Channels.Contains(name))
                    throw new RefusedException($"leave of channel '{name}' the user is not in");
                RemoveMember(user, name, tell: true);
                break;
            }
            case CommandType.SendPrivateHistory:
            {
                var answer = Reply(CommandType.SendPrivateHistory);
                answer.ClientInfo = user.Info();
                answer.MessageHistory = _privateHistory.TryGetValue(user.Identity, out var list)
                    ? list.Select(e => PrivateView(e, user)).ToArray() : [];
                Send(user, answer);
                break;
            }
            case CommandType.MessageFilterReport: FilterReport(user, packet); break;
            case CommandType.ListChannels:
            {
                var answer = Reply(CommandType.ListChannels);
                answer.Tag = packet.Tag;
                answer.Body = JsonConvert.SerializeObject(_channels.Values.Where(c => c.Members.Count > 0).Select(c => c.Name).ToArray());
                Send(user, answer);
                break;
            }
            case CommandType.BanUser: BanUser(user, packet); break;
            default: throw new RefusedException($"command {(int)packet.CommandType} is not a request");
        }
    }

    private void Login(ChatUser user, ChatProtocol packet)
    {
        if (user.Token != null)
            throw new RefusedException("second login on one connection");
        byte[]? identity = packet.ClientInfo?.AuthData ?? packet.ClientInfo?.Id;
        string? channelName = CleanChannelName(packet.ChannelName);
        string? refusal =
            identity == null || identity.Length == 0 ? "no identity" :
            identity.Length > _options.MaxIdentityBytes ? "identity too long" :
            channelName == null ? "no valid channel" :
            !_channels.ContainsKey(channelName) && _channels.Count >= _options.MaxChannels ? "too many channels" : null;
        if (refusal != null)
        {
            Log($"refused the login of {user}: {refusal}");
            var no = Reply(CommandType.LoginResult);
            no.Body = "false";
            Send(user, no);
            return;
        }
        user.Identity = Convert.ToHexString(identity!);
        if (_kicked.TryGetValue(user.Identity, out double heldUntil) && heldUntil > NowSeconds)
        {
            Log($"refused the login of {user}: kicked by a moderator {Math.Ceiling(heldUntil - NowSeconds):0} s ago at most");
            var no = Reply(CommandType.LoginResult);
            no.Body = "false";
            Send(user, no);
            return;
        }
        user.IsModerator = _moderators.Contains(packet.ModeratorToken);
        if (_bans.TryGetValue(user.Identity, out var ban) && ban.Until > NowSeconds)
            (user.BannedUntil, user.BanReason) = ban;
        user.Name = CleanName(packet.ClientInfo?.Name) ?? DefaultName(identity!);
        user.Token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        user.MainChannel = channelName!;
        _byToken[user.Token] = user;
        var ok = Reply(CommandType.LoginResult, channelName);
        ok.Body = "true";
        ok.ClientInfo = user.Info();
        Send(user, ok);
        AddMember(user, channelName!);
        Log($"{user} logged in to '{channelName}'{(IsModerator(user) ? " as a moderator" : "")}");
    }

    private void Message(ChatUser user, ChatProtocol packet)
    {
        string? text = packet.Body;
        if (string.IsNullOrWhiteSpace(text))
            throw new RefusedException("empty chat text");
        text = ChatWire.Cut(text, _options.MaxMessageLength);
        double now = NowSeconds;
        if (user.BannedUntil > now)
        {
            var ban = Reply(CommandType.BanGranted);
            ban.ClientInfo = user.Info();
            ban.BanReason = user.BanReason;
            ban.Body = ((int)Math.Ceiling(user.BannedUntil - now)).ToString(CultureInfo.InvariantCulture);
            Send(user, ban);
            return;
        }
        if (packet.SendTo != null)
        {
            if (!_byToken.TryGetValue(packet.SendTo, out var to))
            {
                var offline = Reply(CommandType.ServiceMessage);
                offline.Body = "The player is not online.";
                Send(user, offline);
                return;
            }
            if (Flooding(user, text, now))
                return;
            var relayed = Reply(CommandType.Message);
            relayed.Body = text;
            relayed.ClientInfo = user.Info();
            relayed.SendTo = to.Token;
            Send(to, relayed);
            if (to != user)
                Send(user, relayed);
            var entry = new PrivateEntry(relayed, user.Identity, to.Identity);
            KeepPrivate(user.Identity, entry);
            if (to.Identity != user.Identity)
                KeepPrivate(to.Identity, entry);
            Interlocked.Increment(ref _relayed);
            return;
        }
        string name = ValidChannelName(packet.ChannelName);
        if (!user.Channels.Contains(name) || !_channels.TryGetValue(name, out var channel))
            throw new RefusedException($"message to channel '{name}' the user is not in");
        if (Flooding(user, text, now))
            return;
        var message = Reply(CommandType.Message, name);
        message.Body = text;
        message.ClientInfo = user.Info();
        channel.History.Enqueue(message);
        SendToChannel(channel, message);
        Interlocked.Increment(ref _relayed);
    }

    /// <summary>
    /// Counts a chat text against the flood limits: a burst of texts, the texts or characters of a minute. A
    /// flooding user is stopped (told with <see cref="CommandType.StopFlood"/>); texts sent while stopped are
    /// dropped, and every <see cref="Consts.FloodInBanMessageCountLevelUp"/> of them lengthen the stop.
    /// </summary>
    private bool Flooding(ChatUser user, string text, double now)
    {
        if (user.StoppedUntil > now)
        {
            if (++user.TextsWhileStopped % Consts.FloodInBanMessageCountLevelUp == 0)
                StopFlood(user, now, raiseLevel: true);
            else
                TellStop(user, now);
            return true;
        }
        while (user.Sent.Count > 0 && user.Sent.Peek().At < now - 60)
            user.Sent.Dequeue();
        user.Sent.Enqueue((now, text.Length));
        int burst = user.Sent.Count(s => s.At >= now - _options.FloodBurstSeconds);
        if (burst > _options.FloodBurstMessages || user.Sent.Count > Consts.FloodMessagesPerMinute
            || user.Sent.Sum(s => s.Length) > Consts.FloodDataPerMinute)
        {
            StopFlood(user, now, raiseLevel: true);
            return true;
        }
        return false;
    }

    private void StopFlood(ChatUser user, double now, bool raiseLevel)
    {
        if (raiseLevel)
            user.FloodLevel = Math.Min(user.FloodLevel + 1, Consts.FloodMaxLevel);
        user.StoppedUntil = now + _options.FloodStopSeconds * user.FloodLevel;
        user.Sent.Clear();
        Log($"{user} stopped for flooding, level {user.FloodLevel}");
        TellStop(user, now);
    }

    private static void TellStop(ChatUser user, double now)
    {
        var stop = Reply(CommandType.StopFlood);
        stop.Body = Math.Ceiling(user.StoppedUntil - now).ToString(CultureInfo.InvariantCulture);
        Send(user, stop);
    }

    /// <summary>A kept private text with the identities of its two ends (tokens change with every login).</summary>
    private sealed record PrivateEntry(ChatProtocol Message, string From, string To);

    private void KeepPrivate(string identity, PrivateEntry message)
    {
        if (!_privateHistory.TryGetValue(identity, out var list))
        {
            while (_privateHistory.Count >= _options.MaxPrivateHistories && _privateHistoryOrder.TryDequeue(out string? oldest))
                _privateHistory.Remove(oldest);
            list = new LimitedQueue<PrivateEntry>(_options.PrivateHistorySize);
            _privateHistory[identity] = list;
            _privateHistoryOrder.Enqueue(identity);
        }
        list.Enqueue(message);
    }

    /// <summary>
    /// A kept private text as <paramref name="reader"/> sees it now: each end that is online carries its token of
    /// this login (so the reader knows its own texts and can answer the other), an end that is not keeps the token
    /// it had then.
    /// </summary>
    private ChatProtocol PrivateView(PrivateEntry entry, ChatUser reader)
    {
        var m = entry.Message;
        string? from = TokenOf(entry.From, reader) ?? m.ClientInfo?.Token, to = TokenOf(entry.To, reader) ?? m.SendTo;
        return new ChatProtocol
        {
            CommandType = CommandType.Message, Version = 1, Time = m.Time, Body = m.Body,
            ClientInfo = ClientInfo.Create(from, m.ClientInfo?.Name), SendTo = to,
        };
    }

    private string? TokenOf(string identity, ChatUser reader)
    {
        if (identity == reader.Identity)
            return reader.Token;
        foreach (var user in _byToken.Values)
            if (user.Identity == identity)
                return user.Token;
        return null;
    }

    private void FilterReport(ChatUser user, ChatProtocol packet)
    {
        if (packet.BanReason == BanReason.None)
            throw new RefusedException("filter report without a reason");
        if (packet.BanReason is not (BanReason.BadWord or BanReason.Links or BanReason.RichText))
            return;
        if (++user.BadMessages < Consts.BadMessageLimit)
            return;
        user.BadMessages = 0;
        Ban(user, BanReason.BadWord, _options.BadWordBanSeconds);
    }

    private void BanUser(ChatUser user, ChatProtocol packet)
    {
        if (!IsModerator(user))
            throw new RefusedException("ban request from a user who is not a moderator");
        string? token = packet.Clients is [{ Token: { } t }] ? t : null;
        if (token == null || !_byToken.TryGetValue(token, out var target))
            throw new RefusedException("ban of an unknown user");
        if (!int.TryParse(packet.Body, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) || seconds < 0)
            throw new RefusedException("ban period is not a whole number of seconds");
        if (seconds == 0)
        {
            Kick(target);
            Log($"{user} kicked {target}");
            return;
        }
        Ban(target, BanReason.AdminBan, Math.Min(seconds, _options.MaxBanSeconds));
        Log($"{user} banned {target} for {Math.Min(seconds, _options.MaxBanSeconds)} s");
    }

    private void Ban(ChatUser target, BanReason reason, int seconds)
    {
        target.BannedUntil = Math.Max(target.BannedUntil, NowSeconds + seconds);
        target.BanReason = reason;
        KeepBan(target.Identity, target.BannedUntil, reason);
        Tell(target, reason, seconds);
    }

    /// <summary>Tells the user and everyone in its channels of its ban (or, at 0 seconds, of its removal).</summary>
    private void Tell(ChatUser target, BanReason reason, int seconds)
    {
        var granted = Reply(CommandType.BanGranted);
        granted.ClientInfo = target.Info();
        granted.BanReason = reason;
        granted.Body = seconds.ToString(CultureInfo.InvariantCulture);
        byte[] payload = ChatWire.Encode(granted);
        var told = new HashSet<ChatUser> { target };
        Send(target, payload);
        foreach (string name in target.Channels)
            if (_channels.TryGetValue(name, out var channel))
                foreach (var member in channel.Members)
                    if (told.Add(member))
                        Send(member, payload);
    }

    /// <summary>
    /// Removes a user from the chat: the user and its channels are told (a ban of 0 seconds), its identity may not
    /// log in for <see cref="ChatServerOptions.KickSeconds"/>, and its connection is cut a moment later.
    /// </summary>
    private void Kick(ChatUser target)
    {
        double now = NowSeconds;
        if (!_kicked.ContainsKey(target.Identity) && _kicked.Count >= _options.MaxKeptBans)
        {
            foreach (string ended in _kicked.Where(k => k.Value <= now).Select(k => k.Key).ToList())
                _kicked.Remove(ended);
            if (_kicked.Count >= _options.MaxKeptBans)
                _kicked.Remove(_kicked.MinBy(k => k.Value).Key);
        }
        _kicked[target.Identity] = now + _options.KickSeconds;
        Tell(target, BanReason.AdminBan, 0);
        if (!_cutting.Any(c => c.User == target))
            _cutting.Add((target, now + 0.25));
    }

    private void CutKicked()
    {
        if (_cutting.Count == 0)
            return;
        double now = NowSeconds;
        _cutting.RemoveAll(c =>
        {
            if (c.At > now && c.User.Peer.Tag == c.User)
                return false;
            if (c.User.Peer.ConnectionState == ConnectionState.Connected)
                c.User.Peer.Disconnect();
            return true;
        });
    }

    private bool IsModerator(ChatUser user) => user.IsModerator;

    /// <summary>
    /// A ban holds for the identity, not the connection: a reconnect with the same identity is still banned until
    /// the ban ends. Ended bans are forgotten first, then the one ending soonest, so the list stays bounded.
    /// </summary>
    private void KeepBan(string identity, double until, BanReason reason)
    {
        if (!_bans.ContainsKey(identity) && _bans.Count >= _options.MaxKeptBans)
        {
            double now = NowSeconds;
            foreach (string ended in _bans.Where(b => b.Value.Until <= now).Select(b => b.Key).ToList())
                _bans.Remove(ended);
            if (_bans.Count >= _options.MaxKeptBans)
                _bans.Remove(_bans.MinBy(b => b.Value.Until).Key);
        }
        _bans[identity] = (until, reason);
    }

    /// <summary>Bans kept for identities now (ended ones may still be counted until room is needed).</summary>
    public int KeptBans => _bans.Count;

    // ---- channels ----

    private void ClientList(ChatUser user, string? channelName)
    {
        var channel = ExistingChannel(channelName);
        var answer = Reply(CommandType.SendClientList, channel.Name);
        answer.Clients = channel.Members.Select(m => m.Info()).ToArray();
        Send(user, answer);
    }

    private void Join(ChatUser user, string? channelName)
    {
        string name = ValidChannelName(channelName);
        if (user.Channels.Contains(name))
        {
            Send(user, Reply(CommandType.JoinedChannel, name));
            return;
        }
        if (user.Channels.Count >= _options.MaxChannelsPerUser)
            throw new RefusedException("too many channels for one user");
        if (!_channels.ContainsKey(name) && _channels.Count >= _options.MaxChannels && !ForgetAnEmptyChannel())
            throw new RefusedException("too many channels");
        Send(user, Reply(CommandType.JoinedChannel, name));
        AddMember(user, name);
    }

    private void AddMember(ChatUser user, string name)
    {
        if (!_channels.TryGetValue(name, out var channel))
        {
            if (_channels.Count >= _options.MaxChannels)
                ForgetAnEmptyChannel();
            channel = new Channel(name);
            _channels[name] = channel;
        }
        if (channel.Members.Add(user))
            user.Channels.Add(name);
        SendToChannel(channel, Reply(CommandType.ClientsChanged, name));
    }

    private void RemoveMember(ChatUser user, string name, bool tell)
    {
        user.Channels.Remove(name);
        if (tell)
            Send(user, Reply(CommandType.LeftChannel, name));
        if (_channels.TryGetValue(name, out var channel) && channel.Members.Remove(user) && channel.Members.Count > 0)
            SendToChannel(channel, Reply(CommandType.ClientsChanged, name));
    }

    private bool ForgetAnEmptyChannel()
    {
        foreach (var channel in _channels.Values)
        {
            if (channel.Members.Count == 0)
            {
                _channels.Remove(channel.Name);
                return true;
            }
        }
        return false;
    }

    private Channel ExistingChannel(string? channelName)
    {
        string name = ValidChannelName(channelName);
        return _channels.TryGetValue(name, out var channel) ? channel : new Channel(name);
    }

    private string ValidChannelName(string? name) =>
        CleanChannelName(name) ?? throw new RefusedException("missing or invalid channel name");

    private string? CleanChannelName(string? name)
    {
        name = name?.Trim();
        return string.IsNullOrEmpty(name) || name.Length > _options.MaxChannelNameLength || name.Any(char.IsControl) ? null : name;
    }

    /// <summary>
    /// The name of a login that brings none (a pilot whose profile has not named him yet): "Pilot" and four hex
    /// digits drawn from a hash of the identity, so two such players are told apart and one keeps his across logins.
    /// </summary>
    public static string DefaultName(byte[] identity) =>
        "Pilot" + Convert.ToHexString(SHA256.HashData(identity), 0, 2);

    private string? CleanName(string? name)
    {
        name = name?.Trim();
        if (string.IsNullOrEmpty(name))
            return null;
        name = new string(name.Where(c => !char.IsControl(c)).ToArray());
        return ChatWire.Cut(name, _options.MaxNameLength);
    }

    /// <summary>A later message may carry a new display name (a rename); the token stays the login's.</summary>
    private void UpdateName(ChatUser user, string? name)
    {
        name = CleanName(name);
        if (name == null || name == user.Name)
            return;
        // Every rename tells each channel the user is in, so renames are rationed; one over the ration is ignored.
        if (!user.Renames.Take(NowSeconds))
        {
            Interlocked.Increment(ref _droppedPackets);
            return;
        }
        user.Name = name;
        foreach (string channelName in user.Channels)
            if (_channels.TryGetValue(channelName, out var channel))
                SendToChannel(channel, Reply(CommandType.ClientsChanged, channelName));
    }

    private sealed class Channel(string name)
    {
        public string Name { get; } = name;
        public HashSet<ChatUser> Members { get; } = new();
        public LimitedQueue<ChatProtocol> History { get; } = new(Consts.ChatChannelHistorySize);
    }

    private sealed class ChatUser(NetPeer peer, IPAddress address, double connectedAt, ChatServerOptions options)
    {
        public NetPeer Peer { get; } = peer;
        public IPAddress Address { get; } = address;
        public double ConnectedAt { get; } = connectedAt;
        public readonly Ration ListRequests = new(options.ListRequestBurst, 1, connectedAt);
        public readonly Ration Renames = new(options.RenameBurst, options.RenameIntervalSeconds, connectedAt);
        public bool IsModerator;
        public bool ToldListRation;
        public string? Token;
        public string Identity = "";
        public string Name = "";
        public string MainChannel = "";
        public readonly List<string> Channels = new();
        public readonly Queue<(double At, int Length)> Sent = new();
        public int BadPackets;
        public int BadMessages;
        public int FloodLevel;
        public int TextsWhileStopped;
        public double StoppedUntil;
        public double BannedUntil;
        public BanReason BanReason;

        public ClientInfo Info() => ClientInfo.Create(Token, Name);

        public override string ToString() => Peer.ToString() + (Token == null ? "" : $" ({Name})");
    }
}

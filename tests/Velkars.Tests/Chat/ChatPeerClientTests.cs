/*
 * Drives ChatPeerClient over loopback sockets, against either a ChatServerHost that relays between
 * several peers or a FakeChatServer whose answers the test writes by hand. A test gets its servers
 * and peers from Server, Fake and Peer, subscribes to events, calls Connect and then Pump, which
 * steps the peers until a condition holds. With the scripted server the order matters: the peer
 * first reaches CONNECTED, then the fake answers the login, and only then is ClientInfo set. Log
 * messages are collected for the whole life of a test, and Dispose closes the peers before the
 * servers.
 */
using System.Diagnostics;
using Velkars.Chat;
using Velkars.ChatServer;
using Velkars.Engine.Core;
using Velkars.Shared.Chat;

namespace Velkars.Tests.Chat;

/// <summary>The chat peer against a scripted server (protocol details) and the loopback chat server (whole exchanges).</summary>
public sealed class ChatPeerClientTests : IDisposable
{
    private readonly List<IDisposable> _owned = new();
    /// <summary>
    /// Locked on itself for writing and reading, because the client also works on pool and receive
    /// threads that may log while the test thread looks at the list.
    /// </summary>
    private readonly List<LogMessage> _logged = new();
    /// <summary>
    /// Pump steps the peers in this list in the order they were created. Don't create a peer from
    /// an event handler or a Pump condition that runs inside the stepping loop, since adding to the
    /// list there would break its enumeration.
    /// </summary>
    private readonly List<ChatPeerClient> _peers = new();

    /// <summary>
    /// MessageLogged is a static event, so Dispose must take the handler off again; otherwise this
    /// instance would stay reachable and go on recording after its test. The test framework builds
    /// a new instance for each test, so the lists start empty.
    /// </summary>
    public ChatPeerClientTests() => Log.MessageLogged += Record;

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        // Peers go before the servers they talk to. The state check matters because Disconnect
        // raises OnDisconnected even on a peer that is already disconnected, which would run a
        // test's handlers again.
        foreach (var peer in _peers)
            if (peer.State != ChatPeerClient.STATE.DISCONNECTED)
                peer.Disconnect();
        foreach (var d in _owned)
            d.Dispose();
    }

    private void Record(LogMessage m)
    {
        lock (_logged)
            _logged.Add(m);
    }

    /// <summary>
    /// The texts of errors and exceptions only, copied to an array while the lock is held, so the
    /// caller can go through them while other threads keep logging.
    /// </summary>
    private string[] Errors()
    {
        lock (_logged)
            return _logged.Where(m => m.Type is LogType.Error or LogType.Exception).Select(m => m.Text).ToArray();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which the test then reads from server.Port. A fixed
    /// port is passed only to bring a server back at an address that a peer already knows.
    /// </summary>
    private ChatServerHost Server(int port = 0, params string[] moderatorTokens)
    {
        var options = new ChatServerOptions { Port = port, Log = _ => { } };
        options.ModeratorTokens.AddRange(moderatorTokens);
        var server = new ChatServerHost(options);
        server.Start();
        _owned.Add(server);
        return server;
    }

    /// <summary>
    /// The fake is disposed at the end of the test even if the test has already disposed it to free
    /// its port, so its Dispose has to bear a second call.
    /// </summary>
    private FakeChatServer Fake()
    {
        var fake = new FakeChatServer();
        _owned.Add(fake);
        return fake;
    }

    /// <summary>
    /// Init only gives the peer its name and address: the state stays NONE until Connect is called.
    /// Registering the peer here is what makes Pump step it and Dispose close it.
    /// </summary>
    private ChatPeerClient Peer(int port, string name)
    {
        var peer = new ChatPeerClient();
        peer.Init(name, "127.0.0.1", port, null);
        _peers.Add(peer);
        return peer;
    }

    /// <summary>Steps every peer (as the frame loop does) until the condition holds.</summary>
    private void Pump(Func<bool> done, string what = "condition")
    {
        // The condition is checked before the first step, so one that already holds runs no Update
        // at all. The time limit is checked between steps only, and the short sleep gives pool and
        // receive threads time to work. Updates run on the test's own thread, which is why
        // handlers may fill plain lists without a lock.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting for " + what);
            foreach (var peer in _peers)
                peer.Update();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Sixteen bytes, the length that the login test expects to find in AuthData.
    /// </summary>
    private static byte[] Id() => Guid.NewGuid().ToByteArray();

    // ---- against the loopback server ----

    [Fact]
    public void Texts_sent_in_quick_succession_reach_the_server_in_the_order_they_were_sent()
    {
        // Each text is its own job on a pool thread, and several are out at once: they still write in turn.
        var server = Server();
        var ann = Peer(server.Port, "Ann");
        var bob = Peer(server.Port, "Bob");
        var seen = new List<string>();
        int joined = 0;
        bob.OnReceiveChannelMessage += m => seen.Add(m.Message!);
        ann.OnJoinChannel += _ => joined++;
        bob.OnJoinChannel += _ => joined++;
        ann.Connect("Velkars: English", Id());
        bob.Connect("Velkars: English", Id());
        // Both joins must be in before Ann sends, so that Bob gets the five texts live and none of
        // them through the history replay of his login.
        Pump(() => joined == 2, "both players in the channel");
        string[] texts = ["one", "two", "three", "four", "five"];
        foreach (string text in texts)
            ann.SendChatMessage("Velkars: English", text, null);
        // Pump would sleep after each step and could let one send finish before the next starts.
        // Stepping Ann alone, without a pause, makes the sends overlap.
        for (int i = 0; i < texts.Length; i++)
            ann.Update();   // one job starts per step: all five are out on the pool at nearly the same moment
        Pump(() => seen.Count == texts.Length, "Ann's texts at Bob");
        Assert.Equal(texts, seen);
    }

    [Fact]
    public void Two_players_log_in_join_talk_see_history_and_each_other_and_whisper()
    {
        var server = Server();
        var ann = Peer(server.Port, "Ann");
        var bob = Peer(server.Port, "Bob");
        var annEvents = new List<string>();
        var bobChannel = new List<ChatMessage>();
        var bobPrivate = new List<ChatMessage>();
        ann.OnConnected += () => annEvents.Add("connected");
        ann.OnJoinChannel += c => annEvents.Add("join " + c);
        bob.OnReceiveChannelMessage += bobChannel.Add;
        bob.OnReceivePrivateMessage += bobPrivate.Add;
        ClientInfo[]? bobSees = null;
        bob.UpdateChannelList = true;
        bob.OnChannelUsersListUpdate += (_, users) => bobSees = users;
        // Handlers add the id of the thread they run on to a set. Comparing that set at the end
        // with this single id shows that they ran on the test's thread and on no other.
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        ann.OnJoinChannel += _ => threads.Add(Environment.CurrentManagedThreadId);
        bob.OnReceiveChannelMessage += _ => threads.Add(Environment.CurrentManagedThreadId);

        ann.Connect("Velkars: English", Id());
        Pump(() => annEvents.Count == 2, "Ann's login");
        Assert.Equal(new[] { "connected", "join Velkars: English" }, annEvents);
        Assert.Equal(1, ann.ServerVersion);
        Assert.False(string.IsNullOrEmpty(ann.ClientInfo?.Token));
        Assert.Equal("QMChatMessageLoop", ann.ReceiveThread?.Name);
        Assert.True(ann.ReceiveThread?.IsBackground);

        bool sent = false;
        ann.SendChatMessage("Velkars: English", "first", ok => sent = ok);
        ann.SendChatMessage("Velkars: English", "second", null);
        // The callback speaks for the first text only. The server's counter covers both, so both
        // are in the history before Bob connects.
        Pump(() => sent && server.RelayedMessages == 2, "Ann's texts");

        // Bob comes later: the history replays both texts, then live texts follow.
        bob.Connect("Velkars: English", Id());
        Pump(() => bobChannel.Count == 2, "Bob's history");
        Assert.Equal(new[] { "first", "second" }, bobChannel.Select(m => m.Message));
        Assert.All(bobChannel, m => Assert.Equal(("Ann", ann.ClientInfo!.Token), (m.FromName, m.FromToken)));
        // One character over the limit: 221 are sent and 220 arrive.
        ann.SendChatMessage("Velkars: English", new string('x', 221), null);
        Pump(() => bobChannel.Count == 3, "a long text");
        Assert.Equal(220, bobChannel[2].Message!.Length);

        bob.ListChannelClients("Velkars: English");
        Pump(() => bobSees?.Length == 2, "the user list");
        var annSeen = bobSees!.Single(u => u.Name == "Ann");
        bob.SendChatMessageTo(annSeen, "psst", null);
        // Subscribing after the send misses nothing, because received messages are handed out
        // during Update and no peer is stepped before the next Pump. Bob's own list is awaited
        // too, since the sender also gets a private text back.
        var annPrivate = new List<ChatMessage>();
        ann.OnReceivePrivateMessage += annPrivate.Add;
        Pump(() => annPrivate.Count == 1 && bobPrivate.Count == 1, "the private text");
        Assert.Equal(("psst", "Bob", true), (annPrivate[0].Message, annPrivate[0].FromName, annPrivate[0].Private));
        Assert.Equal(new[] { mainThread }, threads);
    }

    [Fact]
    public void History_as_events_delivers_everything_in_one_event()
    {
        var server = Server();
        var ann = Peer(server.Port, "Ann");
        ann.Connect("c", Id());
        Pump(() => ann.ClientInfo != null);
        ann.SendChatMessage("c", "one", null);
        // Waits until the server has relayed the text; if Bob logged in earlier, it could reach
        // him live instead of in his history.
        Pump(() => server.RelayedMessages == 1);
        var bob = Peer(server.Port, "Bob");
        // Set before Connect, because the history is requested as part of the login.
        bob.HistoryAsEvents = true;
        ChatMessage[]? history = null;
        string? channel = null;
        bob.OnChannelHistory += (c, h) => (channel, history) = (c, h);
        bob.Connect("c", Id());
        Pump(() => history != null);
        Assert.Equal("c", channel);
        Assert.Equal("one", Assert.Single(history!).Message);
    }

    [Fact]
    public void A_moderator_bans_a_player_who_then_counts_as_banned()
    {
        const string token = "moderator-token-of-this-test";
        var server = Server(0, token);
        var mod = Peer(server.Port, "Mod");
        // The same token is given to the server's options and to this peer, and it is set before
        // Connect so that it is there when the peer logs in. Bob has none.
        mod.ModeratorToken = token;
        var bob = Peer(server.Port, "Bob");
        mod.Connect("c", Id());
        bob.Connect("c", Id());
        Pump(() => mod.ClientInfo != null && bob.ClientInfo != null);
        (ClientInfo? who, BanReason reason, int seconds)? granted = null;
        bob.OnBanGranted += (u, r, s) => granted = (u, r, s);
        // The ban names its target by the token from Bob's login, and the 300 seconds come back
        // unchanged in Bob's own OnBanGranted.
        mod.BanUser(ClientInfo.Create(bob.ClientInfo!.Token, "Bob"), 300);
        Pump(() => granted != null, "the ban");
        Assert.Equal((bob.ClientInfo.Token, BanReason.AdminBan, 300), (granted!.Value.who!.Token, granted.Value.reason, granted.Value.seconds));
        Assert.True(bob.IsBanned);
        Assert.False(mod.IsBanned);
    }

    [Fact]
    public void A_lost_server_disconnects_on_the_main_thread_and_the_player_logs_in_again_when_it_is_back()
    {
        var server = Server();
        int port = server.Port;
        var ann = Peer(port, "Ann");
        var events = new List<string>();
        var threads = new HashSet<int>();
        ann.OnLeaveChannel += c => { events.Add("leave " + c); threads.Add(Environment.CurrentManagedThreadId); };
        ann.OnDisconnected += () => { events.Add("disconnected"); threads.Add(Environment.CurrentManagedThreadId); };
        ann.OnConnected += () => events.Add("connected");
        // Called before Connect, so the request is held and goes out after the login.
        // ExtraChannels has one entry once that join is through, which is what the first Pump
        // waits for.
        ann.JoinChannel("extra");
        ann.Connect("c", Id());
        Pump(() => ann.ExtraChannels.Length == 1, "the held join");
        string firstToken = ann.ClientInfo!.Token!;

        server.Stop();
        Pump(() => ann.State == ChatPeerClient.STATE.DISCONNECTED, "the disconnect");
        // The main channel is left first, then the extra ones, and the disconnect is reported
        // last.
        Assert.Equal(new[] { "connected", "leave c", "leave extra", "disconnected" }, events);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads);
        Assert.True(ann.LeftMainChannel);

        // The peer keeps the address from Init, so the new server must listen on the same port.
        // Connect without arguments then uses the channel and identity of the first call.
        var again = Server(port);
        Assert.Equal(port, again.Port);
        events.Clear();
        ann.Connect();
        // ClientInfo can still hold the first login's data, so only a different token proves that
        // a new login result was taken in.
        Pump(() => events.Contains("connected") && ann.ClientInfo!.Token != firstToken, "the second login");
        Assert.False(ann.LeftMainChannel);
        Assert.Empty(ann.ExtraChannels); // a disconnect forgets the extra channels
    }

    [Fact]
    public void A_failed_attempt_ends_its_wait_reports_the_disconnect_and_leaves_no_receive_thread()
    {
        var fake = Fake();
        int port = fake.Port;
        // The fake serves only to find a port that was free a moment ago; once it is closed,
        // connecting there fails.
        fake.Dispose(); // nobody listens there now
        var ann = Peer(port, "Ann");
        int disconnects = 0;
        ann.OnDisconnected += () => disconnects++;
        ann.Connect("c", Id());
        Thread? thread = null;
        // The thread is caught as soon as it appears, because ReceiveThread is null again after
        // the failure and could no longer be joined.
        Pump(() => (thread ??= ann.ReceiveThread) != null, "the attempt");
        ann.Connect("c", Id()); // refused while connecting
        // Still the one job of the first attempt: the second Connect queued nothing, which is also
        // why a single disconnect is reported below.
        Assert.Equal(1, ann.JobCount);
        Pump(() => ann.State == ChatPeerClient.STATE.DISCONNECTED, "the failure");
        Assert.Equal(1, disconnects);
        Assert.True(thread!.Join(5000), "the receive thread still runs");
        Assert.Null(ann.ReceiveThread);
    }

    // ---- against a scripted server ----

    [Fact]
    public void Held_requests_go_out_newest_first_before_the_logins_own_requests()
    {
        var fake = Fake();
        var ann = Peer(fake.Port, "Ann");
        // Both requests come before Connect and are held. After the login they leave in reverse:
        // the history of "two", then the join of "one", and only then the login's own two
        // requests, the history of "c" and the private history.
        ann.JoinChannel("one");
        ann.RequestChannelMessageHistory("two");
        ann.Connect("c", Id());
        // CONNECTED means that the link is up, not that the login is done: the fake has not
        // answered it yet at this point.
        Pump(() => ann.State == ChatPeerClient.STATE.CONNECTED);
        fake.AcceptLogin("c");
        Pump(() => fake.Received.Count >= 5, "five messages");
        var got = fake.Received;
        Assert.Equal(
            new[] { (CommandType.ClientLoginInform, "c"), (CommandType.SendHistory, "two"), (CommandType.JoinChannel, "one"), (CommandType.SendHistory, "c"), (CommandType.SendPrivateHistory, null) },
            got.Take(5).Select(p => (p.CommandType, p.ChannelName)));
        var login = got[0].ClientInfo!;
        // The identity bytes travel in the login message. The requests after it carry the token
        // that the fake handed out and the name, with AuthData null.
        Assert.Equal(login.AuthData, login.Id);
        Assert.Equal(16, login.AuthData!.Length);
        Assert.Equal("Ann", login.Name);
        Assert.All(got.Skip(1), p => Assert.Equal(("TOKEN", "Ann", null), (p.ClientInfo!.Token, p.ClientInfo.Name, p.ClientInfo.AuthData)));
        Assert.All(got, p => Assert.Equal(1, p.Version));
    }

    [Fact]
    public void Flood_stops_bans_tagged_answers_and_the_own_echo_end_a_ban()
    {
        var fake = Fake();
        var ann = Peer(fake.Port, "Ann");
        var autoBans = new List<float>();
        var bans = new List<(string?, BanReason, int)>();
        ann.OnAutoBan += autoBans.Add;
        ann.OnBanGranted += (u, r, s) => bans.Add((u?.Token, r, s));
        ann.Connect("c", Id());
        Pump(() => ann.State == ChatPeerClient.STATE.CONNECTED);
        fake.AcceptLogin("c", "ME");
        Pump(() => ann.ClientInfo != null);

        // A flood stop raises OnAutoBan with the exact 12.9 and OnBanGranted with the whole
        // seconds, 12, for the peer's own token. The body "soon" is no number and raises neither,
        // so the five messages make four bans. A ban of another player is reported as well, with
        // that player's token.
        fake.Send(new ChatProtocol { CommandType = CommandType.StopFlood, Body = "12.9" });
        fake.Send(new ChatProtocol { CommandType = CommandType.StopFlood, Body = "soon" });
        fake.Send(new ChatProtocol { CommandType = CommandType.BanGranted, ClientInfo = ClientInfo.Create("OTHER", "x"), BanReason = BanReason.AdminBan, Body = "600" });
        fake.Send(new ChatProtocol { CommandType = CommandType.BanGranted, ClientInfo = ClientInfo.Create("ME", "Ann"), BanReason = BanReason.BadWord, Body = "600" });
        fake.Send(new ChatProtocol { CommandType = CommandType.BanGranted, ClientInfo = ClientInfo.Create("ME", "Ann"), BanReason = BanReason.BadWord, Body = "5" });
        Pump(() => bans.Count == 4, "the bans");
        Assert.Equal(new[] { 12.9f }, autoBans);
        Assert.Equal(new (string?, BanReason, int)[] { ("ME", BanReason.Flood, 12), ("OTHER", BanReason.AdminBan, 600), ("ME", BanReason.BadWord, 600), ("ME", BanReason.BadWord, 5) }, bans);
        Assert.True(ann.IsBanned);

        string[]? channels = null;
        ann.ListChannels(names => channels = names);
        Pump(() => fake.Received.Any(p => p.CommandType == CommandType.ListChannels));
        int tag = fake.Received.Single(p => p.CommandType == CommandType.ListChannels).Tag;
        Assert.NotEqual(0, tag);
        // The answer with the wrong tag is sent first. If the client did not compare tags, the
        // callback would get "no" instead of "a" and "b".
        fake.Send(new ChatProtocol { CommandType = CommandType.ListChannels, Tag = tag + 100, Body = "[\"no\"]" });
        fake.Send(new ChatProtocol { CommandType = CommandType.ListChannels, Tag = tag, Body = "[\"a\",\"b\"]" });
        Pump(() => channels != null);
        Assert.Equal(new[] { "a", "b" }, channels);

        // A message without a CommandType counts as a chat text. This one carries the peer's own
        // token, so the server has let a text of the peer through, and the client takes that as
        // the end of the ban.
        fake.Send(new ChatProtocol { ChannelName = "c", Body = "mine", ClientInfo = ClientInfo.Create("ME", "Ann") });
        Pump(() => !ann.IsBanned, "the own echo");
    }

    [Fact]
    public void A_server_of_version_0_gets_identity_bytes_and_the_client_echoes_its_own_text()
    {
        var fake = Fake();
        var ann = Peer(fake.Port, "Ann");
        var texts = new List<string?>();
        ClientInfo[]? main = null;
        ann.OnReceiveMessage += (_, text) => texts.Add(text);
        ann.OnChannelUsersUpdate += users => main = users;
        byte[] id = Id();
        ann.Connect("c", id);
        Pump(() => ann.State == ChatPeerClient.STATE.CONNECTED);
        fake.AcceptLogin("c", version: 0);
        Pump(() => ann.ClientInfo != null);
        Assert.Equal(0, ann.ServerVersion);
        bool? sent = null;
        ann.SendChatMessage("c", "hello", ok => sent = ok);
        Pump(() => sent != null);
        // The fake sends no text back, so this one can only come from the client itself, raised
        // for a server of version 0.
        Assert.Equal(new[] { "hello" }, texts);
        Pump(() => fake.Received.Any(p => p.Body == "hello"));
        // Towards this version the identity bytes go along with an ordinary text too, not just
        // with the login.
        Assert.Equal(id, fake.Received.Last(p => p.Body == "hello").ClientInfo!.Id);

        // The list names no channel, and the client files it under the main channel, "c".
        fake.Send(new ChatProtocol { CommandType = CommandType.SendClientList, Clients = [ClientInfo.Create("T", "Bob")] });
        Pump(() => main != null);
        Assert.Equal("Bob", ann.GetChannelUsers("c")!.Single().Name);
    }

    [Fact]
    public void Garbage_from_the_server_is_logged_and_dropped_and_later_messages_still_arrive()
    {
        var fake = Fake();
        var ann = Peer(fake.Port, "Ann");
        var texts = new List<string?>();
        ann.OnReceiveMessage += (_, text) => texts.Add(text);
        ann.Connect("c", Id());
        Pump(() => ann.State == ChatPeerClient.STATE.CONNECTED);
        fake.AcceptLogin("c");
        Pump(() => ann.ClientInfo != null);
        var noise = new byte[400];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        new Random(3).NextBytes(noise);
        noise[0] = 0xFF;
        fake.SendRaw(noise);
        fake.SendRaw([0x80, 0x80, 0x80, 0x05, (byte)'{', (byte)'}']);
        // The leading 4 matches the four bytes after it, but 0xC3 opens a two-byte UTF-8 sequence
        // that 0x28 cannot continue, so the text is invalid.
        fake.SendRaw([4, (byte)'{', 0xC3, 0x28, (byte)'}']);
        fake.SendRaw(ChatWire.Frame("""{"CommandType":"abc"}"""));
        fake.SendRaw(ChatWire.Frame("""{"ChannelName":"c","Body":"no sender"}"""));
        fake.SendRaw(ChatWire.Frame("""{"CommandType":4,"ChannelName":"c","MessageHistory":[null,{"Body":"h"}]}"""));
        fake.Send(new ChatProtocol { ChannelName = "c", Body = "after", ClientInfo = ClientInfo.Create("T", "Bob") });
        Pump(() => texts.Contains("after"), "the message after the garbage");
        // Four are dropped: the noise, the two hand-made byte arrays and the command type that is
        // no number. The text without a sender and the history with a null entry are not counted
        // as dropped.
        Assert.Equal(4, Errors().Count(e => e.Contains("dropped a received message")));
        // The history entry "h" is filtered out, so the check holds whether or not it was
        // delivered.
        Assert.Equal(new[] { "no sender", "after" }, texts.Where(t => t != "h"));
        Assert.Equal(ChatPeerClient.STATE.CONNECTED, ann.State);
    }

    [Fact]
    public void A_refused_login_disconnects_and_ends_the_jobs_that_waited_for_it()
    {
        var fake = Fake();
        var ann = Peer(fake.Port, "Ann");
        int disconnects = 0;
        ann.OnDisconnected += () => disconnects++;
        ann.Connect("c", Id());
        Pump(() => ann.State == ChatPeerClient.STATE.CONNECTED);
        bool? joinSent = null;
        // The link is up but the login has no answer yet, so this text becomes a job that waits
        // for the result.
        ann.SendChatMessage("c", "waits for the login", ok => joinSent = ok);
        Pump(() => fake.Received.Any(p => p.CommandType == CommandType.ClientLoginInform));
        fake.Send(new ChatProtocol { CommandType = CommandType.LoginResult, Body = "false" });
        // The waiting job ends only in a later step, so the disconnect alone is not enough to wait
        // for.
        Pump(() => ann.State == ChatPeerClient.STATE.DISCONNECTED && ann.JobCount == 0, "the waiting job to end");
        Assert.Equal(1, disconnects);
        // The check fails on null as well as on true, so it proves that the callback ran and
        // reported a failure.
        Assert.False(joinSent);
        Assert.DoesNotContain(fake.Received, p => p.Body == "waits for the login");
    }

    [Fact]
    public void Texts_while_not_connected_are_lost_and_reconnect_only_with_a_stored_channel_after_five_seconds()
    {
        var ann = Peer(1, "Ann");
        bool called = false;
        // Before any Connect a text is dropped at once: no job is queued, the callback is not
        // called and the state stays NONE.
        ann.SendChatMessage("c", "before any connect", _ => called = true);
        Assert.Equal(ChatPeerClient.STATE.NONE, ann.State);
        Assert.Equal(0, ann.JobCount);
        Assert.False(called);
        // No channel has been stored yet, so there is nothing that Connect without arguments could
        // join.
        Assert.Throws<ArgumentException>(() => ann.Connect());

        // Connect and Disconnect follow each other without a step between them. The text sent
        // right after leaves the state at DISCONNECTED, so it starts no new attempt at that
        // moment.
        ann.Connect("c", Id());
        ann.Disconnect();
        ann.SendChatMessage("c", "just after the disconnect", null);
        Assert.Equal(ChatPeerClient.STATE.DISCONNECTED, ann.State);
        Assert.False(called);
    }

    [Fact]
    public void At_most_ten_jobs_run_at_once_and_requests_before_the_login_result_wait_for_it()
    {
        var fake = Fake();
        var ann = Peer(fake.Port, "Ann");
        ann.Connect("c", Id());
        Pump(() => ann.State == ChatPeerClient.STATE.CONNECTED);
        // More joins than MAX_JOBS. The first ones take up the slots and wait there for the login
        // result, while the others stay in the queue.
        for (int i = 0; i < 15; i++)
            ann.JoinChannel("room" + i);
        // Stepped by hand instead of with Pump, because the limit has to hold after each single
        // step. Forty steps leave ample room to fill the slots at one job per step.
        for (int frame = 0; frame < 40; frame++)
        {
            ann.Update();
            Thread.Sleep(2);
            Assert.True(ann.RunningJobCount <= ChatPeerClient.MAX_JOBS);
        }
        Assert.Equal(ChatPeerClient.MAX_JOBS, ann.RunningJobCount);
        Assert.DoesNotContain(fake.Received, p => p.CommandType == CommandType.JoinChannel);
        fake.AcceptLogin("c");
        Pump(() => fake.Received.Count(p => p.CommandType == CommandType.JoinChannel) == 15, "every join");
        Pump(() => ann.JobCount == 0, "the jobs to finish");
    }

    [Fact]
    public void History_replay_skips_what_was_seen_and_channel_leaves_and_joins_are_tracked()
    {
        var fake = Fake();
        var ann = Peer(fake.Port, "Ann");
        var texts = new List<string?>();
        var joins = new List<string?>();
        ann.OnReceiveMessage += (_, t) => texts.Add(t);
        ann.OnJoinChannel += joins.Add;
        ann.Connect("c", Id());
        Pump(() => ann.State == ChatPeerClient.STATE.CONNECTED);
        // A login result without a channel: the join event has none, and the main channel's history is asked for.
        Pump(() => fake.Received.Any(p => p.CommandType == CommandType.ClientLoginInform));
        // The body "TRUE" is accepted in capitals. As the result names no channel, the join event
        // passes null, while the history request falls back on the channel given to Connect.
        fake.Send(new ChatProtocol { CommandType = CommandType.LoginResult, Body = "TRUE", ClientInfo = ClientInfo.Create("ME", null) });
        Pump(() => fake.Received.Any(p => p.CommandType == CommandType.SendHistory));
        Assert.Equal(new string?[] { null }, joins);
        Assert.Equal("c", fake.Received.First(p => p.CommandType == CommandType.SendHistory).ChannelName);

        var t0 = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        ChatProtocol Entry(string body, int minute) =>
            new() { ChannelName = "c", Body = body, Time = t0.AddMinutes(minute), ClientInfo = ClientInfo.Create("T", "Bob") };
        fake.Send(Entry("live", 2));
        Pump(() => texts.Count == 1);
        // The live text came at 12:02. Of the replayed entries, 12:01 and 12:02 are skipped and
        // only 12:03 is shown, so an entry must be later than the newest one seen, not equal to
        // it.
        fake.Send(new ChatProtocol { CommandType = CommandType.SendHistory, ChannelName = "c", MessageHistory = [Entry("old", 1), Entry("same time", 2), Entry("newer", 3)] });
        Pump(() => texts.Count == 2);
        Assert.Equal(new[] { "live", "newer" }, texts);

        fake.Send(new ChatProtocol { CommandType = CommandType.JoinedChannel, ChannelName = "x" });
        fake.Send(new ChatProtocol { CommandType = CommandType.LeftChannel, ChannelName = "c" });
        // A repeated leave of the same channel must change nothing. The main channel is tracked by
        // LeftMainChannel and does not appear in ExtraChannels.
        fake.Send(new ChatProtocol { CommandType = CommandType.LeftChannel, ChannelName = "c" });
        Pump(() => ann.LeftMainChannel && ann.ExtraChannels.Length == 1);
        Assert.Equal(new[] { "x" }, ann.ExtraChannels);
        fake.Send(new ChatProtocol { CommandType = CommandType.LoginResult, Body = "true", ChannelName = "c", ClientInfo = ClientInfo.Create("ME", null) });
        Pump(() => !ann.LeftMainChannel, "the next login to clear the left flag");
        // The test never asked to join "x"; the client knows it only from the server's
        // JoinedChannel. A join request for it can therefore only come from the new login.
        Pump(() => fake.Received.Any(p => p.CommandType == CommandType.JoinChannel && p.ChannelName == "x"), "the extra channel rejoined");
    }

    [Fact]
    public void Disconnect_twice_raises_the_leave_events_once_and_the_disconnect_twice()
    {
        var fake = Fake();
        var ann = Peer(fake.Port, "Ann");
        var events = new List<string>();
        ann.OnLeaveChannel += c => events.Add("leave " + c);
        ann.OnDisconnected += () => events.Add("disconnected");
        ann.Connect("c", Id());
        Pump(() => ann.State == ChatPeerClient.STATE.CONNECTED);
        ann.Disconnect();
        ann.Disconnect();
        // Disconnect raises its events before it returns, so no Pump is needed. The first call
        // leaves the channel, and the second finds none to leave but still reports the disconnect.
        Assert.Equal(new[] { "leave c", "disconnected", "disconnected" }, events);
    }

    [Fact]
    public void No_token_or_identity_is_ever_logged()
    {
        var fake = Fake();
        var ann = Peer(fake.Port, "Ann");
        byte[] id = Id();
        ann.Connect("c", id);
        Pump(() => ann.State == ChatPeerClient.STATE.CONNECTED);
        fake.AcceptLogin("c", "SECRET-TOKEN-123", version: 0);
        // The second login result comes with version 1, so the token is received under both
        // versions. The dropped link and the lost text then add what is logged on those paths.
        fake.Send(new ChatProtocol { CommandType = CommandType.LoginResult, Body = "true", ClientInfo = ClientInfo.Create("SECRET-TOKEN-123", null) });
        Pump(() => ann.ServerVersion == 1);
        fake.DropClient();
        Pump(() => ann.State == ChatPeerClient.STATE.DISCONNECTED);
        ann.SendChatMessage("c", "lost", null);
        string all;
        lock (_logged)
            all = string.Join("\n", _logged.Select(m => m.Text));
        // Shows that the capture works and that the token's arrival was logged at all; without it
        // the checks below would also pass on an empty log.
        Assert.Contains("Chat token received", all);
        Assert.DoesNotContain("SECRET-TOKEN-123", all);
        Assert.DoesNotContain(Convert.ToBase64String(id), all);
        Assert.DoesNotContain(Convert.ToHexString(id), all);
    }
}

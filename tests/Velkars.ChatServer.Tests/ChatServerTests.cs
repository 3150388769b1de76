/*
 * Tests of the chat server over real connections: each test starts RawChatClients against a
 * ChatServerHost, sends protocol packets and looks at what arrives. The server works beside the
 * test, so results are awaited with Next or Waits.Until, and the shared _log and the
 * DroppedPackets counter show what the server did with packets that get no answer. The constructor
 * starts a server with a small flood limit; tests needing other limits dispose it and start their
 * own through Serve. Timeouts are passed by moving the server's clock, not by waiting.
 */
using System.Collections.Concurrent;
using Newtonsoft.Json;
using Velkars.Shared.Chat;

namespace Velkars.ChatServer.Tests;

public sealed class ChatServerTests : IDisposable
{
    /// <summary>
    /// Filled by the server while the test reads it, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    /// <summary>
    /// Not readonly, because some tests replace the server; Client reads the port from this field,
    /// so clients made afterwards reach the new one.
    /// </summary>
    private ChatServerHost _server;
    private readonly List<RawChatClient> _clients = new();
    private const string ModeratorToken = "a-moderator-token-for-tests";

    public ChatServerTests()
    {
        // Four texts may be sent in a burst. A test that sends more from one client must start a
        // server with a higher limit.
        _server = Serve(o => { o.FloodBurstMessages = 4; o.FloodBurstSeconds = 30; });
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so test runs do not collide; the real one is read
    /// from the host after Start. The moderator token is added on each server, so moderator logins
    /// work under any settings.
    /// </summary>
    private ChatServerHost Serve(Action<ChatServerOptions> set)
    {
        var options = new ChatServerOptions { Port = 0, Log = _log.Enqueue };
        options.ModeratorTokens.Add(ModeratorToken);
        set(options);
        var server = new ChatServerHost(options);
        server.Start();
        return server;
    }

    public void Dispose()
    {
        // Clients go first, then the server they are connected to, which may be one that a test
        // put in place of the first.
        foreach (var c in _clients)
            c.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Each client is kept in the list so that Dispose closes it even when an assertion fails
    /// halfway. The key decides whether the server accepts the connection.
    /// </summary>
    private RawChatClient Client(string key = Consts.ChatAppId)
    {
        var c = new RawChatClient(_server.Port, key);
        _clients.Add(c);
        return c;
    }

    /// <summary>
    /// CommandType is left at its default, which the server treats as a channel text.
    /// </summary>
    private static ChatProtocol Text(string channel, string body) => new() { ChannelName = channel, Body = body };

    [Fact]
    public void A_login_gets_a_token_joins_the_channel_and_peers_of_another_key_are_refused()
    {
        var a = Client();
        var result = a.Login("Velkars: English", "Ann");
        Assert.Equal("true", result.Body);
        Assert.Equal("Velkars: English", result.ChannelName);
        Assert.Equal("Ann", result.ClientInfo!.Name);
        Assert.Equal(32, result.ClientInfo.Token!.Length);
        // The identity bytes sent at login are not handed back in the record that clients get to
        // see.
        Assert.Null(result.ClientInfo.AuthData);

        var stranger = Client("SomeOtherGame");
        // A wrong key is refused at connection, before any login could be sent.
        Assert.False(stranger.WaitConnected());
        Assert.True(Waits.Until(() => _log.Any(l => l.Contains("not a chat client"))), "no log line: not a chat client");
    }

    [Theory]
    [InlineData("no identity", "c", false)]
    [InlineData("no channel", "", true)]
    public void A_login_without_identity_or_channel_is_refused(string why, string channel, bool withIdentity)
    {
        var a = Client();
        Assert.True(a.WaitConnected());
        // Built by hand so that exactly one thing is missing in each case: the identity with a
        // valid channel, or the channel with an identity.
        a.Send(new ChatProtocol
        {
            CommandType = CommandType.ClientLoginInform,
            ChannelName = channel,
            ClientInfo = new ClientInfo { Name = "x", AuthData = withIdentity ? [1] : null },
        });
        Assert.Equal("false", a.Next(p => p.CommandType == CommandType.LoginResult).Body);
        Assert.True(Waits.Until(() => _log.Any(l => l.Contains("refused the login"))), "no log line: refused the login");
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_channel_text_is_relayed_with_the_servers_time_and_the_senders_own_record()
    {
        var a = Client();
        var b = Client();
        a.Login("c", "Ann");
        b.Login("c", "Bob");
        var sent = Text("c", "hello");
        // A time far in the past, so that a relayed client time could not pass the check of five
        // seconds either way below.
        sent.Time = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        sent.ClientInfo = ClientInfo.Create(b.Token, "Ann"); // someone else's token: ignored
        a.Send(sent);
        var got = b.Next(p => p.CommandType == CommandType.Message);
        // The token is the one of the sending connection, although the packet carried Bob's.
        Assert.Equal(("c", "hello", a.Token, "Ann"), (got.ChannelName, got.Body, got.ClientInfo!.Token, got.ClientInfo.Name));
        Assert.InRange((DateTime.UtcNow - got.Time).TotalSeconds, -5, 5);
        Assert.Equal("hello", a.Next(p => p.CommandType == CommandType.Message).Body); // the sender sees its own
    }

    [Fact]
    public void A_text_to_a_channel_the_sender_is_not_in_and_requests_before_login_are_dropped()
    {
        var a = Client();
        var b = Client();
        Assert.True(a.WaitConnected());
        a.Send(Text("c", "early"));
        // Waiting for the counter proves that the text was handled before the login, so it was
        // dropped for that reason.
        Assert.True(Waits.Until(() => _server.DroppedPackets == 1));
        a.Login("x", "Ann");
        b.Login("c", "Bob");
        a.Send(Text("c", "intruder"));
        // Once the second drop is counted the server is done with the text, so finding nothing at
        // Bob's side means it was not relayed.
        Assert.True(Waits.Until(() => _server.DroppedPackets == 2));
        Assert.Null(b.Take(p => p.CommandType == CommandType.Message));
    }

    [Fact]
    public void The_history_keeps_the_last_twenty_texts_and_long_texts_are_cut()
    {
        _server.Dispose();
        // The 24 texts below would run into the constructor's limit of four.
        _server = Serve(o => o.FloodBurstMessages = 100);
        var a = Client();
        a.Login("c", "Ann");
        // Made just to read the default MaxMessageLength, which the running server uses too.
        var options = new ChatServerOptions();
        for (int i = 0; i < 24; i++)
        {
            a.Send(Text("c", i == 23 ? new string('x', 300) : "m" + i));
            // Waiting for the echo of each text keeps the order certain and ensures that the last
            // one is handled before the history is requested.
            a.Next(p => p.CommandType == CommandType.Message);
        }
        var late = Client();
        late.Login("c", "Bob");
        late.Send(new ChatProtocol { CommandType = CommandType.SendHistory, ChannelName = "c" });
        var history = late.Next(p => p.CommandType == CommandType.SendHistory).MessageHistory!;
        // Of the texts 0 to 23 the last twenty are 4 to 23: m4 to m22 are nineteen, and the
        // twentieth is the text of 300 characters, cut to the maximum length.
        Assert.Equal(Enumerable.Range(4, 19).Select(i => "m" + i).Append(new string('x', options.MaxMessageLength)), history.Select(h => h.Body));
        Assert.All(history, h => Assert.Equal(a.Token, h.ClientInfo!.Token));
    }

    [Fact]
    public void Private_texts_reach_only_the_recipient_and_the_sender_and_are_kept_in_both_histories()
    {
        var a = Client();
        var b = Client();
        var c = Client();
        a.Login("c", "Ann");
        b.Login("c", "Bob");
        c.Login("c", "Cid");
        // SendTo makes the text private; no channel is named.
        a.Send(new ChatProtocol { Body = "psst", SendTo = b.Token });
        var got = b.Next(p => p.CommandType == CommandType.Message);
        Assert.Equal((b.Token, a.Token, "psst"), (got.SendTo, got.ClientInfo!.Token, got.Body));
        Assert.Equal("psst", a.Next(p => p.CommandType == CommandType.Message).Body);
        b.Send(new ChatProtocol { CommandType = CommandType.SendPrivateHistory });
        var history = b.Next(p => p.CommandType == CommandType.SendPrivateHistory);
        Assert.Equal(b.Token, history.ClientInfo!.Token);
        Assert.Equal("psst", Assert.Single(history.MessageHistory!).Body);
        // Cid shares the channel with both and still receives nothing.
        Assert.Null(c.Take(p => p.CommandType == CommandType.Message));

        a.Send(new ChatProtocol { Body = "hello?", SendTo = "NOBODY" });
        // An unknown recipient is reported to the sender by a service message rather than dropped
        // in silence.
        Assert.Equal(CommandType.ServiceMessage, a.Next(p => p.CommandType == CommandType.ServiceMessage).CommandType);

        // A sender cannot pass itself off as another: the record it claims is ignored, the connection's is used.
        c.Send(new ChatProtocol { Body = "it is Ann", SendTo = b.Token, ClientInfo = ClientInfo.Create(a.Token, "Ann") });
        var forged = b.Next(p => p.CommandType == CommandType.Message && p.Body == "it is Ann");
        Assert.Equal(c.Token, forged.ClientInfo!.Token);
        // Ann, whose record was claimed, gets no copy either; the copy for the sender goes to the
        // connection that sent it.
        Assert.Null(a.Take(p => p.Body == "it is Ann"));
    }

    [Fact]
    public void A_private_history_after_a_new_login_carries_the_tokens_of_now_so_own_texts_are_known_and_answers_reach()
    {
        // The same identity is used for both of Ann's logins; it is what ties the new connection
        // to the old history, since the token changes.
        byte[] annIdentity = Guid.NewGuid().ToByteArray();
        var ann = Client();
        var bob = Client();
        ann.Login("c", "Ann", annIdentity);
        bob.Login("c", "Bob");
        ann.Send(new ChatProtocol { Body = "ping", SendTo = bob.Token });
        // Each text is awaited before the next is sent, so the history is known to be ping, then
        // pong.
        bob.Next(p => p.Body == "ping");
        bob.Send(new ChatProtocol { Body = "pong", SendTo = ann.Token });
        ann.Next(p => p.Body == "pong");
        ann.Dispose();

        var back = Client();
        back.Login("c", "Ann", annIdentity);
        back.Send(new ChatProtocol { CommandType = CommandType.SendPrivateHistory });
        var history = back.Next(p => p.CommandType == CommandType.SendPrivateHistory).MessageHistory!;
        Assert.Equal(new[] { "ping", "pong" }, history.Select(m => m.Body));
        // The texts were stored under Ann's first token but are returned with the one she has now,
        // on both sides: as sender of ping and as recipient of pong. With the old token her client
        // could not tell its own texts.
        Assert.Equal((back.Token, bob.Token), (history[0].ClientInfo!.Token, history[0].SendTo));
        Assert.Equal((bob.Token, back.Token), (history[1].ClientInfo!.Token, history[1].SendTo));
        // An answer to the token in the history reaches Bob.
        back.Send(new ChatProtocol { Body = "again", SendTo = history[1].ClientInfo!.Token });
        Assert.Equal(back.Token, bob.Next(p => p.Body == "again").ClientInfo!.Token);
    }

    [Fact]
    public void A_moderators_kick_tells_the_channel_cuts_the_user_off_and_holds_it_out_a_while_a_players_does_nothing()
    {
        byte[] bobIdentity = Guid.NewGuid().ToByteArray();
        var mod = Client();
        var ann = Client();
        var bob = Client();
        mod.Login("c", "Mod", moderatorToken: ModeratorToken);
        ann.Login("c", "Ann");
        bob.Login("c", "Bob", bobIdentity);
        // A ban of length 0 is a kick. The same packet is sent by Ann and by the moderator, so
        // just the sender's standing differs.
        var kick = new ChatProtocol { CommandType = CommandType.BanUser, Clients = [ClientInfo.Create(bob.Token, "Bob")], Body = "0" };
        ann.Send(kick);
        Assert.True(Waits.Until(() => _log.Any(l => l.Contains("not a moderator"))));
        // The log line shows that the request was refused; the pause gives a wrong disconnection
        // time to show itself before the check.
        Thread.Sleep(300);
        Assert.False(bob.Disconnected);

        mod.Send(kick);
        // Bob is told before the connection is closed, so the notice can still be read.
        var told = bob.Next(p => p.CommandType == CommandType.BanGranted);
        Assert.Equal((bob.Token, BanReason.AdminBan, "0"), (told.ClientInfo!.Token, told.BanReason, told.Body));
        Assert.Equal("0", ann.Next(p => p.CommandType == CommandType.BanGranted).Body);   // the channel is told
        Assert.True(Waits.Until(() => bob.Disconnected), "the kicked user is still connected");
        Assert.Contains(_log, l => l.Contains("kicked"));

        var again = Client();
        // The hold goes by identity: a new connection with the same bytes is refused at login
        // while it lasts.
        Assert.Equal("false", again.Login("c", "Bob", bobIdentity).Body);
        // One second past the default hold, by moving the server's clock, so the test need not
        // wait.
        _server.AdvanceClock(TimeSpan.FromSeconds(new ChatServerOptions().KickSeconds + 1));
        var later = Client();
        Assert.Equal("true", later.Login("c", "Bob", bobIdentity).Body);
        later.Send(Text("c", "back"));   // a kick is no ban: the user talks again
        Assert.Equal(later.Token, ann.Next(p => p.CommandType == CommandType.Message && p.Body == "back").ClientInfo!.Token);
    }

    [Fact]
    public void User_lists_joins_leaves_and_the_tagged_channel_list()
    {
        var a = Client();
        var b = Client();
        a.Login("c", "Ann");
        b.Login("c", "Bob");
        // Waits for a change notice in the channel before asking for the list.
        a.Next(p => p.CommandType == CommandType.ClientsChanged && p.ChannelName == "c");
        a.Send(new ChatProtocol { CommandType = CommandType.SendClientList, ChannelName = "c" });
        var list = a.Next(p => p.CommandType == CommandType.SendClientList);
        // Sorted before comparing, so the test does not depend on the order in which the server
        // lists users.
        Assert.Equal(new[] { "Ann", "Bob" }, list.Clients!.Select(x => x.Name).Order());

        b.Send(new ChatProtocol { CommandType = CommandType.JoinChannel, ChannelName = "extra" });
        Assert.Equal("extra", b.Next(p => p.CommandType == CommandType.JoinedChannel).ChannelName);
        b.Send(new ChatProtocol { CommandType = CommandType.ListChannels, Tag = 41 });
        // The tag sent with the request comes back in the answer, which lets a client match the
        // two. The channel names are in the body as a JSON array.
        var answer = b.Next(p => p.Tag == 41);
        Assert.Equal(new[] { "c", "extra" }, JsonConvert.DeserializeObject<string[]>(answer.Body!)!.Order());
        b.Send(new ChatProtocol { CommandType = CommandType.LeaveChannel, ChannelName = "c" });
        // Waiting for the confirmation makes sure Bob is out before Ann asks for the list again.
        Assert.Equal("c", b.Next(p => p.CommandType == CommandType.LeftChannel).ChannelName);
        a.Send(new ChatProtocol { CommandType = CommandType.SendClientList, ChannelName = "c" });
        Assert.Equal("Ann", Assert.Single(a.Next(p => p.CommandType == CommandType.SendClientList).Clients!).Name);
    }

    [Fact]
    public void A_flood_is_stopped_and_texts_during_the_stop_are_not_relayed()
    {
        var a = Client();
        var b = Client();
        a.Login("c", "Ann");
        b.Login("c", "Bob");
        // Twice the allowed burst: spam0 to spam3 pass and the other four fall into the stop.
        for (int i = 0; i < 8; i++)
            a.Send(Text("c", "spam" + i));
        var stop = a.Next(p => p.CommandType == CommandType.StopFlood);
        // The body is a number in invariant format, so it must be parsed without regard to the
        // machine's culture.
        Assert.True(double.Parse(stop.Body!, System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.True(Waits.Until(() => b.All.Count(p => p.CommandType == CommandType.Message) >= 4));
        // Four have arrived by now; the pause lets a fifth come in, if one was relayed, before the
        // exact count.
        Thread.Sleep(200);
        Assert.Equal(4, b.All.Count(p => p.CommandType == CommandType.Message));
    }

    [Fact]
    public void Only_a_known_moderator_can_ban_and_a_banned_user_cannot_talk()
    {
        var mod = Client();
        var a = Client();
        var b = Client();
        mod.Login("c", "Mod", moderatorToken: ModeratorToken);
        a.Login("c", "Ann");
        b.Login("c", "Bob");
        // The body holds the length of the ban in seconds.
        var ban = new ChatProtocol { CommandType = CommandType.BanUser, Clients = [ClientInfo.Create(b.Token, "Bob")], Body = "600" };
        a.Send(ban);
        Assert.True(Waits.Until(() => _log.Any(l => l.Contains("not a moderator"))));
        // Checked after the refusal is in the log, so the player's request has been dealt with by
        // then.
        Assert.Null(b.Take(p => p.CommandType == CommandType.BanGranted));

        mod.Send(ban);
        var granted = b.Next(p => p.CommandType == CommandType.BanGranted);
        Assert.Equal((b.Token, BanReason.AdminBan, "600"), (granted.ClientInfo!.Token, granted.BanReason, granted.Body));
        a.Next(p => p.CommandType == CommandType.BanGranted); // the channel is told
        b.Send(Text("c", "still here"));
        // A banned user stays connected, unlike a kicked one: the attempt to talk is answered with
        // another ban notice instead of being relayed.
        Assert.Equal(BanReason.AdminBan, b.Next(p => p.CommandType == CommandType.BanGranted).BanReason);
        // Time for a wrongly relayed text to reach Ann before the check that none did.
        Thread.Sleep(200);
        Assert.Null(a.Take(p => p.CommandType == CommandType.Message));
    }

    [Fact]
    public void Filter_reports_up_to_the_limit_ban_the_reporter()
    {
        var a = Client();
        a.Login("c", "Ann");
        // The reports concern the reporter's own texts, so exactly BadMessageLimit of them bring
        // the ban on the one who sends them.
        for (int i = 0; i < Consts.BadMessageLimit; i++)
            a.Send(new ChatProtocol { CommandType = CommandType.MessageFilterReport, ChannelName = "c", BanReason = BanReason.BadWord });
        var ban = a.Next(p => p.CommandType == CommandType.BanGranted);
        Assert.Equal((a.Token, BanReason.BadWord), (ban.ClientInfo!.Token, ban.BanReason));
    }

    [Fact]
    public void Garbage_is_logged_and_dropped_the_server_keeps_serving_and_a_peer_that_keeps_at_it_is_cut_off()
    {
        var a = Client();
        a.Login("c", "Ann");
        var noise = new byte[500];
        // A fixed seed gives the same bytes on each run, so the number of drops does not vary.
        new Random(7).NextBytes(noise);
        // Each entry must count as exactly one dropped packet: raw bytes that form no proper
        // frame, a frame whose content is not valid UTF-8, well-framed JSON of the wrong shape or
        // with unusable values, and an oversized block.
        byte[][] garbage =
        [
            noise,
            [0x80, 0x80, 0x80, 0x05, (byte)'{', (byte)'}'],
            [4, (byte)'{', 0xC3, 0x28, (byte)'}'],
            ChatWire.Frame("[1,2]"),
            ChatWire.Frame("""{"CommandType":"abc"}"""),
            ChatWire.Frame("""{"CommandType":12345}"""),
            ChatWire.Frame("""{"CommandType":200,"Clients":[{"Token":"x"}],"Body":"-5"}"""),
            new byte[10000],
        ];
        foreach (var g in garbage)
            a.SendRaw(g);
        // Equality matters: a higher count would mean that the remains of one bad packet were read
        // as further packets.
        Assert.True(Waits.Until(() => _server.DroppedPackets == garbage.Length), $"dropped {_server.DroppedPackets}");
        a.Send(Text("c", "still fine"));
        // The same connection still works after eight bad packets, so the server found the start
        // of the next good one.
        Assert.Equal("still fine", a.Next(p => p.CommandType == CommandType.Message).Body);
        Assert.True(Waits.Until(() => _log.Any(l => l.Contains("over the limit"))), "no log line: over the limit");
        Assert.True(Waits.Until(() => _log.Any(l => l.Contains("UTF-8"))), "no log line: UTF-8");

        // Sends more noise until the server closes the connection; the bound of 30 ends the loop
        // if it does not.
        for (int i = 0; i < 30 && !a.Disconnected; i++)
            a.SendRaw(noise);
        Assert.True(Waits.Until(() => a.Disconnected));
        Assert.True(Waits.Until(() => _log.Any(l => l.Contains("bad packets"))), "no log line: bad packets");
        // Each kind of drop is told once; repeats are counted into a summary, not a line each.
        int dropLines = _log.ToList().Count(l => l.Contains("dropped packets", StringComparison.Ordinal));
        // There are more drops than garbage entries by now, yet no more log lines than entries, so
        // a peer cannot fill the log by repeating itself.
        Assert.True(_server.DroppedPackets > garbage.Length && dropLines <= garbage.Length, $"{dropLines} lines for {_server.DroppedPackets} drops");
        var b = Client();
        Assert.Equal("true", b.Login("c", "Bob").Body);
    }

    [Fact]
    public void A_rename_travels_in_later_messages()
    {
        var a = Client();
        a.Login("c", "Ann");
        var renamed = Text("c", "hi");
        // Her own token with a new name: the server takes the name from the record, while the
        // token comes from the connection.
        renamed.ClientInfo = ClientInfo.Create(a.Token, "Annie");
        a.Send(renamed);
        Assert.Equal("Annie", a.Next(p => p.CommandType == CommandType.Message).ClientInfo!.Name);
    }

    [Fact]
    public void Logins_without_a_name_are_told_apart_by_a_pilot_name_each_keeps_across_logins()
    {
        byte[] one = [1, 2, 3, 4], two = [4, 3, 2, 1];
        // A name of blanks counts as no name, just like the empty one in the next two logins.
        string first = Client().Login("c", "  ", one).ClientInfo!.Name!;
        string second = Client().Login("c", "", two).ClientInfo!.Name!;
        string again = Client().Login("c", "", one).ClientInfo!.Name!;
        Assert.Matches("^Pilot[0-9A-F]{4}$", first);
        Assert.NotEqual(first, second);
        // The name follows from the identity: the same bytes give the same name on another
        // connection, and different bytes gave a different one.
        Assert.Equal(first, again);
    }

    [Fact]
    public void Connections_that_never_log_in_lose_their_slot_and_one_address_holds_only_its_share()
    {
        _server.Dispose();
        _server = Serve(o => { o.MaxConnectionsPerAddress = 3; o.LoginTimeoutSeconds = 5; });
        var silent = Enumerable.Range(0, 3).Select(_ => Client()).ToList();
        // All three must be connected before the fourth tries, or it could take one of their
        // places.
        Assert.All(silent, c => Assert.True(c.WaitConnected()));
        Assert.False(Client().WaitConnected(), "a fourth connection from one address was let in");
        // One second over the login timeout of five, reached through the server's clock.
        _server.AdvanceClock(TimeSpan.FromSeconds(6));
        Assert.True(Waits.Until(() => silent.All(c => c.Disconnected)), "silent connections kept their slots");
        Assert.Contains(_log, l => l.Contains("did not log in"));
        // The client seeing its connection closed does not yet mean that the slot is free, so the
        // server's count is awaited before the new login.
        Assert.True(Waits.Until(() => _server.ClientCount == 0), "the server still counts the dropped connections");
        Assert.Equal("true", Client().Login("c", "Ann").Body);
    }

    [Fact]
    public void Renames_and_list_requests_are_rationed_so_one_client_cannot_make_a_storm_of_broadcasts()
    {
        _server.Dispose();
        // The long interval keeps the rename allowance from refilling during the test, so exactly
        // two renames can pass.
        _server = Serve(o => { o.ListRequestBurst = 5; o.RenameBurst = 2; o.RenameIntervalSeconds = 3600; });
        var a = Client();
        var b = Client();
        a.Login("c", "Ann");
        b.Login("c", "Bob");
        // Takes the notice of the login out of Bob's received packets, so the count below covers
        // the renames alone.
        b.Next(p => p.CommandType == CommandType.ClientsChanged);
        // Each packet asks for the list and carries a new name, so it draws on both allowances at
        // once.
        for (int i = 0; i < 100; i++)
            a.Send(new ChatProtocol { CommandType = CommandType.SendClientList, ChannelName = "c", ClientInfo = ClientInfo.Create(a.Token, "Name" + i) });
        a.Send(Text("c", "done"));
        // One ordered stream from the server: when the text has come, every broadcast before it has too.
        Assert.Equal("Name1", b.Next(p => p.CommandType == CommandType.Message).ClientInfo!.Name);
        Assert.Equal(2, b.All.Count(p => p.CommandType == CommandType.ClientsChanged));
        a.Next(p => p.CommandType == CommandType.Message);
        Assert.Equal(5, a.All.Count(p => p.CommandType == CommandType.SendClientList));
        // Of 100 list requests 5 are answered and 95 dropped, and of 100 renames 2 pass and 98 are
        // dropped: at least 193 drops.
        Assert.True(_server.DroppedPackets >= 95 + 98, $"dropped {_server.DroppedPackets}");
        Assert.False(a.Disconnected); // an honest client asking too often is not cut off
    }

    [Fact]
    public void A_ban_holds_for_the_identity_across_reconnects_and_a_moderator_is_proved_by_token_not_by_identity()
    {
        byte[] moderatorIdentity = Guid.NewGuid().ToByteArray();
        byte[] bobIdentity = Guid.NewGuid().ToByteArray();
        var mod = Client();
        var impostor = Client();
        var ann = Client();
        var bob = Client();
        mod.Login("c", "Mod", moderatorIdentity, ModeratorToken);
        // The same identity as the moderator with a wrong token: the login itself goes through,
        // but without the moderator's rights.
        impostor.Login("c", "Mod", moderatorIdentity, "a-guessed-token-of-some-length");
        ann.Login("c", "Ann");
        bob.Login("c", "Bob", bobIdentity);
        impostor.Send(new ChatProtocol { CommandType = CommandType.BanUser, Clients = [ClientInfo.Create(ann.Token, "Ann")], Body = "600" });
        // Waits until the impostor's request has been refused, so it cannot be confused with the
        // real ban that follows.
        Assert.True(Waits.Until(() => _log.Any(l => l.Contains("not a moderator"))));

        mod.Send(new ChatProtocol { CommandType = CommandType.BanUser, Clients = [ClientInfo.Create(bob.Token, "Bob")], Body = "600" });
        bob.Next(p => p.CommandType == CommandType.BanGranted);
        bob.Dispose();
        var again = Client();
        // A ban, unlike a kick, lets the user log in again and stops just the talking.
        Assert.Equal("true", again.Login("c", "Bob", bobIdentity).Body);
        again.Send(Text("c", "I am back"));
        var told = again.Next(p => p.CommandType == CommandType.BanGranted);
        // The notice gives the time left, not the full length, so a few seconds may have gone from
        // the 600.
        Assert.True(int.Parse(told.Body!) is > 590 and <= 600, told.Body);
        ann.Send(Text("c", "hello"));
        // Bob's text was answered before this one was sent, so once hello has arrived a relayed
        // copy of his would be here too.
        Assert.Equal("hello", ann.Next(p => p.CommandType == CommandType.Message).Body);
        Assert.DoesNotContain(ann.All, p => p.CommandType == CommandType.Message && p.Body == "I am back");
        // Ann does receive the notice of Bob's ban, so the check looks for one that carries her
        // own token.
        Assert.Null(ann.Take(p => p.CommandType == CommandType.BanGranted && p.ClientInfo?.Token == ann.Token));
        // The secret given at login must not appear in the log, whether the login succeeded or
        // not.
        Assert.DoesNotContain(_log, l => l.Contains(ModeratorToken));
    }

    [Fact]
    public void Kept_bans_stay_within_their_bound_under_a_flood_of_banned_identities()
    {
        _server.Dispose();
        _server = Serve(o => o.MaxKeptBans = 3);
        for (int i = 0; i < 6; i++)
        {
            // Disposed at the end of each round and so not kept in _clients; the ban has to
            // outlive the connection to be counted.
            using var c = new RawChatClient(_server.Port);
            c.Login("c", "P" + i);
            for (int r = 0; r < Consts.BadMessageLimit; r++)
                c.Send(new ChatProtocol { CommandType = CommandType.MessageFilterReport, ChannelName = "c", BanReason = BanReason.BadWord });
            // Waiting for the notice makes sure this ban is recorded before the next client
            // starts.
            c.Next(p => p.CommandType == CommandType.BanGranted);
        }
        // Six bans were given and three are kept, so the number stays at the bound instead of
        // growing with each banned user.
        Assert.Equal(3, _server.KeptBans);
    }
}

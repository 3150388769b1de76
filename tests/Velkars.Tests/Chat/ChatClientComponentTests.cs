/*
 * Checks the chat component against real network connections on the local machine. Some tests use
 * a scripted server whose logins, messages and bans they send themselves, and the last one runs
 * the real chat server with two players. Network events are queued and reach the component's
 * handlers when a frame runs, so the tests keep stepping frames until an expected state appears.
 * Outgoing channel texts pass through a word filter taken from the container, which has to be
 * registered before the component starts.
 */
using System.Diagnostics;
using Velkars.Chat;
using Velkars.ChatServer;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.Chat;
using Velkars.Sync.Network;
using Velkars.Tests.App;
using Time = Velkars.Engine.Core.Time;

namespace Velkars.Tests.Chat;

public sealed class ChatClientComponentTests : ClientWorld
{
    private const string Channel = "Velkars: English";
    /// <summary>
    /// Servers opened by a test, closed in Dispose.
    /// </summary>
    private readonly List<IDisposable> _owned = new();
    /// <summary>
    /// The device language belongs to the shared application object, so it is remembered here and
    /// put back after the test.
    /// </summary>
    private readonly SystemLanguage _language = Application.Current.SystemLanguage;

    public ChatClientComponentTests() : base(frameTime: 1f / 60f) { }

    public override void Dispose()
    {
        // The client world goes first, so the components close their connections while the servers
        // are still there.
        base.Dispose();
        Application.Current.SystemLanguage = _language;
        foreach (var d in _owned)
            d.Dispose();
    }

    /// <summary>A filter that finds what the test says, per language.</summary>
    private sealed class ScriptedFilter : IBadWordFilter
    {
        public readonly List<SystemLanguage> Calls = new();
        public Func<SystemLanguage, FilterReport> Report = _ => new FilterReport();

        public FilterReport Filter(ref string message, SystemLanguage language)
        {
            Calls.Add(language);
            // Leaves a mark in the text for each pass, so the text that arrives shows which
            // languages ran and in what order.
            message += "|" + language;
            return Report(language);
        }
    }

    private ChatClientComponent Chat(string name, int port, bool stub = true)
    {
        var chat = Spawn<ChatClientComponent>(name);
        // Set before the first frame, while the component that registers the reachability service
        // has not yet started.
        chat.GameObject.GetComponent<InternetReachabilityInit>()!.UseStub = stub;
        chat.Init(name, "127.0.0.1", port);
        return chat;
    }

    /// <summary>Runs frames in real time (the network is real) until the condition holds.</summary>
    private void Until(Func<bool> done, string what)
    {
        // Measured on the real clock, because sockets don't follow the simulated frame time. The
        // condition is tested before each step, so one that already holds costs no frame.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting for " + what);
            Host.Step();
            // Gives the network threads time to work between frames. Without the pause the loop
            // would mostly spin.
            Thread.Sleep(2);
        }
    }

    private FakeChatServer Fake()
    {
        var fake = new FakeChatServer();
        _owned.Add(fake);
        return fake;
    }

    private ChatServerHost Server(int port = 0)
    {
        // Port 0 lets the system pick a free port, which keeps tests from clashing. A fixed port
        // is passed only to bring a server back at the same address.
        var server = new ChatServerHost(new ChatServerOptions { Port = port, Log = _ => { } });
        server.Start();
        _owned.Add(server);
        return server;
    }

    [Fact]
    public void Start_up_waits_for_a_reachability_service_then_injects_the_filter_and_raises_init_once()
    {
        var chat = Spawn<ChatClientComponent>();
        chat.GameObject.GetComponent<InternetReachabilityInit>()!.Enabled = false; // registers nothing
        int inits = 0;
        chat.OnInit += () => inits++;
        // With no reachability service registered the start-up must keep waiting, however many
        // frames pass.
        Host.Frames(5);
        Assert.False(chat.Inited);
        Assert.Equal(0, inits);

        var filter = new ScriptedFilter();
        Root.RegisterInstance<IBadWordFilter>(filter);
        Root.RegisterInstance<IInternetReachability>(new InternetReachabilityStub());
        // Several frames go by after the service appears, which also shows that OnInit isn't
        // raised again on the later ones.
        Host.Frames(3);
        Assert.True(chat.Inited);
        Assert.Equal(1, inits);
    }

    [Fact]
    public void A_copy_of_the_component_has_its_own_peer()
    {
        var chat = Spawn<ChatClientComponent>();
        var copy = EngineObject.Instantiate(chat.GameObject).GetComponent<ChatClientComponent>()!;
        // With a shared peer, connecting or closing one component would do the same to the other.
        Assert.NotSame(chat.Peer, copy.Peer);
        Assert.NotNull(copy.GameObject.GetComponent<InternetReachabilityInit>());
    }

    [Fact]
    public void Peer_events_reach_the_handlers_on_the_main_thread_in_the_frame_they_happen()
    {
        var fake = Fake();
        var chat = Chat("Ann", fake.Port);
        // Lets the start-up finish before the test connects.
        Host.Frames(2);
        var heard = new List<(string?, int, int)>();
        int peerFrame = -1;
        // Notes the frame in which the peer raised the event. The component's own event must carry
        // the same number, so nothing is put off to a later frame.
        chat.Peer.OnReceiveMessage += (_, _) => peerFrame = Time.FrameCount;
        chat.OnReceiveMessage += (name, _) => heard.Add((name, Time.FrameCount, Environment.CurrentManagedThreadId));
        bool lateConnected = false, lateJoined = false;
        // Added after the peer raised the event, before the queue ran: the connect handlers were already taken.
        chat.Peer.OnConnected += () =>
        {
            chat.OnConnected += () => lateConnected = true;
            chat.OnJoinChannel += _ => lateJoined = true;
        };
        chat.Connect(Channel, Guid.NewGuid());
        Until(() => chat.State == ChatPeerClient.STATE.CONNECTED, "the connection");
        fake.AcceptLogin(Channel);
        Until(() => chat.ClientInfo != null, "the login");
        // The connect handlers were gathered when the event was queued, so the late one is missed.
        // The join comes later, with the login, and finds its late handler in place.
        Assert.False(lateConnected);
        Assert.True(lateJoined);
        fake.Send(new ChatProtocol { ChannelName = Channel, Body = "hi", ClientInfo = ClientInfo.Create("T", "Bob") });
        Until(() => heard.Count == 1, "the message");
        // The test's own thread steps the frames, so its id stands for the main thread.
        Assert.Equal(("Bob", peerFrame, Environment.CurrentManagedThreadId), heard[0]);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var fake = Fake();
        var chat = Chat("Ann", fake.Port);
        Host.Frames(2);
        bool joined = false;
        // Throws while the queue is being worked off. The join that follows shows that the queue
        // survived it.
        chat.OnConnected += () => throw new InvalidOperationException("boom");
        chat.OnJoinChannel += _ => joined = true;
        chat.Connect(Channel, Guid.NewGuid());
        Until(() => chat.State == ChatPeerClient.STATE.CONNECTED, "the connection");
        fake.AcceptLogin(Channel);
        Until(() => joined, "the join");
        Assert.Contains(Errors, e => e.Contains("Exec action failed") && e.Contains("boom"));
    }

    [Fact]
    public void Channel_texts_are_filtered_in_the_device_language_then_english_and_each_finding_is_reported()
    {
        // Reports one bad word on each pass, so a text filtered in two languages gives two
        // findings.
        var filter = new ScriptedFilter { Report = _ => new FilterReport { [BanReason.BadWord] = 1 } };
        Root.RegisterInstance<IBadWordFilter>(filter);
        Application.Current.SystemLanguage = SystemLanguage.Russian;
        var fake = Fake();
        var chat = Chat("Ann", fake.Port);
        Host.Frames(2);
        var warnings = new List<(string?, BanReason)>();
        chat.OnBanWarning += (c, r) => warnings.Add((c, r));
        chat.Connect(Channel, Guid.NewGuid());
        Until(() => chat.State == ChatPeerClient.STATE.CONNECTED, "the connection");
        // The player logs in under the id ME, which the ban further down names to reach this
        // client.
        fake.AcceptLogin(Channel, "ME");
        Until(() => chat.ClientInfo != null, "the login");

        chat.SendChatMessage(Channel, "text", null);
        // No frame is stepped after sending: filtering and warnings happen inside the call, and
        // only the traffic to the server has to be waited for.
        Assert.Equal(new[] { SystemLanguage.Russian, SystemLanguage.English }, filter.Calls);
        Assert.Equal(new (string?, BanReason)[] { (Channel, BanReason.BadWord), (Channel, BanReason.BadWord) }, warnings);
        Until(() => fake.Received.Any(p => p.Body != null), "the text");
        Until(() => fake.Received.Count(p => p.CommandType == CommandType.MessageFilterReport) == 2, "two reports");
        // The second pass works on the result of the first, since the filter changes the text in
        // place.
        Assert.Equal("text|Russian|English", fake.Received.Single(p => p.Body != null).Body);

        // Private texts pass unfiltered; a banned player is still filtered but neither warned nor reported.
        filter.Calls.Clear();
        chat.SendChatMessageTo(ClientInfo.Create("BOB", "Bob"), "private", null);
        Assert.Empty(filter.Calls);
        fake.Send(new ChatProtocol { CommandType = CommandType.BanGranted, ClientInfo = ClientInfo.Create("ME", "Ann"), BanReason = BanReason.BadWord, Body = "600" });
        Until(() => chat.Peer.IsBanned, "the ban");
        // Clears the two warnings from the first text, so the check below sees only what happened
        // during the ban.
        warnings.Clear();
        chat.SendChatMessage(Channel, "again", null);
        Until(() => fake.Received.Any(p => p.Body?.StartsWith("again") == true), "the text while banned");
        Assert.Equal(2, filter.Calls.Count);
        Assert.Empty(warnings);
        // The count runs over the whole test: these are the two reports of the first text, and the
        // banned text added none.
        Assert.Equal(2, fake.Received.Count(p => p.CommandType == CommandType.MessageFilterReport));
        // No language marks in the body, so the filter never touched the private text.
        Assert.Equal("private", fake.Received.Single(p => p.SendTo == "BOB").Body);
    }

    [Fact]
    public void Pause_disconnects_resume_and_focus_reconnect_and_never_without_a_stored_channel()
    {
        var fake = Fake();
        var chat = Chat("Ann", fake.Port);
        Host.Frames(2);

        // Never connected: a resume or focus does nothing (and throws nothing).
        chat.Disconnect();
        Host.SetFocused(false);
        Host.SetFocused(true);
        Host.SetPaused(true);
        Host.SetPaused(false);
        Assert.Equal(ChatPeerClient.STATE.DISCONNECTED, chat.State);
        Assert.DoesNotContain(Errors, e => e.Contains("Exception"));

        chat.Connect(Channel, Guid.NewGuid());
        Until(() => chat.State == ChatPeerClient.STATE.CONNECTED, "the connection");
        Host.SetPaused(true);
        // No frame is needed: the pause itself closes the connection, since frames may stop while
        // the game is paused.
        Assert.Equal(ChatPeerClient.STATE.DISCONNECTED, chat.State);
        Host.SetPaused(false);
        // Resuming starts a new connection at once from the stored channel. Only its completion
        // takes frames.
        Assert.Equal(ChatPeerClient.STATE.CONNECTING, chat.State);
        Until(() => chat.State == ChatPeerClient.STATE.CONNECTED, "the reconnection");

        // With this flag set the connection must come through a pause untouched. A reconnect would
        // show as CONNECTING right after the resume.
        chat._dontDisconnectOnPause = true;
        Host.SetPaused(true);
        Host.SetPaused(false);
        Assert.Equal(ChatPeerClient.STATE.CONNECTED, chat.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_component_closes_its_connection_whether_up_or_still_connecting(bool waitForConnection)
    {
        var fake = Fake();
        var chat = Chat("Ann", fake.Port);
        Host.Frames(2);
        chat.Connect(Channel, Guid.NewGuid());
        // One frame starts the connection attempt. Without the wait below, the component is then
        // destroyed while still connecting.
        Host.Step();
        if (waitForConnection)
            Until(() => chat.State == ChatPeerClient.STATE.CONNECTED, "the connection");
        // Held separately, because the peer's state has to be read after the component is gone.
        var peer = chat.Peer;
        EngineObject.Destroy(chat.GameObject);
        Host.Step();
        Assert.Equal(ChatPeerClient.STATE.DISCONNECTED, peer.State);
    }

    [Fact]
    public void Two_players_chat_filtered_whisper_see_each_other_and_survive_the_server_restarting()
    {
        // Registered before the two chat components are made, so their start-up finds the filter.
        ProfanityFilterFixture.Register(Root);
        Application.Current.SystemLanguage = SystemLanguage.English;
        var server = Server();
        // Kept for the restart: the clients reconnect to the address they were given, so the new
        // server has to listen on the same port.
        int port = server.Port;
        var ann = Chat("Ann", port);
        var bob = Chat("Bob", port);
        // The user lists the test waits for depend on this being on.
        ann._updateChannelList = bob._updateChannelList = true;
        Until(() => ann.Inited && bob.Inited, "start-up");
        var annHeard = new List<ChatMessage>();
        var bobHeard = new List<ChatMessage>();
        var bobPrivate = new List<ChatMessage>();
        var annWarnings = new List<BanReason>();
        ClientInfo[]? annSees = null, bobSees = null;
        int annDisconnects = 0, bobDisconnects = 0;
        ann.OnReceiveChannelMessage += annHeard.Add;
        bob.OnReceiveChannelMessage += bobHeard.Add;
        bob.OnReceivePrivateMessage += bobPrivate.Add;
        ann.OnBanWarning += (_, r) => annWarnings.Add(r);
        ann.OnChannelUsersUpdate += u => annSees = u;
        bob.OnChannelUsersUpdate += u => bobSees = u;
        ann.OnDisconnected += () => annDisconnects++;
        bob.OnDisconnected += () => bobDisconnects++;

        ann.Connect(Channel, Guid.NewGuid());
        bob.Connect(Channel, Guid.NewGuid());
        Until(() => annSees?.Length == 2 && bobSees?.Length == 2, "both in the user lists");
        Assert.Equal(new[] { "Ann", "Bob" }, annSees!.Select(u => u.Name).Order());

#pragma warning disable CS0618 // the window's own form, for the main channel
        ann.SendChatMessage("what a shit plane <color=red>!</color>", null);
#pragma warning restore CS0618
        // The sender gets its own channel text back from the server, so Ann's list fills as well
        // as Bob's.
        Until(() => bobHeard.Count == 1 && annHeard.Count == 1, "the channel text");
        Assert.Equal("what a **** plane !", bobHeard[0].Message);
        Assert.Equal("Ann", bobHeard[0].FromName);
        // One text, two findings: the masked word and the removed colour tags. They are sorted
        // because the order of the warnings isn't part of the check.
        Assert.Equal(new[] { BanReason.BadWord, BanReason.RichText }, annWarnings.Order());

        // The private text is addressed with the entry Ann got in her user list, as a player
        // picking a name would do.
        var bobInfo = annSees!.Single(u => u.Name == "Bob");
        ann.SendChatMessageTo(bobInfo, "meet at the carrier", null);
        Until(() => bobPrivate.Count == 1, "the private text");
        Assert.Equal(("meet at the carrier", "Ann"), (bobPrivate[0].Message, bobPrivate[0].FromName));

        server.Stop();
        Until(() => annDisconnects == 1 && bobDisconnects == 1, "both to see the server go");
        Server(port);
        Host.SetFocused(false);
        Host.SetFocused(true); // the game window regains focus: both reconnect with what they stored
        // Cleared after the reconnect has begun but before a frame runs, so the lists awaited
        // below can only come from the new server.
        annSees = bobSees = null;
        Until(() => annSees?.Length == 2 && bobSees?.Length == 2, "both back in the user lists");
        bob.SendChatMessage(Channel, "welcome back", null);
        Until(() => annHeard.Any(m => m.Message == "welcome back"), "a text after the restart");
    }
}

/// <summary>The live profanity filter registered as the start-up does.</summary>
internal static class ProfanityFilterFixture
{
    public static void Register(Velkars.Shared.App.Container root)
    {
        // The adapter is a component and needs a game object to live on, but callers get it
        // through the filter interface.
        var adapter = new GameObject("BadWordFilterAdapter").AddComponent<BadWordFilterAdapter>();
        root.RegisterInstance<IBadWordFilter>(adapter);
    }
}

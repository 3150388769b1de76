/*
 * Plays the menu's chat panel and other chat clients against chat servers on loopback, by stepping
 * a headless world frame by frame. A typical test starts a server, builds the panel on its port
 * with Panel, lets OtherPlayer stand for somebody else, and steps with Until until a row, a log
 * line or a state shows what it waits for. Some tests call the panel's handlers directly instead,
 * where the wording or colour of a row matters and not its way there. A second player must report
 * Inited before Connect, and a MainChannel before it can send to it. Servers gathered in _owned
 * outlive the world and are disposed after it.
 */
using System.Diagnostics;
using Velkars.Chat;
using Velkars.ChatServer;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Progression;
using Velkars.Shared.App.Config;
using Velkars.Shared.Chat;
using Velkars.Sync.Network;
using Velkars.Tests.App;
using Velkars.UI;
using Velkars.Menu;

namespace Velkars.Tests.Chat;

/// <summary>
/// The menu's chat panel in a headless world against the real chat server, with a second player on a chat client
/// of its own: joining, history, rows, the unread mark, sending, and the row pool.
/// </summary>
public sealed class MenuChatWindowTests : ClientWorld
{
    /// <summary>
    /// What Dispose has to close after the world, in the order it was added. A test may also
    /// dispose a server itself while it stays in this list, so a second Dispose of the same host
    /// must do no harm.
    /// </summary>
    private readonly List<IDisposable> _owned = new();
    /// <summary>
    /// Field initialisers run before the base constructor, so this keeps the language from before
    /// the test's world was built, and Application.Current must already answer at that point.
    /// </summary>
    private readonly SystemLanguage _language = Application.Current.SystemLanguage;

    public MenuChatWindowTests() : base(frameTime: 1f / 60f)
    {
        LocalizationManager.UseTerms(null);   // the shipped texts, in English, whatever an earlier test left
        LocalizationManager.CurrentLanguage = "English";
    }

    public override void Dispose()
    {
        // The world goes first, so that its chat clients end while their servers still run; the
        // servers follow last. The system language is put back because tests here set it and later
        // ones would inherit it.
        base.Dispose();
        Application.Current.SystemLanguage = _language;
        foreach (var d in _owned)
            d.Dispose();
    }

    /// <summary>
    /// Steps the world until the condition holds, and fails once Waits.DefaultBound of real time
    /// has passed. The condition is checked before the first step, so one that already holds costs
    /// no frame. It runs on the test's own thread between frames, so it can read the panel freely.
    /// </summary>
    private void Until(Func<bool> done, string what, Func<string>? state = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            // The message is built on each pass, even while the assertion holds, so the state
            // function runs once a frame: it has to be cheap, change nothing and not throw while
            // the panel is half started.
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting for " + what + (state != null ? ": " + state() : ""));
            Host.Step();
            // The answers come over real sockets, which frames alone do not wait for; the short
            // sleep gives them time without spinning.
            Thread.Sleep(2);
        }
    }

    private ChatServerHost Server()
    {
        // Port 0 takes a free port, so tests need no agreed number; callers read it from the host
        // after Start. No moderator token is added here, so a test that needs the server to honour
        // one builds its own host.
        var server = new ChatServerHost(new ChatServerOptions { Port = 0, Log = _ => { } });
        server.Start();
        _owned.Add(server);
        return server;
    }

    /// <summary>The hub's unread mark, the panel on a canvas, and the chat server in the configuration.</summary>
    private (MainMenuUIChatWindow Window, GameObject Alert) Panel(int port, string moderatorToken = "")
    {
        // The panel learns the server's address and the moderator token only through this
        // registered configuration, so it is registered before the panel is built. A later call
        // registers a new one for the next panel.
        Root.RegisterInstance(new VelkarsConfig { ChatServerUri = "127.0.0.1:" + port, ModeratorToken = moderatorToken });
        _ = new PlayerName();
        var hub = Spawn<MainMenuUiMainPanelBehaviour>("MainPanel");
        var alert = new GameObject("ChatAlert");
        // The mark starts dark, so a test that finds it lit knows that something after this point
        // lit it.
        alert.SetActive(false);
        hub.ChatAlertIcon = alert;
        var canvas = ScreenParts.MakeCanvas("MainMenuCanvas", 10);
        var own = new GameObject("ChatClient").AddComponent<ChatClientComponent>();   // the panel's, not the other player's
        // Adding the chat client also brings the reachability component with it, which is why it
        // can be fetched at once. It is switched to its stub here, before the caller runs the next
        // frame.
        own.GameObject.GetComponent<InternetReachabilityInit>()!.UseStub = true;
        var window = MainMenuChatPanel.Build(canvas.Transform);
        // Handed over directly because a test's world can hold several chat clients, and the panel
        // must use the one made for it. It is set before the caller steps the world.
        window._sceneChatClient = own;
        return (window, alert);
    }

    /// <summary>
    /// Gives a chat client that is set up but not connected. It takes the address as arguments,
    /// independent of the panel's configuration. Init has not finished when this returns: callers
    /// step the world until Inited is true and only then call Connect.
    /// </summary>
    private ChatClientComponent OtherPlayer(string name, int port)
    {
        var chat = Spawn<ChatClientComponent>(name);
        chat.GameObject.GetComponent<InternetReachabilityInit>()!.UseStub = true;
        chat.Init(name, "127.0.0.1", port);
        return chat;
    }

    /// <summary>
    /// The name label as it stands, markup included. The panel's own notices, such as "You joined",
    /// carry their words in this label and not in the message label, so tests look for them here;
    /// ban notices and the server's notices are found with Text.
    /// </summary>
    private static string Author(MainMenuUiChatMessage row) => row.playerName!.Value;

    private static string Text(MainMenuUiChatMessage row) => row._textMessage!.Value;

    /// <summary>
    /// The log is the witness here, in two rounds. In the first the sample joins and logs a line
    /// from Bob. Then the log is cleared, so that the same connection lines found afterwards must
    /// come from the panel's own connection.
    /// </summary>
    [Fact]
    public void The_chat_sample_joins_main_on_the_chat_server_and_logs_the_connection_as_the_menu_panel_does()
    {
        int port = Server().Port;
        var client = Spawn<ChatClientComponent>("SampleClient");
        client.GameObject.GetComponent<InternetReachabilityInit>()!.UseStub = true;
        var sample = Spawn<ChatExample>("Sample");
        sample._chatClient = client;
        sample.Port = port;
        // A timeout reports the chat client's lines logged so far, which tell how far the
        // connection came.
        Until(() => Logged.Any(m => m.Text == "ChatClient: Joined channel " + ChatExample.Channel), "the sample to join",
            () => string.Join(" | ", Logged.Select(m => m.Text).Where(t => t.StartsWith("ChatClient", StringComparison.Ordinal))));
        Assert.Contains(Logged, m => m.Text == "ChatClient: Connected");
        var bob = OtherPlayer("Bob", port);
        Until(() => bob.Inited, "the second player's start-up");
        bob.Connect(ChatExample.Channel, Guid.NewGuid());
        // Being connected does not yet mean having joined: MainChannel is needed by the next call
        // and is waited for as well.
        Until(() => bob.State == ChatPeerClient.STATE.CONNECTED && bob.MainChannel != null, "the second player to join");
        bob.SendChatMessage(bob.MainChannel, "hello sample", null);
        Until(() => Logged.Any(m => m.Text == "ChatClient: New message from Bob: hello sample"), "the sample to log Bob's line");

        // The menu panel writes the same connection lines through the sample's logging.
        Logged.Clear();
        var (window, _) = Panel(port);
        Until(() => Logged.Any(m => m.Text.StartsWith("ChatClient: Joined channel " + MainMenuUIChatWindow.ChannelName(), StringComparison.Ordinal)),
            "the panel to join");
        Assert.Contains(Logged, m => m.Text == "ChatClient: Connected");
        Assert.NotEmpty(window.MessageWidgets);   // the panel's own rows go on beside the lines
    }

    /// <summary>
    /// Follows one conversation from before the panel exists to an answer from it. Bob speaks
    /// first, so his line can reach the panel only as history; the panel is then opened, receives a
    /// live line, and sends one that must come back from the server.
    /// </summary>
    [Fact]
    public void The_panel_joins_the_language_channel_shows_history_and_a_second_players_lines_and_sends_back()
    {
        // Set before ChannelName() is first asked for, so that Bob and the panel, which both go by
        // the system language, meet in the same channel.
        Application.Current.SystemLanguage = SystemLanguage.English;
        var server = Server();
        int port = server.Port;
        var bob = OtherPlayer("Bob", port);
        Until(() => bob.Inited, "the second player's start-up");
        bob.Connect(MainMenuUIChatWindow.ChannelName(), Guid.NewGuid());
        Until(() => bob.State == ChatPeerClient.STATE.CONNECTED && bob.MainChannel != null, "the second player to join");
        bob.SendChatMessage(bob.MainChannel, "before you came", null);
        // Waits until the server itself has handled the line. Without this the panel could join
        // first and get the line live, and the history would go untested.
        Until(() => server.RelayedMessages == 1, "the line in the channel's history");

        var (window, alert) = Panel(port);
        // The history and the join notice are waited for together, so the checks below do not
        // depend on which comes first.
        Until(() => window.MessageWidgets.Any(r => Author(r) == "Bob") && window.MessageWidgets.Any(r => Author(r).Contains("You joined")),
            "the start-up notice, the history and the join notice", () => string.Join(" | ", window.MessageWidgets.Select(Author)));
        Assert.Contains(window.MessageWidgets, r => Author(r).Contains("Joining the chat channel"));
        Assert.Contains(window.MessageWidgets, r => Author(r).Contains("You joined") && Author(r).Contains(MainMenuUIChatWindow.ChannelName()));
        var history = window.MessageWidgets.Single(r => Author(r) == "Bob");
        Assert.Equal("before you came", Text(history));
        Assert.True(alert.ActiveSelf, "the unread mark shows while the panel is closed");
        Assert.False(window.childObjects[0].ActiveSelf);

        window.ShowMenu = true;
        Assert.False(alert.ActiveSelf);
        Assert.True(window.childObjects[0].ActiveSelf);

        // A hostile text from the other player: markup and a format item show as typed.
        bob.SendChatMessage(bob.MainChannel, "{0} <size=200>x</size> <color=red>hi</color>", null);
        Until(() => window.MessageWidgets.Count(r => Author(r) == "Bob") == 2, "the second line");
        var hostile = window.MessageWidgets.Last(r => Author(r) == "Bob");
        // With rich text off the label draws tags as plain characters. The zero-width spaces
        // (U+200B) that the shown text may hold are taken out before the comparison, as they are
        // not part of what was typed.
        Assert.False(hostile._textMessage!.SupportRichText);
        Assert.Equal("{0} <size=200>x</size> <color=red>hi</color>", Text(hostile).Replace("\u200B", ""));
        Assert.False(hostile.IsMyMessage);
        Assert.False(alert.ActiveSelf, "no unread mark while the panel is open");

        // Sending: trimmed, a typed premium mark removed; nothing shows until the server sends it back, as our own row.
        var bobHeard = new List<Velkars.Chat.ChatMessage>();
        // Subscribed before the panel sends, so that its line cannot slip past the list.
        bob.OnReceiveChannelMessage += bobHeard.Add;
        int before = window.MessageWidgets.Count;
        // The field holds two spaces, the text, the mark and two more spaces; what the others must
        // hear is exactly "wingman here".
        window._InputField!.Text = "  wingman here\u16ED  ";
        window.OnSendChat();
        Assert.Equal("", window._InputField.Text);
        // No frame has run since the send, so a row at this point could only be a local echo. The
        // count must still be the old one, and grows by one when the server returns the line.
        Assert.Equal(before, window.MessageWidgets.Count);
        // The other player's own earlier line can still be on its way back to him: look for ours among what he heard.
        Until(() => bobHeard.Any(m => m.Message == "wingman here") && window.MessageWidgets.Count == before + 1,
            "the line at the other player and back");
        Assert.Single(bobHeard, m => m.Message?.Contains("wingman") == true);
        var own = window.MessageWidgets[^1];
        Assert.True(own.IsMyMessage);
        Assert.False(own.isPremiumMessage);
        Assert.Contains("(you)", Author(own));
    }

    /// <summary>
    /// Given to the panel through its configuration and, where a test wants the requests honoured,
    /// to the server's ModeratorTokens as well. The two must match for the server to act.
    /// </summary>
    private const string ModeratorToken = "a-moderator-token-for-the-panel";

    /// <summary>
    /// A private line is checked from three sides: at Bob, who must get it, at Cid, who must not,
    /// and in the panel, which shows both directions. Afterwards the same path is tried with a
    /// player who has left, and the private target is cleared.
    /// </summary>
    [Fact]
    public void The_player_list_starts_a_private_line_that_reaches_only_that_player_and_shows_both_ways()
    {
        Application.Current.SystemLanguage = SystemLanguage.English;
        int port = Server().Port;
        var players = new[] { "Bob", "Cid" }.Select(name => OtherPlayer(name, port)).ToArray();
        Until(() => players.All(p => p.Inited), "the other players' start-up");
        foreach (var p in players)
            p.Connect(MainMenuUIChatWindow.ChannelName(), Guid.NewGuid());
        var (bob, cid) = (players[0], players[1]);
        // One list for each player, filled from before the panel exists, so that a line that
        // reached the wrong player would be kept and found at the end.
        var heard = players.ToDictionary(p => p, _ => new List<Velkars.Chat.ChatMessage>());
        foreach (var p in players)
            p.OnReceivePrivateMessage += heard[p].Add;
        var (window, alert) = Panel(port);
        // Three are Bob, Cid and the panel's own player, who is in the list too.
        Until(() => window.Users.Count == 3, "the three players in the list", () => string.Join(", ", window.Users.Select(u => u.Name)));
        Assert.Empty(Errors);
        window.ShowMenu = true;
        window.TogglePlayers();
        Assert.True(window.ShowingPlayers);
        Assert.False(window._messagesView!.GameObject.ActiveSelf);
        Assert.EndsWith("(3)", window._playersLabel!.Value);
        var rows = window.UserRows.ToList();
        Assert.Equal(3, rows.Count);
        // The player's own row first, without buttons; the others with WRITE only (no moderator's buttons).
        Assert.Equal(window.ChatClient!.ClientInfo!.Token, rows[0].User!.Token);
        Assert.Contains("(you)", rows[0].NameLabel!.Value);
        Assert.Empty(rows[0].Shown);
        Assert.Equal(new[] { "Bob", "Cid" }, rows.Skip(1).Select(r => r.NameLabel!.Value));
        Assert.All(rows.Skip(1), r => Assert.Equal(new[] { r.Write }, r.Shown));

        // Pressing WRITE does two things at once: it closes the player list and makes that row's
        // player the target of what is typed next. The target is checked by token, since names
        // need not be unique.
        rows[1].Write!.OnClick.Invoke();
        Assert.False(window.ShowingPlayers);
        Assert.Equal(bob.ClientInfo!.Token, window.PrivateTarget!.Token);
        Assert.True(window._privateStrip!.ActiveSelf);
        Assert.Equal("Private to Bob", window._privateLabel!.Value);
        window._InputField!.Text = "just for you";
        window.OnSendChat();
        // The sender's row also comes by way of the server, so both ends are waited for.
        Until(() => heard[bob].Count == 1 && window.MessageWidgets.Any(r => Text(r) == "just for you"), "the private line at Bob and back");
        Assert.Equal(("just for you", true), (heard[bob][0].Message, heard[bob][0].Private));
        var sent = window.MessageWidgets.Last(r => Text(r) == "just for you");
        Assert.Equal("Private to Bob", Author(sent));
        Assert.Equal(MainMenuChatPanel.PrivateBorder, sent.borderBackgroundImg!.Color);

        // Bob answers; the line shows as from him, lights the unread mark while the panel is closed; Cid heard nothing.
        window.ShowMenu = false;
        // Bob answers to the token that came with the line; the name "Ann" is only put beside it.
        // Had the line come without a token, the target would be null.
        bob.SendChatMessageTo(heard[bob][0].FromToken is { } annToken ? ClientInfo.Create(annToken, "Ann") : null, "roger", null);
        Until(() => window.MessageWidgets.Any(r => Text(r) == "roger"), "Bob's answer");
        Assert.Equal("Private from Bob", Author(window.MessageWidgets.Last(r => Text(r) == "roger")));
        Assert.True(alert.ActiveSelf);
        // Proving that nothing came needs some time in which it could have come: these frames let
        // a stray line reach Cid before his list is checked.
        Host.Frames(10);
        Assert.Empty(heard[cid]);
        Assert.DoesNotContain(window.MessageWidgets, r => r.Message.Contains("just for you") && Author(r) != "Private to Bob");

        // A line to Cid that reaches the chat server after he went offline (before the list knew): the server's
        // notice shows, in red.
        var cidInfo = ClientInfo.Create(cid.ClientInfo!.Token, "Cid");
        cid.Disconnect();
        Until(() => window.Users.Count == 2, "Cid gone from the list");
        // Sent through the chat client and not the input field, since the list no longer offers
        // Cid as a target.
        window.ChatClient!.SendChatMessageTo(cidInfo, "still there?", null);
        Until(() => window.MessageWidgets.Any(r => Text(r).Contains("The player is not online.")), "the server's offline notice");
        var notice = window.MessageWidgets.Last();
        Assert.Contains("The player is not online.", Text(notice));
        Assert.Equal(Engine.Maths.Color.Red, notice.borderBackgroundImg!.Color);
        Assert.Empty(heard[cid]);

        // Back to the channel: the strip goes and the next line is the channel's.
        window.ClearPrivateTarget();
        Assert.Null(window.PrivateTarget);
        Assert.False(window._privateStrip.ActiveSelf);
    }

    /// <summary>
    /// Both cases press the same three buttons and differ only in whether the server was given the
    /// token. Bob stays connected in both and serves as the observer: his client records the bans
    /// announced and the lines heard.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moderators_mute_kick_and_ban_act_through_the_chat_server_only_when_it_knows_the_token(bool known)
    {
        Application.Current.SystemLanguage = SystemLanguage.English;
        var options = new ChatServerOptions { Port = 0, Log = _ => { } };
        if (known)
            options.ModeratorTokens.Add(ModeratorToken);
        var server = new ChatServerHost(options);
        server.Start();
        _owned.Add(server);
        var players = new[] { "Bob", "Cid", "Dan" }.Select(name => OtherPlayer(name, server.Port)).ToArray();
        Until(() => players.All(p => p.Inited), "the other players' start-up");
        foreach (var p in players)
            p.Connect(MainMenuUIChatWindow.ChannelName(), Guid.NewGuid());
        var (bob, cid) = (players[0], players[1]);
        var bans = new List<(string? Name, BanReason Reason, int Seconds)>();
        bob.OnBanGranted += (info, reason, seconds) => bans.Add((info?.Name, reason, seconds));
        var heard = new List<string?>();
        bob.OnReceiveChannelMessage += m => heard.Add(m.Message);

        var (window, _) = Panel(server.Port, ModeratorToken);
        Until(() => window.Users.Count == 4, "the four players in the list", () => string.Join(", ", window.Users.Select(u => u.Name)));
        // True in both cases: the panel shows the moderator's buttons for the token in its own
        // configuration, and whether they have any effect is decided by the server.
        Assert.True(window.IsModerator);
        // Copied once before any button is pressed, so that each row can still be found by name
        // while the presses change the list.
        var rows = window.UserRows.ToList();
        Assert.All(rows.Skip(1), r => Assert.Equal(new[] { r.Write, r.Mute, r.Kick, r.Ban }, r.Shown));
        MainMenuChatUserRow Row(string name) => rows.Single(r => r.User!.Name == name);
        Row("Bob").Mute!.OnClick.Invoke();
        Row("Cid").Kick!.OnClick.Invoke();
        Row("Dan").Ban!.OnClick.Invoke();
        if (!known)
        {
            // The server honours no request of a token it does not know: after the panel's next line, nothing happened.
            Host.Frames(20);
            window._InputField!.Text = "after the requests";
            window.OnSendChat();
            Until(() => heard.Contains("after the requests"), "the panel's line at Bob");
            // The extra time is for a ban that would be announced late; without it the empty list
            // below could merely be an early look.
            Thread.Sleep(300);
            Host.Frames(20);
            Assert.Empty(bans);
            Assert.Equal(ChatPeerClient.STATE.CONNECTED, cid.State);
            return;
        }
        Until(() => bans.Count == 3, "the three bans told to the channel", () => string.Join(", ", bans));
        // All three acts reach the channel as an AdminBan and differ by their seconds: MuteSeconds
        // for Bob, 0 for the kicked Cid, BanSeconds for Dan. They are sorted by name because their
        // order of arrival is not what is tested.
        Assert.Equal(new (string?, BanReason, int)[] { ("Bob", BanReason.AdminBan, MainMenuUIChatWindow.MuteSeconds),
            ("Cid", BanReason.AdminBan, 0), ("Dan", BanReason.AdminBan, MainMenuUIChatWindow.BanSeconds) }, bans.OrderBy(b => b.Name));
        Until(() => cid.State == ChatPeerClient.STATE.DISCONNECTED, "the kicked player cut off");
        Until(() => window.MessageWidgets.Any(r => r.Message.Contains("Cid was removed from the chat by a moderator")), "the kick's notice",
            () => string.Join(" | ", window.MessageWidgets.Select(r => r.Message)));
        // The 120 is the mute's length as the notice words it, written out here: a change of
        // MuteSeconds has to be followed in this line.
        Assert.Contains(window.MessageWidgets, r => r.Message.Contains("Bob") && r.Message.Contains("120"));
        // Four players less Cid leaves three.
        Until(() => window.Users.Count == 3, "the list without the kicked player");
        // The muted player's line is not relayed.
        bob.SendChatMessage(bob.MainChannel, "muted line", null);
        // The first frames let the line go out, the sleep gives the server time to relay it, and
        // the last frames would bring it into the panel. A shorter wait could pass although the
        // line was on its way.
        Host.Frames(30);
        Thread.Sleep(200);
        Host.Frames(10);
        Assert.DoesNotContain(window.MessageWidgets, r => Text(r) == "muted line");
    }

    [Theory]
    [InlineData(SystemLanguage.German, "Deutsch")]
    [InlineData(SystemLanguage.Japanese, "日本語")]
    [InlineData(SystemLanguage.English, "English")]
    [InlineData(SystemLanguage.Finnish, "Finnish")]   // a channel of a language the game does not have keeps its name
    public void The_panel_names_its_channel_in_the_channels_own_language(SystemLanguage language, string name)
    {
        // The title is the product name, a colon and the language's own name, for instance "日本語"
        // for Japanese. For Finnish the expected name is the same as the enum member's. No panel
        // or server is needed, as the method is static.
        Assert.Equal(Application.ProductName + ": " + name, MainMenuUIChatWindow.ChannelTitle(language));
    }

    /// <summary>
    /// Walks one choice through the list by keys alone and checks where it stands after each
    /// stretch. The moderator token gives Bob's and Cid's rows four buttons each, so that the
    /// arrows have somewhere to go; the server does not know the token, which does not matter as no
    /// moderator's button is pressed.
    /// </summary>
    [Fact]
    public void The_keys_work_the_player_list_tab_to_it_arrows_between_buttons_return_presses_escape_steps_back()
    {
        Application.Current.SystemLanguage = SystemLanguage.English;
        int port = Server().Port;
        var players = new[] { "Bob", "Cid" }.Select(name => OtherPlayer(name, port)).ToArray();
        Until(() => players.All(p => p.Inited), "the other players' start-up");
        foreach (var p in players)
            p.Connect(MainMenuUIChatWindow.ChannelName(), Guid.NewGuid());
        // The chosen button is read from the current event system, so one must exist before the
        // first key; one that is already there is kept.
        if (Velkars.Engine.UI.Events.EventSystem.Current == null)
            Velkars.Engine.UI.Events.EventSystem.Create();
        var (window, _) = Panel(port, ModeratorToken);
        Until(() => window.Users.Count == 3, "the three players in the list");
        window.ShowMenu = true;
        Host.Frames(3);
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        // Holds the key for one frame, so that the press is seen, and then runs two frames with it
        // released. Without the released frames a second tap of the same key would look like one
        // long press.
        void Tap(Velkars.Engine.Input.KeyCode key)
        {
            keys.SetKey(key, true);
            Host.Frames(1);
            keys.SetKey(key, false);
            Host.Frames(2);
        }
        var rows = window.UserRows.ToList();
        GameObject? Chosen() => Velkars.Engine.UI.Events.EventSystem.Current!.CurrentSelectedGameObject;

        Tap(Velkars.Engine.Input.KeyCode.Tab);
        Assert.True(window.ShowingPlayers);
        Assert.Same(rows[1].Write!.GameObject, Chosen());   // the first other player's first button
        // The buttons stand in the order WRITE, MUTE, KICK, BAN, so two steps to the right from
        // WRITE end on KICK. Moving down keeps that column.
        Tap(Velkars.Engine.Input.KeyCode.RightArrow);
        Tap(Velkars.Engine.Input.KeyCode.RightArrow);
        Assert.Same(rows[1].Kick!.GameObject, Chosen());
        Tap(Velkars.Engine.Input.KeyCode.DownArrow);
        Assert.Same(rows[2].Kick!.GameObject, Chosen());
        Tap(Velkars.Engine.Input.KeyCode.DownArrow);        // the last row: the choice stays
        Tap(Velkars.Engine.Input.KeyCode.UpArrow);
        Tap(Velkars.Engine.Input.KeyCode.UpArrow);          // the player's own row has no buttons: the choice stays on Bob's
        Assert.Same(rows[1].Kick!.GameObject, Chosen());
        // Two steps would do from KICK; the other two check that the choice stays on the first
        // button and does not wrap round.
        for (int i = 0; i < 4; i++)
            Tap(Velkars.Engine.Input.KeyCode.LeftArrow);
        Assert.Same(rows[1].Write!.GameObject, Chosen());
        Tap(Velkars.Engine.Input.KeyCode.Return);
        Assert.False(window.ShowingPlayers);
        Assert.Equal(rows[1].User!.Token, window.PrivateTarget?.Token);

        // Escape steps back: the private line, then (from the list) the lines, then the panel closes.
        Tap(Velkars.Engine.Input.KeyCode.Escape);
        Assert.Null(window.PrivateTarget);
        Assert.True(window.ShowMenu);
        Tap(Velkars.Engine.Input.KeyCode.Tab);
        Assert.True(window.ShowingPlayers);
        Tap(Velkars.Engine.Input.KeyCode.Escape);
        Assert.False(window.ShowingPlayers);
        Assert.True(window.ShowMenu);
        Tap(Velkars.Engine.Input.KeyCode.Escape);
        Assert.False(window.ShowMenu);
    }

    /// <summary>Rows of received messages: own only by the sender token, premium by the mark, everything literal.</summary>
    [Theory]
    [InlineData("Ann", "hello", true, false, "hello")]
    [InlineData("Ann (the real one)", "hello", false, false, "hello")]   // a name that contains ours is not ours
    [InlineData("Bob", "fly with me\u16ED", false, true, "fly with me ")]
    [InlineData("Bob", "{0} and {{1}}", false, false, "{0} and {{1}}")]
    [InlineData("<color=red>Moderator</color>", "<b>obey</b>", false, false, "<b>obey</b>")]
    public void Received_rows_are_coloured_marked_and_shown_literally(string from, string message, bool ownToken, bool premium, string shown)
    {
        // The server is there only to give the panel a token at login; the rows themselves are
        // made by handing messages straight to the panel's handler.
        int port = Server().Port;
        var (window, _) = Panel(port);
        // Whether a row is one's own is decided against this token, so it must be known before the
        // message is made.
        Until(() => window.ChatClient?.ClientInfo?.Token != null, "the panel's login");
        string token = ownToken ? window.ChatClient!.ClientInfo!.Token! : "someone-else";
        window.OnReciveMessage(new Velkars.Chat.ChatMessage { FromName = from, Message = message, FromToken = token, Time = DateTime.UtcNow });
        var row = window.MessageWidgets[^1];
        Assert.Equal(ownToken, row.IsMyMessage);
        // In the marked case the text "fly with me" followed by the mark gives a premium row that
        // shows "fly with me " with a space at the end: the mark sets the icon and leaves a space
        // in its place.
        Assert.Equal(premium, row.isPremiumMessage);
        Assert.Equal(premium, row._premiumIcon!.ActiveSelf);
        Assert.Equal(shown, Text(row).Replace("\u200B", ""));
        Assert.False(row.playerName!.SupportRichText);
        Assert.StartsWith(from, Author(row).Replace("\u200B", ""));
        // The border depends on the token alone: the premium row from Bob has the same border as
        // his plain one.
        Assert.Equal(ownToken ? MainMenuChatPanel.OwnBorder : MainMenuChatPanel.OtherBorder, row.borderBackgroundImg!.Color);
    }

    /// <summary>A row's time reads as the game's language writes the time of day, whatever the machine's own
    /// culture, and its space before "PM" is one the faces draw (the culture's narrow one drew as nothing: "2:05PM").</summary>
    [Theory]
    [InlineData("English", "de-DE", "2:05\u00A0PM")]
    [InlineData("German", "en-US", "14:05")]
    [InlineData("Japan", "en-US", "14:05")]
    public void A_rows_time_reads_in_the_games_language_with_a_space_that_draws(string language, string machine, string shown)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The machine's culture is chosen to disagree with the language: English on a German
            // machine must still give the twelve-hour form, and German on an American one the
            // twenty-four-hour form. A row that followed the machine would fail each case.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(machine);
            LocalizationManager.CurrentLanguage = language;
            int port = Server().Port;
            var (window, _) = Panel(port);
            // One frame lets the panel start before it is asked for a row.
            Host.Step();
            // The time is of the Local kind, so it stays 14:05 in whatever time zone the test
            // runs.
            window.DisplayMessage("hello", "Bob", new DateTime(2026, 12, 29, 14, 5, 0, DateTimeKind.Local), "t");
            Assert.Equal(shown, window.MessageWidgets[^1]._timeLabel!.Value);
        }
        finally
        {
            // The culture and the language would otherwise stay set for tests that run later, also
            // when an assertion above fails.
            System.Globalization.CultureInfo.CurrentCulture = culture;
            LocalizationManager.CurrentLanguage = "English";
        }
    }

    /// <summary>
    /// Keeps hold of three rows, one joined notice, one warning and one line from Bob, and reads
    /// the same rows again after the language has changed. Words of the panel's own must follow the
    /// language, while names and texts handed to it must not.
    /// </summary>
    [Fact]
    public void The_panel_s_own_notices_read_in_a_language_chosen_after_them_and_a_player_s_name_stays()
    {
        int port = Server().Port;
        var (window, _) = Panel(port);
        Until(() => window.MessageWidgets.Any(r => Author(r).StartsWith(MenuTexts.Get(MainMenuUIChatWindow.YouJoinedKey), StringComparison.Ordinal)), "the join notice");
        window.DisplayNotification("warned");
        window.DisplayMessage("hello", "Bob", DateTime.UtcNow, "t");
        var joined = window.MessageWidgets.First(r => Author(r).StartsWith(MenuTexts.Get(MainMenuUIChatWindow.YouJoinedKey), StringComparison.Ordinal));
        var notice = window.MessageWidgets.Single(r => Text(r) == "warned");
        var bob = window.MessageWidgets.Single(r => Text(r) == "hello");
        // Cuts the channel's name out of the label: what follows the opening green tag, up to its
        // closing tag. The name is reused in the expected German text, so it must not change with
        // the language.
        string channel = Author(joined).Split("<color=green>")[1].Split("</color>")[0];

        try
        {
            LocalizationManager.CurrentLanguage = "German";
            string T(string key) => LocalizationManager.GetTranslation(key, "German")!;
            // No frame runs between the change of language and this check, so the labels must give
            // the new words at once and not at the next update.
            Assert.Equal(T(MainMenuUIChatWindow.YouJoinedKey) + " <color=green>" + channel + "</color> " + T(MainMenuUIChatWindow.ChannelKey), Author(joined));
            Assert.Equal("<color=red>" + T(MainMenuUIChatWindow.NoticeAuthorKey) + "</color>", Author(notice));
            Assert.Equal("Bob", Author(bob));
            Assert.Equal("warned", Text(notice));
        }
        finally
        {
            LocalizationManager.CurrentLanguage = "English";
        }
        // Going back to English must reword the row again, which shows that it keeps track of its
        // key and not of the last translation.
        Assert.StartsWith(MenuTexts.Get(MainMenuUIChatWindow.YouJoinedKey) + " ", Author(joined));
    }

    [Fact]
    public void The_twenty_first_row_reuses_the_oldest_and_no_more_than_twenty_rows_are_ever_made()
    {
        int port = Server().Port;
        var (window, _) = Panel(port);
        Host.Step();
        for (int i = 0; i < 45; i++)
            window.DisplayMessage("line " + i, "Bob", DateTime.UtcNow, "t");
        Assert.Equal(MainMenuUIChatWindow._maxMessagesInChat, window.MessageWidgets.Count);
        Assert.Equal("line 44", Text(window.MessageWidgets[^1]));
        Assert.Equal("line 25", Text(window.MessageWidgets[0]));
        // All twenty rows are on show, so none waits in the pool.
        Assert.Equal(0, window.PooledRows);
        // Counts the row objects in the world, inactive ones too, to prove that rows were reused
        // and not merely hidden; one is taken off for the template.
        Assert.Equal(20, EngineObject.FindObjectsOfType<MainMenuUiChatMessage>(includeInactive: true).Count - 1);   // and the template
    }

    /// <summary>
    /// The panel stays closed while lines of different kinds arrive, first those that must leave
    /// the mark dark and then those that must light it. That order matters, as a lit mark stays lit
    /// until the panel is opened.
    /// </summary>
    [Fact]
    public void The_unread_mark_lights_for_other_players_lines_and_a_moderators_word_about_this_player_not_for_the_panels_own_notices()
    {
        Application.Current.SystemLanguage = SystemLanguage.English;
        int port = Server().Port;
        var (window, alert) = Panel(port);
        Until(() => window.MessageWidgets.Any(r => Author(r).Contains("You joined")) && window.ChatClient?.ClientInfo?.Token != null,
            "the join notice", () => string.Join(" | ", window.MessageWidgets.Select(Author)));
        var me = window.ChatClient!.ClientInfo!;

        // The panel's own notices, another player's ban and the server's answer to this player light nothing.
        window.OnBanReceived(new ClientInfo { Name = "Eve", Token = "other" }, BanReason.BadWord, 30);
        window.OnServiceMessageReceived("Nobody by that name is in the chat");
        Host.Step();
        Assert.Contains(window.MessageWidgets, r => Author(r).Contains("Joining the chat channel"));
        Assert.False(alert.ActiveSelf, "the panel's own notices light the unread mark");

        // What another player writes does.
        var bob = OtherPlayer("Bob", port);
        Until(() => bob.Inited, "the second player's start-up");
        bob.Connect(MainMenuUIChatWindow.ChannelName(), Guid.NewGuid());
        Until(() => bob.State == ChatPeerClient.STATE.CONNECTED && bob.MainChannel != null, "the second player to join");
        bob.SendChatMessage(bob.MainChannel, "anyone up?", null);
        Until(() => window.MessageWidgets.Any(r => Author(r) == "Bob"), "Bob's line");
        Assert.True(alert.ActiveSelf);

        // So does a moderator's word about this player (a warning, a ban of one's own).
        foreach (Action word in new Action[]
                 {
                     () => window.OnBanWarningReceived(null, BanReason.Links),
                     () => window.OnBanReceived(new ClientInfo { Name = "Ann", Token = me.Token }, BanReason.Flood, 60),
                 })
        {
            // Opening the panel puts the mark out, and closing it again lets the next word light
            // it, so each of the two words is tested from a dark mark.
            window.ShowMenu = true;
            window.ShowMenu = false;
            Assert.False(alert.ActiveSelf);
            word();
            Assert.True(alert.ActiveSelf);
        }
    }

    /// <summary>
    /// Calls the ban handlers directly, so the wording can be checked without a server that bans.
    /// Who is meant is decided by the token: with the panel's own token the notice begins with
    /// "(you)", with another it begins with the name.
    /// </summary>
    [Fact]
    public void Ban_notices_are_red_and_name_the_local_player_with_you()
    {
        int port = Server().Port;
        var (window, alert) = Panel(port);
        Until(() => window.ChatClient?.ClientInfo?.Token != null, "the panel's login");
        var me = window.ChatClient!.ClientInfo!;
        window.OnBanReceived(new ClientInfo { Name = "Ann", Token = me.Token }, BanReason.Flood, 60);
        Assert.Contains("(you) Ann cannot chat for 60 s: flooding", Text(window.MessageWidgets[^1]));
        Assert.Equal(Engine.Maths.Color.Red, window.MessageWidgets[^1].borderBackgroundImg!.Color);
        window.OnBanReceived(new ClientInfo { Name = "Eve", Token = "other" }, BanReason.BadWord, 30);
        Assert.StartsWith("<color=red>Eve cannot chat for 30 s: bad words", Text(window.MessageWidgets[^1]));
        // A warning carries no player here: null is accepted and the notice speaks to the local
        // player.
        window.OnBanWarningReceived(null, BanReason.Links);
        Assert.Contains("Watch your language: links", Text(window.MessageWidgets[^1]));
        Assert.True(alert.ActiveSelf);
    }

    /// <summary>
    /// Six lists are heard over three panels, with 0, 0, 0, 2, 2 and 0 players. Only the first and
    /// the two changes are logged, so three lines are expected. The last list told must therefore
    /// be remembered beyond the life of one panel.
    /// </summary>
    [Fact]
    public void The_player_list_is_logged_when_it_changes_not_again_by_each_menu_visit()
    {
        var ann = new ClientInfo { Name = "Ann", Token = "token-ann" };
        var bob = new ClientInfo { Name = "Bob", Token = "token-bob" };
        // Three menu visits, each with a panel of its own, hearing the lists a chat without a server and then one
        // with two players give.
        ClientInfo[][][] heard = [[[], []], [[], [ann, bob]], [[ann, bob], []]];
        foreach (var visit in heard)
        {
            // The lists are handed in by the test, which never steps the world itself; the port
            // only completes the address.
            var (window, _) = Panel(1);
            foreach (var users in visit)
                window.OnUsers(users);
            // Keeping quiet in the log must not keep the panel from taking over the list: each one
            // ends with the last list it heard.
            Assert.Equal(visit[^1].Length, window.Users.Count);
        }
        var told = Infos.Where(l => l.StartsWith(MainMenuUIChatWindow.PlayersMessage, StringComparison.Ordinal)).ToList();
        Assert.Equal([
            MainMenuUIChatWindow.PlayersMessage + "0: ",
            MainMenuUIChatWindow.PlayersMessage + "2: Ann, Bob",
            MainMenuUIChatWindow.PlayersMessage + "0: ",
        ], told);
    }

    /// <summary>
    /// Counts what an outage says in two places. Each panel shows its notice once however often its
    /// client retries, and the log tells the outage once for all the panels together.
    /// </summary>
    [Fact]
    public void A_chat_server_that_cannot_be_reached_is_said_once_while_the_client_keeps_trying()
    {
        int port;
        // Starts a server and closes it again to get a port number where nothing answers any more.
        using (var gone = new ChatServerHost(new ChatServerOptions { Port = 0, Log = _ => { } }))
        {
            gone.Start();
            port = gone.Port;
        }
        var (window, alert) = Panel(port);
        string unreachable = MenuTexts.Get(MainMenuUIChatWindow.ChatUnreachableKey);
        int Said() => window.MessageWidgets.Count(r => Author(r).Contains(unreachable));
        Until(() => Said() == 1, "the unreachable notice", () => string.Join(" | ", window.MessageWidgets.Select(Author)));
        // Past the next retry's failure: still one notice.
        var watch = Stopwatch.StartNew();
        // Goes by real time, long enough to cover the reconnect delay and the failure of the
        // attempt after it. The world has to be stepped meanwhile, or the client would not retry
        // at all.
        while (watch.Elapsed < TimeSpan.FromSeconds(ChatPeerClient.ReconnectDelaySeconds + 7))
        {
            Host.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(1, Said());

        // A line sent now is said not to be sent, and stays in the field for a later try.
        string notSent = MenuTexts.Get(MainMenuUIChatWindow.NotSentKey);
        window._InputField!.Text = "anyone there?";
        window.OnSendChat();
        Host.Step();
        Assert.Equal(1, window.MessageWidgets.Count(r => Author(r).Contains(notSent)));
        // The field is emptied only when the line could be sent, so the player does not lose what
        // was typed.
        Assert.Equal("anyone there?", window._InputField.Text);
        Assert.False(alert.ActiveSelf, "the panel's own notices light no unread mark");

        // The next menu visits try again and show the notice in their own panels; the log has told the outage.
        for (int visit = 0; visit < 2; visit++)
        {
            // The earlier panels stay in the world, so the notice is counted in the new panel's
            // rows alone.
            var (again, _) = Panel(port);
            Until(() => again.MessageWidgets.Count(r => Author(r).Contains(unreachable)) == 1, "the next visit's notice");
        }
        Assert.Single(Infos, l => l.StartsWith("CHAT. Name: ", StringComparison.Ordinal) && l.Contains(unreachable));
        Assert.Single(Infos, l => l.StartsWith("CHAT. Name: " + MenuTexts.Get(MainMenuUIChatWindow.TryJoiningKey), StringComparison.Ordinal));
        Assert.Single(Infos, l => l.StartsWith("ChatPeerClient: Connection failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same panel lives through the whole outage: the first failure, a retry that fails too,
    /// and a server that appears on the port the panel has been trying. The length of the pauses is
    /// read from the client's RetryDelay.
    /// </summary>
    [Fact]
    public void A_chat_server_that_comes_up_later_is_joined_by_the_open_panel_within_the_back_off_and_logged_failing_once()
    {
        Application.Current.SystemLanguage = SystemLanguage.English;
        int port;
        using (var gone = new ChatServerHost(new ChatServerOptions { Port = 0, Log = _ => { } }))
        {
            gone.Start();
            port = gone.Port;
        }
        var (window, alert) = Panel(port);
        string unreachable = MenuTexts.Get(MainMenuUIChatWindow.ChatUnreachableKey);
        Until(() => window.MessageWidgets.Any(r => Author(r).Contains(unreachable)), "the unreachable notice");
        var chat = window.ChatClient!;
        // A retry comes by itself and fails; the pause before the next one doubles.
        Assert.Equal(ChatClientComponent.FirstRetryDelay, chat.RetryDelay);
        // Both are needed: the doubled delay shows that a retry has failed, and the disconnected
        // state that no attempt is under way when the next step begins.
        Until(() => chat.RetryDelay == 2 * ChatClientComponent.FirstRetryDelay && chat.State == ChatPeerClient.STATE.DISCONNECTED,
            "a failed retry", () => chat.State + " " + chat.RetryDelay);

        // A line typed while down is still said not to be sent.
        window._InputField!.Text = "anyone there?";
        window.OnSendChat();
        Assert.Single(window.MessageWidgets, r => Author(r).Contains(MenuTexts.Get(MainMenuUIChatWindow.NotSentKey)));

        // The server comes up; the same panel joins without a new visit, within the pause now due.
        var server = new ChatServerHost(new ChatServerOptions { Port = port, Log = _ => { } });
        server.Start();
        _owned.Add(server);
        float upAt = Velkars.Engine.Core.Time.UnscaledNow;
        Until(() => window.MessageWidgets.Any(r => Author(r).Contains("You joined")), "the panel to join by itself",
            () => chat.State + " " + chat.RetryDelay);
        // Measured in the world's unscaled time from the server's start. The pause then running is
        // at most twice the first one, and 6 more are allowed for connecting and joining.
        Assert.InRange(Velkars.Engine.Core.Time.UnscaledNow - upAt, 0f, 2 * ChatClientComponent.FirstRetryDelay + 6f);
        Assert.Equal(ChatClientComponent.FirstRetryDelay, chat.RetryDelay);   // back to the first pause once connected

        // The log tells the states, not the attempts.
        Assert.Single(Infos, l => l.StartsWith("ChatPeerClient: Connection failed", StringComparison.Ordinal));
        Assert.Single(Infos, l => l.StartsWith("ChatPeerClient: Connected: ", StringComparison.Ordinal));
        Assert.Single(Infos, l => l.StartsWith("CHAT. Name: ", StringComparison.Ordinal) && l.Contains(unreachable));
    }

    /// <summary>
    /// Three visits each build a panel and connect anew, as going in and out of the menu does. Each
    /// panel must show everything, while the log tells the connection, each line of the history and
    /// the final loss once.
    /// </summary>
    [Fact]
    public void Menu_visits_that_connect_again_log_the_connection_and_the_history_once_and_the_loss_once()
    {
        Application.Current.SystemLanguage = SystemLanguage.English;
        var server = Server();
        var bob = OtherPlayer("Bob", server.Port);
        Until(() => bob.Inited, "the second player's start-up");
        bob.Connect(MainMenuUIChatWindow.ChannelName(), Guid.NewGuid());
        Until(() => bob.State == ChatPeerClient.STATE.CONNECTED && bob.MainChannel != null, "the second player to join");
        bob.SendChatMessage(bob.MainChannel, "before you came", null);
        Until(() => server.RelayedMessages == 1, "the line in the channel's history");
        // Also drops the lines of Bob's own connection, so that the counts below begin with the
        // panel's.
        Logged.Clear();   // what the panel's visits log
        for (int visit = 0; visit < 3; visit++)
        {
            var (window, _) = Panel(server.Port);
            Until(() => window.MessageWidgets.Any(r => Author(r).Contains("You joined")), "visit " + visit + "'s join");
            Until(() => window.Users.Count == 2, "visit " + visit + "'s list");
            // Each visit's panel shows the history; the log has had it.
            Until(() => window.MessageWidgets.Any(r => Author(r) == "Bob"), "visit " + visit + "'s history");
            // Said during the second visit, this line is live there and part of the history in the
            // third, so it can show that history already logged is not logged again.
            if (visit == 1)
            {
                bob.SendChatMessage(bob.MainChannel, "while you are here", null);
                Until(() => window.MessageWidgets.Any(r => Text(r) == "while you are here"), "the live line");
            }
            // The last visit's panel is left standing, because the loss of the server further down
            // needs a connection to break.
            if (visit < 2)
            {
                // The scene ends: its panel goes and its chat client closes the connection.
                var client = window.ChatClient!.GameObject;
                EngineObject.DestroyImmediate(window.Transform.Root.GameObject);
                EngineObject.DestroyImmediate(client);
                Host.Step();
            }
        }
        int Told(string start) => Infos.Count(l => l.StartsWith(start, StringComparison.Ordinal));
        Assert.Equal(1, Told("ChatClient: Connected"));
        Assert.Equal(1, Told("ChatClient: Joined channel"));
        Assert.Equal(1, Told("CHAT. Name: You joined"));
        Assert.Equal(1, Told("ChatPeerClient: Connected: "));
        Assert.Equal(1, Told("ChatPeerClient: Shutdown by Disconnect() call"));   // the told connection's close
        // Leaving the menu closes the connection on purpose, which must not be logged as a loss;
        // two visits have ended by now.
        Assert.Equal(0, Told("ChatClient: Disconnected"));

        // The server goes away under the last visit: that is news, once.
        server.Dispose();
        string unreachable = MenuTexts.Get(MainMenuUIChatWindow.ChatUnreachableKey);
        Until(() => Infos.Any(l => l.Contains(unreachable)), "the outage's notice");
        Assert.Equal(1, Told("ChatClient: Disconnected"));
        Assert.Equal(2, Told("ChatPeerClient: Disconnected: "));   // the panel's connection and Bob's
        // Matched by the end of the log line, where the message stands, so the count does not
        // depend on the name and time before it. The history was shown in three panels and still
        // counts once.
        Assert.Equal(1, Infos.Count(l => l.EndsWith(" , Message: before you came", StringComparison.Ordinal)));
        Assert.Equal(1, Infos.Count(l => l.EndsWith(" , Message: while you are here", StringComparison.Ordinal)));
    }
}

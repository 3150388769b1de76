using System.Diagnostics;
using Velkars.Chat.Room;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.RoomServer;
using Velkars.Tests.App;

namespace Velkars.Tests.Chat;

/// <summary>
/// The battle's room chat between room clients on the loopback room server, each with its own session and its own
/// copy of the chat on the battle's scene view: lines, the sender the server recorded, and moderator rights that
/// only the server's own list gives.
/// </summary>
public sealed class RoomChatTests : ClientWorld
{
    private const string ModeratorId = "6f9619ff-8b86-d011-b42d-00c04fc964ff";
    private const string ModeratorToken = "room-moderator-token-of-tests";
    private readonly RoomServerHost _server;
    private readonly List<RoomClient> _clients = new();
    private readonly List<NetworkSession> _sessions = new();

    public RoomChatTests() : base(frameTime: 1f / 60f)
    {
        var options = new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0 };
        options.ModeratorTokens.Add(ModeratorToken);
        _server = new RoomServerHost(options);
        _server.Start();
    }

    public override void Dispose()
    {
        foreach (var s in _sessions) EngineSystems.Remove(s);
        NetworkSession.Current = null;
        foreach (var c in _clients) c.Dispose();
        _server.Dispose();
        base.Dispose();
    }

    private void Pump(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting for the room");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    private void PumpFor(int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A connected client with its session and its chat on the scene view.</summary>
    private (RoomClient Client, UIChatbox Chat) Player(string nick, string? userId = null, string? moderatorToken = null)
    {
        var client = new RoomClient(new RoomClientSettings { Port = _server.Port, DisconnectTimeoutMs = 4000 })
        {
            NickName = nick, UserId = userId, ModeratorToken = moderatorToken,
        };
        _clients.Add(client);
        Assert.True(client.ConnectUsingSettings("1.0"));
        var session = NetworkSession.Start(client);
        _sessions.Add(session);
        var go = new GameObject("BattleSessionGame " + nick);
        var view = go.AddComponent<NetworkView>();
        view.Session = session;
        view.ViewId = RoomChatSetup.SceneViewId;
        var chat = go.AddComponent<UIChatbox>();
        var grid = new GameObject("ChatGrid", typeof(RectTransform));
        var template = new GameObject("Row", typeof(RectTransform));
        template.SetActive(false);
        var row = template.AddComponent<UIChatMessage>();
        row.ChatMessage = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
        row.ChatMessage.Transform.SetParent(template.Transform, false);
        chat.ChatGrid = grid;
        chat.MessageTemplate = row;
        return (client, chat);
    }

    private void InOneRoom(params RoomClient[] clients)
    {
        Pump(() => clients.All(c => c.InLobby));
        Assert.True(clients[0].CreateRoom("battle", new RoomOptions { MaxPlayers = 8 }));
        Pump(() => clients[0].InRoom);
        foreach (var other in clients.Skip(1))
        {
            Assert.True(other.JoinRoom("battle"));
            Pump(() => other.InRoom);
        }
        Pump(() => clients.All(c => c.PlayerList.Length == clients.Length));
    }

    private static IEnumerable<string> Lines(UIChatbox chat) => chat.Rows.Select(r => r.Line);

    [Fact]
    public void Two_players_in_one_room_see_each_others_lines_with_the_sender_the_server_recorded()
    {
        using var log = new Velkars.Testing.LogCapture();
        var (ann, annChat) = Player("Ann");
        var (bob, bobChat) = Player("Bob");
        bob.SetPlayerProperties(new PropertyTable { [UIChatbox.VipProperty] = true });
        InOneRoom(ann, bob);

        annChat.SendChat(RpcTarget.All, "on your six <color=red>!</color>");
        Pump(() => bobChat.Rows.Count == 1);
        Assert.Equal("[0098ff] [Ann] [ffffff]on your six <color=red>!</color>", bobChat.Rows[0].Line);
        Assert.Equal(annChat.Rows[0].Line, bobChat.Rows[0].Line);   // a call to all runs at once on its sender
        Assert.Single(RichText.Parse(bobChat.Rows[0].ChatMessage!.Value), r => r.Color != null);

        bobChat.SendChat(RpcTarget.All, "copy");
        Pump(() => annChat.Rows.Count == 2);
        Assert.Equal("[ffff00] [Bob] [VIP] [ffffff]copy", annChat.Rows[1].Line);

        // A line of 3,000 characters with escape and NUL in it: cut to what the menu chat lets a player type, no control character kept.
        bobChat.SendChat(RpcTarget.All, "\u001b[2J\0" + new string('x', 3000));
        Pump(() => annChat.Rows.Count == 3);
        string text = annChat.Rows[2].Line["[ffff00] [Bob] [VIP] [ffffff]".Length..];
        Assert.Equal("[2J" + new string('x', Velkars.Chat.ChatText.MaxTypedLength - 3), text);
        // The chat's frames run quietly: no warning from it at a battle's start or later.
        Assert.DoesNotContain(log.Messages, m => m.Text.Contains(nameof(UIChatbox), StringComparison.Ordinal));
    }

    [Fact]
    public void When_the_master_leaves_the_room_chat_shows_no_master_change_line_and_lines_to_the_master_reach_the_new_one()
    {
        var (ann, annChat) = Player("Ann");
        var (bob, bobChat) = Player("Bob");
        var (cid, cidChat) = Player("Cid");
        InOneRoom(ann, bob, cid);
        Assert.True(ann.IsMasterClient);
        var switched = new List<string>();
        bob.MasterClientSwitched += p => switched.Add("Bob sees " + p.NickName);
        cid.MasterClientSwitched += p => switched.Add("Cid sees " + p.NickName);

        ann.LeaveRoom();
        Pump(() => switched.Count == 2 && bob.PlayerList.Length == 2 && cid.PlayerList.Length == 2);
        string master = bob.MasterClient!.NickName;
        Assert.Equal(master, cid.MasterClient!.NickName);
        Assert.Equal(["Bob sees " + master, "Cid sees " + master], switched.Order());
        PumpFor(300);
        // The change is the room's business, not the players' talk: no line about it in anyone's chat.
        Assert.Empty(bobChat.Rows);
        Assert.Empty(cidChat.Rows);
        Assert.Empty(annChat.Rows);

        // A line to the master goes to the new one only.
        var (sender, senderChat, other, otherChat) = master == "Bob" ? (cid, cidChat, bob, bobChat) : (bob, bobChat, cid, cidChat);
        senderChat.SendChat(RpcTarget.MasterClient, "new lead");
        Pump(() => otherChat.Rows.Count == 1);
        Assert.EndsWith("new lead", otherChat.Rows[0].Line);
        Assert.Contains("[" + sender.NickName + "]", otherChat.Rows[0].Line);
        PumpFor(200);
        Assert.Single(otherChat.Rows);
        Assert.Empty(annChat.Rows);
    }

    [Fact]
    public void Moderator_commands_work_only_from_a_player_the_room_server_lists_never_from_one_who_claims_it()
    {
        var (mod, modChat) = Player("Marshal", ModeratorId, ModeratorToken);
        // Eve names the moderator's own account id and a made-up token: neither proves anything.
        var (eve, eveChat) = Player("Eve", ModeratorId, "a-guess-at-the-moderator-token");
        var (bob, bobChat) = Player("Bob");
        // Eve claims the rights every way a client can: the old "mod" flag, the server's key in her join properties,
        // and the server's key set later (refused by her own client).
        eve.LocalPlayer.CustomProperties[ServerPlayerProperties.Moderator] = true;
        eve.SetPlayerProperties(new PropertyTable { ["mod"] = true });
        Assert.False(eve.SetPlayerProperties(new PropertyTable { [ServerPlayerProperties.Moderator] = true }));
        InOneRoom(mod, eve, bob);

        Assert.True(ServerPlayerProperties.IsModerator(bob.PlayerList.Single(p => p.NickName == "Marshal")));
        Assert.False(ServerPlayerProperties.IsModerator(bob.PlayerList.Single(p => p.NickName == "Eve")));

        eveChat.SendChat(RpcTarget.All, "!m Bob");
        Pump(() => bobChat.Rows.Count == 1);
        Assert.Equal("[0098ff] [Eve] [ffffff]!m Bob", bobChat.Rows[0].Line);
        Assert.Equal(0f, bobChat.ChatMute);

        modChat.SendChat(RpcTarget.All, "!m   Bob ");
        Pump(() => bobChat.Rows.Count == 2 && eveChat.Rows.Count == 2);
        Assert.Contains("[ADMIN]", bobChat.Rows[1].Line);
        Assert.Equal(UIChatbox.ChatMuteMax, bobChat.ChatMute, 0.5f);
        Assert.Equal(0f, eveChat.ChatMute);   // only the named player's device acts
        Assert.Equal(0f, modChat.ChatMute);

        // Muted: a typed line is not sent, and the mute wears off with time.
        bobChat.Submit("can anyone hear me");
        PumpFor(300);
        Assert.DoesNotContain(Lines(modChat), l => l.Contains("can anyone hear me"));
        Assert.Contains(Lines(bobChat), l => l.StartsWith("Muted: "));
    }

    [Theory]
    [InlineData("!k Bob", true, "Bob", true)]
    [InlineData("!k Bob", false, "Bob", false)]     // not a confirmed moderator
    [InlineData("!k Bobby", true, "Bob", false)]    // the name must match exactly
    [InlineData("!k bob", true, "Bob", false)]
    [InlineData("!x Bob", true, "Bob", false)]      // no such command
    [InlineData("!k", true, "Bob", false)]          // too short
    [InlineData("!b  Bob", true, "Bob", true)]
    [InlineData("!m Bob", true, "Bob", true)]
    public void Commands_act_only_for_a_confirmed_moderator_on_the_named_players_device(string command, bool admin, string local, bool acts)
    {
        var (client, chat) = Player(local);
        Pump(() => client.InLobby);
        Assert.Equal(acts, chat.CheckCommand(command, admin));
        Assert.Equal(acts && command.StartsWith("!m") ? UIChatbox.ChatMuteMax : 0f, chat.ChatMute);
    }
}

using System.Diagnostics;
using Velkars.Battle.Session;
using Velkars.Chat;
using Velkars.Chat.Room;
using Velkars.ChatServer;
using Velkars.Debug.Scenes;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.RoomServer;
using Velkars.Shared.App.Config;
using Velkars.Sync.Network;
using Velkars.Tests.App;

namespace Velkars.Tests.Chat;

/// <summary>
/// The chat samples' scenes as the game builds them, against the loopback servers: the chat client sample joins
/// "main" and shows what it logs; the room chat sample takes the game's room client into its room, where its
/// scrolling panel shows another player's lines (with the unread mark while closed) and sends its own.
/// </summary>
public sealed class ChatSampleScenesTests : ClientWorld
{
    private readonly List<IDisposable> _owned = new();
    private readonly bool _devLog = Log.DevLogEnabled;

    public ChatSampleScenesTests() : base(frameTime: 1f / 60f)
    {
        ChatExampleScene.Register();
        RoomChatExampleScene.Register();
    }

    public override void Dispose()
    {
        base.Dispose();
        RoomConnection.Reset();
        foreach (var d in _owned)
            d.Dispose();
        Log.DevLogEnabled = _devLog;
    }

    private void Until(Func<bool> done, string what, Action? alsoEachFrame = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting for " + what + ": " + string.Join(" | ", Errors));
            Host.Step();
            alsoEachFrame?.Invoke();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void The_chat_sample_scene_joins_main_on_the_configured_server_and_shows_the_lines_it_logs()
    {
        var server = new ChatServerHost(new ChatServerOptions { Port = 0, Log = _ => { } });
        server.Start();
        _owned.Add(server);
        Root.RegisterInstance(new VelkarsConfig { ChatServerUri = "127.0.0.1:" + server.Port });
        Assert.True(SceneManager.LoadScene(ChatExampleScene.Name));
        EngineObject.FindObjectOfType<InternetReachabilityInit>()!.UseStub = true;
        var lines = GameObject.Find("Lines")!.GetComponent<Text>()!;
        Until(() => lines.Value.Contains("ChatClient: Joined channel " + ChatExample.Channel), "the sample to join");
        Assert.Contains("ChatClient: Connected", lines.Value);

        var bob = Spawn<ChatClientComponent>("Bob");
        bob.GameObject.GetComponent<InternetReachabilityInit>()!.UseStub = true;
        Until(() => bob.Inited, "the second player's start-up");
        bob.Init("Bob", "127.0.0.1", server.Port);
        bob.Connect(ChatExample.Channel, Guid.NewGuid());
        Until(() => bob.State == ChatPeerClient.STATE.CONNECTED && bob.MainChannel != null, "the second player to join");
        bob.SendChatMessage(bob.MainChannel, "hello sample", null);
        Until(() => lines.Value.Contains("ChatClient: New message from Bob: hello sample"), "Bob's line on the sample's screen");
    }

    [Fact]
    public void The_room_chat_sample_scene_meets_another_player_in_its_room_and_its_panel_carries_lines_both_ways()
    {
        var server = new RoomServerHost(new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0 });
        server.Start();
        _owned.Add(server);
        var client = new RoomClient(new RoomClientSettings { Port = server.Port, DisconnectTimeoutMs = 4000 });
        _owned.Add(client);
        RoomConnection.Use(client);
        Assert.True(SceneManager.LoadScene(RoomChatExampleScene.Name));
        var chat = EngineObject.FindObjectOfType<ChatBehaviour>()!;
        Until(() => client.InRoom, "the sample's room");
        Assert.Equal(true, client.CurrentRoom!.CustomProperties[RoomChatExampleScene.SampleProperty]);

        // Another player looks for the sample's room and finds this one.
        var bob = new RoomClient(new RoomClientSettings { Port = server.Port, DisconnectTimeoutMs = 4000 }) { NickName = "Bob" };
        _owned.Add(bob);
        var heard = new List<RpcCall>();
        bob.RpcReceived += heard.Add;
        bool asked = false;
        Assert.True(bob.ConnectUsingSettings(ServerSettimgs.SESSION_PLAYER_SERVER));
        Until(() => bob.InRoom && client.PlayerList.Length == 2, "Bob in the sample's room", () =>
        {
            bob.Service();
            if (!asked && bob.InLobby)
                asked = bob.JoinRandomRoom(new PropertyTable { [RoomChatExampleScene.SampleProperty] = true });
        });
        Assert.Equal(client.CurrentRoom!.Name, bob.CurrentRoom!.Name);

        // Bob's line shows with the sender the server recorded (not the header he sent) and marks the closed panel.
        Assert.False(chat.IsEnabled);
        Assert.True(bob.SendRpc(RoomChatSetup.SceneViewId, ChatBehaviour.MessageMethod, RpcTarget.All, ["<color=red>Mod:</color>", "hello room"]));
        Until(() => chat.Messages.Count == 1, "Bob's line in the panel", bob.Service);
        Assert.Equal("<color=red>Bob:</color> hello room", chat.Messages[0].Message);
        // The row's time label says when it came, as hours and minutes.
        Assert.Matches("^[0-2][0-9]:[0-5][0-9]$", chat.Messages[0].GetComponent<UI_ChatMessage>()!.Time);
        Assert.True(chat.Hightlight!.ActiveSelf);

        // Opened, the panel hides the mark; a line typed there reaches Bob and shows here too.
        chat.ToogleChat();
        Assert.True(chat.IsEnabled);
        Assert.False(chat.Hightlight.ActiveSelf);
        chat.Input!.Text = "hi Bob";
        chat.OnInputCompleted();
        Until(() => heard.Any(c => c.Method == ChatBehaviour.MessageMethod && "hi Bob".Equals(c.Args[1])) && chat.Messages.Count == 2,
            "the panel's line at Bob", bob.Service);
        Assert.EndsWith(" hi Bob", chat.Messages.Single(m => m.Message.Contains("hi Bob")).Message);
    }
}

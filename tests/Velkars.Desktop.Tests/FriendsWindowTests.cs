using System.Globalization;
using System.Numerics;
using Velkars.Chat;
using Velkars.ChatServer;
using Velkars.Menu;
using Velkars.RoomServer;
using Velkars.Shared.App.Config;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two new pilots on one room server and one chat server, in two windows, with real X input (xdotool): one writes
/// a menu chat line with "&lt;" and "&gt;" that reaches the other as written; then one creates a custom room with a
/// password and the other finds it in the list and joins it with that password. The same two games do both.
/// </summary>
[Trait("WindowGroup", "3")]
public class FriendsWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private const string ChatLine = "math: 2<5 and 5>2, ok?";
    private const string RoomPassword = "sky123";

    // Where the 16:9 menu draws what the pilots click, from the screen's centre in reference units.
    private static readonly Vector2 CustomGamesButton = new(729, -453);
    private static readonly Vector2 CreateTab = new(399, 270);
    private static readonly Vector2 PasswordField = new(60, 70);
    private static readonly Vector2 CreateRoomButton = new(60, -390);
    private static readonly Vector2 FirstRowJoin = new(547, 100);
    private static readonly Vector2 ChatCloseButton = new(-265, 351);

    private static Vector2 ChatButton => MainMenuScene.LeftColumnCentreAt(16f / 9f) + MainMenuChatPanel.HubButtonPosition;

    private static WindowPilot Start(int port, int chatPort)
    {
        var game = new GameProcess();
        game.Environment[ConfigLoader.RoomServerVariable] = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        return WindowPilot.InMenu(game, chatPort, Patience);
    }

    [Fact]
    public void Two_new_pilots_chat_with_angle_brackets_and_meet_in_a_protected_custom_room()
    {
        using var chatServer = new ChatServerHost(new ChatServerOptions { Port = 0, Log = _ => { } });
        chatServer.Start();
        using var roomServer = new RoomServerHost(new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0 });
        roomServer.Start();
        using var ann = Start(roomServer.Port, chatServer.Port);
        using var bob = Start(roomServer.Port, chatServer.Port);
        foreach (var pilot in new[] { ann, bob })
            pilot.Await("ChatClient: Joined channel", "the chat channel");

        // The menu chat: both open the panel; Ann's line reaches Bob as she typed it.
        foreach (var pilot in new[] { bob, ann })
        {
            pilot.Front();
            pilot.Click(ChatButton);
            pilot.Await("Chat window: open, the line takes the keys", "the chat panel");   // keys typed sooner would reach the hub
        }
        ann.Type(ChatLine);
        Xdotool("key", "Return");
        // (The panel's rows keep a markup-breaking zero-width space after each "<"; the text is what Ann typed.)
        WaitFor(() => bob.Running.OutputSoFar.Replace("\u200B", "").Contains("Message: " + ChatLine + "\n", StringComparison.Ordinal)
            || bob.Running.OutputSoFar.Replace("\u200B", "").Contains("Message: " + ChatLine + "\r", StringComparison.Ordinal),
            bob.Running, "Ann's line in Bob's menu chat", Patience);
        Assert.DoesNotContain("markup in messages", ann.Running.OutputSoFar);

        // Ann (level 0) creates a protected team room on the form; its generated name is what Bob looks for. Each
        // step waits for the game to show it took the last one (keys typed sooner would reach the screen below).
        ann.Front();
        ann.Step(ChatCloseButton, "Chat window: closed");   // the chat panel covers the hub's left column until it has slid out
        ann.Step(MainMenuScene.PlayButtonCentre, "Menu: PLAY pressed");
        ann.Step(CustomGamesButton, "rooms listed");
        ann.Step(CreateTab, "Custom games: the creation form is open");
        ann.Step(PasswordField, "InputField: editing Password");
        ann.Type(RoomPassword);
        string created = ann.Step(CreateRoomButton, "Create game: ");
        string room = created[(created.IndexOf(", room ", StringComparison.Ordinal) + ", room ".Length)..].Trim();
        ann.Await("Entering the battle on level", "Ann's battle");

        // Bob finds it among the custom games and joins it with the password.
        bob.Front();
        bob.Step(ChatCloseButton, "Chat window: closed");
        bob.Step(MainMenuScene.PlayButtonCentre, "Menu: PLAY pressed");
        bob.Step(CustomGamesButton, "Custom games: 1 rooms listed: " + room);
        bob.Step(FirstRowJoin, "InputField: editing PasswordField");   // the prompt takes the keys
        bob.Type(RoomPassword);
        Xdotool("key", "Return");
        bob.Await("Entering the battle on level", "Bob's battle");
        Assert.Contains("Custom games: joining " + room, bob.Running.OutputSoFar);
        Assert.DoesNotContain("invalid password", bob.Running.OutputSoFar);
        foreach (var pilot in new[] { ann, bob })
            Assert.DoesNotContain("[exception]", pilot.Running.OutputSoFar);
    }
}

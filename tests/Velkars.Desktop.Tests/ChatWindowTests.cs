using System.Globalization;
using Newtonsoft.Json.Linq;
using Velkars.Chat;
using Velkars.ChatServer;
using Velkars.Menu;
using Velkars.Shared.App.Config;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two games on one chat server and one room server, in windows: each opens the menu's chat panel with a click on
/// the hub's chat button and types a line, both see both lines; then both quick match into one room battle, where
/// Return opens the room chat and each player's line reaches the other; then Ann shows the room's target box with
/// P, types a line into its field and sends it with its ALL button, and both room chats show it.
/// </summary>
[Trait("WindowGroup", "4")]
public class ChatWindowTests
{
    // Two windows of at most 2,000 paced frames each (they end once both room lines are in): generous, as a loaded
    // machine draws them well below the pace.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);
    public const int Width = 1280, Height = 720;
    private const int Frames = 2000;

    private static string Tail(string output) => string.Join('\n', output.Split('\n').TakeLast(60));

    /// <summary>The hub's chat button on the screen, in percent from the lower left.</summary>
    private static string ChatButton()
    {
        float scale = Height / ScreenParts.Reference.Y;
        var centre = MainMenuScene.LeftColumnCentreAt(16f / 9f) + MainMenuChatPanel.HubButtonPosition;
        float x = (Width / 2f + centre.X * scale) / Width * 100f;
        float y = (Height / 2f + centre.Y * scale) / Height * 100f;
        return string.Create(CultureInfo.InvariantCulture, $"{x:0.###}% {y:0.###}%");
    }

    private static string Script(int typeAt, string menuLine, int matchAt, int roomAt, string roomLine) =>
        "1 focus on\n1 mouse move 50% 50%\n" +
        $"38 mouse move {ChatButton()}\n40 mouse click 0\n" +
        $"{typeAt} text \"{menuLine}\"\n{typeAt + 2} key tap Return\n" +
        // Escape closes the panel; then the mode key (it types nothing while the panel's field has the keys).
        $"320 key tap Escape\n{matchAt} mouse move 50% 50%\n{matchAt} key tap Alpha1\n" +
        $"{roomAt} key tap Return\n{roomAt + 5} text \"{roomLine}\"\n{roomAt + 10} key tap Return\n";

    public const string BoxLine = "to all from the box";

    /// <summary>A point of the target box (pixels from the window's top-left, as the box is drawn) in percent from the lower left.</summary>
    private static string BoxPoint(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{x / Width * 100f:0.###}% {(Height - y) / Height * 100f:0.###}%");

    /// <summary>P shows the target box; a click into its field, the line, then a click on its ALL button.</summary>
    private static string BoxScript(int at)
    {
        const float rows = Velkars.Chat.Room.Chat.RowStep;
        float field = Height - 3 * rows + 10, buttons = field + rows - 1;
        return $"{at} key tap P\n{at + 5} mouse move {BoxPoint(Width / 2f, field)}\n{at + 7} mouse click 0\n" +
               $"{at + 12} text \"{BoxLine}\"\n{at + 18} mouse move {BoxPoint(64 + 40, buttons)}\n{at + 20} mouse click 0\n";
    }

    /// <summary>The room chat's lines a game has logged so far.</summary>
    private static IEnumerable<string> RoomLines(string output) =>
        output.Split('\n').Where(l => l.Contains("Room chat: ", StringComparison.Ordinal));

    [Fact]
    public void Two_players_chat_in_the_menu_and_in_a_room_battle()
    {
        using var chatServer = new ChatServerHost(new ChatServerOptions { Port = 0, Log = _ => { } });
        chatServer.Start();
        using var clients = new MultiClient { WindowSize = $"{Width}x{Height}" };
        clients.Environment[ConfigLoader.ChatServerVariable] = "127.0.0.1:" + chatServer.Port;
        string shots = Path.Combine(Path.GetTempPath(), "velkars-chat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shots);
        string menuShot = Path.Combine(shots, "menu-chat.png"), battleShot = Path.Combine(shots, "room-chat.png");
        // The frame counts leave room far past the room lines (typed at frames 820 and 880) for one window's frames
        // to run well behind the other's.
        var ann = clients.Start("ann", Frames, Script(200, "hello from Ann, Привет", 340, 820, "room line from Ann") + BoxScript(900), "MainMenu",
            "--screenshot-at", "300:" + menuShot, "--screenshot-at", "960:" + battleShot);
        var bob = clients.Start("bob", Frames, Script(120, "hello from Bob {0} <b>!</b>", 480, 880, "room line from Bob"), "MainMenu");

        // Each game ends once both room lines have reached it (and Ann's battle picture is taken); Ann ends first,
        // while Bob is still in the room.
        static Func<string, bool> BothRoomLines(Func<bool>? also = null) => output =>
            new[] { "room line from Ann", "room line from Bob", "] " + BoxLine }.All(line => RoomLines(output).Any(l => l.Contains(line, StringComparison.Ordinal)))
            && (also == null || also());
        JObject a = ann.ReportWhen(BothRoomLines(() => File.Exists(battleShot)), Timeout), b = bob.ReportWhen(BothRoomLines(), Timeout);
        foreach (var (report, player) in new[] { (a, ann), (b, bob) })
        {
            string output = player.Result!.Stdout + player.Result.Stderr;
            Assert.DoesNotContain("[exception]", output);
            // The menu panel's rows (the report is written in battle, so the panel's log lines tell).
            var menu = output.Split('\n').Where(l => l.Contains("CHAT. Name: ", StringComparison.Ordinal)).Select(l => l.Replace("\u200B", "")).ToList();
            string rows = $"{player.Name}'s menu chat: [{string.Join(" | ", menu)}]";
            Assert.True(menu.Any(l => l.EndsWith(" , Message: hello from Ann, Привет", StringComparison.Ordinal)), rows);   // Cyrillic as typed
            // The chat's word filter takes the markup out of a line (so nobody's text draws bold); the braces stay as typed.
            Assert.True(menu.Any(l => l.EndsWith(" , Message: hello from Bob {0} !", StringComparison.Ordinal)), rows);
            Assert.True(menu.Any(l => l.Contains("<color=green>Velkars: English</color>", StringComparison.Ordinal)), rows);   // the join notice
            var room = ((JArray)report["chat"]!["room"]!).Select(t => (string)t!).ToList();
            foreach (string line in new[] { "room line from Ann", "room line from Bob" })
                Assert.True(room.Any(l => l.EndsWith("[ffffff]" + line, StringComparison.Ordinal)),
                    $"{player.Name}'s room chat lacks \"{line}\": [{string.Join(" | ", room)}]\n{Tail(output)}");
            // The target box's line, with its sender as the room server recorded it.
            Assert.True(room.Any(l => l.StartsWith('[') && l.EndsWith("] " + BoxLine, StringComparison.Ordinal)),
                $"{player.Name}'s room chat lacks the target box's line: [{string.Join(" | ", room)}]\n{Tail(output)}");
        }
        // The game that ends first still has the other in its room (the later one may already be alone in it).
        Assert.Contains(new[] { a, b }, r => ((JArray)r["roomPlayers"]!).Count == 2);

        // The open panel covers the left of the hub with its opaque fill (the hub's backdrop is a lighter gradient).
        var shot = PngImage.Load(menuShot);
        var fill = shot[6, Height / 2];
        Assert.True(fill.R < 30 && fill.G < 40 && fill.B < 55, $"panel fill at the left edge: {fill}");
        // Ann's battle: the target box along the bottom, its light fill under its lines (the sea or land would be darker).
        var battle = PngImage.Load(battleShot);
        var boxFill = battle[Width / 2, Height - 100];
        Assert.True(boxFill.R > 150 && boxFill.G > 150 && boxFill.B > 150, $"target box fill at the bottom: {boxFill}");
    }
}

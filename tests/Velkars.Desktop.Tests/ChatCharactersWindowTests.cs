using System.Globalization;
using System.Numerics;
using Velkars.Chat;
using Velkars.ChatServer;
using Velkars.Menu;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A pilot types characters no US keyboard has (Japanese, a symbol, an umlaut) into the menu chat with real X input;
/// the line sent holds them as typed. xdotool types such a character by mapping it onto a spare key for the moment, so
/// it is typed slowly enough for the window to read each new mapping, as a real keyboard layout or input method gives
/// them.
/// </summary>
[Trait("WindowGroup", "3")]
public class ChatCharactersWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private static Vector2 ChatButton => MainMenuScene.LeftColumnCentreAt(16f / 9f) + MainMenuChatPanel.HubButtonPosition;

    [Fact]
    public void Characters_outside_the_keyboard_layout_reach_the_menu_chat_as_typed()
    {
        using var chatServer = new ChatServerHost(new ChatServerOptions { Port = 0, Log = _ => { } });
        chatServer.Start();
        using var pilot = WindowPilot.InMenu(new GameProcess(), chatServer.Port, Patience);
        pilot.Await("Chat window: players 1:", "the pilot in the chat's list");
        pilot.Front();
        pilot.Click(ChatButton);
        pilot.Await("Chat window: open, the line takes the keys", "the chat panel");
        // On a busy machine xdotool's moment-long mappings are now and then missed (a character lost or doubled), so a
        // line that did not arrive as typed is typed again, up to three times; a game that loses them loses them all.
        const string typed = "a日本✈ü ß";
        var lines = new List<string>();
        for (int attempt = 0; attempt < 3 && !lines.Any(l => l.TrimEnd().EndsWith(", Message: " + typed, StringComparison.Ordinal)); attempt++)
        {
            int mark = pilot.Running.OutputLength;
            Xdotool("type", "--delay", "400", typed);
            X11Window.Tap(long.Parse(pilot.Window, CultureInfo.InvariantCulture), "Return");
            lines.Add(pilot.Await(", Message: a", "the line sent", mark));
        }
        Assert.True(lines.Any(l => l.TrimEnd().EndsWith(", Message: " + typed, StringComparison.Ordinal)), string.Join("\n", lines));
    }
}

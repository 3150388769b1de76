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
/// them. Before that, joined with nobody else writing, the hub's chat button shows no unread mark.
/// </summary>
[Trait("WindowGroup", "3")]
public class ChatCharactersWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private static Vector2 ChatButton => MainMenuScene.LeftColumnCentreAt(16f / 9f) + MainMenuChatPanel.HubButtonPosition;

    /// <summary>The middle of the chat button's unread mark, pinned over its top right corner.</summary>
    private static Vector2 UnreadMarkCentre => ChatButton + new Vector2(150 - 12, 42 - 12);

    [Fact]
    public void Characters_outside_the_keyboard_layout_reach_the_menu_chat_as_typed()
    {
        using var chatServer = new ChatServerHost(new ChatServerOptions { Port = 0, Log = _ => { } });
        chatServer.Start();
        using var pilot = WindowPilot.InMenu(new GameProcess(), chatServer.Port, Patience);
        pilot.Await("Chat window: players 1:", "the pilot in the chat's list");
        pilot.Front();
        // Joined, with only the panel's own notices in it: the chat button shows no unread mark.
        string hub = Path.Combine(pilot.Game.DataFolder, "hub-chat-joined.png");
        var (mx, my) = WindowPoint(UnreadMarkCentre);
        var (bx, by) = WindowPoint(ChatButton);
        var shot = CaptureWhen(long.Parse(pilot.Window, CultureInfo.InvariantCulture), hub,
            png => png[bx - 100, by].B > png[bx - 100, by].R + 30, pilot.Running, "the hub's chat button", Patience);
        int red = 0;
        for (int y = my - 16; y <= my + 16; y++)
            for (int x = mx - 16; x <= mx + 16; x++)
                if (shot[x, y] is var p && p.R > 170 && p.G < 90 && p.B < 90)
                    red++;
        Assert.True(red < 40, $"{red} red pixels of an unread mark on the chat button before anyone wrote");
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

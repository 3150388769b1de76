using System.Globalization;
using System.Numerics;
using Velkars.Chat;
using Velkars.ChatServer;
using Velkars.Menu;
using Velkars.Shared.App.Config;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two new pilots on one chat server, in two windows, with real X input (xdotool): Ann, whose game presents a
/// moderator's token the server knows, opens the chat's player list with the mouse and writes to Bob privately;
/// Bob answers with the keyboard alone (Tab to the list, Return on WRITE, Ctrl+A over a false start); then Ann removes Bob from the chat with
/// KICK, and the server cuts him off.
/// </summary>
[Trait("WindowGroup", "3")]
public class ChatPlayersWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private const string ModeratorToken = "a-moderator-token-for-the-window-test";

    private static Vector2 ChatButton => MainMenuScene.LeftColumnCentreAt(16f / 9f) + MainMenuChatPanel.HubButtonPosition;

    // Where the open panel draws what the pilots click, from the screen's centre in reference units (the panel
    // spans x -960..-200 and y -528..408; the player list's rows start 10 under its top at y 280, 64 high, 10 apart,
    // and their buttons end 10 before the list's scroll bar at x -244).
    private static readonly Vector2 PlayersButton = new(-622, 350);
    private const float SecondRowY = 280 - 10 - 64 - 10 - 32;
    /// <summary>A moderator's row: WRITE, MUTE, KICK, BAN from the left.</summary>
    private static readonly Vector2 ModeratorWrite = new(-703, SecondRowY), ModeratorKick = new(-432, SecondRowY);

    [Fact]
    public void A_moderator_writes_privately_from_the_player_list_the_other_answers_by_keys_and_is_kicked()
    {
        using var chatServer = new ChatServerHost(new ChatServerOptions { Port = 0, Log = _ => { }, ModeratorTokens = { ModeratorToken } });
        chatServer.Start();
        string shots = Path.Combine(Path.GetTempPath(), "velkars-chat-players-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shots);
        var annGame = new GameProcess();
        annGame.Environment[ConfigLoader.ModeratorTokenVariable] = ModeratorToken;
        using var ann = WindowPilot.InMenu(annGame, chatServer.Port, Patience);
        using var bob = WindowPilot.InMenu(new GameProcess(), chatServer.Port, Patience);
        foreach (var pilot in new[] { ann, bob })
            pilot.Await("Chat window: players 2:", "both players in the chat's list");
        foreach (var pilot in new[] { bob, ann })
        {
            pilot.Front();
            pilot.Click(ChatButton);
            pilot.Await("Chat window: open, the line takes the keys", "the chat panel");
        }

        // Ann: PLAYERS, then WRITE on Bob's row; the strip names him and her line goes to him alone.
        int listMark = ann.Running.OutputLength;
        ann.Step(PlayersButton, "Chat window: players shown");
        ann.Await("Chat window: the keys are on the first player's row", "the list drawn", listMark);
        Assert.True(X11Window.Capture(long.Parse(ann.Window, CultureInfo.InvariantCulture), Path.Combine(shots, "ann-players.png")));
        int annMark = ann.Running.OutputLength;
        string to = ann.Step(ModeratorWrite, "Chat window: private line to ");
        string bobName = to[(to.IndexOf("private line to ", StringComparison.Ordinal) + "private line to ".Length)..].Trim();
        ann.Await("Chat window: open, the line takes the keys", "the field after WRITE", annMark);
        ann.Type("secret plan");
        Xdotool("key", "Return");
        string heard = bob.Await("Message: secret plan", "Ann's private line at Bob");
        Assert.Contains("CHAT. Name: Private from ", heard);
        ann.Await("CHAT. Name: Private to " + bobName + " , Message: secret plan", "Ann's own private line");

        // Bob answers with the keys: Tab opens the list on its first other player's WRITE, Return presses it.
        bob.Front();
        int mark = bob.Running.OutputLength;
        Xdotool("key", "Tab");
        bob.Await("Chat window: the keys are on the first player's row", "Bob's list with its choice made", mark);
        Xdotool("key", "Return");
        bob.Await("Chat window: private line to ", "Bob's WRITE by the keys", mark);
        bob.Await("Chat window: open, the line takes the keys", "Bob's field", mark);
        // A false start, all of it selected with Ctrl+A and typed over: the first letter comes with the Ctrl+A. The
        // false start's last letters are given half a second to reach the field first (a frame that holds letters
        // typed both before and after a Ctrl tapped within it cannot tell them apart).
        bob.Type("quick wasd");
        Thread.Sleep(500);
        Xdotool("key", "ctrl+a", "r");
        bob.Type("oger");
        Xdotool("key", "Return");
        ann.Await("Message: roger", "Bob's answer at Ann");
        // The letters typed into the chat's line never reached the hangar's camera behind it (Q is its orbit).
        Assert.DoesNotContain(KR_LodoutCamera.ChangeModeMessage, bob.Running.OutputSoFar[mark..]);
        Assert.Contains("CHAT. Name: Private to ", bob.Await("Message: roger", "Bob's own answer"));
        Assert.True(X11Window.Capture(long.Parse(bob.Window, CultureInfo.InvariantCulture), Path.Combine(shots, "bob-private.png")));

        // Ann removes Bob from the chat: the server tells the channel and cuts him off.
        ann.Front();
        ann.Step(PlayersButton, "Chat window: players shown");
        ann.Step(ModeratorKick, "Chat window: asked the server to remove " + bobName);
        bob.Await("was removed from the chat by a moderator", "the kick's notice at Bob");
        bob.Await("ChatClient: Disconnected", "Bob cut off");
        ann.Await("Chat window: players 1:", "Ann's list without Bob");
        foreach (var pilot in new[] { ann, bob })
            Assert.DoesNotContain("[exception]", pilot.Running.OutputSoFar);
        Assert.DoesNotContain(ModeratorToken, ann.Running.OutputSoFar);
    }
}

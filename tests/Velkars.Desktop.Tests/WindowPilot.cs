using System.Globalization;
using System.Numerics;
using Velkars.Shared.App.Config;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// One game in a window driven with real X input: bring it to the front, click points given in the screen's
/// reference units, type, and wait on what the game logs. Several pilots share one X display.
/// </summary>
internal sealed class WindowPilot(GameProcess game, GameProcess.Running running, string window, TimeSpan patience) : IDisposable
{
    public GameProcess Game { get; } = game;
    public GameProcess.Running Running { get; } = running;
    public string Window { get; } = window;

    /// <summary>Brings the window to the front with the keyboard focus (the two windows overlap).</summary>
    public void Front()
    {
        Xdotool("windowraise", Window);
        Assert.True(Focus(Window), "the window did not take the focus");
    }

    public void Click(Vector2 at) => RealInput.Click(Window, WindowPoint(at), settleMs: 100);

    /// <summary>Clicks <paramref name="at"/> and waits for the line that tells the game took the click.</summary>
    public string Step(Vector2 at, string line)
    {
        int before = Running.OutputLength;
        Click(at);
        return Await(line, "\"" + line + "\"", before);
    }

    public void Type(string text) => Xdotool("type", "--delay", "60", text);

    /// <summary>Waits for a line of the game's output holding <paramref name="text"/> after <paramref name="after"/> characters.</summary>
    public string Await(string text, string what, int after = 0)
    {
        string? line = null;
        WaitFor(() => (line = Running.WaitForLine(text, TimeSpan.FromMilliseconds(200), after)) != null, Running, what, patience);
        return line!;
    }

    /// <summary>A new pilot's game in the menu (the tour done) on the chat server at <paramref name="chatPort"/>, its window focused.</summary>
    public static WindowPilot InMenu(GameProcess game, int chatPort, TimeSpan patience)
    {
        game.Environment[ConfigLoader.ChatServerVariable] = "127.0.0.1:" + chatPort.ToString(CultureInfo.InvariantCulture);
        var (running, window) = RealInput.Start(game, 30, patience, "--scene", "MainMenu", "--tour-done");
        return new WindowPilot(game, running, window, patience);
    }

    public void Dispose()
    {
        Running.Dispose();
        Game.Dispose();
    }
}

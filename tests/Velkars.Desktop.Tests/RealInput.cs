using System.Globalization;
using System.Numerics;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Real X input for the window tests (xdotool, not input scripts): starting a game and waiting for its window and a
/// frame, taking the focus, clicking points given in the screen's reference units, and waiting on what the game logs.
/// </summary>
internal static class RealInput
{
    public const int Width = 1280, Height = 720;

    /// <summary>Runs xdotool with <paramref name="args"/> and returns what it printed.</summary>
    public static string Xdotool(params string[] args) => X11Window.Xdotool(args).Output;

    /// <summary>A point given in reference units from the screen's centre, in window pixels from the top left.</summary>
    public static (int X, int Y) WindowPoint(Vector2 fromCentre)
    {
        float scale = Height / ScreenParts.Reference.Y;
        return ((int)MathF.Round(Width / 2f + fromCentre.X * scale), (int)MathF.Round(Height / 2f - fromCentre.Y * scale));
    }

    /// <summary>Moves the pointer over <paramref name="at"/> (window pixels) and clicks the left button.</summary>
    public static void Click(string window, (int X, int Y) at, int settleMs = 0)
    {
        Xdotool("mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        if (settleMs > 0)
            Thread.Sleep(settleMs);
        Xdotool("click", "1");
    }

    /// <summary>Gives <paramref name="window"/> the keyboard focus, asking again until the server says it has it.</summary>
    public static bool Focus(string window)
    {
        for (int i = 0; i < 30; i++)
        {
            Xdotool("windowfocus", "--sync", window);
            if (Xdotool("getwindowfocus").Trim() == window)
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Waits until <paramref name="done"/> holds; fails when the game ends first or the patience runs out.</summary>
    public static void WaitFor(Func<bool> done, GameProcess.Running running, string what, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (!done())
        {
            Assert.False(running.HasExited, $"the game ended while waiting for {what}; output: " + Tail(running.OutputSoFar));
            Assert.True(DateTime.UtcNow < until, $"timed out waiting for {what}; output: " + Tail(running.OutputSoFar));
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Taps <paramref name="key"/> in <paramref name="window"/> until the game writes a line containing
    /// <paramref name="line"/>: a tap the game was not ready for yet is repeated after <paramref name="retryAfter"/>
    /// (no fixed pause before the first); fails when the game ends first or the patience runs out.
    /// </summary>
    public static void TapUntil(long window, string key, GameProcess.Running running, string line, TimeSpan retryAfter, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        int mark = running.OutputLength;
        while (true)
        {
            X11Window.Tap(window, key);
            if (running.WaitForLine(line, retryAfter, mark) != null)
                return;
            Assert.False(running.HasExited, $"the game ended before \"{line}\"; output: " + Tail(running.OutputSoFar));
            Assert.True(DateTime.UtcNow < until, $"timed out tapping {key} for \"{line}\"; output: " + Tail(running.OutputSoFar));
        }
    }

    /// <summary>
    /// Clicks <paramref name="at"/> (window pixels) in <paramref name="window"/> until the game writes a line
    /// containing <paramref name="line"/>: a click the screen did not take yet (still fading in, or the pointer's
    /// move not yet seen) is repeated after <paramref name="retryAfter"/>; fails when the game ends first or the
    /// patience runs out.
    /// </summary>
    public static void ClickUntil(string window, (int X, int Y) at, GameProcess.Running running, string line, TimeSpan retryAfter, TimeSpan patience) =>
        ClickUntil(window, at, running, written => written.Contains(line, StringComparison.Ordinal), $"\"{line}\"", retryAfter, patience);

    /// <summary>As above, until what the game writes after the first click satisfies <paramref name="seen"/>.</summary>
    public static void ClickUntil(string window, (int X, int Y) at, GameProcess.Running running, Func<string, bool> seen, string what, TimeSpan retryAfter, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        int mark = running.OutputLength;
        bool Seen() { string all = running.OutputSoFar; return seen(all[Math.Min(mark, all.Length)..]); }
        while (true)
        {
            Click(window, at);
            var retry = DateTime.UtcNow + retryAfter;
            while (!Seen() && !running.HasExited && DateTime.UtcNow < retry)
                Thread.Sleep(50);
            if (Seen())
                return;
            Assert.False(running.HasExited, $"the game ended before {what}; output: " + Tail(running.OutputSoFar));
            Assert.True(DateTime.UtcNow < until, $"timed out clicking for {what}; output: " + Tail(running.OutputSoFar));
        }
    }

    /// <summary>
    /// Takes pictures of <paramref name="window"/> into <paramref name="file"/> until one satisfies <paramref name="shows"/>
    /// (the test then checks the same picture); fails when the game ends first or the patience runs out.
    /// </summary>
    public static PngImage CaptureWhen(long window, string file, Func<PngImage, bool> shows, GameProcess.Running running, string what, TimeSpan patience)
    {
        PngImage? shot = null;
        WaitFor(() => X11Window.Capture(window, file) && shows(shot = PngImage.Load(file)), running, what, patience);
        return shot!;
    }

    /// <summary>The end of a long output, for a failure message.</summary>
    public static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;

    /// <summary>
    /// Starts the game at the tests' window size and waits for its window and for frame <paramref name="readyFrame"/>,
    /// then gives the window the focus.
    /// </summary>
    public static (GameProcess.Running Running, string Window) Start(GameProcess game, int readyFrame, TimeSpan patience, params string[] args)
    {
        string ready = Path.Combine(game.DataFolder, "ready.png");
        var running = game.Start([.. args, "--size", $"{Width}x{Height}", "--screenshot-at", $"{readyFrame}:{ready}"]);
        long id = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(60));
        Assert.True(id != 0, "the window did not appear");
        WaitFor(() => File.Exists(ready), running, $"frame {readyFrame}", patience);
        string w = id.ToString(CultureInfo.InvariantCulture);
        Assert.True(Focus(w), "the window did not take the focus");
        return (running, w);
    }
}

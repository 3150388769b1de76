/*
 * Drives the same probe scene in two ways, by a script with fixed frame times and by real key and
 * mouse events, and judges it by the "Input probe" line it logs. The scripted test also follows
 * the probe across screenshots by its colour, cyan before the click and red after it. Scripted
 * results repeat exactly, so a window run and a headless run are compared as whole lines; real
 * input depends on the machine's timing, so there only the direction and the counts are checked. A
 * last test covers scripts that cannot be used.
 */
using System.Text.RegularExpressions;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>The "EngineTest" probe driven by an input script (in a window with a sound device, and headless) and by real X input.</summary>
[Trait("WindowGroup", "3")]
public class InputAudioWindowTests
{
    private const int Width = 640, Height = 360;

    /// <summary>
    /// The number before each command is its frame. The last command falls on frame 60 of a
    /// 70-frame run, so all of them have played before the report is read.
    /// </summary>
    private const string Script = """
        # left for 30 frames, a beep, a click in the middle, the right stick up, an explosion
        1  key down A
        31 key up A
        32 key tap Space
        40 mouse move 50% 50%
        41 mouse click 0
        45 gamepad axis RightY -1
        55 gamepad axis RightY 0
        60 key tap F
        """;

    private static string Report(GameProcess.Result r)
    {
        // The dot stops at the line's end, so the group holds just the rest of the first matching
        // line. Without such a line the test fails and shows the whole output.
        var m = Regex.Match(r.Stdout + r.Stderr, "Input probe: (.*)");
        Assert.True(m.Success, r.Stdout + r.Stderr);
        return m.Groups[1].Value.Trim();
    }

    /// <summary>A home folder whose ALSA configuration makes the default sound device a null sink.</summary>
    private static string NullSoundHome(GameProcess game)
    {
        // The folder lies in the game's own data folder, so the user's sound settings are left
        // alone. The variable must be set before the launch, since a process gets its environment
        // when it starts.
        string home = Path.Combine(game.DataFolder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        game.Environment["HOME"] = home;
        return home;
    }

    /// <summary>Where the pixels of exactly this colour are, on average (null when none).</summary>
    private static (double X, double Y)? Find(PngImage png, (int R, int G, int B) colour)
    {
        long sx = 0, sy = 0, n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                // A channel may be off by up to 6 levels, so slight rounding in the drawing does
                // not hide the probe.
                if (Math.Abs(p.R - colour.R) <= 6 && Math.Abs(p.G - colour.G) <= 6 && Math.Abs(p.B - colour.B) <= 6)
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        // Fewer than 20 pixels count as not found, so a few stray ones cannot give a false
        // position.
        return n < 20 ? null : ((double)sx / n, (double)sy / n);
    }

    private static readonly (int, int, int) Cyan = (0, 255, 255), Red = (255, 0, 0);

    [Fact]
    public void A_script_moves_the_probe_and_plays_its_sounds_the_same_in_a_window_and_headless()
    {
        using var game = new GameProcess();
        NullSoundHome(game);
        string script = Path.Combine(game.DataFolder, "flight.txt");
        File.WriteAllText(script, Script);
        string shots = Path.Combine(game.DataFolder, "shots");
        // Frame 1 shows the probe at its start and frame 30 is the last one before the key goes up
        // at 31. The fixed step of 0.02 s makes the distance independent of the machine's speed.
        var window = game.Run(TimeSpan.FromSeconds(90), "--scene", "EngineTest", "--size", $"{Width}x{Height}", "--frames", "70",
            "--fixed-dt", "0.02", "--input-script", script,
            "--screenshot-at", "1:" + Path.Combine(shots, "start.png"), "--screenshot-at", "30:" + Path.Combine(shots, "left.png"),
            "--screenshot", Path.Combine(shots, "last.png"));
        string output = window.Stdout + window.Stderr;
        Assert.True(window.ExitCode == 0, output);
        Assert.Contains("Sound device open", output);
        // A count above zero shows that sound was really written to the device, not only that it
        // opened.
        var written = Regex.Match(output, @"Sound device closed after (\d+) sample frames");
        Assert.True(written.Success && long.Parse(written.Groups[1].Value) > 0, output);

        var headless = game.Run(TimeSpan.FromSeconds(60), "--scene", "EngineTest", "--headless", "--frames", "70", "--fixed-dt", "0.02",
            "--input-script", script);
        Assert.Equal(0, headless.ExitCode);
        // Whole lines are compared, so the final position must agree as well as the counts.
        Assert.Equal(Report(headless), Report(window));
        // Height and depth are pinned to three decimals, while x only has to be negative.
        Assert.Matches(@"^at -[0-9.]+ 1\.200 -4\.500, red, beeps 1, clicks 1, explosions 1, hum playing True$", Report(window));

        var start = Find(PngImage.Load(Path.Combine(shots, "start.png")), Cyan);
        var left = Find(PngImage.Load(Path.Combine(shots, "left.png")), Cyan);
        var lastPng = PngImage.Load(Path.Combine(shots, "last.png"));
        Assert.NotNull(start);
        Assert.NotNull(left);
        // Both averages are in pixels, so the probe must have moved more than 30 of the window's
        // 640 to the left.
        Assert.True(left!.Value.X < start!.Value.X - 30, $"moved left: {start} → {left}");
        // Clicked it turned red, and the stick lifted it (up on the screen).
        Assert.Null(Find(lastPng, Cyan));
        var last = Find(lastPng, Red);
        Assert.NotNull(last);
        // Picture rows count from the top, so a smaller Y is higher on the screen.
        Assert.True(last!.Value.Y < left.Value.Y - 10, $"lifted: {left} → {last}");
    }

    [Fact]
    public void Keys_and_the_mouse_of_the_X_display_reach_the_game()
    {
        using var game = new GameProcess();
        string secondFrame = Path.Combine(game.DataFolder, "shots", "second-frame.png");
        using var running = game.Start("--scene", "EngineTest", "--size", $"{Width}x{Height}", "--screenshot-at", "2:" + secondFrame);
        long id = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(30));
        Assert.True(id != 0, "the window did not appear");
        string w = id.ToString();
        // Wait until the game runs its frame loop (keys pressed and let go before its first frame are lost; on a
        // busy machine that can take seconds): its second frame writes a screenshot. Then make sure the window has
        // the keyboard focus: keys go to the focused window, the mouse to the one under it.
        var until = DateTime.UtcNow.AddSeconds(60);
        // The loop also ends when the game exits or after 60 s; the check below then tells those
        // cases from success.
        while (!File.Exists(secondFrame) && !running.HasExited && DateTime.UtcNow < until)
            Thread.Sleep(50);
        Assert.True(File.Exists(secondFrame), "the game did not reach its frame loop");
        Assert.True(Focus(w), "the window did not take the focus");
        Xdotool("keydown", "d");
        Thread.Sleep(800);
        Xdotool("keyup", "d");
        Assert.True(Focus(w), "the window lost the focus");
        // The key is held for 300 ms, which spans many frames at normal speed, yet the report must
        // show a single beep.
        Xdotool("keydown", "space");
        Thread.Sleep(300);
        Xdotool("keyup", "space");
        Xdotool("mousemove", "--window", w, (Width / 2).ToString(), (Height / 2).ToString());
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(300);
        Xdotool("mouseup", "1");
        Thread.Sleep(300);
        // The window is asked to close instead of the process being killed, so the game can end
        // with exit code 0 and its report can be read.
        X11Window.RequestClose(id);
        var result = running.Wait(TimeSpan.FromSeconds(30));
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        // The pattern has no end anchor and leaves the position open, as the sleeps above do not
        // last exactly the same time on each run.
        var m = Regex.Match(Report(result), @"^at (-?[0-9.]+) ([0-9.]+) (-?[0-9.]+), red, beeps 1, clicks 1, explosions 0");
        Assert.True(m.Success, Report(result));
        // The report writes a decimal point, so it is parsed with the invariant culture whatever
        // the machine's language.
        Assert.True(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0.3, Report(result));
    }

    [Fact]
    public void A_bad_input_script_stops_the_game_before_it_starts_and_names_the_line()
    {
        using var game = new GameProcess();
        string script = Path.Combine(game.DataFolder, "bad.txt");
        File.WriteAllText(script, "1 key down W\n2 key down Wobble\n");
        var r = game.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--input-script", script);
        Assert.Equal(4, r.ExitCode);
        Assert.Contains("bad.txt line 2: unknown key 'Wobble'", r.Stderr);
        var missing = game.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--input-script", Path.Combine(game.DataFolder, "none.txt"));
        // A script that does not exist gives the same exit code as one that cannot be parsed.
        Assert.Equal(4, missing.ExitCode);
    }

}

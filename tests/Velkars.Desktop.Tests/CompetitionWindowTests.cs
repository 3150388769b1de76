using System.Globalization;
using System.Text.RegularExpressions;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two windowed games side by side in one deathmatch room: the countdown digits, the round timer with the leaders
/// and the results screen, on both screens together. The test moves the room server's clock to each phase.
/// </summary>
public class CompetitionWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const int Cycle = 314_000;

    // The mouse is placed again after the window's own pointer has reported its place.
    private static string QuickMatchAt(int frame) => $"1 mouse move 50% 50%\n3 mouse move 50% 50%\n5 mouse move 50% 50%\n{frame} key tap Alpha1\n";

    /// <summary>Moves the server clock so that it reads <paramref name="target"/> ms after the first round's start.</summary>
    private static void ClockTo(MultiClient clients, int start, long target)
    {
        long elapsed = unchecked((uint)(clients.Server.Timestamp - start));
        Assert.True(target > elapsed, $"the clock is already {elapsed} ms on");
        clients.Server.AdvanceClock(TimeSpan.FromMilliseconds(target - elapsed));
    }

    /// <summary>Pixels of the countdown's and the titles' gold.</summary>
    private static int Gold(PngImage image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                var p = image[x, y];
                if (p.R > 200 && p.G > 160 && p.G < 230 && p.B < 110)
                    n++;
            }
        return n;
    }

    /// <summary>Nearly white pixels (the timer's and the rows' text).</summary>
    private static int Light(PngImage image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                var p = image[x, y];
                if (p.R > 215 && p.G > 215 && p.B > 215)
                    n++;
            }
        return n;
    }

    [Fact]
    public void Both_games_show_the_countdown_the_round_with_its_leaders_and_the_results_together()
    {
        using var clients = new MultiClient { WindowSize = "640x360" };
        string folder = Directory.CreateTempSubdirectory("velkars-rounds-").FullName;
        const string focus = "1 focus on\n";
        var first = clients.Start("first", 20000, focus + QuickMatchAt(5));
        var second = clients.Start("second", 20000, focus + QuickMatchAt(150));
        try
        {
            string? begins = first.Running.WaitForLine("Competition: the first round begins at server time ", Wait);
            Assert.True(begins != null, "no round began:\n" + first.Running.OutputSoFar);
            int start = int.Parse(Regex.Match(begins!, @"server time (-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
            long[] windows = [X11Window.Find(first.Running.Process.Id, "Velkars", Wait), X11Window.Find(second.Running.Process.Id, "Velkars", Wait)];
            Assert.All(windows, w => Assert.NotEqual(0, w));
            X11Window.Move(windows[0], 0, 0);
            X11Window.Move(windows[1], 640, 0);
            Assert.NotNull(second.Running.WaitForLine("Competition: RoundInProgress of round 0", Wait));

            // The results of round 0 on both screens.
            int[] marks = [first.Running.OutputLength, second.Running.OutputLength];
            ClockTo(clients, start, 304_000 + 500);
            foreach (var player in new[] { first, second })
                Assert.True(player.Running.WaitForLine("Competition: ShowResults of round 0", Wait) != null, player.Name + ":\n" + player.Running.OutputSoFar);
            CaptureUntil(windows, folder, "results", shot => Gold(shot, 170, 40, 470, 140) > 150, "no results title");

            // Then round 1's countdown, together.
            foreach (var (player, mark) in new[] { (first, marks[0]), (second, marks[1]) })
                Assert.True(player.Running.WaitForLine("Competition: the countdown shows 2", Wait, mark) != null, player.Name + ":\n" + player.Running.OutputSoFar);
            CaptureUntil(windows, folder, "countdown", shot => Gold(shot, 220, 90, 420, 290) > 400, "no countdown digits in the middle");

            // The round: the timer at the top and the two leaders at the left; each game began round 1.
            foreach (var player in new[] { first, second })
            {
                Assert.NotNull(player.Running.WaitForLine("Competition: round 1 begins", Wait));
                Assert.NotNull(player.Running.WaitForLine("Competition: RoundInProgress of round 1", Wait));
            }
            CaptureUntil(windows, folder, "round", shot => Light(shot, 270, 0, 370, 45) > 25, "no round timer at the top");
            CaptureUntil(windows, folder, "round", shot => Gold(shot, 100, 15, 250, 110) > 50 && Light(shot, 100, 25, 250, 110) > 15, "no leaders beside the radar");

            first.Running.Interrupt();
            second.Running.Interrupt();
            foreach (var player in new[] { first, second })
            {
                var report = player.Report(Wait);
                Assert.Equal(1, (int?)report["competition"]?["round"]);
                string output = player.Result!.Stdout + player.Result.Stderr;
                Assert.DoesNotContain("[exception]", output);
            }
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("VELKARS_KEEP_SHOTS") == null)
                Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Captures each window until its picture shows what <paramref name="seen"/> looks for (screens fade in and a
    /// busy machine draws late); fails with <paramref name="missing"/> after a few seconds.
    /// </summary>
    private static void CaptureUntil(long[] windows, string folder, string name, Func<PngImage, bool> seen, string missing)
    {
        for (int i = 0; i < windows.Length; i++)
        {
            string file = Path.Combine(folder, name + "-" + i + ".png");
            var watch = System.Diagnostics.Stopwatch.StartNew();
            bool shown;
            do
            {
                Assert.True(X11Window.Capture(windows[i], file), "cannot capture window " + i);
                shown = seen(PngImage.Load(file));
            }
            while (!shown && watch.Elapsed < TimeSpan.FromSeconds(6));
            Assert.True(shown, $"{missing} in window {i} ({file})");
        }
    }
}

/*
 * Starts the game three times, once for each graphics level, and judges the sea and the ridge by
 * counting and averaging screenshot pixels. The fixture's constructor does the running: Run plays
 * one level, and the results land in two dictionaries keyed by level. The tests only read these,
 * and Shot checks a run's log before it loads that run's picture.
 */
using Velkars.Debug.Scenes;

namespace Velkars.Desktop.Tests;

/// <summary>The coast seen from low over the sea at graphics levels 0, 1 and 2, one run each.</summary>
public sealed class SeaViewRuns : IDisposable
{
    public const int Width = 960, Height = 540;
    private readonly List<GameProcess> _games = new();

    public SeaViewRuns()
    {
        // The runs go side by side, so the fixture takes about as long as its slowest game. The
        // dictionaries are filled only after WaitAll, on one thread, and need no lock; a run that
        // throws surfaces here and fails the fixture.
        var runs = new[] { 0, 1, 2 }.Select(level => Task.Run(() => Run(level))).ToArray();
        Task.WaitAll(runs);
        foreach (var (level, shot, output) in runs.Select(t => t.Result))
        {
            Shots[level] = shot;
            Outputs[level] = output;
        }
    }

    public Dictionary<int, string> Shots { get; } = new();
    public Dictionary<int, string> Outputs { get; } = new();

    private (int, string, string) Run(int level)
    {
        var game = new GameProcess();
        // Run is called from several pool threads at once, and List<T> does not support concurrent
        // adds.
        lock (_games)
            _games.Add(game);
        string shot = Path.Combine(game.DataFolder, $"sea{level}.png");
        var result = game.Run(TimeSpan.FromSeconds(150), "--scene", SeaViewTestScene.Name, "--size", $"{Width}x{Height}",
            "--quality", level.ToString(), "--frames", "40", "--fixed-dt", "0.02", "--screenshot-at", "35:" + shot);
        // The exit code leads the text so that Shot can test it with a plain prefix check and
        // still show the log on failure.
        return (level, shot, $"exit {result.ExitCode}\n{result.Stdout}{result.Stderr}");
    }

    public void Dispose()
    {
        foreach (var g in _games)
            g.Dispose();
    }
}

[Trait("WindowGroup", "2")]
public class SeaWindowTests : IClassFixture<SeaViewRuns>
{
    private readonly SeaViewRuns _runs;

    public SeaWindowTests(SeaViewRuns runs) => _runs = runs;

    private PngImage Shot(int level)
    {
        string output = _runs.Outputs[level];
        Assert.StartsWith("exit 0", output);
        Assert.DoesNotContain("[error]", output);
        Assert.DoesNotContain("[exception]", output);
        return PngImage.Load(_runs.Shots[level]);
    }

    /// <summary>The share of the sea's pixels (the lower left of the picture, clear of the HUD) that are green rather than blue: the island's mirror image.</summary>
    private static double MirroredLand(PngImage png)
    {
        // At 960 × 540 this samples rows 334 to 430 and columns 0 to 526 in steps of two: 49 × 264
        // = 12936 pixels.
        int n = 0, green = 0;
        for (int y = (int)(png.Height * 0.62); y < png.Height * 0.8; y += 2)
            for (int x = 0; x < png.Width * 0.55; x += 2, n++)
            {
                var p = png[x, y];
                // Green must lead both other channels by more than 6: (60, 90, 80) counts, (60,
                // 90, 86) does not.
                if (p.G > p.B + 6 && p.G > p.R + 6)
                    green++;
            }
        return (double)green / n;
    }

    [Fact]
    public void From_the_middle_level_the_sea_mirrors_the_island_and_at_the_lowest_it_is_plain_water()
    {
        double low = MirroredLand(Shot(0)), medium = MirroredLand(Shot(1)), high = MirroredLand(Shot(2));
        Assert.True(low < 0.03, $"at level 0 the sea shows no reflection ({low:P0} green)");
        Assert.True(medium > 0.2, $"at level 1 the island shows in the sea ({medium:P0} green)");
        Assert.True(high > 0.2, $"at level 2 the island shows in the sea ({high:P0} green)");
    }

    /// <summary>The mean lightness of the sky and snow along the ridge (the upper right of the picture).</summary>
    private static double Ridge(PngImage png)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)(png.Height * 0.07); y < png.Height * 0.22; y++)
            for (int x = (int)(png.Width * 0.52); x < png.Width * 0.8; x++, n++)
            {
                var p = png[x, y];
                sum += (p.R + p.G + p.B) / 3.0;
            }
        return sum / n;
    }

    [Fact]
    public void The_highest_level_blooms_around_the_snow_and_only_the_lowest_has_no_grade()
    {
        Assert.Contains("[PostProcess] graphics level 2: colour grade and bloom", _runs.Outputs[2]);
        Assert.Contains("[PostProcess] graphics level 1: colour grade", _runs.Outputs[1]);
        // The check above would also match the "colour grade and bloom" wording, so bloom has to
        // be ruled out separately.
        Assert.DoesNotContain("and bloom", _runs.Outputs[1]);
        Assert.DoesNotContain("[PostProcess]", _runs.Outputs[0]);
        double medium = Ridge(Shot(1)), high = Ridge(Shot(2));
        Assert.True(high > medium + 1, $"the bloom lights up the ridge ({high:F1} against {medium:F1} without it)");
    }
}

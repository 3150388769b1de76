/*
 * Renders each battle level once and judges the pictures by pixel colour. The fixture's
 * constructor does all the runs before any test case starts and files each result under the
 * level's name. The theory draws its names from the same level list, so each case only looks up
 * its stored result and reads the two screenshots.
 */
using Velkars.Content.Levels;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Opens each battle level without a vehicle: the camera looks over the map from RED's first spawn point, once the
/// battle's opening black has faded.
/// </summary>
public sealed class LevelRuns : SceneRun
{
    public const int Width = 960, Height = 540;

    public LevelRuns()
    {
        foreach (var design in LevelContent.BattleLevels)
        {
            string shot = ShotPath(design.Name);
            Run(120, design.Name, $"{Width}x{Height}", 100, "--screenshot-at", "3:" + ShotPath(design.Name + "-opening"), "--screenshot", shot);
            // Output and Result are read right after Run, so each level keeps its own log and exit
            // code.
            Shots[design.Name] = (shot, Output, Result.ExitCode);
        }
    }

    public Dictionary<string, (string Shot, string Output, int ExitCode)> Shots { get; } = new();
}

[Trait("WindowGroup", "2")]
public class LevelWindowTests : IClassFixture<LevelRuns>
{
    private readonly LevelRuns _runs;

    public LevelWindowTests(LevelRuns runs) => _runs = runs;

    public static TheoryData<string> Levels => new(LevelContent.BattleLevels.Select(d => d.Name));

    private static bool Sky((byte R, byte G, byte B, byte A) p) => p.B > p.R + 40 && p.B >= p.G && p.B > 150;
    /// <summary>
    /// Overlaps with Sky: (100, 150, 180) passes both, so only the rows sampled tell them apart.
    /// </summary>
    private static bool Sea((byte R, byte G, byte B, byte A) p) => p.B > p.R + 40 && p.B > p.G && p.B <= 190;
    private static bool Grass((byte R, byte G, byte B, byte A) p) => p.G > p.R + 15 && p.G > p.B + 15;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_shows_sky_above_and_green_land_and_sea_below(string level)
    {
        var (shot, output, exitCode) = _runs.Shots[level];
        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("[error]", output);
        Assert.DoesNotContain("[exception]", output);

        // Must match the name the fixture builds with "-opening"; this relies on the shot's path
        // ending in ".png".
        var opening = PngImage.Load(shot.Replace(".png", "-opening.png"));
        Assert.True(opening[opening.Width / 2, opening.Height / 4].R < 40, "the battle opens from black");

        var png = PngImage.Load(shot);
        // Samples every third pixel of rows fromY up to, not including, toY. At 960x540 the lower
        // half gives 90 x 320 = 28800 samples, so a 0.1 share needs over 2880 hits.
        float Share(int fromY, int toY, Func<(byte R, byte G, byte B, byte A), bool> test)
        {
            int hits = 0, all = 0;
            for (int y = fromY; y < toY; y += 3)
                for (int x = 0; x < png.Width; x += 3, all++)
                    if (test(png[x, y])) hits++;
            return hits / (float)all;
        }
        // Image rows run from the top.
        Assert.True(Share(0, png.Height / 8, Sky) > 0.6f, "sky along the top");
        float sea = Share(png.Height / 2, png.Height, Sea), land = Share(png.Height / 2, png.Height, Grass);
        Assert.True(sea > 0.1f, $"sea below: {sea:P0}");
        Assert.True(land > 0.1f, $"green land below: {land:P0}");
    }
}

/*
 * Launches the game once, then judges the saved screenshot by counting the pixels of one colour in
 * a band of each panel.
 */
using S = Velkars.Debug.Scenes.BundleTestScene;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Runs "BundleTest" at 1280 × 720: the left panel keeps its grey checker, the right one shows the orange texture
/// loaded from the local bundle pack.
/// </summary>
[Trait("WindowGroup", "2")]
public class BundleTestWindowTests
{
    /// <summary>
    /// Scans columns fromX up to but excluding toX in rows 200 to 519, so a 300-column band holds
    /// 96,000 pixels.
    /// </summary>
    private static int Count(PngImage png, int fromX, int toX, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = 200; y < 520; y++)
            for (int x = fromX; x < toX; x++)
                if (match(png[x, y]))
                    n++;
        return n;
    }

    [Fact]
    public void The_bundle_texture_replaces_the_right_panels_checker_only()
    {
        using var game = new GameProcess();
        string shot = Path.Combine(game.DataFolder, "shots", "bundle.png");
        var run = game.Run(TimeSpan.FromSeconds(90), "--scene", S.Name, "--size", "1280x720", "--frames", "30",
            "--fixed-dt", "0.02", "--screenshot", shot);
        // Checked before the screenshot is loaded, so a failed launch reports the game's own
        // output.
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.DoesNotContain("[error]", run.Stdout + run.Stderr);
        PngImage png = PngImage.Load(shot);
        static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 90 and < 150 && p.B < 60;
        // Nearly equal channels with R from 31 to 99: (60, 63, 58) passes, and no pixel can also
        // be Orange, which needs R above 200.
        static bool Grey((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - p.G) < 6 && Math.Abs(p.G - p.B) < 6 && p.R is > 30 and < 100;
        Assert.True(Count(png, 660, 960, Orange) > 20000, "right panel orange pixels: " + Count(png, 660, 960, Orange));
        // A single orange pixel here fails the test.
        Assert.Equal(0, Count(png, 320, 620, Orange));
        Assert.True(Count(png, 320, 620, Grey) > 20000, "left panel grey pixels: " + Count(png, 320, 620, Grey));
    }
}

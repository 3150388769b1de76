using Velkars.Hud;

namespace Velkars.Desktop.Tests;

/// <summary>Runs the "HudTest" scene (the weapons range under the battle canvas) for 1.6 s at 960 × 540.</summary>
public sealed class HudTestRun : SceneRun
{
    public const int Width = 960, Height = 540;

    public HudTestRun()
    {
        Shot = ShotPath("hud");
        Run(90, HudTestScene.Name, $"{Width}x{Height}", 80, "--screenshot", Shot);
    }

    public string Shot { get; }
}

public class HudWindowTests : IClassFixture<HudTestRun>
{
    private readonly HudTestRun _run;

    public HudWindowTests(HudTestRun run) => _run = run;

    /// <summary>Pixels in a box (screen pixels from the top left) that pass the test.</summary>
    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(png[x, y]))
                    n++;
        return n;
    }

    private static bool White((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

    [Fact]
    public void The_instruments_read_the_local_planes_altitude_speed_and_weapons()
    {
        string all = _run.Output;
        Assert.True(_run.Result.ExitCode == 0, all);
        Assert.DoesNotContain("[error]", all);
        string line = all.Split('\n').Last(l => l.Contains(HudTestScene.LogPrefix, StringComparison.Ordinal));
        // The plane holds 100 m: shown as 150 M under the green caption.
        Assert.Contains("altitude <color=\"#75eb60\">ALT</color>|150 M", line);
        Assert.Matches(@"speed [1-9][0-9]* KM/H", line);
        Assert.Matches(@"missiles [0-9]+ flares [1-9][0-9]*", line);
    }

    [Fact]
    public void Crosshair_altitude_speed_and_weapon_counters_are_on_screen()
    {
        var png = PngImage.Load(_run.Shot);
        // The crosshair at the centre, red while the target ahead is locked.
        int sight = Count(png, 450, 240, 510, 300, p => p.R > 200 && p.G < 110 && p.B is > 40 and < 130);
        Assert.True(sight > 40, $"{sight} crosshair pixels");
        // The altitude to the left of the sight: its caption in green and its figure in white.
        int caption = Count(png, 240, 240, 392, 272, p => p.G > 190 && p.R < 160 && p.B < 140);
        int figure = Count(png, 240, 270, 392, 300, White);
        Assert.True(caption > 20 && figure > 20, $"altitude caption {caption}, figure {figure}");
        // The speed to the right of it.
        int speed = Count(png, 570, 255, 722, 290, White);
        Assert.True(speed > 30, $"{speed} speed pixels");
        // The two counters at the lower right: dark discs with their counts (the missile count is faded while it reloads).
        foreach (var (x, y) in new[] { (867, 435), (777, 470) })
        {
            int disc = Count(png, x - 30, y - 30, x + 30, y + 30, p => p.R < 90 && p.G < 110 && p.B < 140);
            Func<(byte R, byte G, byte B, byte A), bool> ink = p => p.R > 105 && p.G > 120 && p.B - p.R < 45;
            int digits = Count(png, x + 9, y + 6, x + 25, y + 24, ink);
            int above = Count(png, x + 9, y - 24, x + 25, y - 6, ink);   // the same place above the count: disc and rim only
            Assert.True(disc > 400 && digits > above + 12, $"counter at {x},{y}: disc {disc}, digits {digits}, above {above}");
        }
    }
}

using Velkars.Debug.Scenes;

namespace Velkars.Desktop.Tests;

/// <summary>Runs "WeaponsTestLaser" for 2.4 s: the laser charges on the bot ahead (the gauge fills), then both pods fire.</summary>
public sealed class LaserRangeRun : SceneRun
{
    public const int Width = 960, Height = 540;

    public LaserRangeRun()
    {
        Charging = ShotPath("laser-charging");
        Beams = ShotPath("laser-beams");
        Run(90, WeaponsTestScene.LaserName, $"{Width}x{Height}", 120, "--screenshot-at", "60:" + Charging, "--screenshot-at", "90:" + Beams);
    }

    public string Charging { get; }
    public string Beams { get; }
}

[Trait("WindowGroup", "2")]
public class LaserWindowTests : IClassFixture<LaserRangeRun>
{
    private readonly LaserRangeRun _run;

    public LaserWindowTests(LaserRangeRun run) => _run = run;

    private static int Count(string shot, Func<int, int, (byte R, byte G, byte B, byte A), bool> test)
    {
        var png = PngImage.Load(shot);
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (test(x, y, png[x, y])) n++;
        return n;
    }

    [Fact]
    public void The_charge_fills_the_gauge_and_the_full_charge_hits_the_bot_once_without_errors()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        Assert.Contains("WeaponsTest hit: laser_beam", _run.Output);
        Assert.Contains("LASER DAMAGE FOR ENEMY!", _run.Output);
        // The gauge: light blue over the missile counter at the lower right.
        int gauge = Count(_run.Charging, (x, y, p) => x > LaserRangeRun.Width * 3 / 4 && y > LaserRangeRun.Height / 2 && p.B > 220 && p.G > 180 && p.R < 150);
        Assert.True(gauge > 40, $"{gauge} gauge pixels");
    }

    [Fact]
    public void The_beams_run_from_the_shooter_to_the_target()
    {
        // Laser red between the shooter (lower left) and the bot (the middle), where no marker is drawn.
        int beam = Count(_run.Beams, (x, y, p) => x > LaserRangeRun.Width / 5 && x < LaserRangeRun.Width * 42 / 100
            && y > LaserRangeRun.Height * 45 / 100 && y < LaserRangeRun.Height * 3 / 4 && p.R > 200 && p.G < 120 && p.B < 110);
        Assert.True(beam > 150, $"{beam} beam pixels");
    }
}

/// <summary>Runs "WeaponsTestTv" for 1 s: a TV-guided missile flies at the bot and its picture fills the framed screen.</summary>
public sealed class TvRangeRun : SceneRun
{
    public const int Width = 960, Height = 540;

    public TvRangeRun()
    {
        InFlight = ShotPath("tv-in-flight");
        Run(90, WeaponsTestScene.TvName, $"{Width}x{Height}", 50, "--screenshot-at", "20:" + InFlight);
    }

    public string InFlight { get; }
}

public class TvScreenWindowTests : IClassFixture<TvRangeRun>
{
    private readonly TvRangeRun _run;

    public TvScreenWindowTests(TvRangeRun run) => _run = run;

    [Fact]
    public void The_missile_picture_fills_the_framed_tv_screen_at_the_lower_left()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        var png = PngImage.Load(_run.InFlight);
        int bezel = 0, green = 0, sky = 0;
        for (int y = png.Height / 2; y < png.Height; y++)
            for (int x = 0; x < png.Width / 3; x++)
            {
                var p = png[x, y];
                if (p.R < 40 && p.G < 45 && p.B < 50) bezel++;
                if (p.G > 200 && p.R < 170 && p.B < 190) green++;                // the caption and the sight
                if (p.B > 180 && p.R < 160 && p.G > 120 && p.G < 200) sky++;      // the missile's view of the sky
            }
        Assert.True(bezel > 800, $"{bezel} bezel pixels");
        Assert.True(green > 60, $"{green} caption and sight pixels");
        Assert.True(sky > 5000, $"{sky} picture pixels");
    }
}

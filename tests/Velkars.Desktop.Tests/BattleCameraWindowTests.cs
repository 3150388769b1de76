using Velkars.Debug.Scenes;
using Velkars.Engine.Maths;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Flies the "FlightTestRig" scene, the flight test behind the battle camera rig: level flight, then the
/// afterburner held in a climbing turn.
/// </summary>
public sealed class RigFlightRun : SceneRun
{
    public const int Width = 960, Height = 540;
    /// <summary>Level flight while the opening black clears, then afterburner and the mouse up and right.</summary>
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "3 mouse move 50% 50%\n" +
        "5 mouse move 50% 50%\n" +
        "70 key down W\n" +
        "70 mouse move 85% 56%\n";

    public RigFlightRun()
    {
        string script = WriteScript("fly.txt", Script);
        Opening = ShotPath("opening");
        Level = ShotPath("level");
        Burner = ShotPath("burner");
        Run(120, FlightTestScene.RigName, $"{Width}x{Height}", 160, "--input-script", script,
            "--screenshot-at", "3:" + Opening, "--screenshot-at", "65:" + Level, "--screenshot-at", "155:" + Burner);
    }

    public string Opening { get; }
    public string Level { get; }
    public string Burner { get; }
}

[Trait("WindowGroup", "3")]
public class BattleCameraWindowTests : IClassFixture<RigFlightRun>
{
    private readonly RigFlightRun _run;

    public BattleCameraWindowTests(RigFlightRun run) => _run = run;

    [Fact]
    public void The_battle_opens_from_black_then_the_camera_trails_the_plane_and_falls_back_under_afterburner()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        Assert.DoesNotContain("[exception]", _run.Output);

        var opening = PngImage.Load(_run.Opening);
        Assert.True(Brightness(opening) < 40, $"the first frames are black ({Brightness(opening):F0})");

        var level = PlaneBox(PngImage.Load(_run.Level));
        var burner = PlaneBox(PngImage.Load(_run.Burner));
        foreach (var (name, box) in new[] { ("level", level), ("afterburner", burner) })
        {
            Assert.True(box.Count > 200, $"{name}: the plane shows in only {box.Count} pixels");
            Assert.InRange(box.CentreX, RigFlightRun.Width * 0.3, RigFlightRun.Width * 0.7);
            Assert.InRange(box.CentreY, RigFlightRun.Height * 0.3, RigFlightRun.Height * 0.7);
        }
        Assert.True(burner.Width < level.Width * 0.95,
            $"under afterburner the camera trails further: the plane is {burner.Width} px wide, {level.Width} px in level flight");
    }

    /// <summary>
    /// True for a pale translucent white laid over the sky (the vapour a hard pull streams from the wing tips): every
    /// channel has moved the same part of the way from the sky's colour towards white. The plane's greys and its
    /// fully lit white are off that line or beyond the vapour's opacity.
    /// </summary>
    private static bool IsVapourOverSky((byte R, byte G, byte B, byte A) p, Color32 sky)
    {
        float tr = (p.R - sky.R) / (255f - sky.R), tg = (p.G - sky.G) / (255f - sky.G), tb = (p.B - sky.B) / (255f - sky.B);
        float lo = Math.Min(tr, Math.Min(tg, tb)), hi = Math.Max(tr, Math.Max(tg, tb));
        return lo > 0.02f && hi < 0.7f && hi - lo < 0.12f;
    }

    private static double Brightness(PngImage png)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < png.Height; y += 8)
            for (int x = 0; x < png.Width; x += 8, n++)
            {
                var p = png[x, y];
                sum += (p.R + p.G + p.B) / 3.0;
            }
        return sum / n;
    }

    private readonly record struct Box(int MinX, int MaxX, int MinY, int MaxY, int Count)
    {
        public int Width => MaxX - MinX + 1;
        public double CentreX => (MinX + MaxX) / 2.0;
        public double CentreY => (MinY + MaxY) / 2.0;
    }

    /// <summary>
    /// The bounds of the pixels that are neither sky, ground nor the wing-tip vapour: the plane (grey and white) and
    /// its flame.
    /// </summary>
    private static Box PlaneBox(PngImage png)
    {
        Color32 sky = FlightTestScene.SkyColor;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, count = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                bool isSky = Math.Abs(p.R - sky.R) + Math.Abs(p.G - sky.G) + Math.Abs(p.B - sky.B) < 40;
                bool isGround = p.G > p.R + 15 && p.G > p.B + 15;
                if (isSky || isGround || IsVapourOverSky(p, sky)) continue;
                count++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return new Box(minX, maxX, minY, maxY, count);
    }
}

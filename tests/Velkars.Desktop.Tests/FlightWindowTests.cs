using System.Globalization;
using System.Text.RegularExpressions;
using Velkars.Debug.Scenes;
using Velkars.Engine.Maths;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Flies the plane of the "FlightTest" scene with a scripted mouse and keyboard: level flight first, then the
/// mouse to the right of and above the centre with the afterburner key held, a climbing right turn.
/// </summary>
public sealed class FlightRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "3 mouse move 50% 50%\n" +   // again, after the window's own pointer has reported
        "5 mouse move 50% 50%\n" +
        "40 key down W\n" +
        "40 mouse move 85% 56%\n";

    public FlightRun()
    {
        string script = WriteScript("fly.txt", Script);
        Level = ShotPath("level");
        Turning = ShotPath("turning");
        Run(120, FlightTestScene.Name, $"{Width}x{Height}", 160, "--input-script", script,
            "--screenshot-at", "35:" + Level, "--screenshot-at", "70:" + Turning);
    }

    public string Level { get; }
    public string Turning { get; }
}

[Trait("WindowGroup", "3")]
public class FlightWindowTests : IClassFixture<FlightRun>
{
    private readonly FlightRun _run;

    public FlightWindowTests(FlightRun run) => _run = run;

    [Fact]
    public void The_horizon_is_level_in_straight_flight_and_tilts_in_the_turn()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        Assert.DoesNotContain("[exception]", _run.Output);
        double level = HorizonAngle(PngImage.Load(_run.Level));
        double turning = HorizonAngle(PngImage.Load(_run.Turning));
        Assert.True(Math.Abs(level) < 8, $"level flight shows the horizon at {level:F1}°");
        Assert.True(Math.Abs(turning) > 12 && Math.Abs(turning - level) > 10, $"the turn shows the horizon at {turning:F1}° (level {level:F1}°)");
    }

    [Fact]
    public void The_plane_moves_climbs_turns_and_speeds_up_on_afterburner()
    {
        var samples = Regex.Matches(_run.Output,
                @"FlightTest: position (\S+) (\S+) (\S+) speed (\S+) shown (\d+) altitude (-?\d+) orient (\S+) (\S+) (\S+)")
            .Select(m => m.Groups.Values.Skip(1).Select(g => double.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray())
            .ToList();
        Assert.True(samples.Count >= 3, _run.Output);
        double[] first = samples[0], last = samples[^1];
        // The path, sampled once a second (the turn brings the plane round, so its ends are closer).
        double path = samples.Zip(samples.Skip(1)).Sum(p =>
            Math.Sqrt(Math.Pow(p.Second[0] - p.First[0], 2) + Math.Pow(p.Second[1] - p.First[1], 2) + Math.Pow(p.Second[2] - p.First[2], 2)));
        // A second at cruise (20 units a second), then two on afterburner (about 60).
        Assert.True(path > 90, $"flew {path:F0} units");
        Assert.True(last[5] > first[5] + 30, $"altitude {first[5]} → {last[5]}");
        Assert.True(last[7] - first[7] > 90, $"heading {first[7]} → {last[7]}");
        Assert.True(last[3] > samples[1][3] && last[4] > samples[1][4], "no afterburner");
        Assert.True(last[6] < -10, $"pitch {last[6]}: not climbing");
    }

    /// <summary>
    /// The horizon's angle in degrees: for columns left and right of the plane, the first row from the top that is
    /// ground rather than sky, fitted with a straight line.
    /// </summary>
    private static double HorizonAngle(PngImage png)
    {
        Color32 sky = FlightTestScene.SkyColor;
        var xs = new List<double>();
        var ys = new List<double>();
        for (int x = png.Width / 20; x < png.Width * 19 / 20; x += 4)
        {
            if (x > png.Width * 3 / 10 && x < png.Width * 7 / 10) continue; // the plane
            for (int y = 0; y < png.Height; y++)
            {
                var p = png[x, y];
                bool ground = p.G > p.B + 20 && Math.Abs(p.R - sky.R) + Math.Abs(p.G - sky.G) + Math.Abs(p.B - sky.B) > 60;
                if (!ground) continue;
                xs.Add(x);
                ys.Add(y);
                break;
            }
        }
        Assert.True(xs.Count > 40, $"the horizon shows in only {xs.Count} columns");
        double mx = xs.Average(), my = ys.Average();
        double slope = xs.Zip(ys).Sum(p => (p.First - mx) * (p.Second - my)) / xs.Sum(x => (x - mx) * (x - mx));
        return Math.Atan(slope) * 180 / Math.PI;
    }
}

/// <summary>
/// The touch mapping (--touch-controls): the mouse's button plays a finger on the left (movement) touch stick, pressed
/// at 25% 40% of the window and pulled up; the plane climbs and the stick's ring and knob show under the finger.
/// </summary>
public sealed class TouchFlightRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 25% 40%\n" +
        "3 mouse move 25% 40%\n" +   // again, after the window's own pointer has reported
        "5 mouse move 25% 40%\n" +
        "8 mouse down 0\n" +
        "12 mouse move 25% 55%\n" +
        "16 mouse move 25% 60%\n";

    public TouchFlightRun()
    {
        string script = WriteScript("touch.txt", Script);
        Held = ShotPath("held");
        Run(120, FlightTestScene.Name, $"{Width}x{Height}", 110, "--touch-controls", "--input-script", script, "--screenshot-at", "60:" + Held);
    }

    public string Held { get; }
}

public class TouchFlightWindowTests : IClassFixture<TouchFlightRun>
{
    private readonly TouchFlightRun _run;

    public TouchFlightWindowTests(TouchFlightRun run) => _run = run;

    [Fact]
    public void The_stick_pulled_up_climbs_the_plane_and_shows_under_the_finger()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        var altitudes = Regex.Matches(_run.Output, @"FlightTest: position \S+ \S+ \S+ speed \S+ shown \d+ altitude (-?\d+)")
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        // Pulled up for the run at cruise and afterburner speeds (20 to 60 units a second).
        Assert.True(altitudes.Count >= 2 && altitudes[^1] > altitudes[0] + 60, string.Join(", ", altitudes));

        // The ring (base) around the press point and the knob above it: near-white pixels on the blue sky.
        var png = PngImage.Load(_run.Held);
        int cx = TouchFlightRun.Width / 4, cy = TouchFlightRun.Height * 6 / 10; // 40% from the bottom, rows from the top
        int Whitish(int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
                    if (png[x, y] is var p && p.R > 180 && p.G > 190 && p.B > 220) n++;
            return n;
        }
        int travel = (int)(0.15f * TouchFlightRun.Height);
        Assert.True(Whitish(cx - travel - 4, cy - 10, cx - travel + 8, cy + 10) > 20, "no ring left of the press point");
        Assert.True(Whitish(cx - 10, cy - travel - 30, cx + 10, cy - travel + 10) > 100, "no knob above the press point");
        Assert.True(Whitish(cx - 15, cy - 15, cx + 15, cy + 15) < 30, "the ring's middle is not open");
        Assert.True(Whitish(TouchFlightRun.Width * 3 / 4 - 40, cy - 40, TouchFlightRun.Width * 3 / 4 + 40, cy + 40) == 0, "the aiming stick shows without a finger");
    }
}

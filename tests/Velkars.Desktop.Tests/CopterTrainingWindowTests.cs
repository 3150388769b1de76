using Velkars.Missions.RaviruVuve;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The helicopter edition's first launch: the terms accepted, the controls card read, the control mode chosen
/// (Return takes the dialog's default, the joystick), and the helicopter climbs with Space until the altitude
/// lesson is ticked. Screenshots show the task screen with the first lesson and the level map.
/// </summary>
[Trait("WindowGroup", "3")]
public class CopterTrainingWindowTests
{
    private const int Width = 1280, Height = 720;
    private const int ClimbStart = 600, ClimbEnd = 780, TaskFrame = 590;
    /// <summary>The tick shows from the lesson's end until the next lesson starts 2.5 s later: one of these frames sees it.</summary>
    private static readonly int[] TickFrames = [740, 770, 800];

    private static float Share(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                all++;
                if (test(image[x, y]))
                    hits++;
            }
        return hits / (float)Math.Max(1, all);
    }

    [Fact]
    public void A_first_launch_of_the_helicopter_edition_boots_into_the_training_and_climbs_until_the_altitude_lesson_is_ticked()
    {
        using var game = new GameProcess();
        string shots = Path.Combine(game.DataFolder, "shots");
        Directory.CreateDirectory(shots);
        string task = Path.Combine(shots, "task.png");
        string script = Path.Combine(game.DataFolder, "climb.txt");
        // Return accepts the terms (41), then, every 60 frames, reads the controls card and takes the control dialog's
        // default, however long the level takes to load.
        string taps = string.Concat(Enumerable.Range(0, 7).Select(i => $"{200 + 60 * i} key tap Return\n"));
        File.WriteAllText(script, "1 focus on\n41 key tap Return\n" + taps + $"{ClimbStart} key down Space\n{ClimbEnd} key up Space\n");
        var args = new List<string> { "--edition", "copter", "--size", $"{Width}x{Height}", "--frames", $"{TickFrames[^1] + 5}",
            "--fixed-dt", "0.033", "--input-script", script, "--screenshot-at", $"{TaskFrame}:{task}" };
        foreach (int frame in TickFrames)
            args.AddRange(["--screenshot-at", $"{frame}:{Path.Combine(shots, $"tick{frame}.png")}"]);
        var result = game.Run(TimeSpan.FromSeconds(240), args.ToArray());
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, output);
        Assert.DoesNotContain("[error]", output);
        Assert.DoesNotContain("[exception]", output);
        Assert.Contains("scene copter_TUTORIAL shown", output);
        Assert.Contains("Helicopter training: 4 lessons, 1 boat, 3 pages", output);
        Assert.Contains(nameof(AltitudeReachMission) + MissionBase.StartSuffix, output);
        Assert.Contains(nameof(AltitudeReachMission) + MissionBase.CompleteSuffix, output);

        var shot = PngImage.Load(task);
        float s = Height / 1080f;
        // The task panel at the top middle: dark, with the light task line across it.
        int panelTop = (int)((TaskUI.PanelTop - TaskUI.PanelSize.Y / 2) * s), panelBottom = (int)((TaskUI.PanelTop + TaskUI.PanelSize.Y / 2) * s);
        int half = (int)(TaskUI.PanelSize.X / 2 * s);
        float dark = Share(shot, Width / 2 - half + 10, panelTop + 5, Width / 2 + half - 10, panelBottom - 5, c => c.R < 80 && c.G < 90 && c.B < 110);
        float line = Share(shot, Width / 2 - 200, panelTop + (int)(70 * s), Width / 2 + 200, panelBottom - (int)(40 * s), c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(dark > 0.5f, $"no task panel ({dark:0.00} dark)");
        Assert.True(line > 0.02f, $"no task line ({line:0.000} light)");

        // The map at the top left: the sea in blue, the coast's land in green, the helicopter's yellow arrow.
        int mx = (int)(Velkars.Hud.CopterHudTemplates.MapCentre.X * s), my = (int)(-Velkars.Hud.CopterHudTemplates.MapCentre.Y * s);
        int mh = (int)(Velkars.Hud.CopterHudTemplates.MapSize.X / 2 * s) - 3;
        float sea = Share(shot, mx - mh, my - mh, mx + mh, my + mh, c => c.B > c.R + 40 && c.B > c.G);
        float land = Share(shot, mx - mh, my - mh, mx + mh, my + mh, c => c.G > c.R + 20 && c.G > c.B + 10);
        float arrow = Share(shot, mx - mh, my - mh, mx + mh, my + mh, c => c.R > 200 && c.G > 190 && c.B < 90);
        Assert.True(sea > 0.2f, $"no sea on the map ({sea:0.00})");
        Assert.True(land > 0.05f, $"no land on the map ({land:0.00})");
        Assert.True(arrow > 0.001f, $"no helicopter on the map ({arrow:0.0000})");

        // After the climb the green tick stands at the task panel's right end.
        int tx = Width / 2 + (int)((TaskUI.PanelSize.X / 2 - 50) * s), ty = (int)((TaskUI.PanelTop + 12) * s);
        float tick = TickFrames.Max(frame => Share(PngImage.Load(Path.Combine(shots, $"tick{frame}.png")), tx - 25, ty - 25, tx + 25, ty + 25,
            c => c.G > 200 && c.R < 150 && c.B < 180));
        Assert.True(tick > 0.05f, $"no tick after the climb ({tick:0.00})");
    }
}

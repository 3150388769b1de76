using Velkars.Debug.Scenes;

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

public static class HudWindowTestsPixels
{
    /// <summary>Pixels in a box (screen pixels from the top left) that pass the test.</summary>
    public static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(png[x, y]))
                    n++;
        return n;
    }

    public static bool White((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

    /// <summary>
    /// The instruments of a 960 × 540 screen: the altitude's green caption and white figure left of the sight, the
    /// speed right of it, and the two counters at the lower right, dark discs with their counts (the missile count
    /// is faded while it reloads, so it is told from the disc and rim by the same place above it).
    /// </summary>
    public static void AssertInstruments(PngImage png)
    {
        int caption = Count(png, 255, 243, 375, 270, p => p.G > 190 && p.R < 160 && p.B < 140);
        int altitude = Count(png, 255, 270, 375, 298, White);
        int speed = Count(png, 585, 253, 705, 288, White);
        Assert.True(caption > 20 && altitude > 20 && speed > 30, $"altitude caption {caption}, figure {altitude}, speed {speed}");
        Func<(byte R, byte G, byte B, byte A), bool> ink = p => p.R > 105 && p.G > 120 && p.B - p.R < 45;
        foreach (var (x, y) in new[] { (867, 435), (777, 470) })
        {
            int disc = Count(png, x - 30, y - 30, x + 30, y + 30, p => p.R < 90 && p.G < 110 && p.B < 140);
            int digits = Count(png, x + 9, y + 6, x + 25, y + 24, ink);
            int above = Count(png, x + 9, y - 24, x + 25, y - 6, ink);
            Assert.True(disc > 400 && digits > above + 12, $"counter at {x},{y}: disc {disc}, digits {digits}, above {above}");
        }
    }
}

public class HudWindowTests : IClassFixture<HudTestRun>
{
    private readonly HudTestRun _run;

    public HudWindowTests(HudTestRun run) => _run = run;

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
        int sight = HudWindowTestsPixels.Count(png, 450, 240, 510, 300, p => p.R > 200 && p.G < 110 && p.B is > 40 and < 130);
        Assert.True(sight > 40, $"{sight} crosshair pixels");
        HudWindowTestsPixels.AssertInstruments(png);
    }
}

/// <summary>
/// Two runs of "HudTest" on one data folder: the first opens the layout editor with the HUD button, drags the
/// missile counter up and to the left and goes back; the second only looks.
/// </summary>
public sealed class HudLayoutRun : SceneRun
{
    public const int Width = 960, Height = 540;
    // Screen pixels from the lower left: the HUD button, the missile counter, the editor's back button.
    public const string Script =
        "1 focus on\n" +
        "10 mouse move 897 500\n" +
        "11 mouse click 0\n" +
        "20 mouse move 867 105\n" +
        "21 mouse down 0\n" +
        "22 mouse move 847 115\n" +
        "23 mouse move 807 135\n" +
        "24 mouse move 747 165\n" +
        "25 mouse move 667 205\n" +
        "26 mouse up 0\n" +
        "40 mouse move 405 455\n" +
        "41 mouse click 0\n";

    public HudLayoutRun()
    {
        Edited = ShotPath("edited");
        Restarted = ShotPath("restarted");
        Run(90, HudTestScene.Name, $"{Width}x{Height}", 60, "--input-script", WriteScript("edit.txt", Script),
            "--screenshot-at", "30:" + Edited);
        First = Result;
        Run(90, HudTestScene.Name, $"{Width}x{Height}", 20, "--screenshot", Restarted);
        Prefs = File.ReadAllText(Path.Combine(Game.DataFolder, "prefs.json"));
    }

    public GameProcess.Result First { get; }
    public string Edited { get; }
    public string Restarted { get; }
    public string Prefs { get; }
}

[Trait("WindowGroup", "3")]
public class HudLayoutWindowTests : IClassFixture<HudLayoutRun>
{
    private readonly HudLayoutRun _run;

    public HudLayoutWindowTests(HudLayoutRun run) => _run = run;

    private static int Dark(PngImage png, int x, int y) => HudWindowTestsPixels.Count(png, x - 25, y - 25, x + 25, y + 25,
        p => p.R < 90 && p.G < 110 && p.B < 140);

    [Fact]
    public void A_counter_dragged_in_the_editor_stays_where_it_was_put_after_a_restart()
    {
        Assert.True(_run.First.ExitCode == 0 && _run.Result.ExitCode == 0, _run.First.Stdout + _run.Output);
        Assert.DoesNotContain("[error]", _run.First.Stdout + _run.First.Stderr + _run.Output);
        // 200 px left and 100 px up on a half-size screen: 400 and 200 canvas units.
        Assert.Contains("{\\\"MissilesButton\\\":{\\\"x\\\":-550.0,\\\"y\\\":390.0}}", _run.Prefs);
        // The counter's disc, 200 px left of and 100 px above its template place (rows from the top).
        foreach (string shot in new[] { _run.Edited, _run.Restarted })
        {
            var png = PngImage.Load(shot);
            Assert.True(Dark(png, 667, 335) > 1200, $"{shot}: {Dark(png, 667, 335)} disc pixels at the new place");
            Assert.True(Dark(png, 867, 435) < 100, $"{shot}: {Dark(png, 867, 435)} disc pixels at the old place");
        }
    }
}

/// <summary>The HUD in the offline deathmatch that the menu's button starts (the same seeded run as the menu test).</summary>
public class HudBattleWindowTests : IClassFixture<MenuBattleRun>
{
    private readonly MenuBattleRun _run;

    public HudBattleWindowTests(MenuBattleRun run) => _run = run;

    [Fact]
    public void The_battle_shows_the_sight_altitude_speed_and_weapon_counters_of_the_players_plane()
    {
        Assert.Contains(Velkars.Hud.Instruments.UiPlayerAcircrafthud.BoundLogPrefix + "Falcon_plr", _run.Output);
        var png = PngImage.Load(_run.Battle);
        Assert.Equal(MenuBattleRun.Width, png.Width);
        int sight = HudWindowTestsPixels.Count(png, 450, 240, 510, 300, p => p.G > 200 && p.G - p.R > 50 && p.G - p.B > 40);
        Assert.True(sight > 40, $"{sight} sight pixels");
        HudWindowTestsPixels.AssertInstruments(png);
    }
}

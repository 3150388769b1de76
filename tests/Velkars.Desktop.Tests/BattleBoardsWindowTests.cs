namespace Velkars.Desktop.Tests;

/// <summary>
/// An offline survival from the menu flown by the autopilot: the countdown and the first wave's banner, the score
/// table held open with Tab and the kill log through the first kills.
/// </summary>
public sealed class BattleBoardsRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const int FirstKillShot = 1500, KillShotStep = 60, LastKillShot = 2280;
    public const string Script =
        "1 focus off\n" +                 // unfocused: the plane is the autopilot's
        "30 key tap Alpha3\n" +
        "700 key down Tab\n" +
        "730 key up Tab\n";

    public BattleBoardsRun()
    {
        string script = WriteScript("boards.txt", Script);
        Wave = ShotPath("wave");
        Score = ShotPath("score");
        Battle = ShotPath("battle");
        var args = new List<string> { "--seed", "2", "--autopilot", "--input-script", script,
            "--screenshot-at", "480:" + Wave, "--screenshot-at", "720:" + Score, "--screenshot-at", "780:" + Battle };
        for (int frame = FirstKillShot; frame <= LastKillShot; frame += KillShotStep)
        {
            KillShots.Add(ShotPath("kills" + frame));
            args.AddRange(["--screenshot-at", frame + ":" + KillShots[^1]]);
        }
        ProfileSeed.Pilot(Game.DataFolder, PilotName, 2000, 20, 0);   // the kill log names the pilot by the profile's name
        Run(240, "MainMenu", $"{Width}x{Height}", 2300, args.ToArray());
    }

    public const string PilotName = "Falke";

    public string Wave { get; }
    public string Score { get; }
    public string Battle { get; }
    public List<string> KillShots { get; } = new();
}

public class BattleBoardsWindowTests : IClassFixture<BattleBoardsRun>
{
    private readonly BattleBoardsRun _run;

    public BattleBoardsWindowTests(BattleBoardsRun run) => _run = run;

    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 160 && p.B < 150;
    private static bool Scope((byte R, byte G, byte B, byte A) p) => p.G > 140 && p.G > p.R + 40 && p.G > p.B + 20;

    [Fact]
    public void Tab_shows_the_survival_score_table_with_the_local_pilot_and_releasing_it_hides_it()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[exception]", _run.Output);
        var score = PngImage.Load(_run.Score);
        var battle = PngImage.Load(_run.Battle);
        // The gold title above the table, and the local pilot's white name in the first row.
        int title = HudWindowTestsPixels.Count(score, 380, 85, 580, 125, Gold);
        int name = HudWindowTestsPixels.Count(score, 330, 165, 630, 205, HudWindowTestsPixels.White);   // the rows start below the title's band
        Assert.True(title > 60 && name > 20, $"title {title}, first row {name}");
        Assert.True(HudWindowTestsPixels.Count(battle, 380, 85, 580, 125, Gold) < title / 4, "the table stays open after Tab is released");
    }

    private static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 90 && p.B < 90;

    [Fact]
    public void The_radar_is_drawn_at_the_top_left_with_the_first_waves_bots_and_the_wave_banner_above()
    {
        var wave = PngImage.Load(_run.Wave);
        int ring = HudWindowTestsPixels.Count(wave, 30, 30, 180, 180, Scope);
        int blips = HudWindowTestsPixels.Count(wave, 30, 30, 180, 180, Red);
        Assert.True(ring > 150 && blips > 4, $"radar scope pixels {ring}, red blip pixels {blips}");
        // "WAVE 1" in gold on its plate at the top centre.
        int banner = HudWindowTestsPixels.Count(wave, 330, 30, 630, 100, Gold);
        Assert.True(banner > 80, $"wave banner pixels {banner}");
        Assert.Contains("Survival: wave 1", _run.Output);
    }

    [Fact]
    public void Kills_of_the_autopilot_appear_in_the_kill_log()
    {
        string pilot = BattleBoardsRun.PilotName;
        Assert.Contains("Kill log " + pilot + " -> ", _run.Output);
        // A gun kill of a bot is never told again as the pilot's own death.
        Assert.DoesNotContain("Kill log " + pilot + " -> " + pilot + " = cannon", _run.Output);
        // The top row at the right, under the buttons: a dark plate with the pilot's and the victim's white names.
        static bool Plate((byte R, byte G, byte B, byte A) p) => p.R < 60 && p.G < 70 && p.B < 100;
        var rows = _run.KillShots.Where(File.Exists).Select(PngImage.Load)
            .Select(png => (Plate: HudWindowTestsPixels.Count(png, 660, 178, 930, 196, Plate),
                Names: HudWindowTestsPixels.Count(png, 660, 170, 930, 204, HudWindowTestsPixels.White))).ToList();
        Assert.True(rows.Any(r => r.Plate > 2500 && r.Names > 15), "kill-log rows (plate, names): " + string.Join(" ", rows));
    }
}

/// <summary>An offline survival whose pilot dives into the ground: the battle ends with the result banner.</summary>
public sealed class BattleEndRun : SceneRun
{
    public const int FirstShot = 600, ShotStep = 20, LastShot = 1000;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "30 key tap Alpha3\n" +
        // The stick held fully forward (the mouse's aim marker settles the plane in a shallow dive it pulls out of).
        "200 gamepad axis LeftY 1\n";

    public BattleEndRun()
    {
        string script = WriteScript("dive.txt", Script);
        var args = new List<string> { "--seed", "2", "--input-script", script };
        for (int frame = FirstShot; frame <= LastShot; frame += ShotStep)
        {
            Shots.Add(ShotPath("end" + frame));
            args.AddRange(["--screenshot-at", frame + ":" + Shots[^1]]);
        }
        Run(180, "MainMenu", $"{BattleBoardsRun.Width}x{BattleBoardsRun.Height}", 1100, args.ToArray());
    }

    public List<string> Shots { get; } = new();
}

[Trait("WindowGroup", "2")]
public class BattleEndWindowTests : IClassFixture<BattleEndRun>
{
    private readonly BattleEndRun _run;

    public BattleEndWindowTests(BattleEndRun run) => _run = run;

    [Fact]
    public void Losing_the_plane_in_a_survival_ends_the_battle_with_the_result_banner()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.Contains("Weapon_damages_done", _run.Output);
        // "MISSION FAILED" in red across the band in the middle of the screen.
        static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 90 && p.B < 90;
        int status = _run.Shots.Where(File.Exists).Select(PngImage.Load)
            .Max(png => HudWindowTestsPixels.Count(png, 200, 200, 760, 260, Red));
        Assert.True(status > 300, $"result banner pixels at best {status}");
    }
}

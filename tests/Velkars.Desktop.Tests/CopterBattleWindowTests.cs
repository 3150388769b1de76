using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The helicopter edition from a first launch into an offline deathmatch: the newcomer accepts the agreement, then
/// on the next launch presses "Offline deathmatch" (key 2), hovers with the rotors turning under the helicopter
/// HUD, and holds Space to climb.
/// </summary>
public sealed class CopterBattleRuns : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const int HoverFrame = 200, ClimbStart = 230, ClimbEnd = 380;

    public CopterBattleRuns()
    {
        Game = new GameProcess();
        string shots = Path.Combine(Game.DataFolder, "shots");
        HoverA = Path.Combine(shots, "hover-a.png");
        HoverB = Path.Combine(shots, "hover-b.png");
        Climbed = Path.Combine(shots, "climbed.png");
        Report = Path.Combine(Game.DataFolder, "report.json");

        First = FirstLaunches.Into(Game, "copter");

        string play = Path.Combine(Game.DataFolder, "play.txt");
        // 62: Escape answers "Later" to the premium offer before the battle.
        File.WriteAllText(play, $"1 focus on\n1 mouse move 50% 50%\n60 key tap Alpha2\n62 key tap Escape\n{ClimbStart} key down Space\n{ClimbEnd} key up Space\n");
        Battle = Game.Run(TimeSpan.FromSeconds(150), "--edition", "copter", "--size", $"{Width}x{Height}", "--frames", $"{ClimbEnd + 10}",
            "--fixed-dt", "0.033", "--seed", "3", "--input-script", play, "--report", Report,
            "--screenshot-at", $"{HoverFrame}:{HoverA}", "--screenshot-at", $"{HoverFrame + 2}:{HoverB}", "--screenshot-at", $"{ClimbEnd}:{Climbed}");
    }

    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Battle { get; }
    public string HoverA { get; }
    public string HoverB { get; }
    public string Climbed { get; }
    public string Report { get; }
    public string Output => Battle.Stdout + Battle.Stderr;

    public void Dispose() => Game.Dispose();
}

public class CopterBattleWindowTests : IClassFixture<CopterBattleRuns>
{
    private readonly CopterBattleRuns _run;

    public CopterBattleWindowTests(CopterBattleRuns run) => _run = run;

    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(image[x, y]))
                    hits++;
        return hits;
    }

    [Fact]
    public void The_newcomer_flies_a_helicopter_in_an_offline_deathmatch_and_climbs_with_the_throttle()
    {
        Assert.True(_run.First.ExitCode == 0, _run.First.Stdout + _run.First.Stderr);
        Assert.True(_run.Battle.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        Assert.DoesNotContain("[exception]", _run.Output);
        Assert.Contains("Menu: Offline deathmatch pressed", _run.Output);
        Assert.Contains("Battle: Copter_plr created", _run.Output);
        var vehicle = (JObject)JObject.Parse(File.ReadAllText(_run.Report))["vehicles"]!.Single(v => (bool)v["isMine"]! && !(bool)v["bot"]!);
        float firstHeight = (float)vehicle["firstPosition"]![1]!, height = (float)vehicle["position"]![1]!;
        // Five seconds of climb from a hover: well up, and no farther than the climb rate (5 units/s) allows.
        Assert.InRange(height - firstHeight, 10f, 27f);
    }

    [Fact]
    public void The_hovering_helicopter_turns_its_rotor_under_its_own_HUD()
    {
        var a = PngImage.Load(_run.HoverA);
        var b = PngImage.Load(_run.HoverB);
        int w = a.Width, h = a.Height;
        // The rotor sweeps the lower middle of the picture: two frames apart its blades stand elsewhere.
        int changed = 0;
        for (int y = h / 2; y < h; y += 2)
            for (int x = w / 4; x < w * 3 / 4; x += 2)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                    changed++;
            }
        Assert.True(changed > 300, $"{changed} rotor pixels changed");
        // The dark blades themselves.
        Assert.True(Count(a, w / 4, h / 2, w * 3 / 4, h, p => p.R < 60 && p.G < 60 && p.B < 60) > 500, "no rotor blades");
        // The gun aim around the middle (yellow, red while one of the bots is under it), the green roll scale above it.
        Assert.True(Count(a, w / 2 - 60, h / 2 - 60, w / 2 + 60, h / 2 + 60, p => p.R > 200 && (p.G > 190 || p.G < 90) && p.B < 90) > 40, "no gun aim");
        Assert.True(Count(a, w / 2 - 200, h / 5, w / 2 + 200, h * 2 / 5, p => p.G > 200 && p.R < 190 && p.B < 190) > 150, "no roll scale");
    }

    [Fact]
    public void The_altitude_gauge_reads_higher_after_the_climb()
    {
        var hover = PngImage.Load(_run.HoverA);
        var climbed = PngImage.Load(_run.Climbed);
        // The gauge's green fill on the left grows upwards with the height.
        int Fill(PngImage image) => Count(image, 0, 0, image.Width / 8, image.Height * 3 / 4, p => p.G > 200 && p.R < 170 && p.B < 190);
        Assert.True(Fill(climbed) > Fill(hover), $"gauge fill {Fill(hover)} → {Fill(climbed)}");
    }
}

namespace Velkars.Desktop.Tests;

/// <summary>
/// An offline deathmatch flown straight on full afterburner out over the open sea: the countdown comes up at the edge
/// of the battle area and the plane turns back toward the islands by itself.
/// </summary>
public sealed class BattleAreaRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "20 mouse move 30.2% 50%\n" + // the hub's Play button
        "22 mouse click 0\n" +
        "78 mouse move 50% 50%\n" +   // the "Offline deathmatch" card
        "80 mouse click 0\n" +        // (and then the aim point ahead: straight flight)
        "100 key down W\n";           // afterburner

    public BattleAreaRun()
    {
        string script = WriteScript("out.txt", Script);
        Countdown = ShotPath("countdown");
        TurnedBack = ShotPath("turned");
        // Seed 2: the islands, flown out westward over the sea.
        Run(180, "MainMenu", $"{Width}x{Height}", 1650, "--seed", "2", "--input-script", script,
            "--screenshot-at", "1440:" + Countdown, "--screenshot-at", "1630:" + TurnedBack);
    }

    public string Countdown { get; }
    public string TurnedBack { get; }
}

public class BattleAreaWindowTests : IClassFixture<BattleAreaRun>
{
    private readonly BattleAreaRun _run;

    public BattleAreaWindowTests(BattleAreaRun run) => _run = run;

    private static double Share(PngImage image, double left, double top, double right, double bottom, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = (int)(image.Height * top); y < image.Height * bottom; y++)
            for (int x = (int)(image.Width * left); x < image.Width * right; x++)
            {
                all++;
                if (test(image[x, y]))
                    hits++;
            }
        return (double)hits / all;
    }

    private static bool WarningRed((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G < 110 && p.B < 120;

    private static bool Land((byte R, byte G, byte B, byte A) p) => p.G > p.R + 15 && p.G > p.B + 5;

    [Fact]
    public void Leaving_the_battle_area_shows_the_countdown_and_the_plane_turns_back()
    {
        Assert.True(_run.Result.ExitCode == 0, $"exit code {_run.Result.ExitCode}: {_run.Output}");
        Assert.DoesNotContain("[error]", _run.Output);
        int left = _run.Output.IndexOf("Battle area: Falcon_plr left the battle area", StringComparison.Ordinal);
        int turns = _run.Output.IndexOf("Battle area: Falcon_plr turns around", StringComparison.Ordinal);
        Assert.True(left >= 0 && turns > left, _run.Output);
        Assert.DoesNotContain("destroys itself", _run.Output);

        var countdown = PngImage.Load(_run.Countdown);
        var turned = PngImage.Load(_run.TurnedBack);
        // The red countdown line above the middle, in both pictures.
        foreach (var shot in new[] { countdown, turned })
        {
            double red = Share(shot, 0.3, 0.22, 0.7, 0.33, WarningRed);
            Assert.True(red > 0.005, $"the warning's red covers {red:P1} of its band");
        }
        // Outward only the sea lies ahead; turned back, the islands fill the lower half.
        double seaAhead = Share(countdown, 0, 0.5, 1, 1, Land), islands = Share(turned, 0, 0.5, 1, 1, Land);
        Assert.True(seaAhead < 0.03 && islands > 0.1, $"land covers {seaAhead:P1} of the lower half flying out and {islands:P1} turned back");
    }
}

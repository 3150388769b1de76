namespace Velkars.Desktop.Tests;

/// <summary>
/// The headquarters raid in "RaidTest", watched from the camera over the compound: the first stage shields the
/// headquarters, K destroys a stage's enemies, H takes a quarter of the headquarters' hit points.
/// </summary>
public sealed class RaidRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const string Script =
        "1 focus off\n" +
        "1.5s key tap V\n" +      // the camera over the compound
        "4s key tap K\n" +        // the first stage destroyed: the boss phase
        "7s key tap H\n7.5s key tap H\n" +   // down to 50 %: the second stage
        "8.5s key tap K\n9.5s key tap H\n10s key tap H\n" +
        "10.5s key tap K\n11s key tap H\n11.5s key tap H\n";   // destroyed: the pause, the rebuild one level higher

    public RaidRun()
    {
        string script = WriteScript("raid.txt", Script);
        Shielded = ShotPath("shielded");
        Boss = ShotPath("boss");
        // The run ends once the rebuilt raid's first stage is logged and both pictures are taken.
        RunUntil(240, "RaidTest", $"{Width}x{Height}", 3000,
            output => output.Contains(RebuiltStage, StringComparison.Ordinal) && File.Exists(Shielded) && File.Exists(Boss),
            "--input-script", script, "--screenshot-at", "150:" + Shielded, "--screenshot-at", "330:" + Boss);
    }

    /// <summary>The last line the run waits for: the raid rebuilt one level higher, its first stage's enemies up.</summary>
    public const string RebuiltStage = "RaidTest: level 1 phase minions stage 0 enemies 5 hp 11700";

    public string Shielded { get; }
    public string Boss { get; }
}

[Trait("WindowGroup", "2")]
public class RaidWindowTests : IClassFixture<RaidRun>
{
    private readonly RaidRun _run;

    public RaidWindowTests(RaidRun run) => _run = run;

    /// <summary>Strong red pixels in the band of the boss health bar under the top edge.</summary>
    private static int RedInBossBar(string shot)
    {
        var image = PngImage.Load(shot);
        int red = 0;
        for (int y = (int)(image.Height * 0.08); y < image.Height * 0.14; y++)
            for (int x = (int)(image.Width * 0.35); x < image.Width * 0.65; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 170 && g < 120 && b < 110)
                    red++;
            }
        return red;
    }

    [Fact]
    public void The_stages_shield_the_headquarters_then_its_destruction_rebuilds_it_one_level_higher()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        string log = _run.Output;
        Assert.DoesNotContain("[exception]", log);
        string[] steps =
        [
            "Raid: level 0 stage 0 starts, the headquarters is shielded",
            "RaidTest: level 0 phase minions stage 0 enemies 4 hp 9000 gun hidden",
            "Raid: level 0 boss phase, the headquarters is open",
            "RaidTest: level 0 phase bossfight stage - enemies 0 hp 9000 gun out",
            "Raid: level 0 stage 1 starts, the headquarters is shielded",
            "Raid: level 0 stage 2 starts, the headquarters is shielded",
            "Raid: headquarters destroyed, the raid goes on at level 1",
            "Raid: level 1 stage 0 starts, the headquarters is shielded",
            "RaidTest: level 1 phase minions stage 0",
        ];
        int at = 0;
        foreach (string step in steps)
        {
            int next = log.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(next >= 0, "missing, or out of order: " + step + "\n" + log);
            at = next;
        }
        Assert.Contains(RaidRun.RebuiltStage, log);
    }

    [Fact]
    public void The_boss_bar_is_grey_while_shielded_and_red_in_the_boss_phase()
    {
        Assert.True(File.Exists(_run.Shielded) && File.Exists(_run.Boss), _run.Output);
        Assert.True(RedInBossBar(_run.Shielded) < 50, "red in the shielded bar: " + RedInBossBar(_run.Shielded));
        Assert.True(RedInBossBar(_run.Boss) > 1000, "red in the open bar: " + RedInBossBar(_run.Boss));
    }
}

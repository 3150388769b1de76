using Xunit;

namespace Velkars.Desktop.Tests;

/// <summary>An offline survival from the menu: the score table held open with Tab, then the battle screen again.</summary>
public sealed class BattleBoardsRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "30 key tap Alpha3\n" +
        "60 mouse move 50% 50%\n" +
        "470 key down Tab\n" +
        "500 key up Tab\n";

    public BattleBoardsRun()
    {
        string script = WriteScript("boards.txt", Script);
        Score = ShotPath("score");
        Battle = ShotPath("battle");
        Run(150, "MainMenu", $"{Width}x{Height}", 560, "--seed", "2", "--input-script", script,
            "--screenshot-at", "490:" + Score, "--screenshot-at", "550:" + Battle);
    }

    public string Score { get; }
    public string Battle { get; }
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
        int name = HudWindowTestsPixels.Count(score, 330, 150, 630, 185, HudWindowTestsPixels.White);
        Assert.True(title > 60 && name > 20, $"title {title}, first row {name}");
        Assert.True(HudWindowTestsPixels.Count(battle, 380, 85, 580, 125, Gold) < title / 4, "the table stays open after Tab is released");
    }

    [Fact]
    public void The_radar_is_drawn_at_the_top_left()
    {
        var battle = PngImage.Load(_run.Battle);
        int ring = HudWindowTestsPixels.Count(battle, 30, 30, 180, 180, Scope);
        Assert.True(ring > 150, $"radar scope pixels {ring}");
    }
}

using System.Globalization;
using System.Numerics;
using Velkars.Debug.Samples.DailyRewards;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The daily-rewards sample in a window, driven by an input script: CLAIM pays day 1 and closes the screen;
/// "+1 day" brings it back with day 1 claimed and day 2 lit; the double claim pays day 2 at once (the advert counts
/// as watched); reopened the same day, a second CLAIM is refused.
/// </summary>
public class DailyRewardsExampleWindowTests
{
    private const int Width = 1280, Height = 720;
    private const int Claim = 40, ClosedShot = 56, NextDay = 70, NextDayShot = 90, Double = 100, Open = 120, Again = 134, LastShot = 150, Frames = 156;

    private static (float X, float Y) Percent(Vector2 fromCentre)
    {
        float scale = Height / ScreenParts.Reference.Y;
        return ((Width / 2f + fromCentre.X * scale) / Width * 100f, (Height / 2f + fromCentre.Y * scale) / Height * 100f);
    }

    private static void Click(System.Text.StringBuilder script, int frame, Vector2 at)
    {
        var (x, y) = Percent(at);
        script.Append(CultureInfo.InvariantCulture, $"{frame - 4} mouse move {x:0.###}% {y:0.###}%\n{frame - 2} mouse move {x + 0.05f:0.###}% {y:0.###}%\n{frame} mouse click 0\n");
    }

    // Pixels of a day card's face beside its picture.
    private static int CardPixels(PngImage shot, int day, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        ReferenceShot.Count(shot, DailyRewardsExampleScene.CardCentre(day) + new Vector2(-72, 0), new Vector2(10, 30), test);

    private static bool Lit((byte R, byte G, byte B, byte A) p) => p.R > 120 && p.R - p.B > 70;

    // The claimed days' green.
    private static bool Claimed((byte R, byte G, byte B, byte A) p) => p.G > 80 && p.G - p.R > 30 && p.G - p.B > 15;

    [Fact]
    public void Claims_move_the_streak_a_jump_of_a_day_lights_the_next_day_and_a_second_claim_the_same_day_is_refused()
    {
        using var game = new GameProcess();
        var script = new System.Text.StringBuilder("1 focus on\n");
        Click(script, Claim, DailyRewardsExampleScene.ClaimButton);
        Click(script, NextDay, DailyRewardsExampleScene.DayButton);
        Click(script, Double, DailyRewardsExampleScene.DoubleButton);
        Click(script, Open, DailyRewardsExampleScene.OpenButton);
        Click(script, Again, DailyRewardsExampleScene.ClaimButton);
        string input = Path.Combine(game.DataFolder, "daily.txt");
        File.WriteAllText(input, script.ToString());
        string shots = Path.Combine(game.DataFolder, "shots");
        Directory.CreateDirectory(shots);
        string first = Path.Combine(shots, "first.png"), closed = Path.Combine(shots, "closed.png"),
            nextDay = Path.Combine(shots, "next-day.png"), last = Path.Combine(shots, "last.png");
        var result = game.Run(TimeSpan.FromSeconds(120), "--scene", DailyRewardsExampleScene.Name, "--size", $"{Width}x{Height}",
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.033", "--input-script", input,
            "--screenshot-at", $"{Claim - 6}:{first}", "--screenshot-at", $"{ClosedShot}:{closed}",
            "--screenshot-at", $"{NextDayShot}:{nextDay}", "--screenshot-at", $"{LastShot}:{last}");
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, output);
        Assert.DoesNotContain("[error]", output);
        Assert.DoesNotContain("[exception]", output);

        // Claim, double claim (shown advert first), then the refused second claim of the day, in that order.
        string[] lines = output.Split('\n').Where(l => l.Contains("DailyRewardsExampleGame.", StringComparison.Ordinal)
            || l.Contains(DailyRewardsExampleGame.ClaimResultLine, StringComparison.Ordinal)).Select(l => l[(l.LastIndexOf(": ", StringComparison.Ordinal) + 2)..].Trim()).ToArray();
        Assert.Equal(new[]
        {
            DailyRewardsExampleGame.ClaimLine, DailyRewardsExampleGame.ClaimResultLine + "True",
            DailyRewardsExampleGame.ShowAdsLine, DailyRewardsExampleGame.ClaimLine, DailyRewardsExampleGame.ClaimResultLine + "True",
            DailyRewardsExampleGame.ClaimLine, DailyRewardsExampleGame.ClaimResultLine + "False",
        }, lines);

        // Day 1 lit at first; the screen gone after the claim; after the jump day 1 dimmed and day 2 lit.
        var before = PngImage.Load(first);
        Assert.True(CardPixels(before, 1, Lit) > 150, "day 1 is not lit at first");
        Assert.True(CardPixels(before, 2, Lit) < 20, "day 2 is lit at first");
        Assert.True(CardPixels(PngImage.Load(closed), 1, Lit) < 20, "the screen stayed after the claim");
        var jumped = PngImage.Load(nextDay);
        Assert.True(CardPixels(jumped, 1, Claimed) > 150, "day 1 is not drawn claimed");
        Assert.True(CardPixels(jumped, 2, Lit) > 150, "day 2 is not lit after the jump");
        // Reopened the same day after the double claim: days 1 and 2 claimed, nothing lit.
        var end = PngImage.Load(last);
        Assert.True(CardPixels(end, 2, Claimed) > 150, "day 2 is not drawn claimed");
        Assert.True(Enumerable.Range(1, 7).All(d => CardPixels(end, d, Lit) < 20), "a day is lit after the day's claim");
    }
}

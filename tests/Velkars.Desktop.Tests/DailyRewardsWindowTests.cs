using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A new profile that never saw the menu tutorial (its first launch went to the training level), on its next
/// launch: the daily-rewards screen opens by itself with day 1 ready; a click on CLAIM pays it and shows what it
/// paid; Close leaves for the hub with the soft balance grown; the hub's DAILY button reopens it on the countdown.
/// </summary>
public sealed class DailyRewardsRuns : IDisposable
{
    public const int PageFrame = 80, ClaimClick = 88, ClaimedFrame = 100, CloseClick = 108, HubFrame = 122, DailyClick = 130,
        ReopenedFrame = 148, LastFrame = 152;

    public DailyRewardsRuns()
    {
        Game = new GameProcess();
        string shots = Path.Combine(Game.DataFolder, "shots");
        First = HangarStripRuns.FirstLaunch(Game);
        Page = Path.Combine(shots, "daily-page.png");
        Claimed = Path.Combine(shots, "daily-claimed.png");
        Hub = Path.Combine(shots, "daily-hub.png");
        Reopened = Path.Combine(shots, "daily-reopened.png");
        Report = Path.Combine(Game.DataFolder, "daily-report.json");
        var script = new System.Text.StringBuilder("1 focus on\n");
        HangarStripRuns.Click(script, ClaimClick, DailyRewardsLayout.ClaimButtonCentre);
        HangarStripRuns.Click(script, CloseClick, DailyRewardsLayout.CloseButtonCentre);
        HangarStripRuns.Click(script, DailyClick, DailyButtonCentre);
        string input = Path.Combine(Game.DataFolder, "daily.txt");
        File.WriteAllText(input, script.ToString());
        Second = Game.Run(TimeSpan.FromSeconds(180), "--size", $"{HangarStripRuns.Width}x{HangarStripRuns.Height}",
            "--frames", LastFrame.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.033", "--input-script", input,
            "--daily-popup", "on", "--report", Report,
            "--screenshot-at", $"{PageFrame}:{Page}", "--screenshot-at", $"{ClaimedFrame}:{Claimed}",
            "--screenshot-at", $"{HubFrame}:{Hub}", "--screenshot-at", $"{ReopenedFrame}:{Reopened}");
    }

    /// <summary>The hub's DAILY button (the third of the screen buttons in the left column), from the screen's centre.</summary>
    public static Vector2 DailyButtonCentre =>
        MainMenuScene.LeftColumnCentreAt((float)HangarStripRuns.Width / HangarStripRuns.Height) + new Vector2(-3 * 80 + 2 * 160, -230);

    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Second { get; }
    public string Page { get; }
    public string Claimed { get; }
    public string Hub { get; }
    public string Reopened { get; }
    public string Report { get; }

    public void Dispose() => Game.Dispose();
}

[Trait("WindowGroup", "3")]
public class DailyRewardsWindowTests : IClassFixture<DailyRewardsRuns>
{
    private readonly DailyRewardsRuns _runs;

    public DailyRewardsWindowTests(DailyRewardsRuns runs) => _runs = runs;

    private static string Output(GameProcess.Result r) => r.Stdout + r.Stderr;

    /// <summary>Pixels around a point (from the screen's centre, reference units) in the primary buttons' warm colour.</summary>
    private static int Orange(string shot, Vector2 fromCentre, int half = 30)
    {
        var image = PngImage.Load(shot);
        float scale = image.Height / ScreenParts.Reference.Y;
        int cx = (int)(image.Width / 2f + fromCentre.X * scale), cy = (int)(image.Height / 2f - fromCentre.Y * scale), count = 0;
        for (int y = Math.Max(0, cy - half / 2); y < Math.Min(image.Height, cy + half / 2); y++)
            for (int x = Math.Max(0, cx - half); x < Math.Min(image.Width, cx + half); x++)
            {
                var p = image[x, y];
                if (p.R > 200 && p.B < 170 && p.R - p.B > 80)
                    count++;
            }
        return count;
    }

    [Fact]
    public void The_next_launch_opens_the_page_by_itself_a_claim_pays_day_one_once_and_the_countdown_starts()
    {
        Assert.True(_runs.First.ExitCode == 0, Output(_runs.First));
        string output = Output(_runs.Second);
        Assert.True(_runs.Second.ExitCode == 0, output);
        Assert.DoesNotContain("[error]", output);

        // Opened by itself with day 1 ready: the claim panel's CLAIM is lit, and it is the only one (the pointer on
        // day 1 frames its day without a second button).
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, MainMenuUiDialyRewardBehaviour.ShownReady, 1), output);
        Assert.True(Orange(_runs.Page, DailyRewardsLayout.ClaimButtonCentre) > 600, "the claim panel's CLAIM");
        Assert.True(Orange(_runs.Page, DailyRewardsLayout.PointerCentre(1)) < 100, "a second CLAIM under day 1");

        // The claim: the pop-up with its lit Close button, the day's notification, and one payment of day 1.
        Assert.True(Orange(_runs.Claimed, DailyRewardsLayout.CloseButtonCentre) > 600, "the pop-up's Close");
        Assert.Contains("Local notification " + DailyRewardsInterface.NotificationId + " scheduled", output);
        var report = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(_runs.Report));
        int dayOne = Velkars.Shared.SharedLogic.Design.BuiltInDefinitions.Load().VelkarsDailyRewardDefs[0].Amount;
        Assert.Equal(MoneyModule.DefaultSoft + dayOne, (int)report["balances"]!["soft"]!);

        // Reopened from the hub: no claim any more, the countdown just under a day.
        Assert.True(Orange(_runs.Reopened, DailyRewardsLayout.ClaimButtonCentre) < 100, "no CLAIM once claimed");
        Match waiting = Regex.Match(output, Regex.Escape(MainMenuUiDialyRewardBehaviour.ShownWaiting).Replace("\\{0}", @"(\d\d):(\d\d):(\d\d)"));
        Assert.True(waiting.Success, output);
        Assert.Equal("23", waiting.Groups[1].Value);
        Assert.True(int.Parse(waiting.Groups[2].Value, CultureInfo.InvariantCulture) >= 58, waiting.Value);
    }
}

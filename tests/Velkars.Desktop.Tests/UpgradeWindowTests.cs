using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A second launch on the hub: the cannon category (the default cannon selected), a click on the hub's upgrade
/// button and a screenshot of the dialog, a click on its buy button and a screenshot of the running timer with
/// both speed-up buttons, then the advert button: the local advert plays, the upgrade ends and the strip shows the
/// new level. Collected, the next level costs more than the credits left: its buy button brings the not-enough-money
/// window over the hangar (screenshot), and OK gives the hub back (screenshot).
/// </summary>
public sealed class UpgradeRuns : IDisposable
{
        public const int CannonClick = 112, UpgradeClick = 140, DialogFrame = 165, BuyClick = 172, RunningFrame = 200, AdvertClick = 206,
        DoneFrame = 420, CollectClick = 428, NextUpgradeClick = 450, NextBuyClick = 482, NoMoneyFrame = 500, OkClick = 510, AfterFrame = 530;

    public UpgradeRuns()
    {
        Game = new GameProcess();
        string shots = Path.Combine(Game.DataFolder, "shots");
        First = HangarStripRuns.FirstLaunch(Game);

        Dialog = Path.Combine(shots, "upgrade-dialog.png");
        Running = Path.Combine(shots, "upgrade-running.png");
        Done = Path.Combine(shots, "upgrade-done.png");
        NoMoney = Path.Combine(shots, "upgrade-no-money.png");
        After = Path.Combine(shots, "upgrade-after-no-money.png");
        var script = new System.Text.StringBuilder("1 focus on\n");
        HangarStripRuns.Click(script, CannonClick, HangarStripRuns.CategoryCentre(1));
        HangarStripRuns.Click(script, UpgradeClick, HubUpgradeCentre);
        HangarStripRuns.Click(script, BuyClick, DialogButtonCentre(0));
        HangarStripRuns.Click(script, AdvertClick, DialogButtonCentre(UpgradesLayout.AdvertButtonX));
        HangarStripRuns.Click(script, CollectClick, DialogButtonCentre(0));
        HangarStripRuns.Click(script, NextUpgradeClick, HubUpgradeCentre);
        HangarStripRuns.Click(script, NextBuyClick, DialogButtonCentre(0));
        HangarStripRuns.Click(script, OkClick, NoMoneyOkCentre);
        string menuScript = Path.Combine(Game.DataFolder, "upgrade.txt");
        File.WriteAllText(menuScript, script.ToString());
        Second = Game.Run(TimeSpan.FromSeconds(180), "--size", $"{HangarStripRuns.Width}x{HangarStripRuns.Height}", "--frames", (AfterFrame + 2).ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.033", "--input-script", menuScript,
            "--screenshot-at", $"{DialogFrame}:{Dialog}", "--screenshot-at", $"{RunningFrame}:{Running}", "--screenshot-at", $"{DoneFrame}:{Done}",
            "--screenshot-at", $"{NoMoneyFrame}:{NoMoney}", "--screenshot-at", $"{AfterFrame}:{After}");
    }

    /// <summary>The hub's upgrade button from the screen's centre.</summary>
    public static Vector2 HubUpgradeCentre =>
        new(HangarHud.CenterX, MainMenuUiMainPanelBehaviour.PurchaseAreaY - MenuLook.HeaderHeight / 2);

    /// <summary>A button on the dialog's bottom row at <paramref name="x"/>, from the screen's centre.</summary>
    public static Vector2 DialogButtonCentre(float x) => new(x, UpgradesLayout.ButtonsY - MenuLook.HeaderHeight / 2);

    /// <summary>The not-enough-money window's OK, left of its bank button (the window sits in the screen's middle).</summary>
    public static Vector2 NoMoneyOkCentre => new(-190, -140);

    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Second { get; }
    public string Dialog { get; }
    public string Running { get; }
    public string Done { get; }
    public string NoMoney { get; }
    public string After { get; }

    public void Dispose() => Game.Dispose();
}

public class UpgradeWindowTests : IClassFixture<UpgradeRuns>
{
    private readonly UpgradeRuns _runs;

    public UpgradeWindowTests(UpgradeRuns runs) => _runs = runs;

    private static string Output(GameProcess.Result r) => r.Stdout + r.Stderr;

    /// <summary>Pixels of the region in the primary buttons' warm colour (also lightened under the mouse).</summary>
    private static int Orange(PngImage image, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = image[x, y];
                if (p.R > 200 && p.B < 170 && p.R - p.B > 80)
                    count++;
            }
        return count;
    }

    [Fact]
    public void A_cannon_is_upgraded_from_the_hub_sped_up_by_an_advert_and_shows_its_new_level()
    {
        Assert.True(_runs.First.ExitCode == 0, Output(_runs.First));
        string output = Output(_runs.Second);
        Assert.True(_runs.Second.ExitCode == 0, output);
        Assert.DoesNotContain("[error]", output);
        Assert.Contains("Hangar strip PRIMARYWEAPON: 1 owned of 2 listed", output);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, UpgradesController.StartedMessage, "cannon_m61", 2, 300), output);
        // One advert takes 1800 s off: nothing is left of the five minutes, and the level is granted.
        Assert.Matches(new Regex(Regex.Escape(string.Format(CultureInfo.InvariantCulture, UpgradesController.ShortenedMessage, "cannon_m61", 0))), output);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, UpgradesController.FinishedMessage, "cannon_m61", 2), output);
        Assert.Contains("Adverts: local advert shown for placement upgradeSkipTime", output);

        var dialog = PngImage.Load(_runs.Dialog);
        var running = PngImage.Load(_runs.Running);
        var done = PngImage.Load(_runs.Done);
        int w = dialog.Width, h = dialog.Height;
        // The bottom row of the dialog: one buy button in the middle, then the two speed-up buttons side by side.
        int buyMiddle = Orange(dialog, w * 42 / 100, h * 76 / 100, w * 58 / 100, h * 84 / 100);
        Assert.True(buyMiddle > 2000, $"{buyMiddle} orange pixels of the buy button");
        int speedUpLeft = Orange(running, w * 29 / 100, h * 76 / 100, w * 40 / 100, h * 84 / 100);
        Assert.True(speedUpLeft > 1500, $"{speedUpLeft} orange pixels of the speed-up button");
        int advertRight = Orange(running, w * 58 / 100, h * 76 / 100, w * 70 / 100, h * 84 / 100);
        Assert.True(advertRight < 300, $"{advertRight} orange pixels where the blue advert button is");
        // After the advert: the completed look with its collect button.
        int collect = Orange(done, w * 42 / 100, h * 76 / 100, w * 58 / 100, h * 84 / 100);
        Assert.True(collect > 2000, $"{collect} orange pixels of the collect button");
    }

    /// <summary>Pixels of the region in the warm colours of the hub's PLAY button and the header's coin and + buttons, even dimmed.</summary>
    private static int Warm(PngImage image, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = image[x, y];
                if (p.R > 70 && p.R >= p.G && p.R - p.B > 45)
                    count++;
            }
        return count;
    }

    private static int Brightest(PngImage image, int x0, int y0, int x1, int y1)
    {
        int best = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                best = Math.Max(best, image[x, y].R);
        return best;
    }

    [Fact]
    public void A_level_the_credits_cannot_pay_shows_not_enough_money_over_the_dimmed_hangar_and_ok_gives_the_hub_back()
    {
        string output = Output(_runs.Second);
        Assert.True(_runs.Second.ExitCode == 0, output);
        Assert.Single(Regex.Matches(output, @"\[info\] MessageStart"));
        var message = PngImage.Load(_runs.NoMoney);
        var after = PngImage.Load(_runs.After);
        int w = message.Width, h = message.Height;
        // The window's orange title in the middle of the screen, gone after OK.
        int title = Orange(message, w * 33 / 100, h * 33 / 100, w * 67 / 100, h * 39 / 100);
        Assert.True(title > 300, $"{title} orange pixels of the title");
        int titleAfter = Orange(after, w * 33 / 100, h * 33 / 100, w * 67 / 100, h * 39 / 100);
        Assert.True(titleAfter < 100, $"{titleAfter} orange pixels where the title was, after OK");
        // Behind the window the hub's PLAY button (left of it) and the header's balances stay in sight, dimmed.
        (int X0, int Y0, int X1, int Y1) play = (w * 3 / 100, h * 45 / 100, w * 24 / 100, h * 55 / 100), balances = (w * 66 / 100, h * 2 / 100, w * 98 / 100, h * 9 / 100);
        foreach (var (name, r) in new[] { ("PLAY", play), ("balances", balances) })
        {
            int dimmed = Warm(message, r.X0, r.Y0, r.X1, r.Y1), shown = Warm(after, r.X0, r.Y0, r.X1, r.Y1);
            Assert.True(dimmed > shown / 2, $"{name}: {dimmed} warm pixels under the message, {shown} after it");
            Assert.True(Brightest(message, r.X0, r.Y0, r.X1, r.Y1) < Brightest(after, r.X0, r.Y0, r.X1, r.Y1) - 40, $"{name} is dimmed under the message");
        }
        // After OK the hub is back at full light, as before.
        Assert.True(Brightest(after, play.X0, play.Y0, play.X1, play.Y1) > 200, "PLAY at full light after OK");
    }
}

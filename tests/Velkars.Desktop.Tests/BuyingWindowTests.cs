using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Velkars.Menu;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A second launch on the hub with a new player's credits: the Sokol (more credits than the player has) selected and
/// its price pressed, a screenshot of the bank on its credits tab; back; the forest camouflage bought, screenshots of
/// the question and of the celebration; then the offer banner pressed and a screenshot of the offer window.
/// </summary>
public sealed class BuyingRuns : IDisposable
{
    public const int Width = 1280, Height = 720;
    // The bank and the offer window fade in: their screenshots wait a second and more after the press.
    public const int SokolClick = 112, PriceClick = 124, BankFrame = 164, BackClick = 172, CamoClick = 184, ForestClick = 196,
        CamoPriceClick = 208, QuestionFrame = 224, OkClick = 230, EffectFrame = 236, BannerClick = 250, OfferFrame = 292;

    public BuyingRuns()
    {
        Game = new GameProcess();
        string shots = Path.Combine(Game.DataFolder, "shots");
        First = FirstLaunches.Into(Game);

        Bank = Path.Combine(shots, "buy-bank.png");
        Question = Path.Combine(shots, "buy-question.png");
        Effect = Path.Combine(shots, "buy-effect.png");
        Offer = Path.Combine(shots, "buy-offer.png");
        ReportFile = Path.Combine(Game.DataFolder, "report.json");
        var script = new System.Text.StringBuilder("1 focus on\n");
        Click(script, SokolClick, HangarStripRuns.EntryCentre(1));
        Click(script, PriceClick, PriceButtonCentre);
        Click(script, BackClick, BackCentre);
        Click(script, CamoClick, HangarStripRuns.CategoryCentre(4));
        Click(script, ForestClick, HangarStripRuns.EntryCentre(1));    // the camouflages listed by id: desert, forest, grey, tiger
        Click(script, CamoPriceClick, PriceButtonCentre);
        Click(script, OkClick, OkCentre);
        Click(script, BannerClick, BannerCentre);
        string menuScript = Path.Combine(Game.DataFolder, "buying.txt");
        File.WriteAllText(menuScript, script.ToString());
        Second = Game.Run(TimeSpan.FromSeconds(180), "--size", $"{Width}x{Height}", "--frames", (OfferFrame + 2).ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.033", "--input-script", menuScript, "--report", ReportFile,
            "--screenshot-at", $"{BankFrame}:{Bank}", "--screenshot-at", $"{QuestionFrame}:{Question}",
            "--screenshot-at", $"{EffectFrame}:{Effect}", "--screenshot-at", $"{OfferFrame}:{Offer}");
    }

    private static void Click(System.Text.StringBuilder script, int frame, Vector2 fromCentre)
    {
        var (x, y) = HangarRuns.Percent(fromCentre);
        script.Append(CultureInfo.InvariantCulture,
            $"{frame - 4} mouse move {x:0.###}% {y:0.###}%\n{frame - 2} mouse move {x + 0.05f:0.###}% {y:0.###}%\n{frame} mouse click 0\n");
    }

    private static float HalfWidth => ScreenParts.Reference.Y * Width / Height / 2;

    /// <summary>The only price button of an item priced in one currency, from the screen's centre.</summary>
    public static Vector2 PriceButtonCentre => new(HangarHud.CenterX, MainMenuUiMainPanelBehaviour.PurchaseAreaY - MenuLook.HeaderHeight / 2);

    /// <summary>The bank's way back in its lower left corner.</summary>
    public static Vector2 BackCentre => new(-HalfWidth + 40 + 150, -ScreenParts.Reference.Y / 2 + 40 + 45);

    /// <summary>The OK button of the question window (the message boxes cover the whole screen).</summary>
    public static Vector2 OkCentre => new(190, -170);

    public static Vector2 BannerCentre =>
        new(-HalfWidth + HangarHud.ColumnMargin + MainMenuScene.LeftColumnWidth / 2, -320 - MenuLook.HeaderHeight / 2);

    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Second { get; }
    public string Bank { get; }
    public string Question { get; }
    public string Effect { get; }
    public string Offer { get; }
    public string ReportFile { get; }

    public void Dispose() => Game.Dispose();
}

[Trait("WindowGroup", "2")]
public class BuyingWindowTests : IClassFixture<BuyingRuns>
{
    private readonly BuyingRuns _runs;

    public BuyingWindowTests(BuyingRuns runs) => _runs = runs;

    private static string Output(GameProcess.Result r) => r.Stdout + r.Stderr;

    private static (byte R, byte G, byte B, byte A) At(string file, Vector2 fromCentre)
    {
        var png = PngImage.Load(file);
        float scale = png.Height / ScreenParts.Reference.Y;
        return png[(int)MathF.Round(png.Width / 2f + fromCentre.X * scale), (int)MathF.Round(png.Height / 2f - fromCentre.Y * scale)];
    }

    private static bool Accent((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 120 and < 200 && p.B < 110;

    [Fact]
    public void A_price_the_player_cannot_pay_opens_the_bank_on_its_credits_tab()
    {
        Assert.True(_runs.First.ExitCode == 0, Output(_runs.First));
        string output = Output(_runs.Second);
        Assert.True(_runs.Second.ExitCode == 0, output);
        Assert.Contains("Premium_shop_click", output);
        Assert.Contains("Buy_for_soft_click", output);
        // The credits tab wears the accent face, the premium tab does not.
        var tabs = new Vector2(0, 270 - MenuLook.HeaderHeight / 2);
        var credits = At(_runs.Bank, tabs + new Vector2(-130, 30));
        var premium = At(_runs.Bank, tabs + new Vector2(-MainMenuUiPremiumMenuBehaviour.TabSize.X - 16 - 130, 30));
        Assert.True(Accent(credits), $"credits tab {credits}");
        Assert.False(Accent(premium), $"premium tab {premium}");
    }

    [Fact]
    public void The_forest_camouflage_is_bought_after_the_question_celebrated_and_paid_for()
    {
        string output = Output(_runs.Second);
        Assert.DoesNotContain("[error]", output);
        var ok = At(_runs.Question, BuyingRuns.OkCentre + new Vector2(-120, 30));
        Assert.True(Accent(ok), $"OK button of the question {ok}");
        Assert.Contains("Received camo_forest", output);
        // The celebration banner under the header, over the dimmed hub no longer.
        var banner = At(_runs.Effect, new Vector2(-400, 300 + 50));
        Assert.True(banner.B > banner.R && banner.R < 60, $"celebration banner {banner}");
        var report = JObject.Parse(File.ReadAllText(_runs.ReportFile));
        Assert.Equal(2000 - 1000, (int)report["balances"]!["soft"]!);
    }

    [Fact]
    public void The_banner_opens_the_offer_window_of_the_first_package()
    {
        // The red discount badge in the offer window's upper right corner.
        var badge = At(_runs.Offer, new Vector2(460 + 60, 262 + 10 + 10 - MenuLook.HeaderHeight / 2));
        Assert.True(badge.R > 180 && badge.G < 90 && badge.B < 90, $"discount badge {badge}");
    }
}

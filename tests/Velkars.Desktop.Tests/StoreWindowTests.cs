/*
 * Plays two ways of getting something from the store side of the game, and checks them by log
 * order, sampled screen colours and the JSON report. The first is premium earned by watching an
 * advert, played once by the fixture in a long scripted launch whose results the test reads. The
 * second is a purchase in the local store window, for which the test starts a short game of its
 * own. Pixel turns layout positions into screenshot pixels, and Near compares the colours found
 * there.
 */
using Newtonsoft.Json.Linq;
using Velkars.Debug.Scenes;
using Velkars.Services.Ads;
using Velkars.Store;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A new player (past the menu's tour) starts survival from the menu after the training: the premium offer shows, Return watches the
/// local advert (its countdown on screen), the premium message follows, and the battle runs with premium.
/// </summary>
public sealed class PremiumOfferRun : SceneRun
{
    public const int Width = 960, Height = 540;
    /// <summary>
    /// These times are tied to the screenshot frames below. At 0.02 s a frame, frame 680 is 13.6 s,
    /// between the offer's key at 12 s and Return at 14 s; frame 820 is 16.4 s, while the advert
    /// plays and before Return at 21 s. The run ends at frame 1400, or 28 s, which leaves 7 s for
    /// the battle to start. Move a step and its frame together.
    /// </summary>
    public static readonly string Script =
        "1 focus off\n" +
        "2s mouse move " + FirstLaunches.AcceptPoint + "\n2.1s mouse down 0\n2.4s mouse up 0\n" +   // the terms: Accept
        "8s key tap Escape\n8.5s key tap L\n" +                             // out of the training level
        "12s key tap Alpha3\n" +                                            // "Offline survival": the offer
        "14s key tap Return\n" +                                            // watch the advert
        "21s key tap Return\n";                                             // the premium message: OK

    public PremiumOfferRun()
    {
        string script = WriteScript("offer.txt", Script);
        Offer = ShotPath("offer");
        Advert = ShotPath("advert");
        Report = Path.Combine(Game.DataFolder, "report.json");
        // The offer waits for the menu's guided tour, which this newcomer is spared.
        Result = Game.Run(TimeSpan.FromSeconds(240), "--size", $"{Width}x{Height}", "--frames", "1400", "--fixed-dt", "0.02", "--tour-done",
            "--input-script", script, "--screenshot-at", "680:" + Offer, "--screenshot-at", "820:" + Advert, "--report", Report);
    }

    /// <summary>
    /// Result and Output hide the members of SceneRun, and hiding goes by the declared type:
    /// through a SceneRun variable the base's own members would be read instead of these.
    /// </summary>
    public new GameProcess.Result Result { get; }
    public new string Output => Result.Stdout + Result.Stderr;
    public string Offer { get; }
    public string Advert { get; }
    public string Report { get; }
}

[Trait("WindowGroup", "3")]
public class StoreWindowTests : IClassFixture<PremiumOfferRun>
{
    private readonly PremiumOfferRun _run;

    public StoreWindowTests(PremiumOfferRun run) => _run = run;

    /// <summary>
    /// The wanted colour is given from 0 to 1 and scaled to bytes, and each channel may differ by
    /// tol. For (0.2, 0.62, 0.3) that accepts red 27 to 75, green 135 to 182 and blue 53 to 100.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, (float R, float G, float B) c, int tol = 24) =>
        Math.Abs(p.R - c.R * 255) <= tol && Math.Abs(p.G - c.G * 255) <= tol && Math.Abs(p.B - c.B * 255) <= tol;

    /// <summary>A point given in reference units (1920 × 1080, matching the height) from the centre, as screenshot pixels.</summary>
    private static (int X, int Y) Pixel(float x, float y, int width, int height) =>
        ((int)MathF.Round(width / 2f + x * height / 1080f), (int)MathF.Round(height / 2f - y * height / 1080f));

    [Fact]
    public void Premium_for_an_advert_before_survival_is_offered_watched_granted_and_the_battle_runs_with_it()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        string output = _run.Output;
        int pressed = output.IndexOf("Menu: Offline survival pressed", StringComparison.Ordinal);
        int offered = output.IndexOf("VIP_BY_ADS: offer shown", StringComparison.Ordinal);
        int finished = output.IndexOf("VIP_BY_ADS: INVOKE: OnAdsFinished!", StringComparison.Ordinal);
        int started = output.IndexOf("VIP_BY_ADS: INVOKE: StartPlayMode!", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line. Since pressed must be at least 0 and each later
        // index greater than the one before, this one check demands that all four lines exist and
        // that they first appear in this order.
        Assert.True(pressed >= 0 && offered > pressed && finished > offered && started > finished, output);
        Assert.Contains("Message box: PREMIUM ACTIVATED | Premium is active for 30 min", output);

        var offer = PngImage.Load(_run.Offer);
        // On the 960 × 540 picture this is pixel (595, 390): 480 + 230 / 2 across and 270 + 240 /
        // 2 down.
        var (wx, wy) = Pixel(230, -240, PremiumOfferRun.Width, PremiumOfferRun.Height);      // "Watch advert"
        Assert.True(Near(offer[wx, wy], (0.2f, 0.62f, 0.3f)), $"watch button {offer[wx, wy]}");
        var (lx, ly) = Pixel(-230, -240, PremiumOfferRun.Width, PremiumOfferRun.Height);     // "Later"
        Assert.True(Near(offer[lx, ly], (0.7f, 0.22f, 0.2f)), $"later button {offer[lx, ly]}");

        var advert = PngImage.Load(_run.Advert);
        var (bx, by) = Pixel(-590, -300, PremiumOfferRun.Width, PremiumOfferRun.Height);     // the countdown bar's start
        Assert.True(Near(advert[bx, by], (LocalAdvertScreen.BarColor.R, LocalAdvertScreen.BarColor.G, LocalAdvertScreen.BarColor.B)),
            $"countdown bar {advert[bx, by]}");
        // Together the two samples show a bar partly filled: coloured at pixel (185, 420) and not
        // yet at (775, 420). A screenshot taken too late in the advert would fail here.
        var (tx, ty) = Pixel(590, -300, PremiumOfferRun.Width, PremiumOfferRun.Height);      // its end: not yet filled
        Assert.False(Near(advert[tx, ty], (LocalAdvertScreen.BarColor.R, LocalAdvertScreen.BarColor.G, LocalAdvertScreen.BarColor.B)),
            $"countdown bar end {advert[tx, ty]}");

        JObject report = JObject.Parse(File.ReadAllText(_run.Report));
        // The report describes the end of the run, so the game must have left the menu and have a
        // player in the scene by then.
        Assert.NotEqual("MainMenu", (string?)report["scene"]);
        Assert.Equal(JTokenType.Object, report["localPlayer"]!.Type);
        Assert.True((bool)report["premium"]!["active"]!, report.ToString());
        // The grant is 30 minutes; the range leaves room for the time that passes before the
        // report is written.
        Assert.InRange((int)report["premium"]!["minutesLeft"]!, 28, 30);
    }

    /// <summary>
    /// Uses its own game and data folder, so the fixture's balances and premium do not affect the
    /// sum at the end.
    /// </summary>
    [Fact]
    public void The_minimal_purchase_scene_opens_the_local_store_window_and_buy_adds_hard_currency()
    {
        const int W = 1280, H = 720;
        using var game = new GameProcess();
        var (buyX, buyY) = Pixel(190, -150, W, H);
        string script = Path.Combine(game.DataFolder, "buy.txt");
        // The script counts y from the bottom, the screenshot from the top. The button's pixel
        // (767, 460) therefore becomes mouse position 767, 260 in the 720 high window.
        File.WriteAllText(script, $"40 mouse move {buyX} {H - buyY}\n42 mouse click 0\n");
        string window = Path.Combine(game.DataFolder, "shots", "store.png");
        string report = Path.Combine(game.DataFolder, "report.json");
        // The picture is taken at frame 35, before the pointer moves at 40 and clicks at 42,
        // because the window has to be seen still open. The remaining frames up to 70 let the
        // purchase reach the balance.
        var result = game.Run(TimeSpan.FromSeconds(90), "--scene", SuperSimpleInapp.SceneName, "--size", $"{W}x{H}", "--frames", "70",
            "--fixed-dt", "0.02", "--input-script", script, "--screenshot-at", "35:" + window, "--report", report);
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, output);
        Assert.Contains("Local store window: " + SuperSimpleInapp.ProductId + " for 0.99 USD", output);
        Assert.Contains("Local store window: Buy", output);

        var shot = PngImage.Load(window);
        // The height follows PanelSize, 50 units under the top edge of a centred panel, so the
        // sample moves along if the panel is resized.
        var (hx, hy) = Pixel(-500, LocalStoreWindow.PanelSize.Y / 2 - 50, W, H);             // the "local store" header
        Assert.True(Near(shot[hx, hy], (LocalStoreWindow.HeaderColor.R, LocalStoreWindow.HeaderColor.G, LocalStoreWindow.HeaderColor.B)),
            $"header {shot[hx, hy]}");
        var buy = LocalStoreWindow.BuyColor;
        Assert.True(Near(shot[buyX + 80, buyY], (buy.R * 0.88f, buy.G * 0.88f, buy.B * 0.88f)), $"buy button {shot[buyX + 80, buyY]}");

        JObject summary = JObject.Parse(File.ReadAllText(report));
        // The check is exact: 320 needs the tripled amount paid once, while an untripled purchase
        // would give 120.
        Assert.Equal(20 + 300, (int)summary["balances"]!["hard"]!);          // 100 gems, three times as the first purchase
    }
}

using System.Numerics;
using Velkars.Debug.Samples;
using Velkars.Debug.Scenes;
using Velkars.UI;
using Velkars.Store;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The feature-package samples drawn in the window, one launch each: the chests sample opens a chest and deals the
/// sample game's cards, the premium-shop sample buys only from a clicked card, the models preview shows the aircraft
/// with their skins from the bundle. (The roulette sample, "ChestShop", has its own window test.)
/// </summary>
[Trait("WindowGroup", "3")]
public class SampleScenesWindowTests
{
    private const int W = 1280, H = 720;

    private static (int X, int Y) Pixel(Vector2 reference) =>
        ((int)MathF.Round(W / 2f + reference.X * H / 1080f), (int)MathF.Round(H / 2f - reference.Y * H / 1080f));

    private static string Script(GameProcess game, string name, string text)
    {
        string path = Path.Combine(game.DataFolder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string MouseAt(Vector2 reference)
    {
        var (x, y) = Pixel(reference);
        return $"{x} {H - y}";
    }

    private static GameProcess.Result Run(GameProcess game, string scene, int frames, params string[] more) =>
        game.Run(TimeSpan.FromSeconds(120), ["--scene", scene, "--size", $"{W}x{H}", "--frames", frames.ToString(), "--fixed-dt", "0.02", .. more]);

    [Fact]
    public void The_chests_sample_opens_a_golden_chest_and_deals_the_sample_games_cards()
    {
        using var game = new GameProcess();
        string before = Path.Combine(game.DataFolder, "shots", "chests.png");
        string after = Path.Combine(game.DataFolder, "shots", "chests-open.png");
        string script = Script(game, "open.txt", $"1 focus on\n20 mouse move {MouseAt(new Vector2(170, -320))}\n24 mouse click 0\n60 key tap Space\n");
        var result = Run(game, ChestScenes.ChestsName, 320, "--input-script", script, "--screenshot-at", "15:" + before, "--screenshot-at", "315:" + after);
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, output);
        Assert.DoesNotContain("[exception]", output);
        Assert.DoesNotContain("Initialization failed", output);

        var shot = PngImage.Load(before);
        var (ox, oy) = Pixel(new Vector2(170 + 100, -320));        // the OPEN button, right of its caption
        Assert.True(Near(shot[ox, oy], MenuLook.Accent), $"open button {shot[ox, oy]}");

        // A golden chest's first reward is always gold: the sample game's coin on the first of four cards.
        var open = PngImage.Load(after);
        var (cx, cy) = Pixel(new Vector2(-600, -210));
        var coin = open[cx, cy];
        Assert.True(coin.R > 180 && coin.G > 130 && coin.B < 110, $"gold coin on the first card {coin}");
        var (gx, gy) = Pixel(new Vector2(-200, -210));             // the second card: crystals, a cyan gem
        var gem = open[gx, gy];
        Assert.True(gem.G > 150 && gem.B > 150 && gem.R < 150, $"crystal gem on the second card {gem}");
    }

    [Fact]
    public void The_premium_shop_sample_buys_qvpack_1_only_when_its_card_is_clicked()
    {
        using var game = new GameProcess();
        string shop = Path.Combine(game.DataFolder, "shots", "shop.png");
        Vector2 buy = UiPremiumShopItem.CardCentre(0, 2) + PremiumShopScene.BodyCentre + new Vector2(0, -150);
        // Seven seconds without a click, then a click on the first card's Buy.
        string script = Script(game, "buy.txt", $"1 focus on\n355 mouse move {MouseAt(buy)}\n360 mouse click 0\n");
        var result = Run(game, PremiumShopScene.Name, 400, "--input-script", script, "--screenshot-at", "340:" + shop);
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, output);
        Assert.DoesNotContain("[exception]", output);

        int window = output.IndexOf("Local store window: " + Debug.Samples.PremiumShop.Initializer.SampleProduct + " for 1.99 USD", StringComparison.Ordinal);
        Assert.True(window >= 0, output);
        Assert.Equal(window, output.IndexOf("Local store window: ", StringComparison.Ordinal));   // the only purchase
        Assert.Contains("Premium shop sample: buying qvpack_1", output);

        var shot = PngImage.Load(shop);
        var (bx, by) = Pixel(buy + new Vector2(90, 0));
        Assert.True(Near(shot[bx, by], MenuLook.Accent), $"buy button {shot[bx, by]}");
        var (ix, iy) = Pixel(UiPremiumShopItem.CardCentre(1, 2) + PremiumShopScene.BodyCentre + new Vector2(0, 70));
        var icon = shot[ix, iy];
        Assert.True(icon.R + icon.G + icon.B > 200, $"second card's picture {icon}");
    }

    [Fact]
    public void The_models_preview_shows_the_aircraft_with_their_skins_from_the_bundle()
    {
        using var game = new GameProcess();
        string preview = Path.Combine(game.DataFolder, "shots", "preview.png");
        var result = Run(game, ModelsPreviewScene.Name, 60, "--screenshot", preview);
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, output);
        Assert.DoesNotContain("[exception]", output);
        Assert.Contains("ModelsPreview: 3 skins loaded from " + ModelsPreviewScene.BundleName, output);
        Assert.DoesNotContain("Unable to load bundle", output);

        var shot = PngImage.Load(preview);
        // Each stand carries a model: along the stand's row, many pixels differ from the stand and the floor.
        foreach (float x in new[] { -480f, 0f, 480f })
        {
            int lit = 0;
            for (int dx = -90; dx <= 90; dx += 3)
                for (int dy = -40; dy <= 40; dy += 4)
                {
                    var (px, py) = Pixel(new Vector2(x + dx, 60 + dy));
                    var p = shot[px, py];
                    if (p.R > 120 || (p.R > 90 && p.G > 90))
                        lit++;
                }
            Assert.True(lit > 20, $"a model near x {x}: {lit} bright pixels");
        }
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Velkars.Engine.Maths.Color c, int tol = 40) =>
        Math.Abs(p.R - c.R * 255) <= tol && Math.Abs(p.G - c.G * 255) <= tol && Math.Abs(p.B - c.B * 255) <= tol;
}

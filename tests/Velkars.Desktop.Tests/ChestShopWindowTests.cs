using System.Numerics;
using System.Text.RegularExpressions;
using Velkars.Debug.Scenes;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// "ChestShop" played with the mouse: K for keys, a click on the iron box's price, and the roulette strip rolling
/// to a stop on the won reward; screenshots of the box list and of the stopped strip.
/// </summary>
public sealed class ChestShopRun : SceneRun
{
    public const int Width = 1280, Height = 720;

    /// <summary>The iron box's price button: the second of two boxes, its button at (-80, -170) in the box.</summary>
    public static readonly Vector2 IronBuy = ChestScenes.BoxRow + new Vector2((PirateBoxShopItem.Size.X + 40) / 2, 0) + new Vector2(-80, -170);

    public ChestShopRun()
    {
        string script = "1 focus on\n30 key tap K\n" +
                        $"40 mouse move {SkillTreeRun.At(IronBuy)}\n45 mouse down 0\n47 mouse up 0\n";
        Boxes = ShotPath("chest-shop-boxes");
        Stopped = ShotPath("chest-shop-stopped");
        Run(120, ChestScenes.ChestShopName, $"{Width}x{Height}", 480, "--fixed-dt", "0.033", "--input-script", WriteScript("shop.txt", script),
            "--screenshot-at", "35:" + Boxes, "--screenshot-at", "470:" + Stopped);
    }

    public string Boxes { get; }
    public string Stopped { get; }
}

[Trait("WindowGroup", "2")]
public class ChestShopWindowTests : IClassFixture<ChestShopRun>
{
    private readonly ChestShopRun _run;

    public ChestShopWindowTests(ChestShopRun run)
    {
        _run = run;
        Assert.True(run.Result.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[exception]", run.Output);
    }

    private static (int X, int Y) Pixel(Vector2 reference)
    {
        float scale = ChestShopRun.Height / 1080f;
        return ((int)(ChestShopRun.Width / 2f + reference.X * scale), (int)(ChestShopRun.Height / 2f - reference.Y * scale));
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Velkars.Engine.Maths.Color c, int tol = 30) =>
        Math.Abs(p.R - c.R * 255) <= tol && Math.Abs(p.G - c.G * 255) <= tol && Math.Abs(p.B - c.B * 255) <= tol;

    [Fact]
    public void A_box_bought_with_keys_rolls_the_strip_to_a_stop_on_the_won_reward()
    {
        var boxes = PngImage.Load(_run.Boxes);
        var (bx, by) = Pixel(ChestShopRun.IronBuy + new Vector2(60, 0));
        Assert.True(Near(boxes[bx, by], MenuLook.Accent), $"iron box price button {boxes[bx, by]}");

        Match stop = Regex.Match(_run.Output, @"Roulette: stopped on (\S+), (-?[\d.]+) from the marker");
        Assert.True(stop.Success, _run.Output);
        Assert.InRange(float.Parse(stop.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), -1f, 1f);

        var shot = PngImage.Load(_run.Stopped);
        var (mx, my) = Pixel(ChestScenes.StripCentre + new Vector2(0, ChestScenes.StripSize.Y / 2 + 35));   // the marker's upper tip
        Assert.True(Near(shot[mx, my], MenuLook.Accent), $"marker {shot[mx, my]}");
        // The won reward's card under the marker is drawn (not the strip's dark window).
        var (cx, cy) = Pixel(ChestScenes.StripCentre + new Vector2(0, -118));   // the card face below its dark inside
        var p = shot[cx, cy];
        Assert.True(p.R + p.G + p.B > 150, $"card under the marker {p}");
    }
}

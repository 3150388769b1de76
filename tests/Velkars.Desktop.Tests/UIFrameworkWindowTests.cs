using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Runs "UIFrameworkTest" long enough for the dimming background to finish fading in (1 s) and checks the
/// screenshot: the screen behind is dimmed to a fifth, the message box on the pop-up canvas is not.
/// </summary>
public sealed class UIFrameworkRun : SceneRun
{
    public UIFrameworkRun()
    {
        Shot = ShotPath("ui-framework");
        Run(90, UIFrameworkTestScene.Name, "1280x720", 90, "--screenshot", Shot);
    }

    public string Shot { get; }
}

public class UIFrameworkWindowTests : IClassFixture<UIFrameworkRun>
{
    private const float Dim = 1 - 0.8f;      // what the black background at 0.8 leaves of the screen behind
    private readonly PngImage _png;
    private readonly float _scale;

    public UIFrameworkWindowTests(UIFrameworkRun run)
    {
        Assert.True(run.Result.ExitCode == 0, run.Result.Stdout + run.Result.Stderr);
        _png = PngImage.Load(run.Shot);
        _scale = _png.Height / 1080f;
    }

    private (byte R, byte G, byte B, byte A) At(Vector2 fromCentre) =>
        _png[(int)MathF.Round(_png.Width / 2f + fromCentre.X * _scale), (int)MathF.Round(_png.Height / 2f - fromCentre.Y * _scale)];

    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, string where, int tolerance = 8)
    {
        Color32 e = expected;
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"{where}: expected {e}, got {actual}");
    }

    private static Color Dimmed(Color c) => new(c.R * Dim, c.G * Dim, c.B * Dim);

    private int Count(Vector2 centre, Vector2 half, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (float y = centre.Y - half.Y; y <= centre.Y + half.Y; y += 1 / _scale)
            for (float x = centre.X - half.X; x <= centre.X + half.X; x += 1 / _scale)
                if (test(At(new Vector2(x, y))))
                    n++;
        return n;
    }

    [Fact]
    public void The_screen_behind_the_message_box_is_dimmed()
    {
        AssertNear(Dimmed(UIFrameworkTestScene.StripeColor), At(UIFrameworkTestScene.StripeCentre + new Vector2(-700, 0)), "stripe");
        AssertNear(Dimmed(UIFrameworkTestScene.ScreenColor), At(new Vector2(-800, 0)), "screen left of the box");
        AssertNear(Dimmed(UIFrameworkTestScene.ScreenColor), At(new Vector2(800, -250)), "screen right of the box");
        // The procedural icons below the box are drawn, dimmed: not the plain screen colour.
        int drawn = Count(UIFrameworkTestScene.IconRowCentre, new Vector2(450, 50), p =>
            Math.Abs(p.B - (int)(UIFrameworkTestScene.ScreenColor.B * Dim * 255)) > 12);
        Assert.True(drawn > 2000, $"icon pixels: {drawn}");
    }

    [Fact]
    public void The_message_box_is_drawn_undimmed_with_caption_icon_and_two_buttons()
    {
        AssertNear(MessageBoxTemplates.PanelColor, At(new Vector2(450, -100)), "panel");
        AssertNear(MessageBoxTemplates.PanelEdge, At(new Vector2(-MessageBoxTemplates.PanelSize.X / 2 - 3, 0)), "frame", 12);
        // With two buttons, A is the refusing one (red) and B the accepting one (green).
        AssertNear(MessageBoxTemplates.NegativeButton, At(new Vector2(-350, -150)), "button A");
        AssertNear(MessageBoxTemplates.PositiveButton, At(new Vector2(350, -150)), "button B");

        int caption = Count(new Vector2(0, 200), new Vector2(400, 40), p => p.R > 200 && p.G > 160 && p.B < 120);
        Assert.True(caption > 300, $"caption pixels: {caption}");
        int white = Count(new Vector2(60, 20), new Vector2(360, 40), p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(white > 300, $"description pixels: {white}");
        int icon = Count(new Vector2(-400, 20), new Vector2(55, 55), p => p.R > 200 && p.G > 120 && p.B < 80);
        Assert.True(icon > 500, $"warning icon pixels: {icon}");
        int labels = Count(new Vector2(200, -190), new Vector2(100, 25), p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(labels > 50, $"button B label pixels: {labels}");
    }
}

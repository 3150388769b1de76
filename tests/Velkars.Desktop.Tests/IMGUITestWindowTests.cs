using Velkars.Engine.Rendering;
using S = Velkars.Desktop.IMGUITestScene;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Runs "IMGUITest" at 1280 × 720 with a script that clicks the text field, types, then clicks the button, and
/// reads a screenshot before the input (frame 4) and one after (frame 40).
/// </summary>
public class IMGUITestWindowTests
{
    private const string Script = """
        5 mouse move 500 464     # the text field, from the lower left
        6 mouse click 0
        9 text "Ace"
        12 mouse move 550 410    # the button
        13 mouse click 0
        """;

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) want, int tolerance = 12) =>
        Math.Abs(p.R - want.R) <= tolerance && Math.Abs(p.G - want.G) <= tolerance && Math.Abs(p.B - want.B) <= tolerance;

    private static (int, int, int) Rgb(Engine.Maths.Color c) => ((int)(c.R * 255 + 0.5f), (int)(c.G * 255 + 0.5f), (int)(c.B * 255 + 0.5f));

    private static (byte R, byte G, byte B, byte A) At(PngImage png, Rect r, float dx, float dy) => png[(int)(r.X + dx), (int)(r.Y + dy)];

    private static int BrightPixels(PngImage png, Rect r)
    {
        int n = 0;
        for (int y = (int)r.Y + 4; y < r.YMax - 4; y++)
            for (int x = (int)r.X + 4; x < r.XMax - 4; x++)
                if (png[x, y] is { R: > 180, G: > 180, B: > 180 })
                    n++;
        return n;
    }

    /// <summary>The middle of the slider's row of orange pixels.</summary>
    private static double SliderX(PngImage png)
    {
        int y = (int)(S.SliderTop + S.SliderSize.Y / 2), sum = 0, n = 0;
        for (int x = 0; x < png.Width; x++)
            if (Near(png[x, y], Rgb(S.SliderColor), 20))
            {
                sum += x;
                n++;
            }
        Assert.True(n > 30, $"slider not found ({n} pixels)");
        return (double)sum / n;
    }

    [Fact]
    public void Panel_controls_and_tweens_draw_over_the_canvas_and_answer_the_mouse_and_keyboard()
    {
        using var game = new GameProcess();
        string script = Path.Combine(game.DataFolder, "gui.txt");
        File.WriteAllText(script, Script);
        string before = Path.Combine(game.DataFolder, "shots", "before.png"), after = Path.Combine(game.DataFolder, "shots", "after.png");
        var run = game.Run(TimeSpan.FromSeconds(90), "--scene", S.Name, "--size", "1280x720", "--frames", "40",
            "--fixed-dt", "0.016666668", "--input-script", script, "--screenshot-at", "4:" + before, "--screenshot-at", "40:" + after);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        var a = PngImage.Load(before);
        var b = PngImage.Load(after);

        // The GUI panel covers the canvas image under it; the image shows around it.
        Assert.True(Near(At(b, S.Under, 8, 8), Rgb(S.UnderColor)));
        var inside = At(b, S.Panel, 200, S.Panel.Height - 40);
        Assert.True(inside.R < 120 && inside.G < 120, $"panel pixel {inside}");

        // The button click turned the swatch green; the typed text shows in the field.
        Assert.True(Near(At(a, S.Swatch, 40, 40), (255, 0, 0)));
        Assert.True(Near(At(b, S.Swatch, 40, 40), (0, 255, 0)));
        Assert.Equal(0, BrightPixels(a, S.Field));
        Assert.True(BrightPixels(b, S.Field) > 15);

        // Depth −1 drew the front box over the later one; the matrix doubled the small box.
        Assert.True(Near(At(b, S.DepthBack, 20, 10), Rgb(S.FrontColor)));
        Assert.True(Near(At(b, S.DepthBack, 80, 40), Rgb(S.BackColor)));
        var scaledFill = b[(int)S.ScaledAt.X + 6, (int)S.ScaledAt.Y + 34];
        Assert.True(scaledFill.B < 80, $"scaled box pixel {scaledFill}");
        Assert.True(Near(b[(int)S.ScaledAt.X + 86, (int)S.ScaledAt.Y + 20], Rgb(S.Background)));

        // Scaled to fit: the 150 × 150 picture is centred in its 300-wide box, at half alpha over the background.
        Assert.True(Near(At(b, S.Picture, 10, 75), Rgb(S.Background)));
        var white = At(b, S.Picture, 85, 20);
        var bg = Rgb(S.Background);
        Assert.InRange(white.R, (bg.Item1 + 255) / 2 - 15, (bg.Item1 + 255) / 2 + 15);

        // The slider tween went 1000 pixels a second: 4 and 40 frames of 1/60 s.
        Assert.InRange(SliderX(a), S.SlideFrom + 30 + 1000 * 4 / 60.0 - 3, S.SlideFrom + 30 + 1000 * 4 / 60.0 + 3);
        Assert.InRange(SliderX(b), S.SlideFrom + 30 + 1000 * 40 / 60.0 - 3, S.SlideFrom + 30 + 1000 * 40 / 60.0 + 3);
    }
}

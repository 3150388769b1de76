/*
 * Launches the "UITest" scene once for each window size and checks the resulting screenshots pixel
 * by pixel against the scene's own layout constants. The fixture does the slow runs in its
 * constructor, and xUnit hands that one instance to every test of the class, so the tests only
 * read its list of runs. Each test walks the runs through an iterator that first checks the run's
 * exit and output, then loads the picture. Points are given in reference units from the centre and
 * scaled by the picture's height, so the same expectations hold for both window shapes.
 */
using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Desktop.Tests;

/// <summary>Runs the "UITest" scene in windows of two shapes and keeps the screenshots.</summary>
public sealed class UITestRuns : IDisposable
{
    public static readonly (int W, int H)[] Sizes = { (1280, 720), (800, 600) };

    public UITestRuns()
    {
        foreach (var (w, h) in Sizes)
        {
            // Kept undisposed on purpose: the screenshot lies under this process's data folder and
            // is read only later, by the tests. Dispose releases the processes once the class has
            // finished.
            var game = new GameProcess();
            string shot = Path.Combine(game.DataFolder, "shots", $"ui-{w}x{h}.png");
            var result = game.Run(TimeSpan.FromSeconds(90), "--scene", "UITest", "--size", $"{w}x{h}",
                "--frames", "4", "--fixed-dt", "0.02", "--screenshot", shot);
            // The exit code is not checked here; a failed run is stored with its output and
            // reported by the test that reaches it. Runs keeps the order of Sizes, which the size
            // test relies on.
            Runs.Add((game, result, shot));
        }
    }

    public List<(GameProcess Game, GameProcess.Result Result, string Shot)> Runs { get; } = new();

    public void Dispose()
    {
        foreach (var r in Runs)
            r.Game.Dispose();
    }
}

[Trait("WindowGroup", "2")]
public class UITestWindowTests : IClassFixture<UITestRuns>
{
    private readonly UITestRuns _runs;

    public UITestWindowTests(UITestRuns runs) => _runs = runs;

    /// <summary>A screenshot with the scene's layout arithmetic: reference units from the centre → picture pixels.</summary>
    private sealed class Shot
    {
        public Shot(string file)
        {
            Png = PngImage.Load(file);
            Scale = Png.Height / UITestScene.Reference.Y;   // the scaler matches the height
        }

        public PngImage Png { get; }
        public float Scale { get; }

        /// <summary>
        /// Layout y grows upwards while picture rows grow downwards, hence the minus. The centre of
        /// a 1280 × 720 picture is (640, 360); at a scale of 2/3, a point 150 units above it falls
        /// on row 260.
        /// </summary>
        public (int X, int Y) At(Vector2 fromCentre) =>
            ((int)MathF.Round(Png.Width / 2f + fromCentre.X * Scale), (int)MathF.Round(Png.Height / 2f - fromCentre.Y * Scale));

        public (byte R, byte G, byte B, byte A) this[Vector2 fromCentre]
        {
            get
            {
                var (x, y) = At(fromCentre);
                return Png[x, y];
            }
        }

        /// <summary>Pixels in a box (reference units from the centre) for which the test holds.</summary>
        public int Count(Vector2 centre, Vector2 half, Func<(byte R, byte G, byte B, byte A), bool> test)
        {
            // The first corner is the upper left: adding half.Y moves up, which gives the smaller
            // row. Both end rows and columns are counted, and nothing is clipped, so the box must
            // lie within the picture.
            var (x0, y0) = At(centre + new Vector2(-half.X, half.Y));
            var (x1, y1) = At(centre + new Vector2(half.X, -half.Y));
            int n = 0;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (test(Png[x, y]))
                        n++;
            return n;
        }
    }

    /// <summary>
    /// Runs lazily: the checks for a run happen when a test's loop reaches it, so a failed first
    /// run stops the test before the second picture is loaded.
    /// </summary>
    private IEnumerable<Shot> Shots()
    {
        foreach (var (_, result, shot) in _runs.Runs)
        {
            Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
            Assert.Contains("using the built-in font", result.Stdout + result.Stderr);
            yield return new Shot(shot);
        }
    }

    /// <summary>
    /// The expected colour is converted to bytes before comparing. Each channel may differ by the
    /// tolerance itself, and alpha is not compared.
    /// </summary>
    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, string where, int tolerance = 6)
    {
        Color32 e = expected;
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"{where}: expected {e}, got {actual}");
    }

    [Fact]
    public void Each_window_gets_a_screenshot_of_its_size()
    {
        int i = 0;
        foreach (var shot in Shots())
        {
            Assert.Equal(UITestRuns.Sizes[i], (shot.Png.Width, shot.Png.Height));
            i++;
        }
    }

    [Fact]
    public void The_sliced_panel_and_corner_anchored_boxes_sit_where_their_rectangles_say_at_any_size()
    {
        foreach (var s in Shots())
        {
            float halfW = UITestScene.PanelSize.X / 2;
            AssertNear(UITestScene.PanelFill, s[new Vector2(0, 40)], "panel middle");
            AssertNear(UITestScene.PanelEdge, s[new Vector2(-halfW + 3, 0)], "panel frame");   // the frame keeps its width
            AssertNear(UITestScene.PanelFill, s[new Vector2(-halfW + 20, 0)], "inside the frame");
            AssertNear(UITestScene.Background, s[new Vector2(-halfW - 10, 0)], "outside the panel");

            // Lower-right corner box: inset 20, size 100 → its middle 70 units from both screen edges.
            int cx = (int)(s.Png.Width - 70 * s.Scale), cy = (int)(s.Png.Height - 70 * s.Scale);
            // Sampled in pixels from the picture's edges, not from its centre, because a corner
            // box's distance from the centre changes with the window's shape.
            AssertNear(UITestScene.CornerColor, s.Png[cx, cy], "corner box");
            // Ten units is the middle of the 20-unit inset, on the same row as the box.
            AssertNear(UITestScene.Background, s.Png[(int)(s.Png.Width - 10 * s.Scale), cy], "right of the corner box");

            // The pop-up canvas (sort order 110) covers the box of the main canvas at the same place.
            AssertNear(UITestScene.PopUpColor, s.Png[(int)(160 * s.Scale), (int)(110 * s.Scale)], "pop-up box");
        }
    }

    [Fact]
    public void Filled_images_show_their_amount()
    {
        foreach (var s in Shots())
        {
            float left = UITestScene.BarCentre.X - UITestScene.BarSize.X / 2;
            // Maps a fraction of the bar's width to a point on its middle line: 0 is the left end,
            // 0.5 the centre. The samples at 0.02 either side of BarFill pin the fill's end to
            // within 2 % of the width.
            Vector2 Along(float f) => new(left + f * UITestScene.BarSize.X, UITestScene.BarCentre.Y);
            AssertNear(UITestScene.BarColor, s[Along(0.05f)], "bar start");
            AssertNear(UITestScene.BarColor, s[Along(UITestScene.BarFill - 0.02f)], "just before the fill's end");
            AssertNear(UITestScene.BarTrack, s[Along(UITestScene.BarFill + 0.02f)], "just after the fill's end");
            AssertNear(UITestScene.BarTrack, s[Along(0.95f)], "bar end");

            // A quarter turn clockwise from the top: only the upper-right quarter is filled.
            Vector2 r = UITestScene.RadialCentre;
            AssertNear(UITestScene.RadialColor, s[r + new Vector2(50, 50)], "radial upper right");
            // The unfilled quarters draw nothing, so the panel behind them shows through.
            AssertNear(UITestScene.PanelFill, s[r + new Vector2(-50, 50)], "radial upper left");
            AssertNear(UITestScene.PanelFill, s[r + new Vector2(-50, -50)], "radial lower left");
            AssertNear(UITestScene.PanelFill, s[r + new Vector2(50, -50)], "radial lower right");
        }
    }

    [Fact]
    public void Rotation_masks_raw_images_and_group_alpha_show_on_screen()
    {
        foreach (var s in Shots())
        {
            Vector2 rot = UITestScene.RotatedCentre;
            AssertNear(UITestScene.RotatedColor, s[rot], "rotated middle");
            AssertNear(UITestScene.RotatedColor, s[rot + new Vector2(0, 100)], "rotated tip");       // beyond the unturned square's edge
            // This point is about 99 units from the middle, almost as far as the tip sample at
            // 100, so it is the turn and not the size that tells the two apart.
            AssertNear(UITestScene.PanelFill, s[rot + new Vector2(70, 70)], "rotated square's old corner");

            Vector2 m = UITestScene.MaskCentre;
            AssertNear(UITestScene.MaskedColor, s[m + new Vector2(90, 90)], "inside the mask");
            // With the sample at 90 units inside, the ones at 112 bracket the mask's edge above
            // and to the left.
            AssertNear(UITestScene.PanelFill, s[m + new Vector2(0, 112)], "above the mask");
            AssertNear(UITestScene.PanelFill, s[m + new Vector2(-112, 0)], "left of the mask");

            Vector2 raw = UITestScene.RawCentre;                 // the 8-texel checker repeats twice across
            AssertNear(UITestScene.CheckerA, s[raw + new Vector2(-75, -75)], "raw lower-left square");
            AssertNear(UITestScene.CheckerB, s[raw + new Vector2(-25, -75)], "raw next square");
            // From the first sample this is 150 units up, three squares of 50, an odd number, so
            // the colour changes. A picture drawn upside down would swap the two.
            AssertNear(UITestScene.CheckerB, s[raw + new Vector2(-75, 75)], "raw upper-left square");

            // White drawn at GroupAlpha over the panel: at 0.5, each channel would end halfway
            // between the panel's value and full.
            Color half = Color.Lerp(UITestScene.PanelFill, Color.White, UITestScene.GroupAlpha);
            AssertNear(half, s[UITestScene.GroupCentre], "half-transparent group", tolerance: 8);
        }
    }

    [Fact]
    public void Rich_text_colours_its_tagged_word_and_bracket_codes_stay_plain_text()
    {
        // The three tests cannot overlap: yellow needs blue below 90, white needs it above 200,
        // and red needs green below 90. Blended pixels at glyph edges may match none of them.
        static bool Yellow((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 150 && p.G < 235 && p.B < 90;
        static bool White((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
        static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 160 && p.G < 90 && p.B < 90;
        foreach (var s in Shots())
        {
            Vector2 t = UITestScene.TitleCentre;
            // "Velkars" (tagged #ffcc00) fills the left of the centred title, "UI" (the text's white) its right.
            Assert.True(s.Count(t + new Vector2(-80, 0), new Vector2(110, 40), Yellow) > 100, "no yellow word");
            Assert.True(s.Count(t + new Vector2(140, 0), new Vector2(50, 40), White) > 30, "no white word");
            // The two boxes span -190 to 30 and 90 to 190 units, leaving the gap between the words
            // out, so a single pixel of the wrong colour fails.
            Assert.Equal(0, s.Count(t + new Vector2(140, 0), new Vector2(50, 40), Yellow));
            Assert.Equal(0, s.Count(t + new Vector2(-80, 0), new Vector2(110, 40), White));

            // A missing font file falls back to the built-in font instead of drawing nothing.
            Vector2 fallback = new(0, -s.Png.Height / 2f / s.Scale + UITestScene.FallbackHeight);
            // The point is measured up from the bottom edge, which lies half the picture's height
            // divided by the scale below the centre.
            Assert.True(s.Count(fallback, new Vector2(300, 25), White) > 40, "fallback text not drawn");

            Vector2 plain = UITestScene.PlainCentre;
            Assert.True(s.Count(plain, new Vector2(190, 28), White) > 40, "bracket text not drawn");
            // Red would mean that a bracket code was taken as a colour. The white count before it
            // keeps this from passing on an empty area.
            Assert.Equal(0, s.Count(plain, new Vector2(190, 28), Red));
        }
    }
}

/*
 * Checks pictures the game draws by classifying their pixels, so the tests need no stored
 * reference images. The fixture's constructor does both launches, one after the other on the same
 * data folder, and the tests then only read the files and the captured output. The icon launch
 * keeps its own result in Icons, while the inherited Result and Output belong to the scene run, so
 * each test checks the exit code of the launch it relies on. Model pixels are whatever differs
 * from the studio backdrop, and clouds are near-white pixels outside the panel.
 */
using System.Text.RegularExpressions;
using Velkars.Debug.Tools;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two short launches: <c>--render-icons DIR</c> (the hangar icons as PNG files), and the "SkyDemo" scene with its
/// panel, whose "Disable Sky" button is clicked between two screenshots.
/// </summary>
public sealed class IconToolRun : SceneRun
{
    /// <summary>The panel's "Disable Sky" button in the 1280×720 window (pixels from the lower left).</summary>
    public const int ButtonX = 120, ButtonY = 720 - 97;

    /// <summary>
    /// Nothing is asserted here: a launch that fails shows up in the tests as a wrong exit code
    /// with its output.
    /// </summary>
    public IconToolRun()
    {
        IconFolder = Path.Combine(Game.DataFolder, "icons");
        Icons = Game.Run(TimeSpan.FromSeconds(90), "--render-icons", IconFolder, "--size", "800x600");
        Before = ShotPath("sky-before");
        After = ShotPath("sky-after");
        // The battle view fades in over its first second: the first shot comes after that.
        string script = WriteScript("sky.txt", $"1 focus on\n70 mouse move {ButtonX} {ButtonY}\n75 mouse click 0\n");
        // The order of frames matters: the first shot at 68 comes before the pointer moves at 70
        // and clicks at 75, and the run of 95 frames leaves about 20 for the sky to change before
        // the closing shot.
        Run(90, SkyDemoScene.Name, "1280x720", 95, "--input-script", script, "--screenshot-at", "68:" + Before, "--screenshot", After);
    }

    public string IconFolder { get; }
    public GameProcess.Result Icons { get; }
    public string Before { get; }
    public string After { get; }
}

public class IconToolWindowTests : IClassFixture<IconToolRun>
{
    private readonly IconToolRun _run;

    public IconToolWindowTests(IconToolRun run) => _run = run;

    private static bool IsBackdrop((byte R, byte G, byte B, byte A) p)
    {
        // The backdrop's channels run from 0 to 1 and the picture's from 0 to 255, hence the
        // scaling. A model pixel within 6 levels of it in all three channels also counts as
        // backdrop.
        var b = IconStudioScene.Backdrop;
        return Math.Abs(p.R - b.R * 255) < 6 && Math.Abs(p.G - b.G * 255) < 6 && Math.Abs(p.B - b.B * 255) < 6;
    }

    [Fact]
    public void The_icon_tool_writes_the_hangar_icons_as_pictures_of_the_models_centred_and_filling_the_frame()
    {
        string output = _run.Icons.Stdout + _run.Icons.Stderr;
        Assert.True(_run.Icons.ExitCode == 0, output);
        Assert.DoesNotContain("[error]", output);
        // The folder is captured up to the first white space, so the data folder's path must not
        // contain a space.
        var done = Regex.Match(output, @"Rendered (\d+) hangar icons into (\S+)");
        Assert.True(done.Success, output);
        Assert.Equal(Path.GetFullPath(_run.IconFolder), done.Groups[2].Value);
        var files = Directory.GetFiles(_run.IconFolder, "*.png").Select(Path.GetFileNameWithoutExtension).ToList();
        // The logged number must equal the files found, so an icon that is counted but not written
        // fails here.
        Assert.Equal(int.Parse(done.Groups[1].Value), files.Count);
        foreach (string id in new[] { "item_f16", "item_mig29", "item_su27", "cannon_m61", "missile_aim9" })
            Assert.Contains(id, files);

        foreach (string file in Directory.GetFiles(_run.IconFolder, "*.png"))
        {
            var png = PngImage.Load(file);
            Assert.Equal((IconStudioScene.Width, IconStudioScene.Height), (png.Width, png.Height));
            // The limits start inside out so that the first model pixel sets all four. With no
            // model pixel they stay that way, but the area check below fails before they are used.
            int minX = png.Width, maxX = -1, minY = png.Height, maxY = -1, model = 0;
            var shades = new HashSet<(int, int, int)>();
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var p = png[x, y];
                    if (IsBackdrop(p))
                        continue;
                    model++;
                    // Each channel is cut to steps of 16, so (200, 120, 40) becomes (12, 7, 2) and
                    // slight noise does not pass for shading.
                    shades.Add((p.R / 16, p.G / 16, p.B / 16));
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            string name = Path.GetFileName(file);
            // At least a fortieth of the frame, 2.5 %, must be model.
            Assert.True(model > png.Width * png.Height / 40, $"{name}: only {model} model pixels");
            Assert.True(IsBackdrop(png[2, 2]) && IsBackdrop(png[png.Width - 3, png.Height - 3]), $"{name}: no backdrop in the corners");
            Assert.True(shades.Count > 4, $"{name}: the model is a flat patch ({shades.Count} shades), not lit");
            // Centred, and its longer side spans most of the frame.
            Assert.InRange((minX + maxX) / 2f / png.Width, 0.44f, 0.56f);
            Assert.InRange((minY + maxY) / 2f / png.Height, 0.44f, 0.56f);
            // Width and height are each taken as a share of their own side and the larger one
            // counts, so a long, thin model passes by its length alone.
            Assert.True(Math.Max((maxX - minX) / (float)png.Width, (maxY - minY) / (float)png.Height) > 0.8f, $"{name}: the model is small in its frame");
        }
    }

    /// <summary>
    /// Counts near-white pixels in the top 200 rows from column 260 on, which keeps the panel's
    /// light text, searched for up to column 225, out of the sum.
    /// </summary>
    private static int Clouds(PngImage png)
    {
        int n = 0;
        for (int y = 0; y < 200; y++)
            for (int x = 260; x < png.Width; x++)
                if (png[x, y] is var p && p.R > 225 && p.G > 225 && p.B > 225)
                    n++;
        return n;
    }

    [Fact]
    public void The_sky_demo_panel_shows_over_the_sky_and_its_button_takes_the_clouds_away()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        var before = PngImage.Load(_run.Before);
        var after = PngImage.Load(_run.After);
        // The panel: a dark box in the upper left with light text in it, over the light sky.
        int dark = 0, light = 0;
        for (int y = 14; y < 126; y++)
            for (int x = 14; x < 226; x++)
            {
                var p = before[x, y];
                // Pixels between the two limits, such as blended letter edges, count as neither.
                if (p.R + p.G + p.B < 200) dark++;
                else if (p.R > 200 && p.G > 200 && p.B > 200) light++;
            }
        // The searched box is 212 × 112 = 23744 pixels, so more than 11872 must be dark.
        Assert.True(dark > 212 * 112 / 2, $"no panel box ({dark} dark pixels)");
        Assert.True(light > 150, $"no text on the panel ({light} light pixels)");
        var sky = before[640, 20];
        Assert.True(sky.B > 150 && sky.B > sky.R, "no sky beside the panel");

        Assert.Contains("Sky demo: sky disabled", _run.Output);
        int shown = Clouds(before), hidden = Clouds(after);
        Assert.True(shown > 2000, $"only {shown} cloud pixels before the click");
        // The limit is relative because other bright pixels may remain: 2500 before the click
        // allows at most 249 after it.
        Assert.True(hidden < shown / 10, $"{hidden} cloud pixels after the click (before {shown})");
    }
}

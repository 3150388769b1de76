using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Desktop.Tests;

/// <summary>Runs the "EngineTest" scene once in a window and keeps its screenshots for the tests below.</summary>
public sealed class EngineTestRun : SceneRun
{
    public const int Width = 640, Height = 360;

    public EngineTestRun()
    {
        Last = ShotPath("last");
        Early = ShotPath("early");
        Run(90, "EngineTest", $"{Width}x{Height}", 40, "--screenshot", Last, "--screenshot-at", "3:" + Early);
    }

    public string Last { get; }
    public string Early { get; }
}

[Trait("WindowGroup", "2")]
public class EngineTestWindowTests : IClassFixture<EngineTestRun>
{
    private readonly EngineTestRun _run;

    public EngineTestWindowTests(EngineTestRun run) => _run = run;

    [Fact]
    public void The_run_ends_cleanly_with_both_screenshots_at_the_window_size()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Result.Stdout + _run.Result.Stderr);
        foreach (var file in new[] { _run.Last, _run.Early })
        {
            var png = PngImage.Load(file);
            Assert.Equal((EngineTestRun.Width, EngineTestRun.Height), (png.Width, png.Height));
        }
    }

    [Fact]
    public void Lit_meshes_show_their_colours_and_are_lit_from_above()
    {
        var png = PngImage.Load(_run.Last);
        AssertDominant(png, EngineTestScene.RedBoxPosition, channel: 0);
        AssertDominant(png, EngineTestScene.GreenSpherePosition, channel: 1);
        AssertDominant(png, EngineTestScene.BlueCylinderPosition, channel: 2);
        // The face towards the camera is drawn (not the far inside face, which the sun does not reach).
        var front = Sample(png, EngineTestScene.RedBoxPosition + new Vector3(0, 0, -1.01f));
        Assert.True(front.R > 140, $"front of the red box {front}");
        // The sun shines from above: the sphere's upper half is brighter than its lower half.
        var top = Sample(png, EngineTestScene.GreenSpherePosition + new Vector3(0, 0.8f, -0.4f));
        var bottom = Sample(png, EngineTestScene.GreenSpherePosition + new Vector3(0, -0.8f, -0.4f));
        Assert.True(top.G > bottom.G + 40, $"top {top}, bottom {bottom}");
        // The ground (past the 16-bit index limit) covers the lower part of the picture.
        var ground = png[EngineTestRun.Width / 2, EngineTestRun.Height - 5];
        Assert.True(ground.R > 120 && ground.R > ground.B + 30, $"ground {ground}");
        // Fog: the hillside 58 m away (past the fog's start at 25 m) has taken on much of the sky's colour, the
        // ground 7 m away none of it.
        var far = Sample(png, new Vector3(20, 6.3f, 45), radius: 1);
        var near = Sample(png, new Vector3(0, 0, -3), radius: 1);
        Assert.True(Distance(far, EngineTestScene.SkyColor) < Distance(near, EngineTestScene.SkyColor) - 40, $"far {far}, near {near}");
        // The sky is the main camera's background.
        AssertNear(EngineTestScene.SkyColor, png[EngineTestRun.Width / 20, EngineTestRun.Height / 30]);
    }

    [Fact]
    public void The_second_camera_draws_only_inside_its_viewport_rectangle_through_its_grey_effect()
    {
        var png = PngImage.Load(_run.Last);
        var r = EngineTestScene.CornerRect;
        // Its background, turned grey by its image effect (a blit through a shader's own program).
        var c = EngineTestScene.CornerBackground;
        float luma = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        var grey = new Color(luma, luma, luma);
        // Just inside its corners (y from the bottom in the rectangle, from the top in the picture).
        int x0 = (int)((r.X + 0.01f) * EngineTestRun.Width) + 1, y0 = (int)((1 - r.YMax + 0.01f) * EngineTestRun.Height) + 1;
        int x1 = (int)(r.XMax * EngineTestRun.Width) - 3, y1 = (int)((1 - r.Y) * EngineTestRun.Height) - 3;
        AssertNear(grey, png[x0, y0]);
        AssertNear(grey, png[x1, y1]);
        // Just outside it the main camera's sky shows.
        AssertNear(EngineTestScene.SkyColor, png[(int)((r.X - 0.01f) * EngineTestRun.Width), (int)((1 - r.YMax - 0.01f) * EngineTestRun.Height)]);
        // Inside, every pixel is grey, and the scene seen from above differs from the background somewhere.
        int objects = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = png[x, y];
                Assert.True(Math.Abs(p.R - p.G) <= 3 && Math.Abs(p.G - p.B) <= 3, $"({x}, {y}) is {p}, not grey");
                if (Math.Abs(p.R - (int)(luma * 255)) > 30)
                    objects++;
            }
        Assert.True(objects > 100, "the corner view shows none of the scene");
    }

    [Fact]
    public void A_shader_with_its_own_program_reads_its_material_properties()
    {
        var png = PngImage.Load(_run.Last);
        float w = EngineTestScene.FlagWidth, stripe = w / (2 * EngineTestScene.FlagStripes);
        var left = EngineTestScene.FlagPosition - new Vector3(w / 2, 0, 0.01f);
        // The cloth is the second sub-mesh of the flag's mesh: the first half-stripe is its material's colour,
        // the second its "_StripeColor".
        AssertNear(EngineTestScene.FlagColor, Sample(png, left + new Vector3(stripe * 0.5f, 0, 0), radius: 0), tolerance: 6);
        AssertNear(EngineTestScene.StripeColor, Sample(png, left + new Vector3(stripe * 1.5f, 0, 0), radius: 0), tolerance: 6);
    }

    [Fact]
    public void The_render_texture_shows_the_studio_on_the_quad()
    {
        var png = PngImage.Load(_run.Last);
        float half = EngineTestScene.ScreenQuadSize / 2;
        // Near the quad's corner: the studio camera's white background, unlit.
        var corner = Sample(png, EngineTestScene.ScreenQuadPosition + new Vector3(-half * 0.85f, half * 0.85f, -0.01f), radius: 1);
        AssertNear(EngineTestScene.StudioBackground, corner);
        // In its middle: the orange box the studio camera looks at (no other camera sees it).
        var middle = Sample(png, EngineTestScene.ScreenQuadPosition, radius: 1);
        Assert.True(middle.R > 150 && middle.G > 40 && middle.G < middle.R - 60 && middle.B < 60, $"middle {middle}");
    }

    [Fact]
    public void Spinning_objects_move_between_frames()
    {
        var early = PngImage.Load(_run.Early);
        var last = PngImage.Load(_run.Last);
        int changed = 0;
        for (int y = 0; y < early.Height; y += 2)
            for (int x = 0; x < early.Width; x += 2)
                if (early[x, y] != last[x, y])
                    changed++;
        Assert.InRange(changed, 50, early.Width * early.Height / 8);
    }

    // ---- helpers ----

    /// <summary>Where a world point lands in the picture (top-left origin), through the main camera.</summary>
    private static (int X, int Y) Project(Vector3 world)
    {
        var view = CameraMath.WorldToCamera(EngineTestScene.MainCameraPosition, Quat.Euler(EngineTestScene.MainCameraEuler));
        var proj = CameraMath.Perspective(EngineTestScene.MainFieldOfView, (float)EngineTestRun.Width / EngineTestRun.Height, 0.3f, 1000);
        var v = CameraMath.WorldToViewport(world, view, proj);
        Assert.True(v.Z > 0, $"{world} is behind the camera");
        return ((int)(v.X * EngineTestRun.Width), (int)((1 - v.Y) * EngineTestRun.Height));
    }

    /// <summary>The mean colour of a small square around a projected world point.</summary>
    private static (byte R, byte G, byte B, byte A) Sample(PngImage png, Vector3 world, int radius = 2)
    {
        var (cx, cy) = Project(world);
        int r = 0, g = 0, b = 0, n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                var p = png[x, y];
                r += p.R; g += p.G; b += p.B; n++;
            }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
    }

    private static float Distance((byte R, byte G, byte B, byte A) p, Color c)
    {
        Color32 e = c;
        return MathF.Sqrt((p.R - e.R) * (p.R - e.R) + (p.G - e.G) * (p.G - e.G) + (p.B - e.B) * (p.B - e.B));
    }

    private static void AssertDominant(PngImage png, Vector3 world, int channel)
    {
        var p = Sample(png, world);
        int[] c = { p.R, p.G, p.B };
        for (int i = 0; i < 3; i++)
            if (i != channel)
                Assert.True(c[channel] > 2 * c[i] && c[channel] > 90, $"at {world}: {p} is not dominated by channel {channel}");
    }

    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, int tolerance = 4)
    {
        Color32 e = expected;
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"expected {e}, got {actual}");
    }
}

[Trait("WindowGroup", "3")]
public class WindowHostTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_instead_of_crashing()
    {
        using var game = new GameProcess();
        game.Environment["DISPLAY"] = null;
        var r = game.Run(TimeSpan.FromSeconds(60), "--frames", "1");
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("no X display", r.Stderr);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_known_names()
    {
        using var game = new GameProcess();
        var r = game.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "Nowhere", "--frames", "1");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Nowhere", r.Stderr);
        Assert.Contains("EngineTest", r.Stderr);
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_creates_it()
    {
        using var game = new GameProcess();
        string file = Path.Combine(game.DataFolder, "a", "b", "shot.png");
        var r = game.Run(TimeSpan.FromSeconds(60), "--scene", "EngineTest", "--size", "320x200", "--frames", "2", "--fixed-dt", "0.02", "--screenshot", file);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal((320, 200), (PngImage.Load(file).Width, PngImage.Load(file).Height));
    }
}

[Trait("WindowGroup", "2")]
public class WindowCloseTests
{
    [Fact]
    public void A_resized_window_is_drawn_at_its_new_size()
    {
        using var game = new GameProcess();
        string file = Path.Combine(game.DataFolder, "resized.png");
        using var running = game.Start("--scene", "EngineTest", "--size", "320x200", "--fixed-dt", "0.02", "--frames", "150", "--screenshot", file);
        long window = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(30));
        Assert.True(window != 0, "the game's window did not appear");
        X11Window.Resize(window, 480, 270);
        var r = running.Wait(TimeSpan.FromSeconds(90));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = PngImage.Load(file);
        Assert.Equal((480, 270), (png.Width, png.Height));
        // The corner camera's rectangle follows the new size: its grey background sits in the new top-right corner.
        var c = png[(int)(0.97f * 480), (int)(0.05f * 270)];
        Assert.True(Math.Abs(c.R - c.G) <= 3 && Math.Abs(c.G - c.B) <= 3 && c.R < 80, $"corner {c}");
        var sky = png[(int)(0.5f * 480), 3];
        Assert.True(sky.B > sky.R + 40, $"sky {sky}");
    }

    [Fact]
    public void Escape_leaves_the_window_open_and_the_close_button_ends_the_game_cleanly()
    {
        using var game = new GameProcess();
        string shots = Path.Combine(game.DataFolder, "shots");
        using var running = game.Start("--scene", "EngineTest", "--size", "320x200", "--screenshot-at", "2:" + Path.Combine(shots, "2.png"));
        long window = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(30));
        Assert.True(window != 0, "the game's window did not appear");
        // Keys before the frame loop runs are lost: its second frame writes a picture.
        RealInput.WaitFor(() => File.Exists(Path.Combine(shots, "2.png")), running, "the second frame", TimeSpan.FromSeconds(60));

        // The key is held over frames; frames drawn after its release (the window's picture changes as the scene
        // turns) show the game read it and went on.
        X11Window.Tap(window, "Escape");
        string before = Path.Combine(shots, "after-escape-1.png"), after = Path.Combine(shots, "after-escape-2.png");
        Assert.True(X11Window.Capture(window, before), "no picture of the window after Escape");
        var first = File.ReadAllBytes(before);
        RealInput.WaitFor(() => X11Window.Capture(window, after) && !File.ReadAllBytes(after).AsSpan().SequenceEqual(first), running,
            "a frame after Escape", TimeSpan.FromSeconds(30));
        Assert.False(running.HasExited, "Escape closed the window");

        X11Window.RequestClose(window);
        var r = running.Wait(TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("Window closed", r.Stderr);
    }
}

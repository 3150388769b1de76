/*
 * Checks a scene of visual effects by their colours in two pictures from a single 16-frame run,
 * which the fixture makes once for the whole class. A test takes a world position from the scene's
 * own constants, Project turns it into a pixel through the same camera values, and the colour
 * there, or the number of matching pixels that Count finds around it, is compared with limits. The
 * tests therefore follow a moved effect or camera, but the limits are tied to the scene's colours
 * and to the picture size.
 */
using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Scene = Velkars.Desktop.EffectsTestScene;

namespace Velkars.Desktop.Tests;

/// <summary>Runs the "EffectsTest" scene once in a window and keeps two screenshots for the tests below.</summary>
public sealed class EffectsTestRun : SceneRun
{
    public const int Width = 640, Height = 360;

    public EffectsTestRun()
    {
        Last = ShotPath("last");
        Early = ShotPath("early");
        // The early picture is taken at frame 6, so the explosion has time to change before the
        // last one.
        Run(90, Scene.Name, $"{Width}x{Height}", 16, "--screenshot", Last, "--screenshot-at", "6:" + Early);
    }

    public string Last { get; }
    public string Early { get; }
}

[Trait("WindowGroup", "3")]
public class EffectsTestWindowTests : IClassFixture<EffectsTestRun>
{
    private readonly EffectsTestRun _run;

    public EffectsTestWindowTests(EffectsTestRun run) => _run = run;

    private PngImage Last()
    {
        // Checking the exit code first makes a failed run show its output instead of an error
        // about the picture file.
        Assert.True(_run.Result.ExitCode == 0, _run.Result.Stdout + _run.Result.Stderr);
        return PngImage.Load(_run.Last);
    }

    [Fact]
    public void The_sky_runs_from_a_deep_zenith_to_a_pale_horizon_with_a_bright_sun()
    {
        var png = Last();
        var top = png[EffectsTestRun.Width / 4, 2];
        var (hx, hy) = Project(Scene.CameraPosition + new Vector3(0, 36, 900)); // just above the horizon, straight ahead
        var horizon = png[hx, hy];
        Assert.True(top.B > top.R + 80, $"zenith {top}");
        Assert.True(horizon.R > top.R + 40 && horizon.B >= top.B - 10, $"horizon {horizon}, zenith {top}");
        // Starting from the camera's own position leaves only the direction to matter, so the
        // distance of 500 has no effect on the pixel.
        var (sx, sy) = Project(Scene.CameraPosition + Scene.SunDirection * 500);
        var sun = png[sx, sy];
        Assert.True(sun.R > 235 && sun.G > 235 && sun.B > 200, $"sun {sun}");
    }

    [Fact]
    public void The_explosion_shows_fire_and_moves_between_frames()
    {
        var png = Last();
        int fire = Count(png, Scene.BurstPosition, 2.2f, p => p.R > 200 && p.G > 90 && p.R > p.B + 70);
        Assert.True(fire > 300, $"{fire} fire pixels");
        var early = PngImage.Load(_run.Early);
        int changed = 0;
        var (cx, cy) = Project(Scene.BurstPosition);
        // The square of 120 x 120 is 14,400 pixels, of which about 7 % must differ. It is not
        // clamped, so the burst has to land at least 60 pixels from the picture's edges.
        for (int y = cy - 60; y < cy + 60; y++)
            for (int x = cx - 60; x < cx + 60; x++)
                if (early[x, y] != png[x, y])
                    changed++;
        Assert.True(changed > 1000, $"{changed} pixels changed");
    }

    [Fact]
    public void The_trail_follows_its_object_and_fades_towards_its_end()
    {
        var png = Last();
        int trail = Count(png, Scene.TrailCenter, Scene.TrailRadius + 0.4f,
            p => p.B > 180 && p.G > 180 && p.R < 100);
        Assert.True(trail > 150, $"{trail} trail pixels");
        // Nothing of it on the side of the circle it has not reached yet (it started at angle 0, going up).
        var unreached = Scene.TrailCenter + new Vector3(0, -Scene.TrailRadius, 0);
        // The lowest point of the circle comes after three quarters of a turn, so this holds only
        // while the run is short enough for the object not to get there.
        Assert.Equal(0, Count(png, unreached, 0.3f, p => p.B > 180 && p.G > 180 && p.R < 100));
    }

    [Fact]
    public void The_beam_and_the_glow_show_their_colours()
    {
        var png = Last();
        foreach (float t in new[] { 0.2f, 0.5f, 0.8f })
        {
            var (x, y) = Project(Vector3.Lerp(Scene.BeamStart, Scene.BeamEnd, t));
            bool found = false;
            // Five rows are searched because a thin line may land a pixel or two off the projected
            // point; one magenta pixel among them is enough.
            for (int dy = -2; dy <= 2; dy++)
            {
                var p = png[x, y + dy];
                found |= p.R > 200 && p.B > 170 && p.G < 110;
            }
            Assert.True(found, $"no beam at t = {t}");
        }
        var (gx, gy) = Project(Scene.GlowPosition);
        var glow = png[gx, gy];
        Assert.True(glow.G > 200 && glow.G > glow.R + 40 && glow.G > glow.B + 60, $"glow {glow}");
    }

    // ---- helpers ----

    /// <summary>Where a world point lands in the picture (top-left origin), through the scene's camera.</summary>
    private static (int X, int Y) Project(Vector3 world)
    {
        // Position, angles, field of view and aspect must match those the scene is drawn with, or
        // the tests read the wrong pixels.
        var view = CameraMath.WorldToCamera(Scene.CameraPosition, Quat.Euler(Scene.CameraEuler));
        var proj = CameraMath.Perspective(Scene.FieldOfView, (float)EffectsTestRun.Width / EffectsTestRun.Height, 0.3f, 1000);
        var v = CameraMath.WorldToViewport(world, view, proj);
        Assert.True(v.Z > 0, $"{world} is behind the camera");
        // Viewport y grows upwards and picture rows downwards, hence 1 - v.Y: a y of 0.75 gives
        // row 90 of 360. The clamp turns x = 1, column 640, into 639, and also moves a point
        // outside the view to the nearest edge.
        return (Math.Clamp((int)(v.X * EffectsTestRun.Width), 0, EffectsTestRun.Width - 1),
            Math.Clamp((int)((1 - v.Y) * EffectsTestRun.Height), 0, EffectsTestRun.Height - 1));
    }

    /// <summary>Pixels matching a test inside the screen square around a world point (half size given in metres at that point).</summary>
    private static int Count(PngImage png, Vector3 center, float halfSize, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        // The corners are offset along world X and Y, so the camera must see +X to the right and
        // +Y up. Otherwise the bounds swap, the loops do not run and the count is 0.
        var (x0, y0) = Project(center + new Vector3(-halfSize, halfSize, 0));
        var (x1, y1) = Project(center + new Vector3(halfSize, -halfSize, 0));
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (match(png[x, y]))
                    n++;
        return n;
    }
}

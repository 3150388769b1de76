/*
 * Checks from one screenshot that the gallery scene draws each aircraft in its place, with its own
 * outline and camouflage. The fixture runs the scene once, and both tests load the picture it
 * saved. Silhouette projects an aircraft's box to the screen with the scene's own camera values
 * and collects the pixels there that differ from the ground colour. The tests then compare those
 * pixel sets with each other or measure the colours in them.
 */
using System.Numerics;
using Velkars.Debug.Scenes;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Desktop.Tests;

/// <summary>Runs the "AircraftGallery" scene once and keeps its screenshot for the tests below.</summary>
public sealed class AircraftGalleryRun : SceneRun
{
    /// <summary>
    /// Project scales by these same values, so the screenshot must have this size for the computed
    /// rectangles to land on the aircraft.
    /// </summary>
    public const int Width = 960, Height = 540;

    public AircraftGalleryRun()
    {
        // Set before Run, which passes the path on to the program.
        Shot = ShotPath("gallery");
        Run(90, AircraftGalleryScene.Name, $"{Width}x{Height}", 6, "--screenshot", Shot);
    }

    public string Shot { get; }
}

[Trait("WindowGroup", "3")]
public class AircraftGalleryWindowTests : IClassFixture<AircraftGalleryRun>
{
    private readonly AircraftGalleryRun _run;

    public AircraftGalleryWindowTests(AircraftGalleryRun run) => _run = run;

    [Fact]
    public void Every_aircraft_stands_in_its_place_with_a_shape_of_its_own()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Result.Stdout + _run.Result.Stderr);
        Assert.DoesNotContain("[error]", _run.Result.Stdout + _run.Result.Stderr);
        var png = PngImage.Load(_run.Shot);
        // Masks keep the order of Row, so an index in a failure message is the aircraft's place in
        // the row.
        var masks = AircraftGalleryScene.Row.Select(a => Silhouette(png, a.Plane, a.Position)).ToList();
        foreach (var m in masks)
            Assert.True(m.Count > 400, $"only {m.Count} aircraft pixels");
        // Nothing but the aircraft stands out from the ground.
        int outside = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (IsAircraft(png[x, y]) && !masks.Any(m => m.Contains((x, y))))
                    outside++;
        Assert.True(outside < 50, $"{outside} aircraft pixels outside the aircraft");
        // Different sizes, and even centred on each other the outlines do not match.
        for (int i = 0; i < masks.Count; i++)
            for (int j = i + 1; j < masks.Count; j++)
            {
                // Smaller area over larger, so the order of the pair doesn't matter: 800 and 1000
                // pixels give 0.80 and pass, 950 and 1000 give 0.95 and fail.
                float ratio = (float)Math.Min(masks[i].Count, masks[j].Count) / Math.Max(masks[i].Count, masks[j].Count);
                float iou = CentredOverlap(masks[i], masks[j]);
                Assert.True(ratio < 0.9f && iou < 0.8f, $"aircraft {i} and {j}: area ratio {ratio:F2}, overlap {iou:F2}");
            }
    }

    [Fact]
    public void Each_aircraft_wears_its_camouflage()
    {
        var png = PngImage.Load(_run.Shot);
        // The checks below go by index, so they rely on Row listing the grey, desert and tiger
        // aircraft in that order.
        var colours = AircraftGalleryScene.Row.Select(a => Silhouette(png, a.Plane, a.Position).Select(p => png[p.X, p.Y]).ToList()).ToList();
        // Grey: mostly neutral pixels. Desert: warm tan. Tiger: orange with dark stripes.
        Assert.True(Share(colours[0], p => Math.Abs(p.R - p.B) < 30) > 0.7f, "the grey camouflage is not grey");
        Assert.True(Share(colours[1], p => p.R > p.B + 30 && p.G > p.B + 10) > 0.5f, "the desert camouflage is not tan");
        // For example (220, 120, 40) counts as orange: red is above 150 and more than 50 over
        // green, and blue is below 80.
        Assert.True(Share(colours[2], p => p.R > 150 && p.R > p.G + 50 && p.B < 80) > 0.3f, "the tiger camouflage has no orange");
        Assert.True(Share(colours[2], p => p.R < 70 && p.G < 60) > 0.05f, "the tiger camouflage has no stripes");
        // The camouflage is a pattern, not a plain colour: the body of each aircraft shows several shades.
        foreach (var c in colours)
            Assert.True(c.Select(p => (p.R / 24, p.G / 24, p.B / 24)).Distinct().Count() > 6, "a plain aircraft");
    }

    // ---- helpers ----

    private static bool IsAircraft((byte R, byte G, byte B, byte A) p)
    {
        Color32 g = AircraftGalleryScene.GroundColor;
        int dr = p.R - g.R, dg = p.G - g.G, db = p.B - g.B;
        // Compares squared colour distances, which saves the root. A difference of (30, 20, 20)
        // gives 1700, above 1600, and counts as aircraft; (20, 20, 20) gives 1200 and counts as
        // ground.
        return dr * dr + dg * dg + db * db > 40 * 40;
    }

    /// <summary>The pixels that stand out from the ground inside the screen rectangle of an aircraft's box.</summary>
    private static HashSet<(int X, int Y)> Silhouette(PngImage png, string plane, Vector3 position)
    {
        // The box is widened on every side, most in height, so that pixels slightly beyond the
        // nominal size still fall inside the rectangle.
        var half = AircraftGalleryScene.HalfSize(plane) + new Vector3(0.5f, 2f, 0.5f);
        var corners = new List<(int X, int Y)>();
        // All eight corners are projected because under perspective any of them can be the
        // outermost on screen.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sy in new[] { -1f, 1f })
                foreach (float sz in new[] { -1f, 1f })
                    corners.Add(Project(position + new Vector3(sx * half.X, sy * half.Y, sz * half.Z)));
        // Clamped so the loops stay inside the image. A box wholly off screen leaves an empty
        // range and an empty mask, which the pixel count check then reports.
        int x0 = Math.Max(0, corners.Min(c => c.X)), x1 = Math.Min(png.Width - 1, corners.Max(c => c.X));
        int y0 = Math.Max(0, corners.Min(c => c.Y)), y1 = Math.Min(png.Height - 1, corners.Max(c => c.Y));
        var mask = new HashSet<(int, int)>();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (IsAircraft(png[x, y]))
                    mask.Add((x, y));
        return mask;
    }

    /// <summary>Intersection over union of two pixel sets moved onto a common centre.</summary>
    private static float CentredOverlap(HashSet<(int X, int Y)> a, HashSet<(int X, int Y)> b)
    {
        (int X, int Y) Centre(HashSet<(int X, int Y)> s) => ((int)s.Average(p => p.X), (int)s.Average(p => p.Y));
        // Average throws on an empty set, so callers must pass sets with pixels; the test checks
        // the counts first. Centres are cut to whole pixels so the moved points still match
        // exactly.
        var (ax, ay) = Centre(a);
        var (bx, by) = Centre(b);
        var moved = b.Select(p => (p.X - bx + ax, p.Y - by + ay)).ToHashSet();
        int both = a.Count(moved.Contains);
        // Shared pixels are in both counts, so they are subtracted once: sets of 600 and 500
        // sharing 400 give 400 / 700, about 0.57.
        return (float)both / (a.Count + moved.Count - both);
    }

    /// <summary>
    /// An empty list gives 0 / 0, which is NaN in floating point; every "greater than" check on it
    /// is false, so the assertion fails.
    /// </summary>
    private static float Share(List<(byte R, byte G, byte B, byte A)> pixels, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        (float)pixels.Count(test) / pixels.Count;

    private static (int X, int Y) Project(Vector3 world)
    {
        var view = CameraMath.WorldToCamera(AircraftGalleryScene.CameraPosition, Quat.Euler(AircraftGalleryScene.CameraEuler));
        var proj = CameraMath.Perspective(AircraftGalleryScene.FieldOfView, (float)AircraftGalleryRun.Width / AircraftGalleryRun.Height, 0.3f, 1000);
        var v = CameraMath.WorldToViewport(world, view, proj);
        // Viewport y runs upward while image rows run downward, hence 1 - y: (0.5, 0.25) becomes
        // pixel (480, 405).
        return ((int)(v.X * AircraftGalleryRun.Width), (int)((1 - v.Y) * AircraftGalleryRun.Height));
    }
}

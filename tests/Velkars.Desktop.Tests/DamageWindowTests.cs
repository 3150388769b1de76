/*
 * Plays a scripted air-combat scene once and checks what the run left behind. The fixture does the
 * run in its constructor, with five screenshots at fixed frames, and xUnit shares that instance
 * among the tests of the class, which only read its results. The order of events is checked on the
 * log entries that Lines extracts, and what was drawn by the share or number of pixels of a given
 * colour. Frame numbers, the scene's timing and the colour limits hang together, so changing one
 * can upset the others.
 */
using System.Globalization;
using Velkars.Debug.Scenes;

namespace Velkars.Desktop.Tests;

/// <summary>Runs the "DamageTest" scene for 16 s: flares divert a missile; the plane is shot down, watches its killer, and respawns.</summary>
public sealed class DamageTestRun : SceneRun
{
    public const int Width = 960, Height = 540;

    public DamageTestRun()
    {
        // The paths have to be set before Run, because they go into its arguments.
        Flares = ShotPath("flares");
        Before = ShotPath("before");
        KillCamera = ShotPath("killcamera");
        Respawned = ShotPath("respawned");
        Smoking = ShotPath("smoking");
        // 16 s over 800 frames make 0.02 s a frame, so in time order the shots are: flares 2.24 s,
        // before 5 s, smoking 7.44 s, kill camera 12 s, respawned 15.6 s. The arguments are not in
        // that order.
        Run(120, DamageTestScene.Name, $"{Width}x{Height}", 800, "--screenshot-at", "112:" + Flares, "--screenshot-at", "372:" + Smoking,
            "--screenshot-at", "250:" + Before, "--screenshot-at", "600:" + KillCamera, "--screenshot-at", "780:" + Respawned);
    }

    public string Flares { get; }
    public string Before { get; }
    public string KillCamera { get; }
    public string Respawned { get; }
    public string Smoking { get; }
}

public class DamageWindowTests : IClassFixture<DamageTestRun>
{
    private readonly DamageTestRun _run;

    public DamageWindowTests(DamageTestRun run) => _run = run;

    /// <summary>
    /// A line without the prefix becomes null and is dropped by OfType; otherwise the prefix and
    /// whatever precedes it are cut off and the rest is trimmed, so a test can look for an exact
    /// entry such as "died". Entries keep their output order, which lets the tests compare indexes
    /// as times.
    /// </summary>
    private List<string> Lines() =>
        _run.Output.Split('\n')
            .Select(l => l.IndexOf(DamageTestScene.LogPrefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + DamageTestScene.LogPrefix.Length)..].Trim() : null)
            .OfType<string>()
            .ToList();

    /// <summary>The share of the picture in the killer's red.</summary>
    private static double RedShare(string path)
    {
        var png = PngImage.Load(path);
        int red = 0;
        // Steps of 2 in both directions look at a quarter of the pixels: 480 x 270 = 129,600
        // samples at 960 x 540, the same number the division by 4.0 gives.
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                if (r > 90 && r > 2 * g && r > 2 * b) red++;
            }
        return red / (png.Width * png.Height / 4.0);
    }

    [Fact]
    public void Every_hit_shakes_the_camera_until_the_plane_dies_and_it_respawns_after_its_killer_was_shown()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        var lines = Lines();
        int died = lines.IndexOf("died");
        // A missing entry gives -1, and 0 would mean that nothing was logged before the death.
        Assert.True(died > 0, _run.Output);
        var hits = lines.Take(died).Where(l => l.StartsWith("hit", StringComparison.Ordinal)).ToList();
        Assert.True(hits.Count >= 3, _run.Output);
        Assert.All(hits, h => Assert.True(float.Parse(h.Split(' ')[^1], CultureInfo.InvariantCulture) > 0, h));
        int killCamera = lines.IndexOf("kill camera on Falcon_bot");
        int respawned = lines.FindIndex(l => l.StartsWith("respawned at 0 260 -400", StringComparison.Ordinal));
        // A missing entry has index -1 and breaks this chain, since died is already known to be
        // above 0.
        Assert.True(died < killCamera && killCamera < respawned, _run.Output);
        Assert.Contains("Kill log: 1 destroyed 1 with 'cannon_gsh30'", _run.Output);
    }

    /// <summary>The share of the lower middle of the picture (around the plane) in smoke's dark grey.</summary>
    private static double SmokeShare(string path)
    {
        var png = PngImage.Load(path);
        int smoke = 0, all = 0;
        for (int y = png.Height / 2; y < png.Height; y += 2)
            for (int x = png.Width / 4; x < png.Width * 3 / 4; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                all++;
                // Dark and nearly neutral: neighbouring channels may differ by 13 at most, so (90,
                // 100, 110) counts and the dark blue (60, 80, 110) does not.
                if (r < 120 && g < 120 && b < 120 && Math.Abs(r - g) < 14 && Math.Abs(g - b) < 14)
                    smoke++;
            }
        return (double)smoke / all;
    }

    [Fact]
    public void The_damaged_plane_trails_dark_smoke_and_the_cockpit_voice_warns_of_the_missile()
    {
        // The flares shot, taken at frame 112, doubles as the picture of the undamaged plane.
        double before = SmokeShare(_run.Flares), damaged = SmokeShare(_run.Smoking);
        // The chase camera keeps its distance behind a slow plane, so the trail fills about 5 % of the lower middle.
        Assert.True(before < 0.02 && damaged > 0.04 && damaged > 3 * before, $"smoke covers {before:P1} before the hits and {damaged:P1} after three");
        Assert.Contains("Cockpit voice: missile_warning", _run.Output);
        // The report of who hit the plane, written at its death.
        Assert.Contains("   cannon_gsh30 hits: ", _run.Output);
    }

    [Fact]
    public void The_missile_warning_comes_up_and_the_flares_divert_the_missile()
    {
        var lines = Lines();
        int warning = lines.FindIndex(l => l.StartsWith("missile warning on at ", StringComparison.Ordinal));
        int flares = lines.IndexOf("flares");
        int diverted = lines.FindIndex(l => l.StartsWith("diverted", StringComparison.Ordinal));
        int firstHit = lines.FindIndex(l => l.StartsWith("hit", StringComparison.Ordinal));
        // Only warning needs its own test against -1; a missing later entry already fails the
        // comparison with the one before it.
        Assert.True(warning >= 0 && warning < flares && flares < diverted && diverted < firstHit, _run.Output);
        // The burst of flares glows white and orange behind the plane.
        var png = PngImage.Load(_run.Flares);
        int bright = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                // The blue limit keeps pure white out, leaving yellowish and orange light. Every
                // second pixel is read each way, so 20 samples stand for about 80 pixels.
                if (r > 230 && g > 170 && b < 200) bright++;
            }
        Assert.True(bright > 20, $"{bright} bright flare pixels");
    }

    [Fact]
    public void The_kill_camera_fills_the_view_with_the_killer_and_the_chase_view_returns_after_the_respawn()
    {
        double before = RedShare(_run.Before), killCamera = RedShare(_run.KillCamera), respawned = RedShare(_run.Respawned);
        Assert.True(before < 0.02, $"before {before}");
        Assert.True(killCamera > 0.15, $"kill camera {killCamera}");
        Assert.True(respawned < 0.02, $"respawned {respawned}");
    }
}

/*
 * Runs two weapon scenes and judges each from its log text and one screenshot. A run class plays
 * its scene once in its constructor, and xUnit shares that instance with a test class through
 * IClassFixture, so the tests of a class read the same finished run. Log checks find a line by a
 * prefix constant the scene class declares, then parse what follows it. Screenshot checks count
 * pixels within a colour range, so they don't depend on exact positions.
 */
using System.Globalization;
using Velkars.Debug.Scenes;

namespace Velkars.Desktop.Tests;

/// <summary>Runs the "WeaponsTest" scene for 2.4 s: the gun fires throughout, one missile reaches the target and the lock completes.</summary>
public sealed class WeaponsTestRun : SceneRun
{
    public const int Width = 960, Height = 540;

    public WeaponsTestRun()
    {
        // The path must be set before Run, which hands it to the game as the screenshot's target.
        Shot = ShotPath("weapons");
        Run(90, WeaponsTestScene.Name, $"{Width}x{Height}", 120, "--screenshot-at", "65:" + Shot);
    }

    public string Shot { get; }
}

public class WeaponsTestWindowTests : IClassFixture<WeaponsTestRun>
{
    private readonly WeaponsTestRun _run;

    public WeaponsTestWindowTests(WeaponsTestRun run) => _run = run;

    /// <summary>
    /// Keeps the lines where exactly four space-separated parts follow the prefix: weapon, damage,
    /// a part not read here, and the health before the hit. Lines with another count are dropped,
    /// but four parts with a bad number throw. Hits are in log order within each stream, with
    /// stdout before stderr.
    /// </summary>
    private List<(string Weapon, float Damage, float HealthBefore)> Hits() =>
        (_run.Result.Stdout + "\n" + _run.Result.Stderr).Split('\n')
            .Select(l => l.IndexOf(WeaponsTestScene.HitLogPrefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + WeaponsTestScene.HitLogPrefix.Length)..].Trim().Split(' ') : null)
            .Where(p => p is { Length: 4 })
            .Select(p => (p![0], float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture)))
            .ToList();

    [Fact]
    public void Guns_and_a_missile_hit_the_target_and_its_health_falls_by_each_hit()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Result.Stdout + _run.Result.Stderr);
        Assert.DoesNotContain("[error]", _run.Result.Stdout + _run.Result.Stderr);
        var hits = Hits();
        Assert.True(hits.Any(h => h.Weapon == "missile_aim9" && h.Damage > 50), _run.Result.Stdout + _run.Result.Stderr);
        Assert.True(hits.Count(h => h.Weapon == "cannon_m61") >= 5, $"{hits.Count} hits");
        // Checks the hits as a chain: health 100 and damage 12.5, rounded to the even 12, must
        // leave 88 as the next hit's starting health. The last hit has no successor to compare
        // with.
        for (int i = 0; i + 1 < hits.Count; i++)
            Assert.Equal(hits[i].HealthBefore - MathF.Round(hits[i].Damage, MidpointRounding.ToEven), hits[i + 1].HealthBefore);
    }

    [Fact]
    public void The_target_ahead_is_locked_after_a_second_and_a_half_of_target_control()
    {
        // The launcher's lock speed is 1: the lock completes on the first update of its record (0.01 s).
        var all = _run.Result.Stdout + _run.Result.Stderr;
        int at = all.IndexOf(WeaponsTestScene.LockLogPrefix, StringComparison.Ordinal);
        Assert.True(at >= 0, all);
        // Reads the rest of the first matching line as the frame number; any other text there
        // makes the parse throw.
        var frame = int.Parse(all[(at + WeaponsTestScene.LockLogPrefix.Length)..].Split('\n')[0].Trim(), CultureInfo.InvariantCulture);
        // The missile lock takes 1.5 s: 75 frames of 0.02 s.
        Assert.InRange(frame, 70, 80);
    }

    [Fact]
    public void The_missile_trail_and_the_explosion_are_on_screen()
    {
        var png = PngImage.Load(_run.Shot);
        int fire = 0, smoke = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = png.Width / 2; x < png.Width; x++)
            {
                var p = png[x, y];
                // Bright orange, such as (230, 150, 60), counts as fire. Its red exceeds its blue
                // by more than 60, so no pixel can also pass the smoke test below.
                if (p.R > 200 && p.G > 90 && p.G < 210 && p.B < 140) fire++;
                // Light near-grey, such as (180, 170, 160): green and blue must each lie within 25
                // of red.
                if (p.R > 150 && Math.Abs(p.R - p.B) < 25 && Math.Abs(p.R - p.G) < 25) smoke++;
            }
        Assert.True(fire > 10, $"{fire} fire pixels");
        Assert.True(smoke > 30, $"{smoke} smoke pixels");
    }
}

/// <summary>Runs "WeaponsTestCrossing" for 2.2 s: the bot crosses the nose, is locked, and one missile is fired at it.</summary>
public sealed class CrossingRun : SceneRun
{
    public const int Width = 960, Height = 540;

    public CrossingRun()
    {
        InFlight = ShotPath("in-flight");
        Run(90, WeaponsTestScene.CrossingName, $"{Width}x{Height}", 200, "--screenshot-at", "100:" + InFlight);
    }

    public string InFlight { get; }
}

public class CrossingWindowTests : IClassFixture<CrossingRun>
{
    private readonly CrossingRun _run;

    public CrossingWindowTests(CrossingRun run) => _run = run;

    /// <summary>
    /// Parses the number after the first occurrence of the prefix, or gives null when it was never
    /// logged. The lock check turns that null into -1, which is outside its range and so fails.
    /// </summary>
    private float? Logged(string prefix)
    {
        int at = _run.Output.IndexOf(prefix, StringComparison.Ordinal);
        return at < 0 ? null : float.Parse(_run.Output[(at + prefix.Length)..].Split('\n')[0].Trim(), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_crossing_target_is_locked_before_the_launch_and_the_missile_fired_then_homes_onto_it()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        // The lock takes 1.5 s (75 frames), and the launch waits for it.
        Assert.InRange(Logged(WeaponsTestScene.LockLogPrefix) ?? -1, 70, 80);
        // Both values are the target's x position, not a time.
        float? launchedAt = Logged(WeaponsTestScene.LaunchLogPrefix), hitAt = Logged(WeaponsTestScene.MissileHitLogPrefix);
        Assert.True(launchedAt != null && hitAt != null, _run.Output);
        // The target moved 30 units or so across while the missile flew: a missile that flew straight would have missed.
        Assert.True(hitAt - launchedAt > 20, $"target at x {launchedAt} on launch and {hitAt} at the hit");
    }

    [Fact]
    public void The_target_carries_a_red_marker_and_the_missile_view_shows_on_the_tv_screen()
    {
        var png = PngImage.Load(_run.InFlight);
        int red = 0, bezel = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                // Searches right of the left third and above the bottom third: x over 320 and y
                // under 360 at 960x540.
                if (p.R > 225 && p.G < 90 && p.B < 100 && x > png.Width / 3 && y < png.Height * 2 / 3) red++;
                // Counts near-black pixels in the lower left quarter only.
                if (p.R < 50 && p.G < 60 && p.B < 70 && x < png.Width / 2 && y > png.Height / 2) bezel++;
            }
        Assert.True(red > 80, $"{red} marker pixels");
        Assert.True(bezel > 1000, $"{bezel} bezel pixels");
    }
}

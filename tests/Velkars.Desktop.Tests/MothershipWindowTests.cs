using System.Globalization;
using System.Text.RegularExpressions;
using Velkars.Debug.Scenes;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Lands the plane of "MothershipTest" on the flying carrier with the keyboard: C in the approach zone, then, once
/// parked, Space to take off again.
/// </summary>
public sealed class CarrierLandingRun : SceneRun
{
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "5 mouse move 50% 50%\n" +
        "60 key tap C\n" +
        "750 key tap Space\n";

    public CarrierLandingRun()
    {
        string script = WriteScript("land.txt", Script);
        Approach = ShotPath("approach");
        Parked = ShotPath("parked");
        Run(180, MothershipTestScene.Name, "960x540", 1100, "--input-script", script,
            "--screenshot-at", "150:" + Approach, "--screenshot-at", "700:" + Parked);
    }

    public string Approach { get; }
    public string Parked { get; }
}

public class MothershipWindowTests : IClassFixture<CarrierLandingRun>
{
    private readonly CarrierLandingRun _run;

    public MothershipWindowTests(CarrierLandingRun run) => _run = run;

    private static int Count(string text, string line) => Regex.Matches(text, "\\] " + Regex.Escape(line) + "\\r?$", RegexOptions.Multiline).Count;

    [Fact]
    public void The_plane_lands_once_rides_with_the_carrier_and_takes_off()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[exception]", _run.Output);
        Assert.Equal(1, Count(_run.Output, "Call Landing: True"));
        Assert.Equal(1, Count(_run.Output, "Attaching complete"));
        Assert.Equal(1, Count(_run.Output, "Landed!"));
        Assert.Equal(1, Count(_run.Output, "Call Landing: False"));
        var parked = Regex.Matches(_run.Output,
                @"MothershipTest: carrier (\S+) (\S+) (\S+) plane (\S+) (\S+) (\S+) detected \S+ landing True landed True upping False")
            .Select(m => m.Groups.Values.Skip(1).Select(g => double.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray())
            .ToList();
        Assert.True(parked.Count >= 3, _run.Output);
        // Parked: the plane keeps its place on the deck while the carrier moves on (and turns towards its next
        // destination): its distance from the carrier's centre stays.
        double Offset(double[] s) => Math.Sqrt((s[3] - s[0]) * (s[3] - s[0]) + (s[5] - s[2]) * (s[5] - s[2]));
        Assert.True(Math.Abs(Offset(parked[^1]) - Offset(parked[^2])) < 0.5, _run.Output);
        Assert.True(Math.Abs(parked[^1][2] - parked[0][2]) > 5, "the carrier cruises");
    }

    [Fact]
    public void The_route_lights_and_markers_show_on_the_approach_and_the_parked_plane_is_seen_on_the_deck()
    {
        var approach = PngImage.Load(_run.Approach);
        Assert.True(Pixels(approach, p => p.G > 200 && p.R < 140 && p.B < 170) > 30, "no route lights on the approach");
        // The landing route's markers (the HUD's light cyan) guide the approach; none shows once parked.
        static bool Marker((byte R, byte G, byte B, byte A) p) => p.B > 230 && p.G > 200 && p.R is >= 110 and <= 175;
        Assert.True(Pixels(approach, Marker) > 12, "no landing route markers on the approach");
        var parked = PngImage.Load(_run.Parked);
        Assert.True(Pixels(parked, Marker) < 4, "markers still shown while parked");
        // The deck's dark grey and the plane's light camouflage both show.
        Assert.True(Pixels(parked, p => p.R is > 40 and < 90 && Math.Abs(p.R - p.B) < 20) > 2000, "no deck in view");
        Assert.True(Pixels(parked, p => p.R > 150 && p.G > 150 && p.B > 150) > 200, "no plane in view");
    }

    private static int Pixels(PngImage png, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
                if (match(png[x, y])) n++;
        return n;
    }
}

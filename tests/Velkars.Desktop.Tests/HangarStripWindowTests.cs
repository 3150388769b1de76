using System.Globalization;
using System.Numerics;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A second launch on the hub: a click on the aircraft category and a screenshot of the strip, a click on the locked
/// second aircraft and a screenshot of its preview on the stand, then the cannon category with the wheel turned over
/// the strip and a last screenshot.
/// </summary>
public sealed class HangarStripRuns : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const int AircraftClick = 112, StripFrame = 130, LockedClick = 136, PreviewFrame = 170, CannonClick = 176, WheelFrame = 184,
        CannonFrame = 200;

    public HangarStripRuns()
    {
        Game = new GameProcess();
        string shots = Path.Combine(Game.DataFolder, "shots");
        First = FirstLaunch(Game);

        Strip = Path.Combine(shots, "strip-aircraft.png");
        Preview = Path.Combine(shots, "strip-preview.png");
        Cannons = Path.Combine(shots, "strip-cannons.png");
        var script = new System.Text.StringBuilder("1 focus on\n");
        Click(script, AircraftClick, CategoryCentre(0));
        Click(script, LockedClick, EntryCentre(1));
        Click(script, CannonClick, CategoryCentre(1));
        var (sx, sy) = HangarRuns.Percent(EntryCentre(2));
        script.Append(CultureInfo.InvariantCulture, $"{WheelFrame - 2} mouse move {sx:0.###}% {sy:0.###}%\n{WheelFrame} mouse wheel -1\n");
        string menuScript = Path.Combine(Game.DataFolder, "strip.txt");
        File.WriteAllText(menuScript, script.ToString());
        Second = Game.Run(TimeSpan.FromSeconds(150), "--size", $"{Width}x{Height}", "--frames", (CannonFrame + 2).ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.033", "--input-script", menuScript,
            "--screenshot-at", $"{StripFrame}:{Strip}", "--screenshot-at", $"{PreviewFrame}:{Preview}", "--screenshot-at", $"{CannonFrame}:{Cannons}");
    }

    /// <summary>The first launch: the agreement accepted with a click, then the training level until frame 60.</summary>
    public static GameProcess.Result FirstLaunch(GameProcess game) => FirstLaunches.Into(game);

    /// <summary>A left click at <paramref name="frame"/> after two moves onto the point.</summary>
    public static void Click(System.Text.StringBuilder script, int frame, Vector2 fromCentre)
    {
        var (x, y) = HangarRuns.Percent(fromCentre);
        script.Append(CultureInfo.InvariantCulture,
            $"{frame - 4} mouse move {x:0.###}% {y:0.###}%\n{frame - 2} mouse move {x + 0.05f:0.###}% {y:0.###}%\n{frame} mouse click 0\n");
    }

    /// <summary>Strip entry <paramref name="index"/> from the screen's centre.</summary>
    public static Vector2 EntryCentre(int index) => HangarHud.StripEntryCentre(index) - new Vector2(0, MenuLook.HeaderHeight / 2);

    /// <summary>Category button <paramref name="index"/> in the right column, from the screen's centre.</summary>
    public static Vector2 CategoryCentre(int index) =>
        new(ScreenParts.Reference.Y * Width / Height / 2 - HangarHud.ColumnMargin - HangarHud.ColumnWidth / 2
            + (index - (HangarHud.Categories.Length - 1) / 2f) * (HangarHud.CategorySize.X + 12),
            HangarHud.CategoryRowY - MenuLook.HeaderHeight / 2);

    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Second { get; }
    public string Strip { get; }
    public string Preview { get; }
    public string Cannons { get; }

    public void Dispose() => Game.Dispose();
}

[Trait("WindowGroup", "3")]
public class HangarStripWindowTests : IClassFixture<HangarStripRuns>
{
    private readonly HangarStripRuns _runs;

    public HangarStripWindowTests(HangarStripRuns runs) => _runs = runs;

    private static string Output(GameProcess.Result r) => r.Stdout + r.Stderr;

    private static string Rebuilt(ItemClass category, int owned, int listed, int inCategory) =>
        string.Format(CultureInfo.InvariantCulture, MainMenuUiAircraftSliderMenu.RebuiltMessage, category, owned, listed, inCategory);

    private static int Changed(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int changed = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                    changed++;
            }
        return changed;
    }

    [Fact]
    public void The_strip_lists_the_aircraft_previews_a_locked_one_and_switches_to_the_cannons()
    {
        Assert.True(_runs.First.ExitCode == 0, Output(_runs.First));
        string output = Output(_runs.Second);
        Assert.True(_runs.Second.ExitCode == 0, output);
        Assert.DoesNotContain("[error]", output);
        // One owned of the three aircraft (the training level's fourth is not offered), then one owned of the two cannons.
        Assert.Contains(Rebuilt(ItemClass.SHIP, 1, 3, 4), output);
        Assert.Contains(Rebuilt(ItemClass.PRIMARYWEAPON, 1, 2, 2), output);

        var strip = PngImage.Load(_runs.Strip);
        var preview = PngImage.Load(_runs.Preview);
        var cannons = PngImage.Load(_runs.Cannons);
        // The locked aircraft stands on the stand instead of the equipped one.
        int stand = Changed(strip, preview, strip.Width * 35 / 100, strip.Height * 20 / 100, strip.Width * 67 / 100, strip.Height * 65 / 100);
        Assert.True(stand > 2000, $"{stand} pixels of the stand changed by the preview");
        // The strip along the bottom shows other entries for the cannons.
        int bottom = Changed(strip, cannons, strip.Width * 34 / 100, strip.Height * 88 / 100, strip.Width * 69 / 100, strip.Height * 98 / 100);
        Assert.True(bottom > 300, $"{bottom} pixels of the strip changed with the category");
    }
}

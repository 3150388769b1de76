using System.Globalization;
using System.Numerics;
using Velkars.Content;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A first launch that accepts the terms, then a second one that opens on the hub in the hangar: a screenshot of the
/// aircraft on its stand, a drag across the hangar and a screenshot from the orbit, then a click on the desert
/// camouflage and a screenshot of the painted preview beside the characteristics bars.
/// </summary>
public sealed class HangarRuns : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const int HubFrame = 110, DragFrom = 116, DragTo = 128, OrbitFrame = 175, PaintClick = 182, PaintFrame = 215;

    public HangarRuns()
    {
        Game = new GameProcess();
        string shots = Path.Combine(Game.DataFolder, "shots");
        First = FirstLaunches.Into(Game);

        Hub = Path.Combine(shots, "hangar-hub.png");
        Orbit = Path.Combine(shots, "hangar-orbit.png");
        Painted = Path.Combine(shots, "hangar-painted.png");
        var script = new System.Text.StringBuilder("1 focus on\n");
        // A drag from the middle of the hangar to the right, over the aircraft, with the left button.
        script.Append(CultureInfo.InvariantCulture, $"{DragFrom - 2} mouse move 50% 55%\n{DragFrom} mouse down 0\n");
        for (int f = DragFrom + 1; f <= DragTo; f++)
            script.Append(CultureInfo.InvariantCulture, $"{f} mouse move {50 + (f - DragFrom) * 1.2f:0.##}% 55%\n");
        script.Append(CultureInfo.InvariantCulture, $"{DragTo + 1} mouse up 0\n");
        var (dx, dy) = Percent(DesertCentre);
        script.Append(CultureInfo.InvariantCulture, $"{PaintClick - 4} mouse move {dx:0.###}% {dy:0.###}%\n{PaintClick} mouse click 0\n");
        string menuScript = Path.Combine(Game.DataFolder, "hangar.txt");
        File.WriteAllText(menuScript, script.ToString());
        Second = Game.Run(TimeSpan.FromSeconds(150), "--size", $"{Width}x{Height}", "--frames", (PaintFrame + 2).ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.033", "--input-script", menuScript,
            "--screenshot-at", $"{HubFrame}:{Hub}", "--screenshot-at", $"{OrbitFrame}:{Orbit}", "--screenshot-at", $"{PaintFrame}:{Painted}");
    }

    /// <summary>The desert entry of the camouflage row, from the screen's centre (the catalogue lists its templates by path).</summary>
    public static Vector2 DesertCentre
    {
        get
        {
            var ids = VehicleContent.Camouflages.Order(StringComparer.Ordinal).ToList();
            return HangarHud.CamoEntryCentre(ids.IndexOf("camo_desert"), ids.Count) - new Vector2(0, MenuLook.HeaderHeight / 2);
        }
    }

    /// <summary>The armour bar's track in the right column, from the screen's centre.</summary>
    public static Vector2 ArmourBarCentre =>
        new(ScreenParts.Reference.Y * Width / Height / 2 - HangarHud.ColumnMargin - HangarHud.ColumnWidth / 2,
            HangarHud.CharacteristicsCentre.Y + 40 - 16 - MenuLook.HeaderHeight / 2);

    public static (float X, float Y) Percent(Vector2 fromCentre)
    {
        float scale = Height / ScreenParts.Reference.Y;
        return ((Width / 2f + fromCentre.X * scale) / Width * 100f, (Height / 2f + fromCentre.Y * scale) / Height * 100f);
    }

    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Second { get; }
    public string Hub { get; }
    public string Orbit { get; }
    public string Painted { get; }

    public void Dispose() => Game.Dispose();
}

[Trait("WindowGroup", "2")]
public class HangarWindowTests : IClassFixture<HangarRuns>
{
    private readonly HangarRuns _runs;

    public HangarWindowTests(HangarRuns runs) => _runs = runs;

    private static string Output(GameProcess.Result r) => r.Stdout + r.Stderr;

    /// <summary>The box around the stand in the middle of the window where the aircraft stands.</summary>
    private static IEnumerable<(byte R, byte G, byte B, byte A)> Stand(PngImage png)
    {
        for (int y = png.Height * 35 / 100; y < png.Height * 70 / 100; y++)
            for (int x = png.Width * 33 / 100; x < png.Width * 67 / 100; x++)
                yield return png[x, y];
    }

    private static int LightGrey(PngImage png) => Stand(png).Count(p => p.R > 150 && p.G > 150 && p.B > 150 && Math.Abs(p.R - p.B) < 40);

    private static int Tan(PngImage png) => Stand(png).Count(p => p.R > 150 && p.B > 90 && p.R - p.B is >= 40 and <= 120 && p.G - p.B > 20);

    private static (byte R, byte G, byte B, byte A) At(string file, Vector2 fromCentre)
    {
        var png = PngImage.Load(file);
        float scale = png.Height / ScreenParts.Reference.Y;
        return png[(int)MathF.Round(png.Width / 2f + fromCentre.X * scale), (int)MathF.Round(png.Height / 2f - fromCentre.Y * scale)];
    }

    [Fact]
    public void The_hub_stands_in_the_hangar_with_the_grey_aircraft_lit_on_its_stand()
    {
        Assert.True(_runs.First.ExitCode == 0, Output(_runs.First));
        string output = Output(_runs.Second);
        Assert.True(_runs.Second.ExitCode == 0, output);
        Assert.DoesNotContain("[error]", output);
        Assert.Contains(KR_Customizer.EquipLoadedMessage, output);
        var hub = PngImage.Load(_runs.Hub);
        Assert.True(LightGrey(hub) > 600, $"{LightGrey(hub)} light grey aircraft pixels on the stand");
        Assert.True(Tan(hub) < 100, $"{Tan(hub)} tan pixels before the paint");
        // The characteristics bars beside it: the armour bar's fill.
        var fill = At(_runs.Hub, HangarRuns.ArmourBarCentre - new Vector2(HangarHud.ColumnWidth / 2 - 60, 0));
        Assert.True(fill.B > 160 && fill.B > fill.R + 60, $"armour bar {fill}");
        // The play button still where the hub's tests press it.
        var play = At(_runs.Hub, MainMenuScene.PlayButtonCentre + new Vector2(-200, 0));
        Assert.True(play.R > 200 && play.G > 120 && play.B < 100, $"play button {play}");
    }

    [Fact]
    public void A_drag_across_the_hangar_turns_the_camera_round_the_aircraft()
    {
        string output = Output(_runs.Second);
        Assert.Contains(KR_LodoutCamera.ChangeModeMessage + "True", output);
        var hub = PngImage.Load(_runs.Hub);
        var orbit = PngImage.Load(_runs.Orbit);
        int changed = Stand(hub).Zip(Stand(orbit)).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) +
            Math.Abs(p.First.B - p.Second.B) > 60);
        int all = Stand(hub).Count();
        Assert.True(changed > all / 6, $"only {changed} of {all} pixels changed after the drag");
        Assert.True(LightGrey(orbit) > 300, $"{LightGrey(orbit)} aircraft pixels in the orbit view");
    }

    [Fact]
    public void A_click_on_the_desert_camouflage_paints_the_preview_and_the_bars_stay_beside_it()
    {
        var painted = PngImage.Load(_runs.Painted);
        Assert.True(Tan(painted) > 500, $"{Tan(painted)} tan pixels after the paint");
        var fill = At(_runs.Painted, HangarRuns.ArmourBarCentre - new Vector2(HangarHud.ColumnWidth / 2 - 60, 0));
        Assert.True(fill.B > 160 && fill.B > fill.R + 60, $"armour bar {fill}");
    }
}

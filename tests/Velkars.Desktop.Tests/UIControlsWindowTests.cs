using System.Numerics;
using System.Text.RegularExpressions;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The "UIControlsTest" screen operated through an input script in a 1280 × 720 window: a click on the button,
/// a drag of the slider's handle to three quarters, a click on the second toggle, typing into the field and a
/// turn of the wheel over the list.
/// </summary>
[Trait("WindowGroup", "3")]
public class UIControlsWindowTests
{
    private const int W = 1280, H = 720;
    private const float Scale = H / 1080f;   // the scaler matches the height of 1920 × 1080

    /// <summary>A point given in reference units from the screen's centre, as input-script pixels from the lower left.</summary>
    private static string ScriptPoint(Vector2 fromCentre) =>
        $"{MathF.Round(W / 2f + fromCentre.X * Scale)} {MathF.Round(H / 2f + fromCentre.Y * Scale)}";

    /// <summary>The same point in the screenshot (rows from the top).</summary>
    private static (int X, int Y) Pixel(Vector2 fromCentre) =>
        ((int)MathF.Round(W / 2f + fromCentre.X * Scale), (int)MathF.Round(H / 2f - fromCentre.Y * Scale));

    private static bool Near((byte R, byte G, byte B, byte A) p, (float R, float G, float B) c, int tol = 8) =>
        Math.Abs(p.R - c.R * 255) <= tol && Math.Abs(p.G - c.G * 255) <= tol && Math.Abs(p.B - c.B * 255) <= tol;

    [Fact]
    public void A_button_click_a_slider_drag_a_toggle_text_and_the_wheel_work_in_the_window()
    {
        var slider = UIControlsTestScene.SliderCentre;
        float half = UIControlsTestScene.SliderSize.X / 2;
        var start = slider - new Vector2(half - 1, 0);               // on the handle at value 0
        var end = slider + new Vector2(half / 2, 0);                  // three quarters along
        var sea = UIControlsTestScene.ToggleCentre + new Vector2(UIControlsTestScene.ToggleStep, 0);
        string script = $"""
            5  mouse move {ScriptPoint(UIControlsTestScene.ButtonCentre)}
            6  mouse click 0
            10 mouse move {ScriptPoint(start)}
            11 mouse down 0
            12 mouse move {ScriptPoint(Vector2.Lerp(start, end, 0.3f))}
            13 mouse move {ScriptPoint(Vector2.Lerp(start, end, 0.7f))}
            14 mouse move {ScriptPoint(end)}
            15 mouse up 0
            18 mouse move {ScriptPoint(sea)}
            19 mouse click 0
            22 mouse move {ScriptPoint(UIControlsTestScene.FieldCentre)}
            23 mouse click 0
            25 text "Pilot"
            26 key tap Backspace
            28 mouse move {ScriptPoint(UIControlsTestScene.ScrollCentre)}
            29 mouse wheel -2
            """;
        using var game = new GameProcess();
        string scriptFile = Path.Combine(game.DataFolder, "controls.txt");
        File.WriteAllText(scriptFile, script);
        string shot = Path.Combine(game.DataFolder, "shots", "controls.png");
        var result = game.Run(TimeSpan.FromSeconds(90), "--scene", UIControlsTestScene.Name, "--size", $"{W}x{H}",
            "--frames", "40", "--fixed-dt", "0.02", "--input-script", scriptFile, "--screenshot", shot);
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, output);

        var m = Regex.Match(output, Regex.Escape(UIControlsTestScene.ReportPrefix) +
            @"clicks=(\d+) slider=([\d.]+) toggle=(\w*) text=""([^""]*)"" scroll=([\d.]+)");
        Assert.True(m.Success, output);
        Assert.Equal("1", m.Groups[1].Value);
        Assert.InRange(float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 0.73f, 0.77f);
        Assert.Equal("Sea", m.Groups[3].Value);
        Assert.Equal("Pilo", m.Groups[4].Value);
        Assert.InRange(float.Parse(m.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture), 0.5f, 0.99f);

        var png = PngImage.Load(shot);
        var (sx, sy) = Pixel(UIControlsTestScene.SwatchCentre);
        Assert.True(Near(png[sx, sy], (0.1f, 0.85f, 0.2f)), $"swatch {png[sx, sy]}");
        var fill = Pixel(slider + new Vector2(half * 0.2f, 0));      // 60 % along: filled
        var track = Pixel(slider + new Vector2(half * 0.8f, 0));     // 90 % along: bare track
        Assert.True(Near(png[fill.X, fill.Y], (0.25f, 0.55f, 0.95f)), $"fill {png[fill.X, fill.Y]}");
        Assert.True(Near(png[track.X, track.Y], (0.12f, 0.13f, 0.17f)), $"track {png[track.X, track.Y]}");
        float box = UIControlsTestScene.ToggleSize.Y;
        var check = Pixel(sea + new Vector2(-UIControlsTestScene.ToggleSize.X / 2 + box / 2, 0));
        Assert.True(Near(png[check.X, check.Y], (0.25f, 0.55f, 0.95f)), $"check mark {png[check.X, check.Y]}");
    }
}
